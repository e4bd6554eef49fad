/*
 * Answers nearest-hit and any-hit ray queries over a set of triangles by skipping boxes the ray
 * misses. The constructor computes each triangle's box and centre, then Split recursively permutes
 * _order and fills _nodes from the root at index 0; only after that is the triangle data copied
 * into the permuted order. Occluded and Intersect walk the nodes with a small explicit stack,
 * using Slab to reject boxes and Triangle to test the slots of a leaf. Hits name slots in the
 * permuted order, so Source is needed to get back to the caller's index.
 */
using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// A bounding-volume hierarchy over world triangles for the light bake's rays: binned surface-area splits, four
/// triangles a leaf, both faces hit (a wall blocks light from either side). Read-only after it is built, so any
/// number of threads may trace it at once.
/// </summary>
internal sealed class TriangleBvh
{
    private struct Node
    {
        public Vector3 Min;
        /// <summary>
        /// In an inner node (Count 0) this is the left child's index and the right child is the
        /// next one, so siblings must stay adjacent.
        /// </summary>
        public int LeftOrFirst;
        public Vector3 Max;
        public int Count; // > 0: a leaf of Count triangles from LeftOrFirst
    }

    public struct Hit
    {
        /// <summary>
        /// T is measured in lengths of the ray direction. U and V weigh the second and third
        /// corners; the first gets 1 - U - V.
        /// </summary>
        public float T, U, V;
        public int Triangle;
        /// <summary>True when the ray met the side the surface faces (its normals point back at the ray).</summary>
        public bool Front;
    }

    /// <summary>
    /// Indexed by the caller's triangle number while the constructor runs, by slot afterwards.
    /// </summary>
    private readonly Vector3[] _v0, _e1, _e2, _n;
    private readonly int[] _order;
    private Node[] _nodes;
    private int _nodeCount;

    /// <summary>Triangles as corner triples; <paramref name="normals"/> holds each triangle's facing (from its vertex normals).</summary>
    public TriangleBvh(Vector3[] a, Vector3[] b, Vector3[] c, Vector3[] normals)
    {
        int n = a.Length;
        TriangleCount = n;
        _v0 = new Vector3[n]; _e1 = new Vector3[n]; _e2 = new Vector3[n]; _n = normals;
        var cen = new Vector3[n];
        var bmin = new Vector3[n];
        var bmax = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _v0[i] = a[i]; _e1[i] = b[i] - a[i]; _e2[i] = c[i] - a[i];
            bmin[i] = Vector3.Min(a[i], Vector3.Min(b[i], c[i]));
            bmax[i] = Vector3.Max(a[i], Vector3.Max(b[i], c[i]));
            cen[i] = (bmin[i] + bmax[i]) * 0.5f;
        }
        _order = new int[n];
        for (int i = 0; i < n; i++) _order[i] = i;
        // Both sides of a split are non-empty, so n triangles give at most n leaves and 2n - 1
        // nodes.
        _nodes = new Node[Math.Max(1, 2 * n)];
        _nodeCount = 1;
        // With no triangles the root keeps Count 0 and would read as an inner node, which is why
        // both queries return early on an empty tree.
        if (n > 0) Split(0, 0, n, bmin, bmax, cen, 0);
        // Triangle data in leaf order, so a leaf reads consecutive memory.
        var v0 = new Vector3[n]; var e1 = new Vector3[n]; var e2 = new Vector3[n]; var nn = new Vector3[n];
        for (int i = 0; i < n; i++) { int t = _order[i]; v0[i] = _v0[t]; e1[i] = _e1[t]; e2[i] = _e2[t]; nn[i] = normals[t]; }
        _v0 = v0; _e1 = e1; _e2 = e2; _n = nn;
    }

    public int TriangleCount { get; }

    /// <summary>The caller's index of the triangle stored at <paramref name="slot"/> (hits report slots).</summary>
    public int Source(int slot) => _order[slot];

    public Vector3 Normal(int slot) => _n[slot];

    private void Split(int node, int first, int count, Vector3[] bmin, Vector3[] bmax, Vector3[] cen, int depth)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            int t = _order[i];
            min = Vector3.Min(min, bmin[t]); max = Vector3.Max(max, bmax[t]);
            cmin = Vector3.Min(cmin, cen[t]); cmax = Vector3.Max(cmax, cen[t]);
        }
        ref var nd = ref _nodes[node];
        nd.Min = min; nd.Max = max;
        if (count <= 4) { nd.LeftOrFirst = first; nd.Count = count; return; }

        // Binned surface-area heuristic on the longest axis of the centroids.
        var ext = cmax - cmin;
        int axis = ext.X > ext.Y ? (ext.X > ext.Z ? 0 : 2) : (ext.Y > ext.Z ? 1 : 2);
        float lo = Get(cmin, axis), span = Get(ext, axis);
        // Centroids that practically coincide can't be separated by position, and span is a
        // divisor below. Such a leaf may hold more than four triangles.
        if (span < 1e-6f) { nd.LeftOrFirst = first; nd.Count = count; return; }
        const int Bins = 12;
        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        for (int b = 0; b < Bins; b++) { binMin[b] = new Vector3(float.MaxValue); binMax[b] = new Vector3(float.MinValue); }
        for (int i = first; i < first + count; i++)
        {
            int t = _order[i];
            // With lo 0 and span 6, a centroid at 3 falls in bin 6; the one at 6 computes to 12
            // and is clamped to bin 11.
            int b = Math.Min(Bins - 1, (int)((Get(cen[t], axis) - lo) / span * Bins));
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], bmin[t]);
            binMax[b] = Vector3.Max(binMax[b], bmax[t]);
        }
        float best = float.MaxValue;
        int bestSplit = Bins / 2;
        // Split s puts bins 0 to s - 1 on the left and the rest on the right. The cost is each
        // side's triangle count times its box area, so tight boxes around many triangles win.
        for (int s = 1; s < Bins; s++)
        {
            int nl = 0, nr = 0;
            var lmin = new Vector3(float.MaxValue); var lmax = new Vector3(float.MinValue);
            var rmin = new Vector3(float.MaxValue); var rmax = new Vector3(float.MinValue);
            for (int b = 0; b < s; b++) if (binCount[b] > 0) { nl += binCount[b]; lmin = Vector3.Min(lmin, binMin[b]); lmax = Vector3.Max(lmax, binMax[b]); }
            for (int b = s; b < Bins; b++) if (binCount[b] > 0) { nr += binCount[b]; rmin = Vector3.Min(rmin, binMin[b]); rmax = Vector3.Max(rmax, binMax[b]); }
            if (nl == 0 || nr == 0) continue;
            float cost = nl * Area(lmin, lmax) + nr * Area(rmin, rmax);
            if (cost < best) { best = cost; bestSplit = s; }
        }
        int mid = first;
        for (int i = first; i < first + count; i++)
        {
            int t = _order[i];
            // Must stay the same formula as in the counting pass, or triangles land on a side the
            // chosen cost did not account for.
            int b = Math.Min(Bins - 1, (int)((Get(cen[t], axis) - lo) / span * Bins));
            if (b < bestSplit) { (_order[i], _order[mid]) = (_order[mid], _order[i]); mid++; }
        }
        // Past a depth the traversal stack is sized for, split in the middle: the tree stays shallow whatever the input.
        if (mid == first || mid == first + count || depth > 40) mid = SplitMiddle(first, count, cen, axis);
        int left = _nodeCount;
        _nodeCount += 2;
        if (_nodeCount > _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        // Goes through _nodes again rather than nd, because a resize would leave nd pointing into
        // the old array.
        _nodes[node].LeftOrFirst = left;
        _nodes[node].Count = 0;
        Split(left, first, mid - first, bmin, bmax, cen, depth + 1);
        Split(left + 1, mid, first + count - mid, bmin, bmax, cen, depth + 1);
    }

    private int SplitMiddle(int first, int count, Vector3[] cen, int axis)
    {
        // Sorts only this node's range, so other nodes' slots stay put. Seven triangles split into
        // three and four.
        Array.Sort(_order, first, count, Comparer<int>.Create((a, b) => Get(cen[a], axis).CompareTo(Get(cen[b], axis))));
        return first + count / 2;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static float Area(Vector3 min, Vector3 max)
    {
        // Half the surface area; the constant factor doesn't change which split is cheapest.
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>True when anything lies on the segment from <paramref name="origin"/> along <paramref name="dir"/> (unit) closer than <paramref name="maxT"/>.</summary>
    public bool Occluded(Vector3 origin, Vector3 dir, float maxT)
    {
        if (TriangleCount == 0) return false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var nd = ref _nodes[stack[--sp]];
            if (!Slab(nd.Min, nd.Max, origin, inv, maxT, out _)) continue;
            if (nd.Count > 0)
            {
                // Any hit settles the answer, so children are visited in no particular order.
                for (int i = nd.LeftOrFirst; i < nd.LeftOrFirst + nd.Count; i++)
                    if (Triangle(i, origin, dir, maxT, out _, out _, out _)) return true;
            }
            else
            {
                stack[sp++] = nd.LeftOrFirst;
                stack[sp++] = nd.LeftOrFirst + 1;
            }
        }
        return false;
    }

    /// <summary>The nearest triangle along the ray within <paramref name="maxT"/>.</summary>
    public bool Intersect(Vector3 origin, Vector3 dir, float maxT, out Hit hit)
    {
        hit = default;
        if (TriangleCount == 0) return false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[128];
        int sp = 0;
        stack[sp++] = 0;
        float best = maxT;
        int bestTri = -1;
        float bu = 0, bv = 0;
        while (sp > 0)
        {
            ref readonly var nd = ref _nodes[stack[--sp]];
            // Tested again on popping, since best may have shrunk after the node was pushed.
            if (!Slab(nd.Min, nd.Max, origin, inv, best, out _)) continue;
            if (nd.Count > 0)
            {
                for (int i = nd.LeftOrFirst; i < nd.LeftOrFirst + nd.Count; i++)
                    if (Triangle(i, origin, dir, best, out float t, out float u, out float v)) { best = t; bestTri = i; bu = u; bv = v; }
            }
            else
            {
                // Nearer child last, so it is popped first.
                int l = nd.LeftOrFirst, r = l + 1;
                bool hl = Slab(_nodes[l].Min, _nodes[l].Max, origin, inv, best, out float tl);
                bool hr = Slab(_nodes[r].Min, _nodes[r].Max, origin, inv, best, out float tr);
                if (hl && hr)
                {
                    if (tl < tr) { stack[sp++] = r; stack[sp++] = l; }
                    else { stack[sp++] = l; stack[sp++] = r; }
                }
                else if (hl) stack[sp++] = l;
                else if (hr) stack[sp++] = r;
            }
        }
        if (bestTri < 0) return false;
        hit = new Hit { T = best, U = bu, V = bv, Triangle = bestTri, Front = Vector3.Dot(_n[bestTri], dir) < 0f };
        return true;
    }

    private static bool Slab(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT, out float tNear)
    {
        // A zero direction component makes inv infinite: strictly between the planes the axis sets
        // no limit, outside them the test fails. For planes at 2 and 4, origin 0 and direction +1,
        // the interval is 2 to 4; maxT 3 trims it to 2 to 3, while maxT 1 rejects the box.
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        var tmin = Vector3.Min(t0, t1);
        var tmax = Vector3.Max(t0, t1);
        tNear = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tFar = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return tNear <= tFar;
    }

    // Möller-Trumbore, both faces.
    private bool Triangle(int i, Vector3 o, Vector3 d, float maxT, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = _e1[i]; var e2 = _e2[i];
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero the ray runs parallel to the triangle or the triangle has no area. Taking the
        // absolute value lets either facing through.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - _v0[i];
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * invDet;
        // The lower limit keeps a ray that starts on a surface from hitting that surface at
        // distance zero. The outputs mean something only when this returns true.
        return t > 1e-4f && t < maxT;
    }
}
