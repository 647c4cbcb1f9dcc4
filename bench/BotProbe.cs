using System.Diagnostics;
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;

namespace TopCover.Bench;

/// <summary>
/// Managed bytes a frame allocates as the desktop host steps the game with the bot: the bot's decision and the
/// world's step measured apart, over the whole battle and over its steady part, and the time of the bot's decision. Run with
/// <c>dotnet run -c Release -- probe level 2 [--frames N]</c> for a shipped level or
/// <c>probe 500 --bot [--frames N]</c> for the stress field.
/// </summary>
internal static class BotProbe
{
    /// <summary>Frames at the start of a battle that fill pools and spawn the squad; the desktop host skips as many.</summary>
    private const int WarmUpFrames = 30;

    /// <summary>Frames the bot plays a joined stress field before counting: its first missiles and glows grow their pools.</summary>
    private const int BotWarmUpFrames = 1200;

    public static void Run(string[] args)
    {
        int? level = null;
        int? units = null;
        var frames = 20_000;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "level":
                    level = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "--bot":
                    break;
                default:
                    units = int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }
        Probe(level ?? 2, units, frames);
    }

    private static void Probe(int level, int? stressUnits, int frames)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        var log = new RecordingLogSink();
        // A stress field is joined in steady combat, its pools grown, as the battle benchmark joins it; then the bot
        // plays long enough to grow what its own shots need before the counting starts.
        var stress = stressUnits is { } size;
        using var run = stress
            ? BattleSetup.Join(dataDirectory, stressUnits!.Value, log)
            : new BattleRun(new BattleRunOptions { DataDirectory = dataDirectory, Level = level, StressUnits = stressUnits, Seconds = 3600f, Seed = 7 }, log);
        if (!stress)
            run.Start();
        var world = run.World;
        // The bot steps as the desktop host steps it: its decision, then the world's frame.
        var bot = new PlayerBot(world);
        var warmUp = stress ? BotWarmUpFrames : WarmUpFrames;
        var thinkTicks = new long[frames];
        var sections = BattleProbe.Instrument(world);
        using var listener = new BattleProbe.AllocationListener();
        var think = new long[frames];
        var step = new long[frames];
        var played = 0;
        for (; played < frames && run.Report.Outcome == "timeout"; played++)
        {
            if (played == warmUp)
            {
                foreach (var section in sections)
                    section.Reset();
                listener.Types.Clear();
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var thinking = Stopwatch.GetTimestamp();
            bot.Think(BattleRunOptions.FrameSeconds);
            thinkTicks[played] = Stopwatch.GetTimestamp() - thinking;
            var thought = GC.GetAllocatedBytesForCurrentThread();
            BattleProbe.Section.Mark = Stopwatch.GetTimestamp();
            BattleProbe.Section.MarkBytes = thought;
            world.Step(BattleRunOptions.FrameSeconds);
            var after = GC.GetAllocatedBytesForCurrentThread();
            sections[^1].Add(Stopwatch.GetTimestamp(), after);
            think[played] = thought - before;
            step[played] = after - thought;
        }
        var manager = LevelManager.instance;
        var name = stressUnits is { } n ? $"stress field {n} a side" : $"level {level}";
        Console.WriteLine($"== {name} with the bot: {played} frames, outcome {run.Report.Outcome}, allies spawned {run.Report.AlliesSpawned}, alive {manager?.allyUnits.Count}, enemies killed {run.Report.EnemiesKilled}, bot shots {bot.PlayerShots}, missiles {bot.Missiles}");
        Print("whole battle after warm-up", think, step, warmUp, played);
        Print("second half", think, step, played / 2, played);
        var decisions = thinkTicks.Skip(warmUp).Take(System.Math.Max(0, played - warmUp)).Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        if (decisions.Length > 0)
            Console.WriteLine($"   bot decision: median {decisions[decisions.Length / 2]:0.0000} ms, mean {decisions.Average():0.0000} ms, p99 {decisions[(int)(decisions.Length * 0.99)]:0.0000} ms over {decisions.Length} frames");
        var largest = Enumerable.Range(warmUp, System.Math.Max(0, played - warmUp)).Where(f => think[f] + step[f] > 0)
            .OrderByDescending(f => think[f] + step[f]).Take(10).Select(f => $"{f}: {think[f]} + {step[f]} B");
        Console.WriteLine($"   largest frames (bot + world): {string.Join(", ", largest)}");
        foreach (var section in sections)
            Console.WriteLine($"   {section.Name,-28} {section.Bytes,10} B ({(double)section.Bytes / System.Math.Max(1, played - warmUp):0.0} B/frame)");
        foreach (var (type, count) in listener.Types.OrderByDescending(p => p.Value))
            Console.WriteLine($"   sampled allocation: {type} x{count}");
        bot.Stop();
        run.Stop();
        Directory.Delete(dataDirectory, recursive: true);
    }

    private static void Print(string part, long[] think, long[] step, int from, int to)
    {
        long thinkTotal = 0;
        long stepTotal = 0;
        var stepFrames = 0;
        for (var f = from; f < to; f++)
        {
            thinkTotal += think[f];
            stepTotal += step[f];
            if (step[f] > 0)
                stepFrames++;
        }
        var count = System.Math.Max(1, to - from);
        Console.WriteLine($"   {part} ({count} frames): bot {(double)thinkTotal / count:0.0} B/frame, world step {(double)stepTotal / count:0.0} B/frame ({stepFrames} frames allocated)");
    }
}
