using Hollowlight.Engine;

namespace Hollowlight.Content.Scenarios.Steps;

/// <summary>
/// Turns the view onto a target with mouse movement. Done when the view's centre is within the tolerance of the
/// target's middle for two frames in a row and, for an item (or when asked), when the crosshair rests on it, so the
/// next press picks up what was meant.
/// </summary>
public sealed class LookAtStep : ScenarioStep
{
    private readonly TargetRef _target;
    private readonly float _tolerance;
    private readonly bool? _needCrosshair;
    private ScenarioTarget _resolved;
    private string? _problem;
    private int _steady;
    private bool _crosshair;
    private float _aim;

    public LookAtStep(TargetRef target, float tolerance, bool? needCrosshair, float timeout)
        : base($"look at {target}", timeout)
    {
        _target = target;
        _tolerance = tolerance;
        _needCrosshair = needCrosshair;
    }

    public override string Progress
    {
        get
        {
            if (_resolved.Object is null && _resolved.Name is null) return string.Empty;
            return _crosshair ? $"aiming at {ScenarioText.Point(_resolved.AimPoint)} and waiting for the crosshair to rest on it" : $"aiming at {ScenarioText.Point(_resolved.AimPoint)}";
        }
    }

    protected internal override void Begin(ScenarioContext context)
    {
        _steady = 0;
        _aim = _tolerance;
        if (!_target.TryResolve(context, out _resolved, out var problem)) { _problem = problem; return; }
        _crosshair = _needCrosshair ?? IsItem(_resolved.Object);
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_problem is not null) return StepStatus.Fail(_problem);
        if (!context.Pawn.Exists) return StepStatus.Fail("there is no player to look with");
        // Hands off the move keys: looking is done standing still.
        WalkStep.Moves(context.Input, default);
        if (!context.Pawn.CanControl) { _steady = 0; return StepStatus.Running; }
        bool aligned = context.Look.TurnToward(context, _resolved.AimPoint, withPitch: true, _aim);
        if (!aligned) { _steady = 0; return StepStatus.Running; }
        if (_crosshair && !OnTarget(context.Pawn.ItemUnderCrosshair, _resolved.Object))
        {
            // Close enough by angle, but the edge of something else is in the way: aim finer at the middle.
            _aim = MathF.Max(0.15f, _aim * 0.7f);
            _steady = 0;
            return StepStatus.Running;
        }
        return ++_steady >= 2 ? StepStatus.Done : StepStatus.Running;
    }

    private static bool IsItem(GameObject? go)
    {
        if (go is null) return false;
        int itemLayer = GameEngine.Current.Layers.NameToLayer(Hollowlight.Game.Core.Constant.Item);
        if (itemLayer < 0) return false;
        for (int i = 0; i < go.Transform.ChildCount; i++)
            if (go.Transform.GetChild(i).GameObject.Layer == itemLayer) return true;
        return go.Layer == itemLayer;
    }

    /// <summary>The crosshair's item is the target, inside it, or holds it.</summary>
    internal static bool OnTarget(GameObject? under, GameObject? target)
    {
        if (under is null || target is null) return false;
        return ReferenceEquals(under, target) || under.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(under.Transform);
    }
}

/// <summary>Turns the view to a world yaw (and pitch, when given), or to the facing of a target that has one (an anchor).</summary>
public sealed class FaceStep : ScenarioStep
{
    private readonly TargetRef? _target;
    private readonly float? _pitch;
    private readonly float _tolerance;
    private float _yaw;
    private string? _problem;
    private int _steady;

    public FaceStep(float yaw, float? pitch, float tolerance, float timeout)
        : base(pitch is { } p ? $"face {ScenarioText.Degrees(yaw)}, pitch {ScenarioText.Degrees(p)}" : $"face {ScenarioText.Degrees(yaw)}", timeout)
    {
        _yaw = yaw;
        _pitch = pitch;
        _tolerance = tolerance;
    }

    public FaceStep(TargetRef target, float tolerance, float timeout)
        : base($"face the way {target} faces", timeout)
    {
        _target = target;
        _tolerance = tolerance;
    }

    protected internal override void Begin(ScenarioContext context)
    {
        _steady = 0;
        if (_target is not { } t) return;
        if (!t.TryResolve(context, out var resolved, out var problem)) _problem = problem;
        else if (resolved.Yaw is { } yaw) _yaw = yaw;
        else _problem = $"{t} has no facing (only anchors and points given with one do)";
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_problem is not null) return StepStatus.Fail(_problem);
        if (!context.Pawn.Exists) return StepStatus.Fail("there is no player to turn");
        WalkStep.Moves(context.Input, default);
        if (!context.Pawn.CanControl || !context.Look.TurnToward(context, _yaw, _pitch, _tolerance)) { _steady = 0; return StepStatus.Running; }
        return ++_steady >= 2 ? StepStatus.Done : StepStatus.Running;
    }
}
