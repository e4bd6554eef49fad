using System.Collections;

namespace Hollowlight.Engine;

/// <summary>
/// A scripted component. The engine calls the hooks in this order: <see cref="Awake"/> when the object first
/// becomes active in the hierarchy, <see cref="OnEnable"/>, <see cref="Start"/> before the first
/// <see cref="Update"/>, then every frame <see cref="FixedUpdate"/> (per fixed step), <see cref="Update"/>,
/// <see cref="LateUpdate"/>; <see cref="OnDisable"/> and <see cref="OnDestroy"/> on the way out.
/// Only types that override the per-frame hooks are ticked, so empty hooks cost nothing.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _startQueued;
    internal bool _live; // OnEnable called and OnDisable not yet: "active and enabled"
    internal int _epoch;  // bumped on every OnDisable, so sequences started earlier know they are stale
    internal int _updateSlot = -1, _fixedSlot = -1, _lateSlot = -1;
    internal bool _pendingWake; // added while a scene or template was being built; woken when the build ends

    /// <summary>Enabled behaviours are updated; disabling calls OnDisable once, enabling calls OnEnable once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            GameEngine.Current.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy (and OnEnable has run).</summary>
    public bool IsActiveAndEnabled => _live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the hooks through these, so subclasses in any assembly override them as plain protected members.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a timed sequence; it runs to its first yield now and then in the frame loop until it ends, is stopped, or this object is deactivated or destroyed.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => GameEngine.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => GameEngine.Current.Coroutines.Stop(coroutine);

    public void StopCoroutine(IEnumerator routine) => GameEngine.Current.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => GameEngine.Current.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds, on the invoke pass (never inside the current call, even with delay 0). An unknown name does nothing.</summary>
    public void Invoke(string methodName, float delay) => GameEngine.Current.Invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => GameEngine.Current.Invokes.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending call of <paramref name="methodName"/> on this behaviour.</summary>
    public void CancelInvoke(string methodName) => GameEngine.Current.Invokes.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this behaviour.</summary>
    public void CancelInvoke() => GameEngine.Current.Invokes.Cancel(this, null);

    public bool IsInvoking(string methodName) => GameEngine.Current.Invokes.IsPending(this, methodName);

    public bool IsInvoking() => GameEngine.Current.Invokes.IsPending(this, null);
}
