using System.Numerics;

namespace Hollowlight.Engine.Platform;

/// <summary>Keys the raw input layer reports. The engine's input model maps actions onto these.</summary>
public enum RawKey
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum RawMouseButton { Left, Right, Middle }

/// <summary>
/// The keyboard and mouse as the window sees them, sampled once per frame. The window backend implements it;
/// scripted input layers over it; headless runs use <see cref="NullRawInput"/>. Found as an engine service.
/// </summary>
public interface IRawInput
{
    /// <summary>Samples the devices for a new frame; <paramref name="time"/> is the engine's unscaled time.</summary>
    void BeginFrame(double time);

    bool IsKeyDown(RawKey key);

    /// <summary>True on the frame the key went down.</summary>
    bool WasKeyPressed(RawKey key);

    bool IsMouseDown(RawMouseButton button);

    bool WasMousePressed(RawMouseButton button);

    /// <summary>Pointer position in window pixels.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Pointer movement since the last frame, in pixels (keeps working while the cursor is locked).</summary>
    Vector2 MouseDelta { get; }

    float WheelDelta { get; }

    /// <summary>Hides and captures the cursor for mouse look; false releases it.</summary>
    bool CursorLocked { get; set; }
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NullRawInput : IRawInput
{
    public void BeginFrame(double time) { }
    public bool IsKeyDown(RawKey key) => false;
    public bool WasKeyPressed(RawKey key) => false;
    public bool IsMouseDown(RawMouseButton button) => false;
    public bool WasMousePressed(RawMouseButton button) => false;
    public Vector2 MousePosition => Vector2.Zero;
    public Vector2 MouseDelta => Vector2.Zero;
    public float WheelDelta => 0f;
    public bool CursorLocked { get; set; }
}

/// <summary>Samples the raw input at the start of every frame, before anything reads it.</summary>
public sealed class RawInputSystem : IEngineSystem
{
    private readonly IRawInput _input;

    public RawInputSystem(IRawInput input) => _input = input;

    public void Run(SystemPhase phase, GameTime time) => _input.BeginFrame(time.UnscaledTimeAsDouble);

    /// <summary>Registers <paramref name="input"/> as the engine's raw input and samples it first in every frame.</summary>
    public static void Install(GameEngine engine, IRawInput input)
    {
        engine.SetService(input);
        engine.AddSystem(new RawInputSystem(input), SystemPhase.FrameStart, -1000);
    }
}
