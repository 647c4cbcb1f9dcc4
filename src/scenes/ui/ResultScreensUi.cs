using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>The win and lose screens: a backdrop that takes every touch, a title, and the button that leaves the level.</summary>
public static class ResultScreensUi
{
    public const string WinScreenName = "Win Screen";
    public const string LoseScreenName = "Lose Screen";

    /// <summary>The slot under the title that holds the win screen's money caption.</summary>
    public const string MoneyEarnedSlotName = "Money Earned Slot";

    /// <summary>Builds the win screen, hidden; its level caption becomes the screen flow's <see cref="UIController.level"/>.</summary>
    public static SceneObject BuildWinScreen(Transform parent, UIController screens)
    {
        var root = HiddenScreen(WinScreenName, parent, blocksPointer: true);
        Picture(root, null, Backdrop);
        var screen = root.Transform;
        screens.level = Caption("Level", screen, Centre, new Vector2(600f, 44f), new Vector2(0f, 214f), "LEVEL", 32f, Muted, bold: true);
        LevelName(parent, screen, 176f);
        Caption("Title", screen, Centre, new Vector2(900f, 72f), new Vector2(0f, 112f), "MISSION COMPLETE", 60f, Amber, bold: true);
        Caption("Reward Caption", screen, Centre, new Vector2(400f, 32f), new Vector2(0f, 42f), "REWARD", 24f, Muted);
        WinScreenUi.Build(Anchored(MoneyEarnedSlotName, screen, Centre, new Vector2(400f, 72f), new Vector2(0f, -6f)).SceneObject);
        Button("Next Button", screen, Centre, new Vector2(320f, 84f), new Vector2(0f, -150f), "button_large", Olive, "CONTINUE", screens.NextLevel, 34f);
        return root.SceneObject;
    }

    public static SceneObject BuildLoseScreen(Transform parent, UIController screens)
    {
        var root = HiddenScreen(LoseScreenName, parent, blocksPointer: true);
        Picture(root, null, Backdrop);
        var screen = root.Transform;
        var number = Caption("Level", screen, Centre, new Vector2(600f, 44f), new Vector2(0f, 214f), "LEVEL", 32f, Muted, bold: true);
        LevelName(parent, screen, 176f).numberCaptions.Add(number);
        Caption("Title", screen, Centre, new Vector2(900f, 72f), new Vector2(0f, 112f), "MISSION FAILED", 60f, Alert, bold: true);
        var cause = Caption("Subtitle", screen, Centre, new Vector2(1160f, 36f), new Vector2(0f, 36f), DefeatCauseUI.UnknownCaption, 26f, White, bold: true);
        // On the canvas, which stays active: the screen is hidden through the battle whose losses it counts.
        parent.SceneObject.AddComponent<DefeatCauseUI>(c => c.caption = cause);
        Button("Retry Button", screen, Centre, new Vector2(320f, 84f), new Vector2(0f, -150f), "button_large", Olive, "TRY AGAIN", screens.LoseLevelRepeat, 34f);
        return root.SceneObject;
    }

    public const string LevelNameName = "Level Name";

    // The level's name above the title, filled by the one name writer on the canvas (which stays active).
    private static LevelNameCaptions LevelName(Transform canvas, Transform screen, float y)
    {
        var caption = Caption(LevelNameName, screen, Centre, new Vector2(700f, 34f), new Vector2(0f, y), string.Empty, 26f, White, bold: true);
        var names = canvas.SceneObject.GetComponent<LevelNameCaptions>() ?? canvas.SceneObject.AddComponent<LevelNameCaptions>();
        names.captions.Add(caption);
        return names;
    }
}
