namespace TopCover.Platform.Diagnostics;

/// <summary>Writes one line per message to standard error, prefixed with its level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    private const string LineBreaks = "\r\n\u0085\u2028\u2029";

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
            return;
        Console.Error.WriteLine(Format(level, message));
    }

    public static string Format(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warning] ",
            _ => "[error] ",
        };
        // One line per message: a line break inside a message would split it for anyone reading the log.
        if (message.AsSpan().IndexOfAny(LineBreaks) < 0)
            return prefix + message;
        var text = message.ToCharArray();
        for (var i = 0; i < text.Length; i++)
        {
            if (LineBreaks.Contains(text[i]))
                text[i] = ' ';
        }
        return prefix + new string(text);
    }
}
