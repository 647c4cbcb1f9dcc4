/*
 * Checks that a trigger which has stood still for some steps takes up a new shape at the next
 * step, though its own position never changed. Each named change starts from a shape that falls
 * short of the target, alters a collider field or the parent's transform, and expects one report
 * on each side.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

/// <summary>A collider that stands still keeps its shape between steps, but never one that no longer fits it.</summary>
public class StandingShapeTests
{
    /// <summary>
    /// Each name is read by two switches below, one that builds the trigger and one that changes
    /// it. A name missing from both would build a sphere, change nothing and fail the last
    /// assertion.
    /// </summary>
    public static TheoryData<string> Changes => ["sphere radius", "sphere centre", "box size", "capsule height", "capsule direction", "parent moved", "parent scaled"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_standing_trigger_whose_shape_changes_without_moving_meets_what_its_new_shape_reaches(string change)
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        var holder = new SceneObject("Holder");
        Collider trigger = change switch
        {
            "box size" => Shapes.Box("Volume", Vector3.Zero, new Vector3(1f, 1f, 1f), trigger: true),
            "capsule height" or "capsule direction" => Shapes.Capsule("Volume", Vector3.Zero, 0.5f, 1f, CapsuleDirection.Y, trigger: true),
            _ => Shapes.Sphere("Volume", Vector3.Zero, radius: 0.5f, trigger: true),
        };
        trigger.Listen(log);
        // The parent lets the trigger's world pose change while its local transform stays
        // untouched.
        trigger.Transform.SetParent(holder.Transform, keepWorldPose: true);
        // Out of reach of the first shape, on the x axis, 2.5 m away.
        Shapes.Sphere("Target", new Vector3(2.5f, 0f, 0f), radius: 0.2f).Listen(log);
        // These steps let the first shape settle as a standing one; without them nothing kept from
        // earlier steps would be put to the test.
        t.StepFrames(3);
        Assert.Empty(log);

        // The target's near side is at x = 2.3, and every change takes the trigger as far as x =
        // 2.5, for example 2 + 0.5 when the parent moves.
        switch (change)
        {
            case "sphere radius":
                ((SphereCollider)trigger).Radius = 2.5f;
                break;
            case "sphere centre":
                ((SphereCollider)trigger).Center = new Vector3(2f, 0f, 0f);
                break;
            case "box size":
                ((BoxCollider)trigger).Size = new Vector3(5f, 1f, 1f);
                break;
            case "capsule height":
                // Lying along x from the start, its height then reaches the target.
                ((CapsuleCollider)trigger).Direction = CapsuleDirection.X;
                // At height 1 and radius 0.5 the capsule is a ball, so the turn adds no reach and
                // only the new height can.
                t.Step();
                ((CapsuleCollider)trigger).Height = 5f;
                break;
            case "capsule direction":
                ((CapsuleCollider)trigger).Height = 5f;
                // Upright, the longer capsule still reaches just 0.5 along x, so the contact can
                // only come from the turn.
                t.Step();
                Assert.Empty(log);
                ((CapsuleCollider)trigger).Direction = CapsuleDirection.X;
                break;
            case "parent moved":
                holder.Transform.Position = new Vector3(2f, 0f, 0f);
                break;
            case "parent scaled":
                holder.Transform.LocalScale = new Vector3(5f, 5f, 5f);
                break;
        }
        t.Step();

        Assert.Equal(["Target<Volume", "Volume<Target"], log.Order().ToArray());
    }
}
