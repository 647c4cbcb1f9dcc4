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
        var ranges = new List<Range>();
        Breaks(value, width, span => measure(span.ToString()), ranges);
        var lines = new List<string>(ranges.Count);
        foreach (var range in ranges)
            lines.Add(value[range]);
        return lines;
    }

    /// <summary>
    /// The lines of <paramref name="value"/> as ranges of it, written into <paramref name="lines"/> (cleared first):
    /// the same lines as <see cref="Lines"/>, found without making a string, so a caption that changes every few
    /// frames costs no garbage.
    /// </summary>
    public static void Breaks(string value, float width, Func<ReadOnlySpan<char>, float> measure, List<Range> lines)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var start = 0;
        while (true)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0)
                end = value.Length;
            Paragraph(value, start, end, width, measure, lines);
            if (end == value.Length)
                return;
            start = end + 1;
        }
    }

    // Words are what lies between single spaces, so a line made of whole words is a stretch of the paragraph as
    // written, its spaces included.
    private static void Paragraph(string value, int start, int end, float width, Func<ReadOnlySpan<char>, float> measure, List<Range> lines)
    {
        if (width <= 1f || measure(value.AsSpan(start, end - start)) <= width)
        {
            lines.Add(new Range(start, end));
            return;
        }
        var lineStart = start;
        var lineEnd = start;
        var wordStart = start;
        while (wordStart <= end)
        {
            var wordEnd = value.IndexOf(' ', wordStart, end - wordStart);
            if (wordEnd < 0)
                wordEnd = end;
            var empty = lineEnd == lineStart;
            var candidateStart = empty ? wordStart : lineStart;
            if (!empty && measure(value.AsSpan(candidateStart, wordEnd - candidateStart)) > width)
            {
                lines.Add(new Range(lineStart, lineEnd));
                lineStart = wordStart;
                lineEnd = wordEnd;
            }
            else
            {
                lineStart = candidateStart;
                lineEnd = wordEnd;
            }
            wordStart = wordEnd + 1;
        }
        lines.Add(new Range(lineStart, lineEnd));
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
