/*
 * Checks the heights TerrainCollider gives, the grids it refuses and the rays that land on it. The
 * ray test takes HeightAt and NormalAt as its reference, so it leans on the height test, whose
 * values are worked out by hand. Dips adds a second check by marching along each ray and looking
 * for a crossing that the cast missed or passed.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

public class TerrainColliderTests
{
    // 3 × 3 samples over 10 × 10 m, so cells are 5 m; the corner stands at (100, 2, 50).
    private static readonly float[] Hill = [0f, 1f, 2f, 1f, 2f, 3f, 2f, 3f, 8f];

    /// <summary>
    /// At (106, 58) the point is 6 and 8 from the corner, so 0.2 and 0.6 into the last cell. Its
    /// samples 2, 3, 3 and 8 give 2.2 on one side and 4 on the other, then 2.2 + 0.6 * 1.8 = 3.28,
    /// plus the corner's 2 is 5.28. Outside, (105, 70) takes the edge value at z = 60: 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 2f)]
    [InlineData(102.5f, 52.5f, 3f)]
    [InlineData(106f, 58f, 5.28f)]
    [InlineData(110f, 60f, 10f)]
    [InlineData(90f, 50f, 2f)]
    [InlineData(105f, 70f, 5f)]
    public void Heights_are_bilinear_between_samples_and_clamped_to_the_edge_outside(float x, float z, float expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var terrain = Shapes.Terrain("Ground", new Vector3(100f, 2f, 50f), 3, 3, Hill, 10f, 10f);

        Assert.Equal(expected, terrain.HeightAt(x, z), 1e-4f);
        // HeightAt clamps outside the rectangle, while TryGetHeight must refuse there, in step
        // with Contains.
        Assert.Equal(terrain.Contains(x, z), terrain.TryGetHeight(x, z, out var height));
        if (terrain.Contains(x, z))
            Assert.Equal(expected, height, 1e-4f);
    }

    [Fact]
    public void Bad_height_grids_are_refused_with_the_reason()
    {
        using var t = new TestWorld().WithEmptyScene();
        var terrain = new SceneObject("Ground").AddComponent<TerrainCollider>();

        // Each call breaks a single rule and keeps the others, so the message shows which check
        // refused it.
        Assert.Contains("2 × 2", Assert.Throws<ArgumentException>(() => terrain.SetHeights(1, 3, new float[3], 1f, 1f)).Message);
        Assert.Contains("needs 9 heights, not 8", Assert.Throws<ArgumentException>(() => terrain.SetHeights(3, 3, new float[8], 1f, 1f)).Message);
        Assert.Contains("positive", Assert.Throws<ArgumentException>(() => terrain.SetHeights(2, 2, new float[4], 0f, 1f)).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => terrain.SetHeights(2, 2, [0f, float.NaN, 0f, 0f], 1f, 1f)).Message);
    }

    [Fact]
    public void Rays_land_on_the_first_crossing_of_the_bilinear_surface_from_above()
    {
        using var t = new TestWorld().WithEmptyScene();
        // The fixed seed repeats the same ground and rays, so a ray number in a failure message
        // can be traced.
        var random = new System.Random(11);
        var heights = new float[9 * 9];
        for (var i = 0; i < heights.Length; i++)
            heights[i] = (float)random.NextDouble() * 6f;
        var terrain = Shapes.Terrain("Ground", new Vector3(-20f, 1f, -20f), 9, 9, heights, 40f, 40f);
        t.Step();
        var physics = PhysicsWorld.Of(t.World);

        var hits = 0;
        for (var n = 0; n < 300; n++)
        {
            // The ground lies between 1 and 7, so a ray starting at 8 or more begins above it.
            // Starts reach 2 m past the rectangle's edge at 20, which brings in rays that enter
            // from the side or miss.
            var origin = new Vector3(Next(random, -22f, 22f), Next(random, 8f, 20f), Next(random, -22f, 22f));
            var direction = Vector3.Normalize(new Vector3(Next(random, -1f, 1f), Next(random, -1.5f, -0.4f), Next(random, -1f, 1f)));
            // A length of 200 is enough for a miss: even the shallowest direction falls about 0.27
            // per metre, some 54 m in all, from a start no higher than 20.
            if (!physics.RayCast(origin, direction, out var hit))
            {
                // A miss must really leave the rectangle before it reaches the ground.
                Assert.False(Dips(terrain, origin, direction, 200f), $"ray {n} missed ground it goes under");
                continue;
            }
            hits++;
            Assert.Equal(terrain.HeightAt(hit.Point.X, hit.Point.Z), hit.Point.Y, 2e-3f);
            // The march ends 1 cm before the hit, so the hit itself is not taken for an earlier
            // crossing.
            Assert.False(Dips(terrain, origin, direction, hit.Distance - 0.01f), $"ray {n} passed under the ground before its hit");
            Assert.Equal(terrain.NormalAt(hit.Point.X, hit.Point.Z), hit.Normal, new VectorTolerance(1e-3f));
        }
        // Keeps the loop from passing on misses alone.
        Assert.True(hits >= 100, $"only {hits} rays of 300 hit");

        Assert.False(physics.RayCast(new Vector3(0f, -5f, 0f), Vector3.UnitY, out _), "ground is hit only from above");
    }

    // Whether the ray, marched in small steps, goes from above the ground to below it; the rectangle's sides are
    // no wall, so coming in from the side under the surface is not a crossing.
    private static bool Dips(TerrainCollider terrain, Vector3 origin, Vector3 direction, float length)
    {
        var above = false;
        // A dip shorter than one step can slip through. A point less than 1e-3 under the surface
        // leaves the flag as it was, so rounding does not count as a crossing.
        for (var s = 0f; s < length; s += 0.005f)
        {
            var p = origin + direction * s;
            if (!terrain.TryGetHeight(p.X, p.Z, out var h))
                above = false;
            else if (p.Y >= h)
                above = true;
            else if (above && p.Y < h - 1e-3f)
                return true;
        }
        return false;
    }

    private static float Next(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
