using System.Numerics;

namespace Hollowlight.Engine.Navigation;

public sealed partial class NavMeshData
{
    private NavPathfinder? _pathfinder;

    /// <summary>
    /// Finds the walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/> metres
    /// (straight-line, so a floor above or below counts by its real distance). False when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        int s = FindNearest(point, maxDistance, -1, out var p, out float d);
        hit = default;
        hit.Region = -1;
        if (s < 0) return false;
        hit.Position = p;
        hit.Distance = d;
        hit.Hit = true;
        hit.Region = SpanRegion[s];
        hit.Normal = Vector3.UnitY;
        return true;
    }

    /// <summary>
    /// Computes the shortest route from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>.
    /// Both ends are first moved to the nearest walkable point within <see cref="EndpointSearchDistance"/>. When the end is
    /// in another region than the start, the path is <see cref="NavMeshPathStatus.Partial"/> and ends at the reachable
    /// point nearest to it. Returns false (and an <see cref="NavMeshPathStatus.Invalid"/> path) when an end is off the area.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        int s0 = FindNearest(from, EndpointSearchDistance, -1, out var p0, out _);
        if (s0 < 0) return false;
        int s1 = FindNearest(to, EndpointSearchDistance, -1, out var p1, out _);
        if (s1 < 0) return false;
        return CalculatePathFromSpan(s0, p0, s1, p1, path);
    }

    internal bool CalculatePathFromSpan(int s0, Vector3 p0, int s1, Vector3 p1, NavMeshPath path)
    {
        path.Clear();
        var status = NavMeshPathStatus.Complete;
        if (SpanRegion[s1] != SpanRegion[s0])
        {
            s1 = FindNearest(p1, float.PositiveInfinity, SpanRegion[s0], out p1, out _);
            if (s1 < 0) return false;
            status = NavMeshPathStatus.Partial;
        }
        _pathfinder ??= new NavPathfinder(this);
        if (!_pathfinder.Find(p0, s0, p1, s1, path)) return false;
        path.Status = status;
        return true;
    }

    /// <summary>
    /// Walks a straight line over the walkable surface from <paramref name="from"/> towards <paramref name="to"/>
    /// (horizontally, following floors up ramps and stairs). True when it hits an edge first; the hit then holds the
    /// point where it stopped and the edge's normal. False when the line is clear (the hit holds the end point).
    /// A start off the walkable area counts as a hit at the start.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        hit.Region = -1;
        int s = FindNearest(from, Settings.AgentHeight, -1, out var start, out _);
        if (s < 0)
        {
            hit.Position = from;
            hit.Hit = true;
            return true;
        }
        bool clear = Walk(s, new Vector2(start.X, start.Z), new Vector2(to.X, to.Z), out int end, out var endXz, out int dir);
        hit.Position = new Vector3(endXz.X, SurfaceHeight(end, endXz.X, endXz.Y), endXz.Y);
        hit.Distance = Vector2.Distance(new Vector2(start.X, start.Z), endXz);
        hit.Region = SpanRegion[end];
        hit.Hit = !clear;
        if (!clear) hit.Normal = new Vector3(-DirDx[dir], 0f, -DirDz[dir]);
        return !clear;
    }

    /// <summary>Height of the walkable surface at (x, z) on the floor of <paramref name="span"/>, blended with linked neighbours so ramps and stairs are smooth.</summary>
    internal float SurfaceHeight(int span, float x, float z)
    {
        int c = SpanColumn[span];
        int ix = c % Width, iz = c / Width;
        float fx = (x - CellCenterX(ix)) * InvCell, fz = (z - CellCenterZ(iz)) * InvCell;
        int dirX = fx >= 0 ? DirPosX : DirNegX, dirZ = fz >= 0 ? DirPosZ : DirNegZ;
        float tx = MathF.Min(MathF.Abs(fx), 1f), tz = MathF.Min(MathF.Abs(fz), 1f);
        float y00 = SpanY[span];
        int nx = Link(span, dirX), nz = Link(span, dirZ);
        float y10 = nx >= 0 ? SpanY[nx] : y00;
        float y01 = nz >= 0 ? SpanY[nz] : y00;
        int nxz = nx >= 0 ? Link(nx, dirZ) : -1;
        if (nxz < 0 && nz >= 0) nxz = Link(nz, dirX);
        float y11 = nxz >= 0 ? SpanY[nxz] : y10 + y01 - y00;
        float a = y00 + (y10 - y00) * tx;
        float b = y01 + (y11 - y01) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>The span on the floor nearest in height to <paramref name="y"/> in the column under (x, z), or -1.</summary>
    internal int SpanAt(float x, float z, float y)
    {
        int c = ColumnOf(x, z, out _, out _);
        if (c < 0) return -1;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int s = ColumnStart[c]; s < ColumnStart[c + 1]; s++)
        {
            float dy = MathF.Abs(SpanY[s] - y);
            if (dy < bestDy) { bestDy = dy; best = s; }
        }
        return best;
    }

    /// <summary>Nearest walkable point to <paramref name="p"/> within <paramref name="maxDistance"/>, optionally only in one region.</summary>
    internal int FindNearest(Vector3 p, float maxDistance, int region, out Vector3 point, out float distance)
    {
        point = p;
        distance = 0f;
        if (SpanY.Length == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return -1;
        // Far outside the grid the answer is the same as from its border, and the ring count stays bounded.
        float limit = (Width + Depth) * Cell;
        var q = new Vector3(Math.Clamp(p.X, OriginX - limit, OriginX + 2 * limit), p.Y, Math.Clamp(p.Z, OriginZ - limit, OriginZ + 2 * limit));
        bool clamped = q.X != p.X || q.Z != p.Z; // ring distances then say nothing about distances from p
        int ix = (int)MathF.Floor((q.X - OriginX) * InvCell);
        int iz = (int)MathF.Floor((q.Z - OriginZ) * InvCell);
        // Rings beyond the grid hold nothing: stop once a ring lies wholly outside it.
        long outside = Math.Max(Math.Max(-ix, ix - Width + 1), Math.Max(-iz, iz - Depth + 1));
        long maxRing = Math.Max(Width, Depth) + Math.Max(0, outside) + 1;
        if (float.IsFinite(maxDistance)) maxRing = Math.Min(maxRing, (long)MathF.Ceiling(maxDistance * InvCell) + 1);
        double bestD2 = float.IsFinite(maxDistance) ? (double)maxDistance * maxDistance : double.PositiveInfinity;
        int best = -1;
        Vector3 bestPoint = default;
        // Rings nearer than the grid are empty: start at the first one that reaches it.
        for (long kl = Math.Max(0, outside - 1); kl <= maxRing; kl++)
        {
            int k = (int)kl;
            if (k >= 1 && !clamped)
            {
                double lower = (k - 1) * (double)Cell;
                if (lower * lower > bestD2) break;
            }
            if (k == 0)
            {
                ScanCell(ix, iz);
                continue;
            }
            int xa = Math.Max(ix - k, 0), xb = Math.Min(ix + k, Width - 1);
            int za = Math.Max(iz - k + 1, 0), zb = Math.Min(iz + k - 1, Depth - 1);
            for (int x = xa; x <= xb; x++) { ScanCell(x, iz - k); ScanCell(x, iz + k); }
            for (int z = za; z <= zb; z++) { ScanCell(ix - k, z); ScanCell(ix + k, z); }
        }
        if (best < 0) return -1;
        bestPoint.Y = SurfaceHeight(best, bestPoint.X, bestPoint.Z);
        point = bestPoint;
        distance = Vector3.Distance(p, bestPoint);
        return best;

        void ScanCell(int cx, int cz)
        {
            if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return;
            int c = cz * Width + cx;
            int s0 = ColumnStart[c], s1 = ColumnStart[c + 1];
            if (s0 == s1) return;
            float x0 = OriginX + cx * Cell, z0 = OriginZ + cz * Cell;
            float qx = Math.Clamp(p.X, x0, x0 + Cell);
            float qz = Math.Clamp(p.Z, z0, z0 + Cell);
            // Double precision: far from the grid, float squares lose the difference between nearby cells.
            double hx = (double)qx - p.X, hz = (double)qz - p.Z;
            double h2 = hx * hx + hz * hz;
            if (h2 > bestD2) return;
            for (int s = s0; s < s1; s++)
            {
                if (region >= 0 && SpanRegion[s] != region) continue;
                double dy = (double)SpanY[s] - p.Y;
                double d2 = h2 + dy * dy;
                if (d2 < bestD2 || (best < 0 && d2 <= bestD2))
                {
                    bestD2 = d2;
                    best = s;
                    bestPoint = new Vector3(qx, SpanY[s], qz);
                }
            }
        }
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (on <paramref name="span"/>) towards <paramref name="to"/> cell by cell along
    /// the links. True when it arrives; false when a missing link stops it, with <paramref name="end"/> just inside the
    /// last cell and <paramref name="hitDir"/> the direction that was blocked.
    /// </summary>
    internal bool Walk(int span, Vector2 from, Vector2 to, out int endSpan, out Vector2 end, out int hitDir)
    {
        hitDir = -1;
        int c = SpanColumn[span];
        int ix = c % Width, iz = c / Width;
        // Start inside the span's own cell even if the caller's point drifted a hair over its border.
        float cx0 = OriginX + ix * Cell, cz0 = OriginZ + iz * Cell, tiny = Cell * 1e-4f;
        from = new Vector2(Math.Clamp(from.X, cx0, cx0 + Cell), Math.Clamp(from.Y, cz0, cz0 + Cell));
        var d = to - from;
        int tx = (int)MathF.Floor((to.X - OriginX) * InvCell), tz = (int)MathF.Floor((to.Y - OriginZ) * InvCell);
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0, stepZ = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? cx0 + Cell : cx0) - from.X) / d.X;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? cz0 + Cell : cz0) - from.Y) / d.Y;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : Cell / MathF.Abs(d.X);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : Cell / MathF.Abs(d.Y);
        int guard = Width + Depth + 4;
        while ((ix != tx || iz != tz) && guard-- > 0)
        {
            float t;
            int dir;
            if (tMaxX <= tMaxZ) { t = tMaxX; dir = stepX > 0 ? DirPosX : DirNegX; }
            else { t = tMaxZ; dir = stepZ > 0 ? DirPosZ : DirNegZ; }
            if (t > 1f) break;
            int next = Link(span, dir);
            if (next < 0)
            {
                endSpan = span;
                var at = from + d * t;
                // Back off into the cell that was left, so the end point belongs to endSpan.
                if (dir == DirPosX) at.X = OriginX + (ix + 1) * Cell - tiny;
                else if (dir == DirNegX) at.X = OriginX + ix * Cell + tiny;
                else if (dir == DirPosZ) at.Y = OriginZ + (iz + 1) * Cell - tiny;
                else at.Y = OriginZ + iz * Cell + tiny;
                end = at;
                hitDir = dir;
                return false;
            }
            span = next;
            if (dir == DirPosX || dir == DirNegX) { ix += stepX; tMaxX += tDeltaX; }
            else { iz += stepZ; tMaxZ += tDeltaZ; }
        }
        endSpan = span;
        float ex0 = OriginX + ix * Cell, ez0 = OriginZ + iz * Cell;
        end = new Vector2(Math.Clamp(to.X, ex0, ex0 + Cell), Math.Clamp(to.Y, ez0, ez0 + Cell));
        return true;
    }
}
