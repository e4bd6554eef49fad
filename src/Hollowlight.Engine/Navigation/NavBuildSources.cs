using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>A box that blocks walking: centre, half extents along its own axes, and its rotation.</summary>
public readonly record struct NavBox(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation);

/// <summary>One triangle of level geometry.</summary>
public readonly record struct NavTriangle(Vector3 A, Vector3 B, Vector3 C);

/// <summary>
/// Something that contributes geometry to the walkable-area bake: level builders, or the static colliders of the
/// physics world. Implementations append to the sources they are given and never clear them.
/// </summary>
public interface INavGeometrySource
{
    void CollectNavGeometry(NavBuildSources sources);
}

/// <summary>
/// The plain geometry the walkable area is baked from. Walkable triangles are surfaces an agent may stand on
/// (floors, ramps, stair treads); the slope limit still applies, and a too-steep "walkable" triangle blocks like a wall.
/// Obstacles are solid: boxes and triangles that the agent may not pass through (walls, pillars, risers, furniture).
/// An obstacle whose top is within the step height above a floor is stepped onto, as the character controller does.
/// </summary>
public sealed class NavBuildSources
{
    /// <summary>Surfaces to stand on.</summary>
    public List<NavTriangle> WalkableTriangles { get; } = new();

    /// <summary>Solid triangles (wall meshes, risers).</summary>
    public List<NavTriangle> ObstacleTriangles { get; } = new();

    /// <summary>Solid boxes.</summary>
    public List<NavBox> ObstacleBoxes { get; } = new();

    public void AddWalkableTriangle(Vector3 a, Vector3 b, Vector3 c) => WalkableTriangles.Add(new NavTriangle(a, b, c));

    public void AddObstacleTriangle(Vector3 a, Vector3 b, Vector3 c) => ObstacleTriangles.Add(new NavTriangle(a, b, c));

    /// <summary>Adds a flat or sloped quad (two triangles, corners in order around its edge) as a walkable surface.</summary>
    public void AddWalkableQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        WalkableTriangles.Add(new NavTriangle(a, b, c));
        WalkableTriangles.Add(new NavTriangle(a, c, d));
    }

    /// <summary>Adds an axis-aligned rectangle of floor at height <paramref name="y"/>.</summary>
    public void AddFloor(float minX, float minZ, float maxX, float maxZ, float y)
        => AddWalkableQuad(new Vector3(minX, y, minZ), new Vector3(maxX, y, minZ), new Vector3(maxX, y, maxZ), new Vector3(minX, y, maxZ));

    /// <summary>
    /// Adds a solid box. With <paramref name="walkableTop"/> its upward faces are also offered as walkable surfaces,
    /// which is what a box collider used as floor, platform or stair step needs; the slope limit decides which faces count.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, bool walkableTop = false)
    {
        halfExtents = Vector3.Abs(halfExtents);
        ObstacleBoxes.Add(new NavBox(center, halfExtents, rotation));
        if (!walkableTop) return;
        Span<Vector3> c = stackalloc Vector3[8];
        BoxCorners(center, halfExtents, rotation, c);
        var faces = BoxFaces;
        for (int f = 0; f < 6; f++)
        {
            var a = c[faces[f * 4]]; var b = c[faces[f * 4 + 1]]; var cc = c[faces[f * 4 + 2]]; var d = c[faces[f * 4 + 3]];
            var outward = Vector3.Transform(FaceNormal(f), rotation);
            if (outward.Y <= 0.01f) continue;
            AddWalkableQuad(a, b, cc, d);
        }
    }

    /// <summary>Adds an axis-aligned solid box given by its minimum and maximum corners.</summary>
    public void AddBox(Vector3 min, Vector3 max, bool walkableTop = false)
        => AddBox((min + max) * 0.5f, (max - min) * 0.5f, Quaternion.Identity, walkableTop);

    /// <summary>
    /// Adds an indexed triangle mesh placed by <paramref name="localToWorld"/> (row-vector convention). Level meshes go in
    /// as <paramref name="walkable"/>: their shallow faces become floor and their steep faces block like walls.
    /// Triangles with an index out of range, and a trailing partial triangle, are skipped and counted in <see cref="InvalidInputs"/>.
    /// </summary>
    public void AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 localToWorld, bool walkable = true)
    {
        var list = walkable ? WalkableTriangles : ObstacleTriangles;
        int whole = indices.Length - indices.Length % 3;
        if (whole != indices.Length) InvalidInputs++;
        for (int i = 0; i < whole; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                InvalidInputs++;
                continue;
            }
            list.Add(new NavTriangle(Vector3.Transform(vertices[a], localToWorld), Vector3.Transform(vertices[b], localToWorld), Vector3.Transform(vertices[c], localToWorld)));
        }
    }

    /// <summary>Pieces of input that could not be used (bad mesh indices); the bake reports them.</summary>
    public int InvalidInputs { get; set; }

    /// <summary>Collects geometry from every source given.</summary>
    public void Collect(IEnumerable<INavGeometrySource> sources)
    {
        foreach (var s in sources) s.CollectNavGeometry(this);
    }

    /// <summary>Collects geometry from every component implementing <see cref="INavGeometrySource"/> under <paramref name="root"/>.</summary>
    public void CollectFrom(GameObject root, bool includeInactive = false)
    {
        var found = new List<INavGeometrySource>();
        root.GetComponentsInChildren(found, includeInactive);
        foreach (var s in found) s.CollectNavGeometry(this);
    }

    public void Clear()
    {
        WalkableTriangles.Clear();
        ObstacleTriangles.Clear();
        ObstacleBoxes.Clear();
        InvalidInputs = 0;
    }

    internal static void BoxCorners(Vector3 center, Vector3 half, Quaternion rotation, Span<Vector3> corners)
    {
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            corners[i] = center + Vector3.Transform(local, rotation);
        }
    }

    private static Vector3 FaceNormal(int face) => face switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    /// <summary>Corner indices (bit 0: +x, bit 1: +y, bit 2: +z) of the six faces of a box, each in order around its edge; faces ordered as <see cref="FaceNormal"/>.</summary>
    internal static ReadOnlySpan<int> BoxFaces => [1, 3, 7, 5, 0, 4, 6, 2, 2, 6, 7, 3, 0, 1, 5, 4, 4, 5, 7, 6, 0, 2, 3, 1];
}
