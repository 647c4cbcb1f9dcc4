using TopCover.Flow;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;

namespace TopCover.Ui;

/// <summary>Plays the jingle of a battle's end: one for a victory, another for a defeat.</summary>
public class ResultSounds : Component
{
    /// <summary>Plays when the squad has passed the last path point; an empty reference stays silent.</summary>
    public AudioSource? victorySound;

    /// <summary>Plays when the last ally died; an empty reference stays silent.</summary>
    public AudioSource? defeatSound;

    protected override void OnEnabled()
    {
        LevelManager.onGameplayVictory += PlayVictory;
        LevelManager.onGameplayDefeat += PlayDefeat;
    }

    protected override void OnDisabled()
    {
        LevelManager.onGameplayVictory -= PlayVictory;
        LevelManager.onGameplayDefeat -= PlayDefeat;
    }

    private void PlayVictory() => victorySound?.Play();

    private void PlayDefeat() => defeatSound?.Play();
}
