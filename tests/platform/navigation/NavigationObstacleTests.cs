/*
 * Checks that walkable ground follows obstacles as they are switched, moved, resized or placed far
 * away, and that agents plan with them in mind. The first two tests ask the navigation system
 * about chosen points, and the last two walk agents to a destination through NavigationFixture.
 * The points are picked so that exactly one obstacle, size or position decides each answer.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Navigation;
using TopCover.Tests.Support;
using static TopCover.Tests.Platform.Navigation.NavigationFixture;

namespace TopCover.Tests.Platform.Navigation;

public class NavigationObstacleTests
{
    [Fact]
    public void Overlapping_obstacles_keep_their_shared_ground_blocked_until_the_last_one_is_off()
    {
        using var t = new TestWorld().WithEmptyScene();
        var first = Box(new Vector3(0f, 0f, 0f), 4f, 4f);
        var second = Circle(new Vector3(1f, 0f, 0f), 2f);
        var navigation = NavigationSystem.For(t.World);
        // This point is inside both outlines: within the box's half extents of 2, and 0.5 m from
        // the centre of the circle of radius 2.
        var shared = new Vector3(1f, 0f, 0.5f);

        first.Enabled = false;
        Assert.False(navigation.IsWalkable(shared));
        // Only the box covered this point, which is about 2.9 m from the circle's centre. No frame
        // is stepped, so the switch must show in the very next question.
        Assert.True(navigation.IsWalkable(new Vector3(-1.5f, 0f, 1.5f)));

        second.Enabled = false;
        Assert.True(navigation.IsWalkable(shared));

        first.Enabled = true;
        Assert.False(navigation.IsWalkable(shared));
    }

    [Fact]
    public void A_moved_obstacle_blocks_its_new_place_and_frees_the_old_one_on_the_next_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var crate = Box(Vector3.Zero, 2f, 2f);
        var navigation = NavigationSystem.For(t.World);
        Assert.False(navigation.IsWalkable(Vector3.Zero));

        crate.Transform.Position = new Vector3(6f, 0f, 0f);
        crate.Size = new Vector3(4f, 1f, 1f);
        t.Step();

        Assert.True(navigation.IsWalkable(Vector3.Zero));
        // The resized crate spans x from 4 to 8. With its old width of 2 it would end at 7, so
        // this point proves that the new size counts as well as the new position.
        Assert.False(navigation.IsWalkable(new Vector3(7.8f, 0f, 0f)));
        Assert.True(navigation.IsWalkable(new Vector3(6f, 0f, 1.5f)));
    }

    [Fact]
    public void Obstacles_far_outside_the_first_area_grow_the_grid_and_still_block()
    {
        using var t = new TestWorld().WithEmptyScene();
        var agent = Agent(Vector3.Zero);
        var far = Box(new Vector3(0f, 0f, 120f), 20f, 1f);
        // The straight line to z = 130 runs through the wall, which spans x from -10 to 10 at z =
        // 120, so the agent has to go round.
        agent.SetDestination(new Vector3(0f, 0f, 130f));

        WalkUntilArrived(t, agent, 3000, () => Assert.False(IsInside(far, agent.Transform.Position)));
    }

    [Fact]
    public void A_copy_of_a_walking_agent_plans_its_own_path_from_where_it_is_placed()
    {
        using var t = new TestWorld().WithEmptyScene();
        var original = Agent(Vector3.Zero);
        original.SetDestination(new Vector3(0f, 0f, 10f));
        t.StepFrames(10);

        var copy = SceneObject.Instantiate(original, new Vector3(5f, 0f, 0f), null);
        Assert.NotSame(original, copy);

        WalkUntilArrived(t, copy, 600);
        // WalkUntilArrived measures against the copy's own destination, so this confirms that it
        // was the one given to the original.
        Assert.Equal(new Vector3(0f, 0f, 10f), copy.Destination);
    }
}
