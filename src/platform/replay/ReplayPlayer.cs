/*
 * Feeds recorded events back through the same input, screen, pause and ad calls that a host would
 * use, at the step that consumed them. A single cursor moves forward through the event list, so
 * one player serves one playback from the start. The caller runs BeforeStep, then the world's
 * step, until IsFinished; the world's frame count is the clock for both.
 */
using System.Numerics;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Rendering;

namespace TopCover.Platform.Replay;

/// <summary>Plays a recording's events into a world that was set up as the recorded one: call before every step.</summary>
public sealed class ReplayPlayer(InputRecording recording)
{
    /// <summary>
    /// Index of the first event not yet applied; it moves on only after Apply succeeds, so the
    /// refusal message names the event that failed.
    /// </summary>
    private int next;

    public InputRecording Recording => recording;

    /// <summary>Whether the world has run every step of the recording.</summary>
    public bool IsFinished(World world) => world.Time.FrameCount >= recording.Steps;

    /// <summary>Tells <paramref name="world"/> what the host told it before its next step.</summary>
    public void BeforeStep(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Steps count from 1 while FrameCount starts with the steps already run: at 0 the events
        // of step 1 are due.
        var step = world.Time.FrameCount + 1;
        var events = recording.Events;
        // Events of an earlier step that are still waiting are applied too, in list order. A
        // second call before the same step finds nothing left to do.
        while (next < events.Count && events[next].Step <= step)
        {
            try
            {
                Apply(world, events[next]);
            }
            catch (Exception error) when (error is InvalidOperationException or ArgumentException)
            {
                throw new ReplayRefusedException($"The replay does not fit this game: its event {next} (step {events[next].Step}, {events[next].Kind}) failed: {error.Message}", error);
            }
            next++;
        }
    }

    private static void Apply(World world, ReplayEvent e)
    {
        var at = new Vector2(e.X, e.Y);
        switch (e.Kind)
        {
            case ReplayEventKind.TouchBegin:
                TouchInput.Of(world).Begin(e.Code, at);
                break;
            case ReplayEventKind.TouchMove:
                TouchInput.Of(world).MoveTo(e.Code, at);
                break;
            case ReplayEventKind.TouchEnd:
                // The null keeps a release without a position apart from one at (0, 0), which is
                // what the default X and Y would give.
                TouchInput.Of(world).End(e.Code, e.HasPosition ? at : null);
                break;
            case ReplayEventKind.TouchCancel:
                TouchInput.Of(world).Cancel(e.Code);
                break;
            case ReplayEventKind.PointerHover:
                TouchInput.Of(world).HoverPointer(at);
                break;
            case ReplayEventKind.KeyPress:
                // Recordings store the key's number, so renumbering InputKey changes which keys
                // they press.
                KeyInput.Of(world).Press((InputKey)e.Code);
                break;
            case ReplayEventKind.KeyRelease:
                KeyInput.Of(world).Release((InputKey)e.Code);
                break;
            case ReplayEventKind.ScreenSize:
                // SetSize throws for a width or height of 0 or less, which BeforeStep turns into a
                // refusal.
                Screen.Of(world).SetSize(world, e.Code, (int)e.Y);
                break;
            case ReplayEventKind.ApplicationPause:
                world.SetApplicationPaused(e.Code != 0);
                break;
            case ReplayEventKind.AdClose:
                // A world without this ad network skips the event.
                world.FindService<LocalAdNetwork>()?.CloseAd();
                break;
            case ReplayEventKind.AdClick:
                world.FindService<LocalAdNetwork>()?.ClickAd();
                break;
        }
    }
}
