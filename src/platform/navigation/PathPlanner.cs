using System.Numerics;

namespace TopCover.Platform.Navigation;

/// <summary>
/// Turns an agent's position and destination into the corners of a path over a <see cref="NavigationGrid"/>:
/// a straight line where nothing is in the way, else A* over the cells with the corners pulled straight.
/// An agent caught inside an obstacle's cells first steps to the nearest open cell; a destination inside one
/// is replaced by the nearest open ground, and one that cannot be reached by the nearest reachable cell.
/// </summary>
internal sealed class PathPlanner
{
    private const int StartSearchRings = 16;
    private const int GoalSearchRings = 64;

    private readonly GridPathSearch search = new();
    private readonly List<int> cellPath = [];

    /// <summary>Plans into the agent's corners, which must be empty, and sets whether the path falls short.</summary>
    /// <param name="grid">The grid to plan over.</param>
    /// <param name="agent">The agent to plan for; its destination is the goal.</param>
    /// <param name="position">Where the agent stands.</param>
    /// <param name="groundHeight">Height of the ground at (x, z), for the corners.</param>
    /// <returns>The cells the plan cost, for the frame's budget.</returns>
    public int Plan(NavigationGrid grid, NavigationAgent agent, Vector3 position, Func<float, float, float> groundHeight)
    {
        var startX = grid.ClampX(grid.CellX(position.X));
        var startZ = grid.ClampZ(grid.CellZ(position.Z));
        var startOpen = !grid.IsBlockedAt(position.X, position.Z) && !grid.IsBlocked(startX, startZ);
        if (!startOpen && !grid.FindNearestOpen(position.X, position.Z, StartSearchRings, out startX, out startZ))
        {
            // Walled in: nothing to walk until an obstacle goes away.
            agent.IsPathPartial = true;
            return 1;
        }

        var goal = Flat(agent.Destination);
        var goalX = grid.ClampX(grid.CellX(goal.X));
        var goalZ = grid.ClampZ(grid.CellZ(goal.Y));
        var partial = false;
        if (grid.IsBlocked(goalX, goalZ) && !grid.FindNearestOpen(goal.X, goal.Y, GoalSearchRings, out goalX, out goalZ))
        {
            agent.IsPathPartial = true;
            return 1;
        }
        if (grid.IsBlockedAt(goal.X, goal.Y))
        {
            // The destination is inside an obstacle: walk to the open ground nearest to it.
            goal = new Vector2(grid.CenterX(goalX), grid.CenterZ(goalZ));
            partial = true;
        }

        var start = startOpen ? Flat(position) : new Vector2(grid.CenterX(startX), grid.CenterZ(startZ));
        if (!startOpen)
            AddCorner(agent, start, groundHeight);
        var cost = 1;
        if (startOpen && grid.LineOfSight(start.X, start.Y, goal.X, goal.Y))
        {
            AddCorner(agent, goal, groundHeight);
            cost += (int)(Vector2.Distance(start, goal) / grid.CellSize);
        }
        else
        {
            Reserve(grid);
            var reached = search.Search(grid, (startZ * grid.Width) + startX, (goalZ * grid.Width) + goalX, grid.CellCount, cellPath, out var expanded);
            if (!reached)
            {
                var end = cellPath[^1];
                goal = new Vector2(grid.CenterX(end % grid.Width), grid.CenterZ(end / grid.Width));
                partial = true;
            }
            PullCorners(grid, agent, start, goal, groundHeight);
            cost += expanded;
        }
        agent.IsPathPartial = partial;
        UpdateRemainingDistance(agent, Flat(position));
        return cost;
    }

    /// <summary>Sizes the search buffers and the cell path for <paramref name="grid"/>, so that no plan over it allocates.</summary>
    public void Reserve(NavigationGrid grid)
    {
        search.Reserve(grid.CellCount);
        // PERF: room for a path across the whole grid and back, so long detours in battle do not grow the list.
        var longest = 2 * (grid.Width + grid.Height);
        if (cellPath.Capacity < longest)
            cellPath.Capacity = longest;
    }

    /// <summary>Sets the agent's remaining distance: from <paramref name="from"/> through its corners left.</summary>
    public static void UpdateRemainingDistance(NavigationAgent agent, Vector2 from)
    {
        var total = 0f;
        for (var k = agent.CornerIndex; k < agent.Corners.Count; k++)
        {
            var to = Flat(agent.Corners[k]);
            total += Vector2.Distance(from, to);
            from = to;
        }
        agent.RemainingDistance = total;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 CellCenter(NavigationGrid grid, int cell) => new(grid.CenterX(cell % grid.Width), grid.CenterZ(cell / grid.Width));

    private static void AddCorner(NavigationAgent agent, Vector2 point, Func<float, float, float> groundHeight) =>
        agent.Corners.Add(new Vector3(point.X, groundHeight(point.X, point.Y), point.Y));

    /// <summary>
    /// Turns the cell path into as few straight legs as line of sight allows: a corner is kept only where the
    /// next cell can no longer be seen from the last corner.
    /// </summary>
    private void PullCorners(NavigationGrid grid, NavigationAgent agent, Vector2 start, Vector2 goal, Func<float, float, float> groundHeight)
    {
        var anchor = start;
        var previous = CellCenter(grid, cellPath[0]);
        for (var i = 1; i < cellPath.Count; i++)
        {
            var next = CellCenter(grid, cellPath[i]);
            if (!grid.LineOfSight(anchor.X, anchor.Y, next.X, next.Y))
            {
                AddCorner(agent, previous, groundHeight);
                anchor = previous;
            }
            previous = next;
        }
        if (previous != anchor && !grid.LineOfSight(anchor.X, anchor.Y, goal.X, goal.Y))
            AddCorner(agent, previous, groundHeight);
        AddCorner(agent, goal, groundHeight);
    }
}
