namespace TopCover.Ui;

/// <summary>How the infrared view shows heat: hot things bright on dark, or dark on bright.</summary>
public enum InfraredPalette
{
    WhiteHot,
    BlackHot,
}
