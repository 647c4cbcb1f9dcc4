namespace TopCover.Platform.Storage;

/// <summary>
/// What the player must be told about their data and the game's files: a save that failed, a file restored
/// from its backup, a folder that refuses writes. Whoever meets the problem reports it under a topic of its own
/// (a file path, say); a later report under the same topic replaces it, and the reporter clears it once the
/// problem is gone. The screen shows what is here; the log is the reporter's to write.
/// </summary>
/// <remarks>
/// NOTE: lasting warnings stay until cleared (progress cannot be saved); the others are news the screen shows
/// for a while and then dismisses (a save restored from its backup).
/// </remarks>
public sealed class StorageWarnings
{
    private readonly List<(string Topic, string Message, bool Lasting)> warnings = [];

    /// <summary>Grows with every change, so a screen can tell at a glance that it must redraw.</summary>
    public int Version { get; private set; }

    public int Count => warnings.Count;

    /// <summary>The messages, oldest topic first.</summary>
    public IEnumerable<string> Messages
    {
        get
        {
            foreach (var warning in warnings)
                yield return warning.Message;
        }
    }

    /// <summary>Whether any message is news the screen should dismiss after a while.</summary>
    public bool HasNews
    {
        get
        {
            foreach (var warning in warnings)
            {
                if (!warning.Lasting)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Reports <paramref name="message"/> under <paramref name="topic"/>; the same report again changes nothing.</summary>
    public void Report(string topic, string message, bool lasting)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        ArgumentException.ThrowIfNullOrEmpty(message);
        var index = IndexOf(topic);
        if (index >= 0)
        {
            if (warnings[index].Message == message && warnings[index].Lasting == lasting)
                return;
            warnings[index] = (topic, message, lasting);
        }
        else
        {
            warnings.Add((topic, message, lasting));
        }
        Version++;
    }

    /// <summary>The problem under <paramref name="topic"/> is gone.</summary>
    public void Clear(string topic)
    {
        var index = IndexOf(topic);
        if (index < 0)
            return;
        warnings.RemoveAt(index);
        Version++;
    }

    /// <summary>Drops the news; lasting warnings stay.</summary>
    public void DismissNews()
    {
        if (warnings.RemoveAll(warning => !warning.Lasting) > 0)
            Version++;
    }

    public bool Has(string topic) => IndexOf(topic) >= 0;

    /// <summary>
    /// A write of <paramref name="path"/> failed. Failures in one folder share one notice (a read-only folder
    /// fails every file there), which says why and stays until a write there succeeds.
    /// </summary>
    public void ReportWriteFailure(string path, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Report(WriteTopic(path), $"Progress cannot be saved: {Reason(error)}. The game keeps trying.", lasting: true);
    }

    /// <summary>A write of <paramref name="path"/> succeeded: its folder takes writes again.</summary>
    public void ReportWriteSuccess(string path) => Clear(WriteTopic(path));

    /// <summary>Why a file operation failed, in words for the player: the system's reason without the file's path.</summary>
    public static string Reason(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (error is UnauthorizedAccessException)
            return "the data folder does not allow it";
        var message = error.Message;
        var path = message.IndexOf(" : '", StringComparison.Ordinal);
        if (path > 0)
            message = message[..path];
        return message.TrimEnd('.', ' ');
    }

    private static string WriteTopic(string path) => "write:" + (Path.GetDirectoryName(Path.GetFullPath(path)) ?? path);

    private int IndexOf(string topic)
    {
        for (var i = 0; i < warnings.Count; i++)
        {
            if (warnings[i].Topic == topic)
                return i;
        }
        return -1;
    }
}
