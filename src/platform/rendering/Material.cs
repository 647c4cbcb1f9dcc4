using System.Numerics;

namespace TopCover.Platform.Rendering;

/// <summary>
/// The look of a surface: the shader that draws it, a colour, an emission colour and the shader keywords switched
/// on, such as "_EMISSION" for a hit glow. Plain data: the renderer of the desktop host reads it.
/// </summary>
public sealed class Material
{
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/> with its values and keywords, named as the engine names copies.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + " (Instance)";
        Shader = source.Shader;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        keywords.UnionWith(source.keywords);
    }

    public string Name { get; set; }

    /// <summary>Which of the renderer's shaders draws the surface.</summary>
    public MaterialShader Shader { get; set; }

    /// <summary>Base colour as red, green, blue and alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Colour added while the "_EMISSION" keyword is on.</summary>
    public Vector4 EmissionColor { get; set; }

    /// <summary>The renderer this material is the own copy of; null for a shared material.</summary>
    internal MeshRenderer? Owner { get; set; }

    public void EnableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        keywords.Add(keyword);
    }

    public void DisableKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => keyword != null && keywords.Contains(keyword);
}
