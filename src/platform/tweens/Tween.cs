using TopCover.Platform.Core;

namespace TopCover.Platform.Tweens;

/// <summary>
/// A change over time: after <see cref="Delay"/>, for <see cref="Duration"/> seconds, it hands its eased
/// progress (0 to 1) to the function that applies it, such as a scale or a transparency. It plays once a
/// <see cref="TweenSystem"/> plays it, and stays there when done, so restarting its <see cref="Id"/> plays
/// it again.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private float position;

    /// <param name="id">The identifier by which content restarts it; several tweens may share one.</param>
    /// <param name="duration">Seconds from start to end; 0 jumps to the end once the delay is over.</param>
    /// <param name="apply">Called with the eased progress on every frame it plays, and with 0 when it restarts.</param>
    public Tween(string id, float duration, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(apply);
        if (!(duration >= 0f) || !float.IsFinite(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts zero or more seconds.");
        Id = id;
        Duration = duration;
        this.apply = apply;
    }

    public string Id { get; }

    public float Duration { get; }

    /// <summary>Seconds to wait after each start before the change begins.</summary>
    public float Delay { get; init; }

    public Ease Ease { get; init; }

    /// <summary>Runs on real time, so slow motion and a paused game do not hold it.</summary>
    public bool UseUnscaledTime { get; init; }

    /// <summary>An object whose destruction ends the tween, so it never applies to what is gone.</summary>
    public EngineObject? Link { get; init; }

    /// <summary>Leave the system when done, for tweens that are played once and never restarted.</summary>
    public bool AutoKill { get; init; }

    /// <summary>Started and not yet at its end.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Reached its end since it last started.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Left its system: it is not advanced or restarted any more.</summary>
    public bool IsKilled { get; internal set; }

    /// <summary>Progress through the duration, 0 to 1, before easing.</summary>
    public float Progress => Duration > 0f ? System.Math.Clamp(position / Duration, 0f, 1f) : position >= 0f && (IsPlaying || IsComplete) ? 1f : 0f;

    internal bool LinkLost => Link is not null && !EngineObject.IsAlive(Link);

    /// <summary>Back to the start, the delay included, and playing.</summary>
    internal void Restart()
    {
        position = -System.Math.Max(0f, Delay);
        IsPlaying = true;
        IsComplete = false;
        apply(Evaluate(Ease, 0f));
    }

    /// <summary>Moves on by <paramref name="seconds"/>; true when it reached its end in this step.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsPlaying)
            return false;
        position += seconds;
        if (position < 0f)
            return false;
        var done = position >= Duration;
        apply(Evaluate(Ease, done ? 1f : position / Duration));
        if (!done)
            return false;
        IsPlaying = false;
        IsComplete = true;
        return true;
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => t * (2f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
