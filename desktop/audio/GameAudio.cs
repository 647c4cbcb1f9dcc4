using System.Runtime.InteropServices;
using Raylib_cs;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Ui;

namespace TopCover.Desktop.Audio;

/// <summary>
/// The window's sound: synthesises the music and effects once, then plays whatever the scene's audio sources
/// start, each at its source's volume and pitch, and keeps the music stream in step with the scene's music source.
/// Without an audio device it still follows the sources but plays nothing, so the game runs silently (as under Xvfb).
/// </summary>
public sealed unsafe class GameAudio : IDisposable
{
    /// <summary>What each clip name sounds like and how many copies of it may sound at once.</summary>
    private static readonly (string Clip, Func<short[]> Make, int Voices)[] Effects =
    [
        // Copies of the machine-gun shot, so a burst overlaps instead of cutting each shot short.
        (SoundClips.MachineGun, SoundSynth.MachineGun, 6),
        (SoundClips.Missile, SoundSynth.MissileLaunch, 3),
        (SoundClips.Explosion, SoundSynth.Explosion, 3),
        (SoundClips.UnitKilled, SoundSynth.Hit, 3),
        (SoundClips.PlayerHit, SoundSynth.HitTick, 4),
        (SoundClips.PlayerKill, SoundSynth.KillConfirm, 3),
        (SoundClips.MissileBlast, SoundSynth.BlastCrack, 2),
        (SoundClips.Click, SoundSynth.Click, 2),
        (SoundClips.Victory, SoundSynth.Win, 1),
        (SoundClips.Defeat, SoundSynth.Lose, 1),
    ];

    private readonly bool ready;
    private readonly AudioPlayback playback;
    private readonly Dictionary<string, EffectVoices> effects = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownClips = new(StringComparer.Ordinal);
    private Music music;
    private byte* musicFile;
    private bool musicPlaying;
    private AudioSource? musicSource;
    private bool disposed;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    public GameAudio(World world, float volume = 1f)
    {
        playback = AudioPlayback.Listen(world);
        if (AudioDeviceCheck.MayHaveOutput())
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            if (ready)
                Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        }
        if (!ready)
            Log.Info("No audio device; the game runs without sound.");
        foreach (var (clip, make, voices) in Effects)
            effects[clip] = ready ? EffectVoices.Load(make(), voices) : EffectVoices.Silent;
        if (ready)
            LoadMusic();
    }

    /// <summary>Effects the scene started since the window opened, heard or not.</summary>
    public int EffectsStarted { get; private set; }

    /// <summary>Times a music source started the music from its beginning: once per level scene.</summary>
    public int MusicStarts { get; private set; }

    /// <summary>The player's music and effects volumes, 0 to 1, on top of each source's own volume and the master volume.</summary>
    public void SetVolumes(float music, float effects)
    {
        musicVolume = float.IsFinite(music) ? Math.Clamp(music, 0f, 1f) : 1f;
        effectsVolume = float.IsFinite(effects) ? Math.Clamp(effects, 0f, 1f) : 1f;
    }

    /// <summary>While the game is away (window in the background) the music holds where it is.</summary>
    public bool Held { get; set; }

    /// <summary>Once a frame, after the world stepped: plays what the scene started and feeds the music stream.</summary>
    public void Update()
    {
        if (disposed)
            return;
        var started = playback.Started;
        for (var i = 0; i < started.Count; i++)
            Start(started[i]);
        playback.Clear();
        if (musicSource is { IsDestroyed: true })
            musicSource = null;
        if (musicFile != null)
            FollowMusic();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Log.Info($"Sound: {EffectsStarted} effects and {MusicStarts} music starts came from the scenes.");
        if (!ready)
            return;
        if (musicFile != null)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(musicFile);
            musicFile = null;
        }
        foreach (var voices in effects.Values)
            voices.Unload();
        Raylib.CloseAudioDevice();
    }

    private void Start(AudioSource source)
    {
        if (source.Clip == SoundClips.Music)
        {
            // Each level scene's music begins again from its start.
            musicSource = source;
            MusicStarts++;
            if (musicFile != null)
            {
                Raylib.StopMusicStream(music);
                Raylib.PlayMusicStream(music);
                musicPlaying = true;
            }
            return;
        }
        if (effects.TryGetValue(source.Clip, out var voices))
        {
            EffectsStarted++;
            voices.Play(Math.Clamp(source.Volume, 0f, 1f) * effectsVolume, Math.Clamp(source.Pitch, 0.25f, 4f));
        }
        else if (unknownClips.Add(source.Clip))
        {
            Log.Warning($"No sound is made for the clip '{source.Clip}' of '{source.Name}'; it plays silently.");
        }
    }

    private void FollowMusic()
    {
        var shouldPlay = !Held && musicSource is { IsPlaying: true };
        if (shouldPlay != musicPlaying)
        {
            if (shouldPlay)
                Raylib.ResumeMusicStream(music);
            else
                Raylib.PauseMusicStream(music);
            musicPlaying = shouldPlay;
        }
        if (musicPlaying)
        {
            Raylib.SetMusicVolume(music, Math.Clamp(musicSource!.Volume, 0f, 1f) * musicVolume);
            Raylib.UpdateMusicStream(music);
        }
    }

    private void LoadMusic()
    {
        var bytes = WavFile.Encode(SoundSynth.Music(), SoundSynth.SampleRate);
        // The stream reads the file while it plays, so it lives in memory the collector never moves or frees.
        var file = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(file, bytes.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var loaded = Raylib.LoadMusicStreamFromMemory(type, file, bytes.Length);
        if (!Raylib.IsMusicValid(loaded))
        {
            NativeMemory.Free(file);
            Log.Warning("The music could not be prepared; the game plays effects only.");
            return;
        }
        loaded.Looping = true;
        music = loaded;
        musicFile = file;
    }
}
