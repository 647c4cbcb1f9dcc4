namespace TopCover.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never half of it.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to disk,
    /// then moves it over <paramref name="path"/>. When <paramref name="backupPath"/> is given and an old file
    /// exists, the old file is kept there.
    /// </summary>
    /// <param name="path">The file to replace.</param>
    /// <param name="bytes">The whole new content.</param>
    /// <param name="backupPath">Where the previous content is kept, or null for no backup.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var fullPath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(fullPath) ?? ".";
        Directory.CreateDirectory(directory);
        var temporary = TemporaryBeside(fullPath);
        string? backupTemporary = null;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath != null && File.Exists(fullPath))
            {
                // NOTE: not File.Replace: on Unix it renames the old file away first, which leaves a moment
                // with no file at the path. Copy the old content to the backup, then rename over the path.
                var fullBackup = Path.GetFullPath(backupPath);
                backupTemporary = TemporaryBeside(fullBackup);
                File.Copy(fullPath, backupTemporary, overwrite: true);
                File.Move(backupTemporary, fullBackup, overwrite: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
            if (backupTemporary != null && File.Exists(backupTemporary))
                File.Delete(backupTemporary);
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes interrupted by a crash left in <paramref name="directory"/>. Call it
    /// only while holding the directory's lock, so no other process is in the middle of a write there.
    /// Returns how many were deleted.
    /// </summary>
    public static int CleanLeftovers(string directory)
    {
        var deleted = 0;
        foreach (var path in Directory.EnumerateFiles(directory, ".*.tmp"))
        {
            if (!IsTemporaryName(Path.GetFileName(path)))
                continue;
            try
            {
                File.Delete(path);
                deleted++;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                // A leftover that cannot go is harmless: the next write uses a name of its own.
            }
        }
        return deleted;
    }

    /// <summary>Whether <paramref name="name"/> has the form of this class's temporary files: ".name.pid.tmp".</summary>
    public static bool IsTemporaryName(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal))
            return false;
        var stem = name[1..^4];
        var dot = stem.LastIndexOf('.');
        return dot > 0 && dot < stem.Length - 1 && stem[(dot + 1)..].All(char.IsAsciiDigit);
    }

    private static string TemporaryBeside(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath) ?? ".", "." + Path.GetFileName(fullPath) + "." + Environment.ProcessId + ".tmp");
}
