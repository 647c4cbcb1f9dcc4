/*
 * Plays the assembled game scene at level 2 through key presses, touches and gamepad snapshots,
 * and checks what settings, screens, camera and weapons make of them. Each test calls StartBattle
 * first, because the Keys, Touches and Settings accessors look their service up in the world it
 * creates. The helpers change one piece of input and then step a frame, so the game sees a press
 * and its release in different frames. Controllers are reached through static instances and shots
 * through static events, so Dispose has to unhook the counters as well as end the world.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Input;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Ui;

/// <summary>The settings panel, the key bindings, the mouse's feel and the gamepad in the game scene as the game assembles it, on the shipped second level.</summary>
public sealed class SettingsSceneTests : IDisposable
{
    /// <summary>
    /// One step is a sixtieth of a second, so Frames(30) plays half a second and Frames(60) a whole
    /// one. The time limits in the assertions rest on this.
    /// </summary>
    private const float Dt = TopCover.Tests.Support.TestWorld.FrameTime;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a directory of its
    /// own and nothing a world stores there reaches the next.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
    private World? world;
    /// <summary>
    /// Counts only in tests that subscribe OnShot themselves; elsewhere it stays 0.
    /// </summary>
    private int shots;
    private int missiles;

    public void Dispose()
    {
        // The events are static and would keep this instance and its counters hooked up after the
        // test. Removing a handler that was never added does nothing, so no check is needed for
        // tests that did not subscribe.
        ShootController.onMachineGunShoot -= OnShot;
        ShootController.onMissileShoot -= OnMissile;
        // The world goes before its directory, so it is no longer at work there when the files are
        // deleted. It is null if the test failed before creating one.
        world?.Dispose();
        // Directory.Delete throws on a missing path, and a test may end without the directory
        // having been made.
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    private KeyInput Keys => KeyInput.Of(world!);

    private TouchInput Touches => TouchInput.Of(world!);

    private PlayerSettings Settings => PlayerSettings.Of(world!);

    /// <summary>
    /// Read from the static instance at each use, not kept, so that after a restart the tests talk
    /// to the controller in place by then.
    /// </summary>
    private UIController Screens => UIController.instance!;

    /// <summary>
    /// The level clock is the witness here: it must not move at all during 60 frames under the
    /// panel, and must move again after closing the panel or restarting.
    /// </summary>
    [Fact]
    public void The_battle_stands_still_under_the_settings_panel_and_runs_on_when_it_closes_or_the_level_restarts()
    {
        StartBattle();
        var levels = GameLevelsController.Instance!;
        Frames(30);
        var clock = levels.LevelTime;
        Assert.True(clock > 0f);

        Tap(InputKey.Escape);
        var whenOpened = levels.LevelTime;
        Frames(60);
        Assert.Equal(UIController.CurrentUI.Settings, Screens.ShownUI);
        Assert.Equal(whenOpened, levels.LevelTime);

        Tap(InputKey.Escape);
        Frames(30);
        // Thirty frames add at most 0.5 seconds, and the limit of 0.4 leaves a few frames of slack
        // around the closing.
        Assert.True(levels.LevelTime > whenOpened + 0.4f, $"the level clock stood at {levels.LevelTime} after the panel closed");

        // Restarted from under the panel: the new attempt is not left paused.
        Tap(InputKey.Escape);
        // R is pressed while the panel is still open, which is the case that could carry the pause
        // over into the new attempt.
        Tap(InputKey.R);
        Frames(3);
        UpgradesScreen.RaiseUpgradesDone();
        Frames(30);
        Assert.Equal(UIController.CurrentScreen.Gameplay, Screens.ShownScreen);
        // The instance is fetched again because the variable levels was taken before the restart.
        // Of the 0.5 seconds just played more than 0.3 must show on the clock, which a paused
        // attempt would not reach.
        Assert.True(GameLevelsController.Instance!.LevelTime > 0.3f);
    }

    [Fact]
    public void A_click_on_an_actions_key_waits_for_a_key_that_then_does_the_action_in_place_of_the_old_one()
    {
        StartBattle();
        ShootController.onMachineGunShoot += OnShot;
        Tap(InputKey.Escape);
        // This is the live text object, not a copy of its string, so the later checks of its Value
        // see each change of the label.
        var caption = KeyCaption(KeyAction.MachineGun);
        Assert.Equal("SPACE", caption.Value);

        Click(Widget(Screens.settingsUI!, "MachineGun Key"));
        Assert.Equal(KeyAction.MachineGun, Settings.Rebinding);
        Assert.Equal("PRESS A KEY", caption.Value);
        Tap(InputKey.F);

        Assert.Null(Settings.Rebinding);
        Assert.Equal(InputKey.F, Settings.Bindings.KeyOf(KeyAction.MachineGun));
        Assert.Equal("F", caption.Value);
        // The key that was taken did nothing else: the panel is still open.
        Assert.Equal(UIController.CurrentUI.Settings, Screens.ShownUI);

        // Closes the panel so that the keys held next reach the battle.
        Tap(InputKey.Escape);
        Keys.Press(InputKey.Space);
        Frames(20);
        Keys.Release(InputKey.Space);
        Frame();
        // Holding the old key for 20 frames must fire nothing: the new key replaces the old
        // binding and is not added beside it.
        Assert.Equal(0, shots);
        Keys.Press(InputKey.F);
        Frames(20);
        Keys.Release(InputKey.F);
        Frame();
        Assert.True(shots > 0, "the new key did not fire the machine gun");
    }

    /// <summary>
    /// Escape has two meanings on this panel: while a key is awaited it only ends the waiting,
    /// otherwise it closes the panel. The check that the panel is still shown tells the two apart.
    /// </summary>
    [Fact]
    public void Escape_gives_up_waiting_for_a_key_and_leaves_the_panel_and_the_binding_as_they_were()
    {
        StartBattle();
        Tap(InputKey.Escape);
        Click(Widget(Screens.settingsUI!, "Missile Key"));

        Tap(InputKey.Escape);

        Assert.Null(Settings.Rebinding);
        Assert.Equal(InputKey.E, Settings.Bindings.KeyOf(KeyAction.Missile));
        Assert.Equal(UIController.CurrentUI.Settings, Screens.ShownUI);
        Assert.Equal("E", KeyCaption(KeyAction.Missile).Value);
    }

    [Fact]
    public void A_slider_takes_the_value_under_the_finger_and_follows_a_drag_to_its_end()
    {
        StartBattle();
        var changes = new List<PlayerSetting>();
        Settings.Changed += changes.Add;
        Tap(InputKey.Escape);
        var track = Widget(Screens.settingsUI!, "Music Slider");
        var rect = ScreenRect(track);

        // A quarter of the way along the track: with a left edge at 400 and a width of 200 the
        // touch lands at 450, and the volume must read 0.25 to two decimals.
        var quarter = new Vector2(rect.Min.X + (rect.Size.X * 0.25f), rect.Center.Y);
        Touches.Begin(0, quarter);
        Frame();
        Assert.Equal(0.25f, Settings.MusicVolume, 2);
        Assert.Equal("MUSIC 25%", Caption(Widget(Screens.settingsUI!, "Music Row"), "Caption").Value);

        // The finger ends 200 pixels beyond the right edge, so the test covers both that the drag
        // is still followed off the track and that the value stops at 1.
        Touches.MoveTo(0, new Vector2(rect.Max.X + 200f, rect.Center.Y));
        Frame();
        Touches.End(0);
        Frame();
        Assert.Equal(1f, Settings.MusicVolume);
        // The other volume must neither move nor report a change, which shows that the drag
        // reached just one slider.
        Assert.Equal(1f, Settings.EffectsVolume);
        Assert.Contains(PlayerSetting.MusicVolume, changes);
        Assert.DoesNotContain(PlayerSetting.EffectsVolume, changes);
    }

    [Fact]
    public void The_choices_cycle_and_raise_their_change_and_the_control_type_reaches_the_next_level_scene()
    {
        StartBattle();
        var changes = new List<PlayerSetting>();
        Settings.Changed += changes.Add;
        Tap(InputKey.Escape);
        var panel = Screens.settingsUI!;

        Click(Widget(panel, "Palette Choice"));
        Click(Widget(panel, "Control Type Choice"));

        Assert.Equal(InfraredPalette.BlackHot, Settings.Palette);
        Assert.Equal("BLACK HOT", Caption(Widget(panel, "Palette Choice"), "Label").Value);
        // The sequences are compared in order, so each click has to raise exactly one change, the
        // palette's first.
        Assert.Equal([PlayerSetting.InfraredPalette, PlayerSetting.ControlType], changes);
        // The running battle keeps its control type; the next attempt takes the new one.
        Assert.Equal(ShootController.ControlType.MachineGunShootAndAim, ShootController.instance!.controlType);
        Assert.Equal(ShootController.ControlType.AutoShooting, Settings.ControlType);
        // The restart is what brings the new control type into play; up to here only the stored
        // setting has changed.
        Tap(InputKey.R);
        Frames(3);
        UpgradesScreen.RaiseUpgradesDone();
        Frames(5);
        Assert.Equal(ShootController.ControlType.AutoShooting, ShootController.instance!.controlType);
    }

    [Fact]
    public void The_quality_choice_steps_from_high_to_low_medium_and_high_again_and_says_each()
    {
        StartBattle();
        var changes = new List<PlayerSetting>();
        Settings.Changed += changes.Add;
        Tap(InputKey.Escape);
        var choice = Widget(Screens.settingsUI!, "Quality Choice");
        Assert.Equal("HIGH", Caption(choice, "Label").Value);

        var seen = new List<(GraphicsQuality, string)>();
        // Three clicks go once round the three qualities and end on the one shown at the start.
        // Setting and label are noted together, so a label lagging behind its setting fails the
        // test.
        for (var i = 0; i < 3; i++)
        {
            Click(choice);
            seen.Add((Settings.Quality, Caption(choice, "Label").Value));
        }

        Assert.Equal([(GraphicsQuality.Low, "LOW"), (GraphicsQuality.Medium, "MEDIUM"), (GraphicsQuality.High, "HIGH")], seen);
        Assert.Equal([PlayerSetting.Quality, PlayerSetting.Quality, PlayerSetting.Quality], changes);
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(800f, 600f)]
    [InlineData(2560f, 1080f)]
    public void The_whole_panel_stays_inside_the_window_at_any_size(float width, float height)
    {
        StartBattle();
        // Replaces the 1280 x 720 that StartBattle set, and does so before the panel opens.
        world!.FindFirst<Canvas>()!.SetScreenSize(width, height);
        Tap(InputKey.Escape);

        var rects = new List<RectTransform>();
        Screens.settingsUI!.GetComponentsInChildren(rects);
        // Guards the loop below, which would pass without checking anything if no widgets were
        // found.
        Assert.True(rects.Count > 40, $"only {rects.Count} widgets");
        foreach (var rect in rects)
        {
            var on = ScreenRect(rect);
            // Half a pixel is allowed on each side for rounding in the layout.
            Assert.True(on.Min.X >= -0.5f && on.Min.Y >= -0.5f && on.Max.X <= width + 0.5f && on.Max.Y <= height + 0.5f,
                $"'{rect.Name}' lies at {on.Min}..{on.Max} on a {width} x {height} window");
        }
    }

    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        StartBattle();
        Tap(InputKey.Escape);
        // Checked before the click too, so a flag that was set from the start cannot pass for the
        // button's work.
        Assert.False(Settings.QuitRequested);

        Click(Widget(Screens.settingsUI!, "Quit Button"));

        Assert.True(Settings.QuitRequested);
    }

    /// <summary>
    /// The factors are what each row expects of a raw movement of 40 across and 20 up. With
    /// sensitivity 0.5 and inverted Y the finger moves by 20 and -10.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f)]
    [InlineData(2f, false, 2f, 2f)]
    [InlineData(0.5f, true, 0.5f, -0.5f)]
    public void A_mouse_drag_in_the_battle_moves_the_finger_by_the_sensitivity_and_invert_y_but_a_menu_gets_the_mouse_itself(
        float sensitivity, bool invertY, float xFactor, float yFactor)
    {
        var battle = StartBattle();
        Settings.MouseSensitivity = sensitivity;
        Settings.SetInvertY(invertY);
        var feel = new DragFeel();

        var start = new Vector2(400f, 300f);
        // The first point comes back unscaled; only the distance from it is multiplied.
        Assert.Equal(start, feel.Begin(battle, start));
        Assert.Equal(start + new Vector2(40f * xFactor, 20f * yFactor), feel.Move(battle, start + new Vector2(40f, 20f)));

        Tap(InputKey.Escape);
        // The same drag begins anew with the panel open and must come through unchanged, whatever
        // sensitivity and inversion are set.
        feel.Begin(battle, start);
        Assert.Equal(start + new Vector2(40f, 20f), feel.Move(battle, start + new Vector2(40f, 20f)));
    }

    /// <summary>
    /// The press starts on the machine gun button under each control type. Only with
    /// MachineGunShootAndAim may the drag that follows turn the camera.
    /// </summary>
    [Theory]
    [InlineData(ShootController.ControlType.Classic, false)]
    [InlineData(ShootController.ControlType.AutoShooting, false)]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim, true)]
    public void A_mouse_press_that_begins_on_the_fire_button_turns_the_view_only_where_the_fire_button_also_aims(ShootController.ControlType type, bool aims)
    {
        var battle = StartBattle(type);
        Settings.MouseSensitivity = 2f;
        var feel = new DragFeel();
        var button = Centre(Screens.gameplayScreen!.machineGun!.GetComponent<RectTransform>()!);
        var camera = CameraController.instance!;
        Touches.Begin(0, feel.Begin(battle, button));
        Frame();
        // Taken after the press has had its frame, so that just the drag counts towards the
        // difference.
        var rotX = camera.RotX;

        // Moves 50 pixels up in five steps with a frame for each, so that the game sees a
        // continuing drag and not one jump.
        for (var step = 1; step <= 5; step++)
        {
            Touches.MoveTo(0, feel.Move(battle, button + new Vector2(0f, 10f * step)));
            Frame();
        }

        // The view circles and looks back at its aim point every frame, so the pitch drifts a little by itself.
        Assert.Equal(aims, camera.InputStarted2);
        // An aiming drag must pitch the view by more than 1, while anything under 0.5 passes as
        // drift. The gap between the limits keeps the two outcomes apart.
        if (aims)
            Assert.True(camera.RotX > rotX + 1f, $"the view pitched from {rotX} to {camera.RotX}");
        else
            Assert.True(MathF.Abs(camera.RotX - rotX) < 0.5f, $"the view pitched from {rotX} to {camera.RotX}");
    }

    [Fact]
    public void The_pointer_shows_over_menus_and_hides_over_the_battle_view()
    {
        // Stops at the upgrades screen, the first of the menus checked; the test then goes through
        // battle, settings panel and lose screen.
        var battleWorld = StartBattle(toHud: false);
        Assert.True(BattleView.ShowsCursor(battleWorld));
        UpgradesScreen.RaiseUpgradesDone();
        Frames(3);
        Assert.False(BattleView.ShowsCursor(battleWorld));
        Tap(InputKey.Escape);
        Assert.True(BattleView.ShowsCursor(battleWorld));
        // The panel is closed first, so that the lose screen alone accounts for the pointer
        // showing.
        Tap(InputKey.Escape);
        Screens.ShowScreen(UIController.CurrentScreen.Lose);
        Assert.True(BattleView.ShowsCursor(battleWorld));
    }

    [Fact]
    public void A_fake_pad_fires_both_weapons_zooms_flips_infrared_and_opens_the_settings_through_the_key_queue()
    {
        StartBattle();
        ShootController.onMachineGunShoot += OnShot;
        ShootController.onMissileShoot += OnMissile;
        var pad = new GamepadSnapshot { Connected = true };
        var feed = new GamepadFeed();
        var camera = CameraController.instance!;

        pad.RightTrigger = 0.9f;
        PadFrames(feed, pad, 20);
        pad.RightTrigger = 0f;
        PadFrames(feed, pad, 2);
        Assert.True(shots > 0, "the right trigger did not fire the machine gun");

        // The trigger stays pulled for two frames, yet exactly one missile may leave: holding it
        // must not fire again in the second frame.
        pad.LeftTrigger = 1f;
        PadFrames(feed, pad, 2);
        pad.LeftTrigger = 0f;
        PadFrames(feed, pad, 2);
        Assert.Equal(1, missiles);

        Press(feed, pad, InputKey.GamepadRightShoulder);
        Assert.False(camera.InZoomX1);
        Press(feed, pad, InputKey.GamepadLeftShoulder);
        Assert.True(camera.InZoomX1);

        // The state is noted and compared, so the test holds whether infrared starts on or off.
        var infrared = camera.IRmode.ActiveSelf;
        Press(feed, pad, InputKey.GamepadFaceUp);
        Assert.NotEqual(infrared, camera.IRmode.ActiveSelf);

        Press(feed, pad, InputKey.GamepadStart);
        Assert.Equal(UIController.CurrentUI.Settings, Screens.ShownUI);
    }

    [Fact]
    public void The_right_stick_turns_the_view_as_a_drag_does_past_its_dead_zone_and_only_in_the_battle_view()
    {
        StartBattle();
        var sticks = GamepadSticks.Of(world!);
        var camera = CameraController.instance!;
        var rig = camera.camTransform.Transform;

        // A lean of 0.15 must count as rest: ten frames of it start no aiming.
        sticks.Right = new Vector2(0.15f, 0f);
        Frames(10);
        Assert.False(camera.InputStarted2);

        // The view also circles by itself, so one turn alone proves little. The difference cancels
        // that drift: if it adds 2 degrees to turns of -4 and 4, the readings are -2 and 6, still
        // 8 apart.
        var yawLeft = YawTurn(rig, sticks, new Vector2(-1f, 0f));
        var yawRight = YawTurn(rig, sticks, new Vector2(1f, 0f));
        Assert.True(yawRight - yawLeft > 5f, $"the view turned {yawLeft} degrees with the stick left and {yawRight} with it right");

        // Lets the sideways lean end before the pitch is read, so that the upward lean starts from
        // rest.
        sticks.Right = Vector2.Zero;
        Frames(3);
        var rotX = camera.RotX;
        sticks.Right = new Vector2(0f, 1f);
        Frames(10);
        Assert.True(camera.RotX > rotX + 2f, $"the view pitched from {rotX} to {camera.RotX} with the stick up");

        // The stick is still held up while the panel opens, so the end of the aiming is owed to
        // the panel and not to a released stick.
        Tap(InputKey.Escape);
        Frames(3);
        Assert.False(camera.InputStarted2);
        Assert.False(world!.FindFirst<StickAim>()!.IsAiming);
    }

    [Fact]
    public void The_d_pad_moves_a_focus_over_the_upgrades_screen_and_the_face_button_clicks_play()
    {
        StartBattle(toHud: false);
        var pad = new GamepadSnapshot { Connected = true };
        var feed = new GamepadFeed();
        var focus = world!.FindFirst<MenuFocus>()!;
        var play = Screens.upgradesScreen!.PlayButton!;
        var started = 0;
        void OnStarted() => started++;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails in between.
        LevelManager.onGameplayStart += OnStarted;
        try
        {
            Press(feed, pad, InputKey.GamepadDpadDown);
            Assert.NotNull(focus.Focused);
            Assert.True(focus.ring!.SceneObject.ActiveInHierarchy);
            // The ring marks the focus by becoming a child of the focused button.
            Assert.Same(focus.Focused!.Transform, focus.ring.Transform.Parent);
            // Presses down until Play has the focus, without fixing how many buttons lie before
            // it. Eight presses are the limit, and the check after the loop fails if they were not
            // enough.
            for (var i = 0; i < 8 && focus.Focused != play; i++)
                Press(feed, pad, InputKey.GamepadDpadDown);
            Assert.Same(play, focus.Focused);

            Press(feed, pad, InputKey.GamepadFaceDown);
            Frames(3);
        }
        finally
        {
            LevelManager.onGameplayStart -= OnStarted;
        }

        Assert.Equal(1, started);
        Assert.Equal(UIController.CurrentScreen.Gameplay, Screens.ShownScreen);
        Assert.False(focus.ring!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void On_the_settings_panel_left_and_right_move_a_focused_slider_and_a_mouse_press_takes_the_focus_away()
    {
        StartBattle();
        var pad = new GamepadSnapshot { Connected = true };
        var feed = new GamepadFeed();
        var focus = world!.FindFirst<MenuFocus>()!;
        Press(feed, pad, InputKey.GamepadStart);
        var music = Widget(Screens.settingsUI!, "Music Slider").GetComponent<Button>();

        for (var i = 0; i < 8 && focus.Focused != music; i++)
            Press(feed, pad, InputKey.GamepadDpadDown);
        Assert.Same(music, focus.Focused);
        // The two presses must leave the volume at 0.9 and the focus where it was: on a slider,
        // left changes the value and does not move on to a neighbour.
        Press(feed, pad, InputKey.GamepadDpadLeft);
        Press(feed, pad, InputKey.GamepadDpadLeft);

        Assert.Equal(0.9f, Settings.MusicVolume, 3);
        Assert.Same(music, focus.Focused);

        // The mouse takes over from the pad: the ring goes.
        Touches.Begin(0, new Vector2(5f, 5f));
        // The touch is not ended here; its beginning alone has to clear the focus.
        Frame();
        Assert.Null(focus.Focused);
        Assert.False(focus.ring!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Creates the world, installs the level 2 scene and loads it, then steps to the upgrades
    /// screen or, with toHud, on into the battle. It fills the world field that the accessors and
    /// frame helpers rely on, so it must run before any of them.
    /// </summary>
    private World StartBattle(ShootController.ControlType controlType = ShootController.ControlType.MachineGunShootAndAim, bool toHud = true)
    {
        world = GameWorld.Create(dataDirectory, ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { LevelNumber = 2, ControlType = controlType });
        world.Scenes.Load(GameScene.BuildIndex);
        world.Step(Dt);
        // A fixed window size, followed by a frame, gives the layout that later clicks and touches
        // are aimed at.
        world.FindFirst<Canvas>()!.SetScreenSize(1280f, 720f);
        Frame();
        // Checked here so that a scene that failed to come up is reported at once and not as a
        // puzzling failure later in a test.
        Assert.Equal(UIController.CurrentScreen.Upgrades, Screens.ShownScreen);
        if (toHud)
        {
            // Raises the event that ends the upgrades screen directly, so these tests do not
            // depend on the Play button.
            UpgradesScreen.RaiseUpgradesDone();
            Frames(5);
            Assert.Equal(UIController.CurrentScreen.Gameplay, Screens.ShownScreen);
        }
        return world;
    }

    /// <summary>
    /// Measures the turn in degrees over ten frames with the stick held at lean. Three centred
    /// frames first end any earlier lean, and one frame with the new lean passes before the
    /// starting angle is read. The stick is left leaning on return.
    /// </summary>
    private float YawTurn(Transform rig, GamepadSticks sticks, Vector2 lean)
    {
        sticks.Right = Vector2.Zero;
        Frames(3);
        sticks.Right = lean;
        Frame();
        var before = rig.EulerAngles.Y;
        Frames(10);
        return Mod360(rig.EulerAngles.Y - before);
    }

    /// <summary>
    /// Brings a difference of two angles into -180 to 180, so that crossing the zero mark does not
    /// look like a full turn: from 350 to 10 the difference is -340, which becomes 20. The
    /// remainder keeps its sign in C#, hence the two cases.
    /// </summary>
    private static float Mod360(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>
    /// The widget's name is built from the enum member, so KeyAction.Missile looks for "Missile
    /// Key".
    /// </summary>
    private Text KeyCaption(KeyAction action) => Caption(Widget(Screens.settingsUI!, action + " Key"), "Label");

    /// <summary>
    /// Takes the first text of exactly this name, inactive ones included, and throws with both
    /// names if there is none, which reads better than a null reference.
    /// </summary>
    private static Text Caption(Component widget, string name)
    {
        var texts = new List<Text>();
        widget.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Find(t => t.Name == name) ?? throw new InvalidOperationException($"No text '{name}' in '{widget.Name}'.");
    }

    /// <summary>
    /// Finding a widget does not mean that it is showing, since inactive ones are searched too.
    /// </summary>
    private static RectTransform Widget(SceneObject root, string name)
    {
        var rects = new List<RectTransform>();
        root.GetComponentsInChildren(rects, includeInactive: true);
        return rects.Find(r => r.Name == name) ?? throw new InvalidOperationException($"No widget '{name}' under '{root.Name}'.");
    }

    /// <summary>
    /// Carries two opposite corners through the transform, which takes in position and scale of the
    /// parents but assumes that widgets are not rotated. The result serves as touch position and is
    /// compared with the window size, so it is in screen pixels.
    /// </summary>
    private static UiRect ScreenRect(RectTransform rect)
    {
        var min = rect.Transform.TransformPoint(new Vector3(rect.Rect.Min, 0f));
        var max = rect.Transform.TransformPoint(new Vector3(rect.Rect.Max, 0f));
        return new UiRect(new Vector2(min.X, min.Y), new Vector2(max.X - min.X, max.Y - min.Y));
    }

    private static Vector2 Centre(RectTransform rect) => ScreenRect(rect).Center;

    /// <summary>
    /// Press and release are one frame apart at the same point, which is worked out once
    /// beforehand, even if the widget moves in between.
    /// </summary>
    private void Click(RectTransform widget)
    {
        var point = Centre(widget);
        Touches.Begin(0, point);
        Frame();
        Touches.End(0, point);
        Frame();
    }

    /// <summary>
    /// Takes two frames of game time, which counts where a test watches the clock.
    /// </summary>
    private void Tap(InputKey key)
    {
        Keys.Press(key);
        Frame();
        Keys.Release(key);
        Frame();
    }

    /// <summary>
    /// The snapshot keeps its state between calls, so the button has to be cleared again or later
    /// frames would see it held.
    /// </summary>
    private void Press(GamepadFeed feed, GamepadSnapshot pad, InputKey button)
    {
        pad.SetDown(button, true);
        PadFrames(feed, pad, 1);
        pad.SetDown(button, false);
        PadFrames(feed, pad, 1);
    }

    /// <summary>
    /// Feeds the same snapshot before each frame, so whatever is set on it stays held for all count
    /// frames.
    /// </summary>
    private void PadFrames(GamepadFeed feed, GamepadSnapshot pad, int count)
    {
        for (var i = 0; i < count; i++)
        {
            feed.Feed(pad, Keys, GamepadSticks.Of(world!), covered: false);
            Frame();
        }
    }

    private void Frame() => world!.Step(Dt);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    private void OnShot() => shots++;

    private void OnMissile() => missiles++;
}
