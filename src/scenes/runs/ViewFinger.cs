using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Rendering;
using TopCover.Weapons;

namespace TopCover.Scenes.Runs;

/// <summary>
/// One finger that turns the gun camera by dragging across the screen: it turns a wanted change of view into the
/// finger's movement, and lifts and puts down again near the middle when it reaches the screen's edge.
/// </summary>
public sealed class ViewFinger(World world, int fingerId)
{
    private const float Margin = 8f;
    private Vector2 position;

    public bool IsDown { get; private set; }

    /// <summary>Moves the finger so the view turns by about this much yaw (right +) and pitch (down +), degrees.</summary>
    public void Turn(Camera camera, CameraController controller, float yaw, float pitch, float frameSeconds)
    {
        // The camera turns by turnSpeed × dt × 0.125 degrees per pixel of drag.
        var degreesPerPixel = controller.turnSpeed * frameSeconds * 0.125f;
        if (degreesPerPixel <= 0f)
            return;
        var move = new Vector2(yaw / degreesPerPixel, -pitch / degreesPerPixel);
        var touches = TouchInput.Of(world);
        var low = new Vector2(Margin);
        var high = new Vector2(camera.PixelWidth - Margin, camera.PixelHeight - Margin);
        var next = position + move;
        var outside = next.X < low.X || next.Y < low.Y || next.X > high.X || next.Y > high.Y;
        if (IsDown && !outside)
        {
            position = next;
            touches.MoveTo(fingerId, position);
            return;
        }
        if (IsDown)
        {
            touches.End(fingerId);
            IsDown = false;
            return;
        }
        position = Vector2.Clamp(new Vector2(camera.PixelWidth * 0.5f, camera.PixelHeight * 0.5f) - move, low, high);
        touches.Begin(fingerId, position);
        IsDown = true;
    }

    public void Lift()
    {
        if (!IsDown)
            return;
        TouchInput.Of(world).End(fingerId);
        IsDown = false;
    }
}
