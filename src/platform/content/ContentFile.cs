namespace TopCover.Platform.Content;

/// <summary>Reads a content file's bytes for the JSON parser, refusing a file that cannot be read with a <see cref="ContentException"/>.</summary>
public static class ContentFile
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The file's bytes without a leading UTF-8 byte-order mark, which editors on some systems write and the
    /// JSON reader would take for a broken first value.
    /// </summary>
    public static ReadOnlyMemory<byte> ReadJson(string file)
    {
        if (Directory.Exists(file))
            throw new ContentException(file, "(file)", "is a folder, not a file");
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "(file)", "cannot be read: " + error.Message, error);
        }
        var memory = bytes.AsMemory();
        return memory.Span.StartsWith(ByteOrderMark) ? memory[ByteOrderMark.Length..] : memory;
    }
}
