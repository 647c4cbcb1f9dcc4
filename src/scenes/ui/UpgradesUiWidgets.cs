using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Scenes.Ui;

/// <summary>
/// Small makers of widgets for the upgrades screen and the win screen's caption. A widget is placed by its
/// rectangle in reference pixels of its parent and stored as anchors, shares of the parent's rectangle, so
/// the whole tree grows and shrinks with the window.
/// </summary>
internal static class UpgradesUiWidgets
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Red = new(0.93f, 0.23f, 0.2f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Vector4 Green = new(0.35f, 0.85f, 0.35f, 1f);
    public static readonly Vector4 Grey = new(0.55f, 0.58f, 0.6f, 1f);
    public static readonly Vector4 Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Vector4 Card = new(0.16f, 0.2f, 0.24f, 0.92f);
    public static readonly Vector4 Strip = new(0.1f, 0.13f, 0.16f, 0.85f);

    /// <summary>
    /// <paramref name="target"/> as the root of a tree laid out against <paramref name="referenceSize"/>; it is
    /// given a rectangle that spans its parent when it has none.
    /// </summary>
    public static Box Root(SceneObject target, Vector2 referenceSize)
    {
        if (target.GetComponent<RectTransform>() == null)
            target.AddComponent<RectTransform>(rect => Span(rect, Vector2.Zero, Vector2.One, new Vector2(0.5f)));
        return new Box(target, referenceSize);
    }

    /// <summary>
    /// A child whose rectangle of <paramref name="size"/> reference pixels has its <paramref name="pivot"/> at
    /// <paramref name="position"/> from the point <paramref name="anchor"/> (a share of the parent). A template
    /// parent gets a template child, so the marker template is built the same way.
    /// </summary>
    public static Box Node(Box parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var min = (anchor * parent.Size) + position - (pivot * size);
        var node = parent.Object.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        node.Transform.SetParent(parent.Object.Transform, keepWorldPose: false);
        node.AddComponent<RectTransform>(rect => Span(rect, min / parent.Size, (min + size) / parent.Size, pivot));
        return new Box(node, size);
    }

    /// <summary>A child that covers its parent's whole rectangle.</summary>
    public static Box Fill(Box parent, string name) => Node(parent, name, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, parent.Size);

    public static Text Label(Box node, string caption, float fontSize, Vector4 color, bool bold = false, TextAlignment alignment = TextAlignment.Center) =>
        node.Object.AddComponent<Text>(text =>
        {
            text.Value = caption;
            text.FontSize = fontSize;
            text.Color = color;
            text.Bold = bold;
            text.Alignment = alignment;
        });

    public static Image Picture(Box node, string? sprite, Vector4 color) =>
        node.Object.AddComponent<Image>(image =>
        {
            image.Sprite = sprite;
            image.Color = color;
        });

    /// <summary>Makes the widget take the pointer and adds its button.</summary>
    public static Button Press(Box node)
    {
        node.Object.GetComponent<RectTransform>()!.BlocksPointer = true;
        return node.Object.AddComponent<Button>();
    }

    private static void Span(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A widget and its size in reference pixels, against which its children are placed.</summary>
    public readonly record struct Box(SceneObject Object, Vector2 Size);
}
