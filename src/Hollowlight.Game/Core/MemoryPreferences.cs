namespace Hollowlight.Game.Core;

/// <summary>
/// Stands in for the preference store when the host registered none: the same typed get/set rules, nothing written
/// to disk. The game keeps running; only persistence across restarts is lost.
/// </summary>
public sealed class MemoryPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // A value of another type reads as absent, exactly like the real store.
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);
}
