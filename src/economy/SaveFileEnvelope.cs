/*
 * Wrap puts the save text between fixed record bytes, and Unwrap checks those bytes and hands the
 * text back. Both use the same constants and offsets: the header fills 0 to 16, the string tag is
 * at 17, its id at 18 to 21, and the length prefix starts at 22, so a layout change must be made
 * in both. Whether the text is valid UTF-8 or JSON is left to the caller.
 */
using System.Buffers.Binary;

namespace TopCover.Economy;

/// <summary>
/// The binary envelope of a save file: the layout of one lone string in the MS-NRBF binary serialization
/// format (header, one string record, message end).
/// </summary>
internal static class SaveFileEnvelope
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;
    private const int RootId = 1;
    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;
    private const int StringId = 1;
    /// <summary>
    /// One tag byte and four 4-byte integers: 1 + 4 * 4 = 17.
    /// </summary>
    private const int HeaderSize = 17;

    /// <summary>Header, string record tag and id, shortest length prefix, and the message end.</summary>
    public static byte[] Wrap(ReadOnlySpan<byte> text)
    {
        var prefix = LengthPrefixSize(text.Length);
        // A text of 300 bytes needs a 2-byte prefix, so the total is 17 + 1 + 4 + 2 + 300 + 1 =
        // 325.
        var bytes = new byte[HeaderSize + 1 + 4 + prefix + text.Length + 1];
        var span = bytes.AsSpan();
        span[0] = SerializedStreamHeader;
        WriteInt(span[1..], RootId);
        WriteInt(span[5..], HeaderId);
        WriteInt(span[9..], MajorVersion);
        WriteInt(span[13..], MinorVersion);
        span[17] = BinaryObjectString;
        WriteInt(span[18..], StringId);
        var at = 22;
        var length = (uint)text.Length;
        // Seven bits go into each byte, lowest first, with the high bit set while more follow: 300
        // becomes AC 02.
        while (length >= 0x80)
        {
            span[at++] = (byte)(length | 0x80);
            length >>= 7;
        }
        span[at++] = (byte)length;
        text.CopyTo(span[at..]);
        span[^1] = MessageEnd;
        return bytes;
    }

    /// <summary>The string's UTF-8 bytes; throws <see cref="InvalidDataException"/> when the bytes are not exactly one envelope.</summary>
    public static ReadOnlySpan<byte> Unwrap(ReadOnlySpan<byte> file)
    {
        if (file.Length == 0)
            throw new InvalidDataException("the file is empty");
        // The least is 24 bytes, an envelope around an empty text; passing this also guarantees
        // that the fixed offsets read below exist.
        if (file.Length < HeaderSize + 1 + 4 + 1 + 1)
            throw new InvalidDataException($"the file is only {file.Length} bytes long");
        if (file[0] != SerializedStreamHeader)
            throw new InvalidDataException($"it does not start with a serialization header (record type 0x{file[0]:X2})");
        Expect(file, 1, RootId, "root object id");
        Expect(file, 5, HeaderId, "header id");
        Expect(file, 9, MajorVersion, "major version");
        Expect(file, 13, MinorVersion, "minor version");
        if (file[17] != BinaryObjectString)
            throw new InvalidDataException($"its record is not a string (record type 0x{file[17]:X2})");
        Expect(file, 18, StringId, "string object id");

        var at = 22;
        uint length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
                throw new InvalidDataException("the string length is longer than five bytes");
            if (at >= file.Length)
                throw new InvalidDataException("the file ends inside the string length");
            var part = file[at++];
            // The fifth byte supplies bits 28 and up, so a limit of 7 keeps the length within int
            // and the later cast exact. It also rules out a continuation bit here.
            if (shift == 28 && part > 0x07)
                throw new InvalidDataException("the string length is out of range");
            length |= (uint)(part & 0x7F) << shift;
            if ((part & 0x80) == 0)
                break;
        }
        var remaining = file.Length - at;
        // One byte is held back for the message end. With nothing left, remaining - 1 is -1 and
        // even a length of 0 is refused, since uint and int are compared as long.
        if (length > remaining - 1)
            throw new InvalidDataException($"the string claims {length} bytes but only {System.Math.Max(remaining - 1, 0)} follow");
        var end = at + (int)length;
        if (file[end] != MessageEnd)
            throw new InvalidDataException($"the string is not followed by the message end (record type 0x{file[end]:X2})");
        if (end + 1 != file.Length)
            throw new InvalidDataException($"{file.Length - end - 1} bytes follow the message end");
        // The result is a view into the caller's bytes, not a copy.
        return file[at..end];
    }

    /// <summary>
    /// Must match the number of bytes the loop in Wrap writes, or the text would land at the wrong
    /// place: 127 takes 1, 128 takes 2, 16384 takes 3.
    /// </summary>
    private static int LengthPrefixSize(int length)
    {
        var size = 1;
        for (var rest = (uint)length >> 7; rest != 0; rest >>= 7)
            size++;
        return size;
    }

    private static void WriteInt(Span<byte> at, int value) => BinaryPrimitives.WriteInt32LittleEndian(at, value);

    private static void Expect(ReadOnlySpan<byte> file, int offset, int expected, string what)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(file[offset..]);
        if (value != expected)
            throw new InvalidDataException($"its {what} is {value}, not {expected}");
    }
}
