using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>
/// A cylinder with hemispherical ends along one local axis. <see cref="Height"/> is the whole length, ends
/// included; a height below twice the radius gives a sphere. Scale along the axis stretches the height, the
/// larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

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

    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set => SetShape(ref direction, value);
    }

    internal override float SweepRadius => Shape.Radius;

    internal override WorldShape ComputeShape()
    {
        var matrix = Transform.WorldMatrix;
        ReadFrame(matrix, out var scale, out var axisX, out var axisY, out var axisZ);
        var center = Vector3.Transform(Center, matrix);
        Vector3 axis;
        float lengthScale, widthScale;
        switch (Direction)
        {
            case CapsuleDirection.X:
                axis = axisX;
                lengthScale = scale.X;
                widthScale = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                axis = axisZ;
                lengthScale = scale.Z;
                widthScale = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axis = axisY;
                lengthScale = scale.Y;
                widthScale = MathF.Max(scale.X, scale.Z);
                break;
        }
        var radius = MathF.Abs(Radius) * widthScale;
        var halfCore = MathF.Max(0f, MathF.Abs(Height) * lengthScale * 0.5f - radius);
        return WorldShape.Capsule(center - axis * halfCore, center + axis * halfCore, radius);
    }
}
