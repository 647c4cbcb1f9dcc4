using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Units;

/// <summary>The first level's marker over a target; it removes itself on every other level.</summary>
public class TargetUI : Component
{
    public CanvasGroup canvasGroup = null!;

    /// <summary>Removes the marker; its owner then treats it as absent.</summary>
    public void Disable() => SceneObject.Destroy(SceneObject);

    protected override void OnStart()
    {
        var levels = GameLevelsController.Instance;
        canvasGroup.Alpha = levels != null && levels.IsTutorial ? 1f : 0f;
        if (canvasGroup.Alpha == 0f)
            Disable();
    }
}
