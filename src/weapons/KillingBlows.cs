using TopCover.Platform.Core;

namespace TopCover.Weapons;

/// <summary>
/// Who brought a soldier or building down: a shot or blast whose shooter is known (an enemy soldier, a building's
/// gun, a building's own destruction blast) tells it here. Only the screens listen; the battle does not.
/// </summary>
public static class KillingBlows
{
    /// <summary>The first object given was brought down by a shot or blast of the second.</summary>
    public static event Action<SceneObject, SceneObject>? onKilled;

    internal static void Raise(SceneObject target, SceneObject shooter) => onKilled?.Invoke(target, shooter);
}
