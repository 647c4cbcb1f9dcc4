using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TopCover.Desktop.Ui;

/// <summary>
/// One line of text kept as the zero-terminated UTF-8 bytes Raylib reads, with its width at the size it is
/// drawn. PERF: the string overloads of Raylib-cs convert the text to a fresh native buffer on every call;
/// a caption drawn frame after frame is converted once here, and a line set anew (a counter that changes)
/// reuses its buffer, growing it only for longer words.
/// </summary>
public sealed unsafe class TextLine
{
    private byte[] utf8 = new byte[16];

    /// <summary>The size of the line in the font, pixel size and spacing it was last set for.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Makes this line <paramref name="value"/>, measured in <paramref name="font"/> at <paramref name="pixels"/>.</summary>
    public void Set(ReadOnlySpan<char> value, Font font, float pixels, float spacing)
    {
        Encode(value, ref utf8);
        Size = Measure(utf8, font, pixels, spacing);
    }

    public void Draw(Font font, Vector2 at, float pixels, float spacing, Color color)
    {
        fixed (byte* text = utf8)
            Raylib.DrawTextEx(font, (sbyte*)text, at, pixels, spacing, color);
    }

    /// <summary>The width of <paramref name="value"/> in the font; <paramref name="scratch"/> holds its bytes and grows as needed.</summary>
    public static float Width(ReadOnlySpan<char> value, Font font, float pixels, float spacing, ref byte[] scratch)
    {
        Encode(value, ref scratch);
        return Measure(scratch, font, pixels, spacing).X;
    }

    private static void Encode(ReadOnlySpan<char> value, ref byte[] buffer)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        if (buffer.Length < count + 1)
            buffer = new byte[Math.Max(count + 1, buffer.Length * 2)];
        Encoding.UTF8.GetBytes(value, buffer);
        buffer[count] = 0;
    }

    private static Vector2 Measure(byte[] utf8, Font font, float pixels, float spacing)
    {
        fixed (byte* text = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)text, pixels, spacing);
    }
}
