using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Ui;

/// <summary>A picture on the UI, tinted by a colour and shown up to a fill amount (health bars, gauges, icons).</summary>
public class Image : Component
{
    private float fillAmount = 1f;

    /// <summary>Name of the picture to draw; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; set; }

    /// <summary>Tint as red, green, blue and alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Share of the picture shown, 0..1; values outside are clamped and a non-number reads as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }
}
