using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tweening;

/// <summary>
/// Runs the tweens of one engine, after Update, timed sequences and the invoke pass, so LateUpdate (cameras)
/// sees this frame's final values. Tween objects are pooled: creating one may allocate, advancing them does not.
/// </summary>
public sealed class TweenManager : IEngineSystem
{
    private readonly List<TweenCore> _active = new(256);
    private readonly List<TweenCore> _dead = new(64);
    private readonly Stack<TweenCore> _pool = new(256);
    private bool _inPass;

    private TweenManager(GameEngine engine)
    {
        Engine = engine;
        Log = engine.CreateLogger("Tweens");
    }

    internal GameEngine Engine { get; }
    internal ILogger Log { get; }

    /// <summary>Source of shake directions; seeded so a replayed frame sequence shakes the same way.</summary>
    internal Random Random { get; } = new(0x5EED);

    /// <summary>The ease of new tweens (sequences always start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences that are playing or waiting out their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
                if (t.Alive && t.Parent is null) n++;
            return n;
        }
    }

    /// <summary>Idle tween objects kept for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>The engine's tween manager, created and registered in <see cref="SystemPhase.AfterUpdate"/> on first use.</summary>
    public static TweenManager Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var manager = engine.GetService<TweenManager>();
        if (manager is not null) return manager;
        manager = new TweenManager(engine);
        engine.SetService(manager);
        engine.AddSystem(manager, SystemPhase.AfterUpdate);
        return manager;
    }

    /// <summary>The tween manager of the running engine.</summary>
    public static TweenManager Current => Of(GameEngine.Current);

    /// <summary>Fills the pool so the first <paramref name="count"/> tweens of a scene cost no allocation.</summary>
    public void Prewarm(int count)
    {
        for (int i = _pool.Count; i < count; i++) _pool.Push(new TweenCore(this));
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0, count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Parent is not null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every top-level tween; with <paramref name="complete"/> each first jumps to its end and fires OnComplete.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0, count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    void IEngineSystem.Run(SystemPhase phase, GameTime time) => Update(time.DeltaTime, time.UnscaledDeltaTime);

    /// <summary>Advances every tween by one frame. The engine calls this; tools and benchmarks may call it directly.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_inPass) return;
        _inPass = true;
        try
        {
            // Tweens created by callbacks during the pass wait for the next frame.
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (!t.Alive || t.Parent is not null) continue;
                t.Advance(t.Unscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _inPass = false;
        }
        Compact();
    }

    private void Compact()
    {
        var list = _active;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t.Parent is not null) continue; // now owned by its sequence
            if (!t.Alive)
            {
                _dead.Add(t);
                continue;
            }
            list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
        // Recycled only after the sweep, so a sequence's children are never seen half-reset.
        for (int i = 0; i < _dead.Count; i++) Recycle(_dead[i]);
        _dead.Clear();
    }

    private void Recycle(TweenCore t)
    {
        if (t.State == TweenState.Pooled) return;
        if (t.Items is { } items)
        {
            for (int i = 0; i < items.Count; i++)
                if (items[i].Tween is { } child) Recycle(child);
        }
        t.MarkKilled();
        t.Reset();
        _pool.Push(t);
    }

    internal TweenCore Rent(ValueKind kind, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        t.Reset();
        t.State = TweenState.Active;
        t.Kind = kind;
        t.Ease = kind == ValueKind.Sequence ? Ease.Linear : kind == ValueKind.Shake ? Ease.Linear : DefaultEase;
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.LogError("A tween was given the duration {Duration}; it runs with 0 and ends at once.", duration);
            duration = 0f;
        }
        t.Duration = duration;
        if (kind == ValueKind.Sequence) t.Items ??= new List<TweenCore.SequenceItem>(8);
        _active.Add(t);
        return t;
    }
}
