using System.Numerics;
using System.Runtime.InteropServices;

namespace TopCover.Platform.Physics;

/// <summary>
/// Uniform grid of columns over the ground plane (x, z): each collider is listed in every column its bounds
/// cover, so a query looks only at the columns it reaches. Colliders too big for a handful of columns (the
/// terrain, a huge wall) sit in one short list that every query checks.
/// </summary>
/// <remarks>
/// PERF: columns rather than cubes because the battlefield is flat and wide: a ray straight down or along the
/// ground crosses few columns, and nothing is lost by not splitting heights. A column is a chain of entries in one
/// shared pool, and only columns that hold something are in the table, so a scene in motion stops allocating once
/// the pool and the table are as large as the most entries and columns in use at one time, however far its
/// projectiles roam.
/// </remarks>
internal sealed class BroadPhaseGrid
{
    private const int LargeCellCount = 64;
    private const float IndexLimit = 1e8f;

    private readonly Dictionary<long, Column> cells = [];
    private readonly List<Collider> large = [];
    private readonly float inverseCellSize;
    private Collider?[] entryColliders = new Collider?[256];
    private int[] entryNext = new int[256];
    private int entryCount;
    private int freeEntry = -1;

    public BroadPhaseGrid(float cellSize)
    {
        CellSize = cellSize;
        inverseCellSize = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>Colliders every query checks.</summary>
    public List<Collider> Large => large;

    /// <summary>False until the first collider enters a column.</summary>
    public bool HasCells { get; private set; }

    // The range of columns ever used (it only grows); rays need not walk beyond it.
    public int MinX { get; private set; } = int.MaxValue;

    public int MinZ { get; private set; } = int.MaxValue;

    public int MaxX { get; private set; } = int.MinValue;

    public int MaxZ { get; private set; } = int.MinValue;

    public int CellIndex(float coordinate) => (int)System.Math.Clamp(MathF.Floor(coordinate * inverseCellSize), -IndexLimit, IndexLimit);

    /// <summary>The first entry of a column, or -1 when it is empty; walk on with <see cref="Next"/>.</summary>
    public int First(int x, int z) => cells.TryGetValue(Key(x, z), out var column) ? column.Head : -1;

    public int Next(int entry) => entryNext[entry];

    public Collider ColliderAt(int entry) => entryColliders[entry]!;

    /// <summary>Makes room for this many colliders, each in a few columns, so later moves need not grow anything.</summary>
    public void Reserve(int colliderCount)
    {
        var entries = colliderCount * 4;
        if (entryColliders.Length < entries)
        {
            Array.Resize(ref entryColliders, entries);
            Array.Resize(ref entryNext, entries);
        }
        cells.EnsureCapacity(entries);
    }

    public void Insert(Collider collider)
    {
        ref var shape = ref collider.Shape;
        if (IsLarge(shape, out var minX, out var minZ, out var maxX, out var maxZ))
        {
            collider.InLargeList = true;
            large.Add(collider);
        }
        else
        {
            collider.InLargeList = false;
            collider.CellMinX = minX;
            collider.CellMinZ = minZ;
            collider.CellMaxX = maxX;
            collider.CellMaxZ = maxZ;
            for (var x = minX; x <= maxX; x++)
            {
                for (var z = minZ; z <= maxZ; z++)
                    Append(Key(x, z), collider);
            }
            MinX = System.Math.Min(MinX, minX);
            MinZ = System.Math.Min(MinZ, minZ);
            MaxX = System.Math.Max(MaxX, maxX);
            MaxZ = System.Math.Max(MaxZ, maxZ);
            HasCells = true;
        }
        collider.InGrid = true;
    }

    public void Remove(Collider collider)
    {
        if (!collider.InGrid)
            return;
        collider.InGrid = false;
        if (collider.InLargeList)
        {
            RemoveFrom(large, collider);
            return;
        }
        for (var x = collider.CellMinX; x <= collider.CellMaxX; x++)
        {
            for (var z = collider.CellMinZ; z <= collider.CellMaxZ; z++)
                Unlink(Key(x, z), collider);
        }
    }

    /// <summary>Moves a collider to the columns of its current shape; nothing is done while it stays in the same ones.</summary>
    public void Update(Collider collider)
    {
        var isLarge = IsLarge(collider.Shape, out var minX, out var minZ, out var maxX, out var maxZ);
        if (collider.InGrid && isLarge == collider.InLargeList
            && (isLarge || (minX == collider.CellMinX && minZ == collider.CellMinZ && maxX == collider.CellMaxX && maxZ == collider.CellMaxZ)))
            return;
        Remove(collider);
        Insert(collider);
    }

    /// <summary>Adds every collider near the box, once each (marked with <paramref name="stamp"/>), to <paramref name="into"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> into, int stamp)
    {
        for (var i = 0; i < large.Count; i++)
        {
            var collider = large[i];
            ref var shape = ref collider.Shape;
            if (collider.QueryStamp == stamp || !(shape.Min.X <= max.X && shape.Max.X >= min.X && shape.Min.Y <= max.Y
                && shape.Max.Y >= min.Y && shape.Min.Z <= max.Z && shape.Max.Z >= min.Z))
                continue;
            collider.QueryStamp = stamp;
            into.Add(collider);
        }
        if (!HasCells || !IsFinite(min) || !IsFinite(max))
            return;
        var x0 = System.Math.Max(CellIndex(min.X), MinX);
        var x1 = System.Math.Min(CellIndex(max.X), MaxX);
        var z0 = System.Math.Max(CellIndex(min.Z), MinZ);
        var z1 = System.Math.Min(CellIndex(max.Z), MaxZ);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var column))
                    continue;
                for (var entry = column.Head; entry >= 0; entry = entryNext[entry])
                {
                    var collider = entryColliders[entry]!;
                    if (collider.QueryStamp == stamp)
                        continue;
                    collider.QueryStamp = stamp;
                    into.Add(collider);
                }
            }
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void RemoveFrom(List<Collider> list, Collider collider)
    {
        // By reference: engine objects compare equal to null once destroyed, so Equals would find the wrong one.
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], collider))
                continue;
            var last = list.Count - 1;
            list[i] = list[last];
            list.RemoveAt(last);
            return;
        }
    }

    private bool IsLarge(in WorldShape shape, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = minZ = maxX = maxZ = 0;
        if (shape.Kind == ShapeKind.Terrain || !IsFinite(shape.Min) || !IsFinite(shape.Max))
            return true;
        minX = CellIndex(shape.Min.X);
        minZ = CellIndex(shape.Min.Z);
        maxX = CellIndex(shape.Max.X);
        maxZ = CellIndex(shape.Max.Z);
        return (long)(maxX - minX + 1) * (maxZ - minZ + 1) > LargeCellCount;
    }

    /// <summary>Adds the collider at the end of a column, so a column lists its colliders in the order they came.</summary>
    private void Append(long key, Collider collider)
    {
        var entry = NewEntry(collider);
        ref var column = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, key, out var exists);
        if (!exists)
        {
            column.Head = entry;
            column.Tail = entry;
            return;
        }
        entryNext[column.Tail] = entry;
        column.Tail = entry;
    }

    private void Unlink(long key, Collider collider)
    {
        ref var column = ref CollectionsMarshal.GetValueRefOrNullRef(cells, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref column))
            return;
        var previous = -1;
        for (var entry = column.Head; entry >= 0; previous = entry, entry = entryNext[entry])
        {
            if (!ReferenceEquals(entryColliders[entry], collider))
                continue;
            var next = entryNext[entry];
            if (previous < 0)
                column.Head = next;
            else
                entryNext[previous] = next;
            if (column.Tail == entry)
                column.Tail = previous;
            FreeEntry(entry);
            // An empty column leaves the table, so the table holds only the ground in use now.
            if (column.Head < 0)
                cells.Remove(key);
            return;
        }
    }

    private int NewEntry(Collider collider)
    {
        int entry;
        if (freeEntry >= 0)
        {
            entry = freeEntry;
            freeEntry = entryNext[entry];
        }
        else
        {
            if (entryCount == entryColliders.Length)
            {
                Array.Resize(ref entryColliders, entryColliders.Length * 2);
                Array.Resize(ref entryNext, entryNext.Length * 2);
            }
            entry = entryCount++;
        }
        entryColliders[entry] = collider;
        entryNext[entry] = -1;
        return entry;
    }

    private void FreeEntry(int entry)
    {
        entryColliders[entry] = null;
        entryNext[entry] = freeEntry;
        freeEntry = entry;
    }

    /// <summary>The first and last entries of a column's chain.</summary>
    private struct Column
    {
        public int Head;
        public int Tail;
    }
}
