using TopCover.Platform.Content;

namespace TopCover.Tests.Scenes;

/// <summary>A copy of the shipped content in a temporary folder, for tests that break or add files.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "top-cover-tests", "content-" + Guid.NewGuid().ToString("N"));
        Copy(ContentLibrary.DefaultRoot, Root);
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text) => File.WriteAllText(PathOf(relative), text);

    /// <summary>Replaces the first occurrence of <paramref name="find"/> in a file, failing when it is not there.</summary>
    public void Edit(string relative, string find, string replace)
    {
        var text = File.ReadAllText(PathOf(relative));
        var at = text.IndexOf(find, StringComparison.Ordinal);
        if (at < 0)
            throw new InvalidOperationException($"'{find}' is not in {relative}.");
        File.WriteAllText(PathOf(relative), text[..at] + replace + text[(at + find.Length)..]);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var directory in Directory.GetDirectories(from))
            Copy(directory, Path.Combine(to, Path.GetFileName(directory)));
    }
}
