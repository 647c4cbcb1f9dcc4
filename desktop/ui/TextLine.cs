using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TopCover.Desktop.Ui;

/// <summary>
/// One line of text kept as the zero-terminated UTF-8 bytes Raylib reads, with its width at the size it is
/// drawn. PERF: the string overloads of Raylib-cs convert the text to a fresh native buffer on every call;
/// a caption drawn frame after frame is converted once here.
/// </summary>
public sealed unsafe class TextLine
{
    private readonly byte[] utf8;

    public TextLine(string value, Font font, float pixels, float spacing)
    {
        ArgumentNullException.ThrowIfNull(value);
        Value = value;
        utf8 = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, utf8);
        Size = Measure(font, pixels, spacing);
    }

    public string Value { get; }

    /// <summary>The size of the line in the font, pixel size and spacing it was made for.</summary>
    public Vector2 Size { get; }

    public void Draw(Font font, Vector2 at, float pixels, float spacing, Color color)
    {
        fixed (byte* text = utf8)
            Raylib.DrawTextEx(font, (sbyte*)text, at, pixels, spacing, color);
    }

    private Vector2 Measure(Font font, float pixels, float spacing)
    {
        fixed (byte* text = utf8)
            return Raylib.MeasureTextEx(font, (sbyte*)text, pixels, spacing);
    }
}
