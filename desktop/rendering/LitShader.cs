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
    private readonly int heat;
    private readonly int thermal;
    private readonly int tint;
    private readonly int resolution;
    private Material material;

    public LitShader(string vertex, bool instanced)
    {
        var shader = ShaderLoader.Load(vertex, ShaderSources.LitFragment, instanced ? "model" : "ground");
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
        heat = Raylib.GetShaderLocation(shader, "heat");
        thermal = Raylib.GetShaderLocation(shader, "thermal");
        tint = Raylib.GetShaderLocation(shader, "tint");
        resolution = Raylib.GetShaderLocation(shader, "resolution");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public Material Material => material;

    /// <summary>The sun comes from the south-east, high, in the game's axes; the light is the palette's.</summary>
    public void SetFrame(in ViewCamera view, TerrainPalette palette, bool infrared)
    {
        var shader = material.Shader;
        var sun = Vector3.Normalize(RenderSpace.Direction(new Vector3(0.45f, 0.8f, -0.4f)));
        Raylib.SetShaderValue(shader, viewPosition, view.RenderEye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunDirection, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColor, palette.Sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyAmbient, palette.SkyAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundAmbient, palette.GroundAmbient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColor, palette.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogDensity, palette.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, thermal, infrared ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, resolution, new Vector2(view.Width, view.Height), ShaderUniformDataType.Vec2);
        if (tint >= 0)
            Raylib.SetShaderValue(shader, tint, Vector3.One, ShaderUniformDataType.Vec3);
    }

    public void SetHeat(float value, Vector3 glow)
    {
        Raylib.SetShaderValue(material.Shader, heat, value, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(material.Shader, emission, glow, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadMaterial(material);
}
