using System.Numerics;
using TopCover.Flow;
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
    public void A_battle_in_steady_combat_with_the_bot_allocates_nothing_per_frame_once_its_pools_have_grown()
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
        // The player's part as the desktop host plays it with the bot: its decision, then the world's frame.
        var world = run.World;
        var bot = new PlayerBot(world);
        // Twenty seconds of the bot's fire grow what its shots need: its first missile, more glows on one target.
        for (var i = 0; i < 1200; i++)
            Frame(bot, world);
        var shots = pools.Launches;
        var playerShots = bot.PlayerShots;
        var kills = run.Report.EnemiesKilled;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            Frame(bot, world);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(pools.Launches - shots > 10, $"Only {pools.Launches - shots} shots in ten seconds of battle.");
        Assert.True(bot.PlayerShots > playerShots, "The bot never fired in ten seconds of battle.");
        Assert.True(run.Report.EnemiesKilled > kills, "Nobody fell in ten seconds of battle.");
        bot.Stop();
        run.Stop();
    }

    private static void Frame(PlayerBot bot, TopCover.Platform.Core.World world)
    {
        bot.Think(BattleRunOptions.FrameSeconds);
        world.Step(BattleRunOptions.FrameSeconds);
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
