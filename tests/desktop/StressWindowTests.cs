namespace TopCover.Tests.Desktop;

/// <summary>The stress field in a real window: its battle starts by itself and the frame times are reported.</summary>
[Trait("Run", "Parallel")]
public sealed class StressWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void The_stress_field_plays_in_the_window_past_its_upgrades_screen()
    {
        var frames = Path.Combine(folder, "frames.json");
        var input = Path.Combine(folder, "input.json");

        var (code, _, errors) = GameWindowRunner.Run("--stress", "50", "--frames", "120", "--width", "640", "--height", "360", "--fps-report", frames,
            "--input-report", input, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        // Nobody clicks PLAY in a capture run; the field starts its battle by itself.
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(input));
        Assert.Equal(1, report.RootElement.GetProperty("gameplayStarts").GetInt32());
        Assert.Equal("Gameplay", report.RootElement.GetProperty("screen").GetString());
        using var times = System.Text.Json.JsonDocument.Parse(File.ReadAllText(frames));
        Assert.Equal(90, times.RootElement.GetProperty("frames").GetInt32());
        Assert.True(times.RootElement.GetProperty("medianMs").GetDouble() > 0);
        // The battle moves: every frame draws it anew.
        Assert.Equal(90, times.RootElement.GetProperty("scenePasses").GetInt32());
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
