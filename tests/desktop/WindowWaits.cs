using System.Diagnostics;
using System.Globalization;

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

    /// <summary>The game in <paramref name="data"/> has reported a level start.</summary>
    public static bool LevelLoaded(string data)
    {
        var file = Path.Combine(data, "analytics.jsonl");
        if (!File.Exists(file))
            return false;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Contains("\"event\":\"level_start\"", StringComparison.Ordinal);
    }

    /// <summary>A number as xdotool reads it.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
