/*
 * Checks the battle HUD: which parts it shows, how its gauges, progress bar and ally count follow
 * the battle, and which events its button handlers raise. Each test builds a HudFixture, calls
 * StartBattle to bring the HUD up, then changes the manager or the fire control and reads the HUD
 * back. The fire control is switched off, so tests set its timers and raise its class-wide events
 * themselves. Those events are static and the fixture subscribes to the HUD's own, so each fixture
 * must be disposed before the next test.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Tests.Ui.Audio;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;
using ControlType = TopCover.Weapons.ShootController.ControlType;
using Terrain = TopCover.Flow.LevelManager.TerrainType;

namespace TopCover.Tests.Ui.Screens;

public sealed class GameplayScreenTests
{
    /// <summary>The HUD's optional parts that are shown, in field order.</summary>
    private static string Parts(GameplayScreen hud)
    {
        var shown = new List<string>();
        void Add(string name, SceneObject? target)
        {
            // Reads the object's own switch and ignores its parents, so x1-selected can be listed
            // while the zoom container is off. A part that was never assigned throws here.
            if (target!.ActiveSelf)
                shown.Add(name);
        }
        Add("weapons", hud.weaponsContainer);
        Add("zoom", hud.zoomContainer);
        Add("x1-selected", hud.zoom1Selected);
        Add("x2-selected", hud.zoom2Selected);
        Add("zoom-hint", hud.zoomOnboarding);
        Add("ir", hud.irContainer);
        Add("ir-hint", hud.irOnboarding);
        Add("aims", hud.aimsContainer);
        Add("mg-aim", hud.machineGunAim);
        Add("missile-aim", hud.missileAim);
        Add("loading", hud.missileShootLoadingObj);
        return string.Join(" ", shown);
    }

    /// <summary>
    /// Lists the machine gun before the missile, and for each its hint, lock and selection in that
    /// order. An empty string means that neither button shows any of them.
    /// </summary>
    private static string Buttons(GameplayScreen hud)
    {
        var shown = new List<string>();
        foreach (var (name, gun) in new[] { ("mg", hud.machineGun!), ("missile", hud.missile!) })
        {
            if (gun.tapToShootObj!.ActiveSelf)
                shown.Add(name + "-hint");
            if (gun.lockedObj!.ActiveSelf)
                shown.Add(name + "-locked");
            if (gun.selectedObj!.ActiveSelf)
                shown.Add(name + "-selected");
        }
        return string.Join(" ", shown);
    }

    /// <summary>
    /// Rows sit on both sides of each switch: zoom is absent on level 4 and present on 5, where its
    /// hint also shows, while on 6 the hint is gone. Infrared needs forest and a level after the
    /// first, so level 1 in forest and level 2 in desert both lack it.
    /// </summary>
    [Theory]
    [InlineData(1, Terrain.Forest, "weapons x1-selected aims mg-aim")]
    [InlineData(2, Terrain.Forest, "weapons x1-selected ir ir-hint aims mg-aim")]
    [InlineData(2, Terrain.Desert, "weapons x1-selected ir-hint aims mg-aim")]
    [InlineData(4, Terrain.Forest, "weapons x1-selected ir aims mg-aim")]
    [InlineData(5, Terrain.Snow, "weapons zoom x1-selected zoom-hint aims mg-aim")]
    [InlineData(6, Terrain.Desert, "weapons zoom x1-selected aims mg-aim")]
    [InlineData(10, Terrain.None, "weapons zoom x1-selected ir-hint aims mg-aim")]
    public void The_HUD_shows_zoom_from_level_5_and_infrared_on_forest_levels_after_the_first(int realLevel, Terrain terrain, string parts)
    {
        using var field = new HudFixture(realLevel, terrain);
        field.StartBattle();

        Assert.True(field.Hud.SceneObject.ActiveSelf);
        Assert.Equal(parts, Parts(field.Hud));
        Assert.Equal(string.Empty, Buttons(field.Hud));
    }

    /// <summary>
    /// StartBattle steps the world before it leaves the upgrades screen, so the HUD appears after
    /// that frame and still holds its plain caption. The next step fills in the level number and
    /// the gauge, 1 of 2 seconds of heat = 0.5. The ally is in the list, yet the count stays 0
    /// because no spawn or death has been raised.
    /// </summary>
    [Fact]
    public void Before_its_first_frame_the_HUD_shows_its_mission_and_gauges_and_counts_no_allies()
    {
        using var field = new HudFixture(realLevel: 7);
        field.Ally(HudFixture.PathPoint(0));
        field.Shooter.machineGunOverheat = 1f;
        field.StartBattle();
        Assert.Equal("MISSION", field.Hud.missionText!.Value);

        field.Test.Step();

        Assert.Equal("MISSION 7", field.Hud.missionText.Value);
        Assert.Equal("0", field.Hud.allyUnits!.Value);
        Assert.Equal(0.5f, field.Hud.machineGun!.cooldownLayout!.FillAmount);
    }

    /// <summary>
    /// Each gauge is a timer over its full time: 2 for heat, 4 for the gun's cooldown, 5 for the
    /// missile's and 0.5 for its charge. Row one gives 1.5 / 2 = 0.75. In row two a running
    /// cooldown locks the gun and replaces the heat, 1 / 4 = 0.25. Row three has heat just below
    /// zero, which must show as 0, and a missile at 2.5 / 5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, 0f, 0f, 0.75f, false, 0f, false, 0f)]
    [InlineData(1f, 1.5f, 0f, 0f, 0.25f, true, 0f, false, 0f)]
    [InlineData(0f, -0.1f, 2.5f, 0.25f, 0f, false, 0.5f, true, 0.5f)]
    [InlineData(0f, 0f, 0f, 0.5f, 0f, false, 0f, false, 1f)]
    public void The_gauges_follow_the_fire_control_on_each_update(
        float gunCooldown, float gunHeat, float missileCooldown, float missileCharge,
        float gunGauge, bool gunLocked, float missileGauge, bool missileLocked, float chargeFill)
    {
        using var field = new HudFixture(controlType: ControlType.AutoShooting);
        field.StartBattle();
        field.Test.Step();
        var shooter = field.Shooter;
        shooter.machineGunCooldown = gunCooldown;
        shooter.machineGunOverheat = gunHeat;
        shooter.missileCooldown = missileCooldown;
        shooter.missileShootTimer = missileCharge;

        // The fire control is disabled and does not raise its update itself, so the test raises it
        // after setting the timers.
        ClassEvents.Raise(typeof(ShootController), "onUpdate");

        var hud = field.Hud;
        Assert.Equal(gunGauge, hud.machineGun!.cooldownLayout!.FillAmount, 5);
        Assert.Equal(gunLocked, hud.machineGun.lockedObj!.ActiveSelf);
        Assert.Equal(missileGauge, hud.missile!.cooldownLayout!.FillAmount, 5);
        Assert.Equal(missileLocked, hud.missile.lockedObj!.ActiveSelf);
        Assert.Equal(chargeFill, hud.missileShootLoadingImage!.FillAmount, 5);
    }

    [Fact]
    public void The_HUD_hears_the_battle_only_while_it_is_shown()
    {
        using var field = new HudFixture();
        field.StartBattle();
        field.Test.Step();
        var gauge = field.Hud.machineGun!.cooldownLayout!;

        // While another screen is up, the raised events must leave both the gauge and the count
        // untouched. Once the HUD is back, the same events give 1 / 2 = 0.5 and one ally.
        field.Screens.ShowScreen(UIController.CurrentScreen.Lose);
        field.Shooter.machineGunOverheat = 1f;
        ClassEvents.Raise(typeof(ShootController), "onUpdate");
        field.Ally(Vector3.Zero);
        ClassEvents.Raise(typeof(AllyUnitsSpawner), "onUnitSpawn");
        Assert.Equal(0f, gauge.FillAmount);
        Assert.Equal("0", field.Hud.allyUnits!.Value);

        field.Screens.ShowScreen(UIController.CurrentScreen.Gameplay);
        ClassEvents.Raise(typeof(ShootController), "onUpdate");
        ClassEvents.Raise(typeof(AllyUnitsSpawner), "onUnitSpawn");
        Assert.Equal(0.5f, gauge.FillAmount);
        Assert.Equal("1", field.Hud.allyUnits.Value);
    }

    /// <summary>
    /// Five path points make four segments worth 0.25 each. With farthest = 2 the first segment is
    /// done, and the second fills by how near the closest ally is to point 2 at z = -20: from z =
    /// -15 it is 5 of 10 m away, so 0.25 + 0.5 × 0.25 = 0.375. Without allies only the finished
    /// segments count. Only distance matters, so an ally 5 m past point 1 still gives half a
    /// segment, 0.125. At 5, one past the last index, the bar is full.
    /// </summary>
    public static TheoryData<int, Vector3[], float> ProgressCases => new()
    {
        { 0, [HudFixture.PathPoint(0)], 0f },
        { 2, [HudFixture.PathPoint(2)], 0.5f },
        { 2, [HudFixture.PathPoint(1)], 0.25f },
        { 2, [new Vector3(0f, 0f, -15f)], 0.375f },
        { 2, [HudFixture.PathPoint(0), HudFixture.PathPoint(2)], 0.5f },
        { 2, [], 0.25f },
        { 1, [new Vector3(0f, 0f, -15f)], 0.125f },
        { 4, [HudFixture.PathPoint(3)], 0.75f },
        { 5, [], 1f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void The_progress_bar_gives_each_segment_an_equal_share_filled_as_the_nearest_ally_closes_in(int farthest, Vector3[] allies, float expected)
    {
        using var field = new HudFixture();
        field.StartBattle();
        foreach (var at in allies)
            field.Ally(at);
        field.Manager.FarthestPathPoint = farthest;

        // The value is read straight from the method first, then again from the bar after a frame
        // has copied it there.
        Assert.Equal(expected, field.Hud.GetProgress(), 5);
        field.Test.Step();
        Assert.Equal(expected, field.Hud.progressBar!.FillAmount, 5);
    }

    [Fact]
    public void The_ally_count_follows_spawns_and_deaths_of_either_side()
    {
        using var field = new HudFixture();
        field.StartBattle();
        field.Test.Step();
        var first = field.Ally(Vector3.Zero);
        field.Ally(Vector3.Zero);
        ClassEvents.Raise(typeof(AllyUnitsSpawner), "onUnitSpawn");
        Assert.Equal("2", field.Hud.allyUnits!.Value);

        // Adding to the list does not change the text by itself. The enemy's death triggers a
        // recount, and that recount picks up the third ally.
        field.Ally(Vector3.Zero);
        UnitPrefab.RaiseUnitKilled(field.Enemy(Vector3.One));
        Assert.Equal("3", field.Hud.allyUnits.Value);

        UnitPrefab.RaiseUnitKilled(first);
        Assert.Equal("2", field.Hud.allyUnits.Value);

        // A battle's spawns and deaths go up and down through counts already shown; they are not formatted again.
        var fourth = field.Ally(Vector3.Zero);
        // Nothing but the two updates and the removal may run between the readings, so the shown
        // text is kept in a local and the asserts wait until after; their own allocations would
        // spoil the zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        field.Hud.UpdateUnits();
        var shownThree = field.Hud.allyUnits.Value;
        field.Manager.allyUnits.Remove(fourth);
        field.Hud.UpdateUnits();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("3", shownThree);
        Assert.Equal("2", field.Hud.allyUnits.Value);
    }

    /// <summary>
    /// Classic fires while held, so release, exit and click all end the burst.
    /// MachineGunShootAndAim lets the finger slide off the button, so exit raises nothing.
    /// AutoShooting ignores presses and acts on clicks only, for both weapons.
    /// </summary>
    [Theory]
    [InlineData(ControlType.Classic, "press", "mg-press")]
    [InlineData(ControlType.Classic, "release", "mg-release")]
    [InlineData(ControlType.Classic, "exit", "mg-release")]
    [InlineData(ControlType.Classic, "click", "mg-release")]
    [InlineData(ControlType.Classic, "missile press", "missile-press")]
    [InlineData(ControlType.Classic, "missile click", "")]
    [InlineData(ControlType.MachineGunShootAndAim, "press", "mg-press")]
    [InlineData(ControlType.MachineGunShootAndAim, "release", "mg-release")]
    [InlineData(ControlType.MachineGunShootAndAim, "exit", "")]
    [InlineData(ControlType.MachineGunShootAndAim, "click", "mg-release")]
    [InlineData(ControlType.MachineGunShootAndAim, "missile press", "missile-press")]
    [InlineData(ControlType.MachineGunShootAndAim, "missile click", "")]
    [InlineData(ControlType.AutoShooting, "press", "")]
    [InlineData(ControlType.AutoShooting, "release", "")]
    [InlineData(ControlType.AutoShooting, "exit", "")]
    [InlineData(ControlType.AutoShooting, "click", "mg-press")]
    [InlineData(ControlType.AutoShooting, "missile press", "")]
    [InlineData(ControlType.AutoShooting, "missile click", "missile-press")]
    public void Each_weapon_handler_raises_what_the_control_type_asks(ControlType controlType, string handler, string expected)
    {
        using var field = new HudFixture(controlType: controlType);
        field.StartBattle();
        var hud = field.Hud;
        var before = Parts(hud) + " | " + Buttons(hud);

        switch (handler)
        {
            case "press":
                hud.MachineGunPress();
                break;
            case "release":
                hud.MachineGunRelease();
                break;
            case "exit":
                hud.MachineGunExit();
                break;
            case "click":
                hud.MachineGunClick();
                break;
            case "missile press":
                hud.MissilePress();
                break;
            default:
                hud.MissileClick();
                break;
        }

        Assert.Equal(expected, field.TakeRaised());
        // Clicks in auto shooting move the selection and the crosshair, which has its own test.
        // All other handlers must leave the HUD's look unchanged.
        if (controlType != ControlType.AutoShooting || !handler.EndsWith("click", StringComparison.Ordinal))
            Assert.Equal(before, Parts(hud) + " | " + Buttons(hud));
    }

    /// <summary>
    /// The hints are switched on by hand so that each press has one to hide. Auto shooting is
    /// included although its presses raise no event: the hint must go there too.
    /// </summary>
    [Theory]
    [InlineData(ControlType.Classic)]
    [InlineData(ControlType.MachineGunShootAndAim)]
    [InlineData(ControlType.AutoShooting)]
    public void A_press_hides_the_tap_hint_of_its_button_for_good(ControlType controlType)
    {
        using var field = new HudFixture(controlType: controlType);
        field.StartBattle();
        var hud = field.Hud;
        hud.machineGun!.tapToShootObj!.SetActive(true);
        hud.missile!.tapToShootObj!.SetActive(true);

        hud.MachineGunPress();
        Assert.Equal("missile-hint", Buttons(hud));
        hud.MissilePress();
        Assert.Equal(string.Empty, Buttons(hud));
    }

    [Fact]
    public void In_auto_shooting_a_click_selects_its_weapon_with_its_crosshair()
    {
        using var field = new HudFixture(controlType: ControlType.AutoShooting);
        field.StartBattle();
        var hud = field.Hud;
        // A leftover charge, which selecting the missile must reset to 0 as its loading ring
        // appears.
        hud.missileShootLoadingImage!.FillAmount = 0.7f;

        hud.MissileClick();
        Assert.Equal("missile-press", field.TakeRaised());
        Assert.Equal("weapons x1-selected ir-hint aims missile-aim loading", Parts(hud));
        Assert.Equal("missile-selected", Buttons(hud));
        Assert.Equal(0f, hud.missileShootLoadingImage.FillAmount);

        hud.MachineGunClick();
        Assert.Equal("mg-press", field.TakeRaised());
        Assert.Equal("weapons x1-selected ir-hint aims mg-aim", Parts(hud));
        Assert.Equal("mg-selected", Buttons(hud));
    }

    /// <summary>
    /// TakeRaised empties the record, so each comparison sees only the events since the one before.
    /// </summary>
    [Fact]
    public void The_zoom_buttons_raise_their_event_and_move_the_selection()
    {
        using var field = new HudFixture(realLevel: 6);
        field.StartBattle();
        var hud = field.Hud;

        hud.ZoomX2();
        Assert.Equal("x2", field.TakeRaised());
        Assert.Equal((false, true), (hud.zoom1Selected!.ActiveSelf, hud.zoom2Selected!.ActiveSelf));

        hud.ZoomX1();
        Assert.Equal("x1", field.TakeRaised());
        Assert.Equal((true, false), (hud.zoom1Selected.ActiveSelf, hud.zoom2Selected.ActiveSelf));

        hud.IRtoggle(true);
        hud.IRtoggle(false);
        Assert.Equal("ir-on ir-off", field.TakeRaised());
    }

    [Fact]
    public void A_victory_hides_the_battle_controls_and_keeps_the_caption_bar_and_count()
    {
        using var field = new HudFixture(realLevel: 6, terrain: Terrain.Forest);
        field.StartBattle();
        field.Test.Step();
        var hud = field.Hud;

        // Moving the farthest point past the last index, to 5 of 5, is what wins the battle.
        field.Manager.FarthestPathPoint = field.PathPoints.Count;

        // Only the containers are switched off; the selection and the crosshair keep their own
        // switches on, so their names remain. The caption, bar and count are checked through the
        // hierarchy instead, because they must really stay visible, parents included.
        Assert.Equal("x1-selected mg-aim", Parts(hud));
        Assert.False(hud.restartButton!.ActiveSelf);
        Assert.True(hud.missionText!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.progressBar!.SceneObject.ActiveInHierarchy);
        Assert.True(hud.allyUnits!.SceneObject.ActiveInHierarchy);
    }
}
