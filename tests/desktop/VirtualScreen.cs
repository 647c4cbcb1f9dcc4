using System.Diagnostics;

namespace TopCover.Tests.Desktop;

/// <summary>
/// A private X server (Xvfb) on a display number it picks itself, so scripted mouse and keys never reach a
/// person's desktop or another test's screen. Disposing stops it.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process server;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value of the screen, such as ":3".</summary>
    public string Display { get; }

    public static VirtualScreen Start(int width, int height)
    {
        var start = new ProcessStartInfo(GameWindowRunner.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not on PATH."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -displayfd 1: the server takes a free display number and writes it to its standard output once it listens.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number within 20 seconds.");
        }
        return new VirtualScreen(server, ":" + number);
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }
}
