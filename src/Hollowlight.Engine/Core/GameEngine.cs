/*
 * Drives one engine frame by frame and moves behaviours through their lifecycle. On an active
 * object, an added behaviour wakes at once, or when the outermost build ends; enabling it marks it
 * live and queues its Start, and only then does it enter the update, fixed and late lists that
 * Tick walks. Active-flag and parent changes arrive through UpdateHierarchy, which wakes or
 * disables a subtree. Destroy requests are queued, at once or after a delay, and committed near
 * the end of Tick, while DestroyNow does the work immediately. Tick lists keep emptied slots until
 * the frame's passes are over.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine;

/// <summary>
/// One running engine: the clock, the scenes, the behaviours and the frame loop. Every test makes its own;
/// the static facades (<see cref="Time"/>, <see cref="GameObject.Find"/>...) read the current one.
/// </summary>
/// <remarks>
/// Frame order, pinned by tests: main-thread completions → FrameStart systems → pending Start calls (repeated until none are pending) →
/// fixed steps (FixedUpdate → FixedStep systems → sequences waiting for the fixed step) → Update →
/// timed sequences → invoke pass → delayed destroys → AfterUpdate systems → LateUpdate → AfterLateUpdate
/// systems → sequences waiting for the end of the frame → destruction → scene activation → FrameEnd systems.
/// </remarks>
public sealed class GameEngine : IDisposable
{
    /// <summary>
    /// Null on a thread that never called MakeCurrent; such a thread falls back to s_last, which is
    /// volatile so that it sees the latest engine made current elsewhere.
    /// </summary>
    [ThreadStatic] private static GameEngine? t_current;
    private static volatile GameEngine? s_last;

    /// <summary>
    /// Keyed by the type argument used at registration, not the runtime type, so a service set
    /// under an interface is found only through that interface.
    /// </summary>
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<(IEngineSystem System, int Order)>[] _systems;
    /// <summary>
    /// In the three tick lists a null entry is the slot of a destroyed behaviour. Each behaviour
    /// stores its own index per list, so entries may move only where those indices are rewritten
    /// too.
    /// </summary>
    private readonly List<Behaviour?> _updateList = new(1024);
    private readonly List<Behaviour?> _fixedList = new(256);
    private readonly List<Behaviour?> _lateList = new(256);
    private bool _tickListsDirty;
    /// <summary>
    /// Swapped with _spareStart for each batch, so a Start that enables other behaviours adds to
    /// one list while the other is being walked, and neither is reallocated.
    /// </summary>
    private List<Behaviour> _pendingStart = new(256);
    private List<Behaviour> _spareStart = new(256);
    private readonly List<Behaviour> _pendingWake = new(256);
    private List<EngineObject> _destroyQueue = new(64);
    private List<EngineObject> _spareDestroy = new(64);
    /// <summary>
    /// Due is on the scaled clock, so entries wait for as long as the time scale is 0.
    /// </summary>
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroys = new(16);
    /// <summary>
    /// Number of open BeginBuild calls; new behaviours wake straight away only while it is 0.
    /// </summary>
    private int _buildDepth;
    private double _fixedAccumulator;
    private bool _disposed;

    public GameEngine(ILoggerFactory? loggerFactory = null)
    {
        LoggerFactory = loggerFactory ?? NullLoggerFactory.Instance;
        Log = LoggerFactory.CreateLogger("Engine");
        _systems = new List<(IEngineSystem, int)>[Enum.GetValues<SystemPhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new();
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Dispatcher = new MainThreadDispatcher(LoggerFactory.CreateLogger<MainThreadDispatcher>());
        // Comes before the SceneManager is built, so anything reached from its constructor that
        // reads Current finds this engine. Scenes itself is still null up to that point.
        MakeCurrent();
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine of this thread (the main thread's engine when called from elsewhere).</summary>
    public static GameEngine Current => t_current ?? s_last ?? throw new InvalidOperationException("No engine is running: create a GameEngine first.");

    public static GameEngine? CurrentOrNull => t_current ?? s_last;

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public LayerTable Layers { get; } = new();

    /// <summary>Work posted from other threads; it runs at the start of the next frame, on the thread that created the engine.</summary>
    public MainThreadDispatcher Dispatcher { get; }
    public ILoggerFactory LoggerFactory { get; }
    internal ILogger Log { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal InvokeScheduler Invokes { get; }

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InTick { get; private set; }

    /// <summary>Counts for diagnostics and benchmarks.</summary>
    public int RunningSequences => Coroutines.Count;
    public int PendingInvokes => Invokes.Count;
    /// <summary>
    /// Length of the update list: it includes disabled behaviours, and slots emptied since the last
    /// compaction.
    /// </summary>
    public int TickedBehaviours => _updateList.Count;

    /// <summary>Makes this the engine the static facades read on this thread.</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_last = this;
    }

    public ILogger CreateLogger(string category) => LoggerFactory.CreateLogger(category);

    // ----- services and systems -----

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Removes the service registered as <typeparamref name="T"/> when it is <paramref name="service"/> (a newer one stays).</summary>
    public void RemoveService<T>(T service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, service)) _services.Remove(typeof(T));
    }

    public T RequireService<T>() where T : class
        => GetService<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}; the host must register one.");

    /// <summary>Adds a system to a phase; lower <paramref name="order"/> runs first, ties in registration order.</summary>
    public void AddSystem(IEngineSystem system, SystemPhase phase, int order = 0)
    {
        // Walks back from the end past strictly greater orders, which keeps ties in registration
        // order. With orders 0, 0, 5 already present, a new 0 stops at index 2, after both zeros
        // and before the 5.
        var list = _systems[(int)phase];
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > order) i--;
        list.Insert(i, (system, order));
    }

    public void RemoveSystem(IEngineSystem system)
    {
        foreach (var list in _systems) list.RemoveAll(s => ReferenceEquals(s.System, system));
    }

    /// <summary>
    /// Each system has its own try block, so one that throws is logged and the rest of the phase
    /// still runs. FixedStep may come here several times in a frame, or not at all.
    /// </summary>
    private void RunSystems(SystemPhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].System.Run(phase, Time); }
            catch (Exception ex) { Log.LogError(ex, "Engine system {System} failed in {Phase}.", list[i].System.GetType().Name, phase); }
        }
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> wall time. Tests pass a fixed value for a deterministic clock.</summary>
    public void Tick(float frameSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(GameEngine));
        // The clock moves first, so everything below sees this frame's time and delta.
        Time.BeginFrame(frameSeconds);
        InTick = true;
        Dispatcher.RunPending();
        RunSystems(SystemPhase.FrameStart);
        // Must precede the fixed steps and Update: CommitStarts is what puts behaviours into the
        // tick lists, so Start comes before a behaviour's first tick. One enabled later in the
        // frame gets its Start in the next frame.
        CommitStarts();
        RunFixedSteps();
        RunList(_updateList, TickKind.Update);
        Coroutines.FramePass();
        Invokes.Run();
        RunDelayedDestroys();
        RunSystems(SystemPhase.AfterUpdate);
        RunList(_lateList, TickKind.Late);
        RunSystems(SystemPhase.AfterLateUpdate);
        Coroutines.SpecialPass(WaitKind.EndOfFrame);
        CommitDestroys();
        Scenes.EndOfFrame();
        // Runs a second time so that destroys requested during the scene step are committed in
        // this frame instead of the next.
        CommitDestroys();
        RunSystems(SystemPhase.FrameEnd);
        // Compaction waits until the passes are over because RunList walks these lists by index,
        // and moving entries under it would skip behaviours or run them twice.
        if (_tickListsDirty) CompactTickLists();
        InTick = false;
        // Raised last, so code running inside the first frame reads 0.
        Time.FrameCount++;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        // The condition is tested before each frame and once more after the last, so a condition
        // that already holds costs no frame, and maxFrames of 0 only tests it.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick(frameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Turns the frame's scaled time into whole steps and carries the remainder over. At 1/60 s
    /// frames and a 0.02 s step, the first frame runs no step, the second reaches 0.0333, runs one
    /// and keeps 0.0133; six frames give five steps.
    /// </summary>
    private void RunFixedSteps()
    {
        double step = Time.FixedDeltaTime;
        _fixedAccumulator += Time._deltaTime;
        // Caps the steps of one frame. With the defaults, 0.3333 / 0.02 = 16.67 rounds up to 17. A
        // time scale of 4 on a 1/3 s frame adds 1.333 s, of which 17 steps use 0.34, and the rest
        // is cut to a single step below.
        int maxSteps = Math.Max(1, (int)Math.Ceiling(Time.MaximumDeltaTime / step));
        int steps = 0;
        // The small tolerance lets a step run when rounding leaves the sum a hair under a full
        // step; otherwise it would slip to the next frame.
        while (_fixedAccumulator >= step - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            Time._fixedTime += step;
            // While set, Time and DeltaTime report fixed-step values. The finally block clears it
            // so that Update never reads the fixed clock.
            Time._inFixedStep = true;
            try
            {
                RunList(_fixedList, TickKind.Fixed);
                RunSystems(SystemPhase.FixedStep);
                Coroutines.SpecialPass(WaitKind.FixedStep);
            }
            finally
            {
                Time._inFixedStep = false;
            }
        }
        // After a stall, drop the backlog rather than spiral.
        if (_fixedAccumulator > step) _fixedAccumulator = step;
        // A step taken through the tolerance can leave a tiny negative remainder.
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    private enum TickKind { Update, Fixed, Late }

    private void RunList(List<Behaviour?> list, TickKind kind)
    {
        // The count is taken up front, so entries appended during the pass would wait for the next
        // one. Disabled behaviours keep their slot and are skipped through _live, which is read
        // just before each call, so a behaviour disabled earlier in the same pass does not run.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b._live) continue;
            try
            {
                switch (kind)
                {
                    case TickKind.Update: b.CallUpdate(); break;
                    case TickKind.Fixed: b.CallFixedUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.LogError(ex, "{Hook} of {Type} on '{Object}' threw.", kind, b.GetType().Name, b._gameObject?.Name);
            }
        }
    }

    private void CommitStarts()
    {
        // Repeats because a Start may enable further behaviours, and theirs should run in this
        // frame too. The limit of 64 rounds stops an endless chain from hanging the frame;
        // whatever is left stays queued for the next one.
        for (int guard = 0; _pendingStart.Count > 0 && guard < 64; guard++)
        {
            var batch = _pendingStart;
            _pendingStart = _spareStart;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                // Cleared before the checks, so a behaviour skipped because it was disabled in the
                // meantime can be queued again when it is next enabled.
                b._startQueued = false;
                if (b._destroyed || b._started || !b._live) continue;
                b._started = true;
                try { b.CallStart(); }
                catch (Exception ex) { Log.LogError(ex, "Start of {Type} on '{Object}' threw.", b.GetType().Name, b._gameObject?.Name); }
                // Reached even when Start threw, so the behaviour still ticks. Registration
                // happens once per behaviour and lasts until it is destroyed; disabling does not
                // undo it.
                RegisterTicks(b);
            }
            batch.Clear();
            _spareStart = batch;
        }
    }

    /// <summary>
    /// Only hooks the type really overrides get a slot, so the passes spend no calls on empty base
    /// methods.
    /// </summary>
    private void RegisterTicks(Behaviour b)
    {
        var flags = TickFlagsOf(b.GetType());
        if ((flags & TickFlags.Update) != 0) { b._updateSlot = _updateList.Count; _updateList.Add(b); }
        if ((flags & TickFlags.Fixed) != 0) { b._fixedSlot = _fixedList.Count; _fixedList.Add(b); }
        if ((flags & TickFlags.Late) != 0) { b._lateSlot = _lateList.Count; _lateList.Add(b); }
    }

    private void UnregisterTicks(Behaviour b)
    {
        // The slot is emptied rather than removed, because removal would shift later entries away
        // from their stored indices and disturb a pass in progress. A negative slot means the
        // behaviour is not in that list.
        if (b._updateSlot >= 0) { _updateList[b._updateSlot] = null; b._updateSlot = -1; _tickListsDirty = true; }
        if (b._fixedSlot >= 0) { _fixedList[b._fixedSlot] = null; b._fixedSlot = -1; _tickListsDirty = true; }
        if (b._lateSlot >= 0) { _lateList[b._lateSlot] = null; b._lateSlot = -1; _tickListsDirty = true; }
    }

    private void CompactTickLists()
    {
        Compact(_updateList, static (b, i) => b._updateSlot = i);
        Compact(_fixedList, static (b, i) => b._fixedSlot = i);
        Compact(_lateList, static (b, i) => b._lateSlot = i);
        _tickListsDirty = false;

        // Slides live entries down over the holes in order, writing each new index back to its
        // owner. A list of A, null, B becomes A, B: B moves from slot 2 to slot 1 and the last
        // entry is trimmed.
        static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
        {
            int w = 0;
            for (int r = 0; r < list.Count; r++)
            {
                var b = list[r];
                if (b is null) continue;
                setSlot(b, w);
                list[w++] = b;
            }
            if (w < list.Count) list.RemoveRange(w, list.Count - w);
        }
    }

    [Flags]
    private enum TickFlags { None = 0, Update = 1, Fixed = 2, Late = 4 }

    /// <summary>
    /// Static, so engines on different threads share it, hence the concurrent dictionary. The
    /// reflection result depends only on the type, so a factory that happens to run twice gives the
    /// same flags.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TickFlags> s_tickFlags = new();

    private static TickFlags TickFlagsOf(Type type) => s_tickFlags.GetOrAdd(type, static t =>
    {
        var f = TickFlags.None;
        if (Overrides(t, "Update")) f |= TickFlags.Update;
        if (Overrides(t, "FixedUpdate")) f |= TickFlags.Fixed;
        if (Overrides(t, "LateUpdate")) f |= TickFlags.Late;
        return f;
    });

    /// <summary>
    /// True when the parameterless method found on the type traces back to a virtual on Behaviour
    /// but is declared further down. An unrelated method that merely shares the name has itself as
    /// base definition and does not count.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    // ----- building -----

    /// <summary>While building, behaviours added to new objects wait; at the end they get Awake and OnEnable in creation order.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (_buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        // Only the outermost EndBuild wakes anything, so nested templates are complete before the
        // first Awake.
        if (--_buildDepth > 0) return;
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var b = _pendingWake[i];
            b._pendingWake = false;
            // Behaviours on inactive objects are passed over here; with their waiting flag
            // cleared, they wake when UpdateHierarchy first activates the object.
            if (!b._destroyed && b._gameObject is { _activeInHierarchy: true }) WakeBehaviour(b);
        }
        _pendingWake.Clear();
    }

    internal GameObject Instantiate(Template template, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBuild();
        GameObject go;
        try
        {
            go = new GameObject("Instance", parent);
            template(go);
            // Placed before EndBuild so that Awake and OnEnable already see the final position and
            // rotation.
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
        }
        finally
        {
            // In a finally block so that a throwing template still lowers the build depth;
            // otherwise later behaviours would wait forever for their Awake.
            EndBuild();
        }
        return go;
    }

    // ----- lifecycle plumbing -----

    internal void RegisterNewObject(GameObject go, Transform? parent)
    {
        if (parent is null)
        {
            Scenes.AddRootToScene(go, null);
            // A root has no parent to inherit from, so its own flag decides. It can be set
            // directly because a new object holds only its Transform and has no behaviour to wake.
            go._activeInHierarchy = go._activeSelf;
        }
        else
        {
            go.Transform.SetParent(parent, false);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (_buildDepth > 0)
        {
            b._pendingWake = true;
            _pendingWake.Add(b);
            return;
        }
        if (b.GameObject._activeInHierarchy) WakeBehaviour(b);
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (b._pendingWake || b._destroyed) return;
        if (!b._awoken)
        {
            // Set before the call, so Awake runs at most once, even if it throws or toggles its
            // own object.
            b._awoken = true;
            try { b.CallAwake(); }
            catch (Exception ex) { Log.LogError(ex, "Awake of {Type} on '{Object}' threw.", b.GetType().Name, b._gameObject?.Name); }
        }
        // Checked again after Awake, which may have disabled or destroyed the behaviour,
        // deactivated its object, or already led to it being enabled.
        if (b.Enabled && !b._live && !b._destroyed && b.GameObject._activeInHierarchy) EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        // Set before the callback, so a behaviour that disables itself inside OnEnable is seen as
        // live and gets its OnDisable.
        b._live = true;
        try { b.CallOnEnable(); }
        catch (Exception ex) { Log.LogError(ex, "OnEnable of {Type} on '{Object}' threw.", b.GetType().Name, b._gameObject?.Name); }
        // Start happens once in a lifetime: enabling, disabling and enabling again before the next
        // frame leaves one queue entry, and a behaviour that has started is not queued again.
        if (!b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStart.Add(b);
        }
    }

    private void DisableBehaviour(Behaviour b)
    {
        if (!b._live) return;
        b._live = false;
        try { b.CallOnDisable(); }
        catch (Exception ex) { Log.LogError(ex, "OnDisable of {Type} on '{Object}' threw.", b.GetType().Name, b._gameObject?.Name); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake the change needs no action here, since WakeBehaviour reads Enabled itself
        // when the time comes.
        if (b._pendingWake || !b._awoken) return;
        if (b.Enabled)
        {
            if (b.GameObject._activeInHierarchy) EnableBehaviour(b);
        }
        else
        {
            DisableBehaviour(b);
        }
    }

    internal void OnActiveSelfChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        UpdateHierarchy(go.Transform, parent is null || parent.GameObject._activeInHierarchy);
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        UpdateHierarchy(go.Transform, parent is null || parent.GameObject._activeInHierarchy);
    }

    private void UpdateHierarchy(Transform t, bool parentActive)
    {
        var go = t.GameObject;
        if (go._destroyed) return;
        bool now = parentActive && go._activeSelf;
        // An unchanged result ends the walk, because children depend only on this state and their
        // own flags. Deactivating a parent therefore does nothing below a child that was already
        // inactive.
        if (now == go._activeInHierarchy) return;
        go._activeInHierarchy = now;
        var comps = go._components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) WakeBehaviour(b);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b) continue;
                // Advanced for every behaviour on the object, even one already disabled, so an
                // epoch value taken earlier no longer matches. Switching only Enabled off leaves
                // it alone.
                b._epoch++;
                DisableBehaviour(b);
            }
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            // A callback above may have changed this object's state; children follow its current state.
            UpdateHierarchy(children[i], go._activeInHierarchy);
        }
    }

    // ----- destruction -----

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Log.LogError("A Transform cannot be destroyed; destroy its object instead ('{Object}').", obj.Name);
            return;
        }
        // A delay that is zero, negative, NaN or infinite goes to the end-of-frame queue. A delay
        // of 0.5 requested at 2.0 is due at 2.5; the first frame whose time reaches that queues
        // the object after Update and destroys it before the frame ends.
        if (float.IsFinite(delay) && delay > 0f)
        {
            _delayedDestroys.Add((obj, Time._time + delay));
            return;
        }
        // Keeps an object from entering the queue twice. Delayed entries do not set this flag, so
        // an earlier plain request can still overtake them.
        if (obj._destroyRequested) return;
        obj._destroyRequested = true;
        _destroyQueue.Add(obj);
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        double now = Time._time;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _delayedDestroys[i];
            if (due > now) continue;
            _delayedDestroys.RemoveAt(i);
            if (!obj._destroyed) RequestDestroy(obj, 0f);
        }
    }

    private void CommitDestroys()
    {
        // OnDisable and OnDestroy may request more destroys; these land in the swapped-in list and
        // are handled in the next round. After 64 rounds the remainder waits for the next call.
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _destroyQueue;
            _destroyQueue = _spareDestroy;
            for (int i = 0; i < batch.Count; i++) DestroyNow(batch[i]);
            batch.Clear();
            _spareDestroy = batch;
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                // The whole subtree gets OnDisable before any OnDestroy, so no OnDisable in it
                // meets a relative this call has already marked destroyed. Unlinking from the
                // scene and the parent comes last, once the callbacks are done.
                if (go._activeInHierarchy) DeactivateForDestroy(go.Transform);
                DestroyTree(go.Transform);
                Scenes.RemoveObject(go);
                go.Transform.DetachForDestroy();
                break;
            case Behaviour b:
                b._epoch++;
                DisableBehaviour(b);
                FinishBehaviour(b);
                b._gameObject?._components.Remove(b);
                break;
            case Transform:
                Log.LogError("A Transform cannot be destroyed; destroy its object instead ('{Object}').", obj.Name);
                break;
            case Component c:
                c._destroyed = true;
                c._gameObject?._components.Remove(c);
                break;
        }
    }

    private void DeactivateForDestroy(Transform t)
    {
        var go = t.GameObject;
        if (!go._activeInHierarchy) return;
        // Cleared before the callbacks, so an OnDisable that asks whether its object is active
        // gets false, and a second visit returns early.
        go._activeInHierarchy = false;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            b._epoch++;
            DisableBehaviour(b);
        }
        for (int i = 0; i < t._children.Count; i++) DeactivateForDestroy(t._children[i]);
    }

    private void DestroyTree(Transform t)
    {
        var go = t.GameObject;
        if (go._destroyed) return;
        // Marked before its components and children, so a nested destroy of the same object from
        // OnDestroy returns at once. Components are flagged but stay in the list, where lookups
        // skip them.
        go._destroyed = true;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) FinishBehaviour(b);
            else comps[i]._destroyed = true;
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i]);
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b._destroyed) return;
        b._destroyed = true;
        // A behaviour that never had Awake, such as one on an object that was never active, gets
        // no OnDestroy either.
        if (b._awoken)
        {
            try { b.CallOnDestroy(); }
            catch (Exception ex) { Log.LogError(ex, "OnDestroy of {Type} on '{Object}' threw.", b.GetType().Name, b._gameObject?.Name); }
        }
        UnregisterTicks(b);
    }

    /// <summary>Destroys every object, persistent ones included, and releases the facades.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Runs while the facades can still resolve this engine, because OnDisable and OnDestroy
        // may use them.
        foreach (var root in Scenes.AllRoots()) DestroyNow(root);
        _disposed = true;
        // Cleared only if they still point here, so disposing an older engine leaves a newer
        // current one in place.
        if (ReferenceEquals(t_current, this)) t_current = null;
        if (ReferenceEquals(s_last, this)) s_last = null;
    }
}
