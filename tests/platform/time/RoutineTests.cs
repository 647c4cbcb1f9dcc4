/*
 * Checks routines, which are iterator bodies that a component starts and the world resumes frame
 * by frame. StartRoutine runs a body up to its first yield and returns a Routine whose IsRunning
 * tells whether it has ended; the yielded object decides when it goes on. The tests write to a
 * Journal from inside the bodies and compare the order of entries after stepping a TestWorld. They
 * cover the kinds of wait, nesting, stopping, and what happens to routines when their object is
 * deactivated or destroyed. Small bodies at the end of the class are shared among them.
 */
using System.Collections;
using TopCover.Platform.Core;
using TopCover.Platform.Time;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Time;

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();

        var routine = host.StartRoutine(Steps(journal, null));

        Assert.Equal(["step 0"], journal.Entries);
        Assert.True(routine.IsRunning);
        t.Step();
        Assert.Equal(["step 0", "step 1"], journal.Entries);
        // The third entry has no wait after it, so this step also ends the routine and removes it
        // from the world's count.
        t.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(0, t.World.Routines.Count);
    }

    [Theory]
    [InlineData(1f, 0.25f, 0.05f, 5)] // 0.25 s in frames of 0.05 s: due on the fifth frame, not the sixth
    [InlineData(0.5f, 0.25f, 0.05f, 10)] // slow motion stretches game time
    [InlineData(2f, 1f, 0.1f, 5)]
    [InlineData(1f, 0f, 0.1f, 1)] // a zero wait still waits for the next frame
    public void Wait_seconds_counts_game_time(float timeScale, float seconds, float frame, int expectedFrames)
    {
        using var t = new TestWorld().WithEmptyScene();
        // Each frame counts for its length times the scale: at scale 2 a frame of 0.1 s is worth
        // 0.2 s, so a wait of 1 s takes 5 frames.
        t.World.Time.TimeScale = timeScale;
        var host = new SceneObject("Host").AddComponent<Probe>();
        var routine = host.StartRoutine(WaitThen(new WaitSeconds(seconds)));

        var frames = StepUntilDone(t, routine, frame);

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Wait_seconds_holds_while_time_is_stopped_and_real_seconds_go_on()
    {
        using var t = new TestWorld().WithEmptyScene();
        var host = new SceneObject("Host").AddComponent<Probe>();
        var scaled = host.StartRoutine(WaitThen(new WaitSeconds(0.1f)));
        var real = host.StartRoutine(WaitThen(new WaitRealSeconds(0.25f)));
        t.World.Time.TimeScale = 0f;

        // Four frames make 0.2 s of real time, short of 0.25; the fifth reaches it. Game time
        // stands still, so the scaled wait still has its full 0.1 s to go and later needs two
        // frames at scale 1.
        t.StepFrames(4, 0.05f);
        Assert.True(scaled.IsRunning);
        Assert.True(real.IsRunning);
        t.Step(0.05f);
        Assert.False(real.IsRunning);
        t.StepFrames(20, 0.05f);
        Assert.True(scaled.IsRunning);

        t.World.Time.TimeScale = 1f;
        t.StepFrames(2, 0.05f);
        Assert.False(scaled.IsRunning);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Wait_real_seconds_ignores_the_time_scale(float timeScale)
    {
        using var t = new TestWorld().WithEmptyScene();
        t.World.Time.TimeScale = timeScale;
        var host = new SceneObject("Host").AddComponent<Probe>();
        var routine = host.StartRoutine(WaitThen(new WaitRealSeconds(0.5f)));

        Assert.Equal(5, StepUntilDone(t, routine, 0.1f));
    }

    [Fact]
    public void Yielding_null_or_wait_frame_resumes_on_the_next_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();
        // Both bodies write the same text, so the result shows only that each went on exactly once
        // in the step.
        host.StartRoutine(Steps(journal, WaitFrame.Instance));
        host.StartRoutine(Steps(journal, null));

        t.Step();

        Assert.Equal(["step 0", "step 0", "step 1", "step 1"], journal.Entries);
    }

    [Fact]
    public void Wait_end_of_frame_resumes_after_every_update_of_the_same_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.During = (self, what) =>
            {
                // Starting inside an update puts step 0 between the updates of the two probes.
                // Step 1 then comes after the later probe's update in the same frame. That step
                // asks for the end of the frame again, which must mean the end of the next one, or
                // step 2 would appear a frame early.
                if (what == "update" && self.World.Time.FrameCount == 2)
                    self.StartRoutine(Steps(journal, WaitEndOfFrame.Instance));
            };
        });
        new SceneObject("Later").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "later"; });
        t.Step();
        // Drops whatever the probes wrote in their first frame, so that only frame 2 is compared.
        journal.Clear();

        t.Step();
        Assert.Equal(["probe:update", "step 0", "later:update", "step 1"], journal.Entries);
        t.Step();
        Assert.Equal(["probe:update", "step 0", "later:update", "step 1", "probe:update", "later:update", "step 2"], journal.Entries);
    }

    [Fact]
    public void A_routine_can_wait_for_a_nested_routine_given_as_a_routine_or_as_a_body()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();

        IEnumerator Inner(string name)
        {
            journal.Add(name + " begins");
            yield return null;
            yield return null;
            journal.Add(name + " ends");
        }

        IEnumerator Outer()
        {
            // Here Outer waits for a routine that is already running, started by the host. The
            // second wait yields the bare body, which the platform has to start by itself.
            yield return host.StartRoutine(Inner("started"));
            journal.Add("after started");
            yield return Inner("body");
            journal.Add("after body");
        }

        var outer = host.StartRoutine(Outer());
        // Each inner body needs two frames, so eight leave room to spare; the order of entries is
        // what is tested.
        t.StepFrames(8);

        Assert.False(outer.IsRunning);
        Assert.Equal(["started begins", "started ends", "after started", "body begins", "body ends", "after body"], journal.Entries);
    }

    [Fact]
    public void Stopping_one_routine_or_all_routines_ends_them_without_running_further()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();
        var other = new SceneObject("Other").AddComponent<Probe>();
        var first = host.StartRoutine(Forever(journal, "first"));
        var second = host.StartRoutine(Forever(journal, "second"));
        var third = host.StartRoutine(Forever(journal, "third"));
        var elsewhere = other.StartRoutine(Forever(journal, "elsewhere"));

        // The journal already holds one entry from each of the four starts. Stopping the second
        // must leave the others in their order, so the next frame adds first, third and elsewhere.
        host.StopRoutine(second);
        t.Step();
        Assert.False(second.IsRunning);
        Assert.Equal(["first", "second", "third", "elsewhere", "first", "third", "elsewhere"], journal.Entries);

        // Reaches only the routines of this component; the one started on the other probe must go
        // on.
        host.StopAllRoutines();
        journal.Clear();
        t.Step();

        Assert.False(first.IsRunning);
        Assert.False(third.IsRunning);
        Assert.True(elsewhere.IsRunning);
        Assert.Equal(["elsewhere"], journal.Entries);
    }

    [Fact]
    public void A_routine_may_stop_itself_and_its_finally_blocks_run()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();

        IEnumerator SelfStopping()
        {
            try
            {
                yield return null;
                // Stopping does not cut off the step that is running: the body carries on to its
                // next yield, so the entry after this line is still written. It is then disposed
                // instead of resumed, which runs the finally block and leaves the last entry
                // unreached.
                host.StopAllRoutines();
                journal.Add("after stop");
                yield return null;
                journal.Add("never");
            }
            finally
            {
                journal.Add("finally");
            }
        }

        var routine = host.StartRoutine(SelfStopping());
        t.StepFrames(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(["after stop", "finally"], journal.Entries);
    }

    public enum Ending
    {
        Deactivate,
        DeactivateParent,
        Destroy,
    }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.Destroy)]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed(Ending ending)
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var parent = new SceneObject("Parent");
        var owner = new SceneObject("Owner");
        // The host sits on the child, so switching off the parent makes it inactive without
        // touching its own setting.
        owner.Transform.SetParent(parent.Transform);
        var host = owner.AddComponent<Probe>();
        var routine = host.StartRoutine(Forever(journal, "tick"));
        t.Step();

        switch (ending)
        {
            case Ending.Deactivate:
                owner.SetActive(false);
                break;
            case Ending.DeactivateParent:
                parent.SetActive(false);
                break;
            case Ending.Destroy:
                SceneObject.Destroy(owner);
                break;
        }
        // A destruction takes effect at the end of the frame, so the routine may still write in
        // this one. The journal is cleared afterwards, and only the next three frames have to be
        // silent.
        t.Step();
        journal.Clear();
        t.StepFrames(3);

        Assert.False(routine.IsRunning);
        Assert.Empty(journal.Entries);
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var host = new SceneObject("Host").AddComponent<Probe>();
        var routine = host.StartRoutine(Forever(journal, "tick"));
        host.Enabled = false;

        t.StepFrames(2);

        Assert.True(routine.IsRunning);
        // One entry from the start and one from each of the two frames, all but the first written
        // while the component was disabled.
        Assert.Equal(3, journal.Count("tick"));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_says_so()
    {
        using var t = new TestWorld().WithEmptyScene();
        var owner = new SceneObject("Sleeper");
        var host = owner.AddComponent<Probe>();
        owner.SetActive(false);
        var journal = new Journal();

        // A refused start still returns a Routine, so callers can ask IsRunning without a null
        // check. The body does not run even its first step.
        var routine = host.StartRoutine(Forever(journal, "tick"));
        t.Step();

        Assert.False(routine.IsRunning);
        Assert.Empty(journal.Entries);
        Assert.Contains(t.LogSink.Messages(TopCover.Platform.Diagnostics.LogLevel.Error), m => m.Contains("'Sleeper'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_started_while_its_object_is_torn_down_does_not_outlive_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var journal = new Journal();
        var owner = new SceneObject("Owner");
        // Starts routines from the callbacks that run during the teardown itself, when the
        // existing routines may already have been ended. Such a late one must not stay behind in
        // the world without an owner.
        owner.AddComponent<Probe>(p => p.During = (self, what) =>
        {
            if (what is "disabled" or "destroyed")
                self.StartRoutine(Forever(journal, what));
        });
        SceneObject.Destroy(owner);
        t.Step();
        journal.Clear();

        t.StepFrames(3);

        Assert.Empty(journal.Entries);
        Assert.Equal(0, t.World.Routines.Count);
    }

    /// <summary>
    /// Writes three entries with two waits between them. The wait is passed in, so one body serves
    /// for null, WaitFrame and WaitEndOfFrame.
    /// </summary>
    private static IEnumerator Steps(Journal journal, object? wait)
    {
        for (var i = 0; i < 3; i++)
        {
            journal.Add("step " + i);
            if (i < 2)
                yield return wait;
        }
    }

    /// <summary>
    /// Has no end of its own and writes one entry per frame, so when the entries stop, something
    /// outside has ended it.
    /// </summary>
    private static IEnumerator Forever(Journal journal, string name)
    {
        while (true)
        {
            journal.Add(name);
            yield return null;
        }
    }

    /// <summary>
    /// Ends as soon as it is resumed, so the frame in which IsRunning turns false is the frame in
    /// which the wait was over.
    /// </summary>
    private static IEnumerator WaitThen(IWait wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Counts from 1 and looks only after a step, so a routine that had already ended would also
    /// give 1. The limit of 1000 frames turns a wait that never ends into a failed test instead of
    /// a hang.
    /// </summary>
    private static int StepUntilDone(TestWorld t, Routine routine, float frame)
    {
        for (var frames = 1; frames <= 1000; frames++)
        {
            t.Step(frame);
            if (!routine.IsRunning)
                return frames;
        }
        throw new InvalidOperationException("The routine never ended.");
    }
}
