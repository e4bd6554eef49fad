using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tweening;

/// <summary>
/// Handle of a running tween. Settings are fluent and meant to be chained at creation:
/// <c>door.DoLocalRotate(new(0, 90, 0), 1.2f).SetEase(Ease.InOutSine).OnComplete(Opened)</c>.
/// A handle outlives its tween safely: once the tween has ended, every call on it does nothing.
/// </summary>
/// <remarks>Start values are read when the tween starts (after its delay), so tweens chained by delays or callbacks pick up where the previous one left off.</remarks>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Id;

    internal Tween(TweenCore core)
    {
        Core = core;
        Id = core.Id;
    }

    private bool TryGet(out TweenCore core)
    {
        core = Core!;
        return core is not null && core.Id == Id && core.State == TweenState.Active;
    }

    /// <summary>True until the tween completes or is killed (also while it waits out its delay or is paused).</summary>
    public bool IsActive => TryGet(out _);

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => TryGet(out var c) && !c.Paused && (c.Parent is null || !c.Parent.Paused);

    /// <summary>Seconds of one loop (for a sequence, its timeline), 0 once ended.</summary>
    public float Duration => TryGet(out var c) ? (float)c.LoopDuration : 0f;

    /// <summary>Seconds played since the tween was created, its delay included.</summary>
    public float Elapsed => TryGet(out var c) ? (float)c.Elapsed : 0f;

    /// <summary>The object passed to per-target kills.</summary>
    public object? Target => TryGet(out var c) ? c.Target : null;

    public Tween SetEase(Ease ease)
    {
        if (TryGet(out var c)) c.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (and before reading the start value).</summary>
    public Tween SetDelay(float seconds)
    {
        if (!TryGet(out var c)) return this;
        if (c.Started)
        {
            c.Manager.Log.LogWarning("SetDelay on a tween that has already started is ignored.");
            return this;
        }
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            c.Manager.Log.LogError("A tween was given the delay {Delay}; it starts without one.", seconds);
            seconds = 0f;
        }
        c.Delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: forever).</summary>
    public Tween SetLoops(int count, LoopType loopType = LoopType.Restart)
    {
        if (!TryGet(out var c)) return this;
        if (count == 0 || count < -1)
        {
            c.Manager.Log.LogError("A tween was given {Loops} loops; it plays once (use -1 for endless loops).", count);
            count = 1;
        }
        if (count < 0 && c.LoopDuration <= 0 && !c.IsSequence)
        {
            c.Manager.Log.LogError("A tween of no duration cannot loop forever; it plays once.");
            count = 1;
        }
        c.Loops = count;
        c.LoopType = loopType;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (TryGet(out var c) && !c.Started) c.Relative = relative;
        return this;
    }

    /// <summary>Unscaled tweens run on wall time and keep playing while the time scale is 0 (pause menus, HUD).</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (TryGet(out var c)) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Sets the object that per-target kills match. When it is a scene object, the tween dies quietly once the object is destroyed.</summary>
    public Tween SetTarget(object? target)
    {
        if (TryGet(out var c)) c.SetTarget(target);
        return this;
    }

    /// <summary>Runs when the tween reaches its end (or is killed with completion). Replaces any earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (TryGet(out var c)) c.OnCompleteCallback = callback;
        return this;
    }

    /// <summary>Runs after every frame's value is written.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (TryGet(out var c)) c.OnUpdateCallback = callback;
        return this;
    }

    /// <summary>Runs once when the delay is over, right after the start value is read.</summary>
    public Tween OnStart(Action? callback)
    {
        if (TryGet(out var c)) c.OnStartCallback = callback;
        return this;
    }

    public Tween Pause()
    {
        if (TryGet(out var c)) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (TryGet(out var c)) c.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end value and fires OnComplete.</summary>
    /// <remarks>A tween inside a sequence is only removed from it; the sequence decides the end.</remarks>
    public void Kill(bool complete = false)
    {
        if (TryGet(out var c)) c.Kill(complete);
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A wait for a timed sequence: <c>yield return tween.WaitForCompletion();</c> resumes once the tween has ended.</summary>
    public YieldInstruction WaitForCompletion() => new TweenWait(this);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Id == other.Id;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Id);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ----- creating -----

    /// <summary>Tweens a float through a getter and setter (fill amounts, volumes, light intensities...).</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Custom(ValueKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a Vector2 through a getter and setter (UI anchored positions, sizes...).</summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Custom(ValueKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Custom(ValueKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    /// <summary>Tweens a Vector4, e.g. an RGBA colour, component by component.</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => Custom(ValueKind.Vector4, getter, setter, endValue, duration);

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = TweenManager.Current.Rent(ValueKind.Quaternion, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.EndRotationParameter = Quaternions.Normalize(endValue);
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; kill it like any tween.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        var c = TweenManager.Current.Rent(ValueKind.None, 0f);
        var t = new Tween(c);
        t.SetDelay(delay);
        c.OnCompleteCallback = callback;
        return t;
    }

    /// <summary>A new empty sequence; fill it at once with Append, Join, Insert and callbacks.</summary>
    public static Sequence Sequence() => new(TweenManager.Current.Rent(ValueKind.Sequence, 0f));

    /// <summary>Kills every tween of <paramref name="target"/> in the running engine; returns how many.</summary>
    public static int Kill(object? target, bool complete = false) => TweenManager.Current.Kill(target, complete);

    /// <summary>Kills every tween of the running engine.</summary>
    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    private static Tween Custom(ValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = TweenManager.Current.Rent(kind, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.EndParameter = end;
        return new Tween(c);
    }

    internal static Tween ForTransform(Transform transform, ValueKind kind, TweenProperty property, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = TweenManager.Current.Rent(kind, duration);
        c.Property = property;
        c.SetTarget(transform);
        return new Tween(c);
    }

    private sealed class TweenWait(Tween tween) : CustomYieldInstruction
    {
        public override bool KeepWaiting => tween.IsActive;
    }
}
