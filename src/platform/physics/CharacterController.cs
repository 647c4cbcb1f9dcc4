using System.Numerics;

namespace TopCover.Platform.Physics;

/// <summary>
/// An upright capsule that walks: <see cref="Move"/> moves its object by a motion and stops it at solid
/// colliders and the ground, sliding along them. The capsule ignores the object's rotation and scale; its
/// centre is the object's position plus <see cref="Center"/>.
/// </summary>
/// <remarks>
/// Kept modest: no step climbing over boxes, and ground of any slope pushes the capsule straight up (so it
/// does not slide down hills); slopes steeper than <see cref="SlopeLimit"/> count as walls for the flags.
/// Triggers never block it, though they still report contacts with it.
/// </remarks>
public sealed class CharacterController : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    private const int MaxSubsteps = 64;
    private const int ResolvePasses = 4;

    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>Whole height, both rounded ends included.</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    /// <summary>Surfaces closer than this count as touched, so standing still on the ground stays grounded.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    /// <summary>Steepest ground, in degrees, that counts as below rather than beside the capsule.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>The last move touched ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    internal override float SweepRadius => Shape.Radius;

    /// <summary>
    /// Moves by <paramref name="motion"/> in world units, blocked by solids and sliding along them, and returns
    /// what it touched. Does nothing while the controller is not running or the motion is not a finite vector.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = Physics;
        if (physics == null || !IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            return CollisionFlags.None;

        var transform = Transform;
        var position = transform.Position;
        var radius = MathF.Abs(Radius);
        var skin = MathF.Max(0f, SkinWidth);
        var length = motion.Length();

        // Steps of at most half the radius, so no move is long enough to jump over a thin wall.
        var steps = (int)System.Math.Clamp(MathF.Ceiling(length / MathF.Max(radius * 0.5f, 0.01f)), 1f, MaxSubsteps);
        var step = motion / steps;

        var start = ShapeAt(position);
        var end = ShapeAt(position + motion);
        var margin = new Vector3(radius + skin);
        var nearby = physics.GatherSolids(this, Vector3.Min(start.Min, end.Min) - margin, Vector3.Max(start.Max, end.Max) + margin);

        var floor = MathF.Cos(System.Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var flags = CollisionFlags.None;
        for (var s = 0; s < steps; s++)
        {
            position += step;
            for (var pass = 0; pass < ResolvePasses; pass++)
            {
                var pushed = false;
                var shape = ShapeAt(position);
                for (var i = 0; i < nearby.Count; i++)
                {
                    if (!PhysicsGeometry.CapsuleSeparation(shape.A, shape.B, radius, nearby[i].Shape, out var gap, out var push, out var normal) || gap >= skin)
                        continue;
                    flags |= normal.Y >= floor ? CollisionFlags.Below : normal.Y <= -floor ? CollisionFlags.Above : CollisionFlags.Sides;
                    if (gap >= 0f)
                        continue;
                    position += push * -gap;
                    shape = ShapeAt(position);
                    pushed = true;

                    // Whatever is left of the motion runs along the surface, not into it.
                    var into = Vector3.Dot(step, normal);
                    if (into < 0f)
                        step -= normal * into;
                }
                if (!pushed)
                    break;
            }
        }
        nearby.Clear();

        transform.Position = position;
        physics.Refresh(this);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    internal override WorldShape ComputeShape() => ShapeAt(Transform.Position);

    private WorldShape ShapeAt(Vector3 position)
    {
        var center = position + Center;
        var radius = MathF.Abs(Radius);
        var half = MathF.Max(0f, MathF.Abs(Height) * 0.5f - radius);
        return WorldShape.Capsule(center - new Vector3(0f, half, 0f), center + new Vector3(0f, half, 0f), radius);
    }
}
