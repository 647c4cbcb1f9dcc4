using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>Sounds the player's weapons: the machine gun's source at every round, the missile's at every launch.</summary>
public class WeaponSounds : Component
{
    /// <summary>Plays one shot of the machine gun; an empty reference stays silent.</summary>
    public AudioSource? machineGunSound;

    /// <summary>Plays one missile launch; an empty reference stays silent.</summary>
    public AudioSource? missileSound;

    protected override void OnEnabled()
    {
        ShootController.onMachineGunShoot += PlayMachineGun;
        ShootController.onMissileShoot += PlayMissile;
    }

    protected override void OnDisabled()
    {
        ShootController.onMachineGunShoot -= PlayMachineGun;
        ShootController.onMissileShoot -= PlayMissile;
    }

    private void PlayMachineGun() => machineGunSound?.Play();

    private void PlayMissile() => missileSound?.Play();
}
