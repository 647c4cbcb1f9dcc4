namespace TopCover.Tests.Scenes;

/// <summary>Small level files that several run tests write into their content fixtures.</summary>
internal static class FixtureLevels
{
    /// <summary>An open road: nothing stands in the way, so the squad alone wins it.</summary>
    public const string Walk = """
        {
          "terrain": { "type": "Desert", "size": [60, 100] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, -10], [0, 10] ],
          "buildings": [ { "type": "Base Door", "at": [0, 45], "facing": 180 } ]
        }
        """;
}
