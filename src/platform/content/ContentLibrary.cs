using TopCover.Platform.Core;

namespace TopCover.Platform.Content;

/// <summary>
/// Named content objects, such as "Levels/Forest 2", built once into templates. A name is either registered
/// in code or found as a file under the content folder of a registered prefix.
/// </summary>
public sealed class ContentLibrary(string rootDirectory)
{
    private readonly Dictionary<string, Func<SceneObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FolderLoader> folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> templates = new(StringComparer.Ordinal);

    /// <summary>The folder of the game's content files.</summary>
    public string RootDirectory { get; } = Path.GetFullPath(rootDirectory);

    /// <summary>The content folder shipped beside the game's library.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Registers a content object built in code.</summary>
    public void Register(string name, Func<SceneObject> buildTemplate)
    {
        builders[name] = buildTemplate;
        templates.Remove(name);
    }

    /// <summary>
    /// Names that start with <paramref name="prefix"/> (for example "Levels/") are read from
    /// <paramref name="folder"/> under the content root, one file per name, by <paramref name="load"/>.
    /// </summary>
    public void RegisterFolder(string prefix, string folder, string extension, Func<string, string, SceneObject> load) =>
        folders[prefix] = new FolderLoader(folder, extension, load);

    /// <summary>The path a folder-backed name is read from, or null when the name cannot be a file there.</summary>
    public string? FileFor(string name)
    {
        foreach (var (prefix, folder) in folders)
        {
            if (!name.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            var rest = name[prefix.Length..];
            // Names come from data files; keep them inside the content folder.
            if (rest.Length == 0 || rest.Contains("..", StringComparison.Ordinal) || rest.IndexOfAny(['/', '\\', '\0']) >= 0 || Path.IsPathRooted(rest))
                return null;
            return Path.Combine(RootDirectory, folder.Folder, rest + folder.Extension);
        }
        return null;
    }

    /// <summary>
    /// The template of a content object, or null when no such object exists. A broken file throws
    /// <see cref="ContentException"/>.
    /// </summary>
    public SceneObject? Load(string name)
    {
        if (templates.TryGetValue(name, out var cached) && !cached.IsDestroyed)
            return cached;
        SceneObject? template = null;
        if (builders.TryGetValue(name, out var build))
        {
            template = build();
        }
        else if (FileFor(name) is { } file && File.Exists(file))
        {
            var prefix = folders.Keys.First(key => name.StartsWith(key, StringComparison.Ordinal));
            template = folders[prefix].Load(name, file);
        }
        if (template == null)
            return null;
        if (!template.IsTemplate)
            throw new InvalidOperationException($"Content object '{name}' must be built as a template.");
        templates[name] = template;
        return template;
    }

    private sealed record FolderLoader(string Folder, string Extension, Func<string, string, SceneObject> Load);
}
