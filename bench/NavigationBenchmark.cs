/*
 * Measures one simulation step of a crowd walking between two edges of a field with obstacles.
 * Setup creates a world, loads a scene built by BuildField and steps it for a while; each
 * benchmark call then advances that same world by one more frame. Walker keeps the load going by
 * giving its agent a new destination whenever it has no path left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Navigation;
using TopCover.Platform.Random;
using TopCover.Platform.Storage;

namespace TopCover.Bench;

/// <summary>
/// One frame of a 200 x 200 m field with 50 buildings and 1000 soldiers walking to the far side and back, so
/// the measured frames mix walking, pushing apart and the re-plans of those that turn round.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmark
{
    private const float HalfField = 100f;

    private World world = null!;
    private string dataDirectory = null!;

    [Params(1000)]
    public int Agents { get; set; }

    [Params(50)]
    public int Obstacles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A new directory per setup, so that no run finds files left by another.
        dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-bench", Guid.NewGuid().ToString("N"));
        world = new World(new WorldOptions
        {
            DataDirectory = dataDirectory,
            Preferences = new MemoryPreferenceStore(),
            Random = new SeededRandom(1),
        });
        world.Scenes.Register(0, "Bench", _ => BuildField());
        world.Scenes.Load(0);

        // Let the first plans, list growth and the first turns settle before measuring.
        for (var i = 0; i < 600; i++)
            world.Step(1f / 60f);
    }

    [Benchmark]
    public void StepOneFrame() => world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        // The world was given this directory, so it is disposed before the directory is deleted.
        world.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Runs as the scene's build callback, where World.Current is the world being loaded. The fixed
    /// seed repeats the same layout each time; adding or reordering a draw changes the values after
    /// it.
    /// </summary>
    private void BuildField()
    {
        NavigationSystem.For(World.Current!).SetArea(-HalfField, -HalfField, HalfField, HalfField);
        var random = new System.Random(7);
        for (var i = 0; i < Obstacles; i++)
        {
            var building = new SceneObject("Building " + i);
            building.Transform.Position = new Vector3(Next(random, -80f, 80f), 0f, Next(random, -60f, 60f));
            building.Transform.Rotation = Rotations.FromEuler(0f, Next(random, 0f, 90f), 0f);
            building.AddComponent<NavigationObstacle>(o => o.Size = new Vector3(Next(random, 3f, 10f), 4f, Next(random, 3f, 10f)));
        }

        const int columns = 50;
        for (var i = 0; i < Agents; i++)
        {
            // 1000 agents fill 20 rows of 50, with x from -75 to 72. Row 0 starts at z = -95 and
            // row 19 at -66.5.
            var x = ((i % columns) - (columns / 2)) * 3f;
            var row = i / columns;
            var soldier = new SceneObject("Soldier " + i);
            soldier.Transform.Position = new Vector3(x, 0f, -95f + (row * 1.5f));
            soldier.AddComponent<NavigationAgent>(a => a.Speed = Next(random, 3f, 4.5f));
            soldier.AddComponent<Walker>(w =>
            {
                // Start and goal mirror each other in z, so row 0 walks 190 m each way and row 19
                // walks 133 m.
                w.South = new Vector3(x, 0f, -95f + (row * 1.5f));
                w.North = new Vector3(x, 0f, 95f - (row * 1.5f));
            });
        }
    }

    private static float Next(System.Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>Walks its agent to the north edge, then back south, for ever.</summary>
    private sealed class Walker : Component
    {
        public Vector3 South;
        public Vector3 North;
        private NavigationAgent agent = null!;
        private bool northbound;

        protected override void OnStart()
        {
            agent = GetComponent<NavigationAgent>()!;
            northbound = true;
            agent.SetDestination(North);
        }

        protected override void OnUpdate()
        {
            // A destination just set may still be waiting for its plan. Without the PathPending
            // test the walker could turn round again before setting off.
            if (agent.HasPath || agent.PathPending)
                return;
            northbound = !northbound;
            agent.SetDestination(northbound ? North : South);
        }
    }
}
