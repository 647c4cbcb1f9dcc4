using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Rendering;

namespace TopCover.Ui;

/// <summary>Keeps a world-space widget (a health bar over a soldier) turned towards the camera.</summary>
public class BillboardUI : Component
{
    /// <summary>The camera to face; the main camera's when not set.</summary>
    public Transform? camTransform;

    protected override void OnStart() => FindCamera();

    protected override void OnUpdate()
    {
        // The camera rig may come with the level after this widget was made.
        if (camTransform == null)
            FindCamera();
        if (camTransform == null)
            return;
        var toCamera = camTransform.Position - Transform.Position;
        // Standing on the camera's own point gives no direction to face; keep the last one.
        if (toCamera.LengthSquared() > 0f)
            Transform.Rotation = Rotations.LookRotation(toCamera, Vector3.UnitY);
    }

    private void FindCamera()
    {
        if (camTransform != null)
            return;
        var main = Camera.Main;
        if (main != null)
            camTransform = main.Transform;
    }
}
