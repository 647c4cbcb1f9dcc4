using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Scenes.Content;
using TopCover.Scenes.Templates;
using TopCover.Weapons;

namespace TopCover.Scenes;

/// <summary>
/// Everything the game scene is built from, made once per run: the balance assets, the save record, and the
/// templates of projectiles, soldiers and buildings.
/// </summary>
public sealed class GameContent
{
    public const string SaveDataName = "SaveData";

    private readonly Dictionary<string, LevelDefinition> levels = new(StringComparer.Ordinal);

    private GameContent(World world, GameBalance balance)
    {
        Balance = balance;
        // Checked on load against the upgrade tables, and mended from a new player's values when it must be.
        SaveData = DataAsset.Create<SaveData>(SaveDataName, world, save => save.Rules = new SaveDataRules(balance.StartingStats, balance.UpgradeSystem));
        var ammo = new Dictionary<string, AmmoPrefab>(StringComparer.Ordinal);
        foreach (var (name, type) in balance.Ammo)
            ammo[name] = AmmoTemplates.Build(type);
        Ammo = ammo;
        Units = new UnitTemplates(balance, ammo);
        Buildings = new BuildingTemplates(balance, ammo);
        Levels = new LevelBuilder(this);
    }

    public GameBalance Balance { get; }

    /// <summary>The player's progression, read from the save file of the data directory.</summary>
    public SaveData SaveData { get; }

    public IReadOnlyDictionary<string, AmmoPrefab> Ammo { get; }

    public UnitTemplates Units { get; }

    public BuildingTemplates Buildings { get; }

    public LevelBuilder Levels { get; }

    /// <summary>How the weapon buttons and drags map to shots in every level of this run.</summary>
    public ShootController.ControlType ControlType { get; set; } = ShootController.ControlType.MachineGunShootAndAim;

    /// <summary>The content checks made before the run, when it made them; their problems refuse what they concern.</summary>
    public ContentCheck? Check { get; set; }

    /// <summary>The problems of the level the current scene was to play, when the checks refused it; null while it plays.</summary>
    public IReadOnlyList<ContentValidator.Problem>? RefusedLevel { get; set; }

    /// <summary>Play this 1-based level instead of the stored one (a testing aid); a refused level's screen can step it back.</summary>
    public int? LevelNumber { get; set; }

    /// <summary>Set when the player chose to leave the game from a screen that offers it; the host closes.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>The problems that refuse the level named <paramref name="name"/>; empty when it may be played.</summary>
    public IReadOnlyList<ContentValidator.Problem> ProblemsOf(string name) => Check?.ProblemsOf(name) ?? [];

    /// <summary>The words of the screens in every level of this run.</summary>
    public Ui.UiWords Words { get; set; } = Ui.UiWords.Touch;

    /// <summary>Reads the balance from <paramref name="contentRoot"/> and makes the templates.</summary>
    public static GameContent Load(World world, string contentRoot) => new(world, GameBalance.Load(contentRoot, world));

    /// <summary>The level of a sequence entry, read from its file the first time.</summary>
    public LevelDefinition Level(GameLevelData level) => Level(level.Name);

    /// <summary>Makes a level built in code (a test field) loadable by its name.</summary>
    public void AddLevel(LevelDefinition level) => levels[level.Name] = level;

    public LevelDefinition Level(string name)
    {
        if (!levels.TryGetValue(name, out var level))
        {
            level = LevelFile.ReadOrThrow(name, Balance.PathOf(GameBalance.LevelsFolder, name + ".json"), Balance);
            levels[name] = level;
        }
        return level;
    }
}
