using System.Collections;
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Time;

namespace TopCover.Units;

/// <summary>
/// Creates the player's squad when the battle starts: the saved number of allies, dealt in turn over the main
/// starting point and the further ones, each ally bound to its starting point's route.
/// </summary>
public class AllyUnitsSpawner : Component
{
    /// <summary>Seconds between two spawned allies.</summary>
    public const float SpawnInterval = 0.05f;

    private static readonly WaitSeconds waitBetweenUnits = new(SpawnInterval);

    public static event Action? onUnitSpawn;

    public UnitPrefab allyUnitPrefab = null!;
    public SceneObject allyTroopsStartingPoint = null!;
    public List<SceneObject> otherStartingPoints = [];
    public float spawnRandom;

    /// <summary>Seconds between two spawned allies; 0 or less brings the whole squad out in one frame (a test field's).</summary>
    public float spawnInterval = SpawnInterval;

    private WaitSeconds? ownWait;

    public void StartSpawning() => StartRoutine(Spawning(LevelManager.instance!.saveData));

    public IEnumerator Spawning(SaveData saveData)
    {
        yield return WaitFrame.Instance;
        var manager = LevelManager.instance!;
        var total = otherStartingPoints.Count + 1;
        // The squad size is read afresh for each ally: an upgrade bought meanwhile counts at once.
        for (var i = 0; i < saveData.troopStats.numberOfUnits; i++)
        {
            var x = 0f;
            var z = 0f;
            if (!IsTutorialLevel())
            {
                x = World.Random.Range(-spawnRandom, spawnRandom);
                z = World.Random.Range(-spawnRandom, spawnRandom);
            }
            var slot = i % total;
            var startingPoint = slot == 0 ? allyTroopsStartingPoint : otherStartingPoints[slot - 1];
            var ally = SceneObject.Instantiate(allyUnitPrefab, null, null, startingPoint.Transform);
            ally.Transform.LocalPosition = new Vector3(x, 0f, z);
            ally.Path = slot == 0 ? manager.MainPath : manager.otherPaths[slot - 1];
            manager.allyUnits.Add(ally);
            onUnitSpawn?.Invoke();
            if (spawnInterval > 0f)
                yield return WaitBetweenUnits();
        }
    }

    // The shared wait serves the usual interval, so a squad's spawning allocates nothing.
    private WaitSeconds WaitBetweenUnits() =>
        spawnInterval == SpawnInterval ? waitBetweenUnits : ownWait is { } wait && wait.Seconds == spawnInterval ? wait : ownWait = new WaitSeconds(spawnInterval);

    protected override void OnEnabled() => LevelManager.onGameplayStart += StartSpawning;

    protected override void OnDisabled() => LevelManager.onGameplayStart -= StartSpawning;

    private static bool IsTutorialLevel()
    {
        var levels = GameLevelsController.Instance;
        return levels != null && levels.IsTutorial;
    }
}
