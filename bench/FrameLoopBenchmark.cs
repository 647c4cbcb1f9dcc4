/*
 * Measures the world's overhead per component by stepping a scene of spinners whose update is one
 * multiplication and addition. Setup builds the scene once for a parameter value, and the measured
 * steps all continue in that same world until Cleanup.
 */
using BenchmarkDotNet.Attributes;
using TopCover.Platform.Core;
using TopCover.Platform.Random;
using TopCover.Platform.Storage;

namespace TopCover.Bench;

/// <summary>One frame of a scene of many components that each do a trivial piece of work.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private World world = null!;
    private string dataDirectory = null!;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-bench", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions
        {
            DataDirectory = dataDirectory,
            Preferences = new MemoryPreferenceStore(),
            Random = new SeededRandom(1),
        });
        // The callback only describes the scene; the spinners are made when scene 0 is loaded, so
        // it must be registered before the load.
        world.Scenes.Register(0, "Bench", _ =>
        {
            for (var i = 0; i < Components; i++)
                new SceneObject("Spinner " + i).AddComponent<Spinner>();
        });
        world.Scenes.Load(0);
        // Let first-frame calls and list growth settle before measuring.
        for (var i = 0; i < 3; i++)
            world.Step(1f / 60f);
    }

    [Benchmark]
    public void StepOneFrame() => world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Kept in a field, so each update reads and writes the component's own state.
        /// </summary>
        private float angle;

        protected override void OnUpdate() => angle += 90f * Time.DeltaTime;
    }
}
