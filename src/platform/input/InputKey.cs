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

    /// <summary>The small button left of the middle of a gamepad (Select, Back, View).</summary>
    GamepadSelect,

    GamepadDpadUp,
    GamepadDpadDown,
    GamepadDpadLeft,
    GamepadDpadRight,

    // The rest of a keyboard, so that any key can be bound to an action.
    A,
    B,
    C,
    D,
    F,
    G,
    H,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    Zero,
    Three,
    Four,
    Five,
    Six,
    Seven,
    Eight,
    Nine,
    Enter,
    Tab,
    Backspace,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    Up,
    Down,
    Left,
    Right,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Minus,
    Equal,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}
