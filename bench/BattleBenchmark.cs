using BenchmarkDotNet.Attributes;
using TopCover.Scenes.Runs;

namespace TopCover.Bench;

/// <summary>
/// One frame of a large battle on the flat test field: N allies against N riflemen and N / 25 towers, with
/// the projectiles they keep in flight. Each iteration starts from the same battle (a fixed seed) in steady
/// combat: the squad is out, both sides trade fire and the projectile pools have grown.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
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
        run = BattleSetup.Join(dataDirectory, UnitsPerSide);
    }

    // Only the world's step: the run's own step also times and records the frame.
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
