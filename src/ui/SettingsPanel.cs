/*
 * Connects the settings panel's widgets to the shared PlayerSettings of the world, which is
 * fetched on creation and must be there before the panel is enabled. While enabled, a moved slider
 * passes its 0 to 1 value to a handler that converts it and sets the property; the button methods
 * call the settings directly. PlayerSettings then checks the value and raises Changed, which makes
 * the panel redraw from what was actually stored. The widgets therefore hold no state of their own
 * that counts, and a change made elsewhere shows up the same way.
 */
using System.Globalization;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// The desktop part of the settings panel: shows the player's settings on its sliders and captions while the panel
/// is open and hands what the player changes to <see cref="PlayerSettings"/>, which the host applies and saves.
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>
    /// Each slider and caption may be left unset; hooking and refreshing skip the null ones.
    /// </summary>
    public SettingSlider? music;
    public SettingSlider? effects;
    public SettingSlider? mouse;
    public SettingSlider? stick;
    public SettingSlider? deadZone;
    public Text? musicCaption;
    public Text? effectsCaption;
    public Text? mouseCaption;
    public Text? stickCaption;
    public Text? deadZoneCaption;
    public Text? controlType;
    public Text? fullscreen;
    public Text? windowSize;
    public Text? palette;
    public Text? invertY;
    public Text? quality;

    /// <summary>The key shown for each action, in the order of <see cref="KeyBindings.AllActions"/>.</summary>
    public Text?[] keys = new Text?[KeyBindings.AllActions.Count];

    private PlayerSettings? settings;

    /// <summary>What the control-type caption says for <paramref name="type"/>.</summary>
    public static string NameOf(ShootController.ControlType type) => type switch
    {
        ShootController.ControlType.Classic => "CLASSIC",
        ShootController.ControlType.AutoShooting => "AUTO FIRE",
        _ => "SHOOT & AIM",
    };

    public static string NameOf(InfraredPalette palette) => palette == InfraredPalette.BlackHot ? "BLACK HOT" : "WHITE HOT";

    public static string NameOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => "LOW",
        GraphicsQuality.Medium => "MEDIUM",
        _ => "HIGH",
    };

    /// <summary>A sensitivity as the slider holds it, 0 to 1.</summary>
    public static float SliderOf(float sensitivity) =>
        (sensitivity - PlayerSettings.MinSensitivity) / (PlayerSettings.MaxSensitivity - PlayerSettings.MinSensitivity);

    /// <summary>
    /// Inverse of SliderOf, linear between the limits: 0 gives 0.25, 0.5 gives 1.625 and 1 gives 3.
    /// </summary>
    public static float SensitivityOf(float slider) =>
        PlayerSettings.MinSensitivity + (slider * (PlayerSettings.MaxSensitivity - PlayerSettings.MinSensitivity));

    public void CycleControlType() => settings?.NextControlType();

    /// <summary>
    /// With settings still null the argument is not evaluated either, so an early click does
    /// nothing.
    /// </summary>
    public void ToggleFullscreen() => settings?.SetFullscreen(!settings.Fullscreen);

    public void CycleWindowSize() => settings?.NextWindowSize();

    public void CyclePalette() => settings?.NextPalette();

    public void ToggleInvertY() => settings?.SetInvertY(!settings.InvertY);

    public void CycleQuality() => settings?.NextQuality();

    /// <summary>
    /// Starting the wait raises Changed, and that redraw puts the prompt on the action's caption.
    /// </summary>
    public void Rebind(KeyAction action) => settings?.StartRebinding(action);

    public void ResetKeys() => settings?.ResetBindings();

    public void Quit() => settings?.RequestQuit();

    protected override void OnCreated() => settings = PlayerSettings.Of(World);

    protected override void OnEnabled()
    {
        var s = settings!;
        Hook(music, v => s.MusicVolume = v);
        Hook(effects, v => s.EffectsVolume = v);
        Hook(mouse, v => s.MouseSensitivity = SensitivityOf(v));
        Hook(stick, v => s.StickSensitivity = SensitivityOf(v));
        // The slider spans 0 to MaxDeadZone, so its middle stores 0.3; Refresh divides by the same
        // constant.
        Hook(deadZone, v => s.StickDeadZone = v * PlayerSettings.MaxDeadZone);
        s.Changed += OnChanged;
        Refresh();
    }

    // A key the panel waited for and never got is not waited for on the next opening.
    protected override void OnDisabled()
    {
        // Unsubscribing comes first, so the Changed that CancelRebinding may raise does not redraw
        // a closing panel.
        settings!.Changed -= OnChanged;
        settings.CancelRebinding();
    }

    private static void Hook(SettingSlider? slider, Action<float> set)
    {
        // Assigned rather than added, so enabling the panel again replaces the handler instead of
        // stacking a second one.
        if (slider != null)
            slider.onValue = set;
    }

    /// <summary>
    /// MathF.Round takes halves to the even number, so 0.125 reads 12%.
    /// </summary>
    private static string Percent(float share) => ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Factor(float value) => value.ToString("0.00", CultureInfo.InvariantCulture) + "x";

    private static void Say(Text? text, string words)
    {
        if (text != null)
            text.Value = words;
    }

    private void OnChanged(PlayerSetting which) => Refresh();

    private void Refresh()
    {
        var s = settings!;
        // Show does not call onValue, so redrawing cannot set the settings again and loop.
        music?.Show(s.MusicVolume);
        effects?.Show(s.EffectsVolume);
        mouse?.Show(SliderOf(s.MouseSensitivity));
        stick?.Show(SliderOf(s.StickSensitivity));
        deadZone?.Show(s.StickDeadZone / PlayerSettings.MaxDeadZone);
        Say(musicCaption, "MUSIC " + Percent(s.MusicVolume));
        Say(effectsCaption, "EFFECTS " + Percent(s.EffectsVolume));
        Say(mouseCaption, "MOUSE " + Factor(s.MouseSensitivity));
        Say(stickCaption, "STICK " + Factor(s.StickSensitivity));
        // The caption gives the stored lean, not the slider's position: 0.2 reads 20% with the
        // slider a third full, and a full slider reads 60%.
        Say(deadZoneCaption, "DEAD ZONE " + Percent(s.StickDeadZone));
        Say(controlType, NameOf(s.ControlType));
        Say(fullscreen, s.Fullscreen ? "ON" : "OFF");
        Say(windowSize, string.Create(CultureInfo.InvariantCulture, $"{s.WindowWidth}x{s.WindowHeight}"));
        Say(palette, NameOf(s.Palette));
        Say(invertY, s.InvertY ? "ON" : "OFF");
        Say(quality, NameOf(s.Quality));
        var actions = KeyBindings.AllActions;
        // The keys array can be replaced, so both lengths bound the loop; with no rebinding under
        // way the comparison with null is false and the bound key's name is shown.
        for (var i = 0; i < actions.Count && i < keys.Length; i++)
            Say(keys[i], s.Rebinding == actions[i] ? "PRESS A KEY" : KeyBindings.NameOf(s.Bindings.KeyOf(actions[i])));
    }
}
