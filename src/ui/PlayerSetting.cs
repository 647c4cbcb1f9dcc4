namespace TopCover.Ui;

/// <summary>Which of the player's settings changed.</summary>
public enum PlayerSetting
{
    MusicVolume,
    EffectsVolume,
    ControlType,
    Fullscreen,
    WindowSize,
    InfraredPalette,
    KeyBindings,
    MouseSensitivity,
    InvertY,
    StickSensitivity,
    StickDeadZone,
    Quality,
}
