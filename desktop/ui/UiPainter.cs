using System.Numerics;
using Raylib_cs;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Scenes;
using TopCover.Platform.Ui;
using Transform = TopCover.Platform.Core.Transform;
using UiImage = TopCover.Platform.Ui.Image;
using UiText = TopCover.Platform.Ui.Text;

namespace TopCover.Desktop.Ui;

/// <summary>
/// Draws the screen-space widget trees of the loaded scenes over the 3D picture: every object active in the
/// hierarchy in tree order, so later siblings lie on top; canvas groups fade what is below them; a pressed
/// button shows darker. Widget positions are screen pixels from the bottom-left; the flip to the window's
/// top-left origin happens in <see cref="ToScreen"/> only.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private const float RimStrength = 0.8f;
    private static readonly Vector2 RimOffset = new(0f, 0.5f);

    private readonly UiFonts fonts = new();
    private readonly AdPanel adPanel = new();
    private readonly List<Canvas> canvases = [];
    private readonly Dictionary<UiText, CaptionLayout> wrapped = [];
    private readonly List<Range> breaks = [];
    private readonly Func<ReadOnlySpan<char>, float> measure;
    private byte[] measureBytes = new byte[64];
    private Font measureFont;
    private float measurePixels;
    private float measureSpacing;
    private Scene? scannedScene;
    private int height;

    public UiPainter() => measure = MeasureSpan;

    /// <summary>Draws the canvases as the world laid them out; the window's size reaches them through the world's screen.</summary>
    public void Draw(World world, int windowHeight)
    {
        height = windowHeight;
        Refresh(world);
        fonts.BeginShapes();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsDestroyed && canvas.SceneObject.ActiveInHierarchy && canvas.Enabled)
                DrawTree(canvas.Transform, 1f);
        }
        fonts.EndShapes();
    }

    /// <summary>The stand-in network's ad, over everything else.</summary>
    public void DrawAd(World world, int width, int windowHeight)
    {
        if (world.FindService<LocalAdNetwork>() is { Overlay.IsShowing: true } ads)
            adPanel.Draw(ads.Overlay, fonts, width, windowHeight);
    }

    public void Dispose() => fonts.Dispose();

    /// <summary>The pixel on the window (origin top-left) of a point in screen pixels from the bottom-left.</summary>
    public Vector2 ToScreen(Vector2 point) => new(point.X, height - point.Y);

    // PERF: the canvases are searched once per scene load, not every frame.
    private void Refresh(World world)
    {
        var scene = world.Scenes.ActiveScene;
        var stale = !ReferenceEquals(scene, scannedScene);
        for (var i = 0; !stale && i < canvases.Count; i++)
            stale = canvases[i].IsDestroyed;
        if (!stale)
            return;
        scannedScene = scene;
        canvases.Clear();
        wrapped.Clear();
        canvases.AddRange(world.FindAll<Canvas>());
    }

    private void DrawTree(Transform node, float alpha)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
            return;
        var components = sceneObject.Components;
        UiImage? image = null;
        UiText? text = null;
        Button? button = null;
        RectTransform? rect = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    break;
                case UiImage found when found.Enabled:
                    image = found;
                    break;
                case UiText found when found.Enabled:
                    text = found;
                    break;
                case Button found when found.Enabled:
                    button = found;
                    break;
                case RectTransform found:
                    rect = found;
                    break;
            }
        }
        if (alpha <= 0.004f)
            return;
        if (rect != null && (image != null || text != null))
        {
            var box = ScreenBox(rect, out var scale, out var angle);
            var pressed = button is { IsPressed: true };
            if (image != null)
            {
                var color = image.Color;
                if (pressed)
                    color = new Vector4(color.X * 0.7f, color.Y * 0.7f, color.Z * 0.7f, color.W);
                var shown = pressed ? Shrink(box, 0.04f) : box;
                SpriteShapes.Draw(image.Sprite, shown, angle, ToColor(color, alpha), image.FillAmount);
                if (button is Toggle { IsOn: true })
                    SpriteShapes.Draw("selection_ring", Shrink(box, -0.06f), 0f, ToColor(new Vector4(1f, 0.72f, 0.16f, 1f), alpha), 1f);
            }
            if (text != null && text.Value.Length > 0)
                DrawText(text, box, scale, alpha);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DrawTree(children[i], alpha);
    }

    /// <summary>The widget's rectangle on the window (top-left origin), its scale to screen pixels and its turn in degrees.</summary>
    private Rectangle ScreenBox(RectTransform rect, out float scale, out float angle)
    {
        var local = rect.Rect;
        var matrix = rect.Transform.WorldMatrix;
        scale = new Vector2(matrix.M11, matrix.M12).Length();
        angle = MathF.Atan2(matrix.M12, matrix.M11) * 180f / MathF.PI;
        var centre = Vector3.Transform(new Vector3(local.Center, 0f), matrix);
        var size = local.Size * scale;
        var top = ToScreen(new Vector2(centre.X, centre.Y)) - size * 0.5f;
        return new Rectangle(top.X, top.Y, size.X, size.Y);
    }

    private static Rectangle Shrink(Rectangle box, float share)
    {
        var dx = box.Width * share;
        var dy = box.Height * share;
        return new Rectangle(box.X + dx, box.Y + dy, box.Width - 2f * dx, box.Height - 2f * dy);
    }

    private void DrawText(UiText text, Rectangle box, float scale, float alpha)
    {
        var pixels = MathF.Max(6f, text.FontSize * scale);
        var font = fonts.Pick(pixels, text.Bold);
        var spacing = fonts.Spacing(pixels);
        var lines = Lines(text, font, pixels, spacing, box.Width);
        var y = TextWrap.FirstLineTop(box.Y, box.Height, pixels, lines.Count);
        var color = ToColor(text.Color, alpha);
        // Light captions get a dark rim so they read on snow, on a pale sky and on black hot's white field; a dark
        // caption sits on a light plate and needs none.
        var rimmed = text.Color.X * 0.3f + text.Color.Y * 0.59f + text.Color.Z * 0.11f > 0.45f;
        var rimFont = fonts.PickRim(pixels, text.Bold);
        var rim = new Color(0, 0, 0, (int)(color.A * RimStrength));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = TextWrap.LineLeft(text.Alignment, box.X, box.Width, line.Size.X);
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (rimmed && fonts.HasRims)
                line.Draw(rimFont, at + RimOffset, pixels, spacing, rim);
            else if (rimmed && pixels >= 18f)
                line.Draw(font, at + new Vector2(1f, 1.5f), pixels, spacing, rim);
            line.Draw(font, at, pixels, spacing, color);
            y += pixels * TextWrap.LineSpacing;
        }
    }

    /// <summary>
    /// The caption broken at new lines and, where a line is wider than its box, between words, ready to draw;
    /// kept until the words, the size, the weight or the box change, and then set again in the same buffers.
    /// </summary>
    private List<TextLine> Lines(UiText text, Font font, float pixels, float spacing, float width)
    {
        if (!wrapped.TryGetValue(text, out var layout))
        {
            layout = new CaptionLayout();
            wrapped[text] = layout;
        }
        else if (layout.Fits(text.Value, pixels, text.Bold, width))
        {
            return layout.Lines;
        }
        measureFont = font;
        measurePixels = pixels;
        measureSpacing = spacing;
        TextWrap.Breaks(text.Value, width, measure, breaks);
        layout.Set(text.Value, pixels, text.Bold, width, breaks, font, spacing);
        return layout.Lines;
    }

    private float MeasureSpan(ReadOnlySpan<char> words) => TextLine.Width(words, measureFont, measurePixels, measureSpacing, ref measureBytes);

    private static Color ToColor(Vector4 color, float alpha) =>
        new(Channel(color.X), Channel(color.Y), Channel(color.Z), Channel(color.W * alpha));

    private static int Channel(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>One caption's lines as last laid out, and what they were laid out for.</summary>
    private sealed class CaptionLayout
    {
        private readonly List<TextLine> spare = [];
        private string? value;
        private float pixels;
        private bool bold;
        private float width;

        public List<TextLine> Lines { get; } = [];

        // The same words set again as a new string (a label rewritten every frame) keep their lines.
        public bool Fits(string words, float size, bool isBold, float boxWidth) =>
            string.Equals(value, words, StringComparison.Ordinal) && pixels == size && bold == isBold && width == boxWidth;

        public void Set(string words, float size, bool isBold, float boxWidth, List<Range> ranges, Font font, float spacing)
        {
            value = words;
            pixels = size;
            bold = isBold;
            width = boxWidth;
            for (var i = Lines.Count - 1; i >= 0; i--)
                spare.Add(Lines[i]);
            Lines.Clear();
            for (var i = 0; i < ranges.Count; i++)
            {
                TextLine line;
                if (spare.Count > 0)
                {
                    line = spare[^1];
                    spare.RemoveAt(spare.Count - 1);
                }
                else
                {
                    line = new TextLine();
                }
                line.Set(words.AsSpan()[ranges[i]], font, size, spacing);
                Lines.Add(line);
            }
        }
    }
}
