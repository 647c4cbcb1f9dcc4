using System.Text;
using System.Text.Json;
using TopCover.Platform.Storage;

namespace TopCover.Scenes.Content;

/// <summary>
/// The last content check's findings, kept in the data folder so a launch over the same files and the same game
/// build skips the checks. The key hashes every content file's path and bytes, the content folder and the build,
/// so any edit, a file added or removed, or a new build checks again.
/// </summary>
internal static class ContentCheckCache
{
    public const string FileName = "content-check.json";

    // Anything unexpected in the file (an old format, a hand edit) only means the checks run again.
    private const int Format = 1;

    /// <summary>The key of the files under <paramref name="root"/> as they are now; null when one cannot be read.</summary>
    public static string? Key(string root)
    {
        if (!Directory.Exists(root))
            return null;
        try
        {
            var hash = new Fnv();
            hash.Add($"{Format}|{typeof(ContentCheckCache).Assembly.ManifestModule.ModuleVersionId}|{root}");
            var entries = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories);
            Array.Sort(entries, StringComparer.Ordinal);
            foreach (var entry in entries)
            {
                if (Directory.Exists(entry))
                {
                    hash.Add($"|d|{entry}");
                    continue;
                }
                var bytes = File.ReadAllBytes(entry);
                hash.Add($"|f|{entry}|{bytes.Length}|");
                hash.Add(bytes);
            }
            return hash.Text();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The findings stored under <paramref name="key"/> in <paramref name="folder"/>, or null when there are none for it.</summary>
    public static Stored? Read(string folder, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, FileName)));
            var root = document.RootElement;
            if (root.GetProperty("format").GetInt32() != Format || root.GetProperty("key").GetString() != key)
                return null;
            var levels = root.GetProperty("levels").GetInt32();
            var problems = new List<ContentValidator.Problem>();
            foreach (var item in root.GetProperty("problems").EnumerateArray())
            {
                var file = item.GetProperty("file").GetString();
                var field = item.GetProperty("field").GetString();
                var message = item.GetProperty("message").GetString();
                if (file == null || field == null || message == null)
                    return null;
                problems.Add(new ContentValidator.Problem(file, field, message));
            }
            return levels >= 0 ? new Stored(levels, problems) : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Keeps the findings for the next launch; a folder that cannot take them only costs that launch the checks.</summary>
    public static void Write(string folder, string key, int levels, IReadOnlyList<ContentValidator.Problem> problems)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Format);
            writer.WriteString("key", key);
            writer.WriteNumber("levels", levels);
            writer.WriteStartArray("problems");
            foreach (var problem in problems)
            {
                writer.WriteStartObject();
                writer.WriteString("file", problem.File);
                writer.WriteString("field", problem.Field);
                writer.WriteString("message", problem.Message);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        try
        {
            AtomicFile.Write(Path.Combine(folder, FileName), buffer.WrittenSpan);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The checks were made; only the shortcut is lost.
        }
    }

    /// <summary>
    /// Two 64-bit FNV-1a hashes with different offsets: enough to tell any edit from the files as they were. A
    /// cryptographic hash would load the system's crypto library at every launch for nothing: the file guards
    /// against change, not against a hand that forges it.
    /// </summary>
    private struct Fnv
    {
        private const ulong Prime = 0x100000001B3;
        private ulong first;
        private ulong second;
        private bool started;

        public void Add(string text) => Add(Encoding.UTF8.GetBytes(text));

        public void Add(ReadOnlySpan<byte> bytes)
        {
            if (!started)
            {
                first = 0xCBF29CE484222325;
                second = 0x84222325CBF29CE4;
                started = true;
            }
            foreach (var value in bytes)
            {
                first = (first ^ value) * Prime;
                second = (second ^ (byte)(value + 0x5B)) * Prime;
            }
        }

        public readonly string Text() => $"{first:X16}{second:X16}";
    }

    /// <summary>What an earlier check found: the number of levels in the sequence and every problem.</summary>
    public sealed record Stored(int Levels, IReadOnlyList<ContentValidator.Problem> Problems);
}
