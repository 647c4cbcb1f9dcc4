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

    /// <summary>Row 0 (the format), 1 (the countdown, <paramref name="line"/>) or 2 (the hint) of the panel on a window <paramref name="height"/> high.</summary>
    public static Row RowOf(int index, AdFormat format, string line, int height) => index switch
    {
        0 => new Row(format == AdFormat.Rewarded ? "REWARDED VIDEO" : "ADVERTISEMENT", height * 0.07f, true, height * 0.38f),
        1 => new Row(line, height * 0.035f, false, height * 0.52f),
        _ => new Row(Hint, height * 0.035f * 0.7f, false, height * 0.6f),
    };

    /// <summary>The countdown's words for an ad in this state.</summary>
    public static string LineWords(AdFormat format, bool rewardEarned, bool canClose, int seconds) => format == AdFormat.Rewarded
        ? rewardEarned ? "Reward earned - close the ad to collect it" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s"
        : canClose ? "You can close the ad now" : "You can close the ad in " + seconds.ToString(CultureInfo.InvariantCulture) + " s";

    public void Draw(AdOverlay overlay, UiFonts fonts, int width, int height)
    {
        if (!overlay.IsShowing)
            return;
        Raylib.DrawRectangle(0, 0, width, height, new Color(12, 14, 22, 245));
        var words = LineText(overlay);
        title.Draw(RowOf(0, overlay.Format, words, height), fonts, width, new Color(255, 184, 41, 255));
        line.Draw(RowOf(1, overlay.Format, words, height), fonts, width, new Color(220, 224, 230, 255));
        hint.Draw(RowOf(2, overlay.Format, words, height), fonts, width, new Color(140, 146, 156, 255));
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
        lineText = LineWords(overlay.Format, overlay.RewardEarned, overlay.CanClose, seconds);
        return lineText;
    }

    /// <summary>One centred line of the panel: its words, pixel size, weight and the height of its middle from the top.</summary>
    public readonly record struct Row(string Words, float Pixels, bool Bold, float CentreY);

    /// <summary>One centred line of the panel, its drawable text kept while the words and size stay.</summary>
    private sealed class Caption
    {
        private readonly TextLine text = new();
        private string? shown;
        private float pixels;
        private bool bold;

        public void Draw(Row row, UiFonts fonts, int width, Color color)
        {
            var (words, size, isBold, y) = row;
            var font = fonts.Pick(size, isBold);
            var spacing = fonts.Spacing(size);
            if (!ReferenceEquals(shown, words) || pixels != size || bold != isBold)
            {
                text.Set(words, font, size, spacing);
                shown = words;
                pixels = size;
                bold = isBold;
            }
            text.Draw(font, new Vector2(MathF.Round((width - text.Size.X) * 0.5f), MathF.Round(y - text.Size.Y * 0.5f)), size, spacing, color);
        }
    }
}
