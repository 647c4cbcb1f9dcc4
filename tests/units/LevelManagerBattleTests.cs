/*
 * Runs whole battles through LevelManager: which enemies and buildings it takes into its
 * registries at the start, and what winning and losing do to money, screens, saved data and the
 * units left standing. A win comes from FarthestPathPoint, either raised by an ally walking the
 * main path or set directly, and a defeat from a unit's death while no ally is left in the
 * registry. The level events and UpgradesScreen.FREE_UPGRADE are static and shared between tests,
 * so handlers are removed in finally blocks and the flag is set before it is checked.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Flow;
using TopCover.Platform.Assets;
using TopCover.Ui;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;

namespace TopCover.Tests.Units;

public sealed class LevelManagerBattleTests
{
    /// <summary>
    /// With 5 health, a hit of 5 is just enough to kill.
    /// </summary>
    private static readonly UnitStats Grunt = new() { hp = 5 };

    [Fact]
    public void The_battle_registers_the_active_enemies_before_it_is_announced()
    {
        using var battle = new BattleFixture();
        var active = battle.Enemy(new Vector3(0f, 0f, 10f), Grunt);
        var inactive = battle.Enemy(new Vector3(0f, 0f, 20f), Grunt);
        inactive.SceneObject.SetActive(false);
        battle.Ally(Vector3.Zero);
        // A unit of neither side must stay out of the enemy registry, like the ally and the
        // inactive enemy.
        battle.Soldier("Neutral", Vector3.Zero, Side.None, Grunt, null);
        battle.Step();
        // Stays at -1 if the event is never raised, which tells that apart from being announced
        // with an empty registry.
        var registeredWhenAnnounced = -1;
        // The count is taken inside the handler, because after StartBattle returns it could not
        // show which came first.
        void OnStart() => registeredWhenAnnounced = LevelManager.instance!.enemyUnits.Count;
        LevelManager.onGameplayStart += OnStart;
        try
        {
            battle.StartBattle();
        }
        finally
        {
            LevelManager.onGameplayStart -= OnStart;
        }

        Assert.Equal(new[] { active }, battle.Manager.enemyUnits);
        Assert.Equal(1, registeredWhenAnnounced);
    }

    [Theory]
    [InlineData("Tower", 1, true)]
    [InlineData("Base Door", 0, true)]
    [InlineData("Base Door 1", 0, true)]
    [InlineData("Base Door Onboarding", 0, true)]
    [InlineData("Wall", 0, false)]
    [InlineData("base door", 0, false)]
    [InlineData("Base Door 2", 0, false)]
    public void Buildings_count_for_the_battle_when_they_can_fire_or_are_the_base_door(string assetName, int fireDamage, bool registered)
    {
        using var battle = new BattleFixture();
        // The building is kept out of the registry by hand, so finding it there afterwards can be
        // due to StartBattle alone. Fire damage above zero is enough; without it the asset name
        // must match one of three exactly, including case.
        var building = battle.Building(new Vector3(0f, 0f, 30f), assetName, fireDamage, register: false);
        battle.Step();

        battle.StartBattle();

        Assert.Equal(registered, battle.Manager.enemyBuildings.Contains(building));
    }

    [Theory]
    [InlineData(2f, 43)]
    [InlineData(1f, 23)]
    public void Reaching_the_last_path_point_pays_the_prize_at_once_and_shows_the_win_screen_after_the_slow_motion(float slowdownLength, int framesToWinScreen)
    {
        // Three main path points all within reach of the first ally: it passes them all in its first thinking frame.
        using var battle = new BattleFixture(levelIndex: 1, slowdownLength: slowdownLength,
            mainPath: [new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 3f)]);
        // Cleared first so that the check at the end shows a win does not grant the free upgrade,
        // whatever an earlier test left behind.
        UpgradesScreen.FREE_UPGRADE = false;
        battle.SaveData.money = 50;
        battle.SaveData.SaveData();
        var winner = battle.Ally(Vector3.Zero, unit => unit.Path = battle.Manager.MainPath);
        // Thirty units behind, this ally is nowhere near the path points, so what happens to it
        // comes from the other one's win.
        var other = battle.Ally(new Vector3(0f, 0f, -30f), unit => unit.Path = battle.Manager.MainPath);
        battle.Manager.allyUnits.AddRange([winner, other]);
        var enemy = battle.Target(new Vector3(0f, 0f, 200f), Side.Enemy);
        var tower = battle.Building(new Vector3(0f, 0f, 250f), "Tower", fireDamage: 1);
        var victories = 0;
        var winScreens = 0;
        void OnVictory() => victories++;
        void OnWinScreen() => winScreens++;
        LevelManager.onGameplayVictory += OnVictory;
        LevelManager.onWinScreenShown += OnWinScreen;
        try
        {
            battle.Step(0.05f);

            Assert.Equal(3, battle.Manager.FarthestPathPoint);
            Assert.Equal(1, victories);
            // 50 + 200: passing three points in one frame pays a single prize, for the last point.
            Assert.Equal(250, battle.SaveData.money);
            Assert.Equal(200, battle.Manager.LevelPrize);
            // A second SaveData made from the same world reads what was stored, so the prize is
            // already saved before the win screen appears.
            Assert.Equal(250, DataAsset.Create<SaveData>("SaveData", battle.World).money);
            Assert.True(winner.IsDeadOrVictory);
            Assert.True(winner.navMeshAgent.IsStopped);
            Assert.True(other.IsDeadOrVictory);
            Assert.True(enemy.IsDeadOrVictory);
            Assert.True(tower.IsDestroyed);

            // The count starts after the winning step. A slowdown of 2 s is 40 steps of 0.05 s and
            // one of 1 s is 20, and the screen comes three steps later in both rows.
            battle.StepFrames(framesToWinScreen - 1, 0.05f);
            Assert.NotEqual(UIController.CurrentScreen.Win, battle.Screens.ShownScreen);
            Assert.Equal(0, winScreens);
            // The level index moves on, in memory and in the preferences, together with the win
            // screen and not at the moment of victory.
            Assert.Equal(1, battle.Levels.CurrentGameLevelIndex);

            battle.Step(0.05f);
            Assert.Equal(UIController.CurrentScreen.Win, battle.Screens.ShownScreen);
            Assert.Equal(1, winScreens);
            Assert.Equal(2, battle.Levels.CurrentGameLevelIndex);
            Assert.Equal(2, battle.Test.Preferences.GetInt(GameLevelsController.PLAYERPREFS_LEVEL_INDEX));
            Assert.False(UpgradesScreen.FREE_UPGRADE);
        }
        finally
        {
            LevelManager.onGameplayVictory -= OnVictory;
            LevelManager.onWinScreenShown -= OnWinScreen;
        }
    }

    [Fact]
    public void A_farther_point_reached_after_the_win_pays_again()
    {
        using var battle = new BattleFixture(mainPath: [new Vector3(0f, 0f, 50f)]);
        battle.Manager.FarthestPathPoint = 1;
        // Setting the same point again pays nothing, so the money stays at one prize of 100.
        battle.Manager.FarthestPathPoint = 1;
        Assert.Equal(100, battle.SaveData.money);

        // The path has a single point, yet a value above the last one reached counts as a new win:
        // 100 + 100 = 200.
        battle.Manager.FarthestPathPoint = 2;

        Assert.Equal(200, battle.SaveData.money);
    }

    [Theory]
    [InlineData(int.MaxValue - 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue - 101, int.MaxValue - 1)]
    public void A_prize_on_top_of_a_fortune_stops_at_the_integer_limit(int money, int expected)
    {
        // The prize here is 100. From MaxValue - 100 the sum lands exactly on the limit and from
        // MaxValue - 101 one below it; from MaxValue - 50 plain addition would wrap round to a
        // negative fortune.
        using var battle = new BattleFixture(mainPath: [new Vector3(0f, 0f, 50f)]);
        battle.SaveData.money = money;

        battle.Manager.FarthestPathPoint = 1;

        Assert.Equal(expected, battle.SaveData.money);
        Assert.Equal(expected, DataAsset.Create<SaveData>("SaveData", battle.World).money);
    }

    [Fact]
    public void The_last_ally_s_death_loses_the_battle_and_every_later_death_loses_it_again()
    {
        using var battle = new BattleFixture();
        UpgradesScreen.FREE_UPGRADE = false;
        battle.SaveData.troopStats.unitStats = Grunt;
        var first = battle.Ally(new Vector3(-2f, 0f, 0f));
        var last = battle.Ally(new Vector3(2f, 0f, 0f));
        battle.Manager.allyUnits.AddRange([first, last]);
        var enemy = battle.Enemy(new Vector3(0f, 0f, 40f), Grunt);
        var bystander = battle.Enemy(new Vector3(5f, 0f, 40f), Grunt);
        battle.Manager.enemyUnits.AddRange([enemy, bystander]);
        battle.Step();
        var defeats = 0;
        void OnDefeat() => defeats++;
        LevelManager.onGameplayDefeat += OnDefeat;
        try
        {
            // The first death takes the ally off the list but leaves one standing, so nothing of
            // the defeat may show yet.
            first.TakeDamage(5);
            Assert.Equal(new[] { last }, battle.Manager.allyUnits);
            Assert.Equal(0, defeats);
            Assert.False(UpgradesScreen.FREE_UPGRADE);
            Assert.NotEqual(UIController.CurrentScreen.Lose, battle.Screens.ShownScreen);

            // The hit is larger than the health left, which must count as one death and one
            // defeat.
            last.TakeDamage(9);
            Assert.Empty(battle.Manager.allyUnits);
            Assert.Equal(1, defeats);
            Assert.Equal(UIController.CurrentScreen.Lose, battle.Screens.ShownScreen);
            Assert.True(UpgradesScreen.FREE_UPGRADE);
            Assert.True(enemy.IsDeadOrVictory);
            Assert.True(bystander.IsDeadOrVictory);
            Assert.Single(LoseReports(battle));

            // An enemy that dies afterwards (a blast already under way) repeats the whole defeat.
            UpgradesScreen.FREE_UPGRADE = false;
            // Leaving the lose screen, like clearing the flag, makes the checks below prove that
            // the second defeat sets them again.
            battle.Screens.ShowScreen(UIController.CurrentScreen.Gameplay);
            // The enemy was already stopped by the defeat but can still be killed. Its death finds
            // the ally registry empty, which is what repeats the defeat.
            enemy.TakeDamage(5);
            Assert.Equal(new[] { bystander }, battle.Manager.enemyUnits);
            Assert.Equal(2, defeats);
            Assert.Equal(UIController.CurrentScreen.Lose, battle.Screens.ShownScreen);
            Assert.True(UpgradesScreen.FREE_UPGRADE);
            Assert.Equal(2, LoseReports(battle).Count);
        }
        finally
        {
            LevelManager.onGameplayDefeat -= OnDefeat;
            UpgradesScreen.FREE_UPGRADE = false;
        }
    }

    /// <summary>
    /// The reported values are plain objects, so Equals compares the text where == would compare
    /// references.
    /// </summary>
    private static List<object> LoseReports(BattleFixture battle) =>
        battle.Test.Analytics.Named("level_finish").Select(report => report["result"]).Where(result => Equals(result, "lose")).ToList();
}
