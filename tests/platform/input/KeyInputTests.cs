/*
 * Checks how key presses and releases reported between frames turn into what a frame sees: an
 * ordered list of events, the keys held down, and the questions whether a key was pressed or
 * released. KeyInput.Of gives the input of one world; reports go in through Press and Release and
 * become visible with the next Step. Many cases are short scripts that Play runs and Describe
 * turns back into text, so a whole sequence is compared as one string.
 */
using TopCover.Platform.Core;
using TopCover.Platform.Input;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Input;

public class KeyInputTests
{
    /// <summary>
    /// Plays a script, one frame per ';'-separated group: "+Space" presses, "-Space" releases, an empty group says
    /// nothing. Returns what each frame saw: its events ("+Space", "-Space") and, after '|', the keys down.
    /// </summary>
    private static string Play(string script)
    {
        using var t = new TestWorld().WithEmptyScene();
        var keys = KeyInput.Of(t.World);
        var frames = new List<string>();
        // Empty groups are kept here, as they still step a frame. "+Space; " therefore plays two
        // frames, the second without any report.
        foreach (var frame in script.Split(';'))
        {
            // Within a group, blanks are dropped, so an empty group yields no action.
            foreach (var action in frame.Split(' ', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // The first character is the direction and the rest must be the name of an
                // InputKey; Enum.Parse throws on an unknown name.
                var key = Enum.Parse<InputKey>(action[1..]);
                if (action[0] == '+')
                    keys.Press(key);
                else
                    keys.Release(key);
            }
            // The step has to come between the reports and the reading, since it is what makes
            // them visible.
            t.Step();
            frames.Add(Describe(keys));
        }
        return string.Join(" ; ", frames);
    }

    private static string Describe(KeyInput keys)
    {
        // Events keep the order in which they were reported, but held keys are listed in the order
        // of the enum's values. That is why "+E +Space" ends in "| Space E".
        var seen = new List<string>();
        foreach (var change in keys.Events)
            seen.Add((change.Pressed ? "+" : "-") + change.Key);
        seen.Add("|");
        foreach (var key in Enum.GetValues<InputKey>())
        {
            if (keys.IsDown(key))
                seen.Add(key.ToString());
        }
        return string.Join(" ", seen);
    }

    /// <summary>
    /// Repeated reports are dropped: in "-R; +R -R -R" the first release finds the key up and the
    /// last finds it up again, so the second frame shows only "+R -R" and no key down.
    /// </summary>
    [Theory]
    [InlineData("held over frames", "+Space; ; -Space; ", "+Space | Space ; | Space ; -Space | ; |")]
    [InlineData("a tap within one frame", "+Space -Space; ", "+Space -Space | ; |")]
    [InlineData("two taps within one frame, then held", "+Space -Space +Space; ", "+Space -Space +Space | Space ; | Space")]
    [InlineData("two keys in the order said", "+E +Space; -Space -E", "+E +Space | Space E ; -Space -E |")]
    [InlineData("a press of a key that is down says nothing", "+I; +I; -I", "+I | I ; | I ; -I |")]
    [InlineData("a release of a key that is up says nothing", "-R; +R -R -R", "| ; +R -R |")]
    [InlineData("gamepad buttons are keys like any other", "+GamepadRightTrigger +GamepadStart; -GamepadRightTrigger",
        "+GamepadRightTrigger +GamepadStart | GamepadStart GamepadRightTrigger ; -GamepadRightTrigger | GamepadStart")]
    public void Each_frame_sees_what_was_said_since_the_last_one(string situation, string script, string expected)
    {
        // The situation only names the row.
        _ = situation;
        Assert.Equal(expected, Play(script));
    }

    [Fact]
    public void A_tap_within_one_frame_is_both_pressed_and_released_in_that_frame_and_gone_in_the_next()
    {
        using var t = new TestWorld().WithEmptyScene();
        var keys = KeyInput.Of(t.World);
        keys.Press(InputKey.Space);
        keys.Release(InputKey.Space);
        t.Step();

        // Pressed and released are both true while the key is not down, so code that only asks
        // IsDown would miss such a tap.
        Assert.True(keys.WasPressed(InputKey.Space));
        Assert.True(keys.WasReleased(InputKey.Space));
        Assert.False(keys.IsDown(InputKey.Space));
        Assert.False(keys.WasPressed(InputKey.E));

        t.Step();
        Assert.False(keys.WasPressed(InputKey.Space));
        Assert.False(keys.WasReleased(InputKey.Space));
    }

    [Fact]
    public void What_is_said_during_a_frame_counts_for_the_next_frame_only()
    {
        using var t = new TestWorld().WithEmptyScene();
        var keys = KeyInput.Of(t.World);
        var seenInFrame = new List<bool>();
        // Reads and reports the key from inside an update, that is, while a frame is running.
        new SceneObject("Host").AddComponent<Probe>(probe => probe.During = (_, what) =>
        {
            if (what != "update")
                return;
            seenInFrame.Add(keys.WasPressed(InputKey.Escape));
            // The key is reported once, in the first update, so a later true can only come from
            // that report.
            if (seenInFrame.Count == 1)
                keys.Press(InputKey.Escape);
        });

        t.StepFrames(3);

        // Frame 1 reads before the report, frame 2 sees it, and in frame 3 the press is no longer
        // news, though the key was never released.
        Assert.Equal([false, true, false], seenInFrame);
    }

    [Fact]
    public void Each_world_has_its_own_keys()
    {
        using var first = new TestWorld().WithEmptyScene();
        using var second = new TestWorld().WithEmptyScene();
        // Asking twice for the same world gives the same object, so callers need not keep it.
        Assert.Same(KeyInput.Of(first.World), KeyInput.Of(first.World));

        KeyInput.Of(first.World).Press(InputKey.E);
        // Both worlds step, so the second has had its chance to take in a key and still shows
        // none.
        first.Step();
        second.Step();

        Assert.True(KeyInput.Of(first.World).IsDown(InputKey.E));
        Assert.False(KeyInput.Of(second.World).IsDown(InputKey.E));
    }

    [Fact]
    public void A_key_the_game_does_not_know_is_refused()
    {
        using var t = new TestWorld().WithEmptyScene();
        var keys = KeyInput.Of(t.World);

        // Values outside the enum are refused above and below its range, and for questions as well
        // as for reports.
        Assert.Throws<ArgumentOutOfRangeException>(() => keys.Press((InputKey)999));
        Assert.Throws<ArgumentOutOfRangeException>(() => keys.IsDown((InputKey)(-1)));
    }
}
