using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Weapons;

/// <summary>Jitters its own object's local position for a short time after every shot of the player's weapons.</summary>
/// <remarks>
/// It must sit on an object whose local position nothing else drives (not the zoom object), as it puts the object
/// back at the rest position it found before its first frame.
/// </remarks>
public class CameraShake : Component
{
    public static CameraShake? instance;

    /// <summary>Seconds a shake lasts.</summary>
    public float shakeDuration = 0.15f;

    /// <summary>Largest offset of the jitter, in world units.</summary>
    public float shakeAmount = 0.075f;

    /// <summary>Rate at which the shake time runs down, per second of frame time.</summary>
    public float decreaseFactor = 1f;

    /// <summary>Seconds a blast's kick of the view lasts.</summary>
    public const float KICK_DURATION = 0.4f;

    /// <summary>Largest turn of the view, in degrees, of a blast's kick at full strength.</summary>
    public const float KICK_ANGLE = 1.1f;

    private Vector3 camOriginalPos;
    private float kickLeft;
    private float kickStrength;
    private float kickTime;
    private int kicks;
    private Quaternion viewTurn = Quaternion.Identity;
    private float currentShakeDuration;
    private bool shake;
    private SceneObject mainCamera = null!;

    internal bool IsShaking => shake;

    internal Vector3 RestPosition => camOriginalPos;

    /// <summary>
    /// The turn a blast's kick adds to the picture, relative to the camera: identity at rest. It is for the eye
    /// only: the camera's own transform, and with it the aim, never moves with it.
    /// </summary>
    public Quaternion ViewTurn => viewTurn;

    /// <summary>Strength of the running kick, 0 when none runs.</summary>
    public float KickStrength => kickLeft > 0f ? kickStrength : 0f;

    /// <summary>
    /// A blast's kick of the view, stronger than a shot's jitter: full <paramref name="strength"/> (0..1) at once,
    /// dying away over <see cref="KICK_DURATION"/>. A weaker kick does not cut a stronger one short.
    /// </summary>
    public void Kick(float strength)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        if (strength <= 0f || (kickLeft > 0f && KickStrength * kickLeft / KICK_DURATION > strength))
            return;
        kickStrength = strength;
        kickLeft = KICK_DURATION;
        kickTime = 0f;
        kicks++;
    }

    /// <summary>
    /// How hard a blast of <paramref name="radius"/> at <paramref name="at"/> kicks a view from <paramref name="eye"/>
    /// looking along <paramref name="forward"/>: full near the line of sight, less the farther off it and away.
    /// </summary>
    public static float KickFor(Vector3 eye, Vector3 forward, Vector3 at, float radius)
    {
        var toBlast = at - eye;
        var along = Vector3.Dot(toBlast, forward);
        if (along <= 0f || radius <= 0f)
            return 0f;
        var off = (toBlast - forward * along).Length();
        var aside = Math.Clamp(1.25f - off / (radius * 3f), 0f, 1f);
        var far = Math.Clamp(80f / MathF.Max(along, 1f), 0.35f, 1f);
        return aside * far;
    }

    /// <summary>Starts a shake, or restarts a running one from its full length.</summary>
    public void Shake()
    {
        shake = true;
        currentShakeDuration = shakeDuration;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnEnabled() => PlayerHits.onPlayerBlast += OnPlayerBlast;

    protected override void OnDisabled()
    {
        PlayerHits.onPlayerBlast -= OnPlayerBlast;
        kickLeft = 0f;
        viewTurn = Quaternion.Identity;
    }

    protected override void OnStart()
    {
        mainCamera = SceneObject;
        camOriginalPos = mainCamera.Transform.LocalPosition;
    }

    protected override void OnUpdate()
    {
        StepKick();
        if (!shake)
            return;
        var transform = mainCamera.Transform;
        if (currentShakeDuration > 0f)
        {
            transform.LocalPosition = camOriginalPos + World.Random.InsideUnitSphere() * shakeAmount;
            currentShakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            currentShakeDuration = 0f;
            transform.LocalPosition = camOriginalPos;
            shake = false;
        }
    }

    private void OnPlayerBlast(Vector3 at, float radius)
    {
        var transform = Transform;
        Kick(KickFor(transform.Position, transform.Forward, at, radius));
    }

    // PERF: no random draws: the kick is a fixed pair of fading waves, so it leaves the battle's random numbers alone.
    private void StepKick()
    {
        if (kickLeft <= 0f)
            return;
        var dt = Time.DeltaTime;
        kickLeft -= dt;
        kickTime += dt;
        if (kickLeft <= 0f)
        {
            kickLeft = 0f;
            viewTurn = Quaternion.Identity;
            return;
        }
        var fade = kickLeft / KICK_DURATION;
        var amplitude = KICK_ANGLE * kickStrength * fade * fade * MathF.PI / 180f;
        var phase = kicks * 1.7f;
        var pitch = amplitude * MathF.Sin(kickTime * 47f + phase);
        var yaw = amplitude * 0.8f * MathF.Sin(kickTime * 31f + phase * 2f);
        var roll = amplitude * 0.5f * MathF.Sin(kickTime * 23f + phase * 3f);
        viewTurn = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
    }
}
