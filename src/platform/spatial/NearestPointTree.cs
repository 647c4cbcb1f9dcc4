using System.Numerics;

namespace TopCover.Platform.Spatial;

/// <summary>
/// A set of points with a search tree over them that finds the point nearest to a place without measuring
/// every point. The tree splits the ground plane (x and z) into boxes (a k-d tree); a search opens the boxes
/// nearest first and skips every box that cannot hold anything nearer than the best so far.
/// </summary>
/// <remarks>
/// The answer is always the one of <see cref="Scan{TFilter}"/>, the plain scan in index order: the same
/// distances from the same float operations, the lowest index among equal distances, and nothing at the limit
/// or beyond. A small set is scanned, as a scan of a few points costs less than the tree.
/// The tree is built at the first search after the points change. When the same points move (the caller says
/// so), the last split is kept and its boxes are fitted to the new places, which is cheaper than a new split;
/// the boxes overlap more as the points wander, so the split is made afresh every few changes.
/// </remarks>
public sealed class NearestPointTree
{
    /// <summary>From this many points on, searches use the tree; below it a plain scan costs less.</summary>
    public const int TreeThreshold = 48;

    private const int LeafSize = 8;

    // Changes of the same points over which the split is refitted before it is made afresh.
    private const int RebuildFrames = 30;

    // Slack on the skipping tests, far above the rounding of the distances: a box or point is skipped only when
    // it is surely farther than the best so far, so equal distances are always measured and compared.
    private const float RelativeSlack = 1e-4f;
    private const float AbsoluteSlack = 1e-4f;

    private readonly int[] stack = new int[64];
    private Vector3[] positions = new Vector3[64];
    private int count;

    private bool treeBuilt;

    // The tree of the points before the last change, whose boxes can be fitted to the new places.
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

    /// <summary>The points as last set.</summary>
    public ReadOnlySpan<Vector3> Points => positions.AsSpan(0, count);

    /// <summary>
    /// The distance from <paramref name="from"/> to <paramref name="to"/> after the target's height is replaced by
    /// the searcher's own.
    /// </summary>
    public static float GroundDistance(Vector3 from, Vector3 to) =>
        Vector3.Distance(from, new Vector3(to.X, from.Y, to.Z));

    /// <summary>
    /// The index of the point nearest to <paramref name="from"/> and strictly nearer than <paramref name="limit"/>,
    /// or -1, found by measuring every point in index order; on equal distances the lowest index wins.
    /// </summary>
    /// <param name="points">The points.</param>
    /// <param name="from">Where the searcher stands.</param>
    /// <param name="onGround">Measure on the ground (<see cref="GroundDistance"/>) rather than in full.</param>
    /// <param name="limit">Points this far away or farther are never chosen.</param>
    /// <param name="filter">The points to pass over.</param>
    /// <param name="distance">The chosen point's distance, or <paramref name="limit"/> when none is chosen.</param>
    public static int Scan<TFilter>(ReadOnlySpan<Vector3> points, Vector3 from, bool onGround, float limit, TFilter filter, out float distance)
        where TFilter : struct, IPointFilter
    {
        var best = limit;
        var bestIndex = -1;
        for (var i = 0; i < points.Length; i++)
        {
            if (filter.Skips(i))
                continue;
            var d = onGround ? GroundDistance(from, points[i]) : Vector3.Distance(from, points[i]);
            if (d < best)
            {
                best = d;
                bestIndex = i;
            }
        }
        distance = best;
        return bestIndex;
    }

    /// <summary>
    /// Starts a new set of <paramref name="pointCount"/> points and hands back the buffer to write them into.
    /// <paramref name="samePoints"/> says that they are the points of the last set, in the same order, only
    /// moved, so the last split may be kept.
    /// </summary>
    public Span<Vector3> SetPoints(int pointCount, bool samePoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pointCount);
        treeReusable = treeBuilt && samePoints && pointCount == count;
        treeBuilt = false;
        count = pointCount;
        if (positions.Length < count)
            positions = new Vector3[System.Math.Max(count, positions.Length * 2)];
        return positions.AsSpan(0, count);
    }

    /// <summary>What <see cref="Scan{TFilter}"/> would find over <see cref="Points"/>, found through the tree when the set is large.</summary>
    public int Nearest<TFilter>(Vector3 from, bool onGround, float limit, TFilter filter, out float distance)
        where TFilter : struct, IPointFilter
    {
        if (count < TreeThreshold || !float.IsFinite(from.X) || !float.IsFinite(from.Z))
            return Scan(Points, from, onGround, limit, filter, out distance);
        if (!treeBuilt)
        {
            if (treeReusable && framesSinceBuild < RebuildFrames)
                RefitTree();
            else
                BuildTree();
        }
        return SearchTree(from, onGround, limit, filter, out distance);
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
            // A point at an infinite or undefined place is never nearer than any limit; it stays out of the tree.
            inTree[i] = IsPlaced(positions[i]);
            if (inTree[i])
                order[treeCount++] = i;
        }
        nodeCount = 0;
        if (treeCount == 0)
            return;
        // A split leaves at least half a leaf on each side, so there are fewer nodes than points, plus the root.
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
    /// Keeps the last split of the same points and fits every box to where they are now, children before
    /// parents. The boxes hold their points exactly, so searches stay exact.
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

    /// <summary>Fits a node's box to the points it holds.</summary>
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

    private int SearchTree<TFilter>(Vector3 from, bool onGround, float limit, TFilter filter, out float distance)
        where TFilter : struct, IPointFilter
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
                // PERF: the ground distance alone rules out most points before the exact distance is taken.
                if ((dx * dx) + (dz * dz) > reach * reach)
                    continue;
                if (filter.Skips(i))
                    continue;
                var d = onGround ? GroundDistance(from, p) : Vector3.Distance(from, p);
                // Leaves are opened out of index order, so an equal distance goes to the lower index.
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
