namespace TopCover.Units;

/// <summary>Anything the weapons can hurt.</summary>
public interface IDamageable
{
    void TakeDamage(int amount);
}
