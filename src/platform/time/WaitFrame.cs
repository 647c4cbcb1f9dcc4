namespace TopCover.Platform.Time;

/// <summary>Waits until the next frame (the same as yielding null).</summary>
public sealed class WaitFrame : IWait
{
    public static readonly WaitFrame Instance = new();

    private WaitFrame()
    {
    }
}
