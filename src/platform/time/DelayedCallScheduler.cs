using System.Linq.Expressions;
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
    private static readonly Dictionary<(Type, string), Action<Component>?> Invokers = [];

    private readonly World world;
    private readonly List<DelayedCall> calls = [];

    // PERF: finished calls are kept for reuse, so a battle's many hit effects schedule without allocating.
    private readonly Stack<DelayedCall> spare = [];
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
        var invoker = Resolve(owner.GetType(), methodName);
        if (invoker == null)
        {
            Log.Error($"Delayed call not scheduled: {owner.GetType().Name} has no parameterless method '{methodName}'.");
            return;
        }
        var time = world.Time;
        var call = spare.Count > 0 ? spare.Pop() : new DelayedCall();
        call.Owner = owner;
        call.MethodName = methodName;
        call.Invoke = invoker;
        call.DueTime = time.Time + delaySeconds;
        call.DueFrame = time.FrameCount + 1;
        call.Done = false;
        calls.Add(call);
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
                    call.Invoke(call.Owner);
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

    /// <summary>A compiled call of the method on any component of <paramref name="type"/>, made once per type and name.</summary>
    private static Action<Component>? Resolve(Type type, string name)
    {
        if (Invokers.TryGetValue((type, name), out var cached))
            return cached;
        MethodInfo? found = null;
        for (var current = type; current != null && found == null; current = current.BaseType)
        {
            found = current.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (found != null && found.ReturnType != typeof(void))
                found = null;
        }
        Action<Component>? invoker = null;
        if (found != null)
        {
            var component = Expression.Parameter(typeof(Component), "component");
            invoker = Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(component, found.DeclaringType!), found), component).Compile();
        }
        Invokers[(type, name)] = invoker;
        return invoker;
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
        var write = 0;
        for (var read = 0; read < calls.Count; read++)
        {
            var call = calls[read];
            if (call.Done)
            {
                call.Owner = null!;
                call.Invoke = null!;
                spare.Push(call);
            }
            else
            {
                calls[write++] = call;
            }
        }
        calls.RemoveRange(write, calls.Count - write);
        finished = 0;
    }

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public string MethodName = string.Empty;
        public Action<Component> Invoke = null!;
        public double DueTime;
        public int DueFrame;
        public bool Done;
    }
}
