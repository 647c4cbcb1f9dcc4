using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Storage;

namespace TopCover.Desktop;

/// <summary>
/// The file a player can send after a crash: version, platform, the exception, the last log lines and the replay
/// of the battle so far. It is written in the data directory and nowhere else; nothing leaves the machine.
/// </summary>
public static class CrashReport
{
    /// <summary>The exit code of a run that stopped on an unexpected error.</summary>
    public const int ExitCode = 5;

    /// <summary>The hidden option that makes the game fail on purpose, for testing this report.</summary>
    public const string ForceOption = "--crash-test";

    public const int LogLines = 200;

    /// <summary>The last log lines of this process; every world of the desktop game logs through it.</summary>
    public static RingBufferLogSink RecentLog { get; } = new(LogLines, ConsoleLogSink.Instance);

    /// <summary>
    /// The replay of the battle so far, as the replay recorder writes it, or null when no battle is being recorded.
    /// Unset, the report says there is none.
    /// </summary>
    public static Func<string?>? ReplayProvider { get; set; } = TopCover.Platform.Replay.ReplayRecorder.CurrentText;

    /// <summary>Where the report goes: the data directory of the run, once it is known.</summary>
    public static string? DataDirectory { get; set; }

    /// <summary>Writes the report for <paramref name="error"/> and returns its path; a data directory that refuses it gives way to the temporary folder.</summary>
    public static string Write(Exception error, string? dataDirectory = null, IReadOnlyList<string>? logLines = null, DateTimeOffset? now = null)
    {
        var time = now ?? DateTimeOffset.UtcNow;
        var bytes = new UTF8Encoding(false).GetBytes(Text(error, logLines ?? RecentLog.Lines(), time));
        var name = "crash-" + time.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        foreach (var folder in new[] { dataDirectory ?? DataDirectory, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(folder))
                continue;
            try
            {
                Directory.CreateDirectory(folder);
                var path = FreeName(folder, name);
                AtomicFile.Write(path, bytes);
                return path;
            }
            catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
            {
                ConsoleLogSink.Instance.Write(LogLevel.Warning, $"The crash report could not be written to '{folder}': {writeError.Message}");
            }
        }
        throw new IOException("The crash report could not be written anywhere.");
    }

    /// <summary>The report's text.</summary>
    public static string Text(Exception error, IReadOnlyList<string> logLines, DateTimeOffset time)
    {
        var text = new StringBuilder();
        text.AppendLine("Top Cover crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {GameVersion.Text}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        text.AppendLine(CultureInfo.InvariantCulture, $"Platform: {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}), {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        var shown = Math.Min(logLines.Count, LogLines);
        text.AppendLine(CultureInfo.InvariantCulture, $"Last {shown} log lines:");
        for (var i = logLines.Count - shown; i < logLines.Count; i++)
            text.AppendLine(logLines[i]);
        text.AppendLine();
        text.AppendLine("Replay of the battle so far:");
        text.AppendLine(Replay());
        return text.ToString();
    }

    private static string Replay()
    {
        if (ReplayProvider is not { } provider)
            return "none (this build records no replays)";
        try
        {
            return provider() is { Length: > 0 } replay ? replay : "none (no battle was being recorded)";
        }
        catch (Exception error)
        {
            // The state that crashed the game may break the replay too; the rest of the report still counts.
            return $"could not be read: {error.GetType().Name}: {error.Message}";
        }
    }

    private static string FreeName(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".txt");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{name}-{n}.txt"));
        return path;
    }

    /// <summary>The words the player is shown: what happened and where the report is.</summary>
    public static string Notice(string? path) => path != null
        ? $"Top Cover stopped because of an unexpected error. A crash report was written to {path} (nothing was sent anywhere)."
        : "Top Cover stopped because of an unexpected error, and no crash report could be written.";
}
