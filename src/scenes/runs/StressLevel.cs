using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Units;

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

    /// <summary>
    /// Makes the installed field bring its whole squad out in the battle's first frame, so both sides stand in
    /// full when the fronts meet, however large; call after <see cref="Install"/> and before the scene loads.
    /// </summary>
    /// <remarks>
    /// A squad spawned 0.05 s apart takes 200 s to come out at 4000 a side, and the first allies fall long before
    /// the last arrive: such a field never holds 4000 a side. The field played by <c>--stress</c> keeps the
    /// squad's usual spawning, so its reports stay comparable from one build to the next.
    /// </remarks>
    public static void PlaceSquadAtOnce(World world, GameContent content, int unitsPerSide)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        var level = StressField.Build(unitsPerSide, content.Balance, squadInPlace: true);
        GameScene.AddLevel(world, content, level);
        world.Content.Register(GameLevelData.ContentPrefix + level.Name, () =>
        {
            var root = content.Levels.Build(level);
            var spawner = root.GetComponent<AllyUnitsSpawner>() ?? throw new InvalidOperationException("The stress field has no squad spawner.");
            spawner.spawnInterval = 0f;
            return root;
        });
    }
}
