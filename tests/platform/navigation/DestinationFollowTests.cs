/*
 * Checks how an agent's planned way reacts when its destination is set again while it walks. One
 * test nudges the goal a little on each frame and expects only the last corner to move. The other
 * moves it far, or into a wall's clearance, and expects a new plan after a single step. Both put
 * the same wall across the straight line and then let the agent finish its walk without entering
 * it.
 */
using System.Numerics;
using TopCover.Tests.Support;
using static TopCover.Tests.Platform.Navigation.NavigationFixture;

namespace TopCover.Tests.Platform.Navigation;

/// <summary>An agent that follows a moving target asks for a new destination over and over.</summary>
public class DestinationFollowTests
{
    [Fact]
    public void A_destination_nudged_by_less_than_a_cell_keeps_the_way_round_and_re_aims_only_the_last_leg()
    {
        using var t = new TestWorld().WithEmptyScene();
        var wall = Box(new Vector3(0f, 0f, 5f), 8f, 1f);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        t.Step();
        Assert.True(agent.Corners.Count >= 2, "The first plan should go round the wall.");
        // GetRange makes a copy, so the remembered corners stay as they were even if the agent's
        // own list is altered. The last corner is left out because it is the goal.
        var way = agent.Corners.GetRange(0, agent.Corners.Count - 1);

        var passedCorner = false;
        for (var frame = 1; frame <= 150; frame++)
        {
            // Each nudge is about 0.011 m, but over 150 frames the goal drifts to (1.5, 0, 10.75),
            // well beyond one small move.
            var goal = new Vector3(0.01f * frame, 0f, 10f + (0.005f * frame));
            agent.SetDestination(goal);
            t.Step();

            Assert.False(agent.PathPending);
            Assert.Equal(goal, agent.Corners[^1]);
            Assert.Equal(way, agent.Corners.GetRange(0, agent.Corners.Count - 1));
            var left = agent.Corners[agent.CornerIndex];
            // A path cannot be shorter than the straight line to its end, nor than the stretch to
            // its next corner, so a remaining distance left over from an older goal would show
            // here.
            Assert.True(Vector3.Distance(agent.Transform.Position, goal) <= agent.RemainingDistance + 1e-3f);
            Assert.True(agent.RemainingDistance >= Flat(left - agent.Transform.Position).Length());
            passedCorner |= agent.CornerIndex > 0;
        }
        // The way is the first plan's all along, the corners already passed included.
        Assert.True(passedCorner);
        WalkUntilArrived(t, agent, 1200, () => Assert.False(IsInside(wall, agent.Transform.Position)));
    }

    [Theory]
    [InlineData(3f, 10f)]   // moved by more than a cell: planned afresh
    [InlineData(0.2f, 4.2f)] // moved by less than a cell, but into the wall's clearance: planned afresh to open ground
    public void A_destination_that_moved_far_or_out_of_reach_of_the_last_leg_is_planned_afresh(float x, float z)
    {
        using var t = new TestWorld().WithEmptyScene();
        var wall = Box(new Vector3(0f, 0f, 5f), 8f, 1f);
        var agent = Agent(Vector3.Zero);
        var nearWall = z < 5f;
        // The wall's near face is at z = 4.5. A goal at 3.8 is open ground, while 4.2 is only 0.3
        // m from the face.
        agent.SetDestination(new Vector3(0f, 0f, nearWall ? 3.8f : 10f));
        t.Step();
        Assert.False(agent.IsPathPartial);

        agent.SetDestination(new Vector3(x, 0f, z));
        t.Step();

        Assert.False(agent.PathPending);
        if (nearWall)
            Assert.True(agent.IsPathPartial, "A goal inside the wall's clearance is replaced by the nearest open ground.");
        else
            Assert.Equal(new Vector3(x, 0f, z), agent.Corners[^1]);
        // The frame limit keeps a stuck agent from looping forever; the check for a remaining path
        // after the loop then fails.
        for (var frame = 0; frame < 600 && (agent.HasPath || agent.PathPending); frame++)
        {
            t.Step();
            Assert.False(IsInside(wall, agent.Transform.Position));
        }
        Assert.False(agent.HasPath);
    }
}
