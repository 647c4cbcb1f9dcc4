namespace TopCover.Platform.Ui;

/// <summary>Where a caption sits across its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
