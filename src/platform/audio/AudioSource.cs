using TopCover.Platform.Core;

namespace TopCover.Platform.Audio;

/// <summary>
/// The sound player of one object: it plays the clip named by <see cref="Clip"/>, which the host
/// synthesises and mixes; the host hears of each start through <see cref="AudioPlayback"/>. Playback runs on
/// real time, as sound does not slow down with the game. A disabled source is silent: disabling it stops what
/// it plays, and it refuses to play until enabled again.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The name of the clip, as the host knows it.</summary>
    public string Clip = string.Empty;

    /// <summary>Loudness from 0 (silent) to 1 (full).</summary>
    public float Volume = 1f;

    /// <summary>Playback speed and pitch together: 1 as made, 2 an octave up and twice as short. The host reads it at each start.</summary>
    public float Pitch = 1f;

    /// <summary>Start again from the beginning when the clip ends.</summary>
    public bool Loop;

    /// <summary>Seconds of the clip; 0 when unknown, and then it plays until stopped.</summary>
    public float ClipLength;

    private bool playing;
    private bool paused;

    /// <summary>Sounding now: playing and not paused.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Started and held by <see cref="Pause"/>; <see cref="UnPause"/> goes on from the same place.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>How many times playback has started from the beginning; lets the host retrigger short effects.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its beginning. Does nothing while the source or its object is switched off.</summary>
    public void Play()
    {
        if (!Enabled || IsDestroyed || !SceneObject.ActiveInHierarchy)
            return;
        playing = true;
        paused = false;
        PlaybackTime = 0f;
        PlayCount++;
        SceneObject.World?.FindService<AudioPlayback>()?.Record(this);
    }

    public void Stop()
    {
        playing = false;
        paused = false;
        PlaybackTime = 0f;
    }

    /// <summary>Holds playback where it is.</summary>
    public void Pause() => paused = true;

    /// <summary>Goes on from where <see cref="Pause"/> held it; a source that was not playing stays silent.</summary>
    public void UnPause() => paused = false;

    protected override void OnUpdate()
    {
        if (!playing || paused)
            return;
        PlaybackTime += Time.UnscaledDeltaTime;
        if (ClipLength <= 0f || PlaybackTime < ClipLength)
            return;
        if (Loop)
            PlaybackTime %= ClipLength;
        else
            Stop();
    }

    protected override void OnDisabled() => Stop();
}
