using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Level geometry merged for drawing and baking: every static renderer's mesh in world space, gathered per room and
/// material (and per <see cref="StaticMerge.CellSize"/> cell within a big room, so frustum culling still has pieces to
/// drop). A room becomes a few draws; the renderers it came from stay in the scene and are simply not drawn.
/// </summary>
public sealed class StaticChunk
{
    private readonly int[] _start, _count, _transformVersion;
    private readonly Mesh?[] _mesh;
    private readonly bool[] _detached;
    private int _detachedCount;

    internal StaticChunk(int index, int room, Material material, Mesh mesh, MeshRenderer[] sources, int[] indexStart, bool castsShadows)
    {
        Index = index;
        Room = room;
        Material = material;
        Mesh = mesh;
        Sources = sources;
        CastsShadows = castsShadows;
        Bounds = mesh.Bounds;
        _start = indexStart;
        _count = new int[sources.Length];
        _transformVersion = new int[sources.Length];
        _mesh = new Mesh?[sources.Length];
        _detached = new bool[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            _count[i] = sources[i].Mesh!.Indices.Length;
            _transformVersion[i] = sources[i].Transform.Version;
            _mesh[i] = sources[i].Mesh;
        }
    }

    /// <summary>Sources that left the chunk since it was merged (disabled, moved, re-meshed, re-materialled).</summary>
    public int DetachedCount => _detachedCount;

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

    private int[]? _full;

    /// <summary>True once every source has left.</summary>
    public bool IsEmpty => _detachedCount == Sources.Length;

    public int Index { get; }

    /// <summary>The room the geometry belongs to; -1 outside every room (or without a room graph).</summary>
    public int Room { get; }

    public Material Material { get; }

    /// <summary>World-space triangles (the chunk draws with an identity transform).</summary>
    public Mesh Mesh { get; internal set; }

    /// <summary>The renderers merged into this chunk.</summary>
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
}

/// <summary>Gathers the static renderers of a render world into <see cref="StaticChunk"/>s.</summary>
public static class StaticMerge
{
    /// <summary>Big rooms are cut into cells this many metres across, so one room is not one unculled draw.</summary>
    public const float CellSize = 16f;

    // rlgl draws 16-bit indices; a chunk stays under this so it is drawn indexed.
    private const int MaxVertices = 65000;

    /// <summary>Whether a renderer takes part: static, with a mesh and an opaque material.</summary>
    public static bool IsCandidate(MeshRenderer r)
        => r.IsStatic && r.Mesh is { VertexCount: > 0 } && r.Material is { Transparent: false } && r.IsActiveAndEnabled;

    /// <summary>Merges the candidates of <paramref name="renderers"/> per room, material and cell; the order of the result is stable for the same input.</summary>
    public static List<StaticChunk> Build(IReadOnlyList<MeshRenderer> renderers, RoomGraph? graph)
    {
        var groups = new Dictionary<(int Room, int Material, int Cx, int Cz, bool Shadows), List<MeshRenderer>>();
        var order = new List<(int Room, int Material, int Cx, int Cz, bool Shadows)>();
        var materials = new Dictionary<int, Material>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsCandidate(r)) continue;
            var b = r.WorldBounds;
            int room = graph?.RoomOf(r.Transform, b.Center) ?? -1;
            var mat = r.Material!;
            materials[mat.Id] = mat;
            var key = (room, mat.Id, (int)MathF.Floor(b.Center.X / CellSize), (int)MathF.Floor(b.Center.Z / CellSize), r.CastShadows && !mat.Unlit);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        // Scenes register renderers in build order, but sorting the keys keeps the chunk list (and the bake's key) independent of it.
        var firstSeen = new Dictionary<(int, int, int, int, bool), int>();
        for (int i = 0; i < order.Count; i++) firstSeen[order[i]] = i;
        order.Sort((a, b) =>
        {
            int c = a.Room.CompareTo(b.Room);
            if (c == 0) c = string.CompareOrdinal(materials[a.Material].Name, materials[b.Material].Name);
            if (c == 0) c = a.Cx.CompareTo(b.Cx);
            if (c == 0) c = a.Cz.CompareTo(b.Cz);
            if (c == 0) c = a.Shadows.CompareTo(b.Shadows);
            if (c == 0) c = firstSeen[a].CompareTo(firstSeen[b]);
            return c;
        });

        var chunks = new List<StaticChunk>();
        foreach (var key in order)
        {
            var sources = groups[key];
            var mat = materials[key.Material];
            int start = 0;
            while (start < sources.Count)
            {
                int verts = 0, end = start;
                while (end < sources.Count && (end == start || verts + sources[end].Mesh!.VertexCount <= MaxVertices))
                    verts += sources[end++].Mesh!.VertexCount;
                var part = sources.GetRange(start, end - start).ToArray();
                var mesh = Merge(part, $"{mat.Name} room {key.Room} cell {key.Cx},{key.Cz}", out var starts);
                chunks.Add(new StaticChunk(chunks.Count, key.Room, mat, mesh, part, starts, key.Shadows));
                start = end;
            }
        }
        return chunks;
    }

    private static Mesh Merge(MeshRenderer[] parts, string name, out int[] starts)
    {
        starts = new int[parts.Length];
        int vcount = 0, icount = 0;
        bool colours = false;
        foreach (var p in parts)
        {
            vcount += p.Mesh!.VertexCount;
            icount += p.Mesh.Indices.Length;
            colours |= p.Mesh.Colors is not null;
        }
        var pos = new Vector3[vcount];
        var nrm = new Vector3[vcount];
        var uv = new Vector2[vcount];
        var col = colours ? new Rgba[vcount] : null;
        var idx = new int[icount];
        int v = 0, k = 0;
        for (int pi = 0; pi < parts.Length; pi++)
        {
            var p = parts[pi];
            starts[pi] = k;
            var m = p.Mesh!;
            var world = p.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
            // A mirroring transform turns the triangles' winding over; swap two corners to keep the front in front.
            bool mirrored = world.GetDeterminant() < 0f;
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[v + i] = Vector3.Transform(m.Positions[i], world);
                nrm[v + i] = Vectors.NormalizeSafe(Vector3.TransformNormal(m.Normals[i], normalMatrix));
                uv[v + i] = m.Uvs[i];
                if (col is not null) col[v + i] = m.Colors?[i] ?? Rgba.White;
            }
            var src = m.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                idx[k + t] = v + src[t];
                idx[k + t + 1] = v + (mirrored ? src[t + 2] : src[t + 1]);
                idx[k + t + 2] = v + (mirrored ? src[t + 1] : src[t + 2]);
            }
            v += m.VertexCount;
            k += src.Length;
        }
        return new Mesh(name, pos, nrm, uv, idx, col);
    }
}
