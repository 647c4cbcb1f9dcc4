using System.Numerics;
using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Math;
using TopCover.Platform.Time;
using TopCover.Scenes.Runs;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

/// <summary>
/// The window's frame loop, simulated: a drawn frame of 1/fps s, the mouse's movement of that frame fed once,
/// and the fixed-step clock stepping a real game world (a shipped level with its gun camera) as often as it says.
/// </summary>
public sealed class FrameRateAimTests : IDisposable
{
    private const float DragPixels = 240f;
    private const double DragSeconds = 0.6;
    private const int MeasuredSteps = 75;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "aim-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_same_drag_turns_the_view_by_the_same_angle_at_30_60_and_144_frames_a_second()
    {
        // The rig also circles the squad by itself; that part is the same at every rate and is taken out.
        var circling = YawTurn(fps: 60, drag: false);
        var at60 = YawTurn(fps: 60, drag: true) - circling;
        var at30 = YawTurn(fps: 30, drag: true) - circling;
        var at144 = YawTurn(fps: 144, drag: true) - circling;

        // 240 px at 0.125 degrees per pixel and turn speed, over one 1/60 s step each: tens of degrees.
        Assert.True(Math.Abs(at60) > 10f, $"the drag turned the view by only {at60} degrees");
        Assert.InRange(at30 / at60, 0.99, 1.01);
        Assert.InRange(at144 / at60, 0.99, 1.01);
    }

    /// <summary>Degrees the rig turned about the vertical over the measured steps, with or without a drag to the right.</summary>
    private float YawTurn(double fps, bool drag)
    {
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = 2,
            Seed = 3,
            DataDirectory = Path.Combine(folder, $"{fps}-{drag}"),
            ContentRoot = ContentLibrary.DefaultRoot,
            // Classic: a touch on the battlefield only aims, it does not also fire.
            ControlType = ShootController.ControlType.Classic,
        }, new RecordingLogSink());
        run.Start();
        while (CameraController.instance is not { InputOn: true })
            run.Step();
        var camera = CameraController.instance!;
        var rig = camera.camTransform.Transform;
        var turned = 0f;
        var touches = TouchInput.Of(run.World);
        var start = new Vector2(400f, 360f);
        if (drag)
            touches.Begin(0, start);
        var clock = new FixedStepClock();
        var frame = 1.0 / fps;
        var seconds = 0.0;
        var steps = 0;
        while (steps < MeasuredSteps)
        {
            // The finger rests where it went down until a step has seen it touch down, as a hand does.
            if (steps > 0)
                seconds += frame;
            if (drag)
                touches.MoveTo(0, start + new Vector2(DragPixels * (float)Math.Min(1.0, seconds / DragSeconds), 0f));
            for (var due = clock.Advance(frame); due > 0 && steps < MeasuredSteps; due--, steps++)
            {
                var yaw = rig.EulerAngles.Y;
                run.Step();
                turned += Rotations.DeltaAngle(yaw, rig.EulerAngles.Y);
            }
        }
        run.Stop();
        return turned;
    }
}
