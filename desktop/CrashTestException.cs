namespace TopCover.Desktop;

/// <summary>The failure the hidden crash-test option raises, so the crash report can be tested end to end.</summary>
public sealed class CrashTestException : Exception
{
    public CrashTestException()
        : base($"Crash forced by {CrashReport.ForceOption}.")
    {
    }

    public CrashTestException(string message)
        : base(message)
    {
    }

    public CrashTestException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
