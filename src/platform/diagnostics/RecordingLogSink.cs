namespace TopCover.Platform.Diagnostics;

/// <summary>Keeps every message, for tests and for tools that show what happened.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> entries = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => entries;

    public void Write(LogLevel level, string message) => entries.Add((level, message));

    public IEnumerable<string> Messages(LogLevel level) =>
        entries.Where(entry => entry.Level == level).Select(entry => entry.Message);

    public void Clear() => entries.Clear();
}
