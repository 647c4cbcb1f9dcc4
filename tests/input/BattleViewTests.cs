/*
 * Runs the assembled game without a window and asks BattleView whether the battlefield may stand
 * still and whether something covers it. Start builds the world and loads level 2, and the helpers
 * then press keys and step frames, as a host would. Menus make the view still but not covered, an
 * ad makes it both, and a running battle makes it neither. The tests share the world field, so
 * Start has to come before the other helpers.
 */
using TopCover.Economy;
using TopCover.Input;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Services;
using TopCover.Ui;

namespace TopCover.Tests.Input;

/// <summary>When the game says its battlefield may stand still for a host, on the shipped second level as the game assembles it.</summary>
public sealed class BattleViewTests : IDisposable
{
    private const float Dt = TopCover.Tests.Support.TestWorld.FrameTime;

    /// <summary>
    /// A fresh name for each test instance keeps saved data of one test out of another.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
    private World? world;

    /// <summary>
    /// The world goes first, so that it is finished with the directory before that is deleted.
    /// Either may be missing if a test stops early.
    /// </summary>
    public void Dispose()
    {
        world?.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    private UIController Screens => UIController.instance!;

    [Fact]
    public void The_view_is_still_under_every_menu_and_ad_and_runs_in_the_battle_and_under_a_tutorial_hint()
    {
        var game = Start();
        Assert.Equal(UIController.CurrentScreen.Upgrades, Screens.ShownScreen);
        // The pairs read as still, then covered: a menu stops the view without counting as a
        // cover.
        Assert.Equal((true, false), (BattleView.IsStill(game), BattleView.IsCovered(game)));

        Tap(InputKey.Escape);
        Assert.Equal(UIController.CurrentUI.Settings, Screens.ShownUI);
        Assert.True(BattleView.IsStill(game), "the settings panel over the upgrades screen");
        Tap(InputKey.Escape);

        UpgradesScreen.RaiseUpgradesDone();
        // The switch from upgrades to the battle HUD is given a few frames to take effect.
        Frames(5);
        Assert.Equal(UIController.CurrentScreen.Gameplay, Screens.ShownScreen);
        Assert.False(BattleView.IsStill(game), "the battle HUD");

        // A hint lies over part of the battle, which goes on under it.
        Screens.ShowOnboarding(UIController.CurrentOnboarding.secondGameplay);
        Assert.False(BattleView.IsStill(game), "a tutorial hint over the battle");
        Screens.HideOnboarding();

        Tap(InputKey.Escape);
        Assert.True(BattleView.IsStill(game), "the settings panel over the battle");
        Tap(InputKey.Escape);
        Assert.False(BattleView.IsStill(game), "the battle after the panel closed");

        Screens.ShowScreen(UIController.CurrentScreen.Win);
        Assert.True(BattleView.IsStill(game), "the win screen");
        Screens.ShowScreen(UIController.CurrentScreen.Lose);
        Assert.Equal((true, false), (BattleView.IsStill(game), BattleView.IsCovered(game)));
    }

    [Fact]
    public void An_ad_over_the_running_battle_covers_it_and_the_battle_is_live_again_once_the_ad_closes()
    {
        var game = Start();
        UpgradesScreen.RaiseUpgradesDone();
        var ads = ApplovinAdsController.instance!;
        // Waits for an ad to load, at most 600 frames, which is ten seconds at 60 frames a second.
        // The assertion after the loop tells a timeout from success.
        for (var i = 0; i < 600 && !ads.IsRewardedVideoReady(); i++)
            Frame();
        Assert.True(ads.IsRewardedVideoReady(), "no rewarded video was ready after ten seconds");
        Assert.False(BattleView.IsStill(game));

        ads.ShowRewardedAd();
        Frames(3);

        Assert.Equal((true, true), (BattleView.IsStill(game), BattleView.IsCovered(game)));
        // The stand-in closes its ads by itself in this world once the reward is earned.
        for (var i = 0; i < 1200 && BattleView.IsCovered(game); i++)
            Frame();
        // The loop may also end at its limit of 1200 frames; then the view is still covered and
        // this fails.
        Assert.Equal((false, false), (BattleView.IsStill(game), BattleView.IsCovered(game)));
    }

    /// <summary>
    /// The scene is installed before it is loaded by its build index. The canvas exists only after
    /// the load, so its size is set then, and one more frame lets the layout see it.
    /// </summary>
    private World Start()
    {
        world = GameWorld.Create(dataDirectory, ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { LevelNumber = 2 });
        world.Scenes.Load(GameScene.BuildIndex);
        world.Step(Dt);
        world.FindFirst<Canvas>()!.SetScreenSize(1280f, 720f);
        Frame();
        return world;
    }

    /// <summary>
    /// Press and release get a frame each, so the game sees the key go down and come up. A second
    /// tap of Escape closes the panel the first one opened.
    /// </summary>
    private void Tap(InputKey key)
    {
        KeyInput.Of(world!).Press(key);
        Frame();
        KeyInput.Of(world!).Release(key);
        Frame();
    }

    private void Frame() => world!.Step(Dt);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }
}
