using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// The HUD's palette button beside the infrared toggle: a tap switches white hot and black hot, and its caption
/// names the palette in use, whichever control changed it.
/// </summary>
public class InfraredPaletteButton : Component
{
    public const string WhiteHotCaption = "WHOT";
    public const string BlackHotCaption = "BHOT";

    /// <summary>The caption that names the palette; may be unset.</summary>
    public Text? label;

    /// <summary>Switches to the other palette, as a tap does.</summary>
    public void Flip() => InfraredPaletteSetting.Flip(World);

    protected override void OnEnabled()
    {
        InfraredPaletteSetting.onPaletteChanged += Show;
        Show(InfraredPaletteSetting.IsBlackHot(World));
    }

    protected override void OnDisabled() => InfraredPaletteSetting.onPaletteChanged -= Show;

    private void Show(bool blackHot)
    {
        if (label != null)
            label.Value = blackHot ? BlackHotCaption : WhiteHotCaption;
    }
}
