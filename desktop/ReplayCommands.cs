using TopCover.Platform.Core;
using TopCover.Platform.Replay;
using TopCover.Platform.Storage;
using TopCover.Scenes.Runs;

namespace TopCover.Desktop;

/// <summary>The command line's replay options: reading a replay file and saving a recorded one.</summary>
public static class ReplayCommands
{
    /// <summary>Options that set up a game, which a replay takes from its file instead.</summary>
    private static readonly string[] SetupOptions = ["--level", "--levels", "--seed", "--autoplay", "--control-type", "--stress", "--runs", "--data-dir", "--ir", "--seconds", "--record-input"];

    /// <summary>
    /// The recording <c>--replay</c> names, checked to play in this version; a file that cannot be played is a
    /// usage error with a plain message (exit code 2). Null without <c>--replay</c>.
    /// </summary>
    public static InputRecording? Load(CommandLine options, bool window)
    {
        if (options.Text("--replay") is not { } file)
            return null;
        foreach (var name in SetupOptions)
        {
            if (options.Has(name))
                throw new ArgumentException($"--replay plays the game as it was recorded, from a copy of the recorded save; leave out {name}.");
        }
        try
        {
            var recording = InputRecording.Load(file);
            recording.ThrowIfOtherVersion(GameVersion.Text);
            var setup = ReplaySetup.Of(recording);
            // Where nobody pressed, the headless run pressed for the player; a window has no one to do that.
            if (window && setup is { Host: ReplaySetup.HeadlessHost, StandIn: true, Autoplay: false })
                throw new ReplayRefusedException("This replay was recorded without a window and without a player; it plays back only with --headless.");
            return recording;
        }
        catch (ReplayRefusedException error)
        {
            throw new ArgumentException("Cannot play the replay: " + error.Message, error);
        }
    }

    /// <summary>The window's size in a recording: the first size it reported, or null.</summary>
    public static (int Width, int Height)? WindowSize(InputRecording recording)
    {
        foreach (var e in recording.Events)
        {
            if (e.Kind == ReplayEventKind.ScreenSize)
                return (e.Code, (int)e.Y);
        }
        return null;
    }

    /// <summary>Writes a recording; a file that cannot be written is said plainly and makes the run fail.</summary>
    public static bool Save(string file, InputRecording recording)
    {
        try
        {
            AtomicFile.Write(file, recording.ToJson());
            TopCover.Platform.Diagnostics.Log.Info($"Input recording of {recording.Describe()} written to {file}");
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write the input recording {file}: {error.Message}");
            return false;
        }
    }
}
