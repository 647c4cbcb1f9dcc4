using System.Numerics;
using Raylib_cs;

namespace TopCover.Desktop.Rendering;

/// <summary>The lit program (instanced for models, plain for the ground) with its material and uniform locations.</summary>
public sealed unsafe class LitShader : IDisposable
{
    private readonly int emission;
    private readonly int viewPosition;
    private readonly int sunDirection;
    private readonly int sunColor;
    private readonly int skyAmbient;
    private readonly int groundAmbient;
    private readonly int fogColor;
    private readonly int fogDensity;
    private readonly int fogShare;
    private readonly int grade;
    private readonly int tint;
    private readonly int surface;
    private Material material;

    public LitShader(string vertex, bool instanced)
    {
        var shader = ShaderLoader.Load(vertex, ShaderSources.ColorFragment, instanced ? "model" : "ground");
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        emission = Raylib.GetShaderLocation(shader, "emission");
        viewPosition = Raylib.GetShaderLocation(shader, "viewPos");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
        fogShare = Raylib.GetShaderLocation(shader, "fogShare");
        grade = Raylib.GetShaderLocation(shader, "grade");
        tint = Raylib.GetShaderLocation(shader, "tint");
        surface = Raylib.GetShaderLocation(shader, "surface");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Material Material => material;

    /// <summary>
    /// The sun comes from the south-east, high, in the game's axes; the light is the palette's. The far air is
    /// the fog of the palette, or in the infrared view the cold air of the thermal palette, whose post effect then
    /// grades the picture in place of the gun camera's look.
    /// </summary>
    public void SetFrame(in ViewCamera view, TerrainPalette palette, Scenes.Templates.ThermalPalette? infrared)
    {
        var shader = material.Shader;
        var sun = Vector3.Normalize(RenderSpace.Direction(new Vector3(0.45f, 0.8f, -0.4f)));
        Raylib.SetShaderValue(shader, viewPosition, view.RenderEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, palette.Sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyAmbient, palette.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundAmbient, palette.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, infrared?.Air ?? palette.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogDensity, palette.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fogShare, infrared?.AirShare ?? 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, grade, infrared == null ? 1f : 0f, ShaderUniformDataType.Float);
        SetSurface(Vector3.One, 0f);
    }

    /// <summary>The emission colour a batch adds: zero, or the hit glow of its glowing materials.</summary>
    public void SetEmission(Vector3 glow) => Raylib.SetShaderValue(material.Shader, emission, glow, ShaderUniformDataType.Vec3);

    /// <summary>For the plain program: the material's colour and shader (0 standard, 1 thermal) of the next draw.</summary>
    public void SetSurface(Vector3 color, float shader)
    {
        if (tint >= 0)
            Raylib.SetShaderValue(material.Shader, tint, color, ShaderUniformDataType.Vec3);
        if (surface >= 0)
            Raylib.SetShaderValue(material.Shader, surface, shader, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadMaterial(material);
}
