namespace Hollowlight.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that the transition using it clears; see <see cref="Animator.SetTrigger(int)"/>.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller and its value when an animator starts.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false)
{
    public int NameHash { get; } = Animator.StringToHash(Name);
}

public enum ConditionMode
{
    /// <summary>Float or int parameter above the threshold.</summary>
    Greater,
    /// <summary>Float or int parameter below the threshold.</summary>
    Less,
    /// <summary>Int parameter equal to the threshold (floats compare within 1e-5).</summary>
    Equals,
    NotEquals,
    /// <summary>Bool parameter true.</summary>
    True,
    /// <summary>Bool parameter false.</summary>
    False,
    /// <summary>Trigger parameter set; the transition that fires clears it.</summary>
    Trigger,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move from a state (or from any state) to <see cref="Destination"/> when every condition holds and,
/// with <see cref="HasExitTime"/>, once the source state has reached <see cref="ExitTime"/>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorCondition> _conditions = new(2);
    private float _duration = 0.25f;
    private float _exitTime = 1f;
    private float _offset;

    internal AnimatorTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        _owner = owner;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves; null for an any-state transition.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Seconds of the cross-fade (0 cuts).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value >= 0f ? value : Refuse(nameof(Duration), value, _duration);
    }

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may leave (1 = the end of the first pass). For looping sources below 1, once per loop.</summary>
    public float ExitTime
    {
        get => _exitTime;
        set => _exitTime = float.IsFinite(value) && value >= 0f ? value : Refuse(nameof(ExitTime), value, _exitTime);
    }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : Refuse(nameof(Offset), value, _offset);
    }

    /// <summary>Any-state transitions only: whether it may restart the state the animator is already in or fading to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter ?? string.Empty, mode, threshold));
        _owner.Touch();
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, ConditionMode.Trigger);
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.True);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.False);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = normalizedTime;
        return this;
    }

    private float Refuse(string what, float value, float kept)
    {
        AnimationLog.Error("Transition to '{State}': {What} {Value} is not valid; it keeps {Kept}.", Destination.Name, what, value, kept);
        return kept;
    }
}

/// <summary>A child of a 1D blend state: the clip that plays fully when the blend parameter equals <see cref="Threshold"/>.</summary>
public readonly record struct BlendChild(float Threshold, AnimationClip Clip);

/// <summary>
/// One state of a controller: a clip, or a 1D blend of clips by a float parameter. Its normalised time runs
/// 0 to 1 over one pass; the blend's pass length mixes its clips' lengths, so walk and run cycles stay in step.
/// </summary>
public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorTransition> _transitions = new(2);
    private readonly List<BlendChild> _children = new(0);
    private float _speed = 1f;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip? clip)
    {
        _owner = owner;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Loop = clip?.Loop ?? false;
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>The clip of a plain state; null for a blend state or an empty state (which holds the pose).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate of the state, multiplied by the animator's speed. Negative or non-finite values are refused.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _speed = value;
            else AnimationLog.Error("State '{State}' cannot have speed {Speed}; it keeps {Kept}.", Name, value, _speed);
        }
    }

    /// <summary>Whether the state wraps (defaults to its clip's flag).</summary>
    public bool Loop { get; set; }

    /// <summary>The float parameter a blend state reads; null for a plain state.</summary>
    public string? BlendParameter { get; private set; }

    public bool IsBlend => BlendParameter is not null;
    public IReadOnlyList<BlendChild> BlendChildren => _children;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(_owner, this, destination);
        _transitions.Add(t);
        _owner.Touch();
        return t;
    }

    /// <summary>A transition that leaves when the state's pass ends (exit time 1), with no condition.</summary>
    public AnimatorTransition AddExitTransition(AnimatorState destination, float duration = 0.25f)
        => AddTransition(destination).WithExitTime(1f).WithDuration(duration);

    internal void SetBlend(string parameter, IEnumerable<BlendChild> children)
    {
        BlendParameter = parameter;
        foreach (var c in children)
        {
            if (c.Clip is null || !float.IsFinite(c.Threshold))
            {
                AnimationLog.Error("Blend state '{State}': a child needs a clip and a finite threshold; it was left out.", Name);
                continue;
            }
            _children.Add(c);
        }
        _children.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
        Loop = _children.Count > 0 && _children.TrueForAll(static c => c.Clip.Loop);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The data of an animation state machine: parameters, states, transitions and the default state. One controller
/// is shared by every animator that uses it; each animator keeps its own parameter values and playback state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new(8);
    private readonly List<AnimatorState> _states = new(8);
    private readonly List<AnimatorTransition> _anyState = new(2);
    private AnimatorState? _default;
    private CompiledController? _compiled;
    private int _version;

    public AnimatorController(string name = "Controller") => Name = name ?? "Controller";

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters first (the first state added unless set).</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            if (value is not null && !_states.Contains(value))
            {
                AnimationLog.Error("Controller '{Controller}': the default state '{State}' belongs to another controller; ignored.", Name, value.Name);
                return;
            }
            _default = value;
            Touch();
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultValue));
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: defaultValue));
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultValue));
    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger));

    private AnimatorController AddParameter(AnimatorParameter p)
    {
        if (string.IsNullOrEmpty(p.Name))
        {
            AnimationLog.Error("Controller '{Controller}': a parameter needs a name; ignored.", Name);
            return this;
        }
        foreach (var q in _parameters)
        {
            if (q.NameHash == p.NameHash)
            {
                AnimationLog.Error("Controller '{Controller}': parameter '{Name}' clashes with '{Existing}'; the first is kept.", Name, p.Name, q.Name);
                return this;
            }
        }
        _parameters.Add(p);
        Touch();
        return this;
    }

    /// <summary>A state playing <paramref name="clip"/> (null: an empty state that leaves the pose alone).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(this, UniqueStateName(name), clip) { Speed = speed };
        _states.Add(state);
        _default ??= state;
        Touch();
        return state;
    }

    /// <summary>A state that blends <paramref name="children"/> by the float parameter <paramref name="parameter"/>: between two thresholds it mixes their clips, beyond the ends it plays the end clip.</summary>
    public AnimatorState AddBlendState(string name, string parameter, params BlendChild[] children)
    {
        var state = new AnimatorState(this, UniqueStateName(name), null);
        state.SetBlend(parameter ?? string.Empty, children ?? []);
        _states.Add(state);
        _default ??= state;
        Touch();
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(this, null, destination);
        _anyState.Add(t);
        Touch();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        int hash = Animator.StringToHash(name);
        foreach (var s in _states) if (s.NameHash == hash) return s;
        return null;
    }

    private string UniqueStateName(string name)
    {
        if (string.IsNullOrEmpty(name)) name = "State";
        if (FindState(name) is null) return name;
        AnimationLog.Error("Controller '{Controller}' already has a state '{State}'; the new one is renamed.", Name, name);
        for (int i = 1; ; i++)
        {
            var n = $"{name} {i}";
            if (FindState(n) is null) return n;
        }
    }

    internal int Version => _version;

    internal void Touch()
    {
        _version++;
        AnimationData.Changed();
    }

    /// <summary>The index form of the current data, rebuilt after an edit and shared by every animator.</summary>
    internal CompiledController Compiled
    {
        get
        {
            if (_compiled is null || _compiled.Version != _version) _compiled = new CompiledController(this, _version);
            return _compiled;
        }
    }
}
