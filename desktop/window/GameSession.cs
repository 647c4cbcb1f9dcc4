using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes;
using TopCover.Scenes.Runs;

namespace TopCover.Desktop.Window;

/// <summary>The game as the window runs it: one world with the game scene loaded, stepped once a frame.</summary>
public sealed class GameSession : IDisposable
{
    private readonly World world;
    private readonly PlayerBot? bot;

    public GameSession(WindowOptions options)
    {
        // A person closes the drawn ad; the bot cannot see it, so for the bot the stand-in network's ads close by themselves.
        world = GameWorld.Create(options.DataDirectory, options.ContentRoot, options.Seed, ConsoleLogSink.Instance, adsCloseThemselves: options.Autoplay,
            storageWarnings: options.StorageWarnings);
        if (options.StressUnits is { } units)
        {
            StressLevel.Install(world, units, options.ControlType, options.Infrared, skipUpgradesScreen: !options.Autoplay);
        }
        else
        {
            GameScene.Install(world, new GameSceneOptions
            {
                ContentRoot = world.Content.RootDirectory,
                LevelNumber = options.Level,
                ControlType = options.ControlType,
                StartInInfrared = options.Infrared,
                Words = TopCover.Scenes.Ui.UiWords.Desktop,
                // A recording shows where the player (or the bot) touched.
                DemonstrationCursor = options.RecordDirectory != null,
            });
        }
        world.Scenes.Load(GameScene.BuildIndex);
        if (options.Autoplay)
            bot = new PlayerBot(world);
    }

    public World World => world;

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
