using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Scenes.Content;
using TopCover.Weapons;

namespace TopCover.Scenes.Templates;

/// <summary>Builds a projectile template: body, swept trigger, muzzle flash, impact effect and its own blast volume.</summary>
public static class AmmoTemplates
{
    private const float RifleHitScale = 0.65f;

    public static AmmoPrefab Build(AmmoType type)
    {
        var root = SceneObject.CreateTemplate(type.Name);
        var player = type.Name is PlayerAmmo.MachineGun or PlayerAmmo.Missile;
        root.Layer = GameLayers.Projectiles;
        var body = Looks.Child(root, "Body", Vector3.Zero, type.Look, Looks.Tracer);
        // Bullets and shells are streaks of light in either view; a missile is a body with a hot motor. The flash
        // and the hit stay as they are too: PERF: they switch on with every shot, and an infrared swap would join
        // and leave the toggle's handlers each time; their flames read white hot through the infrared grade anyway.
        if (type.Look == "missile")
            Looks.AddInfrared(body, Looks.MissileHeat);
        var muzzleFlash = Looks.Child(root, "Muzzle Flash", Vector3.Zero, "muzzle_flash", Looks.Fire, active: false);
        var hit = Looks.Child(root, "Hit", Vector3.Zero, "impact", Looks.Fire, active: false);
        // Blast radius 1 at scale 1: the area projectile scales it by its damage area. A single-target hit keeps
        // this scale, so a soldier's rifle round kicks up less than the player's heavy machine gun.
        hit.Transform.LocalScale = Vector3.One * (type.Look == "bullet" && !player ? RifleHitScale : 1f);
        var blast = Looks.Child(root, "Blast", Vector3.Zero, "blast", Looks.Fire, active: false);
        blast.Layer = GameLayers.Blasts;
        var blastSphere = blast.AddComponent<SphereCollider>(sphere => sphere.IsTrigger = true);
        var area = blast.AddComponent<AOEdamagePrefab>(aoe =>
        {
            aoe.sphereCollider = blastSphere;
            aoe.minimalDamageReduction = type.AreaFloor;
            aoe.playerAmmo = player;
        });
        var trigger = root.AddComponent<SphereCollider>(sphere =>
        {
            sphere.IsTrigger = true;
            sphere.Continuous = true;
            sphere.Radius = type.Radius;
        });
        return root.AddComponent<AmmoPrefab>(ammo =>
        {
            ammo.ammoObj = body;
            ammo.ammoCollider = trigger;
            ammo.muzzleFlashVFX = muzzleFlash;
            ammo.hitVFX = hit;
            ammo.aoeDamagePrefab = area;
            ammo.speed = type.Speed;
            ammo.liveTime = type.LiveTime;
            ammo.playerAmmo = player;
        });
    }
}
