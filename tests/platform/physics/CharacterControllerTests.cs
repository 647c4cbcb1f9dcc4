/*
 * Drives CharacterController as a walking character would, with one Move for the ground and one
 * for gravity in each frame. Character and Ground place the body and the terrain, and Walk
 * attaches a Walker that carries the motion and steps the frames. The tests then read the
 * position, IsGrounded and CollisionFlags. A standing character's position is expected 1 m above
 * the ground beneath it, which the height checks build on.
 */
using System.Numerics;
using TopCover.Platform.Core;
using TopCover.Platform.Physics;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Physics;

public class CharacterControllerTests
{
    private const float Gravity = -9.81f;

    /// <summary>Walks and falls the way a character mover does: a ground move, then the gravity move.</summary>
    private static void Walk(TestWorld t, CharacterController controller, Vector3 perSecond, int frames)
    {
        // The lambda captures this speed, so it carries over from frame to frame. The Walker stays
        // attached afterwards, so a second call for the same character would leave two of them
        // moving it.
        var fall = 0f;
        controller.SceneObject.AddComponent<Walker>(w =>
        {
            w.Act = dt =>
            {
                // IsGrounded still tells of the previous frame here. Without the reset, the
                // falling speed would grow by 9.81 m/s for each second of standing. Gravity is
                // added again below, so a standing character is still pressed down about 3 mm per
                // frame at 60 frames a second.
                if (controller.IsGrounded && fall < 0f)
                    fall = 0f;
                controller.Move(perSecond * dt);
                fall += Gravity * dt;
                controller.Move(new Vector3(0f, fall * dt, 0f));
            };
        });
        t.StepFrames(frames);
    }

    private static CharacterController Character(Vector3 at) =>
        new SceneObject("Hero") { Transform = { Position = at } }.AddComponent<CharacterController>();

    private static TerrainCollider Ground(float[] heights, int samples, float size)
    {
        var ground = new SceneObject("Ground").AddComponent<TerrainCollider>(c => c.SetHeights(samples, samples, heights, size, size));
        // The terrain extends from its corner, so half the size is taken off: a size of 40 covers
        // -20 to 20 on both axes.
        ground.Transform.Position = new Vector3(-size / 2f, 0f, -size / 2f);
        return ground;
    }

    [Fact]
    public void A_falling_character_lands_on_the_ground_and_stays_grounded_standing_still()
    {
        using var t = new TestWorld().WithEmptyScene();
        Ground([1f, 1f, 1f, 1f], 2, 40f);
        var hero = Character(new Vector3(0f, 6f, 0f));
        t.Step();
        Assert.False(hero.IsGrounded);

        Walk(t, hero, Vector3.Zero, 90);

        Assert.True(hero.IsGrounded);
        Assert.Equal(CollisionFlags.Below, hero.CollisionFlags);
        // The ground lies at 1, so the character comes to rest at 2.
        Assert.Equal(2f, hero.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_wall_stops_the_character_and_it_slides_along_the_wall()
    {
        using var t = new TestWorld().WithEmptyScene();
        Ground([0f, 0f, 0f, 0f], 2, 100f);
        Shapes.Box("Wall", new Vector3(5f, 2f, 0f), new Vector3(1f, 4f, 40f));
        var hero = Character(new Vector3(0f, 1f, 0f));

        // 3 m/s along x and z for 3 s: unhindered it would end at (9, 9).
        Walk(t, hero, new Vector3(3f, 0f, 3f), 180);

        var position = hero.Transform.Position;
        // The wall's near face is at 5 - 0.5 = 4.5, and the character's centre is held half a
        // metre short of it. Along z it should lose hardly any of its 9 m.
        Assert.InRange(position.X, 3.9f, 4.001f);
        Assert.InRange(position.Z, 8.5f, 9.01f);
        Assert.True(hero.IsGrounded);
        Assert.Equal(1f, position.Y, 0.03f);

        // Pressing into the wall touches it at the side.
        Assert.Equal(CollisionFlags.Sides, hero.Move(new Vector3(0.1f, 0f, 0f)) & CollisionFlags.Sides);
        Assert.True(hero.Transform.Position.X <= 4.001f);
    }

    [Fact]
    public void The_character_walks_up_a_slope_on_its_surface_and_passes_through_triggers_which_report_it()
    {
        using var t = new TestWorld().WithEmptyScene();

        // Rising 1 m for every 4 m along x (14 degrees), from 0 at x = -20 to 10 at x = 20.
        var ground = Ground([0f, 10f, 0f, 10f], 2, 40f);
        var log = new List<string>();
        // At x = 0 the ground is 5 m high, so the character's centre passes at about 6, level with
        // the gate's lower edge, and its upper half goes through.
        Shapes.Box("Gate", new Vector3(0f, 7.5f, 0f), new Vector3(1f, 3f, 4f), trigger: true).Listen(log);
        // The ground here is at 2.5 and the standing height 3.5, so the character starts 0.1 m in
        // the air.
        var hero = Character(new Vector3(-10f, 3.6f, 0f));
        hero.SceneObject.AddComponent<ContactRecorder>(r => r.Log = log);

        // 3 m/s for 5 s: 15 m on the flat, a little less up the hill.
        Walk(t, hero, new Vector3(3f, 0f, 0f), 300);

        var position = hero.Transform.Position;
        Assert.InRange(position.X, 2.5f, 5.01f);
        Assert.True(hero.IsGrounded);
        Assert.Equal(ground.HeightAt(position.X, position.Z) + 1f, position.Y, 0.05f);
        // Each side logs the contact once, although the character spends many frames inside the
        // gate.
        Assert.Equal(["Gate<Hero", "Hero<Gate"], log);
    }

    [Fact]
    public void A_controller_that_is_not_running_or_gets_no_finite_motion_does_not_move()
    {
        using var t = new TestWorld().WithEmptyScene();
        var hero = Character(new Vector3(1f, 2f, 3f));
        // One component that is not a number must cancel the whole move, including the valid 1 m
        // along z. The next move is finite and tests the disabled controller alone.
        hero.Move(new Vector3(float.NaN, 0f, 1f));
        hero.Enabled = false;
        hero.Move(new Vector3(1f, 0f, 0f));

        Assert.Equal(new Vector3(1f, 2f, 3f), hero.Transform.Position);
    }

    private sealed class Walker : Component
    {
        public Action<float>? Act;

        protected override void OnUpdate() => Act?.Invoke(Time.DeltaTime);
    }
}
