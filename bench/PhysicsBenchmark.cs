/*
 * Measures a physics frame with moving colliders, and ray casts on their own. Setup builds a flat
 * ground and a mix of bodies inside the scene callback, records each body's transform, anchor and
 * phase in parallel arrays, and then draws a fixed set of rays. StepWithRayCasts moves the bodies,
 * steps the world and casts the rays; RayCastsOnly casts the same rays without moving or stepping.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Platform.Random;
using TopCover.Platform.Storage;

namespace TopCover.Bench;

/// <summary>
/// A battlefield frame for the physics: every collider moves, the physics step finds the trigger contacts, then
/// aim-like rays are cast from above into the scene.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int RayCount = 100;

    private World world = null!;
    private PhysicsWorld physics = null!;
    private string dataDirectory = null!;
    private Transform[] movers = null!;
    /// <summary>
    /// The three arrays share one index per body: its transform, the centre of its circle and its
    /// starting angle.
    /// </summary>
    private Vector3[] anchors = null!;
    private float[] phases = null!;
    private Vector3[] rayOrigins = null!;
    private Vector3[] rayDirections = null!;
    private int frame;

    [Params(1000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-bench", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions
        {
            DataDirectory = dataDirectory,
            Preferences = new MemoryPreferenceStore(),
            Random = new SeededRandom(1),
        });
        var random = new System.Random(5);
        movers = new Transform[Colliders];
        anchors = new Vector3[Colliders];
        phases = new float[Colliders];
        world.Scenes.Register(0, "Bench", _ =>
        {
            var ground = new SceneObject("Ground").AddComponent<TerrainCollider>(t => t.SetFlat(240f, 240f));
            // Shifted by half its size to centre the ground on the origin. Bodies stay within 103
            // m of it on each axis: 100 for the anchor and 3 for the circle.
            ground.Transform.Position = new Vector3(-120f, 0f, -120f);
            for (var i = 0; i < Colliders; i++)
            {
                var body = new SceneObject("Body " + i);
                anchors[i] = new Vector3(Next(random, -100f, 100f), Next(random, 0.5f, 4f), Next(random, -100f, 100f));
                phases[i] = Next(random, 0f, MathF.Tau);
                body.Transform.Position = anchors[i];
                // Every tenth body is a trigger, 100 of 1000. As 10 and 3 share no factor, the
                // triggers spread over all three shapes: 34 capsules, 33 spheres and 33 boxes.
                var trigger = i % 10 == 0;
                switch (i % 3)
                {
                    case 0:
                        body.AddComponent<CapsuleCollider>(c =>
                        {
                            c.Radius = 0.3f;
                            c.Height = 1.8f;
                            c.IsTrigger = trigger;
                        });
                        break;
                    case 1:
                        body.AddComponent<SphereCollider>(c =>
                        {
                            c.Radius = 0.5f;
                            c.IsTrigger = trigger;
                            // Only the trigger spheres are continuous: bodies 10, 40, 70 and so
                            // on.
                            c.Continuous = trigger;
                        });
                        break;
                    default:
                        body.AddComponent<BoxCollider>(c =>
                        {
                            c.Size = new Vector3(2f, 3f, 2f);
                            c.IsTrigger = trigger;
                        });
                        break;
                }
                movers[i] = body.Transform;
            }
        });
        // Loading runs the callback above, which fills movers; the warm-up steps below depend on
        // it.
        world.Scenes.Load(0);
        physics = PhysicsWorld.Of(world);

        rayOrigins = new Vector3[RayCount];
        rayDirections = new Vector3[RayCount];
        for (var i = 0; i < RayCount; i++)
        {
            // Rays start at height 25, above the bodies, and lean at most about 55 degrees from
            // straight down. One from x = 100 leaning fully outward reaches height 0 at x = 125,
            // beyond the ground's edge at 120, so a miss is possible.
            rayOrigins[i] = new Vector3(Next(random, -100f, 100f), 25f, Next(random, -100f, 100f));
            rayDirections[i] = Vector3.Normalize(new Vector3(Next(random, -1f, 1f), -1f, Next(random, -1f, 1f)));
        }

        // Let first-frame calls, list growth and the grid's columns settle before measuring.
        for (var i = 0; i < 200; i++)
            StepWithRayCasts();
    }

    /// <summary>Moves every collider along its small circle, runs one frame, then casts the rays.</summary>
    [Benchmark]
    public int StepWithRayCasts()
    {
        frame++;
        for (var i = 0; i < movers.Length; i++)
        {
            // At 0.05 radians a frame on a 3 m circle a body moves about 0.15 m per frame and
            // comes round in about 126 frames. The phases keep the bodies from moving in step.
            var angle = phases[i] + frame * 0.05f;
            movers[i].Position = anchors[i] + new Vector3(MathF.Cos(angle) * 3f, 0f, MathF.Sin(angle) * 3f);
        }
        world.Step(1f / 60f);
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            if (physics.RayCast(rayOrigins[i], rayDirections[i], out _))
                hits++;
        }
        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }

    /// <summary>The rays alone, against the scene as the last frame left it.</summary>
    [Benchmark]
    public int RayCastsOnly()
    {
        // Nothing here changes the scene, so repeated calls cast against the same positions.
        var hits = 0;
        for (var i = 0; i < RayCount; i++)
        {
            if (physics.RayCast(rayOrigins[i], rayDirections[i], out _))
                hits++;
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    private static float Next(System.Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
