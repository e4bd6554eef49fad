using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>
/// Appends transformed primitives into one mesh, so content can build a wall with its skirting and a door
/// frame as a single draw. Everything added goes through <see cref="Transform"/> (row-vector, like
/// <see cref="Engine.Transform.LocalToWorldMatrix"/>) and takes the current <see cref="Color"/>.
/// Box faces get uvs from world position divided by <see cref="UvScale"/>, so a texture tiles at the same size on every
/// wall and runs on without a seam across boxes that meet.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();
    private bool _anyColor;
    private Rgba _color = Rgba.White;

    /// <summary>Placement applied to everything added next.</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Vertex colour for what is added next (multiplies the material colour).</summary>
    public Rgba Color
    {
        get => _color;
        set { _color = value; if (value != Rgba.White) _anyColor = true; }
    }

    /// <summary>World units per texture repeat on box faces and planes.</summary>
    public float UvScale { get; set; } = 1f;

    public int VertexCount => _positions.Count;

    public MeshBuilder Clear()
    {
        _positions.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear();
        _anyColor = false; _color = Rgba.White; Transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>Adds a vertex in local space (the builder's transform is applied).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        var m = Transform;
        _positions.Add(Vector3.Transform(position, m));
        _normals.Add(TransformNormal(normal, m));
        _uvs.Add(uv);
        _colors.Add(_color);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> placed by <paramref name="transform"/> (then the builder's own transform).</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform)
    {
        var saved = Transform;
        Transform = transform * saved;
        int start = _positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Colors is { } cols) Color = cols[i];
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
        }
        foreach (var i in mesh.Indices) _indices.Add(start + i);
        Transform = saved;
        return this;
    }

    /// <summary>An axis-aligned box (before the builder's transform).</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var saved = Transform;
        Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center) * saved;
        var h = size * 0.5f;
        Face(Vector3.UnitX, Vector3.UnitY, h, size);
        Face(-Vector3.UnitX, Vector3.UnitY, h, size);
        Face(Vector3.UnitZ, Vector3.UnitY, h, size);
        Face(-Vector3.UnitZ, Vector3.UnitY, h, size);
        Face(Vector3.UnitY, Vector3.UnitZ, h, size);
        Face(-Vector3.UnitY, Vector3.UnitZ, h, size);
        Transform = saved;
        return this;

        void Face(Vector3 n, Vector3 v, Vector3 half, Vector3 sz)
        {
            // u is the viewer's right when looking at the face from outside: clockwise corners in our left-handed space.
            var u = Vector3.Cross(n, v);
            float hu = MathF.Abs(Vector3.Dot(u, half)), hv = MathF.Abs(Vector3.Dot(v, half)), hn = MathF.Abs(Vector3.Dot(n, half));
            var c = n * hn;
            // Uvs from world position along the face's axes: boxes that meet continue each other's texture.
            var m = Transform;
            var uw = Vectors.NormalizeSafe(Vector3.TransformNormal(u, m));
            var vw = Vectors.NormalizeSafe(Vector3.TransformNormal(v, m));
            Vector2 Uv(Vector3 local)
            {
                var w = Vector3.Transform(local, m);
                return new Vector2(Vector3.Dot(w, uw), -Vector3.Dot(w, vw)) / UvScale;
            }
            var pa = c - u * hu - v * hv; var pb = c - u * hu + v * hv; var pc = c + u * hu + v * hv; var pd = c + u * hu - v * hv;
            int a = AddVertex(pa, n, Uv(pa));
            int b = AddVertex(pb, n, Uv(pb));
            int d = AddVertex(pc, n, Uv(pc));
            int e = AddVertex(pd, n, Uv(pd));
            AddTriangle(a, b, d);
            AddTriangle(a, d, e);
        }
    }

    /// <summary>A quad in the XY plane facing -Z, centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector2 size)
    {
        var n = -Vector3.UnitZ;
        var hx = size.X * 0.5f; var hy = size.Y * 0.5f;
        // Seen from -Z the viewer's right is +X.
        int a = AddVertex(center + new Vector3(-hx, -hy, 0), n, new Vector2(0, 1));
        int b = AddVertex(center + new Vector3(-hx, hy, 0), n, new Vector2(0, 0));
        int c = AddVertex(center + new Vector3(hx, hy, 0), n, new Vector2(1, 0));
        int d = AddVertex(center + new Vector3(hx, -hy, 0), n, new Vector2(1, 1));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
        return this;
    }

    /// <summary>A grid in XZ facing +Y.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        int start = _positions.Count;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float fx = x / (float)n - 0.5f, fz = z / (float)n - 0.5f;
                AddVertex(center + new Vector3(fx * size.X, 0, fz * size.Y), Vector3.UnitY, new Vector2((fx + 0.5f) * size.X / UvScale, (fz + 0.5f) * size.Y / UvScale));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i0 = start + z * (n + 1) + x, i1 = i0 + 1, i2 = i0 + n + 1, i3 = i2 + 1;
                TriangleFacing(i0, i2, i3);
                TriangleFacing(i0, i3, i1);
            }
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        int start = _positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        Grid(start, segments, rings);
        return this;
    }

    /// <summary>A closed cylinder along Y.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        int start = _positions.Count;
        for (int y = 0; y <= 1; y++)
            for (int s = 0; s <= segments; s++)
            {
                float t = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                AddVertex(center + n * radius + new Vector3(0, y == 0 ? h : -h, 0), n, new Vector2(s / (float)segments, y));
            }
        Grid(start, segments, 1);
        Cap(center + new Vector3(0, h, 0), radius, segments, 1f);
        Cap(center - new Vector3(0, h, 0), radius, segments, -1f);
        return this;
    }

    /// <summary>A capsule along Y, <paramref name="height"/> from tip to tip.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 24, int rings = 8)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        int start = _positions.Count;
        int rowCount = 0;
        for (int r = 0; r <= rings * 2 + 1; r++)
        {
            bool top = r <= rings;
            int k = top ? r : r - 1;
            float phi = MathF.PI * 0.5f * k / rings;
            float yOff = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + n * radius + new Vector3(0, yOff, 0), n, new Vector2(s / (float)segments, r / (float)(rings * 2 + 1)));
            }
            rowCount++;
        }
        Grid(start, segments, rowCount - 1);
        return this;
    }

    private void Cap(Vector3 c, float radius, int segments, float up)
    {
        var n = new Vector3(0, up, 0);
        int centre = AddVertex(c, n, new Vector2(0.5f, 0.5f));
        int first = _positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            AddVertex(c + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * radius, n, new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)));
        }
        for (int s = 0; s < segments; s++) TriangleFacing(centre, first + s, first + s + 1);
    }

    private void Grid(int start, int columns, int rows)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < columns; s++)
            {
                int i0 = start + r * (columns + 1) + s, i1 = i0 + 1, i2 = i0 + columns + 1, i3 = i2 + 1;
                TriangleFacing(i0, i2, i3);
                TriangleFacing(i0, i3, i1);
            }
    }

    /// <summary>Adds the triangle wound so its face points the way its vertex normals do (degenerate ones are dropped).</summary>
    private void TriangleFacing(int a, int b, int c)
    {
        var pa = _positions[a]; var pb = _positions[b]; var pc = _positions[c];
        var face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-14f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    public Mesh ToMesh(string name)
        => new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _anyColor ? _colors.ToArray() : null);

    private static Vector3 TransformNormal(Vector3 n, in Matrix4x4 m)
    {
        // Inverse transpose keeps normals perpendicular under non-uniform scale.
        if (!Matrix4x4.Invert(m, out var inv)) return Vectors.NormalizeSafe(Vector3.TransformNormal(n, m));
        var t = Matrix4x4.Transpose(inv);
        return Vectors.NormalizeSafe(Vector3.TransformNormal(n, t));
    }
}
