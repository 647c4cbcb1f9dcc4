using System.Diagnostics;
using TopCover.Flow;
using TopCover.Scenes.Runs;

namespace TopCover.Bench;

/// <summary>
/// The cost of a frame of steady combat per soldier alive, from small fields to 4000 a side, on the field whose
/// squad comes out at once, so both sides meet in full. Run with
/// <c>dotnet run -c Release -- probe scale [100 250 500 ...] [--frames N]</c>; prints one table row per size.
/// </summary>
/// <remarks>
/// Every unit thinks on one frame in four, and a squad brought out at once thinks in step, so frames come in
/// rounds of four: the mean over whole rounds is the figure to compare, the median is printed beside it.
/// </remarks>
internal static class ScaleProbe
{
    public static void Run(string[] args)
    {
        var sizes = new List<int>();
        var frames = 480;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames")
                frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else
                sizes.Add(int.Parse(args[i], System.Globalization.CultureInfo.InvariantCulture));
        }
        if (sizes.Count == 0)
            sizes.AddRange([100, 250, 500, 1000, 2000, 4000]);
        Console.WriteLine("| a side | allies / enemies alive | mean ms | median ms | us per alive unit (mean) | B / frame |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
        foreach (var size in sizes)
            Probe(size, frames - (frames % 4));
    }

    private static void Probe(int unitsPerSide, int frames)
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        using var run = BattleSetup.Join(dataDirectory, unitsPerSide, squadInPlace: true);
        var world = run.World;
        var manager = LevelManager.instance!;
        var times = new double[frames];
        long alive = 0;
        var played = 0;
        // The frame's own allocations only: the counter is read outside the timed step.
        var allocated = 0L;
        for (; played < frames && !run.IsFinished; played++)
        {
            alive += manager.allyUnits.Count + manager.enemyUnits.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            world.Step(BattleRunOptions.FrameSeconds);
            times[played] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var total = 0.0;
        for (var i = 0; i < played; i++)
            total += times[i];
        Array.Sort(times, 0, played);
        var mean = total / System.Math.Max(1, played);
        var meanAlive = (double)alive / System.Math.Max(1, played);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| {unitsPerSide} | {manager.allyUnits.Count} / {manager.enemyUnits.Count} | {mean:0.000} | {times[played / 2]:0.000} | {mean * 1000.0 / meanAlive:0.000} | {(double)allocated / System.Math.Max(1, played):0.0} |"));
        run.Stop();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
