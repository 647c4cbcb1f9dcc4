using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Ads;
using TopCover.Platform.Core;
using TopCover.Platform.Scenes;
using TopCover.Platform.Ui;
using Transform = TopCover.Platform.Core.Transform;
using UiImage = TopCover.Platform.Ui.Image;
using UiText = TopCover.Platform.Ui.Text;

namespace TopCover.Desktop.Window;

/// <summary>
/// A fingerprint of everything the window draws over the battlefield: each shown widget's place, look, words and
/// pressed state, or, while an ad covers the window, the ad alone. Two frames with the same fingerprint over the same
/// kept battlefield look the same, so the second need not be drawn at all.
/// </summary>
public sealed class ScreenSignature
{
    private readonly List<Canvas> canvases = [];
    private Scene? scannedScene;

    /// <summary>The fingerprint of <paramref name="world"/>'s screens on a window of the given size.</summary>
    public int Of(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        Refresh(world);
        var hash = default(HashCode);
        hash.Add(width);
        hash.Add(height);
        if (world.FindService<LocalAdNetwork>() is { Overlay: { IsShowing: true } ad })
        {
            hash.Add(ad.Format);
            hash.Add(ad.CanClose);
            hash.Add(ad.RewardEarned);
            // The countdown shows whole seconds. What lies under the ad hardly shows through it, as the battle under a menu.
            hash.Add((int)MathF.Ceiling(MathF.Max(0f, ad.SecondsLeft)));
            return hash.ToHashCode();
        }
        if (BattleView.CoveringPanel(world) is { } panel)
        {
            Add(ref hash, panel.Transform);
            return hash.ToHashCode();
        }
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsDestroyed && canvas.SceneObject.ActiveInHierarchy && canvas.Enabled)
                Add(ref hash, canvas.Transform);
        }
        return hash.ToHashCode();
    }

    // PERF: the canvases are searched once per scene load, as the painter does.
    private void Refresh(World world)
    {
        var scene = world.Scenes.ActiveScene;
        var stale = !ReferenceEquals(scene, scannedScene);
        for (var i = 0; !stale && i < canvases.Count; i++)
            stale = canvases[i].IsDestroyed;
        if (!stale)
            return;
        scannedScene = scene;
        canvases.Clear();
        canvases.AddRange(world.FindAll<Canvas>());
    }

    private static void Add(ref HashCode hash, Transform node)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf)
            return;
        hash.Add(sceneObject);
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group:
                    hash.Add(group.Enabled);
                    hash.Add(group.Alpha);
                    break;
                case UiImage image:
                    hash.Add(image.Enabled);
                    hash.Add(image.Sprite);
                    hash.Add(image.Color);
                    hash.Add(image.FillAmount);
                    break;
                case UiText text:
                    hash.Add(text.Enabled);
                    hash.Add(text.Value);
                    hash.Add(text.Color);
                    hash.Add(text.FontSize);
                    hash.Add(text.Bold);
                    hash.Add(text.Alignment);
                    break;
                case Toggle toggle:
                    hash.Add(toggle.Enabled);
                    hash.Add(toggle.IsPressed);
                    hash.Add(toggle.IsOn);
                    break;
                case Button button:
                    hash.Add(button.Enabled);
                    hash.Add(button.IsPressed);
                    break;
                case RectTransform rect:
                    hash.Add(rect.Rect);
                    hash.Add(WorldMatrix(rect));
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Add(ref hash, children[i]);
    }

    private static Matrix4x4 WorldMatrix(RectTransform rect) => rect.Transform.WorldMatrix;
}
