using TopCover.Tests.Support;

namespace TopCover.Tests.Units;

/// <summary>The pale segment of a health bar that shows the health just lost before it drains away.</summary>
public class DamageLagTests
{
    private const float Dt = 0.05f;

    [Fact]
    public void The_lost_health_holds_a_moment_then_drains_to_the_fill_and_never_below_it()
    {
        using var test = new TestWorld().WithEmptyScene();
        var bar = BattleFixture.HealthBar(new TopCover.Platform.Core.SceneObject("Tower"));
        bar.hp.FillAmount = 1f;
        test.Step(Dt);

        bar.UpdateHP(0.6f);
        Assert.Equal(1f, bar.DamageLag);
        test.StepFrames(6, Dt);
        Assert.Equal(1f, bar.DamageLag);

        // 0.9 of the bar a second: the 0.4 lost is gone within half a second of draining.
        test.StepFrames(3, Dt);
        Assert.InRange(bar.DamageLag, 0.6f + 1e-3f, 0.99f);
        test.StepFrames(10, Dt);
        Assert.Equal(0.6f, bar.DamageLag);
    }

    [Fact]
    public void A_hit_while_the_segment_drains_keeps_its_top_so_a_burst_shows_all_it_took()
    {
        using var test = new TestWorld().WithEmptyScene();
        var bar = BattleFixture.HealthBar(new TopCover.Platform.Core.SceneObject("Tower"));
        bar.hp.FillAmount = 1f;
        test.Step(Dt);

        bar.UpdateHP(0.8f);
        test.StepFrames(3, Dt);
        bar.UpdateHP(0.5f);
        Assert.Equal(1f, bar.DamageLag);
        bar.UpdateHP(0.3f);
        test.StepFrames(6, Dt);
        Assert.Equal(1f, bar.DamageLag);
        test.StepFrames(30, Dt);
        Assert.Equal(0.3f, bar.DamageLag);
    }
}
