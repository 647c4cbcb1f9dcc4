using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Replay;
using TopCover.Platform.Storage;
using TopCover.Platform.Time;
using TopCover.Scenes;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Ui;
using TopCover.Ui;

namespace TopCover.Desktop.Window;

/// <summary>The game as the window runs it: one world with the game scene loaded, stepped once a frame.</summary>
public sealed class GameSession : IDisposable
{
    private readonly World world;
    private readonly IAutoplayer? bot;
    private readonly GameContent? content;
    private readonly ContentErrorScreen? errorScreen;
    private readonly WindowOptions options;
    private readonly ReplayPlayer? replay;
    private readonly BattleTally? tally;
    private bool finished;

    public GameSession(WindowOptions options)
    {
        this.options = options;
        // The checks make a world of their own, so they come first; the window shows a refused level's problems.
        var check = options.StressUnits is null ? TopCover.Scenes.Content.ContentCheck.Of(options.ContentRoot, options.DataDirectory) : null;
        // A person closes the drawn ad; the bot cannot see it, so for the bot the stand-in network's ads close by themselves.
        world = GameWorld.Create(options.DataDirectory, options.ContentRoot, options.Seed, options.Log, adsCloseThemselves: options.Autoplay,
            storageWarnings: options.StorageWarnings);
        // Before the scene is built, so the first level already has the player's keys and control type.
        options.Settings?.ApplyTo(PlayerSettings.Of(world), options.ControlType, options.Width, options.Height);
        if (options.Quality is { } quality)
            PlayerSettings.Of(world).SetQuality(quality);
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
            content = StressLevel.Install(world, units, options.ControlType, options.Infrared, skipUpgradesScreen: !options.Autoplay);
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
                DemonstrationCursor = options.DemonstrationCursor,
                Check = check,
            });
        }
        if (options.Replay is { } recording)
            replay = new ReplayPlayer(recording);
        if (options.Report != null)
        {
            tally = new BattleTally(world, content!, options.Level ?? 1, options.Seed);
            tally.Listen();
        }
        // Always on: the settings panel saves the battle so far, and a crash report carries it.
        Recorder = ReplayRecorder.Start(world, options.Seed, FixedStepClock.DefaultStep, Setup(options).ToSettings(), ReplaySetup.DataFiles);
        world.Scenes.Load(GameScene.BuildIndex);
        if (options.Level == null && tally != null && TopCover.Flow.GameLevelsController.Instance is { } levels)
            tally.Report.Level = levels.RealLevel;
        if (options.Autoplay)
            bot = new BotAutoplayer(world);
    }

    /// <summary>What the session records of its input: the replay of the battle so far.</summary>
    public ReplayRecorder? Recorder { get; }

    /// <summary>The session plays a recording instead of taking the mouse and keys.</summary>
    public bool Replaying => replay != null;

    /// <summary>A replay ran every step it recorded.</summary>
    public bool ReplayFinished => replay != null && replay.IsFinished(world);

    public World World => world;

    /// <summary>The player chose to leave the game (from the screen of a refused level).</summary>
    public bool QuitRequested => content is { QuitRequested: true } || errorScreen is { QuitRequested: true };

    /// <summary>The content was too broken to start the game; the window showed why.</summary>
    public bool ContentRefused { get; }

    /// <summary>One frame of <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds)
    {
        replay?.BeforeStep(world);
        if (bot != null)
        {
            // The bot decides again in a replay, from what it sees; its touches are not the recording's.
            Recorder?.Muted = true;
            bot.Think(seconds);
            Recorder?.Muted = false;
        }
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(seconds);
        tally?.AfterStep(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Writes what the run was asked to keep: the recorded input and the battle's report.</summary>
    public void Finish()
    {
        if (finished)
            return;
        finished = true;
        tally?.Dispose();
        if (Recorder != null && options.RecordInput is { } file)
        {
            var recording = Recorder.Snapshot();
            WriteFile(file, recording.ToJson(), "input recording");
            Log.Info($"Input recording of {recording.Describe()} written to {Path.GetFullPath(file)}");
        }
        if (tally != null && options.Report is { } reportFile)
        {
            tally.Complete(bot);
            var json = System.Text.Json.JsonSerializer.Serialize(tally.Report, ReportJson);
            WriteFile(reportFile, System.Text.Encoding.UTF8.GetBytes(json + "\n"), "report");
            Log.Info($"Report written to {Path.GetFullPath(reportFile)}");
        }
    }

    public void Dispose()
    {
        tally?.Dispose();
        Recorder?.Stop();
        bot?.Stop();
        world.Dispose();
    }

    private static readonly System.Text.Json.JsonSerializerOptions ReportJson = new() { WriteIndented = true, PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase };

    private static void WriteFile(string file, byte[] bytes, string what)
    {
        try
        {
            AtomicFile.Write(file, bytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not write the {what} {Path.GetFullPath(file)}: {error.Message}", error);
        }
    }

    private static ReplaySetup Setup(WindowOptions options) => new()
    {
        Host = ReplaySetup.WindowHost,
        Level = options.Level,
        ControlType = options.ControlType,
        Autoplay = options.Autoplay,
        StandIn = false,
        Infrared = options.Infrared,
        DemonstrationCursor = options.DemonstrationCursor,
        AdsCloseThemselves = options.Autoplay,
        StressUnits = options.StressUnits,
        SkipUpgradesScreen = options.StressUnits != null && !options.Autoplay,
    };
}
