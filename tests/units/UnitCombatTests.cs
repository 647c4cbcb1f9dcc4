/*
 * Covers what a unit does about a target over successive frames: aiming and firing, waiting out
 * the cool-down, turning its head, dropping carried troops and killing with shots that really fly.
 * Each test builds its own BattleFixture, places a target and a unit, advances the frames by hand,
 * then reads the unit's state, its timer or the shots recorded. The frame counts rest on one
 * rhythm: a unit thinks in its first frame and then in every fourth, so frames 1, 5, 9 and so on
 * are the ones that can change its state.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Math;
using TopCover.Units;
using Side = TopCover.Units.UnitPrefab.AllyOrEnemy;
using State = TopCover.Units.UnitPrefab.State;

namespace TopCover.Tests.Units;

public sealed class UnitCombatTests
{
    /// <summary>
    /// Range lies inside sight, so a target 8 units away is shot at, while one 15 units away is
    /// seen but only walked towards. Tests that need other numbers copy it using a with expression
    /// and leave this shared value as it is.
    /// </summary>
    private static readonly UnitStats Rifleman = new() { hp = 10, detectSight = 20f, range = 10f, damage = 3, damageArea = 0.5f, fireRate = 2f };

    [Fact]
    public void A_shot_leaves_the_muzzle_towards_the_target_s_chest_armed_with_the_unit_s_stats()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, 0f, 8f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Rifleman);
        // Turns the body to face +X while the target stands on +Z, so the direction of the shot
        // and the direction of the body cannot be mistaken for each other in the checks below.
        enemy.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);

        battle.Step();

        Assert.Equal(1, battle.Shots);
        var shot = battle.Shot(0);
        var muzzle = enemy.shootPoint.Transform.Position;
        Assert.Equal(muzzle, shot.Transform.Position);
        // The chest is 1 unit above the target's feet, so the aim point is (0, 1, 8), and the
        // expected direction runs there from the muzzle instead of from the unit's own position.
        AssertClose(Vector3.Normalize(new Vector3(0f, 1f, 8f) - muzzle), shot.Transform.Forward);
        // The recorded direction is where the body faces, not where the shot goes.
        AssertClose(Vector3.UnitX, shot.Direction);
        Assert.Equal(State.EnemyInRange, enemy.CurrentState);
        Assert.True(enemy.navMeshAgent.IsStopped);
        // A new shot sets the timer to 1 / fireRate = 1 / 2 = 0.5 s, and nothing is taken off it
        // in the frame that fires.
        Assert.Equal(0.5f, enemy.FireRateTimer);
    }

    [Fact]
    public void An_ally_shoots_at_a_building_s_muzzle()
    {
        using var battle = new BattleFixture();
        // An ally gets its stats from the save data, not from an argument as an enemy does, so
        // they must be in place before the ally is created.
        battle.SaveData.troopStats.unitStats = Rifleman;
        var building = battle.Building(new Vector3(6f, 0f, 0f));
        var ally = battle.Ally(Vector3.Zero);

        battle.Step();

        var muzzle = ally.shootPoint.Transform.Position;
        AssertClose(Vector3.Normalize(building.shootPoint.Transform.Position - muzzle), battle.Shot(0).Transform.Forward);
    }

    [Fact]
    public void A_target_that_is_neither_soldier_nor_building_is_shot_at_the_world_origin_with_an_error()
    {
        using var battle = new BattleFixture();
        // A registry entry whose soldier component is gone leaves a bare scene object as the target.
        var target = battle.Target(new Vector3(0f, 0f, 5f), Side.Ally);
        // Only the component goes; its scene object stays in the registry as something to aim at.
        // The step that follows runs before the enemy exists, so the enemy's first search already
        // meets the bare object.
        TopCover.Platform.Core.Component.Destroy(target);
        battle.Step();
        var enemy = battle.Enemy(new Vector3(4f, 0f, 0f), Rifleman);

        battle.Step();

        Assert.Equal(1, battle.Shots);
        Assert.Contains(battle.Test.LogSink.Entries, entry => entry.Level == LogLevel.Error && entry.Message == "WhereToShoot is Vector3.zero");
        // With the origin as the aim point, the direction is zero minus the muzzle's position. The
        // enemy stands at x = 4 so that this differs clearly from the direction to the target at z
        // = 5.
        AssertClose(Vector3.Normalize(-enemy.shootPoint.Transform.Position), battle.Shot(0).Transform.Forward);
    }

    [Fact]
    public void The_cool_down_falls_by_one_frame_per_thinking_frame_so_shots_are_four_times_further_apart()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, 0f, 8f), Side.Ally);
        battle.Enemy(Vector3.Zero, Rifleman);

        // 1 / fireRate = 0.5 s is 32 frames of 1/64 s; one frame comes off per thinking frame.
        battle.Step();
        Assert.Equal(1, battle.Shots);
        // The shot leaves in frame 1. The 32 thinking frames from 5 to 129 bring the timer from
        // 0.5 to 0, and the next shot leaves in the thinking frame after that, frame 133. Frame
        // 132 is therefore the last one with a single shot.
        battle.StepFrames(131);
        Assert.Equal(1, battle.Shots);
        battle.Step();
        Assert.Equal(2, battle.Shots);
    }

    [Fact]
    public void The_cool_down_stands_still_while_the_unit_is_not_in_range()
    {
        using var battle = new BattleFixture();
        var target = battle.Target(new Vector3(0f, 0f, 8f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Rifleman);
        // Five frames hold two thinking frames: the first fires and sets 0.5, the second takes off
        // 1/64, leaving 0.484375. The timer is thus caught part of the way down, where any further
        // fall would show.
        battle.StepFrames(5);
        var timer = enemy.FireRateTimer;

        // At 15 units the target is beyond the range of 10 but within the sight of 20, so the unit
        // goes after it. The 40 frames hold ten thinking frames, none of which may touch the
        // timer.
        target.Transform.Position = new Vector3(0f, 0f, 15f);
        battle.StepFrames(40);

        Assert.Equal(State.Moving, enemy.CurrentState);
        Assert.Equal(timer, enemy.FireRateTimer);
    }

    [Fact]
    public void With_a_fire_rate_of_0_the_first_shot_leaves_at_once_and_no_other_ever_follows()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, 0f, 8f), Side.Ally);
        // Dividing 1 by a float zero gives positive infinity, not an exception, and taking frame
        // times off infinity leaves infinity. The timer starts out empty, which is why the first
        // shot still leaves.
        battle.Enemy(Vector3.Zero, Rifleman with { fireRate = 0f });

        battle.Step();
        Assert.Equal(1, battle.Shots);
        battle.StepFrames(2000);
        Assert.Equal(1, battle.Shots);
    }

    [Fact]
    public void A_unit_without_damage_in_range_stands_and_never_shoots()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(0f, 0f, 8f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Rifleman with { damage = 0 });

        battle.StepFrames(20);

        Assert.Equal(State.Idle, enemy.CurrentState);
        Assert.Equal(0, battle.Shots);
    }

    /// <summary>
    /// The target lies along +X, a world yaw of 90 degrees, and the head's local yaw is what
    /// remains after the body's own: 90 - 0 = 90, or 90 - 30 = 60. Its height of 6 would tilt the
    /// head if pitch were not left out.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(30f, 60f)]
    public void The_head_turns_towards_the_target_about_the_vertical_axis_only(float bodyYaw, float expectedLocalYaw)
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(10f, 6f, 0f), Side.Ally);
        // A range of 1 keeps the target in sight but out of reach, so the head is seen to turn
        // without the unit being in range.
        var enemy = battle.Enemy(Vector3.Zero, Rifleman with { range = 1f }, unit =>
        {
            var head = new TopCover.Platform.Core.SceneObject("Head");
            head.Transform.SetParent(unit.Transform, keepWorldPose: false);
            unit.head = head;
        });
        enemy.Transform.Rotation = Rotations.FromEuler(0f, bodyYaw, 0f);

        // A whole second in one frame turns the head all the way (the turn is the frame time times its speed).
        battle.Step(1f);

        var angles = enemy.head!.Transform.LocalEulerAngles;
        AssertAngle(0f, angles.X);
        AssertAngle(0f, angles.Z);
        AssertAngle(expectedLocalYaw, angles.Y);
    }

    [Fact]
    public void The_head_turns_a_share_of_the_way_per_thinking_frame()
    {
        using var battle = new BattleFixture();
        battle.Target(new Vector3(10f, 0f, 0f), Side.Ally);
        var enemy = battle.Enemy(Vector3.Zero, Rifleman with { range = 1f }, unit =>
        {
            var head = new TopCover.Platform.Core.SceneObject("Head");
            head.Transform.SetParent(unit.Transform, keepWorldPose: false);
            unit.head = head;
        });

        battle.Step(0.25f);
        var first = enemy.head!.Transform.LocalEulerAngles.Y;
        // These three frames fall between thinking frames, so the head must hold still; the step
        // after them is the fifth frame and turns it again.
        battle.StepFrames(3, 0.25f);
        Assert.Equal(first, enemy.head.Transform.LocalEulerAngles.Y);
        battle.Step(0.25f);

        // Each turn covers a quarter of the angle still left: 90 x 0.25 = 22.5, then 22.5 + 67.5 x
        // 0.25 = 39.375. A constant speed would have reached 45, which the range below rules out.
        Assert.Equal(22.5f, first, 2);
        Assert.InRange(enemy.head.Transform.LocalEulerAngles.Y, 39f, 40f);
    }

    [Fact]
    public void A_carrier_drops_its_troops_once_around_itself_then_stands_while_allies_stay_in_range()
    {
        using var battle = new BattleFixture();
        var parent = BattleFixture.Point("Convoy", new Vector3(50f, 0f, 0f));
        var trooper = battle.SoldierTemplate("Trooper", Side.Enemy, new UnitStats { hp = 4 });
        var target = battle.Target(new Vector3(54f, 0f, 4f), Side.Ally);
        var carrier = battle.Enemy(Vector3.Zero, new UnitStats { hp = 30, detectSight = 40f, range = 6f, carryAmount = 3 }, unit => unit.spawnUnit = trooper);
        carrier.Transform.SetParent(parent.Transform);
        // The world position is set after the parent, so the carrier ends up at x = 54 whatever
        // the parent's offset of 50 did to it. The height of 2 lets the offset check show that
        // troops appear level with the carrier, not on the ground.
        carrier.Transform.Position = new Vector3(54f, 2f, 0f);
        battle.Manager.enemyUnits.Add(carrier);

        battle.Step();

        Assert.Equal(State.CarrySpawn, carrier.CurrentState);
        // The carrier itself is entry 0, and its carryAmount of 3 adds entries 1 to 3 behind it,
        // which the loop below relies on.
        Assert.Equal(4, battle.Manager.enemyUnits.Count);
        for (var i = 1; i < 4; i++)
        {
            var dropped = battle.Manager.enemyUnits[i];
            Assert.Equal("Trooper(Clone)", dropped.Name);
            Assert.Same(parent.Transform, dropped.Transform.Parent);
            var offset = dropped.Transform.Position - carrier.Transform.Position;
            Assert.Equal(0f, offset.Y);
            Assert.InRange(offset.X, -2f, 2f);
            Assert.InRange(offset.Z, -2f, 2f);
            Assert.Equal(Quaternion.Identity, dropped.Transform.Rotation);
        }

        // Four more frames reach the next thinking frame, in which the carrier, with its troops
        // gone, settles into Idle.
        battle.StepFrames(4);
        Assert.Equal(State.Idle, carrier.CurrentState);
        Assert.Equal(4, battle.Manager.enemyUnits[1].Stats.hp);

        // Walking away and coming back into range never drops again.
        target.Transform.Position = new Vector3(54f, 0f, 20f);
        battle.StepFrames(4);
        Assert.Equal(State.Moving, carrier.CurrentState);
        target.Transform.Position = new Vector3(54f, 0f, 4f);
        // Eight frames give two thinking frames in range, enough for a second drop to happen and
        // show up as seven entries in place of four.
        battle.StepFrames(8);
        Assert.Equal(State.Idle, carrier.CurrentState);
        Assert.Equal(4, battle.Manager.enemyUnits.Count);
    }

    [Fact]
    public void An_ally_s_real_shots_fly_to_an_enemy_and_kill_it()
    {
        using var battle = new BattleFixture(mainPath: [new Vector3(0f, 0f, 100f)], bulletSpeed: 40f, bulletLiveTime: 1f);
        battle.SaveData.troopStats.unitStats = Rifleman with { fireRate = 16f, damage = 2, damageArea = 0f };
        var ally = battle.Ally(Vector3.Zero, unit => unit.Path = battle.Manager.MainPath);
        battle.Manager.allyUnits.Add(ally);
        // The collider is what a flying shot can hit; its centre, 1 unit up, lies at the chest
        // height that shots are aimed at.
        var enemy = battle.Enemy(new Vector3(0f, 0f, 8f), new UnitStats { hp = 5 }, unit =>
            unit.SceneObject.AddComponent<TopCover.Platform.Physics.CapsuleCollider>(capsule => capsule.Center = Vector3.UnitY));
        battle.Manager.enemyUnits.Add(enemy);
        var killed = 0;
        void OnKilled(UnitPrefab unit) => killed++;
        // The event is static, so a handler left on it would outlive this test and count kills
        // made by others; hence the finally block.
        UnitPrefab.onUnitKilled += OnKilled;
        try
        {
            // A fire rate of 16 gives 1/16 s, or four thinking frames of cool-down, so shots leave
            // in frames 1, 21 and 41. Eight units at speed 40 take about 13 frames, so after 20
            // frames one hit has landed: 5 - 2 = 3.
            battle.StepFrames(20);
            Assert.Equal(3, enemy.Stats.hp);
            battle.StepFrames(100);
        }
        finally
        {
            UnitPrefab.onUnitKilled -= OnKilled;
        }

        Assert.Equal(1, killed);
        Assert.True(enemy.IsDeadOrVictory);
        Assert.Empty(battle.Manager.enemyUnits);
        // With its enemy gone the ally takes up its path again, which is why it was given one.
        Assert.Equal(State.Moving, ally.CurrentState);
        Assert.Equal(new Vector3(0f, 0f, 100f), ally.MoveDestination);
    }

    /// <summary>
    /// Compares by the shortest way round the circle, so 359.9999 and 0 degrees count as equal.
    /// </summary>
    private static void AssertAngle(float expected, float actual) =>
        Assert.True(MathF.Abs(Rotations.DeltaAngle(expected, actual)) < 1e-3f, $"Expected {expected} degrees, got {actual}.");

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
    }
}
