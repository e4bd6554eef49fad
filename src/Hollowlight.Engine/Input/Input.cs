using System.Numerics;

namespace Hollowlight.Engine;

/// <summary>
/// Thin facade over the input of the running engine (<see cref="InputSystem"/>): keys, mouse, pointers,
/// named axes, the action map and the cursor request. Reads only; never allocates.
/// </summary>
public static class Input
{
    [ThreadStatic] private static GameEngine? t_engine;
    [ThreadStatic] private static InputSystem? t_system;

    /// <summary>The input system of the current engine (installed on first use).</summary>
    public static InputSystem Current
    {
        get
        {
            var engine = GameEngine.Current;
            if (!ReferenceEquals(engine, t_engine) || t_system is null)
            {
                t_system = InputSystem.Of(engine);
                t_engine = engine;
            }
            return t_system;
        }
    }

    private static InputState State => Current.State;

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>Screen pixels, origin top-left, y down.</summary>
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => State.MouseDelta;
    public static Vector2 MouseScrollDelta => State.ScrollDelta;

    /// <summary>See <see cref="InputSystem.GetAxis"/>: "Mouse X", "Mouse Y", "Horizontal", "Vertical", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string name) => Current.GetAxis(name);

    /// <summary>The same as <see cref="GetAxis"/>: axes are never smoothed.</summary>
    public static float GetAxisRaw(string name) => Current.GetAxis(name);

    /// <summary>Pointers (the mouse's left button is pointer 0, touches have other ids) down or released this frame.</summary>
    public static int PointerCount => State.PointerCount;
    public static Pointer GetPointer(int index) => State.GetPointer(index);

    /// <summary>Touch-screen names for the pointers: every pointer counts as a touch, the mouse included.</summary>
    public static int TouchCount => State.PointerCount;
    public static Pointer GetTouch(int index) => State.GetPointer(index);

    public static InputMap Map => Current.Map;

    /// <summary>Held state of a named action of the map.</summary>
    public static bool IsHeld(string action) => Current.Map.IsHeld(action, State);
    public static bool WasPressed(string action) => Current.Map.WasPressed(action, State);
    public static bool WasReleased(string action) => Current.Map.WasReleased(action, State);

    /// <summary>The game's request for the system cursor; the host applies it.</summary>
    public static CursorLockMode CursorLock { get => State.CursorLock; set => State.CursorLock = value; }
    public static bool CursorVisible { get => State.CursorVisible; set => State.CursorVisible = value; }
}
