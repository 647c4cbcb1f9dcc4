using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;
using TopCover.Platform.Diagnostics;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays headless battles side by side, one per core. The game's instances and events are class-wide, so two
/// worlds in one copy of the game would meet; each worker therefore loads a copy of the game library of its own
/// and plays its battles one after the other in it, as a process of its own would.
/// </summary>
/// <remarks>
/// PERF: a worker's copy is loaded once and kept for all its battles, so the code is compiled once per worker.
/// </remarks>
public sealed class IsolatedRuns : IDisposable
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly BlockingCollection<(BattleRunRequest Request, TaskCompletionSource<BattleRunResult> Done)> queue = new();
    private readonly Thread[] workers;

    /// <param name="workers">Battles played at once; at least one.</param>
    public IsolatedRuns(int workers)
    {
        if (workers < 1)
            throw new ArgumentOutOfRangeException(nameof(workers), workers, "At least one worker plays the battles.");
        this.workers = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            // The game runs deep call chains on its main thread; a worker gets the same room.
            this.workers[i] = new Thread(Work, 16 * 1024 * 1024) { IsBackground = true, Name = "battle worker " + i };
            this.workers[i].Start();
        }
    }

    /// <summary>Battles played at once.</summary>
    public int Workers => workers.Length;

    /// <summary>Queues one battle; the task ends with its report and its log lines, or with its error.</summary>
    public Task<BattleRunResult> Play(BattleRunRequest request)
    {
        var done = new TaskCompletionSource<BattleRunResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add((request, done));
        return done.Task;
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        foreach (var worker in workers)
            worker.Join();
        queue.Dispose();
    }

    /// <summary>Plays one battle in this copy of the game; called by a worker through its own copy.</summary>
    internal static string PlayHere(string requestJson)
    {
        var request = JsonSerializer.Deserialize<BattleRunRequest>(requestJson, Json)!;
        var log = new BufferedLog();
        var result = new BattleRunResult();
        try
        {
            using var run = new BattleRun(request.ToOptions(), log);
            result.Report = run.Run();
            foreach (var level in run.Content.Balance.Levels)
                result.Sequence.Add([level.Name, level.terrainType.ToString()]);
        }
        catch (Exception error)
        {
            result.Error = error.GetType().Name + ": " + error.Message;
        }
        result.Log = log.Lines;
        return JsonSerializer.Serialize(result, Json);
    }

    private void Work()
    {
        var context = new AssemblyLoadContext("battle worker " + Environment.CurrentManagedThreadId, isCollectible: true);
        try
        {
            Func<string, string>? entry = null;
            Exception? broken = null;
            try
            {
                var game = context.LoadFromAssemblyPath(typeof(IsolatedRuns).Assembly.Location);
                entry = game.GetType(typeof(IsolatedRuns).FullName!, throwOnError: true)!
                    .GetMethod(nameof(PlayHere), BindingFlags.Static | BindingFlags.NonPublic)!
                    .CreateDelegate<Func<string, string>>();
            }
            catch (Exception error) when (error is IOException or BadImageFormatException or TypeLoadException or NullReferenceException)
            {
                // Nothing can be played here; every battle queued to this worker says why instead of waiting for ever.
                broken = error;
            }
            foreach (var (request, done) in queue.GetConsumingEnumerable())
            {
                try
                {
                    if (entry == null)
                        throw new InvalidOperationException("A battle worker could not load the game: " + broken!.Message, broken);
                    var result = JsonSerializer.Deserialize<BattleRunResult>(entry(JsonSerializer.Serialize(request, Json)), Json)!;
                    done.SetResult(result);
                }
                catch (Exception error)
                {
                    done.SetException(error);
                }
            }
        }
        finally
        {
            context.Unload();
        }
    }

    // Keeps a battle's log lines, to be written in seed order with the others.
    private sealed class BufferedLog : ILogSink
    {
        public List<BattleRunResult.LogLine> Lines { get; } = [];

        public void Write(LogLevel level, string message) => Lines.Add(new BattleRunResult.LogLine { Level = level, Message = message });
    }
}
