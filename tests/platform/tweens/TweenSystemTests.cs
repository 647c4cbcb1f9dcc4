/*
 * Drives the tween system inside an empty test world and checks delay, restart, removal and easing
 * through the values that tweens hand to their apply functions. A test takes the system from the
 * world, adds tweens and steps the world in frames of 0.1 s. A Probe records what its tween
 * applied, so a linear expectation is (time run minus delay) divided by duration. These numbers
 * rest on Step and on the probe's default times, so changing either means working the cases out
 * again. The easing test needs no world and calls the evaluation directly.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Tweens;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Tweens;

public class TweenSystemTests
{
    private const float Step = 0.1f;

    /// <summary>A tween that keeps the last value it was given; 0.2 s of delay, then 0.4 s.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// NaN equals none of the expected values, so a tween that was never applied cannot pass as
        /// one standing at 0.
        /// </summary>
        public float Value = float.NaN;
        public int Calls;

        public Tween Make(string id = "probe", float delay = 0.2f, float duration = 0.4f, Ease ease = Ease.Linear, bool unscaled = false, EngineObject? link = null, bool autoKill = false) =>
            new(id, duration, v =>
            {
                Value = v;
                Calls++;
            })
            {
                Delay = delay,
                Ease = ease,
                UseUnscaledTime = unscaled,
                Link = link,
                AutoKill = autoKill,
            };
    }

    /// <summary>
    /// With the 0.2 s delay and 0.4 s duration, 4 frames at full speed give (0.4 - 0.2) / 0.4 =
    /// 0.5. At half speed the same frames cover only 0.2 s, which just uses up the delay. At time
    /// scale 0 only the unscaled tween moves.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1, 0f, true)]
    [InlineData(false, 1f, 4, 0.5f, true)]
    [InlineData(false, 0.5f, 4, 0f, true)]
    [InlineData(false, 0f, 10, 0f, true)]
    [InlineData(true, 0f, 4, 0.5f, true)]
    [InlineData(false, 1f, 7, 1f, false)]
    [InlineData(false, 1f, 10, 1f, false)]
    public void A_tween_waits_for_its_delay_then_runs_on_game_time_or_real_time(bool unscaled, float timeScale, int frames, float expected, bool playing)
    {
        using var t = new TestWorld().WithEmptyScene();
        t.World.Time.TimeScale = timeScale;
        var probe = new Probe();
        var tween = TweenSystem.Of(t.World).Play(probe.Make(unscaled: unscaled));
        // Play applies the start value at once, before a frame has passed and although the delay
        // is still ahead.
        Assert.Equal(0f, probe.Value);

        t.StepFrames(frames, Step);

        Assert.Equal(expected, probe.Value, 4);
        Assert.Equal(playing, tween.IsPlaying);
        Assert.Equal(!playing, tween.IsComplete);
    }

    [Fact]
    public void Restarting_an_identifier_plays_each_of_its_tweens_from_the_start_with_its_delay_and_leaves_the_others()
    {
        using var t = new TestWorld().WithEmptyScene();
        var tweens = TweenSystem.Of(t.World);
        var scale = new Probe();
        var fade = new Probe();
        var other = new Probe();
        tweens.Play(scale.Make("cursor_highlight", delay: 0f, duration: 0.2f));
        var fadeTween = tweens.Play(fade.Make("cursor_highlight", delay: 0.1f, duration: 0.4f));
        tweens.Play(other.Make("other", delay: 0f, duration: 1f));
        t.StepFrames(3, Step);
        // After 0.3 s the 0.2 s tween is done but still held, because AutoKill is off; the restart
        // below relies on that. The fade stands at (0.3 - 0.1) / 0.4 = 0.5.
        Assert.Equal(1f, scale.Value);
        Assert.Equal(0.5f, fade.Value, 4);

        var restarted = tweens.Restart("cursor_highlight");

        Assert.Equal(2, restarted);
        // Both values are back at 0 before the next step, so Restart itself applies the start
        // value.
        Assert.Equal((0f, 0f), (scale.Value, fade.Value));
        Assert.Equal(0.3f, other.Value, 4);

        t.Step(Step);
        Assert.Equal(0.5f, scale.Value, 4);
        // The 0.1 s step only uses up the fade's delay, which shows that a restart runs the delay
        // again.
        Assert.Equal(0f, fade.Value, 4);
        Assert.True(fadeTween.IsPlaying);
        Assert.Equal(0.4f, other.Value, 4);
        Assert.Equal(0, tweens.Restart("nothing by that name"));
    }

    [Fact]
    public void A_tween_that_is_only_added_waits_untouched_until_its_identifier_is_restarted()
    {
        using var t = new TestWorld().WithEmptyScene();
        var tweens = TweenSystem.Of(t.World);
        var probe = new Probe();
        var tween = tweens.Add(probe.Make(delay: 0f));
        t.StepFrames(5, Step);
        // The call count is checked because a value alone would not show how often the tween was
        // applied.
        Assert.Equal(0, probe.Calls);
        Assert.False(tween.IsPlaying);

        tweens.Restart("probe");
        t.StepFrames(2, Step);

        Assert.Equal(0.5f, probe.Value, 4);
    }

    [Fact]
    public void Tweens_leave_when_killed_when_their_object_is_destroyed_when_they_fail_and_when_done_if_asked()
    {
        using var t = new TestWorld().WithEmptyScene();
        var tweens = TweenSystem.Of(t.World);
        var highlight = new SceneObject("Highlight");
        var linked = new Probe();
        var once = new Probe();
        var kept = new Probe();
        var killed = new Probe();
        var survivor = new Probe();
        tweens.Play(linked.Make("linked", delay: 0f, link: highlight));
        tweens.Play(once.Make("once", delay: 0f, duration: 0.1f, autoKill: true));
        tweens.Play(kept.Make("kept", delay: 0f, duration: 0.1f));
        tweens.Play(killed.Make("killed", delay: 0f));
        // It throws only above 0, so the start value applied by Play passes and the failure comes
        // during a frame.
        tweens.Play(new Tween("broken", 1f, v =>
        {
            if (v > 0f)
                throw new InvalidOperationException("no material");
        }));
        tweens.Play(survivor.Make("survivor", delay: 0f));
        Assert.Equal(6, tweens.Count);

        SceneObject.Destroy(highlight);
        Assert.Equal(1, tweens.Kill("killed"));
        t.Step(Step);
        // The count is taken after the first step, so the check below asks only that the second
        // step adds no call.
        var linkedCalls = linked.Calls;
        t.Step(Step);

        // Only "kept", which is finished but not auto-killed, and "survivor" are left of the six.
        Assert.Equal(2, tweens.Count);
        Assert.Equal(linkedCalls, linked.Calls);
        Assert.Equal(0, tweens.Restart("once"));
        Assert.Equal(1, tweens.Restart("kept"));
        Assert.Equal(0.5f, survivor.Value, 4);
        Assert.Contains(t.LogSink.Messages(LogLevel.Error), m => m.Contains("Tween 'broken' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_may_end_another_from_its_apply_function_in_the_middle_of_a_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var tweens = TweenSystem.Of(t.World);
        var after = new Probe();
        tweens.Play(new Tween("stopper", 1f, v =>
        {
            // The tween removes itself while the system is updating; "after" must still get both
            // frames, 0.2 / 0.4 = 0.5.
            if (v > 0f)
                tweens.Kill("stopper");
        }));
        tweens.Play(after.Make("after", delay: 0f));

        t.Step(Step);
        t.Step(Step);

        Assert.Equal(1, tweens.Count);
        Assert.Equal(0.5f, after.Value, 4);
    }

    /// <summary>
    /// InOutQuad joins two halves: at 0.25 it gives 2 * 0.25² = 0.125, and at 0.75 it gives 1 - 2 *
    /// 0.25² = 0.875. The linear case at 1.5 shows the clamp.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1.5f, 1f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    public void Easings_bend_the_progress_and_keep_it_within_zero_and_one(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Tween.Evaluate(ease, t), 5);
}
