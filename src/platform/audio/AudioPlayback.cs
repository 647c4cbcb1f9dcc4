using TopCover.Platform.Core;

namespace TopCover.Platform.Audio;

/// <summary>
/// The sources of one world that began to play since the host's mixer last looked, so the mixer never walks
/// every source to find the few that started. It exists only once a host listens: a headless world keeps no list.
/// </summary>
public sealed class AudioPlayback
{
    private readonly List<AudioSource> started = [];

    private AudioPlayback()
    {
    }

    /// <summary>Sources started since the last <see cref="Clear"/>, in the order they started; a source started twice is here twice.</summary>
    public IReadOnlyList<AudioSource> Started => started;

    /// <summary>
    /// Begins recording the starts of <paramref name="world"/>. Sources already started (playing or paused) when
    /// the host begins to listen count as started now, as the first scene may be built before the host is.
    /// </summary>
    public static AudioPlayback Listen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var playback = world.FindService<AudioPlayback>();
        if (playback != null)
            return playback;
        playback = new AudioPlayback();
        world.SetService(playback);
        foreach (var source in world.FindAll<AudioSource>())
        {
            if (source.IsPlaying || source.IsPaused)
                playback.started.Add(source);
        }
        return playback;
    }

    /// <summary>Forgets the starts the host has dealt with.</summary>
    public void Clear() => started.Clear();

    internal void Record(AudioSource source) => started.Add(source);
}
