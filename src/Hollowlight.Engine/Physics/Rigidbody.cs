using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hollowlight.Engine;

/// <summary>
/// Puts an object under physics. Dynamic bodies fall, collide and write their pose back to the transform after each
/// fixed step (moving the transform yourself teleports them). Kinematic bodies follow their transform: set the
/// transform (or call <see cref="MovePosition"/>) and the body is driven there by velocity during the next fixed step,
/// so it pushes dynamic bodies on the way. Colliders on this object and its children make up the body's shape;
/// a child collider keeps the offset and scale it had when it joined (re-enable it to pick up a new one).
/// Characters standing on a kinematic body are carried by their <see cref="CharacterController"/>.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _pendingVelocity, _pendingAngular;
    private bool _hasPendingVelocity, _hasPendingAngular;

    internal PhysicsWorld? _world;
    internal RigidBody? _jbody;
    internal int _slot = -1;
    internal int _writtenVersion = int.MinValue;  // transform version after our last write-back or sync
    internal Vector3 _targetPosition;
    internal Quaternion _targetRotation = Quaternion.Identity;
    internal readonly List<Collider> _colliders = new(1);
    internal bool _earlyPlaced;
    private Vector3 _pendingForce, _pendingTorque;
    internal Vector3 _stepPosition;
    internal Quaternion _stepRotation = Quaternion.Identity;
    internal Vector3 _lastWrittenPosition;
    internal Quaternion _lastWrittenRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (dynamic bodies). Values at or below zero are refused.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { _world?.Log.LogBadValue(this, nameof(Mass), value); return; }
            _mass = value;
            if (_jbody is not null) _world!.RefreshMass(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_jbody is not null) _jbody.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies are moved by their transform, not by forces.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _world?.ApplyMotionType(this);
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); ApplyDamping(); }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : 0f); ApplyDamping(); }
    }

    /// <summary>Axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; ApplyConstraints(); }
    }

    /// <summary>Swept collision for fast bodies (costs more per step).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (_jbody is not null) _jbody.EnableCcd = value; }
    }

    public Vector3 Velocity
    {
        get => _jbody is null ? (_hasPendingVelocity ? _pendingVelocity : Vector3.Zero) : (Vector3)_jbody.Velocity;
        set
        {
            if (!Vectors3.IsFinite(value)) { _world?.Log.LogBadValue(this, nameof(Velocity), value); return; }
            if (_jbody is null) { _pendingVelocity = value; _hasPendingVelocity = true; return; }
            if (_isKinematic) return;
            _jbody.Velocity = value;
            if (value != Vector3.Zero) _jbody.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _jbody is null ? (_hasPendingAngular ? _pendingAngular : Vector3.Zero) : (Vector3)_jbody.AngularVelocity;
        set
        {
            if (!Vectors3.IsFinite(value)) { _world?.Log.LogBadValue(this, nameof(AngularVelocity), value); return; }
            if (_jbody is null) { _pendingAngular = value; _hasPendingAngular = true; return; }
            if (_isKinematic) return;
            _jbody.AngularVelocity = value;
            if (value != Vector3.Zero) _jbody.SetActivationState(true);
        }
    }

    /// <summary>
    /// The body's position as the physics sees it (the transform's, before the body joins the world). Setting it
    /// teleports the body and its transform: nothing is pushed on the way (use <see cref="MovePosition"/> for that).
    /// </summary>
    public Vector3 Position
    {
        get => UsesTransformPose ? Transform.Position : (Vector3)_jbody!.Position;
        set
        {
            if (!Vectors3.IsFinite(value)) { _world?.Log.LogBadValue(this, nameof(Position), value); return; }
            var t = Transform;
            t.Position = value;
            if (_jbody is null) return;
            _jbody.Position = value;
            _targetPosition = _lastWrittenPosition = value;
            _earlyPlaced = false;
            _writtenVersion = t.Version;
        }
    }

    // Before the body exists, or while a teleport of a dynamic body's transform waits for the next step.
    private bool UsesTransformPose => _jbody is null || (_jbody.MotionType == MotionType.Dynamic && Transform.Version != _writtenVersion);

    /// <summary>The body's rotation as the physics sees it; setting it turns body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => UsesTransformPose ? Transform.Rotation : (Quaternion)_jbody!.Orientation;
        set
        {
            var t = Transform;
            t.Rotation = value;
            if (_jbody is null) return;
            var q = t.Rotation;
            _jbody.Orientation = q;
            _targetRotation = _lastWrittenRotation = q;
            _earlyPlaced = false;
            _writtenVersion = t.Version;
        }
    }

    /// <summary>True while the body sleeps (no motion for a while); forces and contacts wake it.</summary>
    public bool IsSleeping => _jbody is not null && !_jbody.IsActive;

    public void Sleep() => _jbody?.SetActivationState(false);

    public void WakeUp() => _jbody?.SetActivationState(true);

    /// <summary>Applies a force at the centre of mass; see <see cref="ForceMode"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Vectors3.IsFinite(force)) { _world?.Log.LogBadValue(this, nameof(AddForce), force); return; }
        var body = EnsureBody();
        if (body is null || _isKinematic) return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; body.SetActivationState(true); break;
            case ForceMode.Acceleration: _pendingForce += force * _mass; body.SetActivationState(true); break;
            case ForceMode.Impulse: body.Velocity += f * (1f / _mass); body.SetActivationState(true); break;
            case ForceMode.VelocityChange: body.Velocity += f; body.SetActivationState(true); break;
        }
    }

    /// <summary>Applies a force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a torque given in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Vectors3.IsFinite(force) || !Vectors3.IsFinite(position)) { _world?.Log.LogBadValue(this, nameof(AddForceAtPosition), force); return; }
        var body = EnsureBody();
        if (body is null || _isKinematic) return;
        JVector f = force, p = position;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var scaled = mode == ForceMode.Acceleration ? force * _mass : force;
                _pendingForce += scaled;
                _pendingTorque += Vector3.Cross(position - (Vector3)body.Position, scaled);
                body.SetActivationState(true);
                break;
            case ForceMode.Impulse: body.ApplyImpulse(f, p, true); break;
            case ForceMode.VelocityChange: f *= _mass; body.ApplyImpulse(f, p, true); break;
        }
    }

    /// <summary>Adds a torque (newton-metres, or an angular impulse/velocity change by <paramref name="mode"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Vectors3.IsFinite(torque)) { _world?.Log.LogBadValue(this, nameof(AddTorque), torque); return; }
        var body = EnsureBody();
        if (body is null || _isKinematic) return;
        JVector t = torque;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; body.SetActivationState(true); break;
            case ForceMode.Acceleration: _pendingTorque += torque * _mass; body.SetActivationState(true); break;
            case ForceMode.Impulse: ApplyAngularImpulse(body, t); body.SetActivationState(true); break;
            case ForceMode.VelocityChange: body.AngularVelocity += t; body.SetActivationState(true); break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: pushes the body away from it with a force that falls off
    /// linearly to zero at <paramref name="radius"/> (no falloff when the radius is 0). <paramref name="upwardsModifier"/>
    /// lowers the apparent centre of the blast, which lifts bodies more.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !Vectors3.IsFinite(explosionPosition) || !float.IsFinite(radius)) { _world?.Log.LogBadValue(this, nameof(AddExplosionForce), explosionForce); return; }
        var center = Position;
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = center - origin;
        float dist = Vector3.Distance(center, explosionPosition);
        if (radius > 0f && dist > radius) return;
        float falloff = radius > 0f ? 1f - dist / radius : 1f;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next fixed step (it pushes what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next fixed step; teleports a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    protected override void Awake() => PhysicsWorld.For(GameEngine.Current).AdoptColliders(this);

    protected override void OnEnable() => PhysicsWorld.For(GameEngine.Current).RegisterBody(this);

    protected override void OnDisable() => _world?.UnregisterBody(this);

    protected override void OnDestroy() => _world?.DestroyBody(this);

    internal RigidBody? EnsureBody() => _jbody ?? (IsActiveAndEnabled ? PhysicsWorld.For(GameEngine.Current).CreateBody(this) : null);

    // Jitter turns accumulated force into velocity one step late; we apply continuous forces ourselves at the
    // start of the next step, so a force added before a step acts in that step.
    internal void ApplyForces(float dt)
    {
        var body = _jbody;
        if (body is null) return;
        if (_pendingForce != Vector3.Zero)
        {
            body.Velocity += (JVector)(_pendingForce * (dt / _mass));
            _pendingForce = Vector3.Zero;
        }
        if (_pendingTorque != Vector3.Zero)
        {
            ApplyAngularImpulse(body, _pendingTorque * dt);
            _pendingTorque = Vector3.Zero;
        }
    }

    private static void ApplyAngularImpulse(RigidBody body, JVector worldImpulse)
    {
        // The inverse inertia is in body space: rotate in, scale, rotate out.
        var local = JVector.ConjugatedTransform(worldImpulse, body.Orientation);
        local = JVector.Transform(local, body.InverseInertia);
        body.AngularVelocity += JVector.Transform(local, body.Orientation);
    }

    internal void ApplyPending()
    {
        if (_jbody is null) return;
        _jbody.AffectedByGravity = _useGravity;
        _jbody.EnableCcd = _continuous;
        ApplyDamping();
        ApplyConstraints();
        if (_hasPendingVelocity) { _hasPendingVelocity = false; Velocity = _pendingVelocity; }
        if (_hasPendingAngular) { _hasPendingAngular = false; AngularVelocity = _pendingAngular; }
    }

    private void ApplyDamping()
    {
        if (_jbody is null) return;
        // Jitter's damping is a per-step multiplier; convert our per-second rates at the engine's fixed step.
        float dt = GameEngine.CurrentOrNull?.Time.FixedDeltaTime ?? 0.02f;
        _jbody.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    private void ApplyConstraints()
    {
        if (_jbody is null) return;
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        _jbody.AllowedMotion = axes;
    }
}

internal static class Vectors3
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
