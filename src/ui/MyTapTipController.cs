using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Haptics;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// Drives the vibration plugin: restores the player's setting at start, gives a light or medium impulse on
/// the game's events, and toggles and stores the setting for the settings panel. The setting itself lives
/// in the plugin's flag, which lasts the whole run.
/// </summary>
public class MyTapTipController : Component
{
    /// <summary>Preference key of the vibration setting: 1 on, 0 off.</summary>
    public const string PLAYERPREFS_TAPTIP = "TapTipOn";

    public static MyTapTipController? instance;

    private IHaptics Haptics => HapticsService.Of(World);

    public void SetVibrate(bool isOn)
    {
        Haptics.IsOn = isOn;
        Store(isOn);
    }

    public void ToggleVibrate()
    {
        var haptics = Haptics;
        haptics.IsOn = !haptics.IsOn;
        Store(haptics.IsOn);
    }

    public void VibrateLittle()
    {
        var haptics = Haptics;
        if (haptics.IsOn)
            haptics.LightImpulse();
    }

    public void VibrateMedium()
    {
        var haptics = Haptics;
        if (haptics.IsOn)
            haptics.MediumImpulse();
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnStart() => Haptics.IsOn = World.Preferences.GetInt(PLAYERPREFS_TAPTIP, 1) == 1;

    protected override void OnEnabled()
    {
        ShootController.onMachineGunShoot += VibrateLittle;
        ShootController.onMissileShoot += VibrateMedium;
        AOEdamagePrefab.onExplosion += VibrateLittle;
        LevelManager.onGameplayDefeat += VibrateMedium;
        LevelManager.onGameplayVictory += VibrateMedium;
        LevelManager.onWinScreenShown += VibrateMedium;
        UpgradesScreen.onUpgrade += VibrateLittle;
        UpgradesScreen.onUpgradesDone += VibrateLittle;
    }

    protected override void OnDisabled()
    {
        ShootController.onMachineGunShoot -= VibrateLittle;
        ShootController.onMissileShoot -= VibrateMedium;
        AOEdamagePrefab.onExplosion -= VibrateLittle;
        LevelManager.onGameplayDefeat -= VibrateMedium;
        LevelManager.onGameplayVictory -= VibrateMedium;
        LevelManager.onWinScreenShown -= VibrateMedium;
        UpgradesScreen.onUpgrade -= VibrateLittle;
        UpgradesScreen.onUpgradesDone -= VibrateLittle;
    }

    private void Store(bool isOn) => World.Preferences.SetInt(PLAYERPREFS_TAPTIP, isOn ? 1 : 0);
}
