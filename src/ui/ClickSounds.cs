using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// Clicks for the interface's own events: the zoom and infrared buttons, the infrared palette, buying an upgrade, leaving the
/// upgrades screen, the win screen appearing and the sound setting changing.
/// </summary>
/// <remarks>
/// NOTE: put it after the <see cref="SoundController"/> of its source (on the same object), so that on the
/// sound setting's change that controller has already switched the source on or off: switching sound on then
/// clicks, switching it off does not.
/// </remarks>
public class ClickSounds : Component
{
    /// <summary>Plays one click; an empty reference stays silent.</summary>
    public AudioSource? clickSound;

    protected override void OnEnabled()
    {
        GameplayScreen.onX1Click += PlayClick;
        GameplayScreen.onX2Click += PlayClick;
        GameplayScreen.onIRtoggle += PlayToggle;
        InfraredPaletteSetting.onPaletteChanged += PlayToggle;
        UpgradesScreen.onUpgrade += PlayClick;
        UpgradesScreen.onUpgradesDone += PlayClick;
        LevelManager.onWinScreenShown += PlayClick;
        UIController.onToggleSounds += PlayClick;
    }

    protected override void OnDisabled()
    {
        GameplayScreen.onX1Click -= PlayClick;
        GameplayScreen.onX2Click -= PlayClick;
        GameplayScreen.onIRtoggle -= PlayToggle;
        InfraredPaletteSetting.onPaletteChanged -= PlayToggle;
        UpgradesScreen.onUpgrade -= PlayClick;
        UpgradesScreen.onUpgradesDone -= PlayClick;
        LevelManager.onWinScreenShown -= PlayClick;
        UIController.onToggleSounds -= PlayClick;
    }

    private void PlayClick() => clickSound?.Play();

    private void PlayToggle(bool on) => clickSound?.Play();
}
