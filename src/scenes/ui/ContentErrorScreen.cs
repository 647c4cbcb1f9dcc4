using System.Text;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Scenes.Content;

namespace TopCover.Scenes.Ui;

/// <summary>
/// Shown over everything when the level to play is refused by the content checks: it names the file and field
/// of each problem and offers the level before it or the way out of the game.
/// </summary>
public sealed class ContentErrorScreen : Component
{
    /// <summary>The most problems listed; the rest are counted.</summary>
    public const int ShownProblems = 4;

    public GameContent? content;
    public SceneObject? panel;
    public Text? title;
    public Text? details;
    public SceneObject? backButton;

    private IReadOnlyList<ContentValidator.Problem>? pending;

    /// <summary>
    /// Shows the screen with <paramref name="problems"/>, the problems of the level that was to be played, on the
    /// next frame: by then the screen flow has shown its first screen, and the one shown last takes the pointer.
    /// </summary>
    public void Show(IReadOnlyList<ContentValidator.Problem> problems) => pending = problems;

    protected override void OnUpdate()
    {
        if (pending == null)
            return;
        if (details != null)
            details.Value = Describe(pending);
        pending = null;
        backButton?.SetActive(CanGoBack());
        panel?.SetActive(true);
    }

    /// <summary>Set when the player chose to leave; the host closes the game.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Plays the level before the refused one.</summary>
    public void Back()
    {
        var levels = GameLevelsController.Instance;
        if (content == null || levels == null || !CanGoBack())
            return;
        if (content.LevelNumber is { } forced)
        {
            content.LevelNumber = forced - 1;
        }
        else
        {
            World.Preferences.SetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX, levels.CurrentGameLevelIndex - 1);
            World.Preferences.SetInt(GameLevelsController.PLAYERPREFS_REAL_LEVEL_INDEX, System.Math.Max(1, levels.RealLevel - 1));
        }
        levels.Reload();
    }

    /// <summary>Asks the host to close the game.</summary>
    public void Quit()
    {
        QuitRequested = true;
        if (content != null)
            content.QuitRequested = true;
    }

    // Without the game's content (a broken balance) there is no level to go back to.
    private bool CanGoBack() => content != null && GameLevelsController.Instance is { CurrentGameLevelIndex: > 0 };

    private static string Describe(IReadOnlyList<ContentValidator.Problem> problems)
    {
        var text = new StringBuilder();
        for (var i = 0; i < problems.Count && i < ShownProblems; i++)
        {
            var problem = problems[i];
            text.Append(Path.GetFileName(problem.File)).Append(": ").Append(problem.Field).Append(": ").Append(problem.Message).Append('\n');
        }
        if (problems.Count > ShownProblems)
            text.Append("and ").Append(problems.Count - ShownProblems).Append(" more problem(s); run top-cover --validate-content to see them all\n");
        return text.ToString().TrimEnd('\n');
    }
}
