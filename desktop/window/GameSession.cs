using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Ads;
using TopCover.Platform.Analytics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Random;
using TopCover.Scenes;
using TopCover.Scenes.Runs;
using TopCover.Ui;

namespace TopCover.Desktop.Window;

/// <summary>The game as the window runs it: one world with the game scene loaded, stepped once a frame.</summary>
public sealed class GameSession : IDisposable
{
    private readonly World world;
    private readonly bool infrared;
    private readonly PlayerBot? bot;
    private LevelManager? upgradesLeftFor;

    public GameSession(WindowOptions options)
    {
        infrared = options.Infrared;
        world = new World(new WorldOptions
        {
            DataDirectory = options.DataDirectory,
            LogSink = ConsoleLogSink.Instance,
            Random = new SeededRandom(options.Seed),
            Analytics = new LocalAnalyticsSink(options.DataDirectory),
            ContentRoot = options.ContentRoot,
        });
        // DESKTOP STAND-IN until the ad overlay is drawn: the stand-in network's ads close by themselves.
        LocalAdNetwork.Install(world, new LocalAdNetworkOptions { AutoClose = true });
        GameScene.Install(world, new GameSceneOptions
        {
            ContentRoot = world.Content.RootDirectory,
            LevelNumber = options.Level,
            ControlType = options.ControlType,
        });
        LevelManager.onGameplayStart += OnGameplayStart;
        world.Scenes.Load(GameScene.BuildIndex);
        if (options.Autoplay)
            bot = new PlayerBot(world);
    }

    public World World => world;

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds)
    {
        // The bot shops and taps play on the upgrades screen itself.
        if (bot == null)
            LeaveUpgradesScreen();
        bot?.Think(seconds);
        world.Step(seconds);
    }

    public void Dispose()
    {
        LevelManager.onGameplayStart -= OnGameplayStart;
        bot?.Stop();
        world.Dispose();
    }

    private void OnGameplayStart()
    {
        // The infrared view is the HUD toggle's to switch; capture runs ask for it through the same event.
        if (infrared)
            GameplayScreen.RaiseIRtoggle(true);
    }

    // DESKTOP STAND-IN until the upgrades screen is drawn and clickable: it presses the play button as soon as the
    // screen is up, once per level attempt, as the headless runner does.
    private void LeaveUpgradesScreen()
    {
        var manager = LevelManager.instance;
        var screens = UIController.instance;
        var levels = GameLevelsController.Instance;
        if (manager == null || screens == null || levels == null || ReferenceEquals(upgradesLeftFor, manager) || world.Time.FrameCount == 0)
            return;
        if (levels.RealLevel == 1 || screens.ShownScreen != UIController.CurrentScreen.Upgrades)
            return;
        upgradesLeftFor = manager;
        UpgradesScreen.RaiseUpgradesDone();
    }
}
