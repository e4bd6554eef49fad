using System.Numerics;
using Hollowlight.Engine.Platform;
using Raylib_cs;

namespace Hollowlight.Engine.Raylib;

/// <summary>Keyboard and mouse from the raylib window, sampled once per frame.</summary>
public sealed class RaylibInput : IRawInput
{
    private static readonly KeyboardKey[] s_map = BuildMap();
    private bool _locked;
    private Vector2 _mouse, _delta;
    private float _wheel;

    public void BeginFrame(double time)
    {
        _mouse = Raylib_cs.Raylib.GetMousePosition();
        _delta = Raylib_cs.Raylib.GetMouseDelta();
        _wheel = Raylib_cs.Raylib.GetMouseWheelMove();
    }

    public bool IsKeyDown(RawKey key) => Map(key) is var k && k != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyDown(k);
    public bool WasKeyPressed(RawKey key) => Map(key) is var k && k != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyPressed(k);
    public bool IsMouseDown(RawMouseButton button) => Raylib_cs.Raylib.IsMouseButtonDown(ToRaylib(button));
    public bool WasMousePressed(RawMouseButton button) => Raylib_cs.Raylib.IsMouseButtonPressed(ToRaylib(button));
    public Vector2 MousePosition => _mouse;
    public Vector2 MouseDelta => _delta;
    public float WheelDelta => _wheel;

    public bool CursorLocked
    {
        get => _locked;
        set
        {
            if (value == _locked) return;
            _locked = value;
            if (value) Raylib_cs.Raylib.DisableCursor();
            else Raylib_cs.Raylib.EnableCursor();
        }
    }

    private static KeyboardKey Map(RawKey key) => (uint)key < (uint)s_map.Length ? s_map[(int)key] : KeyboardKey.Null;

    private static MouseButton ToRaylib(RawMouseButton b) => b switch
    {
        RawMouseButton.Right => MouseButton.Right,
        RawMouseButton.Middle => MouseButton.Middle,
        _ => MouseButton.Left,
    };

    private static KeyboardKey[] BuildMap()
    {
        var keys = Enum.GetValues<RawKey>();
        var map = new KeyboardKey[keys.Length];
        for (var k = RawKey.A; k <= RawKey.Z; k++) map[(int)k] = KeyboardKey.A + (k - RawKey.A);
        for (var k = RawKey.D0; k <= RawKey.D9; k++) map[(int)k] = KeyboardKey.Zero + (k - RawKey.D0);
        for (var k = RawKey.F1; k <= RawKey.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - RawKey.F1);
        map[(int)RawKey.Space] = KeyboardKey.Space;
        map[(int)RawKey.Escape] = KeyboardKey.Escape;
        map[(int)RawKey.Enter] = KeyboardKey.Enter;
        map[(int)RawKey.Tab] = KeyboardKey.Tab;
        map[(int)RawKey.Backspace] = KeyboardKey.Backspace;
        map[(int)RawKey.LeftShift] = KeyboardKey.LeftShift;
        map[(int)RawKey.RightShift] = KeyboardKey.RightShift;
        map[(int)RawKey.LeftControl] = KeyboardKey.LeftControl;
        map[(int)RawKey.RightControl] = KeyboardKey.RightControl;
        map[(int)RawKey.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)RawKey.RightAlt] = KeyboardKey.RightAlt;
        map[(int)RawKey.Up] = KeyboardKey.Up;
        map[(int)RawKey.Down] = KeyboardKey.Down;
        map[(int)RawKey.Left] = KeyboardKey.Left;
        map[(int)RawKey.Right] = KeyboardKey.Right;
        return map;
    }
}
