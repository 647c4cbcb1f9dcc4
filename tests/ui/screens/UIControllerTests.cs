/*
 * Tests which panels, overlays, icons and captions the screen flow shows, and what happens when
 * the player leaves a level. Each test builds a ScreenFlowFixture and steps its world so that the
 * controller starts, then calls the controller or raises the battle's start event. Results are
 * read as short strings from Shown and Icons, which list the active objects in a fixed order.
 * Preferences that should count at the start must be set before the first step.
 */
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Services;
using TopCover.Tests.Ui.Audio;
using TopCover.Ui;

namespace TopCover.Tests.Ui.Screens;

public sealed class UIControllerTests
{
    [Theory]
    [InlineData(1, "hud", "LEVEL 1")]
    [InlineData(2, "upgrades", "LEVEL 2")]
    [InlineData(7, "upgrades", "LEVEL 7")]
    public void The_scene_opens_on_the_HUD_on_the_first_level_and_on_the_upgrades_screen_after(int realLevel, string shown, string caption)
    {
        using var flow = new ScreenFlowFixture(realLevel);
        flow.Test.Step();

        Assert.Equal(shown, flow.Shown());
        Assert.Equal(caption, flow.Screens.level!.Value);
        Assert.Same(flow.Screens, UIController.instance);
    }

    /// <summary>
    /// The caption is written when the scene starts. Completing level 7 moves the stored level to
    /// 8, yet the win screen must still speak of the level just played.
    /// </summary>
    [Fact]
    public void The_level_caption_is_not_refreshed_when_the_level_advances_during_the_scene()
    {
        using var flow = new ScreenFlowFixture(realLevel: 7);
        flow.Test.Step();

        flow.Screens.ShowScreen(UIController.CurrentScreen.Gameplay);
        flow.Levels.CompleteGameLevel();
        flow.Screens.ShowScreen(UIController.CurrentScreen.Win);

        Assert.Equal(8, flow.Levels.RealLevel);
        Assert.Equal("LEVEL 7", flow.Screens.level!.Value);
    }

    /// <summary>
    /// Settings and an overlay are opened first, so there is something to close. On the fixture's
    /// default level 2 the upgrades screen is already up, so the Upgrades row proves that asking
    /// for the current screen again closes them too.
    /// </summary>
    [Theory]
    [InlineData(UIController.CurrentScreen.Upgrades, "upgrades")]
    [InlineData(UIController.CurrentScreen.Gameplay, "hud")]
    [InlineData(UIController.CurrentScreen.Win, "win")]
    [InlineData(UIController.CurrentScreen.Lose, "lose")]
    public void A_change_of_screen_shows_that_screen_alone_and_closes_settings_and_overlays(UIController.CurrentScreen screen, string shown)
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();
        flow.Screens.ShowSettingsUI();
        flow.Screens.ShowOnboarding(UIController.CurrentOnboarding.firstGameplay);

        flow.Screens.ShowScreen(screen);

        Assert.Equal(shown, flow.Shown());
        Assert.Equal(screen, flow.Screens.ShownScreen);
        Assert.Equal(UIController.CurrentUI.None, flow.Screens.ShownUI);
    }

    [Fact]
    public void Settings_opened_over_the_HUD_close_when_the_battle_is_lost()
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();
        // Raises the static event by its name, standing in for a level manager, which this scene
        // does not have.
        ClassEvents.Raise(typeof(LevelManager), "onGameplayStart");
        flow.Screens.ShowSettingsUI();
        Assert.Equal("hud settings", flow.Shown());

        flow.Screens.ShowScreen(UIController.CurrentScreen.Lose);

        Assert.Equal("lose", flow.Shown());
    }

    /// <summary>
    /// Two overlays replace each other, while settings stay open beneath them. HideUI then closes
    /// only the settings and HideOnboarding only the overlay.
    /// </summary>
    [Fact]
    public void Overlays_and_settings_lie_over_the_screen_independently()
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();
        flow.Screens.ShowSettingsUI();

        flow.Screens.ShowOnboarding(UIController.CurrentOnboarding.secondGameplay);
        Assert.Equal("upgrades settings second", flow.Shown());

        flow.Screens.ShowOnboarding(UIController.CurrentOnboarding.firstGameplay);
        Assert.Equal("upgrades settings first", flow.Shown());

        flow.Screens.HideUI();
        Assert.Equal("upgrades first", flow.Shown());

        flow.Screens.HideOnboarding();
        Assert.Equal("upgrades", flow.Shown());
        Assert.Equal(UIController.CurrentOnboarding.None, flow.Screens.ShownOnboarding);
    }

    [Fact]
    public void The_battle_start_shows_the_HUD_only_while_the_controller_is_enabled()
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();

        ClassEvents.Raise(typeof(LevelManager), "onGameplayStart");
        Assert.Equal("hud", flow.Shown());

        // Going back to the upgrades screen first makes the second raise telling: a controller
        // that still listened would bring the HUD back.
        flow.Screens.ShowScreen(UIController.CurrentScreen.Upgrades);
        flow.Screens.Enabled = false;
        ClassEvents.Raise(typeof(LevelManager), "onGameplayStart");
        Assert.Equal("upgrades", flow.Shown());
    }

    /// <summary>
    /// CurrentScreenInDisplay is a plain value that no change of screen writes to. Code that needs
    /// the screen really showing must read ShownScreen.
    /// </summary>
    [Fact]
    public void The_screen_in_display_keeps_the_value_the_scene_gave_it()
    {
        using var flow = new ScreenFlowFixture();
        Assert.Equal(UIController.CurrentScreen.Upgrades, flow.Screens.CurrentScreenInDisplay);
        flow.Screens.CurrentScreenInDisplay = UIController.CurrentScreen.Win;
        flow.Test.Step();

        flow.Screens.ShowGameplayScreen();
        flow.Screens.ShowScreen(UIController.CurrentScreen.Lose);
        flow.Screens.ShowSettingsUI();

        Assert.Equal(UIController.CurrentScreen.Win, flow.Screens.CurrentScreenInDisplay);
    }

    /// <summary>
    /// Only a stored 1 or a missing value counts as on, and the toggle turns that into 0. Anything
    /// else, such as 0 or 2, becomes 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "sound-off")]
    [InlineData(1, 0, "sound-off")]
    [InlineData(0, 1, "sound-on")]
    [InlineData(2, 1, "sound-on")]
    public void The_sound_toggle_turns_on_anything_that_is_not_on_and_says_so(int? stored, int written, string iconAfter)
    {
        using var flow = new ScreenFlowFixture();
        // A null row leaves the preference unset, which tests the default and not a stored value.
        if (stored is { } value)
            flow.Test.Preferences.SetInt(SoundController.PLAYERPREFS_SOUND, value);
        var raised = 0;
        void Count() => raised++;
        UIController.onToggleSounds += Count;
        try
        {
            flow.Test.Step();
            flow.Screens.ShowSettingsUI();
            // A stored 2 matches neither sound icon, so before the toggle only vibrate-on is
            // listed, and the trim removes the space left in front of it.
            var iconBefore = stored switch
            {
                null or 1 => "sound-on",
                0 => "sound-off",
                _ => string.Empty,
            };
            Assert.Equal((iconBefore + " vibrate-on").TrimStart(), flow.Icons());

            flow.Screens.SoundToggle();

            // The fallback of -1 differs from both expected values, so a toggle that stored
            // nothing would fail here.
            Assert.Equal(written, flow.Test.Preferences.GetInt(SoundController.PLAYERPREFS_SOUND, -1));
            Assert.Equal(1, raised);
            Assert.Equal(iconAfter + " vibrate-on", flow.Icons());
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting toggles made by
            // other tests.
            UIController.onToggleSounds -= Count;
        }
    }

    /// <summary>
    /// Three things must agree after each toggle: the haptics flag, the stored 0 or 1, and the
    /// icon. Toggling twice proves that the way back works too.
    /// </summary>
    [Fact]
    public void The_vibration_toggle_flips_and_stores_the_plugin_flag_and_its_icons_follow()
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();
        flow.Screens.ShowSettingsUI();
        Assert.Equal("sound-on vibrate-on", flow.Icons());

        flow.Screens.VibrateToggle();
        Assert.False(flow.Haptics.IsOn);
        Assert.Equal(0, flow.Test.Preferences.GetInt(MyTapTipController.PLAYERPREFS_TAPTIP, -1));
        Assert.Equal("sound-on vibrate-off", flow.Icons());

        flow.Screens.VibrateToggle();
        Assert.True(flow.Haptics.IsOn);
        Assert.Equal(1, flow.Test.Preferences.GetInt(MyTapTipController.PLAYERPREFS_TAPTIP, -1));
        Assert.Equal("sound-on vibrate-on", flow.Icons());
    }

    [Fact]
    public void Icons_are_refreshed_only_when_the_panel_opens_and_after_a_toggle()
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();
        flow.Screens.ShowSettingsUI();
        // Changes the preference behind the open panel's back. The icon stays as it was until the
        // panel is closed and opened again.
        flow.Test.Preferences.SetInt(SoundController.PLAYERPREFS_SOUND, 0);
        Assert.Equal("sound-on vibrate-on", flow.Icons());

        flow.Screens.HideUI();
        flow.Screens.ShowSettingsUI();
        Assert.Equal("sound-off vibrate-on", flow.Icons());
    }

    /// <summary>
    /// With no vibration controller in the scene the toggle has nobody to ask: the haptics stay on
    /// and a warning naming the controller is logged.
    /// </summary>
    [Fact]
    public void The_vibration_toggle_without_a_vibration_controller_only_warns()
    {
        using var flow = new ScreenFlowFixture(vibration: false);
        flow.Test.Step();
        flow.Screens.ShowSettingsUI();

        flow.Screens.VibrateToggle();

        Assert.True(flow.Haptics.IsOn);
        Assert.Contains(flow.Test.LogSink.Messages(LogLevel.Warning), line => line.Contains("MyTapTipController", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the three ways out of a level, each with and without an ad ready. Only RepeatLevel
    /// reports a level_finish event, with the result "restart"; the other two add none.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIController.NextLevel), true, false)]
    [InlineData(nameof(UIController.NextLevel), false, false)]
    [InlineData(nameof(UIController.RepeatLevel), true, true)]
    [InlineData(nameof(UIController.RepeatLevel), false, true)]
    [InlineData(nameof(UIController.LoseLevelRepeat), true, false)]
    [InlineData(nameof(UIController.LoseLevelRepeat), false, false)]
    public void Leaving_a_level_shows_a_ready_interstitial_or_asks_for_one_and_loads_the_scene_again(string operation, bool adReady, bool reportsRestart)
    {
        using var flow = new ScreenFlowFixture();
        flow.Test.Step();
        var ads = ApplovinAdsController.instance!;
        if (adReady)
            flow.Network.Ready.Add(ScreenFlowFixture.InterstitialId);
        // Drops the calls made while the scene started, so that the list holds only what leaving
        // the level asks of the network.
        flow.Network.Calls.Clear();
        var screens = flow.Screens;
        // Finish events are counted before the operation and skipped afterwards, so earlier ones
        // cannot be taken for its own.
        var finishesBefore = flow.Test.Analytics.Events.Count(e => e.Name == "level_finish");

        switch (operation)
        {
            case nameof(UIController.NextLevel):
                screens.NextLevel();
                break;
            case nameof(UIController.RepeatLevel):
                screens.RepeatLevel();
                break;
            default:
                screens.LoseLevelRepeat();
                break;
        }

        // The interstitial is under way (or asked for) before the scene goes; the load does not wait for it.
        Assert.Equal(adReady, ads.IsShowingAd);
        // With an ad ready no new one is requested and the list stays empty; otherwise exactly one
        // load is asked for.
        Assert.Equal(adReady ? Array.Empty<string>() : ["LoadInterstitial " + ScreenFlowFixture.InterstitialId], flow.Network.Calls);
        var finishes = flow.Test.Analytics.Events.Where(e => e.Name == "level_finish").Skip(finishesBefore).ToList();
        Assert.Equal(reportsRestart ? 1 : 0, finishes.Count);
        if (reportsRestart)
            Assert.Equal("restart", finishes[0].Parameters["result"]);

        // The scene change takes effect in the next step: the old controller is destroyed and the
        // static instance is cleared.
        flow.Test.Step();
        Assert.True(screens.IsDestroyed);
        Assert.Null(UIController.instance);
    }
}
