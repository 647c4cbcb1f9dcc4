/*
 * Checks the machine gun's timing in whole frames: the countdown between shots, the heat, the
 * overheat lock, and what victory, defeat or a missing projectile pool do to them. Each test
 * builds its own GunRange, steps once to set up the scene, raises the HUD's press and release
 * events by hand, then steps counted frames and reads the ShootController. GunRange records shots
 * as world frame numbers, which Relative turns into frames since the press. The range listens to
 * static events, so it must be disposed, hence the using declarations.
 */
using TopCover.Economy;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

public class MachineGunTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of it are exact too and floats can be
    /// compared without a tolerance.
    /// </summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// At Dt per frame this means four frames of countdown after a shot, eight frames of fire to
    /// the overheat and sixteen frames of lock.
    /// </summary>
    private static readonly MachineGunStats Gun = new() { fireRate = 2f, damage = 3, overheatTime = 1f, cooldownTime = 2f };

    /// <summary>
    /// A shot arms the countdown at 0.5, the next four frames bring it to 0, and the frame after
    /// that fires, hence 1 and 6 rather than 1 and 5. Frame 11 would be next, but the heat reaches
    /// 1 in frame 8.
    /// </summary>
    [Theory]
    [InlineData(ShootController.ControlType.Classic, new[] { 1, 6 })]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim, new[] { 1, 6 })]
    // A selected gun resumes by itself once the lock ends while the drag lasts.
    [InlineData(ShootController.ControlType.AutoShooting, new[] { 1, 6, 24, 29 })]
    public void Held_fire_shoots_every_fifth_frame_overheats_at_frame_8_and_is_locked_to_the_end_of_frame_23(ShootController.ControlType type, int[] expectedShots)
    {
        using var range = new GunRange(controlType: type, gun: Gun);
        range.Step(Dt);
        range.StartBattle();
        var zero = range.Frame;
        // The finger on the fire button also drags, so AutoShooting's selected gun fires.
        range.Touches.Begin(0, type == ShootController.ControlType.AutoShooting ? new(640f, 360f) : GunRange.FireButton);
        GameplayScreen_Press();

        var cooldownAtFrame = new float[31];
        var heatAtFrame = new float[31];
        for (var frame = 1; frame <= 30; frame++)
        {
            range.Step(Dt);
            cooldownAtFrame[frame] = range.Shooter.machineGunCooldown;
            heatAtFrame[frame] = range.Shooter.machineGunOverheat;
        }

        Assert.Equal(expectedShots, Relative(range.MachineGunShots, zero));
        Assert.Equal(0.875f, heatAtFrame[7]);
        // Reaching overheatTime sets the heat back to 0 and starts the lock, which already loses
        // one Dt in the same frame: 2 - 0.125 = 1.875.
        Assert.Equal(0f, heatAtFrame[8]);
        Assert.Equal(1.875f, cooldownAtFrame[8]);
        Assert.Equal(0.125f, cooldownAtFrame[22]);
        Assert.Equal(0f, cooldownAtFrame[23]);
        Assert.Equal(type == ShootController.ControlType.AutoShooting, range.Shooter.MachineGunSelected);
        // False in AutoShooting as well, though that gun is firing again by now: there the
        // selection and the drag drive it, not this flag.
        Assert.False(range.Shooter.MachineGunOn);
        Assert.Equal(expectedShots.Length, range.Launched(range.MachineGunAmmo).Count);
    }

    [Theory]
    [InlineData(ShootController.ControlType.Classic)]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim)]
    public void A_press_during_the_lock_is_ignored_and_a_press_after_it_fires_at_once(ShootController.ControlType type)
    {
        using var range = new GunRange(controlType: type, gun: Gun);
        range.Step(Dt);
        var zero = range.Frame;
        GameplayScreen_Press();
        range.StepFrames(8, Dt);
        Assert.Equal(1.875f, range.Shooter.machineGunCooldown);

        GameplayScreen_Press();
        Assert.False(range.Shooter.MachineGunOn);
        // Eight frames and these fifteen end on frame 23, where the lock reaches 0; the ignored
        // press leaves no shot waiting.
        range.StepFrames(15, Dt);
        Assert.Equal(new[] { 1, 6 }, Relative(range.MachineGunShots, zero));

        // The shot countdown ran out while the heat was gone, so the next press fires in its first frame.
        GameplayScreen_Press();
        range.Step(Dt);
        Assert.Equal(new[] { 1, 6, 24 }, Relative(range.MachineGunShots, zero));
    }

    /// <summary>
    /// While heat drains, the countdown stays at the 0.125 left of its 0.5 since the shot in frame
    /// 1. The cooling frames raise onUpdate, but the frame that only finishes the countdown does
    /// not.
    /// </summary>
    [Fact]
    public void Released_at_half_a_second_of_heat_the_gun_cools_in_half_a_second_before_its_countdown_runs_on()
    {
        using var range = new GunRange(gun: Gun);
        range.Step(Dt);
        GameplayScreen_Press();
        range.StepFrames(4, Dt);
        TopCover.Ui.GameplayScreen.RaiseMachineGunReleased();
        Assert.Equal(0.5f, range.Shooter.machineGunOverheat);
        Assert.Equal(0.125f, range.Shooter.MachineGunFireRate);

        var updates = range.ShooterUpdates;
        range.StepFrames(4, Dt);
        Assert.Equal(0f, range.Shooter.machineGunOverheat);
        Assert.Equal(0.125f, range.Shooter.MachineGunFireRate);
        Assert.Equal(updates + 4, range.ShooterUpdates);

        // Heat gone: the countdown runs on, silently.
        range.Step(Dt);
        Assert.Equal(0f, range.Shooter.MachineGunFireRate);
        Assert.Equal(updates + 4, range.ShooterUpdates);
    }

    /// <summary>
    /// The long step takes more heat than there is, 0.25 - 0.375 = -0.125, and one Dt of the next
    /// burst brings it to exactly 0; clamped heat would end at 0.125.
    /// </summary>
    [Fact]
    public void Heat_drains_unclamped_below_zero_and_the_next_burst_starts_from_there()
    {
        using var range = new GunRange(gun: Gun);
        range.Step(Dt);
        GameplayScreen_Press();
        range.Step(0.25f);
        TopCover.Ui.GameplayScreen.RaiseMachineGunReleased();
        range.Step(0.375f);
        Assert.Equal(-0.125f, range.Shooter.machineGunOverheat);

        GameplayScreen_Press();
        range.Step(Dt);
        Assert.Equal(0f, range.Shooter.machineGunOverheat);
    }

    [Fact]
    public void An_upgrade_of_the_fire_rate_takes_effect_on_the_next_shot()
    {
        // The with expression makes a copy, so changing fireRate below leaves the shared Gun at 2
        // for the other tests. The large overheatTime keeps the lock, otherwise due at frame 8,
        // out of the run.
        using var range = new GunRange(gun: Gun with { overheatTime = 100f });
        range.Step(Dt);
        var zero = range.Frame;
        GameplayScreen_Press();
        range.Step(Dt);
        range.SaveData.machineGunStats.fireRate = 4f;
        range.StepFrames(4, Dt);
        // The first interval was armed at 2 per second (five frames); the second at 4 per second (three frames).
        range.StepFrames(6, Dt);
        Assert.Equal(new[] { 1, 6, 9 }, Relative(range.MachineGunShots, zero));
    }

    [Fact]
    public void Victory_releases_the_trigger_while_heat_and_lock_keep_draining_and_reporting()
    {
        using var range = new GunRange(controlType: ShootController.ControlType.Classic, gun: Gun);
        range.Step(Dt);
        range.StartBattle();
        GameplayScreen_Press();
        range.StepFrames(3, Dt);
        var shots = range.MachineGunShots.Count;

        range.Win();
        Assert.False(range.Shooter.MachineGunOn);
        var updates = range.ShooterUpdates;
        // Three frames of fire left 0.375 of heat, so three frames drain it to exactly 0.
        range.StepFrames(3, Dt);
        Assert.Equal(0f, range.Shooter.machineGunOverheat);
        Assert.Equal(shots, range.MachineGunShots.Count);
        Assert.True(range.ShooterUpdates >= updates + 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Victory_and_defeat_clear_both_selections(bool victory)
    {
        using var range = new GunRange(controlType: ShootController.ControlType.AutoShooting, gun: Gun);
        range.Step(Dt);
        range.StartBattle();
        GameplayScreen_Press();
        TopCover.Ui.GameplayScreen.RaiseMissilePress();
        Assert.True(range.Shooter.MissileSelected);
        GameplayScreen_Press();
        Assert.True(range.Shooter.MachineGunSelected);

        if (victory)
            range.Win();
        else
            range.Lose();

        Assert.False(range.Shooter.MachineGunSelected);
        Assert.False(range.Shooter.MissileSelected);
        Assert.False(range.Shooter.MachineGunOn);
    }

    /// <summary>
    /// Heat is added before the launch and the countdown is armed after it, so a failed launch
    /// leaves 0.125 of heat and a countdown of 0, and the next frame tries again.
    /// </summary>
    [Fact]
    public void Without_a_pool_for_its_projectile_the_gun_skips_the_rest_of_the_frame_and_tries_again_next_frame()
    {
        using var range = new GunRange(gun: Gun, rethrowErrors: false);
        range.Pools.pools.RemoveAt(0);
        // A running missile cooldown shows whether the missile step ran: the first Step lowers it
        // to 0.875, where it has to stay through the failing frame.
        range.Shooter.missileCooldown = 1f;
        range.Step(Dt);
        GameplayScreen_Press();
        range.Test.LogSink.Clear();

        range.Step(Dt);

        Assert.Contains(range.Test.LogSink.Entries, e => e.Message.Contains("AmmoPool \"Machine Gun Bullet\" not found", StringComparison.Ordinal));
        Assert.Empty(range.MachineGunShots);
        Assert.Empty(range.Launched(range.MachineGunAmmo));
        Assert.Equal(0.125f, range.Shooter.machineGunOverheat);
        Assert.Equal(0f, range.Shooter.MachineGunFireRate);
        // The missile step of that frame did not run.
        Assert.Equal(1f - Dt, range.Shooter.missileCooldown);

        range.Step(Dt);
        Assert.Equal(0.25f, range.Shooter.machineGunOverheat);
        Assert.Equal(2, range.Test.LogSink.Entries.Count(e => e.Message.Contains("not found", StringComparison.Ordinal)));
    }

    private static void GameplayScreen_Press() => TopCover.Ui.GameplayScreen.RaiseMachineGunPress();

    /// <summary>
    /// The caller must read zero before the first counted Step, so that this frame becomes 1.
    /// </summary>
    private static int[] Relative(IReadOnlyList<int> frames, int zero)
    {
        var result = new int[frames.Count];
        for (var i = 0; i < frames.Count; i++)
            result[i] = frames[i] - zero;
        return result;
    }
}
