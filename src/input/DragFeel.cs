using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Ui;

namespace TopCover.Input;

/// <summary>
/// Turns a mouse held down into the finger the game sees, with the player's mouse sensitivity and invert-Y. A press
/// that begins in the battle view is an aiming drag: the finger moves by the mouse's movement times the sensitivity,
/// up and down swapped when asked. A press in a menu follows the mouse exactly, so sliders and buttons stay under it.
/// </summary>
public sealed class DragFeel
{
    private Vector2 finger;
    private Vector2 lastMouse;
    private bool aiming;

    /// <summary>The finger's point for a press at <paramref name="mouse"/>: the mouse's own.</summary>
    public Vector2 Begin(World world, Vector2 mouse)
    {
        ArgumentNullException.ThrowIfNull(world);
        aiming = BattleView.IsOpen(UIController.instance);
        finger = mouse;
        lastMouse = mouse;
        return finger;
    }

    /// <summary>The finger's point after the held mouse moved to <paramref name="mouse"/>.</summary>
    public Vector2 Move(World world, Vector2 mouse)
    {
        ArgumentNullException.ThrowIfNull(world);
        var moved = mouse - lastMouse;
        lastMouse = mouse;
        if (!aiming)
            return finger = mouse;
        var settings = PlayerSettings.Of(world);
        moved *= settings.MouseSensitivity;
        if (settings.InvertY)
            moved.Y = -moved.Y;
        // NOTE: not kept inside the window: the view reads only how far the finger moved, and a fast setting would
        // otherwise reach the edge and stop turning while the mouse still moves.
        finger += moved;
        return finger;
    }
}
