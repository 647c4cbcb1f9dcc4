using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Replay;
using TopCover.Platform.Storage;
using TopCover.Platform.Ui;

namespace TopCover.Ui;

/// <summary>
/// The settings panel's "save replay" button: writes the game so far (from the start of the session, so it
/// holds the last battle) as a replay file in the data directory's "replays" folder, and says where.
/// </summary>
public sealed class ReplaySaver : Component
{
    public const string FolderName = "replays";

    /// <summary>Where the panel says what happened.</summary>
    public Text? status;

    /// <summary>The file written last, or null.</summary>
    public string? LastFile { get; private set; }

    public void Save()
    {
        if (World.FindService<ReplayRecorder>() is not { } recorder)
        {
            Say("This game is not being recorded, so there is no replay to save.");
            return;
        }
        var folder = Path.Combine(World.DataDirectory, FolderName);
        var file = Path.Combine(folder, $"replay-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{World.Time.FrameCount}.json");
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(file, recorder.Snapshot().ToJson());
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay could not be saved to {file}: {error.Message}");
            Say("The replay could not be saved: " + error.Message);
            return;
        }
        LastFile = file;
        Log.Info($"Replay saved to {file}");
        Say("Replay saved to " + file);
    }

    private void Say(string words)
    {
        if (status != null)
            status.Value = words;
    }
}
