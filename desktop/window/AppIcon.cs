using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TopCover.Desktop.Window;

/// <summary>
/// The game's icon, drawn in code: the gun camera's sight over a dark olive tile. The window shows it, and the
/// release ships it as a PNG for the Linux desktop entry.
/// </summary>
public static class AppIcon
{
    private const int Samples = 4;

    private static readonly Vector4 Tile = new(0.16f, 0.21f, 0.13f, 1f);
    private static readonly Vector4 TileLight = new(0.27f, 0.34f, 0.2f, 1f);
    private static readonly Vector4 Ring = new(1f, 0.72f, 0.16f, 1f);
    private static readonly Vector4 Cross = new(0.93f, 0.95f, 0.9f, 1f);
    private static readonly Vector4 Dot = new(0.93f, 0.23f, 0.2f, 1f);

    /// <summary>The icon as straight RGBA bytes, row 0 at the top, each pixel averaged over 4x4 samples.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = ((x + (sx + 0.5f) / Samples) / size * 2f) - 1f;
                        var v = ((y + (sy + 0.5f) / Samples) / size * 2f) - 1f;
                        var colour = Sample(u, v);
                        // Premultiplied while averaging, so a transparent edge does not darken the tile.
                        sum += new Vector4(colour.X * colour.W, colour.Y * colour.W, colour.Z * colour.W, colour.W);
                    }
                }
                sum /= Samples * Samples;
                var i = ((y * size) + x) * 4;
                var alpha = sum.W;
                pixels[i] = Byte(alpha > 0f ? sum.X / alpha : 0f);
                pixels[i + 1] = Byte(alpha > 0f ? sum.Y / alpha : 0f);
                pixels[i + 2] = Byte(alpha > 0f ? sum.Z / alpha : 0f);
                pixels[i + 3] = Byte(alpha);
            }
        }
        return pixels;
    }

    /// <summary>The icon as a Raylib image in RGBA; unload it with <c>Raylib.UnloadImage</c>.</summary>
    public static unsafe Image Image(int size)
    {
        var pixels = Pixels(size);
        var data = Raylib.MemAlloc((uint)pixels.Length);
        Marshal.Copy(pixels, 0, (nint)data, pixels.Length);
        return new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Writes the icon as a PNG file.</summary>
    public static void Export(string file, int size)
    {
        var path = Path.GetFullPath(file);
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Image(size);
        try
        {
            if (!Raylib.ExportImage(image, path))
                throw new IOException($"Could not write the icon {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // u and v run from -1 to 1 across the icon, v downwards.
    private static Vector4 Sample(float u, float v)
    {
        var radius = MathF.Sqrt((u * u) + (v * v));
        if (radius < 0.13f)
            return Dot;
        var armWidth = 0.055f;
        var onArm = (MathF.Abs(u) < armWidth && MathF.Abs(v) is > 0.26f and < 0.84f) || (MathF.Abs(v) < armWidth && MathF.Abs(u) is > 0.26f and < 0.84f);
        if (onArm)
            return Cross;
        if (MathF.Abs(radius - 0.6f) < 0.07f)
            return Ring;
        if (!InRoundedSquare(u, v, 0.94f, 0.24f))
            return Vector4.Zero;
        return Vector4.Lerp(TileLight, Tile, (v + 1f) / 2f);
    }

    private static bool InRoundedSquare(float u, float v, float half, float corner)
    {
        var dx = MathF.Max(MathF.Abs(u) - (half - corner), 0f);
        var dy = MathF.Max(MathF.Abs(v) - (half - corner), 0f);
        return MathF.Abs(u) <= half && MathF.Abs(v) <= half && (dx * dx) + (dy * dy) <= corner * corner;
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
