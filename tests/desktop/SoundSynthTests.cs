/*
 * Checks the 16-bit samples SoundSynth generates and the WAV bytes WavFile puts around them, by
 * looking at the arrays alone. Clips pairs the name of each sound with its length in seconds, and
 * Make turns that name back into a call, so a new sound needs an entry in both. The other two
 * tests cover repeatability and the file header.
 */
using TopCover.Desktop.Audio;

namespace TopCover.Tests.Desktop;

/// <summary>
/// The synthesised sounds, checked without an audio device: a buffer of the wrong length or one that came out
/// silent or clipped would play wrongly (or not at all) with nothing in the log to say so.
/// </summary>
public sealed class SoundSynthTests
{
    public static TheoryData<string, float> Clips() => new()
    {
        { nameof(SoundSynth.Music), SoundSynth.MusicSeconds },
        { nameof(SoundSynth.MachineGun), 0.09f },
        { nameof(SoundSynth.MissileLaunch), 1.1f },
        { nameof(SoundSynth.Explosion), 1.6f },
        { nameof(SoundSynth.Hit), 0.18f },
        { nameof(SoundSynth.Click), 0.05f },
        { nameof(SoundSynth.Win), 1.6f },
        { nameof(SoundSynth.Lose), 1.8f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_has_its_length_is_audible_and_starts_and_ends_quietly(string name, float seconds)
    {
        var samples = Make(name);

        // Rounded to the nearest whole sample: at a rate of 44100, for example, 0.09 seconds would
        // make 3969.
        Assert.Equal((int)MathF.Round(seconds * SoundSynth.SampleRate), samples.Length);
        long sumSquares = 0;
        var peak = 0;
        foreach (var s in samples)
        {
            // One square is at most 32768 * 32768 = 1073741824 and fits an int, but two of those
            // do not, so the sum is a long.
            sumSquares += s * s;
            // The cast matters: Math.Abs on the short -32768 throws, while as an int it gives
            // 32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        var rms = Math.Sqrt(sumSquares / (double)samples.Length);
        Assert.True(rms > 1000, $"{name} is nearly silent (rms {rms:F0})");
        Assert.True(peak < short.MaxValue, $"{name} clips");
        // Ends at zero, or every play (and every loop of the music) would click.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        // Up to 200 either way passes, about 0.6 percent of full scale.
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }

    [Fact]
    public void The_same_clip_comes_out_the_same_on_every_start()
    {
        // xUnit compares the arrays element by element, so noise from a changing seed, or state
        // left over from the first call, would fail here.
        Assert.Equal(SoundSynth.Explosion(), SoundSynth.Explosion());
    }

    [Fact]
    public void Wav_wrapping_keeps_every_sample_behind_a_header_that_gives_their_size()
    {
        // Both signs and both ends of the range, where a wrong sign or byte order would show.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue];

        var file = WavFile.Encode(samples, SoundSynth.SampleRate);

        Assert.Equal(WavFile.HeaderBytes + samples.Length * 2, file.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself. The data size
        // at byte 40 counts sample bytes only, 10 for these 5 samples.
        Assert.Equal(file.Length - 8, BitConverter.ToInt32(file, 4));
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(file, 24));
        Assert.Equal(samples.Length * 2, BitConverter.ToInt32(file, 40));
        for (var i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BitConverter.ToInt16(file, WavFile.HeaderBytes + i * 2));
    }

    /// <summary>
    /// A name without an arm throws, so an entry added only to Clips fails instead of passing
    /// unchecked.
    /// </summary>
    private static short[] Make(string name) => name switch
    {
        nameof(SoundSynth.Music) => SoundSynth.Music(),
        nameof(SoundSynth.MachineGun) => SoundSynth.MachineGun(),
        nameof(SoundSynth.MissileLaunch) => SoundSynth.MissileLaunch(),
        nameof(SoundSynth.Explosion) => SoundSynth.Explosion(),
        nameof(SoundSynth.Hit) => SoundSynth.Hit(),
        nameof(SoundSynth.Click) => SoundSynth.Click(),
        nameof(SoundSynth.Win) => SoundSynth.Win(),
        nameof(SoundSynth.Lose) => SoundSynth.Lose(),
        _ => throw new ArgumentException(name),
    };
}
