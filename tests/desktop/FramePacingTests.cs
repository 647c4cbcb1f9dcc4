using TopCover.Desktop.Window;

namespace TopCover.Tests.Desktop;

public sealed class FramePacingTests
{
    private const int Full = FramePacing.FullRate;
    private const int Idle = FramePacing.IdleRate;

    [Theory]
    // still, away, active this frame, seconds since the last touch before it (null: never touched) -> rate
    [InlineData(false, false, false, null, Full)]
    [InlineData(true, false, false, null, Idle)]
    [InlineData(true, false, true, null, Full)]
    [InlineData(true, false, false, 1.9, Full)]
    [InlineData(true, false, false, 2.1, Idle)]
    [InlineData(false, true, false, null, Idle)]
    [InlineData(false, true, true, null, Idle)]
    public void The_full_rate_is_for_the_battle_and_a_menu_in_use_and_the_idle_rate_for_a_still_menu_or_a_window_away(
        bool still, bool away, bool active, double? touchedAgo, int rate)
    {
        var pacing = new FramePacing();
        const double Now = 100.0;
        if (touchedAgo is { } ago)
            pacing.Rate(still: false, away: false, active: true, Now - ago);

        Assert.Equal(rate, pacing.Rate(still, away, active, Now));
    }

    [Fact]
    public void A_menu_left_alone_drops_to_the_idle_rate_and_the_next_touch_brings_the_full_rate_back_at_once()
    {
        var pacing = new FramePacing();
        var rates = new List<int>();
        // One touch at 0 s, then nothing until a touch at 5 s, checked every half second.
        for (var t = 0; t <= 12; t++)
            rates.Add(pacing.Rate(still: true, away: false, active: t is 0 or 10, t * 0.5));

        Assert.Equal([Full, Full, Full, Full, Idle, Idle, Idle, Idle, Idle, Idle, Full, Full, Full], rates);
    }
}
