/*
 * Checks the release cue and the shot's pitch against the machine gun's heat and lock. The cue
 * tests attach a ReleaseCueUI to a GunRange, drive the trigger through the HUD events and read
 * Showing after counted frames; a trigger held past the end of the lock must be let go before the
 * gun fires again. The pitch tests call WeaponSounds.HeatPitch directly, then listen to a whole
 * burst through the static onMachineGunShoot event.
 */
using TopCover.Economy;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

/// <summary>What the player sees and hears of the machine gun's heat: the RELEASE cue after a lock, and the shot's pitch.</summary>
public class OverheatCueTests
{
    private const float Dt = 0.125f;

    // Overheats at frame 8; the lock has run out at the end of frame 23.
    private static readonly MachineGunStats Gun = new() { fireRate = 2f, damage = 3, overheatTime = 1f, cooldownTime = 2f };

    [Theory]
    [InlineData(ShootController.ControlType.Classic)]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim)]
    public void The_cue_shows_exactly_when_the_lock_ends_with_the_trigger_still_held_and_clears_on_release(ShootController.ControlType type)
    {
        using var range = new GunRange(controlType: type, gun: Gun);
        var cue = Cue(range);
        range.Step(Dt);
        GameplayScreen.RaiseMachineGunPress();

        // Frame 23 counts: the cue shows in the very frame in which the lock reaches 0, then
        // through frame 30, eight frames in all.
        var shownAt = new List<int>();
        for (var frame = 1; frame <= 30; frame++)
        {
            range.Step(Dt);
            if (cue.Showing)
                shownAt.Add(frame);
        }
        // Not while firing and not during the lock, which has its own overlay; from the lock's end on, steadily.
        Assert.Equal(Enumerable.Range(23, 8), shownAt);
        Assert.True(range.Shooter.MachineGunNeedsRelease);
        Assert.Equal(2, range.MachineGunShots.Count);

        GameplayScreen.RaiseMachineGunReleased();
        range.Step(Dt);
        Assert.False(cue.Showing);
        Assert.False(range.Shooter.MachineGunNeedsRelease);

        // The new press the cue asked for fires at once, and the cue stays away.
        GameplayScreen.RaiseMachineGunPress();
        range.Step(Dt);
        Assert.False(cue.Showing);
        Assert.Equal(3, range.MachineGunShots.Count);
    }

    [Fact]
    public void A_press_made_during_the_lock_and_held_asks_for_a_release_once_the_lock_is_over()
    {
        using var range = new GunRange(gun: Gun);
        var cue = Cue(range);
        range.Step(Dt);
        GameplayScreen.RaiseMachineGunPress();
        range.StepFrames(8, Dt);
        GameplayScreen.RaiseMachineGunReleased();
        range.StepFrames(3, Dt);
        Assert.False(cue.Showing);

        // Pressed again while locked: the press is ignored, so the held button would be silent after the lock.
        GameplayScreen.RaiseMachineGunPress();
        // Eight, three and eleven frames make 22, the last with lock left (0.125); two more pass
        // its end.
        range.StepFrames(11, Dt);
        Assert.False(cue.Showing);
        range.StepFrames(2, Dt);
        Assert.True(cue.Showing);
        Assert.False(range.Shooter.MachineGunOn);
    }

    [Fact]
    public void A_selected_gun_that_resumes_by_itself_after_the_lock_never_asks_for_a_release()
    {
        using var range = new GunRange(controlType: ShootController.ControlType.AutoShooting, gun: Gun);
        var cue = Cue(range);
        range.Step(Dt);
        range.StartBattle();
        range.Touches.Begin(0, new(640f, 360f));
        GameplayScreen.RaiseMachineGunPress();
        for (var frame = 1; frame <= 30; frame++)
        {
            range.Step(Dt);
            Assert.False(cue.Showing);
        }
        // Shots at frames 1, 6, 24 and 29 prove that the gun did lock and resume, so the absent
        // cue means something.
        Assert.Equal(4, range.MachineGunShots.Count);
    }

    [Fact]
    public void The_battle_ending_clears_the_cue()
    {
        using var range = new GunRange(gun: Gun);
        var cue = Cue(range);
        range.Step(Dt);
        range.StartBattle();
        GameplayScreen.RaiseMachineGunPress();
        range.StepFrames(24, Dt);
        Assert.True(cue.Showing);

        range.Win();
        range.Step(Dt);
        Assert.False(cue.Showing);
    }

    /// <summary>
    /// The expected values fit 1 + 0.45 * share squared: 0.5 gives 1 + 0.45 * 0.25 = 1.1125. Shares
    /// below 0 or above 1 count as 0 or 1, and NaN as a cold barrel.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.1125f)]
    [InlineData(1f, 1.45f)]
    [InlineData(-0.3f, 1f)]
    [InlineData(2f, 1.45f)]
    [InlineData(float.NaN, 1f)]
    public void The_shot_pitch_climbs_with_the_heat_from_a_cold_barrel_to_the_overheat(float heatShare, float pitch) =>
        Assert.Equal(pitch, WeaponSounds.HeatPitch(heatShare), 4);

    [Fact]
    public void Each_shot_is_pitched_by_the_heat_it_leaves_at_and_a_cooled_gun_starts_low_again()
    {
        // A shot every third frame gives five in the 14 held frames, which build up 1.75 of heat,
        // short of the overheat at 2.
        using var range = new GunRange(gun: Gun with { fireRate = 4f, overheatTime = 2f });
        var source = new SceneObject("Machine Gun Sound").AddComponent<AudioSource>(s => s.Clip = SoundClips.MachineGun);
        range.Rig.AddComponent<WeaponSounds>(sounds => sounds.machineGunSound = source);
        var pitches = new List<float>();
        void Record() => pitches.Add(source.Pitch);
        // Handlers run in the order they were added, so Record goes on after the WeaponSounds
        // component exists. The event is static, so the finally block must take it off even when a
        // step throws, or later tests would still call it.
        ShootController.onMachineGunShoot += Record;
        try
        {
            range.Step(Dt);
            GameplayScreen.RaiseMachineGunPress();
            range.StepFrames(14, Dt);
            GameplayScreen.RaiseMachineGunReleased();
            // Fourteen of these frames drain the 1.75 of heat; the rest let the countdown finish,
            // so the next press fires in its first frame.
            range.StepFrames(20, Dt);
            GameplayScreen.RaiseMachineGunPress();
            range.Step(Dt);
        }
        finally
        {
            ShootController.onMachineGunShoot -= Record;
        }

        Assert.True(pitches.Count >= 5, $"only {pitches.Count} shots");
        // The last pitch belongs to the burst after cooling, so the climb is checked only up to
        // the one before it.
        for (var i = 1; i < pitches.Count - 1; i++)
            Assert.True(pitches[i] > pitches[i - 1], $"shot {i} at pitch {pitches[i]} after {pitches[i - 1]}");
        // The first shot leaves with one Dt of heat already added: 0.125 / 2 = 0.0625.
        Assert.Equal(WeaponSounds.HeatPitch(0.0625f), pitches[0], 4);
        Assert.True(pitches[^2] > 1.2f);
        Assert.Equal(pitches[0], pitches[^1], 4);
    }

    /// <summary>
    /// The component sits on the button and the cue is its child, so hiding the cue would not
    /// switch the component off.
    /// </summary>
    private static ReleaseCueUI Cue(GunRange range)
    {
        var button = new SceneObject("Machine Gun Button");
        var cue = new SceneObject("Release Cue");
        cue.Transform.SetParent(button.Transform, keepWorldPose: false);
        return button.AddComponent<ReleaseCueUI>(c => c.cue = cue);
    }
}
