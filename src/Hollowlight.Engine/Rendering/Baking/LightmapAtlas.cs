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
        public int Base;              // the bake's sample index of the chart's first texel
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

    /// <summary>
    /// Unwraps every lit chunk and packs all charts, tallest first, into one page: the smallest square that holds
    /// them, up to <paramref name="maxPageSize"/>; when even that is too small the whole level gets coarser texels.
    /// Sets each chunk's page and second uvs.
    /// </summary>
    /// <param name="chunks">The merged chunks; lit ones get charts.</param>
    /// <param name="texelsPerMetre">Resolution asked for.</param>
    /// <param name="maxPageSize">Largest page side.</param>
    /// <param name="detail">Per chunk, a factor on the resolution (finer where a short-range lamp reaches).</param>
    /// <param name="seen">When given, whether a point is somewhere the player can be (in a room): a face no such point
    /// looks at (the top of the ceiling slab, the underside of the floor, the outside of the outer walls) gets a single
    /// texel instead of its share of the page.</param>
    public static LightmapAtlas Build(List<StaticChunk> chunks, float texelsPerMetre, int maxPageSize, Func<StaticChunk, float>? detail = null,
        Func<Vector3, bool>? seen = null)
    {
        var atlas = new LightmapAtlas();
        var lit = chunks.Where(c => c.Lightmapped).ToList();
        float density = texelsPerMetre;
        while (true)
        {
            var all = new List<Chart>();
            var perChunk = new List<List<Chart>>(lit.Count);
            long area = 0;
            foreach (var c in lit)
            {
                var charts = Unwrap(c, density * (detail?.Invoke(c) ?? 1f), seen);
                perChunk.Add(charts);
                all.AddRange(charts);
                foreach (var ch in charts) area += (long)ch.W * ch.H;
            }
            // Stable order: tallest first, then widest, then as built.
            var order = Enumerable.Range(0, all.Count).OrderByDescending(i => all[i].H).ThenByDescending(i => all[i].W).ThenBy(i => i).ToArray();
            int size = 64;
            while (size < maxPageSize && (long)size * size < area) size *= 2;
            for (; size <= maxPageSize; size *= 2)
            {
                var packer = new ShelfPacker(size);
                bool fits = true;
                foreach (int i in order)
                {
                    if (!packer.TryAdd(all[i].W, all[i].H, out int x, out int y)) { fits = false; break; }
                    all[i].X = x; all[i].Y = y;
                }
                if (!fits) continue;
                atlas.PageSize = size;
                atlas.PageCount = lit.Count == 0 ? 0 : 1;
                atlas.Density = density;
                for (int k = 0; k < lit.Count; k++)
                {
                    lit[k].Page = 0;
                    ApplyUvs(lit[k], perChunk[k], size);
                }
                atlas.Charts.AddRange(all);
                atlas.UsedTexels = area;
                return atlas;
            }
            density *= 0.8f;
        }
    }

    /// <summary>Texels per metre the atlas ended up with (lower than asked when the level would not fit).</summary>
    public float Density { get; private set; }

    /// <summary>Finds the charts of a chunk and splits its vertices so every vertex belongs to one chart.</summary>
    private static List<Chart> Unwrap(StaticChunk chunk, float density, Func<Vector3, bool>? seen)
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
            float d = density;
            if (seen is not null && !FacesSomewhereSeen(seen, list, idx, pos, n)) d = 1f / MathF.Max(1e-3f, MathF.Max(u1 - u0, v1 - v0));
            int w = Math.Max(1, (int)MathF.Ceiling((u1 - u0) * d - 1e-3f));
            int h = Math.Max(1, (int)MathF.Ceiling((v1 - v0) * d - 1e-3f));
            var tri = new int[list.Count];
            for (int i = 0; i < list.Count; i++) tri[i] = list[i] * 3;
            charts.Add(new Chart { Chunk = chunk.Index, W = w + 2 * Pad, H = h + 2 * Pad, U = u, V = v, U0 = u0, V0 = v0, Density = d, Triangles = tri });
        }
        return charts;
    }

    // A face is looked at from where the player can be when its centre or any corner, pushed a little off the face,
    // lies there.
    private static bool FacesSomewhereSeen(Func<Vector3, bool> seen, List<int> tris, int[] idx, Vector3[] pos, Vector3 n)
    {
        var off = n * 0.35f;
        var centre = Vector3.Zero;
        int count = 0;
        foreach (var t in tris)
            for (int k = 0; k < 3; k++)
            {
                var p = pos[idx[t * 3 + k]];
                if (seen(p + off)) return true;
                centre += p;
                count++;
            }
        return count > 0 && seen(centre / count + off);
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
