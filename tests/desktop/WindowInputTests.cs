using System.Diagnostics;
using System.Text.Json;
using TopCover.Scenes.Ui;
using TopCover.Tests.Economy.Screens;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The game in a window on a private virtual screen, played with real X input from xdotool: a click on PLAY,
/// a drag across the view and Space held down. What happened is read from outside the process, from the
/// analytics file and the input report the game writes as it closes.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>Pixels the drag moves the pointer to the right.</summary>
    private const int DragPixels = 300;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [XInputFact]
    public void A_click_on_play_a_drag_and_held_space_start_the_battle_turn_the_view_and_fire_the_machine_gun()
    {
        var (playX, playY) = PlayButtonInWindow();
        var data = Path.Combine(folder, "data");
        var reportFile = Path.Combine(folder, "input.json");
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "20", "--width", Text(Width), "--height", Text(Height),
            "--data-dir", data, "--input-report", reportFile);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
            // The level's start goes to the analytics file as it loads, with the upgrades screen up and waiting for PLAY.
            WaitFor(() => LevelLoaded(data) ? "loaded" : null, game, errors, "the level to load");
            Thread.Sleep(500);
            // Held for a few frames, as a person clicks: a press and release within one frame never reach the game.
            xdo.Run("mousemove", "--window", window, Text(playX), Text(playY), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            Thread.Sleep(1500);
            xdo.Run("mousemove", "--window", window, "400", "360", "mousedown", "1");
            for (var step = 1; step <= 20; step++)
                xdo.Run("mousemove", "--window", window, Text(400 + DragPixels * step / 20), "360", "sleep", "0.03");
            xdo.Run("mouseup", "1");
            Thread.Sleep(300);
            // Away from the HUD's buttons, so only the key holds the trigger.
            xdo.Run("mousemove", "--window", window, "640", "300", "keydown", "space", "sleep", "2", "keyup", "space");
        }
        finally
        {
            if (!game.WaitForExit(90_000))
                game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}{output.Result}");
        var report = JsonDocument.Parse(File.ReadAllText(reportFile)).RootElement;
        int Count(string name) => report.GetProperty(name).GetInt32();
        double Degrees(string name) => report.GetProperty(name).GetDouble();
        // Without the bot nothing but the play button leaves the upgrades screen.
        Assert.Equal(1, Count("upgradesScreenPresses"));
        Assert.Equal(1, Count("gameplayStarts"));
        Assert.NotEqual("Upgrades", report.GetProperty("screen").GetString());
        // The camera turns about 0.125 degrees a pixel of drag at 60 frames a second, and by itself barely at all.
        var dragFrames = Count("dragFrames");
        Assert.True(dragFrames > 5, $"the camera tracked a drag for only {dragFrames} frames");
        Assert.True(Degrees("dragTurnDegrees") > DragPixels * 0.125 * 0.4, $"the drag turned the view by only {Degrees("dragTurnDegrees")} degrees");
        var otherFrames = Math.Max(1, Count("frames") - dragFrames);
        Assert.True(Degrees("dragTurnDegrees") / dragFrames > 5 * Degrees("otherTurnDegrees") / otherFrames,
            $"the view turned as fast without the drag: {Degrees("otherTurnDegrees")} degrees over {otherFrames} frames");
        Assert.Equal(1, Count("machineGunPresses"));
        var shots = Count("machineGunShots");
        Assert.True(shots >= 5, $"two seconds of Space fired only {shots} shots");
        Assert.Equal(shots, Count("shotsWhileSpaceHeld"));
    }

    [XInputFact]
    public void Taps_of_space_shorter_than_a_frame_each_pull_the_machine_gun_trigger()
    {
        const int Taps = 6;
        var (playX, playY) = PlayButtonInWindow();
        var data = Path.Combine(folder, "data");
        var reportFile = Path.Combine(folder, "input.json");
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "12", "--width", Text(Width), "--height", Text(Height),
            "--data-dir", data, "--input-report", reportFile);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
            WaitFor(() => LevelLoaded(data) ? "loaded" : null, game, errors, "the level to load");
            Thread.Sleep(500);
            xdo.Run("mousemove", "--window", window, Text(playX), Text(playY), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            Thread.Sleep(1500);
            xdo.Run("mousemove", "--window", window, "640", "300");
            // 12 ms down, without xdotool's own 12 ms pause after each key: most fall inside one 16.7 ms frame.
            for (var tap = 0; tap < Taps; tap++)
                xdo.Run("keydown", "--delay", "0", "space", "sleep", "0.012", "keyup", "--delay", "0", "space", "sleep", "0.3");
        }
        finally
        {
            if (!game.WaitForExit(90_000))
                game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}{output.Result}");
        var report = JsonDocument.Parse(File.ReadAllText(reportFile)).RootElement;
        Assert.Equal(1, report.GetProperty("gameplayStarts").GetInt32());
        Assert.Equal(Taps, report.GetProperty("machineGunPresses").GetInt32());
    }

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
                catch (InvalidOperationException) when (game.HasExited)
                {
                    // The window went away under the click: it was the click that closed it.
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

    /// <summary>The centre of the play button at the window's size, in window pixels from the top-left corner, from the screen's own widget tree.</summary>
    private static (int X, int Y) PlayButtonInWindow()
    {
        using var upgrades = new UpgradesScreenFixture();
        var screen = upgrades.Start();
        upgrades.Canvas.SetScreenSize(Width, Height);
        var centre = UpgradesUi.ScreenCenter(screen.PlayButton!);
        Assert.InRange(centre.X, 0f, Width);
        Assert.InRange(centre.Y, 0f, Height);
        // The UI counts from the bottom-left corner, X from the top-left.
        return ((int)MathF.Round(centre.X), (int)MathF.Round(Height - centre.Y));
    }
}
