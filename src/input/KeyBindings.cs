using TopCover.Platform.Input;

namespace TopCover.Input;

/// <summary>
/// Which keyboard key does which action: one key per action, rebindable, no key on two actions. The mouse's right
/// button and the gamepad's buttons keep their actions whatever the keyboard is bound to.
/// </summary>
public sealed class KeyBindings
{
    private static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    private readonly InputKey[] keys = new InputKey[Actions.Length];

    public KeyBindings() => Reset();

    /// <summary>Every action, in the order the settings list them.</summary>
    public static IReadOnlyList<KeyAction> AllActions => Actions;

    /// <summary>The keyboard key bound to <paramref name="action"/>.</summary>
    public InputKey KeyOf(KeyAction action) => keys[(int)action];

    /// <summary>The action <paramref name="key"/> does, from the keyboard binding or the fixed pad and mouse buttons.</summary>
    public KeyAction? ActionOf(InputKey key)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key)
                return (KeyAction)i;
        }
        return FixedActionOf(key);
    }

    /// <summary>Whether <paramref name="key"/> is a keyboard key, which a binding may take.</summary>
    public static bool CanBind(InputKey key) => FixedActionOf(key) == null && !IsMenuButton(key);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. An action that had the key takes the action's old
    /// key in exchange, so every action keeps a key. False, and nothing changes, for a key that cannot be bound.
    /// </summary>
    public bool Bind(KeyAction action, InputKey key)
    {
        if (!CanBind(key))
            return false;
        var old = keys[(int)action];
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key)
                keys[i] = old;
        }
        keys[(int)action] = key;
        return true;
    }

    public void Reset()
    {
        keys[(int)KeyAction.Settings] = InputKey.Escape;
        keys[(int)KeyAction.Restart] = InputKey.R;
        keys[(int)KeyAction.MachineGun] = InputKey.Space;
        keys[(int)KeyAction.Missile] = InputKey.E;
        keys[(int)KeyAction.ZoomX1] = InputKey.One;
        keys[(int)KeyAction.ZoomX2] = InputKey.Two;
        keys[(int)KeyAction.Infrared] = InputKey.I;
        keys[(int)KeyAction.InfraredPalette] = InputKey.H;
    }

    /// <summary>The bindings by name, for a settings file: action name to key name.</summary>
    public Dictionary<string, string> ToNames()
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var action in Actions)
            names[action.ToString()] = keys[(int)action].ToString();
        return names;
    }

    /// <summary>
    /// Takes the bindings of a settings file over the defaults. Names it does not know, and keys that cannot be bound,
    /// are left out and listed in the result, so the caller can say what was ignored.
    /// </summary>
    public List<string> ApplyNames(IReadOnlyDictionary<string, string>? names)
    {
        var ignored = new List<string>();
        if (names == null)
            return ignored;
        foreach (var (actionName, keyName) in names)
        {
            if (!Enum.TryParse<KeyAction>(actionName, ignoreCase: false, out var action) || !Enum.IsDefined(action)
                || !Enum.TryParse<InputKey>(keyName, ignoreCase: false, out var key) || !Enum.IsDefined(key) || !Bind(action, key))
                ignored.Add($"{actionName}={keyName}");
        }
        return ignored;
    }

    /// <summary>How a key is named on a button: "SPACE", "ESC", "1".</summary>
    public static string NameOf(InputKey key) => key switch
    {
        InputKey.Escape => "ESC",
        InputKey.Zero => "0",
        InputKey.One => "1",
        InputKey.Two => "2",
        InputKey.Three => "3",
        InputKey.Four => "4",
        InputKey.Five => "5",
        InputKey.Six => "6",
        InputKey.Seven => "7",
        InputKey.Eight => "8",
        InputKey.Nine => "9",
        InputKey.LeftShift => "L SHIFT",
        InputKey.RightShift => "R SHIFT",
        InputKey.LeftControl => "L CTRL",
        InputKey.RightControl => "R CTRL",
        InputKey.LeftAlt => "L ALT",
        InputKey.RightAlt => "R ALT",
        InputKey.PageUp => "PG UP",
        InputKey.PageDown => "PG DN",
        InputKey.Backspace => "BKSP",
        InputKey.Minus => "-",
        InputKey.Equal => "=",
        InputKey.Comma => ",",
        InputKey.Period => ".",
        InputKey.Slash => "/",
        InputKey.Semicolon => ";",
        InputKey.Apostrophe => "'",
        InputKey.LeftBracket => "[",
        InputKey.RightBracket => "]",
        InputKey.Backslash => "\\",
        InputKey.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };

    private static KeyAction? FixedActionOf(InputKey key) => key switch
    {
        InputKey.GamepadStart => KeyAction.Settings,
        InputKey.GamepadRightTrigger => KeyAction.MachineGun,
        InputKey.SecondaryPointer or InputKey.GamepadLeftTrigger or InputKey.GamepadFaceDown => KeyAction.Missile,
        InputKey.GamepadLeftShoulder => KeyAction.ZoomX1,
        InputKey.GamepadRightShoulder => KeyAction.ZoomX2,
        InputKey.GamepadFaceUp => KeyAction.Infrared,
        _ => null,
    };

    // The pad's other buttons move through the menus and are not keyboard keys either.
    private static bool IsMenuButton(InputKey key) =>
        key is InputKey.GamepadFaceRight or InputKey.GamepadFaceLeft or InputKey.GamepadSelect
            or InputKey.GamepadDpadUp or InputKey.GamepadDpadDown or InputKey.GamepadDpadLeft or InputKey.GamepadDpadRight;
}
