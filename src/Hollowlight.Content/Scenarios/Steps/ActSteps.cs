using System.Numerics;
using Hollowlight.Engine;

namespace Hollowlight.Content.Scenarios.Steps;

/// <summary>
/// Jumps from where the player stands onto a platform ahead (a plank of a broken scaffold, a ledge over a gap): it
/// faces the landing, runs at it with the sprint key, jumps where the floor ends under its feet and steers toward
/// the landing's middle in the air. Done when the body stands on the landing; landing lower than it took off
/// fails the step (the player fell).
/// </summary>
public sealed class LeapStep : ScenarioStep
{
    /// <summary>How far ahead of the body the run-up feels for the floor's end, metres: the body's front at the lip.</summary>
    public const float ProbeAhead = 0.3f;

    /// <summary>How hard the body is taken to slow in the air against its motion, m/s² (a guess on the safe side).</summary>
    public const float AirBraking = 20f;

    private readonly TargetRef _landing;
    private readonly float _halfSize;
    private ScenarioTarget _resolved;
    private string? _problem;
    private Vector3 _from, _to;
    private int _phase;
    private double _phaseAt;

    /// <param name="landing">The landing's top middle.</param>
    /// <param name="halfSize">Half the landing's width, metres: standing within it counts as landed.</param>
    public LeapStep(TargetRef landing, float halfSize, float timeout)
        : base($"leap onto {landing}", timeout)
    {
        _landing = landing;
        _halfSize = halfSize;
    }

    public override string Progress => _phase switch
    {
        0 => "turning to face the landing",
        1 => "running at the lip",
        2 => "in the air",
        _ => string.Empty,
    };

    protected internal override void Begin(ScenarioContext context)
    {
        _phase = 0;
        _phaseAt = 0;
        if (!_landing.TryResolve(context, out _resolved, out var problem)) { _problem = problem; return; }
        _from = context.Pawn.Position;
        _to = _resolved.Position;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_problem is not null) return StepStatus.Fail(_problem);
        var pawn = context.Pawn;
        var player = pawn.Player;
        if (player is null) return StepStatus.Fail("there is no player to jump");
        if (player.isDie) return StepStatus.Fail("the player died on the way");
        var input = context.Input;
        if (!pawn.CanControl) { WalkStep.Moves(input, default); return StepStatus.Running; }
        var at = pawn.Position;
        float toLanding = Flat(at, _to);
        float wantYaw = ScenarioPawn.YawOf(_to - at);
        bool grounded = player.playerController?._character is { IsGrounded: true };
        bool onLanding = grounded && toLanding <= _halfSize && at.Y > _to.Y - 0.3f;
        switch (_phase)
        {
            case 0:
                WalkStep.Moves(input, default);
                if (context.Look.TurnToward(context, wantYaw, 0f, 3f) && grounded) Next(context, 1);
                return StepStatus.Running;
            case 1:
                if (onLanding) { WalkStep.Moves(input, default); return StepStatus.Done; }
                context.Look.TurnToward(context, wantYaw, 0f, 2f);
                WalkStep.Moves(input, WalkStep.MoveKeys(ScenarioPawn.DeltaAngle(pawn.Yaw, wantYaw)));
                if (input.TryKeyOf(InputActions.Sprint, out var sprint)) input.Hold(sprint);
                if (grounded && !FloorAhead(at, _to) && input.TryKeyOf(InputActions.Jump, out var jump))
                {
                    input.Tap(jump);
                    Next(context, 2);
                }
                else if (context.StepElapsed - _phaseAt > 4f) return StepStatus.Fail($"the run-up found no lip to jump from ({ScenarioText.Metres(toLanding)} from the landing)");
                return StepStatus.Running;
            default:
                // In the air the body keeps its speed unless steered (a run-up carries further than a short gap
                // needs, the more so with longer jumps): toward the middle while it is far, against the motion once
                // the body would sail past it. The view stays where it looked.
                var v = player.playerController?._character?.Velocity ?? Vector3.Zero;
                var flat = new Vector3(_to.X - at.X, 0f, _to.Z - at.Z);
                float closing = toLanding > 1e-3f ? Vector3.Dot(new Vector3(v.X, 0f, v.Z), flat / toLanding) : 0f;
                bool brake = closing > 0f && closing * closing / (2f * AirBraking) > toLanding - 0.1f;
                float steer = brake ? ScenarioPawn.YawOf(-new Vector3(v.X, 0f, v.Z)) : wantYaw;
                WalkStep.Moves(input, toLanding < 0.1f && !brake ? default : WalkStep.MoveKeys(ScenarioPawn.DeltaAngle(pawn.Yaw, steer)));
                if (context.StepElapsed - _phaseAt < 0.15f || !grounded) return StepStatus.Running;
                if (onLanding) { WalkStep.Moves(input, default); return StepStatus.Done; }
                if (at.Y < _from.Y - 0.3f) return StepStatus.Fail($"the jump fell short (landed at height {ScenarioText.Metres(at.Y)}, the landing is at {ScenarioText.Metres(_to.Y)})");
                // Landed on its edge, or back where it took off: walk on to the middle.
                return context.StepElapsed - _phaseAt > 3f ? StepStatus.Fail($"the jump did not reach the landing ({ScenarioText.Metres(toLanding)} from its middle)") : StepStatus.Running;
        }
    }

    // Solid floor a little ahead of the body, toward the landing, within a step's drop below the feet.
    private static bool FloorAhead(Vector3 at, Vector3 to)
    {
        var d = to - at;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return true;
        var probe = at + Vector3.Normalize(d) * ProbeAhead + new Vector3(0f, 0.4f, 0f);
        int mask = ~((1 << Hollowlight.Game.Players.PlayerLayers.Player) | (1 << Hollowlight.Game.Players.PlayerLayers.Drone) | (1 << Hollowlight.Game.Players.PlayerLayers.Item));
        return Physics.Raycast(probe, -Vector3.UnitY, out _, 0.9f, mask, hitTriggers: false);
    }

    private void Next(ScenarioContext context, int phase)
    {
        _phase = phase;
        _phaseAt = context.StepElapsed;
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

/// <summary>
/// Keeps the view on a moving or changing target (the next standing target of a gallery, the far end a beam must
/// reach), standing still, and presses a key each time the crosshair rests on it (or, with no key, only aims) until
/// a condition holds. The target is picked again whenever the one aimed at has gone.
/// </summary>
public sealed class AimStep : ScenarioStep
{
    private readonly Func<ScenarioContext, GameObject?> _pick;
    private readonly KeyRef? _key;
    private readonly Func<ScenarioContext, bool> _until;
    private readonly float _interval;
    private GameObject? _aimed;
    private double _pressedAt;
    private int _presses;

    public AimStep(string description, Func<ScenarioContext, GameObject?> pick, KeyRef? key, Func<ScenarioContext, bool> until, float interval, float timeout)
        : base(description, timeout)
    {
        _pick = pick ?? throw new ArgumentNullException(nameof(pick));
        _key = key;
        _until = until ?? throw new ArgumentNullException(nameof(until));
        _interval = interval;
    }

    public override string Progress => _aimed is null ? "nothing to aim at" : $"aiming at '{_aimed.Name}', {_presses} presses";

    protected internal override void Begin(ScenarioContext context)
    {
        _aimed = null;
        _pressedAt = double.NegativeInfinity;
        _presses = 0;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_until(context)) return StepStatus.Done;
        var input = context.Input;
        WalkStep.Moves(input, default);
        // At a gun the body may not walk but the view turns: alive and unpaused is enough.
        if (context.Pawn.Player is not { isDie: false } || Time.TimeScale == 0f) return StepStatus.Running;
        if (_aimed is null || _aimed.IsDestroyed || !_aimed.ActiveInHierarchy) _aimed = _pick(context);
        if (_aimed is null) return StepStatus.Running;
        var target = new ScenarioTarget(_aimed.Name, _aimed.Transform.Position, null, _aimed);
        bool aligned = context.Look.TurnToward(context, target.AimPoint, withPitch: true, 0.6f);
        if (_key is not { } key || !aligned || context.StepElapsed - _pressedAt < _interval) return StepStatus.Running;
        if (!LookAtStep.OnTarget(context.Pawn.ItemUnderCrosshair, _aimed)) return StepStatus.Running;
        if (!key.TryResolve(input, out var k, out var problem)) return StepStatus.Fail(problem);
        input.Tap(k);
        _pressedAt = context.StepElapsed;
        _presses++;
        return StepStatus.Running;
    }
}

/// <summary>
/// Watches the scene and answers it with keys, as a player minding a signal does (GO on green, STOP otherwise):
/// each frame asks which key the moment calls for, presses it (at most once per interval) and is done when a
/// condition holds.
/// </summary>
public sealed class ReactStep : ScenarioStep
{
    private readonly Func<ScenarioContext, KeyRef?> _choose;
    private readonly Func<ScenarioContext, bool> _until;
    private readonly Func<ScenarioContext, string>? _state;
    private readonly float _interval;
    private ScenarioContext? _context;
    private double _pressedAt;
    private int _presses;

    public ReactStep(string description, Func<ScenarioContext, KeyRef?> choose, Func<ScenarioContext, bool> until, float interval, float timeout, Func<ScenarioContext, string>? state = null)
        : base(description, timeout)
    {
        _choose = choose ?? throw new ArgumentNullException(nameof(choose));
        _until = until ?? throw new ArgumentNullException(nameof(until));
        _state = state;
        _interval = interval;
    }

    public override string Progress => _state is not null && _context is not null ? $"pressed {_presses} times; {_state(_context)}" : $"pressed {_presses} times";

    protected internal override void Begin(ScenarioContext context)
    {
        _context = context;
        _pressedAt = double.NegativeInfinity;
        _presses = 0;
    }

    protected internal override StepStatus Tick(ScenarioContext context)
    {
        if (_until(context)) return StepStatus.Done;
        if (context.StepElapsed - _pressedAt < _interval) return StepStatus.Running;
        if (_choose(context) is not { } key) return StepStatus.Running;
        if (!key.TryResolve(context.Input, out var k, out var problem)) return StepStatus.Fail(problem);
        context.Input.Tap(k);
        _pressedAt = context.StepElapsed;
        _presses++;
        return StepStatus.Running;
    }
}
