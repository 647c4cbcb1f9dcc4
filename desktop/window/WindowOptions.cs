namespace TopCover.Desktop.Window;

/// <summary>How the window runs: its size, the game's data and level, and the capture settings.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public required string DataDirectory { get; init; }

    /// <summary>Master volume of music and effects, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    public required string ContentRoot { get; init; }

    /// <summary>Play this 1-based level instead of the stored one.</summary>
    public int? Level { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Run this many frames and stop (capture mode); null plays until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Play for this many seconds of real time, taking real input, then close (a scripted input test).</summary>
    public float? QuitAfterSeconds { get; init; }

    /// <summary>Where the last frame of a capture or timed run is saved as PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>A folder that gets every <see cref="RecordEvery"/>-th frame as PNG.</summary>
    public string? RecordDirectory { get; init; }

    public int RecordEvery { get; init; } = 1;

    /// <summary>Switch the infrared view on once the battle runs.</summary>
    public bool Infrared { get; init; }

    /// <summary>A bot plays the guns through the same inputs a person uses.</summary>
    public bool Autoplay { get; init; }

    public TopCover.Weapons.ShootController.ControlType ControlType { get; init; } = TopCover.Weapons.ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>The graphics quality the command line chose over the settings file's; null keeps the file's.</summary>
    public TopCover.Ui.GraphicsQuality? Quality { get; init; }

    /// <summary>A JSON file that gets the median and 99th-percentile frame times of the run.</summary>
    public string? FpsReport { get; init; }

    /// <summary>A file that gets the draw calls of every tenth steady frame, for the lean replay of the bench.</summary>
    public string? FrameDump { get; init; }

    /// <summary>Instead of a level of the sequence, the stress field with this many soldiers a side.</summary>
    public int? StressUnits { get; init; }

    /// <summary>A JSON file that gets what the mouse and keyboard did to the game: clicks, drags, shots.</summary>
    public string? InputReport { get; init; }

    /// <summary>Problems with the player's files met before the game started (the settings file), for the screen.</summary>
    public TopCover.Platform.Storage.StorageWarnings? StorageWarnings { get; init; }

    /// <summary>Where the game's worlds log: the console, a log file and the crash report's recent lines.</summary>
    public TopCover.Platform.Diagnostics.ILogSink Log { get; init; } = TopCover.Platform.Diagnostics.ConsoleLogSink.Instance;

    /// <summary>Fail on purpose before this frame, to test the crash report (a hidden option).</summary>
    public int? CrashAtFrame { get; init; }

    /// <summary>The player's settings file, which the game's settings panel changes; null leaves every setting at its default and writes nothing.</summary>
    public DesktopSettings? Settings { get; init; }

    /// <summary>Show where the player touched (recordings of frames, and their replays).</summary>
    public bool DemonstrationCursor { get; init; }

    /// <summary>A file that gets the input of the session, for a replay, when the window closes.</summary>
    public string? RecordInput { get; init; }

    /// <summary>Play this recording back instead of taking the mouse and keys; the window closes when it ends.</summary>
    public TopCover.Platform.Replay.InputRecording? Replay { get; init; }

    /// <summary>A JSON file that gets the battle's report (as a headless run writes it) when the window closes.</summary>
    public string? Report { get; init; }

    /// <summary>Capture runs step the game by a fixed 1/60 s a frame, so a capture shows the same moment on any machine.</summary>
    public bool FixedStep => Frames != null;
}
