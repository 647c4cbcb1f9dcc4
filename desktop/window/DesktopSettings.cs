using System.Text.Json;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;

namespace TopCover.Desktop.Window;

/// <summary>
/// The player's desktop settings, kept in "desktop-settings.json" in the data directory: window size, control
/// type and volume. Options on the command line win over the file; a damaged file is reported and replaced by
/// the defaults.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";

    public int Width { get; set; } = WindowOptions.DefaultWidth;

    public int Height { get; set; } = WindowOptions.DefaultHeight;

    /// <summary>"classic", "shoot-and-aim" or "auto", as the --control-type option takes it.</summary>
    public string ControlType { get; set; } = "shoot-and-aim";

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// Reads the file, or writes one with the defaults when there is none. A file that cannot be read is left
    /// alone; a damaged one is kept as ".corrupt" before the defaults replace it. Problems go to the log and to
    /// <paramref name="warnings"/>; none stops the game.
    /// </summary>
    public static DesktopSettings Load(string dataDirectory, StorageWarnings? warnings = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var topic = "settings:" + path;
        DesktopSettings settings;
        var writable = true;
        if (File.Exists(path) || Directory.Exists(path))
        {
            try
            {
                settings = JsonSerializer.Deserialize<DesktopSettings>(File.ReadAllBytes(path), Json) ?? new DesktopSettings();
            }
            catch (JsonException error)
            {
                Log.Warning($"Settings file '{path}' is unreadable ({error.Message}); using the defaults.");
                settings = new DesktopSettings();
                KeepDamaged(path);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // Whatever is there is the player's: it is not overwritten.
                Log.Warning($"Settings file '{path}' could not be read ({error.Message}); using the defaults and leaving it as it is.");
                warnings?.Report(topic, $"Your window settings could not be read ({error.Message}); the defaults are used this time.", lasting: false);
                settings = new DesktopSettings();
                writable = false;
            }
        }
        else
        {
            settings = new DesktopSettings();
        }
        settings.Clamp();
        if (!writable)
            return settings;
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(settings, Json));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' could not be written: {error.Message}");
            warnings?.ReportWriteFailure(path, error);
        }
        return settings;
    }

    private static void KeepDamaged(string path)
    {
        try
        {
            File.Copy(path, path + ".corrupt", overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' could not be kept as '{path}.corrupt': {error.Message}");
        }
    }

    private void Clamp()
    {
        Width = System.Math.Clamp(Width, 320, 7680);
        Height = System.Math.Clamp(Height, 240, 4320);
        Volume = float.IsFinite(Volume) ? System.Math.Clamp(Volume, 0f, 1f) : 1f;
        if (ControlType is not ("classic" or "shoot-and-aim" or "auto"))
            ControlType = "shoot-and-aim";
    }
}
