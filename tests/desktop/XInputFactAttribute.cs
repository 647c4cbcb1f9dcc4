namespace TopCover.Tests.Desktop;

/// <summary>
/// A test that drives the game window with real X input on a private virtual screen. Skipped, with the reason,
/// when Xvfb or xdotool is missing.
/// </summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "Scripted X input runs on Linux only.";
        else if (GameWindowRunner.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not on PATH: install xvfb to run the mouse and keyboard test.";
        else if (XdoTool.Program == null)
            Skip = "xdotool is not on PATH: install xdotool to run the mouse and keyboard test.";
    }
}
