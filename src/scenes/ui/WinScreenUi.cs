using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>Builds the win screen's money caption, "+" and the prize of the level beside a coin, inside a slot of the win screen.</summary>
public static class WinScreenUi
{
    /// <summary>The slot's size in reference pixels when it has no size of its own yet.</summary>
    public static readonly Vector2 DefaultSlotSize = new(400f, 100f);

    /// <summary>Builds the caption inside <paramref name="slot"/>, scaled to the slot's rectangle; returns its component, on the slot.</summary>
    public static WinScreen Build(SceneObject slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var current = slot.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        var box = Root(slot, current.X > 0f && current.Y > 0f ? current : DefaultSlotSize);
        var side = box.Size.Y * 0.64f;
        Picture(Node(box, "Coin", Centre, Right, new Vector2(-box.Size.Y * 0.6f, 0f), new Vector2(side, side)), UpgradesUi.CoinIcon, Gold);
        var caption = Caption(Node(box, "Money Earned", Centre, Left, new Vector2(-box.Size.Y * 0.5f, 0f),
            new Vector2((box.Size.X * 0.5f) + (box.Size.Y * 0.45f), box.Size.Y * 0.72f)), "+0", 56f, Gold, TextAlignment.Left, bold: true);
        return slot.AddComponent<WinScreen>(screen => screen.moneyEarned = caption);
    }
}
