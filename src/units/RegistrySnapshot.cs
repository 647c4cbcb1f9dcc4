using System.Numerics;

namespace TopCover.Units;

/// <summary>
/// The positions of a registry's soldiers, read once per frame and then shared by every soldier and tower
/// that scans the registry in that frame, with a search tree over them that finds the nearest soldier without
/// measuring the whole registry.
/// </summary>
/// <remarks>
/// PERF: in a large battle hundreds of soldiers each scan hundreds of opponents per thinking frame, and reading
/// each opponent's position through its object and transform is a chain of cache misses. Soldiers move in the
/// navigation step after the every-frame calls, so positions stand still while the scans run; the snapshot is
/// read again when the frame or the registry's length changes (a carrier adding its troops).
/// Even from a snapshot a scan of every opponent by every soldier grows with the square of the battle, so a
/// large registry is split into a tree of boxes on the ground (a k-d tree), built at the first search of a
/// frame; a search opens the boxes nearest first and skips every box that cannot hold anything nearer than the
/// best so far. The answer is the plain scan's: the same distances from the same float operations, the lowest
/// registry index among equal distances, and nothing at the limit or beyond. The building registry, which every
/// ally also scans, gets a per-frame position snapshot of its own.
/// </remarks>
internal sealed class RegistrySnapshot
{
    /// <summary>The snapshot of the ally registry.</summary>
    public static readonly RegistrySnapshot Allies = new();

    /// <summary>The snapshot of the enemy registry.</summary>
    public static readonly RegistrySnapshot Enemies = new();

    /// <summary>From this many soldiers on, searches use the tree; below it a plain scan costs less.</summary>
    internal const int TreeThreshold = 48;

    private const int LeafSize = 8;

    // Frames a tree is refitted to moving soldiers before it is built afresh.
    private const int RebuildFrames = 30;

    // Slack on the skipping tests, far above the rounding of the distances: a box or soldier is skipped only when
    // it is surely farther than the best so far, so equal distances are always measured and compared.
    private const float RelativeSlack = 1e-4f;
    private const float AbsoluteSlack = 1e-4f;

    private static Vector3[] buildingPositions = new Vector3[16];
    private static List<BuildingPrefab>? buildingSource;
    private static int buildingCount = -1;
    private static int buildingFrame = -1;

    private Vector3[] positions = new Vector3[64];
    private List<UnitPrefab>? source;
    private int count = -1;
    private int frame = -1;

    private bool treeBuilt;

    // The tree of an earlier frame of the same registry, whose boxes can be fitted to the new positions.
    private bool treeReusable;
    private int framesSinceBuild;
    private bool[] inTree = new bool[64];
    private int treeCount;
    private int[] order = new int[64];
    private int nodeCount;
    private int[] nodeFirst = new int[128];
    private int[] nodeEnd = new int[128];
    private int[] nodeLeft = new int[128];
    private float[] nodeMinX = new float[128];
    private float[] nodeMaxX = new float[128];
    private float[] nodeMinZ = new float[128];
    private float[] nodeMaxZ = new float[128];
    private readonly int[] stack = new int[64];

    /// <summary>
    /// The distance from <paramref name="from"/> to <paramref name="to"/> after the target's height is replaced by
    /// the searcher's own.
    /// </summary>
    public static float HorizontalDistance(Vector3 from, Vector3 to) =>
        Vector3.Distance(from, new Vector3(to.X, from.Y, to.Z));

    public ReadOnlySpan<Vector3> Positions(List<UnitPrefab> units, int frameCount)
    {
        if (!ReferenceEquals(units, source) || units.Count != count || frameCount != frame)
        {
            // Only a new frame of the same list with the same soldiers keeps the tree's split.
            treeReusable = treeBuilt && ReferenceEquals(units, source) && units.Count == count;
            source = units;
            count = units.Count;
            frame = frameCount;
            treeBuilt = false;
            if (positions.Length < count)
                positions = new Vector3[System.Math.Max(count, positions.Length * 2)];
            for (var i = 0; i < count; i++)
                positions[i] = units[i].ThisTransform.Transform.Position;
        }
        return positions.AsSpan(0, count);
    }

    /// <summary>The positions of the building registry, read once per frame like a soldier registry's.</summary>
    public static ReadOnlySpan<Vector3> BuildingPositions(List<BuildingPrefab> buildings, int frameCount)
    {
        if (!ReferenceEquals(buildings, buildingSource) || buildings.Count != buildingCount || frameCount != buildingFrame)
        {
            buildingSource = buildings;
            buildingCount = buildings.Count;
            buildingFrame = frameCount;
            if (buildingPositions.Length < buildingCount)
                buildingPositions = new Vector3[System.Math.Max(buildingCount, buildingPositions.Length * 2)];
            for (var i = 0; i < buildingCount; i++)
                buildingPositions[i] = buildings[i].ThisTransform.Transform.Position;
        }
        return buildingPositions.AsSpan(0, buildingCount);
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
        var snapshot = Positions(units, frameCount);
        if (snapshot.Length < TreeThreshold || !float.IsFinite(from.X) || !float.IsFinite(from.Z))
            return Scan(units, snapshot, from, horizontal, skipDestroyed, limit, out distance);
        if (!treeBuilt)
        {
            if (treeReusable && framesSinceBuild < RebuildFrames)
                RefitTree();
            else
                BuildTree();
        }
        return SearchTree(units, from, horizontal, skipDestroyed, limit, out distance);
    }

    /// <summary>The plain scan in registry order that the tree search must agree with.</summary>
    internal static int Scan(List<UnitPrefab> units, ReadOnlySpan<Vector3> positions, Vector3 from, bool horizontal, bool skipDestroyed, float limit, out float distance)
    {
        var best = limit;
        var bestIndex = -1;
        for (var i = 0; i < positions.Length; i++)
        {
            if (skipDestroyed && units[i] == null)
                continue;
            var d = horizontal ? HorizontalDistance(from, positions[i]) : Vector3.Distance(from, positions[i]);
            if (d < best)
            {
                best = d;
                bestIndex = i;
            }
        }
        distance = best;
        return bestIndex;
    }

    private static float Reach(float best) => best + (best * RelativeSlack) + AbsoluteSlack;

    private static bool IsPlaced(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Z);

    private void BuildTree()
    {
        treeBuilt = true;
        framesSinceBuild = 0;
        if (order.Length < count)
        {
            order = new int[System.Math.Max(count, order.Length * 2)];
            inTree = new bool[order.Length];
        }
        treeCount = 0;
        for (var i = 0; i < count; i++)
        {
            // A soldier at an infinite or undefined place is never nearer than any limit; it stays out of the tree.
            inTree[i] = IsPlaced(positions[i]);
            if (inTree[i])
                order[treeCount++] = i;
        }
        nodeCount = 0;
        if (treeCount == 0)
            return;
        // A split leaves at least half a leaf on each side, so there are fewer nodes than soldiers, plus the root.
        if (nodeFirst.Length < treeCount + 1)
        {
            var capacity = System.Math.Max(treeCount + 1, nodeFirst.Length * 2);
            nodeFirst = new int[capacity];
            nodeEnd = new int[capacity];
            nodeLeft = new int[capacity];
            nodeMinX = new float[capacity];
            nodeMaxX = new float[capacity];
            nodeMinZ = new float[capacity];
            nodeMaxZ = new float[capacity];
        }
        Build(NewNode(0, treeCount));
    }

    /// <summary>
    /// Keeps the last frame's split of the same soldiers and fits every box to where they stand now, children
    /// before parents. The boxes hold their soldiers exactly, so searches stay exact; they only overlap more as
    /// soldiers move, so the tree is built afresh every few frames.
    /// </summary>
    private void RefitTree()
    {
        for (var i = 0; i < count; i++)
        {
            if (IsPlaced(positions[i]) != inTree[i])
            {
                BuildTree();
                return;
            }
        }
        treeBuilt = true;
        framesSinceBuild++;
        for (var node = nodeCount - 1; node >= 0; node--)
        {
            var left = nodeLeft[node];
            if (left < 0)
            {
                FitBox(node);
                continue;
            }
            var right = left + 1;
            nodeMinX[node] = MathF.Min(nodeMinX[left], nodeMinX[right]);
            nodeMaxX[node] = MathF.Max(nodeMaxX[left], nodeMaxX[right]);
            nodeMinZ[node] = MathF.Min(nodeMinZ[left], nodeMinZ[right]);
            nodeMaxZ[node] = MathF.Max(nodeMaxZ[left], nodeMaxZ[right]);
        }
    }

    /// <summary>Fits a node's box to the soldiers it holds.</summary>
    private void FitBox(int node)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        var end = nodeEnd[node];
        for (var k = nodeFirst[node]; k < end; k++)
        {
            var p = positions[order[k]];
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        nodeMinX[node] = minX;
        nodeMaxX[node] = maxX;
        nodeMinZ[node] = minZ;
        nodeMaxZ[node] = maxZ;
    }

    private int NewNode(int first, int end)
    {
        var node = nodeCount++;
        nodeFirst[node] = first;
        nodeEnd[node] = end;
        nodeLeft[node] = -1;
        return node;
    }

    private void Build(int node)
    {
        var first = nodeFirst[node];
        var end = nodeEnd[node];
        FitBox(node);
        if (end - first <= LeafSize)
            return;
        var alongX = nodeMaxX[node] - nodeMinX[node] >= nodeMaxZ[node] - nodeMinZ[node];
        var middle = (first + end) / 2;
        Select(first, end - 1, middle, alongX);
        var left = NewNode(first, middle);
        NewNode(middle, end);
        nodeLeft[node] = left;
        Build(left);
        Build(left + 1);
    }

    /// <summary>Reorders order[low..high] so that the entry at <paramref name="nth"/> splits it by the axis (quickselect).</summary>
    private void Select(int low, int high, int nth, bool alongX)
    {
        while (low < high)
        {
            var pivot = Coordinate(order[(low + high) / 2], alongX);
            var i = low;
            var j = high;
            while (i <= j)
            {
                while (Coordinate(order[i], alongX) < pivot)
                    i++;
                while (Coordinate(order[j], alongX) > pivot)
                    j--;
                if (i <= j)
                {
                    (order[i], order[j]) = (order[j], order[i]);
                    i++;
                    j--;
                }
            }
            if (nth <= j)
                high = j;
            else if (nth >= i)
                low = i;
            else
                return;
        }
    }

    private float Coordinate(int index, bool alongX) => alongX ? positions[index].X : positions[index].Z;

    private int SearchTree(List<UnitPrefab> units, Vector3 from, bool horizontal, bool skipDestroyed, float limit, out float distance)
    {
        var best = limit;
        var bestIndex = -1;
        if (nodeCount == 0)
        {
            distance = best;
            return bestIndex;
        }
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var node = stack[--top];
            var reach = Reach(best);
            if (BoxDistanceSquared(node, from) > reach * reach)
                continue;
            var left = nodeLeft[node];
            if (left >= 0)
            {
                // The nearer box goes on top, so it is opened first and the farther one is often skipped.
                var right = left + 1;
                if (BoxDistanceSquared(left, from) <= BoxDistanceSquared(right, from))
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
                continue;
            }
            var end = nodeEnd[node];
            for (var k = nodeFirst[node]; k < end; k++)
            {
                var i = order[k];
                var p = positions[i];
                var dx = p.X - from.X;
                var dz = p.Z - from.Z;
                reach = Reach(best);
                // PERF: the ground distance alone rules out most soldiers before the exact distance is taken.
                if ((dx * dx) + (dz * dz) > reach * reach)
                    continue;
                if (skipDestroyed && units[i] == null)
                    continue;
                var d = horizontal ? HorizontalDistance(from, p) : Vector3.Distance(from, p);
                // Leaves are opened out of registry order, so an equal distance goes to the lower index.
                if (d < best || (d == best && bestIndex >= 0 && i < bestIndex))
                {
                    best = d;
                    bestIndex = i;
                }
            }
        }
        distance = best;
        return bestIndex;
    }

    private float BoxDistanceSquared(int node, Vector3 from)
    {
        var dx = MathF.Max(MathF.Max(nodeMinX[node] - from.X, from.X - nodeMaxX[node]), 0f);
        var dz = MathF.Max(MathF.Max(nodeMinZ[node] - from.Z, from.Z - nodeMaxZ[node]), 0f);
        return (dx * dx) + (dz * dz);
    }
}
