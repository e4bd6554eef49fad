/*
 * Turns walkable triangles and obstacles into a grid of walkable floor spans through a fixed chain
 * of stages. Build checks the input and runs one Baker, whose fields hold the grid's origin and
 * cell size and the per-column lists of floors and solids. ComputeGrid comes first because the
 * rasterisers place shapes with its values; they only append to the lists. ResolveColumns flattens
 * the lists into spans ordered by column, and BuildLinks, Erode and Compact hand those arrays on
 * by span index. FindRegions, NavRectBuilder and ComputeBounds then work on the compacted
 * NavMeshData.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hollowlight.Engine.Navigation;

/// <summary>
/// Bakes <see cref="NavBuildSources"/> into a <see cref="NavMeshData"/>: rasterises floors and solids into a height
/// field of columns, keeps floors with head room, lets agents step onto low solids, links neighbouring floors within the
/// step height, erodes by the agent radius, finds connected regions, and covers the result with rectangles for search.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Null sources throw, while null settings mean the defaults. Unusable pieces counted in the
    /// sources are only logged, and the bake goes on with the rest.
    /// </summary>
    public static NavMeshData Build(NavBuildSources sources, NavBuildSettings? settings = null, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(sources);
        logger ??= NullLogger.Instance;
        settings = Validate(settings ?? new NavBuildSettings(), logger);
        if (sources.InvalidInputs > 0)
            logger.LogError("Navigation bake input had {Count} unusable pieces (bad mesh indices); they were skipped.", sources.InvalidInputs);
        var sw = Stopwatch.StartNew();
        var b = new Baker(sources, settings, logger);
        var data = b.Run();
        logger.LogInformation("Baked walkable area: {Spans} cells, {Regions} regions, {Rects} rectangles in {Ms:F1} ms.",
            data.SpanCount, data.RegionCount, data.RectCount, sw.Elapsed.TotalMilliseconds);
        return data;
    }

    /// <summary>
    /// Replaces each out-of-range value by its own default, so one bad value leaves the others in
    /// force. The copy made by "with" leaves the caller's settings untouched. The two integer
    /// limits fall back without a log entry.
    /// </summary>
    private static NavBuildSettings Validate(NavBuildSettings s, ILogger log)
    {
        var d = new NavBuildSettings();
        float Pick(float v, float min, float max, float fallback, string name)
        {
            // NaN and infinities fail here too. Because MaxSlope stops at 89.9 degrees, its cosine
            // stays above zero (about 0.0017), so RasterizeWalkable sees a vertical triangle as
            // too steep under any setting.
            if (float.IsFinite(v) && v >= min && v <= max) return v;
            log.LogError("Navigation bake setting {Name} = {Value} is out of range; using {Default}.", name, v, fallback);
            return fallback;
        }
        return s with
        {
            CellSize = Pick(s.CellSize, 0.01f, 10f, d.CellSize, nameof(s.CellSize)),
            AgentRadius = Pick(s.AgentRadius, 0f, 50f, d.AgentRadius, nameof(s.AgentRadius)),
            AgentHeight = Pick(s.AgentHeight, 0.01f, 100f, d.AgentHeight, nameof(s.AgentHeight)),
            MaxSlope = Pick(s.MaxSlope, 0f, 89.9f, d.MaxSlope, nameof(s.MaxSlope)),
            MaxStepHeight = Pick(s.MaxStepHeight, 0f, 100f, d.MaxStepHeight, nameof(s.MaxStepHeight)),
            MaxRegionCells = s.MaxRegionCells is >= 1 and <= 4096 ? s.MaxRegionCells : d.MaxRegionCells,
            MaxColumns = s.MaxColumns >= 1 ? s.MaxColumns : d.MaxColumns,
        };
    }

    /// <summary>
    /// Holds the working state of one bake. Run does not reset the floor and solid counts, so each
    /// bake needs a new instance.
    /// </summary>
    private sealed class Baker
    {
        private readonly NavBuildSources _src;
        /// <summary>
        /// Not readonly because ComputeGrid may swap in a coarser cell size; read it after that
        /// call.
        /// </summary>
        private NavBuildSettings _set;
        private readonly ILogger _log;
        /// <summary>
        /// Set by ComputeGrid: the world X and Z of the grid's low corner, the cell edge length,
        /// and its inverse for turning world distances into cells.
        /// </summary>
        private float _ox, _oz, _cs, _inv;
        private int _w, _d;
        private float _eps;

        // Per-column singly linked lists of floor heights and solid intervals.
        private int[] _floorHead = [], _solidHead = [];
        /// <summary>
        /// An entry is spread over parallel arrays under one index, so the arrays of a pool must
        /// grow together. The next index leads to an older entry of the same column, and -1 ends
        /// the list.
        /// </summary>
        private float[] _floorY = new float[1024];
        private int[] _floorNext = new int[1024];
        private int _floorCount;
        private float[] _solidMin = new float[1024], _solidMax = new float[1024];
        private int[] _solidNext = new int[1024];
        private int _solidCount;

        public Baker(NavBuildSources src, NavBuildSettings set, ILogger log)
        {
            _src = src;
            _set = set;
            _log = log;
        }

        public NavMeshData Run()
        {
            if (!ComputeGrid())
                return new NavMeshData(_set) { Bounds = default };
            int cols = _w * _d;
            _floorHead = new int[cols];
            _solidHead = new int[cols];
            // Index 0 is a valid pool entry, so an empty list needs -1; left at zero, every column
            // would seem to own the first floor.
            Array.Fill(_floorHead, -1);
            Array.Fill(_solidHead, -1);
            // Heights closer than this count as the same surface. It is a quarter of the step
            // height held between 0.002 and 0.05: a step of 0.1 gives 0.025, a step of 0.4 is
            // capped at 0.05, and a step of 0 still gets 0.002.
            _eps = MathF.Min(0.05f, MathF.Max(0.002f, _set.MaxStepHeight * 0.25f));

            // Steep walkable triangles also go into the solid lists, and any solid can raise or
            // remove a floor in its column, so all rasterising must end before ResolveColumns
            // runs.
            RasterizeWalkable();
            foreach (var t in _src.ObstacleTriangles)
                if (Finite(t)) RasterizeSolidPolygon([t.A, t.B, t.C]);
            foreach (var box in _src.ObstacleBoxes) RasterizeBox(box);

            var data = new NavMeshData(_set) { OriginX = _ox, OriginZ = _oz, Width = _w, Depth = _d };
            ResolveColumns(out var colStart, out var spanY);
            var links = BuildLinks(colStart, spanY);
            var keep = Erode(colStart, links, spanY.Length);
            Compact(data, colStart, spanY, links, keep);
            FindRegions(data);
            NavRectBuilder.Build(data, _set.MaxRegionCells);
            ComputeBounds(data);
            return data;
        }

        private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        private static bool Finite(in NavTriangle t) => Finite(t.A) && Finite(t.B) && Finite(t.C);

        /// <summary>
        /// Fits the grid around the finite walkable triangles only; obstacles do not widen it and
        /// are clamped to it later. Returns false, with the grid fields unset, when there is
        /// nothing to fit.
        /// </summary>
        private bool ComputeGrid()
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            int bad = 0;
            foreach (var t in _src.WalkableTriangles)
            {
                if (!Finite(t)) { bad++; continue; }
                minX = MathF.Min(minX, MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)));
                maxX = MathF.Max(maxX, MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X)));
                minZ = MathF.Min(minZ, MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z)));
                maxZ = MathF.Max(maxZ, MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z)));
            }
            if (bad > 0) _log.LogError("Navigation bake skipped {Count} walkable triangles with non-finite corners.", bad);
            // The bounds start inverted and stay so unless a finite triangle has widened them.
            if (minX > maxX)
            {
                _log.LogWarning("Navigation bake has no walkable triangles; the walkable area is empty.");
                return false;
            }
            _cs = _set.CellSize;
            while (true)
            {
                // The two extra cells, with the origin moved back by one cell below, leave an
                // empty border on every side. An extent of 10 with 0.5 cells gives 20 + 2 = 22
                // columns, of which the first and last lie outside the geometry.
                _w = (int)MathF.Ceiling((maxX - minX) / _cs) + 2;
                _d = (int)MathF.Ceiling((maxZ - minZ) / _cs) + 2;
                if ((long)_w * _d <= _set.MaxColumns) break;
                // The column count falls with the square of the cell size, hence the root: four
                // times too many columns makes cells 2.02 times as large. The extra 1% and the
                // loop are there because rounding up and the border cells can still leave the
                // count over the limit.
                float coarser = _cs * MathF.Sqrt((float)((long)_w * _d) / _set.MaxColumns) * 1.01f;
                _log.LogWarning("Navigation bake area {W} x {D} m is too large for {Cell} m cells; using {Coarser} m cells.",
                    maxX - minX, maxZ - minZ, _cs, coarser);
                _cs = coarser;
            }
            // The result is built from these settings, so they must name the cell size really
            // used, not the one asked for.
            if (_cs != _set.CellSize) _set = _set with { CellSize = _cs };
            _inv = 1f / _cs;
            _ox = minX - _cs;
            _oz = minZ - _cs;
            return true;
        }

        // ----- rasterisation -----

        private void AddFloor(int col, float y)
        {
            if (_floorCount == _floorY.Length)
            {
                Array.Resize(ref _floorY, _floorCount * 2);
                Array.Resize(ref _floorNext, _floorCount * 2);
            }
            // The new entry is put in front of the column's list, so lists run from newest to
            // oldest. ResolveColumns sorts the floors itself and does not rely on this order.
            _floorY[_floorCount] = y;
            _floorNext[_floorCount] = _floorHead[col];
            _floorHead[col] = _floorCount++;
        }

        private void AddSolid(int col, float min, float max)
        {
            if (_solidCount == _solidMin.Length)
            {
                Array.Resize(ref _solidMin, _solidCount * 2);
                Array.Resize(ref _solidMax, _solidCount * 2);
                Array.Resize(ref _solidNext, _solidCount * 2);
            }
            _solidMin[_solidCount] = min;
            _solidMax[_solidCount] = max;
            _solidNext[_solidCount] = _solidHead[col];
            _solidHead[col] = _solidCount++;
        }

        /// <summary>
        /// Turns a world interval into an inclusive range of cell indices, clamped to the grid.
        /// With origin -0.5 and 0.5 cells, 0 to 0.9 gives cells 1 to 2. An interval wholly outside
        /// the grid gives i0 &gt; i1, so the callers' loops do nothing.
        /// </summary>
        private void CellRange(float min, float max, int count, float origin, out int i0, out int i1)
        {
            i0 = Math.Max(0, (int)MathF.Floor((min - origin) * _inv));
            i1 = Math.Min(count - 1, (int)MathF.Floor((max - origin) * _inv));
        }

        private void RasterizeWalkable()
        {
            float cosMax = MathF.Cos(_set.MaxSlope * Quaternions.Deg2Rad);
            foreach (var t in _src.WalkableTriangles)
            {
                if (!Finite(t)) continue;
                var n = Vector3.Cross(t.B - t.A, t.C - t.A);
                float len = n.Length();
                // Triangles with almost no area have no usable normal, and the division below
                // would blow up.
                if (len < 1e-9f) continue;
                // The absolute value makes the winding irrelevant. With a 45 degree limit the
                // cosine is 0.707, so a 60 degree slope (0.5) is rejected; the small margin keeps
                // slopes that lie right at the limit walkable.
                if (MathF.Abs(n.Y) / len < cosMax - 1e-5f)
                {
                    // Too steep to stand on: it blocks like a wall.
                    RasterizeSolidPolygon([t.A, t.B, t.C]);
                    continue;
                }
                SampleFloor(t, n);
            }
        }

        /// <summary>
        /// Adds a floor to each column whose centre lies under or over the triangle, with the
        /// height interpolated from the corners by barycentric weights. Only centres are tested, so
        /// a triangle lying between centres adds nothing.
        /// </summary>
        private void SampleFloor(in NavTriangle t, Vector3 n)
        {
            float ax = t.A.X, az = t.A.Z, bx = t.B.X, bz = t.B.Z, cx = t.C.X, cz = t.C.Z;
            float area = (bx - ax) * (cz - az) - (bz - az) * (cx - ax);
            if (MathF.Abs(area) < 1e-12f) return;
            // The area is signed, and so are the products below, so the weights come out positive
            // inside the triangle for either winding.
            float invArea = 1f / area;
            // Centres on a shared edge belong to both triangles; the duplicate floor is merged later.
            const float tol = -1e-5f;
            CellRange(MathF.Min(ax, MathF.Min(bx, cx)), MathF.Max(ax, MathF.Max(bx, cx)), _w, _ox, out int x0, out int x1);
            CellRange(MathF.Min(az, MathF.Min(bz, cz)), MathF.Max(az, MathF.Max(bz, cz)), _d, _oz, out int z0, out int z1);
            for (int iz = z0; iz <= z1; iz++)
            {
                float pz = _oz + (iz + 0.5f) * _cs;
                for (int ix = x0; ix <= x1; ix++)
                {
                    float px = _ox + (ix + 0.5f) * _cs;
                    float w0 = ((bx - px) * (cz - pz) - (bz - pz) * (cx - px)) * invArea;
                    float w1 = ((cx - px) * (az - pz) - (cz - pz) * (ax - px)) * invArea;
                    float w2 = 1f - w0 - w1;
                    if (w0 < tol || w1 < tol || w2 < tol) continue;
                    AddFloor(iz * _w + ix, w0 * t.A.Y + w1 * t.B.Y + w2 * t.C.Y);
                }
            }
        }

        /// <summary>
        /// Picks between two ways to fill columns: a cheap footprint test for upright boxes and
        /// exact clipping of the six faces for tilted ones.
        /// </summary>
        private void RasterizeBox(in NavBox box)
        {
            if (!Finite(box.Center) || !Finite(box.HalfExtents) || !float.IsFinite(box.Rotation.W))
            {
                _log.LogError("Navigation bake skipped an obstacle box with non-finite values.");
                return;
            }
            var rot = Quaternions.Normalize(box.Rotation);
            var h = box.HalfExtents;
            var up = Vector3.Transform(Vector3.UnitY, rot);
            // Allows a tilt of about a quarter of a degree. An upside-down box has up.Y near -1
            // and takes the general path, which gives a correct range for it as well.
            if (up.Y > 0.99999f)
            {
                // Turned only about the vertical: a rectangle footprint with a fixed height range.
                var ax = Vector3.Transform(Vector3.UnitX, rot);
                var axis = new Vector2(ax.X, ax.Z);
                if (axis.LengthSquared() < 1e-12f) axis = Vector2.UnitX;
                axis = Vector2.Normalize(axis);
                RasterizeFootprint(new Vector2(box.Center.X, box.Center.Z), axis, new Vector2(h.X, h.Z), box.Center.Y - h.Y, box.Center.Y + h.Y);
                return;
            }
            Span<Vector3> c = stackalloc Vector3[8];
            NavBuildSources.BoxCorners(box.Center, h, rot, c);
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            CellRange(minX, maxX, _w, _ox, out int x0, out int x1);
            CellRange(minZ, maxZ, _d, _oz, out int z0, out int z1);
            var faces = NavBuildSources.BoxFaces;
            Span<Vector3> quad = stackalloc Vector3[4];
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    // A convex solid's height range within a column is reached on its faces.
                    float lo = float.MaxValue, hi = float.MinValue;
                    // Each face widens the same range, so a column through the middle of the box
                    // gets its bottom from one face and its top from another. If no face reaches
                    // the column, lo stays above hi and nothing is added.
                    for (int f = 0; f < 6; f++)
                    {
                        for (int k = 0; k < 4; k++) quad[k] = c[faces[f * 4 + k]];
                        ClipRange(quad, ix, iz, ref lo, ref hi);
                    }
                    if (lo <= hi) AddSolid(iz * _w + ix, lo, hi);
                }
        }

        /// <summary>
        /// Marks each cell that the turned rectangle overlaps, even in part, with the same height
        /// range. axisX must have unit length, because the extents and the projections below are
        /// measured along it.
        /// </summary>
        private void RasterizeFootprint(Vector2 center, Vector2 axisX, Vector2 half, float yMin, float yMax)
        {
            var axisZ = new Vector2(-axisX.Y, axisX.X);
            // Half extents of the rectangle's bounding box on the grid axes. A square with half
            // size 1 turned by 45 degrees gives 0.707 + 0.707 = 1.414.
            float ex = MathF.Abs(axisX.X) * half.X + MathF.Abs(axisZ.X) * half.Y;
            float ez = MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisZ.Y) * half.Y;
            // Touching is not overlapping: a wall face lying on a cell border leaves that cell free.
            const float shrink = 1e-4f;
            CellRange(center.X - ex + shrink, center.X + ex - shrink, _w, _ox, out int x0, out int x1);
            CellRange(center.Y - ez + shrink, center.Y + ez - shrink, _d, _oz, out int z0, out int z1);
            float hc = _cs * 0.5f;
            // For quarter turns the bounding box is the rectangle itself, so the cell range is
            // already exact and the per-cell test can be left out.
            bool aligned = MathF.Abs(axisX.X) > 0.99999f || MathF.Abs(axisX.Y) > 0.99999f;
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    if (!aligned)
                    {
                        // Separating axes of the rotated rectangle; the grid axes were covered by the cell range.
                        var d = new Vector2(_ox + (ix + 0.5f) * _cs, _oz + (iz + 0.5f) * _cs) - center;
                        // Half the cell's width as seen along the rectangle's axis: for a 0.5 cell
                        // at 45 degrees, 0.25 * 1.414 = 0.354. If the centres are further apart
                        // than both half widths together, a gap separates the shapes.
                        float rx = hc * (MathF.Abs(axisX.X) + MathF.Abs(axisX.Y));
                        if (MathF.Abs(Vector2.Dot(d, axisX)) >= half.X + rx - shrink) continue;
                        float rz = hc * (MathF.Abs(axisZ.X) + MathF.Abs(axisZ.Y));
                        if (MathF.Abs(Vector2.Dot(d, axisZ)) >= half.Y + rz - shrink) continue;
                    }
                    AddSolid(iz * _w + ix, yMin, yMax);
                }
        }

        /// <summary>
        /// Adds the height range of the polygon's surface in each cell it reaches. It encloses no
        /// volume: a flat triangle gives an interval with equal ends, which still blocks a floor
        /// whose head room it cuts.
        /// </summary>
        private void RasterizeSolidPolygon(ReadOnlySpan<Vector3> poly)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            foreach (var p in poly)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            }
            CellRange(minX, maxX, _w, _ox, out int x0, out int x1);
            CellRange(minZ, maxZ, _d, _oz, out int z0, out int z1);
            for (int iz = z0; iz <= z1; iz++)
                for (int ix = x0; ix <= x1; ix++)
                {
                    float lo = float.MaxValue, hi = float.MinValue;
                    ClipRange(poly, ix, iz, ref lo, ref hi);
                    if (lo <= hi) AddSolid(iz * _w + ix, lo, hi);
                }
        }

        /// <summary>Clips a convex polygon to the column of cell (ix, iz) and widens [lo, hi] by the heights that remain.</summary>
        private void ClipRange(ReadOnlySpan<Vector3> poly, int ix, int iz, ref float lo, ref float hi)
        {
            // Each of the four planes adds at most one corner to a convex polygon, so a box face
            // ends with 8 at most and a triangle with 7. CopyTo throws if the input has more than
            // 16 corners.
            Span<Vector3> a = stackalloc Vector3[16];
            Span<Vector3> b = stackalloc Vector3[16];
            poly.CopyTo(a);
            int n = poly.Length;
            float x0 = _ox + ix * _cs, x1 = x0 + _cs, z0 = _oz + iz * _cs, z1 = z0 + _cs;
            // The buffers swap roles on each pass, since ClipPlane cannot read and write the same
            // one. After an even number of passes the result is back in a, where the loop below
            // reads it.
            n = ClipPlane(a, n, b, 0, x0, true);
            n = ClipPlane(b, n, a, 0, x1, false);
            n = ClipPlane(a, n, b, 2, z0, true);
            n = ClipPlane(b, n, a, 2, z1, false);
            for (int i = 0; i < n; i++)
            {
                lo = MathF.Min(lo, a[i].Y);
                hi = MathF.Max(hi, a[i].Y);
            }
        }

        /// <summary>
        /// Keeps the part of a convex polygon on one side of an axis-aligned plane; axis 0 is X and
        /// any other value is Z. It walks the edges, keeping inside corners and adding a point
        /// where an edge crosses. Zero corners in give zero out.
        /// </summary>
        private static int ClipPlane(Span<Vector3> src, int n, Span<Vector3> dst, int axis, float bound, bool keepAbove)
        {
            int m = 0;
            for (int i = 0; i < n; i++)
            {
                var p = src[i];
                var q = src[(i + 1) % n];
                float dp = (axis == 0 ? p.X : p.Z) - bound;
                float dq = (axis == 0 ? q.X : q.Z) - bound;
                // Flipping both signs lets the code below treat "inside" as not negative for
                // either side. Corners exactly on the plane count as inside.
                if (!keepAbove) { dp = -dp; dq = -dq; }
                bool pin = dp >= 0, qin = dq >= 0;
                if (pin && m < dst.Length) dst[m++] = p;
                if (pin != qin && m < dst.Length)
                {
                    // One end is negative and the other is not, so the divisor cannot be zero.
                    // Distances 1 and -3 give t = 0.25, a quarter of the way from p to q.
                    float t = dp / (dp - dq);
                    dst[m++] = p + (q - p) * t;
                }
            }
            return m;
        }

        // ----- columns to spans -----

        private void ResolveColumns(out int[] colStart, out float[] spanY)
        {
            // The spans of column c are spanY[colStart[c]] up to, but not including,
            // spanY[colStart[c + 1]], lowest first. The extra last entry closes the final column,
            // and an empty column has two equal starts.
            int cols = _w * _d;
            colStart = new int[cols + 1];
            var ys = new List<float>(Math.Max(16, _floorCount));
            float[] floors = new float[32], solidLo = new float[32], solidHi = new float[32], kept = new float[32];
            float h = _set.AgentHeight, step = _set.MaxStepHeight, eps = _eps;
            for (int c = 0; c < cols; c++)
            {
                colStart[c] = ys.Count;
                if (_floorHead[c] < 0) continue;
                int nf = 0;
                for (int i = _floorHead[c]; i >= 0; i = _floorNext[i]) Push(ref floors, ref nf, _floorY[i]);
                int ns = 0, nsh = 0;
                for (int i = _solidHead[c]; i >= 0; i = _solidNext[i])
                {
                    Push(ref solidLo, ref ns, _solidMin[i]);
                    Push(ref solidHi, ref nsh, _solidMax[i]);
                }
                int nk = 0;
                for (int f = 0; f < nf; f++)
                {
                    float y = floors[f];
                    bool ok = true;
                    for (int guard = 0; guard < 32; guard++)
                    {
                        bool raised = false;
                        for (int s = 0; s < ns; s++)
                        {
                            // Ignores solids whose top is at or below the floor, such as the box
                            // the floor lies on, and solids that start at or above the agent's
                            // head.
                            if (solidHi[s] <= y + eps || solidLo[s] >= y + h) continue;
                            // The step is measured from the height reached so far. With a step of
                            // 0.4, a floor at 0 rises to a solid top at 0.3 and from there to one
                            // at 0.6, while a top at 0.8 would remove the floor.
                            if (solidHi[s] <= y + step) { y = solidHi[s]; raised = true; }
                            else { ok = false; break; }
                        }
                        // A raised floor can run into solids that were passed over before, so the
                        // solids are scanned again until a full pass changes nothing.
                        if (!ok || !raised) break;
                    }
                    if (ok) Push(ref kept, ref nk, y);
                }
                Array.Sort(kept, 0, nk);
                // Merge near-equal floors, then keep only floors with head room below the next one.
                int m = 0;
                for (int i = 0; i < nk; i++)
                {
                    // The higher of two merged floors wins, and the next one is compared with
                    // that. With a tolerance of 0.05, floors at 1.00, 1.04 and 1.08 become a
                    // single floor at 1.08.
                    if (m > 0 && kept[i] - kept[m - 1] <= eps) kept[m - 1] = kept[i];
                    else kept[m++] = kept[i];
                }
                // The top floor has no floor above it, and solids were checked already. With a
                // height of 1.8, floors at 0, 1.5 and 4 leave 1.5 and 4.
                for (int i = 0; i < m; i++)
                    if (i == m - 1 || kept[i + 1] >= kept[i] + h) ys.Add(kept[i]);
            }
            colStart[cols] = ys.Count;
            spanY = ys.ToArray();
        }

        private static void Push(ref float[] arr, ref int n, float v)
        {
            if (n == arr.Length) Array.Resize(ref arr, n * 2);
            arr[n++] = v;
        }

        /// <summary>
        /// Gives every span four slots, at span * 4 + direction, holding the neighbouring span or
        /// -1. Erode and FindRegions move through the level by these links alone, so floors on top
        /// of each other stay separate.
        /// </summary>
        private int[] BuildLinks(int[] colStart, float[] spanY)
        {
            int n = spanY.Length;
            var links = new int[n * 4];
            Array.Fill(links, -1);
            // The small margin keeps steps of exactly the allowed height from being lost to
            // rounding.
            float step = _set.MaxStepHeight + 1e-4f;
            var dx = NavMeshData.DirDx;
            var dz = NavMeshData.DirDz;
            for (int iz = 0; iz < _d; iz++)
                for (int ix = 0; ix < _w; ix++)
                {
                    int c = iz * _w + ix;
                    for (int s = colStart[c]; s < colStart[c + 1]; s++)
                    {
                        for (int dir = 0; dir < 4; dir++)
                        {
                            int nx = ix + dx[dir], nz = iz + dz[dir];
                            // The cast turns -1 into a huge number, so one comparison catches both
                            // ends of the range.
                            if ((uint)nx >= (uint)_w || (uint)nz >= (uint)_d) continue;
                            int nc = nz * _w + nx;
                            int best = -1;
                            float bestDy = step;
                            for (int t = colStart[nc]; t < colStart[nc + 1]; t++)
                            {
                                float dy = MathF.Abs(spanY[t] - spanY[s]);
                                // Picks the floor nearest in height. On a tie the later one wins,
                                // which is the higher, since spans ascend within a column.
                                if (dy <= bestDy) { bestDy = dy; best = t; }
                            }
                            links[s * 4 + dir] = best;
                        }
                    }
                }
            // Keep only links both ends agree on, so that walking there and back returns to the same floor.
            for (int s = 0; s < n; s++)
                for (int dir = 0; dir < 4; dir++)
                {
                    int t = links[s * 4 + dir];
                    // Adding 2 modulo 4 gives the opposite direction, which relies on the order of
                    // DirDx and DirDz. Clearing in place is harmless: a link that fails here could
                    // not have confirmed any other link.
                    if (t >= 0 && links[t * 4 + ((dir + 2) & 3)] != s) links[s * 4 + dir] = -1;
                }
            return links;
        }

        /// <summary>
        /// Marks the spans whose distance from the nearest edge leaves room for the agent's radius.
        /// An edge is any span with a missing link, be it a wall, a drop or the end of the floor.
        /// </summary>
        private bool[] Erode(int[] colStart, int[] links, int n)
        {
            var keep = new bool[n];
            // Rounds up so that the margin is not less than the radius, beyond a thousandth of a
            // cell. That small amount stops a radius of exactly 2 cells from becoming 3 through
            // rounding error.
            int radiusCells = (int)MathF.Ceiling(_set.AgentRadius * _inv - 1e-3f);
            if (radiusCells <= 0)
            {
                Array.Fill(keep, true);
                return keep;
            }
            // Chamfer distance to the nearest edge, 2 per straight step and 3 per diagonal step.
            var dist = new int[n];
            for (int s = 0; s < n; s++)
            {
                bool edge = false;
                for (int dir = 0; dir < 4; dir++) edge |= links[s * 4 + dir] < 0;
                // Half the maximum stands for "not reached yet" and leaves room to add 2 or 3
                // without overflow.
                dist[s] = edge ? 0 : int.MaxValue / 2;
            }
            int cols = _w * _d;
            // The forward pass reads only neighbours in earlier columns, whose distances this pass
            // has already updated. Diagonals are reached by two links in a row, so they too follow
            // the floor.
            for (int c = 0; c < cols; c++)
                for (int s = colStart[c]; s < colStart[c + 1]; s++)
                {
                    int a = links[s * 4 + NavMeshData.DirNegX];
                    if (a >= 0)
                    {
                        dist[s] = Math.Min(dist[s], dist[a] + 2);
                        int aa = links[a * 4 + NavMeshData.DirNegZ];
                        if (aa >= 0) dist[s] = Math.Min(dist[s], dist[aa] + 3);
                    }
                    int b = links[s * 4 + NavMeshData.DirNegZ];
                    if (b >= 0)
                    {
                        dist[s] = Math.Min(dist[s], dist[b] + 2);
                        int bb = links[b * 4 + NavMeshData.DirPosX];
                        if (bb >= 0) dist[s] = Math.Min(dist[s], dist[bb] + 3);
                    }
                }
            // The backward pass mirrors the first with the other four neighbours. Both are needed,
            // as each carries distances one way across the grid.
            for (int c = cols - 1; c >= 0; c--)
                for (int s = colStart[c + 1] - 1; s >= colStart[c]; s--)
                {
                    int a = links[s * 4 + NavMeshData.DirPosX];
                    if (a >= 0)
                    {
                        dist[s] = Math.Min(dist[s], dist[a] + 2);
                        int aa = links[a * 4 + NavMeshData.DirPosZ];
                        if (aa >= 0) dist[s] = Math.Min(dist[s], dist[aa] + 3);
                    }
                    int b = links[s * 4 + NavMeshData.DirPosZ];
                    if (b >= 0)
                    {
                        dist[s] = Math.Min(dist[s], dist[b] + 2);
                        int bb = links[b * 4 + NavMeshData.DirNegX];
                        if (bb >= 0) dist[s] = Math.Min(dist[s], dist[bb] + 3);
                    }
                }
            // Straight steps cost 2, so the radius is doubled to match. For 2 cells the limit is
            // 4: edge spans (0), their neighbours (2) and diagonal ones (3) go, and the third ring
            // (4) stays.
            int threshold = radiusCells * 2;
            for (int s = 0; s < n; s++) keep[s] = dist[s] >= threshold;
            return keep;
        }

        /// <summary>
        /// Drops the eroded spans and renumbers the rest in all arrays, then stores them in data.
        /// The new numbers keep the old order, so spans stay sorted by column and height.
        /// </summary>
        private void Compact(NavMeshData data, int[] colStart, float[] spanY, int[] oldLinks, bool[] keep)
        {
            int n = spanY.Length;
            var remap = new int[n];
            int m = 0;
            for (int s = 0; s < n; s++) remap[s] = keep[s] ? m++ : -1;
            int cols = _w * _d;
            var start = new int[cols + 1];
            var ys = new float[m];
            var colOf = new int[m];
            for (int c = 0; c < cols; c++)
            {
                start[c] = -1;
                for (int s = colStart[c]; s < colStart[c + 1]; s++)
                {
                    if (remap[s] < 0) continue;
                    if (start[c] < 0) start[c] = remap[s];
                    ys[remap[s]] = spanY[s];
                    colOf[remap[s]] = c;
                }
            }
            // Empty columns start where the next non-empty one does.
            start[cols] = m;
            // Runs backwards so that a value passes through several empty columns in a row. Starts
            // of -1, 0, -1 with 3 spans in total become 0, 0, 3, 3.
            for (int c = cols - 1; c >= 0; c--) if (start[c] < 0) start[c] = start[c + 1];
            data.ColumnStart = start;
            data.SpanY = ys;
            data.SpanColumn = colOf;
            // A link to an eroded span becomes an edge.
            var links = new int[m * 4];
            for (int s = 0; s < n; s++)
            {
                if (remap[s] < 0) continue;
                for (int dir = 0; dir < 4; dir++)
                {
                    int t = oldLinks[s * 4 + dir];
                    links[remap[s] * 4 + dir] = t >= 0 ? remap[t] : -1;
                }
            }
            data.Links = links;
        }

        /// <summary>
        /// Floods outwards from each span that has no region yet. Links go both ways, so the spans
        /// reached do not depend on the starting one. It needs the links that Compact stored.
        /// </summary>
        private static void FindRegions(NavMeshData data)
        {
            int n = data.SpanY.Length;
            var region = new int[n];
            Array.Fill(region, -1);
            var queue = new int[Math.Max(1, n)];
            int regions = 0;
            for (int s = 0; s < n; s++)
            {
                if (region[s] >= 0) continue;
                int head = 0, tail = 0;
                queue[tail++] = s;
                region[s] = regions;
                while (head < tail)
                {
                    int u = queue[head++];
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int v = data.Links[u * 4 + dir];
                        if (v < 0 || region[v] >= 0) continue;
                        // Marking a span as it enters the queue, not as it leaves, means it enters
                        // once at most, so a queue of n entries cannot overflow.
                        region[v] = regions;
                        queue[tail++] = v;
                    }
                }
                regions++;
            }
            data.SpanRegion = region;
            data.RegionCount = regions;
        }

        /// <summary>
        /// The height range is that of the remaining spans, or 0 to 0 if none are left. In X and Z
        /// the box covers the whole grid, including its empty border.
        /// </summary>
        private static void ComputeBounds(NavMeshData data)
        {
            float lo = 0f, hi = 0f;
            if (data.SpanY.Length > 0)
            {
                lo = float.MaxValue; hi = float.MinValue;
                foreach (var y in data.SpanY) { lo = MathF.Min(lo, y); hi = MathF.Max(hi, y); }
            }
            data.Bounds = (new Vector3(data.OriginX, lo, data.OriginZ),
                new Vector3(data.OriginX + data.Width * data.Cell, hi, data.OriginZ + data.Depth * data.Cell));
        }
    }
}
