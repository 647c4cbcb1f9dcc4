/*
 * Checks the rotation helpers against hand-worked values: Euler angles to quaternions and back,
 * look rotations, interpolation, stepping towards a target, and angle arithmetic. Angles are in
 * degrees with x as pitch, y as yaw and z as roll, in a frame where +z is forward, +y is up and +x
 * is right. Many tests build their inputs with FromEuler, so its own axis test carries the others:
 * if that one fails, later failures may only be echoes of it. Results are judged in two ways.
 * AssertAngles demands particular angles on each axis, while AssertSameRotation accepts different
 * angles or signs that turn the axes alike.
 */
using System.Numerics;
using TopCover.Platform.Math;

namespace TopCover.Tests.Platform.Math;

public class RotationsTests
{
    /// <summary>
    /// Largest distance allowed between two vectors, which here are nearly all of unit length.
    /// </summary>
    private const float VectorTolerance = 1e-5f;
    /// <summary>
    /// In degrees. Floats just below 360 lie about 0.00003 apart, so this leaves room for several
    /// rounding steps.
    /// </summary>
    private const float AngleTolerance = 1e-3f;
    private static readonly float Half = MathF.Sqrt(0.5f);

    // Hand-worked: each turn applied to the world axes, roll first, then pitch, then yaw.
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -1f)] // yaw right: forward becomes right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f, 0f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // positive pitch looks down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, -1f, 0f, 0f, 0f, 1f, 0f)] // positive roll tips up to the left
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // pitch before yaw
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)] // roll before yaw
    [InlineData(90f, 0f, 90f, 0f, -1f, 0f, -1f, 0f, 0f, 0f, 0f, 1f)] // roll before pitch
    public void FromEuler_turns_the_axes_in_roll_pitch_yaw_order(
        float x, float y, float z,
        float forwardX, float forwardY, float forwardZ,
        float upX, float upY, float upZ,
        float rightX, float rightY, float rightZ)
    {
        // Both overloads run through the same rows, so they cannot drift apart in axis order or
        // units.
        var fromFloats = Rotations.FromEuler(x, y, z);
        var fromVector = Rotations.FromEuler(new Vector3(x, y, z));

        foreach (var q in new[] { fromFloats, fromVector })
        {
            AssertClose(new Vector3(forwardX, forwardY, forwardZ), Rotations.Forward(q));
            AssertClose(new Vector3(upX, upY, upZ), Rotations.Up(q));
            AssertClose(new Vector3(rightX, rightY, rightZ), Rotations.Right(q));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, 0f, 0f, 350f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -45f, 0f, 0f, 315f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(370f, -720f, 0f, 10f, 0f, 0f)]
    [InlineData(-30f, 725f, -370f, 330f, 5f, 350f)]
    [InlineData(80f, 300f, 170f, 80f, 300f, 170f)]
    [InlineData(-85f, 190f, 10f, 275f, 190f, 10f)]
    [InlineData(45f, 180f, 270f, 45f, 180f, 270f)]
    // Past straight down the same rotation reads back with the pitch within 90 of level: (180-x, y+180, z+180).
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(120f, 30f, 40f, 60f, 210f, 220f)]
    public void ToEuler_reads_back_in_0_to_360(float x, float y, float z, float readX, float readY, float readZ)
    {
        var q = Rotations.FromEuler(x, y, z);

        var read = Rotations.ToEuler(q);

        // The angles themselves are pinned, not just the rotation: pitch -10 must read as 350, and
        // (120, 30, 40) must read as (180 - 120, 30 + 180, 40 + 180) = (60, 210, 220).
        AssertAngles(new Vector3(readX, readY, readZ), read);
        // Rebuilding from the read angles shows that a changed triple, such as the one past
        // straight down, still means the same turn.
        AssertSameRotation(q, Rotations.FromEuler(read));
    }

    // At straight up or down yaw and roll turn about the same axis; the whole turn reads as yaw.
    [Theory]
    [InlineData(90f, 30f, 40f, 90f, 350f)]  // looking down, roll turns the other way from yaw
    [InlineData(-90f, 30f, 40f, 270f, 70f)] // looking up, roll adds to yaw
    [InlineData(90f, 0f, 0f, 90f, 0f)]
    [InlineData(270f, 100f, 0f, 270f, 100f)]
    public void ToEuler_at_gimbal_lock_puts_the_turn_into_yaw(float x, float y, float z, float readX, float readY)
    {
        var q = Rotations.FromEuler(x, y, z);

        var read = Rotations.ToEuler(q);

        // Looking down, yaw 30 and roll 40 leave 30 - 40 = -10, read as 350. Looking up they add
        // to 70.
        AssertAngles(new Vector3(readX, readY, 0f), read);
        // Roll is compared exactly, because AssertAngles alone would also accept a tiny leftover.
        Assert.Equal(0f, read.Z);
        AssertSameRotation(q, Rotations.FromEuler(read));
    }

    [Fact]
    public void ToEuler_near_gimbal_lock_keeps_the_rotation()
    {
        // A hundredth of a degree short of straight down, yaw and roll are still separate but
        // poorly determined, so only the rotation is compared and no particular angles are
        // expected.
        var q = Rotations.FromEuler(89.99f, 30f, 40f);

        var read = Rotations.ToEuler(q);

        Assert.False(float.IsNaN(read.X) || float.IsNaN(read.Y) || float.IsNaN(read.Z));
        // The tolerance is twenty times the usual one, since rounding grows strongly near the
        // pole.
        AssertSameRotation(q, Rotations.FromEuler(read), 2e-3f);
    }

    [Fact]
    public void ToEuler_round_trips_arbitrary_rotations()
    {
        // A fixed seed gives the same sequence on each run, so a failing rotation can be
        // reproduced.
        var random = new Random(1234);
        for (var i = 0; i < 500; i++)
        {
            var q = new Quaternion(Next(random), Next(random), Next(random), Next(random));
            // Quaternions shorter than 0.1 are skipped, because normalising a nearly zero one
            // magnifies its rounding error and an exact zero has no direction at all.
            if (q.LengthSquared() < 0.01f)
                continue;
            q = Quaternion.Normalize(q);

            var read = Rotations.ToEuler(q);

            Assert.InRange(read.X, 0f, 360f);
            // One rotation has two Euler readings. Keeping pitch within 90 of level, as 0 to 90 or
            // 270 to 360, picks one of them.
            Assert.True(read.X <= 90f || read.X >= 270f, $"pitch {read.X} is more than 90 from level");
            Assert.True(read.Y is >= 0f and < 360f, $"yaw {read.Y} outside [0, 360)");
            Assert.True(read.Z is >= 0f and < 360f, $"roll {read.Z} outside [0, 360)");
            AssertSameRotation(q, Rotations.FromEuler(read), 2e-3f);
        }
    }

    [Fact]
    public void ToEuler_normalises_its_input_and_ignores_its_sign()
    {
        var q = Rotations.FromEuler(10f, 20f, 30f);

        // Scaling by 3 and flipping the sign leave the rotation meant by a quaternion unchanged,
        // so the same angles must come back.
        AssertAngles(new Vector3(10f, 20f, 30f), Rotations.ToEuler(q * 3f));
        AssertAngles(new Vector3(10f, 20f, 30f), Rotations.ToEuler(-q));
        // The default quaternion has four zero components and cannot be normalised; it must read
        // as zero angles and not as NaN.
        Assert.Equal(Vector3.Zero, Rotations.ToEuler(default));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 90f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, -0.5f, 180f, -1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 270f, 0f, 0f, 1f)]
    public void LookRotation_faces_horizontal_directions_upright(
        float x, float y, float z, float yaw, float rightX, float rightY, float rightZ)
    {
        // The rows use lengths such as 2, 3 and 0.5, so the direction must be normalised on the
        // way.
        var direction = new Vector3(x, y, z);

        var q = Rotations.LookRotation(direction);

        AssertClose(Vector3.Normalize(direction), Rotations.Forward(q));
        AssertClose(Vector3.UnitY, Rotations.Up(q));
        AssertClose(new Vector3(rightX, rightY, rightZ), Rotations.Right(q));
        // For a level direction yaw is the angle from +z towards +x: (3, 0, 0) gives 90 and (-1,
        // 0, 0) gives 270. Pitch and roll stay at 0.
        AssertAngles(new Vector3(0f, yaw, 0f), Rotations.ToEuler(q));
    }

    [Theory]
    [InlineData(0f, -1f, 1f, 45f, 0f)]
    [InlineData(1f, -1f, 0f, 45f, 90f)]
    [InlineData(0f, -1f, -1f, 45f, 180f)]
    public void LookRotation_downwards_pitches_down_and_keeps_up_towards_the_sky(
        float x, float y, float z, float pitch, float yaw)
    {
        var direction = new Vector3(x, y, z);

        var q = Rotations.LookRotation(direction);

        AssertClose(Vector3.Normalize(direction), Rotations.Forward(q));
        // Two rolls that differ by half a turn face the same way; a positive y on the up axis
        // rules out the upside-down one.
        Assert.True(Rotations.Up(q).Y > 0f);
        AssertAngles(new Vector3(pitch, yaw, 0f), Rotations.ToEuler(q));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, 1f, 1f, 0f, 1f, -1f, 0f)] // up tilted towards right: roll left of level
    [InlineData(0f, 0f, 1f, 0f, 1f, 1f, 0f, 1f, 0f, 1f, 0f, 0f)]  // up not square to forward: its square part is kept
    [InlineData(1f, 0f, 0f, 0f, -1f, 0f, 0f, -1f, 0f, 0f, 0f, 1f)] // upside down
    [InlineData(0f, -1f, 0f, 0f, 0f, 1f, 0f, 0f, 1f, 1f, 0f, 0f)]  // straight down, top of view towards +z
    [InlineData(0f, -1f, 0f, 0f, 0f, -1f, 0f, 0f, -1f, -1f, 0f, 0f)]
    public void LookRotation_brings_up_as_close_as_it_can(
        float x, float y, float z,
        float upX, float upY, float upZ,
        float resultUpX, float resultUpY, float resultUpZ,
        float resultRightX, float resultRightY, float resultRightZ)
    {
        var forward = new Vector3(x, y, z);

        // The wanted up loses its part along forward: for forward (0, 0, 1), up (0, 1, 1) becomes
        // (0, 1, 0). Right is then up cross forward, here (1, 0, 0).
        var q = Rotations.LookRotation(forward, new Vector3(upX, upY, upZ));

        AssertClose(Vector3.Normalize(forward), Rotations.Forward(q));
        // Expected axes in the rows are written unscaled, such as (1, 1, 0), so they are
        // normalised before the comparison.
        AssertClose(Vector3.Normalize(new Vector3(resultUpX, resultUpY, resultUpZ)), Rotations.Up(q));
        AssertClose(Vector3.Normalize(new Vector3(resultRightX, resultRightY, resultRightZ)), Rotations.Right(q));
    }

    [Fact]
    public void LookRotation_with_up_tilted_right_reads_as_negative_roll()
    {
        var q = Rotations.LookRotation(Vector3.UnitZ, new Vector3(1f, 1f, 0f));

        // Positive roll tips up to the left, so an up tilted 45 degrees to the right is roll -45,
        // read as 315.
        AssertAngles(new Vector3(0f, 0f, 315f), Rotations.ToEuler(q));
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, -3f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 5f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0.8f, 0f, 3f, 4f, 0f)]
    public void LookRotation_with_up_parallel_to_forward_still_faces_forward(
        float x, float y, float z, float upX, float upY, float upZ)
    {
        var forward = new Vector3(x, y, z);

        // With up along forward, against it or zero, their cross product vanishes and gives no
        // right axis. Roll is then undetermined, so the checks ask only for a finite unit
        // quaternion that faces forward.
        var q = Rotations.LookRotation(forward, new Vector3(upX, upY, upZ));

        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), q.ToString());
        Assert.Equal(1f, q.Length(), 1e-5f);
        AssertClose(Vector3.Normalize(forward), Rotations.Forward(q));
    }

    [Fact]
    public void LookRotation_of_zero_forward_is_identity()
    {
        // No direction can be taken from a zero vector. The comparison is exact, and giving an up
        // vector must not change the result.
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitX));
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    public void Slerp_clamps_to_its_endpoints(float t, bool expectB)
    {
        var a = Rotations.FromEuler(10f, 20f, 30f);
        var b = Rotations.FromEuler(-40f, 100f, 5f);

        // Below 0 the result stays at a and above 1 it stays at b, so overshooting time values
        // cannot carry a turn past its ends.
        AssertSameRotation(expectB ? b : a, Rotations.Slerp(a, b, t));
    }

    [Theory]
    [InlineData(90f, 0.5f, 45f)]
    [InlineData(120f, 0.25f, 30f)] // a normalised lerp would land near 27.8
    [InlineData(270f, 0.5f, 315f)] // the short way round, through 0
    [InlineData(10f, 0.5f, 5f)]
    public void Slerp_moves_at_constant_rate_along_the_short_arc(float targetYaw, float t, float expectedYaw)
    {
        // Starting from identity, the expected yaw is t times the short turn: 120 * 0.25 = 30. A
        // yaw of 270 is -90 the short way, and half of that is -45, read as 315.
        var result = Rotations.Slerp(Quaternion.Identity, Rotations.FromEuler(0f, targetYaw, 0f), t);

        Assert.Equal(1f, result.Length(), 1e-5f);
        AssertAngles(new Vector3(0f, expectedYaw, 0f), Rotations.ToEuler(result));
    }

    [Fact]
    public void Slerp_treats_a_negated_quaternion_as_the_same_rotation()
    {
        // The negated quaternion lies on the far side of the sphere. Without a sign flip, blending
        // would take the long way round and miss 45.
        var b = -Rotations.FromEuler(0f, 90f, 0f);

        var result = Rotations.Slerp(Quaternion.Identity, b, 0.5f);

        AssertAngles(new Vector3(0f, 45f, 0f), Rotations.ToEuler(result));
    }

    [Fact]
    public void Slerp_between_equal_rotations_returns_that_rotation()
    {
        var a = Rotations.FromEuler(10f, 20f, 30f);

        // Equal ends make the angle between them zero, where the usual slerp weights divide by its
        // sine; the result must still be the shared rotation.
        AssertSameRotation(a, Rotations.Slerp(a, a, 0.5f));
    }

    [Theory]
    [InlineData(2f, 180f)]
    [InlineData(-1f, 270f)]
    [InlineData(1.5f, 135f)]
    public void SlerpUnclamped_extrapolates_past_the_endpoints(float t, float expectedYaw)
    {
        var result = Rotations.SlerpUnclamped(Quaternion.Identity, Rotations.FromEuler(0f, 90f, 0f), t);

        // The turn of 90 is simply scaled by t: 2 gives 180, 1.5 gives 135 and -1 gives -90, read
        // as 270.
        AssertAngles(new Vector3(0f, expectedYaw, 0f), Rotations.ToEuler(result));
    }

    [Fact]
    public void RotateTowards_turns_by_the_step_and_stops_at_the_target()
    {
        var to = Rotations.FromEuler(0f, 90f, 0f);
        var current = Quaternion.Identity;

        current = Rotations.RotateTowards(current, to, 30f);
        AssertAngles(new Vector3(0f, 30f, 0f), Rotations.ToEuler(current));

        current = Rotations.RotateTowards(current, to, 30f);
        current = Rotations.RotateTowards(current, to, 30f);
        // Exact equality is meant: the third step of 30 must return the target itself, not a value
        // that rounding left beside it.
        Assert.Equal(to, current);

        // A step from the target itself must neither overshoot nor disturb it.
        current = Rotations.RotateTowards(current, to, 30f);
        Assert.Equal(to, current);
    }

    [Fact]
    public void RotateTowards_follows_the_arc_between_arbitrary_rotations()
    {
        var from = Quaternion.Identity;
        var to = Rotations.FromEuler(90f, 90f, 0f); // a 120 degree turn

        var result = Rotations.RotateTowards(from, to, 45f);

        // The two parts add up to the whole, 45 + 75 = 120, which holds only if the result lies on
        // the shortest arc and not beside it.
        Assert.Equal(45f, Rotations.Angle(from, result), AngleTolerance);
        Assert.Equal(75f, Rotations.Angle(result, to), AngleTolerance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void RotateTowards_without_a_positive_step_stays(float step)
    {
        var from = Rotations.FromEuler(10f, 20f, 30f);

        // A negative step must not turn away from the target. The result is compared exactly, so
        // not even rounding may creep in.
        Assert.Equal(from, Rotations.RotateTowards(from, Rotations.FromEuler(0f, 90f, 0f), step));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 270f, 0f, 90f)]
    [InlineData(0f, 350f, 0f, 0f, 10f, 0f, 20f)]
    [InlineData(0f, 0f, 0f, 90f, 90f, 0f, 120f)] // two square quarter turns make one third of a turn
    [InlineData(30f, 40f, 50f, 30f, 40f, 50f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0.1f, 0f, 0.1f)] // small angles stay exact
    [InlineData(20f, 0f, 0f, 20f, 0f, 0.05f, 0.05f)]
    public void Angle_measures_the_turn_between_rotations(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var a = Rotations.FromEuler(ax, ay, az);
        var b = Rotations.FromEuler(bx, by, bz);

        // Both orders are measured, since the angle carries no sign. Rows such as 0 to 270 expect
        // 90, the shorter way. At 0.1 degrees the cosine of the half angle is about 0.9999996, so
        // little of the angle survives in a float cosine.
        Assert.Equal(expected, Rotations.Angle(a, b), AngleTolerance);
        Assert.Equal(expected, Rotations.Angle(b, a), AngleTolerance);
    }

    [Fact]
    public void Angle_between_a_quaternion_and_its_negation_is_zero()
    {
        var q = Rotations.FromEuler(10f, 200f, 30f);

        // The dot product of the pair is -1, which would read as a full turn of 360 if its sign
        // were kept.
        Assert.Equal(0f, Rotations.Angle(q, -q), AngleTolerance);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-10f, 350f)]
    [InlineData(725f, 5f)]
    [InlineData(-720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-359.5f, 0.5f)]
    public void NormalizeAngle_wraps_into_0_to_360(float degrees, float expected)
    {
        // Whole turns are removed first and a negative rest is lifted by 360: 725 gives 5 and
        // -359.5 gives 0.5.
        Assert.Equal(expected, Rotations.NormalizeAngle(degrees), AngleTolerance);
    }

    [Fact]
    public void NormalizeAngle_of_a_tiny_negative_angle_stays_below_360()
    {
        // Adding 360 to -0.000001 rounds to exactly 360 in a float, which is outside the half-open
        // range, so this case needs its own check.
        var result = Rotations.NormalizeAngle(-1e-6f);

        Assert.True(result is >= 0f and < 360f, result.ToString());
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(10f, 190f, 180f)]
    [InlineData(190f, 10f, 180f)] // exactly opposite reads +180, never -180
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(0f, 179f, 179f)]
    [InlineData(-45f, 45f, 90f)]
    [InlineData(720f, 30f, 30f)]
    [InlineData(30f, 390f, 0f)]
    [InlineData(100000f, 100010f, 10f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        // The result lies above -180 and up to 180. From 10 to 350 the raw difference is 340, and
        // one turn less gives -20.
        Assert.Equal(expected, Rotations.DeltaAngle(current, target), AngleTolerance);
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -1 to 1, so that components of either sign occur.
    /// </summary>
    private static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    /// <summary>
    /// Measures the distance between whole vectors, not each component. A NaN makes the comparison
    /// false and so fails the check.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = VectorTolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    // Two rotations are the same when they carry two world axes to the same places; the sign of q does not matter.
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Two axes are enough: a rotation carries the third along as their cross product.
        AssertClose(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual), tolerance);
        AssertClose(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual), tolerance);
    }

    /// <summary>
    /// Stricter than AssertSameRotation: an equal rotation read as another triple of angles fails
    /// here.
    /// </summary>
    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        AssertAngle(expected.X, actual.X, "x");
        AssertAngle(expected.Y, actual.Y, "y");
        AssertAngle(expected.Z, actual.Z, "z");
    }

    // Read-back angles must lie in [0, 360); 359.9999 still matches 0.
    private static void AssertAngle(float expected, float actual, string axis)
    {
        Assert.True(actual is >= 0f and < 360f, $"{axis} = {actual} is outside [0, 360)");
        // Wraps the difference into -180 to 180 before taking its size. For 359.9999 against 0:
        // 359.9999 + 540 = 899.9999, modulo 360 is 179.9999, less 180 is -0.0001. The 540 also
        // keeps the second remainder's operand positive, as % keeps the sign of its left side.
        var difference = MathF.Abs((((actual - expected) % 360f) + 540f) % 360f - 180f);
        Assert.True(difference <= AngleTolerance, $"{axis}: expected {expected}, got {actual}");
    }
}
