/*
 * Feeds FixedStepClock with frame times and checks how many fixed steps it asks for. Advance adds
 * a frame to the time left over and returns the whole steps now due; Pending keeps the remainder,
 * and Alpha gives it as a fraction of a step. The clock is driven directly, without a world.
 */
using TopCover.Platform.Time;

namespace TopCover.Tests.Platform.Time;

public sealed class FixedStepClockTests
{
    [Theory]
    // frames per second, frames drawn, world steps expected
    [InlineData(60.0, 60, 60)]
    [InlineData(30.0, 30, 60)]
    [InlineData(144.0, 144, 60)]
    [InlineData(40.0, 40, 60)]
    [InlineData(240.0, 24, 6)]
    public void Frames_of_any_rate_add_up_to_the_same_steps_per_second(double fps, int frames, int expected)
    {
        var clock = new FixedStepClock();
        var steps = 0;
        var most = 0;

        for (var i = 0; i < frames; i++)
        {
            var due = clock.Advance(1.0 / fps);
            steps += due;
            most = System.Math.Max(most, due);
        }

        Assert.Equal(expected, steps);
        Assert.True(clock.Pending < clock.Step);
        // At 30 fps each drawn frame runs two steps; faster than 60 fps some frames run none.
        Assert.Equal(fps < 60 ? 2 : 1, most);
    }

    [Fact]
    public void A_stall_runs_at_most_the_cap_and_drops_the_rest()
    {
        var clock = new FixedStepClock(1f / 60f, maxStepsPerFrame: 5);

        Assert.Equal(5, clock.Advance(2.0));
        Assert.Equal(0.0, clock.Pending);
        // Two seconds hold 120 steps; 5 run, worth about 0.083 s, and about 1.917 s is dropped.
        Assert.Equal(2.0 - (5.0 / 60.0), clock.DroppedSeconds, 6);
        // Afterwards the clock keeps the normal pace instead of catching up.
        Assert.Equal(1, clock.Advance(1.0 / 60.0));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-0.5)]
    [InlineData(0.0)]
    public void A_broken_or_backward_frame_time_adds_nothing(double frame)
    {
        var clock = new FixedStepClock();
        // Shorter than one step, so it stays pending and shows whether a bad frame time disturbs
        // it.
        clock.Advance(0.01);

        Assert.Equal(0, clock.Advance(frame));
        Assert.Equal(0.01, clock.Pending, 9);
    }

    [Fact]
    public void The_time_left_over_gives_the_drawn_frame_its_place_between_two_steps()
    {
        var clock = new FixedStepClock(0.02f);

        // 0.015 of a 0.02 s step is 0.75. The next frame makes 0.03 s: one step runs and 0.01 s,
        // or 0.5, remains.
        Assert.Equal(0, clock.Advance(0.015));
        Assert.Equal(0.75f, clock.Alpha, 4);
        Assert.Equal(1, clock.Advance(0.015));
        Assert.Equal(0.5f, clock.Alpha, 4);
    }

    [Theory]
    [InlineData(0f, 5)]
    [InlineData(-1f, 5)]
    [InlineData(float.NaN, 5)]
    [InlineData(0.02f, 0)]
    public void Impossible_settings_are_refused(float step, int cap) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(step, cap));
}
