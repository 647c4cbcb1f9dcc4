/*
 * Drives AllyUnitsSpawner through whole battle frames and checks where, when and how many allies
 * appear. Battle builds the fixture and sets the squad size, Spawner adds the starting points, the
 * side routes and the spawner itself, and the test then steps frames and reads the registry in
 * battle.Manager.allyUnits. Real level 1 needs no start signal, while the tests on level 2 call
 * StartBattle. The onUnitSpawn event is static, so handlers come off in a finally block before the
 * fixture is disposed.
 */
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Units;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;

namespace TopCover.Tests.Units;

public sealed class AllyUnitsSpawnerTests
{
    private const float SpawnRandom = 1.5f;

    [Fact]
    public void Allies_are_dealt_in_turn_over_the_starting_points_and_share_their_route()
    {
        using var battle = Battle(realLevel: 2, units: 5);
        var (_, points) = Spawner(battle, extraPoints: 2);
        battle.Step();
        battle.StartBattle();
        var placed = StepRecordingPlacements(battle, 30);

        var allies = battle.Manager.allyUnits;
        Assert.Equal(5, allies.Count);
        var routes = new[] { battle.Manager.MainPath, battle.Manager.otherPaths[0], battle.Manager.otherPaths[1] };
        // With three starting points, ally i takes slot i % 3, so the fourth ally wraps round to
        // slot 0. Slot 0 walks MainPath and slot k walks otherPaths[k - 1].
        int[] slots = [0, 1, 2, 0, 1];
        for (var i = 0; i < 5; i++)
        {
            var ally = allies[i];
            Assert.Equal("Soldier(Clone)", ally.Name);
            Assert.Same(points[slots[i]].Transform, ally.Transform.Parent);
            Assert.Same(routes[slots[i]], ally.Path);
            var local = placed[i].Local;
            Assert.Equal(0f, local.Y);
            Assert.InRange(local.X, -SpawnRandom, SpawnRandom);
            Assert.InRange(local.Z, -SpawnRandom, SpawnRandom);
            // Rules out standing exactly on the point, which is what the first level does instead.
            Assert.NotEqual(Vector3.Zero, local);
        }
    }

    [Fact]
    public void On_the_first_level_every_ally_stands_exactly_on_its_starting_point()
    {
        using var battle = Battle(realLevel: 1, units: 4);
        var (_, points) = Spawner(battle, extraPoints: 1);
        var placed = StepRecordingPlacements(battle, 20);

        Assert.Equal(4, placed.Count);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(Vector3.Zero, placed[i].Local);
            // Two points alternate as 0, 1, 0, 1. The second one lies at height 1, so a placement
            // that dropped the point's height would fail here.
            Assert.Equal(points[i % 2].Transform.Position, placed[i].World);
        }
    }

    [Fact]
    public void The_first_ally_comes_a_frame_after_the_battle_starts_and_the_others_every_five_hundredths_of_a_second()
    {
        using var battle = Battle(realLevel: 2, units: 5);
        Spawner(battle, extraPoints: 0);
        var spawnedAtFrame = new List<int>();
        void OnSpawn()
        {
            // Raised after the ally has been registered.
            Assert.Equal(spawnedAtFrame.Count + 1, battle.Manager.allyUnits.Count);
            spawnedAtFrame.Add(battle.World.Time.FrameCount);
        }
        AllyUnitsSpawner.onUnitSpawn += OnSpawn;
        try
        {
            battle.Step(0.01f);
            battle.StartBattle();
            // StartBattle itself spawns nothing; the first ally needs a later frame.
            Assert.Empty(battle.Manager.allyUnits);
            battle.StepFrames(40, 0.01f);
        }
        finally
        {
            AllyUnitsSpawner.onUnitSpawn -= OnSpawn;
        }

        // At 0.01 s a frame the 0.05 s gap is five frames: 2, 7, 12, 17, 22. The run goes on past
        // the fifth ally, so a sixth would show up as an extra entry.
        Assert.Equal([2, 7, 12, 17, 22], spawnedAtFrame);
    }

    [Fact]
    public void On_the_first_level_the_squad_starts_coming_in_the_second_frame()
    {
        using var battle = Battle(realLevel: 1, units: 2);
        Spawner(battle, extraPoints: 0);

        battle.Step();
        Assert.Empty(battle.Manager.allyUnits);
        battle.Step();
        // The second ally is still due: a default frame is 1/64 s, about 0.016 s, well short of
        // the 0.05 s gap.
        Assert.Single(battle.Manager.allyUnits);
    }

    [Fact]
    public void The_squad_size_is_read_afresh_before_each_ally()
    {
        using var battle = Battle(realLevel: 1, units: 2);
        Spawner(battle, extraPoints: 0);
        battle.StepFrames(2);
        Assert.Single(battle.Manager.allyUnits);

        // Raised after the first ally has come. A size remembered from the start would end the
        // squad at 2 instead of 4.
        battle.SaveData.troopStats.numberOfUnits = 4;
        battle.StepFrames(30);

        Assert.Equal(4, battle.Manager.allyUnits.Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void No_ally_comes_when_the_squad_is_empty_or_the_spawner_is_off(int units, bool spawnerOn)
    {
        using var battle = Battle(realLevel: 1, units: units);
        var (spawner, _) = Spawner(battle, extraPoints: 1);
        spawner.Enabled = spawnerOn;
        var raised = 0;
        void OnSpawn() => raised++;
        AllyUnitsSpawner.onUnitSpawn += OnSpawn;
        try
        {
            battle.StepFrames(30);
        }
        finally
        {
            AllyUnitsSpawner.onUnitSpawn -= OnSpawn;
        }

        Assert.Empty(battle.Manager.allyUnits);
        Assert.Equal(0, raised);
        // Searches the world as well as the registry, so an ally created but not registered would
        // also be caught.
        Assert.Empty(battle.World.FindAll<UnitPrefab>());
    }

    // Read as each ally comes: allies on one point push each other apart as soon as they walk.
    private static List<(Vector3 Local, Vector3 World)> StepRecordingPlacements(BattleFixture battle, int frames)
    {
        var placed = new List<(Vector3 Local, Vector3 World)>();
        void OnSpawn()
        {
            // The newest ally is the last entry because registration comes before the event.
            var ally = battle.Manager.allyUnits[^1];
            placed.Add((ally.Transform.LocalPosition, ally.Transform.Position));
        }
        AllyUnitsSpawner.onUnitSpawn += OnSpawn;
        try
        {
            battle.StepFrames(frames);
        }
        finally
        {
            AllyUnitsSpawner.onUnitSpawn -= OnSpawn;
        }
        return placed;
    }

    /// <summary>
    /// The fixture starts with a squad of zero, so the size is set here, before any frame runs and
    /// the spawner reads it.
    /// </summary>
    private static BattleFixture Battle(int realLevel, int units)
    {
        var battle = new BattleFixture(realLevel, mainPath: [new Vector3(0f, 0f, 200f), new Vector3(0f, 0f, 400f)]);
        battle.SaveData.troopStats.numberOfUnits = units;
        return battle;
    }

    /// <summary>
    /// Makes extraPoints + 1 starting points and extraPoints side routes. Point i and route i - 1
    /// share x = 20 * i, which keeps their indexes paired; with extraPoints at 0 the spawner gets
    /// an empty list of other points.
    /// </summary>
    private static (AllyUnitsSpawner Spawner, SceneObject[] Points) Spawner(BattleFixture battle, int extraPoints)
    {
        var points = new SceneObject[extraPoints + 1];
        points[0] = BattleFixture.Point("Start", new Vector3(-5f, 0f, 0f));
        for (var i = 1; i <= extraPoints; i++)
        {
            points[i] = BattleFixture.Point("Start " + (i + 1), new Vector3(20f * i, 1f, 0f));
            battle.Manager.otherPaths.Add(new LevelManager.Path { pathPoints = [BattleFixture.Point("Side " + i, new Vector3(20f * i, 0f, 300f))] });
        }
        var template = battle.SoldierTemplate("Soldier", Side.Ally);
        var spawner = new SceneObject("AllyUnitsSpawner").AddComponent<AllyUnitsSpawner>(s =>
        {
            s.allyUnitPrefab = template;
            s.allyTroopsStartingPoint = points[0];
            s.otherStartingPoints = [.. points[1..]];
            s.spawnRandom = SpawnRandom;
        });
        return (spawner, points);
    }
}
