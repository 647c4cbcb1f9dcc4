/*
 * Exercises two log sinks that each pass messages on to a further sink: one holds a limited number
 * of lines in memory, the other writes a file and sets the previous file aside. A RecordingLogSink
 * at the end of the chain shows what was passed on. The file tests work on real files in a
 * temporary folder that lives as long as the test instance.
 */
using TopCover.Platform.Diagnostics;

namespace TopCover.Tests.Platform.Diagnostics;

/// <summary>The sinks a desktop session logs through: the recent lines kept for a crash report, and the log file.</summary>
public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each its own folder
    /// and parallel runs do not meet.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public LogSinkTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test method has disposed its sinks, so no log file is still open. The delete
    /// is recursive because the tests leave files, and in one case a folder, inside.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Covers an empty, a partly filled, a just full and an overflowing ring of three. With 8
    /// messages, 5, 6 and 7 remain; their levels are the remainders by 3, so 2, 0 and 1: error,
    /// info, warning.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "[info] 0", "[warning] 1" })]
    [InlineData(3, new[] { "[info] 0", "[warning] 1", "[error] 2" })]
    [InlineData(4, new[] { "[warning] 1", "[error] 2", "[info] 3" })]
    [InlineData(8, new[] { "[error] 5", "[info] 6", "[warning] 7" })]
    public void The_ring_keeps_the_last_lines_oldest_first_and_passes_every_message_on(int messages, string[] kept)
    {
        var next = new RecordingLogSink();
        var ring = new RingBufferLogSink(3, next);

        for (var i = 0; i < messages; i++)
            ring.Write((LogLevel)(i % 3), i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(kept, ring.Lines());
        // Messages that the ring has dropped still reached the next sink.
        Assert.Equal(messages, next.Entries.Count);
    }

    [Fact]
    public void A_message_with_line_breaks_stays_one_line_in_the_ring()
    {
        var ring = new RingBufferLogSink(5);

        ring.Write(LogLevel.Error, "first\nsecond");

        Assert.Equal(["[error] first second"], ring.Lines());
    }

    [Fact]
    public void A_new_session_starts_a_new_log_file_and_keeps_the_previous_one()
    {
        var path = Path.Combine(folder, "top-cover.log");
        // The first sink must be closed before the second opens the same path, hence a using with
        // its own scope.
        using (var first = new FileLogSink(path))
            first.Write(LogLevel.Info, "first session");

        var next = new RecordingLogSink();
        using (var second = new FileLogSink(path, next))
            second.Write(LogLevel.Warning, "second session");

        // Only the end of the line is compared, leaving room for whatever the sink puts before the
        // level. A single line proves that the old text was not carried over.
        Assert.EndsWith("[warning] second session", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        Assert.EndsWith("[info] first session", Assert.Single(File.ReadAllLines(path + ".1")), StringComparison.Ordinal);
        Assert.Equal([(LogLevel.Warning, "second session")], next.Entries);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_only_loses_the_file_copy()
    {
        // A folder where the file should be.
        var path = Path.Combine(folder, "top-cover.log");
        Directory.CreateDirectory(path);
        var next = new RecordingLogSink();

        using var sink = new FileLogSink(path, next);
        sink.Write(LogLevel.Info, "still logged");

        // The failure does not surface as an exception: the sink reports that it is not writing,
        // warns the next sink with the path, and goes on passing messages.
        Assert.False(sink.IsWriting);
        Assert.Contains(next.Messages(LogLevel.Warning), message => message.Contains(path, StringComparison.Ordinal));
        Assert.Contains("still logged", next.Messages(LogLevel.Info));
    }
}
