namespace TopCover.Desktop.Window;

/// <summary>
/// How many frames a second the window aims at. The battle, and a menu the player is using, run at the full rate; a
/// menu over a still battlefield that nobody has touched for <see cref="ActiveHold"/> seconds, or a window in the
/// background, changes at most once a second (a countdown) and gets <see cref="IdleRate"/>: those frames would only
/// show the same picture again.
/// </summary>
public sealed class FramePacing
{
    public const int FullRate = 60;

    /// <summary>Frames a second of an idle menu: with at most five steps a frame the game's clock keeps up.</summary>
    public const int IdleRate = 15;

    /// <summary>Seconds after the last touch of the mouse, keys or pad that a menu keeps the full rate: hovers, fades.</summary>
    public const double ActiveHold = 2.0;

    private double lastActive = double.NegativeInfinity;

    /// <summary>The rate for a frame at <paramref name="now"/> seconds.</summary>
    /// <param name="still">The game says its view is still (a menu or an ad over it).</param>
    /// <param name="away">The window is in the background and the game is paused.</param>
    /// <param name="active">The player moved the mouse, or held or pressed a button or key, this frame.</param>
    /// <param name="now">Seconds since the window opened.</param>
    public int Rate(bool still, bool away, bool active, double now)
    {
        if (active)
            lastActive = now;
        if (away)
            return IdleRate;
        if (!still)
            return FullRate;
        return now - lastActive < ActiveHold ? FullRate : IdleRate;
    }
}
