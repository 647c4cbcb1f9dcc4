using System.Text.Json;
using TopCover.Desktop;
using TopCover.Desktop.Window;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;

const string Usage = """
    Top Cover

      top-cover [--level N] [--autoplay] [--control-type T] [--data-dir D] [--width W] [--height H]
          play in a window (1280x720 by default, resizable)
      top-cover --frames N [--screenshot FILE] [--record DIR --every K] [--level N] [--autoplay] [--ir]
                [--fps-report FILE]
          run N frames in the window at a fixed 1/60 s step, save the last (or every K-th) frame as PNG,
          exit 0; --fps-report writes the median and p99 frame times
      top-cover --validate-content [--content DIR]
          check every content file; exits 1 and names the file and field of each problem
      top-cover --headless --level N [--autoplay] [--control-type classic|shoot-and-aim|auto]
                [--seconds S] [--seed K] [--data-dir D] [--report FILE]
          play level N without a window at 60 Hz and write a JSON report; with --autoplay a bot
          plays the guns through the same inputs a person uses
      top-cover --headless --levels A-B [--autoplay] [...]
          play levels A to B in order through the upgrades screens, carrying money and upgrades in the
          save (a defeat is retried up to three times); reports every level attempt
      top-cover --headless --stress N [--seconds S] [--seed K] [--report FILE]
          a flat field with N allies against N enemies and N/25 towers, for performance work

    Controls in the window: the mouse is the finger (click the buttons, drag to aim); Space holds the machine
    gun, E or the right button fires or selects the missile, 1 and 2 zoom, I toggles thermal vision, Esc opens
    or closes the settings, R restarts the level.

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
    return RunWindow(options, contentRoot, args);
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

static int RunWindow(CommandLine options, string contentRoot, string[] args)
{
    var frames = options.Has("--frames") ? options.Int("--frames", 1, 1, 1_000_000) : (int?)null;
    if (frames == null && options.Has("--screenshot"))
        throw new ArgumentException("--screenshot needs --frames N: the screenshot is of the last frame.");
    if (options.Has("--every") && !options.Has("--record"))
        throw new ArgumentException("--every needs --record DIR.");
    if (options.Has("--stress"))
        throw new ArgumentException("--stress runs only with --headless for now.");
    // A capture leaves the player's saves alone unless told otherwise, like a headless run.
    var dataDirectory = frames != null && !options.Has("--data-dir")
        ? Directory.CreateTempSubdirectory("top-cover-capture-").FullName
        : DataDirectory.Prepare(args);
    var settings = DesktopSettings.Load(dataDirectory);
    var windowOptions = new WindowOptions
    {
        Width = options.Int("--width", settings.Width, 320, 7680),
        Height = options.Int("--height", settings.Height, 240, 4320),
        Volume = settings.Volume,
        DataDirectory = dataDirectory,
        ContentRoot = contentRoot,
        Level = options.Has("--level") ? options.Int("--level", 1, 1, 10_000) : null,
        Seed = options.Int("--seed", frames != null ? 1 : Environment.TickCount, int.MinValue, int.MaxValue),
        Frames = frames,
        Screenshot = options.Text("--screenshot"),
        RecordDirectory = options.Text("--record"),
        RecordEvery = options.Int("--every", 1, 1, 1_000_000),
        Infrared = options.Has("--ir"),
        FpsReport = options.Text("--fps-report"),
        Autoplay = options.Has("--autoplay"),
        ControlType = options.ControlType(options.Has("--control-type") ? null : settings.ControlType),
    };
    try
    {
        return GameWindow.Run(windowOptions);
    }
    catch (IOException error)
    {
        Console.Error.WriteLine(error.Message);
        return 1;
    }
    catch (TopCover.Desktop.Rendering.GraphicsException error)
    {
        Console.Error.WriteLine(error.Message);
        return 3;
    }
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
    var range = options.LevelRange();
    var runOptions = new BattleRunOptions
    {
        Level = range?.First ?? options.Int("--level", 1, 1, 10_000),
        LastLevel = range?.Last,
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
    var jsonOptions = new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    var json = range != null ? JsonSerializer.Serialize(new { levels = run.Reports }, jsonOptions) : JsonSerializer.Serialize(report, jsonOptions);
    if (options.Text("--report") is { } reportFile)
    {
        AtomicFile.Write(reportFile, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        Log.Info($"Report written to {Path.GetFullPath(reportFile)}");
    }
    Console.WriteLine(json);
    return 0;
}
