using System.Collections;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Time;

/// <summary>
/// Steps the routines of one world. A routine resumes at the earliest on the frame after the one in which it
/// waited; time waits resume on the first frame at which the clock has reached the wanted moment.
/// </summary>
public sealed class RoutineScheduler
{
    // Clock totals are sums of float frame times; this absorbs their rounding so a wait of 0.25 s in frames of
    // 0.05 s ends on the fifth frame, not the sixth.
    private const double TimeTolerance = 1e-6;

    private readonly World world;
    private readonly List<Routine> routines = [];

    // PERF: records of routines started without a handle are kept for reuse, so hit effects start allocation-free.
    private readonly Stack<Routine> spare = [];
    private bool inEndOfFrame;
    private int finishedCount;

    internal RoutineScheduler(World world)
    {
        this.world = world;
    }

    public int Count => routines.Count - finishedCount;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        Begin(routine);
        return routine;
    }

    /// <summary>Starts a routine whose record nobody else sees, so the record is reused once the routine ends.</summary>
    internal void Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (spare.Count > 0)
        {
            routine = spare.Pop();
            routine.Owner = owner;
            routine.Body = body;
        }
        else
        {
            routine = new Routine(owner, body) { Pooled = true };
        }
        if (!Begin(routine))
            Recycle(routine);
    }

    private bool Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.IsBeingDestroyed)
        {
            // Started from a teardown call-back: it would outlive its component.
            Log.Error($"Routine not started: '{owner.Name}' is being destroyed.");
            Dispose(routine);
            return false;
        }
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{owner.Name}' is not active.");
            Dispose(routine);
            return false;
        }
        routine.IsRunning = true;
        owner.RoutineCount++;
        routines.Add(routine);
        Advance(routine);
        return true;
    }

    internal void Stop(Routine? routine)
    {
        if (routine != null)
            Finish(routine);
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
            return;
        // By index: the finally blocks of a stopped body may start new routines.
        for (var i = 0; i < routines.Count && owner.RoutineCount > 0; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && ReferenceEquals(routine.Owner, owner))
                Finish(routine);
        }
    }

    internal void RunFramePhase()
    {
        var frame = world.Time.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && IsReady(routine, frame))
                Advance(routine);
        }
        Compact();
    }

    internal void RunEndOfFramePhase()
    {
        var frame = world.Time.FrameCount;
        inEndOfFrame = true;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (routine.IsRunning && routine.Wait == RoutineWait.EndOfFrame && frame >= routine.ResumeFrame)
                Advance(routine);
        }
        inEndOfFrame = false;
        Compact();
    }

    private bool IsReady(Routine routine, int frame) => routine.Wait switch
    {
        RoutineWait.Frame => frame >= routine.ResumeFrame,
        RoutineWait.ScaledTime => frame >= routine.ResumeFrame && world.Time.Time + TimeTolerance >= routine.ResumeAt,
        RoutineWait.RealTime => frame >= routine.ResumeFrame && world.Time.UnscaledTime + TimeTolerance >= routine.ResumeAt,
        RoutineWait.Routine => !routine.Awaited!.IsRunning,
        _ => false,
    };

    private void Advance(Routine routine)
    {
        bool more;
        routine.Executing = true;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception error)
        {
            routine.Executing = false;
            Finish(routine);
            world.ReportError(error, routine.Owner, "routine");
            return;
        }
        routine.Executing = false;
        if (!routine.IsRunning)
        {
            // Stopped from inside its own body (its object switched off, or a stop call).
            Dispose(routine);
            return;
        }
        if (!more)
        {
            Finish(routine);
            return;
        }
        Classify(routine, routine.Body.Current);
    }

    private void Classify(Routine routine, object? wait)
    {
        var time = world.Time;
        routine.ResumeFrame = time.FrameCount + 1;
        routine.Awaited = null;
        switch (wait)
        {
            case WaitSeconds seconds:
                routine.Wait = RoutineWait.ScaledTime;
                routine.ResumeAt = time.Time + seconds.Seconds;
                break;
            case WaitRealSeconds seconds:
                routine.Wait = RoutineWait.RealTime;
                routine.ResumeAt = time.UnscaledTime + seconds.Seconds;
                break;
            case WaitEndOfFrame:
                routine.Wait = RoutineWait.EndOfFrame;
                routine.ResumeFrame = inEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                break;
            case Routine other:
                routine.Wait = RoutineWait.Routine;
                routine.Awaited = other;
                break;
            case IEnumerator nested:
                routine.Wait = RoutineWait.Routine;
                routine.Awaited = Start(routine.Owner, nested);
                break;
            default:
                routine.Wait = RoutineWait.Frame;
                break;
        }
    }

    private void Finish(Routine routine)
    {
        if (!routine.IsRunning)
            return;
        routine.IsRunning = false;
        routine.Owner.RoutineCount--;
        finishedCount++;
        // NOTE: disposing an iterator while it runs would run its finally blocks too early.
        if (!routine.Executing)
            Dispose(routine);
    }

    private static void Dispose(Routine routine) => (routine.Body as IDisposable)?.Dispose();

    private void Compact()
    {
        if (finishedCount == 0)
            return;
        var write = 0;
        for (var read = 0; read < routines.Count; read++)
        {
            var routine = routines[read];
            if (routine.IsRunning)
                routines[write++] = routine;
            else if (routine.Pooled)
                Recycle(routine);
        }
        routines.RemoveRange(write, routines.Count - write);
        finishedCount = 0;
    }

    private void Recycle(Routine routine)
    {
        routine.Owner = null!;
        routine.Body = null!;
        routine.Awaited = null;
        routine.Wait = RoutineWait.Frame;
        routine.IsRunning = false;
        routine.Executing = false;
        spare.Push(routine);
    }
}
