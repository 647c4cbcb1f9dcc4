using TopCover.Platform.Core;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// How long each effect object has been showing: the scene switches effects on and off (pooled projectiles,
/// blasts, wrecks) without saying when, so the renderer notes the first frame it sees one active again.
/// </summary>
public sealed class EffectClock
{
    private const int SweepEvery = 120;

    private readonly Dictionary<SceneObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> stale = [];
    private double now;
    private int frame;

    /// <summary>Starts a frame at game time <paramref name="time"/>.</summary>
    public void BeginFrame(double time)
    {
        now = time;
        frame++;
        if (frame % SweepEvery != 0)
            return;
        foreach (var pair in entries)
        {
            if (pair.Value.LastFrame < frame - 2)
                stale.Add(pair.Key);
        }
        foreach (var key in stale)
            entries.Remove(key);
        stale.Clear();
    }

    /// <summary>Seconds since <paramref name="effect"/> was first seen in its current showing; 0 on that first frame.</summary>
    public float Age(SceneObject effect)
    {
        if (entries.TryGetValue(effect, out var entry) && entry.LastFrame >= frame - 1)
        {
            entries[effect] = entry with { LastFrame = frame };
            return (float)(now - entry.Start);
        }
        entries[effect] = new Entry(now, frame);
        return 0f;
    }

    public void Clear() => entries.Clear();

    private readonly record struct Entry(double Start, int LastFrame);
}
