/*
 * Builds the settings screen as a hidden widget tree and wires its controls to the components that
 * act on them. Build lays out two columns of rows. The row helpers return the parts that change at
 * run time: the on and off looks go to the UIController, the value texts and sliders to the
 * SettingsPanel on the window. This class writes no setting values itself, so those texts start
 * empty. What must work outside the hidden screen, the pad's focus and the fitting to the canvas,
 * hangs on the parent. Call Build once per canvas, as each call adds another MenuFocus and resize
 * handler.
 */
using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>
/// The settings panel over any screen: sound and vibration toggles, the volumes, the window, the control type, the
/// infrared palette, the graphics quality, mouse and stick feel, the key bindings and Quit, with a close button. The
/// window shrinks to fit a canvas smaller than itself.
/// </summary>
public static class SettingsUi
{
    public const string RootName = "Settings";
    public const string WindowName = "Window";

    /// <summary>
    /// The two 500-wide columns start at x 30 and 570, so they end at 530 and 1070: 30 stays free
    /// at either side and 40 between them.
    /// </summary>
    public static readonly Vector2 WindowSize = new(1100f, 680f);

    /// <summary>
    /// Rows are 46 high by default, so a step of 52 leaves a gap of 6.
    /// </summary>
    private const float RowStep = 52f;
    private const float FirstRow = -76f;
    private const float ColumnWidth = 500f;
    private const float ControlWidth = 220f;
    /// <summary>
    /// Key rows are 38 high, which leaves 4 between them. Eight fit: the last starts at -626 and
    /// ends at -664 in a window 680 high, so a ninth would run out of the bottom.
    /// </summary>
    private const float KeyRowStep = 42f;

    /// <summary>
    /// Matched by index with KeyBindings.AllActions, so it must keep the same order. An action
    /// there without a name here would fail with an index out of range while the panel is built.
    /// </summary>
    private static readonly string[] ActionNames = ["SETTINGS", "RESTART", "MACHINE GUN", "MISSILE", "ZOOM X1", "ZOOM X2", "INFRARED", "PALETTE"];

    /// <summary>Builds the panel, hidden, and hands its toggle icons to <paramref name="screens"/>.</summary>
    public static SceneObject Build(Transform parent, UIController screens)
    {
        var root = HiddenScreen(RootName, parent, blocksPointer: true);
        Picture(root, null, Shade);
        var window = Anchored(WindowName, root.Transform, Centre, WindowSize, Vector2.Zero);
        Picture(window, "panel", Panel);
        Caption("Title", window.Transform, Top, new Vector2(400f, 50f), new Vector2(0f, -14f), "SETTINGS", 36f, White, bold: true);
        Button("Close Button", window.Transform, TopRight, new Vector2(52f), new Vector2(-12f, -12f), "button_small", Olive, "X", screens.HideUI);

        // The root above is already inactive, so the panel's fields can be filled one by one below
        // before it comes to life.
        var panel = window.SceneObject.AddComponent<SettingsPanel>();
        var left = Column(window.Transform, "Left", 30f);
        var right = Column(window.Transform, "Right", 570f);

        var sound = ToggleRow(left, "Sound", "SOUND", Row(0), screens.SoundToggle);
        screens.soundOn = sound.On;
        screens.soundOff = sound.Off;
        var vibration = ToggleRow(left, "Vibration", "VIBRATION", Row(1), screens.VibrateToggle);
        screens.vibrateOn = vibration.On;
        screens.vibrateOff = vibration.Off;
        (panel.musicCaption, panel.music) = SliderRow(left, "Music", Row(2));
        (panel.effectsCaption, panel.effects) = SliderRow(left, "Effects", Row(3));
        panel.controlType = ChoiceRow(left, "Control Type", "CONTROLS", Row(4), panel.CycleControlType);
        panel.fullscreen = ChoiceRow(left, "Fullscreen", "FULLSCREEN", Row(5), panel.ToggleFullscreen);
        panel.windowSize = ChoiceRow(left, "Window Size", "WINDOW", Row(6), panel.CycleWindowSize);
        panel.palette = ChoiceRow(left, "Palette", "INFRARED", Row(7), panel.CyclePalette);
        panel.quality = ChoiceRow(left, "Quality", "QUALITY", Row(8), panel.CycleQuality);
        // The lowest row that fits in this column: it spans -548 to -596, and the replay button
        // built at the window's foot begins at -604.
        Button("Quit Button", left, TopLeft, new Vector2(ControlWidth, 48f), new Vector2(0f, Row(9) - 4f), "button_small", Red, "QUIT GAME", panel.Quit, 26f);

        (panel.mouseCaption, panel.mouse) = SliderRow(right, "Mouse", Row(0));
        panel.invertY = ChoiceRow(right, "Invert Y", "INVERT Y", Row(1), panel.ToggleInvertY);
        (panel.stickCaption, panel.stick) = SliderRow(right, "Stick", Row(2));
        (panel.deadZoneCaption, panel.deadZone) = SliderRow(right, "Dead Zone", Row(3));
        var keysTop = Row(4);
        Caption("Keys Caption", right, TopLeft, new Vector2(260f, 44f), new Vector2(0f, keysTop), "KEYS", 26f, Amber, TextAlignment.Left, bold: true);
        // Two pixels lower than the caption, which centres this 40-high button on the caption's
        // 44.
        Button("Reset Keys", right, TopRight, new Vector2(ControlWidth, 40f), new Vector2(0f, keysTop - 2f), "button_small", Olive, "RESET KEYS", panel.ResetKeys, 22f);
        var actions = KeyBindings.AllActions;
        for (var i = 0; i < actions.Count; i++)
        {
            // Declared inside the loop so that each click handler captures its own action; the
            // loop variable i would be shared by all the handlers.
            var action = actions[i];
            panel.keys[i] = KeyRow(right, action.ToString(), ActionNames[i], keysTop - 48f - (i * KeyRowStep), () => panel.Rebind(action));
        }

        // The pad's focus serves every screen, so it lives on the canvas; its ring moves to whichever button has it.
        var ring = Anchored("Focus Ring", root.Transform, Centre, Vector2.Zero, Vector2.Zero);
        // Replaces the zero-size point anchors the ring was created with, so it takes its size
        // from whatever parent it is moved under.
        FocusRing(ring);
        ring.SceneObject.SetActive(false);
        parent.SceneObject.AddComponent<MenuFocus>(f => f.ring = ring);

        var canvas = parent.SceneObject.GetComponent<Canvas>();
        if (canvas != null)
        {
            // Fitted once here for the present size, since the event only reports later changes.
            // Without a Canvas on the parent the window keeps its full scale.
            Fit(canvas, window);
            canvas.ScreenSizeChanged += c => Fit(c, window);
        }
        // Which build a player runs, for a bug report.
        Caption("Version", window.Transform, TopLeft, new Vector2(300f, 28f), new Vector2(30f, -24f), "VERSION " + GameVersion.Text, 20f, Muted, TextAlignment.Left);
        ReplaySaveUi.Build(window.Transform);
        return root.SceneObject;
    }

    // Four bars just outside the focused button's edges, which follow its size.
    private static void FocusRing(RectTransform ring)
    {
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        // Added to the parent's size, so the ring reaches 6 beyond each edge: a 220 × 40 button
        // gets a 232 × 52 ring. The bars are 4 thick and lie inside the ring's border, which
        // leaves 2 clear around the button.
        ring.SizeDelta = new Vector2(12f);
        Edge(ring, "Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, 4f));
        Edge(ring, "Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 4f));
        Edge(ring, "Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(4f, 0f));
        Edge(ring, "Right", new Vector2(1f, 0f), Vector2.One, new Vector2(4f, 0f));
    }

    private static void Edge(RectTransform ring, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        // On the axis where both anchors agree, the pivot sits on that same edge, so the bar's
        // thickness grows inwards; on the other axis the bar stretches and is centred. The top
        // bar, anchored from (0, 1) to (1, 1), gets the pivot (0.5, 1).
        var pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        Picture(Rect(name, ring.Transform, anchorMin, anchorMax, pivot, size, Vector2.Zero), null, Amber);
    }

    /// <summary>
    /// The top edge of a row, measured downwards from the top of its column, hence negative: Row(0)
    /// is -76 and Row(4) is -284.
    /// </summary>
    private static float Row(int index) => FirstRow - (index * RowStep);

    /// <summary>
    /// As tall as the window and pinned to its top, so row offsets are also offsets from the
    /// window's top.
    /// </summary>
    private static Transform Column(Transform window, string name, float x) =>
        Anchored(name + " Column", window, TopLeft, new Vector2(ColumnWidth, WindowSize.Y), new Vector2(x, 0f)).Transform;

    // Whole on any window: smaller canvases (a 4:3 window, an ultra-wide one) scale the window down to fit.
    private static void Fit(Canvas canvas, RectTransform window)
    {
        // Keeps 8 free on each side. A 960 × 720 canvas leaves 944 × 704, so the width decides and
        // the scale is about 0.86; on 1280 × 720 both ratios exceed 1 and the scale stays 1.
        var room = canvas.RectTransform.SizeDelta - new Vector2(16f);
        var scale = MathF.Min(1f, MathF.Min(room.X / WindowSize.X, room.Y / WindowSize.Y));
        // Written as a negation so that NaN is caught along with zero and negative scales, such as
        // a canvas of size zero gives. The window then keeps its full size rather than vanishing
        // or being mirrored.
        if (!(scale > 0f))
            scale = 1f;
        window.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private static RectTransform RowRect(Transform column, string name, float y, float height = 46f) =>
        Anchored(name + " Row", column, TopLeft, new Vector2(ColumnWidth, height), new Vector2(0f, y));

    /// <summary>
    /// The width is what the control leaves of the column, less a gap of 20: 500 - 220 - 20 = 260.
    /// The row's SizeDelta is its real height only because the row is anchored to a single point.
    /// </summary>
    private static Text RowCaption(RectTransform row, string words, float size = 24f) =>
        Caption("Caption", row.Transform, Left, new Vector2(ColumnWidth - ControlWidth - 20f, row.SizeDelta.Y), Vector2.Zero, words, size, White, TextAlignment.Left, bold: true);

    private static (SceneObject On, SceneObject Off) ToggleRow(Transform column, string name, string words, float y, Action onClick)
    {
        var row = RowRect(column, name, y);
        RowCaption(row, words);
        // The switch itself takes the pointer; the two looks laid over it do not, so a click
        // anywhere on it reaches the one button.
        var toggle = Anchored(name + " Toggle", row.Transform, Right, new Vector2(ControlWidth, 40f), Vector2.Zero, blocksPointer: true);
        toggle.SceneObject.AddComponent<Button>().Clicked.Add(onClick);
        return (State(toggle.Transform, name + " On", "toggle_on", Olive, "ON", Left), State(toggle.Transform, name + " Off", "toggle_off", Muted, "OFF", Right));
    }

    // The label takes the end of the switch that its knob leaves free.
    private static SceneObject State(Transform toggle, string name, string sprite, Vector4 color, string words, Vector2 labelSide)
    {
        var look = Stretched(name, toggle);
        Picture(look, sprite, color);
        Caption(Stretched("Label", look.Transform), words, 24f, White, bold: true);
        return look.SceneObject;
    }

    private static Text ChoiceRow(Transform column, string name, string words, float y, Action onClick)
    {
        var row = RowRect(column, name, y);
        RowCaption(row, words);
        // Passing null for the words keeps Button from adding a caption of its own; the label made
        // next is returned instead, so the panel can write the current choice into it.
        var button = Button(name + " Choice", row.Transform, Right, new Vector2(ControlWidth, 40f), Vector2.Zero, "button_small", Olive, null, onClick);
        return Caption(Stretched("Label", button.Transform), "", 22f, White, bold: true);
    }

    private static (Text Caption, SettingSlider Slider) SliderRow(Transform column, string name, float y)
    {
        var row = RowRect(column, name, y);
        var caption = RowCaption(row, "");
        var track = Anchored(name + " Slider", row.Transform, Right, new Vector2(ControlWidth, 18f), Vector2.Zero, blocksPointer: true);
        Picture(track, null, Strip);
        // Starts with no width and has its pivot on the track's left edge, so any width it is
        // given extends to the right.
        var fill = Anchored("Fill", track.Transform, Left, new Vector2(0f, 18f), Vector2.Zero);
        Picture(fill, null, Amber);
        // A button too, so the pad's focus can land on it; its click does nothing.
        track.SceneObject.AddComponent<Button>();
        var slider = track.SceneObject.AddComponent<SettingSlider>(s => s.fill = fill);
        return (caption, slider);
    }

    private static Text KeyRow(Transform column, string name, string words, float y, Action onClick)
    {
        // Lower than the default row, with smaller words and a 36-high button to match, so that
        // the whole key list fits under its heading.
        var row = RowRect(column, name, y, 38f);
        RowCaption(row, words, 22f);
        var button = Button(name + " Key", row.Transform, Right, new Vector2(ControlWidth, 36f), Vector2.Zero, "button_small", Card, null, onClick);
        return Caption(Stretched("Label", button.Transform), "", 22f, White, bold: true);
    }
}
