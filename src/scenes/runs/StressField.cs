using System.Numerics;
using TopCover.Flow;
using TopCover.Scenes.Content;

namespace TopCover.Scenes.Runs;

/// <summary>A flat test field for performance work: N allies walk into N riflemen and N / 25 gun towers.</summary>
public static class StressField
{
    public const string Name = "Stress Field";

    // Room a soldier of a squad brought out at once stands in, in square metres.
    private const float GroundPerSoldier = 2.5f;

    /// <summary>
    /// The field for <paramref name="unitsPerSide"/> a side. With <paramref name="squadInPlace"/> the squad is
    /// scattered over enough ground to stand on together, since it comes out in one frame (see <see cref="StressLevel.PlaceSquadAtOnce"/>).
    /// </summary>
    public static LevelDefinition Build(int unitsPerSide, GameBalance balance, bool squadInPlace = false)
    {
        const float size = 400f;
        var terrain = new LevelDefinition.TerrainDefinition
        {
            Type = LevelManager.TerrainType.Forest,
            SizeX = size,
            SizeZ = size,
            SamplesX = 2,
            SamplesZ = 2,
            Heights = new float[4],
        };
        var path = new Vector3[10];
        for (var i = 0; i < path.Length; i++)
            path[i] = new Vector3(0f, 0f, 170f - i * 38f);
        var enemies = new List<LevelDefinition.Placement>(unitsPerSide);
        var columns = System.Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(unitsPerSide)));
        for (var i = 0; i < unitsPerSide; i++)
        {
            var x = -100f + 200f * (i % columns) / System.Math.Max(1, columns - 1);
            var z = 30f - 180f * (i / columns) / System.Math.Max(1, columns - 1);
            enemies.Add(new LevelDefinition.Placement(PickEnemy(balance), new Vector3(x, 0f, z), 0f, $"enemies[{i}]"));
        }
        var buildings = new List<LevelDefinition.Placement>();
        var towers = unitsPerSide / 25;
        for (var i = 0; i < towers; i++)
            buildings.Add(new LevelDefinition.Placement("Gun Tower", new Vector3(-120f + 240f * (i + 0.5f) / towers, 0f, 20f - 150f * (i % 3) / 2f), 0f, $"buildings[{i}]"));
        buildings.Add(new LevelDefinition.Placement("Base Door", new Vector3(0f, 0f, -190f), 0f, "buildings[door]"));
        var spawnRandom = 12f;
        var startZ = 190f;
        if (squadInPlace)
        {
            // Half the side of a square with room for the whole squad, kept on the field's own ground.
            spawnRandom = MathF.Max(spawnRandom, 0.5f * MathF.Sqrt(unitsPerSide * GroundPerSoldier));
            startZ = MathF.Min(startZ, (size / 2f) - spawnRandom - 2f);
        }
        return new LevelDefinition
        {
            Name = Name,
            File = "(stress field)",
            Terrain = terrain,
            Path = path,
            Start = new LevelDefinition.Placement(string.Empty, new Vector3(0f, 0f, startZ), 180f, "start"),
            SpawnRandom = spawnRandom,
            Enemies = enemies,
            Buildings = buildings,
        };
    }

    /// <summary>Gives the saved squad <paramref name="unitsPerSide"/> soldiers with the starting stats.</summary>
    public static void SeedSave(GameContent content, int unitsPerSide)
    {
        var save = content.SaveData;
        var starting = content.Balance.StartingStats;
        save.Erase();
        save.money = starting.startingMoney;
        save.troopStats = starting.startingTroopStats with { numberOfUnits = unitsPerSide };
        save.machineGunStats = starting.startingMachineGunStats;
        save.missileStats = starting.startingMissileStats;
        save.SaveData();
    }

    private static string PickEnemy(GameBalance balance) => balance.Units.ContainsKey("Rifleman") ? "Rifleman" : balance.Units.Keys.First();
}
