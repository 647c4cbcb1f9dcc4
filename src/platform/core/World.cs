using System.Reflection;
using TopCover.Platform.Analytics;
using TopCover.Platform.Content;
using TopCover.Platform.Diagnostics;
using TopCover.Platform.Physics;
using TopCover.Platform.Random;
using TopCover.Platform.Scenes;
using TopCover.Platform.Storage;
using TopCover.Platform.Time;

namespace TopCover.Platform.Core;

/// <summary>
/// The running engine: scenes and their objects, the clock, and the outside facilities. One
/// <see cref="Step"/> call runs one frame, always in this order:
/// <list type="number">
/// <item>the clock advances;</item>
/// <item>first-frame calls of components that became enabled since the last frame;</item>
/// <item>systems of <see cref="FramePhase.BeforeUpdate"/> (physics, trigger contacts);</item>
/// <item>every-frame calls, in the order the components were enabled;</item>
/// <item>systems of <see cref="FramePhase.AfterUpdate"/> (navigation, animation);</item>
/// <item>routines that are due, then delayed calls that are due;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>destructions asked for during the frame;</item>
/// <item>a scene load asked for during the frame.</item>
/// </list>
/// </summary>
public sealed class World : IDisposable
{
    private static readonly Dictionary<Type, bool> updatesByType = [];

    private readonly List<Component?> updates = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly Stack<List<Transform>> transformLists = new();
    private readonly Stack<List<SceneObject>> objectLists = new();
    private readonly Stack<Dictionary<EngineObject, EngineObject>> cloneMaps = new();
    private readonly Stack<List<Component>> componentLists = new();
    private readonly List<SceneObject> deferredObjects = [];
    private readonly List<IFrameSystem> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly bool rethrowErrors;
    private List<Component> pendingStarts = [];
    private List<Component> startBatch = [];
    private int updateHoles;
    private int deferDepth;
    private bool disposed;

    public World(WorldOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        DataDirectory = Path.GetFullPath(options.DataDirectory);
        Directory.CreateDirectory(DataDirectory);
        LogSink = options.LogSink;
        Files = options.Files;
        StorageWarnings = options.StorageWarnings ?? new StorageWarnings();
        Preferences = options.Preferences ?? new FilePreferenceStore(Path.Combine(DataDirectory, "preferences.json"), Files, StorageWarnings, LogSink);
        Random = options.Random ?? new SeededRandom(Environment.TickCount);
        Content = new ContentLibrary(options.ContentRoot);
        Analytics = options.Analytics;
        rethrowErrors = options.RethrowErrors;
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneDirector(this);
        Current = this;
    }

    /// <summary>The world the game runs in. Components reach it through their scene object.</summary>
    public static World? Current { get; private set; }

    public GameTime Time { get; }

    public string DataDirectory { get; }

    public IPreferenceStore Preferences { get; }

    /// <summary>The disk the player's files live on.</summary>
    public IFileSystem Files { get; }

    /// <summary>Problems with the player's files that the screen must show.</summary>
    public StorageWarnings StorageWarnings { get; }

    public ILogSink LogSink { get; }

    public IRandomSource Random { get; }

    public ContentLibrary Content { get; }

    public IAnalyticsSink Analytics { get; }

    public SceneDirector Scenes { get; }

    public RoutineScheduler Routines { get; }

    public DelayedCallScheduler DelayedCalls { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool IsApplicationPaused { get; private set; }

    internal Scene SceneForNewObjects => Scenes.LoadingScene ?? Scenes.ActiveScene;

    /// <summary>Registers an outside facility that later systems need (haptics, ads, reachability).</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T GetService<T>()
        where T : class =>
        services.TryGetValue(typeof(T), out var service) ? (T)service : throw new InvalidOperationException($"No {typeof(T).Name} is registered with the world.");

    public T? FindService<T>()
        where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public void AddSystem(IFrameSystem system) => systems.Add(system);

    public bool RemoveSystem(IFrameSystem system) => systems.Remove(system);

    /// <summary>The registered systems in the order they run within their phase, for profiling tools.</summary>
    internal IReadOnlyList<IFrameSystem> Systems => systems;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        Current = this;
        InFrame = true;
        try
        {
            Time.Advance(realSeconds);
            RunPendingStarts();
            RunSystems(FramePhase.BeforeUpdate);
            RunUpdates();
            RunSystems(FramePhase.AfterUpdate);
            Routines.RunFramePhase();
            DelayedCalls.Run();
            Routines.RunEndOfFramePhase();
            ProcessDestroyQueue();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.EndOfFrame();
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public void SetApplicationPaused(bool paused)
    {
        IsApplicationPaused = paused;
        var live = new List<Component>();
        foreach (var scene in Scenes.LoadedScenes())
            CollectLive(scene, live);
        foreach (var component in live)
        {
            if (!component.IsLive)
                continue;
            try
            {
                component.InvokeApplicationPause(paused);
            }
            catch (Exception error)
            {
                ReportError(error, component, "application pause");
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of a loaded scene.</summary>
    public T? FindFirst<T>()
        where T : class => FindFirst<T>(Scenes.ActiveScene) ?? FindFirst<T>(Scenes.KeptScene);

    /// <summary>Every component of type <typeparamref name="T"/> on active objects of the loaded scenes.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var results = new List<T>();
        FindAll(Scenes.ActiveScene, results);
        FindAll(Scenes.KeptScene, results);
        return results;
    }

    /// <summary>Tells the components of <paramref name="sceneObject"/> that one of its trigger contacts began.</summary>
    public void SendTriggerContact(SceneObject sceneObject, Collider other)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsLive)
                continue;
            try
            {
                component.InvokeTriggerContact(other);
            }
            catch (Exception error)
            {
                ReportError(error, component, "trigger contact");
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Scenes.UnloadAll();
        disposed = true;
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    internal void ReportError(Exception error, Component component, string where)
    {
        if (rethrowErrors)
            throw new InvalidOperationException($"{component.GetType().Name} on '{component.Name}' failed in {where}: {error.Message}", error);
        Log.Error($"{component.GetType().Name} on '{component.Name}' failed in {where}: {error}");
    }

    internal void ObjectCreated(SceneObject sceneObject)
    {
        if (deferDepth > 0)
        {
            sceneObject.LifecycleDeferred = true;
            deferredObjects.Add(sceneObject);
        }
    }

    internal void ComponentAdded(Component component)
    {
        var owner = component.SceneObject;
        if (owner.Destroying)
        {
            // Added by a call-back of its object's teardown: it goes with the object, without call-backs.
            component.Dying = true;
            return;
        }
        if (owner.LifecycleDeferred || !owner.ActiveInHierarchy)
            return;
        Create(component);
        RefreshLive(component);
    }

    internal void ActiveInHierarchyChanged(SceneObject sceneObject)
    {
        if (sceneObject.LifecycleDeferred || sceneObject.IsTemplate || sceneObject.IsDestroyed)
            return;
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Read afresh: a call-back of an earlier component may have switched the object again.
            if (sceneObject.ActiveInHierarchy)
            {
                Create(component);
            }
            else
            {
                Routines.StopAll(component);
            }
            RefreshLive(component);
        }
        if (sceneObject.Transform.ChildCount == 0)
            return;
        // Call-backs may move children; walk the ones there were when the switch happened.
        // PERF: pooled lists, as pooled projectiles and HUD hints switch every few frames.
        var children = RentTransforms();
        try
        {
            children.AddRange(sceneObject.Transform.ChildList);
            foreach (var child in children)
            {
                if (child.SceneObject.ActiveSelf)
                    ActiveInHierarchyChanged(child.SceneObject);
            }
        }
        finally
        {
            ReturnTransforms(children);
        }
    }

    /// <summary>Runs the enabled or disabled call-back when a component starts or stops running.</summary>
    internal void RefreshLive(Component component)
    {
        var owner = component.SceneObject;
        var shouldRun = component.Enabled && component.IsCreated && !component.IsDestroyed && !component.Dying
            && !owner.LifecycleDeferred && !owner.IsTemplate && owner.ActiveInHierarchy;
        if (shouldRun && !component.IsLive)
        {
            component.IsLive = true;
            try
            {
                component.InvokeEnabled();
            }
            catch (Exception error)
            {
                ReportError(error, component, "enable");
            }
            if (!component.IsLive)
                return;
            if (component.IsStarted)
                AddUpdate(component);
            else if (!component.StartQueued)
            {
                component.StartQueued = true;
                pendingStarts.Add(component);
            }
        }
        else if (!shouldRun && component.IsLive)
        {
            component.IsLive = false;
            RemoveUpdate(component);
            try
            {
                component.InvokeDisabled();
            }
            catch (Exception error)
            {
                ReportError(error, component, "disable");
            }
        }
    }

    internal void RequestDestroy(EngineObject target)
    {
        switch (target)
        {
            case SceneObject sceneObject when !sceneObject.PendingDestroy:
                sceneObject.PendingDestroy = true;
                destroyQueue.Add(sceneObject);
                break;
            case Component component when !component.PendingDestroy:
                component.PendingDestroy = true;
                destroyQueue.Add(component);
                break;
        }
    }

    internal void BeginDeferredLifecycle() => deferDepth++;

    /// <summary>Runs the created and enabled call-backs of everything built since the matching begin, in creation order.</summary>
    internal void EndDeferredLifecycle()
    {
        if (--deferDepth > 0)
            return;
        // Call-backs may build more objects, which come back here with a batch of their own.
        var batch = RentObjects();
        try
        {
            batch.AddRange(deferredObjects);
            deferredObjects.Clear();
            foreach (var sceneObject in batch)
                sceneObject.LifecycleDeferred = false;
            foreach (var sceneObject in batch)
            {
                if (sceneObject.IsDestroyed || !sceneObject.ActiveInHierarchy)
                    continue;
                var components = sceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    Create(components[i]);
                    RefreshLive(components[i]);
                }
            }
        }
        finally
        {
            ReturnObjects(batch);
        }
    }

    internal SceneObject Instantiate(SceneObject original, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent)
    {
        if (!EngineObject.IsAlive(original))
            throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        if (parent is not null && !EngineObject.IsAlive(parent))
            throw new ArgumentException($"Cannot put a copy of '{original.Name}' under a destroyed parent.", nameof(parent));
        if (parent is not null && parent.SceneObject.IsTemplate)
            throw new ArgumentException($"Cannot put a copy of '{original.Name}' under template '{parent.Name}'; copies live in a scene.", nameof(parent));
        var scene = parent?.SceneObject.Scene ?? SceneForNewObjects;
        // PERF: pools grow and soldiers spawn in battle, and a fresh map grown entry by entry cost a good share of
        // each copy. Rented rather than held, so a copy made from inside another one's making gets its own.
        var map = cloneMaps.Count > 0 ? cloneMaps.Pop() : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copies = componentLists.Count > 0 ? componentLists.Pop() : [];
        BeginDeferredLifecycle();
        try
        {
            var copy = CopyTree(original, scene, original.Name + "(Clone)", map, copies);
            if (parent != null)
                copy.Transform.SetParent(parent, keepWorldPose: false);
            if (position is { } p)
                copy.Transform.Position = p;
            if (rotation is { } r)
                copy.Transform.Rotation = r;
            foreach (var component in copies)
                ObjectCloner.Remap(component, map);
            return copy;
        }
        finally
        {
            map.Clear();
            cloneMaps.Push(map);
            copies.Clear();
            componentLists.Push(copies);
            EndDeferredLifecycle();
        }
    }

    internal void DestroySceneObjects(Scene scene)
    {
        // Destroy call-backs may make new objects (debris, effects) in the scene being torn down; they go too.
        const int MaxPasses = 8;
        for (var pass = 0; pass < MaxPasses && scene.Roots.Count > 0; pass++)
        {
            foreach (var root in scene.Roots.ToArray())
                DestroyNow(root);
        }
        if (scene.Roots.Count > 0)
            Log.Warning($"Scene '{scene.Name}' still makes objects while it is torn down ('{scene.Roots[0].Name}' and {scene.Roots.Count - 1} more); they are left behind.");
    }

    private static SceneObject CopyTree(SceneObject original, Scene scene, string name, Dictionary<EngineObject, EngineObject> map, List<Component> copies)
    {
        var copy = SceneObject.CreateCopy(original, scene, name);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var components = original.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            var componentCopy = component.ShallowCopy();
            componentCopy.ResetEngineState();
            copy.AddCopiedComponent(componentCopy);
            map[component] = componentCopy;
            copies.Add(componentCopy);
        }
        var children = original.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed)
                continue;
            var childCopy = CopyTree(child.SceneObject, scene, child.SceneObject.Name, map, copies);
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }
        return copy;
    }

    private static bool HasUpdate(Type type)
    {
        if (updatesByType.TryGetValue(type, out var has))
            return has;
        var method = type.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        has = method != null && method.DeclaringType != typeof(Component);
        updatesByType[type] = has;
        return has;
    }

    private static T? FindFirst<T>(Scene scene)
        where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    private static void FindAll<T>(Scene scene, List<T> results)
        where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(results);
    }

    private static void CollectLive(Scene scene, List<Component> into)
    {
        foreach (var root in scene.Roots)
            CollectLive(root, into);
    }

    private static void CollectLive(SceneObject sceneObject, List<Component> into)
    {
        foreach (var component in sceneObject.Components)
        {
            if (component.IsLive)
                into.Add(component);
        }
        foreach (var child in sceneObject.Transform.Children)
            CollectLive(child.SceneObject, into);
    }

    /// <summary>Adds the objects of the tree that are not yet being torn down.</summary>
    private static void CollectTree(SceneObject sceneObject, List<SceneObject> into)
    {
        if (!sceneObject.Destroying)
            into.Add(sceneObject);
        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollectTree(children[i].SceneObject, into);
    }

    private void Create(Component component)
    {
        if (component.IsCreated || component.IsDestroyed)
            return;
        component.IsCreated = true;
        try
        {
            component.InvokeCreated();
        }
        catch (Exception error)
        {
            ReportError(error, component, "create");
        }
    }

    private void AddUpdate(Component component)
    {
        if (component.UpdateSlot >= 0 || !HasUpdate(component.GetType()))
            return;
        component.UpdateSlot = updates.Count;
        updates.Add(component);
    }

    private void RemoveUpdate(Component component)
    {
        if (component.UpdateSlot < 0)
            return;
        updates[component.UpdateSlot] = null;
        component.UpdateSlot = -1;
        updateHoles++;
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
            return;
        // Components enabled by a first-frame call start on the next frame, so swap in a fresh list.
        (pendingStarts, startBatch) = (startBatch, pendingStarts);
        var i = 0;
        try
        {
            for (; i < startBatch.Count; i++)
            {
                var component = startBatch[i];
                component.StartQueued = false;
                if (!component.IsLive || component.IsStarted)
                    continue;
                component.IsStarted = true;
                try
                {
                    component.InvokeStart();
                }
                catch (Exception error)
                {
                    ReportError(error, component, "start");
                }
                if (component.IsLive)
                    AddUpdate(component);
            }
        }
        finally
        {
            // An error rethrown out of a first-frame call must not cost the rest of the batch their start.
            for (var rest = i + 1; rest < startBatch.Count; rest++)
                pendingStarts.Add(startBatch[rest]);
            startBatch.Clear();
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i].Phase == phase)
                systems[i].Run(this);
        }
    }

    private void RunUpdates()
    {
        var count = updates.Count;
        for (var i = 0; i < count; i++)
        {
            var component = updates[i];
            if (component == null)
                continue;
            try
            {
                component.InvokeUpdate();
            }
            catch (Exception error)
            {
                ReportError(error, component, "update");
            }
        }
        // PERF: holes are skipped cheaply, so the list is closed up only once they make up a good share of it;
        // pooled projectiles leave a few holes every frame.
        if (updateHoles > 0 && updateHoles * 8 >= updates.Count)
            CompactUpdates();
    }

    private void CompactUpdates()
    {
        var write = 0;
        for (var read = 0; read < updates.Count; read++)
        {
            var component = updates[read];
            if (component == null)
                continue;
            component.UpdateSlot = write;
            updates[write++] = component;
        }
        updates.RemoveRange(write, updates.Count - write);
        updateHoles = 0;
    }

    private void ProcessDestroyQueue()
    {
        // Destroy call-backs may ask for more destructions; they are handled in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject sceneObject:
                    DestroyNow(sceneObject);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }
        destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed || sceneObject.Destroying)
            return;
        var tree = RentObjects();
        try
        {
            CollectTree(sceneObject, tree);
            // Call-backs may hang new children on the tree; each round tears down what the last one added.
            for (var first = 0; first < tree.Count;)
            {
                var end = tree.Count;
                for (var i = first; i < end; i++)
                {
                    var member = tree[i];
                    member.Destroying = true;
                    var components = member.ComponentList;
                    for (var c = 0; c < components.Count; c++)
                        components[c].Dying = true;
                }
                for (var i = first; i < end; i++)
                {
                    var components = tree[i].ComponentList;
                    for (var c = 0; c < components.Count; c++)
                        RefreshLive(components[c]);
                }
                for (var i = first; i < end; i++)
                {
                    var components = tree[i].ComponentList;
                    for (var c = 0; c < components.Count; c++)
                        FinishComponent(components[c]);
                }
                first = end;
                CollectTree(sceneObject, tree);
            }
            sceneObject.Transform.DetachForDestruction();
            for (var m = 0; m < tree.Count; m++)
            {
                // Components added by a later member's call-backs, and members moved out of the tree by one.
                var member = tree[m];
                var components = member.ComponentList;
                for (var c = 0; c < components.Count; c++)
                    FinishComponent(components[c]);
                if (member.Transform.Parent is { } parent && !parent.SceneObject.Destroying)
                    member.Transform.DetachForDestruction();
                member.MarkDestroyed();
            }
        }
        finally
        {
            ReturnObjects(tree);
        }
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
            return;
        component.Dying = true;
        RefreshLive(component);
        FinishComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    private List<Transform> RentTransforms() => transformLists.Count > 0 ? transformLists.Pop() : [];

    private void ReturnTransforms(List<Transform> list)
    {
        list.Clear();
        transformLists.Push(list);
    }

    private List<SceneObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : [];

    private void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        objectLists.Push(list);
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
            return;
        Routines.StopAll(component);
        DelayedCalls.Cancel(component, null);
        if (component.IsCreated)
        {
            try
            {
                component.InvokeDestroyed();
            }
            catch (Exception error)
            {
                ReportError(error, component, "destroy");
            }
        }
        component.MarkDestroyed();
    }
}
