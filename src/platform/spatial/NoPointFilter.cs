namespace TopCover.Platform.Spatial;

/// <summary>A filter that passes over no point.</summary>
public readonly struct NoPointFilter : IPointFilter
{
    public bool Skips(int index) => false;
}
