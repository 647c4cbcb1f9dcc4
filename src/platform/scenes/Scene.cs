using TopCover.Platform.Core;

namespace TopCover.Platform.Scenes;

/// <summary>A loaded scene: its build index, name and root objects, in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(World world, int buildIndex, string name)
    {
        World = world;
        BuildIndex = buildIndex;
        Name = name;
    }

    public World World { get; }

    public int BuildIndex { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The first root object with this name.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var root in roots)
        {
            if (root.Name == name && !root.IsDestroyed)
                return root;
        }
        return null;
    }

    /// <summary>Every caller removes the object from its old place first, so no search for a duplicate is needed.</summary>
    internal void AddRoot(SceneObject sceneObject) => roots.Add(sceneObject);

    internal void RemoveRoot(SceneObject sceneObject)
    {
        // PERF: searched from the end, as a builder that parents each new object finds it last.
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(roots[i], sceneObject))
            {
                roots.RemoveAt(i);
                return;
            }
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
