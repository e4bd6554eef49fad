using System.Globalization;
using System.Numerics;

namespace Hollowlight.Engine;

public enum InputEventKind
{
    KeyDown, KeyUp, MouseMove, MouseDelta, MouseButtonDown, MouseButtonUp, Scroll,
    PointerDown, PointerMove, PointerUp, PointerCancel,

    /// <summary>The replay is over and the run should end (the app quits on the frame it comes due).</summary>
    Quit,
}

/// <summary>One timed input event. <see cref="Code"/> is the key, the mouse button or the pointer id; <see cref="Value"/> a position or delta.</summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, int Code, Vector2 Value);

/// <summary>A problem in a script's text, with its 1-based line number.</summary>
public readonly record struct InputScriptError(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}

/// <summary>
/// A list of timed input events, built in code or parsed from text, replayed by <see cref="ScriptedInputSource"/>.
/// In code, a cursor time moves with <see cref="At"/> and <see cref="Wait"/> and each event is added at the cursor:
/// <c>new InputScript().At(0.5).KeyDown(Key.W).Wait(1).KeyUp(Key.W)</c>.
/// </summary>
/// <remarks>
/// Text format, one event per line (blank lines and text after <c>#</c> are ignored):
/// <code>
/// 0.50 key down W          # at 0.5 s after the replay started
/// +0.25 key up W           # 0.25 s after the previous line
/// wait 1                   # moves the time on by 1 s
/// mouse move 640 360       # a line without a time happens with the previous one
/// 1.00 pointer 1 down 900 500
/// 1.10 pointer 1 move 960 500
/// 1.20 pointer 1 up
/// </code>
/// Commands: <c>key down|up|tap KEY</c> (tap: down, up 0.05 s later); <c>mouse move X Y</c>, <c>mouse delta DX DY</c>,
/// <c>mouse down|up [left|right|middle]</c>, <c>mouse wheel DY</c>; <c>pointer ID down X Y</c>,
/// <c>pointer ID move X Y</c>, <c>pointer ID up [X Y]</c>, <c>pointer ID cancel</c>, <c>pointer ID drag X Y SECONDS</c>
/// (moves from the pointer's last scripted position to X Y in 1/60 s steps). Key names are the <see cref="Key"/>
/// names, case-insensitive, or a single letter or digit. Positions are screen pixels, origin top-left.
/// Pointer 0 is the mouse's left button. Times never go backwards; a line that fails to parse is reported with
/// its number and skipped.
/// </remarks>
public sealed class InputScript
{
    /// <summary>Step of the moves a drag is broken into.</summary>
    public const double DragStep = 1.0 / 60.0;

    /// <summary>How long a tapped key stays down.</summary>
    public const double TapLength = 0.05;

    private readonly List<InputEvent> _events = new();
    private readonly Dictionary<int, Vector2> _lastPointer = new();
    private double _cursor;

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Time of the last event.</summary>
    public double Duration => _events.Count == 0 ? 0 : _events[^1].Time;

    /// <summary>The time new events are added at.</summary>
    public double Cursor => _cursor;

    public InputScript At(double seconds) { _cursor = Math.Max(0, seconds); return this; }
    public InputScript Wait(double seconds) { if (seconds > 0) _cursor += seconds; return this; }

    public InputScript KeyDown(Key key) => Add(InputEventKind.KeyDown, (int)key, default);
    public InputScript KeyUp(Key key) => Add(InputEventKind.KeyUp, (int)key, default);

    /// <summary>Presses and releases <paramref name="key"/>, <see cref="TapLength"/> apart; the cursor stays.</summary>
    public InputScript KeyTap(Key key)
    {
        KeyDown(key);
        Insert(new InputEvent(_cursor + TapLength, InputEventKind.KeyUp, (int)key, default));
        return this;
    }

    public InputScript MouseMove(float x, float y) => Add(InputEventKind.MouseMove, 0, new Vector2(x, y));
    public InputScript MouseDelta(float dx, float dy) => Add(InputEventKind.MouseDelta, 0, new Vector2(dx, dy));
    public InputScript MouseDown(int button = 0) => Add(InputEventKind.MouseButtonDown, button, default);
    public InputScript MouseUp(int button = 0) => Add(InputEventKind.MouseButtonUp, button, default);
    public InputScript Scroll(float dy) => Add(InputEventKind.Scroll, 0, new Vector2(0, dy));

    public InputScript PointerDown(int id, float x, float y)
    {
        _lastPointer[id] = new Vector2(x, y);
        return Add(InputEventKind.PointerDown, id, new Vector2(x, y));
    }

    public InputScript PointerMove(int id, float x, float y)
    {
        _lastPointer[id] = new Vector2(x, y);
        return Add(InputEventKind.PointerMove, id, new Vector2(x, y));
    }

    public InputScript PointerUp(int id) => Add(InputEventKind.PointerUp, id, new Vector2(float.NaN));

    public InputScript PointerUp(int id, float x, float y)
    {
        _lastPointer[id] = new Vector2(x, y);
        return Add(InputEventKind.PointerUp, id, new Vector2(x, y));
    }

    public InputScript PointerCancel(int id) => Add(InputEventKind.PointerCancel, id, default);

    /// <summary>Ends the run here: a host that honours it stops on the frame this comes due.</summary>
    public InputScript Quit() => Add(InputEventKind.Quit, 0, default);

    /// <summary>Moves pointer <paramref name="id"/> from its last scripted position to (x, y) over <paramref name="seconds"/>; the cursor ends after it.</summary>
    public InputScript Drag(int id, float x, float y, double seconds)
    {
        var from = _lastPointer.TryGetValue(id, out var p) ? p : new Vector2(x, y);
        var to = new Vector2(x, y);
        int steps = Math.Max(1, (int)Math.Ceiling(seconds / DragStep - 1e-9));
        double start = _cursor;
        for (int i = 1; i <= steps; i++)
        {
            _cursor = start + seconds * i / steps;
            var at = Vector2.Lerp(from, to, (float)i / steps);
            Add(InputEventKind.PointerMove, id, at);
        }
        _lastPointer[id] = to;
        return this;
    }

    private InputScript Add(InputEventKind kind, int code, Vector2 value)
    {
        Insert(new InputEvent(_cursor, kind, code, value));
        return this;
    }

    // Keeps the list in time order; events at the same time stay in the order they were added.
    private void Insert(InputEvent e)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
    }

    /// <summary>Parses the text format (see the remarks). Lines with errors are skipped and reported.</summary>
    public static InputScript Parse(string? text, out IReadOnlyList<InputScriptError> errors)
    {
        var script = new InputScript();
        var problems = new List<InputScriptError>();
        errors = problems;
        if (string.IsNullOrEmpty(text)) return script;
        double previous = 0;
        int lineNo = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNo++;
            var line = rawLine;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            string? error = ParseLine(script, t, ref previous);
            if (error is not null) problems.Add(new InputScriptError(lineNo, error));
        }
        return script;
    }

    private static string? ParseLine(InputScript s, string[] t, ref double previous)
    {
        int i = 0;
        double time = previous;
        if (t[0].Equals("wait", StringComparison.OrdinalIgnoreCase))
        {
            if (t.Length != 2 || !TryNumber(t[1], out double w) || w < 0) return "wait needs one non-negative number of seconds";
            previous += w;
            return null;
        }
        if (t[0][0] == '+' || char.IsDigit(t[0][0]) || t[0][0] == '.')
        {
            bool relative = t[0][0] == '+';
            if (!TryNumber(relative ? t[0][1..] : t[0], out double v) || v < 0) return $"'{t[0]}' is not a time in seconds";
            time = relative ? previous + v : v;
            if (time < previous - 1e-9)
                return $"time {Fmt(time)} is earlier than the previous line's {Fmt(previous)}; times must not go backwards";
            i = 1;
        }
        if (i >= t.Length) return "a time needs a command after it";
        s.At(time);
        string? err = ParseCommand(s, t, i);
        // A drag moves the time on to its end; later lines count from there.
        if (err is null) previous = s._cursor;
        return err;
    }

    private static string? ParseCommand(InputScript s, string[] t, int i)
    {
        string cmd = t[i].ToLowerInvariant();
        int n = t.Length - i;
        switch (cmd)
        {
            case "quit":
                if (n != 1) return "expected 'quit' on its own";
                s.Quit();
                return null;
            case "key":
                {
                    if (n != 3) return "expected 'key down|up|tap KEY'";
                    if (!TryParseKey(t[i + 2], out var key)) return $"unknown key '{t[i + 2]}'";
                    switch (t[i + 1].ToLowerInvariant())
                    {
                        case "down": s.KeyDown(key); return null;
                        case "up": s.KeyUp(key); return null;
                        case "tap": s.KeyTap(key); return null;
                        default: return $"unknown key action '{t[i + 1]}' (down, up or tap)";
                    }
                }
            case "mouse":
                {
                    if (n < 2) return "expected 'mouse move|delta|down|up|wheel ...'";
                    string what = t[i + 1].ToLowerInvariant();
                    switch (what)
                    {
                        case "move":
                        case "delta":
                            if (n != 4 || !TryNumber(t[i + 2], out double x) || !TryNumber(t[i + 3], out double y))
                                return $"expected 'mouse {what} X Y' with two numbers";
                            if (what == "move") s.MouseMove((float)x, (float)y); else s.MouseDelta((float)x, (float)y);
                            return null;
                        case "down":
                        case "up":
                            {
                                int button = 0;
                                if (n == 3)
                                {
                                    button = t[i + 2].ToLowerInvariant() switch { "left" => 0, "right" => 1, "middle" => 2, _ => -1 };
                                    if (button < 0) return $"unknown mouse button '{t[i + 2]}' (left, right or middle)";
                                }
                                else if (n != 2) return $"expected 'mouse {what} [left|right|middle]'";
                                if (what == "down") s.MouseDown(button); else s.MouseUp(button);
                                return null;
                            }
                        case "wheel":
                            if (n != 3 || !TryNumber(t[i + 2], out double d)) return "expected 'mouse wheel DY' with a number";
                            s.Scroll((float)d);
                            return null;
                        default: return $"unknown mouse action '{t[i + 1]}'";
                    }
                }
            case "pointer":
                {
                    if (n < 3 || !int.TryParse(t[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                        return "expected 'pointer ID down|move|up|cancel|drag ...' with a non-negative whole id";
                    string what = t[i + 2].ToLowerInvariant();
                    double x = 0, y = 0;
                    bool hasXY = n >= 5 && TryNumber(t[i + 3], out x) && TryNumber(t[i + 4], out y);
                    switch (what)
                    {
                        case "down":
                        case "move":
                            if (n != 5 || !hasXY) return $"expected 'pointer {id} {what} X Y' with two numbers";
                            if (what == "down") s.PointerDown(id, (float)x, (float)y); else s.PointerMove(id, (float)x, (float)y);
                            return null;
                        case "up":
                            if (n == 3) { s.PointerUp(id); return null; }
                            if (n != 5 || !hasXY) return $"expected 'pointer {id} up' or 'pointer {id} up X Y'";
                            s.PointerUp(id, (float)x, (float)y);
                            return null;
                        case "cancel":
                            if (n != 3) return $"expected 'pointer {id} cancel'";
                            s.PointerCancel(id);
                            return null;
                        case "drag":
                            if (n != 6 || !hasXY || !TryNumber(t[i + 5], out double secs) || secs < 0)
                                return $"expected 'pointer {id} drag X Y SECONDS'";
                            s.Drag(id, (float)x, (float)y, secs);
                            return null;
                        default: return $"unknown pointer action '{t[i + 2]}'";
                    }
                }
            default:
                return $"unknown command '{t[i]}' (key, mouse, pointer or wait)";
        }
    }

    private static bool TryNumber(string s, out double v)
        => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    /// <summary>A key's name, or one of the short names people write in scripts ("shift", "esc", "up").</summary>
    private static bool TryParseKey(string name, out Key key)
    {
        switch (name.ToLowerInvariant())
        {
            case "shift": key = Key.LeftShift; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "up": key = Key.UpArrow; return true;
            case "down": key = Key.DownArrow; return true;
            case "left": key = Key.LeftArrow; return true;
            case "right": key = Key.RightArrow; return true;
        }
        return Keys.TryParse(name, out key);
    }

    private static string Fmt(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
