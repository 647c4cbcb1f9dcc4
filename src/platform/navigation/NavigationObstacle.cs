using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Navigation;

/// <summary>
/// A piece of ground that agents walk around while the component is enabled: a building (always on) or a
/// fallen soldier's body (switched on at death). Moving, turning or resizing it is picked up on the next frame.
/// </summary>
public class NavigationObstacle : Component
{
    private NavigationSystem? system;

    public NavigationObstacleShape Shape { get; set; } = NavigationObstacleShape.Box;

    /// <summary>Middle of the footprint, in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the box in the object's own space; only x and z matter on the ground.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Radius of the circle in the object's own units.</summary>
    public float Radius { get; set; } = 0.5f;

    internal int RegistryIndex { get; set; } = -1;

    internal bool IsStamped { get; set; }

    internal ObstacleFootprint Stamped { get; set; }

    /// <summary>The footprint at the object's current pose, flattened onto the ground.</summary>
    internal ObstacleFootprint MeasureFootprint()
    {
        var matrix = Transform.WorldMatrix;
        var center = Vector3.Transform(Center, matrix);

        // Rows of the world matrix are the object's axes with its scale; their x-z parts give the ground outline.
        var rightX = matrix.M11;
        var rightZ = matrix.M13;
        var rightLength = MathF.Sqrt((rightX * rightX) + (rightZ * rightZ));
        var forwardLength = MathF.Sqrt((matrix.M31 * matrix.M31) + (matrix.M33 * matrix.M33));
        float axisX = 1f, axisZ = 0f;
        if (rightLength > 1e-6f)
        {
            axisX = rightX / rightLength;
            axisZ = rightZ / rightLength;
        }
        else if (forwardLength > 1e-6f)
        {
            // Right axis points straight up or down: take the forward axis turned back a quarter.
            axisX = matrix.M33 / forwardLength;
            axisZ = -matrix.M31 / forwardLength;
        }

        var size = Size;
        var radius = MathF.Max(Radius, 0f) * MathF.Max(rightLength, forwardLength);
        return new ObstacleFootprint(
            Shape,
            center.X,
            center.Z,
            axisX,
            axisZ,
            MathF.Abs(size.X) * 0.5f * rightLength,
            MathF.Abs(size.Z) * 0.5f * forwardLength,
            radius);
    }

    protected override void OnEnabled()
    {
        system = NavigationSystem.For(World);
        system.AddObstacle(this);
    }

    protected override void OnDisabled()
    {
        system?.RemoveObstacle(this);
        system = null;
    }
}
