using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tweening;

/// <summary>
/// Handle of a timeline of tweens and callbacks (HUD panels, chapter beats). Build it right after
/// <see cref="Tween.Sequence"/>: items added after it has started playing are refused.
/// Tweens given to a sequence are played by it from then on; configure them (delay, loops) before adding them.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _handle;

    internal Sequence(TweenCore core) => _handle = new Tween(core);

    public static implicit operator Tween(Sequence sequence) => sequence._handle;

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Seconds of one pass through the timeline.</summary>
    public float Duration => _handle.Duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (TryOpen(out var s)) Add(s, tween, null, s.SequenceDuration, "Append");
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the item added last, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        if (TryOpen(out var s)) Add(s, tween, null, s.LastAppendStart, "Join");
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (TryOpen(out var s)) Add(s, tween, null, SafeTime(s, atSeconds), "Insert");
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!TryOpen(out var s)) return this;
        s.LastAppendStart = s.SequenceDuration;
        s.SequenceDuration = TweenCore.SnapTime(s.SequenceDuration + SafeTime(s, seconds));
        return this;
    }

    /// <summary>Adds a call at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (TryOpen(out var s)) Add(s, default, callback, s.SequenceDuration, "AppendCallback");
        return this;
    }

    /// <summary>Adds a call at <paramref name="atSeconds"/> on the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (TryOpen(out var s)) Add(s, default, callback, SafeTime(s, atSeconds), "InsertCallback");
        return this;
    }

    public Sequence SetEase(Ease ease) { _handle.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int count, LoopType loopType = LoopType.Restart) { _handle.SetLoops(count, loopType == LoopType.Incremental ? LoopType.Restart : loopType); return this; }
    public Sequence SetUpdate(bool unscaled) { _handle.SetUpdate(unscaled); return this; }
    public Sequence SetTarget(object? target) { _handle.SetTarget(target); return this; }
    public Sequence OnComplete(Action? callback) { _handle.OnComplete(callback); return this; }
    public Sequence OnUpdate(Action? callback) { _handle.OnUpdate(callback); return this; }
    public Sequence OnStart(Action? callback) { _handle.OnStart(callback); return this; }
    public Sequence Pause() { _handle.Pause(); return this; }
    public Sequence Play() { _handle.Play(); return this; }
    public void Kill(bool complete = false) => _handle.Kill(complete);
    public void Complete() => _handle.Complete();
    public YieldInstruction WaitForCompletion() => _handle.WaitForCompletion();

    public bool Equals(Sequence other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private bool TryOpen(out TweenCore core)
    {
        core = _handle.Core!;
        if (core is null || core.Id != _handle.Id || core.State != TweenState.Active) return false;
        if (core.Locked)
        {
            core.Manager.Log.LogError("A sequence that has started playing takes no more items; the item is dropped.");
            return false;
        }
        return true;
    }

    private static double SafeTime(TweenCore s, float seconds)
    {
        if (float.IsFinite(seconds) && seconds >= 0f) return TweenCore.SnapTime(seconds);
        s.Manager.Log.LogError("A sequence was given the time {Seconds}; 0 is used.", seconds);
        return 0;
    }

    private static void Add(TweenCore s, Tween tween, Action? callback, double at, string what)
    {
        if (callback is not null)
        {
            s.Items!.Add(new TweenCore.SequenceItem { Callback = callback, Start = at });
            s.LastAppendStart = at;
            s.SequenceDuration = Math.Max(s.SequenceDuration, at);
            return;
        }
        var child = tween.Core;
        if (child is null || child.Id != tween.Id || child.State != TweenState.Active)
        {
            s.Manager.Log.LogError("{What} was given a tween that has already ended; nothing is added.", what);
            return;
        }
        if (child.Parent is not null || ReferenceEquals(child, s) || child.Manager != s.Manager)
        {
            s.Manager.Log.LogError("{What} was given a tween that belongs to a sequence already; nothing is added.", what);
            return;
        }
        if (child.Loops < 0)
        {
            s.Manager.Log.LogError("A tween with endless loops cannot play inside a sequence; it plays once.");
            child.Loops = 1;
        }
        child.Parent = s;
        child.Elapsed = 0;
        child.Started = false;
        child.Paused = false;
        child.LastLocal = -1;
        if (child.IsSequence) child.Locked = true;
        double length = TweenCore.SnapTime(child.Delay + child.LoopDuration * child.Loops);
        s.Items!.Add(new TweenCore.SequenceItem { Tween = child, Start = at, Length = length });
        s.LastAppendStart = at;
        s.SequenceDuration = Math.Max(s.SequenceDuration, TweenCore.SnapTime(at + length));
    }
}
