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

    [WindowFact]
    public void The_stress_field_plays_in_the_window_past_its_upgrades_screen()
    {
        var frames = Path.Combine(folder, "frames.json");
        var input = Path.Combine(folder, "input.json");

        var (code, _, errors) = GameWindowRunner.Run("--stress", "50", "--frames", "120", "--width", "640", "--height", "360", "--fps-report", frames,
            "--input-report", input, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        // Nobody clicks PLAY in a capture run; the field starts its battle by itself.
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(input));
        Assert.Equal(1, report.RootElement.GetProperty("gameplayStarts").GetInt32());
        Assert.Equal("Gameplay", report.RootElement.GetProperty("screen").GetString());
        using var times = System.Text.Json.JsonDocument.Parse(File.ReadAllText(frames));
        Assert.Equal(90, times.RootElement.GetProperty("frames").GetInt32());
        Assert.True(times.RootElement.GetProperty("medianMs").GetDouble() > 0);
        // The battle moves: every frame draws it anew.
        Assert.Equal(90, times.RootElement.GetProperty("scenePasses").GetInt32());
    }

    [WindowFact]
    public void A_recording_adds_the_pointer_to_the_same_frames_and_nothing_else()
    {
        // The same seed and fixed steps play the same frames, so the two pictures differ only by the cursor.
        var plain = Capture("plain.png");
        var recorded = Capture("recorded.png", "--record", Path.Combine(folder, "frames"), "--every", "40");

        Assert.True(File.Exists(Path.Combine(folder, "frames", "frame_00040.png")));
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1, changed = 0, amber = 0;
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                var rgb = recorded.Rgb(x, y);
                if (rgb == plain.Rgb(x, y))
                    continue;
                changed++;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                int r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
                if (r > 200 && g > 140 && g < 220 && b < 90)
                    amber++;
            }
        }
        Assert.True(changed > 40, $"only {changed} pixels show a cursor");
        // The bot holds its aiming finger down here: the pressed picture, in one small patch at the finger.
        Assert.True(amber > 10, $"only {amber} pixels of the pressed cursor");
        Assert.True(right - left < 60 && bottom - top < 60, $"the changes spread over ({left}, {top})-({right}, {bottom})");

        PngPicture Capture(string name, params string[] extra)
        {
            var file = Path.Combine(folder, name);
            string[] args = ["--frames", "40", "--seed", "3", "--screenshot", file, "--level", "2", "--autoplay", "--width", "640", "--height", "360",
                "--data-dir", Path.Combine(folder, "data-" + name), .. extra];
            var (code, _, errors) = GameWindowRunner.Run(args);
            Assert.True(code == 0, $"exit code {code}: {errors}");
            return PngPicture.Read(file);
        }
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
