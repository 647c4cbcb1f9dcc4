/*
 * Checks balance campaigns, which play each level several times and carry a winner's save on to
 * the next. The constructor writes a small content set with known money, prizes and levels, so the
 * expected sums can be worked out here. Tests run a campaign through BalanceRun or
 * PlayersBalanceRun and recompute its figures from the individual battle reports and the saves on
 * disk. One test feeds made-up reports to LevelBalance, and another sends a broken level to a
 * worker. Content and run folders are unique to a test instance and removed in Dispose.
 */
using TopCover.Economy;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;
using TopCover.Tests.Support;

namespace TopCover.Tests.Scenes;

public sealed class BalanceRunTests : IDisposable
{
    private const int StartingMoney = 30;
    private const int WalkPrize = 220;

    // Riflemen and towers all round the start of a road far longer than a run lasts: no run can win it.
    private const string AmbushLevel = """
        {
          "terrain": { "type": "Snow", "size": [60, 360] },
          "start": { "at": [0, -170] },
          "spawnRandom": 0,
          "path": [ [0, -160], [0, -60], [0, 40], [0, 150] ],
          "enemies": [
            { "type": "Heavy Gunner", "at": [-4, -150], "facing": 180 }, { "type": "Heavy Gunner", "at": [4, -150], "facing": 180 },
            { "type": "Rifleman", "at": [-8, -155], "facing": 180 }, { "type": "Rifleman", "at": [8, -155], "facing": 180 },
            { "type": "Rifleman", "at": [-2, -145], "facing": 180 }, { "type": "Rifleman", "at": [2, -145], "facing": 180 },
            { "type": "Rifleman", "at": [-10, -148], "facing": 180 }, { "type": "Rifleman", "at": [10, -148], "facing": 180 }
          ],
          "buildings": [
            { "type": "Gun Tower", "at": [-14, -150], "facing": 180 },
            { "type": "Gun Tower", "at": [14, -150], "facing": 180 },
            { "type": "Base Door", "at": [0, 175], "facing": 180 }
          ]
        }
        """;

    private readonly ContentFixture content = new();
    /// <summary>
    /// Holds the players' saves and the work folders, apart from the content; the random name keeps
    /// tests that run at the same time out of each other's saves.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public BalanceRunTests()
    {
        content.Write("levels/Walk.json", FixtureLevels.Walk);
        // The same layout under another terrain, to agree with the terrain that the sequence below
        // gives for Stroll.
        content.Write("levels/Stroll.json", FixtureLevels.Walk.Replace("Desert", "Forest", StringComparison.Ordinal));
        content.Write("levels/Ambush.json", AmbushLevel);
        content.Write("levels/Finale.json", FixtureLevels.Walk);
        // A level's number is its place in this list counted from 1, so Walk is level 2 and Finale
        // is level 5.
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Walk", "terrain": "Desert" }, { "name": "Stroll", "terrain": "Forest" },
              { "name": "Ambush", "terrain": "Snow" }, { "name": "Finale", "terrain": "Desert" } ] }
            """);
        // Prizes follow the same order: the second entry, WalkPrize, is what winning level 2 pays.
        content.Write("balance/prizes.json", $$"""{ "prizes": [100, {{WalkPrize}}, 330, 400, 500] }""");
        // Squad speed is ours, so the ambush road stays too long to walk in a run whatever the shipped balance says.
        content.Write("balance/starting-stats.json", $$"""
            {
              "startingMoney": {{StartingMoney}},
              "startingTroopStats": {
                "numberOfUnits": 5,
                "unitStats": { "hp": 60, "detectSight": 34, "range": 24, "fireRate": 2.0, "damage": 6, "damageArea": 0, "movementSpeed": 3.4, "carryAmount": 0 }
              },
              "startingMachineGunStats": { "fireRate": 8, "damage": 7, "damageArea": 0, "overheatTime": 3, "cooldownTime": 2.5 },
              "startingMissileStats": { "damage": 70, "damageArea": 6, "cooldownTime": 7 }
            }
            """);
    }

    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_new_player_campaign_plays_every_level_from_the_winners_save_and_stops_where_nobody_wins()
    {
        var log = new RecordingLogSink();
        // Nothing creates this folder, so the campaign has no save to start from and plays as a
        // new player.
        var start = Path.Combine(root, "player");
        var report = new BalanceRun(new BalanceRunOptions
        {
            FirstLevel = 2,
            LastLevel = 5,
            Runs = 2,
            Seed = 7,
            Seconds = 60f,
            DataDirectory = start,
            WorkDirectory = Path.Combine(root, "runs"),
            ContentRoot = content.Root,
        }, log).Run();

        Assert.Equal([2, 3, 4, 5], report.Levels.Select(level => level.Level));
        Assert.Equal(["Walk", "Stroll", "Ambush", "Finale"], report.Levels.Select(level => level.Name));
        // Nobody wins Ambush, so there is no save to carry on and Finale is listed without being
        // played.
        Assert.Equal([true, true, true, false], report.Levels.Select(level => level.Reached));
        foreach (var level in report.Levels.Take(3))
        {
            Assert.Equal(2, level.Runs);
            // Run seeds count up from the Seed option, 7 and then 8, and start over at each level.
            Assert.Equal([7, 8], level.Reports.Select(run => run.Seed));
            Assert.All(level.Reports, run => Assert.Equal((level.Level, 1), (run.Level, run.Attempt)));
            var wins = level.Reports.Where(run => run.Outcome == "win").ToList();
            Assert.Equal(wins.Count, level.Wins);
            Assert.Equal(wins.Count / 2.0, level.WinRate);
            // With two runs a median is the mean of both, or the single value if only one won, so
            // MeanOfTwo can check it independently.
            Assert.Equal(MeanOfTwo(wins, run => run.GameSeconds), level.MedianSecondsOfWins);
            Assert.Equal(MeanOfTwo(level.Reports, run => run.GameSeconds), level.MedianSeconds);
            Assert.Equal(MeanOfTwo(wins, run => run.AlliesAlive), level.MedianAlliesLeftOfWins);
            Assert.Equal(MeanOfTwo(level.Reports, run => run.AlliesSpawned), level.MedianAlliesSpawned);
            // Every run of a level starts from the same save, so the bot leaves the upgrades screen the same way.
            Assert.Single(level.Reports.Select(run => run.MoneyAfterUpgrades).Distinct());
            Assert.Equal(level.Reports[0].MoneyAfterUpgrades, level.MoneyAfterUpgrades);
        }
        // One such line for each of the three levels played; Finale adds none.
        Assert.Equal(3, log.Messages(LogLevel.Info).Count(line => line.Contains("run 1/2 (seed 7)", StringComparison.Ordinal)));
        Assert.Empty(log.Messages(LogLevel.Error));

        // A new player jumping straight to level 2 brings the starting money and no upgrades.
        var walk = report.Levels[0];
        Assert.Equal(2, walk.Wins);
        Assert.Equal(StartingMoney, walk.MoneyAfterUpgrades);
        Assert.Equal((1, 1, 1), Tracks(walk.UpgradeLevels!));
        // Both runs win here, and it is the save of the first that is carried on.
        Assert.Equal(7, walk.CarriedSeed);

        // Level 3 starts from the winner's save: its prize-filled money, less what the bot spent on upgrades.
        var stroll = report.Levels[1];
        var carried = LoadSave(walk.CarriedDataDirectory!);
        // Nothing was bought before level 2, so the winner's save holds 30 + 220 = 250.
        Assert.Equal(StartingMoney + WalkPrize, carried.money);
        var spent = Spent(carried, stroll.UpgradeLevels!);
        // Without a purchase the two checks below would hold trivially and show nothing about
        // upgrade costs.
        Assert.True(spent > 0, "the bot bought nothing with the prize");
        Assert.Equal(carried.money - spent, stroll.MoneyAfterUpgrades);
        // A purchase raises one track by one level, so the count is the difference between the
        // track sums.
        Assert.All(stroll.Reports, run => Assert.Equal(TrackSum(stroll.UpgradeLevels!) - TrackSum(carried), run.UpgradesBought));

        var ambush = report.Levels[2];
        Assert.Equal(0, ambush.Wins);
        Assert.Equal(0.0, ambush.WinRate);
        // With no win there is no median of wins, so it is null and not 0.
        Assert.Null(ambush.MedianSecondsOfWins);
        Assert.Null(ambush.CarriedSeed);
        // Running out of time counts as not winning, just as a defeat does.
        Assert.All(ambush.Reports, run => Assert.Contains(run.Outcome, new[] { "lose", "timeout" }));

        var finale = report.Levels[3];
        // The win rate of an unplayed level is null, which keeps it apart from the 0 of a level
        // that was played and lost.
        Assert.Equal((0, 0, null, null), (finale.Runs, finale.Wins, finale.WinRate, finale.MoneyAfterUpgrades));
        Assert.Empty(finale.Reports);
        Assert.Contains("| 5 | Finale | Desert | not reached |", report.MarkdownTable(), StringComparison.Ordinal);
        Assert.Contains("| 4 | Ambush | Snow | 0% (0/2) | - |", report.MarkdownTable(), StringComparison.Ordinal);

        // The player the campaign started from is only copied, never written.
        Assert.False(Directory.Exists(start));
    }

    [Fact]
    public void A_campaign_starts_from_the_save_in_the_data_directory_and_leaves_it_as_it_was()
    {
        var start = Path.Combine(root, "player");
        // A real battle is won first to leave a save with prize money; the run is disposed before
        // the files are read.
        using (var earlier = new BattleRun(new BattleRunOptions { Level = 2, LastLevel = 2, Seconds = 60f, DataDirectory = start, ContentRoot = content.Root }, new RecordingLogSink()))
            Assert.Equal("win", earlier.Run().Outcome);
        // Names and bytes are both kept, so the comparison at the end also notices a file that was
        // added or removed.
        var before = Directory.GetFiles(start).ToDictionary(file => Path.GetFileName(file), File.ReadAllBytes);
        var saved = LoadSave(start);

        var report = new BalanceRun(new BalanceRunOptions
        {
            FirstLevel = 3,
            LastLevel = 3,
            Runs = 1,
            Seconds = 60f,
            DataDirectory = start,
            WorkDirectory = Path.Combine(root, "runs"),
            ContentRoot = content.Root,
        }, new RecordingLogSink()).Run();

        var level = Assert.Single(report.Levels);
        Assert.Equal(saved.money - Spent(saved, level.UpgradeLevels!), level.MoneyAfterUpgrades);
        Assert.Equal("win", level.Reports[0].Outcome);
        Assert.Equal(before, Directory.GetFiles(start).ToDictionary(file => Path.GetFileName(file), File.ReadAllBytes));
    }

    [Fact]
    public void Medians_and_the_carried_run_come_from_the_runs_made()
    {
        // The four runs are out of order on purpose of the medians: sorted by time they are 10,
        // 20, 31 and 300, so the median is (20 + 31) / 2 = 25.5, and the two wins give (10 + 31) /
        // 2 = 20.5.
        BattleReport Run(int seed, string outcome, double seconds, int left, int spawned, int money) => new()
        {
            Seed = seed,
            Outcome = outcome,
            GameSeconds = seconds,
            AlliesAlive = left,
            AlliesSpawned = spawned,
            MoneyAfterUpgrades = money,
        };
        var runs = new[] { Run(1, "lose", 20, 0, 5, 40), Run(2, "win", 31, 2, 6, 40), Run(3, "win", 10, 4, 5, 40), Run(4, "timeout", 300, 3, 5, 40) };

        // The carried argument is a zero-based index into the runs, not a seed: index 1 is the run
        // with seed 2.
        var level = LevelBalance.Of(3, "Ridge", "Snow", runs, carried: 1, carriedDataDirectory: "/runs/seed-2");

        Assert.Equal((4, 2, 0.5), (level.Runs, level.Wins, level.WinRate));
        Assert.Equal((20.5, 25.5), (level.MedianSecondsOfWins, level.MedianSeconds));
        Assert.Equal((3.0, 2.5), (level.MedianAlliesLeftOfWins, level.MedianAlliesLeft));
        Assert.Equal((5.5, 5.0), (level.MedianAlliesSpawnedOfWins, level.MedianAlliesSpawned));
        Assert.Equal((2, "/runs/seed-2"), (level.CarriedSeed, level.CarriedDataDirectory));

        // An odd count takes the middle value, 20 of 10, 20 and 31, and the win rate 2 / 3 is
        // rounded to four places.
        var odd = LevelBalance.Of(3, "Ridge", "Snow", runs[..3]);
        Assert.Equal((20.0, 0.6667), (odd.MedianSeconds, odd.WinRate));
        Assert.Null(odd.CarriedSeed);
    }

    [Fact]
    public void Runs_played_side_by_side_report_what_the_same_runs_report_one_after_the_other()
    {
        // Both calls use the same seed and the same folders, so the paths named in the two reports
        // can match as well as the results.
        PlayersBalanceReport Play(IsolatedRuns? workers, RecordingLogSink log) => new PlayersBalanceRun(new BalanceRunOptions
        {
            FirstLevel = 2,
            LastLevel = 5,
            Runs = 2,
            Seed = 3,
            Seconds = 45f,
            DataDirectory = Path.Combine(root, "player"),
            WorkDirectory = Path.Combine(root, "runs"),
            ContentRoot = content.Root,
        }, [PlayerModel.BotName, "novice"], log, workers).Run();

        var serialLog = new RecordingLogSink();
        var serial = Play(null, serialLog);
        var asideLog = new RecordingLogSink();
        PlayersBalanceReport aside;
        using (var workers = new IsolatedRuns(4))
            aside = Play(workers, asideLog);

        // The worker count is stripped before this comparison and therefore checked separately on
        // the next line.
        Assert.Equal(Comparable(serial), Comparable(aside));
        Assert.Equal((1, 4), (serial.Workers, aside.Workers));
        // A report without a player name stands for the bot.
        Assert.Equal(["bot", "novice"], aside.Players.Select(player => player.Player ?? PlayerModel.BotName));
        // The novice's campaign is its own: it carries its own saves on.
        Assert.All(aside.Players[1].Levels.Where(level => level.CarriedDataDirectory != null),
            level => Assert.StartsWith(Path.Combine(root, "runs", "novice"), level.CarriedDataDirectory, StringComparison.Ordinal));
        // Makes sure the filtered check above had at least one level to look at.
        Assert.NotNull(aside.Players[1].Levels[0].CarriedDataDirectory);
        // Each player's lines come in seed order whatever finished first; only the wall times differ.
        Assert.Equal(RunLines(serialLog, "(novice)"), RunLines(asideLog, "(novice)"));
        Assert.Equal(RunLines(serialLog, "Level 2 run"), RunLines(asideLog, "Level 2 run"));
        Assert.Contains(asideLog.Messages(LogLevel.Info), line => line.Contains("for bot, novice took", StringComparison.Ordinal) && line.Contains("on 4 worker(s)", StringComparison.Ordinal));
        var table = aside.MarkdownTable();
        Assert.Contains("| Level | Name | bot wins | bot median win (s) | bot upgrades | novice wins |", table, StringComparison.Ordinal);
        Assert.Contains("| 4 | Ambush | 0/2 | - |", table, StringComparison.Ordinal);
        // Neither player gets past Ambush, so Finale has no figures in either column.
        Assert.Contains("| 5 | Finale | not reached | - | - | not reached |", table, StringComparison.Ordinal);
        Assert.Contains("novice:", table, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_battle_a_worker_cannot_play_is_an_error_naming_the_level_not_a_hang()
    {
        // Overwrites the Walk level from the constructor with one whose building type is unknown,
        // so level 2 cannot be built.
        content.Write("levels/Walk.json", FixtureLevels.Walk.Replace("\"Base Door\"", "\"Bse Door\"", StringComparison.Ordinal));
        using var workers = new IsolatedRuns(2);
        var result = await workers.Play(new BattleRunRequest { Level = 2, Seconds = 5f, Seed = 1, DataDirectory = Path.Combine(root, "broken"), ContentRoot = content.Root });

        // The failure comes back as a result with no report and an error text that carries the bad
        // type name; awaiting it does not throw.
        Assert.Null(result.Report);
        Assert.Contains("Bse Door", result.Error, StringComparison.Ordinal);
    }

    // The report without what only the clock decides.
    private static string Comparable(object report)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(System.Text.Json.JsonSerializer.Serialize(report, report.GetType()))!;
        // Walks the whole tree, since these entries may sit at any depth. Null values match
        // neither branch and are left alone.
        void Strip(System.Text.Json.Nodes.JsonNode? node)
        {
            if (node is System.Text.Json.Nodes.JsonObject entries)
            {
                // The removals come before the loop because changing an object while it is being
                // enumerated throws.
                entries.Remove("MsPerFrame");
                entries.Remove("RealSeconds");
                entries.Remove("Workers");
                foreach (var entry in entries)
                    Strip(entry.Value);
            }
            else if (node is System.Text.Json.Nodes.JsonArray items)
            {
                foreach (var item in items)
                    Strip(item);
            }
        }
        Strip(json);
        return json.ToJsonString();
    }

    /// <summary>
    /// The seed filter leaves out summary lines, which may mention the same player or level.
    /// </summary>
    private static List<string> RunLines(RecordingLogSink log, string part) =>
        [.. log.Messages(LogLevel.Info).Where(line => line.Contains(part, StringComparison.Ordinal) && line.Contains("(seed ", StringComparison.Ordinal))];

    /// <summary>
    /// Takes at most two reports, as the last arm reads only the first two. It gives null for none,
    /// the plain value for one and the mean rounded to four places for two.
    /// </summary>
    private static double? MeanOfTwo(IReadOnlyList<BattleReport> runs, Func<BattleReport, double> value) => runs.Count switch
    {
        0 => null,
        1 => value(runs[0]),
        _ => Math.Round((value(runs[0]) + value(runs[1])) / 2, 4),
    };

    private static (int, int, int) Tracks(BattleReport.TrackLevels tracks) => (tracks.MachineGun, tracks.Missile, tracks.Troops);

    private static int TrackSum(BattleReport.TrackLevels tracks) => tracks.MachineGun + tracks.Missile + tracks.Troops;

    private static int TrackSum(SaveData save) => save.machineGunLevel + save.missileLevel + save.troopsLevel;

    /// <summary>
    /// LoadData fills the object it is handed, so a fresh one is made for each call.
    /// </summary>
    private static SaveData LoadSave(string directory)
    {
        var save = new SaveData();
        ScriptableObjectSaveSystem.LoadData(save, Path.Combine(directory, "SaveData.data"));
        return save;
    }

    // The price of every step from the saved track levels up to the levels the battle started with.
    private int Spent(SaveData from, BattleReport.TrackLevels to)
    {
        using var t = new TestWorld();
        var upgrades = GameBalance.Load(content.Root, t.World).UpgradeSystem;
        var spent = 0;
        // Entry level - 1 is the price of going from level to level + 1, as tracks start at 1:
        // from 1 to 3 adds entries 0 and 1. A track that did not rise adds nothing.
        for (var level = from.machineGunLevel; level < to.MachineGun; level++)
            spent += upgrades.machineGunUpgrades[level - 1].price;
        for (var level = from.missileLevel; level < to.Missile; level++)
            spent += upgrades.missileUpgrades[level - 1].price;
        for (var level = from.troopsLevel; level < to.Troops; level++)
            spent += upgrades.troopsUpgrades[level - 1].price;
        return spent;
    }
}
