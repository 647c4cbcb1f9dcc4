using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using TopCover.Desktop.Window;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Ui;
using TopCover.Scenes;
using TopCover.Scenes.Ui;
using TopCover.Tests.Economy.Screens;
using TopCover.Ui;

using static TopCover.Tests.Desktop.WindowWaits;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The settings panel in a window on a private virtual screen, with real X input from xdotool: a slider and a key
/// binding set with the mouse and the keyboard, Quit, and a second run that plays with what the first one saved.
/// </summary>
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
        var (playX, playY) = PlayButtonInWindow();
        var data = Path.Combine(folder, "data");
        var settingsFile = Path.Combine(data, DesktopSettings.FileName);
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);

        // First run: no time limit, so only the panel's Quit ends it.
        using (var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--width", Text(Width), "--height", Text(Height), "--data-dir", data))
        {
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
                WaitFor(() => LevelLoaded(data) ? "loaded" : null, game, errors, "the level to load");
                Thread.Sleep(500);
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
        using (var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "14", "--data-dir", data, "--input-report", reportFile))
        {
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
                Thread.Sleep(2500);
                Click(xdo, window, playX, playY);
                Thread.Sleep(1500);
                xdo.Run("mousemove", "--window", window, "640", "300", "keydown", "space", "sleep", "0.5", "keyup", "space", "sleep", "0.3");
                xdo.Run("keydown", "f", "sleep", "0.5", "keyup", "f");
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

    [XFocusFact]
    public void A_window_that_loses_the_focus_reports_the_game_closed_and_a_new_level_start_when_it_is_back()
    {
        var data = Path.Combine(folder, "data");
        using var screen = VirtualScreen.Start(Width, Height);
        var xdo = new XdoTool(screen.Display);
        using var clock = Process.Start(new ProcessStartInfo("xclock", "-geometry 100x100+0+0") { Environment = { ["DISPLAY"] = screen.Display } })!;
        using var game = GameWindowRunner.Start(screen.Display, "--level", "2", "--quit-after-seconds", "10", "--data-dir", data);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var window = WaitFor(() => xdo.FindWindow(TopCover.Desktop.Window.GameWindow.WindowTitle), game, errors, "the game window");
            var other = WaitFor(() => xdo.FindWindow("xclock"), game, errors, "the clock's window");
            WaitFor(() => LevelLoaded(data) ? "loaded" : null, game, errors, "the level to load");
            xdo.Run("windowfocus", window);
            Thread.Sleep(800);
            xdo.Run("windowfocus", other);
            Thread.Sleep(1500);
            xdo.Run("windowfocus", window);
        }
        finally
        {
            if (!game.WaitForExit(60_000))
                game.Kill(entireProcessTree: true);
            if (!clock.HasExited)
                clock.Kill();
        }

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {errors.Result}{output.Result}");
        var log = output.Result + errors.Result;
        Assert.Contains("The window went to the background: the game is paused.", log, StringComparison.Ordinal);
        Assert.Contains("The window is back: the game resumes.", log, StringComparison.Ordinal);
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(line => JsonDocument.Parse(line).RootElement)
            .Where(e => e.TryGetProperty("event", out var name) && name.GetString() is "level_start" or "level_finish")
            .Select(e => e.GetProperty("event").GetString() + (e.GetProperty("parameters").TryGetProperty("result", out var result) ? ":" + result.GetString() : ""))
            .ToList();
        Assert.Equal(["level_start", "level_finish:game_closed", "level_start"], events);
    }

    private static void Click(XdoTool xdo, string window, int x, int y) =>
        // Held for a few frames, as a person clicks: a press and release within one frame never reach the game.
        xdo.Run("mousemove", "--window", window, Text(x), Text(y), "mousedown", "1", "sleep", "0.2", "mouseup", "1", "sleep", "0.2");

    /// <summary>Centres (and widths) of the panel's widgets at the window's size, in window pixels from the top-left corner, from the panel's own widget tree.</summary>
    private Dictionary<string, (int X, int Y, int Width)> SettingsWidgetsInWindow()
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

    private static (int X, int Y) PlayButtonInWindow()
    {
        using var upgrades = new UpgradesScreenFixture();
        var screen = upgrades.Start();
        upgrades.Canvas.SetScreenSize(Width, Height);
        var centre = UpgradesUi.ScreenCenter(screen.PlayButton!);
        return ((int)MathF.Round(centre.X), (int)MathF.Round(Height - centre.Y));
    }
}
