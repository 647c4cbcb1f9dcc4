/*
 * Starts the built game as a child process and judges it by its exit code, its output and the
 * files it writes. RunGame returns only after the process has ended, so a recording is finished
 * before a second run replays it or a test edits it. The two tests that record let the game
 * produce the replay file, while the refusal tests use a damaged file, a missing one or an option
 * that does not go with a replay. Files live in a folder that Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace TopCover.Tests.Desktop;

/// <summary>
/// Replays through the game executable: a headless recording replays to its own report, and replay files the game
/// cannot play are refused with exit code 2.
/// </summary>
[Trait("Run", "Parallel")]
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot overwrite each other. This only forms the path and creates nothing
    /// on disk.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "replay-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a case whose run is refused may never
        // have made one.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_headless_recording_replays_to_the_same_report_from_the_command_line()
    {
        var recordFile = Path.Combine(folder, "bot.replay.json");
        var first = Path.Combine(folder, "first.json");
        var again = Path.Combine(folder, "again.json");

        var (recorded, _, recordErrors) = RunGame("--headless", "--level", "4", "--autoplay", "--seconds", "20", "--seed", "9", "--report", first, "--record-input", recordFile);
        // Level, seed and length are not given again: the replay has to take them from the
        // recording.
        var (replayed, _, replayErrors) = RunGame("--headless", "--replay", recordFile, "--report", again);

        // The exit codes are checked before the reports are opened, so a failed run shows its own
        // error text rather than a missing file.
        Assert.True(recorded == 0, recordErrors);
        Assert.True(replayed == 0, replayErrors);
        Assert.Equal(Fields(first).ToJsonString(), Fields(again).ToJsonString());
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_politely_with_exit_code_2()
    {
        var recordFile = Path.Combine(folder, "old.replay.json");
        var (recorded, _, _) = RunGame("--headless", "--level", "2", "--seconds", "2", "--record-input", recordFile);
        Assert.Equal(0, recorded);
        var replay = JsonNode.Parse(File.ReadAllText(recordFile))!.AsObject();
        // Read from the recording before it is overwritten, so the expected message follows the
        // build without a version written here.
        var version = replay["version"]!.GetValue<string>();
        replay["version"] = "0.1.0+older";
        File.WriteAllText(recordFile, replay.ToJsonString());

        var (code, output, errors) = RunGame("--headless", "--replay", recordFile);

        Assert.Equal(2, code);
        Assert.Contains("recorded with Top Cover 0.1.0+older", errors, StringComparison.Ordinal);
        Assert.Contains("this is Top Cover " + version, errors, StringComparison.Ordinal);
        // .NET starts each line of a stack trace this way, so the player must get a message and no
        // trace.
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    [Theory]
    [InlineData("missing.json", "There is no replay file")]
    [InlineData("garbage.json", "The replay file is damaged")]
    public void A_replay_file_that_cannot_be_read_is_refused_with_exit_code_2(string name, string expected)
    {
        Directory.CreateDirectory(folder);
        // Written in both cases, but only one asks for it. For missing.json the folder exists and
        // the file does not.
        File.WriteAllText(Path.Combine(folder, "garbage.json"), "{ this is not");

        var (code, _, errors) = RunGame("--headless", "--replay", Path.Combine(folder, name));

        Assert.Equal(2, code);
        Assert.Contains(expected, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_does_not_take_options_that_would_change_the_game()
    {
        // No any.json is created, yet the error must be about --seed, so the missing file must not
        // hide the complaint about the option.
        var (code, _, errors) = RunGame("--headless", "--replay", Path.Combine(folder, "any.json"), "--seed", "3");

        Assert.Equal(2, code);
        Assert.Contains("leave out --seed", errors, StringComparison.Ordinal);
    }

    /// <summary>The report's fields but the real time its steps took.</summary>
    internal static JsonObject Fields(string file)
    {
        var report = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // Measured time differs from run to run and would break the exact comparison of the two
        // JSON texts. Remove does nothing if the field is absent.
        report.Remove("msPerFrame");
        return report;
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code and both streams. Reading starts before
    /// the wait, because a child that fills an unread pipe would block and never exit. ArgumentList
    /// passes each argument whole, so a path with spaces needs no quotes.
    /// </summary>
    internal static (int Code, string Output, string Errors) RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "top-cover.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // Without the kill, a hung game would outlive the test and could keep its files open
            // while Dispose deletes the folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within two minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
