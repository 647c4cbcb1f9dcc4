using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Tweens;

/// <summary>
/// The tweens of one world: it advances the playing ones after the every-frame calls, each on game time or
/// real time as it asks, and restarts or ends them by identifier.
/// </summary>
/// <remarks>
/// A tween whose apply function throws is logged and ended, so one broken effect does not stop the frame. A
/// tween played from inside another's apply function starts moving on the next frame.
/// </remarks>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> tweens = [];
    private bool running;
    private bool removalPending;

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>Tweens in the system, playing or waiting for a restart.</summary>
    public int Count => tweens.Count;

    /// <summary>The tweens of <paramref name="world"/>, created and registered on first use.</summary>
    public static TweenSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.FindService<TweenSystem>();
        if (system != null)
            return system;
        system = new TweenSystem();
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    /// <summary>Adds a tween that waits, unchanged, until its identifier is restarted.</summary>
    public Tween Add(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsKilled)
            throw new InvalidOperationException($"Tween '{tween.Id}' has been killed; make a new one.");
        if (!tweens.Contains(tween))
            tweens.Add(tween);
        return tween;
    }

    /// <summary>Adds a tween if it is not there yet and plays it from its start, delay included.</summary>
    public Tween Play(Tween tween)
    {
        Add(tween);
        Restart(tween);
        return tween;
    }

    /// <summary>Plays every tween with identifier <paramref name="id"/> again from its start, each with its delay unchanged.</summary>
    /// <returns>How many tweens restarted.</returns>
    public int Restart(string id)
    {
        var count = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (tween.IsKilled || !string.Equals(tween.Id, id, StringComparison.Ordinal))
                continue;
            if (Restart(tween))
                count++;
        }
        return count;
    }

    /// <summary>Ends every tween with identifier <paramref name="id"/> where it stands; they leave the system.</summary>
    /// <returns>How many tweens were ended.</returns>
    public int Kill(string id)
    {
        var count = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!tween.IsKilled && string.Equals(tween.Id, id, StringComparison.Ordinal))
            {
                tween.IsKilled = true;
                count++;
            }
        }
        removalPending |= count > 0;
        if (!running)
            RemoveKilled();
        return count;
    }

    public void Run(World world)
    {
        var scaled = world.Time.DeltaTime;
        var unscaled = world.Time.UnscaledDeltaTime;
        var count = tweens.Count;
        running = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (tween.IsKilled)
                    continue;
                if (tween.LinkLost)
                {
                    Stop(tween);
                    continue;
                }
                try
                {
                    if (tween.Advance(tween.UseUnscaledTime ? unscaled : scaled) && tween.AutoKill)
                        Stop(tween);
                }
                catch (Exception error)
                {
                    Log.Error($"Tween '{tween.Id}' failed and was stopped: {error}");
                    Stop(tween);
                }
            }
        }
        finally
        {
            running = false;
        }
        if (removalPending)
            RemoveKilled();
    }

    private bool Restart(Tween tween)
    {
        if (tween.LinkLost)
        {
            Stop(tween);
            return false;
        }
        try
        {
            tween.Restart();
            return true;
        }
        catch (Exception error)
        {
            Log.Error($"Tween '{tween.Id}' failed and was stopped: {error}");
            Stop(tween);
            return false;
        }
    }

    /// <summary>Marks a tween as gone; it leaves the list at the end of the run, or at once outside one.</summary>
    private void Stop(Tween tween)
    {
        tween.IsKilled = true;
        removalPending = true;
    }

    private void RemoveKilled()
    {
        tweens.RemoveAll(static t => t.IsKilled);
        removalPending = false;
    }
}
