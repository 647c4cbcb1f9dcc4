using TopCover.Platform.Core;

namespace TopCover.Platform.Diagnostics;

/// <summary>
/// The game's log: information, warning and error, one line per message, written to the current world's sink.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) =>
        (World.Current?.LogSink ?? ConsoleLogSink.Instance).Write(level, message);
}
