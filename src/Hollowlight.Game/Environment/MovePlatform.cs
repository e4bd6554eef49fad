using System.Collections;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Environment;

/// <summary>
/// A platform that travels to <see cref="targetPoint"/> on a curved path when asked (or when K is pressed), once or
/// back and forth for ever. Characters standing on it are carried by their controller; registered rigid bodies
/// are carried by <see cref="UpdateBodies"/>.
/// </summary>
public class MovePlatform : Behaviour
{
    /// <summary>Bodies riding the platform.</summary>
    public List<Rigidbody> rigidbodies = new();

    /// <summary>The platform's body, moved by position (kinematic).</summary>
    public Rigidbody? rb;

    /// <summary>Where the current run started.</summary>
    public Vector3 startPoint;

    /// <summary>Where the riders were carried from last; each carry step moves them by the platform's travel since.</summary>
    public Vector3 lastPosition;

    /// <summary>Where the run goes; a looping run swaps it with its start.</summary>
    public Vector3 targetPoint;

    private Vector3 currentPoint;

    /// <summary>The platform's transform, read for the start position.</summary>
    public Transform? platform;

    /// <summary>Travel speed in metres per second.</summary>
    public float duration = 1f;

    public bool isloop;

    private int _runs;

    /// <summary>Position written last.</summary>
    public Vector3 CurrentPoint => currentPoint;

    /// <summary>Runs in progress.</summary>
    public int RunningCount => _runs;

    protected override void Start() => lastPosition = PlatformPosition;

    protected override void Update()
    {
        if (Input.WasPressed(InputActions.K)) Move();
    }

    /// <summary>Starts a run from where the platform is now.</summary>
    public void Move()
    {
        if (!IsActiveAndEnabled)
        {
            GameLog.For<MovePlatform>().LogError("MovePlatform '{Name}' is inactive; the run is not started.", Name);
            return;
        }
        StartCoroutine(Run());
    }

    /// <summary>Registers a rider; one already present changes nothing.</summary>
    public void Add(Rigidbody _rb)
    {
        if (_rb is null || rigidbodies.Contains(_rb)) return;
        rigidbodies.Add(_rb);
    }

    /// <summary>Unregisters a rider; one absent changes nothing.</summary>
    public void Remove(Rigidbody _rb)
    {
        if (_rb is null) return;
        rigidbodies.Remove(_rb);
    }

    /// <summary>
    /// Carries the riders by the platform's travel since the last carry step, so they keep their place on it.
    /// Destroyed riders are dropped from the list.
    /// </summary>
    public void UpdateBodies()
    {
        var now = PlatformPosition;
        var delta = now - lastPosition;
        lastPosition = now;
        if (delta == Vector3.Zero) return;
        for (int i = rigidbodies.Count - 1; i >= 0; i--)
        {
            var body = rigidbodies[i];
            if (!EngineObject.Alive(body)) { rigidbodies.RemoveAt(i); continue; }
            body.Transform.Position += delta;
        }
    }

    private Vector3 PlatformPosition => (platform ?? (EngineObject.Alive(rb) ? rb!.Transform : Transform)).Position;

    private IEnumerator Run()
    {
        _runs++;
        try
        {
            float t = 0f;
            startPoint = PlatformPosition;
            var from = startPoint;
            var to = targetPoint;
            if (!(duration > 0f) || !float.IsFinite(duration))
            {
                GameLog.For<MovePlatform>().LogError("MovePlatform '{Name}' has speed {Speed}; it does not move.", Name, duration);
                yield break;
            }
            float total = Vector3.Distance(from, to) / duration;
            lastPosition = from;
            while (t < total)
            {
                UpdateBodies();
                t += Time.DeltaTime;
                currentPoint = Slerp(from, to, t / total);
                MoveTo(currentPoint);
                yield return null;
            }
            UpdateBodies();
            if (isloop)
            {
                targetPoint = from;
                StartCoroutine(Run());
            }
        }
        finally { _runs--; }
    }

    private void MoveTo(Vector3 point)
    {
        if (EngineObject.Alive(rb)) rb!.MovePosition(point);
        else (platform ?? Transform).Position = point;
    }

    /// <summary>
    /// Spherical interpolation of two points taken as vectors from the world origin: the direction turns at a
    /// steady rate and the length changes linearly. Parallel or zero vectors fall back to a straight line.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var na = a / la;
        var nb = b / lb;
        float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float omega = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (omega < 1e-4f) return Vector3.Lerp(a, b, t);
        if (MathF.PI - omega < 1e-4f)
        {
            // Opposite directions: any great circle will do; turn about an axis perpendicular to both.
            var axis = Vector3.Cross(na, MathF.Abs(na.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            axis = Vector3.Normalize(axis);
            return Vector3.Transform(na, Quaternion.CreateFromAxisAngle(axis, omega * t)) * length;
        }
        float s = MathF.Sin(omega);
        var dir = na * (MathF.Sin((1f - t) * omega) / s) + nb * (MathF.Sin(t * omega) / s);
        return dir * length;
    }
}
