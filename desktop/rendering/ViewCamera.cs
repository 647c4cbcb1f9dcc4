using System.Numerics;
using TopCover.Platform.Math;

namespace TopCover.Desktop.Rendering;

/// <summary>Where the picture is taken from this frame, in the game's world axes, and its projection in render space.</summary>
public readonly struct ViewCamera
{
    public ViewCamera(Vector3 position, Quaternion rotation, float fieldOfView, float nearClip, float farClip, int width, int height)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
        NearClip = MathF.Max(0.05f, nearClip);
        FarClip = MathF.Max(NearClip + 1f, farClip);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        var eye = RenderSpace.Point(position);
        var forward = RenderSpace.Direction(Rotations.Forward(rotation));
        var up = RenderSpace.Direction(Rotations.Up(rotation));
        View = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        Projection = Perspective(FieldOfView, (float)Width / Height, NearClip, FarClip);
        ViewProjection = View * Projection;
        RenderEye = eye;
        RenderRight = RenderSpace.Direction(Rotations.Right(rotation));
        RenderUp = up;
        RenderForward = forward;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public float FieldOfView { get; }

    public float NearClip { get; }

    public float FarClip { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Render-space view (row vectors).</summary>
    public Matrix4x4 View { get; }

    /// <summary>Render-space projection to OpenGL clip space (row vectors).</summary>
    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    public Vector3 RenderEye { get; }

    public Vector3 RenderRight { get; }

    public Vector3 RenderUp { get; }

    public Vector3 RenderForward { get; }

    /// <summary>Whether any of a sphere around a world point can show in the picture (the near and side planes; far things are fogged anyway).</summary>
    public bool CanSee(Vector3 world, float radius)
    {
        var v = Vector3.Transform(RenderSpace.Point(world), View);
        var depth = -v.Z;
        if (depth < NearClip - radius || depth > FarClip + radius)
            return false;
        // Widen the view by the sphere: its radius measured across the slanted side planes.
        var tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var tanX = tanY * Width / Height;
        return MathF.Abs(v.X) <= depth * tanX + radius * MathF.Sqrt(1f + tanX * tanX)
            && MathF.Abs(v.Y) <= depth * tanY + radius * MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>
    /// The window position of a world point, in pixels from the top-left corner as Raylib draws, with its
    /// distance in front of the camera; false when it lies behind the camera.
    /// </summary>
    public bool TryProject(Vector3 world, out Vector2 pixel, out float distance)
    {
        var clip = Vector4.Transform(new Vector4(RenderSpace.Point(world), 1f), ViewProjection);
        distance = clip.W;
        if (clip.W <= NearClip)
        {
            pixel = default;
            return false;
        }
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        pixel = new Vector2((ndc.X + 1f) * 0.5f * Width, (1f - ndc.Y) * 0.5f * Height);
        return true;
    }

    /// <summary>The OpenGL perspective matrix (depth -1..1), written for row vectors.</summary>
    private static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }
}
