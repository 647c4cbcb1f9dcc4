using BenchmarkDotNet.Attributes;
using TopCover.Scenes.Runs;

namespace TopCover.Bench;

/// <summary>
/// Frames of a battle in full on the stress field whose squad comes out at once, from 250 to 4000 a side: the
/// battle is joined in steady combat once per size and then played on, 120 frames an invocation (a whole number
/// of rounds of four, as units think on one frame in four). Divide by the soldiers alive (<c>probe scale</c>
/// prints them) for the cost per soldier.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
[WarmupCount(2)]
[IterationCount(12)]
public class ScaleBenchmark
{
    private const int FramesPerInvocation = 120;

    private string dataDirectory = null!;
    private BattleRun run = null!;

    [Params(250, 1000, 4000)]
    public int UnitsPerSide { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        run = BattleSetup.Join(dataDirectory, UnitsPerSide, squadInPlace: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvocation)]
    public void StepFrames()
    {
        for (var i = 0; i < FramesPerInvocation; i++)
            run.World.Step(BattleRunOptions.FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        run.Stop();
        run.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }
}
