namespace TopCover.Platform.Physics;

/// <summary>
/// Layer numbers (0 to 31, kept in <c>SceneObject.Layer</c>) and masks of them, one bit per layer. A layer
/// outside 0..31 belongs to no mask.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;

    public const int TransparentFX = 1;

    /// <summary>Ray casts never hit colliders of this layer, whatever mask they are given.</summary>
    public const int IgnoreRayCast = 2;

    public const int Water = 4;

    public const int UI = 5;

    public const int Nothing = 0;

    public const int Everything = -1;

    public static int Of(int layer) => IsLayer(layer) ? 1 << layer : 0;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
            mask |= Of(layer);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & Of(layer)) != 0;

    /// <summary><paramref name="mask"/> without <paramref name="layer"/>.</summary>
    public static int Except(int mask, int layer) => mask & ~Of(layer);

    public static bool IsLayer(int layer) => (uint)layer < 32u;
}
