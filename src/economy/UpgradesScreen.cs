using TopCover.Platform.Core;

namespace TopCover.Economy;

/// <summary>
/// The upgrades screen between levels. The battle waits for its play button, and a defeat earns the next
/// screen a free upgrade; the screen's tracks and buttons join it with the HUD.
/// </summary>
public class UpgradesScreen : Component
{
    /// <summary>Set by a defeat; the next upgrades screen offers one track for free. Survives scene loads.</summary>
    public static bool FREE_UPGRADE;

    /// <summary>Raised when the play button closes the screen.</summary>
    public static event Action? onUpgradesDone;

    /// <summary>Raised when an upgrade was bought.</summary>
    public static event Action? onUpgrade;

    /// <summary>Closes the screen and starts the battle, as the play button does.</summary>
    public static void RaiseUpgradesDone() => onUpgradesDone?.Invoke();

    /// <summary>Tells the listeners that an upgrade was bought.</summary>
    public static void RaiseUpgrade() => onUpgrade?.Invoke();
}
