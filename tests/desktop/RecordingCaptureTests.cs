namespace TopCover.Tests.Desktop;

/// <summary>A capture run that records its frames shows the same frames with the pointer drawn in.</summary>
[Trait("Run", "Parallel")]
public sealed class RecordingCaptureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_recording_adds_the_pointer_to_the_same_frames_and_nothing_else()
    {
        // The same seed and fixed steps play the same frames, so the two pictures differ only by the cursor.
        // Two separate runs, made side by side.
        var plainRun = Task.Run(() => Capture("plain.png"));
        var recorded = Capture("recorded.png", "--record", Path.Combine(folder, "frames"), "--every", "40");
        var plain = plainRun.GetAwaiter().GetResult();

        Assert.True(File.Exists(Path.Combine(folder, "frames", "frame_00040.png")));
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1, changed = 0, amber = 0;
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                var rgb = recorded.Rgb(x, y);
                if (rgb == plain.Rgb(x, y))
                    continue;
                changed++;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
                int r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
                if (r > 200 && g > 140 && g < 220 && b < 90)
                    amber++;
            }
        }
        Assert.True(changed > 40, $"only {changed} pixels show a cursor");
        // The bot holds its aiming finger down here: the pressed picture, in one small patch at the finger.
        Assert.True(amber > 10, $"only {amber} pixels of the pressed cursor");
        Assert.True(right - left < 60 && bottom - top < 60, $"the changes spread over ({left}, {top})-({right}, {bottom})");

        PngPicture Capture(string name, params string[] extra)
        {
            var file = Path.Combine(folder, name);
            string[] args = ["--frames", "40", "--seed", "3", "--screenshot", file, "--level", "2", "--autoplay", "--width", "640", "--height", "360",
                "--data-dir", Path.Combine(folder, "data-" + name), .. extra];
            var (code, _, errors) = GameWindowRunner.Run(args);
            Assert.True(code == 0, $"exit code {code}: {errors}");
            return PngPicture.Read(file);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
