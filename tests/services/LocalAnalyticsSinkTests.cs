/*
 * Runs LocalAnalyticsSink against real files in a temporary folder and reads back what it wrote,
 * one JSON object per line. An activation reaches the file at once, while events wait in the sink
 * until SendEventsBuffer. Tests therefore read the file at chosen moments, and some use a second
 * sink on the same folder or block the path to make writing fail.
 */
using System.Text.Json;
using TopCover.Platform.Analytics;
using TopCover.Platform.Diagnostics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Services;

public sealed class LocalAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the GUID gives every test its
    /// own folder. Only the path is made here; the folder does not exist yet.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before anything is written leaves no folder, and Delete would throw on
        // a missing one.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void Events_reach_the_file_only_when_sent_one_line_each_with_parameters_in_order()
    {
        // A fixed clock lets the time text be compared exactly further down.
        var sink = new LocalAnalyticsSink(directory, () => new DateTimeOffset(2026, 12, 29, 10, 0, 0, TimeSpan.Zero));
        sink.Activate(firstActivationAsUpdate: false);
        sink.ReportEvent("level_start", new AnalyticsParameters().Add("level_number", 3).Add("level_name", "3_name \"quoted\""));
        // One event has been reported by now but not sent, so the file must hold only the
        // activation line.
        var beforeSend = File.ReadAllLines(sink.FilePath);
        sink.ReportEvent("level_finish", new AnalyticsParameters().Add("result", "win"));
        sink.SendEventsBuffer();

        Assert.Single(beforeSend);
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(3, lines.Length);
        using var activation = JsonDocument.Parse(lines[0]);
        Assert.Equal("new_install", activation.RootElement.GetProperty("activate").GetString());
        using var start = JsonDocument.Parse(lines[1]);
        // This is the round-trip date format, with seven decimals and the offset written out.
        Assert.Equal("2026-12-29T10:00:00.0000000+00:00", start.RootElement.GetProperty("time").GetString());
        Assert.Equal("level_start", start.RootElement.GetProperty("event").GetString());
        // EnumerateObject yields properties in document order, so the list below checks the order
        // in which parameters were added.
        var parameters = start.RootElement.GetProperty("parameters").EnumerateObject().ToList();
        Assert.Equal(["level_number", "level_name"], parameters.Select(p => p.Name));
        Assert.Equal(3, parameters[0].Value.GetInt32());
        Assert.Equal("3_name \"quoted\"", parameters[1].Value.GetString());
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_and_the_game_goes_on()
    {
        // The world is here for its log sink, from which the warning is read.
        using var test = new TestWorld();
        var file = Path.Combine(directory, LocalAnalyticsSink.FileName);
        // A folder in the file's place cannot be appended to, whoever runs the game.
        Directory.CreateDirectory(file);
        var sink = new LocalAnalyticsSink(directory);

        // Three failed writes must give one warning in all, and none may throw into the caller.
        for (var i = 0; i < 3; i++)
            sink.Activate(firstActivationAsUpdate: true);
        var warnings = test.LogSink.Messages(LogLevel.Warning).ToList();
        // With the folder gone the same sink can write again. Exactly one line follows, so the
        // three failed activations are dropped, not kept for later.
        Directory.Delete(file);
        sink.Activate(firstActivationAsUpdate: true);

        Assert.Contains(LocalAnalyticsSink.FileName, Assert.Single(warnings), StringComparison.Ordinal);
        Assert.Single(File.ReadAllLines(file));
    }

    [Fact]
    public void Only_the_session_start_names_the_version_and_the_events_keep_their_own_keys()
    {
        var sink = new LocalAnalyticsSink(directory);
        sink.Activate(firstActivationAsUpdate: true);
        sink.ReportEvent("level_start", new AnalyticsParameters().Add("level_number", 1));
        sink.SendEventsBuffer();

        var lines = File.ReadAllLines(sink.FilePath);
        using var activation = JsonDocument.Parse(lines[0]);
        using var start = JsonDocument.Parse(lines[1]);
        // Whole key lists are compared, so a version added to ordinary events, or a key lost from
        // either line, fails here.
        Assert.Equal(["time", "activate", "version"], activation.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Support.BuildVersion.FromProps(), activation.RootElement.GetProperty("version").GetString());
        Assert.Equal(["time", "event", "parameters"], start.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_second_run_appends_to_the_same_file()
    {
        // Two sinks on one folder act as two runs of the game. If the second one truncated the
        // file, one line would be left instead of 2.
        new LocalAnalyticsSink(directory).Activate(true);
        new LocalAnalyticsSink(directory).Activate(true);

        Assert.Equal(2, File.ReadAllLines(Path.Combine(directory, LocalAnalyticsSink.FileName)).Length);
    }
}
