/*
 * Runs the built game and checks that the version in its printed line and its JSON reports equals
 * the one BuildVersion reads, that the window title carries the printed text, and that the
 * exported icon has the expected size and colours. Most tests go through RunGame, which waits for
 * the process to end. The title test instead keeps the game running on a virtual screen of its own
 * and searches for the window from outside.
 */
using System.Diagnostics;
using System.Text.Json;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Desktop;

/// <summary>The one version of the build, as the executable shows it: --version, reports, the window title, the icon it ships.</summary>
[Trait("Run", "Parallel")]
public sealed class VersionRunTests : IDisposable
{
    /// <summary>
    /// No test here creates this folder, so the game itself must make the directories for the
    /// report and the icon it is asked to write.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_version_option_prints_the_version_of_the_build()
    {
        var (code, output, _) = RunGame("--version");

        Assert.Equal(0, code);
        // Trim takes off the line break; beyond that, the version line must be the whole output.
        Assert.Equal("Top Cover " + BuildVersion.FromProps(), output.Trim());
        Assert.Equal(BuildVersion.FromProps(), GameVersion.Text);
    }

    // Each kind of headless report names the version at its top, and the battle reports inside it too.
    [Theory]
    [InlineData(null, "--level", "2")]
    [InlineData("levels", "--levels", "2-3")]
    [InlineData("levels.reports", "--autoplay", "--levels", "2-2", "--runs", "2")]
    public void Every_headless_report_carries_the_version(string? battleReports, params string[] args)
    {
        var reportFile = Path.Combine(folder, "report.json");

        // The options of the case follow the shared ones, so each kind of report is made with the
        // same length and seed.
        var (code, _, errors) = RunGame(["--headless", "--seconds", "5", "--seed", "3", "--report", reportFile, .. args]);

        Assert.True(code == 0, errors);
        using var report = JsonDocument.Parse(File.ReadAllText(reportFile));
        var root = report.RootElement;
        Assert.Equal(BuildVersion.FromProps(), root.GetProperty("version").GetString());
        // Null marks the plain battle report, which has no further reports inside it.
        if (battleReports == null)
            return;
        var inner = new List<JsonElement> { root };
        // Each name in the path replaces the current elements with the entries of their arrays of
        // that name. For "levels.reports" that leads from the root to its levels, and then to the
        // reports of all those levels together.
        foreach (var list in battleReports.Split('.'))
            inner = [.. inner.SelectMany(element => element.GetProperty(list).EnumerateArray())];
        // Needed because Assert.All passes on an empty list, so a report without battles would
        // otherwise count as correct.
        Assert.NotEmpty(inner);
        Assert.All(inner, battle => Assert.Equal(BuildVersion.FromProps(), battle.GetProperty("version").GetString()));
    }

    [Fact]
    public void The_exported_icon_is_a_square_picture_of_the_sight_on_its_tile()
    {
        var icon = Path.Combine(folder, "icon", "top-cover.png");

        var (code, _, errors) = RunGame("--export-icon", icon);

        Assert.True(code == 0, errors);
        var picture = PngPicture.Read(icon);
        Assert.Equal((256, 256), (picture.Width, picture.Height));
        // The red dot at the centre, the dark olive tile between the ring and the edge.
        var centre = picture.Rgb(128, 128);
        // Red sits above bit 16, green in the next byte down and blue in the lowest. High red with
        // low green is enough to tell the dot from the tile.
        Assert.True((centre >> 16) > 200 && ((centre >> 8) & 0xFF) < 100, $"centre {centre:X6}");
        // This pixel is 88 columns and 50 rows from the centre, about 101 pixels away, while the
        // edge is 128 from the centre. The colour must be dark, with more green than blue.
        var tile = picture.Rgb(40, 128 + 50);
        Assert.True((tile >> 16) < 90 && ((tile >> 8) & 0xFF) < 110 && ((tile >> 8) & 0xFF) > (tile & 0xFF), $"tile {tile:X6}");
    }

    [XInputFact]
    public void The_window_title_is_the_name_and_version_the_version_option_prints()
    {
        var (_, printed, _) = RunGame("--version");
        // Declared before the game, so it is disposed after it and the window never loses its
        // display while the game object is still in use.
        using var screen = VirtualScreen.Start(1280, 720);
        var xdo = new XdoTool(screen.Display);
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "15", "--data-dir", Path.Combine(folder, "data"));
        var errors = game.StandardError.ReadToEndAsync();
        // Both streams are read from the start, so a full pipe cannot stall the game before its
        // window appears.
        _ = game.StandardOutput.ReadToEndAsync();
        string? window = null;
        try
        {
            var clock = Stopwatch.StartNew();
            // Ends when the window is found, when the game has exited, or after 60 seconds. The
            // game is told to quit after 15 seconds, so a wrong title normally ends the loop well
            // before the limit.
            while (window == null && !game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                // FindWindow matches the whole title as a pattern; the version's dots match themselves too.
                window = xdo.FindWindow(printed.Trim());
                Thread.Sleep(100);
            }
        }
        finally
        {
            // Must come before the assertion below: its message is built even when the check
            // passes, and errors.Result waits until the game's error stream closes.
            game.Kill(entireProcessTree: true);
            game.WaitForExit(30_000);
        }

        Assert.True(window != null, $"no window titled '{printed.Trim()}': {errors.Result}");
        Assert.StartsWith("Top Cover", printed, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the exit code with the full text of both streams. The reads begin before the wait,
    /// or a long output could fill the pipe and block the game until the timeout.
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
            // Takes down child processes too, so a game that hangs fails its own test and does not
            // run on beside the others.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within two minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
