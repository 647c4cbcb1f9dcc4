using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Rendering;

namespace TopCover.Platform.Replay;

/// <summary>
/// Records what a host tells one world between steps (touches, keys, the screen's size, pauses, ad buttons),
/// each with the step that consumes it, so the battle can be played again exactly from its seed. What the game
/// says to itself during a step is not recorded: a replay makes it again.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly World world;
    private readonly InputRecording recording;
    private bool stopped;
    private Vector2? lastHover;

    private ReplayRecorder(World world, InputRecording recording)
    {
        this.world = world;
        this.recording = recording;
    }

    /// <summary>The recorder of the running game, if one records: the battle so far for a crash report.</summary>
    public static ReplayRecorder? Current { get; private set; }

    /// <summary>While true nothing is recorded: an input source that a replay runs again (the bot) speaks.</summary>
    public bool Muted { get; set; }

    /// <summary>Events recorded so far.</summary>
    public int EventCount => recording.Events.Count;

    /// <summary>
    /// Starts recording <paramref name="world"/>: call after the host has set the world up and before its first
    /// step. <paramref name="dataFiles"/> are the player's files (by name in the data directory) kept as they are now.
    /// </summary>
    public static ReplayRecorder Start(World world, int seed, float stepSeconds, IReadOnlyDictionary<string, string> settings, IEnumerable<string> dataFiles)
    {
        ArgumentNullException.ThrowIfNull(world);
        var recording = new InputRecording { Version = GameVersion.Text, Seed = seed, StepSeconds = stepSeconds };
        foreach (var (name, value) in settings)
            recording.Settings[name] = value;
        foreach (var name in dataFiles)
        {
            var path = Path.Combine(world.DataDirectory, name);
            if (File.Exists(path))
                recording.Files[name] = File.ReadAllBytes(path);
        }
        var recorder = new ReplayRecorder(world, recording);
        world.SetService(recorder);
        TouchInput.Of(world).Recorder = recorder;
        KeyInput.Of(world).Recorder = recorder;
        if (world.FindService<Ads.LocalAdNetwork>() is { } ads)
            ads.Recorder = recorder;
        var screen = Screen.Of(world);
        if (screen.HasSize)
            recorder.Record(new ReplayEvent(world.Time.FrameCount + 1, ReplayEventKind.ScreenSize, screen.Width, 0f, screen.Height));
        Current = recorder;
        return recorder;
    }

    /// <summary>The battle so far as replay text, or null when nothing records.</summary>
    public static string? CurrentText() => Current?.Snapshot().ToJsonText();

    /// <summary>A copy of the recording up to the last step run.</summary>
    public InputRecording Snapshot()
    {
        var steps = world.Time.FrameCount;
        var copy = new InputRecording
        {
            Version = recording.Version,
            Seed = recording.Seed,
            StepSeconds = recording.StepSeconds,
            Steps = steps,
            Settings = new Dictionary<string, string>(recording.Settings, StringComparer.Ordinal),
            Files = new Dictionary<string, byte[]>(recording.Files, StringComparer.Ordinal),
        };
        // Said after the last step, they were never consumed.
        foreach (var e in recording.Events)
        {
            if (e.Step <= steps)
                copy.Events.Add(e);
        }
        return copy;
    }

    /// <summary>Stops recording; the recording stays readable.</summary>
    public void Stop()
    {
        stopped = true;
        if (TouchInput.Of(world).Recorder == this)
            TouchInput.Of(world).Recorder = null;
        if (KeyInput.Of(world).Recorder == this)
            KeyInput.Of(world).Recorder = null;
        if (world.FindService<Ads.LocalAdNetwork>() is { } ads && ads.Recorder == this)
            ads.Recorder = null;
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    internal void Touch(ReplayEventKind kind, int finger, Vector2? position)
    {
        var at = position ?? Vector2.Zero;
        // A finger moves the pointer: the next hover says something new even where the last one was.
        lastHover = null;
        Record(new ReplayEvent(NextStep, kind, finger, at.X, at.Y, position.HasValue));
    }

    internal void Hover(Vector2 position)
    {
        // The host reports a resting mouse every frame; only a change says something new.
        if (lastHover == position || Muted || world.InFrame)
            return;
        lastHover = position;
        Record(new ReplayEvent(NextStep, ReplayEventKind.PointerHover, 0, position.X, position.Y, true));
    }

    internal void Key(InputKey key, bool pressed) => Record(new ReplayEvent(NextStep, pressed ? ReplayEventKind.KeyPress : ReplayEventKind.KeyRelease, (int)key));

    internal void ScreenSize(int width, int height) => Record(new ReplayEvent(NextStep, ReplayEventKind.ScreenSize, width, 0f, height));

    internal void Pause(bool paused) => Record(new ReplayEvent(NextStep, ReplayEventKind.ApplicationPause, paused ? 1 : 0));

    internal void Ad(ReplayEventKind kind) => Record(new ReplayEvent(NextStep, kind));

    private int NextStep => world.Time.FrameCount + 1;

    private void Record(ReplayEvent e)
    {
        // What the game does to itself inside a step happens again in the replay.
        if (stopped || Muted || world.InFrame)
            return;
        recording.Events.Add(e);
    }
}
