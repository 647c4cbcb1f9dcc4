/*
 * Checks RunRoutine, which starts a routine and gives the caller no handle, mainly for bodies that
 * are used again. The platform disposes a body when its run ends, and a body may use that moment
 * to go back into a pool. The tests therefore count steps and disposals for the ways a run can
 * end, and then measure that steady restarting allocates no memory. ReusableBody does the
 * counting; Restarter and its Blink form the load for the measurement.
 */
using System.Collections;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Time;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Time;

/// <summary>Routines started without a handle run as any other and reuse their bookkeeping.</summary>
public class PooledRoutineTests
{
    [Fact]
    public void A_routine_without_a_handle_runs_in_start_order_with_the_others()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();

        host.StartRoutine(Steps(journal, "a"));
        // Started between two routines with handles, so a separate queue for routines without one
        // would show up as a wrong order.
        host.RunRoutine(Steps(journal, "b"));
        host.StartRoutine(Steps(journal, "c"));
        Assert.Equal(["a0", "b0", "c0"], journal.Entries);
        t.Step();
        t.Step();

        Assert.Equal(["a0", "b0", "c0", "a1", "b1", "c1", "a2", "b2", "c2"], journal.Entries);
        Assert.Equal(0, t.World.Routines.Count);
    }

    public enum Ending
    {
        RunsOut,
        StopAll,
        Deactivated,
        Destroyed,
        StopsItself,
    }

    [Theory]
    [InlineData(Ending.RunsOut)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.Deactivated)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.StopsItself)]
    public void A_reusable_body_is_disposed_once_however_its_run_ends_and_can_run_again(Ending ending)
    {
        using var t = new TestWorld().WithEmptyScene();
        var host = new SceneObject("Host").AddComponent<Probe>();
        var body = new ReusableBody(host, stopsItself: ending == Ending.StopsItself);

        // The first step runs inside this call, before any frame, which is why Steps is already 1
        // on the next line.
        host.RunRoutine(body.Begin());
        Assert.Equal(1, body.Steps);
        switch (ending)
        {
            case Ending.StopAll:
                host.StopAllRoutines();
                break;
            case Ending.Deactivated:
                host.SceneObject.SetActive(false);
                break;
            case Ending.Destroyed:
                SceneObject.Destroy(host.SceneObject);
                break;
        }
        t.StepFrames(3);

        // Exactly once matters: a body that returns to a pool on disposal would be in it twice
        // after a second one, and two runs could then share its state.
        Assert.Equal(1, body.Disposals);
        // A destruction waits for the end of the frame, after that frame's routines have run.
        Assert.Equal(ending is Ending.StopAll or Ending.Deactivated ? 1 : 2, body.Steps);
        Assert.Equal(0, t.World.Routines.Count);
        // An inactive or destroyed host cannot start routines, so only the other endings go on to
        // the second run.
        if (ending is Ending.Deactivated or Ending.Destroyed)
            return;
        host.RunRoutine(body.Begin());
        t.StepFrames(3);
        Assert.Equal(2, body.Disposals);
    }

    [Fact]
    public void A_body_that_cannot_start_is_disposed_at_once_and_the_refusal_is_logged()
    {
        using var t = new TestWorld().WithEmptyScene();
        var host = new SceneObject("Host").AddComponent<Probe>();
        host.SceneObject.SetActive(false);
        // The caller gets no handle back, so disposal is the only way a pooled body can learn that
        // it was refused.
        var body = new ReusableBody(host, stopsItself: false);

        host.RunRoutine(body.Begin());

        Assert.Equal(0, body.Steps);
        Assert.Equal(1, body.Disposals);
        Assert.Contains("Routine not started: 'Host' is not active.", t.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Routines_restarted_and_overlapping_every_frame_allocate_nothing_once_warm()
    {
        using var t = new TestWorld().WithEmptyScene();
        var restarters = new List<Restarter>();
        for (var i = 0; i < 40; i++)
            restarters.Add(new SceneObject("Restarter " + i).AddComponent<Restarter>());
        // Warm-up: the first blinks are created and the collections grow to their working size
        // here, outside the measurement.
        t.StepFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.StepFrames(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success, as doing nothing allocates nothing too. A blink
        // normally finishes in the frame after its start, apart from those cut off every tenth
        // frame, so 230 frames give well over 150.
        Assert.All(restarters, restarter => Assert.True(restarter.Finished > 150));
    }

    /// <summary>
    /// No wait follows the third entry, so the body ends in the same step that writes it and no
    /// routine is left after two frames.
    /// </summary>
    private static IEnumerator Steps(Journal journal, string name)
    {
        for (var i = 0; i < 3; i++)
        {
            journal.Add(name + i);
            if (i < 2)
                yield return null;
        }
    }

    /// <summary>One step, a frame's wait, one more step; restartable, and counts how often it is disposed.</summary>
    private sealed class ReusableBody(Component owner, bool stopsItself) : IEnumerator, IDisposable
    {
        private int state;

        public int Steps { get; private set; }

        public int Disposals { get; private set; }

        public object? Current => null;

        /// <summary>
        /// Only the state starts over. Steps and Disposals add up across runs, so a second run must
        /// bring Disposals to 2.
        /// </summary>
        public IEnumerator Begin()
        {
            state = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (state > 1)
                return false;
            Steps++;
            // The first call moves the state from 0 to 1 and returns true; the second moves it to
            // 2 and returns false. With stopsItself the owner stops this routine during that
            // second call, so stopping and running out meet in one step and must still lead to a
            // single disposal.
            if (state++ == 1 && stopsItself)
                owner.StopAllRoutines();
            return state == 1;
        }

        public void Reset() => state = 0;

        public void Dispose() => Disposals++;
    }

    /// <summary>
    /// Starts a one-frame blink every frame, overlapping the last, and every tenth frame stops everything and
    /// restarts its hold, like hit glows and health bars.
    /// </summary>
    private sealed class Restarter : Component
    {
        /// <summary>
        /// Shared by the restarters and used for each hold, so waiting on it creates no new object.
        /// </summary>
        private static readonly WaitSeconds Hold = new(0.2f);

        private readonly Stack<Blink> idle = new();
        private Blink? hold;

        public int Finished { get; set; }

        protected override void OnUpdate()
        {
            if (Time.FrameCount % 10 == 0 || hold == null)
            {
                // Must come before hold.Begin: the hold is a single object, and starting it while
                // its last run was still going would put one body in two runs. Stopping also
                // disposes the running blinks, which puts them back on the idle stack. The null
                // check covers the first update, whatever the frame count is.
                StopAllRoutines();
                hold ??= new Blink(this, null);
                RunRoutine(hold.Begin(Hold));
            }
            RunRoutine((idle.Count > 0 ? idle.Pop() : new Blink(this, idle)).Begin(null));
        }

        /// <summary>
        /// The hold gets no pool because the restarter keeps it in a field; in the idle stack it
        /// could be handed out as an ordinary blink as well.
        /// </summary>
        private sealed class Blink(Restarter owner, Stack<Blink>? pool) : IEnumerator, IDisposable
        {
            private int state;
            private object? wait;

            public object? Current => wait;

            public Blink Begin(object? waitFor)
            {
                state = 0;
                wait = waitFor;
                return this;
            }

            public bool MoveNext()
            {
                // The first call goes into the wait, and the second, once the wait is over, counts
                // the blink and ends it.
                if (state++ == 0)
                    return true;
                owner.Finished++;
                return false;
            }

            public void Reset() => state = 0;

            public void Dispose() => pool?.Push(this);
        }
    }
}
