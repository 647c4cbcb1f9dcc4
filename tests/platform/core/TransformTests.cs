/*
 * Checks how a transform combines its local values with its parent's, and which changes of parent
 * are refused. Expected positions are worked out by hand or rebuilt with System.Numerics matrices,
 * then compared with what the transform reports, mostly through AssertClose and in one test
 * exactly. Each test sets up a world with an empty scene before it makes scene objects. The tests
 * that set poses also rely on world values being current at once after a local or parent change,
 * as no frame is stepped.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Math;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Core;

public class TransformTests
{
    [Fact]
    public void World_values_follow_the_chain_of_parents_and_their_changes()
    {
        using var t = new TestWorld().WithEmptyScene();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f); // turned right: local forward is world +x
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child");
        // With keepWorldPose false the local values are left alone, so the position set next is
        // read in the parent's scaled and turned space.
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // Local (0,0,1) is doubled to (0,0,2), turned to (2,0,0) and moved by (10,0,0), which
        // gives (12,0,0).
        AssertClose(new Vector3(12f, 0f, 0f), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        // Only the parent moves. The child's local (0,0,1) still contributes (2,0,0), now on top
        // of (0,5,0).
        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        AssertClose(new Vector3(2f, 5f, 0f), child.Transform.Position);

        // Setting a world position rewrites the local one. The offset from the parent is (0,0,4);
        // undoing the turn makes it (-4,0,0), and undoing the scale of 2 makes it (-2,0,0).
        child.Transform.Position = new Vector3(0f, 5f, 4f);
        AssertClose(new Vector3(-2f, 0f, 0f), child.Transform.LocalPosition);
        AssertClose(new Vector3(0f, 5f, 4f), child.Transform.TransformPoint(Vector3.Zero));
        AssertClose(new Vector3(-2f, 0f, 0f), parent.Transform.InverseTransformPoint(new Vector3(0f, 5f, 4f)));
    }

    [Fact]
    public void World_matrices_are_exactly_scale_then_rotation_then_translation_then_the_parent()
    {
        using var t = new TestWorld().WithEmptyScene();
        // The fixed seed repeats the same 50 poses on every run, so a failure can be reproduced.
        var random = new System.Random(7);
        float Next(float min, float max) => min + ((float)random.NextDouble() * (max - min));
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        for (var i = 0; i < 50; i++)
        {
            parent.Transform.LocalPosition = new Vector3(Next(-100f, 100f), Next(-5f, 5f), Next(-100f, 100f));
            parent.Transform.LocalRotation = Rotations.FromEuler(Next(0f, 360f), Next(0f, 360f), Next(0f, 360f));
            // The scales stay well above zero, which keeps the parent's matrix invertible for the
            // inverse taken further down.
            parent.Transform.LocalScale = new Vector3(Next(0.5f, 3f), Next(0.5f, 3f), Next(0.5f, 3f));
            child.Transform.LocalPosition = new Vector3(Next(-3f, 3f), Next(-3f, 3f), Next(-3f, 3f));
            child.Transform.LocalRotation = Rotations.FromEuler(0f, Next(0f, 360f), 0f);
            child.Transform.LocalScale = new Vector3(Next(0.5f, 2f), 1f, Next(0.5f, 2f));

            // System.Numerics treats vectors as rows, so the leftmost factor applies first: scale,
            // then rotation, then translation.
            var parentWorld = Matrix4x4.CreateScale(parent.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(parent.Transform.LocalRotation)
                * Matrix4x4.CreateTranslation(parent.Transform.LocalPosition);
            var childLocal = Matrix4x4.CreateScale(child.Transform.LocalScale) * Matrix4x4.CreateFromQuaternion(child.Transform.LocalRotation)
                * Matrix4x4.CreateTranslation(child.Transform.LocalPosition);
            // These comparisons have no tolerance. Composing the matrix in a mathematically equal
            // but different way can change the last bits of a float and fail here.
            Assert.Equal(parentWorld, parent.Transform.WorldMatrix);
            Assert.Equal(childLocal * parentWorld, child.Transform.WorldMatrix);

            // A world position set under the parent just moved goes through that parent's new inverse.
            var wanted = new Vector3(Next(-50f, 50f), Next(0f, 5f), Next(-50f, 50f));
            child.Transform.Position = wanted;
            Matrix4x4.Invert(parentWorld, out var inverse);
            Assert.Equal(Vector3.Transform(wanted, inverse), child.Transform.LocalPosition);
            // The way through the inverse and back rounds more than once with coordinates up to
            // about 100, hence a tolerance ten times the default.
            AssertClose(wanted, child.Transform.Position, 1e-3f);
        }
    }

    /// <summary>
    /// The parent stands at (0,0,10), turned by half a circle, and the child at (1,0,0). The two
    /// modes therefore give clearly different positions and opposite forward directions.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_either_the_world_pose_or_the_local_values(bool keepWorldPose)
    {
        using var t = new TestWorld().WithEmptyScene();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        parent.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        var child = new SceneObject("Child");
        child.Transform.Position = new Vector3(1f, 0f, 0f);

        child.Transform.SetParent(parent.Transform, keepWorldPose);

        if (keepWorldPose)
        {
            AssertClose(new Vector3(1f, 0f, 0f), child.Transform.Position);
            AssertClose(Vector3.UnitZ, child.Transform.Forward);
        }
        else
        {
            AssertClose(new Vector3(1f, 0f, 0f), child.Transform.LocalPosition);
            // Local (1,0,0) turned by 180 degrees is (-1,0,0), and the parent's position brings it
            // to (-1,0,10).
            AssertClose(new Vector3(-1f, 0f, 10f), child.Transform.Position);
            AssertClose(-Vector3.UnitZ, child.Transform.Forward);
        }
        // The links are the same in both modes: the parent finds the child by name, and the child
        // is no longer among the scene's roots.
        Assert.Same(child.Transform, parent.Transform.Find("Child"));
        Assert.Same(parent.Transform, child.Transform.Root);
        Assert.DoesNotContain(child, t.World.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var t = new TestWorld().WithEmptyScene();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);

        // "a" is already the parent of "b", so this would close a loop; the next line tries the
        // shortest loop, an object under itself.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        // A refused call leaves the parent as it was.
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Templates_and_scene_objects_do_not_mix_in_one_tree()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Template");
        var live = new SceneObject("Live");

        // The mix is refused in both directions, whichever of the two would be the parent.
        Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(template.Transform));
        Assert.Throws<InvalidOperationException>(() => template.Transform.SetParent(live.Transform));
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis; a distance
    /// equal to it already fails.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
