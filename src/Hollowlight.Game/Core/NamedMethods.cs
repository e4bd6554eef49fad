using System.Collections.Concurrent;
using System.Reflection;

namespace Hollowlight.Game.Core;

/// <summary>
/// Whether a behaviour type has the parameterless method that a call by name would run. The engine's deferred
/// call quietly does nothing for an unknown name; callers whose names come from content (revive routines, hint
/// callbacks) ask here first so a wrong name is reported. Answers are kept per type and name.
/// </summary>
public static class NamedMethods
{
    // Tests run engines on several threads at once; the game itself asks only from the main thread.
    private static readonly ConcurrentDictionary<(Type, string), bool> s_known = new();

    public static bool Exists(Type type, string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (s_known.TryGetValue((type, name), out bool found)) return found;
        return s_known.GetOrAdd((type, name), Find(type, name));
    }

    // The same lookup the deferred call makes: own and inherited methods, public or not, without parameters.
    private static bool Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m is not null && !m.IsGenericMethodDefinition) return true;
        }
        return false;
    }
}
