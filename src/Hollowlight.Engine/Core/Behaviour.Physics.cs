using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowlight.Engine;

/// <summary>Trigger and collision hooks. The physics world calls them after each fixed step.</summary>
public abstract partial class Behaviour
{
    // Which physics hooks this type overrides, found once per type so dispatch skips behaviours that listen to nothing.
    internal PhysicsHooks PhysicsHookMask => _physicsHooks ??= PhysicsHookScan.Of(GetType());
    private PhysicsHooks? _physicsHooks;

    /// <summary>Another collider started to overlap a trigger of this object (or this object's collider entered a trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called every fixed step while the overlap lasts.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended: the colliders separated, or either side was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact with another collider began. The value is a copy, safe to keep.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
}

[Flags]
internal enum PhysicsHooks
{
    None = 0,
    TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
    CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
}

internal static class PhysicsHookScan
{
    private static readonly ConcurrentDictionary<Type, PhysicsHooks> s_cache = new();

    public static PhysicsHooks Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var f = PhysicsHooks.None;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) f |= PhysicsHooks.TriggerEnter;
        if (Overrides(t, "OnTriggerStay", typeof(Collider))) f |= PhysicsHooks.TriggerStay;
        if (Overrides(t, "OnTriggerExit", typeof(Collider))) f |= PhysicsHooks.TriggerExit;
        if (Overrides(t, "OnCollisionEnter", typeof(Collision))) f |= PhysicsHooks.CollisionEnter;
        if (Overrides(t, "OnCollisionStay", typeof(Collision))) f |= PhysicsHooks.CollisionStay;
        if (Overrides(t, "OnCollisionExit", typeof(Collision))) f |= PhysicsHooks.CollisionExit;
        return f;
    });

    private static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [arg], null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
