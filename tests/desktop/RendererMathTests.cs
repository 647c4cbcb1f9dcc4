/*
 * Checks the renderer's conversion between the game's coordinates and its own, and the poses it
 * computes for soldiers. The first two tests reach one result along two paths, the game's Camera
 * against ViewCamera and a mapped matrix against a mapped point, and demand that both agree within
 * a small tolerance. The last two ask SoldierPose for poses and read directions and heights out of
 * the matrices it returns. The tests share no state.
 */
using System.Numerics;
using TopCover.Desktop.Rendering;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Platform.Rendering;
using TopCover.Tests.Support;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The renderer's one mirror from the game's left-handed world to its right-handed one: what is drawn must sit
/// where the game thinks it is, or shots, markers and drags would miss what the player sees.
/// </summary>
public sealed class RendererMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    [InlineData(-20f, 200f, 15f)]
    [InlineData(80f, -135f, -40f)]
    public void A_drawn_pixel_lands_where_the_game_camera_projects_it(float pitch, float yaw, float roll)
    {
        using var t = new TestWorld().WithEmptyScene();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(3f, 20f, -7f);
        cameraObject.Transform.Rotation = Rotations.FromEuler(pitch, yaw, roll);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.PixelWidth = 1280;
            c.PixelHeight = 720;
        });
        // Position, rotation, field of view and clip distances come from the game's camera, so the
        // two projections can differ only in their maths. The size must stay equal to PixelWidth
        // and PixelHeight above, or the pixels compared would belong to different screens.
        var view = new ViewCamera(cameraObject.Transform.Position, cameraObject.Transform.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, 1280, 720);
        var forward = cameraObject.Transform.Forward;
        var right = cameraObject.Transform.Right;
        var up = cameraObject.Transform.Up;

        foreach (var offset in new[] { new Vector3(0f, 0f, 30f), new Vector3(6f, 2f, 25f), new Vector3(-9f, -4f, 40f), new Vector3(3f, -7f, 12f) })
        {
            // The offset counts along the camera's own axes: (6, 2, 25) is 6 right, 2 up and 25
            // ahead at any rotation. The distance expected below is therefore the depth, 25, and
            // not the straight line to the point, about 25.8.
            var point = cameraObject.Transform.Position + right * offset.X + up * offset.Y + forward * offset.Z;
            var game = camera.WorldToScreenPoint(point);

            Assert.True(view.TryProject(point, out var pixel, out var distance));
            // The game counts pixels from the bottom-left corner, Raylib from the top-left.
            Assert.Equal(game.X, pixel.X, 0.05f);
            Assert.Equal(720f - game.Y, pixel.Y, 0.05f);
            Assert.Equal(offset.Z, distance, 0.01f);
        }
    }

    [Fact]
    public void Placements_map_to_render_space_like_the_points_they_move()
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // turn, then move. The uneven scale and the three different angles keep a wrong order or
        // sign from cancelling out.
        var world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(25f, 130f, -10f)) * Matrix4x4.CreateTranslation(4f, -2f, 9f);
        var mapped = RenderSpace.Matrix(world);

        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new Vector3(0.3f, -2f, 5f) })
        {
            // One path moves the point in the game's space and then mirrors it; the other mirrors
            // first and moves with the mapped matrix. Vector3.Zero tests the translation alone,
            // the other points add the axes.
            var expected = RenderSpace.Point(Vector3.Transform(local, world));
            var actual = Vector3.Transform(RenderSpace.Point(local), mapped);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} instead of {expected}");
        }
        // Two mirrors make a turn: the mapped placement keeps its handedness, so faces keep pointing out.
        Assert.True(mapped.GetDeterminant() > 0f);
    }

    [Theory]
    [InlineData("Death_1")]
    [InlineData("Death_2")]
    public void A_dead_soldier_ends_lying_on_the_ground(string state)
    {
        var kind = SoldierPose.KindOf(state);

        var standing = SoldierPose.Compute(kind, 0f, 0f, 0f);
        var fallen = SoldierPose.Compute(kind, 1f, 0f, 0f);

        // TransformNormal leaves the translation out, so this is the torso's up direction. For an
        // unscaled torso, Y above 0.95 means within about 18 degrees of upright, and below 0.3
        // either way within about 17 degrees of level.
        Assert.True(Vector3.TransformNormal(Vector3.UnitY, standing.Torso).Y > 0.95f);
        Assert.True(MathF.Abs(Vector3.TransformNormal(Vector3.UnitY, fallen.Torso).Y) < 0.3f);
        // The body lies on the ground, not under it and not floating.
        var chest = Vector3.Transform(new Vector3(0f, 0.3f, 0f), fallen.Torso);
        Assert.InRange(chest.Y, 0.05f, 0.6f);
    }

    [Fact]
    public void A_running_soldier_swings_its_legs_against_each_other_and_an_aiming_one_raises_its_rifle()
    {
        var run = SoldierPose.Compute(SoldierPose.Kind.Run, 0.25f, 0f, 0f);
        // The Z part of a leg's downward direction tells how far it swings ahead or behind.
        // Opposite signs make the product below negative; a leg hanging straight down gives zero
        // and fails.
        var left = Vector3.TransformNormal(-Vector3.UnitY, run.LeftLeg).Z;
        var right = Vector3.TransformNormal(-Vector3.UnitY, run.RightLeg).Z;
        var idle = SoldierPose.Compute(SoldierPose.Kind.Idle, 0f, 0f, 0f);
        var aim = SoldierPose.Compute(SoldierPose.Kind.Aim, 0f, 0f, 0f);

        Assert.True(left * right < 0f, $"feet at {left} and {right} along the way");
        Assert.True(Vector3.TransformNormal(Vector3.UnitZ, aim.Rifle).Z > 0.95f, "an aimed rifle points ahead");
        Assert.True(aim.Rifle.Translation.Y > idle.Rifle.Translation.Y, "an aimed rifle is held higher");
    }
}
