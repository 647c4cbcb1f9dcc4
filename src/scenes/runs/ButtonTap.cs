using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Ui;

namespace TopCover.Scenes.Runs;

/// <summary>
/// The finger an autoplayer clicks buttons with, as a person taps: down on the button in one frame, up in the next,
/// which clicks it.
/// </summary>
public sealed class ButtonTap(World world, int fingerId)
{
    private bool down;

    /// <summary>Puts the finger down on the middle of <paramref name="button"/>.</summary>
    public void Press(Component button)
    {
        TouchInput.Of(world).Begin(fingerId, Ui.UpgradesUi.ScreenCenter(button));
        down = true;
    }

    /// <summary>Lifts the finger pressed last frame; true when it did, and that tap is the frame's whole input.</summary>
    public bool Lift()
    {
        if (!down)
            return false;
        TouchInput.Of(world).End(fingerId);
        down = false;
        return true;
    }

    /// <summary>The upgrades screen when it is shown and takes taps, else null.</summary>
    public static UpgradesScreen? ReadyUpgrades()
    {
        var screens = UIController.instance;
        return screens != null && screens.ShownScreen == UIController.CurrentScreen.Upgrades && screens.upgradesScreen is { } upgrades
            && upgrades.IsReady && upgrades.SceneObject.ActiveInHierarchy
            ? upgrades
            : null;
    }
}
