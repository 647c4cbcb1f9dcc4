/*
 * Checks how MusicController and SoundController steer the audio source on their scene object by a
 * stored preference and the static onToggleSounds event, and how a source alone plays to its end.
 * Each test makes its world with an empty scene before it adds players, then steps frames to let
 * time pass. The event carries no value, so Toggle has to write the preference before it raises
 * it.
 */
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Tests.Support;
using TopCover.Ui;

namespace TopCover.Tests.Ui.Audio;

public sealed class MusicAndSoundTests
{
    [Fact]
    public void On_a_first_start_music_and_effects_play()
    {
        using var t = new TestWorld().WithEmptyScene();
        var music = AddMusic();
        var effect = AddEffect();
        t.StepFrames(30);

        effect.Play();

        Assert.True(music.IsPlaying);
        Assert.Equal(1, music.PlayCount);
        Assert.True(effect.Enabled);
        Assert.True(effect.IsPlaying);
    }

    /// <summary>
    /// A stored 2 counts as on just like 1; of the values tried, 0 alone silences the sound.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_stored_setting_at_creation_decides_whether_music_sounds_and_effects_are_silenced(int stored, bool on)
    {
        using var t = new TestWorld().WithEmptyScene();
        // Stored before the players exist, since the value found at creation is what is tested.
        t.Preferences.SetInt(SoundController.PLAYERPREFS_SOUND, stored);
        var music = AddMusic();
        var effect = AddEffect();
        t.StepFrames(10);

        effect.Play();

        Assert.Equal(on, music.IsPlaying);
        Assert.Equal(!on, music.IsPaused);
        Assert.Equal(on, effect.Enabled);
        Assert.Equal(on, effect.IsPlaying);
    }

    [Fact]
    public void Switching_sound_off_pauses_the_music_and_silences_every_effect_and_switching_on_resumes_where_it_stopped()
    {
        using var t = new TestWorld().WithEmptyScene();
        var music = AddMusic();
        var effects = new[] { AddEffect(), AddEffect() };
        t.StepFrames(60);
        effects[0].Play();

        Toggle(t, 0);
        var pausedAt = music.PlaybackTime;
        t.StepFrames(60);

        Assert.True(music.IsPaused);
        Assert.Equal(pausedAt, music.PlaybackTime);
        Assert.All(effects, effect => Assert.False(effect.Enabled));
        Assert.False(effects[0].IsPlaying);
        // Playing an effect while it is silenced must have no result, not even a delayed one.
        effects[1].Play();
        Assert.False(effects[1].IsPlaying);

        Toggle(t, 1);
        t.Step();

        Assert.True(music.IsPlaying);
        // A count still at 1 shows that the music was resumed and not started a second time.
        Assert.Equal(1, music.PlayCount);
        // One frame adds about 0.017 seconds, which fits within the 0.02 allowed.
        Assert.InRange(music.PlaybackTime, pausedAt, pausedAt + 0.02f);
        Assert.All(effects, effect => Assert.True(effect.Enabled));
        effects[1].Play();
        Assert.True(effects[1].IsPlaying);
    }

    [Fact]
    public void Music_created_while_sound_is_off_starts_from_its_beginning_when_sound_comes_on()
    {
        using var t = new TestWorld().WithEmptyScene();
        t.Preferences.SetInt(SoundController.PLAYERPREFS_SOUND, 0);
        var music = AddMusic();
        t.StepFrames(60);
        // A whole second has passed without the playback moving.
        Assert.Equal(0f, music.PlaybackTime);

        Toggle(t, 1);
        t.StepFrames(6);

        Assert.True(music.IsPlaying);
        // Six frames make 0.1 seconds, so the music began at zero when sound came on.
        Assert.InRange(music.PlaybackTime, 0.09f, 0.11f);
    }

    [Fact]
    public void Removed_players_stop_following_the_setting()
    {
        using var t = new TestWorld().WithEmptyScene();
        // The event is static and may already have handlers, so the test compares with this count
        // and not with zero.
        var before = ClassEvents.HandlerCount(typeof(UIController), "onToggleSounds");
        var music = AddMusic();
        AddEffect();
        t.Step();
        Assert.Equal(before + 2, ClassEvents.HandlerCount(typeof(UIController), "onToggleSounds"));

        SceneObject.Destroy(music.SceneObject);
        // The destroyed player's handler is looked for only after a further frame.
        t.Step();

        Assert.Equal(before + 1, ClassEvents.HandlerCount(typeof(UIController), "onToggleSounds"));
    }

    [Fact]
    public void A_looping_clip_wraps_and_a_short_one_ends()
    {
        using var t = new TestWorld().WithEmptyScene();
        var looping = new SceneObject("Loop").AddComponent<AudioSource>(source => { source.ClipLength = 1f; source.Loop = true; });
        var once = new SceneObject("Once").AddComponent<AudioSource>(source => source.ClipLength = 1f);
        looping.Play();
        once.Play();

        // Plays 1.5 seconds: the looping clip of 1 second wraps to 0.5, while the other has run
        // out.
        t.StepFrames(15, 0.1f);

        Assert.True(looping.IsPlaying);
        Assert.InRange(looping.PlaybackTime, 0.45f, 0.55f);
        Assert.False(once.IsPlaying);
    }

    private static void Toggle(TestWorld t, int stored)
    {
        t.Preferences.SetInt(SoundController.PLAYERPREFS_SOUND, stored);
        ClassEvents.Raise(typeof(UIController), "onToggleSounds");
    }

    private static AudioSource AddMusic()
    {
        var sceneObject = new SceneObject("Music");
        // The source is added before the controller, so it is already there when the controller
        // arrives.
        var source = sceneObject.AddComponent<AudioSource>(source => { source.Clip = "theme"; source.Loop = true; });
        sceneObject.AddComponent<MusicController>();
        return source;
    }

    private static AudioSource AddEffect()
    {
        var sceneObject = new SceneObject("Effect");
        var source = sceneObject.AddComponent<AudioSource>(source => source.Clip = "shot");
        sceneObject.AddComponent<SoundController>();
        return source;
    }
}
