using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Physics;

/// <summary>
/// A volume that ray casts hit and trigger contacts are reported for. Shapes derive from it. A collider takes
/// part in physics while it is enabled on an active object: it joins the world's <see cref="PhysicsWorld"/> when
/// it starts running and leaves it when it stops, and follows its object's transform from one physics step to
/// the next.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but does not stop ray casts aimed at solid things.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Tests the path moved since the last physics step, not only the pose at each step, so a fast projectile
    /// cannot pass through a thin target between two frames. The path is a sphere as thick as the collider
    /// (its radius, or a box's smallest half size) moving from its last centre to its new one; contacts along
    /// it are reported in the order they are met.
    /// </summary>
    public bool Continuous { get; set; }

    // Physics bookkeeping; kept as plain values because copies of an object copy its components field by field.
    internal WorldShape Shape;
    internal PhysicsWorld? Physics;
    internal int Slot = -1;
    internal int Id;
    internal int QueryStamp;
    internal bool JustRegistered;
    internal bool CanSweep;
    internal Vector3 StepCenter;
    internal Vector3 SweepFrom;
    internal bool InGrid;
    internal bool InLargeList;
    internal int CellMinX;
    internal int CellMinZ;
    internal int CellMaxX;
    internal int CellMaxZ;

    // Grows with every change of a setting the shape is made from; with the world matrix it tells whether the
    // shape worked out at the last step still stands.
    internal int ShapeSettings;
    internal int ShapeSettingsSeen;
    internal Matrix4x4 ShapeMatrix;

    /// <summary>Sets a setting the shape is made from, so the next step works the shape out again.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeSettings++;
    }

    /// <summary>The world-space axis-aligned box around the collider as its transform stands now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var shape = ComputeShape();
        min = shape.Min;
        max = shape.Max;
    }

    /// <summary>The world shape as the transform stands now.</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Radius of the sphere whose path is tested for <see cref="Continuous"/> colliders.</summary>
    internal abstract float SweepRadius { get; }

    protected sealed override void OnEnabled() => PhysicsWorld.Of(World).Register(this);

    protected sealed override void OnDisabled() => Physics?.Unregister(this);

    /// <summary>World-space scale of the object along its own axes, and those axes, from its world matrix.</summary>
    internal static void ReadFrame(Matrix4x4 m, out Vector3 scale, out Vector3 axisX, out Vector3 axisY, out Vector3 axisZ)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        axisX = PhysicsGeometry.SafeNormalize(x, Vector3.UnitX);
        axisY = PhysicsGeometry.SafeNormalize(y, Vector3.UnitY);
        axisZ = PhysicsGeometry.SafeNormalize(z, Vector3.UnitZ);
    }
}
