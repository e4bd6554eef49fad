using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes it.</summary>
    Scaled,
    /// <summary>Wall time, for menus and screens that play while the game is paused.</summary>
    Unscaled,
    /// <summary>Only <see cref="Animator.Advance"/> moves it.</summary>
    Manual,
}

/// <summary>Where an animator's state stands: the state's name hash, its normalised time (2.25 = a quarter into the third pass), its pass length in seconds.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => NameHash == Animator.StringToHash(name);
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig under its object: keeps the parameter values, runs the
/// state machine, cross-fades poses and fires clip events. Advanced by the <see cref="AnimationSystem"/> after
/// Update and the timed sequences, before LateUpdate, so LateUpdate sees this frame's pose.
/// </summary>
/// <remarks>
/// The state reported as current is the one being played or faded into; during a fade the one fading out is
/// <see cref="GetPreviousStateInfo"/>. Disabling keeps parameter values; enabling again restarts the default state
/// unless <see cref="KeepStateOnDisable"/> is set or a state was played while it was disabled.
/// </remarks>
public sealed partial class Animator : Behaviour, ISystemSlot
{
    private AnimatorController? _controller;
    private CompiledController? _cc;
    private float _speed = 1f;
    private AnimationSystem? _system;
    internal int _systemSlot = -1;
    int ISystemSlot.SystemSlot { get => _systemSlot; set => _systemSlot = value; }
    private ILogger? _log;

    // Parameter values by slot: floats in one array, ints, bools and triggers (0/1) in the other.
    private float[] _floats = [];
    private int[] _ints = [];

    private bool _initialized;    // a state has been entered
    private bool _wasDisabled;
    private bool _poseDirty;      // Play or CrossFade since the last pass: write the pose even when no time passes
    private bool _needsBind;
    private bool _playedWhileDisabled;
    private int _seenDataVersion = -1;
    private int _seenHierarchyVersion = -1;
    private HashSet<long>? _reported;

    /// <summary>Hash of a parameter or state name, stable across runs. Cache it in a static field and pass it to the hash overloads.</summary>
    public static int StringToHash(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return (int)h;
    }

    /// <summary>The state machine this animator plays. Changing it rebinds the rig and enters the new default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _cc = null;
            _initialized = false;
            _seenDataVersion = -1;
            if (value is not null) EnsureReady();
        }
    }

    /// <summary>Multiplies every state's rate; 0 holds the pose where it is. Negative or non-finite values are refused.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _speed = value;
            else Log.LogError("Animator on '{Object}' cannot have speed {Speed}; it keeps {Kept}.", ObjectName, value, _speed);
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Keep the state and time through a disable instead of restarting the default state on enable.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>True while a cross-fade runs.</summary>
    public bool IsInTransition => _fading;

    /// <summary>0..1 through the running cross-fade; 0 when none runs.</summary>
    public float TransitionProgress => _fading && _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 0f;

    public int ParameterCount => _cc?.Parameters.Length ?? 0;

    private ILogger Log => _log ??= (GameEngine.CurrentOrNull?.Log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

    // ----- lifecycle -----

    protected override void Awake()
    {
        _log = GameEngine.Current.Log;
        EnsureReady();
    }

    protected override void OnEnable()
    {
        // A state played while disabled is what the caller wants to see on enable, so it is not reset.
        if (_wasDisabled && !KeepStateOnDisable && !_playedWhileDisabled && _cc is not null) EnterDefaultState();
        _wasDisabled = false;
        _playedWhileDisabled = false;
        _system = AnimationSystem.Of(GameEngine.Current);
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        _wasDisabled = true;
        _system?.Unregister(this);
    }

    // ----- parameters -----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int hash, float value) => SetFloat(hash, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int hash) => GetFloat(hash, null);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int hash, bool value) => SetBool(hash, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int hash) => GetBool(hash, null);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int hash, int value) => SetInteger(hash, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int hash) => GetInteger(hash, null);

    /// <summary>Sets a trigger. It stays set until a transition that tests it fires (which clears it) or <see cref="ResetTrigger(int)"/>.</summary>
    public void SetTrigger(string name) => SetTriggerValue(StringToHash(name), 1, name);
    public void SetTrigger(int hash) => SetTriggerValue(hash, 1, null);
    public void ResetTrigger(string name) => SetTriggerValue(StringToHash(name), 0, name);
    public void ResetTrigger(int hash) => SetTriggerValue(hash, 0, null);

    /// <summary>Whether the controller has a state with this name hash.</summary>
    public bool HasState(int stateHash) => EnsureReady() && _cc!.StateIndex(stateHash) >= 0;

    /// <summary>Whether the controller has a parameter with this name hash.</summary>
    public bool HasParameter(int hash) => EnsureReady() && _cc!.ParameterIndex(hash) >= 0;

    private void SetFloat(int hash, float value, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Float, name);
        if (i < 0) return;
        if (!float.IsFinite(value))
        {
            Report(hash, 1, "float parameter {Parameter} refused {Detail}, which is not a finite number", name, value);
            return;
        }
        _floats[i] = value;
    }

    private float GetFloat(int hash, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Float, name);
        return i < 0 ? 0f : _floats[i];
    }

    private void SetBool(int hash, bool value, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Bool, name);
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    private bool GetBool(int hash, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Bool, name);
        return i >= 0 && _ints[i] != 0;
    }

    private void SetInteger(int hash, int value, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Int, name);
        if (i >= 0) _ints[i] = value;
    }

    private int GetInteger(int hash, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Int, name);
        return i < 0 ? 0 : _ints[i];
    }

    private void SetTriggerValue(int hash, int value, string? name)
    {
        int i = Slot(hash, AnimatorParameterType.Trigger, name);
        if (i >= 0) _ints[i] = value;
    }

    /// <summary>The slot of a parameter of the expected type; a missing or mistyped one is reported once and gives -1.</summary>
    private int Slot(int hash, AnimatorParameterType type, string? name)
    {
        if (!EnsureReady())
        {
            Report(hash, 2, "parameter {Parameter} does nothing without a controller{Detail}", name, string.Empty);
            return -1;
        }
        int i = _cc!.ParameterIndex(hash);
        if (i < 0)
        {
            Report(hash, 3, "no parameter {Parameter} in controller '{Detail}'", name, _cc.Source.Name);
            return -1;
        }
        var actual = _cc.Parameters[i].Type;
        // Bools and triggers share storage; reading a trigger as a bool is allowed.
        if (actual != type && !(type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger))
        {
            Report(hash, 4 + (int)type, "parameter {Parameter} is a {Detail}, not of the type this call uses", name ?? _cc.Parameters[i].Name, actual);
            return -1;
        }
        return i;
    }

    /// <summary>Logs a misuse once per parameter and kind of fault, so a call made every frame does not flood the log. <paramref name="what"/> names {Parameter} before {Detail}.</summary>
    private void Report(int hash, int fault, string what, string? name, object? detail)
    {
        _reported ??= new HashSet<long>();
        if (!_reported.Add(((long)hash << 8) | (uint)fault)) return;
#pragma warning disable CA2254 // the fragments are constants
        Log.LogError("Animator on '{Object}': " + what + " (reported once).", ObjectName, name ?? $"#{hash}", detail);
#pragma warning restore CA2254
    }

    // ----- binding -----

    /// <summary>Compiles the controller and binds the rig when needed; false when there is nothing to play.</summary>
    private bool EnsureReady()
    {
        if (_controller is null) return false;
        if (_cc is null || _cc.Version != _controller.Version)
        {
            var old = _cc;
            _cc = _controller.Compiled;
            CarryParameters(old);
            // Bound on the first pass, not here: content often adds the animator before it builds the rig under it.
            _needsBind = true;
            _seenDataVersion = AnimationData.Version;
            if (!_initialized || old is null || !ReferenceEquals(old.Source, _cc.Source)) EnterDefaultState();
            else RemapPlayback(old);
        }
        return true;
    }

    private void CarryParameters(CompiledController? old)
    {
        var ps = _cc!.Parameters;
        var floats = new float[ps.Length];
        var ints = new int[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            int j = old is null ? -1 : old.ParameterIndex(p.NameHash);
            if (j >= 0 && old!.Parameters[j].Type == p.Type) { floats[i] = _floats[j]; ints[i] = _ints[j]; continue; }
            floats[i] = p.DefaultFloat;
            ints[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.Type == AnimatorParameterType.Bool && p.DefaultBool ? 1 : 0;
        }
        _floats = floats;
        _ints = ints;
    }

    /// <summary>Looks every rig path up again and captures the rest pose of transforms it has not seen before.</summary>
    public void Rebind()
    {
        if (!EnsureReady()) return;
        Bind();
        _seenHierarchyVersion = HierarchyChanges.Version;
    }

    /// <summary>Once a frame: rebinds only after the hierarchy or the animation data changed, and then only if a path now resolves differently.</summary>
    private void CheckBindings()
    {
        if (_needsBind)
        {
            Bind();
            _seenHierarchyVersion = HierarchyChanges.Version;
            return;
        }
        int data = AnimationData.Version;
        if (data != _seenDataVersion)
        {
            _seenDataVersion = data;
            if (_cc!.Version != _controller!.Version) { EnsureReady(); return; }
            if (ClipsChanged()) { _needsBind = true; CheckBindings(); return; }
        }
        int hier = HierarchyChanges.Version;
        if (hier != _seenHierarchyVersion)
        {
            _seenHierarchyVersion = hier;
            if (PathsMoved()) Bind();
        }
    }

    private void EnterDefaultState()
    {
        _initialized = true;
        _fading = false;
        int d = _cc!.DefaultState;
        _current = new Playing(d, 0.0);
        _poseDirty = true;
    }

    private void RemapPlayback(CompiledController old)
    {
        int Map(int s) => s < 0 ? -1 : _cc!.StateIndex(old.States[s].Source.NameHash);
        _current.State = Map(_current.State);
        _previous.State = Map(_previous.State);
        if (_current.State < 0) EnterDefaultState();
        if (_previous.State < 0 && !_fromSnapshot) _fading = false;
    }

    // ----- playback control -----

    /// <summary>Jumps to <paramref name="stateName"/> at once, from its start (or <paramref name="normalizedTime"/>). An unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime, stateName);

    public void Play(int stateHash, float normalizedTime = 0f) => Play(stateHash, normalizedTime, null);

    private void Play(int hash, float normalizedTime, string? name)
    {
        int s = StateSlot(hash, name);
        if (s < 0) return;
        _initialized = true;
        _fading = false;
        _current = new Playing(s, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
        _poseDirty = true;
        _playedWhileDisabled = !_live;
    }

    /// <summary>Fades from the current pose into <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedOffset = 0f) => CrossFade(StringToHash(stateName), duration, normalizedOffset, stateName);

    public void CrossFade(int stateHash, float duration, float normalizedOffset = 0f) => CrossFade(stateHash, duration, normalizedOffset, null);

    private void CrossFade(int hash, float duration, float offset, string? name)
    {
        int s = StateSlot(hash, name);
        if (s < 0) return;
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;
        if (!float.IsFinite(offset)) offset = 0f;
        _initialized = true;
        BeginFade(s, duration, Math.Clamp(offset, 0f, 1f));
        _poseDirty = true;
        _playedWhileDisabled = !_live;
    }

    private int StateSlot(int hash, string? name)
    {
        if (!EnsureReady())
        {
            Log.LogError("Animator on '{Object}' has no controller; it cannot play '{State}'.", ObjectName, name ?? $"#{hash}");
            return -1;
        }
        int s = _cc!.StateIndex(hash);
        if (s < 0) Log.LogError("Animator on '{Object}': controller '{Controller}' has no state '{State}'.", ObjectName, _cc.Source.Name, name ?? $"#{hash}");
        return s;
    }

    public AnimatorStateInfo GetCurrentStateInfo() => Info(_current);

    /// <summary>The state fading out during a cross-fade (empty when none, or when fading from a frozen pose).</summary>
    public AnimatorStateInfo GetPreviousStateInfo() => _fading && !_fromSnapshot ? Info(_previous) : default;

    private AnimatorStateInfo Info(in Playing p)
    {
        if (_cc is null || p.State < 0) return new AnimatorStateInfo(0, string.Empty, 0f, 0f, false);
        var st = _cc.States[p.State];
        return new AnimatorStateInfo(st.Source.NameHash, st.Source.Name, (float)p.Time, StateLength(st), st.Source.Loop);
    }

    /// <summary>True when the current state is <paramref name="stateName"/>.</summary>
    public bool IsPlaying(string stateName) => IsPlaying(StringToHash(stateName));

    public bool IsPlaying(int stateHash) => _cc is not null && _current.State >= 0 && _cc.States[_current.State].Source.NameHash == stateHash;

    public override string ToString() => $"Animator on '{ObjectName}'";
}
