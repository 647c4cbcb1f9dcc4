/*
 * Starts the game and an xclock as child processes on one virtual screen and moves the X focus
 * from the game to the clock and back. The waits read the game's log and analytics file while it
 * runs, so each focus change comes after the game has reached a known state. The checks follow
 * once the game has exited, on its exit code, its printed text and the order of its level events.
 */
using System.Diagnostics;
using System.Text.Json;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The game in a window on a private virtual screen beside a second window (xclock): the focus moved away and
/// back with xdotool pauses and resumes the game, as the log and the analytics file tell.
/// </summary>
[Trait("Run", "Parallel")]
public sealed class WindowFocusTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [XFocusFact]
    public void A_window_that_loses_the_focus_reports_the_game_closed_and_a_new_level_start_when_it_is_back()
    {
        var data = Path.Combine(folder, "data");
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);
        using var clock = Process.Start(new ProcessStartInfo("xclock", "-geometry 100x100+0+0") { Environment = { ["DISPLAY"] = screen.Display } })!;
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "60", "--data-dir", data);
        // Both pipes are drained from the start, since a child blocks once a redirected pipe
        // nobody reads is full.
        var output = game.StandardOutput.ReadToEndAsync();
        var log = new GameLog(game.StandardError);
        var errors = log.All;
        try
        {
            var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
            var other = WaitFor(() => xdo.FindWindow("xclock"), game, errors, "the clock's window");
            WaitUntilPlaying(data, log, game);
            xdo.Run("windowfocus", window);
            Thread.Sleep(800);
            xdo.Run("windowfocus", other);
            Thread.Sleep(1500);
            xdo.Run("windowfocus", window);
            // The first level_start comes from loading and the second from the focus coming back;
            // closing before the second is written would cut the sequence short.
            WaitFor(() => LevelStarts(data) >= 2 ? "started again" : null, game, errors, "the level to start again");
            CloseWindow(screen.Display, window, game);
        }
        finally
        {
            if (!game.WaitForExit(60_000))
                game.Kill(entireProcessTree: true);
            // The clock has no time limit, and disposing a Process only releases its handle, so it
            // must be killed here.
            if (!clock.HasExited)
                clock.Kill();
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}{output.Result}");
        var lines = output.Result + errors.Result;
        Assert.Contains("The window went to the background: the game is paused.", lines, StringComparison.Ordinal);
        Assert.Contains("The window is back: the game resumes.", lines, StringComparison.Ordinal);
        // A start without a result stays "level_start", while a finish with result game_closed
        // becomes "level_finish:game_closed". The comparison is exact, so the final close may add
        // neither event.
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.TryGetProperty("event", out var name) && name.GetString() is "level_start" or "level_finish")
            .Select(e => e.GetProperty("event").GetString() + (e.GetProperty("parameters").TryGetProperty("result", out var result) ? ":" + result.GetString() : ""))
            .ToList();
        Assert.Equal(["level_start", "level_finish:game_closed", "level_start"], events);
    }
}
