/*
 * Steps a world by hand to check how the slow motion component drops the time scale and climbs
 * back to one. The climb counts stepped seconds rather than slowed ones, so the expected values
 * follow from frame count times frame length.
 */
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Flow;

public sealed class SlowMotionTests
{
    [Fact]
    public void A_win_slow_down_drops_time_after_a_tenth_of_a_second_and_recovers_over_the_length()
    {
        using var test = new TestWorld().WithEmptyScene();
        var slowMotion = new SceneObject("Slow Motion").AddComponent<SlowMotion>();
        test.Step(0.05f);
        slowMotion.DoWinSlowMotion();

        test.Step(0.05f);
        Assert.Equal(1f, test.World.Time.TimeScale);
        test.Step(0.05f);
        Assert.Equal(0.05f, test.World.Time.TimeScale);
        Assert.Equal(0.001f, test.World.Time.FixedDeltaTime, 6);

        // 17 frames of 0.1 s over a length of 2 s add 0.85 to 0.05, giving 0.9; three more would
        // reach 1.05 and stop at one.
        test.StepFrames(17, 0.1f);
        Assert.Equal(0.9f, test.World.Time.TimeScale, 4);
        test.StepFrames(3, 0.1f);
        Assert.Equal(1f, test.World.Time.TimeScale);
        Assert.Equal(0.001f, test.World.Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void The_climb_runs_every_frame_and_never_passes_one()
    {
        using var test = new TestWorld().WithEmptyScene();
        new SceneObject("Slow Motion").AddComponent<SlowMotion>(s => s.slowdownLength = 4f);
        test.World.Time.TimeScale = 0f;
        test.StepFrames(2, 0.5f);

        // Two frames of 0.5 s over a length of 4 s: 1 / 4 = 0.25.
        Assert.Equal(0.25f, test.World.Time.TimeScale, 5);
        test.StepFrames(10, 0.5f);
        Assert.Equal(1f, test.World.Time.TimeScale);
    }
}
