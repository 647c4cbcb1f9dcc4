using System.Diagnostics;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// Broken content in a window on a private virtual screen: the screen that names the problem closes the game with
/// its quit button, clicked with xdotool.
/// </summary>
[Trait("Run", "Parallel")]
public sealed class ContentErrorWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [XInputFact]
    public void The_screen_of_a_broken_level_closes_the_game_with_its_quit_button()
    {
        var (code, errors) = QuitFromTheErrorScreen("levels/Forest Road.json", "\"path\": [[6, 80]", "\"path\": [[6, \"north\"]");

        Assert.Equal(0, code);
        Assert.Contains("Forest Road.json: path[0][1]: must be a number", errors, StringComparison.Ordinal);
    }

    [XInputFact]
    public void The_screen_of_a_broken_balance_closes_the_game_with_its_quit_button_and_exit_code_1()
    {
        var (code, errors) = QuitFromTheErrorScreen("balance/units.json", "\"hp\": 45,", "\"hp\": 0,");

        Assert.Equal(1, code);
        Assert.Contains("The game cannot start: ", errors, StringComparison.Ordinal);
        Assert.Contains("units.json: units[0].stats.hp: must be between 1 and 1000000, not 0", errors, StringComparison.Ordinal);
    }

    /// <summary>Breaks one content file, opens level 2 in the window and clicks QUIT on the screen that names the problem.</summary>
    private (int Code, string Errors) QuitFromTheErrorScreen(string file, string find, string replace)
    {
        using var content = new TopCover.Tests.Scenes.ContentFixture();
        content.Edit(file, find, replace);
        var data = Path.Combine(folder, "data");
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "40", "--width", Text(Width), "--height", Text(Height),
            "--data-dir", data, "--content", content.Root);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
            // The quit button sits 190 px right of the centre and 220 px below it on the 1280 x 720 layout; a click
            // before the screen is up does nothing, so it clicks again until the game closes.
            var clock = Stopwatch.StartNew();
            while (!game.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                try
                {
                    xdo.Run("mousemove", "--window", window, Text(Width / 2 + 190), Text(Height / 2 + 220), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
                }
                catch (InvalidOperationException) when (game.WaitForExit(10_000))
                {
                    // The window went away under the click: it was the click that closed it (the process may take
                    // a moment longer to end than its window).
                }
                game.WaitForExit(1000);
            }
            Assert.True(game.HasExited, "the game did not close after QUIT");
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
        }
        Assert.NotNull(output.Result);
        return (game.ExitCode, errors.Result);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
