using Raylib_cs;

namespace TopCover.Desktop.Ui;

/// <summary>
/// The HUD's typefaces: DejaVu Sans, regular and bold, loaded at a few pixel sizes so each caption is drawn from
/// the nearest size at or above its own (a TTF scaled up looks soft); the built-in font when DejaVu is missing.
/// </summary>
public sealed class UiFonts : IDisposable
{
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu/";
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80];

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly bool loaded;

    public UiFonts()
    {
        var regularFile = Path.Combine(FontFolder, "DejaVuSans.ttf");
        var boldFile = Path.Combine(FontFolder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regularFile))
            return;
        if (!File.Exists(boldFile))
            boldFile = regularFile;
        var codepoints = Codepoints();
        for (var i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(regularFile, Sizes[i], codepoints);
            bold[i] = Load(boldFile, Sizes[i], codepoints);
        }
        loaded = true;
    }

    /// <summary>The font to draw a caption of <paramref name="pixels"/> pixels with.</summary>
    public Font Pick(float pixels, bool isBold)
    {
        if (!loaded)
            return Raylib.GetFontDefault();
        var fonts = isBold ? bold : regular;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixels)
                return fonts[i];
        }
        return fonts[^1];
    }

    /// <summary>Spacing between letters at <paramref name="pixels"/>: the built-in font needs a gap.</summary>
    public float Spacing(float pixels) => loaded ? 0f : MathF.Max(1f, pixels / 10f);

    public void Dispose()
    {
        if (!loaded)
            return;
        for (var i = 0; i < Sizes.Length; i++)
        {
            Raylib.UnloadFont(regular[i]);
            if (bold[i].Texture.Id != regular[i].Texture.Id)
                Raylib.UnloadFont(bold[i]);
        }
    }

    private static Font Load(string file, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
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
