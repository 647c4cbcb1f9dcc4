/*
 * Schedules methods by name with CallLater and checks when, and whether, they run. The tests
 * attach a Caller to an object in an empty TestWorld and move time on with Step or StepFrames, so
 * the frame length is known exactly. Caller counts its runs in public fields, which are compared
 * after stepping. World.DelayedCalls holds the waiting calls, and its Count shows whether
 * cancelled or orphaned ones are really gone.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Time;

public class DelayedCallTests
{
    /// <summary>
    /// The delay is used up by frame time multiplied by the time scale. At scale 0.5 a frame of 0.1
    /// s counts for 0.05 s, so a delay of 0.5 s needs 10 frames; at scale 1 it needs 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.1f, 5)]
    [InlineData(0.5f, 0.5f, 0.1f, 10)]
    [InlineData(1f, 0f, 0.1f, 1)] // never in the frame that asked for it
    public void A_delayed_call_fires_once_after_its_delay_of_game_time(float timeScale, float delay, float frame, int expectedFrame)
    {
        using var t = new TestWorld().WithEmptyScene();
        t.World.Time.TimeScale = timeScale;
        var caller = new SceneObject("Caller").AddComponent<Caller>();

        caller.CallLater(nameof(Caller.Fire), delay);
        var firedAt = new List<int>();
        // Runs well past the latest expected frame, 10, and notes each frame in which the count
        // changed, so a call that fired again later would add a second entry.
        for (var i = 1; i <= 20; i++)
        {
            var before = caller.Fired;
            t.Step(frame);
            if (caller.Fired != before)
                firedAt.Add(i);
        }

        Assert.Equal([expectedFrame], firedAt);
        Assert.False(caller.IsCallPending(nameof(Caller.Fire)));
    }

    [Fact]
    public void A_delayed_call_holds_while_time_is_stopped()
    {
        using var t = new TestWorld().WithEmptyScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        caller.CallLater(nameof(Caller.Fire), 0.1f);
        // The scale drops to 0 after the call was scheduled, so 30 frames of 0.1 s bring it no
        // nearer. One frame at scale 1 then covers the whole 0.1 s delay.
        t.World.Time.TimeScale = 0f;

        t.StepFrames(30, 0.1f);
        Assert.Equal(0, caller.Fired);

        t.World.Time.TimeScale = 1f;
        t.Step(0.1f);
        Assert.Equal(1, caller.Fired);
    }

    [Fact]
    public void Calls_can_be_cancelled_by_name_or_all_at_once()
    {
        using var t = new TestWorld().WithEmptyScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        caller.CallLater(nameof(Caller.Fire), 0.1f);
        caller.CallLater(nameof(Caller.Other), 0.1f);
        Assert.True(caller.IsCallPending(nameof(Caller.Fire)));

        caller.CancelCallLater(nameof(Caller.Fire));
        Assert.False(caller.IsCallPending(nameof(Caller.Fire)));
        Assert.True(caller.IsCallPending(nameof(Caller.Other)));
        t.StepFrames(3, 0.1f);
        Assert.Equal(0, caller.Fired);
        Assert.Equal(1, caller.OtherFired);

        // Second round on the same component: the counters are not reset, so OtherFired must stay
        // at the 1 it reached before. CancelCallLater without a name has to remove both entries.
        caller.CallLater(nameof(Caller.Fire), 0.1f);
        caller.CallLater(nameof(Caller.Other), 0.2f);
        caller.CancelCallLater();
        t.StepFrames(3, 0.1f);
        Assert.Equal(0, caller.Fired);
        Assert.Equal(1, caller.OtherFired);
        Assert.Equal(0, t.World.DelayedCalls.Count);
    }

    [Fact]
    public void An_unknown_method_name_logs_an_error_that_names_the_type_and_the_method()
    {
        using var t = new TestWorld().WithEmptyScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>();

        // Two ways to fail: no method is called Fier, and WithArgument exists but takes a
        // parameter, which a delayed call cannot supply. Each must log one error, in this order.
        caller.CallLater("Fier", 0.1f);
        caller.CallLater(nameof(Caller.WithArgument), 0.1f);
        t.StepFrames(3, 0.1f);

        var errors = t.LogSink.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Caller", errors[0], StringComparison.Ordinal);
        Assert.Contains("'Fier'", errors[0], StringComparison.Ordinal);
        Assert.Contains("'WithArgument'", errors[1], StringComparison.Ordinal);
        Assert.False(caller.IsCallPending("Fier"));
    }

    [Fact]
    public void A_private_method_of_a_base_class_can_be_called_by_name()
    {
        using var t = new TestWorld().WithEmptyScene();
        // Reflection on a derived type does not return private methods of its base class, so the
        // lookup has to search HiddenBase itself to find Hidden.
        var caller = new SceneObject("Caller").AddComponent<DerivedCaller>();

        caller.CallLater("Hidden", 0f);
        t.Step();

        Assert.Equal(1, caller.HiddenFired);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_delayed_call_does_not_fire_after_its_component_or_object_is_destroyed(bool objectToo)
    {
        using var t = new TestWorld().WithEmptyScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        caller.CallLater(nameof(Caller.Fire), 0.2f);
        // Destroying the object must drop the call just as destroying the component alone does.
        // The delay of 0.2 s leaves the call pending at this point, and five frames would be more
        // than enough for it to fire.
        if (objectToo)
            SceneObject.Destroy(caller.SceneObject);
        else
            Component.Destroy(caller);

        t.StepFrames(5, 0.1f);

        Assert.Equal(0, caller.Fired);
        Assert.Equal(0, t.World.DelayedCalls.Count);
    }

    [Fact]
    public void A_call_that_cancels_an_earlier_scheduled_call_does_not_make_others_late()
    {
        using var t = new TestWorld().WithEmptyScene();
        var early = new SceneObject("Early").AddComponent<Caller>();
        var canceller = new SceneObject("Canceller").AddComponent<Caller>();
        var late = new SceneObject("Late").AddComponent<Caller>();
        // The call of early is scheduled first but due last, and canceller removes it while due
        // calls are being run. If that removal shifted the remaining entries under the running
        // pass, late could be skipped until the next frame, so only one frame is stepped.
        early.CallLater(nameof(Caller.Fire), 5f);
        canceller.OnFire = () => early.CancelCallLater();
        canceller.CallLater(nameof(Caller.Fire), 0.1f);
        late.CallLater(nameof(Caller.Fire), 0.1f);

        t.Step(0.1f);

        Assert.Equal(1, canceller.Fired);
        Assert.Equal(1, late.Fired);
        Assert.Equal(0, early.Fired);
    }

    [Fact]
    public void A_call_may_schedule_itself_again()
    {
        using var t = new TestWorld().WithEmptyScene();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        // Fire schedules itself from inside its own run. Five frames of 0.1 s must give five runs,
        // one per frame, with the sixth still pending.
        caller.OnFire = () => caller.CallLater(nameof(Caller.Fire), 0.1f);
        caller.CallLater(nameof(Caller.Fire), 0.1f);

        t.StepFrames(5, 0.1f);

        Assert.Equal(5, caller.Fired);
        Assert.True(caller.IsCallPending(nameof(Caller.Fire)));
    }

    public class Caller : Component
    {
        public int Fired;
        public int OtherFired;
        /// <summary>
        /// Runs inside Fire after the count has gone up, which lets a test cancel or schedule calls
        /// while the world is working through them.
        /// </summary>
        public Action? OnFire;

        public void Fire()
        {
            Fired++;
            OnFire?.Invoke();
        }

        public void Other() => OtherFired++;

        public void WithArgument(int value) => Fired += value;
    }

    public class HiddenBase : Component
    {
        public int HiddenFired;

        // Reached only by name, the way designers bind it.
#pragma warning disable IDE0051
        private void Hidden() => HiddenFired++;
#pragma warning restore IDE0051
    }

    public sealed class DerivedCaller : HiddenBase
    {
    }
}
