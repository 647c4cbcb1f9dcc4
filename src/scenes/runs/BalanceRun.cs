using System.Globalization;
using TopCover.Platform.Analytics;
using TopCover.Platform.Diagnostics;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays a campaign of levels many times over to see how hard each level is for a player who got there: every
/// level is played <see cref="BalanceRunOptions.Runs"/> times, each run one attempt from its own copy of the
/// same carried data directory (save, its backup, preferences) and with its own seed. The first winning run
/// (lowest seed) carries the campaign on to the next level; when no run wins, the campaign stops there.
/// </summary>
/// <remarks>
/// NOTE: the game's class-wide events and instances are shared by every world in the process, so the runs are
/// played one after the other, each world disposed before the next is made.
/// </remarks>
public sealed class BalanceRun
{
    private readonly BalanceRunOptions options;
    private readonly ILogSink log;
    private readonly IAnalyticsSink? analytics;
    private readonly string workDirectory;
    private (string Name, string Terrain)[] sequence = [];

    public BalanceRun(BalanceRunOptions options, ILogSink? log = null, IAnalyticsSink? analytics = null)
    {
        if (options.Runs < 1)
            throw new ArgumentException($"A balance run needs at least one run per level, not {options.Runs}.", nameof(options));
        if (options.FirstLevel < 1 || options.LastLevel < options.FirstLevel)
            throw new ArgumentException($"A balance run needs levels from 1 up in order, not {options.FirstLevel}-{options.LastLevel}.", nameof(options));
        var check = Content.ContentCheck.Of(options.ContentRoot ?? Platform.Content.ContentLibrary.DefaultRoot);
        check.ThrowIfGameBroken();
        check.ThrowIfBeyondCampaign(options.LastLevel, "Level");
        this.options = options;
        workDirectory = Path.GetFullPath(options.WorkDirectory);
        this.log = log ?? ConsoleLogSink.Instance;
        this.analytics = analytics;
    }

    public BalanceReport Run()
    {
        var report = new BalanceReport
        {
            FirstLevel = options.FirstLevel,
            LastLevel = options.LastLevel,
            RunsPerLevel = options.Runs,
            Seed = options.Seed,
            Seconds = options.Seconds,
            Autoplay = options.Autoplay,
        };
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        string? carried = options.DataDirectory;
        for (var level = options.FirstLevel; level <= options.LastLevel; level++)
        {
            if (carried == null)
            {
                var (name, terrain) = LevelAt(level);
                report.Levels.Add(LevelBalance.NotReached(level, name, terrain));
                continue;
            }
            var balance = PlayLevel(level, carried);
            report.Levels.Add(balance);
            carried = balance.CarriedDataDirectory;
            if (carried == null)
                Info($"Level {level}: no run won; the campaign stops here.");
        }
        report.RealSeconds = Math.Round(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 1);
        Info(string.Create(CultureInfo.InvariantCulture, $"Balance run of levels {options.FirstLevel}-{options.LastLevel} took {report.RealSeconds:0.0} s of real time."));
        return report;
    }

    private LevelBalance PlayLevel(int level, string carried)
    {
        var reports = new List<BattleReport>(options.Runs);
        int? winner = null;
        string? winnerDirectory = null;
        for (var run = 0; run < options.Runs; run++)
        {
            var seed = options.SeedOf(run);
            var directory = Path.Combine(workDirectory, "level-" + level.ToString(CultureInfo.InvariantCulture), "seed-" + seed.ToString(CultureInfo.InvariantCulture));
            CopyDataDirectory(carried, directory);
            var report = PlayOnce(level, seed, directory);
            reports.Add(report);
            if (winner == null && report.Outcome == "win")
            {
                winner = run;
                winnerDirectory = directory;
            }
            Info(string.Create(CultureInfo.InvariantCulture,
                $"Level {level} run {run + 1}/{options.Runs} (seed {seed}): {report.Outcome} after {report.GameSeconds:0.0} s, {report.AlliesAlive}/{report.AlliesSpawned} allies left, money after upgrades {Text(report.MoneyAfterUpgrades)}."));
        }
        var (name, terrain) = LevelAt(level);
        return LevelBalance.Of(level, name, terrain, reports, winner, winnerDirectory);
    }

    private BattleReport PlayOnce(int level, int seed, string directory)
    {
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = level,
            LastLevel = level,
            MaxAttempts = 1,
            Seconds = options.Seconds,
            Seed = seed,
            DataDirectory = directory,
            ContentRoot = options.ContentRoot,
            Autoplay = options.Autoplay,
            ControlType = options.ControlType,
        }, log, analytics);
        if (sequence.Length == 0)
        {
            var levels = run.Content.Balance.Levels;
            sequence = new (string, string)[levels.Length];
            for (var i = 0; i < levels.Length; i++)
                sequence[i] = (levels[i].Name, levels[i].terrainType.ToString());
        }
        return run.Run();
    }

    // Level numbers past the sequence wrap round to its start, as the game's progression does.
    private (string Name, string Terrain) LevelAt(int level) => sequence.Length > 0 ? sequence[(level - 1) % sequence.Length] : (string.Empty, string.Empty);

    private void Info(string message) => log.Write(LogLevel.Info, message);

    private static string Text(int? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "-";

    // Every file of the carried folder into a fresh one; a missing folder is a new player. The runs' own folders
    // are left out, should they lie inside the data directory.
    private void CopyDataDirectory(string from, string to)
    {
        if (Directory.Exists(to))
            Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from))
            return;
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from))
        {
            if (!string.Equals(Path.GetFullPath(folder), workDirectory, StringComparison.Ordinal))
                CopyDataDirectory(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
