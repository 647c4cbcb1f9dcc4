using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TopCover.Desktop.Ui;

/// <summary>
/// The HUD's typefaces: DejaVu Sans, regular and bold, rasterised at a few pixel sizes so each caption is drawn from
/// the nearest size at or above its own (a TTF scaled up looks soft); the built-in font when DejaVu is missing.
/// PERF: every size, weight and rim, and a white block for the shapes, share one texture, so the HUD's captions and
/// panels go to the screen in a few draw calls instead of one or more for each change of font.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu/";
    private const int AtlasWidth = 2048;
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80];

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly Font[] regularRim = new Font[Sizes.Length];
    private readonly Font[] boldRim = new Font[Sizes.Length];
    private readonly bool loaded;
    private Texture2D atlas;
    private Rectangle white;
    private Texture2D savedShapes;
    private Rectangle savedShapesRect;

    public UiFonts()
    {
        var regularFile = Path.Combine(FontFolder, "DejaVuSans.ttf");
        var boldFile = Path.Combine(FontFolder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularFile))
            return;
        if (!File.Exists(boldFile))
            boldFile = regularFile;
        var codepoints = Codepoints();
        var regularBytes = File.ReadAllBytes(regularFile);
        var boldBytes = File.ReadAllBytes(boldFile);
        for (var i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Rasterise(regularBytes, Sizes[i], codepoints);
            bold[i] = Rasterise(boldBytes, Sizes[i], codepoints);
        }
        BuildAtlas();
        loaded = true;
    }

    /// <summary>Whether <see cref="PickRim"/> has a rim to draw under captions.</summary>
    public bool HasRims => loaded;

    /// <summary>The font to draw a caption of <paramref name="pixels"/> pixels with.</summary>
    public Font Pick(float pixels, bool isBold) => !loaded ? Raylib.GetFontDefault() : (isBold ? bold : regular)[Index(pixels)];

    /// <summary>The dark rim of <see cref="Pick"/>'s font: the same glyphs grown round, drawn first, in the same texture.</summary>
    public Font PickRim(float pixels, bool isBold) => !loaded ? Raylib.GetFontDefault() : (isBold ? boldRim : regularRim)[Index(pixels)];

    /// <summary>Spacing between letters at <paramref name="pixels"/>: the built-in font needs a gap.</summary>
    public float Spacing(float pixels) => loaded ? 0f : MathF.Max(1f, pixels / 10f);

    /// <summary>Makes the shapes drawn from here on read the atlas's white block, so they batch with the captions; <see cref="EndShapes"/> puts Raylib's own back.</summary>
    public void BeginShapes()
    {
        if (!loaded)
            return;
        savedShapes = Raylib.GetShapesTexture();
        savedShapesRect = Raylib.GetShapesTextureRectangle();
        Raylib.SetShapesTexture(atlas, white);
    }

    public void EndShapes()
    {
        if (loaded)
            Raylib.SetShapesTexture(savedShapes, savedShapesRect);
    }

    public void Dispose()
    {
        if (!loaded)
            return;
        Raylib.UnloadTexture(atlas);
        for (var i = 0; i < Sizes.Length; i++)
        {
            foreach (var font in (ReadOnlySpan<Font>)[regular[i], bold[i]])
                Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            foreach (var font in (ReadOnlySpan<Font>)[regular[i], bold[i], regularRim[i], boldRim[i]])
                Raylib.MemFree(font.Recs);
        }
    }

    private static int Index(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels)
                return i;
        }
        return Sizes.Length - 1;
    }

    // The glyphs' bitmaps and metrics at one size; the texture and the rectangles come from the atlas.
    private static Font Rasterise(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"Raylib could not rasterise the HUD font at {size} px.");
        return new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = FontAtlas.Padding, Glyphs = glyphs };
    }

    private void BuildAtlas()
    {
        var fonts = new List<Font>();
        for (var i = 0; i < Sizes.Length; i++)
        {
            fonts.Add(regular[i]);
            fonts.Add(bold[i]);
        }
        // Two cells a glyph (the glyph, then its rim), and the white block last.
        var cells = new List<(int Width, int Height)>();
        foreach (var font in fonts)
        {
            for (var g = 0; g < font.GlyphCount; g++)
            {
                var image = font.Glyphs[g].Image;
                var cell = (image.Width + 2 * FontAtlas.Padding, image.Height + 2 * FontAtlas.Padding);
                cells.Add(cell);
                cells.Add(cell);
            }
        }
        cells.Add((4, 4));
        var places = FontAtlas.Pack(cells, AtlasWidth, out var height);
        // Grey and alpha per texel: grey always white, so the tint alone colours glyphs, rims and shapes.
        var texels = new byte[AtlasWidth * height * 2];
        MemoryMarshal.Cast<byte, ushort>(texels.AsSpan()).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        var recs = new Rectangle*[fonts.Count * 2];
        var firstCell = new int[fonts.Count + 1];
        for (var f = 0; f < fonts.Count; f++)
        {
            recs[2 * f] = (Rectangle*)Raylib.MemAlloc((uint)(fonts[f].GlyphCount * sizeof(Rectangle)));
            recs[2 * f + 1] = (Rectangle*)Raylib.MemAlloc((uint)(fonts[f].GlyphCount * sizeof(Rectangle)));
            firstCell[f + 1] = firstCell[f] + 2 * fonts[f].GlyphCount;
        }
        // PERF: the rims are most of the start-up's font work; the fonts fill separate cells, so they run side by side.
        Parallel.For(0, fonts.Count, f => FillCells(fonts[f], cells, places, firstCell[f], texels, recs[2 * f], recs[2 * f + 1]));
        var next = firstCell[^1];
        var block = places[next];
        Put(texels, block, 4, 4, [255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255]);
        // The middle of the block: bilinear filtering at its edges still reads white.
        white = new Rectangle(block.X + 1, block.Y + 1, 2, 2);
        fixed (byte* data = texels)
        {
            var picture = new Image { Data = data, Width = AtlasWidth, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            atlas = Raylib.LoadTextureFromImage(picture);
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        for (var i = 0; i < Sizes.Length; i++)
        {
            regular[i] = regular[i] with { Texture = atlas, Recs = recs[4 * i] };
            regularRim[i] = regular[i] with { Recs = recs[4 * i + 1] };
            bold[i] = bold[i] with { Texture = atlas, Recs = recs[4 * i + 2] };
            boldRim[i] = bold[i] with { Recs = recs[4 * i + 3] };
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillCells(Font font, List<(int Width, int Height)> cells, (int X, int Y)[] places, int next, byte[] texels, Rectangle* glyphRecs, Rectangle* rimRecs)
    {
        var radius = FontAtlas.RimRadius(font.BaseSize);
        for (var g = 0; g < font.GlyphCount; g++)
        {
            var image = font.Glyphs[g].Image;
            var (cellWidth, cellHeight) = cells[next];
            var coverage = new byte[cellWidth * cellHeight];
            if (image.Data != null)
            {
                if (image.Format != PixelFormat.UncompressedGrayscale)
                    throw new InvalidDataException($"Raylib rasterised the HUD font in {image.Format}, not in grey levels.");
                var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                for (var y = 0; y < image.Height; y++)
                    source.Slice(y * image.Width, image.Width).CopyTo(coverage.AsSpan((y + FontAtlas.Padding) * cellWidth + FontAtlas.Padding));
            }
            var rim = new byte[coverage.Length];
            FontAtlas.Rim(coverage, cellWidth, cellHeight, radius, rim);
            Put(texels, places[next], cellWidth, cellHeight, coverage);
            Put(texels, places[next + 1], cellWidth, cellHeight, rim);
            glyphRecs[g] = Inner(places[next], image);
            rimRecs[g] = Inner(places[next + 1], image);
            next += 2;
        }
    }

    private static Rectangle Inner((int X, int Y) cell, Image image) =>
        new(cell.X + FontAtlas.Padding, cell.Y + FontAtlas.Padding, image.Width, image.Height);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Put(byte[] texels, (int X, int Y) at, int width, int height, ReadOnlySpan<byte> alpha)
    {
        for (var y = 0; y < height; y++)
        {
            var row = ((at.Y + y) * AtlasWidth + at.X) * 2;
            for (var x = 0; x < width; x++)
                texels[row + 2 * x + 1] = alpha[y * width + x];
        }
    }

    // Printable ASCII plus the few signs the screens use (multiplication sign, dashes, ellipsis, degree, bullet).
    private static int[] Codepoints()
    {
        int[] extra = ['×', '–', '—', '…', '°', '•', '’', '“', '”', '€', '✓'];
        var codepoints = new int[95 + extra.Length];
        for (var i = 0; i < 95; i++)
            codepoints[i] = 32 + i;
        extra.CopyTo(codepoints, 95);
        return codepoints;
    }
}
