/*
 * Tests the camera rig that carries the gun view: where it starts, how it circles and follows, its
 * zoom and infrared switches, and its turn to the door after a victory. Each test builds a
 * GunRange, whose first step places the rig. StartBattle then turns input on, and later steps move
 * the rig. Expected poses are worked out beside the controller from the same speeds and frame
 * length and compared within small tolerances. Zoom and infrared are driven through the events of
 * the gameplay screen, as its buttons would.
 */
using System.Numerics;
using TopCover.Platform.Math;
using TopCover.Ui;

namespace TopCover.Tests.Weapons.Player;

public class CameraControllerTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1, 12f, 40f, 90f)]
    [InlineData(2, 20f, 25f, 180f)]
    public void The_rig_starts_behind_the_first_path_point_at_the_level_s_distance_height_and_rotation(int realLevel, float distance, float pitch, float yaw)
    {
        using var range = new GunRange(realLevel: realLevel, ground: true);
        range.Step();

        var rig = range.RigTransform;
        var start = GunRange.PathStart;
        // The offset runs along +z in both rows although their yaws are 90 and 180, so the
        // starting place does not depend on the rig's rotation.
        AssertClose(new Vector3(start.X, 10f, start.Z + distance), rig.Position, 1e-4f);
        Assert.Equal(pitch, rig.LocalEulerAngles.X, 3);
        Assert.Equal(yaw, rig.LocalEulerAngles.Y, 3);
        // RotX holds the pitch with its sign turned: a rig looking 40 degrees down has a RotX of
        // -40.
        Assert.Equal(-pitch, range.Camera.RotX, 3);
        Assert.Equal(distance, range.Camera.ZDistance);
        Assert.True(range.Camera.InZoomX1);
        // The tutorial starts its battle at once, and the rig takes its height from where it was just put.
        Assert.Equal(realLevel == 1, range.Camera.InputOn);
        if (realLevel == 1)
            Assert.Equal(10f, range.Camera.StartingYposition);
        Assert.Equal(0f, range.Camera.AimPoint.Y, 3);
        CameraDragTests.AssertOnForwardRay(rig, range.Camera.AimPoint);
    }

    [Fact]
    public void Without_a_path_point_the_rig_is_left_where_the_scene_put_it_and_the_fault_is_reported()
    {
        // With rethrowing off, the error raised by the missing point ends up in the log sink,
        // where the test can read it, instead of ending the test.
        using var range = new GunRange(rethrowErrors: false);
        // Must come before the first step, since that is when the rig is placed.
        range.PathPoints.Clear();
        range.RigTransform.Position = new Vector3(1f, 2f, 3f);

        range.Step();

        Assert.Equal(new Vector3(1f, 2f, 3f), range.RigTransform.Position);
        Assert.Equal(Quaternion.Identity, range.RigTransform.Rotation);
        Assert.Contains(range.Test.LogSink.Entries, e => e.Message.Contains("needs at least one ally path point", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_under_the_view_the_aim_point_lies_75_units_ahead()
    {
        // Built without ground, so the view ray meets nothing and the controller falls back to a
        // fixed distance along its forward axis.
        using var range = new GunRange();
        range.Step();
        var rig = range.RigTransform;
        AssertClose(rig.Position + rig.Forward * 75f, range.Camera.AimPoint, 1e-4f);
    }

    [Theory]
    [InlineData("Base Door", true)]
    [InlineData("Base Door 1", true)]
    [InlineData("Base Door Onboarding", true)]
    [InlineData("base door", false)]
    [InlineData("Base Door 2", false)]
    public void The_door_is_the_first_building_named_as_a_base_door(string name, bool isDoor)
    {
        using var range = new GunRange();
        range.Building("Tower", new Vector3(8f, 0f, -20f));
        range.Building(name, new Vector3(-6f, 1f, -40f));
        // An inactive building with a matching name. In the rows that expect no door it is the
        // only candidate, so a zero position also shows that inactive buildings are passed over.
        range.Building("Base Door", new Vector3(20f, 0f, -50f)).SceneObject.SetActive(false);
        range.Step();

        Assert.Equal(isDoor ? new Vector3(-6f, 1f, -40f) : Vector3.Zero, range.Camera.DoorPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rig_circles_its_pivot_at_its_starting_height_with_the_aim_point_kept_in_the_centre(bool withLeader)
    {
        const float speed = 90f;
        using var range = new GunRange(ground: true, camera: c => c.rotateAroundSpeed = speed);
        // A leader on a hill: the height of the rig does not follow the ground.
        var leader = withLeader ? range.Ally(new Vector3(3f, 5f, -4f)).Transform.Position : Vector3.Zero;
        range.Step(Dt);
        range.StartBattle();
        var rig = range.RigTransform;
        var aimPoint = range.Camera.AimPoint;
        // At 90 degrees per second and 60 frames per second this is 1.5 degrees a frame, 45
        // degrees over the 30 frames below.
        var turn = Rotations.FromEuler(0f, speed * Dt, 0f);

        for (var frame = 1; frame <= 30; frame++)
        {
            // Without allies the pivot is the ground (flat, at 0) the ray distance ahead of the rig.
            var ahead = Vector3.Normalize(new Vector3(rig.Forward.X, 0f, rig.Forward.Z));
            // Taken afresh from the rig's present pose each frame. The forward vector is flattened
            // and normalised first, so that 20 units are measured along the ground whatever the
            // pitch.
            var pivot = withLeader ? leader : new Vector3(rig.Position.X + ahead.X * 20f, 0f, rig.Position.Z + ahead.Z * 20f);
            var expected = pivot + Vector3.Transform(rig.Position - pivot, turn);

            range.Step(Dt);

            AssertClose(new Vector3(expected.X, 10f, expected.Z), rig.Position, 1e-3f);
            // Compared exactly: circling must keep the stored point rather than cast a new one
            // each frame, which could let it drift.
            Assert.Equal(aimPoint, range.Camera.AimPoint);
            CameraDragTests.AssertOnForwardRay(rig, aimPoint);
        }
        if (withLeader)
        {
            // 45 degrees clockwise seen from above: the rig, on the +z side of the leader, has swung towards +x.
            var offset = rig.Position - leader;
            // The distance of 20 is kept through the turn, so after 45 degrees both offsets are
            // about 14.14.
            Assert.Equal(20f * MathF.Sin(MathF.PI / 4f), offset.X, 2);
            Assert.Equal(20f * MathF.Cos(MathF.PI / 4f), offset.Z, 2);
        }
    }

    [Fact]
    public void The_rig_follows_the_leader_at_its_speed_and_settles_exactly_at_the_ray_distance_behind_it()
    {
        using var range = new GunRange(ground: true, camera: c => c.followCameraSpeed = 6f);
        var leader = range.Ally(GunRange.PathStart);
        range.Step(Dt);
        range.StartBattle();
        var rig = range.RigTransform;
        var start = rig.Position;

        // The leader also climbs 2 units. Neither check below expects the rig to rise with it.
        leader.Transform.Position = GunRange.PathStart + new Vector3(0f, 2f, -10f);
        range.Step(Dt);
        // A speed of 6 over a sixtieth of a second is one step of 0.1 towards the new place.
        AssertClose(start + new Vector3(0f, 0f, -0.1f), rig.Position, 1e-4f);
        CameraDragTests.AssertOnForwardRay(rig, range.Camera.AimPoint);

        // At 0.1 a frame, 120 frames could cover 12 units and only 9.9 remain. The exact
        // comparison that follows demands that the last step stops on the goal instead of swinging
        // around it.
        range.StepFrames(120, Dt);
        Assert.Equal(new Vector3(GunRange.PathStart.X, 10f, GunRange.PathStart.Z - 10f + 20f), rig.Position);
    }

    [Fact]
    public void Zoom_x2_moves_the_camera_along_the_view_axis_once_and_x1_brings_it_back_once()
    {
        using var range = new GunRange();
        // An offset set by hand that no zoom level would produce. It survives the X1 click because
        // the camera is already in X1, which shows that the click is ignored rather than applied
        // again.
        range.Zoom.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        range.Step();
        var fieldOfView = range.View.FieldOfView;

        GameplayScreen.RaiseX1Click();
        Assert.Equal(new Vector3(0f, 0f, 0.5f), range.Zoom.Transform.LocalPosition);

        GameplayScreen.RaiseX2Click();
        Assert.Equal(new Vector3(0f, 0f, 4f), range.Zoom.Transform.LocalPosition);
        // Changed between the two X2 clicks, so a second click that moved the camera again would
        // show up as 6 instead of 4.
        range.Camera.zoomX2 = 6f;
        GameplayScreen.RaiseX2Click();
        Assert.Equal(new Vector3(0f, 0f, 4f), range.Zoom.Transform.LocalPosition);

        GameplayScreen.RaiseX1Click();
        Assert.Equal(Vector3.Zero, range.Zoom.Transform.LocalPosition);
        range.Zoom.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        GameplayScreen.RaiseX1Click();
        Assert.Equal(new Vector3(0f, 0f, 1f), range.Zoom.Transform.LocalPosition);
        // The zoom is a move of the camera only; its field of view must stay as it was.
        Assert.Equal(fieldOfView, range.View.FieldOfView);
    }

    [Fact]
    public void Infrared_switches_the_overlay_and_the_post_processing_together()
    {
        using var range = new GunRange();
        range.Step();

        GameplayScreen.RaiseIRtoggle(true);
        Assert.True(range.IRmode.ActiveSelf);
        Assert.True(range.View.PostProcessing);

        GameplayScreen.RaiseIRtoggle(false);
        Assert.False(range.IRmode.ActiveSelf);
        Assert.False(range.View.PostProcessing);
    }

    [Fact]
    public void After_a_victory_the_rig_turns_on_the_spot_to_the_door_by_a_share_of_the_rest_each_frame_then_shows_the_effect()
    {
        // The circling is given a speed so that the rig would visibly move on if it were still
        // running after the victory.
        using var range = new GunRange(ground: true, camera: c => c.rotateAroundSpeed = 30f);
        range.Building("Base Door", new Vector3(-20f, 0f, -30f));
        range.Step(Dt);
        range.StartBattle();
        range.StepFrames(3, Dt);
        var rig = range.RigTransform;
        var position = rig.Position;
        // Measured from the rig's own height to the door on the ground, so the final view tilts
        // down as well as sideways.
        var facing = Rotations.LookRotation(new Vector3(-20f, 0f, -30f) - position);
        var angle = Rotations.Angle(rig.Rotation, facing);

        range.Win();
        Assert.False(range.Camera.InputOn);
        // The routine takes its first step at once.
        var share = 1f - range.Camera.winDoorLookAtSpeed * Dt;
        Assert.Equal(angle * share, Rotations.Angle(rig.Rotation, facing), 2);

        // What the routine tests at the end of each frame: 1 - |dot| of the rig's rotation and the door's.
        var gaps = new List<float>();
        // The cap of 1000 frames keeps a turn that never ends from hanging the test run.
        while (!range.WinVfx.ActiveSelf && gaps.Count < 1000)
        {
            angle = Rotations.Angle(rig.Rotation, facing);
            gaps.Add(1f - MathF.Abs(Quaternion.Dot(rig.Rotation, facing)));
            range.Step(Dt);
            // The frame that shows the effect is left out of the check on the angle.
            if (!range.WinVfx.ActiveSelf)
                Assert.Equal(angle * share, Rotations.Angle(rig.Rotation, facing), 2);
            Assert.Equal(position, rig.Position);
        }
        Assert.True(range.WinVfx.ActiveSelf);
        Assert.True(gaps.Count > 10);
        // The last gap was taken before the step that showed the effect, and the one before it was
        // still too wide, so the effect comes at the first gap within the limit. A gap of 1e-4 is
        // an angle of about 1.6 degrees.
        Assert.True(gaps[^1] <= 1e-4f);
        Assert.True(gaps[^2] > 1e-4f);
    }

    [Fact]
    public void A_victory_while_the_rig_already_faces_the_door_shows_the_effect_at_once()
    {
        var door = new Vector3(3f, 0f, -30f);
        // Must agree with the place the rig takes in the range's default level, at height 10 and
        // 20 units behind the path start. Otherwise the rotation built from it would not face the
        // door.
        var rigStart = new Vector3(GunRange.PathStart.X, 10f, GunRange.PathStart.Z + 20f);
        using var range = new GunRange(camera: c => c.startingCamRotation = Rotations.ToEuler(Rotations.LookRotation(door - rigStart)));
        range.Building("Base Door Onboarding", door);
        range.Step();
        Assert.False(range.WinVfx.ActiveSelf);

        // No step follows: the routine's first pass runs inside the victory call and finds nothing
        // left to turn.
        range.Win();

        Assert.True(range.WinVfx.ActiveSelf);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
