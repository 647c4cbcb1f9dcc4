namespace TopCover.Tests.Desktop;

/// <summary>
/// A window test that also needs a second window to take the focus from the game (xclock). Skipped, with the
/// reason, when anything it needs is missing.
/// </summary>
public sealed class XFocusFactAttribute : FactAttribute
{
    public XFocusFactAttribute()
    {
        Skip = new XInputFactAttribute().Skip;
        if (Skip == null && GameWindowRunner.FindOnPath("xclock") == null)
            Skip = "xclock is not on PATH: install x11-apps to run the focus test.";
    }
}
