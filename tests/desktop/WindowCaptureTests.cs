using TopCover.Desktop.Window;

namespace TopCover.Tests.Desktop;

/// <summary>The game in a real window, captured: the picture is the window's size and shows a battlefield.</summary>
[Trait("Run", "Parallel")]
public sealed class WindowCaptureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_capture_run_saves_a_battle_frame_of_the_window_size()
    {
        var file = Path.Combine(folder, "battle.png");

        var (code, _, errors) = GameWindowRunner.Run("--frames", "150", "--screenshot", file, "--level", "2", "--autoplay", "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        var picture = PngPicture.Read(file);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var (distinct, commonest) = Colours(picture);
        // Ground, sky, soldiers and scenery shade into thousands of colours; a blank or failed frame has one or two.
        Assert.True(distinct > 500, $"only {distinct} distinct colours");
        Assert.True(commonest < 0.5, $"one colour covers {commonest:P0} of the frame");
    }

    [WindowFact]
    public void The_upgrades_screen_is_drawn_over_the_battlefield_with_its_play_button()
    {
        var file = Path.Combine(folder, "upgrades.png");
        var frames = Path.Combine(folder, "frames.json");

        var (code, _, errors) = GameWindowRunner.Run("--frames", "60", "--screenshot", file, "--level", "2", "--width", "640", "--height", "360", "--data-dir", Path.Combine(folder, "data"),
            "--fps-report", frames);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        // The battlefield under the screen stands still: the first frames draw it and the other 58 show that picture again.
        using (var times = System.Text.Json.JsonDocument.Parse(File.ReadAllText(frames)))
        {
            Assert.Equal(60, times.RootElement.GetProperty("frames").GetInt32());
            Assert.InRange(times.RootElement.GetProperty("scenePasses").GetInt32(), 1, 2);
        }
        var picture = PngPicture.Read(file);
        // The green play button sits at the bottom centre; left of its caption it is plain green.
        var play = picture.Rgb(picture.Width * 39 / 100, picture.Height * 9 / 10);
        int r = play >> 16 & 255, g = play >> 8 & 255, b = play & 255;
        Assert.True(g > 170 && g > r + 60 && g > b + 60, $"no green play button at the bottom: #{play:X6}");
        // The three dark upgrade cards carry white captions.
        var white = 0;
        for (var y = picture.Height * 3 / 10; y < picture.Height * 4 / 10; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var rgb = picture.Rgb(x, y);
                if ((rgb >> 16 & 255) > 225 && (rgb >> 8 & 255) > 225 && (rgb & 255) > 225)
                    white++;
            }
        }
        Assert.True(white > 50, $"only {white} white caption pixels over the upgrade cards");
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
