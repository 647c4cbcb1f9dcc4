/*
 * Plays the tutorial through and checks, after nearly every step, the controller's stage and the
 * hints on show. TutorialRange supplies the level, the HUD parts and the controller for one
 * control type. A test turns the view, touches the screen or raises the GameplayScreen events,
 * then steps, and the controller reacts in that step. The normal path leads from aiming at the
 * tower through the shooting steps to the gate, and on to Finish and the end of the routine.
 * ShootController and LevelManager have static events that outlive a test, so handlers added here
 * are removed in a finally block.
 */
using TopCover.Flow;
using TopCover.Tests.Ui.Audio;
using TopCover.Ui;
using TopCover.Weapons;
using static TopCover.Onboarding.OnboardingController;

namespace TopCover.Tests.Onboarding;

/// <summary>The tutorial of the real first level, frame by frame, for each control type.</summary>
public sealed class OnboardingSequenceTests
{
    /// <summary>
    /// Enough damage to bring down the tower or the gate in one hit, so that a test picks the exact
    /// frame in which it falls.
    /// </summary>
    private const int Big = 1_000_000;

    [Fact]
    public void The_hints_start_hidden_and_the_level_start_hides_the_weapons_and_restart_and_asks_for_the_tower()
    {
        using var range = new TutorialRange(ShootController.ControlType.Classic);
        // Before the first step the routine has not begun, so the weapon buttons and the restart
        // button are still up; the step below is what hides them.
        Assert.Empty(range.ShownHints());
        Assert.True(range.Weapons.ActiveSelf);
        Assert.True(range.Restart.ActiveSelf);
        Assert.False(range.Controller.IsRunning);

        range.Step();

        Assert.True(range.Controller.IsRunning);
        Assert.Equal(Stage.AimingToTower, range.Stage);
        Assert.Equal(["aimToTower"], range.ShownHints());
        Assert.False(range.Weapons.ActiveSelf);
        Assert.False(range.Restart.ActiveSelf);
    }

    /// <summary>
    /// Both control types walk the same stages and differ in the pair of tap hints they show. The
    /// test also takes the ways back: looking away from the tower, letting go too soon and looking
    /// away from the gate.
    /// </summary>
    [Theory]
    [InlineData(ShootController.ControlType.Classic, "tapToShootHand", "tapToShootMachineGun")]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim, "tapToShootAndAimHand", "tapToShootMachineGun2")]
    public void The_machine_gun_forms_lead_from_the_tower_to_the_gate(ShootController.ControlType controlType, string hand, string hint)
    {
        using var range = new TutorialRange(controlType);
        // The names are compared as a sequence, so they are put in ordinal order first:
        // "tapToShootHand" comes before "tapToShootMachineGun" because H sorts before M.
        string[] tapHints = [.. new[] { hand, hint }.Order(StringComparer.Ordinal)];
        range.Step();

        // Until the centre of the view rests on the tower the tower hint shows and the weapon buttons stay away;
        // in the very frame it does, the tap hint and the weapon buttons come up.
        range.AimUntil(range.TowerPoint, () => range.Helper.isLookingAtTower, () =>
        {
            Assert.Equal(Stage.AimingToTower, range.Stage);
            Assert.Equal(["aimToTower"], range.ShownHints());
            Assert.False(range.Weapons.ActiveSelf);
        });
        Assert.Equal(Stage.TapShootButton, range.Stage);
        Assert.Equal(tapHints, range.ShownHints());
        Assert.True(range.Weapons.ActiveSelf);
        range.Lift();
        // Lifting the finger that turned the view must not count as pressing the shoot button, so
        // the stage has to hold for some frames.
        range.StepFrames(5);
        Assert.Equal(Stage.TapShootButton, range.Stage);

        // Turning away hides the weapon buttons again.
        range.AimUntil(TutorialRange.FieldPoint, () => !range.Helper.isLookingAtTower);
        Assert.Equal(Stage.AimingToTower, range.Stage);
        Assert.Equal(["aimToTower"], range.ShownHints());
        Assert.False(range.Weapons.ActiveSelf);
        range.Lift();
        range.LookAtTower();
        Assert.Equal(Stage.TapShootButton, range.Stage);

        // Let go after half a second: back to the tap hint.
        GameplayScreen.RaiseMachineGunPress();
        // The step that notices the press enters HoldToAim but adds no time yet; counting begins
        // with the next frame.
        range.Step();
        Assert.Equal(Stage.HoldToAim, range.Stage);
        Assert.Empty(range.ShownHints());
        Assert.True(range.Weapons.ActiveSelf);
        range.StepFrames(32);
        // 32 frames make exactly half a second, so a frame is 1/64 second. Binary floats hold that
        // value exactly, which is why the sum can be compared without a tolerance.
        Assert.Equal(0.5f, range.Controller.MovingTime);
        GameplayScreen.RaiseMachineGunReleased();
        range.Step();
        Assert.Equal(Stage.TapShootButton, range.Stage);
        Assert.Equal(tapHints, range.ShownHints());

        // Held for a whole second: the tower step is learnt, and letting go no longer matters.
        GameplayScreen.RaiseMachineGunPress();
        range.Step();
        // The earlier half second does not carry over. After 63 counted frames the hold stands at
        // 63/64 second, just short; the next step makes it 64/64 and ends the stage.
        range.StepFrames(63);
        Assert.Equal(Stage.HoldToAim, range.Stage);
        range.Step();
        Assert.Equal(Stage.ShootingTower, range.Stage);
        // From ShootingTower on a release changes nothing, unlike half a second into the hold,
        // where it led back to the tap hint.
        GameplayScreen.RaiseMachineGunReleased();
        range.StepFrames(3);
        Assert.Equal(Stage.ShootingTower, range.Stage);
        Assert.Empty(range.ShownHints());

        range.Tower.TakeDamage(Big);
        range.Step();
        Assert.Equal(Stage.AimingBaseGate, range.Stage);
        Assert.Equal(["aimToBaseGate"], range.ShownHints());

        // The gate step needs the view to stay on the gate.
        range.AimUntil(range.GatePoint, () => range.Helper.isLookingAtBaseGate, () => Assert.Equal(Stage.AimingBaseGate, range.Stage));
        Assert.Equal(Stage.ShootingGate, range.Stage);
        Assert.Empty(range.ShownHints());
        // In this form ShootingGate is not final: losing sight of the gate brings back the aiming
        // hint, and finding it again resumes the stage.
        range.AimUntil(TutorialRange.FieldPoint, () => !range.Helper.isLookingAtBaseGate);
        Assert.Equal(Stage.AimingBaseGate, range.Stage);
        Assert.Equal(["aimToBaseGate"], range.ShownHints());
        range.AimUntil(range.GatePoint, () => range.Helper.isLookingAtBaseGate);
        range.Lift();
        range.Step();
        Assert.Equal(Stage.ShootingGate, range.Stage);

        range.Gate.TakeDamage(Big);
        range.Step();
        // Finish is a stage of its own that lasts until the next step, so IsRunning turns false
        // one frame after the gate is seen to have fallen.
        Assert.Equal(Stage.Finish, range.Stage);
        range.Step();
        Assert.False(range.Controller.IsRunning);
        Assert.Empty(range.ShownHints());
        // The end brings up the weapon buttons but not the restart button, which stays as hidden
        // as the start of the tutorial left it.
        Assert.True(range.Weapons.ActiveSelf);
        Assert.False(range.Restart.ActiveSelf);
    }

    /// <summary>
    /// Follows the longer path of this control type: select the missile, hold to fire it at the
    /// tower, then select the machine gun and hold again for the gate. Each selection and each
    /// gesture has to happen in its own stage to count.
    /// </summary>
    [Fact]
    public void Auto_shooting_takes_the_tower_with_a_missile_and_the_gate_with_the_machine_gun()
    {
        using var range = new TutorialRange(ShootController.ControlType.AutoShooting);
        var missiles = 0;
        void CountMissile() => missiles++;
        // The event is static, so the handler would go on counting in later tests if the finally
        // block did not take it off.
        ShootController.onMissileShoot += CountMissile;
        try
        {
            range.Step();
            range.LookAtTower();
            Assert.Equal(Stage.TapShootButton, range.Stage);
            Assert.Equal(["tapToSelectMissile", "tapToSelectMissileHand"], range.ShownHints());
            Assert.True(range.Weapons.ActiveSelf);

            // Choosing the machine gun here is not what the step asks for; the missile is.
            GameplayScreen.RaiseMachineGunPress();
            range.Step();
            Assert.Equal(Stage.TapShootButton, range.Stage);
            GameplayScreen.RaiseMissilePress();
            range.Step();
            Assert.Equal(Stage.HoldToAim, range.Stage);
            Assert.Equal(["holdToShootMissile"], range.ShownHints());
            // Selecting the missile is not enough to move on; with no finger down the stage waits
            // for a gesture.
            range.StepFrames(3);
            Assert.Equal(Stage.HoldToAim, range.Stage);

            // A gesture too short to load the missile asks for the hold again.
            range.TouchDown();
            range.Step();
            // The stage advances as soon as the finger goes down. Whether the gesture was long
            // enough is judged when it ends, which is why the stage can still fall back below.
            Assert.Equal(Stage.ShootingTower, range.Stage);
            Assert.Empty(range.ShownHints());
            range.StepFrames(10);
            range.Lift();
            range.Step();
            // Shows that the fall back to HoldToAim comes from a gesture that fired nothing, not
            // from a missile that missed.
            Assert.Equal(0, missiles);
            Assert.Equal(Stage.HoldToAim, range.Stage);
            Assert.Equal(["holdToShootMissile"], range.ShownHints());

            // A gesture long enough fires the missile as the finger lifts; from then on the step waits for the tower.
            range.TouchDown();
            range.Step();
            // 40 frames, or 40/64 second, are enough to load the missile, where the 10 frames of
            // the first gesture were not.
            range.StepFrames(40);
            range.Lift();
            range.Step();
            Assert.Equal(1, missiles);
            Assert.Equal(Stage.ShootingTower, range.Stage);
            range.StepFrames(10);
            Assert.Equal(Stage.ShootingTower, range.Stage);
            // The tower still stands, so the stage held above because the controller waits for the
            // fall itself and not merely for a shot.
            Assert.False(range.Tower.IsDestroyed);

            range.Tower.TakeDamage(Big);
            range.Step();
            Assert.Equal(Stage.AimingBaseGate, range.Stage);
            Assert.Equal(["aimToBaseGate"], range.ShownHints());

            // The machine-gun choice made during the tower steps does not skip the machine-gun hint.
            range.AimUntil(range.GatePoint, () => range.Helper.isLookingAtBaseGate);
            Assert.Equal(Stage.Tap2ndShootButton, range.Stage);
            range.Lift();
            range.StepFrames(5);
            Assert.Equal(Stage.Tap2ndShootButton, range.Stage);
            Assert.Equal(["tapToSelectMachineGun", "tapToSelectMachineGunHand"], range.ShownHints());

            // The choice has to be made again, now that Tap2ndShootButton is the stage that asks
            // for it.
            GameplayScreen.RaiseMachineGunPress();
            range.Step();
            Assert.Equal(Stage.HoldToShoot2, range.Stage);
            Assert.Equal(["autoShootAndAim"], range.ShownHints());
            // As with the missile, choosing the weapon does not end the step; it takes a touch.
            range.StepFrames(3);
            Assert.Equal(Stage.HoldToShoot2, range.Stage);
            range.TouchDown();
            range.Step();
            Assert.Equal(Stage.ShootingGate, range.Stage);
            Assert.Empty(range.ShownHints());

            // Here the view is no longer checked.
            range.AimUntil(TutorialRange.FieldPoint, () => !range.Helper.isLookingAtBaseGate);
            range.Lift();
            range.StepFrames(3);
            // With the view off the gate, the classic form would have gone back to AimingBaseGate
            // by now.
            Assert.Equal(Stage.ShootingGate, range.Stage);

            range.Gate.TakeDamage(Big);
            range.Step();
            Assert.Equal(Stage.Finish, range.Stage);
            range.Step();
            Assert.False(range.Controller.IsRunning);
            Assert.Empty(range.ShownHints());
            Assert.True(range.Weapons.ActiveSelf);
            Assert.False(range.Restart.ActiveSelf);
        }
        finally
        {
            ShootController.onMissileShoot -= CountMissile;
        }
    }

    /// <summary>
    /// Covers two things happening in one frame: an unloaded gesture ends and the tower falls. The
    /// first sends the stage back to HoldToAim, the second would send it on to the gate, and the
    /// test fixes which one holds.
    /// </summary>
    [Fact]
    public void Auto_shooting_a_tower_lost_as_an_unfired_gesture_ends_waits_for_the_next_gesture()
    {
        using var range = new TutorialRange(ShootController.ControlType.AutoShooting);
        range.Step();
        range.LookAtTower();
        GameplayScreen.RaiseMissilePress();
        range.Step();
        range.TouchDown();
        range.Step();
        range.StepFrames(5);
        Assert.Equal(Stage.ShootingTower, range.Stage);

        // The tower falls in the frame the unloaded gesture ends: the later check wins.
        range.Lift();
        range.Tower.TakeDamage(Big);
        range.Step();
        Assert.Equal(Stage.HoldToAim, range.Stage);
        Assert.Equal(["holdToShootMissile"], range.ShownHints());
        // HoldToAim does not look at the tower in this form, so the stage waits even though its
        // target has gone.
        range.StepFrames(10);
        Assert.Equal(Stage.HoldToAim, range.Stage);

        range.TouchDown();
        range.Step();
        Assert.Equal(Stage.ShootingTower, range.Stage);
        // The touch leads into ShootingTower first; the fallen tower is noticed there one step
        // later, so the gate hint takes two steps to come up.
        range.Step();
        Assert.Equal(Stage.AimingBaseGate, range.Stage);
        Assert.Equal(["aimToBaseGate"], range.ShownHints());
    }

    /// <summary>
    /// Two separate reasons for no tutorial, each tested with the other condition met: level 2 with
    /// a helper, and level 1 without one.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void No_tutorial_runs_on_a_later_level_or_without_the_helper(int realLevel, bool withHelper)
    {
        using var range = new TutorialRange(ShootController.ControlType.Classic, realLevel, withHelper);
        range.Step();
        // Announced again by hand as well: on a later level the battle manager never does.
        ClassEvents.Raise(typeof(LevelManager), nameof(LevelManager.onOnboardingStart));
        range.StepFrames(5);

        Assert.False(range.Controller.IsRunning);
        Assert.Empty(range.ShownHints());
        // Both stay up because hiding them is part of the tutorial's start, which must not have
        // run at all.
        Assert.True(range.Weapons.ActiveSelf);
        Assert.True(range.Restart.ActiveSelf);
    }

    [Fact]
    public void A_second_start_announcement_starts_no_second_tutorial()
    {
        using var range = new TutorialRange(ShootController.ControlType.Classic);
        range.Step();
        range.LookAtTower();
        GameplayScreen.RaiseMachineGunPress();
        range.StepFrames(3);
        Assert.Equal(Stage.HoldToAim, range.Stage);
        // Three steps give two frames of holding, as the first one only takes in the press.
        Assert.Equal(2 * TutorialRange.Frame, range.Controller.MovingTime);

        ClassEvents.Raise(typeof(LevelManager), nameof(LevelManager.onOnboardingStart));
        range.Step();

        // Still the one routine: the hold goes on, one frame at a time.
        Assert.Equal(Stage.HoldToAim, range.Stage);
        // One more step adds one more frame. A routine started over would have lost the hold, and
        // a second one running beside the first could have counted the frame twice.
        Assert.Equal(3 * TutorialRange.Frame, range.Controller.MovingTime);
    }

    [Fact]
    public void The_tutorial_ends_with_the_battle_and_leaves_the_weapon_buttons_as_the_hud_left_them()
    {
        using var range = new TutorialRange(ShootController.ControlType.Classic);
        // What the HUD does on victory: hide the weapon buttons.
        void DisableUi() => range.Weapons.SetActive(false);
        // Stands in for the HUD's own handler, so that something other than the tutorial decides
        // the final state of the weapon buttons.
        LevelManager.onGameplayVictory += DisableUi;
        try
        {
            range.Step();
            range.LookAtTower();
            range.Tower.TakeDamage(Big);
            // No button was pressed, so this also shows that the tower's fall leads to the gate
            // straight from the tap hint.
            range.Step();
            Assert.Equal(Stage.AimingBaseGate, range.Stage);

            var manager = LevelManager.instance!;
            // Putting the farthest path point at the number of path points brings about the
            // victory in the steps that follow.
            manager.FarthestPathPoint = manager.allyPathPoints.Count;
            range.StepFrames(5);

            Assert.False(range.Controller.IsRunning);
            // An ordinary finish shows the weapon buttons. Here the routine stops without doing
            // so; otherwise they would reappear after the battle is won.
            Assert.False(range.Weapons.ActiveSelf);
            Assert.Empty(range.ShownHints());
            Assert.False(range.Restart.ActiveSelf);
        }
        finally
        {
            LevelManager.onGameplayVictory -= DisableUi;
        }
    }
}
