using System.Numerics;
using Jitter2.Collision.Shapes;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> with collision: it slides along walls, climbs steps up to
/// <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/>, stays on the ground walking down ramps and
/// stairs, and rides platforms it stands on. Moves are swept, so no speed tunnels through walls or thin floors.
/// It is also a collider: rays hit it, triggers see it enter, and dynamic bodies are pushed by it.
/// </summary>
/// <remarks>
/// Setting <see cref="Transform.Position"/> teleports the character: nothing blocks it, and the ground link is
/// dropped until the next <see cref="Move"/>. A disabled controller does not move, is not hit and leaves its triggers.
/// The controller never reads gravity; <see cref="CharacterMovement"/> adds walking, jumping and falling on top.
/// </remarks>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center = new(0f, 1f, 0f);
    private float _slopeLimit = 45f;
    private float _cosSlope = MathF.Cos(45f * MathF.PI / 180f);
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.02f;

    private Collider? _ground;
    private Vector3 _groundLocal;
    private int _groundVersion;
    private Quaternion _groundRotation = Quaternion.Identity;
    private Vector3 _lastPosition;

    /// <summary>Capsule radius in metres (default 0.5).</summary>
    public float Radius { get => _radius; set { if (!Valid(value, nameof(Radius))) return; _radius = value; Rebuild(); } }

    /// <summary>Total capsule height including the caps (default 2).</summary>
    public float Height { get => _height; set { if (!Valid(value, nameof(Height))) return; _height = value; Rebuild(); } }

    /// <summary>Capsule centre in the object's local space (default (0, 1, 0): the object's origin is at the feet).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Vectors3.IsFinite(value)) { GameEngine.Current.CreateLogger("Physics").LogBadValue(this, nameof(Center), value); return; }
            _center = value;
            Rebuild();
        }
    }

    /// <summary>Steepest walkable slope in degrees (default 45). Steeper ground is a wall: the character slides off it.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            if (!float.IsFinite(value)) return;
            _slopeLimit = Math.Clamp(value, 0f, 89.9f);
            _cosSlope = MathF.Cos(_slopeLimit * MathF.PI / 180f);
        }
    }

    /// <summary>Highest step climbed without jumping, in metres (default 0.3); also how far the character snaps down to stay on stairs and ramps.</summary>
    public float StepOffset { get => _stepOffset; set { if (float.IsFinite(value)) _stepOffset = MathF.Max(0f, value); } }

    /// <summary>Gap kept between the capsule and what it touches, in metres (default 0.02).</summary>
    public float SkinWidth { get => _skinWidth; set { if (float.IsFinite(value)) _skinWidth = Math.Clamp(value, 0.001f, 0.2f); } }

    /// <summary>Layers the character collides with (further limited by the layer collision matrix).</summary>
    public LayerMask CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>Layers that count as ground; anything else underfoot is treated like a steep slope.</summary>
    public LayerMask GroundMask { get; set; } = LayerMask.Everything;

    /// <summary>True when the last <see cref="Move"/> ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Actual velocity of the last move (metres per second of game time), platform carrying excluded.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Normal of the ground under the character (up when airborne).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The collider the character stands on, or null.</summary>
    public Collider? GroundCollider => _ground;

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Dimensions(scale, out float r, out float half);
        return new ColliderCapsuleShape(this, r, half * 2f);
    }

    private bool Valid(float v, string what)
    {
        if (float.IsFinite(v) && v > 0.001f) return true;
        GameEngine.Current.CreateLogger("Physics").LogBadValue(this, what, v);
        return false;
    }

    private void Dimensions(Vector3 scale, out float radius, out float halfLength)
    {
        radius = MathF.Max(0.01f, _radius * MathF.Max(scale.X, scale.Z));
        halfLength = MathF.Max(0f, _height * scale.Y * 0.5f - radius);
    }

    internal void GetCapsulePose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.TransformPoint(_center);
        rotation = Quaternion.Identity;
    }

    protected override void Awake() => PhysicsWorld.For(GameEngine.Current).AdoptColliders(this);

    protected override void OnEnable()
    {
        base.OnEnable();
        _lastPosition = Transform.Position;
        _world?._characters.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _world?._characters.Remove(this);
        _ground = null;
        IsGrounded = false;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres) with collision and returns where it touched. Call once per
    /// frame with velocity × delta time; a zero motion still keeps the character on the ground and updates <see cref="IsGrounded"/>.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || _world is null || !_registered) return CollisionFlags.None;
        if (!Vectors3.IsFinite(motion))
        {
            _world.Log.LogBadValue(this, nameof(Move), motion);
            return CollisionFlags.None;
        }
        CarryWithGround();
        if (_ground is not null) _world.SyncColliderNow(_ground);

        var t = Transform;
        Vector3 feet = t.Position;
        Vector3 start = t.TransformPoint(_center);
        Vector3 toFeet = feet - start;
        Dimensions(Vector3.Abs(t.LossyScale), out float r, out float half);

        var p = start;
        _world.DepenetrateCharacter(this, ref p, r + _skinWidth, half);
        var before = p;
        var flags = MoveCore(ref p, motion, allowStep: true, r, half, out bool grounded, out RaycastHit groundHit, out bool retry);
        if (retry)
        {
            p = before;
            flags = MoveCore(ref p, motion, allowStep: false, r, half, out grounded, out groundHit, out _);
        }

        t.Position = p + toFeet;
        float dt = GameEngine.Current.Time.DeltaTime;
        Velocity = dt > 0f ? (p - start) / dt : Vector3.Zero;
        IsGrounded = grounded;
        CollisionFlags = flags;
        GroundNormal = grounded ? groundHit.Normal : Vector3.UnitY;
        _lastPosition = t.Position;
        if (grounded) LinkGround(groundHit.Collider);
        else _ground = null;
        return flags;
    }

    private CollisionFlags MoveCore(ref Vector3 p, Vector3 motion, bool allowStep, float r, float half,
        out bool grounded, out RaycastHit groundHit, out bool retry)
    {
        grounded = false;
        groundHit = default;
        retry = false;
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        bool wasGrounded = IsGrounded;
        bool tryStep = allowStep && wasGrounded && up == 0f && _stepOffset > 0f && horizontal.LengthSquared() > 1e-12f;

        // Up: the requested rise, or the step lift that lets the side pass clear a step.
        float stepUp = 0f;
        float lift = up + (tryStep ? _stepOffset : 0f);
        if (lift > 0f)
        {
            float moved = SweepStraight(ref p, Vector3.UnitY, lift, r, half, null, out bool hitAbove);
            if (tryStep) stepUp = moved;
            else if (hitAbove) flags |= CollisionFlags.Above;
        }

        if (horizontal.LengthSquared() > 1e-12f) flags |= Slide(ref p, horizontal, r, half, wallsStayUpright: true);
        if (up > 0f) return flags; // on the way up nothing below counts as ground

        // Down: undo the lift, apply the requested fall, and snap to ground within a step when walking.
        float snap = wasGrounded && up == 0f ? _stepOffset : 0f;
        float wanted = stepUp + down;
        float probe = wanted + snap + _skinWidth * 2f;
        if (_world!.SweepCharacter(this, null, r, half, p, -Vector3.UnitY, probe + _skinWidth, out var hit))
        {
            float travel = MathF.Max(hit.Distance - _skinWidth, 0f);
            if (IsWalkable(hit, p, r, out var groundNormal))
            {
                p.Y -= MathF.Min(travel, probe);
                grounded = true;
                flags |= CollisionFlags.Below;
                groundHit = hit;
                groundHit.Normal = groundNormal;
            }
            else if (stepUp > 0f)
            {
                retry = true; // the lift put us onto something too steep: walk as if there were no step
                return flags;
            }
            else if (travel < wanted)
            {
                p.Y -= travel;
                flags |= CollisionFlags.Sides;
                // Slide the rest of the fall down the slope instead of hanging on it.
                var rest = new Vector3(0f, -(wanted - travel), 0f);
                var n = hit.Normal;
                rest -= n * Vector3.Dot(rest, n);
                if (rest.LengthSquared() > 1e-12f) flags |= Slide(ref p, rest, r, half, wallsStayUpright: false);
            }
            else
            {
                p.Y -= wanted;
            }
        }
        else
        {
            p.Y -= wanted;
        }
        return flags;
    }

    // Straight sweep without sliding; returns the distance moved.
    private float SweepStraight(ref Vector3 p, Vector3 dir, float distance, float r, float half, Collider? ignore, out bool hitSomething)
    {
        hitSomething = false;
        if (distance <= 0f) return 0f;
        if (_world!.SweepCharacter(this, ignore, r, half, p, dir, distance + _skinWidth, out var hit))
        {
            hitSomething = true;
            float travel = Math.Clamp(hit.Distance - _skinWidth, 0f, distance);
            p += dir * travel;
            return travel;
        }
        p += dir * distance;
        return distance;
    }

    private CollisionFlags Slide(ref Vector3 p, Vector3 move, float r, float half, bool wallsStayUpright)
    {
        var flags = CollisionFlags.None;
        var original = move;
        Vector3 firstNormal = default;
        bool haveFirst = false;
        bool depenetrated = false;
        for (int iter = 0; iter < MaxSlides; iter++)
        {
            float dist = move.Length();
            if (dist < 1e-6f) break;
            var dir = move / dist;
            if (!_world!.SweepCharacter(this, null, r, half, p, dir, dist + _skinWidth, out var hit))
            {
                p += move;
                break;
            }
            if (hit.Distance <= 0f && !depenetrated)
            {
                // Started touching: push out once and try again.
                depenetrated = true;
                if (_world.DepenetrateCharacter(this, ref p, r + _skinWidth, half)) { iter--; continue; }
            }
            float travel = Math.Clamp(hit.Distance - _skinWidth, 0f, dist);
            p += dir * travel;
            var n = hit.Normal;
            bool walkable = n.Y >= _cosSlope && GroundMask.Contains(hit.Collider._gameObject!.Layer);
            if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else if (!walkable) flags |= CollisionFlags.Sides;
            if (wallsStayUpright && !walkable)
            {
                // Walls and steep slopes stop us sideways but never lift us or press us down.
                n.Y = 0f;
                float len = n.Length();
                n = len > 1e-4f ? n / len : -dir;
            }
            var rest = dir * (dist - travel);
            if (!haveFirst)
            {
                rest -= n * Vector3.Dot(rest, n);
                firstNormal = n;
                haveFirst = true;
            }
            else
            {
                // In a corner follow the crease of the two surfaces, so we neither stick nor bounce between them.
                var crease = Vector3.Cross(firstNormal, n);
                if (crease.LengthSquared() > 1e-6f)
                {
                    crease = Vector3.Normalize(crease);
                    rest = crease * Vector3.Dot(rest, crease);
                }
                else
                {
                    rest -= n * Vector3.Dot(rest, n);
                }
                firstNormal = n;
            }
            if (Vector3.Dot(rest, original) <= 0f) break;
            move = rest;
        }
        return flags;
    }

    private bool IsWalkable(in RaycastHit hit, Vector3 p, float r, out Vector3 groundNormal)
    {
        groundNormal = hit.Normal;
        if (!GroundMask.Contains(hit.Collider._gameObject!.Layer)) return false;
        if (hit.Normal.Y >= _cosSlope - 1e-4f) return true;
        // Resting on a step's edge the sweep reports the edge's slanted normal; a short ray just past the edge
        // finds the real floor of the step.
        var outward = hit.Point - p;
        outward.Y = 0f;
        float len = outward.Length();
        if (len < 1e-4f) return false;
        outward /= len;
        var origin = hit.Point + outward * 0.02f + Vector3.UnitY * 0.05f;
        if (_world!.RayCharacter(this, origin, -Vector3.UnitY, 0.1f, out var floor) && floor.Normal.Y >= _cosSlope - 1e-4f
            && GroundMask.Contains(floor.Collider._gameObject!.Layer))
        {
            groundNormal = floor.Normal;
            return true;
        }
        return false;
    }

    private void LinkGround(Collider ground)
    {
        _ground = ground;
        var gt = ground.Transform;
        _groundVersion = gt.Version;
        _groundRotation = gt.Rotation;
        _groundLocal = gt.InverseTransformPoint(Transform.Position);
    }

    /// <summary>Follows the ground's motion since the last move: platforms, lifts and spinners carry what stands on them.</summary>
    internal void CarryWithGround()
    {
        var g = _ground;
        if (g is null) return;
        if (!g._registered || g._destroyed || !IsActiveAndEnabled) { _ground = null; return; }
        var t = Transform;
        if (Vector3.DistanceSquared(t.Position, _lastPosition) > 1e-10f) { _ground = null; return; } // teleported
        var gt = g.Transform;
        int gv = gt.Version;
        if (gv == _groundVersion) return;
        var target = gt.TransformPoint(_groundLocal);
        var dq = gt.Rotation * Quaternion.Inverse(_groundRotation);
        var f = Vector3.Transform(Vector3.UnitZ, dq);
        if (f.X * f.X + f.Z * f.Z > 1e-6f)
        {
            float yaw = MathF.Atan2(f.X, f.Z);
            if (MathF.Abs(yaw) > 1e-6f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * t.Rotation;
        }
        var delta = target - t.Position;
        float dist = delta.Length();
        if (dist > 1e-7f)
        {
            Dimensions(Vector3.Abs(t.LossyScale), out float r, out float half);
            var p = t.TransformPoint(_center);
            var toFeet = t.Position - p;
            SweepStraight(ref p, delta / dist, dist, r, half, g, out _);
            t.Position = p + toFeet;
        }
        _lastPosition = t.Position;
        _groundVersion = gv;
        _groundRotation = gt.Rotation;
        _groundLocal = gt.InverseTransformPoint(t.Position);
    }
}
