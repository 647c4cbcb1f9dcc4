using System.Runtime.CompilerServices;

namespace TopCover.Desktop.Ui;

/// <summary>
/// The arithmetic of the HUD's one glyph texture, kept apart from Raylib so it can be checked without a window:
/// where each glyph's cell goes, and the dark rim drawn under a caption. Raylib draws a glyph from its rectangle
/// grown by the font's padding on every side, so every cell is the glyph plus that padding, and the rim must
/// fade out inside it.
/// </summary>
public static class FontAtlas
{
    /// <summary>The padding round each glyph, as Raylib pads the fonts it loads.</summary>
    public const int Padding = 4;

    /// <summary>Empty pixels between cells, so bilinear filtering never reads a neighbour's edge.</summary>
    public const int Gap = 2;

    /// <summary>The rim's radius in texels for a font rasterised at <paramref name="fontSize"/> pixels: about 1.5 px on screen, more for big titles.</summary>
    public static float RimRadius(int fontSize) => Math.Clamp(0.8f + fontSize * 0.045f, 1.5f, Padding - 0.75f);

    /// <summary>
    /// Places cells of the given sizes on shelves in a texture <paramref name="width"/> wide, tallest first, and
    /// returns each cell's top-left corner in the order given, and the texture's height.
    /// </summary>
    public static (int X, int Y)[] Pack(IReadOnlyList<(int Width, int Height)> cells, int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var order = new int[cells.Count];
        for (var i = 0; i < order.Length; i++)
        {
            if (cells[i].Width + Gap > width || cells[i].Width < 0 || cells[i].Height < 0)
                throw new ArgumentException($"A glyph cell of {cells[i].Width}x{cells[i].Height} does not fit a texture {width} wide.", nameof(cells));
            order[i] = i;
        }
        Array.Sort(order, (a, b) => cells[b].Height != cells[a].Height ? cells[b].Height.CompareTo(cells[a].Height) : a.CompareTo(b));
        var places = new (int X, int Y)[cells.Count];
        int x = Gap, y = Gap, shelf = 0;
        foreach (var index in order)
        {
            var (w, h) = cells[index];
            if (x + w + Gap > width)
            {
                y += shelf + Gap;
                x = Gap;
                shelf = 0;
            }
            places[index] = (x, y);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf + Gap;
        return places;
    }

    /// <summary>
    /// The rim of a glyph: every texel takes the strongest coverage within <paramref name="radius"/>, weakened
    /// over the last texel of distance, so the rim is round and soft. <paramref name="coverage"/> and
    /// <paramref name="rim"/> are <paramref name="width"/> × <paramref name="height"/> texels, row by row.
    /// </summary>
    // PERF: run once at start-up over a million texels, before tiered compilation would have optimised it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rim(ReadOnlySpan<byte> coverage, int width, int height, float radius, Span<byte> rim)
    {
        if (coverage.Length < width * height || rim.Length < width * height)
            throw new ArgumentException("The coverage and the rim must hold width × height texels.");
        var reach = (int)MathF.Ceiling(radius + 0.5f);
        Span<int> dx = stackalloc int[(2 * reach + 1) * (2 * reach + 1)];
        Span<int> dy = stackalloc int[dx.Length];
        Span<int> weight = stackalloc int[dx.Length];
        var taps = 0;
        for (var oy = -reach; oy <= reach; oy++)
        {
            for (var ox = -reach; ox <= reach; ox++)
            {
                var w = Math.Clamp(radius + 0.5f - MathF.Sqrt(ox * ox + oy * oy), 0f, 1f);
                if (w <= 0f)
                    continue;
                dx[taps] = ox;
                dy[taps] = oy;
                weight[taps] = (int)MathF.Round(w * 256f);
                taps++;
            }
        }
        // Spread from the inked texels only: the same maximum as gathering at every texel, for a fraction of the
        // work. A full texel whose four neighbours are full is skipped: the nearest full texel to any point it
        // reaches lies on the edge and gives at least as much.
        rim[..(width * height)].Clear();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = y * width + x;
                int ink = coverage[at];
                if (ink == 0)
                    continue;
                if (ink == 255 && x > 0 && y > 0 && x < width - 1 && y < height - 1
                    && coverage[at - 1] == 255 && coverage[at + 1] == 255 && coverage[at - width] == 255 && coverage[at + width] == 255)
                {
                    rim[at] = 255;
                    continue;
                }
                for (var t = 0; t < taps; t++)
                {
                    int tx = x + dx[t], ty = y + dy[t];
                    if ((uint)tx >= (uint)width || (uint)ty >= (uint)height)
                        continue;
                    var value = (byte)((ink * weight[t] + 128) >> 8);
                    ref var texel = ref rim[ty * width + tx];
                    if (value > texel)
                        texel = value;
                }
            }
        }
    }
}
