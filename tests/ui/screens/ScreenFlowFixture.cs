using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Haptics;
using TopCover.Platform.Ui;
using TopCover.Services;
using TopCover.Tests.Services.Ads;
using TopCover.Tests.Support;
using TopCover.Ui;

namespace TopCover.Tests.Ui.Screens;

/// <summary>
/// A level scene's screen flow on a chosen real level: the level controller, the vibration controller, an ad
/// controller over a scripted network, and a screen flow controller whose seven panels, four toggle icons and
/// level caption are plain objects. Nothing has run until the first <see cref="TestWorld.Step"/>.
/// </summary>
internal sealed class ScreenFlowFixture : IDisposable
{
    public const string InterstitialId = "inter-screens";

    public ScreenFlowFixture(int realLevel = 2, bool vibration = true)
    {
        Test = new TestWorld().WithEmptyScene();
        var world = Test.World;
        Test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, realLevel);
        Haptics = new LocalHaptics();
        world.SetService<IHaptics>(Haptics);
        Network = new ScriptedAdSdk(world);
        world.SetService<TopCover.Platform.Ads.IAdMediationSdk>(Network);
        var levels = new GameLevelData[3];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = DataAsset.Create<GameLevelData>("Level " + (i + 1), world);
        Levels = new SceneObject("GameLevelsController").AddComponent<GameLevelsController>(controller =>
        {
            controller.gameLevels = levels;
            controller.loadOnAwake = false;
        });
        if (vibration)
            new SceneObject("Vibration").AddComponent<MyTapTipController>();
        new SceneObject("Ads").AddComponent<ApplovinAdsController>(ads =>
        {
            ads.androidInterstitialId = InterstitialId;
            // No pause between interstitials, so the network's readiness alone decides.
            ads.interstitialTimer = 0f;
        });

        var upgrades = Panel("Upgrades Screen");
        var hud = Panel("Gameplay Screen");
        Screens = new SceneObject("UI").AddComponent<UIController>(ui =>
        {
            ui.upgradesScreen = upgrades.AddComponent<QuietUpgradesScreen>();
            ui.gameplayScreen = hud.AddComponent<GameplayScreen>();
            ui.level = new SceneObject("Level").AddComponent<Text>();
            ui.winScreen = Panel("Win Screen");
            ui.failScreen = Panel("Lose Screen");
            ui.settingsUI = Panel("Settings");
            ui.soundOff = Panel("Sound Off");
            ui.soundOn = Panel("Sound On");
            ui.vibrateOff = Panel("Vibrate Off");
            ui.vibrateOn = Panel("Vibrate On");
            ui.firstOnboarding = Panel("First Onboarding");
            ui.secondOnboarding = Panel("Second Onboarding");
        });
    }

    public TestWorld Test { get; }

    public LocalHaptics Haptics { get; }

    public ScriptedAdSdk Network { get; }

    public GameLevelsController Levels { get; }

    public UIController Screens { get; }

    /// <summary>Which of the screen flow's objects are shown, in the order upgrades, HUD, lose, win, settings, first and second overlay.</summary>
    public string Shown()
    {
        var ui = Screens;
        var shown = new List<string>();
        Add(shown, "upgrades", ui.upgradesScreen!.SceneObject);
        Add(shown, "hud", ui.gameplayScreen!.SceneObject);
        Add(shown, "lose", ui.failScreen!);
        Add(shown, "win", ui.winScreen!);
        Add(shown, "settings", ui.settingsUI!);
        Add(shown, "first", ui.firstOnboarding!);
        Add(shown, "second", ui.secondOnboarding!);
        return string.Join(" ", shown);
    }

    /// <summary>Which toggle icons are shown: sound off, sound on, vibrate off, vibrate on.</summary>
    public string Icons()
    {
        var ui = Screens;
        var shown = new List<string>();
        Add(shown, "sound-off", ui.soundOff!);
        Add(shown, "sound-on", ui.soundOn!);
        Add(shown, "vibrate-off", ui.vibrateOff!);
        Add(shown, "vibrate-on", ui.vibrateOn!);
        return string.Join(" ", shown);
    }

    public void Dispose() => Test.Dispose();

    private static void Add(List<string> shown, string name, SceneObject target)
    {
        if (target.ActiveSelf)
            shown.Add(name);
    }

    private static SceneObject Panel(string name) => new(name);

    /// <summary>An upgrades screen that only stands for its panel: it has no battle to read.</summary>
    private sealed class QuietUpgradesScreen : UpgradesScreen
    {
        protected override void OnStart()
        {
        }
    }
}
