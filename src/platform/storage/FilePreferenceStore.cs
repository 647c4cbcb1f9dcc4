using System.Text.Json;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Storage;

/// <summary>
/// Preferences kept in a small JSON file. Every change is written through at once, atomically, so a crash
/// never loses a counter that the game already relied on.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    private static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true };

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
        Dictionary<string, int>? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(FilePath));
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            MoveAside(error.Message);
            return;
        }
        if (loaded == null)
        {
            MoveAside("it holds no table of values");
            return;
        }
        foreach (var (key, value) in loaded)
            values[key] = value;
    }

    /// <summary>A broken preference file must not stop the game; keep it for a look and start afresh.</summary>
    private void MoveAside(string problem)
    {
        var aside = FilePath + ".corrupt";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"Preferences file '{FilePath}' is unreadable ({problem}); moved to '{aside}'.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The next change replaces the broken file atomically anyway.
            Log.Warning($"Preferences file '{FilePath}' is unreadable ({problem}) and could not be moved aside ({error.Message}); starting empty.");
        }
    }

    protected override void Changed()
    {
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(values, writeOptions));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the value in memory; the next change tries the file again.
            Log.Error($"Preferences could not be saved to '{FilePath}': {error.Message}");
        }
    }
}
