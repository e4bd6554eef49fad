/*
 * Keeps GPU copies of engine meshes and textures, each cached in its source object's RendererData
 * slot. Callers go through the static For methods, which compare the stored version with the
 * source's and, on a mismatch, unload the old copy, upload a new one and store it. A handle from
 * an earlier call is therefore dead once the source's version has moved, so ask again for each
 * draw instead of keeping it. Uploading and unloading need the raylib window's OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Hollowlight.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Hollowlight.Engine.Raylib;

/// <summary>The GPU copy of an engine mesh: uploaded once, replaced only when the mesh's version moves.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private static int s_nextId;
    private readonly EngineMesh _source;
    private RlMesh _instanced;
    private bool _hasInstanced;

    public GpuMesh(EngineMesh source)
    {
        _source = source;
        // Pre-increment makes the first Id 1. A rebuilt mesh is a new object with a new Id, so an
        // Id names one upload, not one engine mesh.
        Id = ++s_nextId;
        Mesh = Build(source);
        Version = source.Version;
    }

    public int Id { get; }
    public RlMesh Mesh;
    public int Version { get; private set; }
    public int Triangles => Mesh.TriangleCount;

    /// <summary>A second upload for instanced draws: those leave per-instance attributes enabled in the vertex state.</summary>
    public RlMesh Instanced
    {
        get
        {
            // Built on first use, so a mesh that is never drawn instanced pays for one upload
            // only.
            if (!_hasInstanced) { _instanced = Build(_source); _hasInstanced = true; }
            return _instanced;
        }
    }

    public static GpuMesh For(EngineMesh mesh)
    {
        if (mesh.RendererData is GpuMesh g)
        {
            if (g.Version == mesh.Version) return g;
            // Frees both uploads before the replacement is built; the slot is overwritten just
            // below, so the disposed copy isn't found again.
            g.Dispose();
        }
        var fresh = new GpuMesh(mesh);
        mesh.RendererData = fresh;
        return fresh;
    }

    private static RlMesh Build(EngineMesh m)
    {
        // rlgl draws 16-bit indices; a bigger mesh is drawn unindexed instead.
        bool indexed = m.VertexCount <= ushort.MaxValue;
        // Unindexed, each index becomes its own vertex: 70,000 vertices with 300,000 indices give
        // 300,000 vertices, and the triangle count stays 100,000.
        int vcount = indexed ? m.VertexCount : m.Indices.Length;
        var mesh = new RlMesh { VertexCount = vcount, TriangleCount = m.TriangleCount };
        // The arrays come from raylib's allocator because UnloadMesh frees them along with the GPU
        // buffers; managed memory here would break that.
        mesh.Vertices = Raylib_cs.Raylib.New<float>((uint)(vcount * 3));
        mesh.Normals = Raylib_cs.Raylib.New<float>((uint)(vcount * 3));
        mesh.TexCoords = Raylib_cs.Raylib.New<float>((uint)(vcount * 2));
        if (m.Colors is not null) mesh.Colors = Raylib_cs.Raylib.New<byte>((uint)(vcount * 4));
        // Baked light rides in the second uv set (lightmap) or the tangent slot (light per vertex).
        if (m.LightmapUvs is not null) mesh.TexCoords2 = Raylib_cs.Raylib.New<float>((uint)(vcount * 2));
        if (m.VertexLight is not null) mesh.Tangents = Raylib_cs.Raylib.New<float>((uint)(vcount * 4));
        for (int i = 0; i < vcount; i++)
        {
            // Output vertex i reads source vertex s: itself when indexed, else the one its index
            // names, which repeats shared vertices in triangle order.
            int s = indexed ? i : m.Indices[i];
            Vector3 p = m.Positions[s], n = m.Normals[s];
            Vector2 uv = m.Uvs[s];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            if (m.LightmapUvs is { } uv2) { mesh.TexCoords2[i * 2] = uv2[s].X; mesh.TexCoords2[i * 2 + 1] = uv2[s].Y; }
            if (m.VertexLight is { } vl) { var b = vl[s]; mesh.Tangents[i * 4] = b.X; mesh.Tangents[i * 4 + 1] = b.Y; mesh.Tangents[i * 4 + 2] = b.Z; mesh.Tangents[i * 4 + 3] = b.W; }
            if (m.Colors is { } cols)
            {
                var c = cols[s];
                mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G); mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        if (indexed)
        {
            mesh.Indices = Raylib_cs.Raylib.New<ushort>((uint)m.Indices.Length);
            // The cast loses nothing: with at most 65,535 vertices, the highest valid index is
            // 65,534.
            for (int i = 0; i < m.Indices.Length; i++) mesh.Indices[i] = (ushort)m.Indices[i];
        }
        // False asks for static buffers, so changed geometry needs a new upload.
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Adding 0.5 before truncating rounds to nearest: 0.5 gives 128. Values outside 0 to 1 are
    /// clamped, so 1.2 becomes 306 and then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(Mesh);
        if (_hasInstanced) Raylib_cs.Raylib.UnloadMesh(_instanced);
        _hasInstanced = false;
    }
}

/// <summary>The GPU copy of a generated texture.</summary>
internal sealed unsafe class GpuTexture
{
    public Texture2D Texture;
    public int Version;

    public static Texture2D For(Hollowlight.Engine.Rendering.TextureData data)
    {
        if (data.RendererData is GpuTexture g && g.Version == data.Version) return g.Texture;
        if (data.RendererData is GpuTexture old) Raylib_cs.Raylib.UnloadTexture(old.Texture);
        Texture2D tex;
        // The pixels stay pinned only while raylib copies them to the GPU. The image borrows
        // managed memory, so it must not be passed to UnloadImage.
        fixed (byte* p = data.Pixels)
        {
            var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        if (data.Smooth)
        {
            // Trilinear filtering blends between mip levels, so the chain has to be generated
            // first.
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        data.RendererData = new GpuTexture { Texture = tex, Version = data.Version };
        return tex;
    }
}
