namespace TopCover.Scenes.Content;

/// <summary>Content the game refuses to play, with every problem found; the first names the file and field.</summary>
public sealed class ContentRefusedException(IReadOnlyList<ContentValidator.Problem> problems)
    : Exception(Describe(problems))
{
    public IReadOnlyList<ContentValidator.Problem> Problems { get; } = problems;

    private static string Describe(IReadOnlyList<ContentValidator.Problem> problems) =>
        problems.Count == 1 ? problems[0].ToString() : $"{problems[0]} (and {problems.Count - 1} more problem(s))";
}
