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
    // What a type declares is the same in every world, so this one cache is class-wide.
    private static readonly Dictionary<Type, bool> UpdatesByType = [];

    private readonly List<Component?> updates = [];
    private readonly Stack<List<Transform>> transformLists = new();
    private readonly Stack<List<SceneObject>> objectLists = new();
    private readonly List<SceneObject> deferredObjects = [];
    private readonly List<IFrameSystem> systems = [];
    private readonly Dictionary<Type, object> services = [];
    private readonly bool rethrowErrors;
    private readonly ObjectCloner cloner;
    private readonly DestructionQueue destructions;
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
        cloner = new ObjectCloner(this);
        destructions = new DestructionQueue(this);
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
            destructions.Process();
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
        FindService<Replay.ReplayRecorder>()?.Pause(paused);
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
        // Added by a call-back of its object's teardown, it goes with the object, without call-backs.
        if (owner.Destroying || owner.LifecycleDeferred || !owner.ActiveInHierarchy)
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
        var shouldRun = component.Enabled
            && component.LifecycleState is ComponentState.Created or ComponentState.Enabled or ComponentState.Started or ComponentState.Disabled
            && !owner.Destroying && !owner.LifecycleDeferred && !owner.IsTemplate && owner.ActiveInHierarchy;
        if (shouldRun && !component.IsLive)
        {
            component.MarkRunning();
            try
            {
                component.InvokeEnabled();
            }
            catch (Exception error)
            {
                ReportError(error, component, "enable");
            }
            // The enabled call-back may have stopped it again, or started it by enabling it anew.
            if (component.LifecycleState == ComponentState.Started)
                AddUpdate(component);
            else if (component.LifecycleState == ComponentState.Enabled)
                pendingStarts.Add(component);
        }
        else if (!shouldRun && component.IsLive)
        {
            component.MarkStopped();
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

    internal void RequestDestroy(EngineObject target) => destructions.Request(target);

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

    internal SceneObject Instantiate(SceneObject original, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, Transform? parent) =>
        cloner.Instantiate(original, position, rotation, parent);

    internal void DestroySceneObjects(Scene scene) => destructions.DestroySceneObjects(scene);

    private static bool HasUpdate(Type type)
    {
        if (UpdatesByType.TryGetValue(type, out var has))
            return has;
        var method = type.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        has = method != null && method.DeclaringType != typeof(Component);
        UpdatesByType[type] = has;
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

    private void Create(Component component)
    {
        if (component.LifecycleState != ComponentState.Attached)
            return;
        component.MarkCreated();
        try
        {
            component.InvokeCreated();
        }
        catch (Exception error)
        {
            ReportError(error, component, "create");
        }
        finally
        {
            // Created by a call-back of its object's teardown (the object switched on again): it goes with the object.
            if (component.SceneObject.Destroying && component.LifecycleState == ComponentState.Created)
                component.BeginDestroy();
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
                // Disabled since it was listed, or listed twice by being enabled, disabled and enabled again.
                if (component.LifecycleState != ComponentState.Enabled)
                    continue;
                component.MarkStarted();
                try
                {
                    component.InvokeStart();
                }
                catch (Exception error)
                {
                    ReportError(error, component, "start");
                }
                if (component.LifecycleState == ComponentState.Started)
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
}
