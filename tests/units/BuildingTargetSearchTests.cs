using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Units;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;

namespace TopCover.Tests.Units;

/// <summary>An ally's target among many towers must be what a scan of the units, then of the buildings, picks.</summary>
public sealed class BuildingTargetSearchTests
{
    [Theory]
    [InlineData(1, 10, 6)]
    [InlineData(2, 40, 90)]
    [InlineData(3, 0, 160)]
    public void An_ally_targets_what_a_scan_of_units_then_buildings_in_registry_order_finds(int seed, int enemies, int towers)
    {
        using var battle = new BattleFixture();
        var random = new Random(seed);
        battle.SaveData.troopStats.unitStats = new UnitStats { hp = 10, detectSight = 5f, range = 2f };
        var manager = battle.Manager;
        for (var i = 0; i < enemies; i++)
            battle.Target(new Vector3(random.Next(-60, 61), 0f, random.Next(-60, 61)), Side.Enemy);
        // Towers on a lattice mirrored about x = 0, so allies on that line see pairs at equal distances.
        for (var i = 0; i < towers; i++)
            battle.Building(new Vector3((i % 2 == 0 ? 1 : -1) * (8 + (i / 2 % 9 * 6)), random.Next(0, 3), -40 + (i / 18 * 9)), fireDamage: 1);
        var allies = new List<UnitPrefab>();
        for (var i = 0; i < 60; i++)
        {
            var at = i < 20 ? new Vector3(0f, 0f, random.Next(-50, 51)) : new Vector3(random.Next(-70, 71), random.Next(0, 2), random.Next(-70, 71));
            var ally = battle.Ally(at);
            manager.allyUnits.Add(ally);
            allies.Add(ally);
        }

        battle.Step();

        foreach (var ally in allies)
            Assert.Same(Scan(manager, ally.ThisTransform.Transform.Position), ally.ClosestUnit);
    }

    // Units on the ground, then buildings in full distance against the same running best; strictly nearer only.
    private static SceneObject? Scan(TopCover.Flow.LevelManager manager, Vector3 from)
    {
        SceneObject? best = null;
        var bestDistance = 1000f;
        foreach (var enemy in manager.enemyUnits)
        {
            var to = enemy.ThisTransform.Transform.Position;
            var distance = Vector3.Distance(from, new Vector3(to.X, from.Y, to.Z));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = enemy.ThisTransform;
            }
        }
        foreach (var building in manager.enemyBuildings)
        {
            var distance = Vector3.Distance(from, building.ThisTransform.Transform.Position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = building.ThisTransform;
            }
        }
        return best;
    }
}
