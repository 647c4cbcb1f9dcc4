namespace TopCover.Tests.Desktop;

/// <summary>What drawing the HUD costs the garbage collector once the battle runs.</summary>
[Trait("Run", "Parallel")]
public sealed class HudAllocationWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void A_battle_with_the_bot_draws_its_captions_and_counters_without_making_garbage()
    {
        var frames = Path.Combine(folder, "frames.json");

        // Level 8 shows every HUD caption (weapons, key caps, zoom, mission, kills) and its kill counter changes.
        var (code, _, errors) = GameWindowRunner.Run("--level", "8", "--autoplay", "--frames", "400", "--fps-report", frames,
            "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        using var times = System.Text.Json.JsonDocument.Parse(File.ReadAllText(frames));
        var perFrame = times.RootElement.GetProperty("drawAllocatedBytesMean").GetDouble();
        // The 3D pass leaves a few dozen bytes a frame; a caption that allocates on every draw adds tens of bytes each.
        Assert.True(perFrame < 64, $"drawing allocated {perFrame} bytes a frame on average");
    }
}
