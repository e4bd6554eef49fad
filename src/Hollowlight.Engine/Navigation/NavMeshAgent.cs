using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable area of the <see cref="NavWorld"/>: follows the corners of a path to a
/// destination, accelerates up to <see cref="Speed"/>, brakes to stop at <see cref="StoppingDistance"/>, turns toward
/// its motion, keeps its feet on the surface and steers apart from other agents. Moves in <c>Update</c> with scaled
/// time, so a time scale of 0 freezes it.
/// </summary>
/// <remarks>
/// Paths are computed synchronously inside <see cref="SetDestination"/>, so <see cref="PathPending"/> is always false.
/// A destination off the walkable area is moved to the nearest walkable point within the area's
/// <see cref="NavMeshData.EndpointSearchDistance"/>; farther away it is refused (false, the current path kept).
/// A destination that is walkable but not reachable gives a partial path to the reachable point nearest to it.
/// A disabled agent does not move, keeps its place and forgets its path; enabling it again puts it on the walkable
/// point nearest to where its object then stands. Moving the object's transform from outside does the same.
/// </remarks>
public sealed class NavMeshAgent : Behaviour
{
    private NavWorld? _world;
    private NavMeshData? _mesh;
    private int _meshVersion = -1;
    private int _span = -1;
    private Vector3 _pos;
    private Vector2 _vel;
    private float _vy;
    private Vector3 _lastWritten;
    private bool _wrote;
    private readonly NavMeshPath _path = new();
    private int _corner;
    private float _remaining;
    private bool _hasPath;
    private Vector3 _destination;
    private bool _warnedOffMesh;
    private float _speed = 3.5f, _acceleration = 8f, _angularSpeed = 120f, _stoppingDistance;
    private float _radius = 0.5f, _height = 2f;

    /// <summary>Top speed in m/s.</summary>
    public float Speed { get => _speed; set => _speed = Sanitize(value, _speed); }

    /// <summary>Speed change in m/s²; also how fast the agent brakes.</summary>
    public float Acceleration { get => _acceleration; set => _acceleration = Sanitize(value, _acceleration); }

    /// <summary>Turning rate toward the direction of motion, degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = Sanitize(value, _angularSpeed); }

    /// <summary>The agent stops when the remaining path is this short (metres).</summary>
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Sanitize(value, _stoppingDistance); }

    /// <summary>Radius used to keep agents apart. The walkable area itself was shrunk by the bake's agent radius.</summary>
    public float Radius { get => _radius; set => _radius = Sanitize(value, _radius); }

    /// <summary>Height used to tell whether two agents are on the same floor.</summary>
    public float Height { get => _height; set => _height = Sanitize(value, _height); }

    /// <summary>Height of the object's origin above the walkable surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>When false the agent simulates its position (<see cref="NextPosition"/>) but leaves the transform alone.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When false the agent never turns the transform.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Slow down before the end of the path to stop at the stopping distance instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Steer apart from other agents.</summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>While true the agent brakes to a halt and keeps its path; clearing it resumes the path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Always false: paths are computed at once by <see cref="SetDestination"/>.</summary>
    public bool PathPending => false;

    /// <summary>True while the agent has a path (also after arriving, until <see cref="ResetPath"/>, a warp or disabling).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Whether the current path reaches its destination.</summary>
    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.Invalid;

    /// <summary>The current path's corners (empty without a path).</summary>
    public NavMeshPath Path => _path;

    /// <summary>Where the current path ends: the requested point moved onto the walkable area.</summary>
    public Vector3 Destination => _hasPath ? _destination : _pos;

    /// <summary>Length of the path still ahead, in metres; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>True when the agent stands on the walkable area.</summary>
    public bool IsOnNavMesh => _span >= 0 && _mesh is not null;

    /// <summary>The agent's simulated position on the surface (without <see cref="BaseOffset"/>).</summary>
    public Vector3 NextPosition => _pos;

    /// <summary>Current velocity in m/s.</summary>
    public Vector3 Velocity => new(_vel.X, _vy, _vel.Y);

    internal Vector2 NavXz => new(_pos.X, _pos.Z);
    internal Vector2 Velocity2 => _vel;

    private static float Sanitize(float v, float old) => float.IsFinite(v) && v >= 0f ? v : old;

    protected override void OnEnable()
    {
        _world = NavWorld.Of(GameEngine.Current);
        _world.Register(this);
        _vel = Vector2.Zero;
        _vy = 0f;
        PlaceFromTransform();
    }

    protected override void OnDisable()
    {
        _world?.Unregister(this);
        _vel = Vector2.Zero;
        _vy = 0f;
        ClearPath();
    }

    /// <summary>
    /// Computes a path to <paramref name="target"/> and starts following it. False when the agent is disabled or off the
    /// walkable area, or the target is too far from it (see the class remarks); the current path is then kept.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            (_world ?? NavWorld.Of(GameEngine.Current)).Log.LogWarning("SetDestination on the disabled agent of '{Object}' was ignored.", Name);
            return false;
        }
        Resync();
        if (_mesh is null || _span < 0) return false;
        int s1 = _mesh.FindNearest(target, _mesh.EndpointSearchDistance, -1, out var end, out _);
        if (s1 < 0)
        {
            _world!.Log.LogDebug("Destination {Target} of '{Object}' is off the walkable area.", target, Name);
            return false;
        }
        if (!_mesh.CalculatePathFromSpan(_span, _pos, s1, end, _path))
        {
            ClearPath();
            return false;
        }
        var corners = _path.Corners;
        _destination = corners[^1];
        _hasPath = true;
        _corner = Math.Min(1, corners.Length - 1);
        _remaining = ComputeRemaining();
        return true;
    }

    /// <summary>Forgets the path; the agent brakes to a halt.</summary>
    public void ResetPath() => ClearPath();

    /// <summary>Moves the agent at once to the walkable point nearest to <paramref name="position"/>, stopped and without a path. False (nothing changes) when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        _world ??= NavWorld.Of(GameEngine.Current);
        var mesh = _world.Mesh;
        Vector3 p = default;
        int s = mesh is null ? -1 : mesh.FindNearest(position, mesh.EndpointSearchDistance, -1, out p, out _);
        if (s < 0 || mesh is null)
        {
            _world.Log.LogWarning("Warp of '{Object}' to {Position} failed: no walkable point near.", Name, position);
            return false;
        }
        _mesh = mesh;
        _meshVersion = _world.Version;
        _span = s;
        _pos = p;
        _vel = Vector2.Zero;
        _vy = 0f;
        ClearPath();
        WriteTransform();
        return true;
    }

    protected override void Update()
    {
        float dt = GameEngine.Current.Time.DeltaTime;
        if (!(dt > 0f)) return;
        Resync();
        if (_mesh is null || _span < 0) return;

        var desired = Vector2.Zero;
        if (_hasPath && !IsStopped)
        {
            desired = DesiredVelocity(dt);
        }
        if (AvoidOthers && _world!.Agents.Count > 1) desired = _world.Avoid(this, desired);

        _vel = MoveTowards(_vel, desired, _acceleration * dt);
        var from = _pos;
        var start = new Vector2(_pos.X, _pos.Z);
        var target = start + _vel * dt;
        if (!_mesh.Walk(_span, start, target, out int span, out var end, out int dir))
        {
            // Slide along the edge with what is left of the step.
            var rest = target - end;
            if (dir == NavMeshData.DirPosX || dir == NavMeshData.DirNegX) rest.X = 0f; else rest.Y = 0f;
            _mesh.Walk(span, end, end + rest, out span, out end, out _);
        }
        _span = span;
        _pos = new Vector3(end.X, _mesh.SurfaceHeight(span, end.X, end.Y), end.Y);
        _vel = (end - start) / dt;
        _vy = (_pos.Y - from.Y) / dt;
        if (_hasPath)
        {
            AdvanceCorners();
            _remaining = ComputeRemaining();
        }
        WriteTransform();
        if (UpdateRotation && _vel.LengthSquared() > 1e-4f)
        {
            var look = Quaternions.LookRotation(new Vector3(_vel.X, 0f, _vel.Y));
            Transform.Rotation = Quaternions.RotateTowards(Transform.Rotation, look, _angularSpeed * dt);
        }
    }

    private Vector2 DesiredVelocity(float dt)
    {
        AdvanceCorners();
        _remaining = ComputeRemaining();
        if (_remaining <= _stoppingDistance) return Vector2.Zero;
        var corners = _path.Corners;
        var c = corners[_corner];
        var to = new Vector2(c.X - _pos.X, c.Z - _pos.Z);
        float len = to.Length();
        if (len < 1e-6f) return Vector2.Zero;
        float speed = _speed;
        if (AutoBraking)
            speed = MathF.Min(speed, MathF.Sqrt(2f * _acceleration * (_remaining - _stoppingDistance)));
        // Never step past the last corner in one frame.
        if (_corner == corners.Length - 1) speed = MathF.Min(speed, (_remaining - _stoppingDistance) / dt);
        return to / len * MathF.Max(0f, speed);
    }

    private void AdvanceCorners()
    {
        var corners = _path.Corners;
        float reach = MathF.Max(0.05f, _vel.Length() * 0.05f);
        float near = MathF.Max(0.5f, _speed * 0.25f);
        while (_corner < corners.Length - 1)
        {
            var c = corners[_corner];
            float dx = c.X - _pos.X, dz = c.Z - _pos.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 > reach * reach)
            {
                // Pushed aside (by another agent, or by sliding on a wall) the agent may never touch the corner
                // itself; once the corner after it is in plain sight, the corner has done its job.
                if (d2 > near * near || !InSight(corners[_corner + 1])) break;
            }
            _corner++;
        }
    }

    private bool InSight(Vector3 p)
        => _mesh!.Walk(_span, new Vector2(_pos.X, _pos.Z), new Vector2(p.X, p.Z), out int end, out _, out _)
           && MathF.Abs(_mesh.SpanY[end] - p.Y) <= _mesh.Settings.MaxStepHeight + 0.05f;

    private float ComputeRemaining()
    {
        var corners = _path.Corners;
        if (corners.Length == 0) return 0f;
        float sum = Vector3.Distance(_pos, corners[_corner]);
        for (int i = _corner + 1; i < corners.Length; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    private void ClearPath()
    {
        _hasPath = false;
        _path.Clear();
        _corner = 0;
        _remaining = 0f;
    }

    /// <summary>Finds the agent's place again when the walkable area was replaced or its transform was moved from outside.</summary>
    private void Resync()
    {
        _world ??= NavWorld.Of(GameEngine.Current);
        if (_meshVersion != _world.Version)
        {
            PlaceFromTransform();
            return;
        }
        if (_span < 0)
        {
            // Off the area: try again only once something has moved the object.
            if (_mesh is not null && Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-8f) PlaceFromTransform();
            return;
        }
        if (UpdatePosition && _wrote && Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-8f)
        {
            var dest = _destination;
            bool had = _hasPath;
            PlaceFromTransform();
            if (had && _span >= 0) SetDestination(dest);
        }
    }

    private void PlaceFromTransform()
    {
        _world ??= NavWorld.Of(GameEngine.Current);
        _mesh = _world.Mesh;
        _meshVersion = _world.Version;
        _span = -1;
        var at = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        _pos = at;
        _wrote = false;
        _lastWritten = Transform.Position;
        if (_mesh is null) return;
        _span = _mesh.FindNearest(at, _mesh.EndpointSearchDistance, -1, out var p, out _);
        if (_span < 0)
        {
            if (!_warnedOffMesh) _world.Log.LogWarning("Agent '{Object}' at {Position} is not near the walkable area; it will not move.", Name, at);
            _warnedOffMesh = true;
            ClearPath();
            return;
        }
        _warnedOffMesh = false;
        _pos = p;
        if (_hasPath) ClearPath();
        WriteTransform();
    }

    private void WriteTransform()
    {
        if (!UpdatePosition) return;
        var p = _pos + new Vector3(0f, BaseOffset, 0f);
        Transform.Position = p;
        _lastWritten = Transform.Position;
        _wrote = true;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }
}
