using System.Text.Json;
using System.Text.Json.Serialization;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Desktop.Window;

/// <summary>
/// The player's desktop settings, kept in "desktop-settings.json" in the data directory: window size and
/// fullscreen, control type, volumes, infrared palette, graphics quality, mouse and stick feel, key bindings. Options
/// on the command line win over the file; a damaged file is reported and replaced by the defaults. The game changes
/// them through its <see cref="PlayerSettings"/>, which <see cref="TakeFrom"/> copies back for <see cref="Save"/>.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";

    /// <summary>The quality a new player starts with.</summary>
    public const GraphicsQuality DefaultQuality = GraphicsQuality.High;

    public int Width { get; set; } = WindowOptions.DefaultWidth;

    public int Height { get; set; } = WindowOptions.DefaultHeight;

    /// <summary>"classic", "shoot-and-aim" or "auto", as the --control-type option takes it.</summary>
    public string ControlType { get; set; } = "shoot-and-aim";

    /// <summary>Master volume, 0 to 1, under the music and effects volumes.</summary>
    public float Volume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    public bool Fullscreen { get; set; }

    /// <summary>"white-hot" or "black-hot".</summary>
    public string InfraredPalette { get; set; } = "white-hot";

    /// <summary>"low", "medium" or "high", as the --quality option takes it: how sharp the battlefield is drawn.</summary>
    public string Quality { get; set; } = NameOf(DefaultQuality);

    public float MouseSensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    public float StickSensitivity { get; set; } = 1f;

    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>Action name to key name, as <see cref="TopCover.Input.KeyBindings.ToNames"/> writes them; missing actions keep their default keys.</summary>
    public Dictionary<string, string> Keys { get; set; } = new TopCover.Input.KeyBindings().ToNames();

    [JsonIgnore]
    private string? path;

    [JsonIgnore]
    private bool writable;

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
                settings = JsonSerializer.Deserialize(File.ReadAllBytes(path), DesktopSettingsJson.Default.DesktopSettings) ?? new DesktopSettings();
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
        settings.path = path;
        settings.writable = writable;
        settings.Save(warnings);
        return settings;
    }

    /// <summary>Writes the file, unless it could not be read at the start (then it stays the player's). False when the write failed.</summary>
    public bool Save(StorageWarnings? warnings = null)
    {
        if (!writable || path == null)
            return true;
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, DesktopSettingsJson.Default.DesktopSettings));
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file '{path}' could not be written: {error.Message}");
            warnings?.ReportWriteFailure(path, error);
            return false;
        }
    }

    /// <summary>
    /// Hands the settings to the game. The control type is the one the window was started with (the command line may
    /// have chosen it), not necessarily the file's.
    /// </summary>
    public void ApplyTo(PlayerSettings player, ShootController.ControlType controlType, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.MusicVolume = MusicVolume;
        player.EffectsVolume = EffectsVolume;
        player.SetFullscreen(Fullscreen);
        player.SetWindowSize(width, height);
        // The game keeps the palette with its preferences; the file's copy must not overrule the stored choice.
        if (!player.PaletteKeptByGame)
            player.SetPalette(InfraredPalette == "black-hot" ? TopCover.Ui.InfraredPalette.BlackHot : TopCover.Ui.InfraredPalette.WhiteHot);
        player.SetQuality(QualityOf(Quality) ?? DefaultQuality);
        player.MouseSensitivity = MouseSensitivity;
        player.SetInvertY(InvertY);
        player.StickSensitivity = StickSensitivity;
        player.StickDeadZone = StickDeadZone;
        foreach (var ignored in player.Bindings.ApplyNames(Keys))
            Log.Warning($"Settings file: the key binding '{ignored}' is not one the game knows; that action keeps its key.");
        if (controlType != player.ControlType)
            player.SetControlType(controlType);
    }

    /// <summary>Takes what the player changed in the game's settings panel, ready for <see cref="Save"/>.</summary>
    public void TakeFrom(PlayerSettings player)
    {
        ArgumentNullException.ThrowIfNull(player);
        MusicVolume = player.MusicVolume;
        EffectsVolume = player.EffectsVolume;
        Fullscreen = player.Fullscreen;
        // The size of the window out of fullscreen, which fullscreen leaves as it was.
        Width = player.WindowWidth;
        Height = player.WindowHeight;
        InfraredPalette = player.Palette == TopCover.Ui.InfraredPalette.BlackHot ? "black-hot" : "white-hot";
        Quality = NameOf(player.Quality);
        MouseSensitivity = player.MouseSensitivity;
        InvertY = player.InvertY;
        StickSensitivity = player.StickSensitivity;
        StickDeadZone = player.StickDeadZone;
        Keys = player.Bindings.ToNames();
        ControlType = player.ControlType switch
        {
            ShootController.ControlType.Classic => "classic",
            ShootController.ControlType.AutoShooting => "auto",
            _ => "shoot-and-aim",
        };
    }

    /// <summary>The quality a name stands for ("low", "medium", "high"), or null for any other word.</summary>
    public static GraphicsQuality? QualityOf(string? name) => name switch
    {
        "low" => GraphicsQuality.Low,
        "medium" => GraphicsQuality.Medium,
        "high" => GraphicsQuality.High,
        _ => null,
    };

    public static string NameOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => "low",
        GraphicsQuality.Medium => "medium",
        _ => "high",
    };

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

    private static float Unit(float value) => float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 1f;

    private void Clamp()
    {
        Width = System.Math.Clamp(Width, 320, 7680);
        Height = System.Math.Clamp(Height, 240, 4320);
        Volume = Unit(Volume);
        MusicVolume = Unit(MusicVolume);
        EffectsVolume = Unit(EffectsVolume);
        MouseSensitivity = float.IsFinite(MouseSensitivity) ? System.Math.Clamp(MouseSensitivity, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity) : 1f;
        StickSensitivity = float.IsFinite(StickSensitivity) ? System.Math.Clamp(StickSensitivity, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity) : 1f;
        StickDeadZone = float.IsFinite(StickDeadZone) ? System.Math.Clamp(StickDeadZone, 0f, PlayerSettings.MaxDeadZone) : 0.2f;
        if (QualityOf(Quality) == null)
            Quality = NameOf(DefaultQuality);
        if (InfraredPalette is not ("white-hot" or "black-hot"))
            InfraredPalette = "white-hot";
        Keys ??= new TopCover.Input.KeyBindings().ToNames();
        if (ControlType is not ("classic" or "shoot-and-aim" or "auto"))
            ControlType = "shoot-and-aim";
    }
}
