namespace TopCover.Platform.Navigation;

/// <summary>The outline of a navigation obstacle on the ground.</summary>
public enum NavigationObstacleShape
{
    /// <summary>A rectangle that turns with its object.</summary>
    Box,

    /// <summary>A circle around the object.</summary>
    Circle,
}
