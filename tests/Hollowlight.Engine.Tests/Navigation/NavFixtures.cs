using System.Numerics;
using Hollowlight.Engine.Navigation;

namespace Hollowlight.Engine.Tests.Navigation;

/// <summary>Small levels built from plain geometry, the way content or physics would hand them to the bake.</summary>
public static class NavFixtures
{
    internal static readonly NavBuildSettings Settings = new() { AgentRadius = 0.4f, AgentHeight = 1.8f, MaxSlope = 45f, MaxStepHeight = 0.4f, CellSize = 0.2f };

    /// <summary>A 20 x 20 m floor with a 3 m wall along x = 10 from z = 0 to z = 15; the way round is the gap at z 15..20.</summary>
    internal static NavBuildSources WallRoom()
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 20, 20, 0);
        s.AddBox(new Vector3(9.85f, 0, 0), new Vector3(10.15f, 3, 15));
        return s;
    }

    internal static readonly (float MinX, float MinZ, float MaxX, float MaxZ) WallRect = (9.85f, 0f, 10.15f, 15f);

    public enum Climb { Ramp, BoxStairs, TriangleStairs }

    /// <summary>
    /// A ground floor (y 0, x 0..20, z 0..20) under an upper floor (y 3, a slab over z 12..20). The only way up is the
    /// climb along x 16..19 from z 2 to z 12: a ramp, stairs of stacked boxes, or treads and risers as triangles.
    /// </summary>
    internal static NavBuildSources TwoStorey(Climb climb)
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 20, 20, 0);
        s.AddBox(new Vector3(0, 2.8f, 12), new Vector3(20, 3f, 20), walkableTop: true);
        const float x0 = 16, x1 = 19, z0 = 2, z1 = 12, top = 3f;
        switch (climb)
        {
            case Climb.Ramp:
                s.AddWalkableQuad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, top, z1), new Vector3(x0, top, z1));
                break;
            case Climb.BoxStairs:
                {
                    int steps = 15;
                    float run = (z1 - z0) / steps, rise = top / steps;
                    for (int i = 0; i < steps; i++)
                        s.AddBox(new Vector3(x0, 0, z0 + i * run), new Vector3(x1, rise * (i + 1), z0 + (i + 1) * run), walkableTop: true);
                    break;
                }
            default:
                {
                    int steps = 15;
                    float run = (z1 - z0) / steps, rise = top / steps;
                    for (int i = 0; i < steps; i++)
                    {
                        float za = z0 + i * run, zb = za + run, y = rise * (i + 1);
                        s.AddFloor(x0, za, x1, zb, y);
                        // Riser in front of the tread.
                        s.AddObstacleTriangle(new Vector3(x0, y - rise, za), new Vector3(x1, y - rise, za), new Vector3(x1, y, za));
                        s.AddObstacleTriangle(new Vector3(x0, y - rise, za), new Vector3(x1, y, za), new Vector3(x0, y, za));
                    }
                    break;
                }
        }
        return s;
    }

    /// <summary>A square maze of <paramref name="cells"/> x <paramref name="cells"/> corridors, each <paramref name="cellMetres"/> wide, walls 0.3 m thick; the floor as 2 m tiles.</summary>
    internal static NavBuildSources Maze(int cells, float cellMetres, int seed = 1)
    {
        var s = new NavBuildSources();
        float size = cells * cellMetres;
        for (float x = 0; x < size; x += 2f)
            for (float z = 0; z < size; z += 2f)
                s.AddFloor(x, z, MathF.Min(x + 2f, size), MathF.Min(z + 2f, size), 0f);
        // Recursive backtracker: walls between cells that the carve does not open.
        var open = new bool[cells, cells, 2]; // [x, z, 0] opening to +x, [x, z, 1] opening to +z
        var visited = new bool[cells, cells];
        var rng = new Random(seed);
        var stack = new Stack<(int X, int Z)>();
        stack.Push((0, 0));
        visited[0, 0] = true;
        Span<(int, int)> options = stackalloc (int, int)[4];
        while (stack.Count > 0)
        {
            var (cx, cz) = stack.Peek();
            int n = 0;
            if (cx + 1 < cells && !visited[cx + 1, cz]) options[n++] = (1, 0);
            if (cx > 0 && !visited[cx - 1, cz]) options[n++] = (-1, 0);
            if (cz + 1 < cells && !visited[cx, cz + 1]) options[n++] = (0, 1);
            if (cz > 0 && !visited[cx, cz - 1]) options[n++] = (0, -1);
            if (n == 0) { stack.Pop(); continue; }
            var (dx, dz) = options[rng.Next(n)];
            int nx = cx + dx, nz = cz + dz;
            if (dx != 0) open[Math.Min(cx, nx), cz, 0] = true; else open[cx, Math.Min(cz, nz), 1] = true;
            visited[nx, nz] = true;
            stack.Push((nx, nz));
        }
        const float t = 0.15f, h = 3f;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                float x0 = x * cellMetres, z0 = z * cellMetres;
                if (x + 1 < cells && !open[x, z, 0]) s.AddBox(new Vector3(x0 + cellMetres - t, 0, z0), new Vector3(x0 + cellMetres + t, h, z0 + cellMetres));
                if (z + 1 < cells && !open[x, z, 1]) s.AddBox(new Vector3(x0, 0, z0 + cellMetres - t), new Vector3(x0 + cellMetres, h, z0 + cellMetres + t));
            }
        return s;
    }

    internal static bool SegmentCrossesRect(Vector3 a, Vector3 b, (float MinX, float MinZ, float MaxX, float MaxZ) r)
    {
        // Sample the segment densely; the rectangles in these fixtures are far wider than the step.
        int steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.02f) + 1;
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (p.X > r.MinX && p.X < r.MaxX && p.Z > r.MinZ && p.Z < r.MaxZ) return true;
        }
        return false;
    }
}
