using TopCover.Platform.Core;

namespace TopCover.Platform.Rendering;

/// <summary>
/// Draws a mesh of its object with a list of materials, one per sub-mesh. The list holds the shared
/// materials until a material is read through <see cref="Material"/> or <see cref="Materials"/>, which put
/// this renderer's own copies in its place, so a change made there shows on this object only.
/// </summary>
public class MeshRenderer : Component
{
    private List<Material> materials = [];

    /// <summary>Name of the mesh to draw.</summary>
    public string? Mesh { get; set; }

    /// <summary>The materials as they stand, shared or own copies, without copying anything.</summary>
    public IReadOnlyList<Material> SharedMaterials => materials;

    /// <summary>This renderer's own copy of its first material, made on first use; null without materials.</summary>
    public Material? Material
    {
        get => materials.Count > 0 ? OwnCopyAt(0) : null;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (materials.Count == 0)
                materials.Add(value);
            else
                materials[0] = value;
        }
    }

    /// <summary>This renderer's own copies of all its materials, made on first use.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            for (var i = 0; i < materials.Count; i++)
                OwnCopyAt(i);
            return materials;
        }
    }

    /// <summary>Replaces the list with shared materials (a copy of the renderer keeps the same ones).</summary>
    public void SetSharedMaterials(params Material[] shared)
    {
        ArgumentNullException.ThrowIfNull(shared);
        materials = [.. shared];
    }

    // NOTE: ownership is kept on the material, not on the renderer: a copied renderer copies the list, and its
    // template's own copies must become shared materials for the new renderer, not its own.
    private Material OwnCopyAt(int index)
    {
        var material = materials[index];
        if (ReferenceEquals(material.Owner, this))
            return material;
        var copy = new Material(material) { Owner = this };
        materials[index] = copy;
        return copy;
    }
}
