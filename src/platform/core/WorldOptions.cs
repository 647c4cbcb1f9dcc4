using TopCover.Platform.Analytics;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Random;
using TopCover.Platform.Storage;

namespace TopCover.Platform.Core;

/// <summary>What a world is made of; every outside facility can be swapped for a test double.</summary>
public sealed class WorldOptions
{
    /// <summary>The per-application data directory; it is created if missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Defaults to a file store "preferences.json" in the data directory.</summary>
    public IPreferenceStore? Preferences { get; init; }

    /// <summary>The disk the player's files are read from and written to.</summary>
    public IFileSystem Files { get; init; } = LocalFileSystem.Instance;

    /// <summary>Where problems with the player's files are reported for the screen; a new channel when not given.</summary>
    public StorageWarnings? StorageWarnings { get; init; }

    public ILogSink LogSink { get; init; } = ConsoleLogSink.Instance;

    /// <summary>Defaults to a source seeded from the clock.</summary>
    public IRandomSource? Random { get; init; }

    public string ContentRoot { get; init; } = Content.ContentLibrary.DefaultRoot;

    public IAnalyticsSink Analytics { get; init; } = NullAnalyticsSink.Instance;

    /// <summary>
    /// True (tests): an exception in a call-back stops the frame. False (the game): it is logged and the frame
    /// goes on, as a player would rather see one soldier freeze than lose the battle.
    /// </summary>
    public bool RethrowErrors { get; init; }
}
