using Hollowlight.Engine;
using Hollowlight.Game.Services;

namespace Hollowlight.Content.Scenarios.Steps;

/// <summary>
/// Stands still for a number of game seconds (they stop while the game is paused): the runner lets go of
/// everything it holds first. A hesitating player, or a pause for something to settle.
/// </summary>
public sealed class WaitStep : ScenarioStep
{
    private readonly float _seconds;
    private double _waited;

    public WaitStep(string description, float seconds) : base(description, seconds + 60f) => _seconds = seconds;

    protected internal override void Begin(ScenarioContext context)
    {
        _waited = 0;
        context.Input.ReleaseAll();
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        _waited += context.FrameSeconds * Time.TimeScale;
        return _waited >= _seconds ? StepStatus.Done : StepStatus.Running;
    }
}

/// <summary>Waits, standing still, until a condition about the scene holds.</summary>
public sealed class WaitUntilStep : ScenarioStep
{
    private readonly Func<ScenarioContext, bool> _condition;
    private readonly Func<ScenarioContext, string>? _progress;
    private ScenarioContext? _context;

    public WaitUntilStep(string description, Func<ScenarioContext, bool> condition, float timeout, Func<ScenarioContext, string>? progress = null)
        : base(description, timeout)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
        _progress = progress;
    }

    public override string Progress => _progress is not null && _context is not null ? _progress(_context) : string.Empty;

    protected internal override void Begin(ScenarioContext context) => _context = context;

    protected internal override StepStatus Tick(ScenarioContext context) => _condition(context) ? StepStatus.Done : StepStatus.Running;
}

/// <summary>
/// Answers a panel through its key: waits until the panel is shown, presses the key (through the player's
/// bindings), and is done when the panel has gone (an ad card, the death panel, a hint pop-up), or when the answer
/// put the ad card up over it (a revive, a hint's reward: the card is answered by the next step). A panel that stays
/// is pressed again every second, as an impatient player would.
/// </summary>
public sealed class AnswerStep : ScenarioStep
{
    private readonly string _panel;
    private readonly KeyRef _key;
    private GameObject? _found;
    private AdOverlay? _ads;
    private double _pressedAt = -1;
    private bool _seen;

    private readonly float? _ifShownWithin;

    /// <param name="ifShownWithin">Seconds to wait for a panel that may not come (a consent dialog already answered on an earlier run); null waits for it until the timeout.</param>
    public AnswerStep(string panel, KeyRef key, float timeout, float? ifShownWithin = null)
        : base(ifShownWithin is null ? $"answer {panel} with {key}" : $"answer {panel} with {key} if it shows", timeout)
    {
        _panel = panel;
        _key = key;
        _ifShownWithin = ifShownWithin;
    }

    public override string Progress => !_seen ? "the panel has not been shown" : "the panel is still shown after the key";

    protected internal override void Begin(ScenarioContext context)
    {
        _found = null;
        _pressedAt = -1;
        _seen = false;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_found is { IsDestroyed: true }) _found = null;
        // A panel made only when it opens is looked for a few times a second, not every frame.
        if (_found is null && context.StepFrames % 8 == 1) _found = context.Find(_panel);
        bool shown = _found is { IsDestroyed: false, ActiveInHierarchy: true };
        if (!shown) return _seen || context.StepElapsed > _ifShownWithin ? StepStatus.Done : StepStatus.Running;
        _seen = true;
        if (_pressedAt >= 0 && !IsAdCard(_found!) && AdCardUp()) return StepStatus.Done;
        if (_pressedAt >= 0 && context.StepElapsed - _pressedAt < 1.0) return StepStatus.Running;
        if (!_key.TryResolve(context.Input, out var key, out var problem)) return StepStatus.Fail(problem);
        context.Input.Tap(key);
        _pressedAt = context.StepElapsed;
        return StepStatus.Running;
    }

    private bool AdCardUp()
    {
        if (!EngineObject.Alive(_ads)) _ads = EngineObject.FindObjectOfType<AdOverlay>();
        return _ads is { IsShowingAd: true };
    }

    private static bool IsAdCard(GameObject panel) => panel.GetComponentInParent<AdOverlay>() is not null;
}

/// <summary>A step that is passed over when, as it would begin, a condition already holds (the work is done).</summary>
public sealed class SkipWhenStep : ScenarioStep
{
    private readonly ScenarioStep _inner;
    private readonly Func<ScenarioContext, bool> _skip;
    private bool _skipping;

    public SkipWhenStep(ScenarioStep inner, string skipText, Func<ScenarioContext, bool> skip)
        : base($"{inner.Description}, unless {skipText}", inner.Timeout)
    {
        _inner = inner;
        _skip = skip;
    }

    public override string Progress => _inner.Progress;

    protected internal override void Begin(ScenarioContext context)
    {
        _skipping = _skip(context);
        Timeout = _inner.Timeout;
        if (!_skipping) _inner.Begin(context);
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_skipping) return StepStatus.Done;
        var status = _inner.Tick(context);
        // A step may set its own deadline once it knows more (a walk, from its route).
        Timeout = _inner.Timeout;
        return status;
    }

    protected internal override void End(ScenarioContext context)
    {
        if (_skipping) return;
        _inner.End(context);
    }
}

/// <summary>Does one thing to the runner's own state (sets or ends a standing rule) and is done at once.</summary>
public sealed class RuleStep : ScenarioStep
{
    private readonly Action<ScenarioContext> _act;

    public RuleStep(string description, Action<ScenarioContext> act) : base(description, 1f) => _act = act;

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        _act(context);
        return StepStatus.Done;
    }

    // Setting a rule lets go of nothing: a key kept down across the steps stays down.
    protected internal override void End(ScenarioContext context) { }
}
