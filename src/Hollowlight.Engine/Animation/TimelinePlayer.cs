using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Animation;

/// <summary>
/// Plays one cut-scene: transform tracks that key target objects, activation tracks that show objects for a
/// window of time, and markers that call a method, a callback or an animator trigger once when passed.
/// Runs on scaled time unless <see cref="UseUnscaledTime"/>; advanced by the <see cref="AnimationSystem"/>
/// before the animators. Disabling the player pauses it; at the end it holds the last pose.
/// </summary>
public sealed class TimelinePlayer : Behaviour, ISystemSlot
{
    private readonly List<TransformTrack> _transformTracks = new(4);
    private readonly List<ActivationTrack> _activationTracks = new(2);
    private readonly List<TimelineMarker> _markers = new(4);
    private float _time;
    private float? _duration;
    private float _computedDuration;
    private bool _durationDirty;
    private int _jumps; // bumped by Time, Stop and Play so a marker callback that moves the playhead ends the current marker walk
    private AnimationSystem? _system;
    internal int _systemSlot = -1;
    int ISystemSlot.SystemSlot { get => _systemSlot; set => _systemSlot = value; }

    /// <summary>Raised once each time playback reaches the end.</summary>
    public SceneEvent Completed { get; } = new();

    /// <summary>Raised when playback stops: at the end (after <see cref="Completed"/>) or by <see cref="Stop"/>.</summary>
    public SceneEvent Stopped { get; } = new();

    public bool IsPlaying { get; private set; }

    /// <summary>Play the wall clock instead of game time (a cut-scene over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Start playing from the beginning whenever the player is enabled while stopped.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Seconds; the end of the last track or marker unless set. Setting a negative or non-finite value is refused.</summary>
    public float Duration
    {
        get
        {
            if (_duration is { } d) return d;
            if (_durationDirty) { _computedDuration = ComputeDuration(); _durationDirty = false; }
            return _computedDuration;
        }
        set
        {
            if (float.IsFinite(value) && value >= 0f) _duration = value;
            else GameEngine.Current.Log.LogError("Timeline on '{Object}' cannot last {Duration} s; it keeps {Kept}.", _gameObject?.Name, value, Duration);
        }
    }

    /// <summary>The playhead in seconds. Setting it evaluates every track there at once; markers before it count as passed, the ones at or after it fire as playback reaches them.</summary>
    public float Time
    {
        get => _time;
        set
        {
            if (!float.IsFinite(value)) return;
            _time = Math.Clamp(value, 0f, Duration);
            _jumps++;
            for (int i = 0; i < _markers.Count; i++) _markers[i].Fired = _markers[i].Time < _time;
            Evaluate();
        }
    }

    public IReadOnlyList<TransformTrack> TransformTracks => _transformTracks;
    public IReadOnlyList<ActivationTrack> ActivationTracks => _activationTracks;
    public int MarkerCount => _markers.Count;

    // ----- building -----

    public TransformTrack AddTransformTrack(Transform target, bool worldSpace = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new TransformTrack(target, worldSpace) { Owner = this };
        _transformTracks.Add(t);
        TracksChanged();
        return t;
    }

    public ActivationTrack AddActivationTrack(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new ActivationTrack(target) { Owner = this };
        _activationTracks.Add(t);
        TracksChanged();
        return t;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of <paramref name="target"/> when playback passes <paramref name="time"/>.</summary>
    public TimelinePlayer AddMethodMarker(float time, Behaviour target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        var call = string.IsNullOrEmpty(methodName) ? null : MethodCache.Resolve(target.GetType(), methodName, GameEngine.Current.Log);
        if (call is null)
        {
            GameEngine.Current.Log.LogError("Timeline on '{Object}': {Type} has no parameterless method '{Method}'; the marker at {Time} s does nothing.", _gameObject?.Name, target.GetType().Name, methodName, time);
        }
        return AddMarker(new TimelineMarker { Time = time, Kind = MarkerKind.Method, Target = target, Name = methodName, Call = call });
    }

    public TimelinePlayer AddMarker(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddMarker(new TimelineMarker { Time = time, Kind = MarkerKind.Callback, Callback = callback });
    }

    /// <summary>Sets the trigger <paramref name="trigger"/> on <paramref name="animator"/> when playback passes <paramref name="time"/>.</summary>
    public TimelinePlayer AddAnimatorTrigger(float time, Animator animator, string trigger)
    {
        ArgumentNullException.ThrowIfNull(animator);
        return AddMarker(new TimelineMarker { Time = time, Kind = MarkerKind.AnimatorTrigger, Animator = animator, Name = trigger, Hash = Animator.StringToHash(trigger) });
    }

    /// <summary>Plays the state <paramref name="state"/> on <paramref name="animator"/> when playback passes <paramref name="time"/>.</summary>
    public TimelinePlayer AddAnimatorPlay(float time, Animator animator, string state)
    {
        ArgumentNullException.ThrowIfNull(animator);
        return AddMarker(new TimelineMarker { Time = time, Kind = MarkerKind.AnimatorPlay, Animator = animator, Name = state, Hash = Animator.StringToHash(state) });
    }

    private TimelinePlayer AddMarker(TimelineMarker m)
    {
        if (!float.IsFinite(m.Time) || m.Time < 0f)
        {
            GameEngine.Current.Log.LogError("Timeline on '{Object}': a marker at {Time} s was moved to 0.", _gameObject?.Name, m.Time);
            m.Time = 0f;
        }
        m.Fired = IsPlaying && m.Time < _time;
        int i = _markers.Count;
        while (i > 0 && _markers[i - 1].Time > m.Time) i--;
        _markers.Insert(i, m);
        TracksChanged();
        return this;
    }

    internal void TracksChanged() => _durationDirty = true;

    private float ComputeDuration()
    {
        float d = 0f;
        foreach (var t in _transformTracks) d = MathF.Max(d, t.EndTime);
        foreach (var t in _activationTracks) d = MathF.Max(d, t.EndTime);
        foreach (var m in _markers) d = MathF.Max(d, m.Time);
        return d;
    }

    // ----- playback -----

    /// <summary>Plays from the playhead (where it was paused or set; the start after <see cref="Stop"/>), or from the start once it has finished. The tracks are applied at once.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (_time >= Duration)
        {
            _time = 0f;
            for (int i = 0; i < _markers.Count; i++) _markers[i].Fired = false;
        }
        _paused = false;
        _jumps++;
        IsPlaying = true;
        Evaluate();
    }

    private bool _paused;

    /// <summary>Holds the playhead where it is; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _paused = true;
    }

    /// <summary>Stops and rewinds to the start, leaving the targets where they are, and raises <see cref="Stopped"/> if it was playing or paused.</summary>
    public void Stop()
    {
        bool was = IsPlaying || _paused;
        IsPlaying = false;
        _paused = false;
        _time = 0f;
        _jumps++;
        for (int i = 0; i < _markers.Count; i++) _markers[i].Fired = false;
        if (was) Stopped.Invoke();
    }

    /// <summary>Applies every track at the current time without moving the playhead or firing markers.</summary>
    public void Evaluate()
    {
        float t = _time;
        for (int i = 0; i < _transformTracks.Count; i++) _transformTracks[i].Evaluate(t);
        for (int i = 0; i < _activationTracks.Count; i++) _activationTracks[i].Evaluate(t);
    }

    internal void Advance(float deltaSeconds)
    {
        if (!IsPlaying) return;
        float duration = Duration;
        if (float.IsFinite(deltaSeconds) && deltaSeconds > 0f) _time = MathF.Min(_time + deltaSeconds, duration);
        Evaluate();
        int jumps = _jumps;
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            if (m.Fired || m.Time > _time) continue;
            m.Fired = true;
            Fire(m);
            if (_jumps != jumps || !IsPlaying) return; // a marker moved, paused or stopped the playhead
        }
        if (_time >= duration)
        {
            IsPlaying = false;
            _paused = false;
            Completed.Invoke();
            Stopped.Invoke();
        }
    }

    private void Fire(TimelineMarker m)
    {
        try
        {
            switch (m.Kind)
            {
                case MarkerKind.Method:
                    if (m.Call is not null && EngineObject.Alive(m.Target)) m.Call(m.Target!);
                    break;
                case MarkerKind.Callback:
                    m.Callback!();
                    break;
                case MarkerKind.AnimatorTrigger:
                    if (EngineObject.Alive(m.Animator)) m.Animator!.SetTrigger(m.Hash);
                    break;
                case MarkerKind.AnimatorPlay:
                    if (EngineObject.Alive(m.Animator)) m.Animator!.Play(m.Hash);
                    break;
            }
        }
        catch (Exception ex)
        {
            GameEngine.Current.Log.LogError(ex, "Timeline on '{Object}': the marker at {Time} s ({Name}) threw.", _gameObject?.Name, m.Time, m.Name);
        }
    }

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        _system = AnimationSystem.Of(GameEngine.Current);
        _system.Register(this);
        if (PlayOnEnable && !IsPlaying && !_paused) Play();
    }

    protected override void OnDisable() => _system?.Unregister(this);
}
