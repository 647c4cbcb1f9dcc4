namespace TopCover.Platform.Animation;

/// <summary>A move to state <see cref="To"/> when <see cref="Trigger"/> is set, from state <see cref="From"/> or from any state.</summary>
public sealed class AnimationTransition
{
    internal AnimationTransition(string trigger, string? from, string to, int triggerIndex, int fromIndex, int toIndex)
    {
        Trigger = trigger;
        From = from;
        To = to;
        TriggerIndex = triggerIndex;
        FromIndex = fromIndex;
        ToIndex = toIndex;
    }

    public string Trigger { get; }

    /// <summary>The state it leaves; null for any state.</summary>
    public string? From { get; }

    public string To { get; }

    internal int TriggerIndex { get; }

    /// <summary>-1 for any state.</summary>
    internal int FromIndex { get; }

    internal int ToIndex { get; }
}
