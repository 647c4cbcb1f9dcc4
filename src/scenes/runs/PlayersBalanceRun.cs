using System.Globalization;
using TopCover.Platform.Diagnostics;

namespace TopCover.Scenes.Runs;

/// <summary>
/// The balance run of several players over the same levels and seeds: each player carries a campaign of its own,
/// and all of them play at once on the workers' cores.
/// </summary>
public sealed class PlayersBalanceRun
{
    private readonly BalanceRunOptions options;
    private readonly IReadOnlyList<string> players;
    private readonly ILogSink log;
    private readonly IsolatedRuns? workers;

    /// <param name="options">The levels, runs and seeds every player plays; its player is ignored.</param>
    /// <param name="players">Player names, as <see cref="PlayerModel.Named"/> knows them.</param>
    /// <param name="log">Where the runs' log lines go.</param>
    /// <param name="workers">Plays the runs side by side; none plays every run here, one after the other.</param>
    public PlayersBalanceRun(BalanceRunOptions options, IReadOnlyList<string> players, ILogSink? log = null, IsolatedRuns? workers = null)
    {
        if (players.Count == 0)
            throw new ArgumentException("A balance run needs at least one player.", nameof(players));
        foreach (var name in players)
            _ = PlayerModel.Named(name);
        this.options = options;
        this.players = players;
        this.log = log ?? ConsoleLogSink.Instance;
        this.workers = workers;
    }

    public PlayersBalanceReport Run()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var runs = new BalanceRun[players.Count];
        for (var i = 0; i < runs.Length; i++)
        {
            // Each player's campaign keeps its saves apart, so the players' carried money never meet.
            runs[i] = new BalanceRun(new BalanceRunOptions
            {
                FirstLevel = options.FirstLevel,
                LastLevel = options.LastLevel,
                Runs = options.Runs,
                Seed = options.Seed,
                Seconds = options.Seconds,
                DataDirectory = options.DataDirectory,
                WorkDirectory = Path.Combine(options.WorkDirectory, players[i]),
                ContentRoot = options.ContentRoot,
                Autoplay = true,
                Player = PlayerModel.Named(players[i]),
                ControlType = options.ControlType,
            }, log, null, workers);
        }
        var reports = new BalanceReport[runs.Length];
        if (workers == null)
        {
            for (var i = 0; i < runs.Length; i++)
                reports[i] = runs[i].Run();
        }
        else
        {
            var campaigns = new Task<BalanceReport>[runs.Length];
            for (var i = 0; i < runs.Length; i++)
            {
                var run = runs[i];
                campaigns[i] = Task.Factory.StartNew(run.Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            for (var i = 0; i < runs.Length; i++)
                reports[i] = campaigns[i].GetAwaiter().GetResult();
        }
        var report = new PlayersBalanceReport
        {
            FirstLevel = options.FirstLevel,
            LastLevel = options.LastLevel,
            RunsPerLevel = options.Runs,
            Seed = options.Seed,
            Seconds = options.Seconds,
            Workers = workers?.Workers ?? 1,
            RealSeconds = Math.Round(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 1),
            Players = [.. reports],
        };
        lock (log)
        {
            log.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
                $"Balance run of levels {options.FirstLevel}-{options.LastLevel} for {string.Join(", ", players)} took {report.RealSeconds:0.0} s of real time on {report.Workers} worker(s)."));
        }
        return report;
    }
}
