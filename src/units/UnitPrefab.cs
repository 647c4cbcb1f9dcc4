using TopCover.Platform.Core;

namespace TopCover.Units;

/// <summary>A soldier or vehicle of either side.</summary>
public class UnitPrefab : Component, IDamageable
{
    public enum AllyOrEnemy
    {
        None = 0,
        Ally = 1,
        Enemy = 2,
    }

    public static event Action<UnitPrefab>? onUnitKilled;

    public AllyOrEnemy allyOrEnemy;

    public void TakeDamage(int amount) => throw new NotImplementedException();

    public void Victory() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    internal static void RaiseUnitKilled(UnitPrefab unit) => onUnitKilled?.Invoke(unit);
}
