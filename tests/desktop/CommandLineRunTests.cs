/*
 * Starts top-cover.dll in a child process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves. The tests go through RunGame, which returns code, output
 * and errors together. Code 0 means the run or check succeeded, 1 that the content is broken and 2
 * that the options cannot be used. Folders made under the temporary path carry a fresh GUID, so
 * tests running side by side do not meet in them.
 */
using System.Diagnostics;
using System.Text.Json;
using TopCover.Tests.Scenes;

namespace TopCover.Tests.Desktop;

/// <summary>The game executable as a tester runs it: its exit codes, messages and report file.</summary>
[Trait("Run", "Parallel")]
public sealed class CommandLineRunTests
{
    [Fact]
    public void Validate_content_passes_on_the_shipped_content()
    {
        var (code, output, _) = RunGame("--validate-content");

        Assert.Equal(0, code);
        Assert.Contains("Content OK", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_content_names_the_file_and_field_of_a_broken_level_and_fails()
    {
        using var content = new ContentFixture();
        // Misspelling one type gives the check a known fault to find; the index in buildings[3]
        // counts from 0, so the message means the fourth building.
        content.Edit("levels/Snow Ridge.json", "{\"type\": \"Bunker\", \"at\": [-14, -78]", "{\"type\": \"Bunkr\", \"at\": [-14, -78]");

        var (code, _, errors) = RunGame("--validate-content", "--content", content.Root);

        Assert.Equal(1, code);
        Assert.Contains("Snow Ridge.json: buildings[3].type: names the unknown building type \"Bunkr\"", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_writes_its_report()
    {
        var directory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
        var reportFile = Path.Combine(directory, "report.json");
        try
        {
            var (code, _, _) = RunGame("--headless", "--level", "3", "--seconds", "20", "--seed", "4", "--data-dir", Path.Combine(directory, "data"), "--report", reportFile);

            Assert.Equal(0, code);
            using var report = JsonDocument.Parse(File.ReadAllText(reportFile));
            var root = report.RootElement;
            Assert.Equal(3, root.GetProperty("level").GetInt32());
            Assert.Equal("timeout", root.GetProperty("outcome").GetString());
            // 20 seconds at 60 frames a second make 1200 frames. Running out of time is a normal
            // end, hence the timeout outcome together with exit code 0.
            Assert.Equal(1200, root.GetProperty("frames").GetInt32());
            // Frame time depends on the machine, so the test asks only that something was
            // measured.
            Assert.True(root.GetProperty("msPerFrame").GetProperty("median").GetDouble() > 0);
            Assert.True(File.Exists(Path.Combine(directory, "data", "SaveData.data")));
        }
        finally
        {
            // The game makes this folder, not the test, so it may be missing when the run failed
            // early.
            if (Directory.Exists(directory))
                Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void A_quality_the_window_does_not_have_exits_2_naming_the_choices_before_the_data_folder_is_touched()
    {
        // Only the path is made up here and no folder is created, so finding one afterwards would
        // mean that the game made it.
        var data = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

        var (code, _, errors) = RunGame(["--quality", "ultra", "--data-dir", data]);

        Assert.Equal(2, code);
        Assert.Contains("--quality must be low, medium or high, not 'ultra'", errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "the data folder was made for a run that never started");
    }

    [Theory]
    [InlineData("--level", "x")]
    [InlineData("--bogus")]
    public void Bad_options_exit_with_a_message(params string[] args)
    {
        var (code, _, errors) = RunGame(["--headless", .. args]);

        Assert.Equal(2, code);
        Assert.False(string.IsNullOrWhiteSpace(errors));
    }

    [Theory]
    [InlineData("use it with --headless", "--autoplay", "--levels", "1-2", "--runs", "2")]
    [InlineData("--runs needs the levels to play", "--headless", "--autoplay", "--runs", "2")]
    [InlineData("--runs must be a whole number", "--headless", "--autoplay", "--levels", "1-2", "--runs", "0")]
    [InlineData("does not go with --stress", "--headless", "--runs", "2", "--stress", "10")]
    [InlineData("--levels must be a range", "--headless", "--autoplay", "--levels", "3-1", "--runs", "2")]
    public void Bad_balance_run_options_exit_with_a_message(string problem, params string[] args)
    {
        var (code, output, errors) = RunGame(args);

        Assert.Equal(2, code);
        Assert.Contains(problem, errors, StringComparison.Ordinal);
        // The table's header on standard output would show that a balance run was played in spite
        // of the refusal.
        Assert.DoesNotContain("| Level |", output, StringComparison.Ordinal);
    }

    // Paths the game cannot use and levels it does not have: a usage error, said before any work, never a crash.
    [Theory]
    [InlineData("is a file, not a folder", "--headless", "--level", "2", "--seconds", "1", "--data-dir", "{file}")]
    [InlineData("cannot be made", "--headless", "--level", "2", "--seconds", "1", "--data-dir", "{file}/data")]
    [InlineData("names the file", "--headless", "--autoplay", "--levels", "1-2", "--runs", "1", "--seconds", "1", "--data-dir", "{file}")]
    [InlineData("names the folder", "--headless", "--level", "2", "--seconds", "1", "--report", "{folder}")]
    [InlineData("is a file, not a folder", "--headless", "--level", "2", "--seconds", "1", "--report", "{file}/report.json")]
    [InlineData("each name may have at most 200", "--headless", "--level", "2", "--seconds", "1", "--report", "{folder}/{long}.json")]
    [InlineData("too long a path", "--headless", "--level", "2", "--seconds", "1", "--data-dir", "{deep}")]
    [InlineData("Level 16 is beyond the campaign, which has 15 levels", "--headless", "--level", "16", "--seconds", "1")]
    [InlineData("Level 17 is beyond the campaign", "--headless", "--levels", "14-17", "--seconds", "1")]
    [InlineData("Level 16 is beyond the campaign", "--headless", "--autoplay", "--levels", "15-16", "--runs", "1", "--seconds", "1")]
    public void Unusable_paths_and_levels_exit_2_with_a_message(string problem, params string[] args)
    {
        var directory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(directory, "a-file");
        Directory.CreateDirectory(directory);
        // An ordinary file at this path lets the cases ask for a folder where a file already
        // stands, or for one beneath that file.
        File.WriteAllText(file, "not a folder");
        // Thirty names of 150 letters and 29 separators add 4529 characters to the directory's
        // path. Each name stays under the limit of 200, so it is the whole length that gets
        // refused; {long} is the opposite case, a single name of 305 characters counting its
        // .json.
        var deep = Path.Combine(directory, string.Join('/', Enumerable.Repeat(new string('d', 150), 30)));
        try
        {
            // Attribute arguments must be constants, so the cases carry placeholders that are
            // replaced here with this run's own paths.
            var (code, _, errors) = RunGame([.. args.Select(arg => arg.Replace("{file}", file, StringComparison.Ordinal).Replace("{folder}", directory, StringComparison.Ordinal)
                .Replace("{deep}", deep, StringComparison.Ordinal).Replace("{long}", new string('r', 300), StringComparison.Ordinal))]);

            Assert.Equal(2, code);
            Assert.Contains(problem, errors, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled exception", errors, StringComparison.Ordinal);
            // Lines of a .NET stack trace begin with this text, so its absence shows that the
            // problem was told as a message.
            Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_of_a_broken_level_exits_1_naming_the_file_and_field()
    {
        using var content = new ContentFixture();
        content.Edit("levels/Snow Ridge.json", "{\"type\": \"Bunker\", \"at\": [-14, -78]", "{\"type\": \"Bunkr\", \"at\": [-14, -78]");

        var (code, _, errors) = RunGame("--headless", "--level", "12", "--seconds", "20", "--content", content.Root);

        // The same fault as in the validation test, met here on the way into a run: broken content
        // gives 1, where an unusable option gives 2.
        Assert.Equal(1, code);
        Assert.Contains("Broken content: " + content.PathOf("levels/Snow Ridge.json") + ": buildings[3].type: names the unknown building type \"Bunkr\"", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_where_the_ad_settings_belong_is_broken_content_not_a_crash()
    {
        using var content = new ContentFixture();
        // The file has to go first, as a folder cannot be created under a name that a file still
        // holds.
        File.Delete(content.PathOf("ads.json"));
        Directory.CreateDirectory(content.PathOf("ads.json"));

        var validated = RunGame("--validate-content", "--content", content.Root);
        var played = RunGame("--headless", "--level", "2", "--seconds", "1", "--content", content.Root);

        Assert.Equal(1, validated.Code);
        Assert.Contains("ads.json: (file): is a folder, not a file", validated.Errors, StringComparison.Ordinal);
        Assert.Equal(1, played.Code);
        Assert.Contains("Broken content: " + content.PathOf("ads.json"), played.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_leave_no_temporary_folders_behind()
    {
        var temporary = Path.Combine(Path.GetTempPath(), "top-cover-tests", "tmp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temporary);
        // On Unix, .NET takes its temporary folder from TMPDIR, so what the child processes leave
        // behind lands in this empty folder, apart from the files of other programs.
        var environment = new Dictionary<string, string> { ["TMPDIR"] = temporary };
        try
        {
            var runs = new[]
            {
                RunGame(environment, "--headless", "--level", "2", "--seconds", "2"),
                RunGame(environment, "--headless", "--autoplay", "--levels", "1-2", "--runs", "2", "--seconds", "2"),
                RunGame(environment, "--validate-content"),
            };

            // The exit codes are checked first: a run that failed at once could also leave the
            // folder empty and would prove nothing.
            Assert.All(runs, run => Assert.Equal(0, run.Code));
            Assert.Empty(Directory.GetFileSystemEntries(temporary));
        }
        finally
        {
            Directory.Delete(temporary, recursive: true);
        }
    }

    [Fact]
    public void A_balance_run_writes_its_report_and_prints_the_table()
    {
        using var content = new ContentFixture();
        // A small level written for this test, with a short straight path and one building, keeps
        // the expected two wins apart from changes to the shipped levels.
        content.Write("levels/Walk.json", """
            {
              "terrain": { "type": "Desert", "size": [60, 100] },
              "start": { "at": [0, -40] },
              "spawnRandom": 0,
              "path": [ [0, -30], [0, -10], [0, 10] ],
              "buildings": [ { "type": "Base Door", "at": [0, 45], "facing": 180 } ]
            }
            """);
        // The order of this list gives the level numbers: Walk stands second, so --level 2 plays
        // it.
        content.Write("levels/sequence.json", """{ "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Walk", "terrain": "Desert" } ] }""");
        var directory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
        var reportFile = Path.Combine(directory, "balance.json");
        try
        {
            var (code, output, errors) = RunGame("--headless", "--autoplay", "--level", "2", "--runs", "2", "--seed", "40", "--seconds", "60", "--content", content.Root, "--report", reportFile);

            Assert.Equal(0, code);
            using var report = JsonDocument.Parse(File.ReadAllText(reportFile));
            var level = Assert.Single(report.RootElement.GetProperty("levels").EnumerateArray());
            Assert.Equal(("Walk", 2, 2), (level.GetProperty("name").GetString(), level.GetProperty("runs").GetInt32(), level.GetProperty("wins").GetInt32()));
            // Seeds count up from --seed: two runs from 40 use 40 and 41, reported in that order,
            // which is why the progress line for run 2 names seed 41.
            Assert.Equal([40, 41], level.GetProperty("reports").EnumerateArray().Select(run => run.GetProperty("seed").GetInt32()));
            Assert.Contains("| 2 | Walk | Desert | 100% (2/2) |", output, StringComparison.Ordinal);
            Assert.Contains("Level 2 run 2/2 (seed 41): win", errors, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(directory))
                Directory.Delete(directory, recursive: true);
        }
    }

    private static (int Code, string Output, string Errors) RunGame(params string[] args) => RunGame(new Dictionary<string, string>(), args);

    /// <summary>
    /// Runs the game to its end and returns its exit code with the full text of both streams. The
    /// given variables are set on top of the inherited environment, replacing those of the same
    /// name. A run longer than two minutes is killed and ends in a TimeoutException.
    /// </summary>
    private static (int Code, string Output, string Errors) RunGame(Dictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        // The game's assembly is looked for beside the test assembly. ArgumentList passes its
        // entries on as separate arguments, so a path with spaces needs no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "top-cover.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe blocks until someone empties
        // it, so waiting first, or reading one stream to its end before the other, could hang the
        // run until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within two minutes.");
        }
        // Result blocks until its stream has been read to the end, so the text is complete
        // although the timed wait returns on the exit alone.
        return (process.ExitCode, output.Result, errors.Result);
    }
}
