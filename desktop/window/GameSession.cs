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
    private readonly PlayerBot? bot;
    private readonly GameContent? content;
    private readonly ContentErrorScreen? errorScreen;

    public GameSession(WindowOptions options)
    {
        // The checks make a world of their own, so they come first; the window shows a refused level's problems.
        var check = options.StressUnits is null ? TopCover.Scenes.Content.ContentCheck.Of(options.ContentRoot) : null;
        // A person closes the drawn ad; the bot cannot see it, so for the bot the stand-in network's ads close by themselves.
        world = GameWorld.Create(options.DataDirectory, options.ContentRoot, options.Seed, options.Log, adsCloseThemselves: options.Autoplay,
            storageWarnings: options.StorageWarnings);
        // Before the scene is built, so the first level already has the player's keys and control type.
        options.Settings?.ApplyTo(PlayerSettings.Of(world), options.ControlType, options.Width, options.Height);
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
            StressLevel.Install(world, units, options.ControlType, options.Infrared, skipUpgradesScreen: !options.Autoplay);
        }
        else
        {
            content = GameScene.Install(world, new GameSceneOptions
            {
                ContentRoot = world.Content.RootDirectory,
                LevelNumber = options.Level,
                ControlType = options.ControlType,
                StartInInfrared = options.Infrared,
                Words = TopCover.Scenes.Ui.UiWords.Desktop,
                // A recording shows where the player (or the bot) touched.
                DemonstrationCursor = options.RecordDirectory != null,
                Check = check,
            });
        }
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
        bot?.Think(seconds);
        world.Step(seconds);
    }

    public void Dispose()
    {
        bot?.Stop();
        world.Dispose();
    }
}
