using System.Numerics;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

/// <summary>Where two shapes begin to touch, worked out by hand, each just inside and just outside.</summary>
public class ShapeOverlapTests
{
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    [Theory]
    [InlineData("sphere-box", 0.99f, true)]
    [InlineData("sphere-box", 1.01f, false)]
    [InlineData("sphere-turned box", 1.2f, true)]
    [InlineData("sphere-turned box", 1.22f, false)]
    [InlineData("upright capsule-lying capsule", 1.45f, true)]
    [InlineData("upright capsule-lying capsule", 1.55f, false)]
    [InlineData("lying capsule-box", 0.7f, true)]
    [InlineData("lying capsule-box", 0.8f, false)]
    [InlineData("turned box-box", 1.2f, true)]
    [InlineData("turned box-box", 1.22f, false)]
    [InlineData("edge-edge boxes", 1.40f, true)]
    [InlineData("edge-edge boxes", 1.43f, false)]
    [InlineData("sphere-ground", 1.49f, true)]
    [InlineData("sphere-ground", 1.51f, false)]
    [InlineData("box on its corner-ground", 1.85f, true)]
    [InlineData("box on its corner-ground", 1.9f, false)]
    public void Shapes_touch_exactly_when_their_surfaces_meet(string pair, float offset, bool touching)
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        var along = Vector3.UnitX * offset;
        switch (pair)
        {
            case "sphere-box":
                Shapes.Sphere("A", Vector3.Zero, trigger: true).Listen(log);
                Shapes.Box("B", along);
                break;
            case "sphere-turned box":
                // The turned box reaches sqrt(0.5) towards the sphere: touching up to 0.5 + 0.7071.
                Shapes.Sphere("A", Vector3.Zero, trigger: true).Listen(log);
                Shapes.Box("B", along, rotation: Shapes.Yaw(45f));
                break;
            case "upright capsule-lying capsule":
                // Core of the upright one ends at y = 0.5; the lying one's core runs at y = offset.
                Shapes.Capsule("A", Vector3.Zero, 0.5f, 2f, trigger: true).Listen(log);
                Shapes.Capsule("B", new Vector3(0.3f, offset, 0f), 0.5f, 3f, CapsuleDirection.X);
                break;
            case "lying capsule-box":
                Shapes.Capsule("A", new Vector3(0f, offset, 0f), 0.25f, 2f, CapsuleDirection.Z, trigger: true).Listen(log);
                Shapes.Box("B", Vector3.Zero);
                break;
            case "turned box-box":
                Shapes.Box("A", Vector3.Zero, rotation: Shapes.Yaw(45f), trigger: true).Listen(log);
                Shapes.Box("B", along);
                break;
            case "edge-edge boxes":
                // A vertical edge meets a horizontal one at right angles: only the cross of the two edges separates
                // them. The pair is turned 30 degrees so that axis is no world axis the bounds would show.
                var turn = Shapes.Yaw(30f);
                Shapes.Box("A", Vector3.Zero, rotation: turn * Shapes.Yaw(45f), trigger: true).Listen(log);
                Shapes.Box("B", Vector3.Transform(along, turn), rotation: turn * Shapes.Roll(45f));
                break;
            case "sphere-ground":
                Shapes.Terrain("B", new Vector3(-5f, 1f, -5f), 2, 2, [0f, 0f, 0f, 0f], 10f, 10f);
                Shapes.Sphere("A", new Vector3(0f, offset, 0f), trigger: true).Listen(log);
                break;
            case "box on its corner-ground":
                // A unit cube turned 45 degrees about z, then 35.26 about x, hangs a corner sqrt(0.75) below its centre.
                Shapes.Terrain("B", new Vector3(-5f, 1f, -5f), 2, 2, [0f, 0f, 0f, 0f], 10f, 10f);
                Shapes.Box("A", new Vector3(0f, offset, 0f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6154797f) * Shapes.Roll(45f), trigger: true).Listen(log);
                break;
        }
        t.Step();

        Assert.Equal(touching ? ["A<B"] : [], log);
    }
}
