using System.Diagnostics;

namespace TopCover.Tests.Desktop;

/// <summary>Real X input through xdotool: the pointer moves and buttons and keys go down as a person's would.</summary>
public sealed class XdoTool(string display)
{
    public static string? Program => GameWindowRunner.FindOnPath("xdotool");

    /// <summary>Runs one xdotool command line, or throws with its errors when it fails.</summary>
    public void Run(params string[] args)
    {
        var (code, _, errors) = Execute(args);
        if (code != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {errors}");
    }

    /// <summary>The id of the first window titled exactly <paramref name="title"/>, or null while there is none.</summary>
    public string? FindWindow(string title)
    {
        // search exits 1 when nothing matches yet.
        var (code, output, _) = Execute("search", "--name", "^" + title + "$");
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return code == 0 && ids.Length > 0 ? ids[0] : null;
    }

    private (int Code, string Output, string Errors) Execute(params string[] args)
    {
        var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException("xdotool is not on PATH."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = display;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
