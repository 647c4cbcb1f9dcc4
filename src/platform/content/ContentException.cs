namespace TopCover.Platform.Content;

/// <summary>A content file that cannot be used, with the file and the field that are wrong.</summary>
public sealed class ContentException(string file, string field, string problem, Exception? inner = null)
    : Exception($"{file}: {field}: {problem}", inner)
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Problem { get; } = problem;
}
