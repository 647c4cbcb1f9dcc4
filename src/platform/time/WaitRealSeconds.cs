namespace TopCover.Platform.Time;

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : IWait
{
    public float Seconds { get; } = seconds;
}
