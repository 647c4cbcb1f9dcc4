using System.Numerics;
using System.Runtime.CompilerServices;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Math;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Scenes.Templates;
using TopCover.Units;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Walks the active objects of the loaded scenes once a frame and turns what it finds into batches: models
/// posed and drawn as their current first material says (colour, shader, hit glow), effects, the ground with its
/// material, and the floating health bars and markers. It only reads the scene.
/// </summary>
public sealed class SceneCollector(ModelLibrary models, EffectPainter effects, EffectClock clock)
{
    private static readonly Vector3 TowerSize = new(3f, 7f, 3f);
    private static readonly Vector3 BunkerSize = new(5f, 2.5f, 4f);
    private static readonly Vector3 DepotSize = new(4f, 3f, 4f);
    private static readonly Vector3 DoorSize = new(9f, 6f, 1.5f);

    private const string HealthBarSprite = "health_bar";
    private const string TargetMarkerSprite = "target_marker";

    /// <summary>Past this distance a soldier is drawn as a block on two legs: its arms would be a pixel wide.</summary>
    private const float FarSoldierDistance = 80f;

    /// <summary>
    /// PERF: in a crowd the detailed figures are kept to the nearest ones. Software GL pays about 90 ns for each
    /// triangle, and a detailed soldier has 170 of them against 60.
    /// </summary>
    private const float CrowdSoldierDistance = 40f;

    private const int Crowd = 150;

    /// <summary>
    /// PERF: past this distance a soldier is one mesh of 30 triangles instead of three of 60 in all; at a dozen
    /// pixels tall its stride does not show.
    /// </summary>
    private const float DistantSoldierDistance = 100f;

    private static readonly Matrix4x4 Hip = Matrix4x4.CreateTranslation(0f, ModelLibrary.HipHeight, 0f);

    private readonly ConditionalWeakTable<MeshRenderer, ModelLinks> links = [];
    private readonly List<TerrainCollider> terrains = [];
    private readonly List<SurfaceLook> terrainLooks = [];
    private readonly List<Overlay> overlays = [];
    private readonly HashSet<string> unknownMeshes = new(StringComparer.Ordinal);
    private ViewCamera camera;
    private int soldiers;
    private int soldiersBefore;
    private float farSoldier = FarSoldierDistance;
    private bool snowy;
    private double time;

    // The material of the object being drawn, as the parts added for it take it.
    private Vector3 tint;
    private Vector3 emission;
    private float shader;
    private bool glow;

    // Soldiers and vehicles are drawn to stand out from the ground.
    private bool unit;

    /// <summary>The ground pieces seen this frame.</summary>
    public IReadOnlyList<TerrainCollider> Terrains => terrains;

    /// <summary>The look of each ground piece's model, in the order of <see cref="Terrains"/>.</summary>
    public IReadOnlyList<SurfaceLook> TerrainLooks => terrainLooks;

    /// <summary>Health bars and target markers seen this frame, in world positions.</summary>
    public IReadOnlyList<Overlay> Overlays => overlays;

    public void Collect(World world, in ViewCamera view, bool snowyGround)
    {
        camera = view;
        snowy = snowyGround;
        time = world.Time.Time;
        terrains.Clear();
        terrainLooks.Clear();
        overlays.Clear();
        var parts = models.Parts;
        for (var i = 0; i < parts.Count; i++)
            parts[i].Clear();
        models.SoftDisc.Clear();
        models.Streak.Clear();
        models.Ring.Clear();
        effects.BeginFrame(view);
        clock.BeginFrame(time);
        // Last frame's count decides: the crowd changes slowly, and counting first would walk the scene twice.
        farSoldier = soldiersBefore > Crowd ? CrowdSoldierDistance : FarSoldierDistance;
        soldiers = 0;
        Walk(world.Scenes.ActiveScene.Roots);
        Walk(world.Scenes.KeptScene.Roots);
        soldiersBefore = soldiers;
    }

    private void Walk(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
            Visit(roots[i]);
    }

    private void Visit(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
            return;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer renderer when renderer.Enabled:
                    Draw(renderer, sceneObject);
                    break;
                case Image image when image.Enabled:
                    AddOverlay(image, sceneObject);
                    break;
                case TerrainCollider terrain when terrain.SamplesX > 0:
                    terrains.Add(terrain);
                    var model = sceneObject.GetComponent<MeshRenderer>();
                    terrainLooks.Add(model != null && model.Enabled ? SurfaceLook.Of(model) : SurfaceLook.Plain);
                    break;
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject);
    }

    private void AddOverlay(Image image, SceneObject sceneObject)
    {
        var marker = image.Sprite == TargetMarkerSprite;
        if (!marker && image.Sprite != HealthBarSprite)
            return;
        var group = sceneObject.GetComponent<CanvasGroup>();
        var alpha = group != null && group.Enabled ? group.Alpha : 1f;
        if (alpha <= 0f)
            return;
        var bar = marker ? null : sceneObject.GetComponent<HpbarUI>();
        var wide = bar != null && sceneObject.Transform.Parent?.SceneObject.GetComponent<BuildingPrefab>() != null;
        overlays.Add(new Overlay(sceneObject.Transform.Position, alpha, image.FillAmount, image.Color, marker, bar?.DamageLag ?? image.FillAmount, wide));
    }

    private void Draw(MeshRenderer renderer, SceneObject drawn)
    {
        var link = links.GetValue(renderer, static _ => new ModelLinks());
        link.Refresh(drawn, renderer.Mesh);
        // The ground is drawn whole with its terrain, from the same material.
        if (link.Kind == ModelKind.Terrain)
            return;
        TakeLook(SurfaceLook.Of(renderer));
        unit = link.Kind is ModelKind.Soldier or ModelKind.Truck;
        if (unit)
            tint = Stronger(tint);
        var transform = drawn.Transform;
        var world = transform.WorldMatrix;
        // PERF: software GL pays for every triangle sent, seen or not; what lies outside the view stays home.
        if (!camera.CanSee(world.Translation, Bound(link, world)))
            return;
        switch (link.Kind)
        {
            case ModelKind.Soldier:
                DrawSoldier(link, world);
                break;
            case ModelKind.Truck:
            case ModelKind.TruckWreck:
                var vehicle = Vehicle(link);
                Add(link.Kind == ModelKind.Truck ? models.Truck : models.TruckWreck, vehicle * world);
                effects.Shadow(transform.Position, 3.2f * vehicle.M11, 0.4f);
                break;
            case ModelKind.Tower or ModelKind.TowerWreck or ModelKind.Bunker or ModelKind.BunkerWreck
                or ModelKind.Depot or ModelKind.DepotWreck or ModelKind.Door or ModelKind.DoorWreck:
                var (mesh, builtSize) = Building(link.Kind);
                Add(mesh, BuildingScale(link, builtSize) * world);
                break;
            case ModelKind.Tree:
                Add(snowy ? models.SnowyTree : models.Tree, world);
                break;
            case ModelKind.Pine:
                Add(snowy ? models.SnowyPine : models.Pine, world);
                break;
            case ModelKind.Rock:
                Add(snowy ? models.SnowyRock : models.Rock, world);
                break;
            case ModelKind.Sandbags:
                Add(models.Sandbags, world);
                break;
            case ModelKind.Wall:
                Add(models.Wall, world);
                break;
            case ModelKind.Crate:
                Add(models.Crate, world);
                break;
            case ModelKind.Ruin:
                Add(models.Ruin, world);
                break;
            case ModelKind.Bullet:
            case ModelKind.Shell:
                DrawTracer(link, drawn, transform);
                break;
            case ModelKind.Missile:
                DrawMissile(link, drawn, world, transform);
                break;
            case ModelKind.MuzzleFlash:
                effects.MuzzleFlash(transform.Position, transform.Forward, Scale(world), clock.Age(drawn), link.Seed);
                break;
            case ModelKind.Impact:
                effects.Impact(transform.Position, Scale(world), clock.Age(drawn), link.Seed);
                break;
            case ModelKind.Blast:
                effects.Blast(transform.Position, (link.Sphere?.Radius ?? 1f) * Scale(world), clock.Age(drawn), link.Seed);
                break;
            case ModelKind.Explosion:
                effects.Explosion(transform.Position, EffectSize(link, world), clock.Age(drawn), link.Seed);
                break;
            case ModelKind.Fire:
                effects.Fire(transform.Position, EffectSize(link, world), time, link.Seed);
                break;
            case ModelKind.Fireworks:
                effects.Fireworks(transform.Position, time, link.Seed);
                break;
            case ModelKind.Strobe:
                effects.Strobe(transform.Position, tint);
                break;
            default:
                WarnUnknown(renderer.Mesh);
                Add(models.Unknown, world);
                break;
        }
    }

    private void WarnUnknown(string? mesh)
    {
        if (unknownMeshes.Add(mesh ?? string.Empty))
            Log.Warning($"The renderer has no model called '{mesh}'; it is drawn as a grey box.");
    }

    private void DrawSoldier(ModelLinks link, in Matrix4x4 world)
    {
        var owner = link.Owner.Transform;
        var size = link.OwnerSize;
        var height = (size.Y > 0f ? size.Y / ModelLibrary.SoldierHeight : 1f) * Looks.SoldierModelScale;
        var width = (size.X > 0f ? size.X / 2f / ModelLibrary.SoldierRadius : 1f) * Looks.SoldierModelScale;
        var basis = Matrix4x4.CreateScale(width, height, width) * world;
        var position = owner.Position;
        var distance = Vector3.Distance(position, camera.Position);
        var detail = distance > DistantSoldierDistance ? SoldierPose.Detail.Body : distance > farSoldier ? SoldierPose.Detail.Figure : SoldierPose.Detail.Full;
        var headYaw = 0f;
        var headPitch = 0f;
        // The head turns the torso too; a figure drawn as one mesh shows neither.
        if (detail != SoldierPose.Detail.Body && link.Head is { } head && !head.IsDestroyed)
        {
            var relative = Quaternion.Inverse(owner.Rotation) * head.Rotation;
            var euler = Rotations.ToEuler(relative);
            headPitch = euler.X;
            headYaw = euler.Y;
        }
        var animation = link.Animation;
        var kind = animation != null ? SoldierPose.KindOf(animation.CurrentStateName) : SoldierPose.Kind.Idle;
        var progress = animation?.NormalizedTime ?? 0f;
        var pose = SoldierPose.Compute(kind, progress, headYaw, headPitch, detail);
        soldiers++;
        if (detail == SoldierPose.Detail.Body)
        {
            Add(models.SoldierDistant, Hip * pose.Body * basis);
            effects.Shadow(position, 0.55f * width, 0.42f);
            return;
        }
        Add(models.SoldierLeg, pose.LeftLeg * basis);
        Add(models.SoldierLeg, pose.RightLeg * basis);
        if (detail == SoldierPose.Detail.Figure)
        {
            Add(models.SoldierFar, pose.Torso * basis);
        }
        else
        {
            Add(models.SoldierTorso, pose.Torso * basis);
            Add(models.SoldierHead, pose.Head * basis);
            Add(models.SoldierArm, pose.LeftArm * basis);
            Add(models.SoldierArm, pose.RightArm * basis);
            Add(models.Rifle, pose.Rifle * basis);
        }
        effects.Shadow(position, 0.55f * width, 0.42f);
    }

    private void DrawTracer(ModelLinks link, SceneObject drawn, Transform transform)
    {
        var shell = link.Kind == ModelKind.Shell;
        var age = clock.Age(drawn);
        var speed = link.Ammo?.speed ?? 60f;
        var player = link.Ammo?.playerAmmo ?? false;
        // A streak as long as a few hundredths of a second of flight reads as fast fire, not as a ball of light.
        var nominal = shell ? 1.6f : MathF.Max(3.2f, speed * 0.045f);
        var length = MathF.Min(nominal, 0.2f + age * speed);
        var head = transform.Position;
        var forward = transform.Forward;
        var color = tint * (shell ? 1.6f : 1.8f);
        // Far tracers keep a couple of pixels of width, or a battle seen from the gun camera shows no fire at all.
        var distance = Vector3.Distance(head, camera.Position);
        var width = MathF.Max(shell ? 0.28f : 0.11f, distance * 0.0028f) * (player ? 1.25f : 1f);
        effects.Tracer(head, forward, length, width, color);
    }

    private void DrawMissile(ModelLinks link, SceneObject drawn, in Matrix4x4 world, Transform transform)
    {
        Add(models.MissileBody, world);
        var age = clock.Age(drawn);
        var forward = transform.Forward;
        var tail = transform.Position - forward * 0.6f;
        var flicker = 0.85f + Noise.Hash(link.Seed, (int)(time * 60.0), 3) * 0.3f;
        effects.Glow(tail, 0.4f * flicker, new Vector3(1f, 0.6f, 0.25f) * 1.2f);
        var speed = link.Ammo?.speed ?? 60f;
        effects.Streak(tail, forward, MathF.Min(14f, age * speed), 0.55f, new Vector3(0.85f, 0.5f, 0.35f), smoke: true);
        effects.Streak(tail, forward, 1.2f, 0.25f, tint * 1.4f);
    }

    /// <summary>A part placed in the game's world, drawn with the material of the object being drawn.</summary>
    private void Add(PartMesh part, in Matrix4x4 gameWorld)
    {
        var render = RenderSpace.Matrix(gameWorld);
        if (glow)
        {
            part.Glowing.Add(render, tint, shader, unit);
            part.Glowing.Emission = emission;
        }
        else
        {
            part.Plain.Add(render, tint, shader, unit);
        }
    }

    private void TakeLook(in SurfaceLook look)
    {
        tint = look.Tint;
        shader = look.ShaderCode;
        effects.ShaderCode = shader;
        glow = look.Glow;
        emission = look.Emission;
    }

    /// <summary>
    /// A unit's colour, stronger: the gun camera's grading takes some colour out of the picture, and the side's
    /// colour must survive it on every ground. A heat (grey) stays as it is.
    /// </summary>
    private static Vector3 Stronger(Vector3 color)
    {
        var grey = new Vector3(Vector3.Dot(color, new Vector3(0.299f, 0.587f, 0.114f)));
        return Vector3.Max(Vector3.Zero, grey + (color - grey) * 1.35f);
    }

    /// <summary>A radius around the object's origin that holds everything drawn for it, generous rather than tight.</summary>
    private static float Bound(ModelLinks link, in Matrix4x4 world)
    {
        var size = link.OwnerSize;
        var body = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return link.Kind switch
        {
            ModelKind.Soldier => MathF.Max(body, 2f) * Looks.SoldierModelScale * scale,
            ModelKind.Tree or ModelKind.Pine => 2.5f * scale,
            ModelKind.Missile or ModelKind.Bullet or ModelKind.Shell => 16f,
            ModelKind.Explosion or ModelKind.Fire or ModelKind.Blast or ModelKind.Impact => MathF.Max(body * 4f, 12f) * scale,
            ModelKind.Fireworks => 30f,
            _ => MathF.Max(body, 1f) * 1.5f * scale,
        };
    }

    private static Matrix4x4 Vehicle(ModelLinks link)
    {
        var size = link.OwnerSize;
        var height = size.Y > 0f ? size.Y / ModelLibrary.TruckHeight : 1f;
        var width = size.X > 0f ? size.X / 2f / ModelLibrary.TruckRadius : 1f;
        return Matrix4x4.CreateScale(width, height, width);
    }

    // A building's model and the size its mesh was built at (intact and wrecked alike), scaled to the
    // collider the content gave the building.
    private (PartMesh Mesh, Vector3 BuiltSize) Building(ModelKind kind) => kind switch
    {
        ModelKind.Tower => (models.Tower, TowerSize),
        ModelKind.TowerWreck => (models.TowerWreck, TowerSize),
        ModelKind.Bunker => (models.Bunker, BunkerSize),
        ModelKind.BunkerWreck => (models.BunkerWreck, BunkerSize),
        ModelKind.Depot => (models.Depot, DepotSize),
        ModelKind.DepotWreck => (models.DepotWreck, DepotSize),
        ModelKind.Door => (models.Door, DoorSize),
        _ => (models.DoorWreck, DoorSize),
    };

    private static Matrix4x4 BuildingScale(ModelLinks link, Vector3 builtSize)
    {
        var size = link.OwnerSize;
        return size.X > 0f ? Matrix4x4.CreateScale(size.X / builtSize.X, size.Y / builtSize.Y, size.Z / builtSize.Z) : Matrix4x4.Identity;
    }

    /// <summary>How big an effect on a building or wreck is: its owner's footprint, times the effect's own scale.</summary>
    private static float EffectSize(ModelLinks link, in Matrix4x4 world)
    {
        var size = link.OwnerSize;
        var largest = MathF.Max(size.X, size.Z);
        return (largest > 0f ? largest : 2f) * Scale(world);
    }

    /// <summary>The uniform scale of a placement: the average length of its three axes.</summary>
    private static float Scale(in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).Length();
        var y = new Vector3(world.M21, world.M22, world.M23).Length();
        var z = new Vector3(world.M31, world.M32, world.M33).Length();
        return (x + y + z) / 3f;
    }
}
