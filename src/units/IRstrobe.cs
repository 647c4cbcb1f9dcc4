using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Weapons;

namespace TopCover.Units;

/// <summary>
/// The infrared strobe a friendly soldier carries, so the gun camera tells friend from foe when every body shows
/// the same heat: a small light that flashes <see cref="flashesPerSecond"/> times a second, seen only through the
/// infrared view, and dark once its soldier is dead. It shows by switching its light's renderer on and off.
/// </summary>
public class IRstrobe : Component
{
    /// <summary>The light's renderer, drawn only while the strobe flashes.</summary>
    public MeshRenderer? strobeLight;

    /// <summary>The soldier carrying the strobe; the strobe goes dark when it dies.</summary>
    public UnitPrefab? unit;

    /// <summary>Flashes per second.</summary>
    public float flashesPerSecond = 1.5f;

    /// <summary>How long each flash lasts, in seconds; kept inside one period.</summary>
    public float flashLength = 0.2f;

    // Each strobe counts from when it was switched on, so soldiers who joined at different moments blink apart.
    private double switchedOnAt;

    /// <summary>Whether the light shows now.</summary>
    public bool IsLit => strobeLight != null && strobeLight.Enabled;

    /// <summary>Whether a strobe switched on <paramref name="seconds"/> ago is in a flash.</summary>
    public bool FlashesAt(double seconds)
    {
        if (flashesPerSecond <= 0f || seconds < 0.0)
            return false;
        var period = 1.0 / flashesPerSecond;
        return seconds % period < System.Math.Min(flashLength, period);
    }

    protected override void OnEnabled()
    {
        switchedOnAt = Time.UnscaledTime;
        Show(false);
    }

    protected override void OnDisabled() => Show(false);

    // NOTE: the infrared flag is read every frame rather than followed through the toggle event: a strobe has
    // nothing to restore, and a soldier spawned, pooled or hidden meanwhile can then never show the wrong state.
    // Unscaled time, so a slow motion or a paused battle does not stop the light.
    protected override void OnUpdate() =>
        Show(InfraredOn() && Alive() && FlashesAt(Time.UnscaledTime - switchedOnAt));

    private static bool InfraredOn()
    {
        var aimCamera = CameraController.instance;
        return aimCamera != null && aimCamera.IRmode != null && aimCamera.IRmode.ActiveSelf;
    }

    private bool Alive() => unit == null || unit.Stats.hp > 0;

    private void Show(bool lit)
    {
        if (strobeLight != null && strobeLight.Enabled != lit)
            strobeLight.Enabled = lit;
    }
}
