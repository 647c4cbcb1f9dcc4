/*
 * Plays two battles on a tiny level and checks how dead soldiers are drawn, where they lie and who
 * still shoots at them. The constructor writes the level, its sequence and the prizes into a
 * content fixture; each test then starts a BattleRun on that content and steps it frame by frame,
 * reading LevelManager and the units' materials between steps. One test lets the bot fight to the
 * end and samples every death on every frame, while the other kills chosen riflemen by hand and
 * flips the infrared view. The level manager and the events are static, so each test stops its run
 * in a finally block.
 */
using System.Numerics;
using TopCover.Desktop.Rendering;
using TopCover.Flow;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Rendering;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Templates;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;

namespace TopCover.Tests.Scenes;

/// <summary>
/// Fallen soldiers as the renderer reads them: dark within a second, sunk and hidden a while later, in the normal and
/// the infrared view, while the battle goes on as before and nobody keeps shooting at them.
/// </summary>
public sealed class FallenSoldiersTests : IDisposable
{
    // Two riflemen in the squad's way, and a long road after them so the fallen have time to sink.
    private const string AmbushLevel = """
        {
          "terrain": { "type": "Snow", "size": [60, 240] },
          "start": { "at": [0, -100] },
          "spawnRandom": 0,
          "path": [ [0, -90], [0, -60], [0, 0], [0, 90] ],
          "enemies": [ { "type": "Rifleman", "at": [0, -72], "facing": 180 }, { "type": "Rifleman", "at": [3, -70], "facing": 180 } ],
          "buildings": [ { "type": "Base Door", "at": [0, 110], "facing": 180 } ]
        }
        """;

    private readonly ContentFixture content = new();
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the fresh GUID gives each battle its
    /// own data folder.
    /// </summary>
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    public FallenSoldiersTests()
    {
        content.Write("levels/Ambush.json", AmbushLevel);
        // Ambush stands second because both tests ask for Level = 2.
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Ambush", "terrain": "Snow" } ] }
            """);
        content.Write("balance/prizes.json", """{ "prizes": [100, 220] }""");
    }

    public void Dispose()
    {
        content.Dispose();
        // Directory.Delete throws on a missing path, and nothing in this class creates the folder.
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void In_a_battle_the_fallen_darken_within_a_second_sink_later_and_the_bot_stops_firing_once_only_corpses_are_left()
    {
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = 2,
            Seconds = 120f,
            Seed = 3,
            DataDirectory = dataDirectory,
            ContentRoot = content.Root,
            Autoplay = true,
        }, new RecordingLogSink());
        var deaths = new List<(UnitPrefab Unit, double At)>();
        // Where each one lay at the end of the frame it fell in; its navigation agent goes at that frame's end.
        var resting = new Dictionary<UnitPrefab, Vector3>();
        // Runs inside Step, so a death is stamped with the battle clock of the frame it happened
        // in.
        void OnKilled(UnitPrefab unit) => deaths.Add((unit, run.World.Time.Time));
        var shotsAtTheLiving = 0;
        var shotsAtCorpses = 0;
        double? allEnemiesDown = null;
        void OnShot()
        {
            // Shots get a quarter of a second's grace after the last enemy falls: with the fall
            // noted at 40.0, a shot at 40.2 still counts as aimed at the living and one at 40.3 as
            // aimed at a corpse.
            if (allEnemiesDown is { } down && run.World.Time.Time - down > 0.25)
                shotsAtCorpses++;
            else
                shotsAtTheLiving++;
        }
        UnitPrefab.onUnitKilled += OnKilled;
        ShootController.onMachineGunShoot += OnShot;
        var darkSeen = 0;
        var hiddenSeen = 0;
        var livingChecked = 0;
        try
        {
            run.Start();
            while (!run.IsFinished)
            {
                run.Step();
                var manager = LevelManager.instance!;
                var now = run.World.Time.Time;
                // An empty enemy list is not enough, as it would also match a moment before any
                // enemy has spawned; an enemy death is needed too. The null check keeps the first
                // such time.
                if (allEnemiesDown == null && manager.enemyUnits.Count == 0 && deaths.Any(death => death.Unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy))
                    allEnemiesDown = now;
                foreach (var (unit, at) in deaths)
                {
                    // The first look at a death records the position, so the equality below only
                    // starts to test anything from the following frame.
                    if (!resting.TryGetValue(unit, out var where))
                        resting[unit] = where = unit.ThisTransform.Transform.Position;
                    var look = unit.GetComponentInChildren<FallenLook>(includeInactive: true)!;
                    var body = look.body!;
                    var age = now - at;
                    // The battle's own object stays where it fell and out of the registries; only the model moves.
                    Assert.Equal(where, unit.ThisTransform.Transform.Position);
                    Assert.DoesNotContain(unit, manager.enemyUnits);
                    Assert.DoesNotContain(unit, manager.allyUnits);
                    // Nothing is asserted about the body while it is still darkening (age under
                    // 1.0) or while it is sinking, from sinkDelay until 0.1 seconds after
                    // sinkSeconds have passed.
                    if (age >= 1.0 && age < look.sinkDelay)
                    {
                        Assert.True(body.Enabled);
                        Assert.Equal(Fallen(unit).Color, body.SharedMaterials[0].Color);
                        darkSeen++;
                    }
                    else if (age > look.sinkDelay + look.sinkSeconds + 0.1)
                    {
                        Assert.False(body.Enabled, "a fallen soldier is no longer drawn once it has sunk");
                        hiddenSeen++;
                    }
                }
                // The fallen look is the fallen soldier's own: the living keep their colours.
                if (darkSeen > 0)
                {
                    // Checked only once a dark body has been seen, since that is when a material
                    // shared with the living would show the wrong colour.
                    foreach (var living in manager.allyUnits.Concat(manager.enemyUnits))
                    {
                        var tint = SurfaceLook.Of(living.destroyBehaviour!.damageableRenderer).Tint;
                        var side = living.allyOrEnemy == UnitPrefab.AllyOrEnemy.Ally ? Looks.Ally : Looks.Enemy;
                        Assert.Equal(new Vector3(side.Color.X, side.Color.Y, side.Color.Z), tint);
                        livingChecked++;
                    }
                }
            }
        }
        finally
        {
            // The events are static, so handlers left attached would go on counting in later
            // battles.
            UnitPrefab.onUnitKilled -= OnKilled;
            ShootController.onMachineGunShoot -= OnShot;
            run.Stop();
        }

        Assert.Equal("win", run.Report.Outcome);
        Assert.Contains(deaths, death => death.Unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Enemy);
        // The checks in the loop pass silently if their branch is never entered; these counters
        // prove that each one ran.
        Assert.True(darkSeen > 0 && hiddenSeen > 0 && livingChecked > 0, $"dark {darkSeen}, hidden {hiddenSeen}, living {livingChecked}");
        Assert.True(shotsAtTheLiving > 0, "the bot fired at the riflemen");
        Assert.Equal(0, shotsAtCorpses);
    }

    [Fact]
    public void The_fallen_look_follows_the_infrared_toggle_and_never_brings_the_living_colours_back()
    {
        using var run = new BattleRun(new BattleRunOptions
        {
            Level = 2,
            Seconds = 60f,
            DataDirectory = dataDirectory,
            ContentRoot = content.Root,
        }, new RecordingLogSink());
        run.Start();
        try
        {
            while (LevelManager.instance is not { } started || started.allyUnits.Count == 0)
                run.Step();
            var manager = LevelManager.instance!;
            // Both are picked before either dies, because the dead leave enemyUnits and the
            // indices would shift. The level's two riflemen fill the two places.
            var (fellInDaylight, fellInInfrared) = (manager.enemyUnits[0], manager.enemyUnits[1]);
            var living = manager.allyUnits[0];
            void Frames(int count)
            {
                for (var i = 0; i < count; i++)
                    run.Step();
            }

            fellInDaylight.TakeDamage(1_000_000);
            // The fade must still be under way after 30 frames and complete after 70 in all, so a
            // change to its length or to the frame step can break these checks.
            Frames(30);
            var halfway = Body(fellInDaylight).Color;
            Assert.NotEqual(Looks.Enemy.Color, halfway);
            Assert.NotEqual(Looks.FallenEnemy.Color, halfway);
            Frames(40);
            Assert.Equal(Looks.FallenEnemy.Color, Body(fellInDaylight).Color);

            // Raised when one rifleman is already dark and the other still alive, so both orders
            // of dying and switching are covered.
            GameplayScreen.RaiseIRtoggle(true);
            fellInInfrared.TakeDamage(1_000_000);
            // No frame is stepped after the kill, so the body must be thermal at once.
            Assert.Equal(MaterialShader.Thermal, Body(fellInInfrared).Shader);
            Frames(70);

            foreach (var fallen in new[] { fellInDaylight, fellInInfrared })
            {
                Assert.Equal(MaterialShader.Thermal, Body(fallen).Shader);
                Assert.Equal(Looks.FallenHeat.Color, Body(fallen).Color);
            }
            Assert.Equal(Looks.BodyHeat.Color, Body(living).Color);
            // The equalities above would hold even if both heat colours were the same; this keeps
            // them apart.
            Assert.True(Looks.FallenHeat.Color.X < Looks.BodyHeat.Color.X, "the fallen read cooler than the living");

            GameplayScreen.RaiseIRtoggle(false);
            // A single frame is all the switch back gets, so the second rifleman, who never
            // darkened in the normal view, must show the full fallen colour without fading from
            // the living one.
            run.Step();

            foreach (var fallen in new[] { fellInDaylight, fellInInfrared })
            {
                Assert.Equal(MaterialShader.Standard, Body(fallen).Shader);
                Assert.Equal(Looks.FallenEnemy.Color, Body(fallen).Color);
            }
            Assert.Equal(Looks.Ally.Color, Body(living).Color);
        }
        finally
        {
            run.Stop();
        }
    }

    /// <summary>
    /// Looks the material up afresh on each call, so a check sees whichever one the renderer holds
    /// at that moment.
    /// </summary>
    private static Material Body(UnitPrefab unit) => unit.destroyBehaviour!.damageableRenderer.SharedMaterials[0];

    private static Material Fallen(UnitPrefab unit) => unit.allyOrEnemy == UnitPrefab.AllyOrEnemy.Ally ? Looks.FallenAlly : Looks.FallenEnemy;
}
