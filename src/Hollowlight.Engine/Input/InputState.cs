using System.Numerics;

namespace Hollowlight.Engine;

/// <summary>Where a pointer is in its press: the frame it went down, moved, held still, or went up.</summary>
public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger-like pointer, in screen pixels (origin top-left, y down). The mouse's left button is pointer 0;
/// touch pointers have other ids. A pointer exists from the frame it went down to the frame it went up.
/// </summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    /// <summary>Movement this frame.</summary>
    public Vector2 Delta;
    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition;
    public PointerPhase Phase;
    /// <summary>It went down this frame (also true when it went down and up in the same frame, Phase being Ended).</summary>
    public bool PressedThisFrame;

    public readonly bool IsDown => Phase is PointerPhase.Began or PointerPhase.Moved or PointerPhase.Stationary;
    public readonly bool ReleasedThisFrame => Phase is PointerPhase.Ended or PointerPhase.Canceled;
}

/// <summary>
/// The input of one frame: keys (and mouse buttons as keys), the mouse, pointers and an optional gamepad.
/// The input system clears the per-frame edges with <see cref="BeginFrame"/>, then the host's
/// <see cref="IInputSource"/> writes what happened; the rest of the frame reads it. Edges (pressed, released)
/// last exactly one frame, and a key that goes down and up within one frame still reports both.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointers beyond this many at once are ignored.</summary>
    public const int MaxPointers = 10;

    private const byte Held = 1, Pressed = 2, Released = 4;
    private const int GamepadButtonCount = (int)GamepadButton.DpadRight + 1;
    private const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly byte[] _keys = new byte[Keys.Count];
    private readonly byte[] _pad = new byte[GamepadButtonCount];
    private readonly float[] _axes = new float[GamepadAxisCount];
    private readonly Pointer[] _pointers = new Pointer[MaxPointers];
    private int _pointerCount;
    private int _heldCount;
    private bool _anyPressed;
    private Vector2 _mousePosition, _mouseDelta, _scroll;

    /// <summary>Frames begun so far.</summary>
    public int Frame { get; private set; }

    // ----- cursor requests (the game writes, the host honours) -----

    public CursorLockMode CursorLock { get; set; }
    public bool CursorVisible { get; set; } = true;

    // ----- reading -----

    public bool GetKey(Key key) => (Flags(key) & Held) != 0;
    public bool GetKeyDown(Key key) => (Flags(key) & Pressed) != 0;
    public bool GetKeyUp(Key key) => (Flags(key) & Released) != 0;

    /// <summary>Some key or mouse button is held.</summary>
    public bool AnyKey => _heldCount > 0;

    /// <summary>Some key or mouse button went down this frame.</summary>
    public bool AnyKeyDown => _anyPressed;

    /// <summary>The first key (lowest value) that went down this frame; for "press a key to bind" screens.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        if (_anyPressed)
        {
            for (int i = 1; i < _keys.Length; i++)
                if ((_keys[i] & Pressed) != 0) { key = (Key)i; return true; }
        }
        key = Key.None;
        return false;
    }

    /// <summary>Mouse buttons: 0 left, 1 right, 2 middle, 3 back, 4 forward.</summary>
    public bool GetMouseButton(int button) => GetKey(Keys.MouseButton(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(Keys.MouseButton(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(Keys.MouseButton(button));

    /// <summary>Mouse position in screen pixels, origin top-left, y down.</summary>
    public Vector2 MousePosition => _mousePosition;

    /// <summary>Mouse movement this frame in pixels (y down); with a locked cursor this is the raw movement.</summary>
    public Vector2 MouseDelta => _mouseDelta;

    /// <summary>Wheel movement this frame; Y positive away from the user.</summary>
    public Vector2 ScrollDelta => _scroll;

    /// <summary>False until the source reports a mouse position (touch-only hosts never do).</summary>
    public bool MousePresent { get; private set; }

    /// <summary>Pointers down this frame or released this frame, in the order they went down.</summary>
    public int PointerCount => _pointerCount;

    public Pointer GetPointer(int index)
    {
        if ((uint)index >= (uint)_pointerCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_pointerCount} pointers.");
        return _pointers[index];
    }

    public bool TryGetPointer(int id, out Pointer pointer)
    {
        int i = IndexOf(id);
        if (i < 0) { pointer = default; return false; }
        pointer = _pointers[i];
        return true;
    }

    public bool GamepadConnected { get; set; }
    public bool GetGamepadButton(GamepadButton button) => (uint)button < GamepadButtonCount && (_pad[(int)button] & Held) != 0;
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < GamepadButtonCount && (_pad[(int)button] & Pressed) != 0;
    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < GamepadButtonCount && (_pad[(int)button] & Released) != 0;
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < GamepadAxisCount ? _axes[(int)axis] : 0f;

    // ----- writing (the input source) -----

    /// <summary>Starts a frame: edges, deltas and released pointers of the previous frame are cleared.</summary>
    public void BeginFrame()
    {
        Frame++;
        for (int i = 0; i < _keys.Length; i++) _keys[i] &= Held;
        for (int i = 0; i < _pad.Length; i++) _pad[i] &= Held;
        _anyPressed = false;
        _mouseDelta = default;
        _scroll = default;
        int w = 0;
        for (int r = 0; r < _pointerCount; r++)
        {
            var p = _pointers[r];
            if (p.ReleasedThisFrame) continue;
            p.Phase = PointerPhase.Stationary;
            p.Delta = default;
            p.PressedThisFrame = false;
            _pointers[w++] = p;
        }
        _pointerCount = w;
    }

    /// <summary>Reports a key as down or up. Reporting the state it already has changes nothing, so polling sources may report every key every frame.</summary>
    public void SetKey(Key key, bool down)
    {
        if ((uint)key >= (uint)_keys.Length || key == Key.None) return;
        ref byte f = ref _keys[(int)key];
        bool held = (f & Held) != 0;
        if (held == down) return;
        if (down) { f |= Held | Pressed; _heldCount++; _anyPressed = true; }
        else { f = (byte)((f & ~Held) | Released); _heldCount--; }
        if (key == Key.MouseLeft)
        {
            if (down) BeginPointer(0, _mousePosition);
            else EndPointer(0, PointerPhase.Ended);
        }
    }

    /// <summary>Reports a mouse button (0 left, 1 right, 2 middle, 3 back, 4 forward). The left button drives pointer 0.</summary>
    public void SetMouseButton(int button, bool down) => SetKey(Keys.MouseButton(button), down);

    /// <summary>Reports the mouse at <paramref name="position"/> (screen pixels); the movement adds to the delta and drags pointer 0 while the left button is held.</summary>
    public void MoveMouse(Vector2 position)
    {
        if (!IsFinite(position)) return;
        if (MousePresent) _mouseDelta += position - _mousePosition;
        MousePresent = true;
        _mousePosition = position;
        if (GetKey(Key.MouseLeft)) MovePointer(0, position);
    }

    /// <summary>Adds raw mouse movement without moving the cursor (a locked cursor).</summary>
    public void AddMouseDelta(Vector2 delta)
    {
        if (IsFinite(delta)) _mouseDelta += delta;
    }

    public void AddScroll(Vector2 delta)
    {
        if (IsFinite(delta)) _scroll += delta;
    }

    /// <summary>A pointer goes down. Pointer 0 is the mouse: this moves the mouse there and presses the left button.</summary>
    public void PointerDown(int id, Vector2 position)
    {
        if (!IsFinite(position)) return;
        if (id == 0) { MoveMouse(position); SetKey(Key.MouseLeft, true); return; }
        BeginPointer(id, position);
    }

    /// <summary>A pointer that is down moves. Ignored for a pointer that is not down.</summary>
    public void PointerMove(int id, Vector2 position)
    {
        if (!IsFinite(position)) return;
        if (id == 0) { MoveMouse(position); return; }
        MovePointer(id, position);
    }

    /// <summary>A pointer goes up where it is.</summary>
    public void PointerUp(int id)
    {
        if (id == 0) { SetKey(Key.MouseLeft, false); return; }
        EndPointer(id, PointerPhase.Ended);
    }

    /// <summary>A pointer goes up at <paramref name="position"/>.</summary>
    public void PointerUp(int id, Vector2 position)
    {
        PointerMove(id, position);
        PointerUp(id);
    }

    /// <summary>A pointer is taken away without a release (focus lost); no click follows.</summary>
    public void PointerCancel(int id)
    {
        if (id == 0 && GetKey(Key.MouseLeft))
        {
            // The button is released, but the pointer ends as cancelled.
            ref byte f = ref _keys[(int)Key.MouseLeft];
            f = (byte)((f & ~Held) | Released);
            _heldCount--;
        }
        EndPointer(id, PointerPhase.Canceled);
    }

    /// <summary>Releases every key and cancels every pointer (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _pointerCount; i++)
            if (_pointers[i].IsDown) PointerCancel(_pointers[i].Id);
        for (int i = 1; i < _keys.Length; i++) SetKey((Key)i, false);
        for (int i = 0; i < _pad.Length; i++) SetGamepadButton((GamepadButton)i, false);
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button >= GamepadButtonCount) return;
        ref byte f = ref _pad[(int)button];
        if (((f & Held) != 0) == down) return;
        f = down ? (byte)(f | Held | Pressed) : (byte)((f & ~Held) | Released);
    }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= GamepadAxisCount) return;
        _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    // ----- internals -----

    private byte Flags(Key key) => (uint)key < (uint)_keys.Length ? _keys[(int)key] : (byte)0;

    private int IndexOf(int id)
    {
        for (int i = 0; i < _pointerCount; i++)
            if (_pointers[i].Id == id) return i;
        return -1;
    }

    private void BeginPointer(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            if (_pointers[i].IsDown) return;
            // Released and pressed again within one frame: the new press wins.
            RemoveAt(i);
        }
        if (_pointerCount == MaxPointers) return;
        _pointers[_pointerCount++] = new Pointer
        {
            Id = id,
            Position = position,
            PressPosition = position,
            Phase = PointerPhase.Began,
            PressedThisFrame = true,
        };
    }

    private void MovePointer(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        ref var p = ref _pointers[i];
        if (!p.IsDown) return;
        p.Delta += position - p.Position;
        p.Position = position;
        if (p.Phase == PointerPhase.Stationary) p.Phase = PointerPhase.Moved;
    }

    private void EndPointer(int id, PointerPhase phase)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        ref var p = ref _pointers[i];
        if (!p.IsDown) return;
        p.Phase = phase;
    }

    private void RemoveAt(int i)
    {
        for (int j = i + 1; j < _pointerCount; j++) _pointers[j - 1] = _pointers[j];
        _pointerCount--;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
