using System.Reflection;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Time;

/// <summary>
/// Delayed calls of a component's own parameterless method, named as a string so that designers and scene
/// events can bind them. Calls come due on game time and run on the frame at which they are due.
/// </summary>
public sealed class DelayedCallScheduler
{
    private const double TimeTolerance = 1e-6;
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = [];

    private readonly World world;
    private readonly List<DelayedCall> calls = [];
    private int pending;
    private int finished;
    private bool running;

    internal DelayedCallScheduler(World world)
    {
        this.world = world;
    }

    /// <summary>Calls scheduled and not yet run or cancelled.</summary>
    public int Count => pending;

    internal void Schedule(Component owner, string methodName, float delaySeconds)
    {
        var method = Resolve(owner.GetType(), methodName);
        if (method == null)
        {
            Log.Error($"Delayed call not scheduled: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        var time = world.Time;
        calls.Add(new DelayedCall(owner, methodName, method.CreateDelegate<Action>(owner), time.Time + delaySeconds, time.FrameCount + 1));
        owner.DelayedCallCount++;
        pending++;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        if (owner.DelayedCallCount == 0)
            return;
        foreach (var call in calls)
        {
            if (!call.Done && ReferenceEquals(call.Owner, owner) && (methodName == null || call.MethodName == methodName))
                MarkDone(call);
        }
        if (!running)
            Compact();
    }

    internal bool IsPending(Component owner, string methodName)
    {
        if (owner.DelayedCallCount == 0)
            return false;
        foreach (var call in calls)
        {
            if (!call.Done && ReferenceEquals(call.Owner, owner) && call.MethodName == methodName)
                return true;
        }
        return false;
    }

    internal void Run()
    {
        var time = world.Time;
        running = true;
        try
        {
            // Calls scheduled by a call are due on a later frame at the earliest, so the count is fixed here.
            // A call that cancels others only marks them, so no due call is skipped by a shifted index.
            var count = calls.Count;
            for (var i = 0; i < count; i++)
            {
                var call = calls[i];
                if (call.Done || time.FrameCount < call.DueFrame || time.Time + TimeTolerance < call.DueTime)
                    continue;
                MarkDone(call);
                if (call.Owner.IsDestroyed)
                    continue;
                try
                {
                    call.Action();
                }
                catch (Exception error)
                {
                    world.ReportError(error, call.Owner, "delayed call " + call.MethodName);
                }
            }
        }
        finally
        {
            running = false;
            Compact();
        }
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        if (methods.TryGetValue((type, name), out var cached))
            return cached;
        MethodInfo? found = null;
        for (var current = type; current != null && found == null; current = current.BaseType)
        {
            found = current.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (found != null && found.ReturnType != typeof(void))
                found = null;
        }
        methods[(type, name)] = found;
        return found;
    }

    private void MarkDone(DelayedCall call)
    {
        call.Done = true;
        call.Owner.DelayedCallCount--;
        pending--;
        finished++;
    }

    private void Compact()
    {
        if (finished == 0)
            return;
        calls.RemoveAll(static call => call.Done);
        finished = 0;
    }

    private sealed class DelayedCall(Component owner, string methodName, Action action, double dueTime, int dueFrame)
    {
        public Component Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public Action Action { get; } = action;

        public double DueTime { get; } = dueTime;

        public int DueFrame { get; } = dueFrame;

        public bool Done { get; set; }
    }
}
