using System.Numerics;

namespace Hollowlight.Engine.Rendering.Baking;

/// <summary>
/// Light for moving things, sampled from the bake on a regular grid: each probe holds the irradiance arriving from
/// the six axis directions (an ambient cube) for the static lamps, and one such cube per switched group. A probe
/// inside a wall is left out; with a room graph a probe belongs to its room and only probes of the object's own
/// room light it, so light never leaks through a wall into the room next door.
/// </summary>
public sealed class LightProbeGrid
{
    /// <summary>Floats per probe: 6 rgb directions, then 6 scalars per group.</summary>
    public int Stride { get; }

    internal LightProbeGrid(Vector3 origin, float spacing, int nx, int ny, int nz, int groups)
    {
        Origin = origin;
        Spacing = spacing;
        Nx = nx; Ny = ny; Nz = nz;
        GroupCount = groups;
        Stride = 18 + 6 * groups;
        int n = nx * ny * nz;
        Values = new float[n * Stride];
        Room = new short[n];
        Valid = new bool[n];
    }

    public Vector3 Origin { get; }
    public float Spacing { get; }
    public int Nx { get; }
    public int Ny { get; }
    public int Nz { get; }
    public int GroupCount { get; }
    public int Count => Nx * Ny * Nz;

    internal float[] Values { get; }
    internal short[] Room { get; }
    internal bool[] Valid { get; }

    /// <summary>How many probes hold light (not in a wall, in a room when the level has rooms).</summary>
    public int ValidCount
    {
        get
        {
            int n = 0;
            foreach (var v in Valid) if (v) n++;
            return n;
        }
    }

    public Vector3 PositionOf(int x, int y, int z) => Origin + new Vector3(x, y, z) * Spacing;

    internal int IndexOf(int x, int y, int z) => (z * Ny + y) * Nx + x;

    /// <summary>
    /// The ambient cube at <paramref name="p"/> (in <paramref name="room"/>, -1 for any): the 8 probes around it
    /// blended by distance, leaving out those in walls or in other rooms, with each group's cube times its tint
    /// and live scale. Writes +x, -x, +y, -y, +z, -z into <paramref name="cube"/>; false (and zeros) when no probe
    /// near serves.
    /// </summary>
    public bool Sample(Vector3 p, int room, ReadOnlySpan<float> groupScales, ReadOnlySpan<BakedGroup> groups, Span<Vector3> cube)
    {
        for (int i = 0; i < 6; i++) cube[i] = Vector3.Zero;
        if (Count == 0) return false;
        var g = (p - Origin) / Spacing;
        int x0 = (int)MathF.Floor(g.X), y0 = (int)MathF.Floor(g.Y), z0 = (int)MathF.Floor(g.Z);
        float fx = g.X - x0, fy = g.Y - y0, fz = g.Z - z0;
        float total = 0f;
        for (int c = 0; c < 8; c++)
        {
            int x = x0 + (c & 1), y = y0 + ((c >> 1) & 1), z = z0 + ((c >> 2) & 1);
            if ((uint)x >= (uint)Nx || (uint)y >= (uint)Ny || (uint)z >= (uint)Nz) continue;
            int i = IndexOf(x, y, z);
            if (!Valid[i] || (room >= 0 && Room[i] >= 0 && Room[i] != room)) continue;
            float w = ((c & 1) != 0 ? fx : 1f - fx) * (((c >> 1) & 1) != 0 ? fy : 1f - fy) * (((c >> 2) & 1) != 0 ? fz : 1f - fz);
            w = MathF.Max(w, 1e-4f);
            Accumulate(i, w, groupScales, groups, cube);
            total += w;
        }
        if (total <= 0f)
        {
            // Nothing right around (a corner of the room, a thin space): the nearest serving probe within two cells.
            int best = -1;
            float bestD = float.MaxValue;
            for (int z = Math.Max(0, z0 - 2); z <= Math.Min(Nz - 1, z0 + 3); z++)
                for (int y = Math.Max(0, y0 - 2); y <= Math.Min(Ny - 1, y0 + 3); y++)
                    for (int x = Math.Max(0, x0 - 2); x <= Math.Min(Nx - 1, x0 + 3); x++)
                    {
                        int i = IndexOf(x, y, z);
                        if (!Valid[i] || (room >= 0 && Room[i] >= 0 && Room[i] != room)) continue;
                        float d = Vector3.DistanceSquared(PositionOf(x, y, z), p);
                        if (d < bestD) { bestD = d; best = i; }
                    }
            if (best < 0) return false;
            Accumulate(best, 1f, groupScales, groups, cube);
            total = 1f;
        }
        float inv = 1f / total;
        for (int i = 0; i < 6; i++) cube[i] *= inv;
        return true;
    }

    private void Accumulate(int i, float w, ReadOnlySpan<float> scales, ReadOnlySpan<BakedGroup> groups, Span<Vector3> cube)
    {
        int o = i * Stride;
        var v = Values;
        for (int d = 0; d < 6; d++) cube[d] += new Vector3(v[o + d * 3], v[o + d * 3 + 1], v[o + d * 3 + 2]) * w;
        for (int gi = 0; gi < GroupCount && gi < scales.Length && gi < groups.Length; gi++)
        {
            float s = scales[gi] * w;
            if (s == 0f) continue;
            var tint = groups[gi].Tint * s;
            int go = o + 18 + gi * 6;
            for (int d = 0; d < 6; d++) cube[d] += tint * v[go + d];
        }
    }

    /// <summary>Irradiance on a surface facing <paramref name="n"/> from an ambient cube (the shader does the same).</summary>
    public static Vector3 Evaluate(ReadOnlySpan<Vector3> cube, Vector3 n)
    {
        var sq = n * n;
        return sq.X * (n.X >= 0 ? cube[0] : cube[1]) + sq.Y * (n.Y >= 0 ? cube[2] : cube[3]) + sq.Z * (n.Z >= 0 ? cube[4] : cube[5]);
    }
}
