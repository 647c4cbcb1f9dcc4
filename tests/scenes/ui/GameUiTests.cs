/*
 * Builds the game's whole UI in a test world and checks its wiring, captions, layout and response
 * to touches. Input goes in through the world's touch input and takes effect when the world is
 * stepped; HUD events come back through static events whose handlers write short words into one
 * list, which Take joins and empties. Layout checks convert widget rectangles to screen pixels,
 * with Y growing upwards from the bottom left corner. The static handlers are added in the
 * constructor and have to be removed in Dispose.
 */
using System.Numerics;
using System.Reflection;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Scenes.Ui;
using TopCover.Tests.Support;
using TopCover.Ui;

namespace TopCover.Tests.Scenes.Ui;

public sealed class GameUiTests : IDisposable
{
    /// <summary>
    /// One touch id for every gesture; Begin, MoveTo and End must name the same id to be one
    /// gesture.
    /// </summary>
    private const int Finger = 3;

    private readonly TestWorld test;
    private readonly UIController screens;
    private readonly Canvas canvas;
    private readonly GameContent content;
    /// <summary>
    /// Events in the order they were raised since the last Take.
    /// </summary>
    private readonly List<string> raised = [];

    /// <summary>The UI of a first level as the game builds it, with the level controller that leaving the level needs.</summary>
    public GameUiTests()
    {
        test = new TestWorld().WithEmptyScene();
        var world = test.World;
        // Set before the level controller and the UI exist, so both are created with level 1 as
        // the saved level; the captions MISSION 1 and LEVEL 1 are expected from it.
        test.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, 1);
        new SceneObject("GameLevelsController").AddComponent<GameLevelsController>(controller =>
        {
            // Configured inside the AddComponent callback, with one made-up level, so the
            // controller needs no shipped level list.
            controller.gameLevels = [DataAsset.Create<GameLevelData>("Level 1", world)];
            controller.loadOnAwake = false;
        });
        content = GameContent.Load(world, ContentLibrary.DefaultRoot);
        screens = GameUi.Build(world.Scenes.ActiveScene, content);
        canvas = screens.GetComponent<Canvas>()!;
        // These events are static: a handler left behind would keep this test object reachable and
        // go on recording after its world is gone.
        GameplayScreen.onMachineGunPress += OnMachineGunPress;
        GameplayScreen.onMachineGunReleased += OnMachineGunReleased;
        GameplayScreen.onMissilePress += OnMissilePress;
        GameplayScreen.onX1Click += OnX1;
        GameplayScreen.onX2Click += OnX2;
        GameplayScreen.onIRtoggle += OnIR;
    }

    public void Dispose()
    {
        GameplayScreen.onMachineGunPress -= OnMachineGunPress;
        GameplayScreen.onMachineGunReleased -= OnMachineGunReleased;
        GameplayScreen.onMissilePress -= OnMissilePress;
        GameplayScreen.onX1Click -= OnX1;
        GameplayScreen.onX2Click -= OnX2;
        GameplayScreen.onIRtoggle -= OnIR;
        test.Dispose();
    }

    private GameplayScreen Hud => screens.gameplayScreen!;

    [Fact]
    public void Storage_warnings_show_over_every_screen_news_goes_after_a_while_and_lasting_ones_stay_until_cleared()
    {
        // The notice component sits on the canvas itself, while the strip it shows and hides is a
        // direct child found by name.
        var notice = canvas.GetComponent<StorageNotice>()!;
        var strip = canvas.Transform.Children.Single(child => child.Name == StorageNoticeUi.RootName).SceneObject;
        var warnings = test.World.StorageWarnings;
        // The notice is read only after a step, here and after every report or clear.
        test.Step();
        Assert.False(strip.ActiveSelf);
        Assert.Equal(string.Empty, notice.Shown);

        // The first argument is the key by which a warning is cleared later; the lasting flag
        // decides whether it also goes by itself.
        warnings.Report("save-write:x", "Your progress could not be saved: disk full.", lasting: true);
        warnings.Report("save:x", "Your save file was damaged; your progress was restored from its backup.", lasting: false);
        test.Step();

        Assert.True(strip.ActiveSelf);
        // The strip lies over every screen, so it must let touches through to the controls beneath
        // it.
        Assert.False(strip.GetComponent<RectTransform>()!.BlocksPointer);
        Assert.Equal("Your progress could not be saved: disk full.\nYour save file was damaged; your progress was restored from its backup.", notice.Shown);

        // Converts seconds to steps at 60 a second, plus two so that the check does not fall on
        // the very frame of expiry.
        test.StepFrames((int)(StorageNotice.NewsSeconds * 60f) + 2);
        Assert.Equal("Your progress could not be saved: disk full.", notice.Shown);

        // Ten more seconds at 60 steps a second show that a lasting warning has no timeout; only
        // clearing its key hides the strip.
        test.StepFrames(600);
        Assert.Equal("Your progress could not be saved: disk full.", notice.Shown);
        warnings.Clear("save-write:x");
        test.Step();
        Assert.False(strip.ActiveSelf);
    }

    [Fact]
    public void The_canvas_holds_every_screen_in_drawing_order_and_every_reference_is_wired()
    {
        var names = new List<string>();
        foreach (var child in canvas.Transform.Children)
            names.Add(child.Name);
        // Child order is drawing order, so this exact list also fixes which screen covers which. A
        // screen added or moved in the build has to be changed here as well.
        Assert.Equal(["Upgrades Screen", "Gameplay Screen", "Win Screen", "Lose Screen", "First Onboarding", "Second Onboarding", "Onboarding", "Settings", "Storage Notice"], names);
        Assert.Same(screens, UIController.instance);
        Assert.Equal("Upgrades Screen", screens.upgradesScreen!.Name);
        Assert.NotNull(screens.winScreen!.Transform.Find(ResultScreensUi.MoneyEarnedSlotName)!.SceneObject.GetComponent<WinScreen>());

        // Reads the public fields by reflection, so a reference field added to one of these
        // components is checked without a change here.
        AssertAllSet(screens);
        AssertAllSet(Hud);
        AssertAllSet(Hud.machineGun!);
        AssertAllSet(Hud.missile!);
        // The alert's mainCam is exempt from the check, as this world has the UI but no camera set
        // up by the test.
        AssertAllSet(Hud.SceneObject.GetComponentInChildren<EnemiesAlertUI>(includeInactive: true)!, "mainCam");
    }

    [Fact]
    public void The_first_level_opens_on_the_HUD_and_the_screens_show_their_captions()
    {
        test.Step();
        test.Step();

        // The first level shows its onboarding over the HUD, so two screens are active at once.
        Assert.Equal(["Gameplay Screen", "Onboarding"], Shown());
        Assert.Equal("MISSION 1", Hud.missionText!.Value);
        Assert.Equal("LEVEL 1", screens.level!.Value);
        Assert.Contains("MISSION COMPLETE", Captions(screens.winScreen!));
        Assert.Contains("CONTINUE", Captions(screens.winScreen!));
        Assert.Contains("MISSION FAILED", Captions(screens.failScreen!));
        Assert.Contains("TRY AGAIN", Captions(screens.failScreen!));
        var settings = Captions(screens.settingsUI!);
        // The first eight captions are compared in order, which pins the top of the panel and the
        // ON and OFF pair of each switch.
        Assert.Equal(["SETTINGS", "X", "SOUND", "ON", "OFF", "VIBRATION", "ON", "OFF"], settings.Take(8));
        // Assert.Subset takes the larger set first: each caption listed here must be on the panel,
        // while further ones are allowed.
        Assert.Subset(settings.ToHashSet(), new HashSet<string> { "CONTROLS", "FULLSCREEN", "WINDOW", "INFRARED", "QUIT GAME", "KEYS", "RESET KEYS", "MACHINE GUN", "INVERT Y" });
        Assert.Contains("VERSION " + BuildVersion.FromProps(), settings);
        Assert.Contains("SAVE REPLAY OF THE LAST BATTLE", settings);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1024f, 576f)]
    public void Every_control_keeps_its_place_and_size_in_reference_pixels_on_any_16_by_9_window(float width, float height)
    {
        // Must be read before the screen size changes, since these rectangles at 1280x720 are what
        // the scaled ones are compared with.
        var reference = ControlRects();
        canvas.SetScreenSize(width, height);
        // Width alone gives the scale because the windows tested share one aspect ratio: 1920
        // gives 1.5 and 1024 gives 0.8.
        var scale = width / 1280f;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var scaled = ControlRects();
        foreach (var (name, (min, max)) in reference)
        {
            var (newMin, newMax) = scaled[name];
            // Both corners are compared, so a control that keeps its centre but changes its size
            // fails too.
            Assert.True(Vector2.Distance(min * scale, newMin) < 0.01f && Vector2.Distance(max * scale, newMax) < 0.01f, $"{name}: {newMin}..{newMax}, expected {min * scale}..{max * scale}");
            Assert.True(newMin.X >= 0f && newMin.Y >= 0f && newMax.X <= width && newMax.Y <= height, $"{name} leaves the screen: {newMin}..{newMax}");
        }
    }

    [Fact]
    public void The_weapon_buttons_sit_at_the_bottom_right_and_the_mission_in_the_top_left_corner()
    {
        canvas.SetScreenSize(1920f, 1080f);
        var (gunMin, gunMax) = ScreenRect(Hud.machineGun!);
        // A margin of 24 reference pixels times 1.5 is 36, measured from the right edge and the
        // bottom.
        Assert.Equal(new Vector2(1920f - 36f, 36f), new Vector2(gunMax.X, gunMin.Y));
        var (missileMin, missileMax) = ScreenRect(Hud.missile!);
        Assert.True(missileMax.X < gunMin.X && missileMin.Y == gunMin.Y);
        var (captionMin, captionMax) = ScreenRect(Hud.missionText!);
        // The caption's margins of 20 and 12 become 30 and 18; the top edge is subtracted from
        // 1080 because Y grows upwards.
        Assert.Equal(new Vector2(30f, 1080f - 18f), new Vector2(captionMin.X, captionMax.Y));
    }

    [Fact]
    public void Built_in_a_scene_load_the_widgets_take_their_places_once_the_canvas_comes_up()
    {
        UIController? built = null;
        // The UI is built inside the load callback, unlike in the constructor, so its widgets are
        // created while the scene is still loading. Positions are read after one step.
        test.World.Scenes.Register(1, "Game UI", scene => built = GameUi.Build(scene, content));
        test.World.Scenes.Load(1);
        test.Step();

        var hud = built!.gameplayScreen!;
        Assert.True(hud.SceneObject.ActiveSelf);
        var (gunMin, gunMax) = ScreenRect(hud.machineGun!);
        // At 1280x720 the scale is 1, so the margins appear as they stand: 24 for the gun, 20 and
        // 12 for the caption.
        Assert.Equal(new Vector2(1280f - 24f, 24f), new Vector2(gunMax.X, gunMin.Y));
        var (captionMin, captionMax) = ScreenRect(hud.missionText!);
        Assert.Equal(new Vector2(20f, 720f - 12f), new Vector2(captionMin.X, captionMax.Y));
    }

    [Fact]
    public void The_enemy_alert_points_from_the_screen_centre_and_keeps_its_margins_on_a_bigger_window()
    {
        var alert = Hud.SceneObject.GetComponentInChildren<EnemiesAlertUI>(includeInactive: true)!;
        canvas.SetScreenSize(1920f, 1080f);

        var area = alert.enemyAlertArrow2!;
        var k = area.Transform.LocalScale.X;
        // Half of the area times its own scale must reach the screen's centre: with a scale of 1.5
        // the area is 1280x720 and half of it covers 960x540.
        Assert.Equal(new Vector2(960f, 540f), area.Rect.Size * 0.5f * k);
        // The thresholds are kept in screen pixels, so they have to grow with the window by 1920 /
        // 1280 = 1.5.
        Assert.Equal(HudUi.AlertMargin * 1.5f, alert.screenThreshold, 3);
        Assert.Equal(HudUi.AlertTopMargin * 1.5f, alert.screenTopThreshold, 3);
    }

    [Fact]
    public void The_machine_gun_button_reports_press_slide_off_and_lift_through_touches()
    {
        test.Step();
        var touches = TouchInput.Of(test.World);
        var gun = Centre(Hud.machineGun!);
        // The blocker decides whether a touch belongs to the UI or to aiming, so it must claim the
        // button and leave the middle of the screen free.
        Assert.True(PointerBlockers.Of(test.World).IsOverUi(gun));
        // The crosshairs in the middle leave the screen to the aiming finger.
        Assert.False(PointerBlockers.Of(test.World).IsOverUi(new Vector2(640f, 360f)));

        touches.Begin(Finger, gun);
        test.Step();
        Assert.Equal("mg-press", Take());
        // Sliding off the button releases the gun while the finger is still down; lifting it
        // afterwards raises a second release. A handler of the release event therefore has to bear
        // being called twice for one press.
        touches.MoveTo(Finger, new Vector2(640f, 360f));
        test.Step();
        Assert.Equal("mg-release", Take());
        touches.End(Finger);
        test.Step();
        Assert.Equal("mg-release", Take());

        // A plain tap gives two releases as well, one press followed by both.
        Tap(gun);
        Assert.Equal("mg-press mg-release mg-release", Take());
        Tap(Centre(Hud.missile!));
        Assert.Equal("missile-press", Take());
    }

    [Fact]
    public void Zoom_and_infrared_controls_raise_their_events_when_tapped()
    {
        test.Step();
        // Both containers are switched on by hand, so the test does not depend on what makes them
        // available in play.
        Hud.zoomContainer!.SetActive(true);
        Hud.irContainer!.SetActive(true);

        // X2 is tapped before X1, so the selected mark is seen both to appear and to go away
        // again.
        Tap(Centre(Hud.zoomContainer.Transform.Find("Zoom X2")!.SceneObject.GetComponent<RectTransform>()!));
        Assert.True(Hud.zoom2Selected!.ActiveSelf);
        Tap(Centre(Hud.zoomContainer.Transform.Find("Zoom X1")!.SceneObject.GetComponent<RectTransform>()!));
        var infrared = Centre(Hud.irContainer.GetComponentInChildren<Toggle>()!);
        // Two taps on the same toggle report on and then off, which shows that it starts switched
        // off.
        Tap(infrared);
        Tap(infrared);

        Assert.Equal("x2 x1 ir-on ir-off", Take());
        Assert.False(Hud.zoom2Selected.ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_opens_from_the_HUD_toggles_sound_and_closes()
    {
        test.Step();
        Tap(Centre(Button(Hud.SceneObject, "Settings Button")));
        // Settings comes last in drawing order and lies over the HUD, which stays active below it.
        Assert.Equal(["Gameplay Screen", "Onboarding", "Settings"], Shown());
        Assert.True(screens.soundOn!.ActiveSelf && !screens.soundOff!.ActiveSelf);

        // The panel takes touches meant for the HUD below it.
        Tap(Centre(Hud.machineGun!));
        // Without the panel this tap would have logged a press and two releases of the machine
        // gun.
        Assert.Equal(string.Empty, Take());

        Tap(Centre(Button(screens.settingsUI!, "Sound Toggle")));
        // The default of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, test.Preferences.GetInt("Sound", -1));
        Assert.True(screens.soundOff!.ActiveSelf && !screens.soundOn.ActiveSelf);

        Tap(Centre(Button(screens.settingsUI!, "Close Button")));
        Assert.Equal(["Gameplay Screen", "Onboarding"], Shown());
    }

    [Theory]
    [InlineData("restart", true)]
    [InlineData("next", false)]
    [InlineData("retry", false)]
    public void The_leaving_buttons_load_the_scene_again(string button, bool reportsRestart)
    {
        test.Step();
        // The buttons of the win and lose screens are found while those screens are still hidden,
        // as the search includes inactive objects.
        Component target = button switch
        {
            "restart" => Button(Hud.SceneObject, "Restart Button"),
            "next" => Button(screens.winScreen!, "Next Button"),
            _ => Button(screens.failScreen!, "Retry Button"),
        };
        // A hidden button takes no touches, so its screen is shown first and given a step; the
        // restart button is on the HUD, which is open already.
        if (button == "next")
            screens.ShowScreen(UIController.CurrentScreen.Win);
        else if (button == "retry")
            screens.ShowScreen(UIController.CurrentScreen.Lose);
        test.Step();

        Tap(Centre(target));
        test.Step();

        // The controller belongs to the scene, so its destruction shows that the old scene was
        // unloaded.
        Assert.True(screens.IsDestroyed);
        // Only a restart from the HUD counts as a level finished with the result restart; for the
        // other two buttons no such event may exist.
        Assert.Equal(reportsRestart, test.Analytics.Events.Any(e => e.Name == "level_finish" && (string)e.Parameters["result"] == "restart"));
    }

    /// <summary>
    /// Fails on the first public instance field that holds a reference and is not set. Value types
    /// are skipped because they cannot be null, and names passed as optional may stay empty.
    /// Properties and private fields are not looked at.
    /// </summary>
    private static void AssertAllSet(object component, params string[] optional)
    {
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.FieldType.IsValueType || Array.IndexOf(optional, field.Name) >= 0)
                continue;
            // An engine object has to be alive as well as not null, since a reference to a
            // destroyed object is still a reference.
            Assert.True(field.GetValue(component) is { } value && (value is not EngineObject engine || EngineObject.IsAlive(engine)), $"{component.GetType().Name}.{field.Name} is not set");
        }
    }

    /// <summary>
    /// Includes inactive objects, so the captions of a screen can be read without showing it.
    /// </summary>
    private static List<string> Captions(SceneObject screen)
    {
        var texts = new List<Text>();
        screen.GetComponentsInChildren(texts, includeInactive: true);
        return texts.ConvertAll(text => text.Value);
    }

    private static Vector2 Centre(Component widget)
    {
        var (min, max) = ScreenRect(widget);
        return (min + max) * 0.5f;
    }

    /// <summary>
    /// Carries two opposite corners of the widget's own rectangle through its transform, so scaling
    /// by the canvas is included. Two corners describe the area only while the widget is not
    /// rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(Component widget)
    {
        var rect = widget.GetComponent<RectTransform>()!;
        var min = rect.Transform.TransformPoint(new Vector3(rect.Rect.Min, 0f));
        var max = rect.Transform.TransformPoint(new Vector3(rect.Rect.Max, 0f));
        return (new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }

    /// <summary>
    /// Returns the first button of that name, hidden or not, and throws if there is none, so a
    /// renamed button fails with a clear message.
    /// </summary>
    private static Button Button(SceneObject under, string name)
    {
        var buttons = new List<Button>();
        under.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Find(button => button.Name == name) ?? throw new InvalidOperationException($"No button '{name}' under '{under.Name}'.");
    }

    private Dictionary<string, (Vector2 Min, Vector2 Max)> ControlRects()
    {
        var buttons = new List<Button>();
        canvas.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        var rects = new Dictionary<string, (Vector2, Vector2)>();
        // The running number keeps buttons with the same parent and name apart: the third button
        // ends in #2. Two readings can be matched by key only while the buttons are found in the
        // same order.
        foreach (var button in buttons)
            rects[button.SceneObject.Transform.Parent!.Name + "/" + button.Name + "#" + rects.Count] = ScreenRect(button);
        return rects;
    }

    private List<string> Shown()
    {
        var shown = new List<string>();
        foreach (var child in canvas.Transform.Children)
        {
            // Looks at the direct children of the canvas by their own active flag, and keeps
            // drawing order.
            if (child.SceneObject.ActiveSelf)
                shown.Add(child.Name);
        }
        return shown;
    }

    /// <summary>
    /// Steps once with the finger down and once after it is lifted, so that press and release fall
    /// in separate frames.
    /// </summary>
    private void Tap(Vector2 at)
    {
        var touches = TouchInput.Of(test.World);
        touches.Begin(Finger, at);
        test.Step();
        touches.End(Finger);
        test.Step();
    }

    /// <summary>
    /// Empties the list after reading, so each call reports only what happened since the one
    /// before.
    /// </summary>
    private string Take()
    {
        var text = string.Join(" ", raised);
        raised.Clear();
        return text;
    }

    private void OnMachineGunPress() => raised.Add("mg-press");

    private void OnMachineGunReleased() => raised.Add("mg-release");

    private void OnMissilePress() => raised.Add("missile-press");

    private void OnX1() => raised.Add("x1");

    private void OnX2() => raised.Add("x2");

    private void OnIR(bool on) => raised.Add(on ? "ir-on" : "ir-off");
}
