using System.Numerics;

namespace TopCover.Platform.Math;

/// <summary>
/// Rotation math in the world's convention: left-handed, y up, z forward, x right, angles in degrees.
/// A positive turn about y is clockwise seen from above (+90 takes forward to right); a positive pitch about x
/// tilts forward down (+90 takes forward to -y); a positive roll about z takes up to -x.
/// Euler angles apply roll (z), then pitch (x), then yaw (y): q = yaw * pitch * roll.
/// </summary>
/// <remarks>Quaternions taken as input are expected to be unit length unless a method says otherwise.</remarks>
public static class Rotations
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    // NOTE: below this cosine of the pitch (about 0.06 degrees from straight up or down) yaw and roll can no
    // longer be told apart in single precision, so the whole turn is read as yaw.
    private const float GimbalCosine = 1e-3f;

    // NOTE: past this dot product the arc is too short for sin() to divide by; a normalised lerp is exact enough.
    private const float SlerpLinearDot = 0.9995f;

    // Squared sine of the angle between forward and up below which up gives no usable direction.
    private const float ParallelSineSquared = 1e-10f;

    /// <summary>Rotation from Euler angles in degrees: x pitch, y yaw, z roll.</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation that applies roll <paramref name="z"/>, then pitch <paramref name="x"/>, then yaw <paramref name="y"/>, in degrees.</summary>
    public static Quaternion FromEuler(float x, float y, float z)
    {
        // Wrapping first keeps precision for large inputs and gives equal angles (370 and 10) one quaternion.
        return Quaternion.CreateFromYawPitchRoll(Wrap180(y) * DegToRad, Wrap180(x) * DegToRad, Wrap180(z) * DegToRad);
    }

    /// <summary>
    /// Euler angles in degrees of <paramref name="q"/>, each in [0, 360), with the pitch read within 90 degrees of
    /// level. At a pitch of straight up or down the whole turn is read as yaw and the roll is 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        if (q.LengthSquared() == 0f)
            return Vector3.Zero;
        q = Quaternion.Normalize(q);

        float x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Entries of the rotation matrix (row, column), applied to column vectors.
        var m02 = 2f * (x * z + w * y);
        var m22 = 1f - 2f * (x * x + y * y);
        var m10 = 2f * (x * y + w * z);
        var m11 = 1f - 2f * (x * x + z * z);
        var sinPitch = 2f * (w * x - y * z);
        var cosPitch = MathF.Sqrt(m10 * m10 + m11 * m11);

        // atan2 rather than asin: exact near the poles and safe when rounding pushes the sine past 1.
        var pitch = MathF.Atan2(sinPitch, cosPitch);
        float yaw, roll;
        if (cosPitch < GimbalCosine)
        {
            var m00 = 1f - 2f * (y * y + z * z);
            var m20 = 2f * (x * z - w * y);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }
        else
        {
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }

        return new Vector3(
            NormalizeAngle(pitch * RadToDeg),
            NormalizeAngle(yaw * RadToDeg),
            NormalizeAngle(roll * RadToDeg));
    }

    /// <summary>Rotation whose forward points along <paramref name="forward"/> with its up towards world up (+y).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Rotation whose forward (+z) points along <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible. A zero forward gives the identity. When up is zero or parallel to forward
    /// the result is the shortest turn from +z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var forwardLengthSquared = forward.LengthSquared();
        if (forwardLengthSquared == 0f || !float.IsFinite(forwardLengthSquared))
            return Quaternion.Identity;
        var f = forward / MathF.Sqrt(forwardLengthSquared);

        var upLengthSquared = up.LengthSquared();
        var right = Vector3.Cross(up, f);
        var rightLengthSquared = right.LengthSquared();
        if (!(rightLengthSquared > ParallelSineSquared * upLengthSquared))
            return FromForward(f);

        right /= MathF.Sqrt(rightLengthSquared);
        var u = Vector3.Cross(f, right);

        // System.Numerics matrices are row-vector: each row holds the image of one axis.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Spherical interpolation along the shortest arc, <paramref name="t"/> clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, System.Math.Clamp(t, 0f, 1f));

    /// <summary>Spherical interpolation along the shortest arc; <paramref name="t"/> outside [0, 1] extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var dot = Quaternion.Dot(a, b);

        // q and -q are the same rotation; flipping one keeps the path the short way round.
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }

        float weightA, weightB;
        if (dot > SlerpLinearDot)
        {
            weightA = 1f - t;
            weightB = t;
        }
        else
        {
            var theta = MathF.Acos(dot);
            var inverseSin = 1f / MathF.Sin(theta);
            weightA = MathF.Sin((1f - t) * theta) * inverseSin;
            weightB = MathF.Sin(t * theta) * inverseSin;
        }

        return Quaternion.Normalize(new Quaternion(
            weightA * a.X + weightB * b.X,
            weightA * a.Y + weightB * b.Y,
            weightA * a.Z + weightB * b.Z,
            weightA * a.W + weightB * b.W));
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>, landing
    /// exactly on <paramref name="to"/> when it is within reach. A negative step is treated as zero.
    /// </summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees)
            return to;
        if (!(maxDegrees > 0f))
            return from;
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Angle in degrees, 0 to 180, of the turn that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative turn's parts stays exact for tiny angles, where acos of a dot product does not.
        var relative = Quaternion.Conjugate(a) * b;
        var sinHalf = MathF.Sqrt(relative.X * relative.X + relative.Y * relative.Y + relative.Z * relative.Z);
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(relative.W)) * RadToDeg;
    }

    /// <summary>The direction <paramref name="q"/> turns forward (+z) to.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>The direction <paramref name="q"/> turns right (+x) to.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The direction <paramref name="q"/> turns up (+y) to.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    /// <summary>The same angle in [0, 360).</summary>
    public static float NormalizeAngle(float degrees)
    {
        var result = degrees % 360f;
        if (result < 0f)
            result += 360f;

        // A tiny negative input plus 360 rounds to 360 itself in single precision.
        return result >= 360f ? 0f : result;
    }

    /// <summary>The shortest signed turn in degrees from <paramref name="current"/> to <paramref name="target"/>, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // Normalising each side first keeps precision when both are large.
        var delta = NormalizeAngle(NormalizeAngle(target) - NormalizeAngle(current));
        return delta > 180f ? delta - 360f : delta;
    }

    // The same angle in (-180, 180].
    private static float Wrap180(float degrees)
    {
        var result = NormalizeAngle(degrees);
        return result > 180f ? result - 360f : result;
    }

    // Shortest turn from +z onto a unit direction; the turn half-way between them is built directly.
    private static Quaternion FromForward(Vector3 f)
    {
        var w = 1f + f.Z;
        if (w < 1e-6f)
            return new Quaternion(0f, 1f, 0f, 0f); // straight back: any half turn works; yaw 180 keeps up.
        return Quaternion.Normalize(new Quaternion(-f.Y, f.X, 0f, w));
    }
}
