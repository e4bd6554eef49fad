using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>Queries on the walkable area of the running engine (see <see cref="NavWorld"/>). With no area baked they find nothing.</summary>
public static class NavMesh
{
    private static NavMeshData? Data => GameEngine.CurrentOrNull?.GetService<NavWorld>()?.Mesh;

    /// <inheritdoc cref="NavMeshData.SamplePosition"/>
    public static bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        var d = Data;
        if (d is not null) return d.SamplePosition(point, maxDistance, out hit);
        hit = default;
        hit.Region = -1;
        return false;
    }

    /// <inheritdoc cref="NavMeshData.CalculatePath"/>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var d = Data;
        if (d is not null) return d.CalculatePath(from, to, path);
        path.Clear();
        return false;
    }

    /// <inheritdoc cref="NavMeshData.Raycast"/>
    public static bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        var d = Data;
        if (d is not null) return d.Raycast(from, to, out hit);
        hit = default;
        hit.Region = -1;
        hit.Position = from;
        hit.Hit = true;
        return true;
    }
}
