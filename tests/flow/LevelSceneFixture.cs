using TopCover.Flow;
using TopCover.Platform.Analytics;
using TopCover.Platform.Assets;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Flow;

/// <summary>
/// A game scene at build index 0 holding a level controller over a sequence of levels whose content objects
/// are built in code; each placed level carries a <see cref="LevelContent"/> marker.
/// </summary>
public sealed class LevelSceneFixture : IDisposable
{
    public LevelSceneFixture(int levelCount, Action<GameLevelsController>? setup = null, TestWorld? test = null)
    {
        Test = test ?? new TestWorld();
        Levels = new GameLevelData[levelCount];
        for (var i = 0; i < levelCount; i++)
        {
            var name = "Level " + (i + 1);
            Levels[i] = DataAsset.Create<GameLevelData>(name, Test.World);
            RegisterContent(name);
        }
        Setup = setup;
        Test.World.Scenes.Register(0, "Game", _ =>
        {
            var controllerObject = new SceneObject("GameLevelsController");
            controllerObject.AddComponent<GameLevelsController>(controller =>
            {
                controller.gameLevels = Levels;
                Setup?.Invoke(controller);
            });
        });
    }

    public TestWorld Test { get; }

    public RecordingAnalyticsSink Analytics => Test.Analytics;

    public GameLevelData[] Levels { get; }

    public Action<GameLevelsController>? Setup { get; set; }

    public GameLevelsController Controller => SingletonMonobehaviour<GameLevelsController>.Instance!;

    /// <summary>The names of the level content objects placed in the active scene.</summary>
    public List<string> PlacedLevels() => Test.World.FindAll<LevelContent>().Select(content => content.levelName).ToList();

    public void RegisterContent(string name) =>
        Test.World.Content.Register(GameLevelData.ContentPrefix + name, () =>
        {
            var template = SceneObject.CreateTemplate(name);
            template.AddComponent<LevelContent>(content => content.levelName = name);
            return template;
        });

    /// <summary>Loads the game scene (a fresh level attempt) and runs its first frame.</summary>
    public GameLevelsController Start()
    {
        Test.World.Scenes.Load(0);
        Test.Step();
        return Controller;
    }

    public void Dispose() => Test.Dispose();

    public sealed class LevelContent : Component
    {
        public string levelName = string.Empty;
    }
}
