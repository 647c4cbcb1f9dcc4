using TopCover.Platform.Audio;
using TopCover.Platform.Core;

namespace TopCover.Ui;

/// <summary>
/// Plays the background music from its beginning when created, and pauses and resumes it with the sound
/// setting; pausing keeps the place, so the music goes on where it stopped.
/// </summary>
public class MusicController : Component
{
    private AudioSource audioSource = null!;

    /// <summary>Follows a change of the sound setting.</summary>
    public void CheckMusic()
    {
        if (SoundController.IsSoundOn(World))
            audioSource.UnPause();
        else
            audioSource.Pause();
    }

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"MusicController on '{Name}' needs an AudioSource on the same object.");
        audioSource.Play();
        if (!SoundController.IsSoundOn(World))
            audioSource.Pause();
    }

    protected override void OnEnabled() => UIController.onToggleSounds += CheckMusic;

    protected override void OnDisabled() => UIController.onToggleSounds -= CheckMusic;
}
