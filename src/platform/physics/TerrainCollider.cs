using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>
/// Ground as a grid of heights over a rectangle. The rectangle's corner of least x and z lies at the object's
/// world position and it reaches <see cref="SizeX"/> along world x and <see cref="SizeZ"/> along world z;
/// heights are metres above the object's position. The object's rotation and scale are not applied: ground does
/// not turn. Between samples the surface is bilinear, and ray casts hit that same surface.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private float[] heights = [];
    private int samplesX;
    private int samplesZ;
    private float sizeX;
    private float sizeZ;
    private float lowest;
    private float highest;

    public float SizeX => sizeX;

    public float SizeZ => sizeZ;

    /// <summary>Height samples along x (columns); 0 until heights are set.</summary>
    public int SamplesX => samplesX;

    /// <summary>Height samples along z (rows); 0 until heights are set.</summary>
    public int SamplesZ => samplesZ;

    internal override float SweepRadius => 0f;

    /// <summary>Flat ground of <paramref name="height"/> over a rectangle of the given size.</summary>
    public void SetFlat(float sizeX, float sizeZ, float height = 0f) => SetHeights(2, 2, [height, height, height, height], sizeX, sizeZ);

    /// <summary>
    /// Sets the grid: <paramref name="heights"/> holds <paramref name="samplesX"/> × <paramref name="samplesZ"/>
    /// values row by row, the sample at column x and row z at index z × samplesX + x, with the first sample at
    /// the rectangle's corner and the last at the opposite corner.
    /// </summary>
    public void SetHeights(int samplesX, int samplesZ, ReadOnlySpan<float> heights, float sizeX, float sizeZ)
    {
        if (samplesX < 2 || samplesZ < 2)
            throw new ArgumentException($"A height field needs at least 2 × 2 samples, not {samplesX} × {samplesZ}.");
        if (heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"A height field of {samplesX} × {samplesZ} samples needs {samplesX * samplesZ} heights, not {heights.Length}.", nameof(heights));
        if (!(sizeX > 0f) || !(sizeZ > 0f) || !float.IsFinite(sizeX) || !float.IsFinite(sizeZ))
            throw new ArgumentException($"A height field needs a positive finite size, not {sizeX} × {sizeZ}.");
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        foreach (var height in heights)
        {
            if (!float.IsFinite(height))
                throw new ArgumentException("Every height of a height field must be a finite number.", nameof(heights));
            low = MathF.Min(low, height);
            high = MathF.Max(high, height);
        }
        this.heights = heights.ToArray();
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.sizeX = sizeX;
        this.sizeZ = sizeZ;
        lowest = low;
        highest = high;
        ShapeSettings++;
    }

    /// <summary>The sample at column <paramref name="x"/>, row <paramref name="z"/>, above the object's position.</summary>
    public float GetSample(int x, int z) => heights[z * samplesX + x];

    /// <summary>Whether world point (x, z) lies over the rectangle.</summary>
    public bool Contains(float x, float z)
    {
        if (samplesX == 0)
            return false;
        var origin = Transform.Position;
        var lx = x - origin.X;
        var lz = z - origin.Z;
        return lx >= 0f && lx <= sizeX && lz >= 0f && lz <= sizeZ;
    }

    /// <summary>
    /// World height of the ground at world (x, z), interpolated between the four surrounding samples; a point
    /// outside the rectangle takes the height at the nearest point of its edge. Without heights it is the
    /// object's own height.
    /// </summary>
    public float HeightAt(float x, float z)
    {
        var origin = Transform.Position;
        return samplesX == 0 ? origin.Y : origin.Y + LocalHeight(x - origin.X, z - origin.Z);
    }

    /// <summary>The world height at (x, z) when that point lies over the rectangle.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        var origin = Transform.Position;
        var lx = x - origin.X;
        var lz = z - origin.Z;
        if (samplesX == 0 || !(lx >= 0f && lx <= sizeX && lz >= 0f && lz <= sizeZ))
        {
            height = 0f;
            return false;
        }
        height = origin.Y + LocalHeight(lx, lz);
        return true;
    }

    /// <summary>Upward unit normal of the ground at world (x, z), clamped to the rectangle like <see cref="HeightAt"/>.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        if (samplesX == 0)
            return Vector3.UnitY;
        var origin = Transform.Position;
        Locate(x - origin.X, z - origin.Z, out var i, out var j, out var u, out var v);
        return PatchNormal(i, j, u, v);
    }

    internal override WorldShape ComputeShape()
    {
        var origin = Transform.Position;
        var top = samplesX == 0 ? 0f : highest;
        var bottom = samplesX == 0 ? 0f : lowest;
        return new WorldShape
        {
            Kind = ShapeKind.Terrain,
            Center = origin + new Vector3(sizeX * 0.5f, (top + bottom) * 0.5f, sizeZ * 0.5f),
            Min = origin + new Vector3(0f, bottom, 0f),
            Max = origin + new Vector3(sizeX, top, sizeZ),
            Terrain = this,
        };
    }

    /// <summary>
    /// The first point where a ray coming down from above meets the surface raised by <paramref name="lift"/>.
    /// A ray that starts below the surface hits only after it has come up above it again.
    /// </summary>
    internal bool RayCast(Vector3 rayOrigin, Vector3 direction, float maxDistance, float lift, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        if (samplesX == 0)
            return false;
        var o = rayOrigin - Transform.Position;
        var d = direction;
        var t0 = 0f;
        var t1 = maxDistance;
        if (!PhysicsGeometry.Clip(o.X, d.X, 0f, sizeX, ref t0, ref t1) || !PhysicsGeometry.Clip(o.Z, d.Z, 0f, sizeZ, ref t0, ref t1)
            || !PhysicsGeometry.Clip(o.Y, d.Y, lowest + lift, highest + lift, ref t0, ref t1))
            return false;

        var cellsX = samplesX - 1;
        var cellsZ = samplesZ - 1;
        var cellX = sizeX / cellsX;
        var cellZ = sizeZ / cellsZ;
        var start = o + d * t0;
        var i = System.Math.Clamp((int)MathF.Floor(start.X / cellX), 0, cellsX - 1);
        var j = System.Math.Clamp((int)MathF.Floor(start.Z / cellZ), 0, cellsZ - 1);
        var stepI = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepJ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        var nextX = stepI > 0 ? ((i + 1) * cellX - o.X) / d.X : stepI < 0 ? (i * cellX - o.X) / d.X : float.PositiveInfinity;
        var nextZ = stepJ > 0 ? ((j + 1) * cellZ - o.Z) / d.Z : stepJ < 0 ? (j * cellZ - o.Z) / d.Z : float.PositiveInfinity;
        var deltaX = stepI != 0 ? cellX / MathF.Abs(d.X) : float.PositiveInfinity;
        var deltaZ = stepJ != 0 ? cellZ / MathF.Abs(d.Z) : float.PositiveInfinity;

        var t = t0;
        var above = o.Y + d.Y * t0 - lift >= LocalHeight(start.X, start.Z);
        while (true)
        {
            var exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            if (exit < t)
                exit = t;
            if (CellHit(i, j, cellX, cellZ, o, d, lift, t, exit, ref above, out distance, out normal))
                return true;
            if (exit >= t1)
                return false;
            if (nextX <= nextZ)
            {
                i += stepI;
                nextX += deltaX;
            }
            else
            {
                j += stepJ;
                nextZ += deltaZ;
            }
            if (i < 0 || i >= cellsX || j < 0 || j >= cellsZ)
                return false;
            t = exit;
        }
    }

    /// <summary>Whether a volume reaches down to the ground: the lowest points of its shape are tested straight down.</summary>
    internal bool Touches(in WorldShape shape)
    {
        if (samplesX == 0)
            return false;
        var origin = Transform.Position;
        if (shape.Min.Y > origin.Y + highest)
            return false;
        if (shape.Kind == ShapeKind.Capsule)
        {
            var r = shape.Radius;
            return Below(shape.A, r, origin) || Below(shape.B, r, origin) || Below(shape.Center, r, origin);
        }
        if (shape.Kind != ShapeKind.Box)
            return false;
        if (Below(new Vector3(shape.Center.X, shape.Min.Y, shape.Center.Z), 0f, origin))
            return true;
        var h = shape.HalfExtents;
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -h.X : h.X, (corner & 2) == 0 ? -h.Y : h.Y, (corner & 4) == 0 ? -h.Z : h.Z);
            if (Below(shape.FromBoxLocal(local), 0f, origin))
                return true;
        }
        return false;
    }

    internal bool SweepSphere(Vector3 from, Vector3 to, float radius, out float time)
    {
        time = 0f;
        var path = to - from;
        var length = path.Length();
        if (length <= 1e-6f || !RayCast(from, path / length, length, radius, out var distance, out _))
            return false;
        time = distance / length;
        return true;
    }

    /// <summary>Gap between the capsule's lower end and the ground below it, measured straight up.</summary>
    internal bool CapsuleSeparation(Vector3 a, Vector3 b, float radius, out float gap, out Vector3 push, out Vector3 normal)
    {
        var bottom = a.Y <= b.Y ? a : b;
        push = Vector3.UnitY;
        normal = Vector3.UnitY;
        gap = 0f;
        if (!TryGetHeight(bottom.X, bottom.Z, out var height))
            return false;
        gap = bottom.Y - radius - height;
        normal = NormalAt(bottom.X, bottom.Z);
        return true;
    }


    private bool Below(Vector3 point, float radius, Vector3 origin)
    {
        var lx = point.X - origin.X;
        var lz = point.Z - origin.Z;
        if (!(lx >= 0f && lx <= sizeX && lz >= 0f && lz <= sizeZ))
            return false;
        return point.Y - radius <= origin.Y + LocalHeight(lx, lz);
    }

    private float LocalHeight(float lx, float lz)
    {
        Locate(lx, lz, out var i, out var j, out var u, out var v);
        var h00 = GetSample(i, j);
        var h10 = GetSample(i + 1, j);
        var h01 = GetSample(i, j + 1);
        var h11 = GetSample(i + 1, j + 1);
        return h00 + (h10 - h00) * u + (h01 - h00) * v + (h00 - h10 - h01 + h11) * u * v;
    }

    private void Locate(float lx, float lz, out int i, out int j, out float u, out float v)
    {
        var cellsX = samplesX - 1;
        var cellsZ = samplesZ - 1;
        var fx = System.Math.Clamp(lx, 0f, sizeX) / sizeX * cellsX;
        var fz = System.Math.Clamp(lz, 0f, sizeZ) / sizeZ * cellsZ;
        i = System.Math.Min((int)fx, cellsX - 1);
        j = System.Math.Min((int)fz, cellsZ - 1);
        u = fx - i;
        v = fz - j;
    }

    private Vector3 PatchNormal(int i, int j, float u, float v)
    {
        var h00 = GetSample(i, j);
        var h10 = GetSample(i + 1, j);
        var h01 = GetSample(i, j + 1);
        var h11 = GetSample(i + 1, j + 1);
        var c = h00 - h10 - h01 + h11;
        var slopeX = (h10 - h00 + c * v) / (sizeX / (samplesX - 1));
        var slopeZ = (h01 - h00 + c * u) / (sizeZ / (samplesZ - 1));
        return Vector3.Normalize(new Vector3(-slopeX, 1f, -slopeZ));
    }

    // Along the ray inside one cell the bilinear height is a quadratic in the ray parameter, so the crossing is a
    // root of g(s) = ray height - ground height, with s counted from the cell entry to keep precision.
    private bool CellHit(int i, int j, float cellX, float cellZ, Vector3 o, Vector3 d, float lift, float ta, float tb, ref bool above, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var h00 = GetSample(i, j);
        var h10 = GetSample(i + 1, j);
        var h01 = GetSample(i, j + 1);
        var h11 = GetSample(i + 1, j + 1);
        var a = h10 - h00;
        var b = h01 - h00;
        var c = h00 - h10 - h01 + h11;
        var ua = (o.X + d.X * ta) / cellX - i;
        var va = (o.Z + d.Z * ta) / cellZ - j;
        var du = d.X / cellX;
        var dv = d.Z / cellZ;
        var c0 = o.Y + d.Y * ta - lift - (h00 + a * ua + b * va + c * ua * va);
        var c1 = d.Y - (a * du + b * dv + c * (ua * dv + va * du));
        var c2 = -c * du * dv;
        var span = tb - ta;

        float first = float.NaN, second = float.NaN;
        if (MathF.Abs(c2) < 1e-9f)
        {
            if (MathF.Abs(c1) > 1e-12f)
                first = -c0 / c1;
        }
        else
        {
            var discriminant = c1 * c1 - 4f * c2 * c0;
            if (discriminant >= 0f)
            {
                var q = -0.5f * (c1 + (c1 >= 0f ? 1f : -1f) * MathF.Sqrt(discriminant));
                first = q / c2;
                second = q != 0f ? c0 / q : first;
                if (second < first)
                    (first, second) = (second, first);
            }
        }

        var hit = float.NaN;
        if (first >= 0f && first <= span)
        {
            if (above)
                hit = first;
            else
                above = true;
        }
        if (float.IsNaN(hit) && second >= 0f && second <= span && second != first)
        {
            if (above)
                hit = second;
            else
                above = true;
        }
        var endGap = c0 + c1 * span + c2 * span * span;
        if (float.IsNaN(hit) && above && endGap < 0f)
            hit = span; // a rounding miss of a root that must lie in the cell
        if (float.IsNaN(hit))
        {
            above = endGap >= 0f;
            return false;
        }
        distance = ta + hit;
        var u = System.Math.Clamp(ua + du * hit, 0f, 1f);
        var v = System.Math.Clamp(va + dv * hit, 0f, 1f);
        normal = PatchNormal(i, j, u, v);
        return true;
    }
}
