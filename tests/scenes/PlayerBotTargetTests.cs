/*
 * Checks which target the bot chooses, first on a small hand-placed field and then on random ones.
 * The hand-placed field pins down the rules one at a time: distance to the nearest soldier, the
 * weight of 0.6 for firing buildings, the tie and the harmless building. The random fields compare
 * the bot with EveryPair, a plain search over all pairs that serves as the reference. Both
 * searches read the same level manager, so they see the same units in the same order.
 */
using System.Numerics;
using TopCover.Flow;
using TopCover.Platform.Core;
using TopCover.Scenes.Runs;
using TopCover.Tests.Units;
using TopCover.Units;

namespace TopCover.Tests.Scenes;

public sealed class PlayerBotTargetTests
{
    [Fact]
    public void The_bot_picks_the_threat_nearest_to_the_squad_weighing_firing_towers_nearer_and_the_earlier_of_equals()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, 0f, 0f), UnitPrefab.AllyOrEnemy.Ally);
        battle.Target(new Vector3(10f, 0f, 0f), UnitPrefab.AllyOrEnemy.Ally);
        battle.Target(new Vector3(0f, 0f, 30f), UnitPrefab.AllyOrEnemy.Enemy);
        // Exactly 20 m from the soldier at (10, 0, 0), and so nearer than the enemy at z = 30,
        // which is 30 m from its closest soldier.
        var first = battle.Target(new Vector3(10f, 0f, -20f), UnitPrefab.AllyOrEnemy.Enemy);
        // As near to the other soldier as the first is to its own: the earlier entry keeps the choice.
        battle.Target(new Vector3(-20f, 0f, 0f), UnitPrefab.AllyOrEnemy.Enemy);
        // A building that cannot fire is no threat, however near.
        battle.Building(new Vector3(3f, 0f, 3f), fireDamage: 0);
        var bot = new PlayerBot(battle.World);

        Assert.Same(first.SceneObject, bot.ChooseTarget(battle.Manager));

        // 32 m weighed as 19.2 m: nearer than the soldier 20 m away.
        var tower = battle.Building(new Vector3(0f, 0f, -32f), fireDamage: 1);
        // The harmless building at (3, 0, 3) is about 4.2 m from a soldier and would win easily if
        // it counted, so this choice also shows that it is still ignored.
        Assert.Same(tower.SceneObject, bot.ChooseTarget(battle.Manager));
        bot.Stop();
    }

    [Theory]
    [InlineData(1, 5, 7, 2)]
    [InlineData(2, 60, 80, 6)]
    [InlineData(3, 400, 300, 20)]
    [InlineData(4, 900, 40, 3)]
    public void The_choice_is_the_one_measuring_every_soldier_against_every_enemy_makes(int seed, int allies, int enemies, int towers)
    {
        using var battle = new BattleFixture();
        // A fixed seed makes a failing field repeatable, provided the order of the random draws
        // below stays the same.
        var random = new Random(seed);
        for (var i = 0; i < allies; i++)
            battle.Target(Scatter(random, new Vector3(0f, 0f, 60f), 40f), UnitPrefab.AllyOrEnemy.Ally);
        for (var i = 0; i < enemies; i++)
            battle.Target(Scatter(random, new Vector3(0f, 0f, -20f), 70f), UnitPrefab.AllyOrEnemy.Enemy);
        for (var i = 0; i < towers; i++)
            battle.Building(Scatter(random, new Vector3(0f, 0f, -40f), 60f), fireDamage: i % 3);
        var manager = battle.Manager;
        var bot = new PlayerBot(battle.World);

        // The squad walks on between decisions: each one reads where it stands now.
        for (var round = 0; round < 4; round++)
        {
            // Assert.Same compares identity, so on a tie the bot must return the very object the
            // reference kept, not just one equally near.
            Assert.Same(EveryPair(manager), bot.ChooseTarget(manager));
            foreach (var ally in manager.allyUnits)
                ally.Transform.Position += new Vector3((float)random.NextDouble() - 0.5f, 0f, -6f);
        }
        bot.Stop();
    }

    private static Vector3 Scatter(Random random, Vector3 centre, float spread) =>
        centre + new Vector3(((float)random.NextDouble() - 0.5f) * spread, (float)random.NextDouble() * 3f, ((float)random.NextDouble() - 0.5f) * spread);

    // Every enemy measured against every soldier, enemies first, the strictly best kept.
    private static SceneObject? EveryPair(LevelManager manager)
    {
        SceneObject? best = null;
        // Starting at the largest float lets the first candidate at a finite distance win, and the
        // strict comparison below lets a later equal one lose. Since soldiers are considered
        // before buildings, a soldier also wins a tie with a tower.
        var bestScore = float.MaxValue;
        void Consider(SceneObject candidate, float weight)
        {
            // A candidate is scored by its closest soldier alone; how far it is from the rest of
            // the squad does not matter.
            var nearest = float.MaxValue;
            foreach (var ally in manager.allyUnits)
                nearest = MathF.Min(nearest, Vector3.Distance(candidate.Transform.Position, ally.ThisTransform.Transform.Position));
            if (nearest * weight < bestScore)
            {
                bestScore = nearest * weight;
                best = candidate;
            }
        }
        foreach (var enemy in manager.enemyUnits)
            Consider(enemy.ThisTransform, 1f);
        foreach (var building in manager.enemyBuildings)
        {
            if (!building.IsDestroyed && building.building.buildingStats.fireDamage > 0)
                Consider(building.ThisTransform, 0.6f);
        }
        return best;
    }
}
