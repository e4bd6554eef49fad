/*
 * Times baking, cached loading, path queries and agent frames on one navigation mesh, fed by a
 * seeded maze generator so that runs can be compared. The bake class builds the sources once and
 * keeps a serialized bake in memory, so loading never touches the disk. The query class bakes in
 * its setup and then reuses a single path object for its path searches. The agent class bakes into
 * the engine's world first, adds the agents after, and steers them by a frame counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;

namespace Hollowlight.Benchmarks;

/// <summary>A generated 100 m x 100 m maze: 25 x 25 corridors of 4 m, 0.3 m walls, a floor of 2 m tiles (5,000 triangles).</summary>
internal static class NavigationMaze
{
    /// <summary>
    /// A randomised depth-first walk carves a passage into each cell as it is first visited, so
    /// every cell can be reached from (0, 0). The query benchmarks use fixed coordinates up to 98 m
    /// and so depend on the default 25 cells of 4 m; change those defaults and the points must move
    /// too.
    /// </summary>
    public static NavBuildSources Build(int cells = 25, float cellMetres = 4f, int seed = 1)
    {
        var s = new NavBuildSources();
        float size = cells * cellMetres;
        // The Min calls trim the last row and column when the side is not a multiple of 2 m. At
        // the default 100 m nothing is trimmed: 50 x 50 tiles of two triangles each.
        for (float x = 0; x < size; x += 2f)
            for (float z = 0; z < size; z += 2f)
                s.AddFloor(x, z, MathF.Min(x + 2f, size), MathF.Min(z + 2f, size), 0f);
        // open[x, z, 0] is the passage from cell (x, z) to (x + 1, z), and open[x, z, 1] the one
        // to (x, z + 1), so each shared side is stored once, on its lower cell.
        var open = new bool[cells, cells, 2];
        var visited = new bool[cells, cells];
        var rng = new Random(seed);
        var stack = new Stack<(int X, int Z)>();
        stack.Push((0, 0));
        visited[0, 0] = true;
        var options = new (int, int)[4];
        while (stack.Count > 0)
        {
            // Peek rather than Pop: the cell stays on the stack until all its neighbours are
            // visited, so the walk can come back to it and branch again.
            var (cx, cz) = stack.Peek();
            int n = 0;
            if (cx + 1 < cells && !visited[cx + 1, cz]) options[n++] = (1, 0);
            if (cx > 0 && !visited[cx - 1, cz]) options[n++] = (-1, 0);
            if (cz + 1 < cells && !visited[cx, cz + 1]) options[n++] = (0, 1);
            if (cz > 0 && !visited[cx, cz - 1]) options[n++] = (0, -1);
            if (n == 0) { stack.Pop(); continue; }
            var (dx, dz) = options[rng.Next(n)];
            int nx = cx + dx, nz = cz + dz;
            // Min finds the lower cell of the pair, which owns the side. A step from (3, 5) to (2,
            // 5) sets open[2, 5, 0].
            if (dx != 0) open[Math.Min(cx, nx), cz, 0] = true; else open[cx, Math.Min(cz, nz), 1] = true;
            visited[nx, nz] = true;
            stack.Push((nx, nz));
        }
        // Some extra openings so there are loops and the search has choices.
        for (int i = 0; i < cells * cells / 8; i++) open[rng.Next(cells), rng.Next(cells), rng.Next(2)] = true;
        // t is half the wall thickness. The side between cells (0, 0) and (1, 0) becomes a box
        // from x = 3.85 to 4.15.
        const float t = 0.15f, h = 3f;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                float x0 = x * cellMetres, z0 = z * cellMetres;
                // The last column has no wall on its far side, so the maze is bounded there by the
                // edge of the floor alone. The same holds for the last row below.
                if (x + 1 < cells && !open[x, z, 0]) s.AddBox(new Vector3(x0 + cellMetres - t, 0, z0), new Vector3(x0 + cellMetres + t, h, z0 + cellMetres));
                if (z + 1 < cells && !open[x, z, 1]) s.AddBox(new Vector3(x0, 0, z0 + cellMetres - t), new Vector3(x0 + cellMetres, h, z0 + cellMetres + t));
            }
        return s;
    }
}

[MemoryDiagnoser]
public class NavigationBakeBenchmarks
{
    private NavBuildSources _sources = null!;
    private byte[] _cached = [];
    private string _key = "";

    [GlobalSetup]
    public void Setup()
    {
        _sources = NavigationMaze.Build();
        // Must come from the same sources and settings as the bake written next, since Load asks
        // for the cached bytes under this key.
        _key = NavMeshCache.ComputeKey(_sources, new NavBuildSettings());
        using var ms = new MemoryStream();
        NavMeshCache.Write(NavMeshBuilder.Build(_sources, new NavBuildSettings()), _key, ms);
        _cached = ms.ToArray();
    }

    [Benchmark(Description = "Bake 100 m maze (0.2 m cells)")]
    public NavMeshData Bake() => NavMeshBuilder.Build(_sources, new NavBuildSettings());

    [Benchmark(Description = "Hash inputs + load cached bake")]
    public NavMeshData? Load()
    {
        // The result is dropped on purpose: hashing the inputs is part of the cost of a cached
        // load, while the read uses the key from the setup.
        NavMeshCache.ComputeKey(_sources, new NavBuildSettings());
        NavMeshCache.TryRead(new MemoryStream(_cached, writable: false), _key, out var data);
        return data;
    }
}

[MemoryDiagnoser]
public class NavigationQueryBenchmarks
{
    private NavMeshData _mesh = null!;
    private readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup() => _mesh = NavMeshBuilder.Build(NavigationMaze.Build(), new NavBuildSettings());

    /// <summary>
    /// Both ends are cell centres: 2 lies in cell 0 and 98 in cell 24.
    /// </summary>
    [Benchmark(Description = "Path corner to corner across the maze")]
    public int PathAcross()
    {
        _mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(98, 0, 98), _path);
        return _path.CornerCount;
    }

    [Benchmark(Description = "Path across the other diagonal")]
    public int PathOtherDiagonal()
    {
        _mesh.CalculatePath(new Vector3(98, 0, 2), new Vector3(2, 0, 98), _path);
        return _path.CornerCount;
    }

    /// <summary>
    /// From the centre of cell (12, 12) to that of (14, 13); the walls decide how long the way
    /// round is.
    /// </summary>
    [Benchmark(Description = "Path between neighbouring corridors")]
    public int PathShort()
    {
        _mesh.CalculatePath(new Vector3(50, 0, 50), new Vector3(58, 0, 54), _path);
        return _path.CornerCount;
    }

    /// <summary>
    /// The point is 1 m above the floor and 0.1 m short of the cell boundary at x = 52, which puts
    /// it inside the wall if one stands there.
    /// </summary>
    [Benchmark(Description = "SamplePosition 3 m")]
    public bool Sample() => _mesh.SamplePosition(new Vector3(51.9f, 1f, 47.3f), 3f, out _);

    [Benchmark(Description = "Raycast 20 m")]
    public bool Ray() => _mesh.Raycast(new Vector3(2, 0, 2), new Vector3(22, 0, 14), out _);
}

/// <summary>Twenty agents walking the maze, re-targeting every second: one frame of the engine.</summary>
[MemoryDiagnoser]
public class NavigationAgentBenchmarks
{
    private GameEngine _engine = null!;
    private readonly List<NavMeshAgent> _agents = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        NavWorld.Of(_engine).Bake(NavigationMaze.Build(), new NavBuildSettings());
        var rng = new Random(3);
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject($"Agent{i}");
            // 2 + 4 * n is the centre of cell n, so an agent starts clear of the walls. Two agents
            // may draw the same cell.
            go.Transform.Position = new Vector3(2 + 4 * rng.Next(25), 0, 2 + 4 * rng.Next(25));
            _agents.Add(go.AddComponent<NavMeshAgent>());
        }
        _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "Frame with 20 agents (re-path every 60 frames)")]
    public void Frame()
    {
        // The increment comes after the test, so the first frame already sets targets and the body
        // sees _frame as 1. Agent 1 then gets cell (8, 11), which is (34, 0, 46); the modulo keeps
        // targets inside the 25 cells.
        if (_frame++ % 60 == 0)
            for (int i = 0; i < _agents.Count; i++)
                _agents[i].SetDestination(new Vector3(2 + 4 * ((i * 7 + _frame) % 25), 0, 2 + 4 * ((i * 11 + _frame / 60) % 25)));
        _engine.Tick(1f / 60f);
    }
}
