/*
 * Checks that units which fight, walk, turn their heads and animate create no garbage once a
 * battle has settled. Pairs of shooters face each other beside a tower while separate walkers
 * follow a path far away, so both the firing and the moving code run. A first run of 300 frames
 * lets pools and lists grow; a second of the same length is then measured.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Units;
using State = TopCover.Units.UnitPrefab.State;

namespace TopCover.Tests.Units;

public sealed class UnitFrameAllocationTests
{
    [Fact]
    public void A_battle_in_steady_state_allocates_nothing_per_frame()
    {
        // Short-lived shots, so the pool stops growing once as many are out as ever fly at one time.
        using var battle = new BattleFixture(mainPath: [new Vector3(500f, 0f, 900f), new Vector3(500f, 0f, 950f)], bulletLiveTime: 0.5f);
        // The pairs stand 8 units apart, within the range of 10, and a health of 100 against a
        // damage of 1 keeps them from falling quickly.
        var stats = new UnitStats { hp = 100, detectSight = 15f, range = 10f, damage = 1, fireRate = 4f };
        battle.SaveData.troopStats.unitStats = stats;
        var manager = battle.Manager;
        var walkers = new List<UnitPrefab>();
        for (var i = 0; i < 40; i++)
        {
            var shooter = battle.Ally(new Vector3(i * 3f, 0f, 0f), Equip);
            shooter.Path = manager.MainPath;
            manager.allyUnits.Add(shooter);
            manager.enemyUnits.Add(battle.Enemy(new Vector3(i * 3f, 0f, 8f), stats, Equip));
            var walker = battle.Ally(new Vector3(500f + (i * 3f), 0f, 0f), Equip);
            walker.Path = manager.MainPath;
            walkers.Add(walker);
        }
        battle.Building(new Vector3(60f, 0f, 12f), "Tower", fireDamage: 1);
        battle.StepFrames(300);
        Assert.Equal(State.EnemyInRange, manager.allyUnits[0].CurrentState);
        Assert.Equal(State.Moving, walkers[0].CurrentState);
        var shotsBefore = battle.Shots;

        // The counter covers the current thread only, and the difference is taken before any
        // assertion, since those may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        battle.StepFrames(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The shooters keep firing, so an unchanged count means that their shots were reused from
        // the pool and none was newly made.
        Assert.Equal(shotsBefore, battle.Shots);
    }

    private static void Equip(UnitPrefab unit)
    {
        var head = new SceneObject("Head");
        head.Transform.SetParent(unit.Transform, keepWorldPose: false);
        unit.head = head;
        unit.anim = unit.SceneObject.AddComponent<AnimationController>(controller => controller.Definition = BattleFixture.SoldierAnimations());
    }
}
