/*
 * Compares the game's frame time with that of a lean replay of the same draw list and prints a
 * Markdown table. Run checks the options, then in each round and for each case RunGame starts the
 * game as a child process, which writes a report and a frame dump; the dump is read back, measured
 * by Geometry and replayed in this process. The order matters, as the replay needs the dump of the
 * game run just before it. Median reduces frame times to one figure a round, and the rounds to one
 * figure a case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TopCover.Desktop.Rendering;

namespace TopCover.Bench;

/// <summary>
/// How far the game's frame is from the leanest drawing of the same scene. For each case the game runs a
/// fixed-step capture in the window with the bot playing, reports its frame times and dumps its draw list; the
/// lean replay then draws that list on the same display. Rounds alternate the two, and the ratio is of the
/// medians, so a busy machine slows both alike. Run it under one virtual screen:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/bin/Release/net10.0/TopCover.Bench.dll frame-ratio --game desktop/bin/Release/net10.0/top-cover.dll</c>;
/// <c>--shots DIR</c> keeps the last frame of both, to see that the replay draws the same scene.
/// </summary>
internal static class FrameRatio
{
    private static readonly string[] DefaultCases = ["2", "8", "12", "15", "stress"];

    /// <summary>
    /// Returns 0 when the table is printed, 2 for unusable options and 3 without a display. A bad
    /// number or a failed game run throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        string? game = null;
        var rounds = 3;
        var frames = 600;
        var stressUnits = 500;
        var cases = DefaultCases;
        string? shots = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Each known option takes a value, and the i++ after the switch steps over it. A
            // missing value is null: Positive rejects it, --cases becomes an empty list, and
            // --game ends in the usage error below.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--game":
                    game = value;
                    break;
                case "--rounds":
                    rounds = Positive(value, "--rounds");
                    break;
                case "--frames":
                    frames = Positive(value, "--frames");
                    break;
                case "--stress":
                    stressUnits = Positive(value, "--stress");
                    break;
                case "--shots":
                    shots = value;
                    break;
                case "--cases":
                    cases = (value ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                default:
                    Console.Error.WriteLine($"frame-ratio: unknown option '{args[i]}'. Options: --game PATH --rounds R --frames N --stress N --cases 2,8,stress --shots DIR");
                    return 2;
            }
            i++;
        }
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("frame-ratio needs --game pointing at the built game (desktop/bin/Release/net10.0/top-cover.dll).");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("frame-ratio needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 3;
        }
        var scratch = Directory.CreateTempSubdirectory("top-cover-frame-ratio-");
        try
        {
            var results = new List<(string Case, List<double> Game, List<double> Lean)>();
            var triangles = new Dictionary<string, (double Triangles, double Calls)>();
            foreach (var name in cases)
                results.Add((name, [], []));
            // Rounds are the outer loop, so the runs of one case are spread over the whole session
            // and a slow spell does not fall on a single case.
            for (var round = 0; round < rounds; round++)
            {
                foreach (var (name, gameTimes, leanTimes) in results)
                {
                    // Named by case only, so each round uses the same two paths again and the dump
                    // must be replayed before the next round.
                    var dumpFile = Path.Combine(scratch.FullName, $"{name}.dump");
                    var reportFile = Path.Combine(scratch.FullName, $"{name}.json");
                    var gameShot = shots != null ? Path.Combine(Path.GetFullPath(shots), $"{name}-game.png") : null;
                    var leanShot = shots != null ? Path.Combine(Path.GetFullPath(shots), $"{name}-lean.png") : null;
                    gameTimes.Add(RunGame(game, name, stressUnits, frames, reportFile, dumpFile, gameShot));
                    var dump = FrameDump.Read(dumpFile);
                    // Overwritten each round, so the table shows the geometry of the last one.
                    triangles[name] = Geometry(dump);
                    var lean = LeanReplay.Run(dump, frames, leanShot);
                    // Leaves out the first 30 frame times, where start-up costs fall, if there are
                    // more than 60.
                    leanTimes.Add(Median(lean, skip: 30));
                    // Progress goes to the error stream, so the standard output holds the table
                    // alone.
                    Console.Error.WriteLine($"round {round + 1} {Label(name, stressUnits)}: game {gameTimes[^1]:0.00} ms, lean {leanTimes[^1]:0.00} ms");
                }
            }
            Console.WriteLine($"Frame / lean replay of the same draw list, 1280x720, median of {rounds} round(s) of {frames} frames:");
            Console.WriteLine("| case | game ms | lean ms | ratio | ratio per round | triangles a frame | draw calls |");
            Console.WriteLine("|---|---|---|---|---|---|---|");
            foreach (var (name, gameTimes, leanTimes) in results)
            {
                // Pairs the times of one round, while the ratio column divides the medians. Game
                // 4, 6, 5 against lean 2, 2, 4 gives 2.00, 3.00 and 1.25 per round, but 5 / 2 =
                // 2.50 overall.
                var perRound = new List<string>();
                for (var r = 0; r < gameTimes.Count; r++)
                    perRound.Add((gameTimes[r] / leanTimes[r]).ToString("0.00", CultureInfo.InvariantCulture));
                var g = Median(gameTimes, 0);
                var l = Median(leanTimes, 0);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {Label(name, stressUnits)} | {g:0.00} | {l:0.00} | {g / l:0.00} | {string.Join(" ", perRound)} | {triangles[name].Triangles:0} | {triangles[name].Calls:0} |"));
            }
            return 0;
        }
        finally
        {
            // In the finally block, so the dumps and reports also go when a run throws.
            scratch.Delete(recursive: true);
        }
    }

    private static string Label(string name, int stressUnits) => name == "stress" ? $"stress {stressUnits}" : $"level {name}";

    private static int Positive(string? value, string option)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 1)
            throw new ArgumentException($"{option} needs a whole number of at least 1, not '{value}'.");
        return number;
    }

    /// <summary>The game's own capture of the case with the bot playing; returns its median frame time.</summary>
    private static double RunGame(string game, string name, int stressUnits, int frames, string reportFile, string dumpFile, string? screenshot)
    {
        // A .dll cannot be started by itself: dotnet becomes the program and the .dll its first
        // argument, ahead of the game's own options.
        var start = new ProcessStartInfo(game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : game)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(game);
        // The seed and window size are fixed so that rounds are comparable; the size must match
        // the 1280x720 named in the table's heading.
        foreach (var argument in (string[])["--frames", frames.ToString(CultureInfo.InvariantCulture), "--autoplay", "--seed", "1", "--width", "1280", "--height", "720",
            "--fps-report", reportFile, "--frame-dump", dumpFile])
            start.ArgumentList.Add(argument);
        if (screenshot != null)
        {
            start.ArgumentList.Add("--screenshot");
            start.ArgumentList.Add(screenshot);
        }
        if (name == "stress")
        {
            start.ArgumentList.Add("--stress");
            start.ArgumentList.Add(stressUnits.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            start.ArgumentList.Add("--level");
            start.ArgumentList.Add(name);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"Could not start {game}.");
        // Both streams are read while the game runs. Waiting first could hang, since a child that
        // fills a pipe nobody empties stops at its next write.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"The game run of {Label(name, stressUnits)} ended with exit code {process.ExitCode}:\n{output.Result}\n{errors.Result}");
        // Read only after a clean exit; a report without medianMs throws.
        using var report = JsonDocument.Parse(File.ReadAllText(reportFile));
        return report.RootElement.GetProperty("medianMs").GetDouble();
    }

    /// <summary>The mean triangles and draw calls of a dumped frame.</summary>
    private static (double Triangles, double Calls) Geometry(FrameDump dump)
    {
        var triangles = 0.0;
        var calls = 0;
        foreach (var frame in dump.Frames)
        {
            calls += frame.Draws.Count;
            // An instanced draw is one call but counts its mesh once per instance: 12 triangles
            // drawn 50 times add 600. The cast comes before the multiplication, so a large product
            // cannot overflow an int.
            foreach (var draw in frame.Draws)
                triangles += (double)dump.Meshes[draw.Mesh].TriangleCount * draw.Instances.Length;
        }
        // A dump without frames gives 0 for both means instead of dividing by zero.
        var count = Math.Max(1, dump.Frames.Count);
        return (triangles / count, (double)calls / count);
    }

    private static double Median(List<double> values, int skip)
    {
        // Skips only if more than twice that many values exist: 600 with a skip of 30 leaves 570,
        // while 60 are all kept. Either branch makes a copy, so sorting leaves the caller's list
        // in round order.
        var steady = values.Count > skip * 2 ? values.GetRange(skip, values.Count - skip) : [.. values];
        steady.Sort();
        // An even count takes the upper of the two middle values, not their mean: 1, 2, 3, 4 gives
        // 3. An empty list gives 0.
        return steady.Count == 0 ? 0 : steady[steady.Count / 2];
    }
}
