namespace TopCover.Scenes.Ui;

/// <summary>
/// The words of the screens' hints and whether the buttons show their keys: the touch set speaks of taps and
/// swipes; the desktop set, which its host chooses, of clicks, drags and keys.
/// </summary>
public sealed record UiWords
{
    public static readonly UiWords Touch = new();

    public static readonly UiWords Desktop = new()
    {
        TapToUpgrade = "CLICK TO UPGRADE",
        TapToShoot = "CLICK TO SHOOT",
        TapToZoom = "CLICK TO ZOOM",
        AimToTower = "DRAG WITH THE MOUSE TO TURN THE VIEW ONTO THE TOWER",
        HoldMachineGun = "HOLD SPACE OR THE MACHINE GUN BUTTON TO SHOOT",
        HoldMachineGunAndAim = "HOLD SPACE AND DRAG WITH THE MOUSE TO AIM",
        SelectMissile = "PRESS E OR CLICK THE MISSILE BUTTON",
        HoldToShootMissile = "HOLD THE MOUSE BUTTON TO LOAD THE MISSILE, LET GO TO FIRE",
        AimToBaseGate = "NOW DRAG THE VIEW ONTO THE BASE GATE",
        SelectMachineGun = "PRESS SPACE OR CLICK THE MACHINE GUN BUTTON",
        AutoShootAndAim = "DRAG WITH THE MOUSE TO AIM: THE MACHINE GUN FIRES BY ITSELF",
        ShowKeys = true,
    };

    public string TapToUpgrade { get; init; } = "TAP TO UPGRADE";

    public string TapToShoot { get; init; } = "TAP TO SHOOT";

    public string TapToZoom { get; init; } = "TAP TO ZOOM";

    public string AimToTower { get; init; } = "SWIPE TO TURN THE VIEW ONTO THE TOWER";

    public string HoldMachineGun { get; init; } = "HOLD THE MACHINE GUN BUTTON TO SHOOT";

    public string HoldMachineGunAndAim { get; init; } = "HOLD THE MACHINE GUN BUTTON AND SLIDE TO AIM";

    public string SelectMissile { get; init; } = "TAP THE MISSILE BUTTON";

    public string HoldToShootMissile { get; init; } = "HOLD ON THE SCREEN TO LOAD THE MISSILE, LET GO TO FIRE";

    public string AimToBaseGate { get; init; } = "NOW TURN THE VIEW ONTO THE BASE GATE";

    public string SelectMachineGun { get; init; } = "TAP THE MACHINE GUN BUTTON";

    public string AutoShootAndAim { get; init; } = "DRAG TO AIM: THE MACHINE GUN FIRES BY ITSELF";

    /// <summary>Each button carries the key that presses it.</summary>
    public bool ShowKeys { get; init; }
}
