/*
 * Holds one recorded battle in memory and turns it to and from a single JSON object. ToJson writes
 * the members in a fixed layout with each event as a small array, and Parse reads that layout
 * back, checking the format number before the rest. Load adds the file handling around Parse and
 * puts the file's path into the refusal. Expected failures surface as ReplayRefusedException, so a
 * caller has one type to catch. Parse and Load do not compare the game version; that is a separate
 * call to ThrowIfOtherVersion before playing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TopCover.Platform.Replay;

/// <summary>
/// A battle as its input: the version and seed it ran with, how the game was set up (the game's own settings,
/// as text), the player's files at the start, every event a host told the world with the step that consumed
/// it, and how many steps were run. Written as one JSON file.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// Parse accepts exactly this number, so it must change whenever the layout written by ToJson
    /// or WriteEvent changes in a way that ReadEvent would misread.
    /// </summary>
    public const int FormatNumber = 1;

    /// <summary>Far above any real replay (an hour of play is a few megabytes).</summary>
    public const int MaxFileSize = 256 << 20;

    /// <summary>
    /// These names are the file format: NameOf writes them and KindOf looks them up, so renaming
    /// one makes existing recordings unreadable, while reordering the enum does not. A new kind
    /// needs an entry here, and if it carries values, a case in both WriteEvent and ReadEvent.
    /// </summary>
    private static readonly (ReplayEventKind Kind, string Name)[] KindNames =
    [
        (ReplayEventKind.TouchBegin, "begin"),
        (ReplayEventKind.TouchMove, "move"),
        (ReplayEventKind.TouchEnd, "end"),
        (ReplayEventKind.TouchCancel, "cancel"),
        (ReplayEventKind.PointerHover, "hover"),
        (ReplayEventKind.KeyPress, "press"),
        (ReplayEventKind.KeyRelease, "release"),
        (ReplayEventKind.ScreenSize, "screen"),
        (ReplayEventKind.ApplicationPause, "pause"),
        (ReplayEventKind.AdClose, "adClose"),
        (ReplayEventKind.AdClick, "adClick"),
    ];

    /// <summary>
    /// Compared character by character in ThrowIfOtherVersion; a JSON null is read as an empty
    /// string.
    /// </summary>
    public required string Version { get; init; }

    public int Seed { get; init; }

    /// <summary>Seconds of real time of every step.</summary>
    public float StepSeconds { get; init; }

    /// <summary>Steps the battle ran; a replay runs exactly as many.</summary>
    public int Steps { get; set; }

    /// <summary>How the game was set up, in the game's own words.</summary>
    public Dictionary<string, string> Settings { get; init; } = new(StringComparer.Ordinal);

    /// <summary>The player's files at the start (save, preferences) by name; a name missing here was no file.</summary>
    public Dictionary<string, byte[]> Files { get; init; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Must be in ascending step order, because ReplayPlayer walks the list with one forward
    /// cursor. Parse keeps the order of the file and does not sort.
    /// </summary>
    public List<ReplayEvent> Events { get; init; } = [];

    /// <summary>
    /// A missing setting gives an empty string, so a caller cannot tell it from one stored empty.
    /// </summary>
    public string Setting(string name) => Settings.TryGetValue(name, out var value) ? value : string.Empty;

    /// <summary>Refuses a recording made by another build, with a message a player understands.</summary>
    public void ThrowIfOtherVersion(string current)
    {
        if (!string.Equals(Version, current, StringComparison.Ordinal))
        {
            throw new ReplayRefusedException(
                $"This replay was recorded with Top Cover {Version}, and this is Top Cover {current}. A replay plays back only in the version that recorded it.");
        }
    }

    public byte[] ToJson()
    {
        // The inner using block must end before the buffer is read: disposing the writer flushes
        // its last bytes into the stream, and ToArray before that would return cut-off JSON.
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatNumber);
            json.WriteString("version", Version);
            json.WriteNumber("seed", Seed);
            json.WriteNumber("stepSeconds", StepSeconds);
            json.WriteNumber("steps", Steps);
            json.WriteStartObject("settings");
            foreach (var (name, value) in Settings)
                json.WriteString(name, value);
            json.WriteEndObject();
            json.WriteStartObject("files");
            foreach (var (name, bytes) in Files)
                json.WriteBase64String(name, bytes);
            json.WriteEndObject();
            json.WriteStartArray("events");
            foreach (var e in Events)
                WriteEvent(json, e);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a recording; anything that is not one is refused with what is wrong.</summary>
    public static InputRecording Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            // JsonDocument needs memory that it can hold on to, which a span cannot give, hence
            // the copy. Strings and byte arrays read below are copies too, so the recording
            // outlives the disposed document.
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // and a file holding, say, a bare list would then be reported as damaged instead of as
            // no replay.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format))
                throw new ReplayRefusedException("This is not a Top Cover replay (it has no replay format number).");
            // Checked before any other member is required, so a file of another format is refused
            // by its number and not by whichever member happens to be missing.
            if (format.GetInt32() != FormatNumber)
                throw new ReplayRefusedException($"This replay has format {format.GetInt32()}; this game reads format {FormatNumber}.");
            var recording = new InputRecording
            {
                Version = Required(root, "version").GetString() ?? string.Empty,
                Seed = Required(root, "seed").GetInt32(),
                StepSeconds = Required(root, "stepSeconds").GetSingle(),
                Steps = Required(root, "steps").GetInt32(),
            };
            // The negated comparison refuses zero and negative lengths, and NaN as well, which "<=
            // 0" would let through. Zero steps are allowed.
            if (!(recording.StepSeconds > 0f) || recording.Steps < 0)
                throw new ReplayRefusedException($"The replay's step ({recording.StepSeconds} s) or step count ({recording.Steps}) is impossible.");
            // Assigning through the indexer lets the last of two equal names win, where Add would
            // throw.
            foreach (var setting in Required(root, "settings").EnumerateObject())
                recording.Settings[setting.Name] = setting.Value.GetString() ?? string.Empty;
            foreach (var file in Required(root, "files").EnumerateObject())
                recording.Files[file.Name] = file.Value.GetBytesFromBase64();
            var index = 0;
            foreach (var item in Required(root, "events").EnumerateArray())
            {
                recording.Events.Add(ReadEvent(item, index));
                index++;
            }
            return recording;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // Gathers the ways the JSON readers and helpers fail: broken syntax, a value of the
            // wrong JSON type, a number out of range or bad base64, and a member that Required did
            // not find.
            throw new ReplayRefusedException($"The replay file is damaged: {error.Message}", error);
        }
    }

    /// <summary>Reads a replay file; a missing, unreadable or damaged file is refused with a plain message.</summary>
    public static InputRecording Load(string file)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
                throw new ReplayRefusedException($"There is no replay file {Path.GetFullPath(file)}.");
            // The length is tested before reading, so an oversized file is refused without loading
            // it. The limit is 256 × 1,048,576 = 268,435,456 bytes, and a file of exactly that
            // size still passes.
            if (info.Length > MaxFileSize)
                throw new ReplayRefusedException($"The replay file {Path.GetFullPath(file)} is too large ({info.Length} bytes) to be a replay.");
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"The replay file {Path.GetFullPath(file)} could not be read: {error.Message}", error);
        }
        try
        {
            return Parse(bytes);
        }
        catch (ReplayRefusedException error)
        {
            // Parse knows only bytes, so the path is put in front of its message here; the first
            // refusal stays as the inner exception.
            throw new ReplayRefusedException($"{Path.GetFullPath(file)}: {error.Message}", error);
        }
    }

    /// <summary>
    /// The exception thrown here is caught in Parse, where its text becomes the end of the
    /// "damaged" message.
    /// </summary>
    private static JsonElement Required(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? value : throw new KeyNotFoundException($"the member \"{name}\" is missing");

    /// <summary>
    /// Writes step, kind name, then the values by position, so the order must match the indexes in
    /// ReadEvent. A screen event at step 1 becomes [1,"screen",1280,720]. Kinds without a case, the
    /// two ad events, end after the name.
    /// </summary>
    private static void WriteEvent(Utf8JsonWriter json, ReplayEvent e)
    {
        json.WriteStartArray();
        json.WriteNumberValue(e.Step);
        json.WriteStringValue(NameOf(e.Kind));
        switch (e.Kind)
        {
            case ReplayEventKind.TouchBegin or ReplayEventKind.TouchMove or ReplayEventKind.TouchEnd:
                json.WriteNumberValue(e.Code);
                // ReadEvent tells a touch end with a position from one without by the array's
                // length, so both coordinates are written or neither.
                if (e.HasPosition)
                {
                    json.WriteNumberValue(e.X);
                    json.WriteNumberValue(e.Y);
                }
                break;
            case ReplayEventKind.TouchCancel:
                json.WriteNumberValue(e.Code);
                break;
            case ReplayEventKind.PointerHover:
                json.WriteNumberValue(e.X);
                json.WriteNumberValue(e.Y);
                break;
            case ReplayEventKind.KeyPress or ReplayEventKind.KeyRelease or ReplayEventKind.ApplicationPause:
                json.WriteNumberValue(e.Code);
                break;
            case ReplayEventKind.ScreenSize:
                json.WriteNumberValue(e.Code);
                // The height travels in the float Y, and the cast writes it as a whole number
                // because ReadEvent reads it with GetInt32.
                json.WriteNumberValue((int)e.Y);
                break;
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Rebuilds one event; the index serves the error messages. [12,"end",0,640,360] gives finger 0
    /// at (640, 360) with HasPosition true, while [12,"end",0] leaves HasPosition false. Begin and
    /// move require both coordinates. Extra values are ignored.
    /// </summary>
    private static ReplayEvent ReadEvent(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() < 2)
            throw new FormatException($"event {index} is not a list of a step, a kind and its values");
        var step = item[0].GetInt32();
        var name = item[1].GetString() ?? string.Empty;
        var kind = KindOf(name) ?? throw new FormatException($"event {index} has the unknown kind \"{name}\"");
        var count = item.GetArrayLength();
        // Positions 0 and 1 hold the step and the kind, so the message counts from the first value
        // after them: a missing item[2] is reported as value 1.
        int Int(int at) => count > at ? item[at].GetInt32() : throw new FormatException($"event {index} ({name}) lacks value {at - 1}");
        float Float(int at) => count > at ? item[at].GetSingle() : throw new FormatException($"event {index} ({name}) lacks value {at - 1}");
        return kind switch
        {
            ReplayEventKind.TouchBegin or ReplayEventKind.TouchMove => new ReplayEvent(step, kind, Int(2), Float(3), Float(4), true),
            ReplayEventKind.TouchEnd => count >= 5 ? new ReplayEvent(step, kind, Int(2), Float(3), Float(4), true) : new ReplayEvent(step, kind, Int(2)),
            ReplayEventKind.TouchCancel or ReplayEventKind.KeyPress or ReplayEventKind.KeyRelease or ReplayEventKind.ApplicationPause =>
                new ReplayEvent(step, kind, Int(2)),
            ReplayEventKind.PointerHover => new ReplayEvent(step, kind, 0, Float(2), Float(3), true),
            ReplayEventKind.ScreenSize => new ReplayEvent(step, kind, Int(2), 0f, Int(3)),
            _ => new ReplayEvent(step, kind),
        };
    }

    private static string NameOf(ReplayEventKind kind)
    {
        foreach (var (k, name) in KindNames)
        {
            if (k == kind)
                return name;
        }
        // A kind absent from the table is written under its enum name, which KindOf does not find,
        // so Parse refuses such a file.
        return kind.ToString();
    }

    private static ReplayEventKind? KindOf(string name)
    {
        foreach (var (kind, n) in KindNames)
        {
            if (n == name)
                return kind;
        }
        return null;
    }

    /// <summary>A short line for logs: what the replay holds.</summary>
    public string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"{Steps} steps ({Steps * StepSeconds:0.0} s), {Events.Count} input events, seed {Seed}, version {Version}");

    /// <summary>The recording as UTF-8 JSON text.</summary>
    public string ToJsonText() => Encoding.UTF8.GetString(ToJson());
}
