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
/// Builds soldier and vehicle templates: body collider on the units layer, navigation agent, animation, a head
/// that turns with the muzzle on it, hit glow and wreck, health bar, target marker and, on the squad, an infrared
/// strobe.
/// </summary>
public sealed class UnitTemplates(GameBalance balance, IReadOnlyDictionary<string, AmmoPrefab> ammo)
{
    /// <summary>The name of the child object that carries a unit's model.</summary>
    public const string BodyName = "Body";

    private readonly Dictionary<string, UnitPrefab> enemies = new(StringComparer.Ordinal);
    private UnitPrefab? ally;

    /// <summary>The squad's soldier.</summary>
    public UnitPrefab Ally => ally ??= Build(balance.Ally, UnitPrefab.AllyOrEnemy.Ally);

    /// <summary>The template of an enemy type, built once.</summary>
    public UnitPrefab Enemy(string typeName)
    {
        if (!enemies.TryGetValue(typeName, out var template))
        {
            template = Build(balance.Units[typeName], UnitPrefab.AllyOrEnemy.Enemy);
            enemies[typeName] = template;
        }
        return template;
    }

    /// <summary>A fresh enemy of <paramref name="typeName"/> as a template, to be placed into a level template.</summary>
    public UnitPrefab BuildEnemy(string typeName) => Build(balance.Units[typeName], UnitPrefab.AllyOrEnemy.Enemy);

    // A soldier's destroyed look: switched on at its death, it darkens the body and later lets it sink.
    private static SceneObject Fallen(SceneObject root, SceneObject body, UnitPrefab.AllyOrEnemy side)
    {
        var fallen = Looks.Child(root, "Fallen", Vector3.Zero, active: false);
        var ally = side == UnitPrefab.AllyOrEnemy.Ally;
        fallen.AddComponent<FallenLook>(look =>
        {
            look.body = body.GetComponent<Platform.Rendering.MeshRenderer>();
            look.looks = ally ? Looks.AllyFalling : Looks.EnemyFalling;
            look.heats = Looks.BodyCooling;
        });
        return fallen;
    }

    private UnitPrefab Build(UnitType type, UnitPrefab.AllyOrEnemy side)
    {
        var root = SceneObject.CreateTemplate(type.Name);
        root.Layer = GameLayers.Units;
        var isVehicle = type.Model != "soldier";
        var material = side == UnitPrefab.AllyOrEnemy.Ally ? Looks.Ally : Looks.Enemy;
        var body = Looks.Child(root, BodyName, Vector3.Zero, type.Model, material);
        var wreck = isVehicle ? Looks.Child(root, "Wreck", Vector3.Zero, type.Model + "_wreck", Looks.Wreck, active: false) : null;
        Looks.AddInfrared(body, isVehicle ? Looks.EngineHeat : Looks.BodyHeat);
        if (wreck != null)
            Looks.AddInfrared(wreck, Looks.WreckHeat);
        var burning = isVehicle ? Looks.Effect(root, "Burning", new Vector3(0f, type.Height * 0.6f, 0f), "fire") : null;
        var fallen = isVehicle ? null : Fallen(root, body, side);
        var head = Looks.Child(root, "Head", new Vector3(0f, type.Height * 0.75f, 0f));
        var shootPoint = Looks.Child(head, "Shoot Point", new Vector3(0f, 0f, type.Radius + 0.3f));
        root.AddComponent<CapsuleCollider>(capsule =>
        {
            capsule.Radius = type.Radius;
            capsule.Height = type.Height;
            capsule.Center = new Vector3(0f, type.Height / 2f, 0f);
        });
        var agent = root.AddComponent<NavigationAgent>(navigation => navigation.Radius = type.Radius);
        if (!type.DisableCollisionsInDeath)
        {
            root.AddComponent<NavigationObstacle>(obstacle =>
            {
                obstacle.Shape = NavigationObstacleShape.Circle;
                obstacle.Radius = type.Radius;
                obstacle.Enabled = false;
            });
        }
        var animation = root.AddComponent<AnimationController>(controller => controller.Definition = Animations.Soldier);
        var damage = root.AddComponent<DestroyBehaviour>(behaviour =>
        {
            behaviour.damageableRenderer = body.GetComponent<Platform.Rendering.MeshRenderer>()!;
            behaviour.solidVersion = isVehicle ? body : null;
            behaviour.destroyedVersion = wreck;
            behaviour.destroyVFX = fallen;
            behaviour.burnedVFX = burning;
        });
        var hpBar = Gauges.HealthBar(root, type.Height + 0.6f);
        var targetMarker = side == UnitPrefab.AllyOrEnemy.Enemy ? Gauges.TargetMarker(root, type.Height + 1.2f) : null;
        // On the helmet, under the health bar; its cold collar keeps it apart from the warm body below.
        var strobe = side == UnitPrefab.AllyOrEnemy.Ally ? Looks.Strobe(root, type.Height + 0.1f) : null;
        var carried = type.Carries != null ? Enemy(type.Carries) : null;
        var prefab = root.AddComponent<UnitPrefab>(unit =>
        {
            unit.unit = type.Asset;
            unit.ammoPrefab = ammo[type.Ammo];
            unit.navMeshAgent = agent;
            unit.anim = animation;
            unit.head = head;
            unit.shootPoint = shootPoint;
            unit.destroyBehaviour = damage;
            unit.spawnUnit = carried;
            unit.hpBar = hpBar;
            unit.targetUI = targetMarker;
            unit.allyOrEnemy = side;
            unit.disableCollisionsInDeath = type.DisableCollisionsInDeath;
            unit.lineOfFireMask = LayerMask.Of(GameLayers.Ground, GameLayers.Scenery);
        });
        if (strobe != null)
            strobe.unit = prefab;
        return prefab;
    }
}
