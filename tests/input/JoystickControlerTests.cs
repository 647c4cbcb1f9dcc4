/*
 * Checks how an on-screen joystick turns finger positions into knob offsets and direction events.
 * Joystick builds the widgets on a fresh canvas, a test feeds a finger through TouchInput, and the
 * next world step lets the joystick act on it. The results are read from the component's own
 * fields and from JoystickEvents, which listens to an event shared by the whole class. The world
 * and scene have to exist before the joystick is built, and where a listener is attached decides
 * which frames a test counts.
 */
using System.Numerics;
using TopCover.Input;
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Platform.Ui;
using TopCover.Tests.Support;

namespace TopCover.Tests.Input;

public class JoystickControlerTests
{
    /// <summary>A joystick on a 1280 × 720 canvas: the base rests (hidden) at the centre, the knob is centred on it.</summary>
    /// <param name="enabled">Whether its every-frame step runs.</param>
    /// <param name="hearsUi">Whether its object takes the pointer, so the UI sends it drags and lifts.</param>
    private static JoystickControler Joystick(bool enabled = true, bool hearsUi = false)
    {
        // The expected numbers below are offsets from the canvas centre, (640, 360), where the
        // base starts out.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var baseImage = Widget("Base", canvas.Transform, 400f);
        var knobImage = Widget("Knob", baseImage.Transform, 100f);
        baseImage.SceneObject.SetActive(false);
        var joystickObject = new SceneObject("Joystick");
        joystickObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // Anchors from zero to one with no extra size stretch this object over the whole canvas,
        // so with hearsUi on a touch anywhere lands on it.
        joystickObject.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
            r.BlocksPointer = hearsUi;
        });
        return joystickObject.AddComponent<JoystickControler>(j =>
        {
            j.canvas = canvas;
            j.joystickBAckground = baseImage;
            j.joystick = knobImage;
            j.isEnabled = enabled;
        });
    }

    /// <summary>
    /// Sets the parent before the size and leaves the anchors alone, so the widget sits centred in
    /// its parent; a single size value gives a square.
    /// </summary>
    private static Image Widget(string name, Transform parent, float size)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        sceneObject.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(size));
        return sceneObject.AddComponent<Image>();
    }

    private static RectTransform BaseRect(JoystickControler j) => j.joystickBAckground!.GetComponent<RectTransform>()!;

    private static RectTransform KnobRect(JoystickControler j) => j.joystick!.GetComponent<RectTransform>()!;

    [Fact]
    public void A_touch_down_raises_a_first_touch_event_against_the_old_base_and_then_one_against_the_base_at_the_finger()
    {
        using var t = new TestWorld().WithEmptyScene();
        var joystick = Joystick();
        using var events = new JoystickEvents();
        var input = TouchInput.Of(t.World);
        input.Begin(0, new Vector2(740f, 360f));
        t.Step();

        // The finger lands 100 right of the resting base. The knob goes half way, to 50, for the
        // first event; the base then jumps under the finger and the knob halves its offset again,
        // to 25, for the second. Both are divided by the radius of 300.
        Assert.Equal([(new Vector2(50f / 300f, 0f), true), (new Vector2(25f / 300f, 0f), false)], events.Raised);
        Assert.True(joystick.drag);
        Assert.True(BaseRect(joystick).SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(740f, 360f, 0f), BaseRect(joystick).Transform.Position);
        // The base moved from x 640 to x 740, which leaves it 100 from its resting place.
        Assert.Equal(new Vector2(100f, 0f), joystick.parentPosition);
        Assert.Equal(new Vector2(25f, 0f), KnobRect(joystick).AnchoredPosition);
    }

    [Fact]
    public void A_finger_held_600_units_away_pulls_the_knob_half_way_each_frame_and_no_farther_than_the_radius()
    {
        using var t = new TestWorld().WithEmptyScene();
        var joystick = Joystick();
        var input = TouchInput.Of(t.World);
        input.Begin(0, new Vector2(340f, 360f));
        t.Step();
        // The finger is 300 left of the centre, so the first pull gives -150, and the second,
        // after the base has moved under the finger, gives -75.
        Assert.Equal(new Vector2(-75f, 0f), joystick.direction);

        // Listening starts after the touch-down frame, so its two events stay out of the count of
        // four below.
        using var events = new JoystickEvents();
        input.MoveTo(0, new Vector2(940f, 360f));
        var knob = new List<float>();
        for (var frame = 0; frame < 4; frame++)
        {
            t.Step();
            knob.Add(joystick.direction.X);
        }

        // The finger is now 600 right of the base at x 340. From -75, half of the remaining 675
        // leads to 262.5; the next half step would reach 431.25 and is cut to the radius of 300,
        // where the knob stays.
        Assert.Equal([262.5f, 300f, 300f, 300f], knob);
        Assert.Equal(1f, joystick.normalizedDirection.Length(), 5);
        Assert.Equal(4, events.Raised.Count);
        Assert.All(events.Raised, e => Assert.False(e.FirstTouch));
    }

    [Fact]
    public void Lifting_the_finger_raises_exactly_one_event_with_no_direction_and_puts_the_joystick_at_rest()
    {
        using var t = new TestWorld().WithEmptyScene();
        var joystick = Joystick();
        var input = TouchInput.Of(t.World);
        input.Begin(0, new Vector2(740f, 360f));
        t.Step();
        input.MoveTo(0, new Vector2(800f, 400f));
        t.Step();

        using var events = new JoystickEvents();
        input.End(0);
        // Three frames rather than one, so that an event repeated after the lift would show up in
        // the list.
        t.StepFrames(3);

        Assert.Equal([(Vector2.Zero, false)], events.Raised);
        Assert.False(joystick.drag);
        Assert.False(BaseRect(joystick).SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, BaseRect(joystick).AnchoredPosition);
        Assert.Equal(Vector2.Zero, KnobRect(joystick).AnchoredPosition);
        Assert.Equal(Vector2.Zero, joystick.normalizedDirection);
    }

    [Fact]
    public void Switched_off_it_raises_nothing_while_drags_and_lifts_still_move_and_reset_the_knob()
    {
        using var t = new TestWorld().WithEmptyScene();
        var joystick = Joystick(enabled: false, hearsUi: true);
        using var events = new JoystickEvents();
        var input = TouchInput.Of(t.World);
        input.Begin(0, new Vector2(740f, 360f));
        t.Step();
        // The press reaches the object through the UI, yet the knob waits for a drag before it
        // moves.
        Assert.Equal(Vector2.Zero, KnobRect(joystick).AnchoredPosition);

        input.MoveTo(0, new Vector2(840f, 360f));
        t.Step();
        // A drag sets the knob to the full 100 units at once, without the half-way steps of the
        // every-frame path, and 100 / 300 gives the direction of one third.
        Assert.Equal(new Vector2(100f, 0f), KnobRect(joystick).AnchoredPosition);
        Assert.Equal(new Vector2(1f / 3f, 0f), joystick.normalizedDirection);
        Assert.False(joystick.drag);

        input.End(0);
        t.Step();
        Assert.Equal(Vector2.Zero, KnobRect(joystick).AnchoredPosition);
        Assert.Equal(Vector2.Zero, joystick.direction);
        Assert.Empty(events.Raised);
    }

    /// <summary>Records the class-wide joystick event for one test and lets go of it afterwards.</summary>
    internal sealed class JoystickEvents : IDisposable
    {
        /// <summary>
        /// The event is static and outlives a test's world, so a handler left attached would go on
        /// recording for joysticks of later tests.
        /// </summary>
        public JoystickEvents() => JoystickControler.GetJoystick += OnJoystick;

        public List<(Vector2 Direction, bool FirstTouch)> Raised { get; } = [];

        public void Dispose() => JoystickControler.GetJoystick -= OnJoystick;

        private void OnJoystick(Vector2 direction, bool firstTouch) => Raised.Add((direction, firstTouch));
    }
}
