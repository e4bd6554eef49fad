using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// A route as a short list of corner points on the walkable surface, first the start, last the end.
/// Keep one and pass it to every query: its buffer grows once and is then reused, so queries allocate nothing.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners;

    public NavMeshPath(int capacity = 16) => _corners = new Vector3[Math.Max(2, capacity)];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount { get; private set; }

    /// <summary>The corners; valid until the next query into this path.</summary>
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, CornerCount);

    /// <summary>Copies the corners into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetCorners(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, CornerCount);
        Corners[..n].CopyTo(destination);
        return n;
    }

    /// <summary>Length of the route in metres.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 p)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(_corners[CornerCount - 1], p) < 1e-8f) return;
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (_corners.Length < other.CornerCount) _corners = new Vector3[other._corners.Length];
        other.Corners.CopyTo(_corners);
        CornerCount = other.CornerCount;
        Status = other.Status;
    }
}
