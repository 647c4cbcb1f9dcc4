using System.Runtime.InteropServices;
using Raylib_cs;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Desktop.Audio;

/// <summary>
/// The window's sound: synthesises the music and effects once, plays effects when the game raises its events
/// and keeps the music in step with the scene's music source. Without an audio device every call does nothing,
/// so the game runs silently (as under Xvfb).
/// </summary>
public sealed unsafe class GameAudio : IDisposable
{
    /// <summary>Copies of the machine-gun shot, so a burst overlaps instead of cutting each shot short.</summary>
    private const int GunVoices = 6;

    private const int OtherVoices = 3;

    /// <summary>Seconds between looks for the music source while the scene has none (during loads).</summary>
    private const float MusicSearchInterval = 1f;

    private readonly bool ready;
    private readonly World world;
    private readonly EffectVoices gun;
    private readonly EffectVoices missile;
    private readonly EffectVoices explosion;
    private readonly EffectVoices hit;
    private readonly EffectVoices click;
    private readonly EffectVoices win;
    private readonly EffectVoices lose;
    private Music music;
    private byte* musicFile;
    private bool musicPlaying;
    private AudioSource? musicSource;
    private float musicSearchWait;
    private bool disposed;

    public GameAudio(World world, float volume = 1f)
    {
        this.world = world;
        if (AudioDeviceCheck.MayHaveOutput())
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            if (ready)
                Raylib.SetMasterVolume(System.Math.Clamp(volume, 0f, 1f));
        }
        if (!ready)
        {
            Log.Info("No audio device; the game runs without sound.");
            gun = missile = explosion = hit = click = win = lose = EffectVoices.Silent;
            return;
        }
        gun = EffectVoices.Load(SoundSynth.MachineGun(), GunVoices, 0.45f);
        missile = EffectVoices.Load(SoundSynth.MissileLaunch(), OtherVoices, 0.8f);
        explosion = EffectVoices.Load(SoundSynth.Explosion(), OtherVoices, 1f);
        hit = EffectVoices.Load(SoundSynth.Hit(), OtherVoices, 0.6f);
        click = EffectVoices.Load(SoundSynth.Click(), 2, 0.6f);
        win = EffectVoices.Load(SoundSynth.Win(), 1, 0.8f);
        lose = EffectVoices.Load(SoundSynth.Lose(), 1, 0.8f);
        LoadMusic();
        ShootController.onMachineGunShoot += OnMachineGun;
        ShootController.onMissileShoot += OnMissile;
        AOEdamagePrefab.onExplosion += OnExplosion;
        UnitPrefab.onUnitKilled += OnUnitKilled;
        LevelManager.onGameplayVictory += OnVictory;
        LevelManager.onGameplayDefeat += OnDefeat;
        LevelManager.onWinScreenShown += OnClick;
        UIController.onToggleSounds += OnClick;
        GameplayScreen.onX1Click += OnClick;
        GameplayScreen.onX2Click += OnClick;
        GameplayScreen.onIRtoggle += OnToggle;
        UpgradesScreen.onUpgrade += OnClick;
        UpgradesScreen.onUpgradesDone += OnClick;
    }

    /// <summary>Once a frame: feeds the music stream and follows the scene's music source.</summary>
    public void Update(float seconds)
    {
        if (!ready || disposed || musicFile == null)
            return;
        var shouldPlay = FindMusicSource(seconds) is { } source && source.IsPlaying;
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
            Raylib.SetMusicVolume(music, 0.5f * Math.Clamp(musicSource!.volume, 0f, 1f));
            Raylib.UpdateMusicStream(music);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!ready)
            return;
        ShootController.onMachineGunShoot -= OnMachineGun;
        ShootController.onMissileShoot -= OnMissile;
        AOEdamagePrefab.onExplosion -= OnExplosion;
        UnitPrefab.onUnitKilled -= OnUnitKilled;
        LevelManager.onGameplayVictory -= OnVictory;
        LevelManager.onGameplayDefeat -= OnDefeat;
        LevelManager.onWinScreenShown -= OnClick;
        UIController.onToggleSounds -= OnClick;
        GameplayScreen.onX1Click -= OnClick;
        GameplayScreen.onX2Click -= OnClick;
        GameplayScreen.onIRtoggle -= OnToggle;
        UpgradesScreen.onUpgrade -= OnClick;
        UpgradesScreen.onUpgradesDone -= OnClick;
        if (musicFile != null)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(musicFile);
            musicFile = null;
        }
        gun.Unload();
        missile.Unload();
        explosion.Unload();
        hit.Unload();
        click.Unload();
        win.Unload();
        lose.Unload();
        Raylib.CloseAudioDevice();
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
        Raylib.PlayMusicStream(music);
        Raylib.PauseMusicStream(music);
    }

    private AudioSource? FindMusicSource(float seconds)
    {
        if (musicSource != null && !musicSource.IsDestroyed)
            return musicSource;
        musicSource = null;
        musicSearchWait -= seconds;
        if (musicSearchWait > 0f)
            return null;
        musicSearchWait = MusicSearchInterval;
        foreach (var source in world.FindAll<AudioSource>())
        {
            if (source.SceneObject.Name == "Music" && source.clip == "music")
            {
                musicSource = source;
                break;
            }
        }
        return musicSource;
    }

    private bool EffectsOn => !disposed && world.Preferences.GetInt("Sound", 1) != 0;

    private void Play(EffectVoices voices)
    {
        if (EffectsOn)
            voices.Play();
    }

    private void OnMachineGun() => Play(gun);

    private void OnMissile() => Play(missile);

    private void OnExplosion() => Play(explosion);

    private void OnUnitKilled(UnitPrefab unit) => Play(hit);

    private void OnVictory() => Play(win);

    private void OnDefeat() => Play(lose);

    private void OnClick() => Play(click);

    private void OnToggle(bool on) => Play(click);
}
