/*
 * Checks the crash report at two levels: some tests call CrashReport.Text and Write with a fixed
 * time and hand-made log lines, the others start the game with the force option and read the file
 * it leaves behind. CrashReport.ReplayProvider is static state that the replay test sets and
 * Dispose clears, so it must not outlive a test. Files go under a folder of the test's own, except
 * the one report that falls back to the temporary folder, which its test deletes itself.
 */
using TopCover.Desktop;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Desktop;

/// <summary>The crash file a player can send: what it holds, where it goes, and that a forced crash writes it.</summary>
[Trait("Run", "Parallel")]
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// A fixed time with no offset from UTC, so the time line in the report and the time in the
    /// file name can be compared as exact text.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 30, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own folder. This
    /// only names the path; Dispose checks that it exists because some tests never write to it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The provider is static and outlasts this instance: the throwing one from the replay test
        // would otherwise end up in the reports of later tests.
        CrashReport.ReplayProvider = null;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_report_holds_the_version_the_exception_and_only_the_last_200_log_lines()
    {
        // The sink keeps only the newest lines: 250 written into room for 200 drop 000 to 049 and
        // leave 050 to 249. The checks below look at both sides of that edge.
        var log = new RingBufferLogSink(CrashReport.LogLines);
        for (var i = 0; i < 250; i++)
            log.Write(LogLevel.Info, $"line {i:D3}");

        var text = CrashReport.Text(Thrown(new InvalidOperationException("the squad walked off the map")), log.Lines(), Noon);

        Assert.Contains("Version: " + BuildVersion.FromProps(), text, StringComparison.Ordinal);
        Assert.Contains("Time: 2026-12-30 12:00:00 UTC", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the squad walked off the map", text, StringComparison.Ordinal);
        // The message does not hold this method name, so finding it shows that the stack trace is
        // in the report.
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
        Assert.Contains("Last 200 log lines:", text, StringComparison.Ordinal);
        Assert.DoesNotContain("line 049", text, StringComparison.Ordinal);
        Assert.Contains("[info] line 050", text, StringComparison.Ordinal);
        Assert.Contains("[info] line 249", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("line 050", StringComparison.Ordinal) < text.IndexOf("line 249", StringComparison.Ordinal));
    }

    /// <summary>
    /// Attribute arguments must be constants, so a delegate cannot be passed to the theory. The
    /// enum names the case and the test builds the provider from it.
    /// </summary>
    public enum Replay
    {
        NoRecorder,
        NoBattle,
        Recorded,
        Broken,
    }

    [Theory]
    [InlineData(Replay.NoRecorder, "none (this build records no replays)")]
    [InlineData(Replay.NoBattle, "none (no battle was being recorded)")]
    [InlineData(Replay.Recorded, "seed 7 level 3\nstep 12 press space")]
    [InlineData(Replay.Broken, "could not be read: InvalidOperationException: the recorder broke too")]
    public void The_report_ends_with_the_replay_of_the_battle_so_far_when_there_is_one(Replay replay, string expected)
    {
        // A missing provider and a provider that returns null are different cases with different
        // texts. A provider that throws must not cost the player the report: its exception type
        // and message take the place of the replay.
        CrashReport.ReplayProvider = replay switch
        {
            Replay.NoRecorder => null,
            Replay.NoBattle => () => null,
            Replay.Recorded => () => "seed 7 level 3\nstep 12 press space",
            _ => () => throw new InvalidOperationException("the recorder broke too"),
        };

        var text = CrashReport.Text(new InvalidOperationException("boom"), ["[info] before"], Noon);

        // EndsWith makes the replay the last section. The line break inside the recorded text
        // stays a bare \n, while the report's own breaks follow the platform.
        Assert.EndsWith("Replay of the battle so far:" + Environment.NewLine + expected + Environment.NewLine, text, StringComparison.Ordinal);
        Assert.Contains("[info] before", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Crashes_in_the_same_second_get_their_own_files_and_a_data_folder_that_refuses_them_gives_way_to_the_temporary_folder()
    {
        var data = Path.Combine(folder, "data");

        // Both calls use the same second and so ask for the same name; the first gets the plain
        // one and the second must not overwrite it.
        var first = CrashReport.Write(new InvalidOperationException("first"), data, [], Noon);
        var second = CrashReport.Write(new InvalidOperationException("second"), data, [], Noon);
        // A file where the folder should be: nothing can be written there.
        var blocked = Path.Combine(folder, "blocked");
        // WriteAllText creates no folders, so this relies on the two reports above having created
        // the parent folder.
        File.WriteAllText(blocked, "not a folder");
        var elsewhere = CrashReport.Write(new InvalidOperationException("third"), blocked, [], Noon);

        Assert.Equal(Path.Combine(data, "crash-20261230-120000.txt"), first);
        Assert.NotEqual(first, second);
        Assert.Contains("first", File.ReadAllText(first), StringComparison.Ordinal);
        Assert.Contains("second", File.ReadAllText(second), StringComparison.Ordinal);
        try
        {
            // GetTempPath ends with a separator and GetDirectoryName drops it, so it is put back
            // before the two paths are compared as text.
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(elsewhere)! + Path.DirectorySeparatorChar));
            Assert.Contains("third", File.ReadAllText(elsewhere), StringComparison.Ordinal);
        }
        finally
        {
            // This report lies outside the test's folder, where Dispose does not reach it.
            File.Delete(elsewhere);
        }
    }

    [Fact]
    public void A_forced_crash_of_a_headless_run_writes_its_file_in_the_data_folder_and_exits_with_the_crash_code()
    {
        var data = Path.Combine(folder, "data");

        var (code, output, errors) = VersionRunTests.RunGame("--headless", "--level", "2", "--autoplay", "--seconds", "10", "--data-dir", data, CrashReport.ForceOption);

        Assert.Equal(CrashReport.ExitCode, code);
        // A run that got as far as its result would print an outcome; its absence shows the crash
        // cut the run short.
        Assert.DoesNotContain("\"outcome\"", output, StringComparison.Ordinal);
        var file = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains("A crash report was written to " + file, errors, StringComparison.Ordinal);
        var text = File.ReadAllText(file);
        Assert.Contains("TopCover.Desktop.CrashTestException", text, StringComparison.Ordinal);
        // The battle's own log lines, up to the crash.
        Assert.Contains("[info] Ad stand-in: network started", text, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_forced_crash_in_the_window_writes_its_file_and_the_session_log_and_exits_with_the_crash_code()
    {
        var data = Path.Combine(folder, "data");

        var (code, _, errors) = GameWindowRunner.Run("--level", "2", "--autoplay", "--data-dir", data, CrashReport.ForceOption);

        // Assert.True is used for its message, which shows the game's error output when the code
        // is wrong.
        Assert.True(code == CrashReport.ExitCode, $"exit code {code}: {errors}");
        var file = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains(file, errors, StringComparison.Ordinal);
        var text = File.ReadAllText(file);
        Assert.Contains("TopCover.Desktop.CrashTestException", text, StringComparison.Ordinal);
        Assert.Contains("GameWindow.Loop", text, StringComparison.Ordinal);
        // Without a console (the Windows build) the log file is where the session's lines go, and the crash file
        // ends with the same lines. Which lines come before the forced crash depends on the frame rate; the sound
        // host's summary, written as the window closes on the crash, always does.
        var session = File.ReadAllLines(Path.Combine(data, "top-cover.log"));
        // This also proves the log is not empty, since the Assert.All below would pass on no lines
        // at all.
        Assert.Contains(session, line => line.Contains("[info] Sound: ", StringComparison.Ordinal));
        // What precedes the first space of a session line is cut off before the line is looked up
        // in the crash file. In a line without a space IndexOf gives -1, so the slice starts at 0
        // and keeps all of it.
        Assert.All(session, line => Assert.Contains(line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..], text, StringComparison.Ordinal));
    }

    /// <summary>
    /// An exception that was only constructed has no stack trace; throwing and catching it here
    /// fills one in.
    /// </summary>
    private static Exception Thrown(Exception error)
    {
        try
        {
            throw error;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
