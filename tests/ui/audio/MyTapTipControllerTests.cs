/*
 * Checks that MyTapTipController turns static game events into light or medium haptic impulses,
 * and only while vibration is on. Tests put a LocalHaptics, which counts impulses, into the world
 * before the controller is added, then raise events through ClassEvents and compare the counters.
 * The on/off flag sits in the haptics service and in the preferences, not just in the controller,
 * so it can outlast one.
 */
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Haptics;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Ui.Audio;

public sealed class MyTapTipControllerTests
{
    /// <summary>
    /// Each row names an event and the light and medium impulses that raising it once must give.
    /// The names are strings used for reflection, so a renamed event shows up when the test runs,
    /// not when it compiles.
    /// </summary>
    public static TheoryData<Type, string, int, int> EventImpulses => new()
    {
        { typeof(ShootController), "onMachineGunShoot", 1, 0 },
        { typeof(ShootController), "onMissileShoot", 0, 1 },
        { typeof(AOEdamagePrefab), "onExplosion", 1, 0 },
        { typeof(LevelManager), "onGameplayDefeat", 0, 1 },
        { typeof(LevelManager), "onGameplayVictory", 0, 1 },
        { typeof(LevelManager), "onWinScreenShown", 0, 1 },
        { typeof(UpgradesScreen), "onUpgrade", 1, 0 },
        { typeof(UpgradesScreen), "onUpgradesDone", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(EventImpulses))]
    public void Each_game_event_gives_its_impulse_only_while_vibration_is_on(Type owner, string eventName, int light, int medium)
    {
        using var t = new TestWorld().WithEmptyScene();
        var haptics = Install(t);
        var controller = AddController(t);

        ClassEvents.Raise(owner, eventName);
        Assert.Equal((light, medium), (haptics.LightImpulses, haptics.MediumImpulses));

        controller.SetVibrate(false);
        ClassEvents.Raise(owner, eventName);
        // The same pair is expected again, because the second raise must add nothing.
        Assert.Equal((light, medium), (haptics.LightImpulses, haptics.MediumImpulses));
    }

    [Fact]
    public void A_victory_gives_two_medium_impulses_and_a_removed_controller_gives_none()
    {
        using var t = new TestWorld().WithEmptyScene();
        var haptics = Install(t);
        var controller = AddController(t);

        ClassEvents.Raise(typeof(LevelManager), "onGameplayVictory");
        ClassEvents.Raise(typeof(LevelManager), "onWinScreenShown");
        Assert.Equal(2, haptics.MediumImpulses);

        SceneObject.Destroy(controller.SceneObject);
        t.Step();
        ClassEvents.Raise(typeof(LevelManager), "onGameplayVictory");
        ClassEvents.Raise(typeof(ShootController), "onMachineGunShoot");
        // Neither the second victory nor the shot may add to the earlier two medium impulses.
        Assert.Equal((0, 2), (haptics.LightImpulses, haptics.MediumImpulses));
        Assert.Null(MyTapTipController.instance);
    }

    /// <summary>
    /// Nothing stored means on. A stored 2 means off here, whereas the sound setting takes 2 as on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_stored_setting_decides_the_flag_before_the_first_frame(int? stored, bool on)
    {
        using var t = new TestWorld().WithEmptyScene();
        if (stored is { } value)
            t.Preferences.SetInt(MyTapTipController.PLAYERPREFS_TAPTIP, value);
        var haptics = Install(t);
        // Starts the flag at the opposite value, so the test passes only if the controller really
        // sets it.
        haptics.IsOn = !on;

        AddController(t);

        Assert.Equal(on, haptics.IsOn);
    }

    [Fact]
    public void Toggling_flips_the_flag_and_stores_it_so_two_toggles_restore_the_first_value()
    {
        using var t = new TestWorld().WithEmptyScene();
        var haptics = Install(t);
        var controller = AddController(t);
        Assert.Same(controller, MyTapTipController.instance);

        controller.ToggleVibrate();
        Assert.False(haptics.IsOn);
        // The default of -1 lets a value that was never stored fail the check instead of passing
        // for 0.
        Assert.Equal(0, t.Preferences.GetInt(MyTapTipController.PLAYERPREFS_TAPTIP, -1));

        controller.ToggleVibrate();
        Assert.True(haptics.IsOn);
        Assert.Equal(1, t.Preferences.GetInt(MyTapTipController.PLAYERPREFS_TAPTIP, -1));

        controller.SetVibrate(false);
        Assert.Equal(0, t.Preferences.GetInt(MyTapTipController.PLAYERPREFS_TAPTIP, -1));
        // Direct calls are held back by the flag too, not just those that come from events.
        controller.VibrateLittle();
        controller.VibrateMedium();
        Assert.Equal((0, 0), (haptics.LightImpulses, haptics.MediumImpulses));
    }

    [Fact]
    public void The_setting_outlives_a_scene_load_and_is_read_again_by_the_next_controller()
    {
        using var t = new TestWorld();
        // The scene's builder adds a new controller at each load, so the second load below gives
        // the setting a new reader.
        t.World.Scenes.Register(0, "Game", _ => new SceneObject("Haptics").AddComponent<MyTapTipController>());
        var haptics = Install(t);
        t.World.Scenes.Load(0);
        t.Step();
        MyTapTipController.instance!.ToggleVibrate();

        t.World.Scenes.Load(0);
        t.Step();

        Assert.False(haptics.IsOn);
        // Reads the instance afresh to get the controller of the second load.
        MyTapTipController.instance!.VibrateMedium();
        Assert.Equal(0, haptics.MediumImpulses);
    }

    [Fact]
    public void A_world_without_a_plugin_gets_the_counting_stand_in()
    {
        using var t = new TestWorld().WithEmptyScene();
        var controller = AddController(t);

        controller.VibrateLittle();

        // Nothing was installed in this test, so the lookup itself has to supply the service. The
        // counted impulse shows that the controller used the same object.
        var local = Assert.IsType<LocalHaptics>(HapticsService.Of(t.World));
        Assert.Equal(1, local.LightImpulses);
    }

    /// <summary>
    /// Registers under the interface type and returns the concrete object, whose counters the tests
    /// read.
    /// </summary>
    private static LocalHaptics Install(TestWorld t)
    {
        var haptics = new LocalHaptics();
        t.World.SetService<IHaptics>(haptics);
        return haptics;
    }

    private static MyTapTipController AddController(TestWorld t)
    {
        var controller = new SceneObject("Haptics").AddComponent<MyTapTipController>();
        // Gives the controller a frame to get going before a test raises events.
        t.Step();
        return controller;
    }
}
