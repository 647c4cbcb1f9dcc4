using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>The radius in world units, scale applied.</summary>
    public float WorldRadius
    {
        get
        {
            ReadFrame(Transform.WorldMatrix, out var scale, out _, out _, out _);
            return MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    internal override float SweepRadius => Shape.Radius;

    internal override WorldShape ComputeShape()
    {
        var matrix = Transform.WorldMatrix;
        ReadFrame(matrix, out var scale, out _, out _, out _);
        var center = Vector3.Transform(Center, matrix);
        var radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return WorldShape.Capsule(center, center, radius);
    }
}
