/*
 * Runs level scenes without a sound device and reads from AudioPlayback which sources were
 * started. Most tests use StartBattle, which plays a small level written by the constructor, and
 * then trigger events through Raise or flip the setting through the UI controller. Listening also
 * reports music that was already playing, so tests clear the list when they care only about what
 * follows. The last test plays a full level with the bot and matches the number of events raised
 * against the number of sounds started.
 */
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Audio;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Scenes.Runs;
using TopCover.Tests.Ui.Audio;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

/// <summary>
/// The sounds of a level scene as the game builds it: which source each game event starts, what the sound
/// setting silences, and the music of each new scene. The host only plays the starts these tests read.
/// </summary>
public sealed class SceneSoundTests : IDisposable
{
    /// <summary>
    /// Small and without random spawns, with two riflemen close to the squad's path, so there is a
    /// living enemy for Raise to kill.
    /// </summary>
    private const string SkirmishLevel = """
        {
          "terrain": { "type": "Snow", "size": [60, 100] },
          "start": { "at": [0, -40] },
          "spawnRandom": 0,
          "path": [ [0, -30], [0, 0], [0, 30] ],
          "enemies": [ { "type": "Rifleman", "at": [0, -12], "facing": 180 }, { "type": "Rifleman", "at": [3, -10], "facing": 180 } ],
          "buildings": [ { "type": "Base Door", "at": [0, 45], "facing": 180 } ]
        }
        """;

    /// <summary>
    /// The clips expected on sources other than the music. A clip added to the scene must be added
    /// here too, because the test with sound off compares the two sets exactly.
    /// </summary>
    private static readonly string[] EffectClips =
    [
        SoundClips.MachineGun, SoundClips.Missile, SoundClips.Explosion, SoundClips.UnitKilled, SoundClips.Victory, SoundClips.Defeat, SoundClips.Click,
        SoundClips.PlayerHit, SoundClips.PlayerKill, SoundClips.MissileBlast,
    ];

    private readonly ContentFixture content = new();
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public SceneSoundTests()
    {
        content.Write("levels/Skirmish.json", SkirmishLevel);
        // Levels are numbered from 1 in this list, so Level = 2 in Options selects the Skirmish.
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Skirmish", "terrain": "Snow" } ] }
            """);
    }

    /// <summary>
    /// Each row holds the event as "Type.event", the clip and the name of the scene object that
    /// must play it. Raise splits the first value at the dot, so a new owning type also needs a
    /// case there. The sounds for player hits, player kills and missile blasts have no row and are
    /// checked in the played battle instead.
    /// </summary>
    public static TheoryData<string, string, string> EventSounds => new()
    {
        { "ShootController.onMachineGunShoot", SoundClips.MachineGun, "Machine Gun Sound" },
        { "ShootController.onMissileShoot", SoundClips.Missile, "Missile Sound" },
        { "AOEdamagePrefab.onExplosion", SoundClips.Explosion, "Explosion Sound" },
        { "UnitPrefab.onUnitKilled", SoundClips.UnitKilled, "Unit Killed Sound" },
        { "LevelManager.onGameplayVictory", SoundClips.Victory, "Victory Jingle" },
        { "LevelManager.onGameplayDefeat", SoundClips.Defeat, "Defeat Jingle" },
        { "LevelManager.onWinScreenShown", SoundClips.Click, "Click Sound" },
        { "UIController.onToggleSounds", SoundClips.Click, "Click Sound" },
        { "GameplayScreen.onX1Click", SoundClips.Click, "Click Sound" },
        { "GameplayScreen.onX2Click", SoundClips.Click, "Click Sound" },
        { "GameplayScreen.onIRtoggle", SoundClips.Click, "Click Sound" },
        { "UpgradesScreen.onUpgrade", SoundClips.Click, "Click Sound" },
        { "UpgradesScreen.onUpgradesDone", SoundClips.Click, "Click Sound" },
    };

    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Theory]
    [MemberData(nameof(EventSounds))]
    public void Each_game_event_starts_its_own_source_and_nothing_else(string gameEvent, string clip, string objectName)
    {
        using var run = StartBattle();
        var playback = AudioPlayback.Listen(run.World);
        // Drops the music, which the listener reports as started, so that the single start
        // expected below can only come from the event.
        playback.Clear();

        Raise(run.World, gameEvent);

        // Single fails on silence and also on a second sound, so it covers the "nothing else" part
        // of the test.
        var started = Assert.Single(playback.Started);
        Assert.Equal((clip, objectName), (started.Clip, started.Name));
        Assert.True(started.IsPlaying);
    }

    [Fact]
    public void With_sound_stored_off_every_effect_source_starts_disabled_and_no_event_makes_a_sound()
    {
        using var run = StartBattle(soundStored: 0);
        var playback = AudioPlayback.Listen(run.World);

        var effects = EffectSources(run.World);
        // Distinct is needed because sources may share a clip. Comparing the sorted sets shows
        // that each expected effect has a source and that no unexpected one exists.
        Assert.Equal(EffectClips.Order(), effects.Select(source => source.Clip).Distinct().Order());
        Assert.All(effects, source => Assert.False(source.Enabled, $"{source.Name} is enabled"));
        var music = Music(run.World);
        Assert.True(music.IsPaused);
        foreach (var row in EventSounds)
            Raise(run.World, (string)row[0]);
        // One more step gives a sound that is started during the update, rather than inside the
        // event, the chance to show up.
        run.World.Step(BattleRunOptions.FrameSeconds);

        Assert.DoesNotContain(playback.Started, source => source.Clip != SoundClips.Music);
        // The play count belongs to the source, so it also catches a sound made before the
        // listener was attached.
        Assert.All(effects, source => Assert.Equal(0, source.PlayCount));
    }

    [Fact]
    public void The_settings_toggle_silences_every_effect_and_pauses_the_music_and_switching_on_clicks_and_resumes()
    {
        using var run = StartBattle();
        var playback = AudioPlayback.Listen(run.World);
        var music = Music(run.World);
        var effects = EffectSources(run.World);
        playback.Clear();

        UIController.instance!.SoundToggle();
        // Read straight after the toggle; the step that follows would move the position on if the
        // music were still running.
        var pausedAt = music.PlaybackTime;
        Raise(run.World, "ShootController.onMachineGunShoot");
        Raise(run.World, "LevelManager.onGameplayVictory");
        run.World.Step(BattleRunOptions.FrameSeconds);

        Assert.Empty(playback.Started);
        Assert.True(music.IsPaused);
        Assert.Equal(pausedAt, music.PlaybackTime);
        Assert.All(effects, source => Assert.False(source.Enabled, $"{source.Name} is enabled"));

        UIController.instance!.SoundToggle();

        // The toggle's own click is heard: the click's source is switched on before it is played.
        var click = Assert.Single(playback.Started);
        Assert.Equal(SoundClips.Click, click.Clip);
        Assert.All(effects, source => Assert.True(source.Enabled, $"{source.Name} is disabled"));
        Assert.True(music.IsPlaying);
        // Still one play since the scene was built: the music resumed from its position and did
        // not start over.
        Assert.Equal(1, music.PlayCount);
        playback.Clear();
        Raise(run.World, "ShootController.onMachineGunShoot");
        Assert.Equal(SoundClips.MachineGun, Assert.Single(playback.Started).Clip);
    }

    [Fact]
    public void Every_level_scene_starts_its_music_from_the_beginning_and_it_pauses_with_the_setting()
    {
        using var run = StartBattle();
        // The first scene was built before anybody listened: its music counts as started when listening begins.
        var playback = AudioPlayback.Listen(run.World);
        var first = Music(run.World);
        Assert.Equal([first], playback.Started.Where(source => source.Clip == SoundClips.Music));
        for (var i = 0; i < 60; i++)
            run.World.Step(BattleRunOptions.FrameSeconds);
        // The 90 steps of StartBattle and these 60 make 150, about 2.5 s at 60 steps a second.
        Assert.InRange(first.PlaybackTime, 2f, 4f);
        playback.Clear();

        run.World.Scenes.Reload();
        run.World.Step(BattleRunOptions.FrameSeconds);

        var second = Music(run.World);
        // The reload must build a new source. If the old one were reused, its position would carry
        // over into the new scene.
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal([second], playback.Started.Where(source => source.Clip == SoundClips.Music));
        Assert.True(second.IsPlaying);
        // Only one step has passed since the reload, so the position is near 0.017 s; the limit of
        // 0.05 s equals three steps.
        Assert.InRange(second.PlaybackTime, 0f, 0.05f);

        UIController.instance!.SoundToggle();
        run.World.Step(BattleRunOptions.FrameSeconds);

        Assert.True(second.IsPaused);
        Assert.Equal(1, second.PlayCount);
    }

    [Fact]
    public void In_a_played_battle_every_shot_blast_death_and_ending_is_heard_once()
    {
        // `raised` counts what the game announced and `heard` what the playback started, both by
        // clip; the test is that they end up equal.
        var raised = new Dictionary<string, int>();
        var heard = new Dictionary<string, int>();
        void Count(string clip) => raised[clip] = raised.GetValueOrDefault(clip) + 1;
        void CountShot() => Count(SoundClips.MachineGun);
        void CountMissile() => Count(SoundClips.Missile);
        void CountBlast() => Count(SoundClips.Explosion);
        void CountDeath(UnitPrefab unit) => Count(SoundClips.UnitKilled);
        void CountVictory() => Count(SoundClips.Victory);
        void CountDefeat() => Count(SoundClips.Defeat);
        // One blast hurts many in a frame: a frame with a kill sounds the kill, any other frame with a hit the hit.
        var hitFrames = new HashSet<int>();
        var killFrames = new HashSet<int>();
        // Sets of frame numbers collapse many hits in one frame into one entry. If frame 100 has
        // three hits and one kill, it lands in both sets and is later taken out of the hits,
        // leaving one kill sound.
        void CountHit(SceneObject target, bool killed) => (killed ? killFrames : hitFrames).Add(target.World!.Time.FrameCount);
        void CountPlayerBlast(System.Numerics.Vector3 at, float radius) => Count(SoundClips.MissileBlast);
        // These events are static, so the counters must be attached before the run starts and
        // detached in the finally block, or a failed battle would leave them counting in later
        // tests.
        PlayerHits.onPlayerHit += CountHit;
        PlayerHits.onPlayerBlast += CountPlayerBlast;
        ShootController.onMachineGunShoot += CountShot;
        ShootController.onMissileShoot += CountMissile;
        AOEdamagePrefab.onExplosion += CountBlast;
        UnitPrefab.onUnitKilled += CountDeath;
        LevelManager.onGameplayVictory += CountVictory;
        LevelManager.onGameplayDefeat += CountDefeat;
        try
        {
            // A shipped level with towers to blow up, played by the bot.
            using var run = new BattleRun(new BattleRunOptions
            {
                Level = 5,
                Seconds = 300f,
                Seed = 1,
                DataDirectory = Path.Combine(dataDirectory, "played"),
                Autoplay = true,
            }, new RecordingLogSink());
            run.Start();
            var playback = AudioPlayback.Listen(run.World);
            while (!run.IsFinished)
            {
                run.Step();
                // As the host does after every step.
                foreach (var source in playback.Started)
                    heard[source.Clip] = heard.GetValueOrDefault(source.Clip) + 1;
                // Cleared after each step so that a start is counted once and not again in the
                // next step.
                playback.Clear();
            }
            run.Stop();
        }
        finally
        {
            ShootController.onMachineGunShoot -= CountShot;
            ShootController.onMissileShoot -= CountMissile;
            AOEdamagePrefab.onExplosion -= CountBlast;
            UnitPrefab.onUnitKilled -= CountDeath;
            LevelManager.onGameplayVictory -= CountVictory;
            LevelManager.onGameplayDefeat -= CountDefeat;
            PlayerHits.onPlayerHit -= CountHit;
            PlayerHits.onPlayerBlast -= CountPlayerBlast;
        }

        // Must come before the counts are taken, since a frame with both a hit and a kill makes
        // only the kill sound.
        hitFrames.ExceptWith(killFrames);
        raised[SoundClips.PlayerHit] = hitFrames.Count;
        raised[SoundClips.PlayerKill] = killFrames.Count;
        // Guards against a battle too quiet to prove anything. It also rules out zero entries in
        // `raised`, which would have no partner in `heard` and would break the final comparison.
        foreach (var clip in new[] { SoundClips.MachineGun, SoundClips.Missile, SoundClips.Explosion, SoundClips.UnitKilled, SoundClips.PlayerHit, SoundClips.PlayerKill, SoundClips.MissileBlast })
            Assert.True(raised.GetValueOrDefault(clip) > 0, $"the battle had no {clip}");
        Assert.True(raised.ContainsKey(SoundClips.Victory) || raised.ContainsKey(SoundClips.Defeat), "the battle did not end");
        // Clicks and music have no counter on the raised side, so they are taken out before
        // comparing.
        heard.Remove(SoundClips.Click);
        heard.Remove(SoundClips.Music);
        // Sorted by clip because a dictionary promises no order; equality then needs the same
        // clips with the same counts.
        Assert.Equal(raised.OrderBy(pair => pair.Key), heard.OrderBy(pair => pair.Key));
    }

    private static List<AudioSource> EffectSources(World world) =>
        world.FindAll<AudioSource>().Where(source => source.Clip != SoundClips.Music).ToList();

    /// <summary>
    /// Fails unless the scene has exactly one music source, so a second track left over after a
    /// reload would be noticed here.
    /// </summary>
    private static AudioSource Music(World world) => Assert.Single(world.FindAll<AudioSource>(), source => source.Clip == SoundClips.Music);

    private static void Raise(World world, string gameEvent)
    {
        switch (gameEvent)
        {
            case "UnitPrefab.onUnitKilled":
                // A real death, as the weapons cause it.
                var enemy = world.FindAll<UnitPrefab>().First(unit => unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy && !unit.IsDeadOrVictory);
                // Damage equal to the unit's full health kills it in one call, and the game raises
                // the event itself with the unit as its argument.
                enemy.TakeDamage(enemy.Stats.hp);
                break;
            case "GameplayScreen.onIRtoggle":
                // This event carries a bool, so it goes through its own raising method and not
                // through the general call below, which passes no arguments.
                GameplayScreen.RaiseIRtoggle(true);
                break;
            default:
                // "LevelManager.onWinScreenShown" becomes the type LevelManager and the name
                // "onWinScreenShown". An unlisted type throws, so a misspelt row fails loudly and
                // does not pass as silence.
                var (owner, name) = gameEvent.Split('.') switch
                {
                    ["ShootController", var e] => (typeof(ShootController), e),
                    ["AOEdamagePrefab", var e] => (typeof(AOEdamagePrefab), e),
                    ["LevelManager", var e] => (typeof(LevelManager), e),
                    ["UIController", var e] => (typeof(UIController), e),
                    ["GameplayScreen", var e] => (typeof(GameplayScreen), e),
                    ["UpgradesScreen", var e] => (typeof(UpgradesScreen), e),
                    _ => throw new ArgumentException($"Unknown event {gameEvent}"),
                };
                ClassEvents.Raise(owner, name);
                break;
        }
    }

    /// <summary>The Skirmish level with its battle under way and the squad on the field.</summary>
    private BattleRun StartBattle(int? soundStored = null)
    {
        var run = new BattleRun(Options(), new RecordingLogSink());
        // Must happen before Start, so that the scene finds the stored value while it is being
        // built. With null nothing is written and the game's own default applies.
        if (soundStored is { } stored)
            run.World.Preferences.SetInt(SoundController.PLAYERPREFS_SOUND, stored);
        run.Start();
        for (var i = 0; i < 90; i++)
            run.Step();
        // The events need a running battle; without soldiers on the field the later checks would
        // be testing an unfinished start.
        Assert.True(LevelManager.instance!.allyUnits.Count > 0);
        return run;
    }

    /// <summary>
    /// Each call names a new data directory, so a sound setting stored by one run cannot mute
    /// another.
    /// </summary>
    private BattleRunOptions Options() => new()
    {
        Level = 2,
        Seconds = 60f,
        Seed = 3,
        DataDirectory = Path.Combine(dataDirectory, Guid.NewGuid().ToString("N")),
        ContentRoot = content.Root,
    };
}
