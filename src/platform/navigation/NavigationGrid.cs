namespace TopCover.Platform.Navigation;

/// <summary>
/// Square cells over a rectangle of the ground, each counting the obstacles that cover it. A cell is blocked
/// while its middle lies inside an obstacle or closer to it than the clearance, so an agent whose centre stays
/// in open cells keeps its body out of the obstacle. Everything outside the rectangle counts as open ground.
/// </summary>
internal sealed class NavigationGrid
{
    // NOTE: counts rather than flags, so overlapping obstacles can be taken away one at a time.
    private readonly ushort[] blockers;
    private int dirtyMinX;
    private int dirtyMinZ;
    private int dirtyMaxX;
    private int dirtyMaxZ;

    public NavigationGrid(float originX, float originZ, int width, int height, float cellSize, float clearance)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Height = height;
        CellSize = cellSize;
        Clearance = clearance;
        blockers = new ushort[width * height];
        ClearDirty();
    }

    public float OriginX { get; }

    public float OriginZ { get; }

    public int Width { get; }

    public int Height { get; }

    public int CellCount => blockers.Length;

    public float CellSize { get; }

    /// <summary>How far from an obstacle a cell's middle must be to count as open.</summary>
    public float Clearance { get; }

    public float MaxX => OriginX + (Width * CellSize);

    public float MaxZ => OriginZ + (Height * CellSize);

    /// <summary>Grows each time a cell becomes blocked; paths planned before may now cross an obstacle.</summary>
    public int BlockVersion { get; private set; }

    /// <summary>Grows each time a cell opens up; paths that fell short may now reach their goal.</summary>
    public int OpenVersion { get; private set; }

    /// <summary>True while some cell became blocked since <see cref="ClearDirty"/>.</summary>
    public bool HasDirtyCells => dirtyMinX <= dirtyMaxX;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public int ClampX(int cellX) => System.Math.Clamp(cellX, 0, Width - 1);

    public int ClampZ(int cellZ) => System.Math.Clamp(cellZ, 0, Height - 1);

    public float CenterX(int cellX) => OriginX + ((cellX + 0.5f) * CellSize);

    public float CenterZ(int cellZ) => OriginZ + ((cellZ + 0.5f) * CellSize);

    public bool Contains(float x, float z) => x >= OriginX && z >= OriginZ && x < MaxX && z < MaxZ;

    public bool IsBlocked(int cellX, int cellZ) =>
        (uint)cellX < (uint)Width && (uint)cellZ < (uint)Height && blockers[(cellZ * Width) + cellX] != 0;

    public bool IsBlocked(int index) => blockers[index] != 0;

    public bool IsBlockedAt(float x, float z) => IsBlocked(CellX(x), CellZ(z));

    /// <summary>Marks (<paramref name="delta"/> +1) or unmarks (-1) every cell the footprint covers.</summary>
    public void Stamp(in ObstacleFootprint footprint, int delta)
    {
        var extentX = footprint.ExtentX(Clearance);
        var extentZ = footprint.ExtentZ(Clearance);
        var minX = System.Math.Max(CellX(footprint.CenterX - extentX), 0);
        var maxX = System.Math.Min(CellX(footprint.CenterX + extentX), Width - 1);
        var minZ = System.Math.Max(CellZ(footprint.CenterZ - extentZ), 0);
        var maxZ = System.Math.Min(CellZ(footprint.CenterZ + extentZ), Height - 1);
        for (var z = minZ; z <= maxZ; z++)
        {
            var centerZ = CenterZ(z);
            var row = z * Width;
            for (var x = minX; x <= maxX; x++)
            {
                if (!footprint.IsWithin(CenterX(x), centerZ, Clearance))
                    continue;
                ref var count = ref blockers[row + x];
                if (delta > 0)
                {
                    if (count == ushort.MaxValue)
                        continue;
                    if (count++ == 0)
                        MarkBlocked(x, z);
                }
                else if (count > 0 && --count == 0)
                {
                    OpenVersion++;
                }
            }
        }
    }

    /// <summary>Forgets where cells were blocked; the caller has looked at every path that crossed them.</summary>
    public void ClearDirty()
    {
        dirtyMinX = int.MaxValue;
        dirtyMinZ = int.MaxValue;
        dirtyMaxX = int.MinValue;
        dirtyMaxZ = int.MinValue;
    }

    /// <summary>Whether the segment's bounding box touches the cells blocked since <see cref="ClearDirty"/>.</summary>
    public bool TouchesDirty(float ax, float az, float bx, float bz)
    {
        if (!HasDirtyCells)
            return false;
        var minX = CellX(MathF.Min(ax, bx)) - 1;
        var maxX = CellX(MathF.Max(ax, bx)) + 1;
        var minZ = CellZ(MathF.Min(az, bz)) - 1;
        var maxZ = CellZ(MathF.Max(az, bz)) + 1;
        return minX <= dirtyMaxX && maxX >= dirtyMinX && minZ <= dirtyMaxZ && maxZ >= dirtyMinZ;
    }

    /// <summary>
    /// Whether a point moving straight from a to b crosses only open cells. Every cell the segment touches is
    /// tested, and where it passes exactly through a cell corner both side cells must be open, the same rule the
    /// path search applies to diagonal steps.
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        // Work in cell units, clipped to the grid: outside it the ground is open.
        var gax = (ax - OriginX) / CellSize;
        var gaz = (az - OriginZ) / CellSize;
        var gbx = (bx - OriginX) / CellSize;
        var gbz = (bz - OriginZ) / CellSize;
        if (!Clip(ref gax, ref gaz, ref gbx, ref gbz))
            return true;

        var x = System.Math.Clamp((int)MathF.Floor(gax), 0, Width - 1);
        var z = System.Math.Clamp((int)MathF.Floor(gaz), 0, Height - 1);
        var endX = System.Math.Clamp((int)MathF.Floor(gbx), 0, Width - 1);
        var endZ = System.Math.Clamp((int)MathF.Floor(gbz), 0, Height - 1);
        var dx = gbx - gax;
        var dz = gbz - gaz;
        var stepX = dx > 0f ? 1 : -1;
        var stepZ = dz > 0f ? 1 : -1;
        var deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var nextX = dx > 0f ? (x + 1 - gax) * deltaX : dx < 0f ? (gax - x) * deltaX : float.PositiveInfinity;
        var nextZ = dz > 0f ? (z + 1 - gaz) * deltaZ : dz < 0f ? (gaz - z) * deltaZ : float.PositiveInfinity;

        var steps = System.Math.Abs(endX - x) + System.Math.Abs(endZ - z) + 1;
        for (var i = 0; i <= steps; i++)
        {
            if (IsBlocked(x, z))
                return false;
            if (x == endX && z == endZ)
                return true;
            if (MathF.Abs(nextX - nextZ) < 1e-6f)
            {
                if (IsBlocked(x + stepX, z) || IsBlocked(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                i++;
            }
            else if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }

        // Rounding walked past the last cell without landing on it; judge that cell on its own.
        return !IsBlocked(endX, endZ);
    }

    /// <summary>
    /// The open cell whose middle is nearest to the point (x, z), searched in square rings round the point's
    /// cell out to <paramref name="maxRing"/> rings.
    /// </summary>
    public bool FindNearestOpen(float x, float z, int maxRing, out int openX, out int openZ)
    {
        var cellX = ClampX(CellX(x));
        var cellZ = ClampZ(CellZ(z));
        openX = cellX;
        openZ = cellZ;
        if (!IsBlocked(cellX, cellZ))
            return true;
        var best = float.MaxValue;
        for (var ring = 1; ring <= maxRing; ring++)
        {
            // Every cell of a farther ring is at least (ring - 1) cells from the point.
            var nearestPossible = (ring - 1) * CellSize;
            if (nearestPossible * nearestPossible > best)
                break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var edge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var candidateX = cellX + dx;
                    var candidateZ = cellZ + dz;
                    if ((uint)candidateX >= (uint)Width || (uint)candidateZ >= (uint)Height || IsBlocked(candidateX, candidateZ))
                        continue;
                    var offsetX = CenterX(candidateX) - x;
                    var offsetZ = CenterZ(candidateZ) - z;
                    var distance = (offsetX * offsetX) + (offsetZ * offsetZ);
                    if (distance < best)
                    {
                        best = distance;
                        openX = candidateX;
                        openZ = candidateZ;
                    }
                }
            }
        }
        return best != float.MaxValue;
    }

    // Liang-Barsky clipping of the segment to [0, Width] x [0, Height]; false when it misses the grid.
    private bool Clip(ref float ax, ref float az, ref float bx, ref float bz)
    {
        var t0 = 0f;
        var t1 = 1f;
        var dx = bx - ax;
        var dz = bz - az;
        if (!ClipEdge(-dx, ax, ref t0, ref t1) || !ClipEdge(dx, Width - ax, ref t0, ref t1)
            || !ClipEdge(-dz, az, ref t0, ref t1) || !ClipEdge(dz, Height - az, ref t0, ref t1))
            return false;
        var startX = ax + (t0 * dx);
        var startZ = az + (t0 * dz);
        bx = ax + (t1 * dx);
        bz = az + (t1 * dz);
        ax = startX;
        az = startZ;
        return true;
    }

    private static bool ClipEdge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f)
            return q >= 0f;
        var t = q / p;
        if (p < 0f)
        {
            if (t > t1)
                return false;
            if (t > t0)
                t0 = t;
        }
        else
        {
            if (t < t0)
                return false;
            if (t < t1)
                t1 = t;
        }
        return true;
    }

    private void MarkBlocked(int x, int z)
    {
        BlockVersion++;
        dirtyMinX = System.Math.Min(dirtyMinX, x);
        dirtyMinZ = System.Math.Min(dirtyMinZ, z);
        dirtyMaxX = System.Math.Max(dirtyMaxX, x);
        dirtyMaxZ = System.Math.Max(dirtyMaxZ, z);
    }
}
