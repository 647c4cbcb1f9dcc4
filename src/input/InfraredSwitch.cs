using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;

namespace TopCover.Input;

/// <summary>
/// Switches the infrared view as a tap on the HUD's toggle does, so the toggle, the aim camera and every
/// infrared look stay in step: the toggle tells the HUD, which raises <see cref="GameplayScreen.onIRtoggle"/>.
/// A scene without the toggle gets the event alone. It can also turn infrared on at the start of every battle,
/// for runs that are captured in the infrared view.
/// </summary>
public class InfraredSwitch : Component
{
    /// <summary>Every battle of the scene starts with infrared on.</summary>
    public bool onAtBattleStart;

    private bool onWithoutToggle;

    /// <summary>Whether infrared is on, as the HUD's toggle (or, without one, this switch) last said.</summary>
    public bool IsOn => HudToggle() is { } toggle ? toggle.IsOn : onWithoutToggle;

    public void Flip() => Set(!IsOn);

    /// <summary>Turns infrared on; nothing happens when it already is, unless the scene has no toggle to say so.</summary>
    public void SwitchOn() => Set(true);

    protected override void OnEnabled() => LevelManager.onGameplayStart += OnGameplayStart;

    protected override void OnDisabled() => LevelManager.onGameplayStart -= OnGameplayStart;

    private static Toggle? HudToggle()
    {
        var screens = UIController.instance;
        if (screens == null || screens.gameplayScreen == null || screens.gameplayScreen.irContainer == null)
            return null;
        var toggle = screens.gameplayScreen.irContainer.GetComponentInChildren<Toggle>(includeInactive: true);
        return toggle != null ? toggle : null;
    }

    private void Set(bool on)
    {
        var toggle = HudToggle();
        if (toggle != null)
        {
            toggle.IsOn = on;
            return;
        }
        onWithoutToggle = on;
        GameplayScreen.RaiseIRtoggle(on);
    }

    private void OnGameplayStart()
    {
        if (onAtBattleStart)
            SwitchOn();
    }
}
