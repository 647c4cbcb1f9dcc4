using System.Numerics;

namespace TopCover.Units;

/// <summary>
/// The positions of a registry's soldiers, read once per frame and then shared by every soldier and tower
/// that scans the registry in that frame.
/// </summary>
/// <remarks>
/// PERF: in a large battle hundreds of soldiers each scan hundreds of opponents per thinking frame, and reading
/// each opponent's position through its object and transform is a chain of cache misses. Soldiers move in the
/// navigation step after the every-frame calls, so positions stand still while the scans run; the snapshot is
/// read again when the frame or the registry's length changes (a carrier adding its troops).
/// </remarks>
internal sealed class RegistrySnapshot
{
    /// <summary>The snapshot of the ally registry.</summary>
    public static readonly RegistrySnapshot Allies = new();

    /// <summary>The snapshot of the enemy registry.</summary>
    public static readonly RegistrySnapshot Enemies = new();

    private Vector3[] positions = new Vector3[64];
    private List<UnitPrefab>? source;
    private int count = -1;
    private int frame = -1;

    public ReadOnlySpan<Vector3> Positions(List<UnitPrefab> units, int frameCount)
    {
        if (!ReferenceEquals(units, source) || units.Count != count || frameCount != frame)
        {
            source = units;
            count = units.Count;
            frame = frameCount;
            if (positions.Length < count)
                positions = new Vector3[System.Math.Max(count, positions.Length * 2)];
            for (var i = 0; i < count; i++)
                positions[i] = units[i].ThisTransform.Transform.Position;
        }
        return positions.AsSpan(0, count);
    }
}
