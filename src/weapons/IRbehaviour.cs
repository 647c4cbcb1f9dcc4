using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Ui;

namespace TopCover.Weapons;

/// <summary>Swaps the first material of one renderer for an infrared look while the infrared view is on.</summary>
public class IRbehaviour : Component
{
    /// <summary>The renderer whose first material is swapped; without it the toggle is ignored.</summary>
    public MeshRenderer? irRenderer;

    /// <summary>The infrared look; without it the toggle is ignored.</summary>
    public Material? irMaterial;

    private Material? initMaterial;
    private bool showsInfrared;
    private bool started;

    /// <summary>Shows the infrared look when <paramref name="isOn"/>, the normal look otherwise.</summary>
    public void OnIRtoggle(bool isOn)
    {
        if (irRenderer == null || irMaterial == null)
            return;
        var material = isOn ? irMaterial : initMaterial;
        // Only the first entry changes; a renderer that had no material when made has no normal look to restore.
        if (material == null)
            return;
        irRenderer.Material = material;
        showsInfrared = isOn;
    }

    protected override void OnCreated()
    {
        // The shared entry itself, not an own copy, so switching back restores exactly what the renderer had.
        if (irRenderer != null && irRenderer.SharedMaterials.Count > 0)
            initMaterial = irRenderer.SharedMaterials[0];
    }

    protected override void OnEnabled()
    {
        GameplayScreen.onIRtoggle += OnIRtoggle;
        // NOTE: a pooled projectile or a hidden object misses the toggles made while it was switched off; it
        // catches up as it comes back, as a new object does before its first frame.
        if (started && InfraredOn() != showsInfrared)
            OnIRtoggle(!showsInfrared);
    }

    protected override void OnDisabled() => GameplayScreen.onIRtoggle -= OnIRtoggle;

    protected override void OnStart()
    {
        started = true;
        // Objects that appear while infrared is on start with its look, without waiting for a toggle.
        if (InfraredOn())
            OnIRtoggle(true);
    }

    private static bool InfraredOn()
    {
        var aimCamera = CameraController.instance;
        return aimCamera != null && aimCamera.IRmode != null && aimCamera.IRmode.ActiveSelf;
    }
}
