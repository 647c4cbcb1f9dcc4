namespace TopCover.Platform.Time;

/// <summary>Waits seconds of game time: slow motion stretches it, a time scale of 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    public float Seconds { get; } = seconds;
}
