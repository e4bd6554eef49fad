/*
 * Turns a level's meshes and lamps into stored light through a fixed run of passes, driven by
 * Bake. It settles which lamps are baked and in which channel, lays out the samples, then hands
 * them to a Context together with the ray structure. Direct light comes first and is spread into
 * the gutters, because the bounce pass reads it back where its rays land; the bounce is then
 * blurred and spread in turn. Pages, vertex light and probes come last, since they read the
 * finished arrays. Random patterns are seeded from sample numbers, so thread timing doesn't alter
 * the light.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Bakes the static light of a level on the CPU: direct light from every baked lamp with soft shadows cast by the
/// level's own geometry, ambient occlusion, and one bounce gathered from the direct light on the surfaces around,
/// into lightmap texels (or mesh vertices), then the probe grid for moving things. Plain C# over a BVH, spread over
/// every core; the same inputs give the same texels.
/// </summary>
internal static class LightBaker
{
    /// <summary>
    /// The limit is four because a chunk's groups travel as one Vector4 and are stored in one
    /// four-byte texel. G, SetG, Bilinear and the slots array in Bake spell the four out, so
    /// changing this constant alone breaks them.
    /// </summary>
    private const int MaxGroupChannels = 4;
    /// <summary>
    /// Distance a ray's start is lifted off its surface along the normal. From zero height,
    /// rounding could make a ray hit the triangle it leaves, and lit surfaces would speckle with
    /// false shadow.
    /// </summary>
    private const float Bias = 0.02f;

    /// <summary>
    /// Parallel arrays with one entry per texel or vertex, so the passes can run over plain index
    /// ranges. Chart texels sit row by row from the chart's Base; vertices follow chunk order. P
    /// and N stay zero where Kind is 0.
    /// </summary>
    private sealed class Samples
    {
        public int Count;
        public Vector3[] P = [], N = [];
        public int[] Chunk = [];
        public byte[] Kind = [];          // 0 gutter, 1 surface, 2 inside geometry
        public Vector3[] Direct = [], Bounce = [];
        public float[] Ao = [];
        /// <summary>
        /// Switched groups keep a luminance per channel, not a colour; the group's colour is kept
        /// once, in its BakedGroup. Channel 2 of sample 10 is entry 42, and which group that is
        /// depends on the sample's chunk, through GroupSlots.
        /// </summary>
        public float[] GroupDirect = [], GroupBounce = []; // 4 per sample, by the chunk's channel
        public int[] Map = [];            // page texel -> sample, -1 off every chart (lightmaps only)
    }

    /// <summary>
    /// Besides returning the result, this writes to its input: GroupSlots on the chunks, and
    /// VertexLight on the meshes in vertex mode. Per-chunk arrays are filled by position in the
    /// chunk list but read through the chunk's Index, so the two have to agree.
    /// </summary>
    public static BakedLighting Bake(BakeInput input, ILogger log)
    {
        var clock = Stopwatch.StartNew();
        var settings = input.Settings;
        var chunks = input.Chunks;
        bool vertex = settings.Mode == LightBakeMode.Vertex;

        // ----- which switched groups are baked, and into which channel of each chunk -----
        var lights = input.Lights;
        var sources = input.Sources;
        // Dropped lamps are only marked here and stay in the arrays, so a lamp's number means the
        // same in lights, sources, slotOf and chunkLights.
        var keep = new bool[lights.Length];
        for (int i = 0; i < keep.Length; i++) keep[i] = true;
        var groupIds = new List<int>();
        if (!vertex)
        {
            // Group 0 marks a lamp that isn't switched. Sorting the ids makes the slot numbers
            // independent of lamp order. Vertex mode collects no groups, so the group loops
            // further down run zero times there.
            for (int i = 0; i < lights.Length; i++)
                if (lights[i].Group != 0 && !groupIds.Contains(lights[i].Group)) groupIds.Add(lights[i].Group);
            groupIds.Sort();
            // A chunk has four channels; where more groups reach one, the weakest group is drawn live instead.
            while (true)
            {
                // A round stops at the first lightmapped chunk with more than four groups, drops
                // one group and starts over, since that may relieve other chunks too. The list of
                // groups shrinks by one each time, so the loop ends.
                int worst = -1;
                foreach (var c in chunks)
                {
                    if (!c.Lightmapped) continue;
                    var reach = GroupsReaching(c, lights, keep);
                    if (reach.Count <= MaxGroupChannels) continue;
                    float weakest = float.MaxValue;
                    foreach (var g in reach)
                    {
                        // Strength is the summed Intensity of the group's lamps over the whole
                        // level, not just near this chunk. If groups 3, 5, 7, 8 and 9 sum to 2, 1,
                        // 4, 1 and 6, group 5 goes: the strict comparison settles a tie for the
                        // lower id.
                        float s = 0f;
                        for (int i = 0; i < lights.Length; i++) if (keep[i] && lights[i].Group == g) s += lights[i].Intensity;
                        if (s < weakest) { weakest = s; worst = g; }
                    }
                    break;
                }
                if (worst < 0) break;
                // The group goes as a whole, even from chunks where it would have fitted, so no
                // group ends up half baked and half live.
                for (int i = 0; i < lights.Length; i++) if (lights[i].Group == worst) keep[i] = false;
                groupIds.Remove(worst);
                log.LogInformation("Light group {Group} reaches a surface that already has four switched groups; it is drawn live.", worst);
            }
        }
        // Slots are numbered only after the dropping is done, because a removal shifts the
        // positions in groupIds.
        var groupSlot = new Dictionary<int, int>();
        for (int i = 0; i < groupIds.Count; i++) groupSlot[groupIds[i]] = i;
        // Per light, its group slot (-1 for the static part); vertex light bakes every group as it is now.
        var slotOf = new int[lights.Length];
        // A lamp of a dropped group gets -1 too, the same mark as static light. Only keep holds it
        // out of the bake, so code that reads slotOf has to test keep or go through chunkLights.
        for (int i = 0; i < lights.Length; i++) slotOf[i] = !vertex && lights[i].Group != 0 && groupSlot.TryGetValue(lights[i].Group, out int s) ? s : -1;
        // Per chunk: group slot -> channel, and channel -> slot.
        var channelOf = new int[chunks.Count][];
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var c = chunks[ci];
            // The two tables are inverses. A chunk reached by the groups in slots 2 and 5 gets
            // map[2] = 0 and map[5] = 1, and slots 2, 5, -1, -1. No channel passes 3, because the
            // loop above left no lightmapped chunk with more than four groups.
            var map = new int[groupIds.Count];
            Array.Fill(map, -1);
            var slots = new[] { -1, -1, -1, -1 };
            if (c.Lightmapped && !vertex)
            {
                int k = 0;
                foreach (var g in GroupsReaching(c, lights, keep))
                {
                    map[groupSlot[g]] = k;
                    slots[k++] = groupSlot[g];
                }
            }
            channelOf[ci] = map;
            c.GroupSlots = slots;
        }
        // Per chunk, the kept lamps that reach it.
        var chunkLights = new int[chunks.Count][];
        for (int ci = 0; ci < chunks.Count; ci++)
        {
            var list = new List<int>();
            for (int i = 0; i < lights.Length; i++) if (keep[i] && lights[i].Reaches(chunks[ci].Bounds)) list.Add(i);
            chunkLights[ci] = list.ToArray();
        }

        // ----- charts, then the occluders -----
        float density = settings.TexelsPerMetre;
        LightmapAtlas? atlas = null;
        if (!vertex)
        {
            // Area times density squared estimates the texel count. At 5 texels a metre the budget
            // is met at 160,000 square metres; an area of 640,000 lowers the density to
            // sqrt(4,000,000 / 640,000) = 2.5.
            double area = 0;
            foreach (var c in chunks) if (c.Lightmapped) area += SurfaceArea(c.Mesh);
            // Keep a big level's pages in memory and its bake in seconds: about four million texels at most.
            const double budget = 4_000_000;
            if (area * density * density > budget) density = (float)Math.Sqrt(budget / area);
            // Surfaces a small lamp reaches get finer texels: its pool is a hand's width across, not a metre.
            var detail = new float[chunks.Count];
            for (int ci = 0; ci < chunks.Count; ci++)
            {
                float scale = 1f;
                // The factor stays between 1 and 3: a lamp with Range 2 gives 4 / 2 = 2, Range 1
                // is held at 3, and Range 4 or more changes nothing. The shortest-ranged lamp in
                // reach decides for the whole chunk.
                foreach (int li in chunkLights[ci])
                    if (lights[li].Type != LightType.Directional) scale = MathF.Max(scale, MathF.Min(3f, 4f / lights[li].Range));
                detail[ci] = scale;
            }
            var graph = input.Graph;
            Func<Vector3, bool>? seen = graph is { Rooms.Count: > 0 } ? p => graph.FindRoom(p) >= 0 : null;
            atlas = LightmapAtlas.Build(chunks, density, settings.MaxPageSize, c => detail[c.Index], seen);
        }
        // triChunk and triFirst lead from a ray's hit back to its mesh. triFirst holds positions
        // in Indices, so the meshes must keep their index order until the probes are done.
        var bvh = BuildOccluders(chunks, out var triChunk, out var triFirst);

        var samples = vertex ? VertexSamples(chunks) : TexelSamples(chunks, atlas!);
        log.LogInformation("Baking light: {Chunks} chunks, {Lights} lamps ({Groups} switched groups), {Triangles} occluding triangles, {Samples} {Kind}.",
            chunks.Count, keep.Count(k => k), groupIds.Count, bvh.TriangleCount, samples.Count, vertex ? "vertices" : $"texels on {atlas!.PageCount} page(s) of {atlas.PageSize}");

        var ctx = new Context(input, bvh, triChunk, triFirst, samples, atlas, chunkLights, slotOf, channelOf, keep, vertex);
        // Direct light and occlusion.
        Parallel.For(0, (samples.Count + 255) / 256, block =>
        {
            int end = Math.Min(samples.Count, (block + 1) * 256);
            for (int i = block * 256; i < end; i++) ctx.DirectAndOcclusion(i);
        });
        // Gather blends up to four neighbouring texels where a ray lands, so gutters and samples
        // inside geometry need direct light before it runs. Left at zero, they would darken the
        // bounce from surfaces near a chart's edge.
        ctx.Fill(direct: true);
        Parallel.For(0, (samples.Count + 255) / 256, block =>
        {
            int end = Math.Min(samples.Count, (block + 1) * 256);
            for (int i = block * 256; i < end; i++) ctx.Gather(i);
        });
        // Smoothing has to come before the second Fill, so that the gutters take over the blurred
        // bounce and match the texels beside them.
        ctx.Smooth();
        ctx.Fill(direct: false);

        byte[][] pages;
        byte[]?[] groupPages;
        if (vertex)
        {
            ctx.WriteVertexLight();
            pages = [];
            groupPages = [];
        }
        else
        {
            (pages, groupPages) = ctx.Encode();
        }

        // ----- groups and probes -----
        var groups = new BakedGroup[groupIds.Count];
        for (int gi = 0; gi < groupIds.Count; gi++)
        {
            var rgb = Vector3.Zero;
            float lum = 0f, intensity = 0f;
            var members = new List<Light>();
            for (int i = 0; i < lights.Length; i++)
            {
                if (!keep[i] || slotOf[i] != gi) continue;
                rgb += lights[i].Radiance;
                lum += LightMath.Luminance(lights[i].Radiance);
                intensity += lights[i].Intensity;
                members.Add(sources[i]);
            }
            // The channels hold only luminance, so summed colour over summed luminance gives the
            // tint to multiply them by. Lamps of different colours in one group share this one
            // blend. A group with next to no light gets white, which avoids a division by zero.
            groups[gi] = new BakedGroup(groupIds[gi], lum > 1e-6f ? rgb / lum : Vector3.One, intensity, members.ToArray());
        }
        var probes = ctx.BakeProbes(groupIds.Count);
        var baked = new List<Light>();
        for (int i = 0; i < lights.Length; i++) if (keep[i]) baked.Add(sources[i]);
        var result = new BakedLighting(chunks, settings.Mode, atlas?.PageSize ?? 0, pages, groupPages, groups, probes, baked.ToArray())
        {
            Milliseconds = clock.Elapsed.TotalMilliseconds,
        };
        log.LogInformation("Light baked in {Ms:0} ms: {Rays:0.0}M rays, {Probes} of {Grid} probes lit.",
            result.Milliseconds, ctx.Rays / 1e6, probes.ValidCount, probes.Count);
        return result;
    }

    /// <summary>
    /// Ascending ids make a chunk's channel order depend only on which groups reach it. The reach
    /// test has to stay the same as the one that fills chunkLights, or a lamp could light a chunk
    /// that has no channel for it.
    /// </summary>
    private static List<int> GroupsReaching(StaticChunk c, BakeLight[] lights, bool[] keep)
    {
        var list = new List<int>();
        for (int i = 0; i < lights.Length; i++)
            if (keep[i] && lights[i].Group != 0 && lights[i].Reaches(c.Bounds) && !list.Contains(lights[i].Group)) list.Add(lights[i].Group);
        list.Sort();
        return list;
    }

    /// <summary>
    /// A triangle adds half the length of the cross product of two of its edges: sides of 3 and 4
    /// at a right angle give 12 × 0.5 = 6. The sum is a double so that small triangles still count
    /// in a large total.
    /// </summary>
    private static double SurfaceArea(Mesh m)
    {
        double a = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var p0 = m.Positions[m.Indices[t]];
            a += Vector3.Cross(m.Positions[m.Indices[t + 1]] - p0, m.Positions[m.Indices[t + 2]] - p0).Length() * 0.5;
        }
        return a;
    }

    /// <summary>
    /// Chunks that cast no shadow or aren't lightmapped are left out, so they neither block nor
    /// bounce light. LookUp relies on this filter: whatever a ray hits has lightmap coordinates or
    /// vertex samples behind it.
    /// </summary>
    private static TriangleBvh BuildOccluders(List<StaticChunk> chunks, out int[] triChunk, out int[] triFirst)
    {
        var a = new List<Vector3>(); var b = new List<Vector3>(); var c = new List<Vector3>(); var n = new List<Vector3>();
        var tc = new List<int>(); var tf = new List<int>();
        foreach (var ch in chunks)
        {
            if (!ch.CastsShadows || !ch.Lightmapped) continue;
            var m = ch.Mesh;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
                var p0 = m.Positions[i0]; var p1 = m.Positions[i1]; var p2 = m.Positions[i2];
                var face = Vector3.Cross(p1 - p0, p2 - p0);
                // A triangle with almost no area has no usable normal, as normalising its cross
                // product would divide by nearly zero. It is skipped in the two index lists as
                // well, which keeps them in step with the corners.
                if (face.LengthSquared() < 1e-16f) continue;
                face = Vector3.Normalize(face);
                // The vertex normals decide which way the face points, whatever the winding order.
                // Only the normal is turned and not the corners, so a hit's U and V still belong
                // to the second and third index.
                if (Vector3.Dot(face, m.Normals[i0] + m.Normals[i1] + m.Normals[i2]) < 0f) face = -face;
                a.Add(p0); b.Add(p1); c.Add(p2); n.Add(face);
                tc.Add(ch.Index); tf.Add(t);
            }
        }
        triChunk = tc.ToArray();
        triFirst = tf.ToArray();
        return new TriangleBvh(a.ToArray(), b.ToArray(), c.ToArray(), n.ToArray());
    }

    /// <summary>
    /// A vertex shared by several triangles is sampled once. VertexBase counts the same chunks in
    /// the same order to find these samples again, so a change to the filter or the order has to be
    /// made in both.
    /// </summary>
    private static Samples VertexSamples(List<StaticChunk> chunks)
    {
        int n = 0;
        foreach (var c in chunks) if (c.Lightmapped) n += c.Mesh.VertexCount;
        var s = Allocate(n);
        int k = 0;
        foreach (var c in chunks)
        {
            if (!c.Lightmapped) continue;
            var m = c.Mesh;
            for (int i = 0; i < m.VertexCount; i++, k++)
            {
                s.P[k] = m.Positions[i];
                s.N[k] = Vectors.NormalizeSafe(m.Normals[i]);
                s.Chunk[k] = c.Index;
                s.Kind[k] = 1;
            }
        }
        return s;
    }

    /// <summary>
    /// New arrays start at zero, so a sample that is never filled in counts as a black gutter. Map
    /// stays empty unless TexelSamples replaces it.
    /// </summary>
    private static Samples Allocate(int n) => new()
    {
        Count = n,
        P = new Vector3[n], N = new Vector3[n], Chunk = new int[n], Kind = new byte[n],
        Direct = new Vector3[n], Bounce = new Vector3[n], Ao = new float[n],
        GroupDirect = new float[n * MaxGroupChannels], GroupBounce = new float[n * MaxGroupChannels],
    };

    /// <summary>One sample per texel of every chart (gutters included), chart after chart; the map finds them by page texel.</summary>
    private static Samples TexelSamples(List<StaticChunk> chunks, LightmapAtlas atlas)
    {
        int size = atlas.PageSize;
        int total = 0;
        // The running total gives each chart its own range: charts of 10 × 4 and 6 × 5 texels get
        // Base 0 and 40, 70 samples in all. It must be complete before the parallel loop, which
        // writes through Base without locks.
        foreach (var ch in atlas.Charts) { ch.Base = total; total += ch.W * ch.H; }
        var s = Allocate(total);
        s.Map = new int[atlas.PageCount * size * size];
        Array.Fill(s.Map, -1);
        Parallel.ForEach(atlas.Charts, ch =>
        {
            var m = chunks[ch.Chunk].Mesh;
            int tris = ch.Triangles.Length;
            // Up to 32 triangles (96 corners) go on the stack; a larger chart takes a heap array,
            // so its size can't exhaust the stack.
            Span<Vector2> t2 = tris * 3 <= 96 ? stackalloc Vector2[tris * 3] : new Vector2[tris * 3];
            for (int t = 0; t < tris; t++)
                for (int k = 0; k < 3; k++)
                    t2[t * 3 + k] = ch.ToTexel(m.Positions[m.Indices[ch.Triangles[t] + k]]);
            for (int y = 0; y < ch.H; y++)
                for (int x = 0; x < ch.W; x++)
                {
                    int idx = ch.Base + y * ch.W + x;
                    // Entered before the coverage test below, so gutters are in the map as well
                    // and Bilinear finds them once Fill has given them light.
                    s.Map[(ch.Page * size + ch.Y + y) * size + ch.X + x] = idx;
                    s.Chunk[idx] = ch.Chunk;
                    var c = new Vector2(x + 0.5f, y + 0.5f);
                    int best = -1;
                    float bestD = float.MaxValue, bu = 0, bv = 0;
                    for (int t = 0; t < tris; t++)
                    {
                        Closest(c, t2[t * 3], t2[t * 3 + 1], t2[t * 3 + 2], out float u, out float v, out float d);
                        // Distance 0 means the texel's centre lies inside the triangle. Nothing
                        // can be nearer, so the search stops there.
                        if (d < bestD) { bestD = d; best = t; bu = u; bv = v; if (d == 0f) break; }
                    }
                    // Texels the face only grazes still get light, sampled at the nearest point of the face.
                    if (best < 0 || bestD > 0.75f) continue;
                    int f = ch.Triangles[best];
                    int i0 = m.Indices[f], i1 = m.Indices[f + 1], i2 = m.Indices[f + 2];
                    float w = 1f - bu - bv;
                    if (bestD > 0f)
                    {
                        // Pull a grazed sample a hair into the face so its rays leave from the surface, not its edge.
                        const float inset = 0.02f;
                        // Moves the point 2% of the way to the triangle's centroid: a sample right
                        // on the first corner, with weights 1, 0, 0, ends at about 0.987, 0.007,
                        // 0.007.
                        bu = bu * (1f - inset) + inset / 3f; bv = bv * (1f - inset) + inset / 3f; w = 1f - bu - bv;
                    }
                    s.P[idx] = m.Positions[i0] * w + m.Positions[i1] * bu + m.Positions[i2] * bv;
                    s.N[idx] = Vectors.NormalizeSafe(m.Normals[i0] * w + m.Normals[i1] * bu + m.Normals[i2] * bv);
                    s.Kind[idx] = 1;
                }
        });
        return s;
    }

    /// <summary>Closest point of a 2D triangle to <paramref name="p"/> as barycentrics (of b and c) and its distance.</summary>
    private static void Closest(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out float u, out float v, out float dist)
    {
        // Solves p = a + u(b - a) + v(c - a). For a (0,0), b (4,0), c (0,4) and p (2,-1) this
        // gives u = 0.5 and v = -0.25, so p is outside; edge ab then offers t = 0.5 at distance 1,
        // and the result is u = 0.5, v = 0.
        var v0 = b - a; var v1 = c - a; var v2 = p - a;
        float d00 = Vector2.Dot(v0, v0), d01 = Vector2.Dot(v0, v1), d11 = Vector2.Dot(v1, v1);
        float d20 = Vector2.Dot(v2, v0), d21 = Vector2.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        // A triangle squashed to a line has no barycentrics. Reporting the largest float keeps it
        // from being chosen, since the caller only accepts a distance that is strictly smaller.
        if (MathF.Abs(den) < 1e-12f) { u = v = 0f; dist = float.MaxValue; return; }
        v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        u = v; v = w;
        if (u >= 0f && v >= 0f && u + v <= 1f) { dist = 0f; return; }
        // Outside: nearest point on the three edges.
        dist = float.MaxValue;
        float bu = 0, bv = 0;
        Edge(p, a, b, 0, ref dist, ref bu, ref bv);
        Edge(p, a, c, 1, ref dist, ref bu, ref bv);
        Edge(p, b, c, 2, ref dist, ref bu, ref bv);
        u = bu; v = bv;

        static void Edge(Vector2 p, Vector2 e0, Vector2 e1, int which, ref float best, ref float bu, ref float bv)
        {
            var d = e1 - e0;
            float len2 = d.LengthSquared();
            // The clamp keeps the point on the edge rather than on the endless line through it; an
            // edge of no length falls back to its first end.
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - e0, d) / len2, 0f, 1f) : 0f;
            float dist = Vector2.Distance(p, e0 + d * t);
            // On a tie the earlier edge stays. At a shared corner both edges describe the same
            // point, so the order of the three calls doesn't matter there.
            if (dist >= best) return;
            best = dist;
            // Barycentrics of (b, c) for the point on this edge.
            (bu, bv) = which switch { 0 => (t, 0f), 1 => (0f, t), _ => (1f - t, t) };
        }
    }

    /// <summary>
    /// Holds what the passes share. In the parallel passes a thread writes only the samples of its
    /// own block or chart and otherwise reads arrays finished earlier, so they take no locks; the
    /// ray counter is common to the threads and goes through Interlocked.
    /// </summary>
    private sealed class Context(BakeInput input, TriangleBvh bvh, int[] triChunk, int[] triFirst, Samples s, LightmapAtlas? atlas,
        int[][] chunkLights, int[] slotOf, int[][] channelOf, bool[] keep, bool vertex)
    {
        private long _rays;
        public long Rays => Interlocked.Read(ref _rays);
        private readonly LightBakeSettings _set = input.Settings;
        private readonly BakeLight[] _lights = input.Lights;
        private readonly int _size = atlas?.PageSize ?? 0;

        // ----- pass 1 -----

        public void DirectAndOcclusion(int i)
        {
            if (s.Kind[i] != 1) return;
            var p = s.P[i];
            var n = s.N[i];
            var o = p + n * Bias;
            // Derived from the sample's index alone, so a texel gets the same ray pattern
            // whichever thread works on it, while its neighbours get different ones.
            uint seed = Hash((uint)i * 2654435761u + 17u);
            long rays = 0;

            // Occlusion, and whether the sample sits inside geometry (most of its rays meet back faces).
            Frame(n, out var t, out var b);
            int k = _set.AoRays, back = 0;
            float occ = 0f;
            for (int r = 0; r < k; r++)
            {
                var d = Cosine(r, k, seed, n, t, b);
                rays++;
                if (!bvh.Intersect(o, d, _set.AoDistance, out var hit)) continue;
                if (!hit.Front) back++;
                // Near occluders weigh most and the effect fades to nothing at AoDistance. Contact
                // counts 1, and a hit half way counts 0.25 × 0.6 + 0.5 × 0.4 = 0.35.
                float f = 1f - hit.T / _set.AoDistance;
                occ += f * f * 0.6f + f * 0.4f;
            }
            // With 24 rays it takes 8 back-face hits, as 24 × 0.3 is 7.2. Returning here leaves
            // light and occlusion at zero; Kind 2 keeps the sample out of Gather and Smooth and
            // tells Fill to treat it as inside.
            if (back > k * 0.3f)
            {
                s.Kind[i] = 2;
                Interlocked.Add(ref _rays, rays);
                return;
            }
            s.Ao[i] = Math.Clamp(1f - occ / k, 0f, 1f);

            int chunk = s.Chunk[i];
            var direct = Vector3.Zero;
            foreach (int li in chunkLights[chunk])
            {
                ref readonly var l = ref _lights[li];
                float g = Geometry(l, p, n, out var toLight, out float dist);
                // Drops lamps that are out of range, behind the surface or too faint to matter
                // before any shadow ray is cast, which is the costly part.
                if (g <= 1e-4f) continue;
                float vis = Visibility(l, o, toLight, dist, seed + (uint)li * 977u, ref rays);
                if (vis <= 0f) continue;
                int slot = slotOf[li];
                if (slot < 0) direct += l.Radiance * (g * vis);
                else
                {
                    // The lamp's slot counts over the whole level, the channel only within this
                    // chunk, so it has to be translated before writing.
                    int ch = channelOf[chunk][slot];
                    if (ch >= 0) s.GroupDirect[i * MaxGroupChannels + ch] += LightMath.Luminance(l.Radiance) * g * vis;
                }
            }
            s.Direct[i] = direct;
            Interlocked.Add(ref _rays, rays);
        }

        /// <summary>Light falling on a surface at <paramref name="p"/> facing <paramref name="n"/> (zero normal: from every side), before shadowing.</summary>
        private static float Geometry(in BakeLight l, Vector3 p, Vector3 n, out Vector3 toLight, out float dist)
        {
            if (l.Type == LightType.Directional)
            {
                // A directional lamp has no position and doesn't fade with distance; the 1000 only
                // serves as the length of its shadow ray.
                toLight = -Vectors.NormalizeSafe(l.Direction);
                dist = 1000f;
                return n == Vector3.Zero ? 1f : MathF.Max(0f, Vector3.Dot(n, toLight));
            }
            var d = l.Position - p;
            dist = d.Length();
            // A point right at the lamp has no direction to it, so up is used instead of dividing
            // by zero.
            toLight = dist > 1e-5f ? d / dist : Vector3.UnitY;
            if (dist >= l.Range) return 0f;
            float ndl = n == Vector3.Zero ? 1f : Vector3.Dot(n, toLight);
            if (ndl <= 0f) return 0f;
            float att = LightMath.Attenuation(dist, l.Range);
            // Cosines grow towards the middle of the beam, hence the outer limit first: the factor
            // rises from 0 at CosOuter to 1 at CosInner. The comparison only holds if Direction
            // has unit length.
            if (l.Type == LightType.Spot) att *= LightMath.SmoothStep(l.CosOuter, l.CosInner, Vector3.Dot(-toLight, l.Direction));
            return att * ndl;
        }

        /// <summary>The fraction of the lamp's bulb seen from <paramref name="o"/>: a few rays, more only in a penumbra.</summary>
        private float Visibility(in BakeLight l, Vector3 o, Vector3 toLight, float dist, uint seed, ref long rays)
        {
            if (l.Type == LightType.Directional)
            {
                // One ray makes the answer 0 or 1, so directional light has hard shadow edges
                // whatever LightRadius is.
                rays++;
                return bvh.Occluded(o, toLight, dist) ? 0f : 1f;
            }
            // Samples on a disc facing the surface (a spot's disc faces along its beam, just in front of the lamp).
            var axis = l.Type == LightType.Spot ? -l.Direction : toLight;
            var centre = l.Type == LightType.Spot ? l.Position + l.Direction * 0.03f : l.Position;
            Frame(axis, out var t, out var b);
            int total = Math.Max(4, _set.ShadowSamples);
            int seen = 0, cast = 0;
            float rot = (seed & 0xFFFF) / 65536f * MathF.Tau;
            for (int k = 0; k < total; k++)
            {
                // Four rays that agree settle the answer as 0 or 1. A mixed result runs on to the
                // full count, so 10 clear rays of 16 give 0.625.
                if (k == 4 && (seen == 0 || seen == 4)) break;
                // The square root spreads the samples evenly by area: with 16 of them the radii
                // run from 0.177 to 0.984 of LightRadius. The seeded rotation turns the disc
                // differently per sample and lamp, so penumbras show fine noise instead of bands.
                float r = _set.LightRadius * MathF.Sqrt((k + 0.5f) / total);
                float phi = k * 2.3999632f + rot;
                var target = centre + (t * MathF.Cos(phi) + b * MathF.Sin(phi)) * r;
                var d = target - o;
                float len = d.Length();
                // The target coincides with the ray's start, so there is no direction to normalise
                // and nothing in between; it counts as seen.
                if (len < 1e-4f) { seen++; cast++; continue; }
                d /= len;
                rays++;
                cast++;
                // Stop short of the lamp: its own fixture must not shade it.
                if (!bvh.Occluded(o, d, len - 0.06f)) seen++;
            }
            return cast == 0 ? 1f : (float)seen / cast;
        }

        // ----- pass 2: one bounce -----

        public void Gather(int i)
        {
            if (s.Kind[i] != 1) return;
            var n = s.N[i];
            var o = s.P[i] + n * Bias;
            Frame(n, out var t, out var b);
            uint seed = Hash((uint)i * 747796405u + 2891336453u);
            int k = _set.BounceRays;
            int chunk = s.Chunk[i];
            var sum = Vector3.Zero;
            Span<float> g = stackalloc float[MaxGroupChannels];
            g.Clear();
            var slots = input.Chunks[chunk].GroupSlots;
            for (int r = 0; r < k; r++)
            {
                var d = Cosine(r, k, seed, n, t, b);
                // Misses and back faces add nothing but still count in the division by k, so
                // openings lower the bounce. The directions are already cosine-weighted, which is
                // why a plain mean is right; another cosine factor would count the angle twice.
                if (!bvh.Intersect(o, d, _set.BounceDistance, out var hit) || !hit.Front) continue;
                LookUp(hit, out var albedo, out var e, out int hitChunk, out Vector4 groups);
                sum += albedo * e;
                float lum = LightMath.Luminance(albedo);
                for (int c = 0; c < MaxGroupChannels; c++)
                {
                    int slot = slots[c];
                    if (slot < 0) continue;
                    // A group may sit in channel 1 here and in channel 0 on the surface that was
                    // hit, so the lookup goes from channel to slot to the other chunk's channel. A
                    // -1 there means the group doesn't reach that surface and has nothing to
                    // bounce.
                    int hc = channelOf[hitChunk][slot];
                    if (hc >= 0) g[c] += lum * groups[hc];
                }
            }
            Interlocked.Add(ref _rays, k);
            s.Bounce[i] = sum / k;
            for (int c = 0; c < MaxGroupChannels; c++) s.GroupBounce[i * MaxGroupChannels + c] = g[c] / k;
        }

        /// <summary>What a ray found: the surface's albedo, its direct light (static rgb, and its four group channels).</summary>
        private void LookUp(in TriangleBvh.Hit hit, out Vector3 albedo, out Vector3 direct, out int chunk, out Vector4 groups)
        {
            // The hit carries the tree's own triangle number; Source turns it into the position in
            // the lists BuildOccluders filled, which is what triChunk and triFirst are indexed by.
            int src = bvh.Source(hit.Triangle);
            chunk = triChunk[src];
            int first = triFirst[src];
            var c = input.Chunks[chunk];
            var m = c.Mesh;
            int i0 = m.Indices[first], i1 = m.Indices[first + 1], i2 = m.Indices[first + 2];
            float w = 1f - hit.U - hit.V;
            albedo = input.Albedo[chunk];
            if (m.Colors is { } cols) albedo *= LightMath.Linear(cols[i0]) * w + LightMath.Linear(cols[i1]) * hit.U + LightMath.Linear(cols[i2]) * hit.V;
            if (vertex)
            {
                // Vertex light keeps no channels, so switched lamps are already part of the direct
                // colour and the group vector stays zero.
                int b0 = VertexBase(chunk);
                direct = s.Direct[b0 + i0] * w + s.Direct[b0 + i1] * hit.U + s.Direct[b0 + i2] * hit.V;
                groups = Vector4.Zero;
                return;
            }
            var uv = m.LightmapUvs![i0] * w + m.LightmapUvs[i1] * hit.U + m.LightmapUvs[i2] * hit.V;
            Bilinear(c.Page, uv, s.Direct, s.GroupDirect, out direct, out groups);
        }

        private int[]? _vertexBase;

        /// <summary>
        /// Start of a chunk's samples in vertex mode. Chunks that aren't lightmapped take no room:
        /// 8 vertices, a skipped chunk, then 12 vertices give 0, 8, 8. The first Fill builds the
        /// table on one thread, before the parallel Gather asks for it.
        /// </summary>
        private int VertexBase(int chunk)
        {
            if (_vertexBase is null)
            {
                var bases = new int[input.Chunks.Count];
                int k = 0;
                for (int c = 0; c < bases.Length; c++) { bases[c] = k; if (input.Chunks[c].Lightmapped) k += input.Chunks[c].Mesh.VertexCount; }
                _vertexBase = bases;
            }
            return _vertexBase[chunk];
        }

        private void Bilinear(int page, Vector2 uv, Vector3[] rgb, float[] grp, out Vector3 value, out Vector4 groups)
        {
            // Texel centres lie at half positions, so half a texel is taken off first: a
            // coordinate of 10.5 texels becomes 10 with fraction 0, and texel 10 alone gets the
            // weight.
            float fx = uv.X * _size - 0.5f, fy = uv.Y * _size - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            value = Vector3.Zero;
            groups = Vector4.Zero;
            float total = 0f;
            for (int k = 0; k < 4; k++)
            {
                int x = Math.Clamp(x0 + (k & 1), 0, _size - 1), y = Math.Clamp(y0 + (k >> 1), 0, _size - 1);
                int idx = s.Map[(page * _size + y) * _size + x];
                if (idx < 0) continue;
                float w = ((k & 1) != 0 ? tx : 1f - tx) * ((k >> 1) != 0 ? ty : 1f - ty);
                value += rgb[idx] * w;
                int gi = idx * MaxGroupChannels;
                groups += new Vector4(grp[gi], grp[gi + 1], grp[gi + 2], grp[gi + 3]) * w;
                total += w;
            }
            // Corners off every chart were skipped, so the rest is scaled back up to full weight.
            // With one of four equal corners missing, total is 0.75 and the sum is divided by it;
            // without that, edges would darken.
            if (total > 1e-6f && total < 0.999f) { value /= total; groups /= total; }
        }

        // ----- gutters, samples inside walls, noise -----

        /// <summary>
        /// Gives texels off the faces (gutters) the mean of their neighbours, so filtering at a chart's edge finds
        /// the edge's light, and texels inside geometry (under a wall's foot) the darkest neighbour, so light from
        /// the far side of a wall never bleeds in under it.
        /// </summary>
        public void Fill(bool direct)
        {
            if (vertex) { FillVertices(direct); return; }
            var charts = atlas!.Charts;
            Parallel.ForEach(charts, ch =>
            {
                int w = ch.W, h = ch.H;
                var filled = new bool[w * h];
                var next = new List<int>();
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        filled[y * w + x] = s.Kind[Index(ch, x, y)] == 1;
                // A pass extends the light by one ring of texels, so it gets at most six texels
                // from the faces. New texels are marked only after the sweep; marking them at once
                // would let values smear along the scan direction.
                for (int pass = 0; pass < 6; pass++)
                {
                    next.Clear();
                    for (int y = 0; y < h; y++)
                        for (int x = 0; x < w; x++)
                        {
                            if (filled[y * w + x]) continue;
                            int dst = Index(ch, x, y);
                            bool inside = s.Kind[dst] == 2;
                            int darkest = -1, count = 0;
                            float darkLum = float.MaxValue;
                            var sumRgb = Vector3.Zero;
                            var sumG = Vector4.Zero;
                            float sumAo = 0f;
                            for (int dy = -1; dy <= 1; dy++)
                                for (int dx = -1; dx <= 1; dx++)
                                {
                                    int nx = x + dx, ny = y + dy;
                                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h || !filled[ny * w + nx]) continue;
                                    int src = Index(ch, nx, ny);
                                    // In the second round darkness is judged by direct and bounced
                                    // light together, the sum that is finally stored, although
                                    // only the bounce is copied.
                                    var v = direct ? s.Direct[src] : s.Direct[src] + s.Bounce[src];
                                    float lum = LightMath.Luminance(v);
                                    if (lum < darkLum) { darkLum = lum; darkest = src; }
                                    sumRgb += direct ? s.Direct[src] : s.Bounce[src];
                                    sumG += G(direct ? s.GroupDirect : s.GroupBounce, src);
                                    sumAo += s.Ao[src];
                                    count++;
                                }
                            if (count == 0) continue;
                            if (inside)
                            {
                                CopySample(darkest, dst, direct);
                            }
                            else
                            {
                                // Occlusion is filled in only with the direct light, since it is
                                // complete by then and the bounce round leaves the gutters' values
                                // alone.
                                if (direct) { s.Direct[dst] = sumRgb / count; s.Ao[dst] = sumAo / count; }
                                else s.Bounce[dst] = sumRgb / count;
                                SetG(direct ? s.GroupDirect : s.GroupBounce, dst, sumG / count);
                            }
                            next.Add(y * w + x);
                        }
                    if (next.Count == 0) break;
                    foreach (var f in next) filled[f] = true;
                }
            });
        }

        private void CopySample(int src, int dst, bool direct)
        {
            if (direct)
            {
                s.Direct[dst] = s.Direct[src];
                s.Ao[dst] = s.Ao[src];
                SetG(s.GroupDirect, dst, G(s.GroupDirect, src));
            }
            else
            {
                s.Bounce[dst] = s.Bounce[src];
                SetG(s.GroupBounce, dst, G(s.GroupBounce, src));
            }
        }

        private static Vector4 G(float[] a, int i) => new(a[i * 4], a[i * 4 + 1], a[i * 4 + 2], a[i * 4 + 3]);

        private static void SetG(float[] a, int i, Vector4 v) { a[i * 4] = v.X; a[i * 4 + 1] = v.Y; a[i * 4 + 2] = v.Z; a[i * 4 + 3] = v.W; }

        /// <summary>
        /// Rows follow one another from Base, the same layout in which TexelSamples numbers the
        /// samples; the two have to change together.
        /// </summary>
        private static int Index(LightmapAtlas.Chart ch, int x, int y) => ch.Base + y * ch.W + x;

        // Vertices inside geometry take the darkest vertex they share a triangle with.
        private void FillVertices(bool direct)
        {
            foreach (var c in input.Chunks)
            {
                if (!c.Lightmapped) continue;
                int b0 = VertexBase(c.Index);
                var idx = c.Mesh.Indices;
                for (int t = 0; t < idx.Length; t += 3)
                    for (int k = 0; k < 3; k++)
                    {
                        int dst = b0 + idx[t + k];
                        if (s.Kind[dst] != 2) continue;
                        for (int j = 1; j < 3; j++)
                        {
                            // The remainder picks the triangle's other two corners: from corner 2
                            // these are 0 and 1. Only corners outside geometry may give light, so
                            // a vertex whose neighbours are all inside keeps zero.
                            int src = b0 + idx[t + (k + j) % 3];
                            if (s.Kind[src] == 1) CopySample(src, dst, direct);
                        }
                    }
            }
        }

        /// <summary>A 3x3 blur of the noisy parts (occlusion and bounce) over the texels of the same chart.</summary>
        public void Smooth()
        {
            if (vertex) return;
            Parallel.ForEach(atlas!.Charts, ch =>
            {
                int w = ch.W, h = ch.H;
                // Results go to scratch arrays and are copied back after the sweep. Written in
                // place, blurred texels would feed the next ones. Direct light isn't touched, so
                // shadow edges keep their detail.
                var ao = new float[w * h];
                var bounce = new Vector3[w * h];
                var gb = new Vector4[w * h];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int i = Index(ch, x, y);
                        if (s.Kind[i] != 1) continue;
                        float sa = 0f, n = 0f;
                        var sb = Vector3.Zero;
                        var sg = Vector4.Zero;
                        for (int dy = -1; dy <= 1; dy++)
                            for (int dx = -1; dx <= 1; dx++)
                            {
                                int nx = x + dx, ny = y + dy;
                                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                                int j = Index(ch, nx, ny);
                                if (s.Kind[j] != 1) continue;
                                // The centre counts double: with all eight neighbours present the
                                // weights add up to 10 and it keeps a fifth. In a chart's corner
                                // the sum is at most 5. It can't be zero, as the centre itself
                                // always counts.
                                float k = dx == 0 && dy == 0 ? 2f : 1f;
                                sa += s.Ao[j] * k; sb += s.Bounce[j] * k; sg += G(s.GroupBounce, j) * k; n += k;
                            }
                        ao[y * w + x] = sa / n; bounce[y * w + x] = sb / n; gb[y * w + x] = sg / n;
                    }
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int i = Index(ch, x, y);
                        if (s.Kind[i] != 1) continue;
                        s.Ao[i] = ao[y * w + x]; s.Bounce[i] = bounce[y * w + x]; SetG(s.GroupBounce, i, gb[y * w + x]);
                    }
            });
        }

        // ----- output -----

        public (byte[][] Pages, byte[]?[] Groups) Encode()
        {
            int pages = atlas!.PageCount, size = _size;
            var rgba = new byte[pages][];
            var groups = new byte[]?[pages];
            for (int p = 0; p < pages; p++)
            {
                rgba[p] = new byte[size * size * 4];
                // Off every chart: no light, nothing occluded (never sampled, but tidy in a texture viewer).
                for (int i = 3; i < rgba[p].Length; i += 4) rgba[p][i] = 255;
            }
            // Channels are handed out from 0 upwards, so testing the first slot tells whether a
            // chunk has any group. Pages without one keep null and cost no memory.
            foreach (var c in input.Chunks)
                if (c.Page >= 0 && c.GroupSlots[0] >= 0) groups[c.Page] ??= new byte[size * size * 4];
            Parallel.ForEach(atlas.Charts, ch =>
            {
                var px = rgba[ch.Page];
                var gp = groups[ch.Page];
                for (int y = 0; y < ch.H; y++)
                    for (int x = 0; x < ch.W; x++)
                    {
                        int i = Index(ch, x, y);
                        int o = ((ch.Y + y) * size + ch.X + x) * 4;
                        var e = s.Direct[i] + s.Bounce[i];
                        px[o] = Encode(e.X); px[o + 1] = Encode(e.Y); px[o + 2] = Encode(e.Z);
                        px[o + 3] = (byte)Math.Clamp((int)(s.Ao[i] * 255f + 0.5f), 0, 255);
                        if (gp is null) continue;
                        for (int c = 0; c < MaxGroupChannels; c++)
                            gp[o + c] = Encode(s.GroupDirect[i * MaxGroupChannels + c] + s.GroupBounce[i * MaxGroupChannels + c]);
                    }
            });
            return (rgba, groups);
        }

        /// <summary>
        /// The square root gives dark values more of the 256 steps. A quarter of LightScale is
        /// stored as 128, and anything above LightScale ends at 255. Whoever reads a page has to
        /// square the value and multiply by LightScale.
        /// </summary>
        private static byte Encode(float e) => (byte)Math.Clamp((int)(MathF.Sqrt(MathF.Max(0f, e) / BakedLighting.LightScale) * 255f + 0.5f), 0, 255);

        public void WriteVertexLight()
        {
            foreach (var c in input.Chunks)
            {
                if (!c.Lightmapped) continue;
                int b0 = VertexBase(c.Index);
                var light = new Vector4[c.Mesh.VertexCount];
                for (int v = 0; v < light.Length; v++)
                {
                    var e = s.Direct[b0 + v] + s.Bounce[b0 + v];
                    // Vertices inside geometry never had their occlusion measured, so they get a
                    // middle value of 0.5 instead of the zero left in the array, which would turn
                    // them black.
                    light[v] = new Vector4(e, s.Kind[b0 + v] == 2 ? 0.5f : s.Ao[b0 + v]);
                }
                c.Mesh.VertexLight = light;
            }
        }

        // ----- probes -----

        public LightProbeGrid BakeProbes(int groupCount)
        {
            var graph = input.Graph;
            Bounds? area = null;
            if (graph is { Rooms.Count: > 0 })
                foreach (var r in graph.Rooms) area = area is { } a ? a.Encapsulate(r.Bounds) : r.Bounds;
            else
                foreach (var c in input.Chunks) area = area is { } a ? a.Encapsulate(c.Bounds) : c.Bounds;
            if (area is not { } box) return new LightProbeGrid(Vector3.Zero, 1f, 0, 0, 0, groupCount);
            float spacing = MathF.Max(0.25f, _set.ProbeSpacing);
            int nx, ny, nz;
            while (true)
            {
                var sz = box.Size;
                // The extra one closes the far end: a box of 10 × 3 × 10 at spacing 1.5 needs 8 ×
                // 3 × 8 = 192 probes. The product is taken as a long, so a huge level can't
                // overflow it and slip under the limit.
                nx = (int)MathF.Ceiling(sz.X / spacing) + 1; ny = (int)MathF.Ceiling(sz.Y / spacing) + 1; nz = (int)MathF.Ceiling(sz.Z / spacing) + 1;
                if ((long)nx * ny * nz <= _set.MaxProbes) break;
                spacing *= 1.25f;
            }
            // Probes sit half a spacing in from the box's edges' grid, centred on the box.
            var origin = box.Center - new Vector3(nx - 1, ny - 1, nz - 1) * (spacing * 0.5f);
            var grid = new LightProbeGrid(origin, spacing, nx, ny, nz, groupCount);
            var groups = new Vector3[groupCount];
            Parallel.For(0, nz, z =>
            {
                Span<Vector3> cube = stackalloc Vector3[6];
                Span<float> gcube = stackalloc float[6 * Math.Max(1, groupCount)];
                for (int y = 0; y < ny; y++)
                    for (int x = 0; x < nx; x++)
                    {
                        int i = grid.IndexOf(x, y, z);
                        var p = grid.PositionOf(x, y, z);
                        int room = graph?.FindRoom(p) ?? -1;
                        grid.Room[i] = (short)room;
                        // Where the level has rooms, a probe outside all of them is left invalid
                        // without casting a ray; its room number of -1 is still recorded.
                        if (graph is { Rooms.Count: > 0 } && room < 0) continue;
                        if (!Probe(p, (uint)i, cube, gcube, groupCount)) continue;
                        grid.Valid[i] = true;
                        int o = i * grid.Stride;
                        // A probe's values are 18 floats of static colour, three for each of six
                        // directions, followed by six luminances per group. With two groups, the
                        // second one's values start at offset 24.
                        for (int d = 0; d < 6; d++) { grid.Values[o + d * 3] = cube[d].X; grid.Values[o + d * 3 + 1] = cube[d].Y; grid.Values[o + d * 3 + 2] = cube[d].Z; }
                        for (int g = 0; g < groupCount * 6; g++) grid.Values[o + 18 + g] = gcube[g];
                    }
            });
            return grid;
        }

        /// <summary>
        /// This order fixes how the six directions are laid out in the grid's values, so whatever
        /// reads them has to use the same one.
        /// </summary>
        private static readonly Vector3[] s_axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

        private bool Probe(Vector3 p, uint index, Span<Vector3> cube, Span<float> gcube, int groupCount)
        {
            cube.Clear();
            gcube.Clear();
            int n = _set.ProbeRays, back = 0;
            uint seed = Hash(index * 2246822519u + 3266489917u);
            float rot = (seed & 0xFFFF) / 65536f * MathF.Tau;
            long rays = 0;
            Span<float> hitGroups = stackalloc float[Math.Max(1, groupCount)];
            for (int r = 0; r < n; r++)
            {
                // Equal steps in height cut a sphere into bands of equal area, so the rays cover
                // all directions evenly. With 64 rays the heights run from 0.984 down to -0.984.
                float zc = 1f - (2f * r + 1f) / n;
                float rad = MathF.Sqrt(MathF.Max(0f, 1f - zc * zc));
                float phi = r * 2.3999632f + rot;
                var d = new Vector3(rad * MathF.Cos(phi), zc, rad * MathF.Sin(phi));
                rays++;
                if (!bvh.Intersect(p, d, _set.BounceDistance, out var hit)) continue;
                if (!hit.Front) { back++; continue; }
                LookUp(hit, out var albedo, out var e, out int hitChunk, out var g4);
                // The hit surface's own bounce too: what a moving thing sees is everything the walls give off.
                var radiance = albedo * (e + BounceAt(hit));
                float lum = LightMath.Luminance(albedo);
                hitGroups.Clear();
                var slots = input.Chunks[hitChunk].GroupSlots;
                // Collected by slot rather than by channel, because rays from one probe land on
                // chunks that number their channels differently.
                for (int c = 0; c < 4; c++) if (slots[c] >= 0 && slots[c] < groupCount) hitGroups[slots[c]] += lum * g4[c];
                for (int a = 0; a < 6; a++)
                {
                    // The clamped cosine averages 1/4 over a whole sphere, so the factor 4 / n
                    // brings the weights to a sum of about 1: surroundings of even brightness give
                    // that same brightness in each direction.
                    float w = MathF.Max(0f, Vector3.Dot(s_axes[a], d)) * (4f / n);
                    if (w <= 0f) continue;
                    cube[a] += radiance * w;
                    for (int g = 0; g < groupCount; g++) gcube[g * 6 + a] += hitGroups[g] * w;
                }
            }
            // With 64 rays, more than 16 back-face hits mean the probe sits inside geometry. It is
            // given up and stays invalid, so its dark values aren't stored; the rays cast are
            // still counted.
            if (back > n * 0.25f) { Interlocked.Add(ref _rays, rays); return false; }
            for (int li = 0; li < _lights.Length; li++)
            {
                ref readonly var l = ref _lights[li];
                // A probe belongs to no chunk, so there is no ready list of lamps and the whole
                // array is searched. Comparing squared distances rules out far lamps without a
                // square root.
                if (l.Type != LightType.Directional && Vector3.DistanceSquared(l.Position, p) >= l.Range * l.Range) continue;
                if (!keep[li]) continue;
                int slot = slotOf[li];
                float gterm = Geometry(l, p, Vector3.Zero, out var toLight, out float dist);
                if (gterm <= 1e-4f) continue;
                float vis = Visibility(l, p, toLight, dist, seed + (uint)li * 131u, ref rays);
                if (vis <= 0f) continue;
                for (int a = 0; a < 6; a++)
                {
                    float w = MathF.Max(0f, Vector3.Dot(s_axes[a], toLight));
                    if (w <= 0f) continue;
                    // The lamp's light is shared among the axes by cosine: from straight above it
                    // goes to +Y alone, while from a slant up to three directions receive some.
                    if (slot < 0) cube[a] += l.Radiance * (gterm * vis * w);
                    else gcube[slot * 6 + a] += LightMath.Luminance(l.Radiance) * gterm * vis * w;
                }
            }
            Interlocked.Add(ref _rays, rays);
            return true;
        }

        private Vector3 BounceAt(in TriangleBvh.Hit hit)
        {
            // With vertex light the probes get no second bounce, as the lookup below needs
            // lightmap coordinates.
            if (vertex) return Vector3.Zero;
            int src = bvh.Source(hit.Triangle);
            var c = input.Chunks[triChunk[src]];
            var m = c.Mesh;
            int first = triFirst[src];
            float w = 1f - hit.U - hit.V;
            var uv = m.LightmapUvs![m.Indices[first]] * w + m.LightmapUvs[m.Indices[first + 1]] * hit.U + m.LightmapUvs[m.Indices[first + 2]] * hit.V;
            Bilinear(c.Page, uv, s.Bounce, s.GroupBounce, out var value, out _);
            return value;
        }

        // ----- sampling helpers -----

        private static void Frame(Vector3 n, out Vector3 t, out Vector3 b)
        {
            // The cross product with the up axis vanishes for a nearly vertical normal, so the X
            // axis takes over there. The normal must have unit length; the second vector then
            // comes out at unit length by itself.
            t = MathF.Abs(n.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX));
            b = Vector3.Cross(n, t);
        }

        /// <summary>The r-th of k stratified cosine-weighted directions about <paramref name="n"/>.</summary>
        private static Vector3 Cosine(int r, int k, uint seed, Vector3 n, Vector3 t, Vector3 b)
        {
            uint h = Hash(seed + (uint)r * 0x9E3779B9u);
            // Ray r stays within its own k-th part of the range: ray 6 of 24 gets a value from
            // 0.25 up to about 0.292. That spreads the rays better than free random numbers, and
            // the two halves of the hash jitter the two coordinates separately.
            float u1 = (r + (h & 0xFFFF) / 65536f) / k;
            float u2 = (r * 0.618034f + (h >> 16) / 65536f) % 1f;
            // Points spread evenly over a disc and lifted onto the hemisphere are cosine-weighted,
            // which is what the square root of u1 and the height sqrt(1 - u1) do.
            float rad = MathF.Sqrt(u1);
            float phi = u2 * MathF.Tau;
            float z = MathF.Sqrt(MathF.Max(0f, 1f - u1));
            return Vectors.NormalizeSafe(t * (rad * MathF.Cos(phi)) + b * (rad * MathF.Sin(phi)) + n * z);
        }
    }

    /// <summary>
    /// Shifts and multiplications by odd numbers can be undone, so different inputs give different
    /// results, and neighbouring sample numbers end far apart. Zero maps to zero, and the
    /// multiplications are meant to wrap around.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352dU; x ^= x >> 15; x *= 0x846ca68bU; x ^= x >> 16;
        return x;
    }
}
