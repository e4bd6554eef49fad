using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Level geometry merged for drawing and baking: the static renderers' triangles in world space, gathered per room
/// and material (and per <see cref="StaticMerge.CellSize"/> cell, so frustum culling still has pieces to drop in a
/// big room). A room becomes a few draws; the renderers it came from stay in the scene and are simply not drawn.
/// </summary>
public sealed class StaticChunk
{
    private readonly int[] _start, _count, _transformVersion;
    private readonly Mesh?[] _mesh;
    private readonly bool[] _detached;
    private int _detachedCount;
    private int[]? _full;

    internal StaticChunk(int index, int[] rooms, Material material, Mesh mesh, MeshRenderer[] sources, int[] indexStart, int[] indexCount, bool castsShadows)
    {
        Index = index;
        Rooms = rooms;
        Material = material;
        Mesh = mesh;
        Sources = sources;
        CastsShadows = castsShadows;
        Bounds = mesh.Bounds;
        _start = indexStart;
        _count = indexCount;
        _transformVersion = new int[sources.Length];
        _mesh = new Mesh?[sources.Length];
        _detached = new bool[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            _transformVersion[i] = sources[i].Transform.Version;
            _mesh[i] = sources[i].Mesh;
        }
    }

    public int Index { get; }

    /// <summary>
    /// The rooms the chunk's surfaces face into (a floor running under two rooms belongs to both): it is drawn when
    /// any of them is seen. Empty outside every room or without a room graph: then it is always a candidate.
    /// </summary>
    public int[] Rooms { get; }

    public Material Material { get; }

    /// <summary>World-space triangles (the chunk draws with an identity transform).</summary>
    public Mesh Mesh { get; internal set; }

    /// <summary>The renderers whose triangles are in this chunk.</summary>
    public MeshRenderer[] Sources { get; }

    public Bounds Bounds { get; }

    /// <summary>Whether the chunk blocks light in the bake and in the shadow map.</summary>
    public bool CastsShadows { get; }

    /// <summary>Lit surfaces get light baked; unlit ones (glowing fixtures) are only merged.</summary>
    public bool Lightmapped => !Material.Unlit;

    /// <summary>The lightmap page the chunk's second uvs point into; -1 before the bake.</summary>
    public int Page { get; internal set; } = -1;

    /// <summary>Per channel of the group layer, the index into <see cref="BakedLighting.Groups"/> it holds (-1 = unused).</summary>
    public int[] GroupSlots { get; internal set; } = [-1, -1, -1, -1];

    /// <summary>Sources that left the chunk since it was merged (disabled, moved, re-meshed, re-materialled).</summary>
    public int DetachedCount => _detachedCount;

    /// <summary>True once every source has left.</summary>
    public bool IsEmpty => _detachedCount == Sources.Length;

    /// <summary>Marks every source as drawn by this chunk (or, with false, by itself again).</summary>
    internal void SetMerged(bool merged)
    {
        for (int i = 0; i < Sources.Length; i++) Sources[i].IsMerged = merged && !_detached[i];
    }

    /// <summary>
    /// Lets go of every source that no longer matches what was merged: it is drawn by itself from now on and its
    /// triangles leave the chunk. Returns true when the chunk's mesh changed. Allocates only when something leaves.
    /// </summary>
    internal bool Refresh()
    {
        bool changed = false;
        for (int i = 0; i < Sources.Length; i++)
        {
            if (_detached[i]) continue;
            var r = Sources[i];
            if (r.IsActiveAndEnabled && r.IsStatic && !r.Outline && ReferenceEquals(r.Material, Material) && ReferenceEquals(r.Mesh, _mesh[i])
                && r.Transform.Version == _transformVersion[i]) continue;
            _detached[i] = true;
            _detachedCount++;
            r.IsMerged = false;
            changed = true;
        }
        if (!changed) return false;
        _full ??= Mesh.Indices;
        var kept = new List<int>(_full.Length);
        for (int i = 0; i < Sources.Length; i++)
            if (!_detached[i]) for (int k = 0; k < _count[i]; k++) kept.Add(_full[_start[i] + k]);
        Mesh.SetIndices(kept.ToArray());
        return true;
    }
}

/// <summary>Gathers the static renderers of a render world into <see cref="StaticChunk"/>s.</summary>
public static class StaticMerge
{
    /// <summary>Big rooms are cut into cells this many metres across, so one room is not one unculled draw.</summary>
    public const float CellSize = 16f;

    // How far in front of a surface its room is looked for: past the overlap of two rooms' boxes at a shared wall.
    private const float Facing = 0.35f, Margin = 0.2f;

    // rlgl draws 16-bit indices; a chunk stays under this so it is drawn indexed.
    private const int MaxVertices = 65000;

    /// <summary>Whether a renderer takes part: static, with a mesh and an opaque material.</summary>
    public static bool IsCandidate(MeshRenderer r)
        => r.IsStatic && r.Mesh is { VertexCount: > 0 } && r.Material is { Transparent: false } && r.IsActiveAndEnabled;

    private sealed class Group
    {
        public required int[] Rooms;
        public required Material Material;
        public required bool Shadows;
        public required int Order;
        public readonly List<Vector3> Pos = new(), Nrm = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Rgba> Col = new();
        public readonly List<int> Idx = new();
        public readonly List<MeshRenderer> Sources = new();
        public readonly List<int> Start = new(), Count = new();
        public bool Colours;
        public MeshRenderer? Current;
        public readonly Dictionary<int, int> Map = new();
    }

    /// <summary>
    /// Merges the candidates of <paramref name="renderers"/>. Each triangle goes to the rooms it faces into (its
    /// box pushed a little along its normal, tested against the rooms' boxes), so a wall's two faces land in the two
    /// rooms it divides. The order of the result is the same for the same scene.
    /// </summary>
    public static List<StaticChunk> Build(IReadOnlyList<MeshRenderer> renderers, RoomGraph? graph)
    {
        var groups = new Dictionary<(string Rooms, int Material, int Cx, int Cz, bool Shadows), Group>();
        var roomList = new List<int>(8);
        var sb = new System.Text.StringBuilder();
        for (int ri = 0; ri < renderers.Count; ri++)
        {
            var r = renderers[ri];
            if (!IsCandidate(r)) continue;
            var m = r.Mesh!;
            var mat = r.Material!;
            bool shadows = r.CastShadows && !mat.Unlit;
            var world = r.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            // A mirroring transform turns the triangles' winding over; swap two corners to keep the front in front.
            bool mirrored = world.GetDeterminant() < 0f;
            var wp = new Vector3[m.VertexCount];
            var wn = new Vector3[m.VertexCount];
            for (int i = 0; i < wp.Length; i++)
            {
                wp[i] = Vector3.Transform(m.Positions[i], world);
                wn[i] = Vectors.NormalizeSafe(Vector3.TransformNormal(m.Normals[i], normalMatrix));
            }
            int fallbackRoom = graph?.RoomOf(r.Transform, r.WorldBounds.Center) ?? -1;
            var src = m.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                int a = src[t], b = mirrored ? src[t + 2] : src[t + 1], c = mirrored ? src[t + 1] : src[t + 2];
                var p0 = wp[a]; var p1 = wp[b]; var p2 = wp[c];
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                var vn = wn[a] + wn[b] + wn[c];
                face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(face) : Vectors.NormalizeSafe(vn);
                if (Vector3.Dot(face, vn) < 0f) face = -face;
                roomList.Clear();
                if (graph is not null)
                {
                    var lo = Vector3.Min(p0, Vector3.Min(p1, p2)) + face * Facing;
                    var hi = Vector3.Max(p0, Vector3.Max(p1, p2)) + face * Facing;
                    // Shrunk a little, so a floor that only touches the next room's box at its edge stays in its own.
                    var box = Bounds.FromMinMax(lo, hi);
                    box = box with { Extents = Vector3.Max(box.Extents - new Vector3(Margin), Vector3.Zero) };
                    var rooms = graph.Rooms;
                    for (int k = 0; k < rooms.Count; k++) if (rooms[k].Bounds.Intersects(box)) roomList.Add(k);
                    if (roomList.Count == 0 && fallbackRoom >= 0) roomList.Add(fallbackRoom);
                }
                sb.Clear();
                foreach (var k in roomList) sb.Append(k).Append(',');
                var centre = (p0 + p1 + p2) / 3f;
                // Only geometry outside rooms, or in a room too big to be one piece, is cut into cells.
                bool cut = roomList.Count == 0 || IsBig(graph!.Rooms[roomList[0]].Bounds);
                var key = (sb.ToString(), mat.Id, cut ? (int)MathF.Floor(centre.X / CellSize) : 0, cut ? (int)MathF.Floor(centre.Z / CellSize) : 0, shadows);
                if (!groups.TryGetValue(key, out var g))
                {
                    g = new Group { Rooms = roomList.ToArray(), Material = mat, Shadows = shadows, Order = groups.Count };
                    groups[key] = g;
                }
                if (!ReferenceEquals(g.Current, r))
                {
                    g.Current = r;
                    g.Map.Clear();
                    g.Sources.Add(r);
                    g.Start.Add(g.Idx.Count);
                    g.Count.Add(0);
                }
                if (m.Colors is not null) g.Colours = true;
                g.Idx.Add(Vertex(g, a, wp, wn, m));
                g.Idx.Add(Vertex(g, b, wp, wn, m));
                g.Idx.Add(Vertex(g, c, wp, wn, m));
                g.Count[^1] += 3;
            }
        }

        // Scenes register renderers in build order; sorting keeps the chunk list (and the bake's key) independent of it.
        var ordered = groups.Select(kv => (kv.Key, kv.Value)).ToList();
        ordered.Sort((x, y) =>
        {
            int c = string.CompareOrdinal(x.Key.Rooms, y.Key.Rooms);
            if (c == 0) c = string.CompareOrdinal(x.Value.Material.Name, y.Value.Material.Name);
            if (c == 0) c = x.Key.Cx.CompareTo(y.Key.Cx);
            if (c == 0) c = x.Key.Cz.CompareTo(y.Key.Cz);
            if (c == 0) c = x.Key.Shadows.CompareTo(y.Key.Shadows);
            if (c == 0) c = x.Value.Order.CompareTo(y.Value.Order);
            return c;
        });
        var chunks = new List<StaticChunk>();
        foreach (var (key, g) in ordered) Emit(g, $"{g.Material.Name} rooms {key.Rooms.TrimEnd(',')} cell {key.Cx},{key.Cz}", chunks);
        return chunks;
    }

    private static bool IsBig(in Bounds b) => MathF.Max(b.Extents.X, b.Extents.Z) * 2f > CellSize * 1.5f;

    private static int Vertex(Group g, int source, Vector3[] wp, Vector3[] wn, Mesh m)
    {
        if (g.Map.TryGetValue(source, out int i)) return i;
        i = g.Pos.Count;
        g.Map[source] = i;
        g.Pos.Add(wp[source]);
        g.Nrm.Add(wn[source]);
        g.Uv.Add(m.Uvs[source]);
        g.Col.Add(m.Colors?[source] ?? Rgba.White);
        return i;
    }

    /// <summary>Turns a group into chunks, a new one whenever the vertices would outgrow 16-bit indices.</summary>
    private static void Emit(Group g, string name, List<StaticChunk> chunks)
    {
        int s = 0;
        while (s < g.Sources.Count)
        {
            // Sources in order until the vertex budget is spent (a source's vertices are contiguous from its first index).
            var remap = new Dictionary<int, int>();
            var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Rgba>();
            var idx = new List<int>();
            var sources = new List<MeshRenderer>(); var starts = new List<int>(); var counts = new List<int>();
            int e = s;
            while (e < g.Sources.Count)
            {
                int first = g.Start[e], count = g.Count[e];
                int needed = 0;
                for (int k = 0; k < count; k++) if (!remap.ContainsKey(g.Idx[first + k])) needed++;
                if (sources.Count > 0 && pos.Count + needed > MaxVertices) break;
                sources.Add(g.Sources[e]);
                starts.Add(idx.Count);
                counts.Add(count);
                for (int k = 0; k < count; k++)
                {
                    int v = g.Idx[first + k];
                    if (!remap.TryGetValue(v, out int nv))
                    {
                        nv = pos.Count;
                        remap[v] = nv;
                        pos.Add(g.Pos[v]); nrm.Add(g.Nrm[v]); uv.Add(g.Uv[v]); col.Add(g.Col[v]);
                    }
                    idx.Add(nv);
                }
                e++;
            }
            var mesh = new Mesh(name, pos.ToArray(), nrm.ToArray(), uv.ToArray(), idx.ToArray(), g.Colours ? col.ToArray() : null);
            chunks.Add(new StaticChunk(chunks.Count, g.Rooms, g.Material, mesh, sources.ToArray(), starts.ToArray(), counts.ToArray(), g.Shadows));
            s = e;
        }
    }
}
