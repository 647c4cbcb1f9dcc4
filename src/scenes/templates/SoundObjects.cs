using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Ui;

namespace TopCover.Scenes.Templates;

/// <summary>
/// The objects that carry the game's sounds. Every effect has an object of its own with its source and the
/// <see cref="SoundController"/> that silences it while sound is off; small components play them on the game's
/// events. The volumes are the mix: the machine gun sits lowest, as it fires many times a second.
/// </summary>
public static class SoundObjects
{
    public const string MusicName = "Music";
    public const string ClickName = "Click Sound";

    /// <summary>A child of <paramref name="parent"/> (a template's or a live one) that plays <paramref name="clip"/> as an effect.</summary>
    public static AudioSource Effect(SceneObject parent, string name, string clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = parent.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        sceneObject.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var source = sceneObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
        });
        sceneObject.AddComponent<SoundController>();
        return source;
    }

    /// <summary>The gun camera's sounds: each shot at its muzzle, blasts and deaths at the camera.</summary>
    public static void AddToCameraRig(SceneObject rig, SceneObject camera, SceneObject machineGunMuzzle, SceneObject missileMuzzle)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var machineGun = Effect(machineGunMuzzle, "Machine Gun Sound", SoundClips.MachineGun, 0.45f);
        var missile = Effect(missileMuzzle, "Missile Sound", SoundClips.Missile, 0.8f);
        rig.AddComponent<WeaponSounds>(sounds =>
        {
            sounds.machineGunSound = machineGun;
            sounds.missileSound = missile;
        });
        var explosion = Effect(camera, "Explosion Sound", SoundClips.Explosion, 1f);
        var unitKilled = Effect(camera, "Unit Killed Sound", SoundClips.UnitKilled, 0.6f);
        rig.AddComponent<BattleSounds>(sounds =>
        {
            sounds.explosionSound = explosion;
            sounds.unitKilledSound = unitKilled;
        });
        var hit = Effect(camera, "Player Hit Sound", SoundClips.PlayerHit, 0.5f);
        var kill = Effect(camera, "Player Kill Sound", SoundClips.PlayerKill, 0.7f);
        var blast = Effect(camera, "Missile Blast Sound", SoundClips.MissileBlast, 0.9f);
        rig.AddComponent<HitSounds>(sounds =>
        {
            sounds.hitSound = hit;
            sounds.killSound = kill;
            sounds.blastSound = blast;
        });
    }

    /// <summary>The level scene's music, started afresh with every scene, and the jingles that end a battle.</summary>
    public static SceneObject BuildMusic()
    {
        var music = new SceneObject(MusicName);
        music.AddComponent<AudioSource>(source =>
        {
            source.Clip = SoundClips.Music;
            source.Loop = true;
            source.Volume = 0.5f;
        });
        music.AddComponent<MusicController>();
        var victory = Effect(music, "Victory Jingle", SoundClips.Victory, 0.8f);
        var defeat = Effect(music, "Defeat Jingle", SoundClips.Defeat, 0.8f);
        music.AddComponent<ResultSounds>(sounds =>
        {
            sounds.victorySound = victory;
            sounds.defeatSound = defeat;
        });
        return music;
    }

    /// <summary>The interface's click, on an object of its own that stays active on every screen.</summary>
    public static ClickSounds BuildClicks()
    {
        var sceneObject = new SceneObject(ClickName);
        var source = sceneObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = SoundClips.Click;
            s.Volume = 0.6f;
        });
        // After the source's controller, so the click on switching sound on is already heard.
        sceneObject.AddComponent<SoundController>();
        return sceneObject.AddComponent<ClickSounds>(clicks => clicks.clickSound = source);
    }
}
