/*
 * Turns script text into timed events and replays them as if the devices had produced them.
 * InputScript.Parse yields a list sorted by time, and ScriptedRawInput walks it with a cursor that
 * only moves forward. BeginFrame applies the events that have come due to the script's own state,
 * and the queries combine that state with the wrapped source. It therefore has to run before a
 * frame's queries, and the constructor relies on the events already being in time order.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Platform;

/// <summary>One timed event of an input script.</summary>
public readonly record struct InputScriptEvent(double Time, InputScriptEventKind Kind, RawKey Key, RawMouseButton Button, Vector2 Value);

public enum InputScriptEventKind { KeyDown, KeyUp, MouseMove, MouseDown, MouseUp }

/// <summary>
/// A small text format for replaying input: one event per line, times in seconds of game time since start.
/// <code>
/// 0.5 key down W
/// 2.0 key up W
/// 1.0 mouse move 40 0      (relative movement in pixels during that frame)
/// 1.2 mouse down Left
/// </code>
/// Blank lines and lines starting with '#' are ignored; a malformed line is logged and skipped.
/// </summary>
public static class InputScript
{
    public static List<InputScriptEvent> Parse(IEnumerable<string> lines, ILogger? log = null)
    {
        var events = new List<InputScriptEvent>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            // Counted before the skip below, so the logged number still matches the input after
            // blank lines and comments.
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (TryParseLine(parts, out var ev)) events.Add(ev);
            else log?.LogError("Input script line {Line} is not understood and was skipped: '{Text}'.", lineNo, line);
        }
        // Playback stops at the first event still in the future, so an unsorted late event would
        // hold back the ones behind it.
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return events;
    }

    private static bool TryParseLine(string[] p, out InputScriptEvent ev)
    {
        ev = default;
        // The length check guards p[1] and p[2]. NaN gets past t < 0, so IsFinite is what rejects
        // it. The invariant culture keeps 0.5 readable where the decimal separator is a comma.
        if (p.Length < 3 || !double.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || !double.IsFinite(t)) return false;
        string device = p[1].ToLowerInvariant(), action = p[2].ToLowerInvariant();
        if (device == "key" && p.Length == 4 && (action == "down" || action == "up") && TryParseKey(p[3], out var key))
        {
            ev = new InputScriptEvent(t, action == "down" ? InputScriptEventKind.KeyDown : InputScriptEventKind.KeyUp, key, default, default);
            return true;
        }
        if (device == "mouse" && action == "move" && p.Length == 5
            && float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(p[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) && float.IsFinite(x) && float.IsFinite(y))
        {
            ev = new InputScriptEvent(t, InputScriptEventKind.MouseMove, default, default, new Vector2(x, y));
            return true;
        }
        if (device == "mouse" && (action == "down" || action == "up") && p.Length == 4 && Enum.TryParse<RawMouseButton>(p[3], true, out var b))
        {
            ev = new InputScriptEvent(t, action == "down" ? InputScriptEventKind.MouseDown : InputScriptEventKind.MouseUp, default, b, default);
            return true;
        }
        return false;
    }

    /// <summary>Key names as in <see cref="RawKey"/>; single digits and a few common aliases are accepted.</summary>
    public static bool TryParseKey(string name, out RawKey key)
    {
        // Must come before Enum.TryParse, which would read "7" as the numeric value 7, the key G.
        // Here 7 is added to D0 to give D7, so D0 to D9 must stay consecutive.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = RawKey.D0 + (name[0] - '0'); return true; }
        switch (name.ToLowerInvariant())
        {
            case "shift": key = RawKey.LeftShift; return true;
            case "ctrl": case "control": key = RawKey.LeftControl; return true;
            case "alt": key = RawKey.LeftAlt; return true;
            case "esc": key = RawKey.Escape; return true;
            case "return": key = RawKey.Enter; return true;
        }
        // Enum.TryParse also accepts numbers with no matching key, such as "500"; IsDefined
        // rejects them, since the key later indexes arrays.
        return Enum.TryParse(name, true, out key) && key != RawKey.None && Enum.IsDefined(key);
    }
}

/// <summary>Plays an input script over another input source (the real window, or none): either can press a key.</summary>
public sealed class ScriptedRawInput : IRawInput
{
    /// <summary>
    /// Fits as an array size because RawKey runs from 0 without gaps; a gap would push indexes past
    /// the end.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<RawKey>().Length;
    private readonly IRawInput _inner;
    private readonly InputScriptEvent[] _events;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private int _next;
    private Vector2 _delta;
    private Vector2 _position;

    public ScriptedRawInput(IReadOnlyList<InputScriptEvent> events, IRawInput? inner = null)
    {
        _events = events.ToArray();
        _inner = inner ?? new NullRawInput();
    }

    public bool Finished => _next >= _events.Length;

    public void BeginFrame(double time)
    {
        _inner.BeginFrame(time);
        Array.Clear(_pressed);
        Array.Clear(_mousePressed);
        _delta = Vector2.Zero;
        // The small slack admits an event whose time misses the frame's only by rounding. A long
        // frame applies several events at once.
        while (_next < _events.Length && _events[_next].Time <= time + 1e-9)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                // Only a change from up to down is a press, so _down is tested before it is set.
                case InputScriptEventKind.KeyDown: if (!_down[(int)e.Key]) _pressed[(int)e.Key] = true; _down[(int)e.Key] = true; break;
                // Leaves _pressed alone, so a down and up within one frame still shows as a press
                // though the key is no longer held.
                case InputScriptEventKind.KeyUp: _down[(int)e.Key] = false; break;
                // Moves of (40, 0) and (10, 5) due together give a delta of (50, 5), cleared next
                // frame, while _position keeps the running total.
                case InputScriptEventKind.MouseMove: _delta += e.Value; _position += e.Value; break;
                case InputScriptEventKind.MouseDown: if (!_mouseDown[(int)e.Button]) _mousePressed[(int)e.Button] = true; _mouseDown[(int)e.Button] = true; break;
                case InputScriptEventKind.MouseUp: _mouseDown[(int)e.Button] = false; break;
            }
        }
    }

    public bool IsKeyDown(RawKey key) => _down[(int)key] || _inner.IsKeyDown(key);
    public bool WasKeyPressed(RawKey key) => _pressed[(int)key] || _inner.WasKeyPressed(key);
    public bool IsMouseDown(RawMouseButton button) => _mouseDown[(int)button] || _inner.IsMouseDown(button);
    public bool WasMousePressed(RawMouseButton button) => _mousePressed[(int)button] || _inner.WasMousePressed(button);
    public Vector2 MousePosition => _inner.MousePosition + _position;
    public Vector2 MouseDelta => _inner.MouseDelta + _delta;

    /// <summary>Only the script's own pointer movement this frame (what a replay looks with, whatever the real pointer does).</summary>
    public Vector2 ScriptedMouseDelta => _delta;
    public float WheelDelta => _inner.WheelDelta;
    public bool CursorLocked { get => _inner.CursorLocked; set => _inner.CursorLocked = value; }
}
