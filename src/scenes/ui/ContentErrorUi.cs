using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using static TopCover.Scenes.Ui.UiWidgets;

namespace TopCover.Scenes.Ui;

/// <summary>The screen of refused content: a title, the problems found, and buttons back to the level before and out of the game.</summary>
public static class ContentErrorUi
{
    public const string RootName = "Content Error";

    /// <summary>
    /// The whole scene when the game cannot start because content other than a level file is broken: the
    /// screen alone, already showing <paramref name="problems"/>, with no level to go back to.
    /// </summary>
    public static ContentErrorScreen BuildAlone(IReadOnlyList<Content.ContentValidator.Problem> problems)
    {
        var root = new SceneObject(GameUi.RootName);
        var canvas = root.AddComponent<Canvas>(c => c.ReferenceResolution = GameUi.ReferenceResolution);
        var screen = Build(canvas.Transform, null);
        screen.title!.Value = "THE GAME CANNOT START";
        screen.Show(problems);
        return screen;
    }

    /// <summary>
    /// Builds the screen, hidden, as the last child of <paramref name="parent"/> so that it covers every other
    /// screen; without <paramref name="content"/> it offers no level to go back to.
    /// </summary>
    public static ContentErrorScreen Build(Transform parent, GameContent? content)
    {
        // The controller stays awake to show its hidden panel; the panel alone takes the pointer.
        var holder = Stretched(RootName, parent);
        var root = HiddenScreen("Panel", holder.Transform, blocksPointer: true);
        // Opaque: the screens of the level that could not be built would only confuse behind it.
        Picture(root, null, Backdrop with { W = 1f });
        var screen = root.Transform;
        var errorScreen = holder.SceneObject.AddComponent<ContentErrorScreen>(component =>
        {
            component.content = content;
            component.panel = root.SceneObject;
        });
        errorScreen.title = Caption("Title", screen, Centre, new Vector2(1000f, 64f), new Vector2(0f, 230f), "THIS LEVEL CANNOT BE PLAYED", 48f, Alert, bold: true);
        Caption("Subtitle", screen, Centre, new Vector2(1000f, 32f), new Vector2(0f, 176f), "A CONTENT FILE IS BROKEN:", 24f, Muted);
        errorScreen.details = Caption("Details", screen, Centre, new Vector2(1100f, 280f), new Vector2(0f, 10f), string.Empty, 22f, White, TextAlignment.Left);
        errorScreen.backButton = Button("Back Button", screen, Centre, new Vector2(320f, 84f), new Vector2(-190f, -220f), "button_large", Olive, "PREVIOUS LEVEL", errorScreen.Back, 30f).SceneObject;
        Button("Quit Button", screen, Centre, new Vector2(320f, 84f), new Vector2(190f, -220f), "button_large", Muted, "QUIT", errorScreen.Quit, 30f);
        return errorScreen;
    }
}
