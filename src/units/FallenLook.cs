using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Weapons;

namespace TopCover.Units;

/// <summary>
/// How a fallen soldier looks: switched on with the unit's destroyed look, it turns the body from its living
/// colours to the fallen ones (in the normal and the infrared view alike), and a while later lowers it into the
/// ground and hides it. It only changes how the body is drawn: the battle has done with the unit by then.
/// </summary>
public class FallenLook : Component
{
    /// <summary>The model that darkens and sinks.</summary>
    public MeshRenderer? body;

    /// <summary>The living looks the body had, and the fallen looks it turns to, normal and infrared.</summary>
    public Material? aliveMaterial;
    public Material? fallenMaterial;
    public Material? aliveHeat;
    public Material? fallenHeat;

    /// <summary>Seconds from the fall to the fallen colours.</summary>
    public float darkenSeconds = 1f;

    /// <summary>Seconds the body lies before it starts to sink.</summary>
    public float sinkDelay = 8f;

    /// <summary>Seconds the sinking lasts; the body is hidden at its end.</summary>
    public float sinkSeconds = 3f;

    /// <summary>How far the body goes down while it sinks, in metres.</summary>
    public float sinkDepth = 0.8f;

    private Material? look;
    private Material? heat;
    private Vector3 restPosition;
    private float age;

    /// <summary>The body's normal look while fallen; empty until the fall.</summary>
    public Material? Look => look;

    /// <summary>The body's infrared look while fallen; empty until the fall.</summary>
    public Material? Heat => heat;

    protected override void OnStart()
    {
        if (body == null || body.IsDestroyed || aliveMaterial == null || fallenMaterial == null)
        {
            Enabled = false;
            return;
        }
        look = new Material(fallenMaterial) { Color = aliveMaterial.Color };
        if (aliveHeat != null && fallenHeat != null)
            heat = new Material(fallenHeat) { Color = aliveHeat.Color };
        restPosition = body.Transform.LocalPosition;
        var infrared = body.SharedMaterials.Count > 0 && body.SharedMaterials[0].Shader == MaterialShader.Thermal;
        // The living body's infrared swap would bring the living colours back with the next toggle; the fallen
        // looks get a swap of their own.
        var living = body.GetComponent<IRbehaviour>();
        if (living != null)
        {
            living.Enabled = false;
            Destroy(living);
        }
        body.Material = look;
        if (heat != null)
        {
            var swap = body.SceneObject.AddComponent<IRbehaviour>(ir =>
            {
                ir.irRenderer = body;
                ir.irMaterial = heat;
            });
            swap.OnIRtoggle(infrared);
        }
    }

    protected override void OnUpdate()
    {
        if (look == null || body == null || body.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        age += Time.DeltaTime;
        var fall = Smooth(darkenSeconds > 0f ? age / darkenSeconds : 1f);
        look.Color = Vector4.Lerp(aliveMaterial!.Color, fallenMaterial!.Color, fall);
        if (heat != null)
            heat.Color = Vector4.Lerp(aliveHeat!.Color, fallenHeat!.Color, fall);
        if (age < sinkDelay)
            return;
        var sink = sinkSeconds > 0f ? (age - sinkDelay) / sinkSeconds : 1f;
        body.Transform.LocalPosition = restPosition - new Vector3(0f, sinkDepth * Smooth(sink), 0f);
        if (sink < 1f)
            return;
        body.SceneObject.SetActive(false);
        Enabled = false;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
