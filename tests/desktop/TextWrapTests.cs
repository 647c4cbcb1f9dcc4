using TopCover.Desktop.Ui;

namespace TopCover.Tests.Desktop;

/// <summary>How a caption breaks into lines, with every letter 10 px wide.</summary>
public sealed class TextWrapTests
{
    [Theory]
    [InlineData("KILLS", 100f, "KILLS")]
    [InlineData("MACHINE GUN", 60f, "MACHINE|GUN")]
    [InlineData("+1 DAMAGE\n+0.4 FIRERATE", 200f, "+1 DAMAGE|+0.4 FIRERATE")]
    [InlineData("tap and hold to fire", 110f, "tap and|hold to|fire")]
    // A word wider than the box stays whole on its own line rather than vanishing or splitting.
    [InlineData("a reinforcements b", 50f, "a|reinforcements|b")]
    // Two spaces make an empty word: the line keeps both spaces while it fits.
    [InlineData("ab  cd", 60f, "ab  cd")]
    [InlineData("ab  cd", 40f, "ab |cd")]
    [InlineData("ab ", 20f, "ab|")]
    [InlineData("one\n\ntwo", 200f, "one||two")]
    [InlineData("", 100f, "")]
    // A box with no width yet (a widget not laid out) keeps each paragraph whole.
    [InlineData("many words here", 0f, "many words here")]
    public void Breaks_a_caption_between_words_where_its_box_ends(string value, float width, string expected)
    {
        var ranges = new List<Range>();
        TextWrap.Breaks(value, width, span => span.Length * 10f, ranges);

        var lines = new List<string>();
        foreach (var range in ranges)
            lines.Add(value[range]);
        Assert.Equal(expected.Split('|'), lines);
        Assert.Equal(expected.Split('|'), TextWrap.Lines(value, width, text => text.Length * 10f));
    }

    [Fact]
    public void Breaking_again_replaces_the_last_caption_lines()
    {
        var ranges = new List<Range>();
        TextWrap.Breaks("one two three", 40f, span => span.Length * 10f, ranges);
        TextWrap.Breaks("42", 40f, span => span.Length * 10f, ranges);

        Assert.Equal([new Range(0, 2)], ranges);
    }
}
