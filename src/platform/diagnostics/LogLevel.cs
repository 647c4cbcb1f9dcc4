/*
 * Ranks log severity in ascending order, which ConsoleLogSink's `level < MinimumLevel` filter
 * relies on.
 */
namespace TopCover.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
