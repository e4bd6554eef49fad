using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="TimelinePlayer"/> and then every enabled <see cref="Animator"/> once per frame,
/// after Update, the timed sequences and the invoke pass, before LateUpdate. Timelines go first so their
/// animator triggers and moves are seen by the animators in the same frame. Installed on first use.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    /// <summary>Order among the after-update systems: late, so animated bones win over tweens of the same frame.</summary>
    public const int Order = 100;

    private readonly List<Animator?> _animators = new(64);
    private readonly List<TimelinePlayer?> _timelines = new(4);
    private bool _compactAnimators, _compactTimelines;
    private readonly ILogger _log;

    private AnimationSystem(GameEngine engine) => _log = engine.Log;

    /// <summary>The engine's animation system, installed (service and after-update system) the first time it is asked for.</summary>
    public static AnimationSystem Of(GameEngine engine)
    {
        var s = engine.GetService<AnimationSystem>();
        if (s is not null) return s;
        s = new AnimationSystem(engine);
        engine.SetService(s);
        engine.AddSystem(s, SystemPhase.AfterUpdate, Order);
        return s;
    }

    public int AnimatorCount { get; private set; }
    public int TimelineCount { get; private set; }

    internal void Register(Animator a)
    {
        if (a._systemSlot >= 0) return;
        a._systemSlot = _animators.Count;
        _animators.Add(a);
        AnimatorCount++;
    }

    internal void Unregister(Animator a)
    {
        int i = a._systemSlot;
        if (i < 0 || i >= _animators.Count || !ReferenceEquals(_animators[i], a)) return;
        _animators[i] = null;
        a._systemSlot = -1;
        _compactAnimators = true;
        AnimatorCount--;
    }

    internal void Register(TimelinePlayer p)
    {
        if (p._systemSlot >= 0) return;
        p._systemSlot = _timelines.Count;
        _timelines.Add(p);
        TimelineCount++;
    }

    internal void Unregister(TimelinePlayer p)
    {
        int i = p._systemSlot;
        if (i < 0 || i >= _timelines.Count || !ReferenceEquals(_timelines[i], p)) return;
        _timelines[i] = null;
        p._systemSlot = -1;
        _compactTimelines = true;
        TimelineCount--;
    }

    public void Run(SystemPhase phase, GameTime time)
    {
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        int n = _timelines.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _timelines[i];
            if (p is null) continue;
            try { p.Advance(p.UseUnscaledTime ? unscaled : scaled); }
            catch (Exception ex) { _log.LogError(ex, "Timeline on '{Object}' failed this frame.", p.GameObject.Name); }
        }
        // Players and animators enabled during the pass start next frame; disabled ones left holes.
        n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null || a.UpdateMode == AnimatorUpdateMode.Manual) continue;
            try { a.Advance(a.UpdateMode == AnimatorUpdateMode.Unscaled ? unscaled : scaled); }
            catch (Exception ex) { _log.LogError(ex, "Animator on '{Object}' failed this frame.", a.GameObject.Name); }
        }
        if (_compactTimelines) { Compact(_timelines); _compactTimelines = false; }
        if (_compactAnimators) { Compact(_animators); _compactAnimators = false; }
    }

    private static void Compact<T>(List<T?> list) where T : class, ISystemSlot
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var x = list[r];
            if (x is null) continue;
            x.SystemSlot = w;
            list[w++] = x;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}

internal interface ISystemSlot
{
    int SystemSlot { get; set; }
}
