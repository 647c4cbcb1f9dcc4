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

    private Vector3 camOriginalPos;
    private float currentShakeDuration;
    private bool shake;
    private SceneObject mainCamera = null!;

    internal bool IsShaking => shake;

    internal Vector3 RestPosition => camOriginalPos;

    /// <summary>Starts a shake, or restarts a running one from its full length.</summary>
    public void Shake()
    {
        shake = true;
        currentShakeDuration = shakeDuration;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnStart()
    {
        mainCamera = SceneObject;
        camOriginalPos = mainCamera.Transform.LocalPosition;
    }

    protected override void OnUpdate()
    {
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
}
