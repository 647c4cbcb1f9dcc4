using System.Diagnostics;
using Raylib_cs;
using TopCover.Desktop.Audio;
using TopCover.Desktop.Rendering;
using TopCover.Desktop.Ui;
using TopCover.Input;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Time;
using TopCover.Ui;

namespace TopCover.Desktop.Window;

/// <summary>
/// The desktop window: opens it, runs the frame loop (step the game at a fixed 1/60 s as often as the frame's
/// time asks, draw the last step, capture), and closes it cleanly. Raylib is first touched here, so headless
/// runs never load the native library.
/// </summary>
/// <remarks>
/// A window that loses the focus or is minimised is the game sent to the background: the game hears the
/// application pause, stops stepping and holds its music until the window is back, then hears the resume. The
/// pointer shows over menus and hides over the battle view, as the game says. A menu over a still battlefield shows a
/// kept picture of it, and while nobody touches the menu a frame is drawn only when what it shows changed.
/// </remarks>
public static class GameWindow
{
    public const string Title = "Top Cover";

    /// <summary>How long the crash screen stays up when nobody presses a key.</summary>
    public static readonly TimeSpan CrashScreenTime = TimeSpan.FromSeconds(30);

    /// <summary>The window's title: the game's name and version, as --version prints them.</summary>
    public static string WindowTitle => $"{Title} {GameVersion.Text}";

    private const float CaptureStep = FixedStepClock.DefaultStep;

    /// <summary>Runs the window; returns the process exit code.</summary>
    public static int Run(WindowOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        // Said before the window opens: loading the level takes a moment, and the terminal should not look stuck.
        Log.Info($"Top Cover: opening a {options.Width}x{options.Height} window" + (options.Level is { } level ? $" on level {level}" : string.Empty)
            + $"; progress is kept in {options.DataDirectory}. Close the window to quit.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.FixedStep)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened (an OpenGL 3.3 driver is needed).");
            return 3;
        }
        try
        {
            Raylib.SetWindowMinSize(640, 360);
            SetIcon();
            // Escape opens the settings panel; the window closes from its frame only.
            Raylib.SetExitKey(KeyboardKey.Null);
            if (!options.FixedStep)
                Raylib.SetTargetFPS(FramePacing.FullRate);
            return Loop(options);
        }
        catch (Exception error) when (error is not IOException and not GraphicsException and not ContentException)
        {
            string? report = null;
            try
            {
                report = CrashReport.Write(error, options.DataDirectory);
            }
            catch (IOException)
            {
                // The screen below still tells the player what happened.
            }
            Console.Error.WriteLine(CrashReport.Notice(report));
            Console.Error.WriteLine(error);
            // A forced crash is a test: it need not keep the screen up for long.
            CrashScreen.Show(report, options.CrashAtFrame != null ? TimeSpan.FromSeconds(2) : CrashScreenTime);
            return CrashReport.ExitCode;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // From the process start, as the system counts it, so the runtime's own start-up is in the figure.
    private static double LaunchSeconds()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    private static void SetIcon()
    {
        var icon = AppIcon.Image(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static int Loop(WindowOptions options)
    {
        using var session = new GameSession(options);
        var screen = Screen.Of(session.World);
        using var renderer = new SceneRenderer();
        using var battlefield = new BattlefieldPicture();
        using var ui = new UiPainter();
        using var audio = new GameAudio(session.World, options.Volume);
        var player = PlayerSettings.Of(session.World);
        using var settingsLink = new SettingsLink(player, options.Settings, audio, options.StorageWarnings);
        var hadFocus = false;
        var away = false;
        var cursorShown = true;
        // The bot plays through its own touches, a replay through the recorded ones; a mouse finger beside them would fight for finger 0.
        var input = options.Autoplay || options.Replay != null ? null : new DesktopInput();
        // Only a run that reports its frame times keeps them; a long game would otherwise collect them for hours.
        var times = options.FpsReport != null ? new FrameTimes() : null;
        var dump = options.FrameDump != null ? new FrameDump() : null;
        renderer.Dump = dump;
        using var inputReport = options.InputReport != null ? new InputReport(input) : null;
        var frame = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalMilliseconds;
        var steps = new FixedStepClock(CaptureStep);
        var pacing = new FramePacing();
        var signature = new ScreenSignature();
        var drawnSignature = 0;
        // A capture keeps every frame it was asked for.
        var capture = options.FixedStep || options.Screenshot != null || options.RecordDirectory != null;
        var frameStart = clock.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose())
        {
            if (frame == options.CrashAtFrame)
                throw new CrashTestException();
            var previousStart = frameStart;
            frameStart = clock.Elapsed.TotalSeconds;
            // A capture steps once a frame, so it shows the same moment on any machine; the first frame steps at once.
            var due = options.FixedStep || frame == 0 ? 1 : steps.Advance(frameStart - previousStart);
            var started = Stopwatch.GetTimestamp();
            var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            settingsLink.Update(clock.Elapsed.TotalSeconds);
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            // Only a window that had the focus can lose it: a virtual screen without a window manager never gives it.
            var focused = Raylib.IsWindowFocused();
            hadFocus |= focused;
            var nowAway = !options.FixedStep && !session.Replaying && (Raylib.IsWindowMinimized() || (hadFocus && !focused));
            if (nowAway != away)
            {
                away = nowAway;
                Log.Info(away ? "The window went to the background: the game is paused." : "The window is back: the game resumes.");
                session.World.SetApplicationPaused(away);
                audio.Held = away;
            }
            // The one place the game learns the window's size, before it steps: cameras and canvases alike. A replay
            // keeps the recorded size, which the game's layout and aim depend on.
            if (!session.Replaying)
                screen.SetSize(session.World, width, height);
            // Fed once a frame: the first step sees the frame's movement, the others a finger at rest.
            if (!away)
                input?.Feed(session.World, width, height);
            for (var i = 0; i < due && !away && !session.ReplayFinished; i++)
            {
                inputReport?.BeforeStep();
                session.Step(CaptureStep);
                inputReport?.AfterStep();
            }
            audio.Update();
            var scale = BattlefieldPicture.ScaleOf(player.Quality);
            // Nothing moves in a window away from the game, which is not stepped.
            var still = away || BattleView.IsStill(session.World);
            // NOTE: a still menu nobody touches draws a frame only when what it shows changed; the rest of the time the
            // window keeps the last picture while the game steps and the input is read at the full rate.
            var idle = still && !capture;
            var shown = idle ? signature.Of(session.World, width, height) : 0;
            var unchanged = idle && shown == drawnSignature && battlefield.IsKept(session.World, width, height, scale);
            var drawing = pacing.Draws(idle, input?.Active ?? false, unchanged, frameStart);
            var showCursor = BattleView.ShowsCursor(session.World);
            if (showCursor != cursorShown)
            {
                cursorShown = showCursor;
                if (showCursor)
                    Raylib.ShowCursor();
                else
                    Raylib.HideCursor();
            }
            frame++;
            var done = session.QuitRequested
                || session.ReplayFinished
                || (options.Frames is { } frames && frame >= frames)
                || (options.QuitAfterSeconds is { } limit && clock.Elapsed.TotalSeconds >= limit);
            if (!drawing)
            {
                Raylib.PollInputEvents();
                var rest = (1.0 / FramePacing.FullRate) - (clock.Elapsed.TotalSeconds - frameStart);
                if (rest > 0)
                    Raylib.WaitTime(rest);
                if (done || player.QuitRequested)
                    break;
                continue;
            }
            drawnSignature = shown;
            var stepped = Stopwatch.GetTimestamp();
            var allocatedAtDraw = GC.GetAllocatedBytesForCurrentThread();
            if (dump != null)
                dump.Recording = frame >= FrameTimes.WarmUpFrames && frame % 10 == 0;
            Raylib.BeginDrawing();
            battlefield.Draw(renderer, session.World, width, height, scale, still);
            ui.Draw(session.World, height);
            ui.DrawAd(session.World, width, height);
            Rlgl.DrawRenderBatchActive();
            var drawn = Stopwatch.GetTimestamp();
            var allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            if (options.RecordDirectory is { } folder && frame % options.RecordEvery == 0)
                FrameCapture.Save(Path.Combine(folder, $"frame_{frame:D5}.png"));
            if (done && options.Screenshot is { } screenshot)
            {
                FrameCapture.Save(screenshot);
                Log.Info($"Screenshot of frame {frame} ({width}x{height}) written to {Path.GetFullPath(screenshot)}");
            }
            Raylib.EndDrawing();
            if (frame == 1)
                Log.Info($"First frame drawn {LaunchSeconds():0.00} s after launch.");
            var now = clock.Elapsed.TotalMilliseconds;
            times?.Add(now - last, Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds, Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawn).TotalMilliseconds);
            times?.AddAllocations(allocatedAtDraw - allocatedAtStart, allocatedAtEnd - allocatedAtDraw);
            times?.AddScenePass(battlefield.DrewScene);
            last = now;
            if (done || player.QuitRequested)
                break;
        }
        session.Finish();
        if (inputReport != null && options.InputReport is { } inputFile)
        {
            inputReport.Write(inputFile, clock.Elapsed.TotalSeconds);
            Log.Info($"Input report written to {Path.GetFullPath(inputFile)}");
        }
        if (dump != null && options.FrameDump is { } dumpFile)
        {
            dump.Write(dumpFile);
            Log.Info($"Draw calls of {dump.Frames.Count} frames written to {Path.GetFullPath(dumpFile)}");
        }
        if (times != null && options.FpsReport is { } report)
        {
            times.Write(report, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var (median, p99, counted) = times.Summary();
            Log.Info($"Frame times over {counted} frames: median {median} ms, p99 {p99} ms; drawing allocated {times.DrawAllocatedMean} bytes a frame; report written to {Path.GetFullPath(report)}");
        }
        return session.ContentRefused ? 1 : 0;
    }
}
