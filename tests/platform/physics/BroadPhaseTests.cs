/*
 * Tests RayCast and OverlapSphere of the physics world on a wide scene in two ways. One test
 * counts the bytes allocated while colliders keep entering new ground, and the other compares the
 * answers with a plain loop that calls PhysicsGeometry for each collider. RandomCollider, the
 * shuffle and Compare all draw from one seeded random sequence, so adding, removing or reordering
 * a draw changes the shapes and queries that follow. A step comes before each Compare, once for
 * the scene as built and once after everything but the terrain has moved.
 */
using System.Numerics;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

/// <summary>The grid must answer exactly as testing every collider would, on a scene too big for one cell.</summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Layer 0 is listed twice, so an even pick gives it two chances in five.
    /// </summary>
    private static readonly int[] Layers = [0, 0, 8, 9, LayerMask.IgnoreRayCast];

    [Fact]
    public void Colliders_roaming_over_ground_never_visited_before_allocate_nothing()
    {
        using var t = new TestWorld().WithEmptyScene();
        var movers = new List<Collider>();
        // Every third mover is a trigger sphere and the others are solid capsules, which makes 20
        // spheres and 40 capsules.
        for (var i = 0; i < 60; i++)
            movers.Add(i % 3 == 0 ? Shapes.Sphere("Shot " + i, new Vector3(i, 1f, 0f), 0.2f, trigger: true) : Shapes.Capsule("Soldier " + i, new Vector3(i, 1f, 2f), 0.4f, 1.8f));
        var ground = new float[4];
        // The flat terrain reaches 5000 m each way from the origin. The farthest movers get to 319
        // * 1.5 = 478.5 m, so they stay above it throughout.
        Shapes.Terrain("Ground", new Vector3(-5000f, 0f, -5000f), 2, 2, ground, 10_000f, 10_000f);
        var physics = PhysicsWorld.Of(t.World);
        // One list serves all the queries, because a new list per frame would itself count as an
        // allocation.
        var hits = new List<Collider>();
        // Positions depend only on the frame number and the mover's index. Passing the start frame
        // lets the second call go on outward from where the first stopped, instead of crossing the
        // same ground again.
        void Roam(int frames, int from)
        {
            for (var frame = from; frame < from + frames; frame++)
            {
                // Each one heads off in its own direction, crossing into new columns every few frames.
                for (var i = 0; i < movers.Count; i++)
                {
                    var angle = i * 0.7f;
                    movers[i].Transform.Position = new Vector3(MathF.Cos(angle) * frame * 1.5f, 1f, MathF.Sin(angle) * frame * 1.5f);
                }
                t.Step();
                physics.OverlapSphere(movers[frame % movers.Count].Transform.Position, 3f, hits);
                physics.RayCast(new Vector3(0f, 50f, 0f), new Vector3(MathF.Cos(frame), -1f, MathF.Sin(frame)), out _);
            }
        }
        // These frames come before the count, so one-time costs such as lists growing to their
        // working size are not charged to the measured run.
        Roam(20, 0);

        // The counter covers this thread only, so tests running in parallel on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // This runs frames 20 to 319, so the last sphere query is centred on mover 319 % 60 = 19.
        Roam(300, 20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last query was round the last frame's mover, which the grid still finds where it went.
        Assert.Contains(movers[319 % movers.Count], hits);
    }

    [Fact]
    public void Ray_casts_and_overlaps_match_testing_every_collider_before_and_after_everything_moves()
    {
        using var t = new TestWorld().WithEmptyScene();
        // The fixed seed repeats the same scene and queries on each run, so the ray number in a
        // failure message can be found again.
        var random = new System.Random(20240611);
        var all = new List<Collider>();
        for (var i = 0; i < 400; i++)
            all.Add(RandomCollider(random, i));

        // A wall longer than many cells and a hilly ground under everything.
        all.Add(Shapes.Box("Wall", new Vector3(0f, 2f, 30f), new Vector3(180f, 4f, 1f), Shapes.Yaw(20f)));
        var heights = new float[5 * 5];
        for (var i = 0; i < heights.Length; i++)
            heights[i] = Next(random, 0f, 3f);
        all.Add(Shapes.Terrain("Ground", new Vector3(-120f, -2f, -120f), 5, 5, heights, 240f, 240f));
        t.Step();
        var physics = PhysicsWorld.Of(t.World);

        Compare(physics, all, random);

        foreach (var collider in all)
        {
            // The terrain keeps its place, while the long wall is shifted and turned with the
            // rest.
            if (collider is TerrainCollider)
                continue;
            collider.Transform.Position += new Vector3(Next(random, -30f, 30f), Next(random, -2f, 2f), Next(random, -30f, 30f));
            // Multiplying the yaw on the right turns the collider about its own up axis, whatever
            // its tilt. Normalizing keeps rounding from leaving a quaternion that is not of unit
            // length.
            collider.Transform.Rotation = Quaternion.Normalize(collider.Transform.Rotation * Shapes.Yaw(Next(random, 0f, 90f)));
        }
        t.Step();

        Compare(physics, all, random);
    }

    /// <summary>
    /// Checks 600 rays and then 300 spheres against the brute-force answers. The minimum totals
    /// after each loop make sure that agreement does not come from queries that find next to
    /// nothing.
    /// </summary>
    private static void Compare(PhysicsWorld physics, List<Collider> all, System.Random random)
    {
        var rayHits = 0;
        for (var n = 0; n < 600; n++)
        {
            var origin = new Vector3(Next(random, -130f, 130f), Next(random, -1f, 25f), Next(random, -130f, 130f));
            // The y range from -1 to 0.3 tilts most of the rays downward, towards the colliders
            // and the ground.
            var direction = Vector3.Normalize(new Vector3(Next(random, -1f, 1f), Next(random, -1f, 0.3f), Next(random, -1f, 1f)));
            var maxDistance = random.Next(3) == 0 ? 40f : float.PositiveInfinity;
            // The second mask leaves out layer 9 and the third leaves out layer 8, so a ray can
            // have to pass through a collider that another ray would hit.
            var mask = random.Next(3) switch
            {
                0 => LayerMask.Everything,
                1 => LayerMask.Of(0, 8),
                _ => LayerMask.Except(LayerMask.Everything, 8),
            };
            var hitTriggers = random.Next(2) == 0;

            var found = physics.RayCast(origin, direction, out var hit, maxDistance, mask, hitTriggers);
            var expected = NearestByBruteForce(all, origin, direction, maxDistance, mask, hitTriggers, out var bestDistance);

            // Hit or miss must agree first, because the checks below rely on a hit and on expected
            // not being null.
            Assert.True(found == (expected != null), $"ray {n}: grid {(found ? hit.Collider.Name : "missed")}, every collider {expected?.Name ?? "missed"}");
            if (!found)
                continue;
            rayHits++;
            Assert.Equal(bestDistance, hit.Distance, 1e-3f);
            // When two colliders lie at practically the same distance, the order of testing
            // decides which one is named. A different collider is therefore accepted if the
            // expected one is within 0.001 of the reported distance. Its distance is measured
            // without a limit, so the cut-off cannot turn it into a miss.
            if (!ReferenceEquals(expected, hit.Collider))
            {
                PhysicsGeometry.RayCast(expected!.Shape, origin, direction, float.PositiveInfinity, out var other, out _);
                Assert.True(MathF.Abs(other - hit.Distance) < 1e-3f, $"ray {n}: grid hit {hit.Collider.Name}, every collider {expected.Name}");
            }
        }
        Assert.True(rayHits > 200, $"only {rayHits} rays hit anything");

        var results = new List<Collider>();
        var overlaps = 0;
        for (var n = 0; n < 300; n++)
        {
            var center = new Vector3(Next(random, -110f, 110f), Next(random, -1f, 8f), Next(random, -110f, 110f));
            var radius = Next(random, 0.2f, 14f);
            var includeTriggers = random.Next(2) == 0;
            var mask = random.Next(2) == 0 ? LayerMask.Everything : LayerMask.Of(8, LayerMask.IgnoreRayCast);
            physics.OverlapSphere(center, radius, results, mask, includeTriggers);

            // A capsule whose two ends coincide is a sphere, so the probe can go through the same
            // Overlap routine as the other shapes.
            var probe = WorldShape.Capsule(center, center, radius);
            // Unlike the ray rule, this has no special case for IgnoreRayCast: the mask and the
            // trigger choice alone decide.
            var expected = all.Where(c => LayerMask.Contains(mask, c.SceneObject.Layer) && (includeTriggers || !c.IsTrigger)
                && PhysicsGeometry.Overlap(probe, c.Shape)).Select(c => c.Name).Order().ToArray();
            // Sorting removes the order of discovery from the comparison. The names are unique, so
            // a collider reported twice would make the arrays differ.
            Assert.Equal(expected, results.Select(c => c.Name).Order().ToArray());
            overlaps += results.Count;
        }
        Assert.True(overlaps > 300, $"only {overlaps} colliders found by all overlaps");
    }

    /// <summary>
    /// Returns the nearest collider hit, or null with best left at maxDistance. On an exact tie the
    /// collider earlier in the list wins.
    /// </summary>
    private static Collider? NearestByBruteForce(
        List<Collider> all, Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers, out float best)
    {
        Collider? nearest = null;
        best = maxDistance;
        foreach (var collider in all)
        {
            var layer = collider.SceneObject.Layer;
            // Rays skip the IgnoreRayCast layer even when the mask contains it.
            if (layer == LayerMask.IgnoreRayCast || !LayerMask.Contains(mask, layer) || (collider.IsTrigger && !hitTriggers))
                continue;
            // Each hit shortens best, which is also the reach of the next cast. The null test lets
            // a first hit at exactly the limit count: at 40 with a limit of 40, distance < best
            // alone would reject it.
            if (PhysicsGeometry.RayCast(collider.Shape, origin, direction, best, out var distance, out _) && (distance < best || nearest is null))
            {
                best = distance;
                nearest = collider;
            }
        }
        return nearest;
    }

    private static Collider RandomCollider(System.Random random, int index)
    {
        var at = new Vector3(Next(random, -100f, 100f), Next(random, 0f, 10f), Next(random, -100f, 100f));
        var rotation = Quaternion.Normalize(new Quaternion(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f)));
        var trigger = random.Next(5) == 0;
        var layer = Layers[random.Next(Layers.Length)];
        // Only the chosen arm runs, and the arms draw different amounts of random numbers: one for
        // a sphere's size, three each for a capsule and a box. Changing an arm therefore shifts
        // all later colliders.
        Collider collider = random.Next(3) switch
        {
            0 => Shapes.Sphere("Sphere " + index, at, Next(random, 0.2f, 3f), trigger, layer),
            1 => Shapes.Capsule("Capsule " + index, at, Next(random, 0.2f, 1.5f), Next(random, 0.5f, 8f), (CapsuleDirection)random.Next(3), rotation, trigger, layer),
            _ => Shapes.Box("Box " + index, at, new Vector3(Next(random, 0.2f, 12f), Next(random, 0.2f, 6f), Next(random, 0.2f, 12f)), rotation, trigger, layer),
        };
        // The three factors differ, so spheres and capsules are tested under uneven scaling as
        // well.
        collider.Transform.LocalScale = new Vector3(Next(random, 0.5f, 2f), Next(random, 0.5f, 2f), Next(random, 0.5f, 2f));
        return collider;
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto the range: a draw of 0.25 between -30 and 30 gives -15.
    /// </summary>
    private static float Next(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
