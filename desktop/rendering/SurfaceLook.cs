using System.Numerics;
using TopCover.Platform.Rendering;

namespace TopCover.Desktop.Rendering;

/// <summary>How a surface is drawn this frame, as the current first material of its renderer says.</summary>
/// <param name="Tint">The material's colour: a tint of the model's colours, or the heat of a thermal surface.</param>
/// <param name="Thermal">Drawn by the thermal shader rather than lit.</param>
/// <param name="Glow">The hit glow ("_EMISSION") is on.</param>
/// <param name="Emission">The emission colour while the glow is on; zero otherwise.</param>
public readonly record struct SurfaceLook(Vector3 Tint, bool Thermal, bool Glow, Vector3 Emission)
{
    private const string GlowKeyword = "_EMISSION";

    /// <summary>What a renderer without a material shows: the model's own colours, lit.</summary>
    public static readonly SurfaceLook Plain = new(Vector3.One, false, false, Vector3.Zero);

    /// <summary>The shader code the lit programs take: 0 standard, 1 thermal.</summary>
    public float ShaderCode => Thermal ? 1f : 0f;

    /// <summary>The look of <paramref name="renderer"/>'s first material as the list stands; reading it makes no copy.</summary>
    public static SurfaceLook Of(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var materials = renderer.SharedMaterials;
        return Of(materials.Count > 0 ? materials[0] : null);
    }

    public static SurfaceLook Of(Material? material)
    {
        if (material == null)
            return Plain;
        var glow = material.IsKeywordEnabled(GlowKeyword);
        return new SurfaceLook(
            new Vector3(material.Color.X, material.Color.Y, material.Color.Z),
            material.Shader == MaterialShader.Thermal,
            glow,
            glow ? new Vector3(material.EmissionColor.X, material.EmissionColor.Y, material.EmissionColor.Z) : Vector3.Zero);
    }
}
