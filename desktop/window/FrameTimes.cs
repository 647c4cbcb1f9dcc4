using System.Text.Json;
using TopCover.Platform.Storage;

namespace TopCover.Desktop.Window;

/// <summary>
/// Frame times of a run and their report: the whole frame, and the three parts it is made of (stepping the
/// game, drawing, and handing the picture to the screen), each as median and 99th percentile after the warm-up;
/// the managed memory the frame loop allocates on its thread while stepping and while drawing; and how many of those
/// frames drew the battlefield with a scene pass.
/// </summary>
public sealed class FrameTimes
{
    /// <summary>The first frames compile shaders and build meshes; they say nothing about the steady frame.</summary>
    public const int WarmUpFrames = 30;

    private readonly List<double> frames = [];
    private readonly List<double> steps = [];
    private readonly List<double> draws = [];
    private readonly List<double> presents = [];
    private readonly List<double> stepBytes = [];
    private readonly List<double> drawBytes = [];
    private readonly List<bool> scenePasses = [];

    public int Count => frames.Count;

    /// <summary>Adds one frame: its whole time and the time of each part, in milliseconds.</summary>
    public void Add(double frame, double step, double draw, double present)
    {
        frames.Add(frame);
        steps.Add(step);
        draws.Add(draw);
        presents.Add(present);
    }

    /// <summary>Adds the bytes one frame allocated while stepping the game and while drawing it.</summary>
    public void AddAllocations(long step, long draw)
    {
        stepBytes.Add(step);
        drawBytes.Add(draw);
    }

    /// <summary>Notes whether the frame drew the battlefield with a scene pass or showed the picture it kept.</summary>
    public void AddScenePass(bool drawn) => scenePasses.Add(drawn);

    public (double Median, double P99, int Frames) Summary() => Percentiles(frames);

    /// <summary>Mean bytes a steady frame allocated while drawing: the median would hide a string made every few frames.</summary>
    public double DrawAllocatedMean => Mean(drawBytes);

    public void Write(string file, int width, int height)
    {
        var (median, p99, counted) = Summary();
        var report = new Dictionary<string, object>
        {
            ["width"] = width,
            ["height"] = height,
            ["frames"] = counted,
            ["warmUpFramesSkipped"] = frames.Count - counted,
            ["medianMs"] = median,
            ["p99Ms"] = p99,
            ["stepMedianMs"] = Percentiles(steps).Median,
            ["drawMedianMs"] = Percentiles(draws).Median,
            ["presentMedianMs"] = Percentiles(presents).Median,
            ["stepAllocatedBytesMean"] = Mean(stepBytes),
            ["drawAllocatedBytesMean"] = Mean(drawBytes),
            ["drawAllocatedBytesMax"] = Max(drawBytes),
            // A menu over a still battlefield shows the picture it kept; only frames that changed it pay for the 3D.
            ["scenePasses"] = CountTrue(scenePasses),
        };
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        var directory = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        try
        {
            AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Could not write the frame-time report {Path.GetFullPath(file)}: {error.Message}", error);
        }
    }

    private static double Mean(List<double> values)
    {
        var skip = values.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var total = 0.0;
        for (var i = skip; i < values.Count; i++)
            total += values[i];
        return values.Count > skip ? Math.Round(total / (values.Count - skip), 1) : 0;
    }

    private static int CountTrue(List<bool> values)
    {
        var skip = values.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var total = 0;
        for (var i = skip; i < values.Count; i++)
            total += values[i] ? 1 : 0;
        return total;
    }

    private static double Max(List<double> values)
    {
        var skip = values.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var most = 0.0;
        for (var i = skip; i < values.Count; i++)
            most = Math.Max(most, values[i]);
        return most;
    }

    private static (double Median, double P99, int Frames) Percentiles(List<double> values)
    {
        var skip = values.Count > WarmUpFrames * 2 ? WarmUpFrames : 0;
        var steady = values.GetRange(skip, values.Count - skip);
        steady.Sort();
        if (steady.Count == 0)
            return (0, 0, 0);
        var median = steady[steady.Count / 2];
        var p99 = steady[Math.Min(steady.Count - 1, (int)(steady.Count * 0.99))];
        return (Math.Round(median, 3), Math.Round(p99, 3), steady.Count);
    }
}
