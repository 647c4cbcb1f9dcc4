namespace TopCover.Platform.Input;

/// <summary>
/// A key or button of a device, by what it is rather than what it does: the host says which went down and up,
/// and the game decides what each one means on which screen.
/// </summary>
public enum InputKey
{
    Escape,
    R,
    Space,
    E,
    One,
    Two,
    I,
    H,

    /// <summary>The pointer's second button: a mouse's right button.</summary>
    SecondaryPointer,

    /// <summary>The menu button in the middle of a gamepad (Start, Options, Menu).</summary>
    GamepadStart,

    /// <summary>The lowest of the four face buttons on the right (A on most pads).</summary>
    GamepadFaceDown,

    /// <summary>The rightmost face button (B on most pads).</summary>
    GamepadFaceRight,

    /// <summary>The leftmost face button (X on most pads).</summary>
    GamepadFaceLeft,

    /// <summary>The highest face button (Y on most pads).</summary>
    GamepadFaceUp,

    GamepadLeftShoulder,
    GamepadRightShoulder,
    GamepadLeftTrigger,
    GamepadRightTrigger,
}
