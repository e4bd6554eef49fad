/*
 * Checks mesh geometry as plain data: winding, normals, sizes and texture coordinates of the
 * built-in primitives and of meshes assembled by MeshBuilder, plus index validation, versioning
 * and bounds. Triangles are read as three consecutive indices into Positions, Normals and Uvs,
 * which run in parallel. No GameEngine is needed.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string> Primitives() => new() { "cube", "sphere", "capsule", "cylinder", "plane", "quad" };

    /// <summary>
    /// An unlisted name falls through to the quad, so a new primitive needs an arm here as well as
    /// an entry in Primitives; otherwise the quad is tested under its name.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => Mesh.CreateCube(),
        "sphere" => Mesh.CreateSphere(),
        "capsule" => Mesh.CreateCapsule(),
        "cylinder" => Mesh.CreateCylinder(),
        "plane" => Mesh.CreatePlane(),
        _ => Mesh.CreateQuad(),
    };

    /// <summary>The renderer culls back faces: every triangle must wind so its face points along its vertex normals.</summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_triangles_face_the_way_their_normals_point(string name)
    {
        var mesh = Make(name);
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product of two edges gives the side the winding faces. Only the sign of
            // its dot product with the summed corner normals matters, so neither is normalized; a
            // triangle with no area yields 0 and fails too.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {t / 3} is wound inside out.");
        }
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    /// <summary>
    /// The capsule is 2 high including its caps, the plane lies flat with no height, and the quad
    /// stands upright with no depth.
    /// </summary>
    [Theory]
    [InlineData("cube", 1f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("plane", 10f, 0f, 10f)]
    [InlineData("quad", 1f, 1f, 0f)]
    public void Primitive_sizes_are_as_documented(string name, float x, float y, float z)
    {
        var size = Make(name).Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void Builder_places_boxes_through_its_transform_and_keeps_normals_perpendicular_under_stretch()
    {
        // System.Numerics applies these factors left to right: stretch along X, turn by 45
        // degrees, then shift. The unit box becomes 4 m long, and its centre moves only by the
        // last factor, to x = 10.
        var b = new MeshBuilder
        {
            Transform = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0),
        };
        b.AddBox(Vector3.Zero, Vector3.One);
        var mesh = b.ToMesh("stretched");
        Assert.Equal(10f, mesh.Bounds.Center.X, 3);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            var e1 = mesh.Positions[i1] - mesh.Positions[i0];
            var e2 = mesh.Positions[i2] - mesh.Positions[i0];
            var n = mesh.Normals[i0];
            // Edges are normalized because their lengths differ after the stretch, which would
            // otherwise make the tolerance depend on the edge.
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(e1), n), 3);
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(e2), n), 3);
            Assert.True(Vector3.Dot(Vector3.Cross(e1, e2), n) > 0);
        }
    }

    [Fact]
    public void Box_uvs_tile_by_world_size_and_continue_across_boxes_that_meet()
    {
        var b = new MeshBuilder { UvScale = 2f };
        // The boxes span x = -4 to 4 and 4 to 12, and both run from y = 0 to 3, which at 2 m per
        // repeat is 1.5 repeats.
        b.AddBox(new Vector3(0, 1.5f, 0), new Vector3(8f, 3f, 0.2f));
        b.AddBox(new Vector3(8, 1.5f, 0), new Vector3(8f, 3f, 0.2f));
        var mesh = b.ToMesh("wall");
        // The -Z faces of both boxes: 8 m at 2 m per repeat is 4 repeats each, and the joint at x = 4 has one u.
        var front = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i] == -Vector3.UnitZ).ToList();
        // The 0.01 margins let both lists take in the joint vertices of both boxes, so a jump in u
        // at x = 4 would widen the range past 4.
        var first = front.Where(i => mesh.Positions[i].X < 4.01f).Select(i => mesh.Uvs[i].X).ToList();
        var second = front.Where(i => mesh.Positions[i].X > 3.99f).Select(i => mesh.Uvs[i].X).ToList();
        Assert.Equal(4f, first.Max() - first.Min(), 3);
        Assert.Equal(1.5f, front.Max(i => mesh.Uvs[i].Y) - front.Min(i => mesh.Uvs[i].Y), 3);
        // Single throws unless all the bottom joint vertices, from either box, share exactly one
        // u.
        float jointA = front.Where(i => MathF.Abs(mesh.Positions[i].X - 4f) < 1e-3f && mesh.Positions[i].Y < 0.01f).Select(i => mesh.Uvs[i].X).Distinct().Single();
        Assert.Equal(jointA, second.Min(), 3);
    }

    [Fact]
    public void Builder_merges_meshes_and_changes_bump_the_version()
    {
        var b = new MeshBuilder();
        b.Add(Mesh.CreateCube(), Matrix4x4.CreateTranslation(-2, 0, 0));
        b.Add(Mesh.CreateCube(), Matrix4x4.CreateTranslation(2, 0, 0));
        var mesh = b.ToMesh("pair");
        // Each cube brings 24 vertices, four per face, since corners cannot be shared between
        // faces with different normals. The cubes reach from x = -2.5 to 2.5, hence the width of
        // 5.
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Vector3(5f, 1f, 1f), mesh.Bounds.Size);
        int v = mesh.Version;
        mesh.Positions[0] = new Vector3(0, 10, 0);
        // Positions is written in place, so this call is what raises Version, and the bounds must
        // then include the new point at y = 10.
        mesh.MarkChanged();
        Assert.Equal(v + 1, mesh.Version);
        Assert.Equal(10f, mesh.Bounds.Max.Y, 3);
    }

    /// <summary>
    /// Two indices do not make a whole triangle, and 7 lies beyond the three vertices, 0 to 2.
    /// Matching the message makes sure the refusal has the expected cause.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "triangles")]
    [InlineData(new[] { 0, 1, 7 }, "out of range")]
    public void Bad_index_lists_are_refused_with_the_reason(int[] indices, string reason)
    {
        var p = new Vector3[3];
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("bad", p, new Vector3[3], null, indices));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Rotated_bounds_grow_to_hold_the_turned_box()
    {
        // The second argument is half the size, so this is a unit box. Turned by 45 degrees, its
        // half-width becomes half the diagonal, about 0.707.
        var b = new Bounds(Vector3.Zero, new Vector3(0.5f));
        var turned = b.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(3, 0, 0));
        Assert.Equal(3f, turned.Center.X, 4);
        Assert.Equal(MathF.Sqrt(2) / 2, turned.Extents.X, 4);
        Assert.Equal(0.5f, turned.Extents.Y, 4);
        // The sphere's centre is at x = 4.2 and the box ends near 3.707, a gap of about 0.493: a
        // radius of 0.51 crosses it and 0.45 does not.
        Assert.True(turned.IntersectsSphere(new Vector3(3f + 0.7f + 0.5f, 0, 0), 0.51f));
        Assert.False(turned.IntersectsSphere(new Vector3(3f + 0.7f + 0.5f, 0, 0), 0.45f));
    }
}
