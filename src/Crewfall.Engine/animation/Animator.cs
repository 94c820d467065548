namespace Crewfall.Platform;

/// <summary>How one state of an animation controller plays.</summary>
public sealed record AnimationState(string Name, float Length = 1f, bool Loop = true, string? Next = null);

/// <summary>The authored states of a controller and the triggers that jump between them.</summary>
public sealed class AnimationControllerDefinition
{
    readonly Dictionary<string, AnimationState> _states = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    int _changes;

    public AnimationControllerDefinition(string defaultState) => DefaultState = defaultState;

    public string DefaultState { get; }

    public AnimationControllerDefinition State(string name, float length = 1f, bool loop = true, string? next = null)
    {
        _states[name] = new AnimationState(name, length, loop, next);
        _changes++;
        return this;
    }

    /// <summary>Setting the trigger jumps to the state.</summary>
    public AnimationControllerDefinition Trigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    public AnimationState? Find(string name) => _states.GetValueOrDefault(name);

    /// <summary>Counts the states added or replaced, so that a controller can keep the one it found.</summary>
    internal int Changes => _changes;
    public string? TriggerTarget(string trigger) => _triggers.GetValueOrDefault(trigger);
}

/// <summary>
/// An animation controller: the current state and its time, bool parameters, triggers and a
/// playback speed. The drawing poses the model from the state, its time and the bools.
/// </summary>
public sealed class Animator : Behaviour, IEngineTick
{
    // The few bool parameters a controller has, looked through in a row: the names are mostly the same
    // string objects every time, which a dictionary would hash on every call.
    string[] _boolNames = new string[4];
    bool[] _boolValues = new bool[4];
    int _boolCount;
    readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    // The current state's entry in the definition, kept until the state, the definition or its states change.
    AnimationState? _stateEntry;
    string? _stateEntryName;
    AnimationControllerDefinition? _stateEntryDefinition;
    int _stateEntryChanges = -1;
    AnimationControllerDefinition? _definition;
    bool _played;
    bool _finishReported;

    public AnimationControllerDefinition? Definition
    {
        get => _definition;
        set
        {
            _definition = value;
            // Given after waking (added outside a build, then set up): begin in its default state.
            if (Awoken && !_played && value != null) State = value.DefaultState;
        }
    }
    public string State { get; private set; } = "Idle";
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a state that does not loop reaches its end.</summary>
    public event Action<Animator, string>? StateFinished;

    protected internal override void Awake()
    {
        if (Definition != null) State = Definition.DefaultState;
    }

    /// <summary>An object made active again starts its animation afresh: default state, parameters cleared.</summary>
    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active) return;
        Array.Clear(_boolNames, 0, _boolCount);
        _boolCount = 0;
        _triggers.Clear();
        if (Definition != null) Play(Definition.DefaultState);
    }

    public void Play(string state)
    {
        State = state;
        StateTime = 0f;
        _played = true;
        _finishReported = false;
    }

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = BoolIndex(name);
        if (i < 0)
        {
            if (_boolCount == _boolNames.Length)
            {
                Array.Resize(ref _boolNames, _boolCount * 2);
                Array.Resize(ref _boolValues, _boolCount * 2);
            }
            i = _boolCount++;
            _boolNames[i] = name;
        }
        _boolValues[i] = value;
    }

    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = BoolIndex(name);
        return i >= 0 && _boolValues[i];
    }

    int BoolIndex(string name)
    {
        for (int i = 0; i < _boolCount; i++)
            if (ReferenceEquals(_boolNames[i], name)) return i;
        for (int i = 0; i < _boolCount; i++)
            if (string.Equals(_boolNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The definition's entry for the current state (null when it has none).</summary>
    AnimationState? CurrentEntry()
    {
        var definition = Definition;
        if (definition == null) return null;
        if (!ReferenceEquals(_stateEntryName, State) || _stateEntryDefinition != definition || _stateEntryChanges != definition.Changes)
        {
            _stateEntry = definition.Find(State);
            _stateEntryName = State;
            _stateEntryDefinition = definition;
            _stateEntryChanges = definition.Changes;
        }
        return _stateEntry;
    }

    public void SetTrigger(string name)
    {
        var target = Definition?.TriggerTarget(name);
        if (target != null && Enabled && SceneObject.ActiveInHierarchy) Play(target);
        else _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (!Enabled) return;
        if (_triggers.Count > 0 && Definition != null)
        {
            foreach (var trigger in _triggers)
            {
                var target = Definition.TriggerTarget(trigger);
                if (target == null) continue;
                _triggers.Remove(trigger);
                Play(target);
                break;
            }
        }
        StateTime += deltaTime * Speed;
        var state = CurrentEntry();
        if (state == null || state.Loop || StateTime < state.Length) return;
        // A state that holds its last pose reports its end once, not every frame after.
        if (_finishReported)
        {
            StateTime = state.Length;
            return;
        }
        _finishReported = true;
        string finished = State;
        if (state.Next != null) Play(state.Next);
        else StateTime = state.Length;
        StateFinished?.Invoke(this, finished);
    }

    /// <summary>How far through the current state, 0..1 (looping states wrap).</summary>
    public float NormalizedTime
    {
        get
        {
            var state = CurrentEntry();
            float length = state?.Length ?? 1f;
            if (length <= 0f) return 1f;
            float t = StateTime / length;
            return state == null || state.Loop ? t - MathF.Floor(t) : Math.Min(t, 1f);
        }
    }
}
