using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>The "save replay" button at the foot of a panel's left column, and the line under it that says where the file went.</summary>
public static class ReplaySaveUi
{
    public const string ButtonName = "Save Replay Button";

    public static ReplaySaver Build(Transform panel)
    {
        var status = Caption("Replay Status", panel, BottomLeft, new Vector2(500f, 26f), new Vector2(30f, 6f), string.Empty, 18f, White, TextAlignment.Left);
        var saver = status.SceneObject.AddComponent<ReplaySaver>(s => s.status = status);
        Button(ButtonName, panel, BottomLeft, new Vector2(440f, 40f), new Vector2(30f, 36f), "button_small", Olive, "SAVE REPLAY OF THE LAST BATTLE", saver.Save, 22f);
        return saver;
    }
}
