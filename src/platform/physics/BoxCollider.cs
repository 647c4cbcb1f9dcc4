using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>
/// A box around a local centre, turned and scaled with its object. A parent with a non-uniform scale under a
/// rotated child would shear it; the box keeps its object's axes and scale lengths instead.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>Edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    internal override float SweepRadius => MathF.Min(Shape.HalfExtents.X, MathF.Min(Shape.HalfExtents.Y, Shape.HalfExtents.Z));

    internal override WorldShape ComputeShape()
    {
        var matrix = Transform.WorldMatrix;
        ReadFrame(matrix, out var scale, out var axisX, out var axisY, out var axisZ);
        var center = Vector3.Transform(Center, matrix);
        var half = Vector3.Abs(Size) * scale * 0.5f;
        return WorldShape.Box(center, axisX, axisY, axisZ, half);
    }
}
