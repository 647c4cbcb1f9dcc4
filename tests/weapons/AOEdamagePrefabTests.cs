/*
 * Checks the blast volume: how much damage it deals, whom it spares, when it raises onExplosion
 * and how long it stays on. Volume builds it switched off; Initialize sets its radius, turns it on
 * and announces large blasts, and the physics steps that follow deliver the hits to DamageRecorder
 * targets. Since hits come from colliders entering the trigger, a test must step the world after
 * Initialize before it reads them.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons;

public class AOEdamagePrefabTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames add up to exactly 0.5 s with no
    /// rounding drift.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The rows fit a straight fall from full damage at the centre to the floor share at the
    /// radius. With floor 0.5 and distance 2 of 4, 10 × (1 − 0.5 × 2/4) = 7.5 gives 8; with floor
    /// 0.25 at the edge, 2.5 gives 2, so halves go to the even number. At 4.4 the centre is
    /// outside, but the crate's near face at 3.9 is still hit and takes the floor share.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f, false, 10)]
    [InlineData(0.5f, 2f, 0f, 0f, false, 8)]
    [InlineData(0.5f, 2f, 3f, 0f, false, 8)]
    [InlineData(0.5f, 1f, 0f, 1f, false, 8)]
    [InlineData(0.5f, 3f, 0f, 0f, false, 6)]
    [InlineData(0.5f, 4f, 0f, 0f, false, 5)]
    [InlineData(0.5f, 4.4f, 0f, 0f, false, 5)]
    [InlineData(0.5f, 2f, 0f, 0f, true, 10)]
    [InlineData(0.5f, 4.4f, 0f, 0f, true, 10)]
    [InlineData(0.25f, 4f, 0f, 0f, false, 2)]
    [InlineData(0.25f, 3f, 0f, 0f, false, 4)]
    public void Damage_falls_off_with_horizontal_distance_to_the_floor_and_the_hit_collider_takes_it_all(
        float floor, float x, float y, float z, bool isHitOn, int expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var aoe = Volume(floor);
        var target = Arena.Crate("Crate", new Vector3(x, y, z));

        aoe.Initialize(10, 4f, isHitOn ? target.GetComponent<BoxCollider>() : null, UnitPrefab.AllyOrEnemy.Ally);
        // Three frames are 0.375 s, so the volume is still on; the single recorded hit shows that
        // staying inside does not hurt again.
        t.StepFrames(3, Frame);

        Assert.Equal([expected], target.Hits);
    }

    [Theory]
    [InlineData(UnitPrefab.AllyOrEnemy.Ally, "Enemy,Tower,Crate")]
    [InlineData(UnitPrefab.AllyOrEnemy.Enemy, "Ally,Crate")]
    [InlineData(UnitPrefab.AllyOrEnemy.None, "Ally,Enemy,Tower,Crate")]
    public void A_blast_spares_its_own_side_and_an_enemy_blast_spares_buildings(UnitPrefab.AllyOrEnemy side, string hurt)
    {
        using var t = new TestWorld().WithEmptyScene();
        // A floor of 1 removes the falloff, which leaves the side rules as the only thing under
        // test.
        var aoe = Volume(1f);
        DamageRecorder[] targets =
        [
            Arena.Soldier("Ally", new Vector3(2f, 0f, 0f), UnitPrefab.AllyOrEnemy.Ally),
            Arena.Soldier("Enemy", new Vector3(-2f, 0f, 0f), UnitPrefab.AllyOrEnemy.Enemy),
            Arena.Building("Tower", new Vector3(0f, 0f, 3f)),
            Arena.Crate("Crate", new Vector3(0f, 0f, -2f)),
        ];
        Arena.Ground();

        aoe.Initialize(10, 4f, null, side);
        t.StepFrames(3, Frame);

        // Names are collected in the order of the targets array, so the expected strings must list
        // them in that order.
        var names = new List<string>();
        foreach (var target in targets)
        {
            if (target.Hits.Count > 0)
                names.Add(target.Name);
        }
        Assert.Equal(hurt, string.Join(",", names));
        foreach (var target in targets)
            Assert.True(target.Hits.Count is 0 or 1);
    }

    [Theory]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 1)]
    [InlineData(8f, 1)]
    public void Only_an_area_of_radius_3_or_more_counts_as_a_large_explosion(float area, int explosions)
    {
        using var t = new TestWorld().WithEmptyScene();
        var raised = 0;
        void Count() => raised++;
        // The event is static and outlives the test world, so the handler has to come off in the
        // finally block or it would go on counting blasts from other tests.
        AOEdamagePrefab.onExplosion += Count;
        try
        {
            Volume(0.5f).Initialize(10, area, null, UnitPrefab.AllyOrEnemy.Ally);
            // No frame is stepped before this check: the event is raised inside Initialize itself.
            Assert.Equal(explosions, raised);
        }
        finally
        {
            AOEdamagePrefab.onExplosion -= Count;
        }
    }

    [Fact]
    public void The_volume_is_on_for_half_a_second_and_what_is_still_inside_when_it_goes_off_again_is_hurt_again()
    {
        using var t = new TestWorld().WithEmptyScene();
        var aoe = Volume(1f);
        var target = Arena.Crate("Crate", new Vector3(1f, 0f, 0f));

        aoe.Initialize(10, 2f, null, UnitPrefab.AllyOrEnemy.Ally);
        Assert.True(aoe.SceneObject.ActiveSelf);
        Assert.Equal(2f, aoe.sphereCollider.Radius);
        t.StepFrames(3, Frame);
        Assert.True(aoe.SceneObject.ActiveSelf);
        Assert.Equal([10], target.Hits);
        // The fourth frame brings the time to 0.5 s and switches the volume off.
        t.Step(Frame);
        Assert.False(aoe.SceneObject.ActiveSelf);

        // The crate has not moved since the first blast. Switching the volume off must forget who
        // was inside, or this second blast would pass it by.
        aoe.Initialize(4, 2f, null, UnitPrefab.AllyOrEnemy.Ally);
        t.StepFrames(4, Frame);
        Assert.Equal([10, 4], target.Hits);
        Assert.False(aoe.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_target_that_steps_out_and_back_in_while_the_volume_is_on_is_hurt_again()
    {
        using var t = new TestWorld().WithEmptyScene();
        var aoe = Volume(1f);
        var target = Arena.Crate("Crate", new Vector3(1f, 0f, 0f));
        aoe.Initialize(10, 2f, null, UnitPrefab.AllyOrEnemy.Ally);
        t.Step(Frame);

        // At 5 the crate's near face is 4.5 from the centre, well outside the radius of 2, so the
        // volume sees it leave. It returns on the third frame, at 0.375 s, while the volume is
        // still on.
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        t.Step(Frame);
        target.Transform.Position = new Vector3(1f, 0f, 0f);
        t.Step(Frame);

        Assert.Equal([10, 10], target.Hits);
    }

    private static AOEdamagePrefab Volume(float minimalDamageReduction)
    {
        var volume = new SceneObject("Blast");
        var aoe = volume.AddComponent<AOEdamagePrefab>(a => a.minimalDamageReduction = minimalDamageReduction);
        // As a trigger the sphere reports overlaps without blocking anything; its radius is left
        // for Initialize to set from the damage area.
        aoe.sphereCollider = volume.AddComponent<SphereCollider>(s => s.IsTrigger = true);
        volume.SetActive(false);
        return aoe;
    }
}
