using System.Numerics;
using System.Runtime.InteropServices;
using TopCover.Platform.Core;

namespace TopCover.Platform.Physics;

/// <summary>
/// The physics of one world: the colliders that are running, ray casts and overlap queries against them, and
/// the trigger contacts it reports once per frame before the every-frame calls. Components reach it with
/// <see cref="Of"/> (or <c>World.GetService&lt;PhysicsWorld&gt;()</c> once a collider exists); the first
/// collider that starts running creates it.
/// </summary>
/// <remarks>
/// <para>Contact rule: a contact is reported when two colliders begin to touch and at least one of them is a
/// trigger. No moving body is needed, so a trigger volume switched on around a standing target reports it, and
/// ground and scenery report projectiles without any setup. Pairs on the same object never report, and
/// <see cref="IgnoreLayerContacts"/> silences pairs of layers. Both objects hear of the contact: first the
/// object of the collider that found it, then the other.</para>
/// <para>Poses: each physics step reads every collider's transform; queries in between see those poses, plus
/// colliders that started running since, as they stood when they started. <see cref="SyncTransforms"/> reads
/// all transforms again for a query that must see a move made in the same frame.</para>
/// </remarks>
public sealed class PhysicsWorld : IFrameSystem
{
    public const float DefaultCellSize = 4f;

    private readonly List<Collider> colliders = [];
    private readonly BroadPhaseGrid grid;
    private readonly List<Collider> candidates = [];
    private readonly List<Collider> solids = [];
    private readonly List<ContactEvent> events = [];
    private readonly uint[] ignoredContacts = new uint[32];
    private HashSet<long> touching = [];
    private HashSet<long> touchingNext = [];
    private int pairCapacity;
    private int nextId;
    private int stamp;

    /// <param name="cellSize">Width in metres of a broad-phase column; a few times the size of a soldier suits a battlefield.</param>
    public PhysicsWorld(float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be a positive number of metres.");
        grid = new BroadPhaseGrid(cellSize);
    }

    public FramePhase Phase => FramePhase.BeforeUpdate;

    /// <summary>Colliders running now.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The physics of <paramref name="world"/>, created and registered on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindService<PhysicsWorld>() ?? Install(world);
    }

    /// <summary>Gives <paramref name="world"/> a physics with its own cell size; must come before the first collider runs.</summary>
    public static PhysicsWorld Install(World world, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.FindService<PhysicsWorld>() != null)
            throw new InvalidOperationException("The world already has its physics.");
        var physics = new PhysicsWorld(cellSize);
        world.SetService(physics);
        world.AddSystem(physics);
        return physics;
    }

    /// <summary>One physics step: read the transforms, find the contacts that began, report them.</summary>
    public void Run(World world)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            collider.SweepFrom = collider.StepCenter;
            collider.CanSweep = !collider.JustRegistered;
            collider.JustRegistered = false;
            // PERF: most of a battle stands still in any one frame (buildings, scenery, soldiers firing); their
            // shapes and columns stay as they are.
            if (UpdateShape(collider))
                grid.Update(collider);
            collider.StepCenter = collider.Shape.Center;
        }

        events.Clear();
        touchingNext.Clear();
        for (var i = 0; i < colliders.Count; i++)
            FindContacts(colliders[i]);
        (touching, touchingNext) = (touchingNext, touching);

        // Reported only after every pair is known: handlers move, switch off and create colliders freely.
        for (var i = 0; i < events.Count; i++)
        {
            var contact = events[i];
            if (!IsRunning(contact.Finder) || !IsRunning(contact.Other))
                continue;
            world.SendTriggerContact(contact.Finder.SceneObject, contact.Other);
            world.SendTriggerContact(contact.Other.SceneObject, contact.Finder);
        }
        events.Clear();
    }

    /// <summary>Reads every running collider's transform now, for queries that must see moves made this frame.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < colliders.Count; i++)
            Refresh(colliders[i]);
    }

    /// <summary>
    /// The nearest collider along a ray, within <paramref name="maxDistance"/> (inclusive), on a layer of
    /// <paramref name="layerMask"/>. Colliders on <see cref="LayerMask.IgnoreRayCast"/> are never hit, and a ray
    /// that starts inside a collider does not hit that one.
    /// </summary>
    /// <remarks>
    /// Triggers are passed through unless <paramref name="hitTriggers"/> is true: the aim rays through the centre
    /// of the view must land on the ground, soldiers and buildings, not on the player's own projectiles in flight
    /// along that same line or on a blast volume, and the tutorial's look-at test asks what solid thing is seen.
    /// </remarks>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayCastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared) || !(maxDistance >= 0f)
            || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
            return false;
        var query = new RayQuery(origin, direction / MathF.Sqrt(lengthSquared), maxDistance, layerMask, hitTriggers, ++stamp);

        var large = grid.Large;
        for (var i = 0; i < large.Count; i++)
            query.Consider(large[i]);
        if (grid.HasCells)
            WalkColumns(ref query);

        if (query.Collider is null)
            return false;
        hit = new RayCastHit(query.Origin + query.Direction * query.Best, query.Normal, query.Best, query.Collider);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers of <paramref name="layerMask"/>
    /// that reach into the sphere, and returns how many. The mask alone decides; the ignore-ray-cast layer is
    /// about rays.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius))
            return 0;
        var probe = WorldShape.Capsule(center, center, radius);
        candidates.Clear();
        grid.Query(probe.Min, probe.Max, candidates, ++stamp);
        for (var i = 0; i < candidates.Count; i++)
        {
            var collider = candidates[i];
            if (!LayerMask.Contains(layerMask, collider.SceneObject.Layer) || (collider.IsTrigger && !includeTriggers))
                continue;
            if (PhysicsGeometry.Overlap(probe, collider.Shape))
                results.Add(collider);
        }
        candidates.Clear();
        return results.Count;
    }

    /// <summary>Stops (or restarts) contacts between colliders of layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void IgnoreLayerContacts(int a, int b, bool ignore = true)
    {
        if (!LayerMask.IsLayer(a) || !LayerMask.IsLayer(b))
            throw new ArgumentOutOfRangeException(nameof(a), $"Layers are 0 to 31, not {a} and {b}.");
        if (ignore)
        {
            ignoredContacts[a] |= 1u << b;
            ignoredContacts[b] |= 1u << a;
        }
        else
        {
            ignoredContacts[a] &= ~(1u << b);
            ignoredContacts[b] &= ~(1u << a);
        }
    }

    public bool AreLayerContactsIgnored(int a, int b) =>
        LayerMask.IsLayer(a) && LayerMask.IsLayer(b) && (ignoredContacts[a] & (1u << b)) != 0;

    internal void Register(Collider collider)
    {
        // A copied object carries its original's bookkeeping; only the slot itself says who is registered.
        if (IsRegistered(collider))
            return;
        collider.Physics = this;
        collider.Slot = colliders.Count;
        colliders.Add(collider);
        collider.Id = ++nextId;
        collider.QueryStamp = 0;
        collider.InGrid = false;
        ComputeShape(collider);
        collider.StepCenter = collider.Shape.Center;
        collider.SweepFrom = collider.StepCenter;
        collider.JustRegistered = true;
        collider.CanSweep = false;
        grid.Insert(collider);
        // PERF: room for a touching pair per collider made as colliders come, so that the sets do not grow in the
        // middle of a battle, when fire peaks and projectiles graze the ground by the hundred.
        if (colliders.Count > pairCapacity)
        {
            pairCapacity = touching.EnsureCapacity(colliders.Count * 2);
            touchingNext.EnsureCapacity(pairCapacity);
            grid.Reserve(colliders.Count * 2);
        }
    }

    internal void Unregister(Collider collider)
    {
        if (!IsRegistered(collider))
            return;
        grid.Remove(collider);
        var last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[collider.Slot] = moved;
        moved.Slot = collider.Slot;
        colliders.RemoveAt(last);
        collider.Slot = -1;
        collider.Physics = null;
        collider.Shape.Terrain = null;
    }

    /// <summary>Reads one collider's transform now (a character controller after its move).</summary>
    internal void Refresh(Collider collider)
    {
        if (!IsRegistered(collider))
            return;
        if (UpdateShape(collider))
            grid.Update(collider);
    }

    /// <summary>Works the collider's shape out again unless its world matrix and settings are as they were; true when it did.</summary>
    private static bool UpdateShape(Collider collider)
    {
        var matrix = collider.Transform.WorldMatrix;
        if (collider.ShapeSettingsSeen == collider.ShapeSettings && SameBits(matrix, collider.ShapeMatrix))
            return false;
        ComputeShape(collider);
        return true;
    }

    private static void ComputeShape(Collider collider)
    {
        collider.Shape = collider.ComputeShape();
        collider.ShapeMatrix = collider.Transform.WorldMatrix;
        collider.ShapeSettingsSeen = collider.ShapeSettings;
    }

    // Bit for bit, so a shape is kept only where working it out again would give the very same one.
    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    /// <summary>The solid colliders near a box that a character controller must not pass through (a list reused by every move).</summary>
    internal List<Collider> GatherSolids(Collider mover, Vector3 min, Vector3 max)
    {
        var into = solids;
        into.Clear();
        grid.Query(min, max, into, ++stamp);
        var layer = mover.SceneObject.Layer;
        var write = 0;
        for (var i = 0; i < into.Count; i++)
        {
            var other = into[i];
            if (ReferenceEquals(other, mover) || other.IsTrigger || ReferenceEquals(other.SceneObject, mover.SceneObject)
                || AreLayerContactsIgnored(layer, other.SceneObject.Layer))
                continue;
            into[write++] = other;
        }
        into.RemoveRange(write, into.Count - write);
        return into;
    }

    private static long PairKey(Collider a, Collider b)
    {
        var low = System.Math.Min(a.Id, b.Id);
        var high = System.Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    // Of two colliders that both look for contacts, one handles the pair: the one that sweeps, else the older.
    private static bool Leads(Collider self, Collider other) =>
        self.Continuous != other.Continuous ? self.Continuous : self.Id < other.Id;

    private bool IsRegistered(Collider collider) =>
        ReferenceEquals(collider.Physics, this) && collider.Slot >= 0 && collider.Slot < colliders.Count
        && ReferenceEquals(colliders[collider.Slot], collider);

    private bool IsRunning(Collider collider) => IsRegistered(collider) && collider.IsActiveAndEnabled;

    private void FindContacts(Collider self)
    {
        if (!self.IsTrigger && !self.Continuous)
            return;
        var sweeps = self.Continuous && self.CanSweep && self.Shape.Kind != ShapeKind.Terrain && self.SweepFrom != self.Shape.Center;
        var min = self.Shape.Min;
        var max = self.Shape.Max;
        var sweepRadius = 0f;
        if (sweeps)
        {
            sweepRadius = self.SweepRadius;
            var reach = new Vector3(sweepRadius);
            min = Vector3.Min(min, self.SweepFrom - reach);
            max = Vector3.Max(max, self.SweepFrom + reach);
        }
        candidates.Clear();
        grid.Query(min, max, candidates, ++stamp);

        var first = events.Count;
        var layer = self.SceneObject.Layer;
        for (var i = 0; i < candidates.Count; i++)
        {
            var other = candidates[i];
            if (ReferenceEquals(other, self) || (!self.IsTrigger && !other.IsTrigger) || ReferenceEquals(other.SceneObject, self.SceneObject))
                continue;
            if ((other.IsTrigger || other.Continuous) && !Leads(self, other))
                continue;
            if (AreLayerContactsIgnored(layer, other.SceneObject.Layer))
                continue;

            var overlapping = PhysicsGeometry.Overlap(self.Shape, other.Shape);
            var met = overlapping;
            var time = 0f;
            if (sweeps)
            {
                if (PhysicsGeometry.SweepSphere(self.SweepFrom, self.Shape.Center, sweepRadius, other.Shape, out var entry))
                {
                    met = true;
                    time = entry;
                }
                else
                {
                    time = 1f;
                }
            }
            if (!met)
                continue;
            var key = PairKey(self, other);
            if (overlapping)
                touchingNext.Add(key);
            if (!touching.Contains(key))
                events.Add(new ContactEvent(self, other, time));
        }
        candidates.Clear();

        // Insertion sort: a collider meets few things in one step, and the path order is what a projectile needs.
        for (var i = first + 1; i < events.Count; i++)
        {
            var current = events[i];
            var j = i - 1;
            while (j >= first && events[j].ComesAfter(current))
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = current;
        }
    }

    // Visits the grid columns under the ray in order and stops once a column starts beyond the nearest hit:
    // whatever a later column holds is hit farther away than that.
    private void WalkColumns(ref RayQuery query)
    {
        var size = grid.CellSize;
        var o = query.Origin;
        var d = query.Direction;
        var t0 = 0f;
        var t1 = query.Best;
        if (!PhysicsGeometry.Clip(o.X, d.X, grid.MinX * size, (grid.MaxX + 1) * size, ref t0, ref t1)
            || !PhysicsGeometry.Clip(o.Z, d.Z, grid.MinZ * size, (grid.MaxZ + 1) * size, ref t0, ref t1))
            return;
        var start = o + d * t0;
        var x = System.Math.Clamp(grid.CellIndex(start.X), grid.MinX, grid.MaxX);
        var z = System.Math.Clamp(grid.CellIndex(start.Z), grid.MinZ, grid.MaxZ);
        var stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        var nextX = stepX > 0 ? ((x + 1) * size - o.X) / d.X : stepX < 0 ? (x * size - o.X) / d.X : float.PositiveInfinity;
        var nextZ = stepZ > 0 ? ((z + 1) * size - o.Z) / d.Z : stepZ < 0 ? (z * size - o.Z) / d.Z : float.PositiveInfinity;
        var deltaX = stepX != 0 ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? size / MathF.Abs(d.Z) : float.PositiveInfinity;
        var t = t0;
        while (true)
        {
            if (t > query.Best + 1e-4f * (1f + query.Best))
                return;
            for (var entry = grid.First(x, z); entry >= 0; entry = grid.Next(entry))
                query.Consider(grid.ColliderAt(entry));
            if (nextX <= nextZ)
            {
                t = nextX;
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                t = nextZ;
                z += stepZ;
                nextZ += deltaZ;
            }
            if (float.IsPositiveInfinity(t) || t > t1 || x < grid.MinX || x > grid.MaxX || z < grid.MinZ || z > grid.MaxZ)
                return;
        }
    }


    private readonly struct ContactEvent(Collider finder, Collider other, float time)
    {
        public Collider Finder { get; } = finder;

        public Collider Other { get; } = other;

        /// <summary>Where on the finder's swept path the contact began (0 without a sweep).</summary>
        public float Time { get; } = time;

        public bool ComesAfter(in ContactEvent next) =>
            Time > next.Time || (Time == next.Time && Other.Id > next.Other.Id);
    }

    private struct RayQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, int stamp)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        public float Best = maxDistance;
        public Vector3 Normal;
        public Collider? Collider;

        public void Consider(Collider candidate)
        {
            if (candidate.QueryStamp == stamp)
                return;
            candidate.QueryStamp = stamp;
            var layer = candidate.SceneObject.Layer;
            if (layer == LayerMask.IgnoreRayCast || !LayerMask.Contains(layerMask, layer) || (candidate.IsTrigger && !hitTriggers))
                return;
            if (!PhysicsGeometry.RayMeetsBounds(candidate.Shape, Origin, Direction, Best)
                || !PhysicsGeometry.RayCast(candidate.Shape, Origin, Direction, Best, out var distance, out var normal))
                return;
            if (distance < Best || (Collider is null && distance <= Best))
            {
                Best = distance;
                Normal = normal;
                Collider = candidate;
            }
        }
    }
}
