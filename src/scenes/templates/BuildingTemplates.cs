/*
 * Turns a building type from the game balance into a template object and returns its
 * BuildingPrefab component. The root carries the collider, obstacle and behaviours, while the
 * models, effects, muzzle and gauges hang below it as children. Parts are made before the
 * components that refer to them, so the prefab component comes last and ties everything together.
 */
using System.Numerics;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Scenes.Content;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Templates;

/// <summary>
/// Builds defence buildings: a solid box on the buildings layer that soldiers walk around, the intact and
/// wrecked models, the muzzle, the destruction blast volume, health bar and target marker.
/// </summary>
public sealed class BuildingTemplates(GameBalance balance, IReadOnlyDictionary<string, AmmoPrefab> ammo)
{
    public BuildingPrefab Build(string typeName)
    {
        var type = balance.Buildings[typeName];
        var root = SceneObject.CreateTemplate(typeName);
        // Set before any child is made, because Looks.Child copies the parent's layer at that
        // moment and does not follow later changes.
        root.Layer = GameLayers.Buildings;
        var size = type.Size;
        var solid = Looks.Child(root, "Solid", Vector3.Zero, type.Model, type.Model == "door" ? Looks.Steel : Looks.Concrete);
        var wreck = Looks.Child(root, "Wreck", Vector3.Zero, type.Model + "_wreck", Looks.Wreck, active: false);
        // AddInfrared throws when its target has no MeshRenderer, so both models must be given
        // their mesh first.
        Looks.AddInfrared(solid, type.Model == "door" ? Looks.SteelHeat : Looks.ConcreteHeat);
        Looks.AddInfrared(wreck, Looks.WreckHeat);
        var explosion = Looks.Effect(root, "Explosion", new Vector3(0f, size.Y / 2f, 0f), "explosion");
        var burning = Looks.Effect(root, "Burning", new Vector3(0f, size.Y * 0.4f, 0f), "fire");
        var shootPoint = Looks.Child(root, "Shoot Point", type.ShootPoint);
        root.AddComponent<BoxCollider>(box =>
        {
            box.Size = size;
            // The root's origin is at the building's foot, so the box is raised by half its
            // height: a size.Y of 6 gives a centre at 3 and a box from 0 to 6. The navigation
            // obstacle below repeats the same numbers and must stay in step.
            box.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        root.AddComponent<NavigationObstacle>(obstacle =>
        {
            obstacle.Shape = NavigationObstacleShape.Box;
            obstacle.Size = size;
            obstacle.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        var damage = root.AddComponent<DestroyBehaviour>(behaviour =>
        {
            behaviour.damageableRenderer = solid.GetComponent<Platform.Rendering.MeshRenderer>()!;
            behaviour.solidVersion = solid;
            behaviour.destroyedVersion = wreck;
            behaviour.destroyVFX = explosion;
            behaviour.burnedVFX = burning;
        });
        // Stays null unless the type has both damage and an area above zero, so code using
        // aoeDamagePrefab must allow for a building without a blast.
        AOEdamagePrefab? blast = null;
        var stats = type.Asset.buildingStats;
        if (stats.destroyedDamage > 0 && stats.destroyedDamageArea > 0f)
        {
            var volume = Looks.Effect(root, "Blast", Vector3.Zero, "blast");
            // Replaces the buildings layer inherited from the root. OnboardingTemplates moves only
            // objects on the buildings layer when it relayers the gate, so this volume is left
            // where it is.
            volume.Layer = GameLayers.Blasts;
            var sphere = volume.AddComponent<SphereCollider>(s => s.IsTrigger = true);
            blast = volume.AddComponent<AOEdamagePrefab>(aoe =>
            {
                aoe.sphereCollider = sphere;
                aoe.minimalDamageReduction = type.BlastFloor;
            });
        }
        var animation = root.AddComponent<AnimationController>(controller => controller.Definition = Animations.Building);
        // Both gauges clear the roof, the marker one unit above the bar: a building 6 high has
        // them at 7 and 8.
        var hpBar = Gauges.HealthBar(root, size.Y + 1f);
        var target = Gauges.TargetMarker(root, size.Y + 2f);
        return root.AddComponent<BuildingPrefab>(building =>
        {
            building.building = type.Asset;
            building.destroyBehaviour = damage;
            building.hpBar = hpBar;
            building.targetUI = target;
            building.aoeDamagePrefab = blast;
            building.anim = animation;
            // A type without ammo leaves this null despite the null-forgiving mark; a named one
            // must have its entry in the ammo dictionary.
            building.ammoPrefab = type.Ammo != null ? ammo[type.Ammo] : null!;
            building.shootPoint = shootPoint;
        });
    }
}
