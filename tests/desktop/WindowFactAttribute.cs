namespace TopCover.Tests.Desktop;

/// <summary>
/// A test that opens the game window: on the display there is, or under a virtual one started by xvfb-run.
/// Skipped, with the reason, only when the machine has neither.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameWindowRunner.DisplayAvailable || GameWindowRunner.XvfbRun != null)
            return;
        Skip = "No display (DISPLAY unset or not answering) and no xvfb-run on PATH: install xvfb to run the window tests.";
    }
}
