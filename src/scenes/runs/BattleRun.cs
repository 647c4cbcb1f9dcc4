using System.Diagnostics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Ads;
using TopCover.Platform.Analytics;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Random;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays one level without a window at a fixed 60 Hz step and counts what happens. It stands in for the
/// player only where the battle waits for one: it leaves the upgrades screen as its play button would.
/// </summary>
public sealed class BattleRun : IDisposable
{
    private readonly BattleRunOptions options;
    private readonly World world;
    private readonly List<double> stepMilliseconds = [];
    private readonly BattleReport report;
    private PlayerBot? bot;
    private bool upgradesLeft;
    private bool finished;

    public BattleRun(BattleRunOptions options, ILogSink? log = null, IAnalyticsSink? analytics = null)
    {
        this.options = options;
        world = new World(new WorldOptions
        {
            DataDirectory = options.DataDirectory,
            LogSink = log ?? ConsoleLogSink.Instance,
            Random = new SeededRandom(options.Seed),
            Analytics = analytics ?? new LocalAnalyticsSink(options.DataDirectory),
            ContentRoot = options.ContentRoot ?? Platform.Content.ContentLibrary.DefaultRoot,
        });
        report = new BattleReport { Level = options.Level };
        GameLevelData[]? stressLevels = options.StressUnits is null ? null : [DataAsset.Create<GameLevelData>(StressField.Name, world, level => level.terrainType = LevelManager.TerrainType.Forest)];
        // Nobody watches a headless run's ads: they close by themselves.
        LocalAdNetwork.Install(world, new LocalAdNetworkOptions { AutoClose = true });
        Content = GameScene.Install(world, new GameSceneOptions
        {
            ContentRoot = world.Content.RootDirectory,
            // The test field is played as a second level, so soldiers take damage as in any real battle.
            LevelNumber = stressLevels is null ? options.Level : 2,
            Levels = stressLevels,
            ControlType = options.ControlType,
        });
        if (options.StressUnits is { } units)
        {
            GameScene.AddLevel(world, Content, StressField.Build(units, Content.Balance));
            StressField.SeedSave(Content, units);
        }
    }

    public World World => world;

    public GameContent Content { get; }

    /// <summary>True once the battle is decided (after a win, once the win screen is up) or time ran out.</summary>
    public bool IsFinished => finished || world.Time.Time >= options.Seconds;

    /// <summary>Plays until the battle is decided or time runs out.</summary>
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
        LeaveUpgradesScreen();
        bot?.Think(BattleRunOptions.FrameSeconds);
        var started = Stopwatch.GetTimestamp();
        world.Step(BattleRunOptions.FrameSeconds);
        stepMilliseconds.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        report.Frames++;
        if (report.Outcome == "win" && UIController.instance != null && UIController.instance.ShownScreen == UIController.CurrentScreen.Win)
            finished = true;
    }

    /// <summary>Stops counting and fills in the report.</summary>
    public BattleReport Stop()
    {
        LevelManager.onGameplayVictory -= OnVictory;
        LevelManager.onGameplayDefeat -= OnDefeat;
        AllyUnitsSpawner.onUnitSpawn -= OnUnitSpawn;
        UnitPrefab.onUnitKilled -= OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed -= OnBuildingDestroyed;
        if (bot != null)
        {
            bot.Stop();
            report.PlayerShots = bot.PlayerShots;
            report.Missiles = bot.Missiles;
            report.Overheats = bot.Overheats;
        }
        Complete();
        return report;
    }

    public void Dispose() => world.Dispose();

    /// <summary>The report so far.</summary>
    public BattleReport Report => report;

    private void LeaveUpgradesScreen()
    {
        var screens = UIController.instance;
        var levels = GameLevelsController.Instance;
        // The tutorial level starts its battle at once; every other level waits on the upgrades screen.
        if (upgradesLeft || screens == null || levels == null || levels.RealLevel == 1 || LevelManager.instance == null || report.Frames == 0)
            return;
        if (screens.ShownScreen == UIController.CurrentScreen.Upgrades)
        {
            upgradesLeft = true;
            UpgradesScreen.RaiseUpgradesDone();
        }
    }

    private void Complete()
    {
        report.GameSeconds = Math.Round(world.Time.Time, 3);
        var manager = LevelManager.instance;
        if (manager != null)
        {
            report.AlliesAlive = manager.allyUnits.Count;
            report.FarthestPathPoint = manager.FarthestPathPoint;
            report.PathPoints = manager.allyPathPoints.Count;
        }
        var pools = AmmoPoolSystem.instance;
        report.ProjectilesFired = pools != null ? pools.Launches : 0;
        stepMilliseconds.Sort();
        if (stepMilliseconds.Count > 0)
        {
            report.MsPerFrame.Median = Math.Round(stepMilliseconds[stepMilliseconds.Count / 2], 4);
            report.MsPerFrame.P99 = Math.Round(stepMilliseconds[System.Math.Min(stepMilliseconds.Count - 1, (int)(stepMilliseconds.Count * 0.99))], 4);
        }
    }

    private void OnVictory()
    {
        report.Outcome = "win";
        Log.Info($"Level {options.Level}: victory after {world.Time.Time:0.0} s of game time.");
    }

    private void OnDefeat()
    {
        if (report.Outcome == "lose")
            return;
        report.Outcome = "lose";
        finished = true;
        Log.Info($"Level {options.Level}: defeat after {world.Time.Time:0.0} s of game time.");
    }

    private void OnUnitSpawn() => report.AlliesSpawned++;

    private void OnUnitKilled(UnitPrefab unit)
    {
        if (unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy)
            report.EnemiesKilled++;
    }

    private void OnBuildingDestroyed(BuildingPrefab building) => report.BuildingsDestroyed++;
}
