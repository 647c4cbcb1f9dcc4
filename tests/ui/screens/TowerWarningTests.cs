/*
 * Tests the tower warning, the verdict on what killed the squad, the markers kept past the
 * tutorial and the geometry of the edge arrow. The first test plays a whole run on level files
 * written to a temporary content folder, counting shots through a static event. The others use a
 * BattleFixture, where the helpers at the end place standing allies, arm buildings and build the
 * warning or the lose screen by hand. The arrow's pose is checked as plain arithmetic, with no
 * scene at all.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Scenes.Runs;
using TopCover.Scenes.Ui;
using TopCover.Tests.Scenes;
using TopCover.Tests.Units;
using TopCover.Ui;
using TopCover.Units;
using TopCover.Weapons;
using Killer = TopCover.Ui.DefeatCauseUI.Killer;

namespace TopCover.Tests.Ui.Screens;

/// <summary>
/// What a new player is told about the gun tower: the tower keeps its marker past the tutorial, its first shot at
/// the squad brings a warning once a battle, and the lose screen names what wiped out the squad.
/// </summary>
public sealed class TowerWarningTests : IDisposable
{
    // A road past a gun tower, with nobody to cover the squad: the tower fires as soon as the squad walks in.
    private const string TowerRoad = """
        {
          "terrain": { "type": "Forest", "size": [80, 120] },
          "start": { "at": [0, -50] },
          "spawnRandom": 0,
          "path": [ [0, -40], [0, 0], [0, 40] ],
          "buildings": [ { "type": "Gun Tower", "at": [12, 0], "facing": 270 }, { "type": "Base Door", "at": [0, 55], "facing": 180 } ]
        }
        """;

    /// <summary>
    /// Each test gets its own content folder and a data directory with a random name, so nothing
    /// saved by one run reaches another.
    /// </summary>
    private readonly ContentFixture content = new();
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "top-cover-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tower Road stands second in the sequence, which is the level the run asks for with Level =
    /// 2; the first entry takes the tutorial's place, where the tower brings no warning.
    /// </summary>
    public TowerWarningTests()
    {
        content.Write("levels/Tower Road.json", TowerRoad);
        content.Write("levels/sequence.json", """
            { "levels": [ { "name": "Tutorial", "terrain": "Forest" }, { "name": "Tower Road", "terrain": "Forest" } ] }
            """);
        content.Write("balance/prizes.json", """{ "prizes": [100, 200] }""");
    }

    public void Dispose()
    {
        // The data directory is made only if a run writes to it, and Directory.Delete throws on a
        // missing path, hence the check.
        content.Dispose();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Plays the level frame by frame until the lose screen is up or the run ends. Each frame
    /// compares the warning's state with the shots counted so far: hidden before the first shot, up
    /// in the very frame of that shot, and in total up for about ShowSeconds however many shots
    /// follow.
    /// </summary>
    [Fact]
    public void The_first_tower_shot_at_the_squad_brings_the_warning_once_and_the_lose_screen_blames_the_tower()
    {
        using var run = new BattleRun(new BattleRunOptions { Level = 2, Seconds = 240f, Seed = 3, DataDirectory = dataDirectory, ContentRoot = content.Root }, new RecordingLogSink());
        run.Start();
        var hud = UIController.instance!.gameplayScreen!;
        var warning = Find<TowerWarningUI>(hud.SceneObject);
        var shots = 0;
        // Stays negative if the tower holds its fire, which the check after the run relies on.
        var shotAt = -1f;
        void OnShoot(BuildingPrefab building, UnitPrefab target) => shots++;
        BuildingPrefab.onBuildingShoot += OnShoot;
        var seconds = 0f;
        var shownFor = 0f;
        var pinChecked = false;
        try
        {
            // While there is no UIController the comparison with Lose is true, so the loop goes on
            // and only IsFinished can end it.
            while (!run.IsFinished && UIController.instance?.ShownScreen != UIController.CurrentScreen.Lose)
            {
                // The count from before the step singles out one frame: before is 0 and shots is
                // above 0 only in the step that brings the first shot.
                var before = shots;
                run.Step();
                seconds += BattleRunOptions.FrameSeconds;
                var up = warning.warning!.ActiveSelf;
                if (before == 0 && shots > 0)
                {
                    shotAt = seconds;
                    Assert.True(up, "the first shot brought no warning");
                    Assert.Equal("GUN TOWER! FIRE THE MISSILE AT IT", warning.caption!.Value);
                }
                else if (shots == 0)
                {
                    Assert.False(up, $"a warning at {seconds:0.00} s, before the tower fired");
                }
                if (up)
                {
                    shownFor += BattleRunOptions.FrameSeconds;
                    // The |= operator evaluates its right side even when pinChecked is already
                    // true, so the pin's position is checked in every frame that shows the
                    // warning. With || the checks would end at the first hit.
                    pinChecked |= PinOnTower(warning);
                    // On screen the pin marks the tower, off it the edge arrow shows the way: always one of them.
                    Assert.True(warning.pin!.ActiveSelf != warning.pointer!.ActiveSelf, $"pin {warning.pin.ActiveSelf}, pointer {warning.pointer.ActiveSelf}");
                }
                else
                {
                    Assert.False(warning.pin!.ActiveSelf);
                    Assert.False(warning.pointer!.ActiveSelf);
                }
            }
        }
        finally
        {
            // The event is static and outlives the run, so the handler must go even when an
            // assertion throws.
            BuildingPrefab.onBuildingShoot -= OnShoot;
        }
        var report = run.Stop();

        Assert.True(shotAt > 0f, "the tower never fired");
        // Several later shots are needed, or the check that the warning came only once would prove
        // nothing.
        Assert.True(shots > 3, $"the tower fired only {shots} times");
        // Up for its few seconds right after the first shot, and never again for the later ones.
        Assert.InRange(shownFor, TowerWarningUI.ShowSeconds - 0.05f, TowerWarningUI.ShowSeconds + 0.05f);
        Assert.True(warning.Warned);
        Assert.True(pinChecked, "the tower was never on screen while the warning was up");
        Assert.Equal("lose", report.Outcome);
        var lose = UIController.instance!.failScreen!;
        Assert.True(lose.ActiveSelf);
        Assert.Contains(Texts(lose), text => text == "THE GUN TOWER DESTROYED YOUR SQUAD – AIM THE MISSILE AT IT");
    }

    /// <summary>
    /// Real level 1 is the tutorial. The tower must fire more than once in the 120 frames, as a
    /// silent tower would pass the two checks on the warning for the wrong reason.
    /// </summary>
    [Fact]
    public void The_tutorial_s_tower_fires_without_a_warning()
    {
        using var battle = new BattleFixture(realLevel: 1);
        var warning = Warning();
        StandingAlly(battle, Vector3.Zero);
        Armed(battle, battle.Building(new Vector3(0f, 0f, 4f), "Gun Tower", fireDamage: 5));
        battle.StepFrames(120);

        Assert.True(battle.Shots > 1, "the tower never fired");
        Assert.False(warning.Warned);
        Assert.False(warning.warning!.ActiveSelf);
    }

    /// <summary>
    /// Lets one kind of enemy shoot two allies dead in a real battle and reads the caption from the
    /// lose screen. Allies have 10 hp and every shooter deals 20 damage, so one hit kills, and the
    /// killer is the only enemy placed.
    /// </summary>
    [Theory]
    [InlineData(Killer.Tower, "THE GUN TOWER DESTROYED YOUR SQUAD – AIM THE MISSILE AT IT")]
    [InlineData(Killer.Soldier, "ENEMY SOLDIERS DESTROYED YOUR SQUAD – MOW THEM DOWN FIRST")]
    [InlineData(Killer.BaseDoor, "THE BASE DOOR DESTROYED YOUR SQUAD – BREAK IT WITH THE MISSILE")]
    public void The_lose_screen_names_the_kind_of_enemy_whose_shots_killed_the_squad(Killer killer, string caption)
    {
        // A bullet at speed 40 that lives 1 second covers about 40 units, far more than the
        // roughly 4.1 between the shooter and either ally.
        using var battle = new BattleFixture(bulletSpeed: 40f, bulletLiveTime: 1f);
        var lose = LoseScreen(battle);
        battle.SaveData.troopStats.unitStats = new UnitStats { hp = 10 };
        var allies = new[] { StandingAlly(battle, new Vector3(-1f, 0f, 0f)), StandingAlly(battle, new Vector3(1f, 0f, 0f)) };
        var at = new Vector3(0f, 0f, 4f);
        switch (killer)
        {
            case Killer.Soldier:
                battle.Enemy(at, new UnitStats { hp = 50, detectSight = 20f, range = 10f, fireRate = 8f, damage = 20 });
                break;
            case Killer.Tower:
                Armed(battle, battle.Building(at, "Gun Tower", fireDamage: 20));
                break;
            case Killer.BaseDoor:
                Armed(battle, battle.Building(at, "Base Door", fireDamage: 20));
                break;
        }
        battle.StartBattle();
        // The texts are read before any kill, so the screen still has its fallback caption. The
        // last check of the test proves that this caption was replaced and does not stand beside
        // the new one.
        Assert.Contains(DefeatCauseUI.UnknownCaption, Texts(lose));

        // The limit of 600 frames ends the test with a clear message if the squad survives, where
        // an open loop would hang.
        for (var frame = 0; frame < 600 && !lose.ActiveSelf; frame++)
            battle.Step();

        Assert.All(allies, ally => Assert.True(ally.IsDeadOrVictory));
        Assert.True(lose.ActiveSelf, "the squad was not wiped out");
        Assert.Contains(caption, Texts(lose));
        Assert.DoesNotContain(DefeatCauseUI.UnknownCaption, Texts(lose));
    }

    /// <summary>
    /// Raises killing blows by hand, without a battle, and reads the verdict. For example "tower
    /// soldier soldier" is two kills to one for the soldier, while "soldier tower" is one each, so
    /// the last blow decides for the tower.
    /// </summary>
    [Theory]
    // Most kills decide; on a tie the kind that struck last.
    [InlineData("tower soldier soldier", Killer.Soldier)]
    [InlineData("soldier tower tower", Killer.Tower)]
    [InlineData("tower soldier", Killer.Soldier)]
    [InlineData("soldier tower", Killer.Tower)]
    [InlineData("door tower soldier tower", Killer.Tower)]
    // An enemy hit by the squad, or an ally hit by nobody known, does not count.
    [InlineData("", Killer.Unknown)]
    public void The_verdict_goes_to_the_kind_that_killed_the_most_allies(string kills, Killer expected)
    {
        using var battle = new BattleFixture();
        var cause = new SceneObject("Causes").AddComponent<DefeatCauseUI>();
        // Maps the words used in the rows to real scene objects, because the verdict is drawn from
        // the object that struck.
        var shooters = new Dictionary<string, SceneObject>
        {
            ["tower"] = battle.Building(new Vector3(5f, 0f, 0f), "Gun Tower", fireDamage: 5).SceneObject,
            ["door"] = battle.Building(new Vector3(0f, 0f, 9f), "Base Door").SceneObject,
            ["soldier"] = battle.Enemy(new Vector3(0f, 0f, 5f), new UnitStats { hp = 5 }).SceneObject,
        };
        var ally = battle.Ally(Vector3.Zero);
        // The step runs before the first blow, so that the components just added have started.
        battle.Step();
        // The first argument is the one struck, the second the one who struck. This blow and the
        // next are raised in every row and must leave the verdict alone.
        KillingBlows.Raise(shooters["soldier"], ally.SceneObject);
        KillingBlows.Raise(battle.Ally(Vector3.Zero).SceneObject, new SceneObject("Rock"));
        // Every blow strikes a fresh ally, and the order of the words is the order of the blows,
        // which settles a tie.
        foreach (var kind in kills.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            KillingBlows.Raise(battle.Ally(Vector3.Zero).SceneObject, shooters[kind]);

        Assert.Equal(expected, cause.Verdict);
    }

    /// <summary>
    /// The damage decides, not only the name: rows with fireDamage above 0 keep the marker, rows
    /// with 0 lose it. The soldier next to the building must lose his in each row.
    /// </summary>
    [Theory]
    [InlineData("Gun Tower", 12, true)]
    [InlineData("Heavy Tower", 16, true)]
    [InlineData("Base Door", 0, false)]
    [InlineData("Fuel Depot", 0, false)]
    public void Past_the_tutorial_a_building_that_fires_keeps_its_marker_and_soldiers_lose_theirs(string building, int fireDamage, bool kept)
    {
        using var battle = new BattleFixture(realLevel: 2);
        var owner = battle.Building(new Vector3(0f, 0f, 10f), building, fireDamage);
        // Fetched before the step, so the checks afterwards look at this very marker and not at a
        // new one.
        var marker = BattleFixture.Marker(owner.SceneObject);
        var soldier = battle.Enemy(new Vector3(4f, 0f, 10f), new UnitStats { hp = 5 });
        var soldierMarker = BattleFixture.Marker(soldier.SceneObject);

        battle.Step();

        Assert.Equal(kept, marker != null);
        if (kept)
            Assert.Equal(1f, marker!.canvasGroup.Alpha);
        Assert.True(soldierMarker == null);
    }

    /// <summary>
    /// The numbers follow from a 1280 by 720 screen with a margin of 70: the arrow may move 570
    /// sideways and 290 up or down from the centre (640, 360). For (-500, -500) the way is (-1140,
    /// -860); the limits allow factors of 0.5 and about 0.337, the smaller wins, and the arrow
    /// lands at x = 640 - 384.42 = 255.58, y = 70. With a negative depth the way is reversed first,
    /// so (600, 360) points right although it lies left of the centre.
    /// </summary>
    [Theory]
    [InlineData(2000f, 360f, 1f, 1210f, 360f, 0f)]
    [InlineData(640f, 1000f, 1f, 640f, 650f, 90f)]
    // Down and to the left, steeper than the screen's diagonal: it leaves through the bottom.
    [InlineData(-500f, -500f, 1f, 255.5814f, 70f, -142.9696f)]
    [InlineData(-2000f, 300f, 1f, 70f, 347.0455f, -178.698f)]
    // Behind the camera a point above the centre projects mirrored: the tower is below.
    [InlineData(640f, 1000f, -1f, 640f, 70f, -90f)]
    [InlineData(600f, 360f, -1f, 1210f, 360f, 0f)]
    public void The_edge_arrow_stands_inside_the_margin_where_the_way_to_the_tower_leaves_the_screen_and_points_along_it(
        float x, float y, float depth, float atX, float atY, float turnDegrees)
    {
        var pose = TowerWarningUI.PointerPose(new Vector3(x, y, depth), 1280f, 720f, 70f);

        Assert.NotNull(pose);
        var (at, turn) = pose.Value;
        Assert.Equal(atX, at.X, 0.01f);
        Assert.Equal(atY, at.Y, 0.01f);
        // The turn comes back in radians, counterclockwise from the right, while the rows give
        // degrees.
        Assert.Equal(turnDegrees, turn * 180f / MathF.PI, 0.01f);
        // A point in front of the camera and at the centre of the screen needs no arrow, so there
        // is no pose.
        Assert.Null(TowerWarningUI.PointerPose(new Vector3(640f, 360f, 1f), 1280f, 720f, 70f));
    }

    /// <summary>Whether the pin, when shown, lies on the tower's muzzle as the camera sees it; false while it is off screen.</summary>
    private static bool PinOnTower(TowerWarningUI warning)
    {
        if (!warning.pin!.ActiveSelf)
            return false;
        var screen = Camera.Main!.WorldToScreenPoint(warning.Tower!.shootPoint.Transform.Position);
        var pin = warning.pin.Transform.Position;
        // Only X and Y are compared, since the third value of a screen point is a depth and not a
        // place on the screen.
        Assert.True(Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(pin.X, pin.Y)) < 0.01f, $"pin at {pin}, tower at {screen}");
        return true;
    }

    /// <summary>
    /// Finds the one component of a kind below the root, hidden ones included, since the warning is
    /// looked up before it may be showing. None or several fail the test.
    /// </summary>
    private static T Find<T>(SceneObject root)
        where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found);
    }

    /// <summary>
    /// Reads hidden texts as well, so captions can be checked while the lose screen is still
    /// closed.
    /// </summary>
    private static List<string> Texts(SceneObject root)
    {
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        return texts.ConvertAll(text => text.Value);
    }

    /// <summary>
    /// Builds a warning without a HUD: the band carries the caption, and band and pin are children
    /// of the object with the component. No pointer is set, which is enough for the tutorial test,
    /// where the warning stays down.
    /// </summary>
    private static TowerWarningUI Warning()
    {
        var area = new SceneObject("Tower Warning");
        var band = new SceneObject("Band");
        band.Transform.SetParent(area.Transform, keepWorldPose: false);
        var caption = band.AddComponent<Text>();
        var pin = new SceneObject("Pin");
        pin.Transform.SetParent(area.Transform, keepWorldPose: false);
        return area.AddComponent<TowerWarningUI>(w =>
        {
            w.warning = band;
            w.caption = caption;
            w.pin = pin;
        });
    }

    // The squad's soldier, standing still and unarmed, with a body the enemy's shots can hit.
    private static UnitPrefab StandingAlly(BattleFixture battle, Vector3 at)
    {
        // The stats go into the save data before the ally is made, and the ally is then added to
        // the manager's list by hand so that it counts as part of the squad.
        battle.SaveData.troopStats.unitStats = new UnitStats { hp = 10 };
        var ally = battle.Ally(at, unit => unit.SceneObject.AddComponent<CapsuleCollider>(capsule => capsule.Center = Vector3.UnitY));
        battle.Manager.allyUnits.Add(ally);
        return ally;
    }

    // The fixture's buildings are switched off and unarmed; this one thinks and fires the fixture's bullet.
    private static void Armed(BattleFixture battle, BuildingPrefab building)
    {
        // The ammunition is set before the building is enabled, so it has a bullet from its first
        // frame of thinking.
        building.ammoPrefab = battle.Bullet;
        building.Enabled = true;
    }

    /// <summary>
    /// Builds the game's own lose screen and puts it in place of the fixture's panel, so that the
    /// defeat opens the screen whose texts are read. Call it before the battle starts.
    /// </summary>
    private static SceneObject LoseScreen(BattleFixture battle)
    {
        var canvas = new SceneObject("UI").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1280f, 720f));
        var lose = ResultScreensUi.BuildLoseScreen(canvas.Transform, battle.Screens);
        battle.Screens.failScreen = lose;
        return lose;
    }
}
