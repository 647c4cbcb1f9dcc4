using System.Diagnostics;
using TopCover.Desktop.Window;

namespace TopCover.Tests.Desktop;

/// <summary>Starts the game executable with a window: on a working display, else on the shared virtual screen.</summary>
public static class GameWindowRunner
{
    public static bool DisplayAvailable => DisplayCheck.Problem() == null;

    /// <summary>The Xvfb server on PATH, or null.</summary>
    public static string? Xvfb => FindOnPath("Xvfb");

    /// <summary>The full path of the program <paramref name="name"/> on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Starts the game on the X display <paramref name="display"/> and leaves it running; read its output streams so they never fill up.</summary>
    public static Process Start(string display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        LimitDrawingThreads(start);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "top-cover.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    public static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet");
        // Without a display of its own the game draws on the screen the test process shares.
        if (!DisplayAvailable)
            start.Environment["DISPLAY"] = SharedScreen.Display;
        LimitDrawingThreads(start);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "top-cover.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(180_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game window did not close within three minutes.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    // PERF: the software renderer starts a drawing thread per core in every game; with several windows open at
    // once they only take turns. A few each draw the same pictures and leave the cores to the other tests.
    private static void LimitDrawingThreads(ProcessStartInfo start)
    {
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null)
            start.Environment["LP_NUM_THREADS"] = "4";
    }
}
