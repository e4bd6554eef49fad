using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;

namespace Hollowlight.Content.Scenarios.Steps;

/// <summary>
/// Walks the player to a target: plans a route on the walkable area, then follows its corners with the move keys
/// (forward, and a side key when the route bends away from the view) while the mouse turns the view along it.
/// Done when the body stands within <see cref="Within"/> metres of the target (horizontally). A walk that stops
/// getting closer hops, as a player does at a ledge a little too high to step onto; then it plans again once (a door
/// may have opened since), then fails as stuck.
/// </summary>
public sealed class WalkStep : ScenarioStep
{
    /// <summary>A route corner counts as passed this close, metres.</summary>
    public const float CornerRadius = 0.35f;

    /// <summary>Seconds without getting closer before the walk counts as stuck.</summary>
    public const float StuckSeconds = 2.5f;

    /// <summary>Seconds without getting closer before the walk tries a hop.</summary>
    public const float HopSeconds = 0.8f;

    private readonly TargetRef _target;
    private readonly NavMeshPath _path = new(32);
    private Vector3[] _corners = [];
    private int _cornerCount, _corner;
    private ScenarioTarget _resolved;
    private string? _problem;
    private bool _replanned, _planned;
    private float _best;
    private double _bestAt, _hopAt;

    /// <summary>Seconds a walk without its own timeout may take beyond its route at a slow walk (1 m/s).</summary>
    public const float Slack = 15f;

    private readonly bool _ownTimeout;

    private readonly Func<ScenarioContext, bool>? _until;
    private readonly string? _untilText;

    public WalkStep(TargetRef target, float within, bool sprint, float? timeout, string? untilText = null, Func<ScenarioContext, bool>? until = null)
        : base(untilText is null
            ? $"{(sprint ? "sprint" : "walk")} to {target} (within {ScenarioText.Metres(within)})"
            : $"{(sprint ? "sprint" : "walk")} toward {target} until {untilText}", timeout ?? 120f)
    {
        _ownTimeout = timeout is not null;
        _until = until;
        _untilText = untilText;
        _target = target;
        Within = within;
        Sprint = sprint;
    }

    public float Within { get; }

    /// <summary>Holds the sprint key on the way.</summary>
    public bool Sprint { get; }

    public override string Progress
        => _best == float.MaxValue ? string.Empty
            : _cornerCount == 0 ? $"no route was planned, so straight at it; {ScenarioText.Metres(_best)} still to go"
            : _corner >= _cornerCount ? $"past the route's {_cornerCount} corners, {ScenarioText.Metres(_best)} still to go"
            : $"route corner {_corner + 1} of {_cornerCount}, {ScenarioText.Metres(_best)} still to go";

    protected internal override void Begin(ScenarioContext context)
    {
        if (!_target.TryResolve(context, out _resolved, out var problem)) { _problem = problem; return; }
        _planned = false;
        _replanned = false;
        _best = float.MaxValue;
        _bestAt = 0;
        _hopAt = double.NegativeInfinity;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_problem is not null) return StepStatus.Fail(_problem);
        if (_until is not null && _until(context)) return StepStatus.Done;
        var pawn = context.Pawn;
        if (!pawn.Exists) return StepStatus.Fail("there is no player to walk");
        if (pawn.Flying) return StepStatus.Fail("the drone has the controls; hand them back to walk");
        var input = context.Input;
        if (!pawn.CanControl)
        {
            // Held keys would walk the moment control comes back, wherever the view points by then.
            Moves(input, default);
            _bestAt = context.StepElapsed;
            return StepStatus.Running;
        }
        if (!_planned) Plan(context);

        var goal = _resolved.LivePosition;
        var at = pawn.Position;
        float toGoal = pawn.FlatDistanceTo(goal);
        if (toGoal <= Within) return _until is null ? StepStatus.Done : StepStatus.Fail($"it arrived within {ScenarioText.Metres(Within)} and {_untilText} has not happened");

        while (_corner < _cornerCount && Flat(at, _corners[_corner]) < CornerRadius) _corner++;
        // Past the route's end (it stops at the walkable point nearest the target), straight at the target itself.
        var aim = _corner < _cornerCount ? _corners[_corner] : goal;

        float remaining = RemainingFrom(at, aim, goal);
        if (remaining < _best - 0.15f) { _best = remaining; _bestAt = context.StepElapsed; }
        else if (context.StepElapsed - _bestAt > StuckSeconds)
        {
            if (_replanned) return StepStatus.Fail($"the walk is stuck {ScenarioText.Metres(toGoal)} from the target");
            _replanned = true;
            context.Navigation.Rebake();
            Plan(context);
            _best = float.MaxValue;
            _bestAt = context.StepElapsed;
            return StepStatus.Running;
        }

        var d = aim - at;
        float wantYaw = ScenarioPawn.YawOf(d);
        if (_until is not null && _resolved.Object is not null)
        {
            // Walking until something happens to the target (the crosshair finds it): eyes on it all the way, the
            // move keys following the route whichever way the view points.
            context.Look.TurnToward(context, _resolved.AimPoint, withPitch: true, 2f);
        }
        else
        {
            // Along the route the view stays level; on the last stretch it looks at what it walks to, as a player
            // does, until close enough that looking down at it would be odd.
            float pitch = 0f;
            if (_corner >= _cornerCount && _resolved.Object is not null && toGoal > 1.5f)
            {
                var look = _resolved.AimPoint - pawn.EyePosition;
                pitch = MathF.Atan2(look.Y, MathF.Max(toGoal, 0.01f)) * (180f / MathF.PI);
            }
            context.Look.TurnToward(context, wantYaw, pitch, 4f);
        }
        Moves(input, MoveKeys(ScenarioPawn.DeltaAngle(pawn.Yaw, wantYaw)));
        if (Sprint && input.TryKeyOf(InputActions.Sprint, out var sprintKey)) input.Hold(sprintKey);
        double still = context.StepElapsed - _bestAt;
        if (still > HopSeconds && context.StepElapsed - _hopAt > HopSeconds && input.TryKeyOf(InputActions.Jump, out var jump))
        {
            input.Tap(jump);
            _hopAt = context.StepElapsed;
        }
        return StepStatus.Running;
    }

    private void Plan(ScenarioContext context)
    {
        _planned = true;
        _corner = 0;
        _cornerCount = 0;
        var from = context.Pawn.Position;
        if (!context.Navigation.TryPlan(from, _resolved.LivePosition, _path)) return;
        var corners = _path.Corners;
        if (_corners.Length < corners.Length) _corners = new Vector3[corners.Length];
        corners.CopyTo(_corners);
        _cornerCount = corners.Length;
        if (!_ownTimeout) Timeout = (float)context.StepElapsed + _path.Length + Slack;
        // The first corner is where the body stands.
        if (_cornerCount > 1) _corner = 1;
    }

    private float RemainingFrom(Vector3 at, Vector3 aim, Vector3 goal)
    {
        float sum = Flat(at, aim);
        var last = aim;
        for (int i = _corner + 1; i < _cornerCount; i++) { sum += Flat(last, _corners[i]); last = _corners[i]; }
        if (_corner >= _cornerCount) return sum;
        return sum + Flat(last, goal);
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The move keys for a wanted direction <paramref name="angle"/> degrees right of the view.</summary>
    internal static (bool Forward, bool Back, bool Left, bool Right) MoveKeys(float angle)
    {
        float a = MathF.Abs(angle);
        return (a < 60f, a > 120f, angle < -30f && angle > -150f, angle > 30f && angle < 150f);
    }

    internal static void Moves(ScenarioInput input, (bool Forward, bool Back, bool Left, bool Right) keys)
    {
        Press(input, InputActions.MoveForward, keys.Forward);
        Press(input, InputActions.MoveBack, keys.Back);
        Press(input, InputActions.MoveLeft, keys.Left);
        Press(input, InputActions.MoveRight, keys.Right);
    }

    private static void Press(ScenarioInput input, string action, bool down)
    {
        if (input.TryKeyOf(action, out var key)) input.Set(key, down);
    }
}
