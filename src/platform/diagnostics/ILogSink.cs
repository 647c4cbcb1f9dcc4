namespace TopCover.Platform.Diagnostics;

/// <summary>Where log lines go: the console on the desktop, a recording list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
