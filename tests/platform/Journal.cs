namespace TopCover.Tests.Platform;

/// <summary>The call-backs that probes saw, in order, as "label:what" lines.</summary>
public sealed class Journal
{
    private readonly List<string> entries = [];

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry) => entries.Add(entry);

    /// <summary>The entries without the every-frame calls, which would drown the order of the rest.</summary>
    public List<string> WithoutUpdates() => entries.Where(entry => !entry.EndsWith(":update", StringComparison.Ordinal)).ToList();

    public int Count(string entry) => entries.Count(e => e == entry);

    public void Clear() => entries.Clear();
}
