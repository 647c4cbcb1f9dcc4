/*
 * Covers what hits, death, victory and stopping do to a unit: its health, the bar and glow that
 * show it, the components left on its body and the animation it plays. Tests call TakeDamage,
 * Victory or Stop directly instead of waiting for shots, after a first step that lets the unit
 * start up. Apart from the test of levels they use the fixture's default level, where soldiers can
 * be hurt. The animation tests also depend on units thinking in their first frame and in every
 * fourth one after it.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Animation;
using TopCover.Platform.Navigation;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Units;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;
using State = TopCover.Units.UnitPrefab.State;

namespace TopCover.Tests.Units;

public sealed class UnitDamageTests
{
    /// <summary>
    /// A health of 10 makes hits easy to follow: TakeDamage(10) kills outright, and TakeDamage(3)
    /// leaves 7 or a ratio of 0.7.
    /// </summary>
    private static readonly UnitStats Grunt = new() { hp = 10, detectSight = 20f, range = 1f };

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 7)]
    [InlineData(3, 7)]
    public void Soldiers_of_both_sides_are_unhurt_on_the_first_level_only(int realLevel, int hpLeft)
    {
        using var battle = new BattleFixture(realLevel);
        battle.SaveData.troopStats.unitStats = Grunt;
        // Thirty units apart with a sight of 20, the two never notice each other, so the only
        // damage is what the test deals.
        var enemy = battle.Enemy(new Vector3(0f, 0f, 30f), Grunt);
        var ally = battle.Ally(Vector3.Zero);
        battle.Step();

        enemy.TakeDamage(3);
        ally.TakeDamage(3);

        // Both units start from the same Grunt, and 7 on each side shows that they keep separate
        // health; a shared value would stand at 10 - 3 - 3 = 4.
        Assert.Equal(hpLeft, enemy.Stats.hp);
        Assert.Equal(hpLeft, ally.Stats.hp);
    }

    [Fact]
    public void A_hit_reports_the_health_ratio_to_the_bar_and_the_health_left_to_the_glow()
    {
        using var battle = new BattleFixture();
        var material = new Material("Soldier");
        var enemy = battle.Enemy(Vector3.Zero, Grunt, unit =>
        {
            unit.hpBar = BattleFixture.HealthBar(unit.SceneObject);
            unit.destroyBehaviour = BattleFixture.Feedback(unit.SceneObject, material);
        });
        battle.Step();

        enemy.TakeDamage(3);

        Assert.Equal(7, enemy.Stats.hp);
        // The bar gets health left over full health, 7 / 10, and not the 7 itself.
        Assert.Equal(0.7f, enemy.hpBar!.hp.FillAmount, 5);
        Assert.True(enemy.hpBar.SceneObject.ActiveSelf);
        Assert.True(enemy.destroyBehaviour!.damageableRenderer.Material!.IsKeywordEnabled("_EMISSION"));
        // The glow must switch on in the renderer's own material only. If the material passed in
        // changed too, everything else drawn with it would light up.
        Assert.False(material.IsKeywordEnabled("_EMISSION"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_lays_the_body_down_once(bool disableCollisionsInDeath)
    {
        using var battle = new BattleFixture();
        var enemy = battle.Enemy(Vector3.Zero, Grunt, unit =>
        {
            unit.disableCollisionsInDeath = disableCollisionsInDeath;
            unit.SceneObject.AddComponent<CapsuleCollider>();
            unit.SceneObject.AddComponent<SphereCollider>();
            // The obstacle starts disabled, so finding it enabled later proves that death switched
            // it on.
            unit.SceneObject.AddComponent<NavigationObstacle>(obstacle => obstacle.Enabled = false);
            // Kept from removing itself off the first level, so the call at death shows.
            unit.targetUI = BattleFixture.Marker(unit.SceneObject);
            unit.targetUI.Enabled = false;
        });
        battle.Manager.enemyUnits.Add(enemy);
        battle.Step();
        Assert.True(enemy.targetUI != null);
        var killed = new List<UnitPrefab>();
        void OnKilled(UnitPrefab unit) => killed.Add(unit);
        UnitPrefab.onUnitKilled += OnKilled;
        try
        {
            // The hits of 4 and 6 add up to exactly 10, so the second one kills. The third strikes
            // a dead unit and must change nothing: health stays at 0 instead of -6 and the event
            // is not raised again.
            enemy.TakeDamage(4);
            Assert.Empty(killed);
            enemy.TakeDamage(6);
            enemy.TakeDamage(6);
            battle.Step();
        }
        finally
        {
            UnitPrefab.onUnitKilled -= OnKilled;
        }

        Assert.Equal(new[] { enemy }, killed);
        Assert.Equal(0, enemy.Stats.hp);
        Assert.True(enemy.IsDeadOrVictory);
        Assert.DoesNotContain(enemy, battle.Manager.enemyUnits);
        var body = enemy.SceneObject;
        Assert.False(body.IsDestroyed);
        // Asking for the base type covers both the capsule and the sphere. They go whatever the
        // flag says; the flag decides only about the obstacle below.
        Assert.Null(body.GetComponent<Collider>());
        Assert.Null(body.GetComponent<NavigationAgent>());
        Assert.True(enemy.navMeshAgent == null);
        var obstacle = body.GetComponent<NavigationObstacle>();
        // Without the flag the body stays in the way as an enabled obstacle; with it the obstacle
        // is removed too.
        if (disableCollisionsInDeath)
            Assert.Null(obstacle);
        else
            Assert.True(obstacle!.Enabled);
        Assert.True(enemy.targetUI == null);
    }

    [Fact]
    public void A_dead_unit_stops_thinking()
    {
        using var battle = new BattleFixture();
        var target = battle.Target(new Vector3(0f, 0f, 10f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Grunt);
        battle.Step();
        Assert.Equal(State.Moving, enemy.CurrentState);

        enemy.TakeDamage(10);
        // Half a unit is inside the range of 1, so a living unit would leave Moving at its next
        // thinking frame. Eight frames hold two of those, and both the state and the old
        // destination must survive them.
        target.Transform.Position = new Vector3(0f, 0f, 0.5f);
        battle.StepFrames(8);

        Assert.Equal(State.Moving, enemy.CurrentState);
        Assert.Equal(new Vector3(0f, 0f, 10f), enemy.MoveDestination);
    }

    [Fact]
    public void The_death_and_victory_poses_are_picked_at_random_by_state_name()
    {
        var deaths = new HashSet<string>();
        var victories = new HashSet<string>();
        // Fixed seeds make the outcome the same on each run, and 24 of them leave room for each of
        // the two death and three victory poses to turn up. Cutting the number may lose a pose and
        // fail the test.
        for (var seed = 1; seed <= 24; seed++)
        {
            using var battle = new BattleFixture(seed: seed);
            var dying = battle.Enemy(Vector3.Zero, Grunt, WithAnimations);
            var winner = battle.Enemy(new Vector3(5f, 0f, 0f), Grunt, WithAnimations);
            battle.Step();
            dying.TakeDamage(10);
            winner.Victory();
            deaths.Add(dying.anim!.CurrentStateName);
            victories.Add(winner.anim!.CurrentStateName);
            Assert.True(winner.IsDeadOrVictory);
            Assert.True(winner.navMeshAgent.IsStopped);
        }

        // A hash set promises no order, so the names are sorted before they are compared with the
        // list.
        Assert.Equal(["Death_1", "Death_2"], deaths.Order());
        Assert.Equal(["Victory", "Victory_1", "Victory_2"], victories.Order());
    }

    [Fact]
    public void Animation_requests_use_the_trigger_and_state_names_and_the_first_idle_sends_nothing()
    {
        using var battle = new BattleFixture();
        var target = battle.Target(new Vector3(0f, 0f, 50f), Side.Ally);
        // A fire rate of 64 gives a cool-down of 1/64 s, a single frame. One thinking frame
        // empties it and the next fires, so shooting and aiming alternate.
        var enemy = battle.Enemy(Vector3.Zero, Grunt with { range = 5f, damage = 1, fireRate = 64f }, WithAnimations);
        var anim = enemy.anim!;

        // At 50 units the target is out of sight, so the unit idles from its first frame. It
        // counts as idle already and sends no request, which leaves the controller in "Entry".
        battle.Step();
        Assert.Equal(State.Idle, enemy.CurrentState);
        Assert.Equal("Entry", anim.CurrentStateName);

        // A stale trigger is reset with the others before the next request.
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        anim.SetTrigger("Walk");
        // Frames 2 to 4 are not thinking frames, so the trigger set by hand must still be there;
        // frame 5 thinks, clears it and asks for "Run".
        battle.StepFrames(3);
        Assert.True(anim.IsTriggerSet("Walk"));
        battle.Step();
        Assert.Equal("Run", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("Walk"));

        // In range: the first thinking frame fires (the "Shoot" state from its start), the next aims.
        target.Transform.Position = new Vector3(0f, 0f, 4f);
        battle.StepFrames(4);
        Assert.Equal("Shoot", anim.CurrentStateName);
        // One frame's time in the state shows that the pose was started in this very step. The
        // same check after the second shot shows that it began again from the start.
        Assert.Equal(BattleFixture.Frame, anim.TimeInState, 5);
        battle.StepFrames(4);
        Assert.Equal("Aim", anim.CurrentStateName);
        battle.StepFrames(4);
        Assert.Equal("Shoot", anim.CurrentStateName);
        Assert.Equal(BattleFixture.Frame, anim.TimeInState, 5);

        enemy.Stop();
        // A single step is enough here: the idle pose follows Stop without waiting for the next
        // thinking frame.
        battle.Step();
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.True(enemy.IsDeadOrVictory);
        Assert.True(enemy.navMeshAgent.IsStopped);
    }

    [Fact]
    public void Once_dead_a_unit_ignores_animation_requests()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, 0f, 10f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Grunt, WithAnimations);
        battle.Step();
        Assert.Equal(UnitPrefab.AnimState.Run, enemy.CurrentAnimState);
        enemy.TakeDamage(10);
        // The death pose is picked at random, so the test remembers whichever came up and checks
        // that Stop does not replace it.
        var pose = enemy.anim!.CurrentStateName;

        enemy.Stop();
        battle.StepFrames(3);

        Assert.Equal(pose, enemy.anim.CurrentStateName);
    }

    private static void WithAnimations(UnitPrefab unit) =>
        unit.anim = unit.SceneObject.AddComponent<AnimationController>(controller => controller.Definition = BattleFixture.SoldierAnimations());
}
