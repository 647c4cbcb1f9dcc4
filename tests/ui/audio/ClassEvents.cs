/*
 * Reads the static field that C# keeps under the event's own name, so it serves events of type
 * Action declared without accessors of their own; an unknown name throws.
 */
using System.Reflection;

namespace TopCover.Tests.Ui.Audio;

/// <summary>Raises a class-wide event from outside its owner, as the owner's own code would.</summary>
public static class ClassEvents
{
    public static void Raise(Type owner, string eventName)
    {
        var field = owner.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{owner.Name} has no class-wide event '{eventName}'.");
        ((Action?)field.GetValue(null))?.Invoke();
    }

    public static int HandlerCount(Type owner, string eventName)
    {
        var field = owner.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new InvalidOperationException($"{owner.Name} has no class-wide event '{eventName}'.");
        // An event without handlers is a null field, which counts as 0.
        return ((Action?)field.GetValue(null))?.GetInvocationList().Length ?? 0;
    }
}
