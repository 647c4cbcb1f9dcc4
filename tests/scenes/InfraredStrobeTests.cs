/*
 * Runs the second level until soldiers have arrived, then steps the world frame by frame and
 * samples whether each strobe is lit. LitFrames turns those samples into one count per strobe,
 * which the first test compares across the normal view, infrared and the normal view again. The
 * second test looks at the order of the samples instead, to count blinks, and then kills the
 * soldier. The view is switched by raising the gameplay screen's toggle event directly, without
 * touching the HUD.
 */
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes;
using TopCover.Tests.Support;
using TopCover.Ui;
using TopCover.Units;

namespace TopCover.Tests.Scenes;

/// <summary>The squad's infrared strobes in the game scene as the game assembles it, on the shipped second level.</summary>
public sealed class InfraredStrobeTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));
    private World? world;

    public void Dispose()
    {
        world?.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void Every_ally_carries_a_strobe_that_flashes_only_in_infrared_and_no_enemy_carries_one()
    {
        StartBattle();
        var units = world!.FindAll<UnitPrefab>().ToList();
        var allies = units.Where(unit => unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Ally).ToList();
        var enemies = units.Where(unit => unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy).ToList();
        // Both groups must be present, because the All checks below would pass on an empty list
        // without testing anything.
        Assert.NotEmpty(allies);
        Assert.NotEmpty(enemies);
        // Inactive children are searched too, so a strobe that is merely hidden on an enemy also
        // fails the test.
        Assert.All(enemies, enemy => Assert.Null(enemy.SceneObject.GetComponentInChildren<IRstrobe>(includeInactive: true)));
        // ConvertAll keeps one entry per ally, null where a strobe is missing, so the NotNull
        // check below covers each ally before the entries are used.
        var strobes = allies.ConvertAll(ally => ally.SceneObject.GetComponentInChildren<IRstrobe>(includeInactive: true)!);
        Assert.All(strobes, Assert.NotNull);
        Assert.All(strobes, strobe => Assert.Same(strobe.SceneObject, strobe.strobeLight!.SceneObject));
        Assert.All(strobes, strobe => Assert.Equal("ir_strobe", strobe.strobeLight!.Mesh));

        // Two seconds in the normal view: dark all along.
        Assert.Equal(0, LitFrames(strobes, 120).Max());

        GameplayScreen.RaiseIRtoggle(true);
        var lit = LitFrames(strobes, 120);
        GameplayScreen.RaiseIRtoggle(false);
        // Counting begins with the first step after the switch back, so a flash that lingered for
        // even one frame would show up.
        var afterwards = LitFrames(strobes, 60);

        // At 1.5 flashes a second of 0.2 s each: lit for about 30 % of the time, never all along.
        Assert.All(lit, frames => Assert.InRange(frames, 24, 48));
        Assert.Equal(0, afterwards.Max());
    }

    [Fact]
    public void A_strobe_blinks_on_and_off_and_goes_dark_when_its_soldier_dies()
    {
        StartBattle();
        GameplayScreen.RaiseIRtoggle(true);
        var ally = world!.FindAll<UnitPrefab>().First(unit => unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Ally);
        var strobe = ally.SceneObject.GetComponentInChildren<IRstrobe>()!;
        var states = new List<bool>();
        for (var i = 0; i < 90; i++)
        {
            Step();
            states.Add(strobe.IsLit);
        }

        // Each switch between lit and dark: one flash is two switches, so 1.5 s holds two flashes or more.
        var switches = 0;
        // Compares neighbouring samples. In 90 frames, or 1.5 s, 1.5 flashes a second make 2.25
        // flashes, about 4.5 switches; the range of 4 to 6 allows for where in its cycle the
        // strobe starts.
        for (var i = 1; i < states.Count; i++)
        {
            if (states[i] != states[i - 1])
                switches++;
        }
        Assert.InRange(switches, 4, 6);

        // The largest int exceeds whatever health the soldier has left. Infrared stays on, so the
        // darkness that follows comes from the death and not from the view.
        ally.TakeDamage(int.MaxValue);
        var litAfterDeath = LitFrames([strobe], 90)[0];

        Assert.Equal(0, litAfterDeath);
    }

    private int[] LitFrames(List<IRstrobe> strobes, int frames)
    {
        // One counter per strobe, in the order of the list. Sampling follows each step, so a count
        // can reach at most `frames`.
        var lit = new int[strobes.Count];
        for (var i = 0; i < frames; i++)
        {
            Step();
            for (var k = 0; k < strobes.Count; k++)
                lit[k] += strobes[k].IsLit ? 1 : 0;
        }
        return lit;
    }

    private void StartBattle()
    {
        world = GameWorld.Create(dataDirectory, ContentLibrary.DefaultRoot, 1, new RecordingLogSink(), adsCloseThemselves: true, new RecordingAnalyticsSink());
        GameScene.Install(world, new GameSceneOptions { LevelNumber = 2 });
        world.Scenes.Load(GameScene.BuildIndex);
        Step();
        UpgradesScreen.RaiseUpgradesDone();
        // The squad walks in one soldier after another.
        for (var i = 0; i < 600 && LevelManager.instance!.allyUnits.Count < 3; i++)
            Step();
    }

    /// <summary>
    /// Advances by one fixed frame; the 120 frames sampled above are two seconds of game time.
    /// </summary>
    private void Step() => world!.Step(TestWorld.FrameTime);
}
