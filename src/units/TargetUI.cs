using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Units;

/// <summary>
/// The marker over a target: over every target on the first level, and over the gun towers on every other one,
/// since a tower is what wipes out a new player's squad. Elsewhere it removes itself.
/// </summary>
public class TargetUI : Component
{
    public CanvasGroup canvasGroup = null!;

    /// <summary>Removes the marker; its owner then treats it as absent.</summary>
    public void Disable() => SceneObject.Destroy(SceneObject);

    protected override void OnStart()
    {
        var levels = GameLevelsController.Instance;
        canvasGroup.Alpha = (levels != null && levels.IsTutorial) || MarksTower() ? 1f : 0f;
        if (canvasGroup.Alpha == 0f)
            Disable();
    }

    private bool MarksTower()
    {
        var owner = Transform.Parent?.SceneObject.GetComponent<BuildingPrefab>();
        return owner != null && owner.building != null && owner.building.buildingStats.fireDamage > 0;
    }
}
