using TopCover.Weapons;

namespace TopCover.Tests.Desktop;

/// <summary>The infrared palette the player chose, as the window draws it.</summary>
[Trait("Run", "Parallel")]
public sealed class ThermalPaletteWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void Black_hot_shows_the_same_battle_inverted_a_pale_cold_field_with_dark_bodies()
    {
        // Two separate runs, made side by side.
        var whiteHotRun = Task.Run(() => Battlefield(Capture("white-hot", blackHot: false)));
        var blackHot = Battlefield(Capture("black-hot", blackHot: true));
        var whiteHot = whiteHotRun.GetAwaiter().GetResult();

        Assert.True(whiteHot.Median < 80, $"white hot: the cold field has a median brightness of {whiteHot.Median}");
        Assert.True(blackHot.Median > 175, $"black hot: the cold field has a median brightness of {blackHot.Median}");
        Assert.True(whiteHot.Extreme > 20, "white hot: nothing white hot on the field");
        Assert.True(blackHot.Extreme > 20, "black hot: nothing black hot on the field");
    }

    private string Capture(string name, bool blackHot)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        if (blackHot)
            File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{ \"{InfraredPaletteSetting.PLAYERPREFS_INFRARED_PALETTE}\": 1 }}");
        var file = Path.Combine(folder, name + ".png");
        var (code, _, errors) = GameWindowRunner.Run("--frames", "150", "--screenshot", file, "--level", "2", "--autoplay", "--ir", "--width", "640", "--height", "360", "--data-dir", data);
        Assert.True(code == 0, $"exit code {code}: {errors}");
        return file;
    }

    /// <summary>
    /// The middle of the view, clear of the HUD: the median grey, and how many pixels are at the palette's hot end
    /// (above 200 in white hot, below 55 in black hot) as bodies are.
    /// </summary>
    private static (int Median, int Extreme) Battlefield(string file)
    {
        var picture = PngPicture.Read(file);
        var greys = new List<int>();
        for (var y = picture.Height / 5; y < picture.Height * 3 / 4; y++)
        {
            for (var x = picture.Width / 10; x < picture.Width * 7 / 10; x++)
            {
                var rgb = picture.Rgb(x, y);
                greys.Add(((rgb >> 16 & 255) + (rgb >> 8 & 255) + (rgb & 255)) / 3);
            }
        }
        greys.Sort();
        var median = greys[greys.Count / 2];
        var extreme = median < 128 ? greys.Count(g => g > 200) : greys.Count(g => g < 55);
        return (median, extreme);
    }
}
