/*
 * Turns the command line into one action and its exit code: print something, check content, or
 * play with or without a window. The statements at the top choose the action, and their catch
 * clauses turn exceptions into exit codes. Functions that play choose or create a folder, do the
 * work inside a try, and remove a folder they created in the finally block. For window,
 * single-battle and balance runs, an inner function works in that folder, so its locks, logs and
 * workers are disposed before the folder is deleted. CrashReport.DataDirectory is the shared
 * state: those inner functions set it early, and ReportCrash relies on it later.
 */
using System.Text.Json;
using TopCover.Desktop;
using TopCover.Desktop.Window;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;
using TopCover.Scenes.Content;
using TopCover.Scenes.Runs;

// In the data folder: a window session's log (the previous session's is kept as top-cover.log.1).
const string LogFileName = "top-cover.log";
// A raw string: the indentation of the closing quotes is cut from each line, so a line of text
// indented less than they are does not compile.
const string Usage = """
    Top Cover

      top-cover [--level N] [--autoplay] [--control-type T] [--data-dir D] [--width W] [--height H]
                [--quality low|medium|high]
          play in a window (1280x720 by default, resizable); --quality draws the battlefield at a half, three
          quarters or all of the window's resolution (the HUD stays sharp) and is kept for the next run
      top-cover --frames N [--screenshot FILE] [--record DIR --every K] [--level N] [--autoplay] [--ir]
                [--fps-report FILE] [--frame-dump FILE]
          run N frames in the window at a fixed 1/60 s step, save the last (or every K-th) frame as PNG,
          exit 0; --fps-report writes the median and p99 frame times and the bytes allocated per frame
          while stepping and drawing; --frame-dump writes the draw calls of every tenth frame for the
          bench's lean replay
      top-cover --stress N [--frames N] [--fps-report FILE] [--autoplay]
          the stress field (N allies against N enemies and N/25 towers) in the window; without --autoplay its
          upgrades screen is skipped; uses a fresh data folder unless --data-dir is given
      top-cover --quit-after-seconds S [--screenshot FILE] [--input-report FILE] [--level N] [...]
          play in the window with real input and close after S seconds; --input-report writes what the mouse
          and keyboard did (presses, battle starts, how far drags turned the view, shots while Space was held)
      top-cover --version
          print the game's version
      top-cover --validate-content [--content DIR]
          check every content file; exits 1 and names the file and field of each problem
      top-cover --headless --level N [--autoplay [P]] [--control-type classic|shoot-and-aim|auto]
                [--seconds S] [--seed K] [--data-dir D] [--report FILE]
          play level N without a window at 60 Hz and write a JSON report; with --autoplay a bot
          plays the guns through the same inputs a person uses; --autoplay novice or --autoplay skilled
          plays as a person of that experience instead (sees only the screen, reacts late, aims by hand;
          the seed varies them), --autoplay no-upgrades as a skilled person who never shops, and
          --autoplay bot is the bare --autoplay
      top-cover --headless --levels A-B [--autoplay] [...]
          play levels A to B in order through the upgrades screens, carrying money and upgrades in the
          save (a defeat is retried up to three times); reports every level attempt
      top-cover --headless --autoplay [P] --levels A-B --runs R [--seed K] [--seconds S] [--data-dir D]
                [--report FILE] [--jobs J]
          balance report: play each level R times (seeds K, K+1, ...), each run one attempt from a copy of
          the save the campaign carried there; the first winning run carries it on to the next level, and a
          level nobody wins ends it. Writes the JSON report (to the output without --report) and prints a
          Markdown table; --level N stands for --levels N-N, and --data-dir is only read. P is bot (the
          default), novice, skilled, no-upgrades (the skilled hand, never shopping), or all (bot, novice
          and skilled): each player carries its own campaign, and the table compares them level by level. J runs play at once (one per core by default; 1 plays them one by one)
      top-cover --headless --stress N [--seconds S] [--seed K] [--report FILE]
          a flat field with N allies against N enemies and N/25 towers, for performance work
      top-cover --headless --level N | --levels A-B --soldier-size-report FILE [--autoplay] [--seconds S] [--every K] [--seed K]
          play each level from a fresh player and measure how tall the living soldiers look through the gun
          camera at 1280x720 every K-th frame (10) over the first S seconds of battle (60); writes the JSON
          (pixels: 10th percentile, median, 90th percentile) and prints a line per level

      top-cover [...] --record-input FILE
          record the game's input (with its seed, level and save) to FILE when the window closes or the
          headless run ends; --report FILE in the window writes the battle's report as a headless run does
      top-cover [--headless] --replay FILE [--report FILE] [--frames N]
          play a recorded game again, in the window or without one, from a copy of its save; it plays only
          in the version of the game that recorded it

    Controls in the window: the mouse is the finger (click the buttons, drag to aim); Space holds the machine
    gun, E or the right button fires or selects the missile, 1 and 2 zoom, I toggles thermal vision and H its
    palette (white hot or black hot), Esc opens or closes the settings, R restarts the level.

    Without --data-dir a headless run uses a fresh temporary folder, so it never touches your saves.

    Exit codes: 0 done, 1 broken content or a file that could not be written, 2 bad options, 3 no display or
    graphics, 4 the data folder is in use by another game, 5 an unexpected error (a crash report is written
    to the data folder).
    """;

// An error on another thread ends the process; the player still gets the report.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    // ExceptionObject is typed as object, so the pattern is needed before it can be reported.
    // Exceptions on the main thread are caught by the try below and do not come through here.
    if (e.ExceptionObject is Exception error)
        ReportCrash(error);
};
try
{
    // Built inside the try, so an ArgumentException raised while reading the arguments ends as
    // exit code 2 with a plain message.
    var options = new CommandLine(args);
    if (options.Has("--help"))
    {
        // Answered before a folder is chosen or content is read, so the help works whatever state
        // those are in.
        Console.WriteLine(Usage);
        return 0;
    }
    if (options.Has("--version"))
    {
        Console.WriteLine($"{GameWindow.Title} {GameVersion.Text}");
        return 0;
    }
    // Used by the release script for the Linux desktop entry.
    if (options.Text("--export-icon") is { } iconFile)
    {
        AppIcon.Export(iconFile, 256);
        return 0;
    }
    // Made absolute here once, against the current directory, so the runs below share one content
    // path.
    var contentRoot = Path.GetFullPath(options.Text("--content") ?? ContentLibrary.DefaultRoot);
    if (options.Has("--validate-content"))
        return ValidateContent(contentRoot);
    // The order settles mixed options: --validate-content wins over --headless, and without either
    // the window opens.
    if (options.Has("--headless"))
        return RunHeadless(options, contentRoot);
    return RunWindow(options, contentRoot, args);
}
catch (ArgumentException error)
{
    // ArgumentNullException and ArgumentOutOfRangeException derive from this type, so they also
    // end here with code 2 and without a crash report. The checks in the run functions use this
    // route to refuse options that do not go together.
    Console.Error.WriteLine(error.Message);
    return 2;
}
catch (TopCover.Platform.Replay.ReplayRefusedException error)
{
    // A replay that reads well but does not fit this game (its touches do not add up).
    Console.Error.WriteLine("Cannot play the replay: " + error.Message);
    return 2;
}
catch (ContentRefusedException error)
{
    foreach (var problem in error.Problems)
        Console.Error.WriteLine("Broken content: " + problem);
    return 1;
}
catch (ContentException error)
{
    Console.Error.WriteLine("Broken content: " + error.Message);
    return 1;
}
catch (Exception error)
{
    // The finally blocks of the run functions have finished by now, so a temporary run folder may
    // already be gone. CrashReport.Write creates its folder again when needed, and a report
    // written there stays after the process ends.
    ReportCrash(error);
    return CrashReport.ExitCode;
}

// Shared by the last catch clause and the handler for other threads. It passes no folder, so Write
// uses CrashReport.DataDirectory if a run has set it, and otherwise goes straight to the temporary
// folder.
static void ReportCrash(Exception error)
{
    // Stays null when Write fails in both folders, which makes Notice choose the wording without a
    // path.
    string? report = null;
    try
    {
        report = CrashReport.Write(error);
    }
    catch (IOException)
    {
        // Nowhere to write: the message below is all the player gets.
    }
    // Both go to the error stream, which keeps them out of JSON that a headless run prints to the
    // output.
    Console.Error.WriteLine(CrashReport.Notice(report));
    Console.Error.WriteLine(error);
}

// Checks the options first, then chooses the folder, and leaves the session to RunWindowIn.
// Keeping that order means a refused combination of options leaves no temporary folder behind.
static int RunWindow(CommandLine options, string contentRoot, string[] args)
{
    // Null means the option was not given, and the tests below depend on that. A default number
    // here would turn ordinary play into a capture run.
    var frames = options.Has("--frames") ? options.Int("--frames", 1, 1, 1_000_000) : (int?)null;
    var quitAfter = options.Has("--quit-after-seconds") ? options.Float("--quit-after-seconds", 1f, 0.1f, 36_000f) : (float?)null;
    if (frames != null && quitAfter != null)
        throw new ArgumentException("--frames and --quit-after-seconds do not go together: pick the fixed-step capture or the timed run.");
    // Ordinary play has no planned last frame, so there would be no moment to take the picture.
    if (frames == null && quitAfter == null && options.Has("--screenshot"))
        throw new ArgumentException("--screenshot needs --frames N or --quit-after-seconds S: the screenshot is of the last frame.");
    if (options.Has("--frame-dump") && frames == null)
        throw new ArgumentException("--frame-dump needs --frames N: the dump is of a capture run.");
    if (options.Has("--every") && !options.Has("--record"))
        throw new ArgumentException("--every needs --record DIR.");
    // Before the data folder is touched: a misspelt quality changes nothing of the player's.
    options.Quality();
    // Both stay null without a replay, so the ?. and ?? chains below fall through to the command
    // line or to null.
    var replay = ReplayCommands.Load(options, window: true);
    var replayed = replay != null ? ReplaySetup.Of(replay) : null;
    // The command line comes first and the replay fills the gap. The count may therefore come from
    // either, and the --level test that follows covers both cases.
    var stress = options.Has("--stress") ? options.Int("--stress", 0, 1, 5000) : replayed?.StressUnits;
    if (stress != null && options.Has("--level"))
        throw new ArgumentException("--stress plays its own field; leave out --level.");
    // Null means that no level was asked for, and the campaign check below is then skipped.
    var level = options.Has("--level") ? options.Int("--level", 1, 1, 10_000) : replayed?.Level;
    var screenshot = options.OutputFile("--screenshot");
    var record = options.OutputFolder("--record");
    var fpsReport = options.OutputFile("--fps-report");
    var inputReport = options.OutputFile("--input-report");
    // A capture, a timed run or the stress field (which rewrites the save) leaves the player's saves alone unless told otherwise, like a headless run.
    var scratch = (frames != null || quitAfter != null || stress != null || replay != null) && !options.Has("--data-dir");
    // For example, --frames 60 alone plays in a new temporary folder, while --frames 60 --data-dir
    // D plays in D and leaves it in place afterwards. The first argument of PrepareFolder names
    // the source of the path, either the option or the default folder.
    var dataDirectory = scratch
        ? Directory.CreateTempSubdirectory("top-cover-capture-").FullName
        : CommandLine.PrepareFolder(options.Has("--data-dir") ? "--data-dir" : "The data folder", DataDirectory.Resolve(args));
    // Starts right after the folder is chosen, so a level beyond the campaign or a replay that
    // cannot be unpacked still gets its temporary folder removed.
    try
    {
        // Before the window opens; a broken balance is the window's to show.
        if (stress == null && level is { } number)
            ContentCheck.Of(contentRoot, dataDirectory).ThrowIfBeyondCampaign(number, "--level");
        // Must come before RunWindowIn, which loads the settings from this folder and starts the
        // game on it.
        if (replay != null)
            ReplaySetup.WriteFiles(replay, dataDirectory);
        return RunWindowIn(dataDirectory, options, contentRoot, frames, quitAfter, stress, level, screenshot, record, fpsReport, inputReport, replay);
    }
    finally
    {
        // RunWindowIn has returned or thrown by now, so its lock and log file are closed. An open
        // file in the folder could make the deletion fail on Windows.
        if (scratch)
            RemoveFolder(dataDirectory);
    }
}

// Kept apart from RunWindow so that its using declarations end before the caller deletes the
// folder. Code that opens files in the data folder belongs in here.
static int RunWindowIn(string dataDirectory, CommandLine options, string contentRoot, int? frames, float? quitAfter, int? stress, int? level,
    string? screenshot, string? record, string? fpsReport, string? inputReport, TopCover.Platform.Replay.InputRecording? replay)
{
    // Set before the lock is tried, so an unexpected error from here on is reported in this run's
    // folder.
    CrashReport.DataDirectory = dataDirectory;
    // Held until the method returns, which covers the whole session. A null result means the
    // folder was refused, and the out value then holds the text to show.
    using var dataLock = DataDirectoryLock.TryAcquire(dataDirectory, out var lockRefusal);
    if (dataLock == null)
    {
        Console.Error.WriteLine(lockRefusal);
        return 4;
    }
    // The window build for Windows has no console, so a window session also logs to a file in the data folder.
    using var logFile = new FileLogSink(Path.Combine(dataDirectory, LogFileName), CrashReport.RecentLog);
    // One instance goes both to the settings load and to the window options, so warnings raised
    // before the window exists can still reach it.
    var storageWarnings = new StorageWarnings();
    var settings = DesktopSettings.Load(dataDirectory, storageWarnings);
    var replayed = replay != null ? ReplaySetup.Of(replay) : null;
    // Second in line for the size: a given --width or --height wins, then the recorded size, then
    // the saved settings. A replay recorded at 1600x900 and run with --width 800 therefore opens
    // at 800x900.
    var recordedSize = replay != null ? ReplayCommands.WindowSize(replay) : null;
    // Values carried by the replay come before the command line for seed, thermal view, autoplay,
    // control type and cursor, because the recorded input fits the game it was made in. Without a
    // replay, a --frames run defaults to seed 1, so repeated captures start alike, while other
    // sessions take the tick count.
    var windowOptions = new WindowOptions
    {
        Width = options.Int("--width", recordedSize?.Width ?? settings.Width, 320, 7680),
        Height = options.Int("--height", recordedSize?.Height ?? settings.Height, 240, 4320),
        Volume = settings.Volume,
        DataDirectory = dataDirectory,
        ContentRoot = contentRoot,
        Level = level,
        Seed = replay?.Seed ?? options.Int("--seed", frames != null ? 1 : Environment.TickCount, int.MinValue, int.MaxValue),
        Frames = frames,
        QuitAfterSeconds = quitAfter,
        StressUnits = stress,
        InputReport = inputReport,
        Screenshot = screenshot,
        RecordDirectory = record,
        RecordEvery = options.Int("--every", 1, 1, 1_000_000),
        Infrared = replayed?.Infrared ?? options.Has("--ir"),
        FpsReport = fpsReport,
        FrameDump = options.OutputFile("--frame-dump"),
        Autoplay = replayed?.Autoplay ?? options.Has("--autoplay"),
        ControlType = replayed?.ControlType ?? options.ControlType(options.Has("--control-type") ? null : settings.ControlType),
        StorageWarnings = storageWarnings,
        Log = logFile,
        CrashAtFrame = options.Has(CrashReport.ForceOption) ? 30 : null,
        Settings = settings,
        Quality = options.Quality(),
        DemonstrationCursor = replayed?.DemonstrationCursor ?? record != null,
        RecordInput = options.OutputFile("--record-input"),
        Report = options.OutputFile("--report"),
        Replay = replay,
    };
    // The two clauses below cover file and graphics failures, which end with a message. Other
    // exceptions pass through to the catch clauses at the top of the program.
    try
    {
        return GameWindow.Run(windowOptions);
    }
    catch (Exception error) when (error is IOException or UnauthorizedAccessException)
    {
        // A screenshot, a recorded frame or a report that cannot be written ends the run that was made for it.
        Console.Error.WriteLine(error.Message);
        return 1;
    }
    catch (TopCover.Desktop.Rendering.GraphicsException error)
    {
        Console.Error.WriteLine(error.Message);
        return 3;
    }
}

// Loads the content into a real World, but with a scratch data folder and preferences kept in
// memory, so a check does not use the player's saves.
static int ValidateContent(string contentRoot)
{
    var scratch = Directory.CreateTempSubdirectory("top-cover-validate-");
    try
    {
        // Declared inside the try, so the world is disposed before the finally block deletes the
        // folder it works in.
        using var world = new World(new WorldOptions { DataDirectory = scratch.FullName, ContentRoot = contentRoot, Preferences = new MemoryPreferenceStore() });
        var result = ContentValidator.Validate(world, contentRoot);
        // Problems go to the error stream and the summary to the output, so a script can read them
        // separately.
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

// Chooses between four kinds of run in a fixed order: replay, soldier sizes, balance, then a plain
// battle. The first match returns, so an option for a later kind has an effect only if the earlier
// function looks at it.
static int RunHeadless(CommandLine options, string contentRoot)
{
    var stress = options.Has("--stress") ? options.Int("--stress", 0, 1, 5000) : (int?)null;
    var range = options.LevelRange();
    var reportFile = options.OutputFile("--report");
    if (ReplayCommands.Load(options, window: false) is { } replay)
        return RunReplay(replay, contentRoot, reportFile);
    if (options.Has("--soldier-size-report"))
        return RunSoldierSize(options, contentRoot, range, stress);
    if (options.Has("--runs"))
        return RunBalance(options, contentRoot, range, stress, reportFile);
    // Null marks a folder made here, and the finally block tests the same value: a folder named by
    // the player is kept.
    var given = options.Text("--data-dir");
    var dataDirectory = given != null ? CommandLine.PrepareFolder("--data-dir", given) : Directory.CreateTempSubdirectory("top-cover-run-").FullName;
    try
    {
        return RunBattle(options, contentRoot, range, stress, dataDirectory, reportFile);
    }
    finally
    {
        if (given == null)
            RemoveFolder(dataDirectory);
    }
}

// Locks the folder and turns the options into a BattleRunOptions. The lock lasts until PlayBattle
// has finished and is released before RunHeadless removes a temporary folder.
static int RunBattle(CommandLine options, string contentRoot, (int First, int Last)? range, int? stress, string dataDirectory, string? reportFile)
{
    CrashReport.DataDirectory = dataDirectory;
    var recordFile = options.OutputFile("--record-input");
    using var dataLock = DataDirectoryLock.TryAcquire(dataDirectory, out var lockRefusal);
    if (dataLock == null)
    {
        Console.Error.WriteLine(lockRefusal);
        return 4;
    }
    // With --levels 3-5 this gives Level 3 and LastLevel 5; with --level 3, LastLevel stays null.
    // The default limit is 60 seconds for the stress field and 300 for levels, and the seed
    // defaults to 1, so runs without --seed share one.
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
        Player = options.AutoplayModel(),
        ControlType = options.ControlType(),
        RecordInput = recordFile != null,
    };
    // The test is whether a range was given, not how long it is: --levels 3-3 still writes the
    // list form of the report.
    return PlayBattle(runOptions, range != null, reportFile, recordFile, options.Has(CrashReport.ForceOption));
}

// Runs the battle for both RunBattle and RunReplay, then writes and prints the result. The levels
// flag sets the shape of the JSON: a version with a list of attempts, or the single report alone.
static int PlayBattle(BattleRunOptions runOptions, bool levels, string? reportFile, string? recordFile, bool forceCrash = false)
{
    using var run = new BattleRun(runOptions, CrashReport.RecentLog);
    var report = run.Run();
    // Thrown after the battle, so the crash report has that run's log lines to show, and before a
    // report or recording is saved.
    if (forceCrash)
        throw new CrashTestException();
    var jsonOptions = new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    var json = levels ? JsonSerializer.Serialize(new { version = GameVersion.Text, levels = run.Reports }, jsonOptions) : JsonSerializer.Serialize(report, jsonOptions);
    // With no file asked for, this counts as written, so the exit code stays 0.
    var written = reportFile == null || WriteReport(reportFile, json);
    // The &= operator evaluates its right side even when written is already false, so a failed
    // report does not stop the recording from being saved. One failure of the two is enough for
    // exit code 1.
    if (recordFile != null && run.Recorder != null)
        written &= ReplayCommands.Save(recordFile, run.Recorder.Snapshot());
    // Printed whether or not the files were written, so the result of a long run is not lost with
    // them.
    Console.WriteLine(json);
    return written ? 0 : 1;
}

// A replay plays from a copy of its recorded save in a folder of its own, never in the player's.
static int RunReplay(TopCover.Platform.Replay.InputRecording replay, string contentRoot, string? reportFile)
{
    var dataDirectory = Directory.CreateTempSubdirectory("top-cover-replay-").FullName;
    try
    {
        var runOptions = BattleRunOptions.ForReplay(replay, dataDirectory, contentRoot);
        // The list form is used when the recording covers a range of levels and is not the stress
        // field, matching what RunBattle would write. The last argument is null because a replay
        // is not recorded again.
        return PlayBattle(runOptions, runOptions.LastLevel != null && runOptions.StressUnits == null, reportFile, null);
    }
    finally
    {
        RemoveFolder(dataDirectory);
    }
}

// Each level played from a fresh player in a scratch folder; the figures go to the file and a line each to the output.
static int RunSoldierSize(CommandLine options, string contentRoot, (int First, int Last)? range, int? stress)
{
    // RunHeadless tests for this report before it tests for --runs, so the combination has to be
    // refused here or --runs would be silently ignored.
    if (stress != null || options.Has("--runs"))
        throw new ArgumentException("--soldier-size-report measures levels of the sequence; it goes with --level N or --levels A-B only.");
    // The caller has already seen the option on the command line, which is what the ! relies on.
    var reportFile = options.OutputFile("--soldier-size-report")!;
    var first = range?.First ?? options.Int("--level", 1, 1, 10_000);
    // A single level becomes a range of one, so the loop below serves both forms.
    var last = range?.Last ?? first;
    var seconds = options.Float("--seconds", 60f, 1f, 36_000f);
    var every = options.Int("--every", 10, 1, 1_000_000);
    var reports = new List<SoldierSizeReport>();
    for (var level = first; level <= last; level++)
    {
        // A new folder for each level keeps money and upgrades from one level out of the next
        // measurement.
        var dataDirectory = Directory.CreateTempSubdirectory("top-cover-size-").FullName;
        try
        {
            // With the default of 60 seconds the run may last 90, while Measure is still given 60
            // as the time to sample.
            var runOptions = new BattleRunOptions
            {
                Level = level,
                // The battle starts after the upgrades screen; a little more time covers it.
                Seconds = seconds + 30f,
                Seed = options.Int("--seed", 1, int.MinValue, int.MaxValue),
                DataDirectory = dataDirectory,
                ContentRoot = contentRoot,
                Autoplay = options.Has("--autoplay"),
                ControlType = options.ControlType(),
            };
            var report = SoldierSizeRun.Measure(runOptions, seconds, every);
            reports.Add(report);
            // The invariant culture keeps a decimal point on every system. The 0.# format shows at
            // most one decimal and drops a zero, so 12.0 prints as 12.
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Level {level}: soldiers {report.All.P10:0.#} / {report.All.Median:0.#} / {report.All.P90:0.#} px (p10 / median / p90, {report.All.Samples} samples); enemies {report.Enemies.P10:0.#} / {report.Enemies.Median:0.#}, allies {report.Allies.P10:0.#} / {report.Allies.Median:0.#}"));
        }
        finally
        {
            RemoveFolder(dataDirectory);
        }
    }
    // Written once after the last level, so an exception partway leaves no file, only the lines
    // already printed.
    var json = JsonSerializer.Serialize(new { levels = reports }, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
    return WriteReport(reportFile, json) ? 0 : 1;
}

// Each level of the range played --runs times from the same carried save; the JSON goes to --report (or to the
// output when there is none), and the Markdown table always to the output.
static int RunBalance(CommandLine options, string contentRoot, (int First, int Last)? range, int? stress, string? reportFile)
{
    // Refuses options that do not fit before a folder is made, then sets up two folders: one to
    // start the campaign from and one to work in.
    var runs = options.Int("--runs", 1, 1, 10_000);
    if (stress != null)
        throw new ArgumentException("--runs plays levels of the sequence; it does not go with --stress.");
    if (options.Has("--record-input"))
        throw new ArgumentException("--record-input records one battle; it does not go with --runs.");
    if (range == null && !options.Has("--level"))
        throw new ArgumentException("--runs needs the levels to play: --levels A-B (or --level N).");
    // The check above guarantees a range or a --level, so the default of 1 is not used for a
    // missing option.
    var first = range?.First ?? options.Int("--level", 1, 1, 10_000);
    var given = options.Text("--data-dir");
    // The campaign starts from the given player, or from a new one in an empty folder.
    var dataDirectory = given != null ? CommandLine.ExistingOrMissingFolder("--data-dir", given) : Directory.CreateTempSubdirectory("top-cover-run-").FullName;
    var workDirectory = Directory.CreateTempSubdirectory("top-cover-balance-").FullName;
    try
    {
        return RunBalanceIn(options, contentRoot, range, first, runs, dataDirectory, workDirectory, reportFile);
    }
    finally
    {
        // The work folder belongs to this run and is removed in each case; the starting folder is
        // removed only if it was created above.
        RemoveFolder(workDirectory);
        if (given == null)
            RemoveFolder(dataDirectory);
    }
}

// Runs the campaign for one player or for several, then writes the JSON and the table. Its using
// declaration disposes the workers before the caller removes the work folder.
static int RunBalanceIn(CommandLine options, string contentRoot, (int First, int Last)? range, int first, int runs, string dataDirectory, string workDirectory, string? reportFile)
{
    var players = options.AutoplayPlayers();
    var balanceOptions = new BalanceRunOptions
    {
        FirstLevel = first,
        LastLevel = range?.Last ?? first,
        Runs = runs,
        Seed = options.Int("--seed", 1, int.MinValue, int.MaxValue),
        Seconds = options.Float("--seconds", 300f, 1f, 36_000f),
        // The given data directory is where the campaign starts; it is only copied, never written.
        DataDirectory = dataDirectory,
        WorkDirectory = workDirectory,
        ContentRoot = contentRoot,
        Autoplay = options.Has("--autoplay"),
        Player = options.AutoplayModel(),
        ControlType = options.ControlType(),
    };
    // Points to the work folder because the starting folder may be the player's own and must not
    // be written to, even by a crash report.
    CrashReport.DataDirectory = balanceOptions.WorkDirectory;
    var jobs = options.Int("--jobs", Environment.ProcessorCount, 1, 1024);
    // One job needs no workers, and null tells the runs below to do without them; a using
    // declaration accepts null.
    using var workers = jobs > 1 ? new IsolatedRuns(jobs) : null;
    // Declared as object because the two branches produce different report types that are both
    // serialised below.
    object report;
    string table;
    if (players.Count == 1)
    {
        var one = new BalanceRun(balanceOptions, CrashReport.RecentLog, null, workers).Run();
        (report, table) = (one, one.MarkdownTable());
    }
    else
    {
        var all = new PlayersBalanceRun(balanceOptions, players, CrashReport.RecentLog, workers).Run();
        (report, table) = (all, all.MarkdownTable());
    }
    // Passing the runtime type makes the serializer write the properties of the actual report,
    // whichever branch made it.
    var json = JsonSerializer.Serialize(report, report.GetType(), new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
    var written = true;
    if (reportFile != null)
        written = WriteReport(reportFile, json);
    else
        Console.WriteLine(json);
    // Comes after the JSON when both go to the output. With --report, the table is what this
    // function prints there.
    Console.Write(table);
    return written ? 0 : 1;
}

// A report that cannot be written is said plainly; the run's results are still printed.
static bool WriteReport(string file, string json)
{
    // Gives back false instead of throwing, so callers can go on to print results and then return
    // exit code 1. Exceptions other than these two kinds still reach the top of the program.
    try
    {
        // GetBytes adds no byte order mark, and the added newline ends the last line of the file.
        AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(json + "\n"));
        Log.Info($"Report written to {file}");
        return true;
    }
    catch (Exception error) when (error is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Could not write the report {file}: {error.Message}");
        return false;
    }
}

// A temporary folder of this run; one that cannot be removed is left behind with a warning, not a crash.
static void RemoveFolder(string folder)
{
    // Called from finally blocks, where an exception thrown here would replace the run's exit code
    // or hide the error already on its way up.
    try
    {
        // A folder that is already gone counts as removed and gives no warning.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
    catch (Exception error) when (error is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Could not remove the temporary folder {folder}: {error.Message}");
    }
}
