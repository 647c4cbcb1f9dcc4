/*
 * Checks how projectiles are lent out and taken back by the pool system. Arena.Fire asks the
 * system for an instance by template, and the projectile returns to its pool when its lifetime
 * ends. A pool's list holds only idle instances, so it is empty while they fly. Pools are found by
 * name, both when taking and when returning.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Weapons;

public class AmmoPoolSystemTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void Instances_are_made_as_clones_under_the_pools_then_reused_oldest_first()
    {
        using var t = new TestWorld().WithEmptyScene();
        // A lifetime of 0.25 s is two frames, long enough to have two projectiles in flight with
        // staggered ends.
        var template = Arena.Projectile("Bullet", speed: 1f, liveTime: 0.25f);
        var pools = Arena.Pools(template);

        var first = Arena.Fire(template, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal("Bullet(Clone)", first.Name);
        Assert.Same(pools.Transform, first.Transform.Parent);
        Assert.True(first.SceneObject.ActiveSelf);
        t.Step(Frame);
        // Side by side: two projectiles that touch would stop each other.
        var second = Arena.Fire(template, Vector3.UnitX * 5f, Vector3.UnitX * 5f + Vector3.UnitZ);
        Assert.NotSame(first, second);
        // Nothing was idle when the second was asked for, so a new clone was made instead of
        // handing out the one in flight.
        Assert.Empty(pools.pools[0].pool);

        // The first expires a frame before the second and so comes back out first.
        t.Step(Frame);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal([first], pools.pools[0].pool);
        t.Step(Frame);
        Assert.Equal([first, second], pools.pools[0].pool);

        // Idle instances leave in the order they came back: first in, first out.
        Assert.Same(first, Arena.Fire(template, Vector3.Zero, Vector3.UnitZ));
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Same(second, Arena.Fire(template, Vector3.UnitX * 5f, Vector3.UnitX * 5f + Vector3.UnitZ));
        Assert.Empty(pools.pools[0].pool);
        // Four shots were served by two instances; a third child would mean that reuse had failed.
        Assert.Equal(2, pools.Transform.ChildCount);
    }

    /// <summary>
    /// The match is exact and case-sensitive. One \"(Clone)\" suffix, as Instantiate adds it, is
    /// accepted, but not a second one or one set off by a space.
    /// </summary>
    [Theory]
    [InlineData("Bullet", true)]
    [InlineData("Bullet(Clone)", true)]
    [InlineData("bullet", false)]
    [InlineData("Bullet (Clone)", false)]
    [InlineData("Bullet(Clone)(Clone)", false)]
    [InlineData("Bull", false)]
    [InlineData("Rocket", false)]
    [InlineData("Rocket(Clone)", false)]
    public void A_template_finds_the_pool_of_its_own_name_or_of_the_name_it_was_cloned_from(string name, bool found)
    {
        using var t = new TestWorld().WithEmptyScene();
        // Shell comes first so that the search has to go past a pool that does not match.
        var pools = Arena.Pools(Arena.Projectile("Shell"), Arena.Projectile("Bullet"));
        // This is a separate object from the pool's own template, so only its name can lead to the
        // pool.
        var asked = Arena.Projectile(name);

        if (found)
        {
            Assert.NotNull(pools.GetAmmoPrefab(asked));
            return;
        }
        var error = Assert.Throws<KeyNotFoundException>(() => pools.GetAmmoPrefab(asked));
        Assert.Equal("AmmoPool \"" + name + "\" not found", error.Message);
        // A failed lookup must not leave a stray instance behind.
        Assert.Equal(0, pools.Transform.ChildCount);
    }

    [Fact]
    public void A_projectile_without_a_pool_cannot_be_taken_back_and_says_which_name_was_missing()
    {
        using var t = new TestWorld().WithEmptyScene();
        Arena.Pools(Arena.Projectile("Bullet"));
        // Instantiating directly bypasses the pools, which gives a live projectile whose name no
        // pool knows.
        var stray = SceneObject.Instantiate(Arena.Projectile("Rocket", liveTime: Frame));

        // The error arises while the frame runs, when the projectile expires; the world's Step
        // passes it on wrapped, with the lookup error inside.
        var error = Assert.Throws<InvalidOperationException>(() => t.Step(Frame));
        var missing = Assert.IsType<KeyNotFoundException>(error.InnerException);
        Assert.Equal("AmmoPool \"Rocket(Clone)\" not found", missing.Message);
        // The lookup fails before the projectile is switched off, so it stays active.
        Assert.True(stray.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_disabled_pool_system_takes_nothing_back()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = Arena.Projectile("Bullet", liveTime: Frame);
        var pools = Arena.Pools(template);
        var ammo = Arena.Fire(template, Vector3.Zero, Vector3.UnitZ);
        // Disabled after the shot, the system can still lend but no longer reacts to an ended
        // flight: the projectile stays active past its lifetime.
        pools.Enabled = false;

        t.Step(Frame);

        Assert.True(ammo.SceneObject.ActiveSelf);
        Assert.Empty(pools.pools[0].pool);
    }
}
