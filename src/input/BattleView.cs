using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Ui;

namespace TopCover.Input;

/// <summary>
/// Whether the player looks through the gun camera (the battle HUD with no panel or ad over it) or at a menu:
/// the battle shows only its crosshair and takes aim, a menu shows the pointer and takes the pad's focus.
/// </summary>
public static class BattleView
{
    /// <summary>The battle HUD is up with no panel over it, so its controls and the view take input.</summary>
    public static bool IsOpen(UIController? screens) =>
        screens != null && screens.ShownScreen == UIController.CurrentScreen.Gameplay && screens.ShownUI == UIController.CurrentUI.None;

    /// <summary>Whether a host should show its pointer over <paramref name="world"/>: everywhere but in the battle view.</summary>
    public static bool ShowsCursor(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindService<LocalAdNetwork>() is { Overlay.IsShowing: true })
            return true;
        return !IsOpen(UIController.instance);
    }
}
