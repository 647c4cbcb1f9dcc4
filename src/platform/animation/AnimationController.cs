using TopCover.Platform.Core;
using TopCover.Platform.Diagnostics;

namespace TopCover.Platform.Animation;

/// <summary>
/// Plays the states of a shared <see cref="AnimationControllerDefinition"/>: one current state whose time runs
/// on game time, triggers that move it along the definition's transitions, float parameters, and states played
/// by name. The renderer poses the model from <see cref="CurrentStateName"/> and <see cref="NormalizedTime"/>;
/// tracks of the current state drive components of the same object that implement <see cref="IAnimatedProperties"/>.
/// </summary>
/// <remarks>
/// The world's <see cref="AnimationSystem"/> advances it after the every-frame calls: first a trigger set
/// during the frame takes its transition, then the state's time moves on by the frame's game time. Like the
/// engine the game was designed on, a trigger that no transition uses stays set until it is used or reset,
/// and switching the object off puts the controller back to its default state.
/// </remarks>
public class AnimationController : Component
{
    private readonly List<IAnimatedProperties> targets = [];
    private AnimationControllerDefinition? definition;
    private bool[] triggers = [];
    private float[] floats = [];

    // PERF: the lengths of the arrays above and the count of targets, kept beside the state, so the every-frame
    // check that the definition has not grown reads no other object.
    private int triggerSlots;
    private int floatSlots;
    private int targetCount;
    private int setTriggers;
    private int state = -1;
    private double time;
    private float speed = 1f;
    private HashSet<string?>? missingStates;
    private HashSet<string?>? missingTriggers;
    private HashSet<string?>? missingFloats;
    private AnimationSystem? system;

    /// <summary>The states and transitions to play; setting it rebinds the controller.</summary>
    public AnimationControllerDefinition? Definition
    {
        get => definition;
        set
        {
            definition = value;
            Rebind();
        }
    }

    /// <summary>Factor on the game time that the states advance by; never negative.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? System.Math.Max(0f, value) : 1f;
    }

    /// <summary>Keep the current state while the object is switched off, instead of starting over from the default state.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Name of the current state; empty without a definition or states.</summary>
    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Seconds of one play-through of the current state.</summary>
    public float CurrentStateLength => CurrentState?.Length ?? 0f;

    public bool CurrentStateLoops => CurrentState?.Loop ?? false;

    /// <summary>Seconds of (speed-scaled) game time since the current state was entered.</summary>
    public float TimeInState => (float)time;

    /// <summary>
    /// Progress through the current state, time in state over its length: a looping state wraps round to 0 at
    /// each end, any other stays at 1 once done. A state of length 0 reads 1, or 0 when it loops.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var current = CurrentState;
            if (current == null)
                return 0f;
            if (current.Length <= 0f)
                return current.Loop ? 0f : 1f;
            var progress = time / current.Length;
            return (float)(current.Loop ? progress - System.Math.Floor(progress) : System.Math.Min(progress, 1.0));
        }
    }

    internal int RegistryIndex { get; set; } = -1;

    private AnimationStateDefinition? CurrentState => definition != null && state >= 0 ? definition.States[state] : null;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (!FindTrigger(name, out var index) || triggers[index])
            return;
        triggers[index] = true;
        setTriggers++;
    }

    public void ResetTrigger(string name)
    {
        if (!FindTrigger(name, out var index) || !triggers[index])
            return;
        triggers[index] = false;
        setTriggers--;
    }

    public bool IsTriggerSet(string name) => FindTrigger(name, out var index) && triggers[index];

    public void SetFloat(string name, float value)
    {
        if (FindFloat(name, out var index))
            floats[index] = value;
    }

    /// <summary>The parameter's value; 0 for a parameter the definition does not declare.</summary>
    public float GetFloat(string name) => FindFloat(name, out var index) ? floats[index] : 0f;

    /// <summary>Switches to state <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/> of its length (its start by default).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (definition == null)
            return;
        if (stateName == null || !definition.TryFindState(stateName, out var index))
        {
            if (FirstMiss(ref missingStates, stateName))
                Log.Warning($"Animation controller '{Name}' has no state '{stateName}' to play.");
            return;
        }
        Enter(index, float.IsFinite(normalizedTime) ? System.Math.Max(normalizedTime, 0f) : 0f);
    }

    /// <summary>Back to the default state from its start, every float at its default and every trigger cleared.</summary>
    public void Rebind()
    {
        if (definition == null)
        {
            state = -1;
            time = 0.0;
            triggers = [];
            floats = [];
            triggerSlots = 0;
            floatSlots = 0;
            setTriggers = 0;
            return;
        }
        if (triggers.Length != definition.TriggerCount)
            triggers = new bool[definition.TriggerCount];
        else
            Array.Clear(triggers);
        triggerSlots = triggers.Length;
        setTriggers = 0;
        if (floats.Length != definition.FloatCount)
            floats = new float[definition.FloatCount];
        floatSlots = floats.Length;
        for (var i = 0; i < floats.Length; i++)
            floats[i] = definition.FloatDefault(i);
        state = definition.DefaultStateIndex;
        time = 0.0;
    }

    /// <summary>One frame: take the first transition whose trigger is set, then move the state's time on.</summary>
    internal void Advance(float deltaTime)
    {
        if (definition == null || state < 0)
            return;
        Resize();
        if (setTriggers > 0)
            TakeTransition();
        time += deltaTime * speed;
        ApplyTracks();
    }

    protected override void OnCreated()
    {
        // A copied controller must not share the warnings of the one it was copied from.
        missingStates = null;
        missingTriggers = null;
        missingFloats = null;
        if (state < 0 && definition != null)
            Rebind();
    }

    protected override void OnEnabled()
    {
        targets.Clear();
        SceneObject.GetComponents(targets);
        targetCount = targets.Count;
        system = AnimationSystem.For(World);
        system.Add(this);
    }

    protected override void OnDisabled()
    {
        system?.Remove(this);
        system = null;
        if (!KeepStateOnDisable)
            Rebind();
    }

    private void TakeTransition()
    {
        var transitions = definition!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (!triggers[transition.TriggerIndex] || (transition.FromIndex >= 0 && transition.FromIndex != state))
                continue;
            triggers[transition.TriggerIndex] = false;
            setTriggers--;
            Enter(transition.ToIndex, 0f);
            return;
        }
    }

    private void Enter(int index, float normalizedTime)
    {
        state = index;
        time = normalizedTime * definition!.States[index].Length;
    }

    private void ApplyTracks()
    {
        if (targetCount == 0)
            return;
        var current = definition!.States[state];
        var tracks = current.Tracks;
        if (tracks.Count == 0)
            return;
        var seconds = current.Length > 0f ? NormalizedTime * current.Length : 0f;
        for (var i = 0; i < tracks.Count; i++)
        {
            var value = tracks[i].Evaluate(seconds);
            for (var j = 0; j < targets.Count; j++)
                targets[j].SetAnimatedFloat(tracks[i].Property, value);
        }
    }

    // The definition gained parameters since this controller was bound: make room, keeping what is set.
    private void Resize()
    {
        if (triggerSlots != definition!.TriggerCount)
        {
            Array.Resize(ref triggers, definition.TriggerCount);
            triggerSlots = triggers.Length;
        }
        if (floatSlots != definition.FloatCount)
        {
            var old = floats.Length;
            Array.Resize(ref floats, definition.FloatCount);
            floatSlots = floats.Length;
            for (var i = old; i < floats.Length; i++)
                floats[i] = definition.FloatDefault(i);
        }
    }

    private bool FindTrigger(string name, out int index)
    {
        index = -1;
        if (definition == null)
            return false;
        if (name != null && definition.TryFindTrigger(name, out index))
        {
            Resize();
            return true;
        }
        if (FirstMiss(ref missingTriggers, name))
            Log.Warning($"Animation controller '{Name}' has no trigger '{name}'.");
        return false;
    }

    private bool FindFloat(string name, out int index)
    {
        index = -1;
        if (definition == null)
            return false;
        if (name != null && definition.TryFindFloat(name, out index))
        {
            Resize();
            return true;
        }
        if (FirstMiss(ref missingFloats, name))
            Log.Warning($"Animation controller '{Name}' has no float parameter '{name}'.");
        return false;
    }

    /// <summary>
    /// Whether a missing name is met for the first time, so a content mistake is logged once per controller, not
    /// once per frame; the message is built only then, as the calls come every frame.
    /// </summary>
    private static bool FirstMiss(ref HashSet<string?>? seen, string? name)
    {
        seen ??= new HashSet<string?>(StringComparer.Ordinal);
        return seen.Add(name);
    }
}
