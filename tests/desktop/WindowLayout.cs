using TopCover.Scenes.Ui;
using TopCover.Tests.Economy.Screens;
using TopCover.Tests.Support;

namespace TopCover.Tests.Desktop;

/// <summary>Where the game's widgets sit in a window, measured on the screens' own widget trees in this process.</summary>
public static class WindowLayout
{
    /// <summary>The centre of the upgrades screen's play button in a window of the given size, in pixels from the top-left corner.</summary>
    public static (int X, int Y) PlayButton(int width, int height)
    {
        using (ClassWideState.Hold())
        {
            using var upgrades = new UpgradesScreenFixture();
            var screen = upgrades.Start();
            upgrades.Canvas.SetScreenSize(width, height);
            var centre = UpgradesUi.ScreenCenter(screen.PlayButton!);
            Assert.InRange(centre.X, 0f, width);
            Assert.InRange(centre.Y, 0f, height);
            // The UI counts from the bottom-left corner, X from the top-left.
            return ((int)MathF.Round(centre.X), (int)MathF.Round(height - centre.Y));
        }
    }
}
