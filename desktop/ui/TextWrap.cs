namespace TopCover.Desktop.Ui;

/// <summary>
/// How the painter sets a caption in its box: broken at new lines and, where a line is wider than the box,
/// between words; lines 1.15 font sizes apart, the block centred in the box's height. Kept apart from Raylib
/// so a layout check can place captions exactly as they are drawn, with its own measure of a line.
/// </summary>
public static class TextWrap
{
    public const float LineSpacing = 1.15f;

    /// <summary>The lines of <paramref name="value"/> in a box <paramref name="width"/> wide, measured by <paramref name="measure"/>.</summary>
    public static List<string> Lines(string value, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        foreach (var paragraph in value.Split('\n'))
        {
            if (width <= 1f || measure(paragraph) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The top of the first line of <paramref name="lineCount"/> lines of <paramref name="pixels"/> set in a box from <paramref name="boxTop"/> down.</summary>
    public static float FirstLineTop(float boxTop, float boxHeight, float pixels, int lineCount)
    {
        var lineHeight = pixels * LineSpacing;
        return boxTop + (boxHeight - lineHeight * lineCount) * 0.5f + (lineHeight - pixels) * 0.5f;
    }

    /// <summary>The left end of a line <paramref name="lineWidth"/> wide in a box, by the caption's alignment.</summary>
    public static float LineLeft(TopCover.Platform.Ui.TextAlignment alignment, float boxLeft, float boxWidth, float lineWidth) => alignment switch
    {
        TopCover.Platform.Ui.TextAlignment.Left => boxLeft,
        TopCover.Platform.Ui.TextAlignment.Right => boxLeft + boxWidth - lineWidth,
        _ => boxLeft + (boxWidth - lineWidth) * 0.5f,
    };
}
