using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Ui;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Leaves the first upgrades screen of the run as soon as it shows, as the play button would, then goes away.
/// The stress field measures the battle; its upgrades screen would only hold a capture run up.
/// </summary>
public class UpgradesScreenSkip : Component
{
    protected override void OnUpdate()
    {
        if (UIController.instance is not { ShownScreen: UIController.CurrentScreen.Upgrades })
            return;
        UpgradesScreen.RaiseUpgradesDone();
        SceneObject.Destroy(SceneObject);
    }
}
