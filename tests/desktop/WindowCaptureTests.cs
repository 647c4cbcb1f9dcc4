using TopCover.Desktop.Window;

namespace TopCover.Tests.Desktop;

/// <summary>The game in a real window, captured: the picture is the window's size and shows a battlefield.</summary>
public sealed class WindowCaptureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_capture_run_saves_a_battle_frame_of_the_window_size()
    {
        var file = Path.Combine(folder, "battle.png");

        var (code, _, errors) = GameWindowRunner.Run("--frames", "90", "--screenshot", file, "--level", "2", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        var picture = PngPicture.Read(file);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var (distinct, commonest) = Colours(picture);
        // Ground, sky, soldiers and scenery shade into thousands of colours; a blank or failed frame has one or two.
        Assert.True(distinct > 500, $"only {distinct} distinct colours");
        Assert.True(commonest < 0.5, $"one colour covers {commonest:P0} of the frame");
    }

    [WindowFact]
    public void The_infrared_view_is_white_hot_grey()
    {
        var file = Path.Combine(folder, "infrared.png");

        var (code, _, errors) = GameWindowRunner.Run("--frames", "60", "--screenshot", file, "--level", "2", "--ir", "--width", "640", "--height", "360", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        var picture = PngPicture.Read(file);
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        var coloured = 0;
        var bright = 0;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var rgb = picture.Rgb(x, y);
                int r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
                if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 12)
                    coloured++;
                if (r > 200)
                    bright++;
            }
        }
        // Thermal pictures are grey; the squad shows white hot against the cold ground.
        Assert.True(coloured < picture.Width * picture.Height / 100, $"{coloured} coloured pixels in an infrared frame");
        Assert.True(bright > 20, "nothing white hot in the infrared frame");
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_a_message_instead_of_crashing()
    {
        var silent = DisplayCheck.Problem(name => name == "DISPLAY" ? ":8731" : null);
        var unset = DisplayCheck.Problem(_ => null);

        if (!OperatingSystem.IsLinux())
        {
            // Only X displays are checked; elsewhere the window library finds its own display.
            Assert.Null(unset);
            return;
        }
        Assert.Contains("':8731' does not answer", silent, StringComparison.Ordinal);
        Assert.Contains("DISPLAY is not set", unset, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static (int Distinct, double Commonest) Colours(PngPicture picture)
    {
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var rgb = picture.Rgb(x, y);
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
        }
        return (counts.Count, (double)counts.Values.Max() / (picture.Width * picture.Height));
    }
}
