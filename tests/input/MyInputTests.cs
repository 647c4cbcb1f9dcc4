/*
 * Checks the static pointer queries of MyInput, which turn touches into pressed, held and released
 * answers, positions, moves and ray hits. The queries take no world, so a test first sets up its
 * world and scene, feeds fingers through the TouchInput of that world and steps it; the answers
 * then hold for that frame. A finger's index is its place among the current touches, not the id it
 * was begun with, so the second finger becomes the first when the other is gone. Ray tests add a
 * camera and a box from the helpers at the end.
 */
using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Physics;
using TopCover.Platform.Rendering;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Input;

public class MyInputTests
{
    /// <summary>
    /// Gives every query the same yes-or-no shape, so one theory can run them all; for those that
    /// return a nullable value, yes means that a value is present.
    /// </summary>
    private static readonly Dictionary<string, Func<bool>> Queries = new()
    {
        ["IsPressed"] = MyInput.IsPressed,
        ["IsPressed1"] = MyInput.IsPressed1,
        ["IsPressedWithUIIgnore"] = MyInput.IsPressedWithUIIgnore,
        ["IsPressed1WithUIIgnore"] = MyInput.IsPressed1WithUIIgnore,
        ["IsPressing"] = MyInput.IsPressing,
        ["IsPressing1"] = MyInput.IsPressing1,
        ["IsReleased"] = MyInput.IsReleased,
        ["Position"] = () => MyInput.Position().HasValue,
        ["Position1"] = () => MyInput.Position1().HasValue,
        ["DeltaPosition"] = () => MyInput.DeltaPosition().HasValue,
    };

    /// <summary>
    /// Seven frames of two fingers: 1 finger A down; 2 finger B down, A moves; 3 both rest; 4 A lifts; 5 B
    /// (now touch 0) rests; 6 B lifts; 7 no finger.
    /// </summary>
    [Theory]
    [InlineData("IsPressed", "x......")]
    [InlineData("IsPressedWithUIIgnore", "x......")]
    [InlineData("IsPressed1", ".x.....")]
    [InlineData("IsPressed1WithUIIgnore", ".x.....")]
    [InlineData("IsPressing", ".xx.x..")]
    [InlineData("IsPressing1", "..xx...")]
    [InlineData("IsReleased", "...x.x.")]
    [InlineData("Position", "xxxxxx.")]
    [InlineData("Position1", ".xxx...")]
    [InlineData("DeltaPosition", ".x.....")]
    public void Each_query_answers_frame_by_frame_for_two_fingers(string query, string expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var input = TouchInput.Of(t.World);
        // Each action changes the fingers just before its step, and an empty action is a frame
        // without any change. The ids 10 and 11 differ from the touch indexes 0 and 1 on purpose
        // of the trace: finger 11 is touch 1 up to frame 4 and touch 0 from frame 5.
        var frames = new Action[]
        {
            () => input.Begin(10, new Vector2(100f, 100f)),
            () =>
            {
                input.Begin(11, new Vector2(300f, 300f));
                input.MoveTo(10, new Vector2(120f, 100f));
            },
            () => { },
            () => input.End(10),
            () => { },
            () => input.End(11),
            () => { },
        };
        var answers = "";
        foreach (var frame in frames)
        {
            frame();
            t.Step();
            // A lifted finger still counts as a touch in the frame of its lift. In frame 4
            // IsReleased and Position therefore answer yes for A, IsPressing answers no, and B is
            // still touch 1. In frame 5 B takes over index 0 without a new press, and the change
            // from A's place to B's is not reported as a move.
            answers += Queries[query]() ? "x" : ".";
        }
        Assert.Equal(expected, answers);
    }

    [Theory]
    [InlineData("first finger on the button", false, true, false, false)]
    [InlineData("first finger beside the button", true, true, false, false)]
    [InlineData("second finger on the button", false, false, false, true)]
    [InlineData("second finger beside the button", false, false, true, true)]
    public void A_finger_that_begins_on_a_control_is_pressed_only_when_ui_is_ignored(string situation, bool pressed, bool pressedIgnoringUi, bool pressed1, bool pressed1IgnoringUi)
    {
        using var t = new TestWorld().WithEmptyScene();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Fire");
        button.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        button.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = new Vector2(200f, 200f);
            r.BlocksPointer = true;
        });
        // The button is 200 wide and centred on the canvas, so it spans x 540 to 740 and y 260 to
        // 460. This point is its middle; the other positions used here lie outside it.
        var onButton = new Vector2(640f, 360f);
        var beside = new Vector2(100f, 100f);
        var input = TouchInput.Of(t.World);
        if (situation.StartsWith("second", StringComparison.Ordinal))
        {
            input.Begin(0, new Vector2(1000f, 600f));
            // The first finger gets a frame of its own, so its press is over when the second lands
            // and both queries for touch 0 answer no.
            t.Step();
            input.Begin(1, situation.EndsWith("on the button", StringComparison.Ordinal) ? onButton : beside);
        }
        else
        {
            input.Begin(0, situation.EndsWith("on the button", StringComparison.Ordinal) ? onButton : beside);
        }
        t.Step();

        Assert.Equal((pressed, pressedIgnoringUi, pressed1, pressed1IgnoringUi),
            (MyInput.IsPressed(), MyInput.IsPressedWithUIIgnore(), MyInput.IsPressed1(), MyInput.IsPressed1WithUIIgnore()));

        // Only in that frame.
        t.Step();
        Assert.False(MyInput.IsPressedWithUIIgnore() || MyInput.IsPressed1WithUIIgnore());
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.000001f, 0f, false)]
    [InlineData(0.00002f, 0f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 719f, true)]
    public void A_finger_exactly_at_the_origin_pixel_has_no_position(float x, float y, bool present)
    {
        using var t = new TestWorld().WithEmptyScene();
        TouchInput.Of(t.World).Begin(0, new Vector2(x, y));
        t.Step();

        // The cut-off is on closeness to (0, 0), somewhere between 0.000001 and 0.00002. One
        // coordinate of zero is not enough, as (0, 719) still has a position.
        Assert.Equal(present ? new Vector3(x, y, 0f) : (Vector3?)null, MyInput.Position());
    }

    [Fact]
    public void The_delta_is_the_move_since_the_last_frame_and_a_resting_finger_has_none()
    {
        using var t = new TestWorld().WithEmptyScene();
        var input = TouchInput.Of(t.World);
        Assert.Null(MyInput.Position());
        Assert.Null(MyInput.DeltaPosition());

        input.Begin(0, new Vector2(200f, 200f));
        t.Step();
        // A finger that has just landed has no earlier place to measure from, so there is no move
        // yet.
        Assert.Null(MyInput.DeltaPosition());
        input.MoveTo(0, new Vector2(215f, 190f));
        t.Step();
        // From (200, 200) to (215, 190) the move is 15 right and 10 down in y.
        Assert.Equal(new Vector3(15f, -10f, 0f), MyInput.DeltaPosition());
        t.Step();
        // Resting gives null rather than a zero vector, while the position is still reported.
        Assert.Null(MyInput.DeltaPosition());
        Assert.Equal(new Vector3(215f, 190f, 0f), MyInput.Position());
        Assert.Null(MyInput.Position1());
    }

    [Theory]
    [InlineData("finger on the box", "Box")]
    [InlineData("finger beside the box", null)]
    [InlineData("box not on the mask", null)]
    [InlineData("box is a trigger", null)]
    [InlineData("no finger", null)]
    [InlineData("no camera", null)]
    public void The_ray_through_a_finger_finds_the_collider_under_it(string situation, string? expected)
    {
        using var t = new TestWorld().WithEmptyScene();
        var camera = MakeCamera();
        var box = Box(situation == "box is a trigger");
        // Box puts its object on layer 8, so leaving out that layer hides it from the ray.
        var mask = situation == "box not on the mask" ? LayerMask.Except(LayerMask.Everything, 8) : LayerMask.Everything;
        var input = TouchInput.Of(t.World);
        if (situation != "no finger")
            input.Begin(0, situation == "finger beside the box" ? new Vector2(100f, 100f) : new Vector2(640f, 360f));
        t.Step();

        var hit = MyInput.RayCastHit(situation == "no camera" ? null : camera, mask);

        // No hit gives null here, which matches the rows that expect no name.
        Assert.Equal(expected, hit?.Collider.Name);
        if (hit is { } found)
        {
            // The box is centred at z 10 and 1 deep, so its near face lies 9.5 in front of the
            // camera.
            Assert.Equal(9.5f, found.Distance, 3);
            Assert.Same(box, found.Collider);
        }
    }

    [Theory]
    [InlineData("no finger")]
    [InlineData("finger far from the centre")]
    public void The_ray_through_the_middle_of_the_screen_ignores_the_fingers(string situation)
    {
        using var t = new TestWorld().WithEmptyScene();
        var camera = MakeCamera();
        // A size other than 1280 × 720 shows that the middle is taken from the camera, here (800,
        // 450); a ray through (640, 360) would not meet the box at x 0 and y 0.
        camera.PixelWidth = 1600;
        camera.PixelHeight = 900;
        Box(trigger: false);
        if (situation == "finger far from the centre")
            TouchInput.Of(t.World).Begin(0, new Vector2(10f, 10f));
        t.Step();

        var hit = MyInput.RayCastHitMidScreen(camera, LayerMask.Everything);

        Assert.NotNull(hit);
        Assert.Equal(new Vector3(0f, 0f, 9.5f), hit.Value.Point);
        // The box is on layer 8, so a mask of layer 3 alone finds nothing with the same ray.
        Assert.Null(MyInput.RayCastHitMidScreen(camera, LayerMask.Of(3)));
    }

    [Fact]
    public void The_input_manager_reads_the_pointer_without_a_camera_and_without_effect()
    {
        using var t = new TestWorld().WithEmptyScene();
        new SceneObject("Input").AddComponent<InputManager>();
        var input = TouchInput.Of(t.World);
        input.Begin(0, new Vector2(300f, 300f));
        t.Step();
        input.End(0);
        t.StepFrames(2);

        // The press, the lift and the frame after it run with no camera in the scene, and an empty
        // log is the sign that the component coped.
        Assert.Empty(t.LogSink.Entries);
    }

    /// <summary>
    /// Left at its default pose, the camera looks along positive z, straight at the box.
    /// </summary>
    private static Camera MakeCamera() => new SceneObject("Camera").AddComponent<Camera>();

    /// <summary>
    /// Builds a unit cube 10 units ahead on layer 8, the layer the mask rows rely on. As a trigger
    /// it is passed over by the ray.
    /// </summary>
    private static BoxCollider Box(bool trigger)
    {
        var sceneObject = new SceneObject("Box") { Layer = 8 };
        sceneObject.Transform.Position = new Vector3(0f, 0f, 10f);
        return sceneObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = Vector3.One;
            c.IsTrigger = trigger;
        });
    }
}
