using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Lays the lit static chunks out in lightmap pages. Every flat face (the triangles that share edges and a facing)
/// becomes one chart, projected onto its own plane at a fixed number of texels per metre, with a texel of gutter
/// round it so filtering never reads a neighbour's light. Code-built levels are boxes and cylinders, so this needs no
/// general unwrapper. Vertices shared by two charts are split, which is why the chunks' meshes are replaced.
/// </summary>
internal sealed class LightmapAtlas
{
    public const int Pad = 1;

    public sealed class Chart
    {
        public int Chunk, Page, X, Y, W, H;
        public Vector3 U, V;          // world axes of the chart's plane
        public float U0, V0;          // plane coordinates of the chart's lower corner
        public float Density;         // texels per metre
        public int[] Triangles = [];  // indices of the first index of each triangle in the chunk's (split) mesh
    }

    public int PageSize { get; private set; }
    public int PageCount { get; private set; }
    public List<Chart> Charts { get; } = new();

    /// <summary>Texels of charts over all pages (gutters included).</summary>
    public long UsedTexels { get; private set; }

    /// <summary>Unwraps and packs <paramref name="chunks"/> (lit ones only), setting each one's page and second uvs.</summary>
    public static LightmapAtlas Build(List<StaticChunk> chunks, float texelsPerMetre, int maxPageSize)
    {
        var atlas = new LightmapAtlas();
        var perChunk = new List<(StaticChunk Chunk, List<Chart> Charts)>();
        long area = 0;
        foreach (var c in chunks)
        {
            if (!c.Lightmapped) continue;
            var charts = Unwrap(c, texelsPerMetre);
            foreach (var ch in charts) area += (long)ch.W * ch.H;
            perChunk.Add((c, charts));
        }
        // One page as small as holds everything (packing wastes about a third), more pages only when it cannot.
        int size = 128;
        while (size < maxPageSize && (long)size * size * 0.5 < area) size *= 2;
        atlas.PageSize = size;
        var packer = new ShelfPacker(size);
        int page = 0;
        foreach (var (chunk, charts0) in perChunk)
        {
            var charts = charts0;
            charts.Sort((a, b) => b.H != a.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
            float density = texelsPerMetre;
            while (true)
            {
                var saved = packer.Save();
                if (TryPlace(packer, charts)) break;
                packer.Restore(saved);
                if (!packer.IsEmpty)
                {
                    page++;
                    packer = new ShelfPacker(size);
                    if (TryPlace(packer, charts)) break;
                    packer = new ShelfPacker(size);
                }
                // Even an empty page cannot hold it: coarser light for this one chunk.
                density *= 0.7f;
                charts = Unwrap(chunk, density);
                charts.Sort((a, b) => b.H != a.H ? b.H.CompareTo(a.H) : b.W.CompareTo(a.W));
            }
            foreach (var ch in charts) { ch.Page = page; atlas.UsedTexels += (long)ch.W * ch.H; }
            chunk.Page = page;
            atlas.Charts.AddRange(charts);
            ApplyUvs(chunk, charts, size);
        }
        atlas.PageCount = perChunk.Count == 0 ? 0 : page + 1;
        return atlas;
    }

    private static bool TryPlace(ShelfPacker packer, List<Chart> charts)
    {
        foreach (var ch in charts)
        {
            if (!packer.TryAdd(ch.W, ch.H, out int x, out int y)) return false;
            ch.X = x; ch.Y = y;
        }
        return true;
    }

    /// <summary>Finds the charts of a chunk and splits its vertices so every vertex belongs to one chart.</summary>
    private static List<Chart> Unwrap(StaticChunk chunk, float density)
    {
        var mesh = chunk.Mesh;
        var idx = mesh.Indices;
        var pos = mesh.Positions;
        int tris = idx.Length / 3;
        var faceN = new Vector3[tris];
        for (int t = 0; t < tris; t++)
        {
            var a = pos[idx[t * 3]]; var b = pos[idx[t * 3 + 1]]; var c = pos[idx[t * 3 + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var vn = mesh.Normals[idx[t * 3]] + mesh.Normals[idx[t * 3 + 1]] + mesh.Normals[idx[t * 3 + 2]];
            if (n.LengthSquared() < 1e-20f) n = vn;
            n = Vectors.NormalizeSafe(n);
            if (Vector3.Dot(n, vn) < 0f) n = -n;
            faceN[t] = n;
        }
        // Triangles that share an edge and face the same way belong to one chart.
        var parent = new int[tris];
        for (int t = 0; t < tris; t++) parent[t] = t;
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < tris; t++)
            for (int e = 0; e < 3; e++)
            {
                int i0 = idx[t * 3 + e], i1 = idx[t * 3 + (e + 1) % 3];
                var key = i0 < i1 ? (i0, i1) : (i1, i0);
                if (edges.TryGetValue(key, out int other))
                {
                    if (Vector3.Dot(faceN[t], faceN[other]) > 0.999f) Union(parent, t, other);
                }
                else edges[key] = t;
            }
        var byRoot = new Dictionary<int, List<int>>();
        var roots = new List<int>();
        for (int t = 0; t < tris; t++)
        {
            int r = Find(parent, t);
            if (!byRoot.TryGetValue(r, out var list)) { byRoot[r] = list = new List<int>(); roots.Add(r); }
            list.Add(t);
        }
        var charts = new List<Chart>(roots.Count);
        foreach (var r in roots)
        {
            var list = byRoot[r];
            var n = Vector3.Zero;
            foreach (var t in list) n += faceN[t];
            n = Vectors.NormalizeSafe(n);
            var u = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
            var v = Vector3.Cross(n, u);
            float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
            foreach (var t in list)
                for (int k = 0; k < 3; k++)
                {
                    var p = pos[idx[t * 3 + k]];
                    float pu = Vector3.Dot(p, u), pv = Vector3.Dot(p, v);
                    u0 = MathF.Min(u0, pu); u1 = MathF.Max(u1, pu); v0 = MathF.Min(v0, pv); v1 = MathF.Max(v1, pv);
                }
            int w = Math.Max(1, (int)MathF.Ceiling((u1 - u0) * density - 1e-3f));
            int h = Math.Max(1, (int)MathF.Ceiling((v1 - v0) * density - 1e-3f));
            var tri = new int[list.Count];
            for (int i = 0; i < list.Count; i++) tri[i] = list[i] * 3;
            charts.Add(new Chart { Chunk = chunk.Index, W = w + 2 * Pad, H = h + 2 * Pad, U = u, V = v, U0 = u0, V0 = v0, Density = density, Triangles = tri });
        }
        return charts;
    }

    /// <summary>Rebuilds the chunk's mesh with one vertex per (chart, corner) and its lightmap uvs.</summary>
    private static void ApplyUvs(StaticChunk chunk, List<Chart> charts, int size)
    {
        var m = chunk.Mesh;
        var pos = new List<Vector3>(m.VertexCount);
        var nrm = new List<Vector3>(m.VertexCount);
        var uv = new List<Vector2>(m.VertexCount);
        var uv2 = new List<Vector2>(m.VertexCount);
        var col = m.Colors is null ? null : new List<Rgba>(m.VertexCount);
        var idx = new int[m.Indices.Length];
        var map = new Dictionary<int, int>();
        foreach (var ch in charts)
        {
            map.Clear();
            var tris = ch.Triangles;
            for (int i = 0; i < tris.Length; i++)
            {
                int first = tris[i];
                for (int k = 0; k < 3; k++)
                {
                    int src = m.Indices[first + k];
                    if (!map.TryGetValue(src, out int dst))
                    {
                        dst = pos.Count;
                        map[src] = dst;
                        var p = m.Positions[src];
                        pos.Add(p); nrm.Add(m.Normals[src]); uv.Add(m.Uvs[src]);
                        col?.Add(m.Colors![src]);
                        uv2.Add(ch.ToTexel(p) / size + new Vector2(ch.X, ch.Y) / size);
                    }
                    idx[first + k] = dst;
                }
            }
        }
        var mesh = new Mesh(m.Name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx, col?.ToArray()) { LightmapUvs = uv2.ToArray() };
        chunk.Mesh = mesh;
    }

    private static int Find(int[] p, int x)
    {
        while (p[x] != x) { p[x] = p[p[x]]; x = p[x]; }
        return x;
    }

    private static void Union(int[] p, int a, int b)
    {
        a = Find(p, a); b = Find(p, b);
        if (a != b) p[Math.Max(a, b)] = Math.Min(a, b);
    }

    /// <summary>Rows of boxes, tallest first: simple and good enough for the rectangles faces make.</summary>
    private sealed class ShelfPacker(int size)
    {
        private int _x, _y, _shelf;

        public bool IsEmpty => _x == 0 && _y == 0;

        public (int, int, int) Save() => (_x, _y, _shelf);

        public void Restore((int X, int Y, int Shelf) s) => (_x, _y, _shelf) = s;

        public bool TryAdd(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (w > size || h > size) return false;
            if (_x + w > size) { _x = 0; _y += _shelf; _shelf = 0; }
            if (_y + h > size) return false;
            x = _x; y = _y;
            _x += w;
            _shelf = Math.Max(_shelf, h);
            return true;
        }
    }
}

internal static class ChartExtensions
{
    /// <summary>Where a world point of the chart's plane falls in the chart's texels (gutter included).</summary>
    public static Vector2 ToTexel(this LightmapAtlas.Chart ch, Vector3 p)
        => new((Vector3.Dot(p, ch.U) - ch.U0) * ch.Density + LightmapAtlas.Pad, (Vector3.Dot(p, ch.V) - ch.V0) * ch.Density + LightmapAtlas.Pad);
}
