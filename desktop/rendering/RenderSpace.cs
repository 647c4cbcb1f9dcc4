using System.Numerics;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (y up, z forward) meets the renderer's right-handed one:
/// z is negated. Model geometry is written in the game's local axes and flipped here once, when it is built.
/// </summary>
public static class RenderSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world matrix of the game (row vectors, as System.Numerics multiplies) as the same placement in render
    /// space: S·W·S with S = diag(1, 1, -1, 1), which flips the sign of every entry that pairs z with another axis.
    /// </summary>
    public static Matrix4x4 Matrix(in Matrix4x4 world)
    {
        var m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        return m;
    }
}
