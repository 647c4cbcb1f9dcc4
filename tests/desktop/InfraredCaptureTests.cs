namespace TopCover.Tests.Desktop;

/// <summary>The infrared view in a real window, captured: a grey thermal picture with the squad white hot.</summary>
[Trait("Run", "Parallel")]
public sealed class InfraredCaptureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_infrared_view_is_white_hot_grey()
    {
        var file = Path.Combine(folder, "infrared.png");

        var (code, _, errors) = GameWindowRunner.Run("--frames", "150", "--screenshot", file, "--level", "2", "--autoplay", "--ir", "--width", "640", "--height", "360", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        var picture = PngPicture.Read(file);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        var coloured = 0;
        var bright = 0;
        var counted = 0;
        // The HUD keeps its colours over the thermal picture; the middle of the view, below the mission bar and
        // left of the weapon buttons, shows the battlefield only (the crosshair is white).
        for (var y = picture.Height / 5; y < picture.Height * 3 / 4; y++)
        {
            for (var x = picture.Width / 10; x < picture.Width * 7 / 10; x++)
            {
                counted++;
                var rgb = picture.Rgb(x, y);
                int r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 12)
                    coloured++;
                if (r > 200)
                    bright++;
            }
        }
        // Thermal pictures are grey; the squad shows white hot against the cold ground.
        Assert.True(coloured < counted / 100, $"{coloured} coloured pixels in an infrared frame");
        Assert.True(bright > 20, "nothing white hot in the infrared frame");
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
