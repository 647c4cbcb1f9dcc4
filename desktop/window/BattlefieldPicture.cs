using System.Numerics;
using Raylib_cs;
using TopCover.Desktop.Rendering;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Scenes;
using TopCover.Ui;
using TopCover.Weapons;
using SceneCamera = TopCover.Platform.Rendering.Camera;

namespace TopCover.Desktop.Window;

/// <summary>
/// The battlefield as the window shows it. While the view is still (the game says a menu or an ad lies over it, or
/// the window is away and the game not stepped) the picture is drawn once into a texture and shown again on the next
/// frames, so a menu costs a copy of that texture rather than a scene pass; a new window size, quality, palette,
/// infrared switch, camera move or scene draws it anew. Under an ad only the window and quality count: nothing of the
/// battle shows through it.
/// </summary>
public sealed class BattlefieldPicture : IDisposable
{
    private RenderTexture2D kept;
    private View keptView;
    private bool wasStill;
    private bool disposed;

    /// <summary>The last <see cref="Draw"/> ran a scene pass rather than showing the kept picture again.</summary>
    public bool DrewScene { get; private set; }

    /// <summary>The share of the window's width and height the battlefield is drawn at for a quality.</summary>
    public static float ScaleOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => 0.5f,
        GraphicsQuality.Medium => 0.75f,
        _ => 1f,
    };

    /// <summary>
    /// Draws the battlefield of <paramref name="world"/> over the whole window, between BeginDrawing and EndDrawing;
    /// <paramref name="still"/> says the game's view is still (<see cref="BattleView.IsStill"/>) or the game is not stepped.
    /// </summary>
    public void Draw(SceneRenderer renderer, World world, int width, int height, float scale, bool still)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(world);
        DrewScene = false;
        var stillBefore = wasStill;
        wasStill = still;
        // NOTE: the first frame of a still view is drawn on the window itself, as any other: a window whose very first
        // scene passes went into a texture drew its later battle frames measurably slower on software GL.
        if (!still || !stillBefore || SceneCamera.Main is not { } camera)
        {
            Release();
            Pass();
            renderer.Render(world, width, height, scale, null);
            return;
        }
        var view = View.Of(world, camera, scale);
        if (!Keeps(world, view, width, height))
        {
            if (kept.Id != 0 && (kept.Texture.Width != width || kept.Texture.Height != height))
                Release();
            if (kept.Id == 0)
                kept = Raylib.LoadRenderTexture(width, height);
            Pass();
            Raylib.BeginTextureMode(kept);
            renderer.Render(world, width, height, scale, kept);
            Raylib.EndTextureMode();
            keptView = view;
        }
        SceneRenderer.CopyPicture(kept.Texture, width, height, width, height);
    }

    /// <summary>Whether <see cref="Draw"/> of a still view would show the kept picture again rather than run a scene pass.</summary>
    public bool IsKept(World world, int width, int height, float scale)
    {
        ArgumentNullException.ThrowIfNull(world);
        return SceneCamera.Main is { } camera && Keeps(world, View.Of(world, camera, scale), width, height);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Release();
    }

    private bool Keeps(World world, in View view, int width, int height) =>
        kept.Id != 0 && kept.Texture.Width == width && kept.Texture.Height == height && keptView.Scale == view.Scale
        && (BattleView.IsCovered(world) || view == keptView);

    private void Pass() => DrewScene = true;

    private void Release()
    {
        if (kept.Id == 0)
            return;
        Raylib.UnloadRenderTexture(kept);
        kept = default;
    }

    /// <summary>Everything of the game's view that the kept picture depends on.</summary>
    private readonly record struct View(
        Scene Scene,
        SceneCamera Camera,
        Vector3 Position,
        Quaternion Rotation,
        float FieldOfView,
        float NearClip,
        float FarClip,
        bool Infrared,
        bool BlackHot,
        float Scale)
    {
        public static View Of(World world, SceneCamera camera, float scale)
        {
            var transform = camera.Transform;
            var kick = camera.SceneObject.GetComponent<CameraShake>()?.ViewTurn ?? Quaternion.Identity;
            return new View(world.Scenes.ActiveScene, camera, transform.Position, transform.Rotation * kick, camera.FieldOfView, camera.NearClip, camera.FarClip,
                camera.PostProcessing, InfraredPaletteSetting.IsBlackHot(world), scale);
        }
    }
}
