using System.Numerics;
using Raylib_cs;

namespace Hollowlight.Engine.Raylib;

/// <summary>
/// Keyboard and mouse of the raylib window as the engine's input source: polled once per frame at the start of the
/// frame. The mouse's left button is pointer 0. The game's cursor request is applied here: a locked cursor is
/// hidden and reports raw movement only, so the pointer stays where the click that locked it landed.
/// Only changes are reported (a key that went down or up, a mouse that moved), so a replayed script composed
/// after this source keeps the keys and the pointer it holds while the real devices sit still.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildMap();
    private static readonly MouseButton[] s_buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle, MouseButton.Back, MouseButton.Forward];
    private bool _locked;
    private bool _hidden;
    private bool _focused = true;
    private readonly bool[] _keyDown = new bool[Keys.Count];
    private readonly bool[] _buttonDown = new bool[Keys.MouseButtonCount];
    private Vector2 _lastMouse = new(float.NaN);
    private int _settleFrames;

    /// <summary>True while the cursor is captured for mouse look.</summary>
    public bool CursorLocked => _locked;

    public void Sample(InputState state, GameTime time)
    {
        ApplyCursor(state);
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (!focused)
        {
            // Keys released while another window had focus never reach us: let go of everything once.
            if (_focused)
            {
                state.ReleaseAll();
                Array.Clear(_keyDown);
                Array.Clear(_buttonDown);
            }
            _focused = false;
            return;
        }
        _focused = true;

        if (_locked)
        {
            var d = Raylib_cs.Raylib.GetMouseDelta();
            // Capturing warps the cursor to the window centre; that jump arrives over the next frames and is not the player's.
            if (_settleFrames > 0) _settleFrames--;
            else if (d != Vector2.Zero) state.AddMouseDelta(d);
        }
        else
        {
            var p = Raylib_cs.Raylib.GetMousePosition();
            if (p != _lastMouse) { state.MoveMouse(p); _lastMouse = p; }
        }
        for (int b = 0; b < s_buttons.Length; b++)
        {
            var rb = s_buttons[b];
            bool down = Raylib_cs.Raylib.IsMouseButtonDown(rb);
            // A click shorter than a frame still counts: down, then up, in this one frame.
            if (!down && !_buttonDown[b] && Raylib_cs.Raylib.IsMouseButtonPressed(rb)) { state.SetMouseButton(b, true); state.SetMouseButton(b, false); }
            else if (down != _buttonDown[b]) state.SetMouseButton(b, down);
            _buttonDown[b] = down;
        }
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);
        var keys = s_keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, rk) = keys[i];
            bool down = Raylib_cs.Raylib.IsKeyDown(rk);
            ref bool was = ref _keyDown[(int)key];
            if (!down && !was && Raylib_cs.Raylib.IsKeyPressed(rk)) { state.SetKey(key, true); state.SetKey(key, false); }
            else if (down != was) state.SetKey(key, down);
            was = down;
        }
    }

    private void ApplyCursor(InputState state)
    {
        bool lockWanted = state.CursorLock == CursorLockMode.Locked;
        if (lockWanted != _locked)
        {
            _locked = lockWanted;
            if (lockWanted) Raylib_cs.Raylib.DisableCursor();
            else
            {
                Raylib_cs.Raylib.EnableCursor();
                _hidden = false;
            }
            _settleFrames = lockWanted ? 3 : 0;
            _lastMouse = new Vector2(float.NaN);
        }
        if (_locked) return;
        bool hide = !state.CursorVisible;
        if (hide == _hidden) return;
        _hidden = hide;
        if (hide) Raylib_cs.Raylib.HideCursor(); else Raylib_cs.Raylib.ShowCursor();
    }

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>(110);
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) list.Add((k, KeyboardKey.Kp0 + (k - Key.Keypad0)));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ]);
        return list.ToArray();
    }
}
