using System.Numerics;
using TopCover.Platform.Spatial;

namespace TopCover.Units;

/// <summary>
/// The positions of a battle's building registry, read once per frame like a soldier registry's, since every
/// ally scans it on its thinking frames, with a search tree over them for a field of many towers. The battle
/// manager owns it, so a new battle starts clean.
/// </summary>
internal sealed class BuildingSnapshot
{
    private readonly NearestPointTree tree = new();
    private List<BuildingPrefab>? source;
    private int count = -1;
    private int frame = -1;

    public ReadOnlySpan<Vector3> Positions(List<BuildingPrefab> buildings, int frameCount)
    {
        if (!ReferenceEquals(buildings, source) || buildings.Count != count || frameCount != frame)
        {
            // Buildings stand still: the same list with the same buildings keeps the tree's split.
            var places = tree.SetPoints(buildings.Count, samePoints: ReferenceEquals(buildings, source) && buildings.Count == count);
            source = buildings;
            count = buildings.Count;
            frame = frameCount;
            for (var i = 0; i < count; i++)
                places[i] = buildings[i].ThisTransform.Transform.Position;
        }
        return tree.Points;
    }

    /// <summary>
    /// The registry index of the building nearest to <paramref name="from"/> in full distance and strictly nearer
    /// than <paramref name="limit"/>, or -1; on equal distances the lowest index wins, as in a scan in registry order.
    /// </summary>
    public int Nearest(List<BuildingPrefab> buildings, int frameCount, Vector3 from, float limit, out float distance)
    {
        Positions(buildings, frameCount);
        return tree.Nearest(from, onGround: false, limit, default(NoPointFilter), out distance);
    }
}
