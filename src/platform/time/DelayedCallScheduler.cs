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

    internal DelayedCallScheduler(World world)
    {
        this.world = world;
    }

    public int Count => calls.Count;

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
    }

    internal void Cancel(Component owner, string? methodName)
    {
        if (owner.DelayedCallCount == 0)
            return;
        for (var i = calls.Count - 1; i >= 0; i--)
        {
            var call = calls[i];
            if (ReferenceEquals(call.Owner, owner) && (methodName == null || call.MethodName == methodName))
            {
                calls.RemoveAt(i);
                owner.DelayedCallCount--;
            }
        }
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var call in calls)
        {
            if (ReferenceEquals(call.Owner, owner) && call.MethodName == methodName)
                return true;
        }
        return false;
    }

    internal void Run()
    {
        var time = world.Time;
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (time.FrameCount < call.DueFrame || time.Time + TimeTolerance < call.DueTime)
                continue;
            calls.RemoveAt(i--);
            call.Owner.DelayedCallCount--;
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

    private sealed record DelayedCall(Component Owner, string MethodName, Action Action, double DueTime, int DueFrame);
}
