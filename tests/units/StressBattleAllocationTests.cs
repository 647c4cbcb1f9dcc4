using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Ads;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Units;

/// <summary>The real stress field with the game's own soldiers, towers and projectiles, in steady combat.</summary>
public sealed class StressBattleAllocationTests : IDisposable
{
    private const int UnitsPerSide = 60;
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void A_battle_in_steady_combat_allocates_nothing_per_frame_once_its_pools_have_grown()
    {
        using var run = new BattleRun(new BattleRunOptions { DataDirectory = dataDirectory, StressUnits = UnitsPerSide, Seconds = 3600f, Seed = 3 }, new RecordingLogSink());
        run.Start();
        run.Step();
        var pools = AmmoPoolSystem.instance!;
        // Grow the projectile pools and the delayed calls of hits: shots straight down into an empty corner.
        foreach (var pool in pools.pools)
        {
            for (var i = 0; i < UnitsPerSide * 2; i++)
            {
                var ammo = pools.GetAmmoPrefab(pool.ammoPrefab);
                ammo.Transform.Position = new Vector3(110f + (i % 36 * 2f), 20f, -195f + (i / 36 * 2f));
                ammo.Transform.Forward = -Vector3.UnitY;
                ammo.Initialize(0, 0f, -Vector3.UnitY, UnitPrefab.AllyOrEnemy.None);
            }
        }
        var warmShots = pools.Launches;
        for (var i = 0; i < 4000 && (run.Report.AlliesSpawned < UnitsPerSide || pools.Launches - warmShots < UnitsPerSide); i++)
            run.Step();
        var manager = LevelManager.instance!;
        // Grow the fade and glow routines: every bar shown, every unit and building glowing twice over.
        foreach (var unit in manager.allyUnits.Concat(manager.enemyUnits))
            Touch(unit.hpBar, unit.destroyBehaviour);
        foreach (var building in manager.enemyBuildings)
            Touch(building.hpBar, building.destroyBehaviour);
        for (var i = 0; i < 600; i++)
            run.Step();
        Assert.True(manager.allyUnits.Count > UnitsPerSide / 2 && manager.enemyUnits.Count > UnitsPerSide / 4, $"{manager.allyUnits.Count} allies and {manager.enemyUnits.Count} enemies left.");
        // NOTE: two things outside the battle still allocate in every frame or at every death: the ad stand-in's
        // step and the HUD's ally count text. They are switched off here so that this test watches the battle alone.
        var world = run.World;
        world.RemoveSystem(world.GetService<LocalAdNetwork>());
        world.FindFirst<TopCover.Ui.GameplayScreen>()!.Enabled = false;
        var shots = pools.Launches;
        var kills = run.Report.EnemiesKilled;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            world.Step(BattleRunOptions.FrameSeconds);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(pools.Launches - shots > 10, $"Only {pools.Launches - shots} shots in ten seconds of battle.");
        Assert.True(run.Report.EnemiesKilled > kills, "Nobody fell in ten seconds of battle.");
        run.Stop();
    }

    private static void Touch(HpbarUI? bar, DestroyBehaviour? looks)
    {
        if (bar != null)
            bar.UpdateHP(bar.hp.FillAmount);
        if (looks == null)
            return;
        looks.TakeDamage(1);
        looks.TakeDamage(1);
    }
}
