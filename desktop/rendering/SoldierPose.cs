using System.Numerics;
using TopCover.Platform.Math;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Poses the soldier model from its animation state: the placements of its parts relative to the soldier's
/// feet, in the game's local axes (front +z). Arms reach for the rifle by turning each arm straight at its hand
/// hold, so every pose only says where the rifle is.
/// </summary>
public struct SoldierPose
{
    private const float LegSpread = 0.12f;
    private const float ShoulderSpread = 0.33f;
    private const float ArmLength = 0.58f;

    public Matrix4x4 Body;
    public Matrix4x4 Torso;
    public Matrix4x4 Head;
    public Matrix4x4 LeftLeg;
    public Matrix4x4 RightLeg;
    public Matrix4x4 LeftArm;
    public Matrix4x4 RightArm;
    public Matrix4x4 Rifle;

    /// <summary>How much of the pose a figure needs: the farther it is, the fewer parts it is drawn with.</summary>
    public enum Detail
    {
        /// <summary>The whole soldier as one mesh: <see cref="Body"/> only.</summary>
        Body,

        /// <summary>Body, torso and legs.</summary>
        Figure,

        /// <summary>Every part.</summary>
        Full,
    }

    /// <summary>The pose kinds the soldier's animation states fall into.</summary>
    public enum Kind
    {
        Idle,
        Walk,
        Run,
        Aim,
        Shoot,
        DeathBackward,
        DeathCrumple,
        Cheer,
        Wave,
        Jump,
    }

    public static Kind KindOf(string stateName) => stateName switch
    {
        "Walk" => Kind.Walk,
        "Run" => Kind.Run,
        "Aim" => Kind.Aim,
        "Shoot" => Kind.Shoot,
        "Death_1" => Kind.DeathBackward,
        "Death_2" => Kind.DeathCrumple,
        "Victory" => Kind.Cheer,
        "Victory_1" => Kind.Wave,
        "Victory_2" => Kind.Jump,
        _ => Kind.Idle,
    };

    /// <summary>
    /// The pose at <paramref name="normalizedTime"/> (0..1 through the state) with the head turned by
    /// <paramref name="headYaw"/> and <paramref name="headPitch"/> degrees against the body (positive pitch looks down).
    /// </summary>
    /// <remarks>PERF: a crowd is mostly far figures; <paramref name="detail"/> leaves the parts they do not show unset.</remarks>
    public static SoldierPose Compute(Kind kind, float normalizedTime, float headYaw, float headPitch, Detail detail = Detail.Full)
    {
        var t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        var cycle = MathF.Sin(t * MathF.Tau);
        headYaw = WrapDegrees(headYaw);
        headPitch = Math.Clamp(WrapDegrees(headPitch), -45f, 45f);

        var bodyPitch = 0f;
        var bodyRoll = 0f;
        var lift = 0f;
        var crouch = 0f;
        var lean = 0f;
        var torsoYaw = 0f;
        var leftLeg = 0f;
        var rightLeg = 0f;
        var gripPosition = new Vector3(0.1f, 0.2f, 0.22f);
        var gripRotation = new Vector3(-32f, -28f, 0f);
        Vector3? freeLeftHand = null;

        switch (kind)
        {
            case Kind.Idle:
                lean = 2f + MathF.Sin(t * MathF.Tau) * 1.2f;
                torsoYaw = Math.Clamp(headYaw, -50f, 50f);
                break;
            case Kind.Walk:
            case Kind.Run:
                var run = kind == Kind.Run;
                var swing = run ? 38f : 22f;
                leftLeg = -swing * cycle;
                rightLeg = swing * cycle;
                lift = MathF.Abs(cycle) * (run ? 0.06f : 0.025f);
                lean = run ? 12f : 4f;
                torsoYaw = Math.Clamp(headYaw, -30f, 30f);
                gripPosition = new Vector3(0.1f, 0.24f + cycle * 0.02f, 0.25f);
                break;
            case Kind.Aim:
            case Kind.Shoot:
                torsoYaw = headYaw;
                leftLeg = -10f;
                rightLeg = 8f;
                var kick = kind == Kind.Shoot ? (1f - Math.Clamp(t, 0f, 1f)) * (1f - Math.Clamp(t, 0f, 1f)) : 0f;
                gripPosition = new Vector3(0.13f, 0.4f, 0.26f - kick * 0.07f);
                gripRotation = new Vector3(headPitch - kick * 7f, 0f, 0f);
                lean = 4f - kick * 3f;
                break;
            case Kind.DeathBackward:
                var fall = EaseOutBounce(Math.Clamp(t * 1.25f, 0f, 1f));
                bodyPitch = -86f * fall;
                lift = 0.14f * fall;
                leftLeg = -25f * fall;
                rightLeg = -10f * fall;
                gripPosition = new Vector3(0.25f, 0.3f + 0.2f * fall, 0.1f);
                gripRotation = new Vector3(-60f * fall, -20f, 30f * fall);
                break;
            case Kind.DeathCrumple:
                var buckle = Smooth(Math.Clamp(t / 0.35f, 0f, 1f));
                var topple = EaseOutBounce(Math.Clamp((t - 0.3f) / 0.55f, 0f, 1f));
                crouch = 0.38f * buckle * (1f - topple);
                leftLeg = -55f * buckle;
                rightLeg = -35f * buckle;
                lean = 25f * buckle;
                bodyRoll = 84f * topple;
                bodyPitch = 12f * topple;
                lift = 0.15f * topple;
                gripPosition = new Vector3(0.15f, 0.12f, 0.3f);
                gripRotation = new Vector3(20f, -40f, 0f);
                break;
            case Kind.Cheer:
                lift = MathF.Abs(cycle) * 0.12f;
                gripPosition = new Vector3(0.27f, 0.95f + MathF.Abs(cycle) * 0.05f, 0.05f);
                gripRotation = new Vector3(-85f, 0f, 0f);
                freeLeftHand = new Vector3(-0.38f, 1.12f + MathF.Abs(cycle) * 0.06f, 0.08f);
                break;
            case Kind.Wave:
                gripPosition = new Vector3(0.3f, 0.95f, 0.05f);
                gripRotation = new Vector3(-80f, 0f, cycle * 35f);
                freeLeftHand = new Vector3(-0.32f, 0.55f + MathF.Max(0f, cycle) * 0.5f, 0.2f);
                lean = -4f;
                break;
            case Kind.Jump:
                var hop = MathF.Abs(MathF.Sin(t * MathF.Tau * 2f));
                lift = hop * 0.3f;
                leftLeg = -12f * hop;
                rightLeg = 12f * hop;
                gripPosition = new Vector3(0.22f, 1.0f + hop * 0.05f, 0.05f);
                gripRotation = new Vector3(0f, -90f, 0f);
                break;
        }

        var pose = default(SoldierPose);
        pose.Body = Rotate(bodyPitch, 0f, bodyRoll) * Matrix4x4.CreateTranslation(0f, lift, 0f);
        if (detail == Detail.Body)
            return pose;
        var hip = new Vector3(0f, ModelLibrary.HipHeight - crouch, 0f);
        pose.Torso = Rotate(lean, torsoYaw, 0f) * Matrix4x4.CreateTranslation(hip) * pose.Body;
        pose.LeftLeg = Rotate(leftLeg - lean * 0.3f, 0f, 0f) * Matrix4x4.CreateTranslation(hip + new Vector3(-LegSpread, 0f, 0f)) * pose.Body;
        pose.RightLeg = Rotate(rightLeg - lean * 0.3f, 0f, 0f) * Matrix4x4.CreateTranslation(hip + new Vector3(LegSpread, 0f, 0f)) * pose.Body;
        if (detail == Detail.Figure)
            return pose;
        var neck = new Vector3(0f, ModelLibrary.TorsoHeight, 0f);
        pose.Head = Rotate(headPitch * 0.6f - lean * 0.5f, headYaw - torsoYaw, 0f) * Matrix4x4.CreateTranslation(neck) * pose.Torso;

        var rifleLocal = Rotate(gripRotation.X, gripRotation.Y, gripRotation.Z) * Matrix4x4.CreateTranslation(gripPosition);
        pose.Rifle = rifleLocal * pose.Torso;
        var rightHand = Vector3.Transform(new Vector3(0f, -0.04f, 0f), rifleLocal);
        var leftHand = freeLeftHand ?? Vector3.Transform(new Vector3(0f, -0.02f, 0.36f), rifleLocal);
        var shoulderHeight = ModelLibrary.TorsoHeight - ModelLibrary.ShoulderDrop;
        pose.RightArm = Reach(new Vector3(ShoulderSpread, shoulderHeight, 0f), rightHand) * pose.Torso;
        pose.LeftArm = Reach(new Vector3(-ShoulderSpread, shoulderHeight, 0f), leftHand) * pose.Torso;
        return pose;
    }

    /// <summary>An arm hanging from <paramref name="shoulder"/> turned so that its hand points at <paramref name="hand"/>.</summary>
    private static Matrix4x4 Reach(Vector3 shoulder, Vector3 hand)
    {
        var toHand = hand - shoulder;
        var length = toHand.Length();
        var turn = Quaternion.Identity;
        if (length > 1e-4f)
        {
            var want = toHand / length;
            var hang = -Vector3.UnitY;
            var axis = Vector3.Cross(hang, want);
            var dot = Math.Clamp(Vector3.Dot(hang, want), -1f, 1f);
            if (axis.LengthSquared() > 1e-10f)
                turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
            else if (dot < 0f)
                turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        // A hold closer than the arm is long bends the elbow; shown as a shorter arm, it reads the same from above.
        var reach = Math.Clamp(length / ArmLength, 0.6f, 1f);
        return Matrix4x4.CreateScale(1f, reach, 1f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(shoulder);
    }

    private static Matrix4x4 Rotate(float pitch, float yaw, float roll) => Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(pitch, yaw, roll));

    private static float WrapDegrees(float degrees)
    {
        if (!float.IsFinite(degrees))
            return 0f;
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float EaseOutBounce(float x)
    {
        // A fall that lands, lifts a little and settles.
        var eased = 1f - (1f - x) * (1f - x) * (1f - x);
        return eased + MathF.Sin(x * MathF.PI) * 0.06f * (1f - x);
    }
}
