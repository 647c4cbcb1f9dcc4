using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Sets a world up to play the stress field as its only level, for any host: the game scene is installed
/// with the field in place of the level sequence, and the save holds a squad of the field's size.
/// </summary>
public static class StressLevel
{
    /// <summary>The field is played as a second level, so soldiers take damage as in any real battle.</summary>
    public const int LevelNumber = 2;

    /// <summary>
    /// Installs the game scene over the stress field with <paramref name="unitsPerSide"/> soldiers a side, its
    /// battles in infrared with <paramref name="startInInfrared"/>, its first upgrades screen left at once with
    /// <paramref name="skipUpgradesScreen"/>; erases the world's save.
    /// </summary>
    public static GameContent Install(World world, int unitsPerSide, TopCover.Weapons.ShootController.ControlType controlType, bool startInInfrared = false, bool skipUpgradesScreen = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(unitsPerSide, 1);
        GameLevelData[] levels = [DataAsset.Create<GameLevelData>(StressField.Name, world, level => level.terrainType = LevelManager.TerrainType.Forest)];
        var content = GameScene.Install(world, new GameSceneOptions
        {
            ContentRoot = world.Content.RootDirectory,
            LevelNumber = LevelNumber,
            Levels = levels,
            ControlType = controlType,
            StartInInfrared = startInInfrared,
            SkipFirstUpgradesScreen = skipUpgradesScreen,
        });
        GameScene.AddLevel(world, content, StressField.Build(unitsPerSide, content.Balance));
        StressField.SeedSave(content, unitsPerSide);
        return content;
    }
}
