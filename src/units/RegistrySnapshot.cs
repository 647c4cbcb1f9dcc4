using System.Numerics;
using TopCover.Platform.Spatial;

namespace TopCover.Units;

/// <summary>
/// The positions of one soldier registry of a battle, read once per frame and then shared by every soldier and
/// tower that scans the registry in that frame, with a search tree over them that finds the nearest soldier
/// without measuring the whole registry. The battle manager owns one per registry, so a new battle starts clean.
/// </summary>
/// <remarks>
/// PERF: in a large battle hundreds of soldiers each scan hundreds of opponents per thinking frame, and reading
/// each opponent's position through its object and transform is a chain of cache misses. Soldiers move in the
/// navigation step after the every-frame calls, so positions stand still while the scans run; the snapshot is
/// read again when the frame or the registry's length changes (a carrier adding its troops). The answer is the
/// plain scan's: the lowest registry index among equal distances, and nothing at the limit or beyond.
/// </remarks>
internal sealed class RegistrySnapshot
{
    /// <summary>From this many soldiers on, searches use the tree; below it a plain scan costs less.</summary>
    internal const int TreeThreshold = NearestPointTree.TreeThreshold;

    private readonly NearestPointTree tree = new();
    private List<UnitPrefab>? source;
    private int count = -1;
    private int frame = -1;

    /// <summary>
    /// The distance from <paramref name="from"/> to <paramref name="to"/> after the target's height is replaced by
    /// the searcher's own.
    /// </summary>
    public static float HorizontalDistance(Vector3 from, Vector3 to) => NearestPointTree.GroundDistance(from, to);

    public ReadOnlySpan<Vector3> Positions(List<UnitPrefab> units, int frameCount)
    {
        if (!ReferenceEquals(units, source) || units.Count != count || frameCount != frame)
        {
            // Only a new frame of the same list with the same soldiers keeps the tree's split.
            var places = tree.SetPoints(units.Count, samePoints: ReferenceEquals(units, source));
            source = units;
            count = units.Count;
            frame = frameCount;
            for (var i = 0; i < count; i++)
                places[i] = units[i].ThisTransform.Transform.Position;
        }
        return tree.Points;
    }

    /// <summary>
    /// The registry index of the soldier nearest to <paramref name="from"/> and strictly nearer than
    /// <paramref name="limit"/>, or -1; on equal distances the lowest index wins, as in a scan in registry order
    /// that takes only strictly nearer soldiers.
    /// </summary>
    /// <param name="units">The registry.</param>
    /// <param name="frameCount">The current frame, which keeps the snapshot.</param>
    /// <param name="from">Where the searcher stands.</param>
    /// <param name="horizontal">Measure on the ground (the target's height replaced by the searcher's) rather than in full.</param>
    /// <param name="skipDestroyed">Pass over destroyed soldiers.</param>
    /// <param name="limit">Soldiers this far away or farther are never chosen.</param>
    /// <param name="distance">The chosen soldier's distance, or <paramref name="limit"/> when none is chosen.</param>
    public int Nearest(List<UnitPrefab> units, int frameCount, Vector3 from, bool horizontal, bool skipDestroyed, float limit, out float distance)
    {
        Positions(units, frameCount);
        return skipDestroyed
            ? tree.Nearest(from, horizontal, limit, new DestroyedSoldiers(units), out distance)
            : tree.Nearest(from, horizontal, limit, default(NoPointFilter), out distance);
    }

    /// <summary>The plain scan in registry order that the tree search must agree with.</summary>
    internal static int Scan(List<UnitPrefab> units, ReadOnlySpan<Vector3> positions, Vector3 from, bool horizontal, bool skipDestroyed, float limit, out float distance) =>
        skipDestroyed
            ? NearestPointTree.Scan(positions, from, horizontal, limit, new DestroyedSoldiers(units), out distance)
            : NearestPointTree.Scan(positions, from, horizontal, limit, default(NoPointFilter), out distance);

    /// <summary>Passes over the soldiers destroyed but still listed.</summary>
    private readonly struct DestroyedSoldiers(List<UnitPrefab> units) : IPointFilter
    {
        public bool Skips(int index) => units[index] == null;
    }
}
