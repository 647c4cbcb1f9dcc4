using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Ui;
using TopCover.Ui;

namespace TopCover.Desktop.Window;

/// <summary>The game as the window runs it: one world with the game scene loaded, stepped once a frame.</summary>
public sealed class GameSession : IDisposable
{
    private readonly World world;
    private readonly bool infrared;
    private readonly PlayerBot? bot;
    private readonly GameContent? content;
    private readonly ContentErrorScreen? errorScreen;
    private bool skipUpgrades;
    private int frames;

    public GameSession(WindowOptions options)
    {
        infrared = options.Infrared;
        // The checks make a world of their own, so they come first; the window shows a refused level's problems.
        var check = options.StressUnits is null ? TopCover.Scenes.Content.ContentCheck.Of(options.ContentRoot) : null;
        // A person closes the drawn ad; the bot cannot see it, so for the bot the stand-in network's ads close by themselves.
        world = GameWorld.Create(options.DataDirectory, options.ContentRoot, options.Seed, ConsoleLogSink.Instance, adsCloseThemselves: options.Autoplay);
        if (check is { GameProblems.Count: > 0 } broken)
        {
            // Nothing of the game can be built; the screen of its problems is the whole scene.
            foreach (var problem in broken.GameProblems)
                Log.Error("The game cannot start: " + problem);
            ContentRefused = true;
            ContentErrorScreen? screen = null;
            world.Scenes.Register(GameScene.BuildIndex, ContentErrorUi.RootName, _ => screen = ContentErrorUi.BuildAlone(broken.GameProblems));
            world.Scenes.Load(GameScene.BuildIndex);
            errorScreen = screen;
            return;
        }
        if (options.StressUnits is { } units)
        {
            StressLevel.Install(world, units, options.ControlType);
            // The field measures the battle; its upgrades screen would only hold a capture run up.
            skipUpgrades = !options.Autoplay;
        }
        else
        {
            content = GameScene.Install(world, new GameSceneOptions
            {
                ContentRoot = world.Content.RootDirectory,
                LevelNumber = options.Level,
                ControlType = options.ControlType,
                Check = check,
            });
        }
        LevelManager.onGameplayStart += OnGameplayStart;
        world.Scenes.Load(GameScene.BuildIndex);
        if (options.Autoplay)
            bot = new PlayerBot(world);
    }

    public World World => world;

    /// <summary>The player chose to leave the game (from the screen of a refused level).</summary>
    public bool QuitRequested => content is { QuitRequested: true } || errorScreen is { QuitRequested: true };

    /// <summary>The content was too broken to start the game; the window showed why.</summary>
    public bool ContentRefused { get; }

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds)
    {
        // The screens exist only after the first step; the play button's event starts the battle then.
        if (skipUpgrades && frames > 0 && UIController.instance is { ShownScreen: UIController.CurrentScreen.Upgrades })
        {
            skipUpgrades = false;
            TopCover.Economy.UpgradesScreen.RaiseUpgradesDone();
        }
        bot?.Think(seconds);
        world.Step(seconds);
        frames++;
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
        if (!infrared)
            return;
        var toggle = UIController.instance?.gameplayScreen?.irContainer?.GetComponentInChildren<TopCover.Platform.Ui.Toggle>(includeInactive: true);
        if (toggle != null)
            toggle.IsOn = true;
        else
            GameplayScreen.RaiseIRtoggle(true);
    }
}
