/*
 * Checks how a window size set on the Screen of a world reaches the cameras and canvases in it.
 * Each test builds a TestWorld with an empty scene, adds components, calls SetSize and reads the
 * pixel sizes back. The first follows a valid size, also into components enabled or added after
 * the call; the second makes sure that a width or height of zero or less changes neither the
 * screen nor a camera.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Rendering;

public sealed class ScreenTests
{
    [Fact]
    public void A_new_window_size_reaches_every_camera_and_canvas_and_those_that_come_into_play_later_take_it_too()
    {
        using var test = new TestWorld().WithEmptyScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>(c => c.PixelWidth = 800);
        var canvas = new SceneObject("HUD").AddComponent<Canvas>();
        var hidden = new SceneObject("Hidden Screen");
        var hiddenCanvas = hidden.AddComponent<Canvas>();
        var hiddenCamera = hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var relayouts = 0;
        canvas.ScreenSizeChanged += _ => relayouts++;
        // Screen.Of has not been called yet here, so the 800 set by hand must outlast a whole
        // step.
        test.Step();
        // A world nobody told of a window (a headless run) keeps the sizes its cameras and canvases have.
        Assert.Equal(800, camera.PixelWidth);

        var screen = Screen.Of(test.World);
        screen.SetSize(test.World, 1920, 1080);

        Assert.Same(screen, Screen.Of(test.World));
        Assert.Equal((1920, 1080), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(new Vector2(1920f, 1080f), canvas.ScreenSize);
        Assert.Equal(1, relayouts);
        // Repeating the current size must stay silent: the relayout count is still 1, even after
        // another step.
        screen.SetSize(test.World, 1920, 1080);
        test.Step();
        Assert.Equal(1, relayouts);

        // The hidden camera and canvas were inactive during SetSize, so they are read only once
        // they are active again.
        hidden.SetActive(true);
        var later = new SceneObject("Later").AddComponent<Canvas>();
        var laterCamera = new SceneObject("Later Camera").AddComponent<Camera>();

        Assert.Equal(new Vector2(1920f, 1080f), hiddenCanvas.ScreenSize);
        Assert.Equal((1920, 1080), (hiddenCamera.PixelWidth, hiddenCamera.PixelHeight));
        Assert.Equal(new Vector2(1920f, 1080f), later.ScreenSize);
        Assert.Equal((1920, 1080), (laterCamera.PixelWidth, laterCamera.PixelHeight));
        Assert.Equal(16f / 9f, laterCamera.Aspect, 5);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(-5, 720)]
    public void A_window_without_pixels_is_refused_and_changes_nothing(int width, int height)
    {
        using var test = new TestWorld().WithEmptyScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var screen = Screen.Of(test.World);
        screen.SetSize(test.World, 1024, 768);

        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(test.World, width, height));

        // The throw must come before anything is stored, so 1024 by 768 stands in both the screen
        // and the camera.
        Assert.Equal((1024, 768), (screen.Width, screen.Height));
        Assert.Equal((1024, 768), (camera.PixelWidth, camera.PixelHeight));
    }
}
