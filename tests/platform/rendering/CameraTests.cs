/*
 * Checks the camera's mapping between world and screen in both directions. The first test goes to
 * the screen and back for several orientations, so it needs no known pixel values. The second
 * fixes the view size and orientation to pin down which way right, up and behind fall.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Rendering;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(60f, 200f, 0f)]
    [InlineData(10f, -120f, 5f)]
    public void A_point_projected_to_the_screen_lies_on_the_ray_back_through_that_pixel(float pitch, float yaw, float roll)
    {
        using var test = new TestWorld().WithEmptyScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>(c => c.FieldOfView = 50f);
        camera.Transform.Position = new Vector3(3f, 20f, -7f);
        camera.Transform.Rotation = Rotations.FromEuler(pitch, yaw, roll);
        var target = camera.Transform.Position + Rotations.Forward(camera.Transform.Rotation) * 30f + camera.Transform.Right * 4f + camera.Transform.Up * -2f;

        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(screen.Z > 0f);
        // The length along the ray to the point nearest the target, given a direction of unit
        // length. The distance left over is how far the ray misses the target.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
    }

    [Fact]
    public void The_centre_of_the_view_is_straight_ahead_and_right_and_up_land_where_expected()
    {
        using var test = new TestWorld().WithEmptyScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>(c =>
        {
            c.PixelWidth = 1600;
            c.PixelHeight = 900;
        });
        // A yaw of 90 degrees turns the view to +x, which puts -z on the right. The middle of the
        // screen is at (800, 450).
        camera.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);

        var centre = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(centre.Direction, Vector3.UnitX) < 1e-5f);
        var rightOfView = camera.WorldToScreenPoint(new Vector3(10f, 0f, -1f));
        Assert.True(rightOfView.X > 800f && System.Math.Abs(rightOfView.Y - 450f) < 1e-3f);
        var aboveView = camera.WorldToScreenPoint(new Vector3(10f, 1f, 0f));
        Assert.True(aboveView.Y > 450f);
        // A point behind the camera is told apart by a negative Z, so X and Y alone do not show
        // that it is visible.
        Assert.True(camera.WorldToScreenPoint(new Vector3(-10f, 0f, 0f)).Z < 0f);
        Assert.False(camera.IsOnScreen(new Vector3(-10f, 0f, 0f)));
        Assert.Same(camera, Camera.Main);
    }
}
