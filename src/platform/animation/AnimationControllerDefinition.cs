namespace TopCover.Platform.Animation;

/// <summary>
/// The states, parameters and transitions of an animation controller, built once and shared by every
/// controller that plays it (all soldiers of a kind, every health bar). Controllers keep their own current
/// state, time and parameter values; the definition holds none of them.
/// </summary>
/// <remarks>States come first: a transition names states that already exist, and declares its trigger.</remarks>
public sealed class AnimationControllerDefinition
{
    private readonly List<AnimationStateDefinition> states = [];
    private readonly List<AnimationTransition> transitions = [];
    private readonly List<string> triggers = [];
    private readonly List<string> floatNames = [];
    private readonly List<float> floatDefaults = [];
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> triggerIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> floatIndex = new(StringComparer.Ordinal);
    private string? defaultStateName;

    public AnimationControllerDefinition(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimationStateDefinition> States => states;

    public IReadOnlyList<AnimationTransition> Transitions => transitions;

    public IReadOnlyList<string> Triggers => triggers;

    public IReadOnlyList<string> Floats => floatNames;

    /// <summary>The state a controller starts in and returns to on rebind; the first state unless set.</summary>
    public string? DefaultStateName
    {
        get => defaultStateName ?? (states.Count > 0 ? states[0].Name : null);
        set
        {
            if (value != null && !stateIndex.ContainsKey(value))
                throw new ArgumentException($"Animation controller '{Name}' has no state '{value}' to start in.", nameof(value));
            defaultStateName = value;
        }
    }

    internal int TriggerCount => triggers.Count;

    internal int FloatCount => floatNames.Count;

    internal int DefaultStateIndex => defaultStateName != null ? stateIndex[defaultStateName] : (states.Count > 0 ? 0 : -1);

    /// <summary>Adds a state of <paramref name="length"/> seconds.</summary>
    /// <returns>The new state, to add tracks to.</returns>
    public AnimationStateDefinition AddState(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' of animation controller '{Name}' needs a length of 0 seconds or more.");
        if (stateIndex.ContainsKey(name))
            throw new ArgumentException($"Animation controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimationStateDefinition(name, length, loop);
        stateIndex[name] = states.Count;
        states.Add(state);
        return state;
    }

    /// <summary>Declares a trigger; declaring one twice does nothing.</summary>
    /// <returns>This definition, so declarations can be chained.</returns>
    public AnimationControllerDefinition AddTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!triggerIndex.ContainsKey(name))
        {
            triggerIndex[name] = triggers.Count;
            triggers.Add(name);
        }
        return this;
    }

    /// <summary>Declares a float parameter with the value it starts with and returns to on rebind.</summary>
    /// <returns>This definition, so declarations can be chained.</returns>
    public AnimationControllerDefinition AddFloat(string name, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (floatIndex.TryGetValue(name, out var index))
        {
            floatDefaults[index] = defaultValue;
            return this;
        }
        floatIndex[name] = floatNames.Count;
        floatNames.Add(name);
        floatDefaults.Add(defaultValue);
        return this;
    }

    /// <summary>
    /// Adds a move to state <paramref name="to"/> when <paramref name="trigger"/> is set, from state
    /// <paramref name="from"/> or, when it is null, from any state. Transitions are tried in the order added.
    /// </summary>
    /// <returns>This definition, so transitions can be chained.</returns>
    public AnimationControllerDefinition AddTransition(string trigger, string to, string? from = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        if (!stateIndex.TryGetValue(to, out var toIndex))
            throw new ArgumentException($"Animation controller '{Name}' has no state '{to}' for trigger '{trigger}' to go to.", nameof(to));
        var fromIndex = -1;
        if (from != null && !stateIndex.TryGetValue(from, out fromIndex))
            throw new ArgumentException($"Animation controller '{Name}' has no state '{from}' for trigger '{trigger}' to leave.", nameof(from));
        AddTrigger(trigger);
        transitions.Add(new AnimationTransition(trigger, from, to, triggerIndex[trigger], fromIndex, toIndex));
        return this;
    }

    internal bool TryFindState(string name, out int index) => stateIndex.TryGetValue(name, out index);

    internal bool TryFindTrigger(string name, out int index) => triggerIndex.TryGetValue(name, out index);

    internal bool TryFindFloat(string name, out int index) => floatIndex.TryGetValue(name, out index);

    internal float FloatDefault(int index) => floatDefaults[index];
}
