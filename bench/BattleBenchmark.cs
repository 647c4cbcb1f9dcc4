using BenchmarkDotNet.Attributes;
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;

namespace TopCover.Bench;

/// <summary>
/// One frame of a large battle on the flat test field: N allies against N riflemen and N / 25 towers, with
/// the projectiles they keep in flight. Each iteration starts from a battle that has just joined.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(120)]
public class BattleBenchmark
{
    private string dataDirectory = null!;
    private BattleRun run = null!;

    [Params(100, 250, 500, 1000)]
    public int UnitsPerSide { get; set; }

    [IterationSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        run = new BattleRun(new BattleRunOptions { DataDirectory = dataDirectory, StressUnits = UnitsPerSide, Seconds = 3600f, Seed = 7 }, new RecordingLogSink());
        run.Start();
        // Until the whole squad is out and the first shots have been fired, so the pools have grown.
        var spawnFrames = (int)(UnitsPerSide * 0.05f * 60f) + 240;
        for (var i = 0; i < spawnFrames && !run.IsFinished; i++)
            run.World.Step(BattleRunOptions.FrameSeconds);
        if (LevelManager.instance == null)
            throw new InvalidOperationException("The test field did not load.");
    }

    [Benchmark]
    public void StepOneFrame() => run.World.Step(BattleRunOptions.FrameSeconds);

    [IterationCleanup]
    public void Cleanup()
    {
        run.Stop();
        run.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
