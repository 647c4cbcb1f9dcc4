/*
 * Checks the clock of a world, which keeps game time and real time side by side. TimeScale and
 * Paused act on DeltaTime and Time, while the unscaled values follow the frame length passed to
 * Step. The tests set these properties between frames, step a TestWorld and compare the totals.
 * Others cover the values the setters turn into usable ones and the frame lengths that Step
 * refuses.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Time;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Time;

public class GameTimeTests
{
    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.25f, 0.02f)]
    [InlineData(0f, 0.1f)]
    [InlineData(3f, 0.05f)]
    public void Frame_times_and_totals_follow_the_time_scale(float timeScale, float frame)
    {
        using var t = new TestWorld().WithEmptyScene();
        var time = t.World.Time;
        time.TimeScale = timeScale;

        t.StepFrames(10, frame);

        Assert.Equal(10, time.FrameCount);
        Assert.Equal(frame * timeScale, time.DeltaTime, 6);
        Assert.Equal(frame, time.UnscaledDeltaTime, 6);
        Assert.Equal(10 * frame * timeScale, time.Time, 5);
        Assert.Equal(10 * frame, time.UnscaledTime, 5);
    }

    [Fact]
    public void A_pause_stops_game_time_whatever_the_scale_is_set_to_and_real_time_runs_on()
    {
        using var t = new TestWorld().WithEmptyScene();
        var time = t.World.Time;
        t.StepFrames(5, 0.1f);
        time.Paused = true;
        // Set during the pause, so it must show only afterwards. Five frames of 0.1 s gave 0.5 s;
        // the first frame after the pause adds 0.1 × 2, making 0.7.
        time.TimeScale = 2f;

        t.StepFrames(5, 0.1f);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.5, time.Time, 5);
        Assert.Equal(1.0, time.UnscaledTime, 5);

        time.Paused = false;
        t.Step(0.1f);
        Assert.Equal(0.2f, time.DeltaTime, 6);
        Assert.Equal(0.7, time.Time, 5);
    }

    [Fact]
    public void Components_read_the_scaled_frame_time_of_the_running_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var seen = new List<(float Scaled, float Unscaled, int Frame)>();
        new SceneObject("Reader").AddComponent<Probe>(p => p.During = (self, what) =>
        {
            if (what == "update")
                seen.Add((self.World.Time.DeltaTime, self.World.Time.UnscaledDeltaTime, self.World.Time.FrameCount));
        });

        t.Step(0.1f);
        t.World.Time.TimeScale = 0.5f;
        t.Step(0.2f);

        // Both frames have a scaled time of 0.1, since 0.2 × 0.5 is 0.1; the unscaled value and
        // the frame number tell them apart.
        Assert.Equal([(0.1f, 0.1f, 1), (0.1f, 0.2f, 2)], seen);
    }

    /// <summary>
    /// A negative scale is raised to 0, while one that is not finite gives the normal 1 in a new
    /// world.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void The_time_scale_is_never_negative_or_not_a_number(float asked, float expected)
    {
        using var t = new TestWorld();

        t.World.Time.TimeScale = asked;

        Assert.Equal(expected, t.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0f, GameTime.MinimumFixedDeltaTime)] // slow motion at a time scale of 0
    [InlineData(-1f, GameTime.MinimumFixedDeltaTime)]
    [InlineData(float.NaN, 0.02f)]
    public void The_fixed_step_never_drops_to_zero(float asked, float expected)
    {
        using var t = new TestWorld();

        t.World.Time.FixedDeltaTime = asked;

        Assert.Equal(expected, t.World.Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_cannot_last_a_negative_or_endless_time(float frame)
    {
        using var t = new TestWorld().WithEmptyScene();

        Assert.Throws<ArgumentOutOfRangeException>(() => t.Step(frame));
        // The refusal must not leave the world marked as being in the middle of a frame.
        Assert.False(t.World.InFrame);
    }

    [Fact]
    public void Long_sessions_of_small_frames_do_not_drift()
    {
        using var t = new TestWorld().WithEmptyScene();

        // Adding 1/60 s this many times in single precision would gather rounding errors larger
        // than the two decimals compared below.
        t.StepFrames(216_000); // an hour at 60 frames per second

        Assert.Equal(3600.0, t.World.Time.Time, 2);
    }
}
