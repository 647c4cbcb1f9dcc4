/*
 * Drives the camera controller with simulated touches and checks how drags turn the view, which
 * finger is followed and when the start and end of a drag are reported. Started builds a range,
 * places the rig with one step and turns input on. A test then begins a touch, steps so that the
 * controller picks it up, moves the finger and steps again to see the turn. GunRange counts the
 * reported starts and ends. One assertion helper is shared with the camera controller's other
 * tests.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

/// <summary>Drags of the gun camera with a turn speed of 80 and frames of 0.02 s: 0.2 degrees per pixel.</summary>
public class CameraDragTests
{
    private const float Dt = 0.02f;
    /// <summary>
    /// A spot away from the fire button, where a touch aims under the classic controls.
    /// </summary>
    private static readonly Vector2 Field = new(600f, 300f);

    [Theory]
    [InlineData(0f, 50f, 0f, 10f)]
    [InlineData(0f, -50f, 0f, -10f)]
    [InlineData(40f, 0f, 8f, 0f)]
    [InlineData(-40f, 0f, -8f, 0f)]
    [InlineData(40f, 50f, 8f, 10f)]
    public void The_view_follows_the_finger_by_a_fifth_of_a_degree_per_pixel(float dx, float dy, float expectedYaw, float expectedRise)
    {
        using var range = Started();
        range.Touches.Begin(0, Field);
        range.Step(Dt);
        Assert.True(range.Camera.InputStarted2);
        var rig = range.RigTransform;
        var before = rig.EulerAngles;
        var rotX = range.Camera.RotX;
        var forward = rig.Forward;

        range.Touches.MoveTo(0, Field + new Vector2(dx, dy));
        range.Step(Dt);

        var after = rig.EulerAngles;
        Assert.Equal(rotX + expectedRise, range.Camera.RotX, 3);
        // The rig's pitch runs against RotX, so a rise of 10 lowers it by 10. DeltaAngle takes the
        // short way round, which keeps a pass through 0 or 360 from reading as a jump.
        Assert.Equal(-expectedRise, Rotations.DeltaAngle(before.X, after.X), 3);
        Assert.Equal(expectedYaw, Rotations.DeltaAngle(before.Y, after.Y), 3);
        Assert.Equal(0f, Rotations.DeltaAngle(0f, after.Z), 3);
        // Left out for sideways drags: on a pitched rig the forward ray swings through a smaller
        // angle than the yaw.
        if (dx == 0f)
            Assert.Equal(MathF.Abs(expectedRise), AngleBetween(forward, rig.Forward), 2);
        AssertOnForwardRay(rig, range.Camera.AimPoint);
    }

    [Theory]
    [InlineData(50f, -15f)]
    [InlineData(200f, 10f)]
    [InlineData(-200f, -30f)]
    public void Each_drag_step_clamps_the_pitch_to_the_turn_limits(float dy, float expectedRotX)
    {
        using var range = Started(c =>
        {
            c.minTurnAngle = -30f;
            c.maxTurnAngle = 10f;
        });
        // All rows start here. 50 pixels add 10 degrees and give -15; 200 pixels would give 15 and
        // stop at 10; -200 would give -65 and stop at -30.
        Assert.Equal(-25f, range.Camera.RotX, 3);
        range.Touches.Begin(0, Field);
        range.Step(Dt);

        range.Touches.MoveTo(0, Field + new Vector2(0f, dy));
        range.Step(Dt);

        Assert.Equal(expectedRotX, range.Camera.RotX, 3);
        Assert.Equal(-expectedRotX, Rotations.DeltaAngle(0f, range.RigTransform.EulerAngles.X), 3);
    }

    [Fact]
    public void A_view_raised_above_the_horizon_reads_back_near_minus_360_and_the_next_drag_clamps_it_to_the_lower_limit()
    {
        using var range = Started();
        range.Touches.Begin(0, Field);
        range.Step(Dt);
        // 150 pixels are 30 degrees, from -25 up to 5, just above the horizon.
        range.Touches.MoveTo(0, Field + new Vector2(0f, 150f));
        range.Step(Dt);
        Assert.Equal(5f, range.Camera.RotX, 3);

        // The circling and following turns read the pitch back from the engine's 0..360 angle (about 355),
        // so the held finger's next drag step clamps it.
        range.StepFrames(3, Dt);
        Assert.Equal(-90f, range.Camera.RotX, 3);
        Assert.Equal(90f, range.RigTransform.EulerAngles.X, 2);

        // Only the 10 pixels beyond the last position count, which makes 2 degrees up from the
        // limit of -90.
        range.Touches.MoveTo(0, Field + new Vector2(0f, 160f));
        range.Step(Dt);
        Assert.Equal(-88f, range.Camera.RotX, 3);
    }

    [Theory]
    [InlineData(ShootController.ControlType.Classic, false)]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim, true)]
    [InlineData(ShootController.ControlType.AutoShooting, false)]
    public void A_touch_that_begins_on_the_fire_button_aims_only_when_the_fire_button_also_aims(ShootController.ControlType type, bool aims)
    {
        using var range = Started(controlType: type);
        var rotX = range.Camera.RotX;
        range.Touches.Begin(0, GunRange.FireButton);
        range.Step(Dt);

        // A frame with no tracked touch reports an end, so the step that ignores the finger counts
        // one end and no start. When the button aims as well, it is the other way round.
        Assert.Equal(aims ? 1 : 0, range.StartMoves);
        Assert.Equal(aims ? 0 : 1, range.EndMoves);
        Assert.Equal(aims, range.Camera.InputStarted2);
        Assert.Equal(aims, range.Shooter.IsAiming);

        range.Touches.MoveTo(0, GunRange.FireButton + new Vector2(0f, 50f));
        range.Step(Dt);
        Assert.Equal(rotX + (aims ? 10f : 0f), range.Camera.RotX, 3);
    }

    [Fact]
    public void A_second_finger_aims_while_the_first_holds_the_fire_button()
    {
        using var range = Started();
        range.Touches.Begin(0, GunRange.FireButton);
        range.Step(Dt);
        Assert.False(range.Camera.InputStarted2);
        var rotX = range.Camera.RotX;

        range.Touches.Begin(1, Field);
        range.Step(Dt);
        Assert.Equal(1, range.StartMoves);
        Assert.True(range.Camera.Press1);
        Assert.False(range.Camera.Press0);

        range.Touches.MoveTo(1, Field + new Vector2(0f, 50f));
        // The first finger's 30 pixels upwards would add 6 degrees if it were followed as well.
        // The rise of exactly 10 comes from the second finger alone.
        range.Touches.MoveTo(0, GunRange.FireButton + new Vector2(30f, 30f));
        range.Step(Dt);
        Assert.Equal(rotX + 10f, range.Camera.RotX, 3);

        // Ends have already been reported while only the fire button was held, so the check is on
        // the increase and not on the total.
        var endMoves = range.EndMoves;
        // The first finger is still down, but it began on the fire button and is not taken up in
        // place of the lifted one.
        range.Touches.End(1);
        range.Step(Dt);
        Assert.False(range.Camera.InputStarted2);
        Assert.Equal(endMoves + 1, range.EndMoves);
    }

    [Fact]
    public void A_touch_that_begins_while_another_is_tracked_takes_the_tracking_over()
    {
        using var range = Started();
        range.Touches.Begin(0, Field);
        range.Step(Dt);
        range.Touches.MoveTo(0, Field + new Vector2(0f, 25f));
        range.Step(Dt);
        var rotX = range.Camera.RotX;

        range.Touches.Begin(1, new Vector2(900f, 500f));
        range.Step(Dt);
        // The takeover is a second start with no end between the two, so whoever listens cannot
        // count on starts and ends coming in pairs.
        Assert.Equal(2, range.StartMoves);
        Assert.True(range.Camera.Press1);
        Assert.Equal(0, range.EndMoves);

        // The first finger no longer turns the view; the second one does.
        range.Touches.MoveTo(0, Field + new Vector2(0f, 125f));
        range.Step(Dt);
        Assert.Equal(rotX, range.Camera.RotX, 3);
        // 25 pixels down from where the second finger landed make 5 degrees. The view does not
        // jump by the distance between the fingers.
        range.Touches.MoveTo(1, new Vector2(900f, 475f));
        range.Step(Dt);
        Assert.Equal(rotX - 5f, range.Camera.RotX, 3);
    }

    [Fact]
    public void Every_frame_without_a_tracked_touch_reports_the_end_of_a_drag_while_input_is_on_and_never_while_it_is_off()
    {
        // With this circling speed the rig moves whenever input is on, so an unchanged pose shows
        // that it is really off.
        using var range = new GunRange(ground: true, camera: c => c.rotateAroundSpeed = 90f);
        range.Step(Dt);
        var rig = range.RigTransform;
        var pose = (rig.Position, rig.Rotation);
        range.StepFrames(5, Dt);
        Assert.Equal(0, range.EndMoves);
        Assert.Equal(pose, (rig.Position, rig.Rotation));

        range.StartBattle();
        range.StepFrames(5, Dt);
        Assert.Equal(5, range.EndMoves);
        Assert.NotEqual(pose.Position, rig.Position);

        // The count stays at 5 afterwards: losing turns input off, and neither the reports nor the
        // circling go on.
        range.Lose();
        pose = (rig.Position, rig.Rotation);
        range.StepFrames(5, Dt);
        Assert.Equal(5, range.EndMoves);
        Assert.Equal(pose, (rig.Position, rig.Rotation));
    }

    /// <summary>
    /// Returns before any battle frame has run, so the counts of starts and ends are still zero.
    /// The first step places the rig and has to come before the battle starts.
    /// </summary>
    private static GunRange Started(Action<CameraController>? camera = null, ShootController.ControlType controlType = ShootController.ControlType.Classic)
    {
        var range = new GunRange(ground: true, controlType: controlType, camera: camera);
        range.Step(Dt);
        range.StartBattle();
        return range;
    }

    /// <summary>
    /// The clamp guards against rounding: a dot product slightly above 1 would make Acos return
    /// NaN.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(System.Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    internal static void AssertOnForwardRay(Transform rig, Vector3 point)
    {
        var toPoint = point - rig.Position;
        // With a forward vector of length 1, the length of the cross product is the distance of
        // the point from the line. The dot product then rules out points behind the rig.
        var offRay = Vector3.Cross(rig.Forward, toPoint).Length();
        Assert.True(Vector3.Dot(rig.Forward, toPoint) > 0f && offRay < 1e-3f, $"{point} is {offRay} off the rig's forward ray");
    }
}
