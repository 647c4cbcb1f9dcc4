using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Platform.Rendering;

/// <summary>
/// The window the game is shown in, as the host reports it once a frame before the step. A new size is laid on
/// every camera and canvas of the loaded scenes at once; cameras and canvases that come into play later take it
/// as they are enabled, so a scene loaded in the middle of a step is laid out for the window before it is drawn.
/// A world without a screen (a headless run, a test) keeps the sizes its cameras and canvases were given.
/// </summary>
public sealed class Screen
{
    private Screen()
    {
    }

    /// <summary>Width in pixels; 0 until the host first reports a size.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels; 0 until the host first reports a size.</summary>
    public int Height { get; private set; }

    /// <summary>Whether the host has reported a size yet.</summary>
    public bool HasSize => Width > 0 && Height > 0;

    /// <summary>The screen of <paramref name="world"/>, made and registered on first use.</summary>
    public static Screen Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindService<Screen>() is { } screen)
            return screen;
        screen = new Screen();
        world.SetService(screen);
        return screen;
    }

    /// <summary>Tells the scenes of <paramref name="world"/> that the window is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void SetSize(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels cannot be shown.");
        // PERF: the window keeps its size for most frames, and then nothing needs doing.
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        world.FindService<Replay.ReplayRecorder>()?.ScreenSize(width, height);
        foreach (var camera in world.FindAll<Camera>())
            Fit(camera);
        foreach (var canvas in world.FindAll<Canvas>())
            Fit(canvas);
    }

    /// <summary>Gives <paramref name="camera"/> the screen's size, if the host has reported one.</summary>
    public void Fit(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!HasSize)
            return;
        camera.PixelWidth = Width;
        camera.PixelHeight = Height;
    }

    /// <summary>Lays <paramref name="canvas"/> over the screen, if the host has reported a size and it differs.</summary>
    public void Fit(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (HasSize && (canvas.ScreenSize.X != Width || canvas.ScreenSize.Y != Height))
            canvas.SetScreenSize(Width, Height);
    }
}
