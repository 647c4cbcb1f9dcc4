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
        if (IsCovered(world))
            return true;
        return !IsOpen(UIController.instance);
    }

    /// <summary>
    /// The battle is only the backdrop of a menu: the upgrades, win or lose screen, the settings panel or an ad lies
    /// over it. What moves in it then matters to nobody, so a host may keep showing one picture of it for as long as
    /// its camera stays where it is.
    /// </summary>
    public static bool IsStill(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsCovered(world))
            return true;
        var screens = UIController.instance;
        return screens != null && (screens.ShownScreen != UIController.CurrentScreen.Gameplay || screens.ShownUI == UIController.CurrentUI.Settings);
    }

    /// <summary>
    /// The panel that lies over the whole HUD (the settings panel), or null. The HUD under it hardly shows through,
    /// so what changes there (a tutorial hand that moves in real time, counters of a battle) need not be drawn again.
    /// </summary>
    public static SceneObject? CoveringPanel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var screens = UIController.instance;
        return screens != null && screens.ShownUI == UIController.CurrentUI.Settings && screens.settingsUI is { ActiveInHierarchy: true } panel
            ? panel
            : null;
    }

    /// <summary>
    /// An ad covers the whole window, so nothing of the battle shows: a host may keep its last picture even while the
    /// camera moves under the ad.
    /// </summary>
    public static bool IsCovered(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindService<LocalAdNetwork>() is { Overlay.IsShowing: true };
    }
}
