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
/// NOTE: the game's class-wide events and instances are shared by every world in one copy of the game, so without
/// <see cref="IsolatedRuns"/> the runs are played one after the other, each world disposed before the next is
/// made; with them, the runs of a level are played side by side, each in a worker's own copy of the game.
/// </remarks>
public sealed class BalanceRun
{
    private readonly BalanceRunOptions options;
    private readonly ILogSink log;
    private readonly IAnalyticsSink? analytics;
    private readonly IsolatedRuns? workers;
    private readonly string workDirectory;
    private (string Name, string Terrain)[] sequence = [];

    /// <param name="options">What to play.</param>
    /// <param name="log">Where the runs' log lines go, each run's together and in seed order.</param>
    /// <param name="analytics">Where the runs' analytics go; only runs played in this copy of the game report them.</param>
    /// <param name="workers">Plays the runs of a level side by side; none plays them here, one after the other.</param>
    public BalanceRun(BalanceRunOptions options, ILogSink? log = null, IAnalyticsSink? analytics = null, IsolatedRuns? workers = null)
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
        this.workers = workers;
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
            Player = options.Autoplay ? options.Player?.Name : null,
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
        Info(string.Create(CultureInfo.InvariantCulture, $"Balance run of levels {options.FirstLevel}-{options.LastLevel}{Of()} took {report.RealSeconds:0.0} s of real time."));
        return report;
    }

    private LevelBalance PlayLevel(int level, string carried)
    {
        var requests = new BattleRunRequest[options.Runs];
        var directories = new string[options.Runs];
        for (var run = 0; run < options.Runs; run++)
        {
            var seed = options.SeedOf(run);
            directories[run] = Path.Combine(workDirectory, "level-" + level.ToString(CultureInfo.InvariantCulture), "seed-" + seed.ToString(CultureInfo.InvariantCulture));
            CopyDataDirectory(carried, directories[run]);
            requests[run] = new BattleRunRequest
            {
                Level = level,
                Seconds = options.Seconds,
                Seed = seed,
                DataDirectory = directories[run],
                ContentRoot = options.ContentRoot,
                Autoplay = options.Autoplay,
                Player = options.Autoplay ? options.Player?.Name : null,
                ControlType = options.ControlType,
            };
        }
        var reports = workers != null ? PlayAside(requests) : PlayHere(requests);
        int? winner = null;
        for (var run = 0; run < options.Runs; run++)
        {
            var report = reports[run];
            if (winner == null && report.Outcome == "win")
                winner = run;
        }
        var (name, terrain) = LevelAt(level);
        return LevelBalance.Of(level, name, terrain, reports, winner, winner is { } won ? directories[won] : null);
    }

    private List<BattleReport> PlayHere(BattleRunRequest[] requests)
    {
        var reports = new List<BattleReport>(requests.Length);
        foreach (var request in requests)
        {
            using var run = new BattleRun(request.ToOptions(), log, analytics);
            if (sequence.Length == 0)
            {
                var levels = run.Content.Balance.Levels;
                sequence = new (string, string)[levels.Length];
                for (var i = 0; i < levels.Length; i++)
                    sequence[i] = (levels[i].Name, levels[i].terrainType.ToString());
            }
            var report = run.Run();
            Played(reports.Count, request, report);
            reports.Add(report);
        }
        return reports;
    }

    // Every run of the level at once; each run's log is written whole, in seed order, as if they had been played in turn.
    private List<BattleReport> PlayAside(BattleRunRequest[] requests)
    {
        var playing = new Task<BattleRunResult>[requests.Length];
        for (var i = 0; i < requests.Length; i++)
            playing[i] = workers!.Play(requests[i]);
        var reports = new List<BattleReport>(requests.Length);
        for (var i = 0; i < requests.Length; i++)
        {
            var result = playing[i].GetAwaiter().GetResult();
            lock (log)
            {
                foreach (var line in result.Log)
                    log.Write(line.Level, line.Message);
            }
            if (result.Error != null || result.Report == null)
                throw new InvalidOperationException($"Level {requests[i].Level} with seed {requests[i].Seed} could not be played: {result.Error}");
            if (sequence.Length == 0)
            {
                sequence = new (string, string)[result.Sequence.Count];
                for (var s = 0; s < sequence.Length; s++)
                    sequence[s] = (result.Sequence[s][0], result.Sequence[s][1]);
            }
            reports.Add(result.Report);
            Played(i, requests[i], result.Report);
        }
        return reports;
    }

    private void Played(int run, BattleRunRequest request, BattleReport report) => Info(string.Create(CultureInfo.InvariantCulture,
        $"Level {request.Level}{Of()} run {run + 1}/{options.Runs} (seed {request.Seed}): {report.Outcome} after {report.GameSeconds:0.0} s, {report.AlliesAlive}/{report.AlliesSpawned} allies left, money after upgrades {Text(report.MoneyAfterUpgrades)}."));

    // The bot's lines read as they always have; a person's name their own.
    private string Of() => options.Autoplay && options.Player is { } player ? " (" + player.Name + ")" : string.Empty;

    // Level numbers past the sequence wrap round to its start, as the game's progression does.
    private (string Name, string Terrain) LevelAt(int level) => sequence.Length > 0 ? sequence[(level - 1) % sequence.Length] : (string.Empty, string.Empty);

    private void Info(string message)
    {
        lock (log)
            log.Write(LogLevel.Info, message);
    }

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
