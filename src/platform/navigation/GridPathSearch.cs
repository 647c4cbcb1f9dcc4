namespace TopCover.Platform.Navigation;

/// <summary>
/// A* over the cells of a <see cref="NavigationGrid"/>, eight neighbours, no cutting past blocked corners.
/// Its buffers are sized to the grid once and reused by every search, marked per search by a generation number
/// so nothing is cleared between searches.
/// </summary>
internal sealed class GridPathSearch
{
    private const float Diagonal = 1.41421356f;

    // NOTE: a hair above 1 breaks ties towards the goal, which cuts the cells opened on open ground by a lot
    // and lengthens paths by at most this fraction.
    private const float HeuristicWeight = 1.001f;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] cost = [];
    private int[] cameFrom = [];
    private int[] openedIn = [];
    private int[] closedIn = [];
    private int[] heapCells = [];
    private float[] heapKeys = [];
    private int heapCount;
    private int generation;

    /// <summary>
    /// Finds the cells from start to goal into <paramref name="cells"/> (start first). When the goal cannot be
    /// reached within <paramref name="maxExpanded"/> cells, the cells lead to the reached cell nearest the goal.
    /// </summary>
    /// <param name="grid">The grid to search.</param>
    /// <param name="start">Index of the start cell, which must be open.</param>
    /// <param name="goal">Index of the goal cell, which must be open.</param>
    /// <param name="maxExpanded">Most cells to expand before giving up on the goal.</param>
    /// <param name="cells">Receives the cell indices of the path.</param>
    /// <param name="expanded">How many cells the search expanded, for the caller's budget.</param>
    /// <returns>Whether the path ends at the goal.</returns>
    public bool Search(NavigationGrid grid, int start, int goal, int maxExpanded, List<int> cells, out int expanded)
    {
        Prepare(grid.CellCount);
        var width = grid.Width;
        var height = grid.Height;
        var goalX = goal % width;
        var goalZ = goal / width;

        heapCount = 0;
        cost[start] = 0f;
        cameFrom[start] = -1;
        openedIn[start] = generation;
        Push(start, Heuristic(start % width, start / width, goalX, goalZ));

        var nearest = start;
        var nearestDistance = float.MaxValue;
        expanded = 0;
        var found = false;
        while (heapCount > 0)
        {
            var cell = Pop();
            if (closedIn[cell] == generation)
                continue;
            closedIn[cell] = generation;
            if (cell == goal)
            {
                found = true;
                break;
            }
            var cellX = cell % width;
            var cellZ = cell / width;
            var remaining = Heuristic(cellX, cellZ, goalX, goalZ);
            if (remaining < nearestDistance)
            {
                nearestDistance = remaining;
                nearest = cell;
            }
            if (++expanded >= maxExpanded)
                break;

            var cellCost = cost[cell];
            for (var i = 0; i < 8; i++)
            {
                var x = cellX + StepX[i];
                var z = cellZ + StepZ[i];
                if ((uint)x >= (uint)width || (uint)z >= (uint)height)
                    continue;
                var next = (z * width) + x;
                if (grid.IsBlocked(next) || closedIn[next] == generation)
                    continue;
                var step = 1f;
                if (i >= 4)
                {
                    // A diagonal step may not squeeze between two blocked corners.
                    if (grid.IsBlocked(x, cellZ) || grid.IsBlocked(cellX, z))
                        continue;
                    step = Diagonal;
                }
                var nextCost = cellCost + step;
                if (openedIn[next] == generation && nextCost >= cost[next])
                    continue;
                openedIn[next] = generation;
                cost[next] = nextCost;
                cameFrom[next] = cell;
                Push(next, nextCost + Heuristic(x, z, goalX, goalZ));
            }
        }

        var end = found ? goal : nearest;
        cells.Clear();
        for (var cell = end; cell >= 0; cell = cameFrom[cell])
            cells.Add(cell);
        cells.Reverse();
        return found;
    }

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        var dx = System.Math.Abs(goalX - x);
        var dz = System.Math.Abs(goalZ - z);
        var straight = System.Math.Abs(dx - dz);
        var diagonal = System.Math.Min(dx, dz);
        return (straight + (diagonal * Diagonal)) * HeuristicWeight;
    }

    /// <summary>Sizes the buffers to a grid of <paramref name="cellCount"/> cells ahead of the first search over it.</summary>
    public void Reserve(int cellCount)
    {
        if (cost.Length != cellCount)
        {
            cost = new float[cellCount];
            cameFrom = new int[cellCount];
            openedIn = new int[cellCount];
            closedIn = new int[cellCount];
            heapCells = new int[System.Math.Max(64, cellCount / 4)];
            heapKeys = new float[heapCells.Length];
            generation = 0;
        }
    }

    private void Prepare(int cellCount)
    {
        Reserve(cellCount);
        if (++generation == int.MaxValue)
        {
            Array.Clear(openedIn);
            Array.Clear(closedIn);
            generation = 1;
        }
    }

    private void Push(int cell, float key)
    {
        if (heapCount == heapCells.Length)
        {
            // PERF: grows only on searches that open unusually many cells; the larger heap is kept.
            Array.Resize(ref heapCells, heapCells.Length * 2);
            Array.Resize(ref heapKeys, heapKeys.Length * 2);
        }
        var index = heapCount++;
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            if (heapKeys[parent] <= key)
                break;
            heapCells[index] = heapCells[parent];
            heapKeys[index] = heapKeys[parent];
            index = parent;
        }
        heapCells[index] = cell;
        heapKeys[index] = key;
    }

    private int Pop()
    {
        var top = heapCells[0];
        var lastCell = heapCells[--heapCount];
        var lastKey = heapKeys[heapCount];
        var index = 0;
        while (true)
        {
            var child = (index * 2) + 1;
            if (child >= heapCount)
                break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child])
                child++;
            if (heapKeys[child] >= lastKey)
                break;
            heapCells[index] = heapCells[child];
            heapKeys[index] = heapKeys[child];
            index = child;
        }
        heapCells[index] = lastCell;
        heapKeys[index] = lastKey;
        return top;
    }
}
