using Hollowlight.Engine;
using Hollowlight.Engine.UI;

namespace Hollowlight.Content.Scenarios.Steps;

/// <summary>Which key a step presses: an action through the player's bindings, or a key by itself (a keypad digit).</summary>
public readonly struct KeyRef
{
    private KeyRef(string? action, Key key)
    {
        Action = action;
        Key = key;
    }

    public string? Action { get; }
    public Key Key { get; }

    public static KeyRef Of(string action) => new(action ?? throw new ArgumentNullException(nameof(action)), Key.None);

    public static KeyRef Of(Key key) => new(null, key);

    public static implicit operator KeyRef(string action) => Of(action);

    public static implicit operator KeyRef(Key key) => Of(key);

    public bool TryResolve(ScenarioInput input, out Key key, out string problem)
    {
        problem = string.Empty;
        if (Action is null) { key = Key; return key != Key.None; }
        if (input.TryKeyOf(Action, out key)) return true;
        problem = $"the action '{Action}' has no key bound to it";
        return false;
    }

    public override string ToString() => Action ?? Keys.Label(Key);
}

/// <summary>Presses a key once (down this frame, up the next); done the frame after.</summary>
public sealed class PressStep : ScenarioStep
{
    private readonly KeyRef _key;
    private bool _pressed;

    public PressStep(KeyRef key, float timeout) : base($"press {key}", timeout) => _key = key;

    protected internal override void Begin(ScenarioContext context) => _pressed = false;

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_pressed) return StepStatus.Done;
        if (!_key.TryResolve(context.Input, out var key, out var problem)) return StepStatus.Fail(problem);
        context.Input.Tap(key);
        _pressed = true;
        return StepStatus.Running;
    }
}

/// <summary>
/// Holds a key for a number of unscaled seconds, or (with <c>until</c>) until a condition holds; or, with no end,
/// keeps it held past this step until a <see cref="ReleaseStep"/> (sprinting along a route, a held button).
/// </summary>
public sealed class HoldStep : ScenarioStep
{
    private readonly KeyRef _key;
    private readonly float _seconds;
    private readonly Func<ScenarioContext, bool>? _until;
    private readonly bool _keep;

    public HoldStep(KeyRef key, float seconds, string? untilText, Func<ScenarioContext, bool>? until, bool keep, float timeout)
        : base(keep ? $"hold {key} down" : untilText is null ? $"hold {key} for {ScenarioText.Seconds(seconds)}" : $"hold {key} until {untilText}", timeout)
    {
        _key = key;
        _seconds = seconds;
        _until = until;
        _keep = keep;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (!_key.TryResolve(context.Input, out var key, out var problem)) return StepStatus.Fail(problem);
        if (_keep) { context.Input.Keep(key); return StepStatus.Done; }
        context.Input.Hold(key);
        if (_until is not null) return _until(context) ? StepStatus.Done : StepStatus.Running;
        return context.StepElapsed >= _seconds ? StepStatus.Done : StepStatus.Running;
    }
}

/// <summary>Lets go of a key a <see cref="HoldStep"/> kept down.</summary>
public sealed class ReleaseStep : ScenarioStep
{
    private readonly KeyRef _key;

    public ReleaseStep(KeyRef key) : base($"release {key}", 1f) => _key = key;

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (!_key.TryResolve(context.Input, out var key, out var problem)) return StepStatus.Fail(problem);
        context.Input.Release(key);
        return StepStatus.Done;
    }
}

/// <summary>
/// Types digits with the number keys, one a frame with a frame between (a keypad, the nine-button panel). With
/// <c>ready</c>, each digit waits until the puzzle takes presses again (a panel that locks itself for a moment after
/// each one).
/// </summary>
public sealed class TypeStep : ScenarioStep
{
    private readonly Func<ScenarioContext, string> _text;
    private readonly Func<ScenarioContext, bool>? _ready;
    private string _typing = string.Empty;
    private int _next;
    private bool _gap;

    public TypeStep(string description, Func<ScenarioContext, string> text, Func<ScenarioContext, bool>? ready, float timeout) : base(description, timeout)
    {
        _text = text;
        _ready = ready;
    }

    public override string Progress => _typing.Length == 0 ? string.Empty : $"typed '{_typing[.._next]}' of '{_typing}'";

    protected internal override void Begin(ScenarioContext context)
    {
        _typing = _text(context) ?? string.Empty;
        _next = 0;
        _gap = false;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_gap) { _gap = false; return StepStatus.Running; }
        if (_next >= _typing.Length) return StepStatus.Done;
        char c = _typing[_next];
        if (c is < '0' or > '9') return StepStatus.Fail($"'{c}' in '{_typing}' is not a digit");
        if (_ready is not null && !_ready(context)) return StepStatus.Running;
        context.Input.Tap(Key.Digit0 + (c - '0'));
        _next++;
        _gap = true;
        return StepStatus.Running;
    }
}

/// <summary>
/// Presses an on-screen control with a finger (or the mouse): waits until it is shown, then goes down on its middle
/// and lifts the next frame, as a tap on the touch screen. The control is found by name like any target.
/// </summary>
public sealed class TapControlStep : ScenarioStep
{
    /// <summary>The finger the runner taps with; the player's mouse is pointer 0.</summary>
    public const int Finger = 7;

    private readonly string _control;
    private readonly bool _mouse;
    private GameObject? _found;
    private int _phase;

    public TapControlStep(string control, bool mouse, float timeout)
        : base($"{(mouse ? "click" : "tap")} the on-screen control {control}", timeout)
    {
        _control = control;
        _mouse = mouse;
    }

    public override string Progress => _found is null ? "it was not found yet" : _phase == 0 ? "it is not shown" : string.Empty;

    protected internal override void Begin(ScenarioContext context)
    {
        _found = null;
        _phase = 0;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        int id = _mouse ? 0 : Finger;
        if (_phase == 1) { context.Input.PointerUp(id); _phase = 2; return StepStatus.Running; }
        if (_phase == 2) return StepStatus.Done;
        _found ??= context.Find(_control);
        if (_found is null || !_found.ActiveInHierarchy) return StepStatus.Running;
        if (_mouse && context.Input.State.CursorLock == CursorLockMode.Locked)
            return StepStatus.Fail("the cursor is captured for mouse look, so the mouse cannot click a control (tap it, or free the cursor first)");
        var rect = RectTransform.Of(_found).GetScreenRect();
        context.Input.PointerDown(id, rect.Center);
        _phase = 1;
        return StepStatus.Running;
    }
}

/// <summary>
/// Presses a key, waits a moment for the game to answer, and presses again until a condition holds (a lamp that
/// steps through its colours, a bar knocked out one blow at a time).
/// </summary>
public sealed class PressUntilStep : ScenarioStep
{
    private readonly KeyRef _key;
    private readonly Func<ScenarioContext, bool> _until;
    private readonly float _interval;
    private double _pressedAt;
    private int _presses;

    public PressUntilStep(KeyRef key, string untilText, Func<ScenarioContext, bool> until, float interval, float timeout)
        : base($"press {key} until {untilText}", timeout)
    {
        _key = key;
        _until = until ?? throw new ArgumentNullException(nameof(until));
        _interval = interval;
    }

    public override string Progress => $"pressed {_presses} times";

    protected internal override void Begin(ScenarioContext context)
    {
        _pressedAt = double.NegativeInfinity;
        _presses = 0;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_until(context)) return StepStatus.Done;
        if (context.StepElapsed - _pressedAt < _interval) return StepStatus.Running;
        if (!_key.TryResolve(context.Input, out var key, out var problem)) return StepStatus.Fail(problem);
        context.Input.Tap(key);
        _pressedAt = context.StepElapsed;
        _presses++;
        return StepStatus.Running;
    }
}
