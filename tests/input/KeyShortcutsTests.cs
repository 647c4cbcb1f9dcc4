/*
 * Checks what a key press does on the various screens of a battle scene. The constructor puts an
 * InfraredSwitch and a KeyShortcuts into the fixture's scene; a test then picks a screen with Show
 * and feeds keys through Hold or Say, which step the world so that the shortcuts see them.
 * Outcomes are read as text from the HUD's raised events, and from the shown panel, the analytics
 * and the trigger counts. TakeRaised also empties its record, so tests call it after Show to drop
 * whatever the setup raised.
 */
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Services;
using TopCover.Tests.Ui.Screens;
using TopCover.Ui;

namespace TopCover.Tests.Input;

/// <summary>The shortcuts on a battle scene around the game's own HUD (its infrared toggle included), with the keys fed as a host feeds them.</summary>
public sealed class KeyShortcutsTests : IDisposable
{
    private readonly HudFixture hud;
    private readonly KeyInput keys;
    private readonly InfraredSwitch infrared;

    public KeyShortcutsTests()
    {
        hud = new HudFixture(realLevel: 2);
        var shortcuts = new SceneObject("Shortcuts");
        // Added before KeyShortcuts because the callback on the next line hands this component
        // over.
        infrared = shortcuts.AddComponent<InfraredSwitch>();
        shortcuts.AddComponent<KeyShortcuts>(k => k.infrared = infrared);
        keys = KeyInput.Of(hud.Test.World);
    }

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// Looked up anew on each use and among inactive objects, as the HUD is not on show during the
    /// upgrades screen.
    /// </summary>
    private Toggle InfraredToggle => hud.Hud.irContainer!.GetComponentInChildren<Toggle>(includeInactive: true)!;

    /// <summary>
    /// The expected text is what is left after the key has gone down and up. "settings" therefore
    /// means the panel is open at the end: Space over the panel gives "settings" because nothing
    /// fired and it stayed open, while Escape there gives an empty text because it closed. On the
    /// result screens Escape opens nothing, but it does close a panel already lying over them.
    /// </summary>
    [Theory]
    [InlineData("hud", nameof(InputKey.Space), "mg-press mg-release")]
    [InlineData("hud", nameof(InputKey.E), "missile-press")]
    [InlineData("hud", nameof(InputKey.SecondaryPointer), "missile-press")]
    [InlineData("hud", nameof(InputKey.One), "x1")]
    [InlineData("hud", nameof(InputKey.Two), "x2")]
    [InlineData("hud", nameof(InputKey.I), "ir-on")]
    [InlineData("hud", nameof(InputKey.Escape), "settings")]
    [InlineData("hud", nameof(InputKey.R), "restart")]
    [InlineData("hud and tutorial overlay", nameof(InputKey.Space), "mg-press mg-release")]
    [InlineData("hud and tutorial overlay", nameof(InputKey.I), "ir-on")]
    [InlineData("upgrades", nameof(InputKey.Space), "")]
    [InlineData("upgrades", nameof(InputKey.E), "")]
    [InlineData("upgrades", nameof(InputKey.SecondaryPointer), "")]
    [InlineData("upgrades", nameof(InputKey.One), "")]
    [InlineData("upgrades", nameof(InputKey.I), "")]
    [InlineData("upgrades", nameof(InputKey.Escape), "settings")]
    [InlineData("upgrades", nameof(InputKey.R), "restart")]
    [InlineData("settings over hud", nameof(InputKey.Space), "settings")]
    [InlineData("settings over hud", nameof(InputKey.E), "settings")]
    [InlineData("settings over hud", nameof(InputKey.Two), "settings")]
    [InlineData("settings over hud", nameof(InputKey.I), "settings")]
    [InlineData("settings over hud", nameof(InputKey.Escape), "")]
    [InlineData("settings over hud", nameof(InputKey.R), "restart")]
    [InlineData("lose", nameof(InputKey.Space), "")]
    [InlineData("lose", nameof(InputKey.Escape), "")]
    [InlineData("lose", nameof(InputKey.GamepadStart), "")]
    [InlineData("win", nameof(InputKey.Escape), "")]
    [InlineData("settings over lose", nameof(InputKey.Escape), "")]
    [InlineData("settings over win", nameof(InputKey.GamepadStart), "")]
    [InlineData("lose", nameof(InputKey.R), "restart")]
    [InlineData("hud", nameof(InputKey.GamepadRightTrigger), "mg-press mg-release")]
    [InlineData("hud", nameof(InputKey.GamepadLeftTrigger), "missile-press")]
    [InlineData("hud", nameof(InputKey.GamepadFaceDown), "missile-press")]
    [InlineData("hud", nameof(InputKey.GamepadLeftShoulder), "x1")]
    [InlineData("hud", nameof(InputKey.GamepadRightShoulder), "x2")]
    [InlineData("hud", nameof(InputKey.GamepadFaceUp), "ir-on")]
    [InlineData("hud", nameof(InputKey.GamepadStart), "settings")]
    [InlineData("hud", nameof(InputKey.GamepadFaceLeft), "")]
    [InlineData("hud", nameof(InputKey.GamepadFaceRight), "")]
    [InlineData("settings over hud", nameof(InputKey.GamepadStart), "")]
    [InlineData("upgrades", nameof(InputKey.GamepadRightTrigger), "")]
    public void A_key_held_for_a_frame_does_what_its_control_does_on_that_screen(string screen, string key, string expected)
    {
        Show(screen);
        hud.TakeRaised();

        // Enum.Parse throws on a name that is not an InputKey, so a mistyped row fails instead of
        // passing as a key without effect.
        Hold(Enum.Parse<InputKey>(key));

        Assert.Equal(expected, Effects());
    }

    [Fact]
    public void Escape_opens_the_settings_and_closes_them_again()
    {
        Show("hud");

        Hold(InputKey.Escape);
        // The panel opens on the press and the release leaves it open; otherwise one Hold would
        // already have closed it.
        Assert.Equal(UIController.CurrentUI.Settings, hud.Screens.ShownUI);
        Hold(InputKey.Escape);
        Assert.Equal(UIController.CurrentUI.None, hud.Screens.ShownUI);
        Assert.Equal(UIController.CurrentScreen.Gameplay, hud.Screens.ShownScreen);
    }

    [Fact]
    public void The_infrared_key_flips_the_hud_toggle_which_raises_the_event_once_and_a_tap_on_the_toggle_is_seen()
    {
        Show("hud");
        hud.TakeRaised();

        Hold(InputKey.I);
        Assert.Equal("ir-on", hud.TakeRaised());
        Assert.True(InfraredToggle.IsOn);

        Hold(InputKey.I);
        Assert.Equal("ir-off", hud.TakeRaised());
        Assert.False(InfraredToggle.IsOn);

        // Switched on by the toggle itself: the key now turns it off.
        InfraredToggle.IsOn = true;
        // Setting the toggle from code raises its own event, which is dropped here so that the
        // next check sees just the key's effect.
        hud.TakeRaised();
        Hold(InputKey.I);
        Assert.Equal("ir-off", hud.TakeRaised());
    }

    [Fact]
    public void The_zoom_keys_go_through_the_hud_so_its_selection_ring_follows()
    {
        Show("hud");

        Hold(InputKey.Two);
        // The rings belong to the HUD, so they would not follow if the key changed the camera's
        // zoom directly.
        Assert.False(hud.Hud.zoom1Selected!.ActiveSelf);
        Assert.True(hud.Hud.zoom2Selected!.ActiveSelf);
        Hold(InputKey.One);
        Assert.True(hud.Hud.zoom1Selected.ActiveSelf);
        Assert.False(hud.Hud.zoom2Selected.ActiveSelf);
    }

    [Fact]
    public void A_tap_within_one_frame_pulls_the_trigger_in_that_frame_and_lets_go_in_the_next()
    {
        Show("hud");
        hud.TakeRaised();

        keys.Press(InputKey.Space);
        keys.Release(InputKey.Space);
        hud.Test.Step();
        // Press and release both arrive before the first step. The press is acted on in that frame
        // and the release is held over to the next, so even the shortest tap gives a full pull;
        // the third frame shows that nothing is left over.
        Assert.Equal("mg-press", hud.TakeRaised());
        hud.Test.Step();
        Assert.Equal("mg-release", hud.TakeRaised());
        hud.Test.Step();
        Assert.Equal("", hud.TakeRaised());
        Assert.Equal(1, ShortcutCounts.Of(hud.Test.World).MachineGunPresses);
    }

    [Fact]
    public void Two_taps_within_one_frame_and_a_hold_keep_the_trigger_pulled_until_the_key_comes_up()
    {
        Show("hud");
        hud.TakeRaised();

        keys.Press(InputKey.Space);
        keys.Release(InputKey.Space);
        keys.Press(InputKey.Space);
        hud.Test.StepFrames(3);
        // Down, up and down again before one step counts as a single pull, because the key is down
        // at the end. The release between the taps raises nothing, in that frame or in the two
        // after it.
        Assert.Equal("mg-press", hud.TakeRaised());

        keys.Release(InputKey.Space);
        hud.Test.Step();
        Assert.Equal("mg-release", hud.TakeRaised());
    }

    [Fact]
    public void The_trigger_stays_pulled_while_any_of_its_keys_is_down_and_is_counted_once()
    {
        Show("hud");
        hud.TakeRaised();

        Say(() => keys.Press(InputKey.Space));
        Say(() => keys.Press(InputKey.GamepadRightTrigger));
        Say(() => keys.Release(InputKey.Space));
        // Space has come up but the right trigger still holds, so there is no release yet. The
        // second key did not raise a second press either.
        Assert.Equal("mg-press", hud.TakeRaised());
        Say(() => keys.Release(InputKey.GamepadRightTrigger));
        Assert.Equal("mg-release", hud.TakeRaised());
        Assert.Equal(1, ShortcutCounts.Of(hud.Test.World).MachineGunPresses);
    }

    [Fact]
    public void A_key_that_pulled_the_trigger_lets_go_of_it_even_under_the_settings_panel()
    {
        Show("hud");
        hud.TakeRaised();

        Say(() => keys.Press(InputKey.Space));
        // Escape goes down and up while Space is still held, so the panel is open when the trigger
        // key comes up.
        Hold(InputKey.Escape);
        Assert.Equal(UIController.CurrentUI.Settings, hud.Screens.ShownUI);
        Say(() => keys.Release(InputKey.Space));

        // The panel blocks new presses, not the release of a pull begun before it; without that
        // the gun would go on firing with no key down.
        Assert.Equal("mg-press mg-release", hud.TakeRaised());
    }

    [Fact]
    public void A_key_pressed_before_the_battle_does_not_fire_when_the_battle_starts_and_its_release_says_nothing()
    {
        Show("upgrades");
        Say(() => keys.Press(InputKey.Space));
        // Space is still down across the change of screen. A pull needs the key to go down during
        // the battle, so being held is not enough, and a release without a pull has nothing to let
        // go of.
        hud.StartBattle();
        hud.Test.Step();
        Say(() => keys.Release(InputKey.Space));

        Assert.Equal("", hud.TakeRaised());
        Assert.Equal(0, ShortcutCounts.Of(hud.Test.World).MachineGunPresses);
    }

    [Fact]
    public void The_counts_of_the_trigger_outlive_the_scene()
    {
        Show("hud");
        Hold(InputKey.Space);
        Hold(InputKey.R);

        // The restart has taken the old scene's UIController away, while the count is kept with
        // the world and still reads 1.
        Assert.Null(UIController.instance);
        Assert.Equal(1, ShortcutCounts.Of(hud.Test.World).MachineGunPresses);
    }

    [Fact]
    public void With_infrared_at_every_battle_start_the_battle_opens_with_the_toggle_on()
    {
        // Set while the upgrades screen is still to come, as the switch acts on it when the battle
        // starts.
        infrared.onAtBattleStart = true;
        Show("upgrades");
        // Shows that the option waits for the battle and does not turn infrared on during the
        // upgrades.
        Assert.False(InfraredToggle.IsOn);
        hud.TakeRaised();

        hud.StartBattle();

        Assert.Equal("ir-on", hud.TakeRaised());
        Assert.True(InfraredToggle.IsOn);
        Assert.True(infrared.IsOn);
    }

    [Fact]
    public void Without_a_hud_toggle_the_switch_raises_the_event_itself_and_keeps_the_state()
    {
        // This fixture supplies the screens without a HUD toggle, so the switch has nothing to
        // flip and must keep the state itself.
        using var flow = new ScreenFlowFixture(realLevel: 2);
        var seen = new List<bool>();
        void OnIR(bool on) => seen.Add(on);
        GameplayScreen.onIRtoggle += OnIR;
        try
        {
            var alone = new SceneObject("Infrared").AddComponent<InfraredSwitch>();
            flow.Test.Step();

            alone.SwitchOn();
            alone.Flip();
            alone.Flip();

            // SwitchOn gives true, and the two flips give false and then true, with one event per
            // call.
            Assert.Equal([true, false, true], seen);
            Assert.True(alone.IsOn);
        }
        finally
        {
            // The event is static, so the handler is removed even when an assertion throws;
            // otherwise it would stay attached during later tests.
            GameplayScreen.onIRtoggle -= OnIR;
        }
    }

    /// <summary>
    /// "upgrades": the first frame of a later level; "hud": the battle started; "settings over hud", "hud and
    /// tutorial overlay": a panel or an overlay over the battle HUD; "lose", "win": a result screen; "settings over
    /// lose", "settings over win": the panel opened over one by other means.
    /// </summary>
    private void Show(string screen)
    {
        if (screen == "upgrades")
        {
            hud.Test.Step();
            Assert.Equal(UIController.CurrentScreen.Upgrades, hud.Screens.ShownScreen);
            return;
        }
        hud.StartBattle();
        hud.Test.Step();
        // Confirms the starting point, so that a row expecting no effect cannot pass merely
        // because the battle never began.
        Assert.Equal(UIController.CurrentScreen.Gameplay, hud.Screens.ShownScreen);
        switch (screen)
        {
            case "hud":
                break;
            case "settings over hud":
                hud.Screens.ShowSettingsUI();
                break;
            case "hud and tutorial overlay":
                hud.Screens.ShowOnboarding(UIController.CurrentOnboarding.firstGameplay);
                break;
            case "lose":
                hud.Screens.ShowScreen(UIController.CurrentScreen.Lose);
                break;
            case "win":
                hud.Screens.ShowScreen(UIController.CurrentScreen.Win);
                break;
            case "settings over lose":
            case "settings over win":
                // The result screen is put up first and the panel over it.
                hud.Screens.ShowScreen(screen.EndsWith("win", StringComparison.Ordinal) ? UIController.CurrentScreen.Win : UIController.CurrentScreen.Lose);
                hud.Screens.ShowSettingsUI();
                // The rows for these screens expect an empty text, which would also come out if
                // the panel had never opened. This check rules that out.
                Assert.Equal(UIController.CurrentUI.Settings, hud.Screens.ShownUI);
                break;
            default:
                throw new ArgumentException($"No screen '{screen}'.", nameof(screen));
        }
    }

    /// <summary>Down for one frame, up in the next, as a person presses a key.</summary>
    private void Hold(InputKey key)
    {
        // Two frames in total: the world steps once with the key down and once after it came up,
        // so both the press and the release have been handled on return.
        Say(() => keys.Press(key));
        Say(() => keys.Release(key));
    }

    private void Say(Action action)
    {
        action();
        hud.Test.Step();
    }

    /// <summary>The HUD's events raised, then "settings" if the panel is open and "restart" if the level was restarted.</summary>
    private string Effects()
    {
        var effects = new List<string>();
        // Reading the events also clears them, so a second call would not report them again.
        var raised = hud.TakeRaised();
        if (raised.Length > 0)
            effects.Add(raised);
        // After a restart the instance can be null, which is why "restart" over an open panel
        // comes back without "settings".
        var screens = UIController.instance;
        if (screens != null && screens.ShownUI == UIController.CurrentUI.Settings)
            effects.Add("settings");
        foreach (var finish in hud.Test.Analytics.Named(AnalyticsEvents.LevelFinish))
        {
            // Other level endings are reported under the same event name, so the result value has
            // to be compared.
            if ((string)finish["result"] == "restart")
                effects.Add("restart");
        }
        return string.Join(" ", effects);
    }
}
