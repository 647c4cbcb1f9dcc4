using TopCover.Platform.Core;

namespace TopCover.Platform.Physics;

/// <summary>A volume that ray casts hit and trigger contacts are reported for. Shapes derive from it.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but does not stop ray casts aimed at solid things.</summary>
    public bool IsTrigger { get; set; }
}
