using System.Collections;
using TopCover.Platform.Physics;
using TopCover.Platform.Time;

namespace TopCover.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls the protected call-backs at fixed moments:
/// created, enabled, before the first frame, every frame, trigger contact, application pause, disabled,
/// destroyed. Disabling or destroying always runs <see cref="OnDisabled"/> after an <see cref="OnEnabled"/>,
/// so handlers added to class-wide events in one are always removed in the other. Where it stands in that life
/// is one <see cref="ComponentState"/>; the world moves it on, and a move out of order is refused.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    private bool enabled = true;
    private ComponentState state;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    /// <summary>The world the component runs in; a template's components have none.</summary>
    public World World => owner?.World ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene.");

    protected GameTime Time => World.Time;

    /// <summary>Whether the component wants to run; it runs only while its object is also active. A wish, not a state: it may be set before the component is created.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            owner?.World?.RefreshLive(this);
        }
    }

    /// <summary>Enabled, created, and its object active in the hierarchy of a running scene.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Where the component is in its life.</summary>
    public ComponentState LifecycleState => state;

    public override bool IsDestroyed => state == ComponentState.Destroyed;

    /// <summary>Its enabled call-back has run and its disabled one has not.</summary>
    internal bool IsLive => state is ComponentState.Enabled or ComponentState.Started or ComponentState.Dying;

    /// <summary>Being torn down or gone: it must not start running again from a call-back.</summary>
    internal bool IsBeingDestroyed => state >= ComponentState.Dying || (owner is { } o && o.Destroying);

    internal int UpdateSlot { get; set; } = -1;

    internal int RoutineCount { get; set; }

    internal int DelayedCallCount { get; set; }

    /// <summary>Asks for this component alone to be removed at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (!IsAlive(target))
            return;
        if (target!.owner?.World is { } world)
        {
            world.RequestDestroy(target);
            return;
        }
        // A template's component goes at once, so copies made afterwards do not carry it.
        target.owner?.RemoveComponent(target);
        target.MarkDestroyed();
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes on later frames. Routines end when
    /// the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    /// <summary>
    /// Starts a routine like <see cref="StartRoutine"/> but hands back no handle, so its bookkeeping is reused once
    /// it ends: for routines started many times a second, such as hit effects. Only <see cref="StopAllRoutines"/>
    /// and deactivation end it early. Together with a reusable <paramref name="body"/> it starts without allocating.
    /// </summary>
    public void RunRoutine(IEnumerator body) => World.Routines.Run(this, body);

    public void StopRoutine(Routine? routine) => owner?.World?.Routines.Stop(routine);

    public void StopAllRoutines() => owner?.World?.Routines.StopAll(this);

    /// <summary>Calls this component's own method <paramref name="methodName"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => World.DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels pending delayed calls of this component: all of them, or those of one method.</summary>
    public void CancelCallLater(string? methodName = null) => owner?.World?.DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string methodName) => owner?.World?.DelayedCalls.IsPending(this, methodName) ?? false;

    /// <summary>Runs once, when the component first exists on an active object of a running scene.</summary>
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once, at the start of the first frame in which the component is enabled.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    /// <summary>Another collider began to touch a trigger volume of this object (or this object's collider touched a trigger).</summary>
    protected virtual void OnTriggerContact(Collider other)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    internal void ResetEngineState()
    {
        owner = null;
        state = ComponentState.Attached;
        UpdateSlot = -1;
        RoutineCount = 0;
        DelayedCallCount = 0;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    /// <summary>Its created call-back is about to run.</summary>
    internal void MarkCreated() =>
        state = state == ComponentState.Attached ? ComponentState.Created : throw Refused("be created");

    /// <summary>It starts running; its enabled call-back is about to run.</summary>
    internal void MarkRunning() => state = state switch
    {
        ComponentState.Created => ComponentState.Enabled,
        ComponentState.Disabled => ComponentState.Started,
        _ => throw Refused("start running"),
    };

    /// <summary>It stops running; its disabled call-back is about to run.</summary>
    internal void MarkStopped() => state = state switch
    {
        ComponentState.Enabled => ComponentState.Created,
        ComponentState.Started => ComponentState.Disabled,
        ComponentState.Dying => ComponentState.Destroying,
        _ => throw Refused("stop running"),
    };

    /// <summary>Its first-frame call is about to run.</summary>
    internal void MarkStarted() =>
        state = state == ComponentState.Enabled ? ComponentState.Started : throw Refused("start");

    /// <summary>Its teardown begins: it never runs again, and stops running first if it runs now.</summary>
    internal void BeginDestroy() => state = state switch
    {
        ComponentState.Created or ComponentState.Disabled => ComponentState.Destroying,
        ComponentState.Enabled or ComponentState.Started => ComponentState.Dying,
        _ => throw Refused("begin its teardown"),
    };

    /// <summary>Its teardown is over; a component never created goes without one.</summary>
    internal void MarkDestroyed() =>
        state = state is ComponentState.Destroying or ComponentState.Attached ? ComponentState.Destroyed : throw Refused("be marked destroyed");

    internal void InvokeCreated() => OnCreated();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeStart() => OnStart();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeTriggerContact(Collider other) => OnTriggerContact(other);

    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void InvokeDestroyed() => OnDestroyed();

    private InvalidOperationException Refused(string action) =>
        new($"{GetType().Name} on '{Name}' cannot {action} while it is {state}.");
}
