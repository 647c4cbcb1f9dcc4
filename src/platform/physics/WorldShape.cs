using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>A collider's volume in world space, as the last sync computed it from its transform.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Centre of the volume: the box centre, the sphere centre or the capsule's mid-point.</summary>
    public Vector3 Center;

    /// <summary>Ends of the capsule's core segment (both equal the centre for a sphere).</summary>
    public Vector3 A;

    public Vector3 B;

    /// <summary>Capsule or sphere radius; 0 for boxes.</summary>
    public float Radius;

    /// <summary>Unit axes of a box.</summary>
    public Vector3 AxisX;

    public Vector3 AxisY;

    public Vector3 AxisZ;

    /// <summary>Half the box's size along its own axes, scale applied.</summary>
    public Vector3 HalfExtents;

    /// <summary>Axis-aligned bounds.</summary>
    public Vector3 Min;

    public Vector3 Max;

    public TerrainCollider? Terrain;

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        var reach = new Vector3(
            MathF.Abs(axisX.X) * halfExtents.X + MathF.Abs(axisY.X) * halfExtents.Y + MathF.Abs(axisZ.X) * halfExtents.Z,
            MathF.Abs(axisX.Y) * halfExtents.X + MathF.Abs(axisY.Y) * halfExtents.Y + MathF.Abs(axisZ.Y) * halfExtents.Z,
            MathF.Abs(axisX.Z) * halfExtents.X + MathF.Abs(axisY.Z) * halfExtents.Y + MathF.Abs(axisZ.Z) * halfExtents.Z);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            A = center,
            B = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            HalfExtents = halfExtents,
            Min = center - reach,
            Max = center + reach,
        };
    }

    /// <summary>A point in the box's own frame, centred on it.</summary>
    public readonly Vector3 ToBoxLocal(Vector3 point)
    {
        var d = point - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 DirectionToBoxLocal(Vector3 direction) =>
        new(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
}
