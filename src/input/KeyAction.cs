namespace TopCover.Input;

/// <summary>What a key can be bound to do.</summary>
public enum KeyAction
{
    Settings,
    Restart,
    MachineGun,
    Missile,
    ZoomX1,
    ZoomX2,
    Infrared,
    InfraredPalette,
}
