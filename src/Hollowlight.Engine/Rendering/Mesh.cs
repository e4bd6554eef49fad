using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>
/// Triangle geometry the renderer uploads once and draws many times. Winding is clockwise seen from the
/// front in our left-handed space (which is counter-clockwise once the renderer mirrors to its right-handed space).
/// Change the arrays and call <see cref="MarkChanged"/> to have the GPU copy replaced.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[]? uvs, int[] indices, Rgba[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per position.", nameof(normals));
        if (uvs is not null && uvs.Length != positions.Length) throw new ArgumentException("One uv per position.", nameof(uvs));
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException("One colour per position.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in triangles.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} is out of range of {positions.Length} positions.", nameof(indices));
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs ?? new Vector2[positions.Length];
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Rgba[]? Colors { get; private set; }
    public int[] Indices { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>A second uv set: where each vertex falls in its lightmap page (set by the light bake); null without one.</summary>
    public Vector2[]? LightmapUvs { get; set; }

    /// <summary>Light baked at each vertex (linear rgb, ambient occlusion in w) when light is baked per vertex; null otherwise.</summary>
    public Vector4[]? VertexLight { get; set; }

    /// <summary>Local bounds of the positions.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The renderer's GPU copy; engine code leaves it alone.</summary>
    public object? RendererData { get; set; }

    /// <summary>Replaces the triangles (indices into the same vertices) and marks the mesh changed.</summary>
    internal void SetIndices(int[] indices)
    {
        Indices = indices;
        MarkChanged();
    }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    // ----- primitives: every one is centred on the origin, 1 unit across unless said otherwise -----

    public static Mesh CreateCube() => new MeshBuilder().AddBox(Vector3.Zero, Vector3.One).ToMesh("Cube");
    public static Mesh CreateSphere(int segments = 24, int rings = 16) => new MeshBuilder().AddSphere(Vector3.Zero, 0.5f, segments, rings).ToMesh("Sphere");
    public static Mesh CreateCylinder(int segments = 24) => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 1f, segments).ToMesh("Cylinder");
    /// <summary>Capsule 2 units tall, radius 0.5, along Y.</summary>
    public static Mesh CreateCapsule(int segments = 24, int rings = 8) => new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 2f, segments, rings).ToMesh("Capsule");
    /// <summary>Plane 10x10 in XZ facing +Y, subdivided so per-vertex effects have something to work with.</summary>
    public static Mesh CreatePlane(float size = 10f, int subdivisions = 10) => new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(size, size), subdivisions).ToMesh("Plane");
    /// <summary>Quad 1x1 in XY facing -Z (towards a camera looking down +Z).</summary>
    public static Mesh CreateQuad() => new MeshBuilder().AddQuad(Vector3.Zero, Vector2.One).ToMesh("Quad");
}
