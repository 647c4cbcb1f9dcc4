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

    /// <summary>Shows the infrared look when <paramref name="isOn"/>, the normal look otherwise.</summary>
    public void OnIRtoggle(bool isOn)
    {
        if (irRenderer == null || irMaterial == null)
            return;
        var material = isOn ? irMaterial : initMaterial;
        // Only the first entry changes; a renderer that had no material when made has no normal look to restore.
        if (material != null)
            irRenderer.Material = material;
    }

    protected override void OnCreated()
    {
        // The shared entry itself, not an own copy, so switching back restores exactly what the renderer had.
        if (irRenderer != null && irRenderer.SharedMaterials.Count > 0)
            initMaterial = irRenderer.SharedMaterials[0];
    }

    protected override void OnEnabled() => GameplayScreen.onIRtoggle += OnIRtoggle;

    protected override void OnDisabled() => GameplayScreen.onIRtoggle -= OnIRtoggle;

    protected override void OnStart()
    {
        // Objects that appear while infrared is on start with its look, without waiting for a toggle.
        var aimCamera = CameraController.instance;
        if (aimCamera != null && aimCamera.IRmode != null && aimCamera.IRmode.ActiveSelf)
            OnIRtoggle(true);
    }
}
