using System.Text.Json;
using TopCover.Desktop;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;

const string Usage = """
    Top Cover

      top-cover --validate-content [--content DIR]
          check every content file; exits 1 and names the file and field of each problem
      top-cover --headless --level N [--autoplay] [--control-type classic|shoot-and-aim|auto]
                [--seconds S] [--seed K] [--data-dir D] [--report FILE]
          play level N without a window at 60 Hz and write a JSON report; with --autoplay a bot
          plays the guns through the same inputs a person uses
      top-cover --headless --stress N [--seconds S] [--seed K] [--report FILE]
          a flat field with N allies against N enemies and N/25 towers, for performance work

    Without --data-dir a headless run uses a fresh temporary folder, so it never touches your saves.
    """;

try
{
    var options = new CommandLine(args);
    if (options.Has("--help"))
    {
        Console.WriteLine(Usage);
        return 0;
    }
    var contentRoot = Path.GetFullPath(options.Text("--content") ?? ContentLibrary.DefaultRoot);
    if (options.Has("--validate-content"))
        return ValidateContent(contentRoot);
    if (options.Has("--headless"))
        return RunHeadless(options, contentRoot);
    Console.Error.WriteLine("The game window is not part of this build yet; use --headless or --validate-content.");
    Console.Error.WriteLine(Usage);
    return 2;
}
catch (ArgumentException error)
{
    Console.Error.WriteLine(error.Message);
    return 2;
}
catch (ContentException error)
{
    Console.Error.WriteLine("Broken content: " + error.Message);
    return 1;
}

static int ValidateContent(string contentRoot)
{
    var scratch = Directory.CreateTempSubdirectory("top-cover-validate-");
    try
    {
        using var world = new World(new WorldOptions { DataDirectory = scratch.FullName, ContentRoot = contentRoot, Preferences = new MemoryPreferenceStore() });
        var result = ContentValidator.Validate(world, contentRoot);
        foreach (var problem in result.Problems)
            Console.Error.WriteLine(problem);
        Console.WriteLine(result.Passed
            ? $"Content OK: {result.Levels} levels, {result.UnitTypes} unit types, {result.BuildingTypes} building types, {result.AmmoTypes} projectiles."
            : $"Content has {result.Problems.Count} problem(s).");
        return result.Passed ? 0 : 1;
    }
    finally
    {
        scratch.Delete(recursive: true);
    }
}

static int RunHeadless(CommandLine options, string contentRoot)
{
    var stress = options.Has("--stress") ? options.Int("--stress", 0, 1, 5000) : (int?)null;
    var dataDirectory = options.Text("--data-dir") is { } given ? Path.GetFullPath(given) : Directory.CreateTempSubdirectory("top-cover-run-").FullName;
    Directory.CreateDirectory(dataDirectory);
    var runOptions = new BattleRunOptions
    {
        Level = options.Int("--level", 1, 1, 10_000),
        Seconds = options.Float("--seconds", stress != null ? 60f : 300f, 1f, 36_000f),
        Seed = options.Int("--seed", 1, int.MinValue, int.MaxValue),
        DataDirectory = dataDirectory,
        ContentRoot = contentRoot,
        StressUnits = stress,
        Autoplay = options.Has("--autoplay"),
        ControlType = options.ControlType(),
    };
    using var run = new BattleRun(runOptions);
    var report = run.Run();
    var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
    if (options.Text("--report") is { } reportFile)
    {
        AtomicFile.Write(reportFile, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        Log.Info($"Report written to {Path.GetFullPath(reportFile)}");
    }
    Console.WriteLine(json);
    return 0;
}
