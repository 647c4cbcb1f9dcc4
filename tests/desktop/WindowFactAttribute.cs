namespace TopCover.Tests.Desktop;

/// <summary>
/// A test that opens the game window: on the display there is, or on a virtual one (Xvfb).
/// Skipped, with the reason, only when the machine has neither.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameWindowRunner.DisplayAvailable || GameWindowRunner.Xvfb != null)
            return;
        Skip = "No display (DISPLAY unset or not answering) and no Xvfb on PATH: install xvfb to run the window tests.";
    }
}
