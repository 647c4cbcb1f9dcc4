namespace TopCover.Platform.Time;

/// <summary>
/// Turns the measured times of drawn frames into whole world steps of one fixed length: zero, one or several
/// per drawn frame, so every rule that multiplies by the frame time behaves the same at any frame rate and a
/// battle replays exactly from its input. A host feeds it each frame's time with <see cref="Advance"/> and
/// steps the world that many times.
/// </summary>
/// <remarks>
/// After a stall (a dragged window, a breakpoint) at most <see cref="MaxStepsPerFrame"/> steps run and the rest
/// of the time is dropped, so a slow machine does not fall further behind with every frame.
/// </remarks>
public sealed class FixedStepClock
{
    public const float DefaultStep = 1f / 60f;
    public const int DefaultMaxStepsPerFrame = 5;

    private double pending;

    public FixedStepClock(float step = DefaultStep, int maxStepsPerFrame = DefaultMaxStepsPerFrame)
    {
        if (!float.IsFinite(step) || step <= 0f)
            throw new ArgumentOutOfRangeException(nameof(step), step, "A step lasts more than zero seconds.");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStepsPerFrame, 1);
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    /// <summary>Seconds of real time one world step stands for.</summary>
    public float Step { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>Real time measured but not yet stepped: always less than one step after <see cref="Advance"/>.</summary>
    public double Pending => pending;

    /// <summary>How far the drawn frame lies between the last step and the next, 0 to 1 (for hosts that interpolate).</summary>
    public float Alpha => (float)(pending / Step);

    /// <summary>Seconds of real time dropped by the cap since the clock started.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Adds a drawn frame of <paramref name="frameSeconds"/>; returns how many steps the world runs now.</summary>
    public int Advance(double frameSeconds)
    {
        // A clock that went backwards or a broken measurement adds nothing rather than poisoning the total.
        if (double.IsFinite(frameSeconds) && frameSeconds > 0)
            pending += frameSeconds;
        // NOTE: a hair of tolerance, so 1/60 s frames measured as 0.016666 do not skip a step now and then.
        const double Tolerance = 1e-6;
        var steps = (int)System.Math.Floor((pending + Tolerance) / Step);
        if (steps > MaxStepsPerFrame)
        {
            DroppedSeconds += pending - (MaxStepsPerFrame * (double)Step);
            steps = MaxStepsPerFrame;
            pending = 0;
            return steps;
        }
        pending = System.Math.Max(0, pending - (steps * (double)Step));
        return steps;
    }
}
