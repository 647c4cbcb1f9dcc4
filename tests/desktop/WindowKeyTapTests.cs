using System.Text.Json;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The game in a window on a private virtual screen, with key taps from xdotool shorter than a frame: each one
/// still reaches the game. Read from the input report the game writes as it closes.
/// </summary>
[Trait("Run", "Parallel")]
public sealed class WindowKeyTapTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [XInputFact]
    public void Taps_of_space_shorter_than_a_frame_each_pull_the_machine_gun_trigger()
    {
        const int Taps = 6;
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
            WaitUntilPlaying(data, log, game);
            xdo.Run("mousemove", "--window", window, Text(playX), Text(playY), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            Thread.Sleep(1500);
            xdo.Run("mousemove", "--window", window, "640", "300");
            // 12 ms down, without xdotool's own 12 ms pause after each key: most fall inside one 16.7 ms frame.
            for (var tap = 0; tap < Taps; tap++)
                xdo.Run("keydown", "--delay", "0", "space", "sleep", "0.012", "keyup", "--delay", "0", "space", "sleep", "0.3");
            CloseWindow(screen.Display, window, game);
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

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
