using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// The engine's input: samples the host's <see cref="IInputSource"/> into <see cref="State"/> once per frame,
/// first thing in the frame, and holds the action map. One per engine; <see cref="Of"/> installs it on demand.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Runs before every other FrameStart system, so the whole frame sees this frame's input.</summary>
    public const int FrameStartOrder = -1000;

    private readonly ILogger _log;
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private InputMap _map;

    private InputSystem(GameEngine engine)
    {
        _log = engine.CreateLogger("Input");
        _map = InputMap.CreateDefault(_log);
    }

    /// <summary>The input system of <paramref name="engine"/>, installed (as a service and a FrameStart system) on first use.</summary>
    public static InputSystem Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetService<InputSystem>();
        if (existing is not null) return existing;
        var system = new InputSystem(engine);
        engine.SetService(system);
        engine.AddSystem(system, SystemPhase.FrameStart, FrameStartOrder);
        return system;
    }

    public InputState State { get; } = new();

    /// <summary>The host's source; null samples nothing (keys stay as they are, edges clear).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>The action map the game reads; replace it to load saved bindings.</summary>
    public InputMap Map
    {
        get => _map;
        set => _map = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>"Mouse X"/"Mouse Y" are the mouse movement in pixels times this.</summary>
    public float MouseAxisScale { get; set; } = 0.1f;

    /// <summary>The player's choice to look down by moving the mouse forward: flips "Mouse Y".</summary>
    public bool InvertMouseY { get; set; }

    public void Run(SystemPhase phase, GameTime time)
    {
        State.BeginFrame();
        var source = Source;
        if (source is null) return;
        try { source.Sample(State, time); }
        catch (Exception ex) { _log.LogError(ex, "The input source {Source} failed; this frame has no new input.", source.GetType().Name); }
    }

    /// <summary>
    /// A named axis: "Mouse X" and "Mouse Y" (mouse movement this frame times <see cref="MouseAxisScale"/>,
    /// Y positive up), "Horizontal" and "Vertical" (the move actions and the left stick, -1..1, not smoothed),
    /// "Mouse ScrollWheel". Unknown names give 0 and one logged error.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return State.MouseDelta.X * MouseAxisScale;
            case "Mouse Y": return (InvertMouseY ? State.MouseDelta.Y : -State.MouseDelta.Y) * MouseAxisScale;
            case "Horizontal":
                return Math.Clamp(_map.Axis(InputActions.MoveLeft, InputActions.MoveRight, State) + State.GetGamepadAxis(GamepadAxis.LeftX), -1f, 1f);
            case "Vertical":
                return Math.Clamp(_map.Axis(InputActions.MoveBack, InputActions.MoveForward, State) + State.GetGamepadAxis(GamepadAxis.LeftY), -1f, 1f);
            case "Mouse ScrollWheel": return State.ScrollDelta.Y;
            default:
                if (name is not null && _unknownAxes.Add(name)) _log.LogError("Unknown input axis '{Axis}'; it reads 0.", name);
                return 0f;
        }
    }
}
