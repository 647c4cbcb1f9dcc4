using System.Numerics;
using System.Text.Json;
using TopCover.Desktop.Window;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Tests.Support;
using TopCover.Ui;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The settings panel in a window on a private virtual screen, with real X input from xdotool: a slider and a key
/// binding set with the mouse and the keyboard, Quit, and a second run that plays with what the first one saved.
/// </summary>
[Trait("Run", "Parallel")]
public sealed class WindowSettingsTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [XInputFact]
    public void A_volume_and_a_key_set_on_the_panel_are_saved_by_quit_and_the_next_run_fires_with_the_new_key()
    {
        var widgets = SettingsWidgetsInWindow();
        var (playX, playY) = WindowLayout.PlayButton(Width, Height);
        var data = Path.Combine(folder, "data");
        var settingsFile = Path.Combine(data, DesktopSettings.FileName);
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);

        // First run: no time limit, so only the panel's Quit ends it.
        using (var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--width", Text(Width), "--height", Text(Height), "--data-dir", data))
        {
            var log = new GameLog(game.StandardError);
            var errors = log.All;
            try
            {
                var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
                WaitUntilPlaying(data, log, game);
                xdo.Run("key", "--window", window, "Escape");
                Thread.Sleep(400);
                var (sliderX, sliderY, sliderWidth) = widgets["Music Slider"];
                Click(xdo, window, sliderX - (sliderWidth / 4), sliderY);
                var (keyX, keyY, _) = widgets["MachineGun Key"];
                Click(xdo, window, keyX, keyY);
                xdo.Run("keydown", "f", "sleep", "0.15", "keyup", "f");
                Thread.Sleep(300);
                var (quitX, quitY, _) = widgets["Quit Button"];
                Click(xdo, window, quitX, quitY);
                Assert.True(game.WaitForExit(20_000), "Quit did not close the game");
            }
            finally
            {
                if (!game.HasExited)
                    game.Kill(entireProcessTree: true);
            }
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}");
        }

        var saved = JsonDocument.Parse(File.ReadAllText(settingsFile)).RootElement;
        Assert.InRange(saved.GetProperty("musicVolume").GetDouble(), 0.2, 0.3);
        Assert.Equal("F", saved.GetProperty("keys").GetProperty("MachineGun").GetString());

        // Second run: PLAY, then F held fires; Space, no longer bound, does not.
        var reportFile = Path.Combine(folder, "input.json");
        using (var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "60", "--data-dir", data, "--input-report", reportFile))
        {
            var log = new GameLog(game.StandardError);
            var errors = log.All;
            try
            {
                var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
                // The first run's level start is in the same analytics file.
                WaitFor(() => LevelStarts(data) >= 2 ? "loaded" : null, game, errors, "the level to load");
                WaitUntilPlaying(data, log, game);
                Click(xdo, window, playX, playY);
                Thread.Sleep(1500);
                xdo.Run("mousemove", "--window", window, "640", "300", "keydown", "space", "sleep", "0.5", "keyup", "space", "sleep", "0.3");
                xdo.Run("keydown", "f", "sleep", "0.5", "keyup", "f");
                CloseWindow(screen.Display, window, game);
            }
            finally
            {
                if (!game.WaitForExit(90_000))
                    game.Kill(entireProcessTree: true);
            }
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}");
        }
        var report = JsonDocument.Parse(File.ReadAllText(reportFile)).RootElement;
        Assert.Equal(1, report.GetProperty("gameplayStarts").GetInt32());
        Assert.Equal(1, report.GetProperty("machineGunPresses").GetInt32());
        Assert.InRange(JsonDocument.Parse(File.ReadAllText(settingsFile)).RootElement.GetProperty("musicVolume").GetDouble(), 0.2, 0.3);
    }

    private static void Click(XdoTool xdo, string window, int x, int y) =>
        // Held for a few frames, as a person clicks: a press and release within one frame never reach the game.
        xdo.Run("mousemove", "--window", window, Text(x), Text(y), "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2");

    /// <summary>Centres (and widths) of the panel's widgets at the window's size, in window pixels from the top-left corner, from the panel's own widget tree.</summary>
    private Dictionary<string, (int X, int Y, int Width)> SettingsWidgetsInWindow()
    {
        using (ClassWideState.Hold())
        {
            using var world = GameWorld.Create(Path.Combine(folder, "layout"), ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true,
                new RecordingAnalyticsSink());
            GameScene.Install(world, new GameSceneOptions { LevelNumber = 2 });
            world.Scenes.Load(GameScene.BuildIndex);
            world.Step(1f / 60f);
            world.FindFirst<Canvas>()!.SetScreenSize(Width, Height);
            UIController.instance!.ShowSettingsUI();
            world.Step(1f / 60f);
            var rects = new List<RectTransform>();
            UIController.instance.settingsUI!.GetComponentsInChildren(rects);
            var found = new Dictionary<string, (int, int, int)>(StringComparer.Ordinal);
            foreach (var rect in rects)
            {
                var min = rect.Transform.TransformPoint(new Vector3(rect.Rect.Min, 0f));
                var max = rect.Transform.TransformPoint(new Vector3(rect.Rect.Max, 0f));
                var centre = (min + max) * 0.5f;
                Assert.InRange(centre.X, 0f, Width);
                Assert.InRange(centre.Y, 0f, Height);
                // The UI counts from the bottom-left corner, X from the top-left.
                found[rect.Name] = ((int)MathF.Round(centre.X), (int)MathF.Round(Height - centre.Y), (int)MathF.Round(max.X - min.X));
            }
            return found;
        }
    }
}
