namespace TopCover.Desktop.Audio;

/// <summary>
/// Makes the game's music and effects from oscillators and noise at start-up, as mono 16-bit samples, so the
/// game ships no sound files. Pure arithmetic: nothing here touches the audio device.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Seconds of the music bed; it loops, so its chords end where they began.</summary>
    public const float MusicSeconds = 8f;

    private const float TwoPi = MathF.PI * 2f;

    /// <summary>A slow, low drone under four minor chords, two seconds each, with a soft pulse.</summary>
    public static short[] Music()
    {
        var buffer = new float[Frames(MusicSeconds)];
        // A minor, F major, C major, G major: root, third and fifth in hertz.
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [130.81f, 164.81f, 196.00f],
            [196.00f, 246.94f, 293.66f],
        ];
        var chordFrames = buffer.Length / chords.Length;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var chord = chords[Math.Min(i / chordFrames, chords.Length - 1)];
            var inChord = (i % chordFrames) / (float)chordFrames;
            // Each chord swells in and out so the changes, and the loop point, do not click.
            var swell = MathF.Sin(MathF.PI * inChord);
            var pad = 0f;
            foreach (var f in chord)
                pad += MathF.Sin(TwoPi * f * t) + 0.3f * MathF.Sin(TwoPi * f * 2f * t);
            var drone = MathF.Sin(TwoPi * 55f * t) + 0.5f * MathF.Sin(TwoPi * 110f * t);
            var pulse = 0.6f + 0.4f * MathF.Sin(TwoPi * 2f * t);
            buffer[i] = 0.12f * pad * swell * pulse + 0.18f * drone;
        }
        return ToPcm(buffer, 0.8f);
    }

    /// <summary>One shot of the machine gun: a very short crack of noise over a low thump.</summary>
    public static short[] MachineGun()
    {
        var buffer = new float[Frames(0.09f)];
        var noise = new Noise(11);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            buffer[i] = (noise.Next() * 0.8f + MathF.Sin(TwoPi * 90f * t) * 0.6f) * MathF.Exp(-t * 45f);
        }
        return ToPcm(buffer, 0.9f);
    }

    /// <summary>A missile leaving: a whoosh of noise rising in pitch, fading over a second.</summary>
    public static short[] MissileLaunch()
    {
        var buffer = new float[Frames(1.1f)];
        var noise = new Noise(23);
        var low = 0f;
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Filtering the noise more lightly as time goes on makes it brighten like an accelerating motor.
            var cut = 0.02f + 0.25f * t;
            low += (noise.Next() - low) * cut;
            phase += TwoPi * (120f + 300f * t) / SampleRate;
            var envelope = MathF.Min(1f, t * 30f) * MathF.Exp(-t * 2.5f);
            buffer[i] = (low * 2.5f + MathF.Sin(phase) * 0.25f) * envelope;
        }
        return ToPcm(buffer, 0.9f);
    }

    /// <summary>A blast: a loud burst of low-passed noise and a falling boom, with a long tail.</summary>
    public static short[] Explosion()
    {
        var buffer = new float[Frames(1.6f)];
        var noise = new Noise(37);
        var low = 0f;
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            low += (noise.Next() - low) * 0.08f;
            phase += TwoPi * (70f * MathF.Exp(-t * 3f) + 30f) / SampleRate;
            buffer[i] = (low * 3f * MathF.Exp(-t * 2.8f)) + MathF.Sin(phase) * MathF.Exp(-t * 4f);
        }
        return ToPcm(buffer, 0.95f);
    }

    /// <summary>A soldier hit: a short, dull thud.</summary>
    public static short[] Hit()
    {
        var buffer = new float[Frames(0.18f)];
        var noise = new Noise(41);
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += TwoPi * (220f - 500f * t) / SampleRate;
            buffer[i] = (MathF.Sin(phase) + noise.Next() * 0.3f) * MathF.Exp(-t * 25f);
        }
        return ToPcm(buffer, 0.8f);
    }

    /// <summary>The player's round hitting: a short, dry metallic tick, high enough to cut through the gunfire.</summary>
    public static short[] HitTick()
    {
        var buffer = new float[Frames(0.07f)];
        var noise = new Noise(53);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var ring = MathF.Sin(TwoPi * 2300f * t) + 0.5f * MathF.Sin(TwoPi * 3450f * t);
            buffer[i] = (ring * 0.8f + noise.Next() * 0.35f) * MathF.Exp(-t * 70f);
        }
        return ToPcm(buffer, 0.75f);
    }

    /// <summary>A kill of the player's: a low punch under two quick rising tones, unlike any hit.</summary>
    public static short[] KillConfirm()
    {
        var buffer = new float[Frames(0.32f)];
        var phase = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += TwoPi * (140f * MathF.Exp(-t * 14f) + 45f) / SampleRate;
            var punch = MathF.Sin(phase) * MathF.Exp(-t * 16f);
            var note = t < 0.07f ? 1320f : 1760f;
            var start = t < 0.07f ? 0f : 0.07f;
            var tone = MathF.Sin(TwoPi * note * (t - start)) * MathF.Min(1f, (t - start) * 400f) * MathF.Exp(-(t - start) * 18f);
            buffer[i] = punch * 1.1f + tone * 0.45f;
        }
        return ToPcm(buffer, 0.85f);
    }

    /// <summary>The player's missile landing: a hard crack and a deep thump that sit in front of the rumble of the blast.</summary>
    public static short[] BlastCrack()
    {
        var buffer = new float[Frames(0.7f)];
        var noise = new Noise(61);
        var phase = 0f;
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var crack = noise.Next() * MathF.Exp(-t * 60f);
            low += (noise.Next() - low) * 0.2f;
            phase += TwoPi * (90f * MathF.Exp(-t * 9f) + 32f) / SampleRate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 6f);
            buffer[i] = crack * 1.4f + low * 1.2f * MathF.Exp(-t * 10f) + thump * 1.3f;
        }
        return ToPcm(buffer, 0.95f);
    }

    /// <summary>A button press: a tiny bright blip.</summary>
    public static short[] Click()
    {
        var buffer = new float[Frames(0.05f)];
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            buffer[i] = MathF.Sin(TwoPi * 1500f * t) * MathF.Exp(-t * 90f);
        }
        return ToPcm(buffer, 0.6f);
    }

    /// <summary>Victory: a rising major arpeggio that rings out.</summary>
    public static short[] Win() => Arpeggio([523.25f, 659.25f, 783.99f, 1046.50f], 0.14f, 1.6f);

    /// <summary>Defeat: a falling minor line that fades low.</summary>
    public static short[] Lose() => Arpeggio([392.00f, 311.13f, 261.63f, 196.00f], 0.22f, 1.8f);

    /// <summary>Frames for <paramref name="seconds"/> of mono sound.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static short[] Arpeggio(float[] notes, float step, float seconds)
    {
        var buffer = new float[Frames(seconds)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Frames(step * n);
            for (var i = start; i < buffer.Length; i++)
            {
                var t = (i - start) / (float)SampleRate;
                var tone = MathF.Sin(TwoPi * notes[n] * t) + 0.3f * MathF.Sin(TwoPi * notes[n] * 2f * t);
                buffer[i] += tone * MathF.Min(1f, t * 200f) * MathF.Exp(-t * 2.2f);
            }
        }
        return ToPcm(buffer, 0.7f);
    }

    /// <summary>Scales the mix so its loudest point reaches <paramref name="peak"/> and fades the last few milliseconds, so no clip ends in a click.</summary>
    private static short[] ToPcm(float[] buffer, float peak)
    {
        var loudest = 0f;
        foreach (var s in buffer)
            loudest = MathF.Max(loudest, MathF.Abs(s));
        var gain = loudest > 0f ? peak / loudest : 0f;
        var fade = Math.Min(buffer.Length, Frames(0.004f));
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var edge = Math.Min(1f, Math.Min(i, buffer.Length - 1 - i) / (float)fade);
            pcm[i] = (short)Math.Clamp(buffer[i] * gain * edge * short.MaxValue, short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>A tiny fixed-seed noise source, so every start makes the same sounds.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
