namespace TopCover.Tests.Desktop;

/// <summary>
/// One virtual screen for every window test that only watches the game (captures, crashes): windows on it may
/// overlap, since each draws into its own buffer and the game reads its pictures back from that. Tests that
/// send mouse or keys start a <see cref="VirtualScreen"/> of their own, so input never reaches another window.
/// Started on first use and stopped when the test process ends.
/// </summary>
public static class SharedScreen
{
    private static readonly Lazy<VirtualScreen> Screen = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The DISPLAY value of the shared screen, such as ":3".</summary>
    public static string Display => Screen.Value.Display;

    private static VirtualScreen Start()
    {
        // A screen larger than any window the tests open, in true colour.
        var screen = VirtualScreen.StartWithoutInput(1920, 1080);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => screen.Dispose();
        return screen;
    }
}
