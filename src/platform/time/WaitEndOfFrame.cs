namespace TopCover.Platform.Time;

/// <summary>Waits until the end of the current frame, after every component has updated.</summary>
public sealed class WaitEndOfFrame : IWait
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
