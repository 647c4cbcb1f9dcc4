/*
 * Walks agents through small worlds of boxes and circles and checks where they go, how fast, and
 * what they do when the way is blocked or changes. A test places bodies and agents through the
 * NavigationFixture helpers, sets a destination and steps the world, then reads the agent's
 * position, velocity and path state. Distances and frame counts follow from a speed of 4 m/s at 60
 * frames a second. Later tests cover crowds, ground height and the rule that frames of navigation
 * allocate no memory.
 */
using System.Numerics;
using TopCover.Platform.Navigation;
using TopCover.Tests.Support;
using static TopCover.Tests.Platform.Navigation.NavigationFixture;

namespace TopCover.Tests.Platform.Navigation;

public class NavigationAgentTests
{
    /// <summary>
    /// Selects the obstacle for the walk-round test. The turned box covers edges that are not in
    /// line with the axes.
    /// </summary>
    public enum WallKind
    {
        Box,
        TurnedBox,
        Circle,
    }

    [Theory]
    [InlineData(WallKind.Box)]
    [InlineData(WallKind.TurnedBox)]
    [InlineData(WallKind.Circle)]
    public void An_agent_walks_round_an_obstacle_to_its_destination_without_ever_entering_it(WallKind kind)
    {
        using var t = new TestWorld().WithEmptyScene();
        var wall = kind switch
        {
            WallKind.Box => Box(new Vector3(0f, 0f, 5f), 8f, 1f),
            WallKind.TurnedBox => Box(new Vector3(0f, 0f, 5f), 10f, 1f, yaw: 30f),
            _ => Circle(new Vector3(0f, 0f, 5f), 3f),
        };
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        var widest = 0f;

        var frames = WalkUntilArrived(t, agent, 1200, () =>
        {
            Assert.False(IsInside(wall, agent.Transform.Position), $"The agent stepped into the obstacle at {agent.Transform.Position}.");
            widest = MathF.Max(widest, MathF.Abs(agent.Transform.Position.X));
        });

        // It went round, not through: the straight line would keep x at 0 and take 150 frames.
        Assert.True(widest > 2.5f, $"The agent kept within {widest} m of the straight line.");
        Assert.True(frames > 150);
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_but_does_not_move_until_released()
    {
        using var t = new TestWorld().WithEmptyScene();
        var start = new Vector3(1f, 0f, 2f);
        var agent = Agent(start);
        agent.SetDestination(new Vector3(10f, 0f, 2f));
        // Stopping right after the destination is set shows that planning goes on while movement
        // is held.
        agent.IsStopped = true;

        t.StepFrames(60);

        Assert.Equal(start, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        // No new destination is given, so the agent has to walk on along the path it kept.
        agent.IsStopped = false;
        WalkUntilArrived(t, agent, 300);
    }

    [Fact]
    public void An_obstacle_switched_on_across_a_path_makes_the_agent_walk_round_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var body = Box(new Vector3(0f, 0f, 10f), 6f, 1f, enabled: false);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 20f));
        t.StepFrames(60);
        // At 4 m/s, 60 frames cover 4 m straight ahead, which shows that a switched-off body does
        // not bend the path.
        Assert.Equal(0f, agent.Transform.Position.X, 4);
        Assert.Equal(4f, agent.Transform.Position.Z, 2);

        // The body appears 5.5 m in front of the agent and across its path. The destination is not
        // set again, so the agent must notice the change itself.
        body.Enabled = true;

        WalkUntilArrived(t, agent, 1200, () => Assert.False(IsInside(body, agent.Transform.Position), $"The agent walked through the new obstacle at {agent.Transform.Position}."));
    }

    [Fact]
    public void An_agent_bound_for_a_walled_in_point_waits_at_the_wall_and_goes_in_when_the_wall_opens()
    {
        using var t = new TestWorld().WithEmptyScene();
        // The goal lies nearer the south wall, so the agent waits on the south side.
        var goal = new Vector3(0f, 0f, 8f);
        // The four boxes close a court whose inside runs from -4 to 4 in x and from 6.5 to 13.5 in
        // z. The goal is 1.5 m from the south wall's inner face.
        var south = Box(new Vector3(0f, 0f, 6f), 10f, 1f);
        Box(new Vector3(0f, 0f, 14f), 10f, 1f);
        Box(new Vector3(-4.5f, 0f, 10f), 1f, 9f);
        Box(new Vector3(4.5f, 0f, 10f), 1f, 9f);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(goal);

        t.StepFrames(600);

        Assert.True(agent.IsPathPartial);
        // No path is left because the agent has reached the end of its partial one. IsPathPartial
        // still tells that this was not the real goal.
        Assert.False(agent.HasPath);
        Assert.InRange(agent.Transform.Position.Z, 4f, 5.5f);
        Assert.InRange(agent.Transform.Position.X, -0.3f, 0.3f);

        // Opening the wall is the only change made here. The agent has to remember the goal it was
        // given and plan again, after which the path is whole.
        south.Enabled = false;

        WalkUntilArrived(t, agent, 600);
        Assert.False(agent.IsPathPartial);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_brings_the_agent_to_the_nearest_open_ground()
    {
        using var t = new TestWorld().WithEmptyScene();

        // The destination lies 1 m inside the south face, so the south side is the nearest open ground.
        var building = Box(new Vector3(0f, 0f, 10f), 4f, 4f);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 9f));

        t.StepFrames(600);

        var position = agent.Transform.Position;
        Assert.False(IsInside(building, position));
        Assert.False(agent.HasPath);
        Assert.True(agent.IsPathPartial);
        // The south face is at z = 8, so the agent stops between 0.5 and 1 m in front of it. The
        // sides are 2 m from the goal and the north face 3 m.
        Assert.InRange(position.Z, 7f, 7.5f);
        Assert.InRange(position.X, -0.3f, 0.3f);
    }

    [Fact]
    public void An_agent_caught_inside_a_body_switched_on_beside_it_steps_out_and_walks_on()
    {
        using var t = new TestWorld().WithEmptyScene();
        var agent = Agent(new Vector3(0.6f, 0f, 0f));
        var body = Circle(Vector3.Zero, 0.4f, enabled: false);
        // This step runs with the body still off, so the agent starts on open ground and is caught
        // only by the change that follows.
        t.Step();
        body.Enabled = true;
        // The agent's centre is 0.2 m outside the circle, too close to walk but not inside it. The
        // goal is on the far side, so the way out must also lead round the body.
        agent.SetDestination(new Vector3(-6f, 0f, 0f));

        WalkUntilArrived(t, agent, 600, () => Assert.False(IsInside(body, agent.Transform.Position)));
    }

    [Fact]
    public void A_new_destination_is_planned_in_the_same_frame_round_what_is_in_the_way()
    {
        using var t = new TestWorld().WithEmptyScene();
        var wall = Box(new Vector3(0f, 0f, 6f), 12f, 1f);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        t.StepFrames(30);
        // After 30 frames the agent is 2 m along and at nearly full speed eastwards, so the later
        // turn is a real reversal.
        Assert.True(agent.Velocity.X > 3.9f);

        // From (2, 0) the way round the wall's west end is the shorter one.
        agent.SetDestination(new Vector3(-5f, 0f, 12f));
        t.Step();

        Assert.False(agent.PathPending);
        // The straight line from (2, 0) to (-5, 12) is about 13.9 m, while the way round the
        // wall's end at x = -6 is over 16 m. A limit of 15 tells them apart.
        Assert.True(agent.RemainingDistance > 15f, $"The new path is {agent.RemainingDistance} m, as if straight through the wall.");
        Assert.True(agent.Velocity.X < 0f, "The agent did not turn back towards the way round the wall.");
        WalkUntilArrived(t, agent, 1200, () => Assert.False(IsInside(wall, agent.Transform.Position)));
    }

    [Fact]
    public void An_agent_turns_towards_its_motion_at_its_angular_speed()
    {
        using var t = new TestWorld().WithEmptyScene();
        var agent = Agent(Vector3.Zero);
        agent.AngularSpeed = 120f;
        agent.SetDestination(new Vector3(20f, 0f, 0f));

        t.StepFrames(15);
        // The arc tangent of x over z gives the heading from +z towards +x in degrees: 15 frames
        // are 0.25 s, and 120 * 0.25 = 30.
        var turned = MathF.Atan2(agent.Transform.Forward.X, agent.Transform.Forward.Z) * 180f / MathF.PI;
        Assert.Equal(30f, turned, 1);

        // The full 90 degrees take 45 frames and 60 have now passed, so this also shows that the
        // turn stops at the direction of motion.
        t.StepFrames(45);
        Assert.Equal(1f, Vector3.Dot(agent.Transform.Forward, Vector3.UnitX), 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Agents_walk_in_game_time_so_the_time_scale_sets_their_pace(float timeScale)
    {
        using var t = new TestWorld().WithEmptyScene();
        t.World.Time.TimeScale = timeScale;
        var agent = Agent(Vector3.Zero, speed: 4f);
        agent.SetDestination(new Vector3(0f, 0f, 50f));

        t.StepFrames(30);

        // Half a second of frames covers 2 m at full time scale, 1 m at half and none at zero.
        Assert.Equal(4f * timeScale * 30f * TestWorld.FrameTime, agent.Transform.Position.Z, 3);
        // Velocity is measured in game time, so it stays 4 at half pace and drops to 0 only when
        // time stands still.
        Assert.Equal(timeScale > 0f ? 4f : 0f, agent.Velocity.Length(), 3);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(12)]
    public void Agents_sent_to_one_point_settle_round_it_without_overlapping(int count)
    {
        using var t = new TestWorld().WithEmptyScene();
        var goal = new Vector3(0f, 0f, 8f);
        var agents = new List<NavigationAgent>();
        for (var i = 0; i < count; i++)
        {
            // The agents start in a row 1.5 m apart, clear of each other, since two radii of 0.5 m
            // make 1 m.
            var agent = Agent(new Vector3((i - (count / 2f)) * 1.5f, 0f, 0f), radius: 0.5f);
            agent.SetDestination(goal);
            agents.Add(agent);
        }

        t.StepFrames(900);

        for (var i = 0; i < count; i++)
        {
            // Exact zero is expected, so agents that cannot reach the shared point must come to
            // rest and not keep jostling.
            Assert.Equal(Vector3.Zero, agents[i].Velocity);
            Assert.True(Flat(agents[i].Transform.Position - goal).Length() < 2.5f, $"Agent {i} settled far from the goal, at {agents[i].Transform.Position}.");
            for (var j = i + 1; j < count; j++)
            {
                var apart = Flat(agents[i].Transform.Position - agents[j].Transform.Position).Length();
                // Touching agents stand 1 m apart; the limit allows an overlap of up to 0.1 m.
                Assert.True(apart > 0.9f, $"Agents {i} and {j} stand {apart} m apart.");
            }
        }
    }

    [Fact]
    public void A_crowd_pressing_towards_a_wall_is_never_pushed_into_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var wall = Box(Vector3.Zero, 12f, 1f);
        var navigation = NavigationSystem.For(t.World);
        // The wall's face is at z = 0.5, so the goal leaves the front agents 0.7 m of room while
        // those behind press on.
        var goal = new Vector3(0f, 0f, 1.2f);
        var agents = new List<NavigationAgent>();
        for (var i = 0; i < 12; i++)
        {
            // Four columns and three rows, 1.2 m apart. The integer division i / 4 is the row
            // number, so agents 4 to 7 start at z = 7.2.
            var agent = Agent(new Vector3(((i % 4) - 1.5f) * 1.2f, 0f, 6f + ((i / 4) * 1.2f)));
            agent.SetDestination(goal);
            agents.Add(agent);
        }

        for (var frame = 0; frame < 600; frame++)
        {
            t.Step();
            foreach (var agent in agents)
            {
                var position = agent.Transform.Position;
                Assert.False(IsInside(wall, position), $"An agent was pushed into the wall at {position}.");
                // Walkable ground also keeps a clearance from the wall, so this catches a push
                // that the test against the body alone would miss.
                Assert.True(navigation.IsWalkable(position), $"An agent was pushed into the wall's clearance at {position}.");
            }
        }
    }

    [Fact]
    public void Walking_agents_follow_the_ground_height_they_are_given()
    {
        using var t = new TestWorld().WithEmptyScene();
        var agent = Agent(Vector3.Zero);
        NavigationSystem.For(t.World).GroundHeight = (x, z) => (0.1f * x) + (0.05f * z);
        agent.SetDestination(new Vector3(10f, 0f, 4f));

        WalkUntilArrived(t, agent, 300);

        // The height comes from the function and not from the destination, whose y is 0: 0.1 * 10
        // + 0.05 * 4 = 1.2.
        Assert.Equal(1.2f, agent.Transform.Position.Y, 4);
    }

    [Fact]
    public void Frames_of_walking_and_pushing_agents_allocate_nothing()
    {
        using var t = new TestWorld().WithEmptyScene();
        Box(new Vector3(0f, 0f, 30f), 20f, 2f);
        Circle(new Vector3(15f, 0f, 10f), 3f);
        for (var i = 0; i < 40; i++)
        {
            var agent = Agent(new Vector3((i % 10) * 0.8f, 0f, (i / 10) * 0.8f));
            agent.SetDestination(new Vector3(5f, 0f, 60f));
        }
        // The first frames may plan paths and fill buffers, so they run before the count begins.
        t.StepFrames(10);

        // The counter covers the current thread only, so work on other threads does not disturb
        // the result. The goal is about 60 m off, so the agents are still walking when the 120
        // frames end.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_search_on_a_large_level_and_the_fall_of_its_biggest_body_allocate_nothing_in_battle()
    {
        using var t = new TestWorld().WithEmptyScene();
        NavigationSystem.For(t.World).SetArea(-150f, -150f, 150f, 150f);
        Box(new Vector3(0f, 0f, 10f), 30f, 1f);
        var walker = Agent(Vector3.Zero);
        // With a radius of 2.5 m this is the largest agent on the level, and switching it off
        // later removes the biggest body.
        var vehicle = Agent(new Vector3(40f, 0f, 0f), radius: 2.5f);
        // The level loads: the grid stands after its first frame.
        t.Step();

        // Both changes are made before the counter is read, so what is measured is how the
        // following frames deal with them.
        walker.SetDestination(new Vector3(0f, 0f, 20f));
        vehicle.Enabled = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.StepFrames(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The wall stands in the straight line, so the plan came from a search round it.
        Assert.True(walker.HasPath && walker.Corners.Count > 1, $"{walker.Corners.Count} corners planned.");
    }
}
