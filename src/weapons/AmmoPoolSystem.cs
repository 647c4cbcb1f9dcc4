using TopCover.Platform.Core;

namespace TopCover.Weapons;

/// <summary>The scene's projectile pools, one per projectile template.</summary>
/// <remarks>
/// A pool is found by its template's name, so a template and every "(Clone)" made from it share one pool.
/// Instances are made as children of this object and never destroyed: the pools only grow, to the number of
/// projectiles in the air at one time.
/// </remarks>
public class AmmoPoolSystem : Component
{
    private const string CloneSuffix = "(Clone)";

    public static AmmoPoolSystem? instance;

    /// <summary>One entry per projectile template in use, set by the designers.</summary>
    public List<AmmoPool> pools = [];

    /// <summary>Projectiles handed out since the scene started, for reports.</summary>
    public int Launches { get; private set; }

    /// <summary>A ready instance of <paramref name="ammoPrefab"/>, active: the oldest idle one, or a new one.</summary>
    /// <exception cref="KeyNotFoundException">No pool is listed for the template.</exception>
    public AmmoPrefab GetAmmoPrefab(AmmoPrefab ammoPrefab)
    {
        var ammoPool = GetAmmoPool(ammoPrefab);
        Launches++;
        if (ammoPool.pool.Count < 1)
            return SceneObject.Instantiate(ammoPrefab, parent: Transform);
        var ammo = ammoPool.pool.Dequeue();
        ammo.SceneObject.SetActive(true);
        return ammo;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnEnabled() => AmmoPrefab.onAmmoEnd += SaveBulletInPool;

    protected override void OnDisabled() => AmmoPrefab.onAmmoEnd -= SaveBulletInPool;

    /// <summary>The pool of a template or of one of its instances.</summary>
    private AmmoPool GetAmmoPool(AmmoPrefab ammoPrefab)
    {
        var name = ammoPrefab.Name;
        for (var i = 0; i < pools.Count; i++)
        {
            var ammoPool = pools[i];
            var poolName = ammoPool.ammoPrefab.Name;
            if (string.Equals(poolName, name, StringComparison.Ordinal) || IsCloneName(poolName, name))
                return ammoPool;
        }
        throw new KeyNotFoundException("AmmoPool \"" + name + "\" not found");
    }

    // PERF: the same test as poolName + "(Clone)" == name, without building a string on every shot.
    private static bool IsCloneName(string poolName, string name) =>
        name.Length == poolName.Length + CloneSuffix.Length
        && name.StartsWith(poolName, StringComparison.Ordinal)
        && name.EndsWith(CloneSuffix, StringComparison.Ordinal);

    private void SaveBulletInPool(AmmoPrefab ammoPrefab)
    {
        GetAmmoPool(ammoPrefab).pool.Enqueue(ammoPrefab);
        ammoPrefab.SceneObject.SetActive(false);
    }

    /// <summary>The idle instances of one projectile template.</summary>
    public class AmmoPool
    {
        /// <summary>The template whose instances this pool holds; its name identifies the pool.</summary>
        public AmmoPrefab ammoPrefab = null!;

        /// <summary>Idle instances, oldest first.</summary>
        public Queue<AmmoPrefab> pool = new();
    }
}
