/*
 * Runs a battle with 300 units a side and checks the head count just after gameplay starts, with
 * and without the squad placed beforehand. The test steps the run until the static start event
 * fires, steps twice more, and then reads the unit lists of the level manager and the run's
 * report.
 */
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;

namespace TopCover.Tests.Scenes;

public sealed class StressFieldTests : IDisposable
{
    private const int UnitsPerSide = 300;
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_field_with_its_squad_placed_at_once_has_both_sides_in_full_the_frame_after_the_battle_starts(bool squadInPlace)
    {
        // The hour of battle time is far beyond the few steps taken here, so the time limit plays
        // no part in the result.
        using var run = new BattleRun(new BattleRunOptions { DataDirectory = dataDirectory, StressUnits = UnitsPerSide, Seconds = 3600f, Seed = 5 }, new RecordingLogSink());
        // The squad has to be in place before the run starts; without this call the allies arrive
        // one after another.
        if (squadInPlace)
            StressLevel.PlaceSquadAtOnce(run.World, run.Content, UnitsPerSide);
        run.Start();
        var started = false;
        // The event is static and outlives this run, so the handler is removed in the finally
        // block even when an assertion fails.
        LevelManager.onGameplayStart += Started;
        try
        {
            // The cap of 120 steps turns a battle that never starts into a failed assertion
            // instead of an endless loop.
            for (var i = 0; i < 120 && !started; i++)
                run.Step();
            Assert.True(started, "The battle never started.");
            run.Step();
            run.Step();
        }
        finally
        {
            LevelManager.onGameplayStart -= Started;
        }

        var manager = LevelManager.instance!;
        Assert.Equal(UnitsPerSide, manager.enemyUnits.Count);
        if (!squadInPlace)
        {
            // The usual squad comes out one soldier every few frames.
            Assert.InRange(manager.allyUnits.Count, 1, 3);
            run.Stop();
            return;
        }
        Assert.Equal(UnitsPerSide, manager.allyUnits.Count);
        Assert.Equal(UnitsPerSide, run.Report.AlliesSpawned);
        foreach (var ally in manager.allyUnits)
        {
            var at = ally.ThisTransform.Transform.Position;
            Assert.InRange(at.X, -200f, 200f);
            Assert.InRange(at.Z, -200f, 200f);
            Assert.False(ally.IsDeadOrVictory);
        }
        run.Stop();

        void Started() => started = true;
    }
}
