using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>Sounds what happens on the battlefield: every large blast, and every soldier who dies on either side.</summary>
public class BattleSounds : Component
{
    /// <summary>Plays a large area blast; an empty reference stays silent.</summary>
    public AudioSource? explosionSound;

    /// <summary>Plays a soldier's death; an empty reference stays silent.</summary>
    public AudioSource? unitKilledSound;

    protected override void OnEnabled()
    {
        AOEdamagePrefab.onExplosion += PlayExplosion;
        UnitPrefab.onUnitKilled += PlayUnitKilled;
    }

    protected override void OnDisabled()
    {
        AOEdamagePrefab.onExplosion -= PlayExplosion;
        UnitPrefab.onUnitKilled -= PlayUnitKilled;
    }

    private void PlayExplosion() => explosionSound?.Play();

    private void PlayUnitKilled(UnitPrefab unit) => unitKilledSound?.Play();
}
