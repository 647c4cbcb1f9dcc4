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
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        AssertClose(new Vector3(12f, 0f, 0f), child.Transform.Position);
        AssertClose(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        AssertClose(new Vector3(2f, 5f, 0f), child.Transform.Position);

        child.Transform.Position = new Vector3(0f, 5f, 4f);
        AssertClose(new Vector3(-2f, 0f, 0f), child.Transform.LocalPosition);
        AssertClose(new Vector3(0f, 5f, 4f), child.Transform.TransformPoint(Vector3.Zero));
        AssertClose(new Vector3(-2f, 0f, 0f), parent.Transform.InverseTransformPoint(new Vector3(0f, 5f, 4f)));
    }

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
            AssertClose(new Vector3(-1f, 0f, 10f), child.Transform.Position);
            AssertClose(-Vector3.UnitZ, child.Transform.Forward);
        }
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

        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void Templates_and_scene_objects_do_not_mix_in_one_tree()
    {
        using var t = new TestWorld().WithEmptyScene();
        var template = SceneObject.CreateTemplate("Template");
        var live = new SceneObject("Live");

        Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(template.Transform));
        Assert.Throws<InvalidOperationException>(() => template.Transform.SetParent(live.Transform));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
