using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;

namespace TopCover.Ui;

/// <summary>
/// Writes the name of the level being played, in capitals, into captions of its own beside the level's number
/// (the upgrades screen's strip, the result screens). The name is taken before the first frame, while the level
/// progression still points at this level: a win moves it on before its screen is shown.
/// </summary>
public class LevelNameCaptions : Component
{
    public List<Text> captions = [];

    /// <summary>Captions of the level's number in the words of the win screen's level caption, for the screens the screen flow does not fill.</summary>
    public List<Text> numberCaptions = [];

    public const string NumberCaption = "LEVEL {0}";

    /// <summary>The name as shown: the level data's name in capitals; empty without a level progression.</summary>
    public string Shown { get; private set; } = string.Empty;

    protected override void OnStart()
    {
        var levels = SingletonMonobehaviour<GameLevelsController>.Instance;
        if (levels != null && levels.CurrentGameLevelIndex >= 0 && levels.CurrentGameLevelIndex < levels.GameLevels.Length)
            Shown = levels.GameLevels[levels.CurrentGameLevelIndex].Name.ToUpperInvariant();
        foreach (var caption in captions)
        {
            if (caption != null)
                caption.Value = Shown;
        }
        var number = levels != null ? string.Format(System.Globalization.CultureInfo.InvariantCulture, NumberCaption, levels.RealLevel) : string.Empty;
        foreach (var caption in numberCaptions)
        {
            if (caption != null)
                caption.Value = number;
        }
    }
}
