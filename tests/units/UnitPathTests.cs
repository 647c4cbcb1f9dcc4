/*
 * Checks how an ally follows a path of points and when the shared progress along it moves on. A
 * BattleFixture is built with the main path, an ally is given a Path object, and stepping the
 * battle lets the ally think and set its MoveDestination. Progress lives in the path's
 * currentPathPoint and not in the unit, so allies holding the same Path move on together. The
 * frame counts rely on a unit thinking on its first frame and on every fourth one after it.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;
using State = TopCover.Units.UnitPrefab.State;

namespace TopCover.Tests.Units;

public sealed class UnitPathTests
{
    /// <summary>
    /// Points lie on the z axis at height 0, so the distance between two of them is just the
    /// difference of their z values.
    /// </summary>
    private static Vector3 Ahead(float z) => new(0f, 0f, z);

    /// <summary>
    /// In the row with points 0, 20, 14 and 40 and the ally at 10, the point at 20 only ties with
    /// the one at 0 (both 10 away), but 14 is 4 away and wins, so the index jumps to 2.
    /// </summary>
    [Theory]
    // Reached points are passed, then the first point that is not within reach is the destination.
    [InlineData(new[] { 2f, 10f, 20f }, 0f, 1, 10f)]
    [InlineData(new[] { 1f, 2f, 3f, 30f }, 0f, 3, 30f)]
    // A later point strictly nearer than the current one is a shortcut past overtaken points.
    [InlineData(new[] { 0f, 10f, 20f }, 15f, 1, 10f)] // the point at 20 ties with 10 and is no shortcut
    [InlineData(new[] { 0f, 10f, 19f }, 15f, 2, 19f)]
    [InlineData(new[] { 0f, 20f, 14f, 40f }, 10f, 2, 14f)]
    // Nothing nearer: keep walking to the current point.
    [InlineData(new[] { 10f, 30f }, 0f, 0, 10f)]
    public void The_next_path_point_skips_reached_and_overtaken_points(float[] points, float allyAt, int expectedIndex, float expectedZ)
    {
        using var battle = new BattleFixture(mainPath: Array.ConvertAll(points, Ahead));
        // The ally gets the very Path object the manager holds, which is why its progress can be
        // read from the manager below.
        var ally = battle.Ally(Ahead(allyAt), unit => unit.Path = battle.Manager.MainPath);

        battle.Step();

        Assert.Equal(expectedIndex, battle.Manager.MainPath.currentPathPoint);
        Assert.Equal(expectedIndex, battle.Manager.FarthestPathPoint);
        Assert.Equal(State.Moving, ally.CurrentState);
        Assert.Equal(Ahead(expectedZ), ally.MoveDestination);
    }

    [Fact]
    public void Path_points_are_walked_to_at_the_ally_s_own_height()
    {
        // The point is at height 9 and the ally at 0.5; only x and z of the point may reach the
        // agent.
        using var battle = new BattleFixture(mainPath: [new Vector3(4f, 9f, 12f)]);
        var ally = battle.Ally(new Vector3(0f, 0.5f, 0f), unit => unit.Path = battle.Manager.MainPath);

        battle.Step();

        Assert.Equal(new Vector3(4f, 0.5f, 12f), ally.navMeshAgent.Destination);
    }

    [Fact]
    public void An_ally_at_the_end_of_its_path_stands()
    {
        // The main path lies 100 or more away, so the only point the ally can reach is the one on
        // its side path.
        using var battle = new BattleFixture(mainPath: [Ahead(100f), Ahead(200f)]);
        var side = new LevelManager.Path { pathPoints = [BattleFixture.Point("Last", Ahead(1f))] };
        battle.Manager.otherPaths.Add(side);
        var ally = battle.Ally(Vector3.Zero, unit => unit.Path = side);

        battle.Step();

        // An index equal to the number of points means the path is used up: no destination is
        // left, so the ally idles.
        Assert.Equal(1, side.currentPathPoint);
        Assert.Equal(State.Idle, ally.CurrentState);
        Assert.True(ally.navMeshAgent.IsStopped);
    }

    [Fact]
    public void A_squad_mate_s_progress_moves_the_whole_group_on_at_its_next_thinking_frame()
    {
        using var battle = new BattleFixture(mainPath: [Ahead(0f), Ahead(20f), Ahead(40f)]);
        var path = battle.Manager.MainPath;
        var behind = battle.Ally(Ahead(-10f), unit => unit.Path = path);
        battle.Step();
        Assert.Equal(Ahead(0f), behind.MoveDestination);

        // The leader starts a frame later, so it thinks on frames 2, 6, ... and the one behind on 1, 5, ...
        battle.Ally(Ahead(1f), unit => unit.Path = path);
        // Frame 2: the leader is 1 away from the first point and passes it, which raises the index
        // in the shared path. The ally behind does not think on this frame.
        battle.Step();
        Assert.Equal(1, path.currentPathPoint);

        // Frames 3 and 4 bring no thinking for the one behind, so it keeps its old destination
        // although the path has moved on; frame 5 picks up the new point.
        battle.StepFrames(2);
        Assert.Equal(Ahead(0f), behind.MoveDestination);
        battle.Step();
        Assert.Equal(Ahead(20f), behind.MoveDestination);
        Assert.Equal(Ahead(20f), behind.navMeshAgent.Destination);
    }

    [Fact]
    public void Closing_in_on_a_target_advances_the_path_by_one_point_per_thinking_frame()
    {
        using var battle = new BattleFixture(mainPath: [Ahead(1f), Ahead(2f), Ahead(2.5f), Ahead(60f)]);
        // The target is 20 away, inside the sight of 30 but outside the range of 5, so the ally
        // closes in instead of firing.
        battle.SaveData.troopStats.unitStats = new UnitStats { hp = 10, detectSight = 30f, range = 5f };
        battle.Target(new Vector3(0f, 0f, 20f), Side.Enemy);
        var ally = battle.Ally(Vector3.Zero, unit => unit.Path = battle.Manager.MainPath);

        battle.Step();
        Assert.Equal(State.Moving, ally.CurrentState);
        Assert.Equal(new Vector3(0f, 0f, 20f), ally.MoveDestination);
        // The points at 1, 2 and 2.5 are all near the ally, yet only one is passed here; an ally
        // without a target would skip the reached ones in a single frame.
        Assert.Equal(1, battle.Manager.MainPath.currentPathPoint);
        Assert.Equal(1, battle.Manager.FarthestPathPoint);

        // Frames 2 to 5 hold one thinking frame, the fifth, so the index rises by one more.
        battle.StepFrames(4);
        Assert.Equal(2, battle.Manager.MainPath.currentPathPoint);
        Assert.Equal(2, battle.Manager.FarthestPathPoint);
    }

    [Fact]
    public void The_agent_gets_a_new_destination_only_when_the_wanted_one_changed()
    {
        using var battle = new BattleFixture(mainPath: [Ahead(30f)]);
        var ally = battle.Ally(Vector3.Zero, unit => unit.Path = battle.Manager.MainPath);
        battle.Step();
        Assert.Equal(Ahead(30f), ally.navMeshAgent.Destination);

        // A destination set by someone else is not overwritten while the wanted one stays the same.
        ally.navMeshAgent.SetDestination(Ahead(-5f));
        // Frames 2 to 9 include the thinking frames 5 and 9. Both want the point at 30 again, so
        // neither touches the agent.
        battle.StepFrames(8);
        Assert.Equal(Ahead(-5f), ally.navMeshAgent.Destination);
    }

    [Fact]
    public void An_ally_that_wins_while_closing_in_on_a_target_does_not_walk_on()
    {
        // The path has a single point within reach, so passing it brings the farthest point to 1,
        // the path's length, and wins the battle.
        using var battle = new BattleFixture(mainPath: [Ahead(1f)]);
        battle.SaveData.troopStats.unitStats = new UnitStats { hp = 10, detectSight = 30f, range = 5f };
        battle.Target(new Vector3(0f, 0f, 20f), Side.Enemy);
        var ally = battle.Ally(Vector3.Zero, unit => unit.Path = battle.Manager.MainPath);
        // The ally is put in the manager's list before the step, so the win can reach it.
        battle.Manager.allyUnits.Add(ally);

        battle.Step();

        Assert.Equal(1, battle.Manager.FarthestPathPoint);
        Assert.True(ally.IsDeadOrVictory);
        Assert.True(ally.navMeshAgent.IsStopped);
        // Passing the point and closing in fall in the same thinking frame, so the walk order must
        // not be given once the win has stopped the agent.
        Assert.NotEqual(new Vector3(0f, 0f, 20f), ally.navMeshAgent.Destination);
    }
}
