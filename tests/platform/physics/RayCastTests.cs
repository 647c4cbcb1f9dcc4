/*
 * Checks the ray casts and sphere overlaps of PhysicsWorld against small scenes whose answers can
 * be worked out by hand. Each test opens an empty TestWorld, places colliders through Shapes,
 * steps once and then queries the physics of that world. The step has to come before the query,
 * because queries see colliders where the last step or SyncTransforms put them. Distances are
 * compared within Tolerance, points and normals through VectorTolerance.
 */
using System.Numerics;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

public class RayCastTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData("nearest", "Near", 4.5f)]
    [InlineData("mask without the near layer", "Far", 9.5f)]
    [InlineData("near on the ignore-ray-cast layer", "Far", 9.5f)]
    [InlineData("near is a trigger", "Far", 9.5f)]
    [InlineData("near is a trigger, triggers asked for", "Near", 4.5f)]
    [InlineData("origin inside near", "Far", 4.5f)]
    [InlineData("max distance exactly at near", "Near", 4.5f)]
    [InlineData("max distance short of near", null, 0f)]
    [InlineData("only the ignore-ray-cast layer in the mask", null, 0f)]
    public void A_ray_takes_the_nearest_collider_that_its_mask_and_trigger_rule_let_it_hit(string situation, string? expected, float distance)
    {
        using var t = new TestWorld().WithEmptyScene();
        // The default box is a unit cube, so the faces towards the origin lie at z = 4.5 and z =
        // 9.5, the distances expected above. Layer 8 lets one case mask out the near box and keep
        // the far one.
        var near = Shapes.Box("Near", new Vector3(0f, 0f, 5f), layer: 8);
        var far = Shapes.Box("Far", new Vector3(0f, 0f, 10f));
        var origin = Vector3.Zero;
        var mask = LayerMask.Everything;
        var maxDistance = float.PositiveInfinity;
        var hitTriggers = false;
        // "nearest" matches no case and runs on the defaults set above.
        switch (situation)
        {
            case "mask without the near layer":
                mask = LayerMask.Except(LayerMask.Everything, 8);
                break;
            case "near on the ignore-ray-cast layer":
                near.SceneObject.Layer = LayerMask.IgnoreRayCast;
                break;
            case "only the ignore-ray-cast layer in the mask":
                near.SceneObject.Layer = LayerMask.IgnoreRayCast;
                far.SceneObject.Layer = LayerMask.IgnoreRayCast;
                // The mask asks for this layer by name and a miss is still expected: the layer is
                // left out of ray casts whatever the mask says.
                mask = LayerMask.Of(LayerMask.IgnoreRayCast);
                break;
            case "near is a trigger":
                near.IsTrigger = true;
                break;
            case "near is a trigger, triggers asked for":
                near.IsTrigger = true;
                hitTriggers = true;
                break;
            case "origin inside near":
                // A box that holds the origin is not hit, so the ray goes on to the far box: 9.5 -
                // 5 = 4.5.
                origin = new Vector3(0f, 0f, 5f);
                break;
            case "max distance exactly at near":
                // The limit is inclusive: a face at exactly 4.5 still counts, while 4.49 in the
                // next case stops short of it.
                maxDistance = 4.5f;
                break;
            case "max distance short of near":
                maxDistance = 4.49f;
                break;
        }
        t.Step();

        // The direction has length 2 on purpose. Distances are still expected in world units, so
        // the cast must not measure in multiples of the direction; that would give 2.25 for the
        // near box instead of 4.5.
        var found = PhysicsWorld.Of(t.World).RayCast(origin, new Vector3(0f, 0f, 2f), out var hit, maxDistance, mask, hitTriggers);

        Assert.Equal(expected != null, found);
        if (expected == null)
            return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, Tolerance);
        Assert.Equal(origin + new Vector3(0f, 0f, distance), hit.Point, new VectorTolerance());
        // The ray travels along +z, so whichever box it meets is entered through its -z face.
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorTolerance());
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(-0.3f)]
    public void A_box_turned_about_the_vertical_is_hit_on_the_face_its_turn_puts_in_the_way(float x)
    {
        using var t = new TestWorld().WithEmptyScene();
        Shapes.Box("Crate", new Vector3(0f, 0f, 5f), rotation: Shapes.Yaw(45f));
        t.Step();

        Assert.True(PhysicsWorld.Of(t.World).RayCast(new Vector3(x, 0f, 0f), Vector3.UnitZ, out var hit));

        // Turned 45 degrees, the box shows an edge: the face on the ray's side of it, with normal (±s, 0, -s).
        var s = MathF.Sqrt(0.5f);
        // The edge stands at 5 - 0.7071 = 4.2929 and both faces fall back from it at 45 degrees,
        // one unit of depth for each unit of |x|. For x = 0.2 the distance is 4.4929, for x = -0.3
        // it is 4.5929. The sign of x picks the face and so the sign of the normal's x.
        var side = MathF.Sign(x);
        Assert.Equal(5f - (0.5f - MathF.Abs(x) * s) / s, hit.Distance, Tolerance);
        Assert.Equal(new Vector3(side * s, 0f, -s), hit.Normal, new VectorTolerance());
    }

    /// <summary>
    /// Radius 0.5 and height 3 leave a core from x = -1 to x = 1 and a reach of 1.5. At |x| = 1.2
    /// the ray passes 0.2 beyond the cap's centre, so it hits at 10 - sqrt(0.25 - 0.04) = 9.541742.
    /// At 1.6 it goes past the end, which NaN marks as an expected miss.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, 9.5f)]
    [InlineData(false, 1.2f, 9.541742f)]
    [InlineData(false, 1.6f, float.NaN)]
    [InlineData(true, 0.3f, 9.5f)]
    [InlineData(true, -1.2f, 9.541742f)]
    [InlineData(true, 1.6f, float.NaN)]
    public void A_capsule_lying_along_x_is_hit_on_its_side_and_its_rounded_ends(bool turnedUpright, float x, float expected)
    {
        using var t = new TestWorld().WithEmptyScene();

        // Either a capsule built along x, or an upright one whose object is rolled onto its side.
        if (turnedUpright)
            Shapes.Capsule("Log", new Vector3(0f, 0f, 10f), 0.5f, 3f, rotation: Shapes.Roll(90f));
        else
            Shapes.Capsule("Log", new Vector3(0f, 0f, 10f), 0.5f, 3f, CapsuleDirection.X);
        t.Step();

        var found = PhysicsWorld.Of(t.World).RayCast(new Vector3(x, 0f, 0f), Vector3.UnitZ, out var hit);

        Assert.Equal(!float.IsNaN(expected), found);
        if (!found)
            return;
        Assert.Equal(expected, hit.Distance, Tolerance);

        // On the side the normal faces the ray; on a rounded end it points away from the end's centre at x = ±1.
        var capCentre = new Vector3(MathF.Abs(x) > 1f ? MathF.Sign(x) : x, 0f, 10f);
        Assert.Equal(Vector3.Normalize(hit.Point - capCentre), hit.Normal, new VectorTolerance());
    }

    [Fact]
    public void A_sphere_grows_with_its_object_scale_and_a_ray_from_above_hits_flat_ground()
    {
        using var t = new TestWorld().WithEmptyScene();
        var ball = Shapes.Sphere("Ball", new Vector3(3f, 1f, 3f), radius: 0.5f);
        // Only y is doubled, yet the ball stays round and takes the largest scale: its radius
        // becomes 1, and the ray along z hits at 8 - 1 = 7. A ball stretched along y alone would
        // give 7.5.
        ball.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        var ground = new TopCover.Platform.Core.SceneObject("Ground").AddComponent<TerrainCollider>(c => c.SetFlat(50f, 50f));
        // The position is the ground's corner, not its middle, so the ground spans x from -10 to
        // 40 at height -2. The ray from y = 20 therefore travels 22.
        ground.Transform.Position = new Vector3(-10f, -2f, -10f);
        t.Step();
        var physics = PhysicsWorld.Of(t.World);

        Assert.True(physics.RayCast(new Vector3(3f, 1f, -5f), Vector3.UnitZ, out var onBall));
        Assert.Equal("Ball", onBall.SceneObject.Name);
        Assert.Equal(7f, onBall.Distance, Tolerance);

        Assert.True(physics.RayCast(new Vector3(0f, 20f, 0f), new Vector3(0f, -1f, 0f), out var onGround));
        Assert.Equal("Ground", onGround.SceneObject.Name);
        Assert.Equal(22f, onGround.Distance, Tolerance);
        Assert.Equal(Vector3.UnitY, onGround.Normal, new VectorTolerance());

        // x = 45 lies past the ground's edge at 40; the surface does not go on beyond its
        // rectangle.
        Assert.False(physics.RayCast(new Vector3(45f, 20f, 0f), new Vector3(0f, -1f, 0f), out _));
    }

    [Fact]
    public void Queries_see_a_collider_where_the_last_physics_step_or_a_sync_put_it()
    {
        using var t = new TestWorld().WithEmptyScene();
        var crate = Shapes.Box("Crate", new Vector3(0f, 0f, 5f));
        t.Step();
        var physics = PhysicsWorld.Of(t.World);
        // Moved after the step, so the first cast below still finds the old face at 4.5.
        // SyncTransforms alone, without another step, brings it to 19.5.
        crate.Transform.Position = new Vector3(0f, 0f, 20f);

        Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out var before));
        Assert.Equal(4.5f, before.Distance, Tolerance);

        physics.SyncTransforms();
        Assert.True(physics.RayCast(Vector3.Zero, Vector3.UnitZ, out var after));
        Assert.Equal(19.5f, after.Distance, Tolerance);
    }

    [Fact]
    public void An_overlap_query_finds_what_reaches_into_the_sphere_on_the_mask_with_triggers_on_request()
    {
        using var t = new TestWorld().WithEmptyScene();
        Shapes.Box("Inside", new Vector3(3f, 0f, 0f));
        // The nearest point is 4.4 - 0.5 = 3.9 away, inside the radius of 4 although the centre is
        // outside. The sphere on the next line comes no closer than 4.1.
        Shapes.Capsule("Reaching in", new Vector3(0f, 0f, 4.4f), 0.5f, 2f);
        Shapes.Sphere("Outside", new Vector3(0f, 0f, -4.6f));
        Shapes.Sphere("Zone", new Vector3(-3f, 0f, 0f), trigger: true);
        Shapes.Box("Other layer", new Vector3(0f, 3f, 0f), layer: 9);
        t.Step();
        var physics = PhysicsWorld.Of(t.World);
        var results = new List<Collider>();

        physics.OverlapSphere(Vector3.Zero, 4f, results);
        // Names are sorted because the order of the results is no part of what is tested. Zone is
        // missing, as triggers are left out by default.
        Assert.Equal(["Inside", "Other layer", "Reaching in"], results.Select(c => c.Name).Order());

        // The same list goes in again without being cleared. "Other layer" must be gone
        // afterwards, so the query replaces the old contents instead of adding to them.
        physics.OverlapSphere(Vector3.Zero, 4f, results, LayerMask.Except(LayerMask.Everything, 9), includeTriggers: true);
        Assert.Equal(["Inside", "Reaching in", "Zone"], results.Select(c => c.Name).Order());
    }
}
