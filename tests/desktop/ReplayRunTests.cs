using System.Diagnostics;
using System.Text.Json.Nodes;
using TopCover.Scenes.Ui;
using TopCover.Tests.Economy.Screens;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// Replays through the game executable: a game played in the window with real X input replays without a window
/// to the window's own report, and replay files the game cannot play are refused with exit code 2.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "replay-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [XInputFact]
    public void A_game_played_in_the_window_replays_headless_to_the_same_report_as_the_window_wrote()
    {
        var (playX, playY) = PlayButtonInWindow();
        var data = Path.Combine(folder, "data");
        var recordFile = Path.Combine(folder, "window.replay.json");
        var windowReport = Path.Combine(folder, "window.report.json");
        using (var screen = VirtualScreen.Start(Width, Height))
        {
            var xdo = new XdoTool(screen.Display);
            using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "16", "--width", Text(Width), "--height", Text(Height),
                "--data-dir", data, "--record-input", recordFile, "--report", windowReport);
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
                WaitFor(() => LevelLoaded(data) ? "loaded" : null, game, errors, "the level to load");
                Thread.Sleep(500);
                xdo.Run("mousemove", "--window", window, Text(playX), Text(playY), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
                Thread.Sleep(1500);
                // Drags left and right across the battlefield, and the machine gun held with Space between them.
                for (var drag = 0; drag < 3; drag++)
                {
                    var from = drag % 2 == 0 ? 400 : 800;
                    var to = drag % 2 == 0 ? 800 : 400;
                    xdo.Run("mousemove", "--window", window, Text(from), "340", "mousedown", "1");
                    for (var step = 1; step <= 15; step++)
                        xdo.Run("mousemove", "--window", window, Text(from + ((to - from) * step / 15)), Text(340 + (step % 5 * 6)), "sleep", "0.03");
                    xdo.Run("mouseup", "1");
                    xdo.Run("mousemove", "--window", window, "640", "300", "keydown", "space", "sleep", "1", "keyup", "space");
                }
            }
            finally
            {
                if (!game.WaitForExit(90_000))
                    game.Kill(entireProcessTree: true);
            }
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}{output.Result}");
        }

        var replayReport = Path.Combine(folder, "replay.report.json");
        var (code, _, replayErrors) = RunGame("--headless", "--replay", recordFile, "--report", replayReport);

        Assert.True(code == 0, $"the replay exited {code}: {replayErrors}");
        var original = Fields(windowReport);
        var replayed = Fields(replayReport);
        // The player pressed PLAY and fired: the battle was fought, not watched.
        Assert.NotNull(original["moneyAfterUpgrades"]?.GetValue<int>());
        Assert.True(original["playerShots"]!.GetValue<int>() > 0, "the window's player fired no shot");
        Assert.True(original["frames"]!.GetValue<int>() > 300, $"the window ran only {original["frames"]} steps");
        Assert.Equal(original.ToJsonString(), replayed.ToJsonString());
    }

    [Fact]
    public void A_headless_recording_replays_to_the_same_report_from_the_command_line()
    {
        var recordFile = Path.Combine(folder, "bot.replay.json");
        var first = Path.Combine(folder, "first.json");
        var again = Path.Combine(folder, "again.json");

        var (recorded, _, recordErrors) = RunGame("--headless", "--level", "4", "--autoplay", "--seconds", "20", "--seed", "9", "--report", first, "--record-input", recordFile);
        var (replayed, _, replayErrors) = RunGame("--headless", "--replay", recordFile, "--report", again);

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
        var version = replay["version"]!.GetValue<string>();
        replay["version"] = "0.1.0+older";
        File.WriteAllText(recordFile, replay.ToJsonString());

        var (code, output, errors) = RunGame("--headless", "--replay", recordFile);

        Assert.Equal(2, code);
        Assert.Contains("recorded with Top Cover 0.1.0+older", errors, StringComparison.Ordinal);
        Assert.Contains("this is Top Cover " + version, errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", errors, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    [Theory]
    [InlineData("missing.json", "There is no replay file")]
    [InlineData("garbage.json", "The replay file is damaged")]
    public void A_replay_file_that_cannot_be_read_is_refused_with_exit_code_2(string name, string expected)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "garbage.json"), "{ this is not");

        var (code, _, errors) = RunGame("--headless", "--replay", Path.Combine(folder, name));

        Assert.Equal(2, code);
        Assert.Contains(expected, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_does_not_take_options_that_would_change_the_game()
    {
        var (code, _, errors) = RunGame("--headless", "--replay", Path.Combine(folder, "any.json"), "--seed", "3");

        Assert.Equal(2, code);
        Assert.Contains("leave out --seed", errors, StringComparison.Ordinal);
    }

    /// <summary>The report's fields but the real time its steps took.</summary>
    private static JsonObject Fields(string file)
    {
        var report = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        report.Remove("msPerFrame");
        return report;
    }

    private static (int X, int Y) PlayButtonInWindow()
    {
        using var upgrades = new UpgradesScreenFixture();
        var screen = upgrades.Start();
        upgrades.Canvas.SetScreenSize(Width, Height);
        var centre = UpgradesUi.ScreenCenter(screen.PlayButton!);
        return ((int)MathF.Round(centre.X), (int)MathF.Round(Height - centre.Y));
    }



    private static (int Code, string Output, string Errors) RunGame(params string[] args)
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
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within two minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
