using System.Numerics;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine;

/// <summary>Names of the actions the default map defines.</summary>
public static class InputActions
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Jump = "Jump";
    public const string Sprint = "Sprint";
    public const string PickUp = "PickUp";
    public const string Drone = "Drone";
    public const string Teleport = "Teleport";
    public const string Pause = "Pause";
    public const string K = "K";
    public const string Submit = "Submit";
    public const string Settings = "Settings";

    /// <summary>The boat panel's move and stop buttons.</summary>
    public const string BoatGo = "BoatGo";
    public const string BoatStop = "BoatStop";
    public const string Fire = "Fire";

    /// <summary>The HUD's show/hide button (its own key, so the platform key K does not also hide the HUD).</summary>
    public const string HudToggle = "HudToggle";
    public const string Leave = "Leave";

    /// <summary>The journal page, and the free hint tier of a pause or hint card.</summary>
    public const string Journal = "Journal";
    public const string Hint = "Hint";
}

/// <summary>A named action and the keys (or mouse buttons) bound to it.</summary>
public sealed class InputAction
{
    internal Key[] _keys;
    internal readonly Key[] _defaults;

    internal InputAction(string name, Key[] defaults)
    {
        Name = name;
        _defaults = defaults;
        _keys = (Key[])defaults.Clone();
    }

    public string Name { get; }

    /// <summary>The keys bound now; any of them drives the action.</summary>
    public ReadOnlySpan<Key> Bindings => _keys;

    public ReadOnlySpan<Key> DefaultBindings => _defaults;

    public bool IsHeld(InputState state)
    {
        var keys = _keys;
        for (int i = 0; i < keys.Length; i++)
            if (state.GetKey(keys[i])) return true;
        return false;
    }

    /// <summary>Went down this frame: one of its keys was pressed while none of the others was already held.</summary>
    public bool WasPressed(InputState state)
    {
        var keys = _keys;
        bool pressed = false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (state.GetKeyDown(keys[i])) pressed = true;
            else if (state.GetKey(keys[i])) return false;
        }
        return pressed;
    }

    /// <summary>Went up this frame: one of its keys was released and none is held now.</summary>
    public bool WasReleased(InputState state)
    {
        var keys = _keys;
        bool released = false;
        for (int i = 0; i < keys.Length; i++)
        {
            if (state.GetKey(keys[i])) return false;
            if (state.GetKeyUp(keys[i])) released = true;
        }
        return released;
    }
}

/// <summary>
/// Named actions bound to keys and mouse buttons, rebindable, saved as a small JSON string:
/// <c>{"bindings":{"Jump":["Space"],"Sprint":["LeftShift","RightShift"]}}</c>.
/// Reading an action by name never allocates; an unknown name reads as not held and is logged once.
/// </summary>
public sealed class InputMap
{
    private readonly Dictionary<string, InputAction> _actions = new(StringComparer.Ordinal);
    private readonly List<InputAction> _ordered = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    // Saved keys of actions no one has defined yet (a scene defines some when it opens): applied when the action is
    // defined, and written back by ToJson so a save before that scene opens keeps them.
    private readonly Dictionary<string, Key[]> _pending = new(StringComparer.Ordinal);
    private readonly ILogger _log;

    public InputMap(ILogger? log = null) => _log = log ?? NullLogger.Instance;

    /// <summary>The game's default bindings: WASD and arrows, Space jump, Shift sprint, F pick up, Q drone, T teleport, Escape pause, K, Enter submit, O settings, G and B the boat's go and stop, E fire, X leave a gun, U shows or hides the HUD, J the journal, H a free hint.</summary>
    public static InputMap CreateDefault(ILogger? log = null)
    {
        var map = new InputMap(log);
        map.Define(InputActions.MoveForward, Key.W, Key.UpArrow);
        map.Define(InputActions.MoveBack, Key.S, Key.DownArrow);
        map.Define(InputActions.MoveLeft, Key.A, Key.LeftArrow);
        map.Define(InputActions.MoveRight, Key.D, Key.RightArrow);
        map.Define(InputActions.Jump, Key.Space);
        map.Define(InputActions.Sprint, Key.LeftShift, Key.RightShift);
        map.Define(InputActions.PickUp, Key.F);
        map.Define(InputActions.Drone, Key.Q);
        map.Define(InputActions.Teleport, Key.T);
        map.Define(InputActions.Pause, Key.Escape);
        map.Define(InputActions.K, Key.K);
        map.Define(InputActions.Submit, Key.Enter, Key.KeypadEnter);
        map.Define(InputActions.Settings, Key.O);
        map.Define(InputActions.BoatGo, Key.G);
        map.Define(InputActions.BoatStop, Key.B);
        map.Define(InputActions.Fire, Key.E);
        map.Define(InputActions.Leave, Key.X);
        map.Define(InputActions.HudToggle, Key.U);
        map.Define(InputActions.Journal, Key.J);
        map.Define(InputActions.Hint, Key.H);
        return map;
    }

    /// <summary>A map with the default bindings, then the saved ones of <paramref name="json"/> on top (see <see cref="LoadJson"/>).</summary>
    public static InputMap FromJson(string? json, ILogger? log = null)
    {
        var map = CreateDefault(log);
        map.LoadJson(json);
        return map;
    }

    /// <summary>Bumped on every change of bindings, so prompts can refresh their labels.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<InputAction> Actions => _ordered;

    /// <summary>Defines an action with its default keys (or replaces the defaults and bindings of an existing one).</summary>
    public InputAction Define(string name, params Key[] defaults)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var action = new InputAction(name, Sanitize(defaults));
        if (_pending.Remove(name, out var saved)) action._keys = saved;
        if (_actions.TryGetValue(name, out var old)) _ordered[_ordered.IndexOf(old)] = action;
        else _ordered.Add(action);
        _actions[name] = action;
        Version++;
        return action;
    }

    public bool TryGetAction(string name, out InputAction action)
    {
        if (name is not null && _actions.TryGetValue(name, out var a)) { action = a; return true; }
        action = null!;
        return false;
    }

    public bool IsHeld(string action, InputState state) => Find(action)?.IsHeld(state) ?? false;
    public bool WasPressed(string action, InputState state) => Find(action)?.WasPressed(state) ?? false;
    public bool WasReleased(string action, InputState state) => Find(action)?.WasReleased(state) ?? false;

    /// <summary>-1 while only <paramref name="negative"/> is held, +1 while only <paramref name="positive"/> is, else 0.</summary>
    public float Axis(string negative, string positive, InputState state)
        => (IsHeld(positive, state) ? 1f : 0f) - (IsHeld(negative, state) ? 1f : 0f);

    /// <summary>A 2D direction from four actions, its length at most 1 (diagonals are not faster).</summary>
    public Vector2 Vector(string left, string right, string down, string up, InputState state)
    {
        var v = new Vector2(Axis(left, right, state), Axis(down, up, state));
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>The label of the action's first key, for on-screen prompts ("F", "Space", "Esc"); empty when unbound or unknown.</summary>
    public string GetLabel(string action)
    {
        var a = Find(action);
        return a is null || a._keys.Length == 0 ? string.Empty : Keys.Label(a._keys[0]);
    }

    /// <summary>Replaces the keys of <paramref name="action"/>. False (and logged) for an unknown action.</summary>
    public bool Rebind(string action, params Key[] keys)
    {
        var a = Find(action);
        if (a is null) return false;
        a._keys = Sanitize(keys);
        Version++;
        return true;
    }

    /// <summary>Binds <paramref name="key"/> alone to <paramref name="action"/> and takes it away from every other action.</summary>
    public bool RebindExclusive(string action, Key key)
    {
        var a = Find(action);
        if (a is null || key == Key.None) return false;
        foreach (var other in _ordered)
        {
            if (ReferenceEquals(other, a) || Array.IndexOf(other._keys, key) < 0) continue;
            other._keys = Array.FindAll(other._keys, k => k != key);
            _log.LogInformation("Key {Key} moved from action {From} to {To}.", key, other.Name, action);
        }
        a._keys = [key];
        Version++;
        return true;
    }

    public bool AddBinding(string action, Key key)
    {
        var a = Find(action);
        if (a is null || key == Key.None) return false;
        if (Array.IndexOf(a._keys, key) >= 0) return true;
        a._keys = [.. a._keys, key];
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var a in _ordered) a._keys = (Key[])a._defaults.Clone();
        _pending.Clear();
        Version++;
    }

    /// <summary>Every action and its keys by name.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartObject("bindings");
            foreach (var a in _ordered)
            {
                w.WriteStartArray(a.Name);
                foreach (var k in a._keys) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
            }
            foreach (var (name, keys) in _pending)
            {
                w.WriteStartArray(name);
                foreach (var k in keys) w.WriteStringValue(k.ToString());
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Applies saved bindings. Every action starts from its defaults; an action whose saved entry is malformed or
    /// names an unknown key keeps its defaults, and text that is not the expected JSON leaves all defaults. An entry
    /// for an action not defined yet is kept: it applies when <see cref="Define"/> makes the action, and
    /// <see cref="ToJson"/> writes it back until then.
    /// Problems are logged; nothing throws. True when everything applied cleanly (null or empty text counts as clean).
    /// </summary>
    public bool LoadJson(string? json)
    {
        ResetToDefaults();
        if (string.IsNullOrWhiteSpace(json)) return true;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex)
        {
            _log.LogError("Saved key bindings are not valid JSON ({Reason}); using the default bindings.", ex.Message);
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("bindings", out var bindings)
                || bindings.ValueKind != JsonValueKind.Object)
            {
                _log.LogError("Saved key bindings have no \"bindings\" object; using the default bindings.");
                return false;
            }
            bool clean = true;
            foreach (var entry in bindings.EnumerateObject())
            {
                if (!TryReadKeys(entry.Value, out var keys, out var problem))
                {
                    _log.LogError("Saved binding of action '{Action}' is unusable ({Problem}); it keeps its default keys.", entry.Name, problem);
                    clean = false;
                    continue;
                }
                if (_actions.TryGetValue(entry.Name, out var action)) action._keys = keys;
                else if (entry.Name.Length > 0)
                {
                    // Not defined yet: a scene defines it when it opens (the menu's "MoreSettings").
                    _pending[entry.Name] = keys;
                    _log.LogInformation("Saved key binding of action '{Action}' is kept until the action is defined.", entry.Name);
                }
            }
            Version++;
            return clean;
        }
    }

    private static bool TryReadKeys(JsonElement value, out Key[] keys, out string problem)
    {
        keys = [];
        if (value.ValueKind != JsonValueKind.Array) { problem = "not a list of key names"; return false; }
        var list = new List<Key>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || !Keys.TryParse(item.GetString(), out var key))
            {
                problem = $"unknown key {item.GetRawText()}";
                return false;
            }
            if (!list.Contains(key)) list.Add(key);
        }
        keys = list.ToArray();
        problem = string.Empty;
        return true;
    }

    private InputAction? Find(string name)
    {
        if (name is not null && _actions.TryGetValue(name, out var a)) return a;
        if (_reportedUnknown.Add(name ?? "<null>")) _log.LogError("Unknown input action '{Action}'; it is never held.", name);
        return null;
    }

    private static Key[] Sanitize(Key[]? keys)
    {
        if (keys is null || keys.Length == 0) return [];
        var list = new List<Key>(keys.Length);
        foreach (var k in keys)
            if (k != Key.None && Enum.IsDefined(k) && !list.Contains(k)) list.Add(k);
        return list.ToArray();
    }
}
