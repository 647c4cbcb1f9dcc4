using System.Diagnostics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Analytics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Replay;
using TopCover.Scenes.Content;
using TopCover.Ui;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays levels without a window at a fixed 60 Hz step and counts what happens: one level, or a run of levels
/// in order through the upgrades screens, with money and upgrades carried in the save. Without the bot it
/// stands in for the player only where the game waits for one: it leaves the upgrades screen as its play
/// button would, and moves on from a result screen as its buttons would.
/// </summary>
public sealed class BattleRun : IDisposable
{
    // Past this many levels a run checks them all: a campaign is never longer.
    private const int MaxCheckedLevels = 1000;

    private readonly BattleRunOptions options;
    private readonly World world;
    private readonly List<BattleReport> reports = [];
    private readonly BattleTally tally;
    private readonly ReplayPlayer? replay;
    private IAutoplayer? bot;
    private bool upgradesLeft;
    private bool finished;
    private int attempt = 1;

    public BattleRun(BattleRunOptions options, ILogSink? log = null, IAnalyticsSink? analytics = null)
    {
        this.options = options;
        // A defeat earlier in this process must not hand this run a free upgrade: a started game has none.
        UpgradesScreen.FREE_UPGRADE = false;
        var contentRoot = options.ContentRoot ?? Platform.Content.ContentLibrary.DefaultRoot;
        // The checks build a world of their own, so they come before the run's; a broken balance plays nothing.
        var check = options.StressUnits is null && !options.SkipContentCheck ? ContentCheck.Of(contentRoot, options.DataDirectory, PlayedLevels(options)) : null;
        check?.ThrowIfGameBroken();
        check?.ThrowIfBeyondCampaign(options.LastLevel ?? options.Level, "Level");
        if (options.Replay is { } recording)
        {
            // The replayed game starts from the player's files as they were when it was recorded.
            ReplaySetup.WriteFiles(recording, options.DataDirectory);
            replay = new ReplayPlayer(recording);
        }
        // Nobody watches a headless run's ads: they close by themselves.
        world = GameWorld.Create(options.DataDirectory, contentRoot, options.Seed, log ?? ConsoleLogSink.Instance, adsCloseThemselves: options.AdsCloseThemselves, analytics);
        Content = options.StressUnits is { } units
            ? StressLevel.Install(world, units, options.ControlType, options.StartInInfrared, options.SkipUpgradesScreen)
            : GameScene.Install(world, new GameSceneOptions
            {
                ContentRoot = world.Content.RootDirectory,
                // A run of levels follows the stored progression, so only its first level is placed by hand.
                LevelNumber = IsCampaign || options.StoredLevel ? null : options.Level,
                ControlType = options.ControlType,
                StartInInfrared = options.StartInInfrared,
                DemonstrationCursor = options.DemonstrationCursor,
                Check = check,
            });
        tally = new BattleTally(world, Content, options.Level, options.Seed);
        // A run of levels starts at its first level whatever the data directory's player reached; from a fresh
        // one that is a new player who jumps straight there.
        if (IsCampaign)
        {
            world.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX, (options.Level - 1) % Content.Balance.Levels.Length);
            world.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, options.Level);
        }
    }

    public World World => world;

    public GameContent Content { get; }

    /// <summary>
    /// True once every level is decided (a win counts once its win screen is up) or time ran out; a replay is
    /// finished after exactly as many steps as the recorded game ran.
    /// </summary>
    public bool IsFinished => replay != null ? replay.IsFinished(world) : finished || tally.LevelSeconds >= options.Seconds;

    /// <summary>The report of the level being played.</summary>
    public BattleReport Report => tally.Report;

    /// <summary>Every finished level attempt of a run, in order.</summary>
    public IReadOnlyList<BattleReport> Reports => reports;

    /// <summary>What this run records of its input, when it was asked to record.</summary>
    public ReplayRecorder? Recorder { get; private set; }

    private bool IsCampaign => options.LastLevel is not null && options.StressUnits is null;

    /// <summary>Plays until the battle is decided or time runs out; a level the content checks refuse throws <see cref="ContentRefusedException"/>.</summary>
    public BattleReport Run()
    {
        Start();
        try
        {
            while (!IsFinished)
                Step();
        }
        finally
        {
            Stop();
        }
        return Report;
    }

    /// <summary>Loads the game scene and starts counting.</summary>
    public void Start()
    {
        tally.Listen();
        if (options.RecordInput)
            Recorder = ReplayRecorder.Start(world, options.Seed, BattleRunOptions.FrameSeconds, Setup().ToSettings(), ReplaySetup.DataFiles);
        world.Scenes.Load(GameScene.BuildIndex);
        if (options.StoredLevel && GameLevelsController.Instance is { } levels)
            tally.Report.Level = levels.RealLevel;
        if (options.Autoplay)
            bot = options.Player is { } model ? new HumanPlayer(world, model, options.Seed, options.DataDirectory) : new BotAutoplayer(world);
    }

    /// <summary>One 60 Hz frame, timed.</summary>
    public void Step()
    {
        ThrowIfRefused();
        replay?.BeforeStep(world);
        if (bot == null && options.StandIn)
            LeaveUpgradesScreen();
        if (bot != null)
        {
            // The bot decides again in a replay, from what it sees; its touches are not the recording's.
            Recorder?.Muted = true;
            bot.Think(BattleRunOptions.FrameSeconds);
            Recorder?.Muted = false;
        }
        var started = Stopwatch.GetTimestamp();
        world.Step(BattleRunOptions.FrameSeconds);
        tally.AfterStep(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        var report = tally.Report;
        var screens = UIController.instance;
        var won = report.Outcome == "win" && screens != null && screens.ShownScreen == UIController.CurrentScreen.Win;
        var lost = report.Outcome == "lose";
        // Without a stand-in the recorded player pressed on from the result screen, or did not.
        if ((won || lost) && options.StandIn && !reports.Contains(report))
            FinishLevel(won);
        ThrowIfRefused();
    }

    /// <summary>Stops counting and fills in the report of the level being played.</summary>
    public BattleReport Stop()
    {
        tally.Dispose();
        bot?.Stop();
        Recorder?.Stop();
        var report = tally.Report;
        if (!reports.Contains(report))
        {
            tally.Complete(bot);
            reports.Add(report);
        }
        return report;
    }

    public void Dispose() => world.Dispose();

    /// <summary>How this run was set up, as its replay names it.</summary>
    private ReplaySetup Setup() => new()
    {
        Host = ReplaySetup.HeadlessHost,
        Level = options.StoredLevel ? null : options.Level,
        LastLevel = options.LastLevel,
        Seconds = options.Seconds,
        MaxAttempts = options.MaxAttempts,
        ControlType = options.ControlType,
        Autoplay = options.Autoplay,
        StandIn = options.StandIn,
        Infrared = options.StartInInfrared,
        DemonstrationCursor = options.DemonstrationCursor,
        AdsCloseThemselves = options.AdsCloseThemselves,
        StressUnits = options.StressUnits,
        SkipUpgradesScreen = options.SkipUpgradesScreen,
    };

    // The levels a run can reach, when it is known before it starts: from a refused level's screen the player steps
    // back a level at a time, and a run never goes on past its last level.
    private static HashSet<int>? PlayedLevels(BattleRunOptions options)
    {
        var last = options.LastLevel ?? options.Level;
        if (options.StoredLevel || options.Replay != null || last > MaxCheckedLevels)
            return null;
        var levels = new HashSet<int>();
        for (var level = 1; level <= last; level++)
            levels.Add(level);
        return levels;
    }

    // A refused level would only be an empty battle that never ends.
    private void ThrowIfRefused()
    {
        if (Content.RefusedLevel is { } problems)
            throw new ContentRefusedException(problems);
    }

    // A decided level: alone, the run is over; in a run of levels, the result screen's button leads on.
    private void FinishLevel(bool won)
    {
        var report = tally.Report;
        tally.Complete(bot);
        reports.Add(report);
        var levels = GameLevelsController.Instance;
        var screens = UIController.instance;
        var realLevel = report.Level;
        if (!IsCampaign || screens == null || levels == null || (won && realLevel >= options.LastLevel) || (!won && attempt >= options.MaxAttempts))
        {
            finished = true;
            return;
        }
        attempt = won ? 1 : attempt + 1;
        if (won)
            screens.NextLevel();
        else
            screens.LoseLevelRepeat();
        BeginLevel();
    }

    private void BeginLevel()
    {
        var levels = GameLevelsController.Instance;
        tally.Begin(levels != null ? levels.RealLevel : options.Level, attempt);
        upgradesLeft = false;
        bot?.StartLevel();
    }

    private void LeaveUpgradesScreen()
    {
        var screens = UIController.instance;
        var levels = GameLevelsController.Instance;
        // The tutorial level starts its battle at once; every other level waits on the upgrades screen.
        if (upgradesLeft || screens == null || levels == null || levels.IsTutorial || LevelManager.instance == null || tally.Report.Frames == 0)
            return;
        if (screens.ShownScreen == UIController.CurrentScreen.Upgrades)
        {
            upgradesLeft = true;
            UpgradesScreen.RaiseUpgradesDone();
        }
    }
}
