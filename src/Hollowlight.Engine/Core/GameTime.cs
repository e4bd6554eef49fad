namespace Hollowlight.Engine;

/// <summary>
/// The clock of one running engine. Scaled time stops when <see cref="TimeScale"/> is 0; unscaled time never does.
/// Inside a fixed step, <see cref="DeltaTime"/> is the fixed step and <see cref="Time"/> the fixed-step time,
/// so code that reads the clock behaves the same whether it runs per frame or per step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    internal double _time;
    internal double _unscaledTime;
    internal double _fixedTime;
    internal float _deltaTime;
    internal float _unscaledDeltaTime;
    internal bool _inFixedStep;

    /// <summary>Seconds of game time this frame (or the fixed step inside a fixed step).</summary>
    public float DeltaTime => _inFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Seconds of wall time this frame, unaffected by the time scale (capped like <see cref="DeltaTime"/>).</summary>
    public float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started (the fixed-step time inside a fixed step).</summary>
    public float Time => (float)(_inFixedStep ? _fixedTime : _time);

    /// <summary>Scaled seconds since start, in double precision for long sessions.</summary>
    public double TimeAsDouble => _inFixedStep ? _fixedTime : _time;

    /// <summary>Unscaled seconds since the engine started.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Unscaled seconds since start, in double precision.</summary>
    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Time of the latest fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>Frames completed since start.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while fixed steps (physics, <c>FixedUpdate</c>) run.</summary>
    public bool InFixedTimeStep => _inFixedStep;

    /// <summary>Multiplier of game time. 0 pauses scaled time, fixed steps and scaled waits. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Length of one fixed step in seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set { if (float.IsFinite(value) && value >= 0.0001f) _fixedDeltaTime = value; }
    }

    /// <summary>The longest frame the simulation accepts; a longer stall is simulated as this long, so physics never spirals.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void BeginFrame(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;
        var unscaled = MathF.Min(frameSeconds, MaximumDeltaTime);
        _unscaledDeltaTime = unscaled;
        _deltaTime = unscaled * _timeScale;
        _unscaledTime += unscaled;
        _time += _deltaTime;
    }
}
