using TopCover.Economy;
using TopCover.Platform.Core;

namespace TopCover.Units;

/// <summary>An enemy structure: a gun tower or a passive one such as the base door.</summary>
public class BuildingPrefab : Component, IDamageable
{
    public static event Action<BuildingPrefab>? onBuildingDestroyed;

    public Building building = null!;

    public void TakeDamage(int amount) => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    internal static void RaiseBuildingDestroyed(BuildingPrefab building) => onBuildingDestroyed?.Invoke(building);
}
