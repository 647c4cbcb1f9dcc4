/*
 * Converts widget rectangles to screen coordinates and compares them, so layout tests can check
 * positions as a player would see them.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Tests.Economy.Screens;

/// <summary>Where widgets lie on the screen, in pixels from the bottom-left corner.</summary>
public static class ScreenGeometry
{
    public static UiRect ScreenRect(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{widget.Name}' has no rectangle.");
        // Only two opposite corners are converted, which is enough as long as the widget is not
        // rotated or mirrored.
        var min = rect.Transform.TransformPoint(new Vector3(rect.Rect.Min, 0f));
        var max = rect.Transform.TransformPoint(new Vector3(rect.Rect.Max, 0f));
        return new UiRect(new Vector2(min.X, min.Y), new Vector2(max.X - min.X, max.Y - min.Y));
    }

    /// <summary>
    /// Shared edges do not count as overlap: spans 0 to 10 and 10 to 20 are separate.
    /// </summary>
    public static bool Overlap(UiRect a, UiRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Whether <paramref name="inner"/> lies within <paramref name="outer"/>, allowing for rounding.</summary>
    public static bool Inside(UiRect inner, UiRect outer, float tolerance = 0.01f) =>
        inner.Min.X >= outer.Min.X - tolerance && inner.Min.Y >= outer.Min.Y - tolerance
        && inner.Max.X <= outer.Max.X + tolerance && inner.Max.Y <= outer.Max.Y + tolerance;
}
