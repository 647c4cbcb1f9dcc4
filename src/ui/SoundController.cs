using TopCover.Platform.Audio;
using TopCover.Platform.Core;

namespace TopCover.Ui;

/// <summary>
/// Sits on an object that plays sound effects and keeps its audio source silenced while sound is off, so
/// effects started during that time make no sound.
/// </summary>
public class SoundController : Component
{
    /// <summary>Preference key of the sound setting: 0 is off, any other value counts as on.</summary>
    public const string PLAYERPREFS_SOUND = "Sound";

    private AudioSource audioSource = null!;

    /// <summary>True when the stored sound setting counts as on; absent means on.</summary>
    public static bool IsSoundOn(World world) => world.Preferences.GetInt(PLAYERPREFS_SOUND, 1) != 0;

    /// <summary>Follows a change of the sound setting.</summary>
    public void CheckSound() => audioSource.Enabled = IsSoundOn(World);

    protected override void OnCreated()
    {
        audioSource = GetComponent<AudioSource>()
            ?? throw new InvalidOperationException($"SoundController on '{Name}' needs an AudioSource on the same object.");
        if (!IsSoundOn(World))
            audioSource.Enabled = false;
    }

    protected override void OnEnabled() => UIController.onToggleSounds += CheckSound;

    protected override void OnDisabled() => UIController.onToggleSounds -= CheckSound;
}
