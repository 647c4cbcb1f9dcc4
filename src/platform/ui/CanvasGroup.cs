using TopCover.Platform.Animation;
using TopCover.Platform.Core;

namespace TopCover.Platform.Ui;

/// <summary>
/// The transparency of a widget and everything under it. An animation controller on the same object can
/// drive it through a track named "alpha".
/// </summary>
public class CanvasGroup : Component, IAnimatedProperties
{
    public const string AlphaProperty = "alpha";

    private float alpha = 1f;

    /// <summary>0 is invisible, 1 fully shown; values outside are clamped and a non-number reads as 0.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    public void SetAnimatedFloat(string property, float value)
    {
        if (property == AlphaProperty)
            Alpha = value;
    }
}
