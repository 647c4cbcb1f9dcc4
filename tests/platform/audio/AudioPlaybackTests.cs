/*
 * Checks AudioPlayback, the per-world record of which audio sources were started. Listen creates
 * the record, takes in sources that are already started, and from then on each accepted Play adds
 * an entry.
 */
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Audio;

public sealed class AudioPlaybackTests
{
    [Fact]
    public void Listening_begins_with_the_sources_already_started_and_then_records_each_start_in_order()
    {
        using var t = new TestWorld().WithEmptyScene();
        var playing = Source("Playing");
        var paused = Source("Paused");
        var stopped = Source("Stopped");
        var idle = Source("Idle");
        playing.Play();
        paused.Play();
        paused.Pause();
        stopped.Play();
        stopped.Stop();

        var playback = AudioPlayback.Listen(t.World);

        // A paused source still counts as started, a stopped one does not.
        Assert.Equal([playing, paused], playback.Started);
        Assert.Same(playback, AudioPlayback.Listen(t.World));
        playback.Clear();
        idle.Play();
        playing.Play();
        idle.Play();
        // Starting a source again adds another entry, even for "Playing", which was never stopped.
        Assert.Equal([idle, playing, idle], playback.Started);
    }

    [Fact]
    public void A_refused_start_is_not_recorded_and_a_world_nobody_listens_to_keeps_no_list()
    {
        using var t = new TestWorld().WithEmptyScene();
        var source = Source("Effect");
        source.Play();
        Assert.Null(t.World.FindService<AudioPlayback>());

        // Without this stop, Listen would begin its list with the source and the list could not be
        // empty.
        source.Stop();
        var playback = AudioPlayback.Listen(t.World);
        source.Enabled = false;
        source.Play();
        source.Enabled = true;
        source.SceneObject.SetActive(false);
        source.Play();
        t.Step();

        Assert.Empty(playback.Started);
        // The one count is from the first Play; neither refused call adds to it.
        Assert.Equal(1, source.PlayCount);
    }

    private static AudioSource Source(string name) => new SceneObject(name).AddComponent<AudioSource>(source => source.Clip = name);
}
