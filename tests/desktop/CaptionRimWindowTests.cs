/*
 * Runs the game window with the black hot palette already stored, takes a screenshot and counts
 * white and dark pixels in the corner that holds the mission title. Data and picture live in a
 * temporary folder with a fresh GUID in its name, which Dispose removes whether the test passed or
 * not.
 */
using TopCover.Weapons;

namespace TopCover.Tests.Desktop;

/// <summary>The HUD's white captions over black hot's pale sky, as the window draws them.</summary>
[Trait("Run", "Parallel")]
public sealed class CaptionRimWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void The_mission_title_on_black_hots_pale_sky_has_a_dark_edge_round_its_white_letters()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        // The stored value 1 means black hot; it has to be on disk before the window starts.
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{ \"{InfraredPaletteSetting.PLAYERPREFS_INFRARED_PALETTE}\": 1 }}");
        var file = Path.Combine(folder, "black-hot.png");

        var (code, _, errors) = GameWindowRunner.Run("--frames", "120", "--screenshot", file, "--level", "2", "--autoplay", "--ir",
            "--width", "640", "--height", "360", "--data-dir", data);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        var picture = PngPicture.Read(file);
        // The title alone sits in the top-left corner, over the sky.
        int white = 0, dark = 0, sky = 0;
        var greys = new List<int>();
        // At 640 by 360 this covers 28 rows (360 * 8 / 100, rounded down) of 160 pixels, 4480 in
        // all.
        for (var y = 0; y < picture.Height * 8 / 100; y++)
        {
            for (var x = 0; x < picture.Width / 4; x++)
            {
                var rgb = picture.Rgb(x, y);
                var grey = ((rgb >> 16 & 255) + (rgb >> 8 & 255) + (rgb & 255)) / 3;
                greys.Add(grey);
                white += grey > 240 ? 1 : 0;
                dark += grey < 90 ? 1 : 0;
            }
        }
        greys.Sort();
        // The median is the sky's grey as long as letters and edge fill less than half the corner.
        // It is checked first, since dark pixels would prove no edge if the sky itself were dark.
        sky = greys[greys.Count / 2];
        Assert.True(sky > 150, $"the sky behind the title is not pale (median grey {sky}): black hot did not show");
        Assert.True(white > 40, $"only {white} white pixels of the title");
        Assert.True(dark > 40, $"only {dark} dark pixels round {white} white ones: the title melts into the sky");
    }
}
