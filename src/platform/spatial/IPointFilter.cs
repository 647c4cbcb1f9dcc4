namespace TopCover.Platform.Spatial;

/// <summary>Tells a nearest-point search which points to pass over, by their index in the point set.</summary>
/// <remarks>PERF: taken as a generic struct argument, so a search with a filter is compiled with it inlined.</remarks>
public interface IPointFilter
{
    bool Skips(int index);
}
