using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Ui;

/// <summary>
/// The root of a screen-space UI: its rectangle covers the screen and its object sits at the screen's centre,
/// so the world position of every widget under it is its place on the screen in pixels from the bottom-left
/// corner. The world's <see cref="Rendering.Screen"/> sets the screen size from the window.
/// </summary>
/// <remarks>
/// <para>Widgets keep their anchored positions when the screen size changes: the canvas lays them out again, so a
/// button anchored to a corner stays on that corner. Changing the size of a widget below the canvas does not
/// move its children.</para>
/// <para>With a <see cref="ReferenceResolution"/>, widgets are laid out in reference pixels and the canvas scales
/// them to the screen by <see cref="ScaleFactor"/>: a layout made for 1280 × 720 fills a 1920 × 1080 window
/// alike. Without one (the default) a reference pixel is a screen pixel.</para>
/// </remarks>
public class Canvas : Component
{
    private Vector2 screenSize = new(1280f, 720f);
    private Vector2 referenceResolution;
    private float matchWidthOrHeight = 0.5f;
    private float scaleFactor = 1f;

    /// <summary>The screen in pixels.</summary>
    public Vector2 ScreenSize => screenSize;

    /// <summary>The screen the layout is made for, in reference pixels; zero lays widgets out in screen pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (value != Vector2.Zero && (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y)))
                throw new ArgumentOutOfRangeException(nameof(value), $"A reference resolution of {value.X} × {value.Y} pixels cannot be scaled to a screen.");
            Relayout(() => referenceResolution = value);
        }
    }

    /// <summary>
    /// How the scale follows a screen of another shape than the reference: 0 follows the width, 1 the height, and
    /// values between blend the two (0.5, the default, keeps the area share of a 16:9 layout on any window).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            var clamped = float.IsNaN(value) ? 0.5f : System.Math.Clamp(value, 0f, 1f);
            Relayout(() => matchWidthOrHeight = clamped);
        }
    }

    /// <summary>Screen pixels per reference pixel; the canvas object's scale, so widget sizes are in reference pixels.</summary>
    public float ScaleFactor => scaleFactor;

    /// <summary>The canvas's own rectangle, added with the canvas when the object has none.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Raised after the screen size, and with it perhaps the scale factor, changed.</summary>
    public event Action<Canvas>? ScreenSizeChanged;

    /// <summary>Lays the canvas over a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels cannot be laid out.");
        Relayout(() => screenSize = new Vector2(width, height));
        ScreenSizeChanged?.Invoke(this);
    }

    // Widgets may be placed before the canvas is created (a scene is built before its call-backs run), against a
    // rectangle the canvas has not sized yet; laying out again keeps what they asked for.
    protected override void OnCreated() => Relayout(null);

    // A canvas that comes into play after the window last changed size takes the window's size now.
    protected override void OnEnabled() => World.FindService<Rendering.Screen>()?.Fit(this);

    private void Relayout(Action? change)
    {
        var widgets = new List<RectTransform>();
        SceneObject.GetComponentsInChildren(widgets, includeInactive: true);
        var anchored = new Vector2[widgets.Count];
        for (var i = 0; i < widgets.Count; i++)
            anchored[i] = widgets[i].AnchoredPosition;
        change?.Invoke();
        Layout();
        // Parents come before their children in the list, so each widget is placed in its parent's new rectangle.
        for (var i = 0; i < widgets.Count; i++)
        {
            if (widgets[i].SceneObject != SceneObject)
                widgets[i].AnchoredPosition = anchored[i];
        }
    }

    private void Layout()
    {
        scaleFactor = ComputeScaleFactor();
        var rect = RectTransform;
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = screenSize / scaleFactor;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(scaleFactor, scaleFactor, 1f);
        Transform.Position = new Vector3(screenSize * 0.5f, 0f);
    }

    private float ComputeScaleFactor()
    {
        if (referenceResolution == Vector2.Zero)
            return 1f;
        // A blend of logarithms, so a window twice as wide and half as high as the reference keeps scale 1.
        var logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        var logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }
}
