using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;

namespace TopCover.Input;

/// <summary>Reads the pointer every frame and drops what it learns; it has no effect on the game.</summary>
public class InputManager : Component
{
    /// <summary>Layers that the ray through a new touch is cast against.</summary>
    public int layerMask = LayerMask.Everything;

    private Camera? mainCam;

    protected override void OnCreated() => mainCam = Camera.Main;

    protected override void OnUpdate()
    {
        if (MyInput.IsPressed())
            _ = MyInput.RayCastHit(mainCam, layerMask);
        else if (!MyInput.IsPressing())
            _ = MyInput.IsReleased();
    }
}
