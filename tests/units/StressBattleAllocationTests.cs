using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Units;

/// <summary>The real stress field with the game's own soldiers, towers and projectiles, in steady combat.</summary>
public sealed class StressBattleAllocationTests : IDisposable
{
    private const int UnitsPerSide = 60;

    /// <summary>Frames the measure may run while it waits for the bot's rounds to land.</summary>
    private const int MaxMeasuredFrames = 3600;
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void A_battle_in_steady_combat_with_the_bot_allocates_nothing_per_frame_as_its_missiles_and_bullets_land_once_its_pools_have_grown()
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
        // A missile that brings a tower down removes it from the battle's list of buildings; the runtime makes the
        // comparer for that at the first such removal in the process, whichever test made it.
        _ = EqualityComparer<BuildingPrefab>.Default;
        var shots = pools.Launches;
        var playerShots = bot.PlayerShots;
        var kills = run.Report.EnemiesKilled;
        var landed = new Landed();
        landed.Listen();
        try
        {
            // Ten seconds at least, and on until the bot's rounds have landed: a missile's blast and its hits, and
            // the machine gun's hits on soldiers, each ending a flight whose looks switch off.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var frames = 0;
            for (; frames < 600 || (frames < MaxMeasuredFrames && !landed.Enough); frames++)
                Frame(bot, world);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(landed.Enough, $"In {frames} frames the bot's rounds landed {landed.Blasts} blasts and {landed.Hits} hits.");
            Assert.Equal(0, allocated);
        }
        finally
        {
            landed.StopListening();
        }
        Assert.True(pools.Launches - shots > 10, $"Only {pools.Launches - shots} shots in the battle measured.");
        Assert.True(bot.PlayerShots > playerShots, "The bot never fired in the battle measured.");
        Assert.True(run.Report.EnemiesKilled > kills, "Nobody fell in the battle measured.");
        bot.Stop();
        run.Stop();
    }

    // The bot keeps its missile for groups and buildings, which a small field seldom offers; here it goes off at
    // whatever the bot aims at as soon as it is ready, as an eager player fires it.
    private static void Frame(PlayerBot bot, World world)
    {
        bot.Think(BattleRunOptions.FrameSeconds);
        if (ShootController.instance is { missileCooldown: <= 0f })
            GameplayScreen.RaiseMissilePress();
        world.Step(BattleRunOptions.FrameSeconds);
    }

    /// <summary>Counts the player's rounds landing while it listens.</summary>
    private sealed class Landed
    {
        private readonly Action<Vector3, float> onBlast;
        private readonly Action<SceneObject, bool> onHit;

        public Landed()
        {
            onBlast = (_, _) => Blasts++;
            onHit = (_, _) => Hits++;
        }

        public int Blasts { get; private set; }

        public int Hits { get; private set; }

        /// <summary>A missile's blast, and rounds landing on more than a few.</summary>
        public bool Enough => Blasts > 0 && Hits > 10;

        public void Listen()
        {
            PlayerHits.onPlayerBlast += onBlast;
            PlayerHits.onPlayerHit += onHit;
        }

        public void StopListening()
        {
            PlayerHits.onPlayerBlast -= onBlast;
            PlayerHits.onPlayerHit -= onHit;
        }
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
