using System.Net.Sockets;

namespace TopCover.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened before the native library is asked to: on Linux the window library
/// crashes the process when the X display is missing or wrong, so the display is tried here first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise a message a player can act on.</summary>
    public static string? Problem(Func<string, string?>? getEnvironment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        getEnvironment ??= Environment.GetEnvironmentVariable;
        var display = getEnvironment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display: DISPLAY is not set. Run the game on a desktop, or under a virtual one (xvfb-run -a -s \"-screen 0 1920x1080x24\" top-cover ...).";
        return CanConnect(display, TimeSpan.FromSeconds(2))
            ? null
            : $"The display '{display}' does not answer. Check DISPLAY, or run under a virtual display (xvfb-run -a ...).";
    }

    /// <summary>Whether an X server listens at <paramref name="display"/> ("[host]:number[.screen]").</summary>
    public static bool CanConnect(string display, TimeSpan timeout)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0)
            numberText = numberText[..dot];
        if (!int.TryParse(numberText, out var number) || number < 0)
            return false;
        try
        {
            if (host.Length == 0 || host == "unix")
                return ConnectLocal(number, timeout);
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + number).Wait(timeout) && client.Connected;
        }
        catch (Exception error) when (error is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    private static bool ConnectLocal(int number, TimeSpan timeout)
    {
        // X servers listen on a named socket and, on Linux, on the abstract one of the same name.
        foreach (var path in new[] { $"/tmp/.X11-unix/X{number}", $"\0/tmp/.X11-unix/X{number}" })
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                var connect = socket.ConnectAsync(new UnixDomainSocketEndPoint(path));
                if (connect.Wait(timeout) && socket.Connected)
                    return true;
            }
            catch (Exception error) when (error is SocketException or AggregateException or ArgumentException)
            {
                // Not there; the other name may be.
            }
        }
        return false;
    }
}
