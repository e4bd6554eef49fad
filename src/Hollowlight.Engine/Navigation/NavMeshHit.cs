using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>The answer of a sample or ray query on the walkable area.</summary>
public struct NavMeshHit
{
    /// <summary>The point found: the nearest walkable point for a sample, where the ray stopped for a ray.</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point (sample) or from the ray's start (ray).</summary>
    public float Distance;

    /// <summary>For a ray that hit an edge: the edge's normal, pointing back into the walkable area (horizontal).</summary>
    public Vector3 Normal;

    /// <summary>True when a sample found a point, or a ray hit an edge before its end.</summary>
    public bool Hit;

    /// <summary>The region (connected walkable area) of <see cref="Position"/>, or -1.</summary>
    public int Region;
}

/// <summary>How much of the requested route a path covers.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the requested end.</summary>
    Complete,
    /// <summary>The end is not reachable from the start; the path goes to the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on or near the walkable area.</summary>
    Invalid,
}
