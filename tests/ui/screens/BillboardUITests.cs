/*
 * Checks that a BillboardUI widget turns its forward towards its camera whenever the world steps.
 * Each test places a camera and a widget in an empty scene, steps the world and hands the
 * resulting pose to AssertFaces. One leaves the camera unset, the other sets it before the first
 * frame.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Tests.Support;
using TopCover.Ui;

namespace TopCover.Tests.Ui.Screens;

public sealed class BillboardUITests
{
    private static void AssertFaces(Transform widget, Vector3 camera)
    {
        // The widget must stand apart from the camera here, since normalizing a zero vector gives
        // NaN and fails the check.
        var towards = Vector3.Normalize(camera - widget.Position);
        Assert.True(Vector3.Distance(towards, widget.Forward) < 1e-4f, $"forward {widget.Forward}, camera towards {towards}");
        // Upright: its right stays level, so the widget never rolls.
        Assert.True(MathF.Abs(widget.Right.Y) < 1e-4f && widget.Up.Y > 0f, $"right {widget.Right}, up {widget.Up}");
    }

    [Fact]
    public void Without_a_camera_set_the_widget_faces_the_main_camera_every_frame()
    {
        using var t = new TestWorld().WithEmptyScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10f, 20f, -30f);
        var bar = new SceneObject("Health Bar");
        bar.Transform.Position = new Vector3(2f, 1f, 5f);
        var billboard = bar.AddComponent<BillboardUI>();

        t.Step();
        Assert.Same(camera.Transform, billboard.camTransform);
        AssertFaces(bar.Transform, camera.Transform.Position);

        camera.Transform.Position = new Vector3(-40f, 5f, 12f);
        t.Step();
        AssertFaces(bar.Transform, camera.Transform.Position);
    }

    [Fact]
    public void A_set_camera_is_kept_and_a_widget_on_its_very_point_keeps_its_turn()
    {
        using var t = new TestWorld().WithEmptyScene();
        // A competing camera: facing the eye, which has no Camera component, shows that the set
        // transform was not replaced.
        new SceneObject("Main Camera").AddComponent<Camera>();
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0f, 0f, 10f);
        var bar = new SceneObject("Health Bar");
        bar.AddComponent<BillboardUI>(b => b.camTransform = eye.Transform);

        t.Step();
        AssertFaces(bar.Transform, eye.Transform.Position);

        var turned = bar.Transform.Rotation;
        // At one shared point there is no direction to face, so the last rotation must stay.
        bar.Transform.Position = eye.Transform.Position;
        t.Step();
        Assert.Equal(turned, bar.Transform.Rotation);
    }
}
