using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Weapons;

namespace TopCover.Ui;

/// <summary>Sounds the player's weapons: the machine gun's source at every round, pitched by the heat, the missile's at every launch.</summary>
public class WeaponSounds : Component
{
    /// <summary>Pitch of a shot from a cold barrel.</summary>
    public const float MIN_PITCH = 1f;

    /// <summary>Pitch of the last shots before an overheat: a warning the player hears before the lock.</summary>
    public const float MAX_PITCH = 1.45f;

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

    /// <summary>Pitch of a machine-gun shot at the heat given (0 cold .. 1 at overheat): it climbs as the barrel heats.</summary>
    public static float HeatPitch(float heatShare)
    {
        var share = float.IsNaN(heatShare) ? 0f : Math.Clamp(heatShare, 0f, 1f);
        return MIN_PITCH + (MAX_PITCH - MIN_PITCH) * share * share;
    }

    private void PlayMachineGun()
    {
        if (machineGunSound == null)
            return;
        var shooter = ShootController.instance;
        machineGunSound.Pitch = HeatPitch(shooter == null ? 0f : shooter.MachineGunHeatShare);
        machineGunSound.Play();
    }

    private void PlayMissile() => missileSound?.Play();
}
