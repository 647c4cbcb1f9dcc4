using TopCover.Platform.Core;

namespace TopCover.Weapons;

/// <summary>
/// How the infrared view shows heat, a setting the player keeps across levels and runs: white hot (warm bodies
/// white on a dark field) or black hot (the same heat inverted). The HUD's palette button, the palette key and the
/// settings panel change it here and the renderer grades the infrared picture by it.
/// </summary>
public static class InfraredPaletteSetting
{
    /// <summary>Preference key of the palette: 1 black hot, anything else white hot (absent is white hot).</summary>
    public const string PLAYERPREFS_INFRARED_PALETTE = "InfraredPalette";

    /// <summary>The palette changed; the argument is true for black hot.</summary>
    public static event Action<bool>? onPaletteChanged;

    /// <summary>Whether <paramref name="world"/>'s stored palette is black hot.</summary>
    public static bool IsBlackHot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Preferences.GetInt(PLAYERPREFS_INFRARED_PALETTE) == 1;
    }

    /// <summary>Stores the palette and says so; setting the palette it already has does nothing.</summary>
    public static void SetBlackHot(World world, bool blackHot)
    {
        if (IsBlackHot(world) == blackHot)
            return;
        world.Preferences.SetInt(PLAYERPREFS_INFRARED_PALETTE, blackHot ? 1 : 0);
        onPaletteChanged?.Invoke(blackHot);
        world.FindService<TopCover.Ui.PlayerSettings>()?.PaletteChanged();
    }

    /// <summary>White hot becomes black hot and back.</summary>
    public static void Flip(World world) => SetBlackHot(world, !IsBlackHot(world));
}
