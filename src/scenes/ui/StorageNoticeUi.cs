using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>Builds the box in the bottom-left corner of the canvas that tells the player about problems with their files.</summary>
public static class StorageNoticeUi
{
    public const string RootName = "Storage Notice";

    /// <summary>
    /// Builds the notice, hidden, as the last child of <paramref name="canvas"/>; its component sits on the
    /// canvas's object, which stays active, so it can show the strip when there is news. The box lets the
    /// pointer through to what lies below.
    /// </summary>
    public static StorageNotice Build(Transform canvas)
    {
        // Bottom left: free on the upgrades screen (beside the play button) and in battle (the guns are on the right).
        var strip = Anchored(RootName, canvas, BottomLeft, new Vector2(464f, 150f), new Vector2(16f, 16f));
        Picture(strip, "panel", Panel);
        var text = Caption(Stretched("Message", strip.Transform, inset: 10f), string.Empty, 18f, Amber, TextAlignment.Left);
        strip.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent<StorageNotice>(notice =>
        {
            notice.text = text;
            notice.panel = strip.SceneObject;
        });
    }
}
