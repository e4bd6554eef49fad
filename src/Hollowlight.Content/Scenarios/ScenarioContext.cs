using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Content.Scenarios;

/// <summary>
/// What a step works with: the hands (<see cref="Input"/>), the eyes (<see cref="Pawn"/>, <see cref="Find"/>), the
/// look and walk helpers, and the clock. Steps read the scene freely and change it only through the input.
/// </summary>
public sealed class ScenarioContext
{
    private int _clickFrame = -1;
    private int _clickTries;

    internal ScenarioContext(GameEngine engine, ILogger log)
    {
        Engine = engine;
        Log = log;
        Navigation = new ScenarioNavigation(log);
    }

    public GameEngine Engine { get; }

    public ILogger Log { get; }

    public ScenarioInput Input { get; } = new();

    public ScenarioPawn Pawn { get; } = new();

    public LookSteering Look { get; } = new();

    public ScenarioNavigation Navigation { get; }

    public TargetResolver Targets { get; } = new();

    /// <summary>The standing rules in force (<see cref="Scenario.Whenever"/>), checked every frame before the step.</summary>
    public List<ScenarioRule> Rules { get; } = new();

    /// <summary>Unscaled seconds since the scenario started (pauses do not stop it).</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Unscaled seconds since the current step began.</summary>
    public double StepElapsed { get; internal set; }

    /// <summary>Frames sampled since the current step began.</summary>
    public int StepFrames { get; internal set; }

    /// <summary>The frame's unscaled step, seconds.</summary>
    public float FrameSeconds { get; internal set; }

    public Vector2 ScreenSize => UISystem.Of(Engine).ScreenSize;

    /// <summary>A scene object by name or path (see <see cref="TargetResolver"/>), or null.</summary>
    public GameObject? Find(string nameOrPath)
        => Targets.TryResolve(nameOrPath, out var t, out _) ? t.Object : null;

    /// <summary>A component of the object found by <see cref="Find"/>, or null.</summary>
    public T? Find<T>(string nameOrPath) where T : class => Find(nameOrPath)?.GetComponent<T>();

    /// <summary>
    /// True once the cursor is captured for mouse look. Until then it clicks in the view, where no on-screen control
    /// is, as a player does; a click that did not capture it is tried again at another point.
    /// </summary>
    public bool EnsureMouseLook()
    {
        var state = Input.State;
        if (state.CursorLock == CursorLockMode.Locked)
        {
            if (_clickFrame >= 0) { Input.MouseButton(false); _clickFrame = -1; }
            _clickTries = 0;
            return true;
        }
        int frame = state.Frame;
        if (_clickFrame >= 0)
        {
            // Up the frame after the press; a few frames later, if nothing captured it, try elsewhere.
            Input.MouseButton(false);
            if (frame - _clickFrame < 4) return false;
            _clickFrame = -1;
        }
        if (Time.TimeScale == 0f) return false;
        var at = FreeViewPoint(_clickTries++);
        Input.MoveMouseTo(at);
        Input.MouseButton(true);
        _clickFrame = frame;
        return false;
    }

    private static readonly Vector2[] s_viewPoints = [new(0.5f, 0.42f), new(0.5f, 0.3f), new(0.35f, 0.35f), new(0.62f, 0.25f), new(0.25f, 0.2f)];

    // A point of the 3D view with no on-screen control over it (the look area counts as view).
    private Vector2 FreeViewPoint(int attempt)
    {
        var size = ScreenSize;
        var ui = UISystem.Of(Engine);
        var look = EngineObject.FindObjectOfType<CameraInputHandle>();
        for (int i = 0; i < s_viewPoints.Length; i++)
        {
            var p = s_viewPoints[(attempt + i) % s_viewPoints.Length] * size;
            var under = ui.Raycast(p);
            if (under is null || (look is not null && ReferenceEquals(under.GameObject, look.GameObject))) return p;
        }
        return s_viewPoints[attempt % s_viewPoints.Length] * size;
    }
}
