using System.Diagnostics;

namespace TopCover.Tests.Desktop;

/// <summary>
/// A private X server (Xvfb) on a display number it picks itself, so scripted mouse and keys never reach a
/// person's desktop or another test's screen. Disposing stops it.
/// </summary>
/// <remarks>
/// NOTE: the tests on these screens click and type in real time, and a click shorter than a frame never reaches
/// the game; so only a few of them run at once (a quarter of the cores, each game draws on several), and the
/// others wait for a free screen.
/// </remarks>
public sealed class VirtualScreen : IDisposable
{
    private static readonly SemaphoreSlim Slots = new(Math.Clamp(Environment.ProcessorCount / 4, 2, 4));

    private readonly Process server;
    private bool holdsSlot;

    private VirtualScreen(Process server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value of the screen, such as ":3".</summary>
    public string Display { get; }

    public static VirtualScreen Start(int width, int height)
    {
        Slots.Wait();
        try
        {
            var screen = Open(width, height);
            screen.holdsSlot = true;
            return screen;
        }
        catch
        {
            Slots.Release();
            throw;
        }
    }

    /// <summary>A screen outside the limit, for windows that take no input (<see cref="SharedScreen"/>).</summary>
    internal static VirtualScreen StartWithoutInput(int width, int height) => Open(width, height);

    private static VirtualScreen Open(int width, int height)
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
        if (holdsSlot)
        {
            holdsSlot = false;
            Slots.Release();
        }
    }
}
