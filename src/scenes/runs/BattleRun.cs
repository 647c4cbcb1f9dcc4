using System.Diagnostics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Analytics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Content;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays levels without a window at a fixed 60 Hz step and counts what happens: one level, or a run of levels
/// in order through the upgrades screens, with money and upgrades carried in the save. Without the bot it
/// stands in for the player only where the game waits for one: it leaves the upgrades screen as its play
/// button would, and moves on from a result screen as its buttons would.
/// </summary>
public sealed class BattleRun : IDisposable
{
    private readonly BattleRunOptions options;
    private readonly World world;
    private readonly List<double> stepMilliseconds = [];
    private readonly List<BattleReport> reports = [];
    private BattleReport report;
    private PlayerBot? bot;
    private bool upgradesLeft;
    private bool finished;
    private double levelStartTime;
    private int attempt = 1;

    public BattleRun(BattleRunOptions options, ILogSink? log = null, IAnalyticsSink? analytics = null)
    {
        this.options = options;
        // A defeat earlier in this process must not hand this run a free upgrade: a started game has none.
        UpgradesScreen.FREE_UPGRADE = false;
        var contentRoot = options.ContentRoot ?? Platform.Content.ContentLibrary.DefaultRoot;
        // The checks build a world of their own, so they come before the run's; a broken balance plays nothing.
        var check = options.StressUnits is null && !options.SkipContentCheck ? ContentCheck.Of(contentRoot) : null;
        check?.ThrowIfGameBroken();
        check?.ThrowIfBeyondCampaign(options.LastLevel ?? options.Level, "Level");
        // Nobody watches a headless run's ads: they close by themselves.
        world = GameWorld.Create(options.DataDirectory, contentRoot, options.Seed, log ?? ConsoleLogSink.Instance, adsCloseThemselves: true, analytics);
        report = new BattleReport { Level = options.Level, Seed = options.Seed };
        Content = options.StressUnits is { } units
            ? StressLevel.Install(world, units, options.ControlType)
            : GameScene.Install(world, new GameSceneOptions
            {
                ContentRoot = world.Content.RootDirectory,
                // A run of levels follows the stored progression, so only its first level is placed by hand.
                LevelNumber = IsCampaign ? null : options.Level,
                ControlType = options.ControlType,
                Check = check,
            });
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

    /// <summary>True once every level is decided (a win counts once its win screen is up) or time ran out.</summary>
    public bool IsFinished => finished || world.Time.Time - levelStartTime >= options.Seconds;

    /// <summary>The report of the level being played.</summary>
    public BattleReport Report => report;

    /// <summary>Every finished level attempt of a run, in order.</summary>
    public IReadOnlyList<BattleReport> Reports => reports;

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
        return report;
    }

    /// <summary>Loads the game scene and starts counting.</summary>
    public void Start()
    {
        LevelManager.onGameplayStart += OnGameplayStart;
        LevelManager.onGameplayVictory += OnVictory;
        LevelManager.onGameplayDefeat += OnDefeat;
        AllyUnitsSpawner.onUnitSpawn += OnUnitSpawn;
        UnitPrefab.onUnitKilled += OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed += OnBuildingDestroyed;
        world.Scenes.Load(GameScene.BuildIndex);
        if (options.Autoplay)
            bot = new PlayerBot(world);
    }

    /// <summary>One 60 Hz frame, timed.</summary>
    public void Step()
    {
        ThrowIfRefused();
        if (bot == null)
            LeaveUpgradesScreen();
        bot?.Think(BattleRunOptions.FrameSeconds);
        var started = Stopwatch.GetTimestamp();
        world.Step(BattleRunOptions.FrameSeconds);
        stepMilliseconds.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        report.Frames++;
        var screens = UIController.instance;
        var won = report.Outcome == "win" && screens != null && screens.ShownScreen == UIController.CurrentScreen.Win;
        var lost = report.Outcome == "lose";
        if (won || lost)
            FinishLevel(won);
        ThrowIfRefused();
    }

    /// <summary>Stops counting and fills in the report of the level being played.</summary>
    public BattleReport Stop()
    {
        LevelManager.onGameplayStart -= OnGameplayStart;
        LevelManager.onGameplayVictory -= OnVictory;
        LevelManager.onGameplayDefeat -= OnDefeat;
        AllyUnitsSpawner.onUnitSpawn -= OnUnitSpawn;
        UnitPrefab.onUnitKilled -= OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed -= OnBuildingDestroyed;
        bot?.Stop();
        if (!reports.Contains(report))
        {
            Complete();
            reports.Add(report);
        }
        return report;
    }

    public void Dispose() => world.Dispose();

    // A refused level would only be an empty battle that never ends.
    private void ThrowIfRefused()
    {
        if (Content.RefusedLevel is { } problems)
            throw new ContentRefusedException(problems);
    }

    // A decided level: alone, the run is over; in a run of levels, the result screen's button leads on.
    private void FinishLevel(bool won)
    {
        Complete();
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
        report = new BattleReport { Level = levels != null ? levels.RealLevel : options.Level, Attempt = attempt, Seed = options.Seed };
        stepMilliseconds.Clear();
        upgradesLeft = false;
        levelStartTime = world.Time.Time;
        bot?.StartLevel();
    }

    private void LeaveUpgradesScreen()
    {
        var screens = UIController.instance;
        var levels = GameLevelsController.Instance;
        // The tutorial level starts its battle at once; every other level waits on the upgrades screen.
        if (upgradesLeft || screens == null || levels == null || levels.IsTutorial || LevelManager.instance == null || report.Frames == 0)
            return;
        if (screens.ShownScreen == UIController.CurrentScreen.Upgrades)
        {
            upgradesLeft = true;
            UpgradesScreen.RaiseUpgradesDone();
        }
    }

    private void Complete()
    {
        report.GameSeconds = Math.Round(world.Time.Time - levelStartTime, 3);
        var manager = LevelManager.instance;
        if (manager != null)
        {
            report.AlliesAlive = manager.allyUnits.Count;
            report.FarthestPathPoint = manager.FarthestPathPoint;
            report.PathPoints = manager.allyPathPoints.Count;
        }
        var pools = AmmoPoolSystem.instance;
        report.ProjectilesFired = pools != null ? pools.Launches : 0;
        report.Money = Content.SaveData.money;
        if (bot != null)
        {
            report.PlayerShots = bot.PlayerShots;
            report.Missiles = bot.Missiles;
            report.Overheats = bot.Overheats;
            report.UpgradesBought = bot.UpgradesBought;
        }
        stepMilliseconds.Sort();
        if (stepMilliseconds.Count > 0)
        {
            report.MsPerFrame.Median = Math.Round(stepMilliseconds[stepMilliseconds.Count / 2], 4);
            report.MsPerFrame.P99 = Math.Round(stepMilliseconds[System.Math.Min(stepMilliseconds.Count - 1, (int)(stepMilliseconds.Count * 0.99))], 4);
        }
    }

    // The upgrades screen is behind the player now: what the battle is fought with.
    private void OnGameplayStart()
    {
        var save = Content.SaveData;
        report.MoneyAfterUpgrades = save.money;
        report.UpgradeLevels = new BattleReport.TrackLevels { MachineGun = save.machineGunLevel, Missile = save.missileLevel, Troops = save.troopsLevel };
    }

    private void OnVictory()
    {
        report.Outcome = "win";
        Log.Info($"Level {report.Level}: victory after {world.Time.Time - levelStartTime:0.0} s of game time.");
    }

    private void OnDefeat()
    {
        if (report.Outcome == "lose")
            return;
        report.Outcome = "lose";
        Log.Info($"Level {report.Level}: defeat after {world.Time.Time - levelStartTime:0.0} s of game time.");
    }

    private void OnUnitSpawn() => report.AlliesSpawned++;

    private void OnUnitKilled(UnitPrefab unit)
    {
        if (unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy)
            report.EnemiesKilled++;
    }

    private void OnBuildingDestroyed(BuildingPrefab building) => report.BuildingsDestroyed++;
}
