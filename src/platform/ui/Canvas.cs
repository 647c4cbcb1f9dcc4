using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Ui;

/// <summary>
/// The root of a screen-space UI: its rectangle covers the screen and its object sits at the screen's centre,
/// so the world position of every widget under it is its place on the screen in pixels from the bottom-left
/// corner. The host sets the screen size from its window.
/// </summary>
/// <remarks>
/// Widgets keep their anchored positions when the screen size changes: the canvas lays them out again, so a
/// button anchored to a corner stays on that corner. Changing the size of a widget below the canvas does not
/// move its children.
/// </remarks>
public class Canvas : Component
{
    private Vector2 screenSize = new(1280f, 720f);

    /// <summary>The screen in pixels.</summary>
    public Vector2 ScreenSize => screenSize;

    /// <summary>The canvas's own rectangle, added with the canvas when the object has none.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Lays the canvas over a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels cannot be laid out.");
        var widgets = new List<RectTransform>();
        SceneObject.GetComponentsInChildren(widgets, includeInactive: true);
        var anchored = new Vector2[widgets.Count];
        for (var i = 0; i < widgets.Count; i++)
            anchored[i] = widgets[i].AnchoredPosition;
        screenSize = new Vector2(width, height);
        Layout();
        // Parents come before their children in the list, so each widget is placed in its parent's new rectangle.
        for (var i = 0; i < widgets.Count; i++)
        {
            if (widgets[i].SceneObject != SceneObject)
                widgets[i].AnchoredPosition = anchored[i];
        }
    }

    protected override void OnCreated() => Layout();

    private void Layout()
    {
        var rect = RectTransform;
        rect.AnchorMin = new Vector2(0.5f);
        rect.AnchorMax = new Vector2(0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = screenSize;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        Transform.Position = new Vector3(screenSize * 0.5f, 0f);
    }
}
