/*
 * Keeps delayed calls in one list sorted by due time, then by sequence number, and fires the due
 * ones from its head. Schedule turns a method name into a delegate through MethodCache and inserts
 * an entry; Run takes due entries out, puts repeating ones back and makes the calls; Cancel and
 * IsPending scan by target reference and name. Run stops at the first entry not yet due, so
 * entries must go in through Insert to keep the order.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// Deferred calls by method name. A call always runs on a later invoke pass than the one that scheduled it,
/// in order of due time, then of scheduling. Methods are resolved once per type and name into delegates.
/// </summary>
internal sealed class InvokeScheduler(GameEngine engine)
{
    private struct Entry
    {
        public Behaviour Target;
        public string Name;
        public Action<Behaviour> Call;
        public double Due;
        public float Rate;
        /// <summary>
        /// Breaks ties between equal due times and, compared with the limit in Run, marks the
        /// entries added during the current pass.
        /// </summary>
        public long Seq;
    }

    private readonly List<Entry> _entries = new(256);
    private long _seq;

    public int Count => _entries.Count;

    public void Schedule(Behaviour target, string methodName, float delay, float repeatRate)
    {
        if (target._destroyed || string.IsNullOrEmpty(methodName)) return;
        var call = MethodCache.Resolve(target.GetType(), methodName, engine.Log);
        if (call is null) return;
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        if (repeatRate >= 0f && !(repeatRate > 0f))
        {
            engine.Log.LogError("InvokeRepeating of {Method} on '{Object}' needs a rate above 0; it runs once.", methodName, target._gameObject?.Name);
            repeatRate = -1f;
        }
        Insert(new Entry
        {
            Target = target,
            Name = methodName,
            Call = call,
            Due = engine.Time._time + delay,
            Rate = repeatRate,
            Seq = _seq++,
        });
    }

    private void Insert(in Entry e)
    {
        // Binary search for the first entry that sorts after e; ties keep scheduling order.
        int lo = 0, hi = _entries.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var m = _entries[mid];
            if (m.Due < e.Due || (m.Due == e.Due && m.Seq < e.Seq)) lo = mid + 1;
            else hi = mid;
        }
        _entries.Insert(lo, e);
    }

    public void Run()
    {
        double now = engine.Time._time;
        // Entries added from here on get a Seq of at least limit, so a call that reschedules
        // itself with zero delay can't keep this loop running.
        long limit = _seq;
        int i = 0;
        while (i < _entries.Count)
        {
            var e = _entries[i];
            if (e.Due > now) break;
            // Steps over the entry instead of stopping, since older entries that are also due may
            // sit behind it.
            if (e.Seq >= limit) { i++; continue; }
            _entries.RemoveAt(i);
            if (e.Target._destroyed) continue;
            if (e.Rate > 0f)
            {
                // Counted from the old due time, not from now, so late frames cause no drift. With
                // Rate 0.5, Due 1.0 and now 2.2 the next Due is 1.5, but the new Seq holds it back
                // until the next pass: one call per pass until it has caught up.
                e.Due += e.Rate;
                e.Seq = _seq++;
                // Put back before the call, so the method can cancel its own repetition and an
                // exception doesn't end it.
                Insert(e);
            }
            try
            {
                e.Call(e.Target);
            }
            catch (Exception ex)
            {
                engine.Log.LogError(ex, "Deferred call {Method} on '{Object}' threw.", e.Name, e.Target._gameObject?.Name);
            }
        }
    }

    public void Cancel(Behaviour target, string? methodName)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (ReferenceEquals(e.Target, target) && (methodName is null || string.Equals(e.Name, methodName, StringComparison.Ordinal)))
                _entries.RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour target, string? methodName)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Target, target) && (methodName is null || string.Equals(e.Name, methodName, StringComparison.Ordinal)))
                return true;
        return false;
    }
}

/// <summary>Resolves a parameterless instance method by name into a delegate, once per type and name.</summary>
internal static class MethodCache
{
    /// <summary>
    /// A null value records that no such method was found, so failed lookups are cached too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>?> s_cache = new();

    public static Action<Behaviour>? Resolve(Type type, string name, ILogger log)
    {
        if (s_cache.TryGetValue((type, name), out var call)) return call;
        call = Build(type, name);
        if (call is null)
            log.LogDebug("No parameterless method {Method} on {Type}; the deferred call does nothing.", name, type.Name);
        return s_cache.GetOrAdd((type, name), call);
    }

    private static Action<Behaviour>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes up one level at a time because reflection on a derived type doesn't return the
        // private methods of its bases. The most derived match wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m is null || m.IsGenericMethodDefinition) continue;
            // void can't be a type argument, so methods that return something need a helper of
            // their own, which drops the result.
            var helper = m.ReturnType == typeof(void)
                ? typeof(MethodCache).GetMethod(nameof(MakeAction), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(m.DeclaringType!)
                : typeof(MethodCache).GetMethod(nameof(MakeFunc), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(m.DeclaringType!, m.ReturnType);
            return (Action<Behaviour>)helper.Invoke(null, [m])!;
        }
        return null;
    }

    private static Action<Behaviour> MakeAction<T>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Action<T>>();
        // The cast goes through object because T has no declared relation to Behaviour.
        return b => d((T)(object)b);
    }

    private static Action<Behaviour> MakeFunc<T, TResult>(MethodInfo m) where T : class
    {
        var d = m.CreateDelegate<Func<T, TResult>>();
        return b => d((T)(object)b);
    }
}
