using System.Text.Json;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Storage;

/// <summary>
/// Preferences kept in a small JSON file. Every change is written through at once, atomically, so a crash
/// never loses a counter that the game already relied on.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public FilePreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(FilePath));
            foreach (var (key, value) in loaded ?? [])
                values[key] = value;
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            // A broken preference file must not stop the game; keep it for a look and start afresh.
            var aside = FilePath + ".corrupt";
            Log.Warning($"Preferences file '{FilePath}' is unreadable ({error.Message}); moved to '{aside}'.");
            File.Move(FilePath, aside, overwrite: true);
        }
    }

    protected override void Changed() =>
        AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true }));
}
