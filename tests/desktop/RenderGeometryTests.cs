/*
 * Compares simplified render geometry with a fuller or exact version of the same thing. The mesh
 * tests build shapes or ground, call Welded and check its index and vertex arrays against the
 * builder or the terrain collider, with Hills supplying the ground. The pose and vignette tests
 * set a reduced result beside the full computation. The last test covers frame dump files, which
 * must be rejected when damaged.
 */
using System.Numerics;
using TopCover.Desktop.Rendering;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The geometry the renderer cuts down before it is drawn: welded meshes, the ground drawn coarse away from the
/// routes, far soldiers posed in fewer parts, the darker corners as a grid. Cheaper, it must still show the
/// same surfaces: every triangle kept, no crack in the ground, heights where the terrain has them.
/// </summary>
public sealed class RenderGeometryTests
{
    /// <summary>
    /// Mixes a box, a turned cylinder and a disc, then follows each index of the welded mesh back
    /// to the builder's corner of the same number. A dropped, reordered or wrongly merged corner
    /// would show up as a mismatch.
    /// </summary>
    [Fact]
    public void Welding_keeps_every_triangle_with_its_corners_in_order_and_shares_the_corners_of_flat_faces()
    {
        var builder = new MeshBuilder();
        builder.Box(Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector4(0.5f, 0.4f, 0.3f, 1f), new Vector4(1f, 1f, 1f, 0f));
        builder.Place(new Vector3(4f, 0f, 0f), new Vector3(0f, 30f, 0f));
        builder.CylinderZ(Vector3.Zero, 0.5f, 2f, 7, new Vector4(0.2f, 0.2f, 0.2f, 1f));
        builder.Reset();
        builder.Disc(10, Vector4.One, new Vector4(1f, 1f, 1f, 0f));
        // A vertex no triangle uses is not uploaded.
        builder.SharedVertex(new Vector3(100f, 0f, 0f), Vector3.UnitY, Vector4.One);
        // Counted from triangles, so the stray vertex is not included. It was also added last,
        // which leaves the numbers of the real corners untouched.
        var corners = builder.TriangleCount * 3;

        var (positions, normals, colors, indices) = builder.Welded();

        Assert.Equal(corners, indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            Assert.Equal(builder.PositionOf(i), positions[indices[i]]);
            // Positions must match exactly, while normals get a small tolerance.
            Assert.True(Vector3.Distance(builder.NormalOf(i), normals[indices[i]]) < 1e-3f, $"corner {i} keeps its facing");
        }
        Assert.DoesNotContain(new Vector3(100f, 0f, 0f), positions);
        // A quad's two triangles have six corners but need only four vertices, a ratio of 2/3, so
        // sharing within flat faces is enough to get below 3/4.
        Assert.True(positions.Length < corners * 3 / 4, $"{positions.Length} vertices for {corners} corners: the quads' halves share none");
        Assert.Equal(positions.Length, colors.Length);
    }

    [Fact]
    public void Welding_a_box_leaves_four_corners_a_face_since_its_faces_keep_their_own_normals()
    {
        var builder = new MeshBuilder();
        builder.Box(new Vector3(0.3f, 1.1f, -2f), new Vector3(1.7f, 0.9f, 2.3f), Vector4.One);

        var (positions, _, _, indices) = builder.Welded();

        // Six faces of two triangles make 36 corners, and six faces of four vertices make 24.
        // Merging by position alone would leave 8 and lose the separate face normals.
        Assert.Equal(36, indices.Length);
        Assert.Equal(24, positions.Length);
    }

    [Theory]
    [InlineData(150f, 210f)]
    [InlineData(170f, 270f)]
    [InlineData(30f, 200f)]
    [InlineData(61f, 19f)]
    public void The_ground_is_closed_faces_up_and_keeps_the_terrain_heights_at_its_vertices(float sizeX, float sizeZ)
    {
        using var t = new TestWorld().WithEmptyScene();
        var terrain = Hills(sizeX, sizeZ);
        // The route runs up the middle, and bends, as a level's does.
        Vector3[] route = [new(-5f, 0f, -sizeZ / 2f), new(0f, 0f, 0f), new(sizeX / 4f, 0f, sizeZ / 2f)];

        var (positions, _, _, indices) = TerrainMesh.Build(terrain, TerrainPalette.Forest, [route]).Welded();

        // Counts directed edges by vertex index. Two neighbours wound the same way run along their
        // common edge in opposite directions, so each direction should occur once and have its
        // reverse. Vertices that merely lie at the same place do not count as joined; they must
        // have been welded into one.
        var edges = new Dictionary<(int, int), int>();
        for (var k = 0; k < indices.Length; k += 3)
        {
            var a = positions[indices[k]];
            var b = positions[indices[k + 1]];
            var c = positions[indices[k + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y >= 0f, $"triangle {k / 3} faces down");
            for (var e = 0; e < 3; e++)
            {
                // The modulo closes the triangle: its edges are 0-1, 1-2 and 2-0.
                var edge = (indices[k + e], indices[k + (e + 1) % 3]);
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        var origin = terrain.Transform.Position;
        foreach (var ((from, to), uses) in edges)
        {
            // Two uses of one direction would mean overlapping triangles or one with flipped
            // winding.
            Assert.Equal(1, uses);
            // An inner edge is met once from each side; only the apron's far rim has one side.
            if (!edges.ContainsKey((to, from)))
            {
                Assert.True(Horizontal(positions[from]) > 1700f && Horizontal(positions[to]) > 1700f, $"an open edge from {positions[from]} to {positions[to]}: a crack");
            }
        }
        var onGround = 0;
        foreach (var p in positions)
        {
            // Mesh positions count from the ground's corner, so the ground spans 0 to its size and
            // anything outside belongs to the apron, which has no terrain height to compare with.
            // The small slack keeps rounded border vertices in the check.
            if (p.X < -1e-3f || p.Z < -1e-3f || p.X > sizeX + 1e-3f || p.Z > sizeZ + 1e-3f)
                continue;
            onGround++;
            // HeightAt is asked in world coordinates, so the origin is added to x and z and its
            // height taken off the result again.
            Assert.Equal(terrain.HeightAt(origin.X + p.X, origin.Z + p.Z) - origin.Y, p.Y, 3);
        }
        Assert.True(onGround > 0);

        // How far a point lies outside the ground along the worse axis, negative inside. On a 150
        // by 210 ground, x = -1800 and z = 50 gives 1800.
        float Horizontal(Vector3 p) => MathF.Max(MathF.Max(-p.X, p.X - sizeX), MathF.Max(-p.Z, p.Z - sizeZ));
    }

    /// <summary>
    /// The builder still holds the grid points that no triangle uses, while the welded indices
    /// reach only those that are drawn. Comparing the two shows which points the coarsening left
    /// out.
    /// </summary>
    [Fact]
    public void The_ground_is_coarse_away_from_the_route_and_keeps_every_grid_point_along_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var terrain = Hills(150f, 210f);
        Vector3[] route = [new(0f, 0f, -105f), new(0f, 0f, 105f)];

        var builder = TerrainMesh.Build(terrain, TerrainPalette.Forest, [route]);
        var (positions, _, _, indices) = builder.Welded();

        var kept = new HashSet<Vector3>();
        foreach (var i in indices)
            kept.Add(positions[i]);
        var origin = terrain.Transform.Position;
        var nearRoute = 0;
        var leftOut = 0;
        for (var v = 0; v < builder.VertexCount; v++)
        {
            var p = builder.PositionOf(v);
            if (p.X < 0f || p.Z < 0f || p.X > 150f || p.Z > 210f)
                continue;
            // The route runs along world x = 0, so the distance to it is just the world x: with
            // the origin at -75, a local x of 80 is 5 away.
            var fromRoute = MathF.Abs(origin.X + p.X);
            if (fromRoute < 10f)
            {
                nearRoute++;
                Assert.Contains(p, kept);
            }
            else if (!kept.Contains(p))
            {
                // Only points left out are counted here. Those kept at 10 or more from the route
                // are allowed, since coarse cells still need corners.
                leftOut++;
            }
        }
        Assert.True(nearRoute > 0);
        Assert.True(leftOut > 500, $"only {leftOut} grid points left out away from the route");
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(50, 64)]
    [InlineData(21, 9)]
    public void The_far_apron_rings_keep_the_grounds_corners(int cellsX, int cellsZ)
    {
        // Border points are numbered round the perimeter, so the corners fall at the running sums
        // of the sides. For 50 by 64 cells they are 0, 50, 114 and 164 out of 228, and fewer than
        // 76 points, a third of the perimeter, may remain.
        var kept = TerrainMesh.CoarseBorder(2 * (cellsX + cellsZ), cellsX, cellsZ);

        Assert.Contains(0, kept);
        Assert.Contains(cellsX, kept);
        Assert.Contains(cellsX + cellsZ, kept);
        Assert.Contains(2 * cellsX + cellsZ, kept);
        Assert.True(kept.Length < (cellsX + cellsZ) * 2 / 3);
    }

    [Theory]
    [InlineData(SoldierPose.Kind.Idle, 0.3f)]
    [InlineData(SoldierPose.Kind.Run, 0.7f)]
    [InlineData(SoldierPose.Kind.Shoot, 0.1f)]
    [InlineData(SoldierPose.Kind.DeathCrumple, 0.6f)]
    [InlineData(SoldierPose.Kind.Jump, 0.4f)]
    public void A_far_soldier_is_posed_as_the_full_pose_places_the_parts_it_shows(SoldierPose.Kind kind, float time)
    {
        // The same kind, time and angles go into all three detail levels, and the parts are
        // compared for exact equality, so a reduced level must arrive at the same values as the
        // full pose, not close ones.
        var full = SoldierPose.Compute(kind, time, 25f, -10f);
        var figure = SoldierPose.Compute(kind, time, 25f, -10f, SoldierPose.Detail.Figure);
        var body = SoldierPose.Compute(kind, time, 25f, -10f, SoldierPose.Detail.Body);

        Assert.Equal(full.Body, body.Body);
        Assert.Equal(full.Body, figure.Body);
        Assert.Equal(full.Torso, figure.Torso);
        Assert.Equal(full.LeftLeg, figure.LeftLeg);
        Assert.Equal(full.RightLeg, figure.RightLeg);
        // The head's turn never moves the body a distant figure is drawn from.
        Assert.Equal(full.Body, SoldierPose.Compute(kind, time, 0f, 0f, SoldierPose.Detail.Body).Body);
    }

    [Fact]
    public void The_grid_of_darker_corners_stays_within_half_a_colour_step_of_the_exact_falloff()
    {
        var worst = 0f;
        for (var y = 0; y <= 720; y += 7)
        {
            for (var x = 0; x <= 1280; x += 7)
            {
                var u = x / 1280f;
                var v = y / 720f;
                worst = MathF.Max(worst, MathF.Abs(Drawn(u, v) - ScreenShade.Vignette(u, v)));
            }
        }

        // Shade runs from 0 to 1, so times 255 turns the error into steps of an 8-bit colour
        // channel.
        Assert.True(worst * 255f < 0.5f, $"off by {worst * 255f} colour steps");
        Assert.Equal(1f - 0.5f * ScreenShade.VignetteStrength, ScreenShade.Vignette(0f, 1f), 5);

        // What the rasterizer makes of the grid: each cell is two triangles split on its diagonal.
        static float Drawn(float u, float v)
        {
            // Keeps u = 1 inside the last cell; otherwise the floor would name a column past the
            // edge of the grid. The next line does the same for rows.
            var gx = Math.Min(u * ScreenShade.Columns, ScreenShade.Columns - 1e-4f);
            var gy = Math.Min(v * ScreenShade.Rows, ScreenShade.Rows - 1e-4f);
            var c = MathF.Floor(gx);
            var r = MathF.Floor(gy);
            var fx = gx - c;
            var fy = gy - r;
            float At(float column, float row) => ScreenShade.Vignette(column / ScreenShade.Columns, row / ScreenShade.Rows);
            // The diagonal runs from (c, r) to (c + 1, r + 1), and both branches agree on it. With
            // fx = 0.25 and fy = 0.75 the first branch weighs (c, r) by 0.25, (c, r + 1) by 0.5
            // and (c + 1, r + 1) by 0.25.
            return fy >= fx
                ? At(c, r) + (At(c + 1f, r + 1f) - At(c, r + 1f)) * fx + (At(c, r + 1f) - At(c, r)) * fy
                : At(c, r) + (At(c + 1f, r) - At(c, r)) * fx + (At(c + 1f, r + 1f) - At(c + 1f, r)) * fy;
        }
    }

    [Fact]
    public void A_frame_dump_cut_short_or_of_another_kind_is_refused_with_its_name()
    {
        var folder = Directory.CreateTempSubdirectory("top-cover-dump-");
        try
        {
            var file = Path.Combine(folder.FullName, "frames.dump");
            new FrameDump().Write(file);
            // Shows that the undamaged file is readable, so the failures below come from the
            // damage alone.
            Assert.Empty(FrameDump.Read(file).Frames);

            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..^2]);
            Assert.Contains(file, Assert.Throws<InvalidDataException>(() => FrameDump.Read(file)).Message);

            // The array still has its full length, because the cut was made on a copy. This file
            // is therefore wrong only in its first byte.
            bytes[0] = (byte)'X';
            File.WriteAllBytes(file, bytes);
            Assert.Contains(file, Assert.Throws<InvalidDataException>(() => FrameDump.Read(file)).Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Two hills and a dip on a ground centred on the origin, sampled finely.</summary>
    private static TerrainCollider Hills(float sizeX, float sizeZ)
    {
        // 97 samples make 96 intervals a side, so on a ground 150 wide they lie 1.5625 apart.
        const int samples = 97;
        var heights = new float[samples * samples];
        for (var j = 0; j < samples; j++)
        {
            for (var i = 0; i < samples; i++)
            {
                var x = sizeX * i / (samples - 1) - sizeX / 2f;
                var z = sizeZ * j / (samples - 1) - sizeZ / 2f;
                // The hills peak at (-45, 10) and (40, 0) and the dip lies at (0, -60), whatever
                // the size. On a ground only 30 wide both peaks fall outside and just their slopes
                // remain.
                heights[j * samples + i] = 9f * MathF.Exp(-((x + 45f) * (x + 45f) + (z - 10f) * (z - 10f)) / 900f)
                    + 7f * MathF.Exp(-((x - 40f) * (x - 40f) + z * z) / 600f)
                    - 2f * MathF.Exp(-(x * x + (z + 60f) * (z + 60f)) / 300f);
            }
        }
        var ground = new SceneObject("Ground");
        // The position is the ground's low corner, not its middle; half the size back on both axes
        // centres the ground. The tests read it as their origin.
        ground.Transform.Position = new Vector3(-sizeX / 2f, 0f, -sizeZ / 2f);
        return ground.AddComponent<TerrainCollider>(c => c.SetHeights(samples, samples, heights, sizeX, sizeZ));
    }
}
