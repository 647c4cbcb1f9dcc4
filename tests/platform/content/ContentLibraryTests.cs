/*
 * Checks how ContentLibrary turns a name into a template, either through a registered builder or
 * through a folder whose files share a prefix and an extension. The constructor writes a small
 * content tree in the test world's data directory and registers "Levels/" with a loader that notes
 * each call. Tests then load names and look at the result, the build count or folderLoads to see
 * whether the cache, the loader or a refusal answered.
 */
using TopCover.Platform.Content;
using TopCover.Platform.Core;
using TopCover.Tests.Support;

namespace TopCover.Tests.Platform.Content;

public sealed class ContentLibraryTests : IDisposable
{
    private readonly TestWorld t = new TestWorld().WithEmptyScene();
    private readonly string root;
    private readonly ContentLibrary library;
    /// <summary>
    /// Filled by the "Levels/" loader only, so an empty list proves that a name was turned away
    /// before any file was handed over.
    /// </summary>
    private readonly List<(string Name, string File)> folderLoads = [];

    public ContentLibraryTests()
    {
        root = Path.Combine(t.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "Forest 2.json"), "{}");
        // This file really exists one level above "levels", so "Levels/../secret" cannot come back
        // null merely because nothing is there.
        File.WriteAllText(Path.Combine(root, "secret.json"), "{}");
        library = new ContentLibrary(root);
        // The loader is handed the full name, prefix included, together with the resolved file
        // path.
        library.RegisterFolder("Levels/", "levels", ".json", (name, file) =>
        {
            folderLoads.Add((name, file));
            return SceneObject.CreateTemplate(name);
        });
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_registered_object_is_built_once_and_then_served_from_the_cache()
    {
        var builds = 0;
        library.Register("Shell", () =>
        {
            builds++;
            return SceneObject.CreateTemplate("Shell");
        });

        var first = library.Load("Shell");
        var second = library.Load("Shell");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, builds);
        Assert.True(first!.IsTemplate);
    }

    [Fact]
    public void Registering_a_name_again_replaces_the_cached_object()
    {
        library.Register("Shell", () => SceneObject.CreateTemplate("Old"));
        var old = library.Load("Shell");

        // Registering has to drop the object cached under the name, or the next Load would still
        // return "Old".
        library.Register("Shell", () => SceneObject.CreateTemplate("New"));

        Assert.NotSame(old, library.Load("Shell"));
        Assert.Equal("New", library.Load("Shell")!.Name);
    }

    [Fact]
    public void A_folder_backed_name_is_read_from_its_file_once()
    {
        var first = library.Load("Levels/Forest 2");
        var second = library.Load("Levels/Forest 2");

        Assert.NotNull(first);
        Assert.Same(first, second);
        var (name, file) = Assert.Single(folderLoads);
        Assert.Equal("Levels/Forest 2", name);
        Assert.Equal(Path.Combine(root, "levels", "Forest 2.json"), file);
    }

    [Theory]
    [InlineData("Levels/Desert 9")] // no such file
    [InlineData("Nothing")] // neither registered nor under a folder prefix
    [InlineData("Levels/")]
    [InlineData("Levels/../secret")]
    [InlineData("Levels/..")]
    [InlineData("Levels/sub/Forest 2")]
    [InlineData("Levels/sub\\Forest 2")]
    [InlineData("Levels//tmp/Forest 2")]
    [InlineData("Levels/\0Forest 2")]
    [InlineData("../content/levels/Forest 2")]
    public void Missing_names_and_names_that_would_leave_the_folder_give_null(string name)
    {
        // "Levels/../secret" and "../content/levels/Forest 2" both point at files that exist if
        // the dots are followed, so null here means the name itself was refused.
        Assert.Null(library.Load(name));
        Assert.Empty(folderLoads);
    }

    [Fact]
    public void An_absolute_path_after_the_prefix_is_refused()
    {
        var outside = Path.Combine(t.DataDirectory, "outside");
        // Path.Combine drops what comes before a rooted path, so a plain join of folder and name
        // would land on this existing file.
        File.WriteAllText(outside + ".json", "{}");

        Assert.Null(library.FileFor("Levels/" + outside));
        Assert.Null(library.Load("Levels/" + outside));
        Assert.Empty(folderLoads);
    }

    [Fact]
    public void A_builder_that_returns_a_live_object_is_refused()
    {
        // The builder makes a live object instead of calling CreateTemplate. Registering it is
        // accepted; the error comes when Load runs the builder.
        library.Register("Live", () => new SceneObject("Live"));

        var error = Assert.Throws<InvalidOperationException>(() => library.Load("Live"));

        Assert.Contains("'Live'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_file_error_names_the_file_and_the_field()
    {
        // A second prefix may share the folder. The loader's exception passes through Load
        // unchanged, with a message made of file, field and reason.
        library.RegisterFolder("Broken/", "levels", ".json", (_, file) => throw new ContentException(file, "pathPoints[2].x", "is not a number"));

        var error = Assert.Throws<ContentException>(() => library.Load("Broken/Forest 2"));

        Assert.EndsWith("Forest 2.json: pathPoints[2].x: is not a number", error.Message, StringComparison.Ordinal);
        Assert.Equal("pathPoints[2].x", error.Field);
    }

    [Fact]
    public void A_destroyed_cached_template_is_built_again()
    {
        var builds = 0;
        library.Register("Shell", () =>
        {
            builds++;
            return SceneObject.CreateTemplate("Shell");
        });
        // The inner Load makes the first build, which leaves a destroyed template behind in the
        // cache.
        SceneObject.Destroy(library.Load("Shell"));

        var again = library.Load("Shell");

        // The == of SceneObject also treats a destroyed object as null, so this catches a dead
        // template that Assert.NotNull would let through.
        Assert.False(again == null);
        Assert.Equal(2, builds);
    }
}
