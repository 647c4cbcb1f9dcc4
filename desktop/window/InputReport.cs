using System.Text.Json;
using Raylib_cs;
using TopCover.Platform.Storage;
using TopCover.Scenes.Runs;

namespace TopCover.Desktop.Window;

/// <summary>
/// Writes what the mouse and keyboard did to the game over a run, for scripted input tests that watch from
/// outside the process; the game's side is observed by <see cref="InputObserver"/>.
/// </summary>
public sealed class InputReport : IDisposable
{
    private readonly DesktopInput? input;
    private readonly InputObserver observer = new();

    /// <param name="input">The window's mouse and keyboard; null when a bot plays.</param>
    public InputReport(DesktopInput? input) => this.input = input;

    /// <summary>Call after the input is fed and just before the frame's step.</summary>
    public void BeforeStep() => observer.BeforeStep(input?.FingerPresses ?? 0);

    /// <summary>Call just after the frame's step.</summary>
    public void AfterStep() => observer.AfterStep(Raylib.IsKeyDown(KeyboardKey.Space) && !Raylib.IsMouseButtonDown(MouseButton.Left));

    public void Write(string file, double seconds)
    {
        var report = new Dictionary<string, object>
        {
            ["seconds"] = Math.Round(seconds, 3),
            ["frames"] = observer.Frames,
            ["fingerPresses"] = input?.FingerPresses ?? 0,
            ["upgradesScreenPresses"] = observer.UpgradesScreenPresses,
            ["machineGunPresses"] = input?.MachineGunPresses ?? 0,
            ["gameplayStarts"] = observer.GameplayStarts,
            ["machineGunShots"] = observer.Shots,
            ["shotsWhileSpaceHeld"] = observer.ShotsWhileTriggerKeyHeld,
            ["dragFrames"] = observer.DragFrames,
            ["dragTurnDegrees"] = Math.Round(observer.DragTurnDegrees, 2),
            ["otherTurnDegrees"] = Math.Round(observer.OtherTurnDegrees, 2),
            ["screen"] = InputObserver.ScreenName,
        };
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        try
        {
            AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not write the input report {Path.GetFullPath(file)}: {error.Message}", error);
        }
    }

    public void Dispose() => observer.Dispose();
}
