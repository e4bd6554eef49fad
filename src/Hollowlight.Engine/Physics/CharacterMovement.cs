using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// Walking, jumping and falling on top of a <see cref="CharacterController"/> (added if the object has none).
/// Game code sets <see cref="MaxWalkSpeed"/> and <see cref="MovementDirection"/>, reads <see cref="IsGrounded"/>,
/// and calls <see cref="Jump"/> / <see cref="StopJumping"/>; the physics world moves the character once per frame
/// after every Update, so input set in Update is used the same frame and the camera in LateUpdate sees the result.
/// </summary>
/// <remarks>
/// Falling integrates constant gravity exactly (position gains v·dt + ½·g·dt²), so a jump reaches the same height at
/// any frame rate. A jump is a take-off speed of <see cref="JumpImpulse"/>; holding the jump button longer does not
/// raise it, and <see cref="StopJumping"/> only drops a jump that has not started yet.
/// </remarks>
public sealed class CharacterMovement : Behaviour
{
    private CharacterController? _controller;
    private PhysicsWorld? _world;
    private Vector3 _direction;
    private Vector3 _velocity;
    private bool _jumpRequested;
    private bool _jumping;
    private float _maxWalkSpeed = 4f;
    private float _jumpImpulse = MathF.Sqrt(2f * 9.81f * 1.2f);
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Top horizontal speed in m/s, reached when <see cref="MovementDirection"/> has length 1.</summary>
    public float MaxWalkSpeed
    {
        get => _maxWalkSpeed;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log()?.LogBadValue(this, nameof(MaxWalkSpeed), value); return; }
            _maxWalkSpeed = value;
        }
    }

    /// <summary>How fast the character speeds up on the ground, m/s² (default 60: responsive, not instant).</summary>
    public float MaxAcceleration { get; set; } = 60f;

    /// <summary>How fast it stops on the ground without input, m/s² (default 60).</summary>
    public float BrakingDeceleration { get; set; } = 60f;

    /// <summary>Fraction of <see cref="MaxAcceleration"/> available in the air, 0..1 (default 0.5).</summary>
    public float AirControl { get; set; } = 0.5f;

    /// <summary>Gravity for this character in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!Vectors3.IsFinite(value)) { Log()?.LogBadValue(this, nameof(Gravity), value); return; }
            _gravity = value;
        }
    }

    /// <summary>Fastest fall in m/s (default 40).</summary>
    public float MaxFallSpeed { get; set; } = 40f;

    /// <summary>Upward take-off speed of a jump, m/s.</summary>
    public float JumpImpulse
    {
        get => _jumpImpulse;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log()?.LogBadValue(this, nameof(JumpImpulse), value); return; }
            _jumpImpulse = value;
        }
    }

    /// <summary>Height of a jump's apex above the take-off point, in metres (default 1.2); sets <see cref="JumpImpulse"/> for the current gravity.</summary>
    public float JumpHeight
    {
        get { float g = MathF.Max(1e-4f, -_gravity.Y); return _jumpImpulse * _jumpImpulse / (2f * g); }
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log()?.LogBadValue(this, nameof(JumpHeight), value); return; }
            _jumpImpulse = MathF.Sqrt(2f * MathF.Max(1e-4f, -_gravity.Y) * value);
        }
    }

    /// <summary>World-space direction of travel; its length (clamped to 1) scales <see cref="MaxWalkSpeed"/>. Vertical parts are ignored.</summary>
    public Vector3 MovementDirection
    {
        get => _direction;
        set
        {
            if (!Vectors3.IsFinite(value)) { Log()?.LogBadValue(this, nameof(MovementDirection), value); value = Vector3.Zero; }
            value.Y = 0f;
            float len = value.Length();
            _direction = len > 1f ? value / len : value;
        }
    }

    /// <summary>Layers that count as ground (the controller still collides with everything on its collision mask).</summary>
    public LayerMask GroundMask
    {
        get => Controller?.GroundMask ?? LayerMask.Everything;
        set { if (Controller is { } c) c.GroundMask = value; }
    }

    /// <summary>Standing on walkable ground and not on the way up.</summary>
    public bool IsGrounded => _controller is { IsGrounded: true } && _velocity.Y <= 0f;

    /// <summary>True from take-off until landing.</summary>
    public bool IsJumping => _jumping;

    /// <summary>The character's velocity (horizontal part from its actual motion, vertical from gravity and jumps).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { if (Vectors3.IsFinite(value)) _velocity = value; else Log()?.LogBadValue(this, nameof(Velocity), value); }
    }

    public CharacterController? Controller => _controller;

    /// <summary>Asks for a jump; it starts on the next movement update if the character is grounded.</summary>
    public void Jump() => _jumpRequested = true;

    /// <summary>Drops a requested jump that has not started. A jump in progress is not shortened.</summary>
    public void StopJumping() => _jumpRequested = false;

    protected override void Awake()
    {
        _controller = GetComponent<CharacterController>() ?? GameObject.AddComponent<CharacterController>();
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.For(GameEngine.Current);
        _world._movers.Add(this);
    }

    protected override void OnDisable()
    {
        _world?._movers.Remove(this);
        _jumpRequested = false;
    }

    private ILogger? Log() => _world?.Log ?? GameEngine.CurrentOrNull?.CreateLogger("Physics");

    internal void Simulate(float dt)
    {
        var ctl = _controller;
        if (ctl is null || !ctl.IsActiveAndEnabled || !IsActiveAndEnabled) return;

        bool grounded = IsGrounded;
        var desired = _direction * _maxWalkSpeed;
        var horizontal = new Vector3(_velocity.X, 0f, _velocity.Z);
        float vy = _velocity.Y;

        if (grounded)
        {
            float rate = desired.LengthSquared() > 1e-8f ? MaxAcceleration : BrakingDeceleration;
            horizontal = Vectors.MoveTowards(horizontal, desired, MathF.Max(0f, rate) * dt);
            vy = 0f;
            _jumping = false;
            if (_jumpRequested)
            {
                _jumpRequested = false;
                vy = _jumpImpulse;
                _jumping = vy > 0f;
            }
        }
        else if (desired.LengthSquared() > 1e-8f)
        {
            float rate = MathF.Max(0f, MaxAcceleration) * Math.Clamp(AirControl, 0f, 1f);
            horizontal = Vectors.MoveTowards(horizontal, desired, rate * dt);
        }

        float dy = 0f;
        if (!grounded || _jumping)
        {
            float g = _gravity.Y;
            dy = vy * dt + 0.5f * g * dt * dt;
            vy += g * dt;
            if (vy < -MaxFallSpeed) { vy = -MaxFallSpeed; dy = MathF.Max(dy, -MaxFallSpeed * dt); }
            horizontal += new Vector3(_gravity.X, 0f, _gravity.Z) * dt;
        }

        var flags = ctl.Move(new Vector3(horizontal.X * dt, dy, horizontal.Z * dt));
        var actual = ctl.Velocity;
        horizontal = new Vector3(actual.X, 0f, actual.Z);
        if ((flags & CollisionFlags.Above) != 0 && vy > 0f) vy = 0f;
        if (ctl.IsGrounded && vy <= 0f)
        {
            vy = 0f;
            _jumping = false;
        }
        _velocity = new Vector3(horizontal.X, vy, horizontal.Z);
    }
}
