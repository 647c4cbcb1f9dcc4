/*
 * Checks what happens when a call-back or routine throws inside the engine, and how log lines
 * reach their sink. With rethrowErrors false, the failure becomes an error entry in t.LogSink and
 * the frame goes on; with true, a failing update leaves Step as an InvalidOperationException
 * around the original exception. Call-back failures are injected through Probe.During, which
 * receives the name of the call-back that is running.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public class ErrorHandlingTests
{
    /// <summary>
    /// Each pair is the event name Probe passes to During and the word the engine puts in its log
    /// line, such as "created" and "create".
    /// </summary>
    [Theory]
    [InlineData("created", "create")]
    [InlineData("enabled", "enable")]
    [InlineData("start", "start")]
    [InlineData("update", "update")]
    [InlineData("disabled", "disable")]
    [InlineData("destroyed", "destroy")]
    public void A_failing_call_back_is_logged_and_the_others_still_run(string failingIn, string reportedAs)
    {
        using var t = new TestWorld(rethrowErrors: false).WithEmptyScene();
        var journal = new Journal();
        // Limits the failure to one throw. Without it the update case would throw in both steps,
        // and Assert.Single below would find two errors.
        var failed = false;
        new SceneObject("Broken").AddComponent<Probe>(p =>
        {
            p.Label = "broken";
            p.Journal = journal;
            p.During = (_, what) =>
            {
                if (what == failingIn && !failed)
                {
                    failed = true;
                    throw new InvalidOperationException("boom");
                }
            };
        });
        new SceneObject("Healthy").AddComponent<Probe>(p => { p.Label = "healthy"; p.Journal = journal; });
        t.Step();
        // Nothing but a teardown triggers these two call-backs here; the other four have had their
        // turn by the end of the first Step.
        if (failingIn is "disabled" or "destroyed")
            SceneObject.Destroy(t.World.Scenes.ActiveScene.FindRoot("Broken"));

        t.Step();

        Assert.Equal(2, journal.Count("healthy:update"));
        var error = Assert.Single(t.LogSink.Messages(LogLevel.Error));
        Assert.Contains("Probe on 'Broken' failed in " + reportedAs, error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_update_is_logged_every_frame_and_the_component_keeps_running()
    {
        using var t = new TestWorld(rethrowErrors: false).WithEmptyScene();
        var journal = new Journal();
        new SceneObject("Broken").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.During = (_, what) =>
            {
                if (what == "update")
                    throw new InvalidOperationException("boom");
            };
        });

        t.StepFrames(3);

        // Probe writes its entry even though During throws, so three entries mean three attempts:
        // a failure does not disable the component.
        Assert.Equal(3, journal.Count("probe:update"));
        Assert.Equal(3, t.LogSink.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void With_rethrow_errors_an_update_failure_stops_the_frame_and_names_the_component()
    {
        using var t = new TestWorld(rethrowErrors: true).WithEmptyScene();
        new SceneObject("Broken").AddComponent<Probe>(p => p.During = (_, what) =>
        {
            // A different type from the wrapper's, so the test can tell the outer exception from
            // the inner one.
            if (what == "update")
                throw new FormatException("boom");
        });

        var error = Assert.Throws<InvalidOperationException>(() => t.Step());

        Assert.IsType<FormatException>(error.InnerException);
        Assert.Contains("'Broken'", error.Message, StringComparison.Ordinal);
        // The in-frame flag must be reset even when Step ends with an exception.
        Assert.False(t.World.InFrame);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        using var t = new TestWorld(rethrowErrors: false).WithEmptyScene();
        var host = new SceneObject("Host").AddComponent<Probe>();

        static System.Collections.IEnumerator Failing()
        {
            // The first yield moves the throw to a later resume, so StartRoutine returns normally
            // and the failure happens inside a frame. Three frames still give one error, as an
            // ended routine is not resumed.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }

        var routine = host.StartRoutine(Failing());
        t.StepFrames(3);

        Assert.False(routine.IsRunning);
        var error = Assert.Single(t.LogSink.Messages(LogLevel.Error));
        Assert.Contains("routine boom", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Log_lines_go_to_the_current_world_sink_and_the_console_keeps_one_line_per_message()
    {
        using var t = new TestWorld();

        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");

        Assert.Equal([(LogLevel.Info, "hello"), (LogLevel.Warning, "careful"), (LogLevel.Error, "broken")], t.LogSink.Entries);
        Assert.Equal("[error] two lines", ConsoleLogSink.Format(LogLevel.Error, "two\nlines"));
        // Each line-break character becomes one space: \r\n gives two, U+2028 and U+0085 give one
        // each.
        Assert.Equal("[warning] a  b c d", ConsoleLogSink.Format(LogLevel.Warning, "a\r\nb\u2028c\u0085d"));
    }
}
