using TopCover.Flow;

namespace TopCover.Scenes.Runs;

/// <summary>
/// Plays a level headless, as <see cref="BattleRun"/> does, and samples the soldiers' size on the screen every few
/// frames from the start of the battle for a given time of play.
/// </summary>
public static class SoldierSizeRun
{
    /// <summary>Samples <paramref name="seconds"/> of battle of the level <paramref name="options"/> names, every <paramref name="every"/> frames.</summary>
    public static SoldierSizeReport Measure(BattleRunOptions options, float seconds, int every)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(every);
        var probe = new SoldierSizeProbe();
        double? battleStart = null;
        using var run = new BattleRun(options);
        void OnStart() => battleStart ??= run.World.Time.Time;
        LevelManager.onGameplayStart += OnStart;
        run.Start();
        try
        {
            var frame = 0;
            while (!run.IsFinished)
            {
                run.Step();
                if (battleStart is not { } start)
                    continue;
                if (run.World.Time.Time - start >= seconds)
                    break;
                if (frame++ % every == 0)
                    probe.Sample();
            }
        }
        finally
        {
            LevelManager.onGameplayStart -= OnStart;
            run.Stop();
        }
        return probe.Report(options.Level, seconds, every);
    }
}
