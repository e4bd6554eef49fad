using Hollowlight.Engine;
using Hollowlight.Engine.Services;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Core;

/// <summary>
/// The game's view of the preference store the host registered on the running engine. Without one (a test or a
/// tool host), it logs once and keeps the values in memory for that engine, so nothing crashes and nothing is
/// saved.
/// </summary>
public static class Prefs
{
    // Used only when no engine runs at all; a new engine gets its own.
    private static MemoryPreferences? s_orphan;

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store(out var memory);
        return store?.GetInt(key, defaultValue) ?? memory!.GetInt(key, defaultValue);
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store(out var memory);
        return store?.GetFloat(key, defaultValue) ?? memory!.GetFloat(key, defaultValue);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store(out var memory);
        return store?.GetString(key, defaultValue) ?? memory!.GetString(key, defaultValue);
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store(out var memory);
        if (store is not null) store.SetInt(key, value);
        else memory!.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store(out var memory);
        if (store is not null) store.SetFloat(key, value);
        else memory!.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var store = Store(out var memory);
        if (store is not null) store.SetString(key, value);
        else memory!.SetString(key, value);
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var store = Store(out var memory);
        return store?.HasKey(key) ?? memory!.HasKey(key);
    }

    /// <summary>Writes the store to disk; false when it could not (logged by the store) or when there is only the in-memory stand-in.</summary>
    public static bool Save() => Store(out _)?.Save() ?? false;

    private static PreferenceStore? Store(out MemoryPreferences? memory)
    {
        memory = null;
        var engine = GameEngine.CurrentOrNull;
        if (engine is null)
        {
            memory = s_orphan ??= new MemoryPreferences();
            return null;
        }
        var store = engine.GetService<PreferenceStore>();
        if (store is not null) return store;
        memory = engine.GetService<MemoryPreferences>();
        if (memory is null)
        {
            memory = new MemoryPreferences();
            engine.SetService(memory);
            GameLog.For(nameof(Prefs)).LogError("No preference store is registered on the engine; preferences are kept in memory only and will not be saved.");
        }
        return null;
    }
}
