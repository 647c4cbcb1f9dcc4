using TopCover.Platform.Core;
using TopCover.Units;

namespace TopCover.Tests.Weapons;

/// <summary>A stand-in target that remembers every amount of damage it took.</summary>
public sealed class DamageRecorder : Component, IDamageable
{
    public List<int> Hits { get; } = [];

    public void TakeDamage(int amount) => Hits.Add(amount);
}
