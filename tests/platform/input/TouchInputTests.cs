/*
 * Checks how finger reports become a list of touches with a phase per frame, and how one finger at
 * a time drives a single pointer. Begin, MoveTo, End and Cancel are called between frames, and the
 * next Step makes them visible. Play runs scripts for one finger and returns the phases as text;
 * the other tests use several fingers directly. An ended touch stays listed for one frame, so its
 * phase can be read before it goes.
 */
using System.Globalization;
using System.Numerics;
using TopCover.Platform.Input;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Input;

public class TouchInputTests
{
    /// <summary>
    /// Plays a script for finger 0, one frame per ';'-separated group of actions: "b x,y" begins, "m x,y" moves,
    /// "e" ends, "e x,y" ends at a point, "c" cancels; an empty group leaves the finger as it is. Returns what
    /// each frame listed, as "Phase(dx,dy)" or "none".
    /// </summary>
    private static string Play(string script)
    {
        using var t = new TestWorld().WithEmptyScene();
        var input = TouchInput.Of(t.World);
        var frames = new List<string>();
        // Empty groups count as frames without a report, so a script ending in ';' plays one more
        // frame.
        foreach (var frame in script.Split(';'))
        {
            // Actions that share a frame are separated by '/' and reported in the order written.
            foreach (var action in frame.Split('/', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = action.Split(' ', 2);
                // Stays null when the action has no coordinates. Only "e" accepts that; "b" and
                // "m" need a point, and reading the missing value would throw.
                var at = parts.Length > 1 ? Point(parts[1]) : (Vector2?)null;
                switch (parts[0])
                {
                    case "b":
                        input.Begin(0, at!.Value);
                        break;
                    case "m":
                        input.MoveTo(0, at!.Value);
                        break;
                    case "e":
                        input.End(0, at);
                        break;
                    case "c":
                        input.Cancel(0);
                        break;
                }
            }
            t.Step();
            // Only touch 0 is described, which is enough because the scripts use a single finger.
            frames.Add(input.TouchCount == 0 ? "none" : Describe(input.GetTouch(0)));
        }
        return string.Join(" ", frames);
    }

    /// <summary>
    /// Parses "x,y" with the invariant culture, so a decimal comma in the machine's settings cannot
    /// change the result.
    /// </summary>
    private static Vector2 Point(string text)
    {
        var xy = text.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    private static string Describe(Touch touch) =>
        string.Create(CultureInfo.InvariantCulture, $"{touch.Phase}({touch.DeltaPosition.X},{touch.DeltaPosition.Y})");

    /// <summary>
    /// A delta spans the whole frame: going to 30,10 and back to 10,10 is Stationary, and lifting
    /// at 14,7 after 10,10 gives (4,-3). A finger shows one phase a frame, so a tap within one
    /// frame takes two to show, and in "e / b 50,50" the new Began waits for the frame after Ended.
    /// </summary>
    [Theory]
    [InlineData("down, move, rest, lift", "b 10,10; m 30,15; ; e; ", "Began(0,0) Moved(20,5) Stationary(0,0) Ended(0,0) none")]
    [InlineData("moved back to where it was", "b 10,10; m 30,10 / m 10,10; ", "Began(0,0) Stationary(0,0) Stationary(0,0)")]
    [InlineData("lifted at another point", "b 10,10; e 14,7; ", "Began(0,0) Ended(4,-3) none")]
    [InlineData("tap between two frames", "b 10,10 / e; ; ", "Began(0,0) Ended(0,0) none")]
    [InlineData("cancelled", "b 10,10; c; ", "Began(0,0) Canceled(0,0) none")]
    [InlineData("lifted and down again between frames", "b 10,10; e / b 50,50; ; ", "Began(0,0) Ended(0,0) Began(0,0) Stationary(0,0)")]
    [InlineData("down again in the frame after its end", "b 10,10; e; b 50,50; ", "Began(0,0) Ended(0,0) Began(0,0) Stationary(0,0)")]
    public void A_finger_shows_each_phase_in_the_frame_after_it_happened(string situation, string script, string expected)
    {
        // The situation only names the row.
        _ = situation;
        Assert.Equal(expected, Play(script));
    }

    [Fact]
    public void Touches_are_listed_oldest_first_and_a_remaining_finger_moves_up_to_touch_0()
    {
        using var t = new TestWorld().WithEmptyScene();
        var input = TouchInput.Of(t.World);
        // The higher id touches first, so the order 7, 3 checked below can only come from age and
        // not from sorting by id.
        input.Begin(7, new Vector2(100f, 100f));
        t.Step();
        input.Begin(3, new Vector2(300f, 300f));
        t.Step();
        Assert.Equal([7, 3], input.Touches.Select(touch => touch.FingerId));
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);

        input.End(7);
        t.Step();
        // The ended finger keeps its place for this frame, so finger 3 is still at index 1 and
        // moves to 0 only with the next step.
        Assert.Equal([(7, TouchPhase.Ended), (3, TouchPhase.Stationary)], input.Touches.Select(touch => (touch.FingerId, touch.Phase)));

        t.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(3, input.GetTouch(0).FingerId);
        Assert.Equal(new Vector2(300f, 300f), input.GetTouch(0).Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));
    }

    [Fact]
    public void The_primary_pointer_follows_the_first_finger_down_until_it_lifts_and_then_waits_for_a_new_touch()
    {
        using var t = new TestWorld().WithEmptyScene();
        var input = TouchInput.Of(t.World);
        var frames = new List<string>();
        // Steps first, then records the pointer: D for down, H for held, U for up, followed by its
        // position.
        void Frame()
        {
            t.Step();
            var p = input.PointerPosition;
            frames.Add(string.Create(CultureInfo.InvariantCulture, $"{(input.PointerDown ? "D" : "")}{(input.PointerHeld ? "H" : "")}{(input.PointerUp ? "U" : "")}@{p.X},{p.Y}"));
        }

        // With no finger down, hovering moves the pointer without setting any of its flags.
        input.HoverPointer(new Vector2(5f, 5f));
        Frame();
        input.Begin(0, new Vector2(10f, 10f));
        Frame();
        input.Begin(1, new Vector2(500f, 500f));
        input.MoveTo(0, new Vector2(20f, 10f));
        // Finger 0 is driving the pointer, so this hover is ignored; the frame reads 20,10 and not
        // 900,900.
        input.HoverPointer(new Vector2(900f, 900f));
        Frame();
        // U shows for a single frame. In the next one the pointer rests where it was lifted, even
        // though finger 1 is still down.
        input.End(0);
        Frame();
        Frame();
        // A touch that begins while no finger drives the pointer takes it over, here with finger 1
        // still down.
        input.Begin(2, new Vector2(40f, 40f));
        Frame();
        input.End(2);
        input.End(1);
        Frame();

        // The second finger touched down while the first drove the pointer, so it never becomes the pointer.
        Assert.Equal(["@5,5", "DH@10,10", "H@20,10", "U@20,10", "@20,10", "DH@40,40", "U@40,40"], frames);
    }

    [Theory]
    [InlineData("begin a finger that is down")]
    [InlineData("move a finger that is not down")]
    [InlineData("end a finger that is not down")]
    [InlineData("end a finger twice")]
    [InlineData("begin at a position that is not a number")]
    public void Reporting_a_finger_that_cannot_do_that_is_refused(string situation)
    {
        using var t = new TestWorld().WithEmptyScene();
        var input = TouchInput.Of(t.World);
        // Finger 0 is down in all rows, so each refusal below comes from the one step that the
        // situation names.
        input.Begin(0, new Vector2(1f, 1f));
        // Picks the call without running it, so that the exception is raised inside Assert.Throws.
        Action act = situation switch
        {
            "begin a finger that is down" => () => input.Begin(0, Vector2.One),
            "move a finger that is not down" => () => input.MoveTo(1, Vector2.One),
            "end a finger that is not down" => () => input.End(1),
            "end a finger twice" => () =>
            {
                // No frame is stepped between these two calls, so the finger has ended but its end
                // has not yet been shown.
                input.End(0);
                input.Cancel(0);
            }
            ,
            _ => () => input.Begin(1, new Vector2(float.NaN, 0f)),
        };
        // A bad position is a wrong argument, while the other rows are calls at the wrong moment.
        // Assert.Throws wants the exact type, so a derived exception would fail too.
        if (situation.Contains("number", StringComparison.Ordinal))
            Assert.Throws<ArgumentException>(act);
        else
            Assert.Throws<InvalidOperationException>(act);
    }
}
