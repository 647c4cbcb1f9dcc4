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
            RunRoutine(GlowRoutine.For(this));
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

    protected override void OnStart()
    {
        // PERF: the renderer makes its own copy of the material on first use, and a material makes room for its
        // keywords when the first one is switched on. Both happen now, as the object comes into play, rather than
        // on the first hit in the thick of a battle; the keyword ends as it was.
        if (damageableRenderer == null)
            return;
        var material = damageableRenderer.Material;
        if (material == null || material.IsKeywordEnabled(EmissionKeyword))
            return;
        material.EnableKeyword(EmissionKeyword);
        material.DisableKeyword(EmissionKeyword);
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

    /// <summary>
    /// One hit glow: emission on, a wait of <see cref="PING_DAMAGE_TIME"/>, emission off. The same steps as an
    /// iterator method, written out so that glows are kept for reuse.
    /// </summary>
    /// <remarks>
    /// PERF: every hit of a battle starts one; an iterator method would allocate each time. Idle glows wait in one
    /// shared stack, since a routine is never copied with its component. The scheduler disposes each glow once,
    /// when it ends or is stopped, and that puts it back.
    /// </remarks>
    private sealed class GlowRoutine : IEnumerator, IDisposable
    {
        private static readonly Stack<GlowRoutine> idle = new();

        private DestroyBehaviour? owner;
        private int step;

        public object? Current { get; private set; }

        public static GlowRoutine For(DestroyBehaviour owner)
        {
            var glow = idle.Count > 0 ? idle.Pop() : new GlowRoutine();
            glow.owner = owner;
            glow.step = 0;
            glow.Current = null;
            return glow;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    owner!.SetEmission(true);
                    Current = glowWait;
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    owner!.SetEmission(false);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (owner == null)
                return;
            owner = null;
            step = 2;
            Current = null;
            idle.Push(this);
        }
    }
}
