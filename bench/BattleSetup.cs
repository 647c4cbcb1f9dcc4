using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Bench;

/// <summary>
/// Brings a stress-field battle to steady combat: the projectile pools are grown, the whole squad is out and
/// both sides trade fire.
/// </summary>
/// <remarks>
/// Left to itself a pool grows until the most projectiles a battle keeps in flight at once have flown, which
/// in these battles is long after most of the enemies have fallen. So before the battle each pool is grown by
/// launching harmless projectiles into an empty corner of the field, as many as a battle of this size ever
/// keeps in the air, and they come back to their pools before the fronts meet. Likewise, once the squad is out, every health
/// bar is shown and every unit and building glows twice over, which grows the pools of fade and glow routines to
/// what a battle in which everybody is hit at once would need; the bars show the health they already show, and
/// nothing is damaged.
/// </remarks>
internal static class BattleSetup
{
    /// <summary>Frames played after the squad is out and both sides fire: the effects shown to grow their pools end in them.</summary>
    public const int SettleFrames = 360;

    // An empty corner of the 400 m field, far from the squad's start, the path and the enemies.
    private const float WarmCornerX = 110f;
    private const float WarmCornerZ = -195f;
    private const float WarmHeight = 20f;

    public static BattleRun Join(string dataDirectory, int unitsPerSide, int seed = 7, bool squadInPlace = false) => Join(dataDirectory, unitsPerSide, new RecordingLogSink(), seed, squadInPlace);

    /// <param name="dataDirectory">The run's data folder.</param>
    /// <param name="unitsPerSide">Soldiers a side.</param>
    /// <param name="log">Where the game's log goes.</param>
    /// <param name="seed">The run's random seed.</param>
    /// <param name="squadInPlace">The whole squad comes out in the first frame, so both sides meet in full (see <see cref="StressLevel.PlaceSquadAtOnce"/>).</param>
    public static BattleRun Join(string dataDirectory, int unitsPerSide, RecordingLogSink log, int seed = 7, bool squadInPlace = false)
    {
        var run = new BattleRun(new BattleRunOptions { DataDirectory = dataDirectory, StressUnits = unitsPerSide, Seconds = 3600f, Seed = seed }, log);
        if (squadInPlace)
            StressLevel.PlaceSquadAtOnce(run.World, run.Content, unitsPerSide);
        run.Start();
        // The run's own step leaves the upgrades screen as its play button would; the world's step alone never does.
        run.Step();
        var pools = AmmoPoolSystem.instance ?? throw new InvalidOperationException("The test field has no projectile pools.");
        GrowPools(pools, unitsPerSide);
        var limit = (int)(unitsPerSide * AllyUnitsSpawner.SpawnInterval * 60f * 2f) + 2_000;
        var warmLaunches = pools.Launches;
        for (var i = 0; i < limit && !run.IsFinished; i++)
        {
            run.Step();
            if (run.Report.AlliesSpawned >= unitsPerSide && pools.Launches - warmLaunches > unitsPerSide)
                break;
        }
        var manager = LevelManager.instance ?? throw new InvalidOperationException("The test field did not load.");
        GrowEffectPools(manager);
        for (var i = 0; i < SettleFrames && !run.IsFinished; i++)
            run.Step();
        if (run.IsFinished || run.Report.AlliesSpawned < unitsPerSide || manager.allyUnits.Count == 0 || manager.enemyUnits.Count == 0)
            throw new InvalidOperationException($"The battle did not reach steady combat: {run.Report.AlliesSpawned} allies spawned, {manager.allyUnits.Count} alive, {manager.enemyUnits.Count} enemies, outcome {run.Report.Outcome}.");
        return run;
    }

    private static void GrowEffectPools(LevelManager manager)
    {
        foreach (var unit in manager.allyUnits)
            Touch(unit.hpBar, unit.destroyBehaviour);
        foreach (var unit in manager.enemyUnits)
            Touch(unit.hpBar, unit.destroyBehaviour);
        foreach (var building in manager.enemyBuildings)
            Touch(building.hpBar, building.destroyBehaviour);
    }

    private static void Touch(HpbarUI? bar, DestroyBehaviour? looks)
    {
        if (bar != null)
            bar.UpdateHP(bar.hp.FillAmount);
        // Two glows each: in the thick of a battle a unit's glows overlap.
        if (looks != null)
        {
            looks.TakeDamage(1);
            looks.TakeDamage(1);
        }
    }

    /// <summary>
    /// Launches, per pool, as many projectiles as a battle of this size keeps in flight at most, straight down
    /// into an empty corner of the field: each hit on the ground also takes a delayed call, as hits in battle do.
    /// </summary>
    private static void GrowPools(AmmoPoolSystem pools, int unitsPerSide)
    {
        var perPool = (unitsPerSide / 2) + 64;
        foreach (var pool in pools.pools)
        {
            for (var i = 0; i < perPool; i++)
            {
                var ammo = pools.GetAmmoPrefab(pool.ammoPrefab);
                ammo.Transform.Position = new Vector3(WarmCornerX + (i % 36 * 2f), WarmHeight, WarmCornerZ + (i / 36 * 2f));
                ammo.Transform.Forward = -Vector3.UnitY;
                ammo.Initialize(0, 0f, -Vector3.UnitY, UnitPrefab.AllyOrEnemy.None);
            }
        }
    }
}
