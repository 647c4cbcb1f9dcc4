using System.Text.Json;
using TopCover.Platform.Storage;

namespace TopCover.Desktop.Window;

/// <summary>Frame times of a run and their report: the median and the 99th percentile after the warm-up frames.</summary>
public sealed class FrameTimes
{
    /// <summary>The first frames compile shaders and build meshes; they say nothing about the steady frame.</summary>
    public const int WarmUpFrames = 30;

    private readonly List<double> milliseconds = [];

    public int Count => milliseconds.Count;

    public void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    public (double Median, double P99, int Frames) Summary()
    {
        var skip = milliseconds.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var steady = milliseconds.GetRange(skip, milliseconds.Count - skip);
        steady.Sort();
        if (steady.Count == 0)
            return (0, 0, 0);
        var median = steady[steady.Count / 2];
        var p99 = steady[Math.Min(steady.Count - 1, (int)(steady.Count * 0.99))];
        return (Math.Round(median, 3), Math.Round(p99, 3), steady.Count);
    }

    public void Write(string file, int width, int height, string camera)
    {
        var (median, p99, frames) = Summary();
        var report = new Dictionary<string, object>
        {
            ["width"] = width,
            ["height"] = height,
            ["frames"] = frames,
            ["warmUpFramesSkipped"] = milliseconds.Count - frames,
            ["medianMs"] = median,
            ["p99Ms"] = p99,
            ["camera"] = camera,
        };
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
    }
}
