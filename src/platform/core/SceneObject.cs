using System.Numerics;
using TopCover.Platform.Scenes;

namespace TopCover.Platform.Core;

/// <summary>
/// An object of the scene: a name, a layer, an active flag, a transform and the components that give it
/// behaviour. An object without a scene is a template: it never runs and is only copied.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private Scene? scene;

    /// <summary>Creates an object in the scene being built, or else in the active scene of the current world.</summary>
    public SceneObject(string name = "Scene Object")
        : this(name, (World.Current ?? throw new InvalidOperationException("No world is running; create one before creating scene objects.")).SceneForNewObjects)
    {
    }

    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene != null)
        {
            this.scene = scene;
            scene.AddRoot(this);
            scene.World.ObjectCreated(this);
        }
    }

    /// <summary>Creates a template: an object outside every scene, ready to be copied by <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, scene: null);

    public Transform Transform { get; }

    public int Layer { get; set; }

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene => scene;

    public World? World => scene?.World;

    public bool IsTemplate => scene == null;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var current = Transform; current != null; current = current.Parent)
            {
                if (!current.SceneObject.activeSelf)
                    return false;
            }
            return true;
        }
    }

    internal bool PendingDestroy { get; set; }

    /// <summary>Its teardown call-backs are running; it is destroyed once they are done.</summary>
    internal bool Destroying { get; set; }

    /// <summary>Built inside a scene load or a copy whose call-backs run once the whole batch exists.</summary>
    internal bool LifecycleDeferred { get; set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>The components as the list itself, so engine loops walk it without boxing an enumerator.</summary>
    internal List<Component> ComponentList => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (wasActive != ActiveInHierarchy)
            World?.ActiveInHierarchyChanged(this);
    }

    /// <summary>Adds a component. <paramref name="setup"/> runs before the component's created call-back, like designer values.</summary>
    public T AddComponent<T>(Action<T>? setup = null)
        where T : Component, new()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' has been destroyed; no {typeof(T).Name} can be added to it.");
        var component = new T();
        component.Attach(this);
        components.Add(component);
        setup?.Invoke(component);
        World?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Keeps this object (moved to the root) alive when another scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        if (scene == null)
            throw new InvalidOperationException($"Template '{Name}' cannot be kept across loads.");
        if (Transform.Parent != null)
            Transform.SetParent(null);
        scene.World.Scenes.MoveToKeptScene(this);
    }

    /// <summary>Asks for this object, its children and their components to be destroyed at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (!IsAlive(target))
            return;
        if (target!.IsTemplate)
        {
            target.DestroyTemplate();
            return;
        }
        target.World!.RequestDestroy(target);
    }

    /// <summary>Copies <paramref name="original"/> with its children and components; the copy is named "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, null, null, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        var world = parent?.SceneObject.World ?? World.Current ?? throw new InvalidOperationException("No world is running.");
        return world.Instantiate(original, position, rotation, parent);
    }

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : Component
    {
        if (!IsAlive(original))
            throw new ArgumentException("Cannot copy a destroyed component.", nameof(original));
        // Destroyed components are not copied, so count only the ones that are.
        var source = original.SceneObject.components;
        var index = 0;
        for (var i = 0; i < source.Count && !ReferenceEquals(source[i], original); i++)
        {
            if (!source[i].IsDestroyed)
                index++;
        }
        var copy = Instantiate(original.SceneObject, position, rotation, parent);
        return (T)copy.components[index];
    }

    internal static SceneObject CreateCopy(SceneObject original, Scene? scene, string name)
    {
        var copy = new SceneObject(name, scene: null)
        {
            Layer = original.Layer,
            activeSelf = original.activeSelf,
        };
        copy.Transform.CopyLocalPose(original.Transform);
        if (scene != null)
        {
            copy.scene = scene;
            scene.AddRoot(copy);
            scene.World.ObjectCreated(copy);
        }
        return copy;
    }

    internal void AddCopiedComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal void ParentChanged()
    {
        if (scene == null)
            return;
        scene.RemoveRoot(this);
        var newScene = Transform.Parent?.SceneObject.scene ?? scene;
        if (!ReferenceEquals(newScene, scene))
            SetSceneRecursive(newScene);
        if (Transform.Parent == null)
            newScene.AddRoot(this);
    }

    internal void MoveToScene(Scene target)
    {
        scene?.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        scene?.RemoveRoot(this);
    }

    private void SetSceneRecursive(Scene target)
    {
        scene = target;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.SetSceneRecursive(target);
    }

    private void DestroyTemplate()
    {
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.DestroyTemplate();
        foreach (var component in components)
            component.MarkDestroyed();
        Transform.DetachForDestruction();
        IsDestroyed = true;
    }
}
