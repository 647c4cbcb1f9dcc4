/*
 * Measures that a warmed-up GunRange runs 300 frames of combined leader movement, touch dragging
 * and machine-gun fire with zero managed allocation, then checks that the gun kept firing and the
 * projectile pool did not grow.
 */
using System.Numerics;
using TopCover.Economy;
using TopCover.Ui;
using TopCover.Weapons;

namespace TopCover.Tests.Weapons.Player;

public class PlayerFrameAllocationTests
{
    [Fact]
    public void Circling_following_dragging_and_sustained_fire_allocate_nothing_per_frame_once_the_pools_have_grown()
    {
        using var range = new GunRange(
            controlType: ShootController.ControlType.AutoShooting,
            ground: true,
            projectileLife: 0.5f,
            gun: new MachineGunStats { fireRate = 20f, damage = 1, overheatTime = 1.5f, cooldownTime = 0.5f },
            camera: c =>
            {
                c.rotateAroundSpeed = 20f;
                c.followCameraSpeed = 3f;
            },
            shooter: s => s.machineGunSpread = 0.5f);
        var leader = range.Ally(GunRange.PathStart);
        range.Step();
        range.StartBattle();
        GameplayScreen.RaiseMachineGunPress();
        var finger = new Vector2(600f, 300f);
        range.Touches.Begin(0, finger);

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Leader and finger move on every frame, so following and dragging never settle;
                // the finger's x alternates by 1 while its y climbs 0.5 a frame, 150 per run.
                leader.Transform.Position += new Vector3(0f, 0f, -0.05f);
                finger += new Vector2(i % 2 == 0 ? 1f : -1f, 0.5f);
                range.Touches.MoveTo(0, finger);
                range.Step();
            }
        }

        // This warm-up run lets pools and lists reach their working size, so their growth falls
        // outside the measured run.
        Run(300);
        var shots = range.MachineGunShots.Count;
        var made = range.Pools.Transform.ChildCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without more than 50 further shots, zero allocation could merely mean an idle gun.
        Assert.True(range.MachineGunShots.Count > shots + 50);
        Assert.Equal(made, range.Pools.Transform.ChildCount);
    }
}
