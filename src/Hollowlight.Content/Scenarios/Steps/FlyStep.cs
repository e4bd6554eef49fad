using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Scenarios.Steps;

/// <summary>
/// Flies the drone at a target: the mouse aims its camera (the drone flies where it looks) and the forward key is
/// held while the aim is close enough. Done when the drone is within <see cref="Within"/> metres of the target, or
/// as soon as <c>until</c> holds (the target reacted to being hit). Fails as stuck when it stops getting closer.
/// </summary>
public sealed class FlyStep : ScenarioStep
{
    public const float StuckSeconds = 3f;

    private readonly TargetRef _target;
    private readonly Func<ScenarioContext, bool>? _until;
    private readonly string? _untilText;
    private ScenarioTarget _resolved;
    private string? _problem;
    private float _best;
    private double _bestAt;

    public FlyStep(TargetRef target, float within, string? untilText, Func<ScenarioContext, bool>? until, float timeout)
        : base(untilText is null ? $"fly the drone to {target} (within {ScenarioText.Metres(within)})" : $"fly the drone into {target} until {untilText}", timeout)
    {
        _target = target;
        Within = within;
        _until = until;
        _untilText = untilText;
    }

    public float Within { get; }

    public override string Progress => _best == float.MaxValue ? string.Empty : $"{ScenarioText.Metres(_best)} from {ScenarioText.Point(_resolved.AimPoint)} at the closest";

    protected internal override void Begin(ScenarioContext context)
    {
        _best = float.MaxValue;
        _bestAt = 0;
        if (!_target.TryResolve(context, out _resolved, out var problem)) _problem = problem;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_problem is not null) return StepStatus.Fail(_problem);
        if (_until is not null && _until(context)) return StepStatus.Done;
        var pawn = context.Pawn;
        if (!pawn.Flying) return StepStatus.Fail("the drone does not have the controls (press the drone key first)");
        if (!pawn.CanControl) { WalkStep.Moves(context.Input, default); _bestAt = context.StepElapsed; return StepStatus.Running; }
        var aim = _resolved.AimPoint;
        float distance = Vector3.Distance(pawn.Position, aim);
        if (_until is null && distance <= Within) return StepStatus.Done;
        if (distance < _best - 0.1f) { _best = distance; _bestAt = context.StepElapsed; }
        else if (context.StepElapsed - _bestAt > StuckSeconds)
            return StepStatus.Fail(_until is null ? "the drone is stuck" : $"the drone is stuck and {_untilText} has not happened");

        context.Look.TurnToward(context, aim, withPitch: true, 2f);
        var to = aim - pawn.EyePosition;
        float off = Vector3.Dot(Vector3.Normalize(to), pawn.Forward);
        // Forward only while the aim is within about 25 degrees: the drone flies where its camera looks.
        bool forward = off > 0.9f;
        WalkStep.Moves(context.Input, (forward, false, false, false));
        return StepStatus.Running;
    }
}
