/*
 * Plays simulated people through small levels and measures when they fire, how soon they touch the
 * view, what they buy and what they remember. Run and Options set up one attempt at one level for
 * a named player model. The tower and reaction tests step the run themselves to look at the world
 * between frames, and stop it in a finally block. The shopping and memory tests let it run to its
 * end, then read the report or the habits file.
 */
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Rendering;
using TopCover.Scenes.Runs;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

public sealed class HumanPlayerTests : IDisposable
{
    // Two riflemen down the road in front of the gun camera: in view as soon as the squad is out.
    private const string InViewLevel = """
        {
          "terrain": { "type": "Snow", "size": [60, 100] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, 0], [0, 30] ],
          "enemies": [ { "type": "Rifleman", "at": [0, -12], "facing": 180 }, { "type": "Rifleman", "at": [3, -10], "facing": 180 } ],
          "buildings": [ { "type": "Base Door", "at": [0, 45], "facing": 180 } ]
        }
        """;

    // The camera starts behind the squad's start looking down the road; the only defender stands behind it.
    private const string BehindLevel = """
        {
          "terrain": { "type": "Forest", "size": [80, 240] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, 0], [0, 30], [0, 60], [0, 90] ],
          "buildings": [ { "type": "Gun Tower", "at": [0, 75], "facing": 180 }, { "type": "Base Door", "at": [0, 110], "facing": 180 } ]
        }
        """;

    private readonly ContentFixture content = new();
    /// <summary>
    /// Parent of the data folders used by the runs, so deleting it cleans up after them all.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// In this sequence level 2 is InView and level 3 is Behind, the numbers the tests pass to Run.
    /// </summary>
    public HumanPlayerTests()
    {
        content.Write("levels/InView.json", InViewLevel);
        content.Write("levels/Behind.json", BehindLevel);
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "InView", "terrain": "Snow" }, { "name": "Behind", "terrain": "Forest" } ] }
            """);
        content.Write("balance/prizes.json", """{ "prizes": [100, 220, 330] }""");
    }

    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("skilled")]
    public void A_tower_behind_the_camera_is_never_fired_at_before_the_view_turns_onto_it(string player)
    {
        using var run = Run(level: 3, player, seed: 3, seconds: 60f);
        var shots = 0;
        var shotsOffScreen = 0;
        var startedOffScreen = false;
        // Zero means the tower has not been located yet; the loop fills it in once.
        var tower = Vector3.Zero;
        void Shot()
        {
            shots++;
            // A shot with no main camera counts as off screen, since nothing could have been seen.
            if (Camera.Main is not { } camera || !HumanPlayer.OnScreen(camera, tower))
                shotsOffScreen++;
        }
        // The event is static and outlives this run, so the handler must come off again in the
        // finally block or it would go on counting the shots of later runs.
        ShootController.onMachineGunShoot += Shot;
        try
        {
            run.Start();
            // The report reads "timeout" while the level is undecided, so any other outcome ends
            // the loop.
            while (!run.IsFinished && run.Report.Outcome == "timeout")
            {
                // Waits for the squad's first soldier, then looks at the tower before the next
                // step, so the view is judged as it was at that moment.
                if (tower == Vector3.Zero && LevelManager.instance is { allyUnits.Count: > 0 } manager && Camera.Main is { } camera)
                {
                    // The level also has a Base Door; fire damage singles out the one building
                    // that shoots.
                    var building = Assert.Single(manager.enemyBuildings, b => b.building.buildingStats.fireDamage > 0);
                    tower = building.shootPoint.Transform.Position;
                    startedOffScreen = !HumanPlayer.OnScreen(camera, tower);
                }
                run.Step();
            }
        }
        finally
        {
            ShootController.onMachineGunShoot -= Shot;
            run.Stop();
        }

        Assert.True(startedOffScreen, $"the tower was in view from the start, so the test shows nothing ({run.Report.Outcome} after {run.Report.GameSeconds} s)");
        // It found the tower by turning, then fired; and never at what it could not see.
        Assert.True(shots > 20, $"only {shots} shots: the player never found the tower");
        // Only meaningful together with the two checks above: a player that never fired would pass
        // this one too.
        Assert.Equal(0, shotsOffScreen);
    }

    /// <summary>
    /// Each seed stands for one person. Medians over six seeds keep a single slow or quick draw
    /// from deciding the result, and the two accepted ranges meet at 0.45 seconds.
    /// </summary>
    [Fact]
    public void A_novice_reacts_about_twice_as_late_as_a_skilled_player_and_the_seed_varies_each()
    {
        var novice = new List<double>();
        var skilled = new List<double>();
        for (var seed = 1; seed <= 6; seed++)
        {
            novice.Add(FirstReaction("novice", seed));
            skilled.Add(FirstReaction("skilled", seed));
        }

        // Reaction times are the model's own: a person's spread about a median, never instant.
        Assert.InRange(Median(novice), 0.45, 0.85);
        Assert.InRange(Median(skilled), 0.2, 0.45);
        Assert.All(skilled, seconds => Assert.True(seconds >= 0.1, $"a skilled player reacted in {seconds} s"));
        // Allows a few ties among six seeds, since reactions are counted in whole frames and can
        // coincide.
        Assert.True(novice.Distinct().Count() >= 4, "the seeds gave the novice the same reaction: " + string.Join(", ", novice));
        Assert.True(skilled.Distinct().Count() >= 4, "the seeds gave the skilled player the same reaction: " + string.Join(", ", skilled));
        // The same seed plays the same person again.
        Assert.Equal(novice[0], FirstReaction("novice", 1));
    }

    [Fact]
    public void Each_person_shops_in_their_own_way()
    {
        // Nothing is put into this folder, so the shoppers begin without a save; their wealth
        // comes from the edited starting stats.
        var richStart = Path.Combine(root, "rich");
        Directory.CreateDirectory(richStart);
        // Must come before the runs below, which read the content when they are built or started.
        content.Edit("balance/starting-stats.json", "\"startingMoney\": 0", "\"startingMoney\": 1500");

        // Shop records 1000 for the machine gun, so 5000 makes the missile this novice's
        // favourite, while 0 makes the machine gun the next one's.
        var novice = Shop("novice", richStart, missileDamageSoFar: 5_000);
        var machineGunner = Shop("novice", richStart, missileDamageSoFar: 0);
        var skilled = Shop("skilled", richStart, missileDamageSoFar: 0);
        var frugal = Shop("no-upgrades", richStart, missileDamageSoFar: 0);

        // The novice spends everything on the weapon it fired most and never thinks of the troops.
        Assert.Equal((1, 1), (novice.MachineGun, novice.Troops));
        Assert.True(novice.Missile > 2, $"the novice bought the missile only to level {novice.Missile}");
        Assert.Equal((1, 1), (machineGunner.Missile, machineGunner.Troops));
        Assert.True(machineGunner.MachineGun > 2);
        // The skilled player keeps the tracks level.
        var levels = new[] { skilled.MachineGun, skilled.Missile, skilled.Troops };
        // Each track must have been upgraded, and none may lead by more than one level: 3/3/2
        // passes, 4/2/2 does not.
        Assert.True(levels.Min() >= 2 && levels.Max() - levels.Min() <= 1, $"skilled bought {string.Join("/", levels)}");
        Assert.Equal((1, 1, 1), (frugal.MachineGun, frugal.Missile, frugal.Troops));
    }

    [Fact]
    public void A_novice_remembers_from_level_to_level_which_weapon_it_fired_most()
    {
        var data = Path.Combine(root, "habits");
        using (var run = new BattleRun(Options(level: 2, "novice", seed: 2, seconds: 40f, data), new RecordingLogSink()))
        {
            var report = run.Run();
            // Without a shot there would be no habit to write down.
            Assert.True(report.PlayerShots > 0);
        }

        var habits = File.ReadAllLines(Path.Combine(data, HumanPlayer.HabitsFile));
        // The file holds one name=value pair per line. Exactly one machineGun line is expected,
        // and the text after the equals sign is parsed independently of the machine's culture.
        var machineGun = long.Parse(Assert.Single(habits, line => line.StartsWith("machineGun=", StringComparison.Ordinal))["machineGun=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(machineGun > 0, string.Join(" ", habits));
    }

    /// <summary>
    /// The caller owns the run and must dispose it.
    /// </summary>
    private BattleRun Run(int level, string player, int seed, float seconds, string? data = null) =>
        new(Options(level, player, seed, seconds, data), new RecordingLogSink());

    /// <summary>
    /// LastLevel and MaxAttempts hold the run to a single try at one level. Without a given data
    /// folder each call gets a fresh one, so repeating a player and seed starts with no habits or
    /// save from the time before.
    /// </summary>
    private BattleRunOptions Options(int level, string player, int seed, float seconds, string? data = null) => new()
    {
        Level = level,
        LastLevel = level,
        MaxAttempts = 1,
        Seconds = seconds,
        Seed = seed,
        DataDirectory = data ?? Path.Combine(root, player + "-" + seed + "-" + Guid.NewGuid().ToString("N")),
        ContentRoot = content.Root,
        Autoplay = true,
        Player = PlayerModel.Named(player),
    };

    // Seconds from the squad's first soldier, with the riflemen in view, to the aiming finger's first touch.
    private double FirstReaction(string player, int seed)
    {
        using var run = Run(level: 2, player, seed, seconds: 30f);
        run.Start();
        try
        {
            int? squadFrame = null;
            // 30 * 60 frames are 30 seconds at 60 frames a second, the same limit the run itself
            // was given.
            for (var frame = 0; frame < 30 * 60; frame++)
            {
                run.Step();
                if (squadFrame == null && LevelManager.instance is { allyUnits.Count: > 0 } manager)
                {
                    squadFrame = frame;
                    // The clock may only start with a rifleman in view, or the time would include
                    // searching for one. The point tested lies one unit above the enemy's
                    // position.
                    Assert.Contains(manager.enemyUnits, enemy => HumanPlayer.OnScreen(Camera.Main!, enemy.ThisTransform.Transform.Position + Vector3.UnitY));
                }
                // A squad out at frame 100 and a first touch at frame 136 give 36 / 60 = 0.6
                // seconds.
                if (squadFrame != null && TouchInput.Of(run.World).TryGetTouch(HumanPlayer.AimFinger, out _))
                    return (frame - squadFrame.Value) / 60.0;
            }
            throw new Xunit.Sdk.XunitException($"{player} with seed {seed} never moved the view");
        }
        finally
        {
            run.Stop();
        }
    }

    /// <summary>
    /// Plays level 2 with a prepared weapon history and returns the upgrade levels from the report.
    /// </summary>
    private BattleReport.TrackLevels Shop(string player, string start, long missileDamageSoFar)
    {
        var data = Path.Combine(root, "shop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(start))
            File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        // Written after the copy, so it replaces any habits file that came with the start folder.
        File.WriteAllText(Path.Combine(data, HumanPlayer.HabitsFile), $"machineGun=1000\nmissile={missileDamageSoFar}\n");
        using var run = Run(level: 2, player, seed: 1, seconds: 20f, data);
        var report = run.Run();
        Assert.NotNull(report.UpgradeLevels);
        return report.UpgradeLevels!;
    }

    /// <summary>
    /// An even count averages the two middle values: six reactions use the third and fourth in
    /// order, so 0.6 and 0.7 give 0.65. The list must not be empty, or the index falls below zero
    /// and throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }
}
