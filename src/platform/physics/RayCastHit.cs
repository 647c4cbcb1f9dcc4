using System.Numerics;
using TopCover.Platform.Core;

namespace TopCover.Platform.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, the distance along the ray and the collider.</summary>
public readonly struct RayCastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 Point { get; } = point;

    /// <summary>Unit normal of the surface at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal { get; } = normal;

    public float Distance { get; } = distance;

    public Collider Collider { get; } = collider;

    /// <summary>The object the hit collider is attached to.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
