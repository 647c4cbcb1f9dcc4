using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons;

/// <summary>Builders of pools, projectile templates and targets for scenes laid out by hand.</summary>
public static class Arena
{
    public static readonly Vector3 HitVfxScale = new(1f, 2f, 3f);

    /// <summary>A pool system with one pool per template.</summary>
    public static AmmoPoolSystem Pools(params AmmoPrefab[] templates) =>
        new SceneObject("Pools").AddComponent<AmmoPoolSystem>(system =>
        {
            foreach (var template in templates)
                system.pools.Add(new AmmoPoolSystem.AmmoPool { ammoPrefab = template });
        });

    /// <summary>
    /// A projectile template: a small trigger sphere with a body, a muzzle flash and an impact effect, and an area
    /// volume of its own as a child.
    /// </summary>
    public static AmmoPrefab Projectile(string name, float speed = 30f, float liveTime = 5f, float radius = 0.1f, float minimalDamageReduction = 0.5f)
    {
        var root = SceneObject.CreateTemplate(name);
        var body = Child(root, "Body", active: true);
        var flash = Child(root, "MuzzleFlash", active: false);
        var hit = Child(root, "HitVFX", active: false);
        hit.Transform.LocalScale = HitVfxScale;
        var volume = Child(root, "AOE", active: false);
        var aoe = volume.AddComponent<AOEdamagePrefab>(a => a.minimalDamageReduction = minimalDamageReduction);
        aoe.sphereCollider = volume.AddComponent<SphereCollider>(s => s.IsTrigger = true);
        var collider = root.AddComponent<SphereCollider>(s => s.Radius = radius);
        return root.AddComponent<AmmoPrefab>(a =>
        {
            a.ammoObj = body;
            a.ammoCollider = collider;
            a.muzzleFlashVFX = flash;
            a.hitVFX = hit;
            a.aoeDamagePrefab = aoe;
            a.speed = speed;
            a.liveTime = liveTime;
        });
    }

    /// <summary>The launch sequence every shooter follows: take, place at the muzzle, point at the target, arm.</summary>
    public static AmmoPrefab Fire(AmmoPrefab template, Vector3 muzzle, Vector3 target, int damage = 7, float damageArea = 0f, UnitPrefab.AllyOrEnemy side = UnitPrefab.AllyOrEnemy.Ally)
    {
        var ammo = AmmoPoolSystem.instance!.GetAmmoPrefab(template);
        ammo.Transform.Position = muzzle;
        ammo.Transform.Forward = Vector3.Normalize(target - muzzle);
        ammo.Initialize(damage, damageArea, Vector3.UnitZ, side);
        return ammo;
    }

    /// <summary>A soldier of <paramref name="side"/> whose damage goes to a recorder; its own behaviour stays off.</summary>
    public static DamageRecorder Soldier(string name, Vector3 at, UnitPrefab.AllyOrEnemy side, float width = 0.6f)
    {
        var soldier = Solid(name, at, new Vector3(width, 1.8f, width));
        var recorder = soldier.AddComponent<DamageRecorder>();
        soldier.AddComponent<UnitPrefab>(u =>
        {
            u.allyOrEnemy = side;
            u.Enabled = false;
        });
        return recorder;
    }

    /// <summary>A building whose damage goes to a recorder; its own behaviour stays off.</summary>
    public static DamageRecorder Building(string name, Vector3 at)
    {
        var building = Solid(name, at, new Vector3(3f, 4f, 3f));
        var recorder = building.AddComponent<DamageRecorder>();
        building.AddComponent<BuildingPrefab>(b => b.Enabled = false);
        return recorder;
    }

    /// <summary>A damageable thing that is neither soldier nor building (a crate).</summary>
    public static DamageRecorder Crate(string name, Vector3 at) =>
        Solid(name, at, Vector3.One).AddComponent<DamageRecorder>();

    /// <summary>Flat ground at height 0 around the origin.</summary>
    public static TerrainCollider Ground()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(-50f, 0f, -50f);
        return ground.AddComponent<TerrainCollider>(t => t.SetFlat(100f, 100f));
    }

    private static SceneObject Solid(string name, Vector3 at, Vector3 size)
    {
        var solid = new SceneObject(name);
        solid.Transform.Position = at;
        solid.AddComponent<BoxCollider>(b => b.Size = size);
        return solid;
    }

    private static SceneObject Child(SceneObject parent, string name, bool active)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.SetActive(active);
        return child;
    }
}
