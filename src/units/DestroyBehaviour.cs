using System.Collections;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Platform.Time;

namespace TopCover.Units;

/// <summary>The hit glow and the wrecked look of a unit or building.</summary>
public class DestroyBehaviour : Component
{
    /// <summary>Seconds of game time one hit glows.</summary>
    public static readonly float PING_DAMAGE_TIME = 0.1f;

    private const string EmissionKeyword = "_EMISSION";

    private static readonly WaitSeconds glowWait = new(PING_DAMAGE_TIME);

    public static event Action? onDestroy;

    public MeshRenderer damageableRenderer = null!;
    public SceneObject? solidVersion;
    public SceneObject? destroyedVersion;
    public SceneObject? destroyVFX;
    public SceneObject? burnedVFX;

    /// <summary>Glows after a hit that leaves health, swaps to the wreck when none is left.</summary>
    public void TakeDamage(int currentHp)
    {
        // NOTE: running glows are not stopped: the first of overlapping glows to end switches the emission off.
        if (currentHp > 0)
        {
            StartRoutine(Glow());
            return;
        }
        StopAllRoutines();
        SetEmission(false);
        if (solidVersion != null)
            solidVersion.SetActive(false);
        if (destroyedVersion != null)
            destroyedVersion.SetActive(true);
        if (destroyVFX != null)
            destroyVFX.SetActive(true);
        if (burnedVFX != null)
            burnedVFX.SetActive(true);
        onDestroy?.Invoke();
    }

    private IEnumerator Glow()
    {
        SetEmission(true);
        yield return glowWait;
        SetEmission(false);
    }

    private void SetEmission(bool on)
    {
        if (damageableRenderer == null)
            return;
        var material = damageableRenderer.Material;
        if (material == null)
            return;
        if (on)
            material.EnableKeyword(EmissionKeyword);
        else
            material.DisableKeyword(EmissionKeyword);
    }
}
