/*
 * Checks a projectile's life from launch to return: flight, muzzle flash, hits by side, area
 * blasts and reuse. Arena.Fire takes an instance from the pool, places and aims it, then arms it
 * with Initialize; stepping the world moves it until it hits something or its lifetime runs out. A
 * miss goes back to the pool at once, while a hit first stays in place to show its impact effect.
 * Pools must exist before the first shot, because Fire reaches them through the static instance.
 */
using System.Numerics;
using TopCover.Tests.Support;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons;

public class AmmoPrefabTests
{
    private const float Frame = 0.125f;

    /// <summary>
    /// With frames of 0.125 s, a lifetime of 0.3 s is passed on the third frame (0.375 s), while
    /// 0.5 s is met exactly on the fourth, which already ends the flight.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0.3f, 3)]
    [InlineData(0.125f, 1)]
    public void A_flight_that_hits_nothing_ends_on_the_first_frame_its_time_reaches_the_lifetime(float liveTime, int frames)
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = Arena.Projectile("Bullet", speed: 4f, liveTime: liveTime);
        var pools = Arena.Pools(template);
        var ammo = Arena.Fire(template, Vector3.Zero, Vector3.UnitZ);

        t.StepFrames(frames - 1, Frame);
        Assert.True(ammo.SceneObject.ActiveSelf);
        // At speed 4 the projectile covers 4 × 0.125 = 0.5 a frame.
        AssertNear(new Vector3(0f, 0f, 0.5f * (frames - 1)), ammo.Transform.Position);

        t.Step(Frame);
        Assert.False(ammo.SceneObject.ActiveSelf);
        Assert.Equal([ammo], pools.pools[0].pool);
        // The frame that ends the flight still moves the projectile, so it stops a full step
        // further on.
        AssertNear(new Vector3(0f, 0f, 0.5f * frames), ammo.Transform.Position);
    }

    [Fact]
    public void Launching_shows_the_muzzle_flash_at_the_muzzle_facing_the_flight_and_ending_hides_the_effects()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = Arena.Projectile("Bullet", liveTime: 1f);
        Arena.Pools(template);
        var muzzle = new Vector3(1f, 2f, 3f);
        // A diagonal shot makes the check on the flash's direction meaningful, since a flash left
        // at its default facing would not match.
        var ammo = Arena.Fire(template, muzzle, muzzle + new Vector3(1f, 0f, 1f));

        var flash = ammo.muzzleFlashVFX;
        Assert.True(flash.ActiveSelf);
        AssertNear(muzzle, flash.Transform.Position);
        AssertNear(ammo.Transform.Forward, flash.Transform.Forward);

        // Eight frames make up the lifetime of 1 s, so the flight ends without a hit and the
        // impact effect must never have been left on.
        t.StepFrames(8, Frame);
        Assert.False(flash.ActiveSelf);
        Assert.False(ammo.hitVFX.ActiveSelf);
    }

    /// <summary>
    /// The last column says whether the target stops the projectile. Enemy fire passes buildings as
    /// well as its own soldiers, while a projectile of no side is stopped by all the targets listed
    /// for it.
    /// </summary>
    public static TheoryData<UnitPrefab.AllyOrEnemy, string, bool> SideRules => new()
    {
        { UnitPrefab.AllyOrEnemy.Ally, "ally soldier", false },
        { UnitPrefab.AllyOrEnemy.Ally, "enemy soldier", true },
        { UnitPrefab.AllyOrEnemy.Ally, "building", true },
        { UnitPrefab.AllyOrEnemy.Ally, "crate", true },
        { UnitPrefab.AllyOrEnemy.Ally, "ground", true },
        { UnitPrefab.AllyOrEnemy.Enemy, "ally soldier", true },
        { UnitPrefab.AllyOrEnemy.Enemy, "enemy soldier", false },
        { UnitPrefab.AllyOrEnemy.Enemy, "building", false },
        { UnitPrefab.AllyOrEnemy.Enemy, "ground", true },
        { UnitPrefab.AllyOrEnemy.None, "ally soldier", true },
        { UnitPrefab.AllyOrEnemy.None, "enemy soldier", true },
        { UnitPrefab.AllyOrEnemy.None, "building", true },
    };

    [Theory]
    [MemberData(nameof(SideRules))]
    public void A_projectile_passes_its_own_side_and_enemy_fire_passes_buildings_but_anything_else_ends_the_flight(
        UnitPrefab.AllyOrEnemy side, string target, bool stops)
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = Arena.Projectile("Bullet", speed: 30f);
        Arena.Pools(template);
        var at = new Vector3(0f, 1f, 5f);
        DamageRecorder? recorder = null;
        switch (target)
        {
            case "ally soldier":
                recorder = Arena.Soldier("Ally", at, UnitPrefab.AllyOrEnemy.Ally);
                break;
            case "enemy soldier":
                recorder = Arena.Soldier("Enemy", at, UnitPrefab.AllyOrEnemy.Enemy);
                break;
            case "building":
                recorder = Arena.Building("Tower", at);
                break;
            case "crate":
                recorder = Arena.Crate("Crate", at);
                break;
            // The ground is the only target without a recorder. The aim is lowered to height 0 so
            // that a shot from height 1 meets it at z = 5.
            default:
                Arena.Ground();
                at = new Vector3(0f, 0f, 5f);
                break;
        }
        var ammo = Arena.Fire(template, new Vector3(0f, 1f, 0f), at, damage: 7, side: side);

        // At speed 30 this is 0.5 a frame, so an unhindered shot covers 15 in these 30 frames,
        // well past the target.
        t.StepFrames(30, 1f / 60f);

        // A hit hides the body while the projectile object itself stays active, so the body tells
        // whether it is still flying.
        var flying = ammo.ammoObj.ActiveSelf;
        Assert.Equal(stops, !flying);
        Assert.Equal(stops, ammo.hitVFX.ActiveSelf);
        Assert.Equal(stops, !ammo.ammoCollider.Enabled);
        if (recorder != null)
            Assert.Equal(stops ? [7] : [], recorder.Hits);
        // The building is 3 deep and ends at z = 6.5, so a position beyond 7 proves the projectile
        // went through and did not stop inside.
        if (flying)
            Assert.True(ammo.Transform.Position.Z > 7f);
        else
            Assert.True(ammo.Transform.Position.Z < 6f);
    }

    [Fact]
    public void A_hit_projectile_stays_put_for_the_end_time_then_returns_and_flies_again_when_reused()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = Arena.Projectile("Bullet", speed: 30f);
        var pools = Arena.Pools(template);
        var enemy = Arena.Soldier("Enemy", new Vector3(0f, 1f, 5f), UnitPrefab.AllyOrEnemy.Enemy);
        var ammo = Arena.Fire(template, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 5f));
        // Twelve frames at 0.5 cover up to 6, enough to reach the soldier's front at 4.7.
        t.StepFrames(12, 1f / 60f);
        Assert.Equal([7], enemy.Hits);
        var stoppedAt = ammo.Transform.Position;

        // The hit came within the first 0.2 s, so the return is due between 1.95 s and 2.2 s.
        t.StepFrames(7, 0.25f);
        Assert.True(ammo.SceneObject.ActiveSelf);
        Assert.Equal(stoppedAt, ammo.Transform.Position);
        Assert.Empty(pools.pools[0].pool);
        t.Step(0.25f);
        Assert.False(ammo.SceneObject.ActiveSelf);
        Assert.False(ammo.hitVFX.ActiveSelf);
        Assert.Equal([ammo], pools.pools[0].pool);

        // The different damage shows that the reused instance takes its new values and keeps
        // nothing from the first shot.
        var again = Arena.Fire(template, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 5f), damage: 3);
        Assert.Same(ammo, again);
        // The hit had hidden the body and turned off the collider; both must be back on or the
        // second flight would be invisible and harmless.
        Assert.True(ammo.ammoObj.ActiveSelf);
        Assert.True(ammo.ammoCollider.Enabled);
        t.StepFrames(12, 1f / 60f);
        Assert.Equal([7, 3], enemy.Hits);
    }

    [Fact]
    public void A_projectile_faster_than_a_soldier_is_wide_still_hits_him()
    {
        using var t = new TestWorld().WithEmptyScene();
        // 10 m a frame against a soldier 0.3 m wide: no frame ends with the two overlapping.
        var template = Arena.Projectile("Bullet", speed: 600f, radius: 0.05f);
        Arena.Pools(template);
        // Frames end at z = 10 and 20, so the enemy at 15 is crossed in the middle of the second
        // frame and the ally at 5 in the middle of the first.
        var enemy = Arena.Soldier("Enemy", new Vector3(0f, 1f, 15f), UnitPrefab.AllyOrEnemy.Enemy, width: 0.3f);
        var ally = Arena.Soldier("Ally", new Vector3(0f, 1f, 5f), UnitPrefab.AllyOrEnemy.Ally, width: 0.3f);
        var ammo = Arena.Fire(template, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 15f));
        // Continuous collision is what makes the path between two frames count; without it both
        // soldiers would be jumped over.
        Assert.True(ammo.ammoCollider.Continuous);

        t.StepFrames(4, 1f / 60f);

        // The ally is swept first and must neither be hurt nor use up the projectile before it
        // gets to the enemy.
        Assert.Empty(ally.Hits);
        Assert.Equal([7], enemy.Hits);
    }

    [Fact]
    public void Of_two_targets_crossed_in_one_frame_the_nearer_one_is_hit()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = Arena.Projectile("Bullet", speed: 600f, radius: 0.05f);
        Arena.Pools(template);
        // The far soldier is created first, so picking by creation order and not by distance would
        // hit the wrong one. Both are crossed within the first 10 of flight.
        var far = Arena.Soldier("Far", new Vector3(0f, 1f, 7f), UnitPrefab.AllyOrEnemy.Enemy, width: 0.3f);
        var near = Arena.Soldier("Near", new Vector3(0f, 1f, 4f), UnitPrefab.AllyOrEnemy.Enemy, width: 0.3f);
        Arena.Fire(template, new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f));

        t.StepFrames(4, 1f / 60f);

        Assert.Equal([7], near.Hits);
        Assert.Empty(far.Hits);
    }

    /// <summary>
    /// The impact effect grows by 0.4 for each unit of area: 2 gives 0.8 and 5 gives 2. Area 0
    /// means no blast, and the effect keeps its own size. The damage at distance 1 follows the
    /// falloff with a floor of 0.5: area 5 gives 10 × (1 − 0.5 × 1/5) = 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]
    [InlineData(2f, 0.8f, 8)]
    [InlineData(3f, 1.2f, 8)]
    [InlineData(5f, 2f, 9)]
    public void An_area_projectile_sets_off_its_volume_where_it_lands_and_scales_the_impact_to_the_area(float area, float scale, int nearbyDamage)
    {
        using var t = new TestWorld().WithEmptyScene();
        var explosions = 0;
        void Count() => explosions++;
        AOEdamagePrefab.onExplosion += Count;
        try
        {
            var template = Arena.Projectile("Shell", speed: 30f, minimalDamageReduction: 0.5f);
            Arena.Pools(template);
            Arena.Ground();
            // The crate's near face is at x = 0.5 and the shot falls along x = 0 with radius 0.1,
            // so the crate can be hurt only by the blast.
            var bystander = Arena.Crate("Crate", new Vector3(1f, 0.5f, 0f));
            var ammo = Arena.Fire(template, new Vector3(0f, 3f, 0f), Vector3.Zero, damage: 10, damageArea: area);

            t.StepFrames(30, 1f / 60f);

            Assert.False(ammo.ammoObj.ActiveSelf);
            Assert.Equal(nearbyDamage == 0 ? [] : [nearbyDamage], bystander.Hits);
            // Only areas of 3 or more raise the event, so the blast of area 2 hurts the crate but
            // counts as no explosion.
            Assert.Equal(area >= 3f ? 1 : 0, explosions);
            // The scale is applied to the effect's own uneven size, so its proportions must
            // survive.
            AssertNear(Arena.HitVfxScale * scale, ammo.hitVFX.Transform.LocalScale);
            Assert.Equal(0f, ammo.hitVFX.Transform.Position.X);
        }
        finally
        {
            // The event is static, so the handler is removed even when an assertion fails, to keep
            // it out of later tests.
            AOEdamagePrefab.onExplosion -= Count;
        }
    }

    /// <summary>
    /// Positions and directions come from normalised vectors and summed steps, so they are compared
    /// within 0.0001 and not for exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
