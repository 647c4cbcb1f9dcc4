using System.Numerics;
using TopCover.Platform.Physics;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// The ground as one indexed grid mesh sampled from the terrain's own heights, coloured by its palette: patches,
/// bare slopes and a beaten track along the squad's routes. An apron around it fills the view to the horizon.
/// </summary>
public static class TerrainMesh
{
    /// <summary>Grid spacing aimed for; the cell count per side is kept between the bounds below.</summary>
    private const float CellSize = 3f;
    private const int MinCells = 8;

    // PERF: software GL spends about 90 ns a triangle on the drawing thread; 64 x 64 cells keep the ground under 1 ms.
    private const int MaxCells = 64;
    private const float RoadHalfWidth = 2.2f;
    private const float RoadEdge = 2.0f;
    private const float LipWidth = 3f;
    private const float FalloffWidth = 45f;
    private const float ApronReach = 2500f;

    /// <summary>The distances of the far plain's rings from the ground's edge, the last at the apron's reach.</summary>
    private static readonly float[] PlainRings = [90f, 160f, 260f, 400f, 600f, 900f, 1400f, ApronReach];

    /// <summary>Rings out to here keep every border point; the ones beyond keep the coarse set.</summary>
    private const float FineReach = 160f;

    private const int CoarseStep = 4;

    /// <summary>PERF: away from the routes the ground is drawn in blocks of this many cells a side, as 16 triangles instead of 32.</summary>
    private const int Block = 4;

    /// <summary>How far beyond the beaten track the ground keeps every cell: soldiers walk and fall there.</summary>
    private const float RouteMargin = 8f;

    /// <summary>How far, in metres, the coarse ground may pass above or below a height it leaves out.</summary>
    private const float CoarseTolerance = 0.15f;

    /// <summary>
    /// The grid in the terrain object's local space (its corner at the origin), with the apron around it: a ring
    /// that slopes from the ground's own edge down to the lowest edge height, and a far ring out to the horizon.
    /// </summary>
    public static MeshBuilder Build(TerrainCollider terrain, TerrainPalette palette, IReadOnlyList<Vector3[]> routes)
    {
        var origin = terrain.Transform.Position;
        var cellsX = Math.Clamp((int)MathF.Ceiling(terrain.SizeX / CellSize), MinCells, MaxCells);
        var cellsZ = Math.Clamp((int)MathF.Ceiling(terrain.SizeZ / CellSize), MinCells, MaxCells);
        var builder = new MeshBuilder();
        var lowest = float.PositiveInfinity;
        for (var j = 0; j <= cellsZ; j++)
        {
            for (var i = 0; i <= cellsX; i++)
            {
                var lx = terrain.SizeX * i / cellsX;
                var lz = terrain.SizeZ * j / cellsZ;
                var wx = origin.X + lx;
                var wz = origin.Z + lz;
                var height = terrain.HeightAt(wx, wz) - origin.Y;
                var normal = terrain.NormalAt(wx, wz);
                var color = GroundColor(palette, wx, wz, height, normal, routes);
                builder.SharedVertex(new Vector3(lx, height, lz), normal, new Vector4(color, 0f));
                if (i == 0 || j == 0 || i == cellsX || j == cellsZ)
                    lowest = MathF.Min(lowest, height);
            }
        }
        var row = cellsX + 1;
        var coarse = CoarseBlocks(builder, cellsX, cellsZ, terrain.SizeX, terrain.SizeZ, origin, routes);
        for (var j = 0; j < cellsZ; j++)
        {
            for (var i = 0; i < cellsX; i++)
            {
                if (coarse[i / Block, j / Block])
                    continue;
                var a = j * row + i;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                // Both triangles face up (+y) in the game's axes; the upload mirrors them with z.
                builder.Index(a, c, b);
                builder.Index(b, c, d);
            }
        }
        for (var bj = 0; bj < coarse.GetLength(1); bj++)
        {
            for (var bi = 0; bi < coarse.GetLength(0); bi++)
            {
                if (coarse[bi, bj])
                    Fan(builder, row, bi * Block, bj * Block);
            }
        }
        AddApron(builder, palette, cellsX, cellsZ, lowest, origin);
        return builder;
    }

    /// <summary>
    /// Which blocks of <see cref="Block"/> by <see cref="Block"/> cells are drawn coarse: away from the routes,
    /// where the ground between a block's rim and centre is near enough a plane. A block at the far edge that is
    /// not whole stays fine.
    /// </summary>
    private static bool[,] CoarseBlocks(MeshBuilder builder, int cellsX, int cellsZ, float sizeX, float sizeZ, Vector3 origin, IReadOnlyList<Vector3[]> routes)
    {
        var row = cellsX + 1;
        var coarse = new bool[(cellsX + Block - 1) / Block, (cellsZ + Block - 1) / Block];
        var blockX = sizeX * Block / cellsX;
        var blockZ = sizeZ * Block / cellsZ;
        var reach = RoadHalfWidth + RoadEdge + RouteMargin + 0.5f * MathF.Sqrt(blockX * blockX + blockZ * blockZ);
        for (var bj = 0; bj < coarse.GetLength(1); bj++)
        {
            for (var bi = 0; bi < coarse.GetLength(0); bi++)
            {
                var i0 = bi * Block;
                var j0 = bj * Block;
                if (i0 + Block > cellsX || j0 + Block > cellsZ)
                    continue;
                var centre = builder.PositionOf((j0 + Block / 2) * row + i0 + Block / 2);
                if (RoadDistance(origin.X + centre.X, origin.Z + centre.Z, routes) < reach)
                    continue;
                coarse[bi, bj] = FlatEnough(builder, row, i0, j0);
            }
        }
        return coarse;
    }

    /// <summary>Whether every inner point the fan leaves out lies within <see cref="CoarseTolerance"/> of the fan's surface.</summary>
    private static bool FlatEnough(MeshBuilder builder, int row, int i0, int j0)
    {
        var half = Block / 2;
        var centre = builder.PositionOf((j0 + half) * row + i0 + half);
        for (var j = 1; j < Block; j++)
        {
            for (var i = 1; i < Block; i++)
            {
                if (i == half && j == half)
                    continue;
                var point = builder.PositionOf((j0 + j) * row + i0 + i);
                // The fan's surface under the point: the centre height blended out to the rim point on the same ray.
                var dx = i - half;
                var dz = j - half;
                var ring = MathF.Max(MathF.Abs(dx), MathF.Abs(dz));
                var scale = half / ring;
                var rimI = half + dx * scale;
                var rimJ = half + dz * scale;
                var rim = RimHeight(builder, row, i0, j0, rimI, rimJ);
                var surface = centre.Y + (rim - centre.Y) * (ring / half);
                if (MathF.Abs(point.Y - surface) > CoarseTolerance)
                    return false;
            }
        }
        return true;
    }

    /// <summary>The height of the block's rim at a point given in cells from the block's corner, between its rim vertices.</summary>
    private static float RimHeight(MeshBuilder builder, int row, int i0, int j0, float i, float j)
    {
        float Height(int ci, int cj) => builder.PositionOf((j0 + cj) * row + i0 + ci).Y;
        if (i == MathF.Floor(i))
        {
            var fj = (int)MathF.Floor(j);
            return fj >= Block ? Height((int)i, Block) : Height((int)i, fj) + (Height((int)i, fj + 1) - Height((int)i, fj)) * (j - fj);
        }
        var fi = (int)MathF.Floor(i);
        return Height(fi, (int)j) + (Height(fi + 1, (int)j) - Height(fi, (int)j)) * (i - fi);
    }

    /// <summary>
    /// A block drawn as a fan from its centre to every vertex on its rim: its neighbours, fine or coarse, meet
    /// it at the same rim vertices, so no crack opens between them.
    /// </summary>
    private static void Fan(MeshBuilder builder, int row, int i0, int j0)
    {
        var centre = (j0 + Block / 2) * row + i0 + Block / 2;
        var rim = new List<int>(Block * 4);
        for (var i = 0; i < Block; i++)
            rim.Add(j0 * row + i0 + i);
        for (var j = 0; j < Block; j++)
            rim.Add((j0 + j) * row + i0 + Block);
        for (var i = Block; i > 0; i--)
            rim.Add((j0 + Block) * row + i0 + i);
        for (var j = Block; j > 0; j--)
            rim.Add((j0 + j) * row + i0);
        for (var k = 0; k < rim.Count; k++)
            builder.IndexFacingUp(centre, rim[k], rim[(k + 1) % rim.Count]);
    }

    private static void AddApron(MeshBuilder builder, TerrainPalette palette, int cellsX, int cellsZ, float lowest, Vector3 origin)
    {
        var row = cellsX + 1;
        var border = new List<(int Index, Vector3 Out)>();
        for (var i = 0; i < cellsX; i++)
            border.Add((i, i == 0 ? Diagonal(-1f, -1f) : -Vector3.UnitZ));
        for (var j = 0; j < cellsZ; j++)
            border.Add((j * row + cellsX, j == 0 ? Diagonal(1f, -1f) : Vector3.UnitX));
        for (var i = cellsX; i > 0; i--)
            border.Add((cellsZ * row + i, i == cellsX ? Diagonal(1f, 1f) : Vector3.UnitZ));
        for (var j = cellsZ; j > 0; j--)
            border.Add((j * row, j == cellsZ ? Diagonal(-1f, 1f) : -Vector3.UnitX));

        // Rings out from the edge: a lip just outside it in the ground's big patch colours (the edge's fine
        // speckle stretched further shows as rays), the slope down to the lowest edge, and the far plain. The
        // fog is worked out at the corners, so the plain has rings close enough for it to thicken smoothly; past
        // the first few they keep only every few border points (and the corners), as they lie in one plane.
        var farColor = new Vector4(Vector3.Lerp(palette.GroundPatch, palette.Ground, 0.5f), 0f);
        var coarse = CoarseBorder(border.Count, cellsX, cellsZ);
        var edges = new int[border.Count];
        var lips = new int[border.Count];
        var slopes = new int[border.Count];
        var slopePoints = new Vector3[border.Count];
        var reachPoints = new Vector3[border.Count];
        for (var k = 0; k < border.Count; k++)
        {
            var edge = builder.PositionOf(border[k].Index);
            var outward = border[k].Out;
            edges[k] = border[k].Index;
            var lip = edge + outward * LipWidth;
            lip.Y = edge.Y - 0.02f;
            var lipColor = Vector3.Lerp(palette.Ground, palette.GroundPatch, SmoothStep(0.35f, 0.72f, Noise.Value((origin.X + lip.X) / 16f, (origin.Z + lip.Z) / 16f, 1)));
            lips[k] = builder.SharedVertex(lip, builder.NormalOf(border[k].Index), new Vector4(lipColor, 0f));
            var slope = edge + outward * FalloffWidth;
            slope.Y = lowest + (edge.Y - lowest) * 0.1f - 0.05f;
            slopePoints[k] = slope;
            slopes[k] = builder.SharedVertex(slope, Vector3.UnitY, farColor);
            var reach = edge + outward * ApronReach;
            reach.Y = lowest - 0.1f;
            reachPoints[k] = reach;
        }
        Band(builder, edges, lips);
        Band(builder, lips, slopes);
        var previous = slopes;
        var previousCoarse = false;
        foreach (var reach in PlainRings)
        {
            var isCoarse = reach > FineReach;
            var points = isCoarse ? coarse : null;
            var count = points?.Length ?? border.Count;
            var ring = new int[count];
            var along = (reach - FalloffWidth) / (ApronReach - FalloffWidth);
            for (var n = 0; n < count; n++)
            {
                var k = points?[n] ?? n;
                ring[n] = builder.SharedVertex(Vector3.Lerp(slopePoints[k], reachPoints[k], along), Vector3.UnitY, farColor);
            }
            if (isCoarse && !previousCoarse)
                Zip(builder, previous, ring, coarse);
            else
                Band(builder, previous, ring);
            previous = ring;
            previousCoarse = isCoarse;
        }
    }

    /// <summary>The border points the far rings keep: every few, and every corner of the ground.</summary>
    public static int[] CoarseBorder(int count, int cellsX, int cellsZ)
    {
        var kept = new List<int>();
        for (var k = 0; k < count; k++)
        {
            if (k % CoarseStep == 0 || k == cellsX || k == cellsX + cellsZ || k == 2 * cellsX + cellsZ)
                kept.Add(k);
        }
        return [.. kept];
    }

    /// <summary>Two closed rings of the same number of points joined by a band of quads.</summary>
    private static void Band(MeshBuilder builder, int[] inner, int[] outer)
    {
        for (var k = 0; k < inner.Length; k++)
        {
            var n = (k + 1) % inner.Length;
            builder.IndexFacingUp(inner[k], inner[n], outer[n]);
            builder.IndexFacingUp(inner[k], outer[n], outer[k]);
        }
    }

    /// <summary>
    /// A closed ring of every border point joined to a ring of the <paramref name="kept"/> ones: between two kept
    /// points the fine points fan to the nearer of the two, and one triangle closes the gap in the middle.
    /// </summary>
    private static void Zip(MeshBuilder builder, int[] fine, int[] coarse, int[] kept)
    {
        for (var j = 0; j < kept.Length; j++)
        {
            var from = kept[j];
            var to = j + 1 < kept.Length ? kept[j + 1] : kept[0] + fine.Length;
            var next = (j + 1) % kept.Length;
            var middle = (from + to) / 2;
            for (var t = from; t < to; t++)
                builder.IndexFacingUp(fine[t % fine.Length], fine[(t + 1) % fine.Length], coarse[t < middle ? j : next]);
            builder.IndexFacingUp(fine[middle % fine.Length], coarse[next], coarse[j]);
        }
    }

    private static Vector3 Diagonal(float x, float z) => Vector3.Normalize(new Vector3(x, 0f, z));

    private static Vector3 GroundColor(TerrainPalette palette, float x, float z, float height, Vector3 normal, IReadOnlyList<Vector3[]> routes)
    {
        var patches = Noise.Value(x / 16f, z / 16f, 1) * 0.65f + Noise.Value(x / 5f, z / 5f, 2) * 0.35f;
        var color = Vector3.Lerp(palette.Ground, palette.GroundPatch, SmoothStep(0.35f, 0.72f, patches));
        color *= 0.95f + Noise.Hash(3, (int)MathF.Floor(x * 0.8f), (int)MathF.Floor(z * 0.8f)) * 0.1f;
        var steep = SmoothStep(0.1f, 0.32f, 1f - normal.Y);
        color = Vector3.Lerp(color, palette.Slope, steep * 0.85f);
        if (palette.Snowy)
            color = Vector3.Lerp(color, palette.Ground, SmoothStep(4f, 10f, height) * 0.6f);
        else
            color *= 0.92f + SmoothStep(-2f, 8f, height) * 0.1f;
        var road = RoadDistance(x, z, routes);
        var onRoad = 1f - SmoothStep(RoadHalfWidth, RoadHalfWidth + RoadEdge, road + (Noise.Value(x / 3f, z / 3f, 4) - 0.5f) * 1.2f);
        return Vector3.Lerp(color, palette.Road, onRoad * 0.9f);
    }

    private static float RoadDistance(float x, float z, IReadOnlyList<Vector3[]> routes)
    {
        var best = float.PositiveInfinity;
        var p = new Vector2(x, z);
        foreach (var route in routes)
        {
            for (var i = 0; i + 1 < route.Length; i++)
            {
                var a = new Vector2(route[i].X, route[i].Z);
                var b = new Vector2(route[i + 1].X, route[i + 1].Z);
                var ab = b - a;
                var along = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                best = MathF.Min(best, Vector2.Distance(p, a + ab * along));
            }
        }
        return best;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
