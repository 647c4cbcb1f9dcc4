using Raylib_cs;

namespace TopCover.Desktop.Audio;

/// <summary>
/// One effect loaded once with a few aliases sharing its samples, played round-robin so quick repeats overlap.
/// Only built when the audio device is ready: an alias of a sound that failed to load would crash the native side.
/// </summary>
public sealed unsafe class EffectVoices
{
    /// <summary>The stand-in for every effect when there is no audio device: plays nothing.</summary>
    public static readonly EffectVoices Silent = new([]);

    private readonly Sound[] voices;
    private int next;

    private EffectVoices(Sound[] voices) => this.voices = voices;

    /// <summary>Loads <paramref name="samples"/> (mono, 16-bit) as <paramref name="count"/> voices.</summary>
    public static EffectVoices Load(short[] samples, int count)
    {
        Sound source;
        fixed (short* data = samples)
        {
            // The sound copies the samples, so they need to stay put only for this call.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            source = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsAudioDeviceReady() || !Raylib.IsSoundValid(source))
            return Silent;
        var voices = new Sound[Math.Max(1, count)];
        voices[0] = source;
        for (var i = 1; i < voices.Length; i++)
            voices[i] = Raylib.LoadSoundAlias(source);
        return new EffectVoices(voices);
    }

    /// <summary>Plays the next voice at <paramref name="volume"/> (0 to 1) and <paramref name="pitch"/> (1 as made).</summary>
    public void Play(float volume, float pitch = 1f)
    {
        if (voices.Length == 0)
            return;
        Raylib.SetSoundVolume(voices[next], volume);
        Raylib.SetSoundPitch(voices[next], pitch);
        Raylib.PlaySound(voices[next]);
        next = (next + 1) % voices.Length;
    }

    /// <summary>Frees the aliases before the sound that owns their samples.</summary>
    public void Unload()
    {
        for (var i = voices.Length - 1; i > 0; i--)
            Raylib.UnloadSoundAlias(voices[i]);
        if (voices.Length > 0)
            Raylib.UnloadSound(voices[0]);
    }
}
