/*
 * Holds the fast nearest-entry search of RegistrySnapshot to the answer of a plain loop: the same
 * index, the same distance, the lowest index on a tie and nothing at or beyond the limit. The
 * first tests call Nearest directly with a frame number of their own and compare it with Scan or
 * with known places. The later ones step real battles and read ClosestUnit from units and a tower.
 * Positions are cached per list and frame, so a test that moves or reorders soldiers must pass a
 * new frame number. Soldiers have their agents off, so they stay where they were put.
 */
using System.Collections;
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Units;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;

namespace TopCover.Tests.Units;

/// <summary>The nearest-soldier search over a registry must give exactly what a scan in registry order gives.</summary>
public sealed class RegistrySnapshotTests
{
    /// <summary>
    /// The search radius, itself excluded: a soldier at 1000 is not found, and a search that finds
    /// nothing reports -1 with this value as the distance.
    /// </summary>
    private const float Limit = 1000f;

    /// <summary>
    /// Seed and soldier count. One row sits exactly at TreeThreshold, so a change of method at that
    /// size is checked at its edge as well as with small and large lists.
    /// </summary>
    public static TheoryData<int, int> Battles => new()
    {
        { 1, 20 },
        { 2, RegistrySnapshot.TreeThreshold },
        { 3, 150 },
        { 4, 700 },
        { 5, 1500 },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void The_search_finds_what_a_plain_scan_in_registry_order_finds(int seed, int count)
    {
        // The seed fixes the places, the moves and the queries, so a failing row fails the same
        // way when run again.
        using var battle = new BattleFixture();
        var random = new Random(seed);
        var units = new List<UnitPrefab>();
        for (var i = 0; i < count; i++)
            units.Add(Still(battle, Place(random, i), Side.Enemy, register: false));
        // A few soldiers are destroyed but still listed: only the buildings' search passes over them.
        for (var i = 0; i < count / 25; i++)
            SceneObject.Destroy(units[random.Next(count)].SceneObject);
        // Integer division makes this 0 for 20 soldiers and at most 6 for 150, since the same
        // index can be drawn twice. The destroyed ones keep their place in the list, so the
        // indices of the others do not shift.
        battle.Step();
        var snapshot = new RegistrySnapshot();
        var checkedQueries = 0;

        // The frame number is passed by hand and the battle is not stepped again; the new number
        // is what tells the one snapshot to read the positions anew.
        for (var frame = 1; frame <= 3; frame++)
        {
            if (frame > 1)
            {
                // Everyone moves between frames; the search must use this frame's positions.
                foreach (var unit in units)
                {
                    // Destroyed soldiers compare equal to null and are not moved.
                    if (unit != null)
                        unit.Transform.Position += new Vector3(random.Next(-3, 4), 0f, random.Next(-3, 4));
                }
            }
            for (var q = 0; q < 400; q++)
            {
                var from = Query(random, q);
                foreach (var horizontal in new[] { true, false })
                {
                    foreach (var skipDestroyed in new[] { false, true })
                    {
                        var found = snapshot.Nearest(units, frame, from, horizontal, skipDestroyed, Limit, out var distance);
                        // The scan gets the positions the snapshot holds for this frame, so both
                        // sides measure the same places and can differ only in how they choose.
                        var expected = RegistrySnapshot.Scan(units, snapshot.Positions(units, frame), from, horizontal, skipDestroyed, Limit, out var expectedDistance);
                        Assert.True(expected == found, $"seed {seed}, frame {frame}, query {from}, horizontal {horizontal}, skip {skipDestroyed}: scan {expected} at {expectedDistance}, search {found} at {distance}");
                        // Compared without tolerance: the search has to compute the distance just
                        // as the scan does, not merely come close.
                        Assert.Equal(expectedDistance, distance);
                        checkedQueries++;
                    }
                }
            }
        }
        // 4800 comparisons; the count shows that the loops really ran for each mix of horizontal
        // and skipDestroyed.
        Assert.Equal(3 * 400 * 4, checkedQueries);
    }

    [Fact]
    public void Equal_distances_go_to_the_lowest_index_and_the_limit_itself_is_never_chosen()
    {
        using var battle = new BattleFixture();
        var units = new List<UnitPrefab>();
        // Many soldiers exactly 1000 away on the ground (600² + 800² = 1000²), in every direction.
        for (var i = 0; i < 60; i++)
        {
            // The low bits of i pick the signs and the third bit the shape: i = 3 gives (-600, 3,
            // -800) and i = 5 gives (-1000, -5, 0). The height differs each time but plays no part
            // in a horizontal distance.
            var sx = (i & 1) == 0 ? 1f : -1f;
            var sz = (i & 2) == 0 ? 1f : -1f;
            var at = (i & 4) == 0 ? new Vector3(600f * sx, i, 800f * sz) : new Vector3(1000f * sx, -i, 0f);
            units.Add(Still(battle, at, Side.Ally, register: false));
        }
        battle.Step();
        var snapshot = new RegistrySnapshot();

        // Nothing lies strictly inside the limit, so the result is -1 even though sixty soldiers
        // stand exactly on it.
        Assert.Equal(-1, snapshot.Nearest(units, 1, Vector3.Zero, horizontal: true, skipDestroyed: false, Limit, out var none));
        Assert.Equal(Limit, none);

        // Two soldiers 5 away in opposite directions, listed late and later: the earlier one wins from either side.
        units.Add(Still(battle, new Vector3(-3f, 0f, 4f), Side.Ally, register: false));
        units.Add(Still(battle, new Vector3(4f, 0f, -3f), Side.Ally, register: false));
        battle.Step();
        // Both newcomers are 5 away (3² + 4² = 5²), at indices 60 and 61.
        Assert.Equal(60, snapshot.Nearest(units, 2, Vector3.Zero, horizontal: true, skipDestroyed: false, Limit, out var five));
        Assert.Equal(5f, five);
        (units[60], units[61]) = (units[61], units[60]);
        // After the swap the list has the same length, so the frame number must go up for the
        // change to be noticed. Index 60 wins again although another soldier now holds it: the
        // order in the list decides, not the place.
        Assert.Equal(60, snapshot.Nearest(units, 3, Vector3.Zero, horizontal: true, skipDestroyed: false, Limit, out _));
        Assert.Same(units[60], units[snapshot.Nearest(units, 3, Vector3.Zero, horizontal: true, skipDestroyed: false, Limit, out _)]);
    }

    [Fact]
    public void Soldiers_at_undefined_places_are_never_chosen_and_do_not_hide_the_others()
    {
        using var battle = new BattleFixture();
        var units = new List<UnitPrefab>();
        for (var i = 0; i < 80; i++)
        {
            // A comparison with NaN is false and an infinite distance is not below the limit, so
            // two thirds of the list can never become the best. A search that sorts or splits by
            // coordinates must keep them from upsetting the rest.
            var at = (i % 3) switch
            {
                0 => new Vector3(float.NaN, 0f, i),
                1 => new Vector3(float.PositiveInfinity, 0f, float.NegativeInfinity),
                _ => new Vector3(i, 0f, 50f),
            };
            units.Add(Still(battle, at, Side.Ally, register: false));
        }
        battle.Step();
        var snapshot = new RegistrySnapshot();

        var found = snapshot.Nearest(units, 1, new Vector3(30f, 0f, 40f), horizontal: true, skipDestroyed: false, Limit, out var distance);

        // Usable soldiers stand at x = 2, 5, ..., 77. From x = 30, the one at 29 is √(1 + 100) ≈
        // 10.05 away and the one at 32 is √(4 + 100) ≈ 10.20.
        Assert.Equal(29, found);
        Assert.Equal(RegistrySnapshot.HorizontalDistance(new Vector3(30f, 0f, 40f), new Vector3(29f, 0f, 50f)), distance);
    }

    [Fact]
    public void Units_and_towers_in_a_large_battle_pick_the_targets_a_plain_scan_picks()
    {
        using var battle = new BattleFixture();
        var random = new Random(9);
        // Sight is 5, yet the expected targets are taken from the whole search limit: ClosestUnit
        // names the nearest soldier even when it is too far off to be seen.
        var hunter = new UnitStats { hp = 10, detectSight = 5f, range = 1f };
        var enemies = new List<UnitPrefab>();
        for (var i = 0; i < 200; i++)
        {
            // Whole-metre places, so many soldiers stand at equal distances from each other.
            var enemy = battle.Enemy(new Vector3(random.Next(-40, 41), 0f, random.Next(-40, 41)), hunter);
            // With the agents off nobody walks during the step, so the places read after it are
            // the ones the searches used.
            enemy.navMeshAgent.Enabled = false;
            enemies.Add(enemy);
        }
        var allies = new List<UnitPrefab>();
        for (var i = 0; i < 200; i++)
        {
            // Heights of 0 to 2 make no difference to an enemy's search over the ground but do to
            // the tower's, which measures the full distance.
            var ally = battle.Ally(new Vector3(random.Next(-40, 41), random.Next(0, 3), random.Next(-40, 41)));
            ally.navMeshAgent.Enabled = false;
            allies.Add(ally);
        }
        battle.Manager.enemyUnits.AddRange(enemies);
        battle.Manager.allyUnits.AddRange(allies);
        // Out of its range of everybody, so it only searches.
        var tower = battle.Building(new Vector3(3f, 2f, -70f), "Tower", fireDamage: 1);
        tower.Enabled = true;

        battle.Step();

        var allyPlaces = allies.Select(unit => unit.ThisTransform.Transform.Position).ToArray();
        var enemyPlaces = enemies.Select(unit => unit.ThisTransform.Transform.Position).ToArray();
        foreach (var ally in allies)
            Assert.Same(PlainClosest(enemies, enemyPlaces, ally), ally.ClosestUnit);
        foreach (var enemy in enemies)
            Assert.Same(PlainClosest(allies, allyPlaces, enemy), enemy.ClosestUnit);
        var towerAt = tower.ThisTransform.Transform.Position;
        // A tower measures in full distance and passes over destroyed soldiers, unlike the
        // soldiers' own search above.
        var expectedTower = RegistrySnapshot.Scan(allies, allyPlaces, towerAt, horizontal: false, skipDestroyed: true, Limit, out _);
        Assert.Same(allies[expectedTower], tower.ClosestUnit);
    }

    /// <summary>
    /// Names which of the manager's three lists is carried from one battle into the next.
    /// </summary>
    public enum Registry
    {
        Allies,
        Enemies,
        Buildings,
    }

    /// <summary>
    /// Each battle reads its registries afresh. The same list object, as long as before, searched on the same frame
    /// number of a new world is what a cache shared by every world takes for "nothing moved".
    /// </summary>
    [Theory]
    [InlineData(Registry.Allies)]
    [InlineData(Registry.Enemies)]
    [InlineData(Registry.Buildings)]
    public void A_new_battle_searches_its_own_positions_even_in_a_list_carried_over_on_the_same_frame_number(Registry registry)
    {
        IList carried;
        int firstFrame;
        // The first battle is disposed before the second is made; just the list object and the
        // frame number are kept.
        using (var first = new BattleFixture())
        {
            // The first battle's near entry is listed first, the second battle's is listed last.
            carried = Fill(first, registry, fresh: null, new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f));
            var firstSearcher = Searcher(first, registry);
            first.Step();
            firstFrame = first.World.Time.FrameCount;
            Assert.Equal(Place(carried[0]!), Place(Found(firstSearcher)));
        }

        using var second = new BattleFixture();
        // Here the second entry is the nearer one (5 against 30). Positions left over from the
        // first battle, 10 and 20, would pick the first entry instead and the check would find 30.
        Fill(second, registry, carried, new Vector3(30f, 0f, 0f), new Vector3(5f, 0f, 0f));
        var searcher = Searcher(second, registry);
        second.Step();

        // A condition for the test to mean anything: with different frame numbers stale positions
        // would be dropped anyway.
        Assert.Equal(firstFrame, second.World.Time.FrameCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), Place(Found(searcher)));
    }

    /// <summary>
    /// Puts two entries in a registry and returns its list. A list passed as fresh is emptied and
    /// handed to the manager in place of its own; with null the manager's own list is used. Either
    /// way it ends with two entries, so its length matches across battles. The list must have the
    /// element type of the chosen registry, or the cast throws.
    /// </summary>
    private static IList Fill(BattleFixture battle, Registry registry, IList? fresh, Vector3 a, Vector3 b)
    {
        var manager = battle.Manager;
        switch (registry)
        {
            case Registry.Buildings:
                var buildings = (List<BuildingPrefab>?)fresh ?? manager.enemyBuildings;
                buildings.Clear();
                buildings.Add(battle.Building(a, register: false));
                buildings.Add(battle.Building(b, register: false));
                manager.enemyBuildings = buildings;
                return buildings;
            default:
                var side = registry == Registry.Allies ? Side.Ally : Side.Enemy;
                var units = (List<UnitPrefab>?)fresh ?? (registry == Registry.Allies ? manager.allyUnits : manager.enemyUnits);
                units.Clear();
                units.Add(Still(battle, a, side, register: false));
                units.Add(Still(battle, b, side, register: false));
                if (registry == Registry.Allies)
                    manager.allyUnits = units;
                else
                    manager.enemyUnits = units;
                return units;
        }
    }

    /// <summary>A soldier at the origin that searches the registry: an enemy searches the allies, an ally the rest.</summary>
    private static UnitPrefab Searcher(BattleFixture battle, Registry registry)
    {
        // The enemy's sight is 1 while the nearest entry is 5 or 10 away, which does not keep it
        // from being found.
        var searcher = registry == Registry.Allies
            ? battle.Enemy(Vector3.Zero, new UnitStats { hp = 10, detectSight = 1f, range = 0.5f })
            : battle.Ally(Vector3.Zero);
        searcher.navMeshAgent.Enabled = false;
        return searcher;
    }

    /// <summary>
    /// Throws on an empty result, so a search that found nothing is not mistaken for one that found
    /// the wrong entry.
    /// </summary>
    private static SceneObject Found(UnitPrefab searcher) => searcher.ClosestUnit ?? throw new InvalidOperationException("The searcher found nothing.");

    /// <summary>
    /// Takes a registry entry or the scene object a search returned, so the two can be compared by
    /// position. Null matches none of the types and ends in the exception.
    /// </summary>
    private static Vector3 Place(object? entry) => entry switch
    {
        UnitPrefab unit => unit.ThisTransform.Transform.Position,
        BuildingPrefab building => building.ThisTransform.Transform.Position,
        SceneObject sceneObject => sceneObject.Transform.Position,
        _ => throw new ArgumentException("Not a registry entry.", nameof(entry)),
    };

    /// <summary>A listed soldier whose agent is off, so that soldiers stacked on one spot stay there.</summary>
    private static UnitPrefab Still(BattleFixture battle, Vector3 at, Side side, bool register)
    {
        var unit = battle.Target(at, side, register);
        unit.navMeshAgent.Enabled = false;
        return unit;
    }

    // What the unit's own search does, written as the plain loop: ground distance to soldiers, full distance to buildings.
    private static SceneObject? PlainClosest(List<UnitPrefab> units, Vector3[] places, UnitPrefab searcher)
    {
        var from = searcher.ThisTransform.Transform.Position;
        // The best distance carries on into the loop over buildings, so a building replaces the
        // soldier only when strictly nearer; with no soldier found it starts from the limit.
        var index = RegistrySnapshot.Scan(units, places, from, horizontal: true, skipDestroyed: false, Limit, out var best);
        var closest = index >= 0 ? units[index].ThisTransform : null;
        // An enemy looks for allies alone; buildings are targets just for the ally side.
        if (searcher.allyOrEnemy != Side.Ally)
            return closest;
        // Reads the manager of the running battle, so this must be called before that battle is
        // disposed.
        foreach (var building in LevelManager.instance!.enemyBuildings)
        {
            var distance = Vector3.Distance(from, building.ThisTransform.Transform.Position);
            if (distance < best)
            {
                best = distance;
                closest = building.ThisTransform;
            }
        }
        return closest;
    }

    // Clusters, whole-metre places that tie, stacked soldiers and a few far-flung ones.
    private static Vector3 Place(Random random, int i) => (i % 5) switch
    {
        0 => new Vector3(random.Next(-30, 31), random.Next(0, 4), random.Next(-30, 31)),
        1 => new Vector3(120f + (float)(random.NextDouble() * 10.0), (float)random.NextDouble(), -80f + (float)(random.NextDouble() * 10.0)),
        2 => new Vector3((float)(random.NextDouble() * 400.0) - 200f, 0f, (float)(random.NextDouble() * 400.0) - 200f),
        3 => new Vector3(5f, 0f, 5f),
        _ => new Vector3(random.Next(-1200, 1201), 0f, random.Next(-1200, 1201)),
    };

    /// <summary>
    /// Mixes queries among the soldiers, at fractional places, far outside and right above the
    /// stacked ones at (5, 0, 5). From (2000, 0, 2000) the nearest place a soldier can start,
    /// (1200, 0, 1200), is about 1131 away, so some queries have to find nothing. Above the stack,
    /// many first-frame distances are equal: 0 over the ground and 1 in full.
    /// </summary>
    private static Vector3 Query(Random random, int q) => (q % 4) switch
    {
        0 => new Vector3(random.Next(-40, 41), random.Next(0, 3), random.Next(-40, 41)),
        1 => new Vector3((float)(random.NextDouble() * 600.0) - 300f, (float)random.NextDouble() * 5f, (float)(random.NextDouble() * 600.0) - 300f),
        2 => new Vector3(random.Next(-2000, 2001), 0f, random.Next(-2000, 2001)),
        _ => new Vector3(5f, 1f, 5f),
    };
}
