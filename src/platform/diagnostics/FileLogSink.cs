using System.Text;

namespace TopCover.Platform.Diagnostics;

/// <summary>
/// Writes each message as one line to a file, flushed at once, and hands it on to the next sink. A build
/// without a console (the Windows one) logs here; a file that cannot be written only loses the file copy.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly ILogSink? next;
    private readonly Lock gate = new();
    private StreamWriter? writer;

    /// <summary>Starts a new log at <paramref name="path"/>; the previous session's log is kept beside it as ".1".</summary>
    public FileLogSink(string path, ILogSink? next = null)
    {
        FilePath = path;
        this.next = next;
        try
        {
            if (File.Exists(path))
                File.Move(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            writer = null;
            next?.Write(LogLevel.Warning, $"The log file '{path}' could not be opened: {error.Message}");
        }
    }

    public string FilePath { get; }

    /// <summary>Whether lines reach the file.</summary>
    public bool IsWriting => writer != null;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            try
            {
                writer?.WriteLine(DateTimeOffset.UtcNow.ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + ConsoleLogSink.Format(level, message));
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the line.
                writer?.Dispose();
                writer = null;
            }
        }
        next?.Write(level, message);
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
