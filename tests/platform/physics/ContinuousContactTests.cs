/*
 * Checks how trigger contacts are found for projectiles that travel metres in one frame. Bullet
 * makes a small trigger sphere with a ContactRecorder and a Mover that adds a fixed step per
 * update, and the targets write to the same log. The tests compare that log entry by entry, so
 * both the contacts and their order matter. Switching the bullet's collider off from the
 * recorder's During callback stands for the end of its flight.
 */
using System.Numerics;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

public class ContinuousContactTests
{
    /// <summary>
    /// The step is in metres per frame, not per second, because Mover adds it unscaled.
    /// </summary>
    private static SphereCollider Bullet(List<string> log, Vector3 at, Vector3 step, bool continuous)
    {
        var bullet = Shapes.Sphere("Bullet", at, radius: 0.05f, trigger: true).Listen(log);
        bullet.Continuous = continuous;
        bullet.SceneObject.AddComponent<Mover>(m => m.Step = step);
        return bullet;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_projectile_flying_5_m_a_frame_meets_a_thin_soldier_between_two_frames_only_when_its_path_is_swept(bool continuous)
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        Shapes.Capsule("Soldier", new Vector3(0f, 0.9f, 2.5f), 0.25f, 1.8f).Listen(log);
        Bullet(log, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 5f), continuous);

        // Frame 1 sees the bullet at z = 0, frame 2 at z = 5, frame 3 at z = 10: the soldier lies between.
        t.StepFrames(4);

        // The soldier reaches only from z = 2.25 to 2.75 and the bullet's radius is 0.05, so none
        // of the frame positions touches him.
        Assert.Equal(continuous ? ["Bullet<Soldier", "Soldier<Bullet"] : [], log);
    }

    [Fact]
    public void Contacts_along_the_path_come_in_path_order_and_stop_once_the_projectile_switches_its_collider_off()
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();

        // Made farthest first, so only the path decides the order.
        Shapes.Capsule("Far", new Vector3(0f, 0.9f, 4.5f), 0.25f, 1.8f).Listen(log);
        Shapes.Capsule("Foe", new Vector3(0f, 0.9f, 3.5f), 0.25f, 1.8f).Listen(log);
        Shapes.Capsule("Friend", new Vector3(0f, 0.9f, 1.5f), 0.25f, 1.8f).Listen(log);
        // A single step from z = 0 to 5 crosses all three bodies, at 1.5, 3.5 and 4.5, so their
        // order has to be settled within one frame.
        var bullet = Bullet(log, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 5f), continuous: true);

        // The projectile flies on through friends and ends its flight on the first foe.
        bullet.GetComponent<ContactRecorder>()!.During = (self, other) =>
        {
            // This runs inside the bullet's own contact call, after its entry is logged. Foe must
            // still hear its half of the contact, while Far, next on the same path, must hear
            // nothing.
            if (other.Name != "Friend")
                bullet.Enabled = false;
        };
        t.StepFrames(4);

        Assert.Equal(["Bullet<Friend", "Friend<Bullet", "Bullet<Foe", "Foe<Bullet"], log);
    }

    [Fact]
    public void A_projectile_taken_from_a_pool_and_moved_to_the_muzzle_is_not_swept_from_where_it_last_ended()
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        Shapes.Capsule("Soldier", new Vector3(0f, 0.9f, 5f), 0.25f, 1.8f).Listen(log);
        // A sweep from the old place at z = 10 to the muzzle at z = 0 would cross the soldier at z
        // = 5.
        var bullet = Bullet(log, new Vector3(0f, 1f, 10f), new Vector3(0f, 0f, -1f), continuous: true);
        bullet.SceneObject.SetActive(false);
        t.Step();

        // Back out of the pool: switched on where it ended, then put at a muzzle behind the soldier's back.
        bullet.SceneObject.SetActive(true);
        bullet.Transform.Position = new Vector3(0f, 1f, 0f);
        // From the muzzle the bullet flies towards negative z, away from the soldier, so a log
        // entry could only come from the jump.
        t.StepFrames(3);

        Assert.Empty(log);
    }

    [Fact]
    public void A_projectile_diving_into_the_ground_meets_it_even_when_a_frame_carries_it_far_below()
    {
        using var t = new TestWorld().WithEmptyScene();
        var log = new List<string>();
        var ground = new TopCover.Platform.Core.SceneObject("Ground").AddComponent<TerrainCollider>(c => c.SetFlat(100f, 100f)).Listen(log);
        ground.Transform.Position = new Vector3(-50f, 0f, -50f);
        // The first step goes from y = 2 to y = -6 and crosses the ground a quarter of the way
        // along, at z = 2.
        var bullet = Bullet(log, new Vector3(0f, 2f, 0f), new Vector3(0f, -8f, 8f), continuous: true);
        // With the collider off after the first contact, the later frames deep below the ground
        // cannot add entries.
        bullet.GetComponent<ContactRecorder>()!.During = (self, other) => bullet.Enabled = false;

        t.StepFrames(3);

        Assert.Equal(["Bullet<Ground", "Ground<Bullet"], log);
    }
}
