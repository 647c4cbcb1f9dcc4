/*
 * Decodes a screenshot into a plain byte array so that tests can compare single pixels. Read
 * checks the signature, walks the chunks, joins the compressed image data and inflates it, then
 * hands the raw rows to Unfilter. Unfilter rebuilds each row from its left and upper neighbours,
 * with Paeth as one of the predictors, and leaves out alpha. The finished picture never changes,
 * and Rgb only looks up bytes in it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TopCover.Tests.Desktop;

/// <summary>Just enough of a PNG reader for the screenshots the game writes: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngPicture
{
    /// <summary>
    /// Three bytes a pixel, rows from the top with no padding between them, for RGBA files too.
    /// </summary>
    private readonly byte[] pixels;

    private PngPicture(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at column x, row y (row 0 at the top) as 0xRRGGBB.</summary>
    public int Rgb(int x, int y)
    {
        // In a picture 640 wide, pixel (2, 1) starts at (640 + 2) * 3 = 1926. Keep x below Width:
        // a larger x lands in the next row instead of failing.
        var i = (y * Width + x) * 3;
        return pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2];
    }

    public static PngPicture Read(string file)
    {
        var data = File.ReadAllBytes(file);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{file} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In the header body, byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6
                // is RGBA) and byte 12 the interlacing.
                if (body[8] != 8 || body[12] != 0 || (body[9] != 2 && body[9] != 6))
                    throw new InvalidDataException($"{file}: only 8-bit RGB or RGBA without interlacing is read here.");
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks, so the bodies are joined
                // in file order before anything is inflated.
                compressed.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            // The 12 is four bytes each for length, type and checksum: a 13-byte header chunk at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one filter byte in front of its pixels, hence stride + 1. ReadExactly
        // throws if the data ends early.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        return new PngPicture(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var current = new byte[stride];
        // Starts as zeros, which is what the format prescribes as the row above the first. The two
        // buffers swap after each row, and the old one is fully overwritten.
        var previous = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (var i = 0; i < stride; i++)
            {
                // Prediction works per channel, so the left neighbour lies a whole pixel back, not
                // one byte.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // Filtering is arithmetic modulo 256, and the cast keeps the low byte: 200 + 100
                // gives 44.
                current[i] = (byte)(line[i] + predictor);
            }
            for (var x = 0; x < width; x++)
            {
                rgb[(y * width + x) * 3] = current[x * channels];
                rgb[(y * width + x) * 3 + 1] = current[x * channels + 1];
                rgb[(y * width + x) * 3 + 2] = current[x * channels + 2];
            }
            (previous, current) = (current, previous);
        }
        return rgb;
    }

    /// <summary>
    /// Picks whichever neighbour is nearest to a + b - c, with ties going to a, then b. For 10, 20
    /// and 12 the estimate is 18, the distances are 8, 2 and 6, and b wins. The tie order must
    /// match the format or the rows decode wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
