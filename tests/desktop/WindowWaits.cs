using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TopCover.Tests.Desktop;

/// <summary>What the real-window tests wait on while the game runs in its own process.</summary>
public static class WindowWaits
{
    /// <summary>Polls <paramref name="probe"/> for up to a minute; fails at once if the game closes meanwhile.</summary>
    public static string WaitFor(Func<string?> probe, Process game, Task<string> errors, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (probe() is { } found)
                return found;
            if (game.HasExited)
                throw new InvalidOperationException($"The game closed ({game.ExitCode}) while the test waited for {what}: {errors.Result}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"No sign of {what} within a minute.");
    }

    /// <summary>
    /// Waits until the game in <paramref name="data"/> has started its level and draws frames, then a moment more:
    /// a click before then can fall inside one long first frame and never reach the game.
    /// </summary>
    public static void WaitUntilPlaying(string data, GameLog log, Process game)
    {
        WaitFor(() => LevelLoaded(data) ? "loaded" : null, game, log.All, "the level to load");
        WaitFor(() => log.Contains(GameLog.FramesRunning) ? "running" : null, game, log.All, "the first frames");
        Thread.Sleep(500);
    }

    /// <summary>The game in <paramref name="data"/> has reported a level start.</summary>
    public static bool LevelLoaded(string data) => LevelStarts(data) >= 1;

    /// <summary>How many level starts the games in <paramref name="data"/> have reported so far.</summary>
    public static int LevelStarts(string data)
    {
        var file = Path.Combine(data, "analytics.jsonl");
        if (!File.Exists(file))
            return 0;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return Regex.Count(reader.ReadToEnd(), "\"event\":\"level_start\"");
    }

    /// <summary>
    /// Closes the game's window once a test's script is done, after a moment for its last input to reach a frame;
    /// the time limit the game was started with stays as a backstop.
    /// </summary>
    public static void CloseWindow(string display, string window, Process game)
    {
        Thread.Sleep(300);
        WindowCloseRequest.Send(display, window);
        if (!game.WaitForExit(30_000))
            throw new TimeoutException("The game did not close within 30 seconds of the close request.");
    }

    /// <summary>A number as xdotool reads it.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
