/*
 * Walks a character over simple box geometry to check its speed, turning, jumping, animation and
 * response to input. Hero builds the ground and the character, and a test then feeds a direction
 * through OnInputUI or a joystick, steps frames and compares positions. Input x moves along world
 * X and input y along world Z. Frames last a sixtieth of a second, so distances follow from the
 * walking speed of 2 m/s.
 */
using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Animation;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Physics;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Input;

public class CharacterControllerMoverTests
{
    /// <summary>Flat ground with its top at y = 0 and a 2 m character standing on it at the origin.</summary>
    private static CharacterControllerMover Hero(float startHeight = 1f)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(100f, 1f, 100f));
        var hero = new SceneObject("Hero");
        // The position is the character's middle, so a height of 1 puts its feet on the ground and
        // anything higher starts it in the air.
        hero.Transform.Position = new Vector3(0f, startHeight, 0f);
        var look = new SceneObject("Model");
        look.Transform.SetParent(hero.Transform, keepWorldPose: false);
        return hero.AddComponent<CharacterControllerMover>(m => m.lookObject = look);
    }

    [Fact]
    public void It_walks_at_its_speed_in_the_input_direction_and_turns_its_model_that_way()
    {
        using var t = new TestWorld().WithEmptyScene();
        var mover = Hero();
        // Hero adds only the mover, so the controller it needs must have come along with it.
        Assert.NotNull(mover.GetComponent<CharacterController>());
        mover.OnInputUI(new Vector2(1f, 0f), firstTouch: true);

        // 60 frames are one second, so at 2 m/s the character ends at x = 2.
        t.StepFrames(60);

        var position = mover.Transform.Position;
        Assert.Equal(2f, position.X, 2);
        Assert.Equal(0f, position.Z, 4);
        Assert.Equal(1f, position.Y, 1);
        Assert.True(mover.groundedPlayer);
        Assert.True(Vector3.Distance(Vector3.UnitX, mover.lookObject!.Transform.Forward) < 1e-3f);
        Assert.Equal(1f, mover.magnitude);
    }

    [Fact]
    public void A_wall_stops_the_walk()
    {
        using var t = new TestWorld().WithEmptyScene();
        var mover = Hero();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3f, 1f, 0f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 4f, 20f));
        mover.OnInputUI(new Vector2(1f, 0f), firstTouch: false);

        t.StepFrames(180);

        // The wall's near face is at 3 - 0.5 = 2.5, and the character's own radius stops its
        // middle short of that. Unhindered, 180 frames would have taken it to 6 m.
        Assert.InRange(mover.Transform.Position.X, 1.9f, 2.001f);
    }

    [Fact]
    public void A_jump_request_waits_until_the_character_is_grounded_and_then_lifts_it_by_the_jump_rule()
    {
        using var t = new TestWorld().WithEmptyScene();
        // Starting at 3 m leaves a fall of 2 m, so the jump is requested well before the ground is
        // reached.
        var mover = Hero(startHeight: 3f);
        mover.jump = true;
        var heights = new List<float>();
        int? takeOff = null;
        // Two seconds cover both parts: the fall of 2 m takes about 0.64 s, and the jump up and
        // down about 2 × 5.42 / 9.81 ≈ 1.1 s.
        for (var frame = 0; frame < 120; frame++)
        {
            t.Step();
            if (takeOff == null)
            {
                if (mover.groundedPlayer)
                    takeOff = frame;
                else
                    Assert.True(mover.jump, $"the request was used up in the air in frame {frame}");
            }
            else
            {
                // Heights count only from the frame after the first ground contact, so the
                // starting height of 3 m cannot pass for the top of the jump.
                heights.Add(mover.Transform.Position.Y);
            }
        }

        Assert.NotNull(takeOff);
        Assert.False(mover.jump);
        // Take-off speed √(1 × −3 × −9.81) ≈ 5.42 m/s climbs about 1.5 m above the standing height of 1 m.
        Assert.InRange(heights.Max(), 2.35f, 2.5f);
        Assert.Equal(1f, heights[^1], 1);
    }

    [Fact]
    public void Without_ground_under_it_the_jump_request_stays_set()
    {
        using var t = new TestWorld().WithEmptyScene();
        var hero = new SceneObject("Hero");
        hero.Transform.Position = new Vector3(0f, 50f, 0f);
        var mover = hero.AddComponent<CharacterControllerMover>(m => m.jump = true);

        t.StepFrames(30);

        Assert.True(mover.jump);
        // Half a second of falling at 9.81 m/s² gives about -4.9 m/s, so the velocity has gone on
        // building up while the request waits.
        Assert.True(mover.playerVelocity.Y < -4f);
    }

    /// <summary>
    /// Magnitude is the larger of |x| and |y|, not the vector's length. From zero, one frame moves
    /// the speed by magnitude times smoothing, with smoothing held between 0 and 1: 0.8 × 0.25 =
    /// 0.2, a smoothing of 2 goes straight to 0.5, and -1 does not move it.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f, 0.25f, 0.8f, 0.2f)]
    [InlineData(-1f, 0f, 0.25f, 1f, 0.25f)]
    [InlineData(0.3f, -0.5f, 2f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.25f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, -1f, 0.5f, 0f)]
    public void The_walk_strength_is_the_larger_input_axis_and_the_animation_speed_eases_towards_it(float x, float y, float smoothing, float magnitude, float speed)
    {
        using var t = new TestWorld().WithEmptyScene();
        var mover = Hero();
        var definition = new AnimationControllerDefinition("Hero");
        definition.AddState("Idle", 1f, loop: true);
        // The mover writes its eased value to this parameter, so the definition has to declare it
        // under the same name.
        definition.AddFloat("speed");
        mover.animator = mover.SceneObject.AddComponent<AnimationController>(a => a.Definition = definition);
        mover.speedSmoothing = smoothing;
        mover.OnInputUI(new Vector2(x, y), firstTouch: false);

        t.Step();

        Assert.Equal(magnitude, mover.magnitude, 6);
        Assert.Equal(speed, mover.animator.GetFloat("speed"), 6);
    }

    [Fact]
    public void With_movement_off_it_stands_and_ignores_input_and_then_walks_on_in_the_last_direction()
    {
        using var t = new TestWorld().WithEmptyScene();
        var mover = Hero();
        mover.OnInputUI(new Vector2(0f, 1f), firstTouch: false);
        t.Step();
        mover.movementActive = false;
        var stopped = mover.Transform.Position;

        mover.OnInputUI(new Vector2(1f, 0f), firstTouch: false);
        t.StepFrames(30);
        Assert.Equal(stopped, mover.Transform.Position);
        // The input given while movement was off was dropped, not stored, so the direction is
        // still the earlier one.
        Assert.Equal(new Vector3(0f, 0f, 1f), mover.direction);

        mover.movementActive = true;
        t.StepFrames(30);
        Assert.Equal(stopped.X, mover.Transform.Position.X, 4);
        // 30 frames at 2 m/s add 1 m along Z, counted from where it stopped.
        Assert.Equal(stopped.Z + 1f, mover.Transform.Position.Z, 2);
    }

    [Fact]
    public void The_joystick_walks_the_character_and_releasing_it_stops_the_walk()
    {
        using var t = new TestWorld().WithEmptyScene();
        var mover = Hero();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var baseObject = new SceneObject("Base");
        baseObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        baseObject.AddComponent<RectTransform>();
        var knobObject = new SceneObject("Knob");
        knobObject.Transform.SetParent(baseObject.Transform, keepWorldPose: false);
        knobObject.AddComponent<RectTransform>();
        // The joystick is given its two images but no reference to the mover; the walk below shows
        // that its input arrives all the same.
        new SceneObject("Joystick").AddComponent<JoystickControler>(j =>
        {
            j.joystickBAckground = baseObject.AddComponent<Image>();
            j.joystick = knobObject.AddComponent<Image>();
            j.isEnabled = true;
        });
        var input = TouchInput.Of(t.World);
        input.Begin(0, new Vector2(640f, 360f));
        t.Step();
        // 640 units straight up from the first touch, far enough for a full lean with no sideways
        // part.
        input.MoveTo(0, new Vector2(640f, 1000f));
        t.StepFrames(60);
        var walked = mover.Transform.Position;
        // A full second at 2 m/s would be 2 m; the lower bound leaves room for the frames in which
        // the input starts.
        Assert.True(walked.Z > 1.8f, $"walked to {walked}");
        Assert.Equal(0f, walked.X, 3);

        // The mover may take its step of the release frame before the joystick lets go; after that it stands.
        input.End(0);
        t.Step();
        var released = mover.Transform.Position;
        t.StepFrames(30);

        Assert.Equal(Vector3.Zero, mover.direction);
        // At most one more step of 2 / 60 ≈ 0.033 m is allowed, plus a little for rounding.
        Assert.InRange(released.Z - walked.Z, 0f, 2f / 60f + 1e-4f);
        Assert.Equal(released.Z, mover.Transform.Position.Z, 4);
    }
}
