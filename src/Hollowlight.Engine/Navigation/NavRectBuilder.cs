/*
 * Greedy cover of the span grid, followed by a pass over the borders of the result. Build scans
 * spans in column order, grows a rectangle from each one still unclaimed, first along +X and then
 * row by row along +Z, and stores the arrays in the NavMeshData it was given. BuildPortals then
 * reads those arrays back, so they have to be filled first. It walks the four sides of each
 * rectangle and hands every unbroken run of links to one neighbour to EmitPortal, which appends to
 * three lists kept in step.
 */
using System.Numerics;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// Covers the walkable spans with rectangles (each cell in one rectangle, every pair of neighbouring cells inside it
/// linked), and joins rectangles by portals: the runs of linked cells along their shared sides.
/// </summary>
internal static class NavRectBuilder
{
    /// <summary>
    /// Expects data with columns, span heights and links already filled. maxCells caps both width
    /// and height of a rectangle, counted in cells.
    /// </summary>
    public static void Build(NavMeshData data, int maxCells)
    {
        int n = data.SpanY.Length;
        var rectOf = new int[n];
        // -1 marks a span as unclaimed, and the growth tests below depend on it.
        Array.Fill(rectOf, -1);
        var x0s = new List<int>(); var z0s = new List<int>(); var ws = new List<int>(); var hs = new List<int>();
        var prevRow = new List<int>(maxCells);
        var row = new List<int>(maxCells);
        var cells = new List<int>(maxCells * maxCells);
        int w = data.Width;
        var links = data.Links;

        for (int c = 0; c < data.Width * data.Depth; c++)
            for (int s = data.ColumnStart[c]; s < data.ColumnStart[c + 1]; s++)
            {
                if (rectOf[s] >= 0) continue;
                int r = x0s.Count;
                cells.Clear();
                prevRow.Clear();
                prevRow.Add(s);
                rectOf[s] = r;
                // The first row fixes the width: it follows +X links until one is missing, leads
                // to a claimed span or maxCells is reached.
                for (int cur = s; prevRow.Count < maxCells;)
                {
                    int nx = links[cur * 4 + NavMeshData.DirPosX];
                    if (nx < 0 || rectOf[nx] >= 0) break;
                    rectOf[nx] = r;
                    prevRow.Add(nx);
                    cur = nx;
                }
                cells.AddRange(prevRow);
                int height = 1;
                while (height < maxCells)
                {
                    row.Clear();
                    bool ok = true;
                    for (int i = 0; i < prevRow.Count && ok; i++)
                    {
                        int up = links[prevRow[i] * 4 + NavMeshData.DirPosZ];
                        // A row is accepted whole or not at all. Besides being linked from below
                        // and unclaimed, its spans must be linked to each other along X, otherwise
                        // the rectangle could join cells that have no direct step between them.
                        if (up < 0 || rectOf[up] >= 0) ok = false;
                        else if (i > 0 && links[row[i - 1] * 4 + NavMeshData.DirPosX] != up) ok = false;
                        else row.Add(up);
                    }
                    if (!ok) break;
                    // Spans are claimed only once the full row has passed, so a rejected row stays
                    // free for later rectangles.
                    foreach (var u in row) rectOf[u] = r;
                    cells.AddRange(row);
                    (prevRow, row) = (row, prevRow);
                    height++;
                }
                x0s.Add(c % w);
                z0s.Add(c / w);
                // Each accepted row adds exactly one width of cells, so the division has no
                // remainder: 6 cells in 2 rows give width 3.
                ws.Add(cells.Count / height);
                hs.Add(height);
            }

        data.SpanRect = rectOf;
        data.RectX0 = x0s.ToArray();
        data.RectZ0 = z0s.ToArray();
        data.RectW = ws.ToArray();
        data.RectH = hs.ToArray();
        BuildPortals(data);
    }

    /// <summary>
    /// Finds the span by search because a column can hold several, one above another. A rectangle
    /// owns at most one span per column, so the first match is the only one.
    /// </summary>
    private static int SpanOfRect(NavMeshData data, int ix, int iz, int rect)
    {
        int c = iz * data.Width + ix;
        for (int s = data.ColumnStart[c]; s < data.ColumnStart[c + 1]; s++)
            if (data.SpanRect[s] == rect) return s;
        return -1;
    }

    private static void BuildPortals(NavMeshData data)
    {
        int rects = data.RectX0.Length;
        var start = new int[rects + 1];
        var to = new List<int>(rects * 4);
        var left = new List<Vector3>(rects * 4);
        var right = new List<Vector3>(rects * 4);
        float cs = data.Cell;
        for (int r = 0; r < rects; r++)
        {
            // Portals of rectangle r occupy start[r] up to, but not including, start[r + 1]; the
            // extra last entry closes the final range.
            start[r] = to.Count;
            int x0 = data.RectX0[r], z0 = data.RectZ0[r], rw = data.RectW[r], rh = data.RectH[r];
            for (int dir = 0; dir < 4; dir++)
            {
                bool alongZ = dir == NavMeshData.DirPosX || dir == NavMeshData.DirNegX;
                int len = alongZ ? rh : rw;
                int runRect = -1, runStart = 0;
                float runY0 = 0f, lastY = 0f;
                // The step at i == len has no cell and keeps nr at -1, which ends a run reaching
                // the corner.
                for (int i = 0; i <= len; i++)
                {
                    int nr = -1;
                    float y = 0f;
                    if (i < len)
                    {
                        int ix = alongZ ? (dir == NavMeshData.DirPosX ? x0 + rw - 1 : x0) : x0 + i;
                        int iz = alongZ ? z0 + i : (dir == NavMeshData.DirPosZ ? z0 + rh - 1 : z0);
                        int s = SpanOfRect(data, ix, iz, r);
                        int t = s >= 0 ? data.Links[s * 4 + dir] : -1;
                        if (t >= 0)
                        {
                            nr = data.SpanRect[t];
                            // Portal height at this cell is midway between the two linked spans:
                            // 1.0 and 1.2 give 1.1.
                            y = (data.SpanY[s] + data.SpanY[t]) * 0.5f;
                        }
                    }
                    if (nr == runRect)
                    {
                        lastY = y;
                        continue;
                    }
                    // Cells runStart to i - 1 led to the same neighbour. One side can yield
                    // several portals, even to the same rectangle if unlinked cells lie between.
                    if (runRect >= 0) EmitPortal(data, r, dir, runRect, runStart, i, runY0, lastY, to, left, right, cs);
                    runRect = nr;
                    runStart = i;
                    runY0 = y;
                    lastY = y;
                }
            }
        }
        start[rects] = to.Count;
        data.EdgeStart = start;
        data.EdgeTo = to.ToArray();
        data.EdgeLeft = left.ToArray();
        data.EdgeRight = right.ToArray();
    }

    private static void EmitPortal(NavMeshData data, int r, int dir, int nr, int i0, int i1, float y0, float y1,
        List<int> to, List<Vector3> left, List<Vector3> right, float cs)
    {
        int x0 = data.RectX0[r], z0 = data.RectZ0[r], rw = data.RectW[r], rh = data.RectH[r];
        // Pull the ends in a little so the path never runs exactly along a cell corner at the edge of the area.
        float inset = MathF.Min(cs * 0.25f, (i1 - i0) * cs * 0.25f);
        Vector3 a, b; // a at the lower coordinate along the side, b at the higher
        if (dir == NavMeshData.DirPosX || dir == NavMeshData.DirNegX)
        {
            float x = data.OriginX + (dir == NavMeshData.DirPosX ? x0 + rw : x0) * cs;
            a = new Vector3(x, y0, data.OriginZ + (z0 + i0) * cs + inset);
            b = new Vector3(x, y1, data.OriginZ + (z0 + i1) * cs - inset);
        }
        else
        {
            float z = data.OriginZ + (dir == NavMeshData.DirPosZ ? z0 + rh : z0) * cs;
            a = new Vector3(data.OriginX + (x0 + i0) * cs + inset, y0, z);
            b = new Vector3(data.OriginX + (x0 + i1) * cs - inset, y1, z);
        }
        to.Add(nr);
        // Left as seen when crossing in the direction of travel (x to the right and z up on a map).
        switch (dir)
        {
            case NavMeshData.DirPosX: left.Add(b); right.Add(a); break;
            case NavMeshData.DirPosZ: left.Add(a); right.Add(b); break;
            case NavMeshData.DirNegX: left.Add(a); right.Add(b); break;
            default: left.Add(b); right.Add(a); break;
        }
    }
}
