using TopCover.Desktop.Window;

namespace TopCover.Tests.Desktop;

public sealed class FramePacingTests
{
    [Theory]
    // still, touched this frame, looks as the last drawn frame, seconds since the last touch (null: never), seconds since the last drawn frame -> draws
    [InlineData(false, false, true, null, 0.1, true)]
    [InlineData(true, false, true, null, 0.1, false)]
    [InlineData(true, false, false, null, 0.1, true)]
    [InlineData(true, true, true, null, 0.1, true)]
    [InlineData(true, false, true, 1.9, 0.1, true)]
    [InlineData(true, false, true, 2.1, 0.1, false)]
    [InlineData(true, false, true, null, 0.9, false)]
    [InlineData(true, false, true, null, 1.0, true)]
    public void The_battle_a_menu_in_use_and_a_changed_screen_are_drawn_and_a_still_unchanged_menu_is_not(
        bool still, bool active, bool unchanged, double? touchedAgo, double drawnAgo, bool draws)
    {
        var pacing = new FramePacing();
        const double Now = 100.0;
        if (touchedAgo is { } ago)
            pacing.Draws(still: true, active: true, unchanged: false, Now - ago);
        // A frame drawn because it changed, with nobody at the controls.
        pacing.Draws(still: true, active: false, unchanged: false, Now - drawnAgo);

        Assert.Equal(draws, pacing.Draws(still, active, unchanged, Now));
    }

    [Fact]
    public void A_menu_left_alone_is_drawn_once_a_second_until_the_next_touch_draws_every_frame_again()
    {
        var pacing = new FramePacing();
        var drawn = new List<int>();
        // One touch at frame 0 and one at frame 300, 60 frames a second, the screen unchanged throughout.
        for (var frame = 0; frame < 420; frame++)
        {
            if (pacing.Draws(still: true, active: frame is 0 or 300, unchanged: true, frame / 60.0))
                drawn.Add(frame);
        }

        // Every frame for two seconds after each touch; in between once a second.
        Assert.Equal([.. Enumerable.Range(0, 120), 179, 239, 299, .. Enumerable.Range(300, 120)], drawn);
    }
}
