namespace Hollowlight.Engine;

/// <summary>
/// A key of the keyboard, or a mouse button. Mouse buttons are keys too so that one binding type covers
/// both (an action bound to <see cref="MouseLeft"/> is held while the left button is).
/// </summary>
/// <remarks>Values are stable: bindings are saved by name, but the backend may keep a table indexed by value.</remarks>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, CapsLock,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Backquote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod, KeypadEnter,
    MouseLeft, MouseRight, MouseMiddle, MouseBack, MouseForward,
}

/// <summary>Names and on-screen labels of keys.</summary>
public static class Keys
{
    /// <summary>One past the largest key value; the size of tables indexed by key.</summary>
    public const int Count = (int)Key.MouseForward + 1;

    /// <summary>Number of mouse buttons the input state tracks (left, right, middle, back, forward).</summary>
    public const int MouseButtonCount = 5;

    private static readonly string[] s_labels = BuildLabels();

    /// <summary>The key of mouse button <paramref name="button"/> (0 left, 1 right, 2 middle, 3 back, 4 forward), or None.</summary>
    public static Key MouseButton(int button) => (uint)button < MouseButtonCount ? Key.MouseLeft + button : Key.None;

    public static bool IsMouseButton(Key key) => key >= Key.MouseLeft && key <= Key.MouseForward;

    /// <summary>A short label for on-screen prompts ("W", "Space", "Shift", "Esc", "LMB"). Never allocates.</summary>
    public static string Label(Key key) => (uint)key < (uint)s_labels.Length ? s_labels[(int)key] : string.Empty;

    /// <summary>Parses a key's enum name (case-insensitive), also accepting a single letter or digit ("w", "5").</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Key key)
    {
        text = text.Trim();
        if (text.Length == 1)
        {
            char c = char.ToUpperInvariant(text[0]);
            if (c is >= 'A' and <= 'Z') { key = Key.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Digit0 + (c - '0'); return true; }
        }
        // Numeric strings would parse as enum values; keys are only ever written by name.
        if (text.Length > 0 && (char.IsDigit(text[0]) || text[0] == '-')) { key = Key.None; return false; }
        if (Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None) return true;
        key = Key.None;
        return false;
    }

    private static string[] BuildLabels()
    {
        var labels = new string[Count];
        foreach (var k in Enum.GetValues<Key>()) labels[(int)k] = k.ToString();
        labels[(int)Key.None] = string.Empty;
        for (int i = 0; i < 10; i++)
        {
            labels[(int)Key.Digit0 + i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            labels[(int)Key.Keypad0 + i] = "Num " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        labels[(int)Key.Escape] = "Esc";
        labels[(int)Key.Backspace] = "Backspace";
        labels[(int)Key.Delete] = "Del";
        labels[(int)Key.Insert] = "Ins";
        labels[(int)Key.PageUp] = "PgUp";
        labels[(int)Key.PageDown] = "PgDn";
        labels[(int)Key.UpArrow] = "↑";
        labels[(int)Key.DownArrow] = "↓";
        labels[(int)Key.LeftArrow] = "←";
        labels[(int)Key.RightArrow] = "→";
        labels[(int)Key.LeftShift] = labels[(int)Key.RightShift] = "Shift";
        labels[(int)Key.LeftControl] = labels[(int)Key.RightControl] = "Ctrl";
        labels[(int)Key.LeftAlt] = labels[(int)Key.RightAlt] = "Alt";
        labels[(int)Key.CapsLock] = "Caps";
        labels[(int)Key.Minus] = "-";
        labels[(int)Key.Equals] = "=";
        labels[(int)Key.LeftBracket] = "[";
        labels[(int)Key.RightBracket] = "]";
        labels[(int)Key.Backslash] = "\\";
        labels[(int)Key.Semicolon] = ";";
        labels[(int)Key.Apostrophe] = "'";
        labels[(int)Key.Comma] = ",";
        labels[(int)Key.Period] = ".";
        labels[(int)Key.Slash] = "/";
        labels[(int)Key.Backquote] = "`";
        labels[(int)Key.KeypadPlus] = "Num +";
        labels[(int)Key.KeypadMinus] = "Num -";
        labels[(int)Key.KeypadMultiply] = "Num *";
        labels[(int)Key.KeypadDivide] = "Num /";
        labels[(int)Key.KeypadPeriod] = "Num .";
        labels[(int)Key.KeypadEnter] = "Num Enter";
        labels[(int)Key.MouseLeft] = "LMB";
        labels[(int)Key.MouseRight] = "RMB";
        labels[(int)Key.MouseMiddle] = "MMB";
        labels[(int)Key.MouseBack] = "Mouse 4";
        labels[(int)Key.MouseForward] = "Mouse 5";
        return labels;
    }
}

/// <summary>Buttons of a gamepad (optional; a source without a gamepad leaves them up).</summary>
public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Select, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>Axes of a gamepad, each -1..1 (triggers 0..1). Stick Y is positive up.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}

/// <summary>What the game asks of the system cursor; the host honours it.</summary>
public enum CursorLockMode
{
    /// <summary>Free cursor.</summary>
    None,
    /// <summary>Hidden and held in the window centre; only the mouse delta moves (mouse look).</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}
