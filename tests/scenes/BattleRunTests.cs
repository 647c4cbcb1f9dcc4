/*
 * Plays battles through BattleRun and compares its reports with the world, the save and the stored
 * preferences. The constructor writes a campaign of three levels into a temporary copy of the
 * content, and Options gives the usual settings with a data folder for each level number. Run
 * plays to the end by itself, while Start, Step and Stop let a test look between frames. The level
 * manager, the screens and the spawn and shot events are reached through static members, so each
 * test disposes its runs and takes its handlers off again. The data folder carries the save, so
 * two runs given the same folder continue one player.
 */
using TopCover.Flow;
using TopCover.Platform.Analytics;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Ui;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

public sealed class BattleRunTests : IDisposable
{
    /// <summary>
    /// The squad walks from y -40 towards the door at 45, and the two riflemen stand at the route
    /// 28 and 30 m ahead, turned to face it. That makes this the level where shots are certain to
    /// be fired, which the report tests need.
    /// </summary>
    private const string SkirmishLevel = """
        {
          "terrain": { "type": "Snow", "size": [60, 100] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, 0], [0, 30] ],
          "enemies": [ { "type": "Rifleman", "at": [0, -12], "facing": 180 }, { "type": "Rifleman", "at": [3, -10], "facing": 180 } ],
          "buildings": [ { "type": "Base Door", "at": [0, 45], "facing": 180 } ]
        }
        """;

    private readonly ContentFixture content = new();
    /// <summary>
    /// Only a path so far: nothing creates the folder here, which is why Dispose asks whether it
    /// exists. The fresh GUID keeps the save of one test out of the next.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test case, so a test may overwrite these files without
    /// touching another's.
    /// </summary>
    public BattleRunTests()
    {
        // The sequence names three levels but only Walk and Skirmish are written; Tutorial keeps
        // the file that came with the copied content. The prize list must stay as long as the
        // sequence, since content with a level that has no prize is refused.
        content.Write("levels/Walk.json", FixtureLevels.Walk);
        content.Write("levels/Skirmish.json", SkirmishLevel);
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Walk", "terrain": "Desert" }, { "name": "Skirmish", "terrain": "Snow" } ] }
            """);
        content.Write("balance/prizes.json", """{ "prizes": [100, 220, 330] }""");
    }

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the runs that worked in these folders.
    /// </summary>
    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void An_open_road_is_won_the_prize_banked_and_the_next_level_stored()
    {
        var log = new RecordingLogSink();
        using var run = new BattleRun(Options(level: 2), log);
        var report = run.Run();

        Assert.Equal("win", report.Outcome);
        Assert.Equal(5, report.AlliesSpawned);
        Assert.Equal(5, report.AlliesAlive);
        Assert.Equal(3, report.PathPoints);
        // Counts points reached, not an index: 3 of 3 means the last point of the route was
        // passed.
        Assert.Equal(3, report.FarthestPathPoint);
        // Nobody fires on this level, so the win comes from walking the route alone and all five
        // soldiers must survive it.
        Assert.Equal(0, report.ProjectilesFired);
        // The second entry of the prize list, 220, on top of the empty purse of a new data folder.
        Assert.Equal(220, run.Content.SaveData.money);
        // Level 2 of the sequence is index 1; the win stored index 2 and level number 3.
        Assert.Equal(2, run.World.Preferences.GetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX));
        Assert.Equal(3, run.World.Preferences.GetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_report_agrees_with_the_battle_frame_by_frame()
    {
        using var run = new BattleRun(Options(level: 3), new RecordingLogSink());
        // Start and Step are used in place of Run so that the counts can be compared after each
        // frame. The handler is added only after Start; a soldier spawned before that would make
        // the two counts differ at the first check.
        run.Start();
        var spawned = 0;
        AllyUnitsSpawner.onUnitSpawn += CountSpawn;
        try
        {
            while (!run.IsFinished)
            {
                run.Step();
                var manager = LevelManager.instance!;
                Assert.Equal(spawned, run.Report.AlliesSpawned);
                // Soldiers who die leave allyUnits but stay in the spawn count, so the list may be
                // shorter than the count and never longer.
                Assert.True(manager.allyUnits.Count <= spawned);
            }
        }
        finally
        {
            // The event is static and outlives the run; a handler left on it would go on counting
            // in later tests, also when an assertion above has thrown.
            AllyUnitsSpawner.onUnitSpawn -= CountSpawn;
        }
        var report = run.Stop();

        var units = run.World.FindAll<UnitPrefab>();
        // Relies on a dead enemy staying findable in the world after it has left enemyUnits. With
        // two riflemen found and one still listed, one was killed. The world can still be searched
        // after Stop because the run is disposed only at the end of the test.
        var deadEnemies = units.Count(unit => unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy && !LevelManager.instance!.enemyUnits.Contains(unit));
        Assert.Equal(deadEnemies, report.EnemiesKilled);
        Assert.Equal(LevelManager.instance!.allyUnits.Count, report.AlliesAlive);
        Assert.Equal(AmmoPoolSystem.instance!.Launches, report.ProjectilesFired);
        Assert.True(report.ProjectilesFired > 0);
        Assert.Contains(report.Outcome, new[] { "win", "lose" });
        // Frames last a sixtieth of a second, so 600 frames should give 10 s. One frame either way
        // is allowed for rounding.
        Assert.InRange(report.GameSeconds * 60 - report.Frames, -1.0, 1.0);

        // Adding and removing each make a delegate from this local function. Delegates compare by
        // target and method, so the removal finds the one that was added.
        void CountSpawn() => spawned++;
    }

    [Fact]
    public void Every_shipped_level_loads_its_defenders_and_runs_without_errors()
    {
        // The number of levels is known only once a run has loaded the content. The loop therefore
        // starts with no real bound, and its first pass puts the true count in place.
        var levels = int.MaxValue;
        for (var level = 2; level <= levels; level++)
        {
            var log = new RecordingLogSink();
            // Uses the shipped content, not the copy with the three small levels. Five seconds is
            // meant to be too short to win or lose, hence the expected timeout below. The run is
            // disposed at the end of each pass, before the next level takes over the static
            // instances.
            using var run = new BattleRun(Options(level, seconds: 5f, contentRoot: TopCover.Platform.Content.ContentLibrary.DefaultRoot), log);
            levels = run.Content.Balance.Levels.Length;
            var report = run.Run();

            var manager = LevelManager.instance!;
            Assert.True(manager.enemyUnits.Count > 0, $"level {level} has no enemies registered");
            Assert.Contains(manager.enemyBuildings, building => Array.IndexOf(LevelManager.BaseDoorNames, building.building.Name) >= 0);
            Assert.Equal("timeout", report.Outcome);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void The_bot_covers_the_squad_through_the_inputs_and_the_report_counts_its_shots()
    {
        var shots = 0;
        var missiles = 0;
        void CountShot() => shots++;
        void CountMissile() => missiles++;
        ShootController.onMachineGunShoot += CountShot;
        ShootController.onMissileShoot += CountMissile;
        try
        {
            using var alone = new BattleRun(Options(level: 3), new RecordingLogSink());
            var withoutBot = alone.Run();
            // The counters hear both runs. Finding no shots after the first one shows that
            // whatever is counted from here on belongs to the run with the bot.
            Assert.Equal(0, shots);

            // Same level, seed and time limit as the run before, so the bot is the difference
            // under test. The separate data folder keeps the first run's winnings and progress out
            // of this one.
            using var covered = new BattleRun(new BattleRunOptions
            {
                Level = 3,
                Seconds = 240f,
                Seed = 5,
                DataDirectory = Path.Combine(dataDirectory, "covered"),
                ContentRoot = content.Root,
                Autoplay = true,
            }, new RecordingLogSink());
            var withBot = covered.Run();

            Assert.Equal("win", withBot.Outcome);
            Assert.Equal(shots, withBot.PlayerShots);
            Assert.Equal(missiles, withBot.Missiles);
            Assert.True(withBot.PlayerShots > 0);
            // Equal results pass as well: the bot must not make things worse, but it need not
            // improve both numbers.
            Assert.True(withBot.EnemiesKilled >= withoutBot.EnemiesKilled);
            Assert.True(withBot.AlliesAlive >= withoutBot.AlliesAlive);
        }
        finally
        {
            ShootController.onMachineGunShoot -= CountShot;
            ShootController.onMissileShoot -= CountMissile;
        }
    }

    [Fact]
    public void A_run_from_a_new_player_plays_the_levels_in_order_through_the_upgrades_screens_carrying_the_save()
    {
        // LastLevel turns the run into a campaign from level 1 to 3 with one report for each level
        // played. Autoplay also has to buy upgrades, as the checks on money below depend on it.
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = 1,
            LastLevel = 3,
            Seconds = 240f,
            Seed = 2,
            DataDirectory = Path.Combine(dataDirectory, "run"),
            ContentRoot = content.Root,
            Autoplay = true,
        }, new RecordingLogSink());
        run.Run();

        Assert.Equal([1, 2, 3], run.Reports.Select(report => report.Level));
        Assert.All(run.Reports, report => Assert.Equal("win", report.Outcome));
        // Each win banks its prize; money spent on upgrades in between comes off the next total.
        var spentBeforeLevel2 = 100 + 220 - run.Reports[1].Money;
        // Reports[1] belongs to level 2. Two wins pay 100 + 220 = 320, so a report showing 120
        // would mean that 200 was spent before that battle.
        Assert.True(run.Reports[1].UpgradesBought > 0 && spentBeforeLevel2 > 0);
        // Nothing is bought after the last win, so the last report and the save must hold the same
        // money.
        Assert.Equal(run.Content.SaveData.money, run.Reports[2].Money);
        // A sum above 3 over three tracks means that at least one of them stands at level 2 or
        // higher.
        Assert.True(run.Content.SaveData.machineGunLevel + run.Content.SaveData.missileLevel + run.Content.SaveData.troopsLevel > 3);
        // Winning level 3 stores the number after it, although the campaign has no fourth level.
        Assert.Equal(4, run.World.Preferences.GetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX));
    }

    [Fact]
    public void A_run_of_levels_starts_at_its_first_level_whatever_the_saved_player_reached()
    {
        var directory = Path.Combine(dataDirectory, "player");
        int savedMoney;
        // The block disposes the first run before the second opens the same folder. The money is
        // copied out first, because the save is reached through the run.
        using (var earlier = new BattleRun(new BattleRunOptions { Level = 2, LastLevel = 2, DataDirectory = directory, ContentRoot = content.Root }, new RecordingLogSink()))
        {
            Assert.Equal("win", earlier.Run().Outcome);
            savedMoney = earlier.Content.SaveData.money;
        }

        using var run = new BattleRun(new BattleRunOptions { Level = 1, LastLevel = 1, Seconds = 2f, DataDirectory = directory, ContentRoot = content.Root }, new RecordingLogSink());
        var report = run.Run();

        Assert.Equal(1, report.Level);
        // The index counts from 0 and the level number from 1, so the first level is the pair 0
        // and 1. The earlier win had moved the stored pair on to 2 and 3.
        Assert.Equal((0, 1), (GameLevelsController.Instance!.CurrentGameLevelIndex, GameLevelsController.Instance.RealLevel));
        // The tutorial has no upgrades screen: the saved money goes into its battle as it is.
        Assert.Equal(savedMoney, report.MoneyAfterUpgrades);
    }

    [Fact]
    public void A_campaign_whose_analytics_cannot_be_written_still_pays_each_win_once_and_finishes()
    {
        var directory = Path.Combine(dataDirectory, "no-analytics");
        // A folder where the analytics file belongs: every write of it fails.
        Directory.CreateDirectory(Path.Combine(directory, LocalAnalyticsSink.FileName));
        var log = new RecordingLogSink();
        using var run = new BattleRun(new BattleRunOptions { Level = 2, LastLevel = 2, Seconds = 240f, DataDirectory = directory, ContentRoot = content.Root }, log);

        var report = run.Run();

        // A single report shows that the won level was not played a second time after the failed
        // write.
        Assert.Equal("win", Assert.Single(run.Reports).Outcome);
        // Ending before the 240 s limit shows that the run finished by itself instead of waiting
        // for the analytics.
        Assert.True(report.GameSeconds < 240, $"the run took {report.GameSeconds} s of game time");
        // One prize exactly; paying the same win twice would give 440.
        Assert.Equal(220, run.Content.SaveData.money);
        Assert.Equal(UIController.CurrentScreen.Win, UIController.instance!.ShownScreen);
        // Exactly one warning may name the file, however many writes to it fail.
        Assert.Single(log.Messages(LogLevel.Warning), message => message.Contains(LocalAnalyticsSink.FileName, StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_broken_level_is_refused_when_it_is_reached_naming_the_file_and_field()
    {
        content.Write("levels/Walk.json", FixtureLevels.Walk.Replace("\"Base Door\"", "\"Base Dor\"", StringComparison.Ordinal));
        using var run = new BattleRun(Options(level: 2), new RecordingLogSink());

        // The constructor stands outside the assertion and must succeed: the broken file is
        // refused only when the run reaches its level.
        var error = Assert.Throws<ContentRefusedException>(() => run.Run());

        var problem = Assert.Single(error.Problems);
        Assert.EndsWith("Walk.json", problem.File, StringComparison.Ordinal);
        Assert.Equal("buildings[0].type", problem.Field);
        Assert.Contains("Walk.json: buildings[0].type: names the unknown building type \"Base Dor\"", error.Message, StringComparison.Ordinal);
        // Nothing of the level was placed, so nothing fought and nothing was paid.
        Assert.Equal(0, run.Content.SaveData.money);
        Assert.Null(run.World.FindFirst<LevelManager>());
    }

    // A chosen level (--level) steps back to the one before; a campaign's stored progression steps back a level.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_of_a_refused_level_names_its_problem_and_goes_back_to_the_level_before(bool campaign)
    {
        // Breaks the second number of the second route point. Positions count from 0, so the
        // finding is path[1][1].
        content.Write("levels/Walk.json", FixtureLevels.Walk.Replace("[0, -30], [0, -10]", "[0, -30], [0, \"ten\"]", StringComparison.Ordinal));
        var options = Options(level: 2);
        // Both variants refuse level 2 with the same data folder; only LastLevel makes the second
        // one a campaign.
        using var run = new BattleRun(campaign ? new BattleRunOptions { Level = 2, LastLevel = 2, DataDirectory = options.DataDirectory, ContentRoot = content.Root } : options, new RecordingLogSink());
        run.Start();
        // The screen is up after one frame, and Back likewise needs a frame before the level
        // before it is loaded.
        run.World.Step(BattleRunOptions.FrameSeconds);
        var screen = UIController.instance!.GetComponentInChildren<ContentErrorScreen>(includeInactive: true)!;

        Assert.NotNull(run.Content.RefusedLevel);
        Assert.True(screen.panel!.ActiveSelf);
        Assert.Contains("Walk.json: path[1][1]: must be a number", screen.details!.Value, StringComparison.Ordinal);
        Assert.True(screen.backButton!.ActiveSelf);

        screen.Back();
        run.World.Step(BattleRunOptions.FrameSeconds);

        Assert.Null(run.Content.RefusedLevel);
        Assert.Equal((0, 1), (GameLevelsController.Instance!.CurrentGameLevelIndex, GameLevelsController.Instance.RealLevel));
        Assert.NotNull(run.World.FindFirst<LevelManager>());
    }

    [Fact]
    public void A_tap_on_quit_on_the_screen_of_a_refused_level_asks_the_host_to_close()
    {
        content.Write("levels/Walk.json", FixtureLevels.Walk.Replace("\"Base Door\"", "\"Base Dor\"", StringComparison.Ordinal));
        using var run = new BattleRun(Options(level: 2), new RecordingLogSink());
        run.Start();
        // The touch below is given in pixels, so the canvas size must be fixed before the frame
        // that lays it out. On 1280 by 720 the centre is (640, 360), and the button is at 640 +
        // 190 = 830 and 360 - 220 = 140.
        UIController.instance!.GetComponent<TopCover.Platform.Ui.Canvas>()!.SetScreenSize(1280, 720);
        run.World.Step(BattleRunOptions.FrameSeconds);
        var touches = TopCover.Platform.Input.TouchInput.Of(run.World);

        // The quit button sits 190 px right of the centre and 220 px below it, counted from the bottom-left corner.
        touches.Begin(0, new System.Numerics.Vector2(830f, 140f));
        // A frame runs between press and release, so the input is seen going down and then up,
        // which makes it a tap.
        run.World.Step(BattleRunOptions.FrameSeconds);
        touches.End(0);
        run.World.Step(BattleRunOptions.FrameSeconds);

        Assert.True(run.Content.QuitRequested);
    }

    [Fact]
    public void A_level_past_the_campaign_is_refused_rather_than_wrapped_round()
    {
        // The constructor itself throws here, before any frame is played. Level 3 is the last one
        // this campaign accepts.
        var error = Assert.Throws<ArgumentException>(() => new BattleRun(Options(level: 4), new RecordingLogSink()));

        Assert.Contains("Level 4 is beyond the campaign, which has 3 levels", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The fixed seed keeps the battles repeatable. Neither LastLevel nor Autoplay is set, so this
    /// is a run of one chosen level without the bot. Two calls with the same level in one test
    /// share a data folder, and with it the save.
    /// </summary>
    private BattleRunOptions Options(int level, float seconds = 240f, string? contentRoot = null) => new()
    {
        Level = level,
        Seconds = seconds,
        Seed = 5,
        DataDirectory = Path.Combine(dataDirectory, level.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ContentRoot = contentRoot ?? content.Root,
    };
}
