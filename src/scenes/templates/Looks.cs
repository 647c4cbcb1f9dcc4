using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Rendering;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The shared materials of the battlefield and a helper that gives an object a model. The renderer draws a
/// model by its mesh name ("soldier", "tower", ...) with the object's world transform and the material colours.
/// </summary>
public static class Looks
{
    public static readonly Material Ally = Create("Ally", new Vector4(0.25f, 0.45f, 0.95f, 1f), new Vector4(1f, 1f, 1f, 1f));
    public static readonly Material Enemy = Create("Enemy", new Vector4(0.85f, 0.22f, 0.18f, 1f), new Vector4(1f, 1f, 1f, 1f));
    public static readonly Material Concrete = Create("Concrete", new Vector4(0.55f, 0.55f, 0.52f, 1f), new Vector4(1f, 0.9f, 0.8f, 1f));
    public static readonly Material Steel = Create("Steel", new Vector4(0.38f, 0.40f, 0.42f, 1f), new Vector4(1f, 0.9f, 0.8f, 1f));
    public static readonly Material Wreck = Create("Wreck", new Vector4(0.12f, 0.11f, 0.10f, 1f), Vector4.Zero);
    public static readonly Material Tracer = Create("Tracer", new Vector4(1f, 0.85f, 0.35f, 1f), new Vector4(1f, 0.8f, 0.3f, 1f));
    public static readonly Material Fire = Create("Fire", new Vector4(1f, 0.55f, 0.15f, 1f), new Vector4(1f, 0.5f, 0.1f, 1f));
    public static readonly Material Foliage = Create("Foliage", new Vector4(0.18f, 0.36f, 0.16f, 1f), Vector4.Zero);
    public static readonly Material Stone = Create("Stone", new Vector4(0.5f, 0.48f, 0.44f, 1f), Vector4.Zero);
    public static readonly Material Sand = Create("Sand", new Vector4(0.74f, 0.66f, 0.46f, 1f), Vector4.Zero);
    public static readonly Material Wood = Create("Wood", new Vector4(0.45f, 0.32f, 0.2f, 1f), Vector4.Zero);

    /// <summary>Adds a model named <paramref name="mesh"/> to <paramref name="target"/>, drawn with <paramref name="material"/>.</summary>
    public static MeshRenderer AddModel(SceneObject target, string mesh, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SetSharedMaterials(material);
        return renderer;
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

    private static Material Create(string name, Vector4 color, Vector4 emission) => new(name) { Color = color, EmissionColor = emission };
}
