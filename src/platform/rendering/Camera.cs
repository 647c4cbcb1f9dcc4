using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;

namespace TopCover.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. Screen positions are pixels from the
/// bottom-left corner of a screen of <see cref="PixelWidth"/> × <see cref="PixelHeight"/>; viewport positions
/// run from 0 to 1 over the same screen. The world's <see cref="Screen"/> sets the pixel size from the window.
/// </summary>
public class Camera : Component
{
    private float fieldOfView = 60f;

    /// <summary>The camera that draws the game; the last one enabled.</summary>
    public static Camera? Main;

    /// <summary>Vertical field of view in degrees, kept between 1 and 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? System.Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public int PixelWidth { get; set; } = 1280;

    public int PixelHeight { get; set; } = 720;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>Whether the post-processing pass (the infrared look) draws over this camera's picture.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>
    /// The screen position of a world point: pixels from the bottom-left corner in x and y, and in z the
    /// distance in front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToLocal(world);
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var depth = local.Z;
        // A point exactly in the camera plane has no projection; keep it finite and far off the screen.
        var divisor = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (divisor * halfHeight * Aspect);
        var ndcY = local.Y / (divisor * halfHeight);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>The viewport position of a world point: 0 to 1 across the screen, z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    }

    /// <summary>The ray from the camera through a screen position (pixels from the bottom-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    /// <summary>The ray from the camera through a viewport position (0 to 1; the centre is 0.5, 0.5).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var halfHeight = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2f - 1f) * halfHeight * Aspect, (viewport.Y * 2f - 1f) * halfHeight, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>Whether a world point lies in front of the camera and inside the screen.</summary>
    public bool IsOnScreen(Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        return screen.Z > 0f && screen.X >= 0f && screen.X <= PixelWidth && screen.Y >= 0f && screen.Y <= PixelHeight;
    }

    protected override void OnEnabled()
    {
        Main = this;
        World.FindService<Screen>()?.Fit(this);
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(Main, this))
            Main = null;
    }

    private Vector3 ToLocal(Vector3 world)
    {
        var offset = world - Transform.Position;
        var rotation = Transform.Rotation;
        return new Vector3(
            Vector3.Dot(offset, Math.Rotations.Right(rotation)),
            Vector3.Dot(offset, Math.Rotations.Up(rotation)),
            Vector3.Dot(offset, Math.Rotations.Forward(rotation)));
    }
}
