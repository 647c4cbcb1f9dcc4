using System.Numerics;
using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Collects flat-shaded low-poly geometry in the game's local axes (y up, z forward) and uploads it as one
/// indexed mesh in render space. Each vertex colour's alpha is how much the object's material colour tints it:
/// 1 takes the team or material colour, 0 keeps the colour as written (skin, boots, glass).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector4> colors = [];
    private readonly List<int> indices = [];
    private Matrix4x4 placement = Matrix4x4.Identity;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Where the following primitives go (row vectors: scale, then rotate, then move).</summary>
    public MeshBuilder Place(Matrix4x4 matrix)
    {
        placement = matrix;
        return this;
    }

    public MeshBuilder Place(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        var s = scale ?? Vector3.One;
        placement = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(Platform.Math.Rotations.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Reset() => Place(Matrix4x4.Identity);

    /// <summary>One flat triangle; its facing is taken from <paramref name="outward"/>, or from the corner order when none is given.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color, Vector3? outward = null)
    {
        a = Vector3.Transform(a, placement);
        b = Vector3.Transform(b, placement);
        c = Vector3.Transform(c, placement);
        var normal = Vector3.Cross(b - a, c - a);
        if (normal.LengthSquared() < 1e-14f)
            return;
        normal = Vector3.Normalize(normal);
        if (outward is { } wanted && Vector3.Dot(normal, Vector3.TransformNormal(wanted, placement)) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }
        var first = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        for (var i = 0; i < 3; i++)
        {
            normals.Add(normal);
            colors.Add(color);
        }
        indices.Add(first);
        indices.Add(first + 1);
        indices.Add(first + 2);
    }

    /// <summary>A flat four-corner face, corners in order round its edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color, Vector3 outward)
    {
        Triangle(a, b, c, color, outward);
        Triangle(a, c, d, color, outward);
    }

    /// <summary>An axis box given by its centre and size in the current placement.</summary>
    public void Box(Vector3 center, Vector3 size, Vector4 color) => Box(center, size, color, color);

    /// <summary>A box whose top face has its own colour (snow caps, painted roofs).</summary>
    public void Box(Vector3 center, Vector3 size, Vector4 color, Vector4 top) => Box(center, size, color, top, bottom: true);

    /// <summary>A box without its underside, for parts never seen from below (a soldier's limbs and body, seen from the air).</summary>
    public void OpenBox(Vector3 center, Vector3 size, Vector4 color) => Box(center, size, color, color, bottom: false);

    private void Box(Vector3 center, Vector3 size, Vector4 color, Vector4 top, bool bottom)
    {
        var h = size / 2f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        Quad(c[0], c[1], c[3], c[2], color, -Vector3.UnitZ);
        Quad(c[4], c[5], c[7], c[6], color, Vector3.UnitZ);
        Quad(c[0], c[2], c[6], c[4], color, -Vector3.UnitX);
        Quad(c[1], c[3], c[7], c[5], color, Vector3.UnitX);
        if (bottom)
            Quad(c[0], c[1], c[5], c[4], color, -Vector3.UnitY);
        Quad(c[2], c[3], c[7], c[6], top, Vector3.UnitY);
    }

    /// <summary>
    /// A solid of revolution about the local y axis: rings at (height, radius) pairs from the bottom up, with
    /// <paramref name="segments"/> sides; a ring of radius 0 closes the shape. <paramref name="jitter"/> roughens
    /// the rings (rocks), the same way for the same <paramref name="seed"/>.
    /// </summary>
    public void Lathe(ReadOnlySpan<Vector2> profile, int segments, Vector4 color, float jitter = 0f, int seed = 0, Vector4? capColor = null)
    {
        var rings = new Vector3[profile.Length, segments];
        for (var r = 0; r < profile.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var angle = MathF.Tau * s / segments;
                var radius = profile[r].Y * (1f + jitter * (Noise.Hash(seed, r, s) - 0.5f) * 2f);
                var y = profile[r].X + (r > 0 && r < profile.Length - 1 ? jitter * 0.3f * (Noise.Hash(seed + 7, r, s) - 0.5f) : 0f);
                rings[r, s] = new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
            }
        }
        for (var r = 0; r + 1 < profile.Length; r++)
        {
            var ringColor = capColor is { } cap && r + 2 >= profile.Length ? cap : color;
            for (var s = 0; s < segments; s++)
            {
                var n = (s + 1) % segments;
                var a = rings[r, s];
                var b = rings[r, n];
                var c = rings[r + 1, n];
                var d = rings[r + 1, s];
                var mid = (a + b + c + d) / 4f;
                var axis = new Vector3(0f, mid.Y, 0f);
                var outward = mid - axis;
                // A face that narrows to the top looks up as much as out.
                outward += Vector3.UnitY * (profile[r].Y - profile[r + 1].Y) * 2f;
                if (profile[r].Y <= 0f)
                    Triangle(a, c, d, ringColor, outward);
                else if (profile[r + 1].Y <= 0f)
                    Triangle(a, b, c, ringColor, outward);
                else
                    Quad(a, b, c, d, ringColor, outward);
            }
        }
        if (profile[0].Y > 0f)
            Cap(rings, 0, segments, new Vector3(0f, profile[0].X, 0f), color, -Vector3.UnitY);
        if (profile[^1].Y > 0f)
            Cap(rings, profile.Length - 1, segments, new Vector3(0f, profile[^1].X, 0f), capColor ?? color, Vector3.UnitY);
    }

    /// <summary>A cylinder along the local z axis (wheels, tanks, barrels).</summary>
    public void CylinderZ(Vector3 center, float radius, float length, int segments, Vector4 color)
    {
        var saved = placement;
        placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center) * saved;
        Lathe([new Vector2(-length / 2f, radius), new Vector2(length / 2f, radius)], segments, color);
        placement = saved;
    }

    /// <summary>A cylinder along the local x axis.</summary>
    public void CylinderX(Vector3 center, float radius, float length, int segments, Vector4 color)
    {
        var saved = placement;
        placement = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center) * saved;
        Lathe([new Vector2(-length / 2f, radius), new Vector2(length / 2f, radius)], segments, color);
        placement = saved;
    }

    /// <summary>A flat fan of triangles in the local x-y plane whose colour fades from the centre to the rim (glows, puffs).</summary>
    public void Disc(int segments, Vector4 centre, Vector4 rim)
    {
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            AddRaw(Vector3.Zero, centre, new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f), rim, new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f), rim, Vector3.UnitZ);
        }
    }

    /// <summary>A flat ring in the local x-z plane from <paramref name="inner"/> to radius 1, brightest halfway (shock waves).</summary>
    public void Ring(int segments, float inner, Vector4 edge, Vector4 middle)
    {
        var halfway = (inner + 1f) / 2f;
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.Tau * s / segments;
            var a1 = MathF.Tau * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            RawQuad(d0 * inner, edge, d1 * inner, edge, d1 * halfway, middle, d0 * halfway, middle);
            RawQuad(d0 * halfway, middle, d1 * halfway, middle, d1, edge, d0, edge);
        }
    }

    /// <summary>A triangle with its own colour at each corner and no facing check (effects, drawn from both sides).</summary>
    public void AddRaw(Vector3 a, Vector4 ca, Vector3 b, Vector4 cb, Vector3 c, Vector4 cc, Vector3 normal)
    {
        var first = positions.Count;
        positions.Add(Vector3.Transform(a, placement));
        positions.Add(Vector3.Transform(b, placement));
        positions.Add(Vector3.Transform(c, placement));
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, placement));
        normals.Add(n);
        normals.Add(n);
        normals.Add(n);
        colors.Add(ca);
        colors.Add(cb);
        colors.Add(cc);
        indices.Add(first);
        indices.Add(first + 1);
        indices.Add(first + 2);
    }

    public void RawQuad(Vector3 a, Vector4 ca, Vector3 b, Vector4 cb, Vector3 c, Vector4 cc, Vector3 d, Vector4 cd)
    {
        AddRaw(a, ca, b, cb, c, cc, Vector3.UnitY);
        AddRaw(a, ca, c, cc, d, cd, Vector3.UnitY);
    }

    /// <summary>Adds a vertex shared by later <see cref="Index"/> calls (the ground grid); returns its number.</summary>
    public int SharedVertex(Vector3 position, Vector3 normal, Vector4 color)
    {
        positions.Add(position);
        normals.Add(normal);
        colors.Add(color);
        return positions.Count - 1;
    }

    public Vector3 PositionOf(int vertex) => positions[vertex];

    public Vector3 NormalOf(int vertex) => normals[vertex];

    /// <summary>A triangle of shared vertices, its corners put in the order that makes it face up (+y).</summary>
    public void IndexFacingUp(int a, int b, int c)
    {
        var normal = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (normal.Y < 0f)
            (b, c) = (c, b);
        Index(a, b, c);
    }

    public void Index(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// The geometry with every set of corners that agree in position, normal and colour made one vertex, triangles
    /// unchanged in number and corner order. PERF: software GL shades each vertex once per draw, and the two
    /// triangles of a flat quad share two of their corners.
    /// </summary>
    public (Vector3[] Positions, Vector3[] Normals, Vector4[] Colors, int[] Indices) Welded()
    {
        var first = new Dictionary<(Vector3, Vector3, Vector4), int>(positions.Count);
        var remap = new int[positions.Count];
        Array.Fill(remap, -1);
        var keptPositions = new List<Vector3>(positions.Count);
        var keptNormals = new List<Vector3>(positions.Count);
        var keptColors = new List<Vector4>(positions.Count);
        // Only corners some triangle uses are kept; a normal is compared to a 4096th, so the two halves of a flat
        // quad, whose normals differ in the last bits of a float, share their corners.
        foreach (var i in indices)
        {
            if (remap[i] >= 0)
                continue;
            var key = (positions[i], Vector3.Round(normals[i] * 4096f), colors[i]);
            if (!first.TryGetValue(key, out var kept))
            {
                kept = keptPositions.Count;
                first[key] = kept;
                keptPositions.Add(positions[i]);
                keptNormals.Add(normals[i]);
                keptColors.Add(colors[i]);
            }
            remap[i] = kept;
        }
        var welded = new int[indices.Count];
        for (var i = 0; i < indices.Count; i++)
            welded[i] = remap[indices[i]];
        return ([.. keptPositions], [.. keptNormals], [.. keptColors], welded);
    }

    /// <summary>
    /// Uploads the geometry, welded. Positions and normals change to render space here, and every triangle's
    /// corner order is reversed with them, so faces keep pointing out after the mirror.
    /// </summary>
    public unsafe Mesh Upload()
    {
        var (weldedPositions, weldedNormals, weldedColors, weldedIndices) = Welded();
        if (weldedPositions.Length > ushort.MaxValue + 1)
            throw new InvalidOperationException($"A mesh holds at most {ushort.MaxValue + 1} vertices, not {weldedPositions.Length}.");
        var mesh = new Mesh(weldedPositions.Length, weldedIndices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var vertexData = mesh.VerticesAs<Vector3>();
        var normalData = mesh.NormalsAs<Vector3>();
        var colorData = mesh.ColorsAs<Color>();
        var indexData = mesh.IndicesAs<ushort>();
        for (var i = 0; i < weldedPositions.Length; i++)
        {
            vertexData[i] = RenderSpace.Point(weldedPositions[i]);
            normalData[i] = RenderSpace.Direction(weldedNormals[i]);
            var c = Vector4.Clamp(weldedColors[i], Vector4.Zero, Vector4.One) * 255f;
            colorData[i] = new Color((byte)MathF.Round(c.X), (byte)MathF.Round(c.Y), (byte)MathF.Round(c.Z), (byte)MathF.Round(c.W));
        }
        for (var t = 0; t < weldedIndices.Length; t += 3)
        {
            indexData[t] = (ushort)weldedIndices[t];
            indexData[t + 1] = (ushort)weldedIndices[t + 2];
            indexData[t + 2] = (ushort)weldedIndices[t + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Cap(Vector3[,] rings, int ring, int segments, Vector3 centre, Vector4 color, Vector3 outward)
    {
        for (var s = 0; s < segments; s++)
            Triangle(centre, rings[ring, s], rings[ring, (s + 1) % segments], color, outward);
    }
}
