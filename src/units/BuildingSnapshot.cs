using System.Numerics;

namespace TopCover.Units;

/// <summary>
/// The positions of a battle's building registry, read once per frame like a soldier registry's, since every
/// ally scans it on its thinking frames. The battle manager owns it, so a new battle starts clean.
/// </summary>
internal sealed class BuildingSnapshot
{
    private Vector3[] positions = new Vector3[16];
    private List<BuildingPrefab>? source;
    private int count = -1;
    private int frame = -1;

    public ReadOnlySpan<Vector3> Positions(List<BuildingPrefab> buildings, int frameCount)
    {
        if (!ReferenceEquals(buildings, source) || buildings.Count != count || frameCount != frame)
        {
            source = buildings;
            count = buildings.Count;
            frame = frameCount;
            if (positions.Length < count)
                positions = new Vector3[System.Math.Max(count, positions.Length * 2)];
            for (var i = 0; i < count; i++)
                positions[i] = buildings[i].ThisTransform.Transform.Position;
        }
        return positions.AsSpan(0, count);
    }
}
