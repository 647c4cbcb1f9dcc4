namespace TopCover.Platform.Time;

/// <summary>
/// The clock of one world. It moves only when the world steps, so tests control time to the frame.
/// </summary>
public sealed class GameTime
{
    // NOTE: totals are kept in double so that long sessions of small steps do not drift.
    private double scaledTotal;
    private double unscaledTotal;
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time of the current frame: the real frame time times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Factor from real to game time; 0 stops game time. Never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? System.Math.Max(0f, value) : 1f;
    }

    /// <summary>The smallest physics step: slow motion scales the step with the time scale, which may be 0.</summary>
    public const float MinimumFixedDeltaTime = 0.0001f;

    /// <summary>The physics step in seconds of game time; never below <see cref="MinimumFixedDeltaTime"/>.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        // NOTE: a step of 0 would make a physics loop that catches up with the frame time run for ever.
        set => fixedDeltaTime = float.IsFinite(value) ? System.Math.Max(MinimumFixedDeltaTime, value) : fixedDeltaTime;
    }

    /// <summary>
    /// Game time stands still while set, whatever <see cref="TimeScale"/> says: a pause that slow motion, which
    /// writes the scale, cannot undo. Real time runs on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Number of frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time => scaledTotal;

    /// <summary>Seconds of real time since the world started.</summary>
    public double UnscaledTime => unscaledTotal;

    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(realSeconds), realSeconds, "A frame lasts zero or more seconds.");
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = Paused ? 0f : realSeconds * timeScale;
        unscaledTotal += realSeconds;
        scaledTotal += DeltaTime;
    }
}
