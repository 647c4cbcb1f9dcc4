using TopCover.Desktop.Ui;

namespace TopCover.Tests.Desktop;

/// <summary>Where the HUD's glyph cells go in their one texture, and the rim drawn under light captions.</summary>
public sealed class FontAtlasTests
{
    [Fact]
    public void Cells_of_mixed_sizes_lie_apart_inside_the_texture_with_a_gap_for_filtering()
    {
        var cells = new List<(int Width, int Height)>();
        var random = new Random(7);
        for (var i = 0; i < 400; i++)
            cells.Add((random.Next(0, 90), random.Next(0, 100)));
        cells.Add((4, 4));

        var places = FontAtlas.Pack(cells, 512, out var height);

        Assert.Equal(cells.Count, places.Length);
        for (var i = 0; i < cells.Count; i++)
        {
            var (x, y) = places[i];
            Assert.True(x >= FontAtlas.Gap && y >= FontAtlas.Gap && x + cells[i].Width + FontAtlas.Gap <= 512 && y + cells[i].Height + FontAtlas.Gap <= height,
                $"cell {i} {cells[i]} at {places[i]} leaves the 512x{height} texture or its margin");
            for (var j = i + 1; j < cells.Count; j++)
            {
                var (u, v) = places[j];
                var apart = x + cells[i].Width + FontAtlas.Gap <= u || u + cells[j].Width + FontAtlas.Gap <= x
                    || y + cells[i].Height + FontAtlas.Gap <= v || v + cells[j].Height + FontAtlas.Gap <= y;
                Assert.True(apart, $"cells {i} {cells[i]} at {places[i]} and {j} {cells[j]} at {places[j]} touch");
            }
        }
    }

    [Fact]
    public void A_cell_wider_than_the_texture_is_refused_with_its_size()
    {
        var error = Assert.Throws<ArgumentException>(() => FontAtlas.Pack([(10, 10), (600, 20)], 512, out _));

        Assert.Contains("600x20", error.Message);
    }

    [Theory]
    [InlineData(14)]
    [InlineData(28)]
    [InlineData(80)]
    public void The_rim_covers_the_glyph_grows_round_it_and_fades_inside_the_padding(int fontSize)
    {
        // A glyph cell as the atlas holds it: a solid 6x10 bar, then the padding all round.
        const int glyphWidth = 6, glyphHeight = 10;
        var width = glyphWidth + 2 * FontAtlas.Padding;
        var height = glyphHeight + 2 * FontAtlas.Padding;
        var coverage = new byte[width * height];
        for (var y = 0; y < glyphHeight; y++)
        {
            for (var x = 0; x < glyphWidth; x++)
                coverage[(y + FontAtlas.Padding) * width + x + FontAtlas.Padding] = 255;
        }
        var rim = new byte[coverage.Length];

        FontAtlas.Rim(coverage, width, height, FontAtlas.RimRadius(fontSize), rim);

        for (var i = 0; i < rim.Length; i++)
            Assert.True(rim[i] >= coverage[i], $"texel {i % width},{i / width}: the rim ({rim[i]}) lets the glyph ({coverage[i]}) show through");
        var middle = (FontAtlas.Padding + glyphHeight / 2) * width;
        // One texel out from the bar the rim is full on every side; the outermost ring of the cell stays empty, so
        // the rim never reaches a neighbouring cell through the filter.
        Assert.Equal(255, rim[middle + FontAtlas.Padding - 1]);
        Assert.Equal(255, rim[middle + FontAtlas.Padding + glyphWidth]);
        Assert.Equal(255, rim[(FontAtlas.Padding - 1) * width + FontAtlas.Padding + 2]);
        for (var x = 0; x < width; x++)
        {
            Assert.Equal(0, rim[x]);
            Assert.Equal(0, rim[(height - 1) * width + x]);
        }
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rim[y * width]);
            Assert.Equal(0, rim[y * width + width - 1]);
        }
        // Round, not square: the corner, diagonally out from the bar's corner, is weaker than the side at that reach.
        var reach = (int)MathF.Floor(FontAtlas.RimRadius(fontSize));
        var corner = rim[(FontAtlas.Padding - reach) * width + FontAtlas.Padding - reach];
        var side = rim[middle + FontAtlas.Padding - reach];
        Assert.True(corner < side, $"corner {corner}, side {side}");
    }
}
