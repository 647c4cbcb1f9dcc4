/*
 * Checks the loading scene's progress bar, first the plain mapping from load progress to bar
 * value, then a whole run in a test world. There the loader in scene 1 needs two stepped frames to
 * show its panel, fill the bar and hand over to scene 0. The scene factory passes the loader and
 * panel out through captured locals, so the assertions can still read them once their scene is
 * gone.
 */
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Flow;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// The rows fit progress / 0.9 held at one: 0.45 / 0.9 = 0.5, while 1 / 0.9 would pass one and
    /// stays there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_is_full_from_progress_nine_tenths(float progress, float bar) =>
        Assert.Equal(bar, LevelLoader.BarValue(progress), 5);

    [Fact]
    public void The_loader_shows_its_panel_fills_the_bar_and_switches_to_the_scene()
    {
        using var test = new TestWorld();
        LevelLoader? loader = null;
        SceneObject? panel = null;
        test.World.Scenes.Register(0, "Game", _ => new SceneObject("Game Marker"));
        test.World.Scenes.Register(1, "Loading", _ =>
        {
            panel = new SceneObject("Loading Panel");
            panel.SetActive(false);
            var bar = new SceneObject("Bar").AddComponent<Slider>();
            loader = new SceneObject("Loader").AddComponent<LevelLoader>(l =>
            {
                l.listIndex = 0;
                l.loadingScreen = panel;
                l.slider = bar;
            });
        });
        test.World.Scenes.Load(1);

        test.Step();
        Assert.True(panel!.ActiveSelf);
        Assert.Equal(0f, loader!.slider!.Value);
        Assert.Equal("Loading", test.World.Scenes.ActiveScene.Name);

        test.Step();
        Assert.Equal(1f, loader.slider.Value);
        Assert.Equal("Game", test.World.Scenes.ActiveScene.Name);
        // The local still holds the object, as the read of its slider shows; it equals null
        // because the scene switch destroyed it.
        Assert.True(loader == null);
    }
}
