using System.Globalization;
using System.Numerics;
using Raylib_cs;
using TopCover.Platform.Ads;

namespace TopCover.Desktop.Ui;

/// <summary>
/// The stand-in ad network's full-screen ad as the window shows it: a dark panel naming the format, the
/// countdown, and a close button once the ad may be closed. <see cref="CloseButton"/> is shared with the input,
/// so what is drawn is what is clicked.
/// </summary>
public sealed class AdPanel
{
    private const string Hint = "(click anywhere to visit the advertiser)";

    private readonly Caption title = new();
    private readonly Caption line = new();
    private readonly Caption hint = new();
    private (AdFormat Format, bool Earned, bool CanClose, int Seconds)? lineState;
    private string lineText = string.Empty;

    /// <summary>The close button on a window of <paramref name="width"/> × <paramref name="height"/>, top-left origin.</summary>
    public static Rectangle CloseButton(int width, int height)
    {
        var size = MathF.Max(36f, height * 0.07f);
        return new Rectangle(width - size - height * 0.03f, height * 0.03f, size, size);
    }

    public void Draw(AdOverlay overlay, UiFonts fonts, int width, int height)
    {
        if (!overlay.IsShowing)
            return;
        Raylib.DrawRectangle(0, 0, width, height, new Color(12, 14, 22, 245));
        var big = height * 0.07f;
        var small = height * 0.035f;
        title.Draw(overlay.Format == AdFormat.Rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT", fonts, big, true, height * 0.38f, width, new Color(255, 184, 41, 255));
        line.Draw(LineText(overlay), fonts, small, false, height * 0.52f, width, new Color(220, 224, 230, 255));
        hint.Draw(Hint, fonts, small * 0.7f, false, height * 0.6f, width, new Color(140, 146, 156, 255));
        if (!overlay.CanClose)
            return;
        var button = CloseButton(width, height);
        var centre = new Vector2(button.X + button.Width * 0.5f, button.Y + button.Height * 0.5f);
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
        Raylib.DrawCircleV(centre, button.Width * 0.5f, hover ? new Color(90, 96, 110, 255) : new Color(60, 64, 76, 255));
        var arm = button.Width * 0.22f;
        var thick = MathF.Max(2f, button.Width * 0.08f);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Color.White);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Color.White);
    }

    // The countdown's words change once a second; they are written anew only then.
    private string LineText(AdOverlay overlay)
    {
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, overlay.SecondsLeft));
        var state = (overlay.Format, overlay.RewardEarned, overlay.CanClose, seconds);
        if (lineState == state)
            return lineText;
        lineState = state;
        lineText = overlay.Format == AdFormat.Rewarded
            ? overlay.RewardEarned ? "Reward earned - close the ad to collect it" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s"
            : overlay.CanClose ? "You can close the ad now" : "You can close the ad in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";
        return lineText;
    }

    /// <summary>One centred line of the panel, its drawable text kept while the words and size stay.</summary>
    private sealed class Caption
    {
        private TextLine? text;
        private float pixels;
        private bool bold;

        public void Draw(string words, UiFonts fonts, float size, bool isBold, float y, int width, Color color)
        {
            var font = fonts.Pick(size, isBold);
            var spacing = fonts.Spacing(size);
            if (text == null || !ReferenceEquals(text.Value, words) || pixels != size || bold != isBold)
            {
                text = new TextLine(words, font, size, spacing);
                pixels = size;
                bold = isBold;
            }
            text.Draw(font, new Vector2(MathF.Round((width - text.Size.X) * 0.5f), MathF.Round(y - text.Size.Y * 0.5f)), size, spacing, color);
        }
    }
}
