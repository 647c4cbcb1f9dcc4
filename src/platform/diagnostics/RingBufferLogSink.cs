namespace TopCover.Platform.Diagnostics;

/// <summary>
/// Keeps the last few hundred log lines (formatted as the console shows them) for a crash report, and hands
/// every message on to the next sink.
/// </summary>
public sealed class RingBufferLogSink : ILogSink
{
    private readonly string[] lines;
    private readonly ILogSink? next;
    private readonly Lock gate = new();
    private int start;
    private int count;

    public RingBufferLogSink(int capacity, ILogSink? next = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        lines = new string[capacity];
        this.next = next;
    }

    public int Capacity => lines.Length;

    public void Write(LogLevel level, string message)
    {
        var line = ConsoleLogSink.Format(level, message);
        // A crash report reads this from whichever thread failed.
        lock (gate)
        {
            if (count < lines.Length)
            {
                lines[(start + count) % lines.Length] = line;
                count++;
            }
            else
            {
                lines[start] = line;
                start = (start + 1) % lines.Length;
            }
        }
        next?.Write(level, message);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (gate)
        {
            var copy = new string[count];
            for (var i = 0; i < count; i++)
                copy[i] = lines[(start + i) % lines.Length];
            return copy;
        }
    }
}
