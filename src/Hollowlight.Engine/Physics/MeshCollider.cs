using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

/// <summary>
/// Static level geometry from a triangle mesh (front faces counter-clockwise seen from outside). Always static,
/// even under a <see cref="Rigidbody"/>. Rays starting behind a face pass through it, and a ray exactly through a
/// shared edge can slip between triangles, so floors that dynamic bodies rest on are better built from boxes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    /// <summary>Number of triangles of the current mesh.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the mesh (local space; copied). Indices come in threes.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
        {
            GameEngine.Current.CreateLogger("Physics").LogError("Mesh for '{Object}' has {Count} indices, not a multiple of 3; the last ones are ignored.", Name, indices.Length);
            indices = indices[..(indices.Length / 3 * 3)];
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                GameEngine.Current.CreateLogger("Physics").LogError("Mesh for '{Object}' has index {Index} outside its {Count} vertices; the mesh is left empty.", Name, indices[i], vertices.Length);
                vertices = [];
                indices = [];
                break;
            }
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        Rebuild();
    }

    internal override bool IsMesh => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal override void CreateMeshShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = _vertices[i] * scale;
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        }
        catch (Exception ex)
        {
            GameEngine.Current.CreateLogger("Physics").LogError(ex, "Mesh for '{Object}' could not be built; it has no collision.", Name);
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
