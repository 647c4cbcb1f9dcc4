/*
 * Runs the real game world on a temporary data folder for the tests to step and inspect. The
 * constructor installs and loads the scene, and when money or soldiers are asked for it writes
 * them to the save and loads again. Screens and Upgrades read static instances, so they are not
 * tied to one particular ShippedScene object.
 */
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes;
using TopCover.Scenes.Ui;
using TopCover.Ui;

namespace TopCover.Tests.Scenes.Ui;

/// <summary>The shipped game's scene on a chosen level, as the game builds it, in a fresh data folder; a few frames stepped.</summary>
internal sealed class ShippedScene : IDisposable
{
    /// <summary>
    /// The new GUID keeps one test's save from being read by another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "top-cover-tests", "shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedScene(int level, int money = 0, int soldiers = 0, UiWords? words = null)
    {
        UpgradesScreen.FREE_UPGRADE = false;
        World = GameWorld.Create(Path.Combine(folder, "data"), ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true);
        GameScene.Install(World, new GameSceneOptions { LevelNumber = level, Words = words ?? UiWords.Touch });
        World.Scenes.Load(GameScene.BuildIndex);
        Steps(1);
        // With soldiers alone, the money is written too, as 0. The reload lets the scene start
        // from the saved values.
        if (money > 0 || soldiers > 0)
        {
            var save = LevelManager.instance!.saveData;
            save.money = money;
            if (soldiers > 0)
                save.troopStats.numberOfUnits = soldiers;
            save.SaveData();
            Reload();
        }
        Steps(2);
    }

    public World World { get; }

    public static UIController Screens => UIController.instance!;

    public static UpgradesScreen Upgrades => Screens.upgradesScreen!;

    public void Reload()
    {
        World.Scenes.Load(GameScene.BuildIndex);
        Steps(1);
    }

    public void LeaveUpgrades()
    {
        UpgradesScreen.RaiseUpgradesDone();
        Steps(2);
        Assert.Equal(UIController.CurrentScreen.Gameplay, Screens.ShownScreen);
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
            World.Step(1f / 60f);
    }

    /// <summary>The visible captions under <paramref name="root"/>, by their words.</summary>
    public static List<TopCover.Platform.Ui.Text> Captions(SceneObject root, string words)
    {
        // Inactive objects are included, so callers must check visibility themselves.
        var found = new List<TopCover.Platform.Ui.Text>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found.Where(text => text.Value == words).ToList();
    }

    public void Dispose()
    {
        // The world is disposed before its data folder is deleted.
        World.Dispose();
        UpgradesScreen.FREE_UPGRADE = false;
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
