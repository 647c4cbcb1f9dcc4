/*
 * Plays a short battle through xdotool while the game records its input and writes a report, then
 * feeds that recording to a second, headless run and compares the two reports. The window run sits
 * in its own block, so the game has exited and its virtual screen is disposed before the replay
 * starts. The recording and both reports share one temporary folder, which Dispose removes.
 */
using static TopCover.Tests.Desktop.ReplayRunTests;
using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>A game played in the window with real X input replays without a window to the window's own report.</summary>
[Trait("Run", "Parallel")]
public sealed class WindowReplayTests : IDisposable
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
        // Measured for the same width and height the game is started with; if the sizes differed,
        // the click could miss the button.
        var (playX, playY) = WindowLayout.PlayButton(Width, Height);
        var data = Path.Combine(folder, "data");
        var recordFile = Path.Combine(folder, "window.replay.json");
        var windowReport = Path.Combine(folder, "window.report.json");
        using (var screen = VirtualScreen.Start(Width, Height))
        {
            var xdo = new XdoTool(screen.Display);
            using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "60", "--width", Text(Width), "--height", Text(Height),
                "--data-dir", data, "--record-input", recordFile, "--report", windowReport);
            var output = game.StandardOutput.ReadToEndAsync();
            var log = new GameLog(game.StandardError);
            var errors = log.All;
            try
            {
                var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
                WaitUntilPlaying(data, log, game);
                xdo.Run("mousemove", "--window", window, Text(playX), Text(playY), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
                Thread.Sleep(1500);
                // Drags left and right across the battlefield, and the machine gun held with Space between them.
                for (var drag = 0; drag < 3; drag++)
                {
                    // Drags 0 and 2 go from 400 to 800 and drag 1 goes back from 800 to 400.
                    var from = drag % 2 == 0 ? 400 : 800;
                    var to = drag % 2 == 0 ? 800 : 400;
                    xdo.Run("mousemove", "--window", window, Text(from), "340", "mousedown", "1");
                    // Multiplying before the integer division makes the last step land exactly on
                    // the target: from 400 to 800, step 1 gives 426 and step 15 gives 800. The
                    // height cycles through 346, 352, 358, 364 and 340, so the pointer moves on
                    // both axes.
                    for (var step = 1; step <= 15; step++)
                        xdo.Run("mousemove", "--window", window, Text(from + ((to - from) * step / 15)), Text(340 + (step % 5 * 6)), "sleep", "0.03");
                    xdo.Run("mouseup", "1");
                    xdo.Run("mousemove", "--window", window, "640", "300", "keydown", "space", "sleep", "1", "keyup", "space");
                }
                CloseWindow(screen.Display, window, game);
            }
            finally
            {
                // This also runs when a wait above throws; the game then has until its own
                // 60-second limit to end, and is killed if it is still there after 90 seconds.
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
        // Two runs in which nothing happened would also match, so shots and a minimum length are
        // required before the reports are compared.
        Assert.True(original["playerShots"]!.GetValue<int>() > 0, "the window's player fired no shot");
        Assert.True(original["frames"]!.GetValue<int>() > 300, $"the window ran only {original["frames"]} steps");
        // Compared as JSON text, so the order of the fields and the way numbers are written count
        // as well as the values.
        Assert.Equal(original.ToJsonString(), replayed.ToJsonString());
    }
}
