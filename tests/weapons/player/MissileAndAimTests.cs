/*
 * Checks when missiles are fired and where the projectiles of both weapons point. In Classic and
 * MachineGunShootAndAim a missile press launches at once, inside the event call; in AutoShooting
 * it only selects the missile, which charges during a drag and leaves when the finger lifts. The
 * aim tests work out the point under the middle of the view from the camera's own ray, then
 * compare it with the pose of the projectiles that Launched finds under the pool.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

public class MissileAndAimTests
{
    private const float Dt = 0.125f;

    [Theory]
    [InlineData(ShootController.ControlType.Classic)]
    [InlineData(ShootController.ControlType.MachineGunShootAndAim)]
    public void A_missile_press_fires_at_once_unless_the_missile_is_cooling_down(ShootController.ControlType type)
    {
        using var range = new GunRange(controlType: type, missile: new MissileStats { damage = 40, damageArea = 2f, cooldownTime = 0.5f });
        range.Step(Dt);

        GameplayScreen.RaiseMissilePress();
        Assert.Single(range.MissileShots);
        Assert.Equal(0.5f, range.Shooter.missileCooldown);
        Assert.True(range.Shake.IsShaking);

        // Three frames take the cooldown from 0.5 to 0.125, still enough to drop the press; a
        // fourth brings it to 0 and the next press fires.
        range.StepFrames(3, Dt);
        GameplayScreen.RaiseMissilePress();
        Assert.Single(range.MissileShots);
        Assert.Equal(0.125f, range.Shooter.missileCooldown);

        range.Step(Dt);
        GameplayScreen.RaiseMissilePress();
        Assert.Equal(2, range.MissileShots.Count);
        Assert.Equal(2, range.Launched(range.MissileAmmo).Count);
    }

    /// <summary>
    /// GunRange sets timeToShootMissile to 0.5, which is four frames: three charge only 0.375 and
    /// give no missile, while nine stop at 0.5 and still give just one.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(9, 1)]
    public void A_selected_missile_charges_during_a_drag_and_fires_once_when_the_finger_lifts_if_fully_charged(int dragFrames, int expectedMissiles)
    {
        using var range = new GunRange(controlType: ShootController.ControlType.AutoShooting);
        range.Step(Dt);
        range.StartBattle();
        GameplayScreen.RaiseMissilePress();
        Assert.True(range.Shooter.MissileSelected);
        Assert.Empty(range.MissileShots);

        range.Touches.Begin(0, new(400f, 300f));
        range.StepFrames(dragFrames, Dt);
        Assert.Equal(MathF.Min(dragFrames * Dt, 0.5f), range.Shooter.missileShootTimer);
        range.Touches.End(0);
        range.Step(Dt);

        Assert.Equal(expectedMissiles, range.MissileShots.Count);
        Assert.Equal(0f, range.Shooter.missileShootTimer);
        Assert.False(range.Shooter.IsAiming);

        // Idle frames repeat the end of the drag harmlessly.
        range.StepFrames(3, Dt);
        Assert.Equal(expectedMissiles, range.MissileShots.Count);
    }

    [Fact]
    public void The_missile_charges_only_while_no_cooldown_runs()
    {
        using var range = new GunRange(controlType: ShootController.ControlType.AutoShooting);
        range.Step(Dt);
        range.StartBattle();
        range.Shooter.missileCooldown = 0.25f;
        GameplayScreen.RaiseMissilePress();
        range.Touches.Begin(0, new(400f, 300f));

        // Two frames use up the 0.25 of cooldown, and the one that brings it to 0 adds no charge
        // yet; the next two add 0.125 each.
        range.StepFrames(2, Dt);
        Assert.Equal(0f, range.Shooter.missileShootTimer);
        range.StepFrames(2, Dt);
        Assert.Equal(0.25f, range.Shooter.missileShootTimer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_spread_a_projectile_leaves_its_muzzle_straight_at_the_point_under_the_centre_of_the_view(bool ground)
    {
        using var range = new GunRange(ground: ground);
        range.Step(Dt);
        // Taken before any shot, since a missile launch sets the camera shaking. Without ground
        // nothing stops this ray, and the aim falls back to 75 units along it.
        var ray = range.View.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // The rig sits 10 high, pitched 25 degrees down: the centre ray meets the flat ground 10 / sin 25 away.
        var expected = ground ? ray.GetPoint(10f / MathF.Sin(25f * MathF.PI / 180f)) : ray.GetPoint(75f);

        GameplayScreen.RaiseMachineGunPress();
        range.Step(Dt);
        GameplayScreen.RaiseMissilePress();

        var bullet = Assert.Single(range.Launched(range.MachineGunAmmo));
        var missile = Assert.Single(range.Launched(range.MissileAmmo));
        foreach (var (ammo, muzzle) in new[] { (bullet, range.MachineGunMuzzle), (missile, range.MissileMuzzle) })
        {
            var from = muzzle.Transform.Position;
            Assert.Equal(from, ammo.Transform.Position);
            AssertClose(Vector3.Normalize(expected - from), ammo.Transform.Forward, 1e-5f);
            // Forward points from the muzzle to the aim point, while Direction holds the view's
            // forward; the muzzles stand away from the camera, so the two differ.
            Assert.Equal(range.View.Transform.Forward, ammo.Direction);
        }
        if (ground)
            Assert.Equal(0f, expected.Y, 3);
    }

    [Fact]
    public void Spread_scatters_the_aim_on_world_x_and_y_only_within_its_half_width()
    {
        const float spread = 2f;
        // At 1000 shots a second the countdown runs out within one frame and the shot follows in
        // the frame after, so 40 frames give 20 shots. They build up 5 s of heat, far below
        // overheatTime.
        using var range = new GunRange(gun: new MachineGunStats { fireRate = 1000f, damage = 1, overheatTime = 100f, cooldownTime = 1f }, shooter: s => s.machineGunSpread = spread);
        range.Step(Dt);
        var target = range.View.ViewportPointToRay(new Vector2(0.5f, 0.5f)).GetPoint(75f);
        var from = range.MachineGunMuzzle.Transform.Position;
        var straight = target - from;

        GameplayScreen.RaiseMachineGunPress();
        range.StepFrames(40, Dt);

        var bullets = range.Launched(range.MachineGunAmmo);
        Assert.True(bullets.Count >= 20);
        var widest = 0f;
        foreach (var bullet in bullets)
        {
            // Scale the direction back to the unscattered vector's z: what remains is the scatter.
            var forward = bullet.Transform.Forward;
            var scatter = forward * (straight.Z / forward.Z) - straight;
            Assert.Equal(0f, scatter.Z, 3);
            Assert.InRange(scatter.X, -spread - 1e-3f, spread + 1e-3f);
            Assert.InRange(scatter.Y, -spread - 1e-3f, spread + 1e-3f);
            widest = MathF.Max(widest, MathF.Max(MathF.Abs(scatter.X), MathF.Abs(scatter.Y)));
        }
        // Guards against a spread that is not applied, as the range checks alone would pass with
        // no scatter.
        Assert.True(widest > spread / 2f);
    }

    [Fact]
    public void A_flying_bullet_hits_what_lies_under_the_centre_of_the_view_with_the_gun_s_damage()
    {
        // At 0.1 shots a second the next one is 10 s away, so the 1 s run holds a single bullet,
        // with time to fly 60 units.
        using var range = new GunRange(ground: true, projectileSpeed: 60f,
            gun: new MachineGunStats { fireRate = 0.1f, damage = 13, overheatTime = 100f, cooldownTime = 1f });
        range.Step(Dt);
        var ray = range.View.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // At 15 along the ray the crate is nearer than the ground, about 23.7 away, so the aim
        // meets the crate first.
        var crate = Arena.Crate("Crate", ray.GetPoint(15f));
        range.Step(Dt);

        GameplayScreen.RaiseMachineGunPress();
        range.StepFrames(60, 1f / 60f);

        Assert.Equal(new[] { 13 }, crate.Hits);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
