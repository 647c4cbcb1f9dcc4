using Raylib_cs;
using TopCover.Desktop.Audio;
using TopCover.Platform.Storage;
using TopCover.Ui;

namespace TopCover.Desktop.Window;

/// <summary>
/// Carries what the player changes on the game's settings panel to the window: volumes to the sound, fullscreen and
/// size to the window, and everything to the settings file. Window changes wait for the start of the next frame,
/// outside the game's step; the file is written once a change has settled (not on every frame of a slider's drag)
/// and when the window closes.
/// </summary>
public sealed class SettingsLink : IDisposable
{
    /// <summary>Seconds a change rests before it is written.</summary>
    public const double SaveDelay = 0.5;

    private readonly PlayerSettings player;
    private readonly DesktopSettings? file;
    private readonly GameAudio audio;
    private readonly StorageWarnings? warnings;
    private bool windowChanged;
    private bool dirty;
    private double changedAt;
    private double lastUpdate;

    public SettingsLink(PlayerSettings player, DesktopSettings? file, GameAudio audio, StorageWarnings? warnings)
    {
        this.player = player;
        this.file = file;
        this.audio = audio;
        this.warnings = warnings;
        audio.SetVolumes(player.MusicVolume, player.EffectsVolume);
        windowChanged = player.Fullscreen;
        player.Changed += OnChanged;
    }

    /// <summary>Before the frame's step: applies a window change and writes a settled change.</summary>
    public void Update(double now)
    {
        lastUpdate = now;
        // A window the player resized by its frame keeps that size next time.
        if (Raylib.IsWindowResized() && !Raylib.IsWindowFullscreen() && !windowChanged)
            player.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (windowChanged)
        {
            windowChanged = false;
            ApplyWindow();
        }
        if (dirty && now - changedAt >= SaveDelay && !Raylib.IsMouseButtonDown(MouseButton.Left))
            Save();
    }

    public void Dispose()
    {
        player.Changed -= OnChanged;
        if (dirty)
            Save();
    }

    private void OnChanged(PlayerSetting which)
    {
        switch (which)
        {
            case PlayerSetting.MusicVolume:
            case PlayerSetting.EffectsVolume:
                audio.SetVolumes(player.MusicVolume, player.EffectsVolume);
                break;
            case PlayerSetting.Fullscreen:
            case PlayerSetting.WindowSize:
                windowChanged = true;
                break;
        }
        // A key the panel is still waiting for changes nothing worth writing.
        if (which == PlayerSetting.KeyBindings && player.Rebinding != null)
            return;
        dirty = true;
        changedAt = lastUpdate;
    }

    private void ApplyWindow()
    {
        if (player.Fullscreen != Raylib.IsWindowFullscreen())
        {
            if (player.Fullscreen)
            {
                // Fullscreen at the monitor's own size, so the picture is sharp.
                var monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            }
            Raylib.ToggleFullscreen();
            if (!player.Fullscreen)
                Raylib.SetWindowSize(player.WindowWidth, player.WindowHeight);
            return;
        }
        if (!player.Fullscreen)
            Raylib.SetWindowSize(player.WindowWidth, player.WindowHeight);
    }

    private void Save()
    {
        dirty = false;
        if (file == null)
            return;
        file.TakeFrom(player);
        file.Save(warnings);
    }
}
