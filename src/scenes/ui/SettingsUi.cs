using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>The settings panel over any screen: sound and vibration toggles and a close button.</summary>
public static class SettingsUi
{
    public const string RootName = "Settings";

    /// <summary>Builds the panel, hidden, and hands its toggle icons to <paramref name="screens"/>.</summary>
    public static SceneObject Build(Transform parent, UIController screens)
    {
        var root = HiddenScreen(RootName, parent, blocksPointer: true);
        Picture(root, null, Shade);
        var window = Anchored("Window", root.Transform, Centre, new Vector2(520f, 360f), Vector2.Zero);
        Picture(window, "panel", Panel);
        Caption("Title", window.Transform, Top, new Vector2(400f, 56f), new Vector2(0f, -20f), "SETTINGS", 40f, White, bold: true);
        Button("Close Button", window.Transform, TopRight, new Vector2(56f), new Vector2(-12f, -12f), "button_small", Olive, "X", screens.HideUI);

        var sound = Row(window.Transform, "Sound", "SOUND", -110f, screens.SoundToggle);
        screens.soundOn = sound.On;
        screens.soundOff = sound.Off;
        var vibration = Row(window.Transform, "Vibration", "VIBRATION", -210f, screens.VibrateToggle);
        screens.vibrateOn = vibration.On;
        screens.vibrateOff = vibration.Off;
        ReplaySaveUi.Build(window.Transform);
        return root.SceneObject;
    }

    private static (SceneObject On, SceneObject Off) Row(Transform window, string name, string words, float y, Action onClick)
    {
        var row = Anchored(name + " Row", window, Top, new Vector2(440f, 80f), new Vector2(0f, y));
        Caption("Caption", row.Transform, Left, new Vector2(240f, 80f), Vector2.Zero, words, 32f, White, TextAlignment.Left, bold: true);
        var toggle = Anchored(name + " Toggle", row.Transform, Right, new Vector2(160f, 64f), Vector2.Zero, blocksPointer: true);
        toggle.SceneObject.AddComponent<Button>().Clicked.Add(onClick);
        return (State(toggle.Transform, name + " On", "toggle_on", Olive, "ON"), State(toggle.Transform, name + " Off", "toggle_off", Muted, "OFF"));
    }

    private static SceneObject State(Transform toggle, string name, string sprite, Vector4 color, string words)
    {
        var look = Stretched(name, toggle);
        Picture(look, sprite, color);
        Caption(Stretched("Label", look.Transform), words, 28f, White, bold: true);
        return look.SceneObject;
    }
}
