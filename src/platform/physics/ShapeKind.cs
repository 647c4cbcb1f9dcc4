namespace TopCover.Platform.Physics;

/// <summary>The narrow-phase family of a collider's world shape.</summary>
internal enum ShapeKind
{
    /// <summary>A segment with a radius; a sphere is the segment of zero length.</summary>
    Capsule,

    Box,

    Terrain,
}
