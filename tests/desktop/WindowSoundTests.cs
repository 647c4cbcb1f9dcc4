using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The window's sound host, played with real X input: what the scene starts reaches the host, and each level
/// scene starts the music afresh. Read from the line the host writes as it closes, so it holds on a machine
/// with no audio device too.
/// </summary>
[Trait("Run", "Parallel")]
public sealed partial class WindowSoundTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [XInputFact]
    public void Play_shots_and_a_restart_reach_the_host_and_the_new_scene_starts_the_music_again()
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
            WaitUntilPlaying(data, log, game);
            xdo.Run("mousemove", "--window", window, Text(playX), Text(playY), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            Thread.Sleep(1500);
            xdo.Run("mousemove", "--window", window, "640", "300", "keydown", "space", "sleep", "1.5", "keyup", "space");
            Thread.Sleep(300);
            // The HUD's restart button, top right beside the settings: it loads the level scene again.
            xdo.Run("mousemove", "--window", window, "1052", "40", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
            WaitFor(() => LevelStarts(data) >= 2 ? "reloaded" : null, game, errors, "the level to load again");
            // The new scene starts its music once it runs.
            Thread.Sleep(700);
            CloseWindow(screen.Display, window, game);
        }
        finally
        {
            if (!game.WaitForExit(90_000))
                game.Kill(entireProcessTree: true);
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}{output.Result}");
        // The log goes to the error stream.
        var text = errors.Result;
        var summary = Summary().Match(text);
        Assert.True(summary.Success, $"no sound summary in: {text}");
        var effects = int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture);
        var musicStarts = int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture);
        var shots = JsonDocument.Parse(File.ReadAllText(reportFile)).RootElement.GetProperty("machineGunShots").GetInt32();
        Assert.True(shots >= 5, $"only {shots} shots were fired");
        Assert.Equal(2, musicStarts);
        // Every shot, and the click of leaving the upgrades screen.
        Assert.True(effects >= shots + 1, $"{effects} effects reached the host for {shots} shots");
        Assert.DoesNotContain("No sound is made for the clip", text, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [GeneratedRegex(@"Sound: (\d+) effects and (\d+) music starts came from the scenes\.")]
    private static partial Regex Summary();
}
