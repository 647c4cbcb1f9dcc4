using System.Globalization;
using System.Runtime.InteropServices;

namespace TopCover.Tests.Desktop;

/// <summary>
/// Asks a window to close as a window manager's close button does (the WM_DELETE_WINDOW message), so the game
/// ends its session and writes its reports as a player's close would. xdotool can only destroy a window, and a
/// test that closes the game once its script is done need not wait out a fixed time limit.
/// </summary>
public static class WindowCloseRequest
{
    private const int ClientMessageType = 33;

    // NOTE: the X library's own error handler ends the process; a window that closed by itself meanwhile
    // (its time limit came first) is no error here. Kept in a field so the collector leaves it alone.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    private delegate int ErrorHandler(nint display, nint error);

    /// <summary>Sends the request to <paramref name="window"/> (an id as xdotool prints it) on <paramref name="display"/>.</summary>
    public static void Send(string display, string window)
    {
        var id = nuint.Parse(window, CultureInfo.InvariantCulture);
        _ = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(IgnoreErrors));
        var connection = XOpenDisplay(display);
        if (connection == 0)
            throw new InvalidOperationException($"The X display {display} does not answer.");
        try
        {
            var message = new ClientMessageEvent
            {
                Type = ClientMessageType,
                Window = id,
                MessageType = XInternAtom(connection, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (nint)XInternAtom(connection, "WM_DELETE_WINDOW", false),
            };
            // No event mask: the event goes to the client that made the window, the game.
            if (XSendEvent(connection, id, false, 0, ref message) == 0)
                throw new InvalidOperationException($"The close request for window {window} on {display} could not be sent.");
            _ = XSync(connection, false);
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    /// <summary>XClientMessageEvent as the 64-bit X library lays it out, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct ClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0;
        public nint Data1;
        public nint Data2;
        public nint Data3;
        public nint Data4;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, ref ClientMessageEvent message);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(nint handler);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
