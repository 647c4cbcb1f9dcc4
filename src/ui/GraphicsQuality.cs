namespace TopCover.Ui;

/// <summary>How much of the window's resolution the battlefield is drawn at: a weak machine plays smoother lower down.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}
