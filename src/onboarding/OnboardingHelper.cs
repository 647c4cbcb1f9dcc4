using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Units;

namespace TopCover.Onboarding;

/// <summary>
/// Knows the tutorial's two targets, the tower and the base gate, and tells every frame whether the centre of
/// the view rests on one of them. The first level must carry one.
/// </summary>
/// <remarks>
/// Anything on <see cref="buildingLayer"/> under the centre of the view hides the gate behind it, so the gate
/// itself must lie on <see cref="baseDoorLayer"/> only.
/// </remarks>
public class OnboardingHelper : Component
{
    public BuildingPrefab tower = null!;
    public BuildingPrefab baseGate = null!;

    /// <summary>Layer mask of the buildings the tower is told apart from.</summary>
    public int buildingLayer;

    /// <summary>Layer mask of the base gate.</summary>
    public int baseDoorLayer;

    /// <summary>The centre of the view rests on the tower; recomputed every frame.</summary>
    public bool isLookingAtTower;

    /// <summary>The centre of the view rests on the base gate, with no building in front; recomputed every frame.</summary>
    public bool isLookingAtBaseGate;

    private Camera? mainCamera;

    /// <summary>The tower was destroyed, or the battle is over; a tower that is missing counts as destroyed.</summary>
    public bool IsTowerDestroyed() => tower == null || tower.IsDestroyed;

    /// <summary>The base gate was destroyed, or the battle is over; a gate that is missing counts as destroyed.</summary>
    public bool IsBaseGateDestroyed() => baseGate == null || baseGate.IsDestroyed;

    protected override void OnCreated() => mainCamera = Camera.Main;

    protected override void OnUpdate()
    {
        // NOTE: the level content may come up before the camera of the scene does; then the camera is taken
        // as soon as there is one, instead of leaving the tutorial blind for the whole level.
        if (mainCamera == null)
            mainCamera = Camera.Main;
        var buildingHit = MyInput.RayCastHitMidScreen(mainCamera, buildingLayer);
        var doorHit = MyInput.RayCastHitMidScreen(mainCamera, baseDoorLayer);
        if (buildingHit is { } building)
        {
            isLookingAtTower = tower != null && building.SceneObject == tower.SceneObject;
            isLookingAtBaseGate = false;
        }
        else
        {
            isLookingAtTower = false;
            isLookingAtBaseGate = doorHit is { } door && baseGate != null && door.SceneObject == baseGate.SceneObject;
        }
    }
}
