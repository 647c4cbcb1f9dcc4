using System.Text.Json;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The game in a window on a private virtual screen, played with real X input from xdotool: a click on PLAY,
/// a drag across the view and Space held down. What happened is read from outside the process, from the
/// analytics file and the input report the game writes as it closes.
/// </summary>
[Trait("Run", "Parallel")]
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
        var (playX, playY) = WindowLayout.PlayButton(Width, Height);
        var data = Path.Combine(folder, "data");
        var reportFile = Path.Combine(folder, "input.json");
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "60", "--width", Text(Width), "--height", Text(Height),
            "--data-dir", data, "--input-report", reportFile);
        var output = game.StandardOutput.ReadToEndAsync();
        var log = new GameLog(game.StandardError);
        var errors = log.All;
        try
        {
            var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
            // The level's start goes to the analytics file as it loads, with the upgrades screen up and waiting for PLAY.
            WaitUntilPlaying(data, log, game);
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
            CloseWindow(screen.Display, window, game);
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

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
