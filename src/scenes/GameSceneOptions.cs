using TopCover.Platform.Content;

namespace TopCover.Scenes;

/// <summary>How a run sets up the game scene.</summary>
public sealed class GameSceneOptions
{
    public string ContentRoot { get; init; } = ContentLibrary.DefaultRoot;

    /// <summary>Play this 1-based level instead of the stored one (a testing aid).</summary>
    public int? LevelNumber { get; init; }

    /// <summary>How the weapon buttons and drags map to shots; a mouse suits shoot-and-aim.</summary>
    public TopCover.Weapons.ShootController.ControlType ControlType { get; init; } = TopCover.Weapons.ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>The words of the hints and whether buttons show their keys: a desktop host speaks of clicks and keys.</summary>
    public Ui.UiWords Words { get; init; } = Ui.UiWords.Touch;

    /// <summary>Every battle starts in the infrared view, as a capture run asks.</summary>
    public bool StartInInfrared { get; init; }

    /// <summary>Show the pointer and its presses over the game, for recordings of it.</summary>
    public bool DemonstrationCursor { get; init; }

    /// <summary>Leave the run's first upgrades screen at once (the stress field in a window without the bot).</summary>
    public bool SkipFirstUpgradesScreen { get; init; }

    /// <summary>
    /// The content checks made before the world: a broken balance refuses the game, a broken level file its level.
    /// Without them (tests that build a scene of their own) the files are only read.
    /// </summary>
    public TopCover.Scenes.Content.ContentCheck? Check { get; init; }

    /// <summary>The level sequence to play instead of the content's (a test field).</summary>
    public TopCover.Flow.GameLevelData[]? Levels { get; init; }
}
