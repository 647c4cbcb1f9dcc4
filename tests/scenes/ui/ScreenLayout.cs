using System.Numerics;
using TopCover.Desktop.Ui;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Tests.Scenes.Ui;

/// <summary>
/// What a window shows of the widget trees, placed as the desktop painter places them: every visible caption
/// (its lines as measured, not its box), icon and surface, on the window with the origin top left. It tells the
/// pairs that overlap without being meant to and what leaves the window.
/// </summary>
/// <remarks>
/// A child lies on its parent by design (a label on its button, an icon on its card). A picture with pictures or
/// captions under it is a surface; two surfaces may touch, but a caption or icon must keep off every surface
/// and every other caption or icon except its own parents. A panel named in <see cref="Modals"/> lies over the
/// screen below it as a whole.
/// </remarks>
internal sealed class ScreenLayout
{
    /// <summary>Panels that cover the screen below them with a shade: what lies under them is not read.</summary>
    public static readonly string[] Modals = [TopCover.Scenes.Ui.SettingsUi.RootName];

    private readonly List<Element> elements = [];
    private readonly FontMetrics metrics;
    private readonly Vector2 window;

    public ScreenLayout(FontMetrics metrics, Vector2 window, IEnumerable<Canvas> canvases)
    {
        this.metrics = metrics;
        this.window = window;
        foreach (var canvas in canvases)
        {
            if (canvas.SceneObject.ActiveInHierarchy && canvas.Enabled)
                Walk(canvas.Transform, 1f, [], null);
        }
    }

    public enum Kind
    {
        Text,
        Icon,
        Surface,
    }

    public IReadOnlyList<Element> Elements => elements;

    public IEnumerable<Element> Named(string name) => elements.Where(element => element.Path.EndsWith("/" + name, StringComparison.Ordinal) || element.Path.Contains("/" + name + "/", StringComparison.Ordinal));

    /// <summary>Every pair that overlaps by more than a pixel without being meant to, and everything that leaves the window.</summary>
    public List<string> Problems(Func<Element, Element, bool>? alsoMeantToStack = null)
    {
        var problems = new List<string>();
        foreach (var element in elements)
        {
            var box = element.Box;
            if (box.Min.X < -0.5f || box.Min.Y < -0.5f || box.Max.X > window.X + 0.5f || box.Max.Y > window.Y + 0.5f)
                problems.Add($"{element} leaves the {window.X}x{window.Y} window");
        }
        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                var a = elements[i];
                var b = elements[j];
                if (a.Kind == Kind.Surface && b.Kind == Kind.Surface)
                    continue;
                if (a.Ancestors.Contains(b.Object) || b.Ancestors.Contains(a.Object) || a.Modal != b.Modal || InRing(a, b) || InRing(b, a))
                    continue;
                if (Overlap(a.Box, b.Box) <= 1f || (alsoMeantToStack != null && (alsoMeantToStack(a, b) || alsoMeantToStack(b, a))))
                    continue;
                problems.Add($"{a} overlaps {b}");
            }
        }
        return problems;
    }

    // A gauge or selection ring is an outline drawn round its button: what lies on the button lies inside it.
    private static bool InRing(Element ring, Element other) =>
        ring.Sprite is { } sprite && sprite.EndsWith("_ring", StringComparison.Ordinal) && ring.Ancestors.Length > 0 && other.Ancestors.Contains(ring.Ancestors[^1]);

    public static float Overlap(Rect a, Rect b)
    {
        var width = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        var height = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return width > 0f && height > 0f ? MathF.Min(width, height) : 0f;
    }

    private void Walk(Transform node, float alpha, List<SceneObject> ancestors, string? modal)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
            return;
        var group = sceneObject.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
            alpha *= group.Alpha;
        if (alpha <= 0.004f)
            return;
        if (Modals.Contains(sceneObject.Name))
            modal = sceneObject.Name;
        var rect = sceneObject.GetComponent<RectTransform>();
        var image = sceneObject.GetComponent<Image>();
        var text = sceneObject.GetComponent<Text>();
        var path = string.Join("/", ancestors.Select(a => a.Name).Append(sceneObject.Name));
        if (rect != null)
        {
            var box = ScreenBox(rect, out var scale);
            if (image is { Enabled: true } && image.Sprite != null)
                elements.Add(new Element(path, HasWidgets(node) ? Kind.Surface : Kind.Icon, box, sceneObject, [.. ancestors], modal, image.Sprite));
            if (text is { Enabled: true } && text.Value.Length > 0)
                elements.Add(new Element(path, Kind.Text, TextBox(text, box, scale), sceneObject, [.. ancestors], modal, null));
        }
        ancestors.Add(sceneObject);
        foreach (var child in node.Children)
            Walk(child, alpha, ancestors, modal);
        ancestors.RemoveAt(ancestors.Count - 1);
    }

    private static bool HasWidgets(Transform node)
    {
        foreach (var child in node.Children)
        {
            var sceneObject = child.SceneObject;
            if (!sceneObject.ActiveSelf)
                continue;
            if (sceneObject.GetComponent<Image>() is { Sprite: not null } || sceneObject.GetComponent<Text>() is { Value.Length: > 0 } || HasWidgets(child))
                return true;
        }
        return false;
    }

    // As the painter: the rectangle's centre through the world matrix, its size times the matrix's scale, flipped to a top-left origin.
    private Rect ScreenBox(RectTransform rect, out float scale)
    {
        var local = rect.Rect;
        var matrix = rect.Transform.WorldMatrix;
        scale = new Vector2(matrix.M11, matrix.M12).Length();
        var centre = Vector3.Transform(new Vector3(local.Center, 0f), matrix);
        var size = local.Size * scale;
        var min = new Vector2(centre.X, window.Y - centre.Y) - size * 0.5f;
        return new Rect(min, min + size);
    }

    private Rect TextBox(Text text, Rect box, float scale)
    {
        var pixels = MathF.Max(6f, text.FontSize * scale);
        var width = box.Max.X - box.Min.X;
        var lines = TextWrap.Lines(text.Value, width, line => metrics.Width(line, pixels, text.Bold));
        var top = TextWrap.FirstLineTop(box.Min.Y, box.Max.Y - box.Min.Y, pixels, lines.Count);
        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var line in lines)
        {
            var lineWidth = metrics.Width(line, pixels, text.Bold);
            if (lineWidth <= 0f)
                continue;
            var x = TextWrap.LineLeft(text.Alignment, box.Min.X, width, lineWidth);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lineWidth);
        }
        var bottom = top + ((lines.Count - 1) * pixels * TextWrap.LineSpacing) + pixels;
        return new Rect(new Vector2(left, top), new Vector2(right, bottom));
    }

    public readonly record struct Rect(Vector2 Min, Vector2 Max)
    {
        public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
    }

    public sealed record Element(string Path, Kind Kind, Rect Box, SceneObject Object, SceneObject[] Ancestors, string? Modal, string? Sprite)
    {
        public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} '{Path}' {Box}";
    }
}
