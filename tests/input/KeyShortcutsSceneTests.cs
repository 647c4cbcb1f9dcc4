/*
 * Runs keyboard shortcuts through the fully assembled game scene, to check that they reach the
 * real gun and the real infrared view. StartBattle creates the world, loads the scene and passes
 * the upgrades screen; after that Frame and Frames step the world and report the shots fired.
 * Shots are counted by OnShot, which a test attaches to a static event itself. Frame relies on the
 * world field that StartBattle fills, so the battle has to be started first.
 */
using TopCover.Economy;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Input;
using TopCover.Scenes;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Input;

/// <summary>The shortcuts in the game scene as the game assembles it, on the shipped second level.</summary>
public sealed class KeyShortcutsSceneTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps the saved data of one test from reaching another.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
    private World? world;
    private int shots;

    public void Dispose()
    {
        // Removing a handler that was never added does nothing, so this also suits the infrared
        // test, which does not listen for shots.
        ShootController.onMachineGunShoot -= OnShot;
        // The world goes before its data directory is deleted; it is null if the test failed
        // before creating one.
        world?.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void A_key_pulls_and_lets_go_of_the_trigger_in_the_frame_it_went_down_or_up()
    {
        var keys = KeyInput.Of(StartBattle(startInInfrared: false));
        ShootController.onMachineGunShoot += OnShot;

        // A tap inside one frame still fires, in that very frame, and only once.
        keys.Press(InputKey.Space);
        keys.Release(InputKey.Space);
        var inTap = Frame();
        // The sum covers 31 frames after the tap, long enough for a trigger left pulled to show
        // further shots.
        var afterTap = Frame() + Frames(30);

        // Held: the gun heats from the frame the key went down and cools from the frame it came up.
        var shooter = ShootController.instance!;
        // The heat from the tap has to drain first, or the check on heatOnPress could pass on
        // leftover heat.
        Frames(120);
        Assert.True(shooter.machineGunOverheat <= 0f, $"still {shooter.machineGunOverheat} s of heat after two seconds at rest");
        keys.Press(InputKey.Space);
        Frame();
        var heatOnPress = shooter.machineGunOverheat;
        Frames(10);
        var heatBeforeRelease = shooter.machineGunOverheat;
        keys.Release(InputKey.Space);
        Frame();

        Assert.Equal((1, 0), (inTap, afterTap));
        Assert.True(heatOnPress > 0f, "the gun did not heat in the frame the key went down");
        Assert.True(shooter.machineGunOverheat < heatBeforeRelease, "the gun still heated in the frame the key came up");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_asked_to_start_in_infrared_opens_every_battle_with_the_infrared_view_on(bool startInInfrared)
    {
        StartBattle(startInInfrared);

        Assert.Equal(startInInfrared, CameraController.instance!.IRmode.ActiveSelf);
        // The toggle is looked up among inactive objects too, so a hidden container does not turn
        // the check into a null failure.
        var toggle = UIController.instance!.gameplayScreen!.irContainer!.GetComponentInChildren<TopCover.Platform.Ui.Toggle>(includeInactive: true)!;
        Assert.Equal(startInInfrared, toggle.IsOn);
    }

    private World StartBattle(bool startInInfrared)
    {
        world = GameWorld.Create(dataDirectory, ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { LevelNumber = 2, StartInInfrared = startInInfrared });
        world.Scenes.Load(GameScene.BuildIndex);
        world.Step(TopCover.Tests.Support.TestWorld.FrameTime);
        // Level 2 opens on the upgrades screen, and the battle begins once the upgrades are
        // reported done.
        Assert.Equal(UIController.CurrentScreen.Upgrades, UIController.instance!.ShownScreen);
        UpgradesScreen.RaiseUpgradesDone();
        Frames(5);
        Assert.Equal(UIController.CurrentScreen.Gameplay, UIController.instance!.ShownScreen);
        return world;
    }

    /// <summary>One frame; the machine-gun shots fired in it.</summary>
    private int Frame()
    {
        // The difference of the running total gives this frame's shots. It stays 0 until OnShot
        // has been attached.
        var before = shots;
        world!.Step(TopCover.Tests.Support.TestWorld.FrameTime);
        return shots - before;
    }

    private int Frames(int count)
    {
        var fired = 0;
        for (var i = 0; i < count; i++)
            fired += Frame();
        return fired;
    }

    private void OnShot() => shots++;
}
