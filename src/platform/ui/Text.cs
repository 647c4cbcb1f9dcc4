using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Ui;

/// <summary>A caption drawn inside its object's rectangle.</summary>
public class Text : Component
{
    private string text = string.Empty;

    /// <summary>The words shown; null reads as empty.</summary>
    public string Value
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Letter height in reference pixels (the canvas scales it with the window).</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Red, green, blue and alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public bool Bold { get; set; }
}
