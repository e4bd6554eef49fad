using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// A* over the rectangles of one <see cref="NavMeshData"/>, then a funnel pass over the portals crossed that pulls the
/// route tight into corner points. All scratch is kept between queries; nothing is allocated once it has grown.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavMeshData _d;
    private readonly float[] _g;
    private readonly int[] _parentEdge;
    private readonly Vector3[] _entry;
    private readonly int[] _seen, _closed;
    private int _stamp;
    private float[] _heapKey = new float[256];
    private int[] _heapNode = new int[256];
    private int _heapCount;
    private int[] _chain = new int[64];
    private Vector3[] _left = new Vector3[64], _right = new Vector3[64];
    private readonly NavMeshPath _raw = new(64);

    public NavPathfinder(NavMeshData data)
    {
        _d = data;
        int n = data.RectCount;
        _g = new float[n];
        _parentEdge = new int[n];
        _entry = new Vector3[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>Nodes taken off the open list by the last search (for tests and tuning).</summary>
    public int LastExpanded { get; private set; }

    public bool Find(Vector3 start, int startSpan, Vector3 end, int endSpan, NavMeshPath path)
    {
        int sr = _d.SpanRect[startSpan], er = _d.SpanRect[endSpan];
        if (sr == er)
        {
            path.Add(start);
            path.Add(end);
            return true;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        _heapCount = 0;
        _g[sr] = 0f;
        _entry[sr] = start;
        _parentEdge[sr] = -1;
        _seen[sr] = stamp;
        Push(Vector3.Distance(start, end), sr);
        bool found = false;
        int expanded = 0;
        var edgeStart = _d.EdgeStart;
        var edgeTo = _d.EdgeTo;
        while (_heapCount > 0)
        {
            int r = Pop();
            if (_closed[r] == stamp) continue;
            _closed[r] = stamp;
            expanded++;
            if (r == er) { found = true; break; }
            var from = _entry[r];
            float gr = _g[r];
            for (int e = edgeStart[r]; e < edgeStart[r + 1]; e++)
            {
                int nr = edgeTo[e];
                if (_closed[nr] == stamp) continue;
                var mid = (_d.EdgeLeft[e] + _d.EdgeRight[e]) * 0.5f;
                float g = gr + Vector3.Distance(from, mid);
                if (nr == er) g += Vector3.Distance(mid, end);
                if (_seen[nr] == stamp && g >= _g[nr]) continue;
                _seen[nr] = stamp;
                _g[nr] = g;
                _entry[nr] = nr == er ? end : mid;
                _parentEdge[nr] = e;
                Push(nr == er ? g : g + Vector3.Distance(mid, end), nr);
            }
        }
        LastExpanded = expanded;
        if (!found) return false;

        int count = 0;
        for (int r = er; _parentEdge[r] >= 0;)
        {
            int e = _parentEdge[r];
            if (count == _chain.Length) Array.Resize(ref _chain, count * 2);
            _chain[count++] = e;
            r = OwnerOf(e);
        }
        Array.Reverse(_chain, 0, count);
        _raw.Clear();
        Funnel(start, end, count, _raw);
        Smooth(startSpan, _raw, path);
        return true;
    }

    private int OwnerOf(int edge)
    {
        // Edges are stored grouped by owner, so the owner is the rect whose range holds the edge.
        var starts = _d.EdgeStart;
        int lo = 0, hi = starts.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= edge) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private static float Cross(Vector3 o, Vector3 a, Vector3 b)
        => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    private static bool SameXz(Vector3 a, Vector3 b)
        => MathF.Abs(a.X - b.X) < 1e-6f && MathF.Abs(a.Z - b.Z) < 1e-6f;

    /// <summary>The funnel ("string pulling") over the portals of the corridor, start and end as zero-width portals.</summary>
    private void Funnel(Vector3 start, Vector3 end, int chainCount, NavMeshPath path)
    {
        int n = chainCount + 2;
        if (_left.Length < n)
        {
            _left = new Vector3[n * 2];
            _right = new Vector3[n * 2];
        }
        _left[0] = _right[0] = start;
        for (int i = 0; i < chainCount; i++)
        {
            _left[i + 1] = _d.EdgeLeft[_chain[i]];
            _right[i + 1] = _d.EdgeRight[_chain[i]];
        }
        _left[n - 1] = _right[n - 1] = end;

        path.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        // Each restart moves the apex to a later portal, so the loop ends.
        for (int i = 1; i < n; i++)
        {
            var l = _left[i];
            var r = _right[i];
            // Right side: a new point counter-clockwise of the current right edge narrows the funnel.
            if (Cross(apex, right, r) >= 0f)
            {
                if (SameXz(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // It crossed the left edge: the left point is a corner of the route.
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(apex, left, l) <= 0f)
            {
                if (SameXz(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(end);
    }

    /// <summary>
    /// The funnel only knows the rectangles of the corridor A* chose, so in open floors it bends round rectangle
    /// corners that are not walls. Drop every corner whose neighbours see each other over the walkable surface.
    /// </summary>
    private void Smooth(int startSpan, NavMeshPath raw, NavMeshPath path)
    {
        var c = raw.Corners;
        path.Add(c[0]);
        if (c.Length <= 2)
        {
            if (c.Length == 2) path.Add(c[1]);
            return;
        }
        var anchor = c[0];
        int anchorSpan = startSpan;
        int reachSpan = Reaches(anchorSpan, anchor, c[1]);
        if (reachSpan < 0) reachSpan = _d.SpanAt(c[1].X, c[1].Z, c[1].Y);
        for (int i = 1; i < c.Length - 1; i++)
        {
            int through = Reaches(anchorSpan, anchor, c[i + 1]);
            if (through >= 0)
            {
                reachSpan = through;
                continue;
            }
            // Corner i stays; walking on from it starts on the span that reached it.
            path.Add(c[i]);
            anchor = c[i];
            anchorSpan = reachSpan >= 0 ? reachSpan : _d.SpanAt(c[i].X, c[i].Z, c[i].Y);
            reachSpan = Reaches(anchorSpan, anchor, c[i + 1]);
            if (reachSpan < 0) reachSpan = _d.SpanAt(c[i + 1].X, c[i + 1].Z, c[i + 1].Y);
        }
        path.Add(c[^1]);
    }

    /// <summary>The span a straight walk from <paramref name="from"/> arrives on at <paramref name="to"/>, or -1 when an edge or another floor is in the way.</summary>
    private int Reaches(int span, Vector3 from, Vector3 to)
    {
        if (span < 0) return -1;
        if (!_d.Walk(span, new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), out int end, out _, out _)) return -1;
        return MathF.Abs(_d.SpanY[end] - to.Y) <= _d.Settings.MaxStepHeight + 0.05f ? end : -1;
    }

    private void Push(float key, int node)
    {
        if (_heapCount == _heapKey.Length)
        {
            Array.Resize(ref _heapKey, _heapCount * 2);
            Array.Resize(ref _heapNode, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapKey[i] = _heapKey[parent];
            _heapNode[i] = _heapNode[parent];
            i = parent;
        }
        _heapKey[i] = key;
        _heapNode[i] = node;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int last = --_heapCount;
        if (last == 0) return top;
        float key = _heapKey[last];
        int node = _heapNode[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heapKey[i] = _heapKey[child];
            _heapNode[i] = _heapNode[child];
            i = child;
        }
        _heapKey[i] = key;
        _heapNode[i] = node;
        return top;
    }
}
