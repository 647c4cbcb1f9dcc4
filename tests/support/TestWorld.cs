using TopCover.Platform.Analytics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Random;
using TopCover.Platform.Storage;

namespace TopCover.Tests.Support;

/// <summary>
/// A fresh world for one test: its own temporary data directory, preferences in memory, a recording log and analytics, a
/// fixed seed, and errors in call-backs that fail the test instead of being logged.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public TestWorld(bool rethrowErrors = true, IPreferenceStore? preferences = null, string? dataDirectory = null, int seed = 12345, IFileSystem? files = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
        Preferences = preferences ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions
        {
            DataDirectory = DataDirectory,
            Preferences = Preferences,
            LogSink = LogSink,
            Random = new SeededRandom(seed),
            RethrowErrors = rethrowErrors,
            Analytics = Analytics,
            Files = files ?? LocalFileSystem.Instance,
        });
    }

    public World World { get; }

    public string DataDirectory { get; }

    public IPreferenceStore Preferences { get; }

    public RecordingLogSink LogSink { get; } = new();

    /// <summary>Every analytics event the world reported.</summary>
    public RecordingAnalyticsSink Analytics { get; } = new();

    /// <summary>Registers an empty scene at build index 0 and loads it, so objects have a scene to live in.</summary>
    public TestWorld WithEmptyScene()
    {
        World.Scenes.Register(0, "Test", _ => { });
        World.Scenes.Load(0);
        return this;
    }

    public void Step(float seconds = FrameTime) => World.Step(seconds);

    public void StepFrames(int frames, float seconds = FrameTime)
    {
        for (var i = 0; i < frames; i++)
            World.Step(seconds);
    }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
