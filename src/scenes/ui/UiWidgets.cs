using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The one vocabulary and palette of the screens built in code: rectangles, pictures, captions and buttons.
/// Sizes and positions are in reference pixels of a 1280 × 720 canvas.
/// </summary>
/// <remarks>
/// A rectangle is placed in one of two ways. <see cref="Anchored"/> pins a widget of fixed size to a point of its
/// parent, so it keeps its size when the parent changes shape (the HUD, the result screens, the settings).
/// <see cref="Node"/> places it by its rectangle inside a <see cref="Box"/> and stores that as shares of the
/// parent, so the whole tree stretches with its root (the upgrades screen and the win screen's caption).
/// </remarks>
public static class UiWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    // The palette. Text and icons:
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Muted = new(0.62f, 0.66f, 0.6f, 1f);
    public static readonly Vector4 Grey = new(0.55f, 0.58f, 0.6f, 1f);

    // Accents: the HUD's gauges and hints, money and the current mission, what was bought, what hurts or cannot be paid.
    public static readonly Vector4 Amber = new(1f, 0.72f, 0.16f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.8f, 0.2f, 1f);
    public static readonly Vector4 Green = new(0.35f, 0.85f, 0.35f, 1f);
    public static readonly Vector4 Alert = new(0.9f, 0.2f, 0.16f, 1f);
    public static readonly Vector4 Red = new(0.93f, 0.23f, 0.2f, 1f);

    // Buttons and the surfaces behind widgets, from the lightest cover to the darkest.
    public static readonly Vector4 Olive = new(0.36f, 0.45f, 0.25f, 1f);
    public static readonly Vector4 Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Vector4 Card = new(0.16f, 0.2f, 0.24f, 0.92f);
    public static readonly Vector4 Strip = new(0.1f, 0.13f, 0.16f, 0.85f);
    public static readonly Vector4 Panel = new(0.13f, 0.16f, 0.14f, 0.95f);
    public static readonly Vector4 Backdrop = new(0.04f, 0.06f, 0.05f, 0.82f);

    /// <summary>
    /// A widget of fixed <paramref name="size"/> anchored to a point of its parent, its pivot on the same point
    /// of itself, <paramref name="offset"/> away from it: anchored to the top-right corner, it sits in that corner.
    /// </summary>
    public static RectTransform Anchored(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, bool blocksPointer = false) =>
        Rect(name, parent, anchor, anchor, anchor, size, offset, blocksPointer);

    /// <summary>A widget that covers its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f, bool blocksPointer = false) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Centre, new Vector2(-2f * inset), Vector2.Zero, blocksPointer);

    /// <summary>A widget with every anchor field given. A template parent gets a template child, so templates are built the same way.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition, bool blocksPointer = false)
    {
        var sceneObject = parent.SceneObject.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        return sceneObject.AddComponent<RectTransform>(rect =>
        {
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.Pivot = pivot;
            rect.SizeDelta = sizeDelta;
            rect.AnchoredPosition = anchoredPosition;
            rect.BlocksPointer = blocksPointer;
        });
    }

    /// <summary>A hidden group: its children are built inside it and come to life when it is first shown.</summary>
    public static RectTransform HiddenScreen(string name, Transform parent, bool blocksPointer)
    {
        var screen = Stretched(name, parent, blocksPointer: blocksPointer);
        screen.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// <paramref name="target"/> as the root of a tree laid out against <paramref name="referenceSize"/>; it is
    /// given a rectangle that spans its parent when it has none.
    /// </summary>
    public static Box Root(SceneObject target, Vector2 referenceSize)
    {
        if (target.GetComponent<RectTransform>() == null)
            target.AddComponent<RectTransform>(rect => Span(rect, Vector2.Zero, Vector2.One, Centre));
        return new Box(target, referenceSize);
    }

    /// <summary>
    /// A child whose rectangle of <paramref name="size"/> reference pixels has its <paramref name="pivot"/> at
    /// <paramref name="position"/> from the point <paramref name="anchor"/> (a share of the parent), stored as
    /// shares of the parent's rectangle.
    /// </summary>
    public static Box Node(Box parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var min = (anchor * parent.Size) + position - (pivot * size);
        var rect = Rect(name, parent.Object.Transform, min / parent.Size, (min + size) / parent.Size, pivot, Vector2.Zero, Vector2.Zero);
        return new Box(rect.SceneObject, size);
    }

    /// <summary>A child that covers its parent's whole rectangle.</summary>
    public static Box Fill(Box parent, string name) => Node(parent, name, Centre, Centre, Vector2.Zero, parent.Size);

    public static Image Picture(RectTransform rect, string? sprite, Vector4 color, float fillAmount = 1f) =>
        rect.SceneObject.AddComponent<Image>(image =>
        {
            image.Sprite = sprite;
            image.Color = color;
            image.FillAmount = fillAmount;
        });

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string? sprite, Vector4 color) =>
        Picture(Anchored(name, parent, anchor, size, offset), sprite, color);

    public static Image Picture(Box node, string? sprite, Vector4 color) => Picture(node.Rect, sprite, color);

    public static Text Caption(RectTransform rect, string words, float fontSize, Vector4 color, TextAlignment alignment = TextAlignment.Center, bool bold = false) =>
        rect.SceneObject.AddComponent<Text>(text =>
        {
            text.Value = words;
            text.FontSize = fontSize;
            text.Color = color;
            text.Alignment = alignment;
            text.Bold = bold;
        });

    public static Text Caption(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string words, float fontSize, Vector4 color, TextAlignment alignment = TextAlignment.Center, bool bold = false) =>
        Caption(Anchored(name, parent, anchor, size, offset), words, fontSize, color, alignment, bold);

    public static Text Caption(Box node, string words, float fontSize, Vector4 color, TextAlignment alignment = TextAlignment.Center, bool bold = false) =>
        Caption(node.Rect, words, fontSize, color, alignment, bold);

    /// <summary>Makes the widget take the pointer and adds its button.</summary>
    public static Button Press(Box node)
    {
        node.Rect.BlocksPointer = true;
        return node.Object.AddComponent<Button>();
    }

    /// <summary>A button that takes the pointer, with a background picture and, when given, a caption across it.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string? sprite, Vector4 color, string? words, Action onClick, float fontSize = 28f)
    {
        var rect = Anchored(name, parent, anchor, size, offset, blocksPointer: true);
        Picture(rect, sprite, color);
        var button = rect.SceneObject.AddComponent<Button>();
        button.Clicked.Add(onClick);
        if (words != null)
            Caption(Stretched("Label", rect.Transform), words, fontSize, White, bold: true);
        return button;
    }

    /// <summary>
    /// The key that presses a button, on a small plate at <paramref name="anchor"/> of it, <paramref name="offset"/>
    /// away; it names the key bound to <paramref name="action"/> and follows a rebinding.
    /// </summary>
    public static RectTransform KeyCap(Transform button, KeyAction action, Vector2 anchor, Vector2 offset)
    {
        var key = KeyCapUI.DefaultName(action);
        var cap = Anchored("Key " + key, button, anchor, KeyCapUI.PlateSize(key), offset);
        Picture(cap, "key_cap", Backdrop);
        var label = Caption(Stretched("Key", cap.Transform), key, 14f, White, bold: true);
        cap.SceneObject.AddComponent<KeyCapUI>(c =>
        {
            c.action = action;
            c.label = label;
            c.plate = cap;
        });
        return cap;
    }

    /// <summary>A button that also reports pointer down, up and exit, for controls that act while held.</summary>
    public static ButtonWithEvents HoldButton(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string? sprite, Vector4 color)
    {
        var rect = Anchored(name, parent, anchor, size, offset, blocksPointer: true);
        Picture(rect, sprite, color);
        return rect.SceneObject.AddComponent<ButtonWithEvents>();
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
    public readonly record struct Box(SceneObject Object, Vector2 Size)
    {
        public RectTransform Rect => Object.GetComponent<RectTransform>()!;
    }
}
