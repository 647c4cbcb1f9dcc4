namespace TopCover.Desktop.Window;

/// <summary>
/// Whether the window draws a frame or only steps the game and reads the input. The battle, and a menu the player is
/// using, draw every frame. A menu over a still battlefield (or a window in the background) that nobody has touched
/// for <see cref="ActiveHold"/> seconds draws only when what it shows changed, and at least every
/// <see cref="Refresh"/> seconds; in between the window keeps showing the last picture.
/// </summary>
public sealed class FramePacing
{
    public const int FullRate = 60;

    /// <summary>Seconds after the last touch of the mouse, keys or pad that a menu draws every frame: hovers, fades.</summary>
    public const double ActiveHold = 2.0;

    /// <summary>The longest a kept picture stays up without being drawn again.</summary>
    public const double Refresh = 1.0;

    private double lastActive = double.NegativeInfinity;
    private double lastDrawn = double.NegativeInfinity;

    /// <summary>Whether the frame at <paramref name="now"/> seconds is drawn.</summary>
    /// <param name="still">The game says its view is still (a menu or an ad over it), or the window is in the background.</param>
    /// <param name="active">The player moved the mouse, or held or pressed a button or key, this frame.</param>
    /// <param name="unchanged">The screens and the battlefield would look as the last drawn frame did.</param>
    /// <param name="now">Seconds since the window opened.</param>
    public bool Draws(bool still, bool active, bool unchanged, double now)
    {
        if (active)
            lastActive = now;
        var draws = !still || !unchanged || now - lastActive < ActiveHold || now - lastDrawn >= Refresh;
        if (draws)
            lastDrawn = now;
        return draws;
    }
}
