using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Ui;

/// <summary>
/// The plate on a button that names the key pressing it: the key the player's bindings give its action, so a
/// rebinding in the settings shows on the button at once.
/// </summary>
public class KeyCapUI : Component
{
    public const float Height = 22f;

    private static readonly KeyBindings Defaults = new();

    public KeyAction action;

    /// <summary>The key's name.</summary>
    public Text label = null!;

    /// <summary>The plate, widened to fit a long name; may be unset.</summary>
    public RectTransform? plate;

    private PlayerSettings? settings;

    /// <summary>How <paramref name="action"/>'s key is named before the player's bindings are known.</summary>
    public static string DefaultName(KeyAction action) => KeyBindings.NameOf(Defaults.KeyOf(action));

    /// <summary>The plate's size that fits <paramref name="name"/>.</summary>
    public static Vector2 PlateSize(string name) => new(MathF.Max(24f, 12f + (name.Length * 11f)), Height);

    protected override void OnEnabled()
    {
        settings = PlayerSettings.Of(World);
        settings.Changed += OnSettingChanged;
        Show();
    }

    protected override void OnDisabled()
    {
        if (settings != null)
            settings.Changed -= OnSettingChanged;
        settings = null;
    }

    private void OnSettingChanged(PlayerSetting which)
    {
        if (which == PlayerSetting.KeyBindings)
            Show();
    }

    private void Show()
    {
        var name = KeyBindings.NameOf(settings!.Bindings.KeyOf(action));
        if (label.Value == name)
            return;
        label.Value = name;
        if (plate != null)
            plate.SizeDelta = PlateSize(name);
    }
}
