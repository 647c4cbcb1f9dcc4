using System.Numerics;
using TopCover.Platform.Core;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>Builds the strip at the top of the canvas that tells the player about problems with their files.</summary>
public static class StorageNoticeUi
{
    public const string RootName = "Storage Notice";

    /// <summary>
    /// Builds the notice, hidden, as the last child of <paramref name="canvas"/>; its component sits on the
    /// canvas's object, which stays active, so it can show the strip when there is news. The strip lets the
    /// pointer through to what lies below.
    /// </summary>
    public static StorageNotice Build(Transform canvas)
    {
        var strip = Anchored(RootName, canvas, Top, new Vector2(1040f, 112f), new Vector2(0f, -96f));
        Picture(strip, "panel", Backdrop);
        var text = Caption(Stretched("Message", strip.Transform, inset: 12f), string.Empty, 20f, Amber);
        strip.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent<StorageNotice>(notice =>
        {
            notice.text = text;
            notice.panel = strip.SceneObject;
        });
    }
}
