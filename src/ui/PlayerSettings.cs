using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>
/// The player's settings of one run that the game's settings panel changes and a host applies: volumes, window,
/// control type, infrared palette, graphics quality, pointer and stick feel, key bindings. The host fills it from its settings file,
/// listens to <see cref="Changed"/> to apply and save, and reads <see cref="QuitRequested"/>; the game never touches
/// the file. A world without a host gets the defaults.
/// </summary>
public sealed class PlayerSettings
{
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 3f;
    public const float MaxDeadZone = 0.6f;

    /// <summary>The window sizes the panel offers, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes = [(800, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private float mouseSensitivity = 1f;
    private float stickSensitivity = 1f;
    private float stickDeadZone = 0.2f;
    private InfraredPalette palette = InfraredPalette.WhiteHot;
    private World? world;

    /// <summary>Raised after a setting changed, with which one.</summary>
    public event Action<PlayerSetting>? Changed;

    public KeyBindings Bindings { get; } = new();

    /// <summary>0 to 1.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => Set(ref musicVolume, Unit(value, musicVolume), PlayerSetting.MusicVolume);
    }

    /// <summary>0 to 1.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => Set(ref effectsVolume, Unit(value, effectsVolume), PlayerSetting.EffectsVolume);
    }

    /// <summary>The control type of the next level scene; the running battle keeps the one it started with.</summary>
    public ShootController.ControlType ControlType { get; private set; } = ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>The control type was set here, so it overrides the one a level scene would otherwise be given.</summary>
    public bool ControlTypeChosen { get; private set; }

    public bool Fullscreen { get; private set; }

    public int WindowWidth { get; private set; } = 1280;

    public int WindowHeight { get; private set; } = 720;

    /// <summary>The palette is the world's stored choice (a preference), so a host's settings file only mirrors it.</summary>
    public bool PaletteKeptByGame => world != null;

    /// <summary>The infrared palette: the world's stored choice, which the HUD and its key change too.</summary>
    public InfraredPalette Palette => world != null
        ? (InfraredPaletteSetting.IsBlackHot(world) ? InfraredPalette.BlackHot : InfraredPalette.WhiteHot)
        : palette;

    /// <summary>How far the view turns per pixel of a mouse drag, as a factor: 1 is the finger's own.</summary>
    public float MouseSensitivity
    {
        get => mouseSensitivity;
        set => Set(ref mouseSensitivity, Sensitivity(value, mouseSensitivity), PlayerSetting.MouseSensitivity);
    }

    /// <summary>A mouse drag up turns the view down.</summary>
    public bool InvertY { get; private set; }

    /// <summary>How fast the right stick turns the view, as a factor.</summary>
    public float StickSensitivity
    {
        get => stickSensitivity;
        set => Set(ref stickSensitivity, Sensitivity(value, stickSensitivity), PlayerSetting.StickSensitivity);
    }

    /// <summary>How far the stick must lean, 0 to <see cref="MaxDeadZone"/>, before it turns the view.</summary>
    public float StickDeadZone
    {
        get => stickDeadZone;
        set => Set(ref stickDeadZone, float.IsFinite(value) ? System.Math.Clamp(value, 0f, MaxDeadZone) : stickDeadZone, PlayerSetting.StickDeadZone);
    }

    /// <summary>How sharp the host draws the battlefield; the HUD stays sharp at any quality.</summary>
    public GraphicsQuality Quality { get; private set; } = GraphicsQuality.High;

    /// <summary>The action whose next key press becomes its key, while the panel waits for one.</summary>
    public KeyAction? Rebinding { get; private set; }

    /// <summary>The player asked to leave the game.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The settings of <paramref name="world"/>: the host's, or the defaults made on first use.</summary>
    public static PlayerSettings Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.FindService<PlayerSettings>();
        if (settings != null)
            return settings;
        settings = new PlayerSettings { world = world };
        world.SetService(settings);
        return settings;
    }

    public void SetControlType(ShootController.ControlType type)
    {
        if (!Enum.IsDefined(type) || type == ControlType)
            return;
        ControlType = type;
        ControlTypeChosen = true;
        Changed?.Invoke(PlayerSetting.ControlType);
    }

    /// <summary>Classic, then shoot-and-aim, then auto, then classic again.</summary>
    public void NextControlType() => SetControlType(ControlType switch
    {
        ShootController.ControlType.Classic => ShootController.ControlType.MachineGunShootAndAim,
        ShootController.ControlType.MachineGunShootAndAim => ShootController.ControlType.AutoShooting,
        _ => ShootController.ControlType.Classic,
    });

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen)
            return;
        Fullscreen = on;
        Changed?.Invoke(PlayerSetting.Fullscreen);
    }

    public void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == WindowWidth && height == WindowHeight))
            return;
        WindowWidth = width;
        WindowHeight = height;
        Changed?.Invoke(PlayerSetting.WindowSize);
    }

    /// <summary>The next offered size larger than the current one, wrapping round to the smallest.</summary>
    public void NextWindowSize()
    {
        foreach (var (width, height) in WindowSizes)
        {
            if ((long)width * height > (long)WindowWidth * WindowHeight)
            {
                SetWindowSize(width, height);
                return;
            }
        }
        SetWindowSize(WindowSizes[0].Width, WindowSizes[0].Height);
    }

    public void SetPalette(InfraredPalette palette)
    {
        if (!Enum.IsDefined(palette) || palette == Palette)
            return;
        this.palette = palette;
        if (world != null)
            InfraredPaletteSetting.SetBlackHot(world, palette == InfraredPalette.BlackHot);
        else
            PaletteChanged();
    }

    /// <summary>Says the palette changed, wherever it was changed, so the panel shows it and the host keeps it.</summary>
    public void PaletteChanged() => Changed?.Invoke(PlayerSetting.InfraredPalette);

    public void NextPalette() => SetPalette(Palette == InfraredPalette.WhiteHot ? InfraredPalette.BlackHot : InfraredPalette.WhiteHot);

    public void SetQuality(GraphicsQuality quality)
    {
        if (!Enum.IsDefined(quality) || quality == Quality)
            return;
        Quality = quality;
        Changed?.Invoke(PlayerSetting.Quality);
    }

    /// <summary>Low, then medium, then high, then low again.</summary>
    public void NextQuality() => SetQuality(Quality == GraphicsQuality.High ? GraphicsQuality.Low : Quality + 1);

    public void SetInvertY(bool on)
    {
        if (on == InvertY)
            return;
        InvertY = on;
        Changed?.Invoke(PlayerSetting.InvertY);
    }

    /// <summary>Waits for the next key press to bind it to <paramref name="action"/>.</summary>
    public void StartRebinding(KeyAction action)
    {
        Rebinding = Enum.IsDefined(action) ? action : null;
        Changed?.Invoke(PlayerSetting.KeyBindings);
    }

    /// <summary>The key the panel waited for: bound if it can be, and the wait ends either way.</summary>
    public bool FinishRebinding(InputKey key)
    {
        if (Rebinding is not { } action)
            return false;
        Rebinding = null;
        var bound = Bindings.Bind(action, key);
        Changed?.Invoke(PlayerSetting.KeyBindings);
        return bound;
    }

    public void CancelRebinding()
    {
        if (Rebinding == null)
            return;
        Rebinding = null;
        Changed?.Invoke(PlayerSetting.KeyBindings);
    }

    public void ResetBindings()
    {
        Bindings.Reset();
        Changed?.Invoke(PlayerSetting.KeyBindings);
    }

    public void RequestQuit() => QuitRequested = true;

    private static float Unit(float value, float fallback) => float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : fallback;

    private static float Sensitivity(float value, float fallback) =>
        float.IsFinite(value) ? System.Math.Clamp(value, MinSensitivity, MaxSensitivity) : fallback;

    private void Set(ref float field, float value, PlayerSetting which)
    {
        if (field == value)
            return;
        field = value;
        Changed?.Invoke(which);
    }
}
