using System.Numerics;
using Raylib_cs;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Scenes;
using TopCover.Scenes.Templates;
using TopCover.Weapons;
using SceneCamera = TopCover.Platform.Rendering.Camera;

namespace TopCover.Desktop.Rendering;

/// <summary>
/// Draws the battlefield of a world into the window through the scene's main camera: the sky and the scene in 3D
/// with the gun camera's look, or, while the camera's infrared post effect is on, into an off-screen picture that
/// the effect grades; then the floating health bars and markers. Every object is drawn as its current first
/// material says. Everything drawn comes from the scene; nothing here changes it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>How much of a material's emission colour a hit adds: a flash that reads, not a white-out.</summary>
    private const float GlowStrength = 0.35f;

    private readonly ModelLibrary models;
    private readonly EffectClock clock = new();
    private readonly SceneCollector collector;
    private readonly LitShader lit;
    private readonly LitShader litStatic;
    private readonly Material effectMaterial;
    private readonly int effectSmokeLocation;
    private readonly int effectGradeLocation;
    private readonly Shader plain;
    private readonly Shader thermal;
    private readonly int thermalResolutionLocation;
    private readonly int thermalTimeLocation;
    private readonly int thermalBlackHotLocation;
    private readonly Dictionary<TerrainCollider, Mesh> grounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<TerrainCollider> goneGrounds = [];
    private RenderTexture2D target;
    private bool disposed;

    /// <summary>Where the draw calls of recorded frames go, for a measuring run; null draws without keeping them.</summary>
    public FrameDump? Dump { get; set; }

    public SceneRenderer()
    {
        models = new ModelLibrary();
        var effects = new EffectPainter(models);
        collector = new SceneCollector(models, effects, clock);
        lit = new LitShader(ShaderSources.LitInstancedVertex, instanced: true);
        litStatic = new LitShader(ShaderSources.LitStaticVertex, instanced: false);
        var effectShader = ShaderLoader.Load(ShaderSources.EffectVertex, ShaderSources.ColorAlphaFragment, "effects");
        effectShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(effectShader, "instanceTransform");
        effectSmokeLocation = Raylib.GetShaderLocation(effectShader, "smoke");
        effectGradeLocation = Raylib.GetShaderLocation(effectShader, "grade");
        effectMaterial = Raylib.LoadMaterialDefault();
        effectMaterial.Shader = effectShader;
        plain = ShaderLoader.Load(ShaderSources.PlainVertex, ShaderSources.ColorAlphaFragment, "sky and corner");
        thermal = ShaderLoader.Load(ShaderSources.PostVertex, ShaderSources.ThermalFragment, "infrared view");
        thermalResolutionLocation = Raylib.GetShaderLocation(thermal, "resolution");
        thermalTimeLocation = Raylib.GetShaderLocation(thermal, "time");
        thermalBlackHotLocation = Raylib.GetShaderLocation(thermal, "blackHot");
    }

    /// <summary>Draws one frame of <paramref name="world"/> into a window of the given size; call between BeginDrawing and EndDrawing.</summary>
    /// <param name="world">The running game.</param>
    /// <param name="width">Render width in pixels.</param>
    /// <param name="height">Render height in pixels.</param>
    public void Render(World world, int width, int height) => Render(world, width, height, 1f, null);

    /// <summary>
    /// Draws one frame as <see cref="Render(World, int, int)"/> does, with the 3D picture made at <paramref name="scale"/>
    /// of the window's pixels and drawn up to its full size; the health bars and markers stay sharp at full size.
    /// </summary>
    /// <param name="world">The running game.</param>
    /// <param name="width">Render width in pixels.</param>
    /// <param name="height">Render height in pixels.</param>
    /// <param name="scale">Share of the window's width and height the 3D picture is made at, 0.25 to 1.</param>
    /// <param name="destination">
    /// The render texture the caller began drawing into (a screen that shows the battlefield still draws it once),
    /// which the renderer's own off-screen pass hands back to; null for the window.
    /// </param>
    public void Render(World world, int width, int height, float scale, RenderTexture2D? destination)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.25f, 1f) : 1f;
        var pictureWidth = Math.Max(1, (int)MathF.Round(width * scale));
        var pictureHeight = Math.Max(1, (int)MathF.Round(height * scale));
        var main = SceneCamera.Main;
        if (main == null || !main.SceneObject.ActiveInHierarchy)
        {
            // Before a level's content (and its gun camera) is in the scene there is no battlefield to show.
            ReleaseTarget();
            Raylib.ClearBackground(Color.Black);
            return;
        }
        var transform = main.Transform;
        // A blast's kick turns the picture only; the scene's camera, and so the aim, stays where the game put it.
        var kick = main.SceneObject.GetComponent<CameraShake>()?.ViewTurn ?? Quaternion.Identity;
        var view = new ViewCamera(transform.Position, transform.Rotation * kick, main.FieldOfView, main.NearClip, main.FarClip, width, height);
        var infrared = main.PostProcessing;
        var palette = TerrainPalette.For(LevelInfo.instance?.definition.Terrain.Type ?? Flow.LevelManager.TerrainType.Forest);
        collector.Collect(world, view, palette.Snowy);
        var scaled = pictureWidth != width || pictureHeight != height;
        if (infrared || scaled)
        {
            // The camera's infrared post effect: the scene, warm as its materials say, goes into a picture the effect
            // grades in the palette the player chose. A picture made smaller than the window goes the same way.
            var picture = scaled ? new ViewCamera(view.Position, view.Rotation, view.FieldOfView, view.NearClip, view.FarClip, pictureWidth, pictureHeight) : view;
            var thermalPalette = infrared ? ThermalPalette.For(InfraredPaletteSetting.IsBlackHot(world)) : null;
            EnsureTarget(pictureWidth, pictureHeight);
            Raylib.BeginTextureMode(target);
            DrawSky(picture, palette, thermalPalette);
            Draw3D(picture, palette, thermalPalette);
            Raylib.EndTextureMode();
            if (destination is { } into)
                Raylib.BeginTextureMode(into);
            Raylib.ClearBackground(Color.Black);
            if (thermalPalette != null)
            {
                Raylib.BeginShaderMode(thermal);
                Raylib.SetShaderValue(thermal, thermalResolutionLocation, new Vector2(pictureWidth, pictureHeight), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(thermal, thermalTimeLocation, (float)(world.Time.UnscaledTime % 1000.0), ShaderUniformDataType.Float);
                Raylib.SetShaderValue(thermal, thermalBlackHotLocation, thermalPalette.BlackHot ? 1f : 0f, ShaderUniformDataType.Float);
                // Render textures come out upside down; a negative source height turns them back.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0f, 0f, pictureWidth, -pictureHeight), new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, Color.White);
                Raylib.EndShaderMode();
            }
            else
            {
                CopyPicture(target.Texture, pictureWidth, pictureHeight, width, height);
            }
        }
        else
        {
            ReleaseTarget();
            DrawSky(view, palette, null);
            Draw3D(view, palette, null);
        }

        OverlayPainter.Draw(collector.Overlays, view, infrared, (float)world.Time.UnscaledTime);
    }

    /// <summary>
    /// Draws a picture made in a render texture over the whole target as it is, upright: smoke and glows blended into it
    /// left its alpha below one, which must not let what was under it show through.
    /// </summary>
    public static void CopyPicture(Texture2D picture, int pictureWidth, int pictureHeight, int width, int height)
    {
        // GL_ONE, GL_ZERO, GL_FUNC_ADD: the picture's colours replace what is there.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(picture, new Rectangle(0f, 0f, pictureWidth, -pictureHeight), new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        foreach (var ground in grounds.Values)
            Raylib.UnloadMesh(ground);
        grounds.Clear();
        ReleaseTarget();
        lit.Dispose();
        litStatic.Dispose();
        Raylib.UnloadMaterial(effectMaterial);
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(thermal);
        models.Dispose();
    }

    private void ReleaseTarget()
    {
        if (target.Id == 0)
            return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }

    private void EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
            return;
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // A stretched picture must not blend its top row with its bottom one.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// The sky: from its zenith colour down to the fog colour at the horizon, where the far ground fades into it,
    /// graded as the scene is. Its corners are darkened here only when no darkening pass follows (the infrared view).
    /// </summary>
    private void DrawSky(in ViewCamera view, TerrainPalette palette, ThermalPalette? thermalPalette)
    {
        var top = thermalPalette?.SkyTop ?? palette.SkyTop;
        var horizon = thermalPalette?.Air ?? palette.Fog;
        // Below the horizon the sky shows only where the ground ends at the far clip plane: the clear colour is enough.
        Raylib.ClearBackground(ToColor(ScreenShade.Grade(horizon)));
        var forward = TopCover.Platform.Math.Rotations.Forward(view.Rotation);
        var level = new Vector3(forward.X, 0f, forward.Z);
        var horizonY = -1f;
        if (level.LengthSquared() > 1e-6f && view.TryProject(view.Position + Vector3.Normalize(level) * 5000f, out var pixel, out _))
            horizonY = pixel.Y;
        var bottom = Math.Clamp((int)MathF.Ceiling(horizonY), 0, view.Height);
        if (bottom <= 0)
            return;
        // The top edge shows the sky as high up as that edge looks; the zenith colour is reached 40 degrees up.
        var topRay = Vector3.Normalize(forward + TopCover.Platform.Math.Rotations.Up(view.Rotation) * MathF.Tan(view.FieldOfView * MathF.PI / 360f));
        var elevation = MathF.Asin(Math.Clamp(topRay.Y, -1f, 1f));
        var edge = Vector3.Lerp(horizon, top, Math.Clamp(elevation / (40f * MathF.PI / 180f), 0f, 1f));
        Raylib.BeginShaderMode(plain);
        ScreenShade.Sky(view.Width, view.Height, bottom, edge, horizon, vignette: thermalPalette != null);
        Raylib.EndShaderMode();
    }

    private void Draw3D(in ViewCamera view, TerrainPalette palette, ThermalPalette? thermalPalette)
    {
        var infrared = thermalPalette != null;
        var camera3D = new Camera3D(view.RenderEye, view.RenderEye + view.RenderForward, view.RenderUp, view.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera3D);
        // Our own matrices, so the clip planes are the scene camera's rather than Raylib's defaults.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Dump?.BeginFrame(view.Width, view.Height, thermalPalette?.Air ?? palette.Fog, Matrix4x4.Transpose(view.Projection), Matrix4x4.Transpose(view.View));
        lit.SetFrame(view, palette, thermalPalette);
        litStatic.SetFrame(view, palette, thermalPalette);

        var parts = models.Parts;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            DrawBatch(part, part.Plain, Vector3.Zero);
            DrawBatch(part, part.Glowing, part.Glowing.Emission * GlowStrength);
        }
        // PERF: the ground goes after the models, so the pixels they cover fail the depth test before shading.
        DrawGrounds(palette);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(effectMaterial.Shader, effectGradeLocation, infrared ? 0f : 1f, ShaderUniformDataType.Float);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.SetShaderValue(effectMaterial.Shader, effectSmokeLocation, 1f, ShaderUniformDataType.Float);
        DrawEffects(models.SoftDisc.Mesh, models.SoftDisc.Smoke, DrawPass.Blended);
        DrawEffects(models.Streak.Mesh, models.Streak.Smoke, DrawPass.Blended);
        Raylib.SetShaderValue(effectMaterial.Shader, effectSmokeLocation, 2f, ShaderUniformDataType.Float);
        DrawEffects(models.SoftDisc.Mesh, models.SoftDisc.Flame, DrawPass.Blended);
        DrawEffects(models.Streak.Mesh, models.Streak.Flame, DrawPass.Blended);
        Raylib.EndBlendMode();
        if (!infrared)
        {
            // PERF: the darker corners once over the frame, not in every fragment; the glows after them keep their light.
            Raylib.EndMode3D();
            Raylib.BeginShaderMode(plain);
            ScreenShade.DarkenCorners(view.Width, view.Height);
            Raylib.EndShaderMode();
            Raylib.BeginMode3D(camera3D);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.SetShaderValue(effectMaterial.Shader, effectSmokeLocation, 0f, ShaderUniformDataType.Float);
        DrawEffects(models.Ring.Mesh, models.Ring.Glow, DrawPass.Additive);
        DrawEffects(models.Streak.Mesh, models.Streak.Glow, DrawPass.Additive);
        DrawEffects(models.SoftDisc.Mesh, models.SoftDisc.Glow, DrawPass.Additive);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Dump?.EndFrame();
    }

    private void DrawGrounds(TerrainPalette palette)
    {
        var seen = collector.Terrains;
        foreach (var known in grounds.Keys)
        {
            var stillThere = false;
            for (var i = 0; i < seen.Count; i++)
                stillThere |= ReferenceEquals(seen[i], known);
            if (!stillThere)
                goneGrounds.Add(known);
        }
        foreach (var gone in goneGrounds)
        {
            Raylib.UnloadMesh(grounds[gone]);
            grounds.Remove(gone);
        }
        goneGrounds.Clear();
        for (var i = 0; i < seen.Count; i++)
        {
            var terrain = seen[i];
            if (!grounds.TryGetValue(terrain, out var ground))
            {
                ground = TerrainMesh.Build(terrain, palette, Routes()).Upload();
                grounds[terrain] = ground;
            }
            var placement = Matrix4x4.Transpose(RenderSpace.Matrix(Matrix4x4.CreateTranslation(terrain.Transform.Position)));
            var look = collector.TerrainLooks[i];
            litStatic.SetSurface(look.Tint, look.ShaderCode);
            litStatic.SetEmission(look.Emission * GlowStrength);
            Raylib.DrawMesh(ground, litStatic.Material, placement);
            Dump?.Add(ground, DrawPass.Ground, placement);
        }
    }

    private static List<Vector3[]> Routes()
    {
        var routes = new List<Vector3[]>();
        var level = LevelInfo.instance?.definition;
        if (level == null)
            return routes;
        routes.Add([level.Start.Position, .. level.Path]);
        foreach (var extra in level.ExtraStarts)
            routes.Add([extra.Start.Position, .. extra.Path]);
        return routes;
    }

    private void DrawBatch(PartMesh part, InstanceBatch batch, Vector3 emission)
    {
        if (batch.Count == 0)
            return;
        lit.SetEmission(emission);
        Raylib.DrawMeshInstanced(part.Mesh, lit.Material, batch.Items, batch.Count);
        Dump?.Add(part.Mesh, DrawPass.Models, batch.Items, batch.Count);
    }

    private void DrawEffects(Mesh mesh, InstanceBatch batch, DrawPass pass)
    {
        if (batch.Count == 0)
            return;
        Raylib.DrawMeshInstanced(mesh, effectMaterial, batch.Items, batch.Count);
        Dump?.Add(mesh, pass, batch.Items, batch.Count);
    }

    private static Color ToColor(Vector3 c) => new(c.X, c.Y, c.Z, 1f);
}
