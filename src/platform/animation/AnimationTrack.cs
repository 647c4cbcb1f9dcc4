namespace TopCover.Platform.Animation;

/// <summary>
/// A value that a state animates over its time, such as a widget's transparency: keys of (seconds, value)
/// joined by straight lines, held flat before the first key and after the last.
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<float> times = [];
    private readonly List<float> values = [];

    public AnimationTrack(string property)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        Property = property;
    }

    /// <summary>The name the animated components know the value by, e.g. "alpha".</summary>
    public string Property { get; }

    public int KeyCount => times.Count;

    /// <summary>Adds a key; keys may come in any order.</summary>
    /// <returns>This track, so keys can be chained.</returns>
    public AnimationTrack AddKey(float seconds, float value)
    {
        if (!float.IsFinite(seconds) || !float.IsFinite(value))
            throw new ArgumentException($"Key ({seconds}, {value}) of track '{Property}' must be finite.");
        var index = times.Count;
        while (index > 0 && times[index - 1] > seconds)
            index--;
        times.Insert(index, seconds);
        values.Insert(index, value);
        return this;
    }

    /// <summary>The value at <paramref name="seconds"/> into the state; 0 for a track without keys.</summary>
    public float Evaluate(float seconds)
    {
        var count = times.Count;
        if (count == 0)
            return 0f;
        if (seconds <= times[0])
            return values[0];
        if (seconds >= times[count - 1])
            return values[count - 1];
        var next = 1;
        while (times[next] < seconds)
            next++;
        var t0 = times[next - 1];
        var t1 = times[next];
        var v0 = values[next - 1];
        var v1 = values[next];
        return t1 > t0 ? v0 + ((v1 - v0) * ((seconds - t0) / (t1 - t0))) : v1;
    }
}
