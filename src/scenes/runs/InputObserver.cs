using TopCover.Flow;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// What a run's input did to the game, for scripted input tests that watch from outside the process: presses
/// that landed on the upgrades screen, battles started, machine-gun shots fired while the trigger key was held,
/// and how far the view turned while the camera tracked a drag. The host says what the devices did.
/// </summary>
public sealed class InputObserver : IDisposable
{
    private int pressesBefore;
    private int shotsBeforeStep;
    private float? yawBeforeStep;

    public InputObserver()
    {
        LevelManager.onGameplayStart += OnGameplayStart;
        ShootController.onMachineGunShoot += OnShot;
    }

    public int Frames { get; private set; }
    public int GameplayStarts { get; private set; }
    public int UpgradesScreenPresses { get; private set; }
    public int Shots { get; private set; }
    public int ShotsWhileTriggerKeyHeld { get; private set; }
    public int DragFrames { get; private set; }
    public double DragTurnDegrees { get; private set; }
    public double OtherTurnDegrees { get; private set; }

    /// <summary>The screen shown now, or "none" before the screens exist.</summary>
    public static string ScreenName => UIController.instance is { IsDestroyed: false } screens ? screens.ShownScreen.ToString() : "none";

    /// <summary>Call just before a step, with the presses the pointer has made so far.</summary>
    public void BeforeStep(int pointerPresses)
    {
        if (pointerPresses > pressesBefore && UIController.instance is { IsDestroyed: false, ShownScreen: UIController.CurrentScreen.Upgrades })
            UpgradesScreenPresses += pointerPresses - pressesBefore;
        pressesBefore = pointerPresses;
        shotsBeforeStep = Shots;
        yawBeforeStep = ViewYaw();
    }

    /// <summary>Call just after the step; <paramref name="triggerKeyHeld"/> says the trigger key alone was down.</summary>
    public void AfterStep(bool triggerKeyHeld)
    {
        Frames++;
        if (triggerKeyHeld)
            ShotsWhileTriggerKeyHeld += Shots - shotsBeforeStep;
        if (yawBeforeStep is not { } before || ViewYaw() is not { } after)
            return;
        var turn = Math.Abs(DeltaAngle(before, after));
        if (CameraController.instance is { IsDestroyed: false, InputStarted2: true })
        {
            DragFrames++;
            DragTurnDegrees += turn;
        }
        else
        {
            OtherTurnDegrees += turn;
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

    private void OnGameplayStart() => GameplayStarts++;

    private void OnShot() => Shots++;
}
