namespace TopCover.Desktop.Audio;

/// <summary>Wraps mono 16-bit samples in a RIFF/WAVE header, so the music can stream from memory like a file.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        using var writer = new BinaryWriter(new MemoryStream(bytes));
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var s in samples)
            writer.Write(s);
        return bytes;
    }
}
