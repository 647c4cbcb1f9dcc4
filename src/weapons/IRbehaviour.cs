using System.Buffers;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Ui;

namespace TopCover.Weapons;

/// <summary>Swaps the first material of one renderer for an infrared look while the infrared view is on.</summary>
/// <remarks>
/// PERF: a battle has thousands of these, switched on and off as soldiers fall and rounds fly and land. They share
/// one subscription to the toggle, as taking a handler out of a class-wide event copies its whole invocation list.
/// </remarks>
public class IRbehaviour : Component
{
    private static readonly List<IRbehaviour> listening = [];
    private static readonly Action<bool> toggleAll = ToggleAll;

    /// <summary>The renderer whose first material is swapped; without it the toggle is ignored.</summary>
    public MeshRenderer? irRenderer;

    /// <summary>The infrared look; without it the toggle is ignored.</summary>
    public Material? irMaterial;

    private Material? initMaterial;
    private bool showsInfrared;
    private bool started;
    private int listeningSlot = -1;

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
        Listen();
        // NOTE: a pooled projectile or a hidden object misses the toggles made while it was switched off; it
        // catches up as it comes back, as a new object does before its first frame.
        if (started && InfraredOn() != showsInfrared)
            OnIRtoggle(!showsInfrared);
    }

    protected override void OnDisabled() => StopListening();

    protected override void OnStart()
    {
        started = true;
        // Objects that appear while infrared is on start with its look, without waiting for a toggle.
        if (InfraredOn())
            OnIRtoggle(true);
    }

    private static void ToggleAll(bool isOn)
    {
        // As the event itself would: the ones listening when the toggle came, even if one of them switches others.
        var count = listening.Count;
        var snapshot = ArrayPool<IRbehaviour>.Shared.Rent(count);
        try
        {
            listening.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
                snapshot[i].OnIRtoggle(isOn);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<IRbehaviour>.Shared.Return(snapshot);
        }
    }

    private void Listen()
    {
        if (IsListening())
            return;
        if (listening.Count == 0)
            GameplayScreen.onIRtoggle += toggleAll;
        listeningSlot = listening.Count;
        listening.Add(this);
    }

    private void StopListening()
    {
        if (!IsListening())
        {
            listeningSlot = -1;
            return;
        }
        var last = listening.Count - 1;
        var moved = listening[last];
        listening[listeningSlot] = moved;
        moved.listeningSlot = listeningSlot;
        listening.RemoveAt(last);
        listeningSlot = -1;
        if (listening.Count == 0)
            GameplayScreen.onIRtoggle -= toggleAll;
    }

    // A copy of a switched-on object comes with the original's slot, so the slot counts only where it holds this one.
    private bool IsListening() => listeningSlot >= 0 && listeningSlot < listening.Count && ReferenceEquals(listening[listeningSlot], this);

    private static bool InfraredOn()
    {
        var aimCamera = CameraController.instance;
        return aimCamera != null && aimCamera.IRmode != null && aimCamera.IRmode.ActiveSelf;
    }
}
