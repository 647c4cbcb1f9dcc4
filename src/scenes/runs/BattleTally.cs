using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Counts what happens in the battle of one world from the game's events, into a <see cref="BattleReport"/>:
/// the headless runner and the window count alike, so a replay's report can be laid beside the original's.
/// </summary>
public sealed class BattleTally : IDisposable
{
    private readonly World world;
    private readonly GameContent content;
    private readonly int seed;
    private readonly List<double> stepMilliseconds = [];
    private double levelStartTime;
    private int shots;
    private int missiles;
    private int overheats;
    private int upgrades;
    private bool wasLocked;
    private bool listening;

    public BattleTally(World world, GameContent content, int level, int seed)
    {
        this.world = world;
        this.content = content;
        this.seed = seed;
        Report = new BattleReport { Level = level, Seed = seed };
    }

    /// <summary>The report of the level being played.</summary>
    public BattleReport Report { get; private set; }

    /// <summary>Starts listening to the game's events; call before the game scene loads.</summary>
    public void Listen()
    {
        if (listening)
            return;
        listening = true;
        LevelManager.onGameplayStart += OnGameplayStart;
        LevelManager.onGameplayVictory += OnVictory;
        LevelManager.onGameplayDefeat += OnDefeat;
        AllyUnitsSpawner.onUnitSpawn += OnUnitSpawn;
        UnitPrefab.onUnitKilled += OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed += OnBuildingDestroyed;
        ShootController.onMachineGunShoot += OnShot;
        ShootController.onMissileShoot += OnMissile;
        UpgradesScreen.onUpgrade += OnUpgrade;
    }

    /// <summary>A new level attempt: a fresh report, counted from now.</summary>
    public void Begin(int level, int attempt)
    {
        Report = new BattleReport { Level = level, Attempt = attempt, Seed = seed };
        stepMilliseconds.Clear();
        levelStartTime = world.Time.Time;
        shots = 0;
        missiles = 0;
        overheats = 0;
        upgrades = 0;
    }

    /// <summary>Seconds of game time since the level attempt began.</summary>
    public double LevelSeconds => world.Time.Time - levelStartTime;

    /// <summary>Call after every step with the real time it took.</summary>
    public void AfterStep(double milliseconds)
    {
        stepMilliseconds.Add(milliseconds);
        Report.Frames++;
        var locked = ShootController.instance is { IsDestroyed: false } shooter && shooter.machineGunCooldown > 0f;
        if (locked && !wasLocked)
            overheats++;
        wasLocked = locked;
    }

    /// <summary>
    /// Fills in the report of the level being played. The bot's own counts, when it played, stand for the
    /// player's shots; without it they come from the game's events.
    /// </summary>
    public void Complete(IAutoplayer? bot)
    {
        var report = Report;
        report.GameSeconds = Math.Round(LevelSeconds, 3);
        var manager = LevelManager.instance;
        if (manager != null)
        {
            report.AlliesAlive = manager.allyUnits.Count;
            report.FarthestPathPoint = manager.FarthestPathPoint;
            report.PathPoints = manager.allyPathPoints.Count;
        }
        var pools = AmmoPoolSystem.instance;
        report.ProjectilesFired = pools != null ? pools.Launches : 0;
        report.Money = content.SaveData.money;
        report.PlayerShots = bot?.PlayerShots ?? shots;
        report.Missiles = bot?.Missiles ?? missiles;
        report.Overheats = bot?.Overheats ?? overheats;
        report.UpgradesBought = bot?.UpgradesBought ?? upgrades;
        stepMilliseconds.Sort();
        if (stepMilliseconds.Count > 0)
        {
            report.MsPerFrame.Median = Math.Round(stepMilliseconds[stepMilliseconds.Count / 2], 4);
            report.MsPerFrame.P99 = Math.Round(stepMilliseconds[System.Math.Min(stepMilliseconds.Count - 1, (int)(stepMilliseconds.Count * 0.99))], 4);
        }
    }

    public void Dispose()
    {
        if (!listening)
            return;
        listening = false;
        LevelManager.onGameplayStart -= OnGameplayStart;
        LevelManager.onGameplayVictory -= OnVictory;
        LevelManager.onGameplayDefeat -= OnDefeat;
        AllyUnitsSpawner.onUnitSpawn -= OnUnitSpawn;
        UnitPrefab.onUnitKilled -= OnUnitKilled;
        BuildingPrefab.onBuildingDestroyed -= OnBuildingDestroyed;
        ShootController.onMachineGunShoot -= OnShot;
        ShootController.onMissileShoot -= OnMissile;
        UpgradesScreen.onUpgrade -= OnUpgrade;
    }

    // The upgrades screen is behind the player now: what the battle is fought with.
    private void OnGameplayStart()
    {
        var save = content.SaveData;
        Report.MoneyAfterUpgrades = save.money;
        Report.UpgradeLevels = new BattleReport.TrackLevels { MachineGun = save.machineGunLevel, Missile = save.missileLevel, Troops = save.troopsLevel };
    }

    private void OnVictory()
    {
        Report.Outcome = "win";
        Log.Info($"Level {Report.Level}: victory after {LevelSeconds:0.0} s of game time.");
    }

    private void OnDefeat()
    {
        if (Report.Outcome == "lose")
            return;
        Report.Outcome = "lose";
        Log.Info($"Level {Report.Level}: defeat after {LevelSeconds:0.0} s of game time.");
    }

    private void OnUnitSpawn() => Report.AlliesSpawned++;

    private void OnUnitKilled(UnitPrefab unit)
    {
        if (unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy)
            Report.EnemiesKilled++;
    }

    private void OnBuildingDestroyed(BuildingPrefab building) => Report.BuildingsDestroyed++;

    private void OnShot() => shots++;

    private void OnMissile() => missiles++;

    private void OnUpgrade() => upgrades++;
}
