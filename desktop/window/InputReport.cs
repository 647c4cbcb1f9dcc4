using System.Text.Json;
using Raylib_cs;
using TopCover.Flow;
using TopCover.Platform.Storage;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Desktop.Window;

/// <summary>
/// What the mouse and keyboard did to the game over a run, for scripted input tests that watch from outside the
/// process: presses that reached the game, battles started, machine-gun shots fired while Space was held, and
/// how far the view turned while the camera tracked a drag.
/// </summary>
public sealed class InputReport : IDisposable
{
    private readonly DesktopInput? input;
    private int gameplayStarts;
    private int upgradesScreenPresses;
    private int pressesBefore;
    private int shots;
    private int shotsWhileSpaceHeld;
    private int dragFrames;
    private double dragTurnDegrees;
    private double otherTurnDegrees;
    private int frames;
    private int shotsBeforeStep;
    private float? yawBeforeStep;

    /// <param name="input">The window's mouse and keyboard; null when a bot plays.</param>
    public InputReport(DesktopInput? input)
    {
        this.input = input;
        LevelManager.onGameplayStart += OnGameplayStart;
        ShootController.onMachineGunShoot += OnShot;
    }

    /// <summary>Call after the input is fed and just before the frame's step: notes presses on the upgrades screen, remembers where the view pointed.</summary>
    public void BeforeStep()
    {
        var presses = input?.FingerPresses ?? 0;
        if (presses > pressesBefore && UIController.instance is { IsDestroyed: false, ShownScreen: UIController.CurrentScreen.Upgrades })
            upgradesScreenPresses += presses - pressesBefore;
        pressesBefore = presses;
        shotsBeforeStep = shots;
        yawBeforeStep = ViewYaw();
    }

    /// <summary>Call just after the frame's step: credits the frame's shots and turn to what the player held.</summary>
    public void AfterStep()
    {
        frames++;
        if (Raylib.IsKeyDown(KeyboardKey.Space) && !Raylib.IsMouseButtonDown(MouseButton.Left))
            shotsWhileSpaceHeld += shots - shotsBeforeStep;
        if (yawBeforeStep is not { } before || ViewYaw() is not { } after)
            return;
        var turn = Math.Abs(DeltaAngle(before, after));
        if (CameraController.instance is { IsDestroyed: false, InputStarted2: true })
        {
            dragFrames++;
            dragTurnDegrees += turn;
        }
        else
        {
            otherTurnDegrees += turn;
        }
    }

    public void Write(string file, double seconds)
    {
        var report = new Dictionary<string, object>
        {
            ["seconds"] = Math.Round(seconds, 3),
            ["frames"] = frames,
            ["fingerPresses"] = input?.FingerPresses ?? 0,
            ["upgradesScreenPresses"] = upgradesScreenPresses,
            ["machineGunPresses"] = input?.MachineGunPresses ?? 0,
            ["gameplayStarts"] = gameplayStarts,
            ["machineGunShots"] = shots,
            ["shotsWhileSpaceHeld"] = shotsWhileSpaceHeld,
            ["dragFrames"] = dragFrames,
            ["dragTurnDegrees"] = Math.Round(dragTurnDegrees, 2),
            ["otherTurnDegrees"] = Math.Round(otherTurnDegrees, 2),
            ["screen"] = UIController.instance?.ShownScreen.ToString() ?? "none",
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

    public void Dispose()
    {
        LevelManager.onGameplayStart -= OnGameplayStart;
        ShootController.onMachineGunShoot -= OnShot;
    }

    private static float? ViewYaw()
    {
        var camera = CameraController.instance;
        return camera is { IsDestroyed: false } && camera.camTransform is { IsDestroyed: false } rig ? rig.Transform.EulerAngles.Y : null;
    }

    private static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
            delta -= 360f;
        else if (delta < -180f)
            delta += 360f;
        return delta;
    }

    private void OnGameplayStart() => gameplayStarts++;

    private void OnShot() => shots++;
}
