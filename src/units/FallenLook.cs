using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Weapons;

namespace TopCover.Units;

/// <summary>
/// How a fallen soldier looks: switched on with the unit's destroyed look, it steps the body from its living
/// colours to the fallen ones (in the normal and the infrared view alike), and a while later lowers it into the
/// ground and stops drawing it. It only changes how the body is drawn: the battle has done with the unit by then.
/// </summary>
/// <remarks>
/// PERF: soldiers fall all through a battle, so a fall allocates nothing: the steps are shared materials, and the
/// infrared view is read each frame rather than followed through an event subscription.
/// </remarks>
public class FallenLook : Component
{
    /// <summary>The model that darkens and sinks.</summary>
    public MeshRenderer? body;

    /// <summary>The normal looks from the living one (first) to the fallen one (last).</summary>
    public Material[] looks = [];

    /// <summary>The infrared looks, in step with <see cref="looks"/>; empty leaves the infrared view alone.</summary>
    public Material[] heats = [];

    /// <summary>Seconds from the fall to the fallen colours.</summary>
    public float darkenSeconds = 1f;

    /// <summary>Seconds the body lies before it starts to sink.</summary>
    public float sinkDelay = 8f;

    /// <summary>Seconds the sinking lasts; the body is no longer drawn at its end.</summary>
    public float sinkSeconds = 3f;

    /// <summary>How far the body goes down while it sinks, in metres.</summary>
    public float sinkDepth = 0.8f;

    private System.Numerics.Vector3 restPosition;
    private float age;

    protected override void OnStart()
    {
        if (body == null || body.IsDestroyed || looks.Length == 0)
        {
            Enabled = false;
            return;
        }
        restPosition = body.Transform.LocalPosition;
        // The living body's infrared swap would bring the living colours back at the next toggle; without its
        // material it ignores the toggles, and this look follows the view instead.
        var living = body.GetComponent<IRbehaviour>();
        if (living != null && heats.Length > 0)
            living.irMaterial = null;
        Show(0f);
    }

    protected override void OnUpdate()
    {
        if (body == null || body.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        age += Time.DeltaTime;
        Show(darkenSeconds > 0f ? age / darkenSeconds : 1f);
        if (age < sinkDelay)
            return;
        var sink = sinkSeconds > 0f ? (age - sinkDelay) / sinkSeconds : 1f;
        body.Transform.LocalPosition = restPosition - new System.Numerics.Vector3(0f, sinkDepth * Smooth(sink), 0f);
        if (sink < 1f)
            return;
        body.Enabled = false;
        Enabled = false;
    }

    private void Show(float fall)
    {
        var steps = heats.Length > 0 && InfraredOn() ? heats : looks;
        var step = steps[(int)MathF.Round(Smooth(fall) * (steps.Length - 1))];
        if (body!.SharedMaterials.Count == 0 || !ReferenceEquals(body.SharedMaterials[0], step))
            body.Material = step;
    }

    private static bool InfraredOn()
    {
        var aimCamera = CameraController.instance;
        return aimCamera != null && aimCamera.IRmode != null && aimCamera.IRmode.ActiveSelf;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
