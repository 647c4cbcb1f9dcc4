using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Input;

/// <summary>
/// Where a gamepad's sticks point, as the host last read them: each axis from -1 to 1, x to the right and y up.
/// Buttons go through <see cref="KeyInput"/>; the sticks are positions, not presses, so they are set here once a frame.
/// </summary>
public sealed class GamepadSticks
{
    private Vector2 right;
    private Vector2 left;

    /// <summary>The right stick; values outside the unit square are clamped into it.</summary>
    public Vector2 Right
    {
        get => right;
        set => right = Clamp(value);
    }

    public Vector2 Left
    {
        get => left;
        set => left = Clamp(value);
    }

    /// <summary>The sticks of <paramref name="world"/>, created on first use, both at rest.</summary>
    public static GamepadSticks Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sticks = world.FindService<GamepadSticks>();
        if (sticks != null)
            return sticks;
        sticks = new GamepadSticks();
        world.SetService(sticks);
        return sticks;
    }

    private static Vector2 Clamp(Vector2 value) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) ? Vector2.Clamp(value, -Vector2.One, Vector2.One) : Vector2.Zero;
}
