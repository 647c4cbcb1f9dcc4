using System.Globalization;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Haptics;
using TopCover.Platform.Ui;
using TopCover.Services;

namespace TopCover.Ui;

/// <summary>
/// The screen flow controller of a level scene: which full-screen panel shows (upgrades, battle HUD, win,
/// lose), whether the settings panel lies over it, and which tutorial overlay is up. It leaves the level
/// (with an interstitial when one is ready) and carries the settings panel's sound and vibration toggles.
/// </summary>
public class UIController : Component
{
    public enum CurrentScreen
    {
        Upgrades = 0,
        Gameplay = 1,
        Win = 2,
        Lose = 3,
    }

    public enum CurrentUI
    {
        None = 0,
        Settings = 1,
    }

    public enum CurrentOnboarding
    {
        None = 0,
        firstGameplay = 1,
        secondGameplay = 2,
    }

    public static UIController? instance;

    /// <summary>Raised after the sound setting changed.</summary>
    public static event Action? onToggleSounds;

    public UpgradesScreen? upgradesScreen;
    public GameplayScreen? gameplayScreen;
    public Text? level;
    public SceneObject? winScreen;
    public SceneObject? failScreen;
    public SceneObject? settingsUI;
    public SceneObject? soundOff;
    public SceneObject? soundOn;
    public SceneObject? vibrateOff;
    public SceneObject? vibrateOn;
    public SceneObject? firstOnboarding;
    public SceneObject? secondOnboarding;

    /// <summary>The screen the scene says is on display; no operation here writes it. Read when the game resumes.</summary>
    public CurrentScreen CurrentScreenInDisplay;

    private CurrentScreen currentScreen;
    private CurrentUI currentUI;
    private CurrentOnboarding currentOnboarding;

    /// <summary>The screen the flow last switched to.</summary>
    public CurrentScreen ShownScreen => currentScreen;

    /// <summary>The panel over the screen, if any.</summary>
    public CurrentUI ShownUI => currentUI;

    /// <summary>The tutorial overlay up, if any.</summary>
    public CurrentOnboarding ShownOnboarding => currentOnboarding;

    /// <summary>Switches to <paramref name="screen"/>, closing the settings panel and any tutorial overlay.</summary>
    public void ShowScreen(CurrentScreen screen)
    {
        currentScreen = screen;
        currentUI = CurrentUI.None;
        currentOnboarding = CurrentOnboarding.None;
        UpdateUI();
    }

    /// <summary>The battle started: the HUD comes up.</summary>
    public void ShowGameplayScreen() => ShowScreen(CurrentScreen.Gameplay);

    /// <summary>Goes on to the next level; the level index advanced when the win screen appeared.</summary>
    public void NextLevel()
    {
        DealWithInterstitial();
        Levels()?.Reload();
    }

    /// <summary>Restarts the current level, which is reported as restarted.</summary>
    public void RepeatLevel()
    {
        DealWithInterstitial();
        Levels()?.RestartLevel();
    }

    /// <summary>Tries the lost level again; the defeat was reported when the lose screen appeared.</summary>
    public void LoseLevelRepeat()
    {
        DealWithInterstitial();
        Levels()?.Reload();
    }

    public void ShowSettingsUI()
    {
        currentUI = CurrentUI.Settings;
        UpdateUI();
        UpdateSettings();
    }

    public void HideUI()
    {
        currentUI = CurrentUI.None;
        UpdateUI();
    }

    /// <summary>Flips the stored sound setting; anything but "on" counts as off and turns on.</summary>
    public void SoundToggle()
    {
        var preferences = World.Preferences;
        preferences.SetInt(SoundController.PLAYERPREFS_SOUND, preferences.GetInt(SoundController.PLAYERPREFS_SOUND, 1) == 1 ? 0 : 1);
        onToggleSounds?.Invoke();
        UpdateSettings();
    }

    public void VibrateToggle()
    {
        var vibration = MyTapTipController.instance;
        if (vibration != null)
            vibration.ToggleVibrate();
        else
            Log.Warning("UIController: no MyTapTipController in the scene; the vibration setting stays as it is.");
        UpdateSettings();
    }

    /// <summary>Shows a tutorial overlay; the screen and the settings panel stay as they are.</summary>
    public void ShowOnboarding(CurrentOnboarding onboarding)
    {
        currentOnboarding = onboarding;
        UpdateUI();
    }

    public void HideOnboarding()
    {
        currentOnboarding = CurrentOnboarding.None;
        UpdateUI();
    }

    internal void UpdateUI()
    {
        if (upgradesScreen != null)
            upgradesScreen.SceneObject.SetActive(currentScreen == CurrentScreen.Upgrades);
        if (gameplayScreen != null)
            gameplayScreen.SceneObject.SetActive(currentScreen == CurrentScreen.Gameplay);
        SetShown(failScreen, currentScreen == CurrentScreen.Lose);
        SetShown(winScreen, currentScreen == CurrentScreen.Win);
        SetShown(settingsUI, currentUI == CurrentUI.Settings);
        SetShown(firstOnboarding, currentOnboarding == CurrentOnboarding.firstGameplay);
        SetShown(secondOnboarding, currentOnboarding == CurrentOnboarding.secondGameplay);
        // NOTE: the battle stands still under the settings panel; a change of screen closes the panel and so lets it run.
        Time.Paused = currentUI == CurrentUI.Settings && currentScreen == CurrentScreen.Gameplay;
    }

    // Refreshed only when the panel opens and after a toggle: nothing else changes these settings meanwhile.
    internal void UpdateSettings()
    {
        var sound = World.Preferences.GetInt(SoundController.PLAYERPREFS_SOUND, 1);
        SetShown(soundOff, sound == 0);
        SetShown(soundOn, sound == 1);
        var vibrating = HapticsService.Of(World).IsOn;
        SetShown(vibrateOff, !vibrating);
        SetShown(vibrateOn, vibrating);
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        // A scene left from the settings panel (restart) must not leave the next one paused.
        Time.Paused = false;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    protected override void OnEnabled() => LevelManager.onGameplayStart += ShowGameplayScreen;

    protected override void OnDisabled() => LevelManager.onGameplayStart -= ShowGameplayScreen;

    protected override void OnStart()
    {
        var levels = GameLevelsController.Instance;
        var realLevel = levels != null ? levels.RealLevel : 1;
        if (level != null)
            level.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", realLevel);
        currentUI = CurrentUI.None;
        currentOnboarding = CurrentOnboarding.None;
        // The tutorial level starts its battle at once; every other level opens on the upgrades screen.
        currentScreen = GameLevelsController.IsTutorialLevel(realLevel) ? CurrentScreen.Gameplay : CurrentScreen.Upgrades;
        UpdateUI();
    }

    private static void SetShown(SceneObject? target, bool shown)
    {
        if (target != null)
            target.SetActive(shown);
    }

    private static GameLevelsController? Levels()
    {
        var levels = GameLevelsController.Instance;
        if (levels != null)
            return levels;
        Log.Error("UIController: no GameLevelsController in the scene; the level cannot be left.");
        return null;
    }

    // The scene is loaded again at once, without waiting for the advertisement to close.
    private static void DealWithInterstitial()
    {
        var ads = ApplovinAdsController.instance;
        if (ads == null)
            return;
        if (ads.IsInterstitialReady())
            ads.ShowInterstitial();
        else
            ads.LoadInterstitial();
    }
}
