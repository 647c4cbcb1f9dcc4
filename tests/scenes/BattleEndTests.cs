using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;
using TopCover.Tests.Support;
using TopCover.Units;

namespace TopCover.Tests.Scenes;

/// <summary>Every battle ends: an unattended squad may lose, but never stands trading fire into scenery for ever.</summary>
public sealed class BattleEndTests : IDisposable
{
    private const float Limit = 300f;

    // A rifleman behind a wall across the way: the squad halts in range of it and neither side can shoot through.
    private const string WallBetween = """
        {
          "terrain": { "type": "Snow", "size": [60, 100] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, 0], [0, 30] ],
          "enemies": [ { "type": "Rifleman", "at": [0, -12], "facing": 180 } ],
          "buildings": [ { "type": "Base Door", "at": [0, 45], "facing": 180 } ],
          "scenery": [ { "kind": "wall", "at": [0, -20] } ]
        }
        """;

    // A bunker beside the way: the squad halts in range of it, some 20 m off, and shoots it down.
    private const string BunkerAhead = """
        {
          "terrain": { "type": "Snow", "size": [60, 100] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, 0], [0, 30] ],
          "buildings": [ { "type": "Bunker", "at": [8, 6], "facing": 180 }, { "type": "Base Door", "at": [0, 45], "facing": 180 } ]
        }
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "battle-end-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void River_crossing_left_alone_ends_within_five_minutes(int seed)
    {
        using var run = new BattleRun(Options(4, seed, ContentLibrary.DefaultRoot, "river-" + seed), new RecordingLogSink());

        var report = run.Run();

        Assert.Contains(report.Outcome, new[] { "win", "lose" });
        Assert.True(report.GameSeconds < Limit, $"the battle took {report.GameSeconds} s");
    }

    [Fact]
    public void Soldiers_who_cannot_shoot_past_a_wall_close_in_and_the_battle_ends()
    {
        using var content = new ContentFixture();
        content.Write("levels/Wall.json", WallBetween);
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Wall", "terrain": "Snow" } ] }
            """);
        content.Write("balance/prizes.json", """{ "prizes": [100, 200] }""");

        // The content check refuses the wall: it closes the line of fire both ways.
        using (var test = new TestWorld())
        {
            var problem = Assert.Single(ContentValidator.Validate(test.World, content.Root).Problems);
            Assert.Equal("scenery[0]", problem.Field);
            Assert.Contains("enemies[0] (Rifleman)", problem.Message, StringComparison.Ordinal);
        }

        // With the line of fire left untested, as soldiers once fought, the squad and the rifleman shoot into it.
        using (var stalled = new BattleRun(Options(2, 1, content.Root, "untested", seconds: 120f), new RecordingLogSink()))
        {
            stalled.Start();
            while (!stalled.IsFinished)
            {
                foreach (var unit in stalled.World.FindAll<UnitPrefab>())
                    unit.lineOfFireMask = 0;
                stalled.Step();
            }
            var report = stalled.Stop();
            Assert.Equal("timeout", report.Outcome);
            Assert.Equal(0, report.EnemiesKilled);
            Assert.Equal(report.AlliesSpawned, report.AlliesAlive);
            Assert.True(report.ProjectilesFired > 100, $"only {report.ProjectilesFired} shots were fired");
        }

        using var run = new BattleRun(Options(2, 1, content.Root, "tested"), new RecordingLogSink());
        var ended = run.Run();

        Assert.Equal("win", ended.Outcome);
        Assert.Equal(1, ended.EnemiesKilled);
        Assert.True(ended.GameSeconds < Limit, $"the battle took {ended.GameSeconds} s");
    }

    [Theory]
    // The shipped round bursts at the soldier's feet: a bunker whose every hit kills takes soldiers with it.
    [InlineData("Bunker Round", 2, false)]
    // A plain bullet aimed at the feet from 1.8 m up meets the ground metres short of a soldier 20 m away.
    [InlineData("Rifle Bullet", 0, true)]
    public void A_bunker_hits_the_squad_only_with_shots_that_reach_it(string ammo, int blast, bool everyoneLives)
    {
        using var content = new ContentFixture();
        content.Write("levels/Bunker.json", BunkerAhead);
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Bunker", "terrain": "Snow" } ] }
            """);
        content.Write("balance/prizes.json", """{ "prizes": [100, 200] }""");
        content.Edit("balance/buildings.json", "\"name\": \"Bunker\", \"model\": \"bunker\", \"ammo\": \"Bunker Round\"",
            $"\"name\": \"Bunker\", \"model\": \"bunker\", \"ammo\": \"{ammo}\"");
        content.Edit("balance/buildings.json", "\"range\": 28, \"fireDamage\": 5, \"fireDamageArea\": 2,",
            $"\"range\": 28, \"fireDamage\": 60, \"fireDamageArea\": {blast},");

        using var run = new BattleRun(Options(2, 1, content.Root, "bunker-" + blast), new RecordingLogSink());
        var report = run.Run();

        // Untouched, the squad grinds the bunker and the gate down; under bursting rounds it dies in front of it.
        Assert.Equal(everyoneLives ? "win" : "lose", report.Outcome);
        Assert.Equal(everyoneLives, report.AlliesAlive == report.AlliesSpawned);
        Assert.True(report.GameSeconds < Limit, $"the battle took {report.GameSeconds} s");
        // The content check's reach says the same: the bunker's 28 m range is past it exactly when nobody is hit.
        Assert.Equal(everyoneLives, GroundShotCheck.Reach(1.8f, 0.12f, 0.4f, blast) < 28f);
    }

    private BattleRunOptions Options(int level, int seed, string contentRoot, string name, float seconds = Limit) => new()
    {
        Level = level,
        Seed = seed,
        Seconds = seconds,
        DataDirectory = Path.Combine(folder, name),
        ContentRoot = contentRoot,
        // The level is one the content check refuses; these runs show why.
        SkipContentCheck = true,
    };
}
