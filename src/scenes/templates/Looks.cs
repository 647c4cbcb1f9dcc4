using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The shared materials of the battlefield and helpers that give an object a model and its infrared look. The
/// renderer draws a model by its mesh name ("soldier", "tower", ...) with the object's world transform and the
/// colours of its first material.
/// </summary>
public static class Looks
{
    /// <summary>The mesh name of a soldier's body; vehicles and buildings have their own.</summary>
    public const string SoldierMesh = "soldier";

    /// <summary>
    /// How much taller than its body a soldier is drawn, so that a figure reads at the gun camera's distances.
    /// Hits still take the body's own size. The renderer and the soldier-size probe both scale by it.
    /// </summary>
    public const float SoldierModelScale = 1.25f;

    /// <summary>The height a soldier whose body is <paramref name="bodyHeight"/> tall is drawn at.</summary>
    public static float DrawnSoldierHeight(float bodyHeight) => bodyHeight * SoldierModelScale;

    public static readonly Material Ally = Create("Ally", new Vector4(0.25f, 0.45f, 0.95f, 1f), new Vector4(1f, 1f, 1f, 1f));
    public static readonly Material Enemy = Create("Enemy", new Vector4(0.85f, 0.22f, 0.18f, 1f), new Vector4(1f, 1f, 1f, 1f));
    public static readonly Material Concrete = Create("Concrete", new Vector4(0.55f, 0.55f, 0.52f, 1f), new Vector4(1f, 0.9f, 0.8f, 1f));
    public static readonly Material Steel = Create("Steel", new Vector4(0.38f, 0.40f, 0.42f, 1f), new Vector4(1f, 0.9f, 0.8f, 1f));
    public static readonly Material Wreck = Create("Wreck", new Vector4(0.12f, 0.11f, 0.10f, 1f), Vector4.Zero);

    /// <summary>Fallen soldiers: dark and dull, with a hint of their side's colour left, so nobody takes them for the living.</summary>
    public static readonly Material FallenAlly = Create("Fallen Ally", new Vector4(0.16f, 0.17f, 0.21f, 1f), Vector4.Zero);
    public static readonly Material FallenEnemy = Create("Fallen Enemy", new Vector4(0.21f, 0.15f, 0.14f, 1f), Vector4.Zero);
    public static readonly Material Tracer = Create("Tracer", new Vector4(1f, 0.85f, 0.35f, 1f), new Vector4(1f, 0.8f, 0.3f, 1f));
    public static readonly Material Fire = Create("Fire", new Vector4(1f, 0.55f, 0.15f, 1f), new Vector4(1f, 0.5f, 0.1f, 1f));
    public static readonly Material Foliage = Create("Foliage", new Vector4(0.18f, 0.36f, 0.16f, 1f), Vector4.Zero);
    public static readonly Material Stone = Create("Stone", new Vector4(0.5f, 0.48f, 0.44f, 1f), Vector4.Zero);
    public static readonly Material Sand = Create("Sand", new Vector4(0.74f, 0.66f, 0.46f, 1f), Vector4.Zero);
    public static readonly Material Wood = Create("Wood", new Vector4(0.45f, 0.32f, 0.2f, 1f), Vector4.Zero);

    /// <summary>The ground keeps the colours of its terrain; white leaves them as they are.</summary>
    public static readonly Material Ground = Create("Ground", Vector4.One, Vector4.Zero);

    // The infrared looks, as heat: living bodies glow white, engines and fresh wrecks warm, the rest cool and dark.
    public static readonly Material BodyHeat = Heat("Body IR", 0.95f);
    public static readonly Material EngineHeat = Heat("Engine IR", 0.76f);

    /// <summary>A fallen body, cooling: well below the living, still above the ground.</summary>
    public static readonly Material FallenHeat = Heat("Fallen IR", 0.42f);
    public static readonly Material WreckHeat = Heat("Wreck IR", 0.5f);
    public static readonly Material ConcreteHeat = Heat("Concrete IR", 0.4f);
    public static readonly Material SteelHeat = Heat("Steel IR", 0.34f);
    public static readonly Material MissileHeat = Heat("Missile IR", 0.92f);

    /// <summary>Flames, blasts and muzzle flashes: white hot, their smoke as warm as it is.</summary>
    public static readonly Material FireHeat = Heat("Fire IR", 0.97f);
    public static readonly Material FoliageHeat = Heat("Foliage IR", 0.25f);
    public static readonly Material StoneHeat = Heat("Stone IR", 0.27f);
    public static readonly Material SandHeat = Heat("Sand IR", 0.25f);
    public static readonly Material WoodHeat = Heat("Wood IR", 0.24f);

    /// <summary>Scenery under snow, colder than the snow field around it.</summary>
    public static readonly Material FrozenHeat = Heat("Frozen IR", 0.16f);
    public static readonly Material ForestGroundHeat = Heat("Forest Ground IR", 0.21f);
    public static readonly Material DesertGroundHeat = Heat("Desert Ground IR", 0.23f);
    public static readonly Material SnowGroundHeat = Heat("Snow Ground IR", 0.25f);

    /// <summary>A friendly soldier's infrared strobe: hotter than anything on the field, seen only in infrared.</summary>
    public static readonly Material StrobeLight = Heat("Strobe IR", 1f);

    /// <summary>How many looks a soldier passes through as it falls, from the living one to the fallen one.</summary>
    public const int FallSteps = 16;

    /// <summary>A falling soldier's looks, from its side's colour to the fallen one: shared, so a fall allocates nothing.</summary>
    public static readonly Material[] AllyFalling = Steps(Ally, FallenAlly);
    public static readonly Material[] EnemyFalling = Steps(Enemy, FallenEnemy);

    /// <summary>A falling soldier's infrared looks, from body heat to the cooler fallen body.</summary>
    public static readonly Material[] BodyCooling = Steps(BodyHeat, FallenHeat);

    /// <summary>Adds a model named <paramref name="mesh"/> to <paramref name="target"/>, drawn with <paramref name="material"/>.</summary>
    public static MeshRenderer AddModel(SceneObject target, string mesh, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SetSharedMaterials(material);
        return renderer;
    }

    /// <summary>Swaps the first material of <paramref name="target"/>'s model for <paramref name="infrared"/> while the infrared view is on.</summary>
    public static IRbehaviour AddInfrared(SceneObject target, Material infrared)
    {
        var renderer = target.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"'{target.Name}' has no model to give an infrared look.");
        return target.AddComponent<IRbehaviour>(ir =>
        {
            ir.irRenderer = renderer;
            ir.irMaterial = infrared;
        });
    }

    /// <summary>A child object with a model that burns, glows or blasts: it shows white hot through the infrared view.</summary>
    public static SceneObject Effect(SceneObject parent, string name, Vector3 localPosition, string mesh)
    {
        var effect = Child(parent, name, localPosition, mesh, Fire, active: false);
        AddInfrared(effect, FireHeat);
        return effect;
    }

    /// <summary>
    /// A friendly marker for infrared: a strobe <paramref name="height"/> above <paramref name="unit"/>'s feet,
    /// its light dark until the strobe flashes.
    /// </summary>
    public static IRstrobe Strobe(SceneObject unit, float height)
    {
        var strobe = Child(unit, "IR Strobe", new Vector3(0f, height, 0f), "ir_strobe", StrobeLight);
        var light = strobe.GetComponent<MeshRenderer>()!;
        light.Enabled = false;
        return strobe.AddComponent<IRstrobe>(s => s.strobeLight = light);
    }

    /// <summary>A child object with a model, at a local position.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, string? mesh = null, Material? material = null, bool active = true)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        child.Layer = parent.Layer;
        if (mesh != null)
            AddModel(child, mesh, material ?? Concrete);
        if (!active)
            child.SetActive(false);
        return child;
    }

    // The first step is the living look itself and the last the fallen one, so the ends match exactly.
    private static Material[] Steps(Material from, Material to)
    {
        var steps = new Material[FallSteps];
        steps[0] = from;
        steps[^1] = to;
        for (var i = 1; i < FallSteps - 1; i++)
        {
            var share = i / (float)(FallSteps - 1);
            steps[i] = new Material($"{to.Name} {i}")
            {
                Shader = to.Shader,
                Color = Vector4.Lerp(from.Color, to.Color, share),
                EmissionColor = Vector4.Lerp(from.EmissionColor, to.EmissionColor, share),
            };
        }
        return steps;
    }

    private static Material Create(string name, Vector4 color, Vector4 emission) => new(name) { Color = color, EmissionColor = emission };

    // A hit flashes through the infrared view too, as in the normal one.
    private static Material Heat(string name, float heat) =>
        new(name) { Shader = MaterialShader.Thermal, Color = new Vector4(heat, heat, heat, 1f), EmissionColor = Vector4.One };
}
