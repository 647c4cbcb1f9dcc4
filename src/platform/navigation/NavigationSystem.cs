using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Math;

namespace TopCover.Platform.Navigation;

/// <summary>
/// The navigation of one world: a walkable grid over the level with the enabled obstacles marked in, path
/// planning for the agents (<see cref="PathPlanner"/>), and each frame the agents' walk along their
/// paths with a light push that keeps their bodies apart. It runs after the every-frame calls, so a destination
/// set in an update is planned and walked in the same frame.
/// </summary>
/// <remarks>
/// The grid grows to cover every obstacle, agent and destination it is told about, and is dropped when the last
/// agent and obstacle leave, so each level starts with a grid of its own size.
/// PERF: while a level is placed, its soldiers and obstacles arrive one by one, each asking for more ground; the
/// grid's area grows with each of them, but the grid itself is built once, when it is first needed (the first
/// frame, or a question about the ground), with every obstacle marked in. Only ground asked for after that makes
/// a built grid grow.
/// PERF: a frame without new agents allocates nothing; planning reuses the search buffers, sized as soon as the
/// grid stands, and the agents' corner lists, and plans beyond <see cref="MaxSearchCellsPerFrame"/> wait for the next frame.
/// </remarks>
public sealed class NavigationSystem : IFrameSystem
{
    private const float AreaMargin = 8f;
    private const int InitialCornerCapacity = 16;
    private const int MaxCellsPerSide = 2048;

    // Buckets of the push are two of the largest bodies wide, and never smaller than this.
    private const float MinBucketSize = 0.5f;

    // Two agents bound for destinations this close share a goal and may settle against each other there.
    private const float SharedGoalDistance = 1f;

    // Frames an agent may press against squad-mates standing at its goal without getting nearer before it
    // stops there too; meanwhile it slides round them into any gap nearer the goal.
    private const int SettleFrames = 15;

    // Overlaps smaller than this are left alone, so a settled crowd comes to rest instead of trembling.
    private const float OverlapSlop = 1e-3f;

    private static readonly Func<float, float, float> FlatGround = static (_, _) => 0f;

    private readonly List<NavigationAgent> agents = [];
    private readonly List<NavigationObstacle> obstacles = [];
    private readonly PathPlanner planner = new();
    private NavigationAgent?[] queue = new NavigationAgent?[64];
    private int queueHead;
    private int queueCount;
    // PERF: what the push loop reads of each agent and its neighbours, copied in the walk, so the loop reads
    // arrays rather than chasing every neighbour's object.
    private Vector3[] positions = new Vector3[64];
    private Vector3[] origins = new Vector3[64];
    private Vector2[] headings = new Vector2[64];
    private Vector2[] goals = new Vector2[64];
    private float[] radii = new float[64];
    private bool[] stopped = new bool[64];
    private bool[] arrived = new bool[64];
    private int[] nextInBucket = new int[64];
    private int[] bucketOf = new int[64];
    private int filledBuckets;
    private int[] bucketHeads = [];
    private int bucketColumns;
    private int bucketRows;
    private float bucketSize;
    private NavigationGrid? grid;
    private NavigationGrid? reservedFor;
    // The area of a grid still to be built; while it is pending there is no grid.
    private bool areaPending;
    private float pendingOriginX;
    private float pendingOriginZ;
    private int pendingWidth;
    private int pendingHeight;
    private float pendingCellSize;
    private int seenOpenVersion;
    private float cellSize = 0.5f;
    private float clearance = 0.5f;
    private Func<float, float, float> groundHeight = FlatGround;
    private bool warnedTooLarge;
    private bool checkAllPaths;

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Height of the ground at (x, z); flat at 0 until a terrain is wired in.</summary>
    public Func<float, float, float> GroundHeight
    {
        get => groundHeight;
        set => groundHeight = value ?? FlatGround;
    }

    /// <summary>Side of a grid cell in metres. Smaller cells follow obstacle outlines closer and cost more to search.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cell must be larger than 0.");
            cellSize = value;
            Rebuild();
        }
    }

    /// <summary>
    /// How far agents' centres keep from obstacles, usually the agents' radius. Never less than half a cell's
    /// diagonal, so a centre inside an open cell is always outside every obstacle.
    /// </summary>
    public float Clearance
    {
        get => clearance;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The clearance cannot be negative.");
            clearance = value;
            Rebuild();
        }
    }

    /// <summary>How many grids were built: one a level, and one more each time ground beyond it was asked for or the cells changed.</summary>
    public int GridBuilds { get; private set; }

    /// <summary>Cells that path searches may expand per frame; plans beyond it wait for the next frame.</summary>
    public int MaxSearchCellsPerFrame { get; set; } = 50_000;

    /// <summary>Share of the overlap of two agents' bodies taken away each frame.</summary>
    public float SeparationStrength { get; set; } = 0.5f;

    /// <summary>The navigation of <paramref name="world"/>, created and registered with it the first time it is asked for.</summary>
    public static NavigationSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.FindService<NavigationSystem>();
        if (system != null)
            return system;
        system = new NavigationSystem();
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    /// <summary>Makes the grid cover at least this rectangle of the ground, so a level can size it up front.</summary>
    public void SetArea(float minX, float minZ, float maxX, float maxZ) =>
        EnsureCovers(MathF.Min(minX, maxX), MathF.Min(minZ, maxZ), MathF.Max(minX, maxX), MathF.Max(minZ, maxZ));

    /// <summary>Whether an agent's centre may stand at <paramref name="point"/> (its height is ignored).</summary>
    public bool IsWalkable(Vector3 point)
    {
        BuildPending();
        return grid == null || !grid.IsBlockedAt(point.X, point.Z);
    }

    public void Run(World world)
    {
        BuildPending();
        RefreshObstacles();
        if (grid == null)
            return;
        if (!ReferenceEquals(grid, reservedFor))
        {
            // PERF: a level's search buffers run to megabytes; they are sized on the frame after the grid is built,
            // which is while the level loads, rather than at the first plan in the thick of the battle.
            planner.Reserve(grid);
            // The buckets shrink as the biggest bodies fall; room for the smallest there can be.
            ReserveBuckets(BucketColumns(grid, MinBucketSize) * BucketRows(grid, MinBucketSize));
            reservedFor = grid;
        }
        CheckPaths();
        PlanQueued();
        var deltaTime = world.Time.DeltaTime;
        if (agents.Count == 0)
            return;
        if (deltaTime <= 0f)
        {
            for (var i = 0; i < agents.Count; i++)
                agents[i].Velocity = Vector3.Zero;
            return;
        }
        Walk(deltaTime);
        Separate(deltaTime);
    }

    internal void AddAgent(NavigationAgent agent)
    {
        if (IsRegistered(agent))
            return;
        agent.RegistryIndex = agents.Count;
        agents.Add(agent);
        // An agent waits in the queue at most once, so a queue as long as the agents never has to grow.
        if (queue.Length < agents.Count)
            GrowQueue(queue.Length * 2);
        if (positions.Length < agents.Count)
        {
            var capacity = positions.Length * 2;
            Array.Resize(ref positions, capacity);
            Array.Resize(ref origins, capacity);
            Array.Resize(ref headings, capacity);
            Array.Resize(ref goals, capacity);
            Array.Resize(ref radii, capacity);
            Array.Resize(ref stopped, capacity);
            Array.Resize(ref arrived, capacity);
            Array.Resize(ref nextInBucket, capacity);
            Array.Resize(ref bucketOf, capacity);
        }

        // A copied agent arrives with its template's path; it plans afresh from where it stands.
        agent.ClearPath();
        // PERF: room for the corners of most paths now, so that re-plans in battle do not grow the list.
        if (agent.Corners.Capacity < InitialCornerCapacity)
            agent.Corners.Capacity = InitialCornerCapacity;
        agent.IsQueued = false;
        agent.Arrived = false;
        var position = agent.Transform.Position;
        EnsureCovers(position.X, position.Z, position.X, position.Z);
        if (agent.HasDestination)
        {
            agent.NeedsPlan = true;
            QueuePlan(agent);
        }
    }

    internal void RemoveAgent(NavigationAgent agent)
    {
        if (!IsRegistered(agent))
            return;
        var index = agent.RegistryIndex;
        var last = agents.Count - 1;
        if (index != last)
        {
            agents[index] = agents[last];
            agents[index].RegistryIndex = index;
        }
        agents.RemoveAt(last);
        agent.RegistryIndex = -1;
        agent.ClearPath();
        DropGridWhenEmpty();
    }

    internal void AddObstacle(NavigationObstacle obstacle)
    {
        if (obstacle.RegistryIndex >= 0 && obstacle.RegistryIndex < obstacles.Count && ReferenceEquals(obstacles[obstacle.RegistryIndex], obstacle))
            return;
        obstacle.RegistryIndex = obstacles.Count;
        obstacles.Add(obstacle);
        obstacle.IsStamped = false;
        Stamp(obstacle, obstacle.MeasureFootprint());
    }

    internal void RemoveObstacle(NavigationObstacle obstacle)
    {
        var index = obstacle.RegistryIndex;
        if (index < 0 || index >= obstacles.Count || !ReferenceEquals(obstacles[index], obstacle))
            return;
        var last = obstacles.Count - 1;
        if (index != last)
        {
            obstacles[index] = obstacles[last];
            obstacles[index].RegistryIndex = index;
        }
        obstacles.RemoveAt(last);
        obstacle.RegistryIndex = -1;
        if (obstacle.IsStamped && grid != null)
            grid.Stamp(obstacle.Stamped, -1);
        obstacle.IsStamped = false;
        DropGridWhenEmpty();
    }

    internal void QueuePlan(NavigationAgent agent)
    {
        if (agent.IsQueued || !IsRegistered(agent))
            return;
        if (queueCount == queue.Length)
            GrowQueue(queue.Length * 2);
        queue[(queueHead + queueCount) % queue.Length] = agent;
        queueCount++;
        agent.IsQueued = true;
    }

    private void GrowQueue(int capacity)
    {
        var grown = new NavigationAgent?[capacity];
        for (var i = 0; i < queueCount; i++)
            grown[i] = queue[(queueHead + i) % queue.Length];
        queue = grown;
        queueHead = 0;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private bool IsRegistered(NavigationAgent agent) =>
        agent.RegistryIndex >= 0 && agent.RegistryIndex < agents.Count && ReferenceEquals(agents[agent.RegistryIndex], agent);

    private void DropGridWhenEmpty()
    {
        if (agents.Count > 0 || obstacles.Count > 0)
            return;
        grid = null;
        reservedFor = null;
        areaPending = false;
        for (var i = 0; i < queueCount; i++)
        {
            ref var slot = ref queue[(queueHead + i) % queue.Length];
            if (slot != null)
                slot.IsQueued = false;
            slot = null;
        }
        queueHead = 0;
        queueCount = 0;
    }

    private void Stamp(NavigationObstacle obstacle, ObstacleFootprint footprint)
    {
        var extentX = footprint.ExtentX(EffectiveClearance);
        var extentZ = footprint.ExtentZ(EffectiveClearance);
        EnsureCovers(footprint.CenterX - extentX, footprint.CenterZ - extentZ, footprint.CenterX + extentX, footprint.CenterZ + extentZ);

        // A grid built just now has marked every registered obstacle already, this one included; a grid still to
        // be built marks it then.
        if (obstacle.IsStamped || grid == null)
            return;
        grid!.Stamp(footprint, +1);
        obstacle.Stamped = footprint;
        obstacle.IsStamped = true;
    }

    private float EffectiveClearance => MathF.Max(clearance, cellSize * 0.70710678f);

    /// <summary>Grows the grid, keeping cells on the same lattice, so it covers the rectangle.</summary>
    private void EnsureCovers(float minX, float minZ, float maxX, float maxZ)
    {
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ))
            return;
        var hasArea = HasArea(out var areaX, out var areaZ, out var areaMaxX, out var areaMaxZ, out var areaWidth, out var areaHeight);
        if (hasArea && minX >= areaX && minZ >= areaZ && maxX < areaMaxX && maxZ < areaMaxZ)
            return;
        if (hasArea)
        {
            minX = MathF.Min(minX, areaX);
            minZ = MathF.Min(minZ, areaZ);
            maxX = MathF.Max(maxX, areaMaxX);
            maxZ = MathF.Max(maxZ, areaMaxZ);
        }
        var originX = MathF.Floor((minX - AreaMargin) / cellSize) * cellSize;
        var originZ = MathF.Floor((minZ - AreaMargin) / cellSize) * cellSize;
        var width = (int)MathF.Ceiling((maxX + AreaMargin - originX) / cellSize);
        var height = (int)MathF.Ceiling((maxZ + AreaMargin - originZ) / cellSize);
        if (width > MaxCellsPerSide || height > MaxCellsPerSide)
        {
            if (!warnedTooLarge)
            {
                warnedTooLarge = true;
                Log.Warning($"Navigation area {maxX - minX:0} x {maxZ - minZ:0} m is larger than {MaxCellsPerSide} cells a side; ground beyond it is treated as open.");
            }
            if (hasArea && areaWidth >= System.Math.Min(width, MaxCellsPerSide) && areaHeight >= System.Math.Min(height, MaxCellsPerSide))
                return;
            width = System.Math.Min(width, MaxCellsPerSide);
            height = System.Math.Min(height, MaxCellsPerSide);
        }
        Build(originX, originZ, width, height);
    }

    /// <summary>Builds the grid again over the same ground after the cell size or the clearance changed.</summary>
    private void Rebuild()
    {
        if (!HasArea(out var areaX, out var areaZ, out var areaMaxX, out var areaMaxZ, out _, out _))
            return;
        var originX = MathF.Floor(areaX / cellSize) * cellSize;
        var originZ = MathF.Floor(areaZ / cellSize) * cellSize;
        var width = (int)MathF.Ceiling((areaMaxX - originX) / cellSize);
        var height = (int)MathF.Ceiling((areaMaxZ - originZ) / cellSize);
        Build(originX, originZ, System.Math.Min(width, MaxCellsPerSide), System.Math.Min(height, MaxCellsPerSide));
    }

    /// <summary>The area of the grid, built or still to be built; false when there is none.</summary>
    private bool HasArea(out float originX, out float originZ, out float maxX, out float maxZ, out int width, out int height)
    {
        if (grid != null)
        {
            (originX, originZ, maxX, maxZ, width, height) = (grid.OriginX, grid.OriginZ, grid.MaxX, grid.MaxZ, grid.Width, grid.Height);
            return true;
        }
        if (areaPending)
        {
            (originX, originZ, width, height) = (pendingOriginX, pendingOriginZ, pendingWidth, pendingHeight);
            maxX = originX + (width * pendingCellSize);
            maxZ = originZ + (height * pendingCellSize);
            return true;
        }
        (originX, originZ, maxX, maxZ, width, height) = (0f, 0f, 0f, 0f, 0, 0);
        return false;
    }

    /// <summary>Builds the grid whose area was settled while no grid stood.</summary>
    private void BuildPending()
    {
        if (!areaPending)
            return;
        areaPending = false;
        BuildNow(pendingOriginX, pendingOriginZ, pendingWidth, pendingHeight);
    }

    /// <summary>Gives the grid this area: a standing grid is built again at once, else the area waits for <see cref="BuildPending"/>.</summary>
    private void Build(float originX, float originZ, int width, int height)
    {
        width = System.Math.Max(width, 1);
        height = System.Math.Max(height, 1);
        if (grid != null)
        {
            BuildNow(originX, originZ, width, height);
            return;
        }
        (pendingOriginX, pendingOriginZ, pendingWidth, pendingHeight, pendingCellSize) = (originX, originZ, width, height, cellSize);
        areaPending = true;
    }

    private void BuildNow(float originX, float originZ, int width, int height)
    {
        grid = new NavigationGrid(originX, originZ, width, height, cellSize, EffectiveClearance);
        GridBuilds++;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            var footprint = obstacle.IsStamped ? obstacle.Stamped : obstacle.MeasureFootprint();
            grid.Stamp(footprint, +1);
            obstacle.Stamped = footprint;
            obstacle.IsStamped = true;
        }

        // Every path is checked against the new grid, and paths that fell short try again.
        seenOpenVersion = -1;
        checkAllPaths = true;
    }

    /// <summary>Re-marks obstacles that moved, turned or changed size since they were marked.</summary>
    private void RefreshObstacles()
    {
        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            var footprint = obstacle.MeasureFootprint();
            if (obstacle.IsStamped && footprint == obstacle.Stamped)
                continue;
            if (obstacle.IsStamped)
                grid?.Stamp(obstacle.Stamped, -1);
            obstacle.IsStamped = false;
            Stamp(obstacle, footprint);
        }
    }

    /// <summary>Sends agents whose path now crosses an obstacle, or whose goal may have become reachable, back to planning.</summary>
    private void CheckPaths()
    {
        var grid = this.grid!;
        var reopened = grid.OpenVersion != seenOpenVersion;
        var anyDirty = grid.HasDirtyCells;
        var checkAll = checkAllPaths;
        if (!reopened && !anyDirty && !checkAll)
            return;
        seenOpenVersion = grid.OpenVersion;
        checkAllPaths = false;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (agent.NeedsPlan || !agent.HasDestination)
                continue;
            var replan = false;
            if (reopened && (agent.IsPathPartial || (!agent.HasPath && !agent.Arrived)))
                replan = true;
            else if (agent.HasPath && (anyDirty || checkAll))
                replan = !PathIsClear(agent, checkAll);
            if (replan)
            {
                agent.NeedsPlan = true;
                QueuePlan(agent);
            }
        }
        grid.ClearDirty();
    }

    private bool PathIsClear(NavigationAgent agent, bool checkAll)
    {
        var grid = this.grid!;
        var from = Flat(agent.Transform.Position);
        for (var k = agent.CornerIndex; k < agent.Corners.Count; k++)
        {
            var to = Flat(agent.Corners[k]);
            if ((checkAll || grid.TouchesDirty(from.X, from.Y, to.X, to.Y)) && !grid.LineOfSight(from.X, from.Y, to.X, to.Y))
                return false;
            from = to;
        }
        return true;
    }

    private void PlanQueued()
    {
        var budget = MaxSearchCellsPerFrame;
        var first = true;
        while (queueCount > 0 && (first || budget > 0))
        {
            var agent = queue[queueHead]!;
            queue[queueHead] = null;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            agent.IsQueued = false;
            if (!agent.NeedsPlan || !IsRegistered(agent))
                continue;
            first = false;
            budget -= Plan(agent);
        }
    }

    /// <summary>Plans the agent's path from where it stands; returns the cells it cost.</summary>
    private int Plan(NavigationAgent agent)
    {
        agent.NeedsPlan = false;
        if (Retarget(agent))
            return 1;
        agent.ClearPath();
        agent.Arrived = false;
        var position = agent.Transform.Position;
        var destination = agent.Destination;
        EnsureCovers(MathF.Min(position.X, destination.X), MathF.Min(position.Z, destination.Z), MathF.Max(position.X, destination.X), MathF.Max(position.Z, destination.Z));
        return planner.Plan(grid!, agent, position, groundHeight);
    }

    /// <summary>
    /// Keeps the path of an agent whose destination moved less than a cell from the end of its path, re-aiming
    /// only the last leg, when that leg still runs clear to the new destination.
    /// </summary>
    /// <remarks>
    /// PERF: a soldier closing in on a moving target asks for a new destination on every thinking frame; round a
    /// building each of those would be a search of its own, while the path differs from the last one only at its end.
    /// </remarks>
    private bool Retarget(NavigationAgent agent)
    {
        var grid = this.grid!;
        if (!agent.HasPath || agent.IsPathPartial)
            return false;
        var corners = agent.Corners;
        var last = corners.Count - 1;
        var goal = agent.Destination;
        var end = corners[last];
        var dx = goal.X - end.X;
        var dz = goal.Z - end.Z;
        if ((dx * dx) + (dz * dz) >= grid.CellSize * grid.CellSize || !grid.Contains(goal.X, goal.Z) || grid.IsBlockedAt(goal.X, goal.Z))
            return false;
        var position = agent.Transform.Position;
        var from = last > agent.CornerIndex ? Flat(corners[last - 1]) : Flat(position);
        if (!grid.LineOfSight(from.X, from.Y, goal.X, goal.Z))
            return false;
        corners[last] = new Vector3(goal.X, groundHeight(goal.X, goal.Z), goal.Z);
        agent.Arrived = false;
        PathPlanner.UpdateRemainingDistance(agent, Flat(position));
        return true;
    }

    /// <summary>Moves every walking agent along its path by its speed; the pushes come after.</summary>
    private void Walk(float deltaTime)
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var position = agent.Transform.Position;
            positions[i] = position;
            origins[i] = position;
            headings[i] = Vector2.Zero;
            radii[i] = agent.Radius;
            stopped[i] = agent.IsStopped;
            goals[i] = Flat(agent.Destination);
            if (agent.IsStopped || agent.NeedsPlan || !agent.HasPath)
            {
                arrived[i] = agent.Arrived;
                agent.Velocity = Vector3.Zero;
                continue;
            }

            var here = Flat(position);
            var start = here;
            var step = agent.Speed * deltaTime;
            while (true)
            {
                var corner = Flat(agent.Corners[agent.CornerIndex]);
                var isLast = agent.CornerIndex == agent.Corners.Count - 1;
                var stopShort = isLast ? agent.StoppingDistance : 0f;
                var offset = corner - here;
                var distance = offset.Length();
                if (distance - stopShort <= step)
                {
                    if (distance > stopShort)
                    {
                        here += offset * ((distance - stopShort) / distance);
                        step -= distance - stopShort;
                    }
                    if (isLast)
                    {
                        agent.ClearPath();
                        agent.Arrived = true;
                        break;
                    }
                    agent.CornerIndex++;
                    continue;
                }
                here += offset * (step / distance);
                break;
            }

            var moved = here - start;
            var length = moved.Length();
            if (length > 0f)
                headings[i] = moved / length;
            positions[i] = new Vector3(here.X, position.Y, here.Y);
            arrived[i] = agent.Arrived;
            if (agent.HasPath)
                PathPlanner.UpdateRemainingDistance(agent, here);
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart through a spatial hash of buckets about two bodies wide, so each agent
    /// looks only at its neighbours. A stopped agent stands firm and the other takes the whole push; an agent
    /// pushed straight back slides sideways round the one in its way. Then every agent's pose is written.
    /// </summary>
    private void Separate(float deltaTime)
    {
        var grid = this.grid!;
        FillBuckets();
        var strength = System.Math.Clamp(SeparationStrength, 0f, 1f);
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var position = positions[i];
            var push = Vector2.Zero;
            var crowded = false;
            if (!agent.IsStopped && strength > 0f)
                push = PushOf(i, agent, position, out crowded) * strength;

            var heading = headings[i];
            var pushLength = push.Length();
            if (pushLength > 0f)
            {
                if (heading != Vector2.Zero)
                {
                    var against = Vector2.Dot(push, heading);
                    if (against < 0f)
                    {
                        var right = new Vector2(heading.Y, -heading.X);
                        var side = Vector2.Dot(push, right) >= 0f ? 1f : -1f;
                        push += right * (side * -against);
                    }
                }
                var limit = MathF.Min(MathF.Max(agent.Speed, 1f) * deltaTime, grid.CellSize * 0.5f);
                pushLength = push.Length();
                if (pushLength > limit)
                    push *= limit / pushLength;
                push = KeepOffObstacles(position, push);
                pushLength = push.Length();
            }

            var original = origins[i];
            var target = new Vector3(position.X + push.X, 0f, position.Z + push.Y);
            Settle(agent, crowded, original, target, deltaTime);
            arrived[i] = agent.Arrived;
            if (target.X == original.X && target.Z == original.Z)
            {
                agent.Velocity = Vector3.Zero;
                continue;
            }
            target.Y = groundHeight(target.X, target.Z);
            agent.Velocity = (target - original) / deltaTime;
            var transform = agent.Transform;
            var turns = heading != Vector2.Zero && agent.AngularSpeed > 0f;
            // Read before the move: the rotation is the same, and reading it after would work out the moved pose
            // only for the turn to change it again.
            var rotation = turns ? transform.Rotation : Quaternion.Identity;
            transform.Position = target;
            if (turns)
            {
                var facing = Rotations.LookRotation(new Vector3(heading.X, 0f, heading.Y));
                transform.Rotation = Rotations.RotateTowards(rotation, facing, agent.AngularSpeed * deltaTime);
            }

            if (pushLength > 0f && agent.HasPath)
            {
                // A push may have taken the straight line to the next corner across an obstacle's edge.
                agent.Drift += pushLength;
                if (agent.Drift > grid.CellSize * 0.25f)
                {
                    agent.Drift = 0f;
                    var corner = agent.Corners[agent.CornerIndex];
                    if (!grid.LineOfSight(target.X, target.Z, corner.X, corner.Z))
                    {
                        agent.NeedsPlan = true;
                        QueuePlan(agent);
                    }
                }
            }
        }
    }

    private Vector2 PushOf(int index, NavigationAgent agent, Vector3 position, out bool crowded)
    {
        var push = Vector2.Zero;
        var column = BucketColumn(position.X);
        var row = BucketRow(position.Z);
        var onLastLeg = agent.HasPath && agent.CornerIndex == agent.Corners.Count - 1;
        var radius = radii[index];
        var goal = goals[index];
        crowded = false;
        for (var r = System.Math.Max(row - 1, 0); r <= System.Math.Min(row + 1, bucketRows - 1); r++)
        {
            for (var c = System.Math.Max(column - 1, 0); c <= System.Math.Min(column + 1, bucketColumns - 1); c++)
            {
                for (var j = bucketHeads[(r * bucketColumns) + c]; j >= 0; j = nextInBucket[j])
                {
                    if (j == index)
                        continue;
                    var reach = radius + radii[j];
                    var dx = position.X - positions[j].X;
                    var dz = position.Z - positions[j].Z;
                    var distanceSquared = (dx * dx) + (dz * dz);
                    if (distanceSquared >= (reach - OverlapSlop) * (reach - OverlapSlop))
                        continue;
                    var distance = MathF.Sqrt(distanceSquared);
                    Vector2 away;
                    if (distance > 1e-5f)
                    {
                        away = new Vector2(dx / distance, dz / distance);
                    }
                    else
                    {
                        // Exactly on top of each other: split them along a direction fixed by their order.
                        var angle = (index < j ? 0f : MathF.PI) + (System.Math.Min(index, j) * 2.39996f);
                        away = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    }
                    var share = stopped[j] ? 1f : 0.5f;
                    push += away * ((reach - distance) * share);
                    if (onLastLeg && arrived[j] && Vector2.DistanceSquared(goal, goals[j]) < SharedGoalDistance * SharedGoalDistance)
                        crowded = true;
                }
            }
        }
        return push;
    }

    /// <summary>
    /// Lets an agent that keeps pressing against squad-mates already standing at its goal, without getting
    /// nearer, count as arrived, so a crowd sent to one point comes to rest round it.
    /// </summary>
    private static void Settle(NavigationAgent agent, bool crowded, Vector3 from, Vector3 to, float deltaTime)
    {
        if (!crowded || !agent.HasPath)
        {
            agent.Stall = 0;
            return;
        }
        var goal = Flat(agent.Destination);
        var progress = Vector2.Distance(Flat(from), goal) - Vector2.Distance(Flat(to), goal);
        if (progress >= 0.25f * agent.Speed * deltaTime)
        {
            agent.Stall = 0;
            return;
        }
        if (++agent.Stall < SettleFrames)
            return;
        agent.Stall = 0;
        agent.ClearPath();
        agent.Arrived = true;
    }

    /// <summary>Drops the parts of a push that would move an agent from open ground into an obstacle's cells.</summary>
    private Vector2 KeepOffObstacles(Vector3 position, Vector2 push)
    {
        var grid = this.grid!;
        if (grid.IsBlockedAt(position.X, position.Z) || !grid.IsBlockedAt(position.X + push.X, position.Z + push.Y))
            return push;
        if (!grid.IsBlockedAt(position.X + push.X, position.Z))
            return new Vector2(push.X, 0f);
        if (!grid.IsBlockedAt(position.X, position.Z + push.Y))
            return new Vector2(0f, push.Y);
        return Vector2.Zero;
    }

    private void FillBuckets()
    {
        var grid = this.grid!;
        var largest = 0f;
        for (var i = 0; i < agents.Count; i++)
            largest = MathF.Max(largest, radii[i]);
        var size = MathF.Max(largest * 2f, MinBucketSize);
        var columns = BucketColumns(grid, size);
        var rows = BucketRows(grid, size);
        if (size != bucketSize || columns != bucketColumns || rows != bucketRows)
        {
            ReserveBuckets(columns * rows);
            bucketSize = size;
            bucketColumns = columns;
            bucketRows = rows;
            Array.Fill(bucketHeads, -1, 0, columns * rows);
            filledBuckets = 0;
        }
        // PERF: only the buckets filled last frame are emptied; a level's worth of buckets is far more than its agents.
        for (var i = 0; i < filledBuckets; i++)
            bucketHeads[bucketOf[i]] = -1;
        for (var i = 0; i < agents.Count; i++)
        {
            var bucket = (BucketRow(positions[i].Z) * bucketColumns) + BucketColumn(positions[i].X);
            bucketOf[i] = bucket;
            nextInBucket[i] = bucketHeads[bucket];
            bucketHeads[bucket] = i;
        }
        filledBuckets = agents.Count;
    }

    private static int BucketColumns(NavigationGrid grid, float size) => System.Math.Max(1, (int)MathF.Ceiling((grid.MaxX - grid.OriginX) / size));

    private static int BucketRows(NavigationGrid grid, float size) => System.Math.Max(1, (int)MathF.Ceiling((grid.MaxZ - grid.OriginZ) / size));

    private void ReserveBuckets(int count)
    {
        if (bucketHeads.Length >= count)
            return;
        bucketHeads = new int[count];
        // A fresh array holds no emptied buckets: the next frame lays them out anew.
        bucketSize = 0f;
        filledBuckets = 0;
    }

    private int BucketColumn(float x) => System.Math.Clamp((int)MathF.Floor((x - grid!.OriginX) / bucketSize), 0, bucketColumns - 1);

    private int BucketRow(float z) => System.Math.Clamp((int)MathF.Floor((z - grid!.OriginZ) / bucketSize), 0, bucketRows - 1);
}
