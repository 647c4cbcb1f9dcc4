/*
 * Computes how wide a line of text comes out, so that layout can be checked without opening a
 * window. On construction it parses the regular and bold faces into a height and a table of
 * advance widths; a face whose file is missing stays null. Width then picks a loaded size, adds up
 * the letters' advances at that size and scales the sum to the size asked for.
 */
using System.Buffers.Binary;

namespace TopCover.Tests.Scenes.Ui;

/// <summary>
/// Line widths as the desktop painter measures them: its DejaVu faces read from their TrueType files (advance
/// widths scaled to the ascent-to-descent height, as Raylib loads a face at a pixel size and scales it to the
/// size drawn), or, where the files are missing, a generous estimate from the number of letters.
/// </summary>
internal sealed class FontMetrics
{
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu/";

    // The sizes the painter loads each face at; a caption is drawn from the nearest one at or above its size.
    private static readonly int[] LoadedSizes = [14, 20, 28, 40, 56, 80];

    private readonly Face? regular = Face.Read(Path.Combine(FontFolder, "DejaVuSans.ttf"));
    private readonly Face? bold = Face.Read(Path.Combine(FontFolder, "DejaVuSans-Bold.ttf"));

    /// <summary>
    /// Looks at the regular face only; the bold one can still be missing, in which case bold text
    /// is measured with the regular face.
    /// </summary>
    public bool UsesRealFaces => regular != null;

    public float Width(string line, float pixels, bool isBold)
    {
        var face = isBold ? bold ?? regular : regular;
        // Ten letters at 20 px are taken as 10 * 20 * 0.8 = 160 px, in regular and bold alike.
        if (face == null)
            return line.Length * pixels * 0.8f;
        // Starts from the largest size, which stays in force when no loaded size reaches the one
        // asked for: 100 px is measured at 80 and scaled up, 24 px at 28 and scaled down.
        var loaded = LoadedSizes[^1];
        foreach (var size in LoadedSizes)
        {
            if (size >= pixels)
            {
                loaded = size;
                break;
            }
        }
        // Pixels per font unit, with the face's full height mapped to the loaded size.
        var scale = (float)loaded / face.Height;
        var total = 0f;
        // Each advance is cut to whole pixels at the loaded size before the sum is scaled; scaling
        // first would give slightly different widths.
        foreach (var letter in line)
            total += (int)(face.Advance(letter) * scale);
        return total * pixels / loaded;
    }

    private sealed class Face
    {
        private readonly Dictionary<char, int> advances;

        private Face(int height, Dictionary<char, int> advances)
        {
            Height = height;
            this.advances = advances;
        }

        public int Height { get; }

        /// <summary>
        /// A letter the face lacks takes the width of the question mark, or 0 if that is missing
        /// too.
        /// </summary>
        public int Advance(char letter) => advances.TryGetValue(letter, out var advance) ? advance : advances.GetValueOrDefault('?');

        public static Face? Read(string file)
        {
            if (!File.Exists(file))
                return null;
            var data = File.ReadAllBytes(file);
            var tables = new Dictionary<string, int>();
            // The table directory begins at byte 12 with 16 bytes a record: the tag at 0 and the
            // table's offset from the start of the file at 8.
            int count = U16(data, 4);
            for (var i = 0; i < count; i++)
            {
                var record = 12 + i * 16;
                tables[System.Text.Encoding.ASCII.GetString(data, record, 4)] = (int)U32(data, record + 8);
            }
            var hhea = tables["hhea"];
            // The descent is stored as a negative number, so subtracting it adds: 1900 and -480
            // give 2380.
            var height = S16(data, hhea + 4) - S16(data, hhea + 6);
            int metrics = U16(data, hhea + 34);
            var hmtx = tables["hmtx"];
            var advances = new Dictionary<char, int>();
            // Reads the characters from the space up to 0x20FF; later ones fall back to the
            // question mark's width.
            for (var letter = (char)32; letter < 0x2100; letter++)
            {
                var glyph = Glyph(data, tables["cmap"], letter);
                if (glyph < 0)
                    continue;
                // Only the first glyphs have a 4-byte record with their own advance; those after
                // them share the last one, hence the clamp.
                advances[letter] = U16(data, hmtx + 4 * Math.Min(glyph, metrics - 1));
            }
            return new Face(height, advances);
        }

        // The glyph of a letter from the Unicode subtable of format 4, or -1.
        private static int Glyph(byte[] data, int cmap, char letter)
        {
            int subtables = U16(data, cmap + 2);
            for (var i = 0; i < subtables; i++)
            {
                var entry = cmap + 4 + i * 8;
                var table = cmap + (int)U32(data, entry + 4);
                if (U16(data, table) != 4)
                    continue;
                // The file stores twice the number of segments.
                var segments = U16(data, table + 6) / 2;
                var ends = table + 14;
                // The extra 2 bytes skip a padding field between the end codes and the start
                // codes.
                var starts = ends + segments * 2 + 2;
                var deltas = starts + segments * 2;
                var offsets = deltas + segments * 2;
                for (var s = 0; s < segments; s++)
                {
                    // Segments are sorted by end code, so the first that ends at or after the
                    // letter is the only one that can hold it; if it starts later, the letter has
                    // no glyph.
                    if (letter > U16(data, ends + s * 2))
                        continue;
                    int start = U16(data, starts + s * 2);
                    if (letter < start)
                        return -1;
                    int delta = S16(data, deltas + s * 2);
                    int offset = U16(data, offsets + s * 2);
                    // With no offset the glyph is the letter plus the delta, modulo 65536: letter
                    // 65 with delta -29 gives glyph 36.
                    if (offset == 0)
                        return (letter + delta) & 0xFFFF;
                    // The offset counts from the position of its own entry, not from the start of
                    // the table.
                    var at = offsets + s * 2 + offset + (letter - start) * 2;
                    int glyph = U16(data, at);
                    return glyph == 0 ? -1 : (glyph + delta) & 0xFFFF;
                }
            }
            return -1;
        }

        /// <summary>
        /// TrueType numbers are big-endian whatever the machine's byte order is.
        /// </summary>
        private static ushort U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

        private static short S16(byte[] data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));

        private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
    }
}
