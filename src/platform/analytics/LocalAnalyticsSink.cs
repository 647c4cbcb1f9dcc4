using System.Text;
using System.Text.Json;

namespace TopCover.Platform.Analytics;

/// <summary>
/// The analytics stand-in of the desktop game: each sent event becomes one JSON line in a file, so a player
/// or tester can read exactly what the game reported. Nothing leaves the machine. A file that cannot be written
/// (a full disk, no permission, a folder in its place) costs the lines, never the game: one warning, then quiet
/// until a write works again.
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly List<string> buffer = [];
    private readonly Func<DateTimeOffset> clock;
    private bool failing;

    public LocalAnalyticsSink(string dataDirectory, Func<DateTimeOffset>? clock = null)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    public void Activate(bool firstActivationAsUpdate)
    {
        buffer.Add(Line(writer =>
        {
            writer.WriteString("activate", firstActivationAsUpdate ? "update" : "new_install");
            // Which build a session's lines came from; the events themselves keep their fixed keys.
            writer.WriteString("version", Core.GameVersion.Text);
        }));
        SendEventsBuffer();
    }

    public void ReportEvent(string name, AnalyticsParameters parameters)
    {
        buffer.Add(Line(writer =>
        {
            writer.WriteString("event", name);
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters.Items)
            {
                switch (value)
                {
                    case int number:
                        writer.WriteNumber(key, number);
                        break;
                    default:
                        writer.WriteString(key, value.ToString());
                        break;
                }
            }
            writer.WriteEndObject();
        }));
    }

    public void SendEventsBuffer()
    {
        if (buffer.Count == 0)
            return;
        var text = new StringBuilder();
        foreach (var line in buffer)
            text.Append(line).Append('\n');
        buffer.Clear();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, text.ToString(), new UTF8Encoding(false));
            failing = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // Losing an analytics line must never stop the game.
            if (!failing)
                Diagnostics.Log.Warning($"Could not write analytics to '{FilePath}' ({error.Message.TrimEnd('.')}); events are dropped until it can be written again.");
            failing = true;
        }
    }

    private string Line(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("time", clock().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
