/*
 * Checks how a unit picks its target and what it then does: stand, close in or fire. The tests
 * place passive targets and buildings around one thinking unit, step the battle and read
 * ClosestUnit, CurrentState and the agent. Choosing a target is separate from acting on it, so a
 * unit can hold a target it cannot see. Soldiers are compared by distance on the ground, buildings
 * by full distance including height.
 */
using System.Numerics;
using TopCover.Economy;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;
using State = TopCover.Units.UnitPrefab.State;

namespace TopCover.Tests.Units;

public sealed class UnitTargetingTests
{
    /// <summary>
    /// Up to 5 away this unit fires, from there up to 10 it walks, and beyond 10 it stands. The
    /// distances in the tests below are chosen around these two limits.
    /// </summary>
    private static readonly UnitStats Hunter = new() { hp = 10, detectSight = 10f, range = 5f, damage = 1, fireRate = 1f };

    [Fact]
    public void A_unit_thinks_on_its_first_frame_and_then_on_every_fourth()
    {
        using var battle = new BattleFixture();
        var target = battle.Target(new Vector3(20f, 0f, 0f), Side.Ally);
        // Sight of 100 and range of 1 keep the enemy walking for the whole test, so its
        // destination shows when it last looked at the target.
        var enemy = battle.Enemy(Vector3.Zero, new UnitStats { hp = 10, detectSight = 100f, range = 1f });
        var thinkingFrames = new List<int>();
        var seen = Vector3.Zero;
        for (var frame = 1; frame <= 14; frame++)
        {
            // The target moves every frame; the enemy's destination only follows it on thinking frames.
            target.Transform.Position = new Vector3(20f + frame, 0f, 0f);
            battle.Step();
            var destination = enemy.navMeshAgent.Destination;
            // The target moves on every frame, so a changed destination can only come from a fresh
            // look. Frame 1 counts too, since the first destination (21, 0, 0) differs from the
            // zero start value.
            if (destination != seen)
                thinkingFrames.Add(frame);
            seen = destination;
        }

        Assert.Equal([1, 5, 9, 13], thinkingFrames);
        // The last look was on frame 13, which gives 20 + 13 = 33; the target itself has moved on
        // to 34 by frame 14.
        Assert.Equal(new Vector3(33f, 0f, 0f), seen);
    }

    [Theory]
    [InlineData(10f, 0f, State.Moving)]       // exactly at detectSight: in sight
    [InlineData(10.01f, 0f, State.Idle)]      // just beyond: an enemy without a target stands
    [InlineData(5f, 0f, State.EnemyInRange)]  // exactly at range: fires
    [InlineData(5.01f, 0f, State.Moving)]
    [InlineData(5f, 40f, State.EnemyInRange)] // heights do not count
    [InlineData(9f, -30f, State.Moving)]
    public void Sight_and_range_are_measured_on_the_ground_with_both_ends_inclusive(float distance, float height, State expected)
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, height, distance), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Hunter);

        battle.Step();

        Assert.Equal(expected, enemy.CurrentState);
        // This holds for the row at 10.01 as well: sight decides the state, not whether a target
        // is chosen.
        Assert.NotNull(enemy.ClosestUnit);
        // The shot falls on the same frame the unit finds its target in range, with no delay
        // before the first one.
        Assert.Equal(expected == State.EnemyInRange ? 1 : 0, battle.Shots);
    }

    [Fact]
    public void A_unit_closing_in_walks_to_the_target_at_its_own_height()
    {
        using var battle = new BattleFixture();
        // On the ground the target is √(9 + 64) ≈ 8.5 away, which is in sight. With the height
        // difference of 6 it would be about 10.4 and out of sight, so this position also guards
        // the ground measure.
        battle.Target(new Vector3(3f, 7f, 8f), Side.Ally);
        var enemy = battle.Enemy(new Vector3(0f, 1f, 0f), Hunter);

        battle.Step();

        Assert.Equal(State.Moving, enemy.CurrentState);
        Assert.Equal(new Vector3(3f, 1f, 8f), enemy.MoveDestination);
        Assert.Equal(new Vector3(3f, 1f, 8f), enemy.navMeshAgent.Destination);
        Assert.False(enemy.navMeshAgent.IsStopped);
    }

    [Fact]
    public void A_target_beyond_sight_stays_the_target_while_the_unit_stands()
    {
        using var battle = new BattleFixture();
        var target = battle.Target(new Vector3(0f, 0f, 50f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Hunter);

        battle.Step();

        Assert.Equal(State.Idle, enemy.CurrentState);
        Assert.Same(target.SceneObject, enemy.ClosestUnit);
        Assert.True(enemy.navMeshAgent.IsStopped);
    }

    [Theory]
    [InlineData(false, "first")]
    [InlineData(true, "second")]
    public void On_a_tie_the_earlier_registry_entry_wins(bool reversed, string expected)
    {
        using var battle = new BattleFixture();
        // Both targets are left unregistered here so that the test alone sets their order in
        // enemyUnits.
        var first = battle.Target(new Vector3(6f, 0f, 0f), Side.Enemy, register: false);
        first.Name = "first";
        // The ground distance is 6, equal to the first target's, and the height of 5 does not
        // break the tie. A later entry would have to be strictly nearer to take over.
        var second = battle.Target(new Vector3(0f, 5f, -6f), Side.Enemy, register: false);
        second.Name = "second";
        battle.Manager.enemyUnits.AddRange(reversed ? [second, first] : [first, second]);
        var ally = battle.Ally(Vector3.Zero);

        battle.Step();

        Assert.Equal(expected, ally.ClosestUnit!.Name);
    }

    [Theory]
    [InlineData(3f, 4f, 5f, "Soldier")]   // building at 5 (full distance) ties with the soldier: the soldier stays
    [InlineData(3f, 4f, 4.5f, "Soldier")] // the building is 4 away on the ground but 5 in full: it is farther
    [InlineData(3f, 3.9f, 5f, "Tower")]   // strictly nearer in full distance
    [InlineData(0f, 4f, 4.5f, "Tower")]
    [InlineData(3f, 4f, 5.01f, "Tower")]
    public void Buildings_are_measured_in_full_distance_and_replace_a_soldier_only_when_strictly_nearer(
        float buildingHeight, float buildingAhead, float soldierAhead, string expected)
    {
        using var battle = new BattleFixture();
        var soldier = battle.Target(new Vector3(0f, 0f, soldierAhead), Side.Enemy);
        soldier.Name = "Soldier";
        // A building 3 up and 4 ahead is √(9 + 16) = 5 away. At 3.9 ahead it is √(9 + 15.21) ≈
        // 4.92, just enough to beat a soldier at 5.
        battle.Building(new Vector3(0f, buildingHeight, buildingAhead), "Tower");
        var ally = battle.Ally(Vector3.Zero);

        battle.Step();

        Assert.Equal(expected, ally.ClosestUnit!.Name);
    }

    [Theory]
    [InlineData(999.9f, true)]
    [InlineData(1000f, false)]
    [InlineData(1500f, false)]
    public void Nothing_a_thousand_or_more_away_is_ever_a_target(float distance, bool chosen)
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(distance, 0f, 0f), Side.Enemy);
        // A soldier and a building stand at the same distance, so the limit is checked for both:
        // if either kind were accepted at 1000, the unit would have a target.
        battle.Building(new Vector3(0f, 0f, distance));
        var ally = battle.Ally(Vector3.Zero);

        battle.Step();

        Assert.Equal(chosen, ally.ClosestUnit is not null);
    }

    [Fact]
    public void Enemies_search_allies_only_and_allies_search_enemies_and_buildings()
    {
        using var battle = new BattleFixture();
        var ally = battle.Target(new Vector3(0f, 0f, 8f), Side.Ally);
        battle.Target(new Vector3(0f, 0f, 2f), Side.Enemy);
        var building = battle.Building(new Vector3(0f, 0f, 3f));
        var enemy = battle.Enemy(Vector3.Zero, Hunter);
        // From 6 the friend is 2 away from the ally target, 3 from the building and 4 from the
        // enemy target. It must skip the nearest as its own side and take the building.
        var friend = battle.Ally(new Vector3(0f, 0f, 6f));

        battle.Step();

        // The enemy target at 2 and the building at 3 are both nearer than the ally at 8, so a
        // search through the wrong list would show here.
        Assert.Same(ally.SceneObject, enemy.ClosestUnit);
        Assert.Same(building.SceneObject, friend.ClosestUnit);
    }

    [Fact]
    public void A_unit_of_no_side_copies_no_stats_and_stands()
    {
        using var battle = new BattleFixture();
        // At a distance of 1 this target would be in range for a unit with Hunter's stats, so
        // standing idle proves that the neutral one does not act on them.
        battle.Target(new Vector3(0f, 0f, 1f), Side.Ally);
        var neutral = battle.Soldier("Neutral", Vector3.Zero, Side.None, Hunter, null);

        battle.StepFrames(5);

        Assert.Equal(default, neutral.Stats);
        Assert.Equal(State.Idle, neutral.CurrentState);
        neutral.TakeDamage(5);
        // With no stats copied, hp starts at 0. Damage must neither push it below zero nor count
        // as a death.
        Assert.Equal(0, neutral.Stats.hp);
        Assert.False(neutral.IsDeadOrVictory);
    }
}
