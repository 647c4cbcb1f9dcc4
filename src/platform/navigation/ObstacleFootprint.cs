namespace TopCover.Platform.Navigation;

/// <summary>
/// The ground area of one obstacle, flattened onto the x-z plane: a rectangle with its own axes, or a circle.
/// Kept as a value so the grid can take exactly the cells it once marked away again.
/// </summary>
internal readonly record struct ObstacleFootprint(
    NavigationObstacleShape Shape,
    float CenterX,
    float CenterZ,
    float AxisX,
    float AxisZ,
    float HalfWidth,
    float HalfLength,
    float Radius)
{
    /// <summary>Half the size of the footprint's bounding square along x, grown by <paramref name="margin"/>.</summary>
    public float ExtentX(float margin) => Shape == NavigationObstacleShape.Circle
        ? Radius + margin
        : (MathF.Abs(AxisX) * HalfWidth) + (MathF.Abs(AxisZ) * HalfLength) + margin;

    /// <summary>Half the size of the footprint's bounding square along z, grown by <paramref name="margin"/>.</summary>
    public float ExtentZ(float margin) => Shape == NavigationObstacleShape.Circle
        ? Radius + margin
        : (MathF.Abs(AxisZ) * HalfWidth) + (MathF.Abs(AxisX) * HalfLength) + margin;

    /// <summary>Whether the point lies inside the footprint or closer than <paramref name="margin"/> to it.</summary>
    public bool IsWithin(float x, float z, float margin)
    {
        var dx = x - CenterX;
        var dz = z - CenterZ;
        if (Shape == NavigationObstacleShape.Circle)
        {
            var reach = Radius + margin;
            return (dx * dx) + (dz * dz) < reach * reach;
        }

        // The rectangle's own right axis is (AxisX, AxisZ); its forward axis is that turned a quarter anticlockwise
        // in x-z, which is (-AxisZ, AxisX) in the left-handed world.
        var across = (dx * AxisX) + (dz * AxisZ);
        var along = (dx * -AxisZ) + (dz * AxisX);
        var outsideAcross = MathF.Max(MathF.Abs(across) - HalfWidth, 0f);
        var outsideAlong = MathF.Max(MathF.Abs(along) - HalfLength, 0f);
        return (outsideAcross * outsideAcross) + (outsideAlong * outsideAlong) < margin * margin
            || (outsideAcross == 0f && outsideAlong == 0f);
    }
}
