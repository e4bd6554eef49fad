/*
 * Bakes small levels into navigation meshes and checks what can be walked on and which routes,
 * samples and raycasts come out. Most tests fill a `NavBuildSources` with floors, boxes or
 * triangles, or take one from `NavFixtures`, pass it to `Bake`, and query the resulting
 * `NavMeshData`. Expected numbers follow from the shared settings: radius 0.4, height 1.8, slope
 * 45 degrees, step 0.4 and cell size 0.2. Results are tied to the cell grid, so many comparisons
 * allow about a cell of slack.
 */
using System.Numerics;
using Hollowlight.Engine.Navigation;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Navigation;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, which matters for
/// the allocation measurement near the end.
/// </summary>
[Collection(SteadyStateCollection.Name)]
public class NavBakeTests
{
    /// <summary>
    /// Falls back to the fixture settings on null and passes no logger. Tests that count log
    /// entries call the builder themselves.
    /// </summary>
    private static NavMeshData Bake(NavBuildSources s, NavBuildSettings? settings = null) => NavMeshBuilder.Build(s, settings ?? NavFixtures.Settings);

    [Theory]
    // Interior points sample to themselves; points beyond the edge come back to the eroded edge (radius 0.4).
    [InlineData(5f, 5f, 5f, 5f)]
    [InlineData(-3f, 5f, 0.4f, 5f)]
    [InlineData(5f, 12f, 5f, 9.6f)]
    [InlineData(0.1f, 0.1f, 0.4f, 0.4f)]
    public void Sample_clamps_to_the_floor_shrunk_by_the_agent_radius(float x, float z, float ex, float ez)
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 10, 10, 0);
        var mesh = Bake(s);
        Assert.Equal(1, mesh.RegionCount);
        // The query starts 0.5 m above the floor, so the result also has to be brought down to y
        // 0. The 0.12 tolerance in x and z is just over half a cell.
        Assert.True(mesh.SamplePosition(new Vector3(x, 0.5f, z), 10f, out var hit));
        Assert.Equal(ex, hit.Position.X, 0.12f);
        Assert.Equal(ez, hit.Position.Z, 0.12f);
        Assert.Equal(0f, hit.Position.Y, 0.001f);
    }

    [Fact]
    public void Sample_beyond_max_distance_finds_nothing()
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 10, 10, 0);
        var mesh = Bake(s);
        // The walkable edge lies at x 9.6, which is 10.4 m from the query point and beyond the
        // limit of 5.
        Assert.False(mesh.SamplePosition(new Vector3(20, 0, 5), 5f, out var hit));
        Assert.False(hit.Hit);
        // Straight above the floor the distance is the height alone, so 4 m fits within the limit:
        // the limit counts height too.
        Assert.True(mesh.SamplePosition(new Vector3(5, 4, 5), 5f, out hit));
        Assert.Equal(4f, hit.Distance, 0.01f);
        // Very far away with no limit: still the nearest point, found quickly.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(mesh.SamplePosition(new Vector3(1e6f, 0, 5), float.PositiveInfinity, out hit));
        Assert.Equal(9.6f, hit.Position.X, 0.15f);
        Assert.Equal(5f, hit.Position.Z, 0.01f);
        // The time bound catches a search that widens cell by cell from a point a million metres
        // away.
        Assert.True(sw.ElapsedMilliseconds < 500);
        // A NaN coordinate must give a plain miss, not an exception or a made-up position.
        Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0, 5), 10f, out _));
    }

    /// <summary>
    /// The cases turn on the step height 0.4 and the agent height 1.8: a top at 0.3 is within a
    /// step, a top at 1.0 is not, a beam at 1.0 leaves too little room, and one at 2.5 leaves
    /// enough.
    /// </summary>
    [Theory]
    // Obstacle box on a 10 x 10 floor at x, z 4..6, from y lo to y hi: what is left at its centre?
    [InlineData(0f, 0.3f, true, 0.3f)]    // low enough to step onto
    [InlineData(0f, 1.0f, false, 0f)]     // too tall: blocks
    [InlineData(1.0f, 1.2f, false, 0f)]   // a beam at head height: no room beneath
    [InlineData(2.5f, 2.7f, true, 0f)]    // a beam above head height: walk beneath
    public void Obstacles_are_stepped_onto_blocked_or_walked_under(float lo, float hi, bool walkable, float floorY)
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 10, 10, 0);
        s.AddBox(new Vector3(4, lo, 4), new Vector3(6, hi, 6));
        var mesh = Bake(s);
        // `SpanAt` gives an index into the span arrays, or a negative number when no walkable span
        // matches, so check it before using it on `SpanY`.
        int span = mesh.SpanAt(5f, 5f, 0f);
        Assert.Equal(walkable, span >= 0);
        if (walkable) Assert.Equal(floorY, mesh.SpanY[span], 0.001f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void Slope_limit_decides_whether_a_ramp_is_walkable(float degrees, bool walkable)
    {
        var s = new NavBuildSources();
        // The quad runs 4 m along z, so its rise is tan(angle) times 4: about 2.3 m at 30 degrees
        // and 4.8 m at 50. The check below looks halfway up, at z 2 and half the rise. The limit
        // is 45 degrees.
        float rise = MathF.Tan(degrees * Quaternions.Deg2Rad) * 4f;
        s.AddWalkableQuad(new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, rise, 4), new Vector3(0, rise, 4));
        var mesh = Bake(s);
        Assert.Equal(walkable, mesh.SpanAt(2f, 2f, rise / 2f) >= 0);
    }

    [Fact]
    public void A_rotated_wall_blocks_along_its_own_axis()
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 20, 20, 0);
        // A 12 m wall turned 45 degrees about the vertical through the middle of the floor.
        s.AddBox(new Vector3(10, 1.5f, 10), new Vector3(6, 1.5f, 0.15f), Quaternions.Euler(0, 45, 0));
        // This `AddBox` overload takes a centre, half extents and a rotation, not two corners. The
        // wall therefore stands from y 0 to 3 and runs from about (5.8, 14.2) to (14.2, 5.8) in x
        // and z.
        var mesh = Bake(s);
        Assert.True(mesh.SpanAt(10f, 10f, 0f) < 0);
        Assert.True(mesh.SpanAt(12f, 8f, 0f) < 0); // along the wall's axis, 2.8 m from the centre
        // This point lies inside the wall's axis-aligned bounds, so the check fails if the bake
        // blocks the bounds instead of the turned box.
        Assert.True(mesh.SpanAt(12f, 12f, 0f) >= 0); // 2.8 m off the wall, across it
        Assert.True(mesh.Raycast(new Vector3(8, 0, 12), new Vector3(12, 0, 8), out var hit));
        Assert.True(hit.Distance < 2.9f);
    }

    [Fact]
    public void Tilted_box_blocks_by_its_real_height_in_each_column()
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 20, 10, 0);
        // A plank 10 m long through (10, 0, 5) tilted 20 degrees about z: its +x end rises to 1.7 m, its -x end is buried.
        var tilt = Quaternions.Euler(0, 0, 20);
        // Pins down the sign of the rotation first: sin 20 is about 0.34, so +x goes up. The
        // points checked below rely on it.
        Assert.True(Vector3.Transform(Vector3.UnitX, tilt).Y > 0.3f);
        s.AddBox(new Vector3(10, 0, 5), new Vector3(5, 0.05f, 0.5f), tilt);
        var mesh = Bake(s);
        // Three metres from the centre the plank has risen 3 x tan 20, about 1.1 m, which is less
        // than the agent height. At x 7 it lies as far below the floor. Using the top and bottom
        // of the whole box for every column would block both.
        Assert.True(mesh.SpanAt(13f, 5f, 0f) < 0);   // plank at ~1.1 m: no head room beneath
        Assert.True(mesh.SpanAt(7f, 5f, 0f) >= 0);   // plank below the floor
        int mid = mesh.SpanAt(10f, 5f, 0f);          // plank at floor level: stepped onto
        Assert.True(mid >= 0);
        Assert.InRange(mesh.SpanY[mid], 0f, 0.15f);
        Assert.True(mesh.SpanAt(13f, 8f, 0f) >= 0);  // beside it
    }

    [Fact]
    public void Path_around_a_wall_goes_round_it_not_through()
    {
        var mesh = Bake(NavFixtures.WallRoom());
        var path = new NavMeshPath();
        // `CalculatePath` fills the path object it is given and returns whether there is any path.
        // A true result can still be partial, so the status is checked as well.
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners;
        // Start, at least two corners round the wall's end, and the goal make four. The straight
        // line would be 10 m, and the tightest route touching the wall's corners about 22.5 m.
        Assert.True(c.Length >= 4, $"expected corners round the wall end, got {c.Length}");
        for (int i = 1; i < c.Length; i++)
            Assert.False(NavFixtures.SegmentCrossesRect(c[i - 1], c[i], NavFixtures.WallRect), $"segment {i} crosses the wall");
        // Round the end of the wall at z 15 and back, keeping the agent radius (and a little more at the corner) clear.
        Assert.InRange(path.Length, 22.2f, 24.2f);
        // The end points must come back exactly as given, not moved to a cell centre.
        Assert.Equal(new Vector3(5, 0, 5), c[0]);
        Assert.Equal(new Vector3(15, 0, 5), c[^1]);
    }

    [Theory]
    // A wall across the room with a door at z 9..9+width and a long way round past its end at z 18..20.
    [InlineData(0.6f, false)] // narrower than the agent: the long way
    [InlineData(0.8f, false)] // exactly the agent's width: no room to spare, the long way
    [InlineData(1.4f, true)]
    [InlineData(3.0f, true)]
    public void A_door_is_used_only_when_the_agent_fits(float width, bool throughDoor)
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 20, 20, 0);
        s.AddBox(new Vector3(9.85f, 0, 0), new Vector3(10.15f, 3, 9));
        // The second wall piece starts where the door ends and always stops at z 18, so the long
        // way stays open whatever the width.
        s.AddBox(new Vector3(9.85f, 0, 9 + width), new Vector3(10.15f, 3, 18));
        var mesh = Bake(s);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 9.5f), new Vector3(15, 0, 9.5f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Straight through the door is 10 m. The long way past z 18 comes to a little over 20 m
        // once the agent radius is kept clear, so the two limits cannot both hold.
        if (throughDoor) Assert.True(path.Length < 10.5f, $"length {path.Length}");
        else Assert.True(path.Length > 20f, $"length {path.Length}");
    }

    [Fact]
    public void Path_in_the_open_is_a_straight_line()
    {
        var mesh = Bake(NavFixtures.WallRoom());
        var path = new NavMeshPath();
        // Both points and the line between them stay on the near side of the wall, with x at most
        // 8, so only the start and the goal may remain as corners.
        Assert.True(mesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(8, 0, 19), path));
        Assert.Equal(2, path.CornerCount);
    }

    [Theory]
    [InlineData(NavFixtures.Climb.Ramp)]
    [InlineData(NavFixtures.Climb.BoxStairs)]
    [InlineData(NavFixtures.Climb.TriangleStairs)]
    public void Two_storeys_path_goes_up_the_climb(NavFixtures.Climb climb)
    {
        var mesh = Bake(NavFixtures.TwoStorey(climb));
        // The ground floor goes on under the upper floor: both are walkable over the same column.
        Assert.True(mesh.SpanAt(5f, 16f, 0f) >= 0);
        // The same column is asked again at height 3: the height argument picks between storeys
        // lying over each other.
        int up = mesh.SpanAt(5f, 16f, 3f);
        Assert.True(up >= 0);
        Assert.Equal(3f, mesh.SpanY[up], 0.01f);
        // Equal region numbers mean the two storeys are connected, which here can only be through
        // the climb.
        Assert.Equal(mesh.SpanRegion[mesh.SpanAt(5f, 5f, 0f)], mesh.SpanRegion[up]);

        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(5, 3, 16), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners;
        Assert.Equal(3f, c[^1].Y, 0.01f);
        // The route climbs inside the climb's footprint (x 16..19) and nowhere else.
        bool usedClimb = false;
        for (int i = 1; i < c.Length; i++)
        {
            var a = c[i - 1]; var b = c[i];
            // Only steep changes of height count as climbing. Such a segment must have both ends
            // within the climb's x range, with 0.1 m of slack.
            if (MathF.Abs(a.Y - b.Y) > 0.5f)
            {
                Assert.InRange(a.X, 15.9f, 19.1f);
                Assert.InRange(b.X, 15.9f, 19.1f);
                usedClimb = true;
            }
        }
        // Stairs rise 0.2 m a step, so a path with a corner on every step never has a segment
        // above 0.5 m. A corner partway up inside the climb is accepted as proof instead.
        Assert.True(usedClimb || c.ToArray().Any(p => p.X > 15.9f && p.Y > 0.5f && p.Y < 2.5f), "path does not climb");
        // Ground to ground under the upper floor stays on the ground.
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(5, 0, 16), path));
        Assert.All(path.Corners.ToArray(), p => Assert.Equal(0f, p.Y, 0.01f));
        // The direct way is 11 m, so the limit rules out a detour over the upper floor.
        Assert.True(path.Length < 12f);
    }

    [Fact]
    public void Raycast_stops_at_the_wall_with_its_normal_and_passes_in_the_open()
    {
        var mesh = Bake(NavFixtures.WallRoom());
        // True means the ray was stopped. The hit lies near x 9.45, the wall face less the agent
        // radius, and the normal points back towards the start.
        Assert.True(mesh.Raycast(new Vector3(5, 0, 5), new Vector3(15, 0, 5), out var hit));
        Assert.Equal(9.85f - 0.4f, hit.Position.X, 0.25f);
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
        // At z 17 the ray passes the wall's end at z 15. It returns false, and the hit then holds
        // the end of the ray.
        Assert.False(mesh.Raycast(new Vector3(5, 0, 17), new Vector3(15, 0, 17), out hit));
        Assert.Equal(15f, hit.Position.X, 0.01f);
    }

    [Fact]
    public void Unreachable_end_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 10, 10, 0);
        s.AddFloor(12, 0, 22, 10, 0); // an island across a 2 m gap
        var mesh = Bake(s);
        Assert.Equal(2, mesh.RegionCount);
        var path = new NavMeshPath();
        // The goal is on the island, so the path ends at the near floor's walkable edge, x 9.6.
        // The call still returns true, and only the status tells that the goal was not reached.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(18, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.Equal(9.6f, path.Corners[^1].X, 0.15f);
        // The second island ends at x 22, so there is no mesh near x 60. The path object still
        // holds the previous corners, and a failed call must clear them.
        Assert.False(mesh.CalculatePath(new Vector3(2, 0, 5), new Vector3(60, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void Bad_input_is_logged_and_skipped()
    {
        var log = new CapturingLoggerFactory();
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 10, 10, 0);
        s.AddWalkableTriangle(new Vector3(float.NaN, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        s.AddBox(new Vector3(float.PositiveInfinity, 0, 0), Vector3.One, Quaternion.Identity);
        var mesh = NavMeshBuilder.Build(s, NavFixtures.Settings with { CellSize = -1f }, log.CreateLogger("t"));
        // One error each for the NaN triangle, the infinite box and the negative cell size. The
        // good floor must still be baked, with the cell size set back to 0.2.
        Assert.True(log.Count(LogLevel.Error) >= 3);
        Assert.Equal(0.2f, mesh.Settings.CellSize);
        Assert.True(mesh.SamplePosition(new Vector3(5, 0, 5), 1f, out _));

        // Null settings and empty sources are both allowed and give an empty mesh. Samples and
        // paths then fail, while a raycast returns true, meaning blocked.
        var empty = NavMeshBuilder.Build(new NavBuildSources(), null, log.CreateLogger("t"));
        Assert.True(empty.IsEmpty);
        Assert.False(empty.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.False(empty.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
        Assert.True(empty.Raycast(Vector3.Zero, Vector3.One, out _));
    }

    [Fact]
    public void A_level_mesh_gives_floor_from_its_flat_faces_and_walls_from_its_steep_ones()
    {
        // A 10 x 10 floor with one wall quad standing across it at x = 5 (z 0..7), placed 100 m away by its matrix.
        Vector3[] v = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10), new(5, 0, 0), new(5, 0, 7), new(5, 3, 7), new(5, 3, 0)];
        int[] idx = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 0, 1, 99, 5];
        var s = new NavBuildSources();
        s.AddMesh(v, idx, Matrix4x4.CreateTranslation(100, 0, 0));
        // The two faults are index 99, with only 8 vertices, and the last index, which is left
        // over after five full triangles.
        Assert.Equal(2, s.InvalidInputs);
        var log = new CapturingLoggerFactory();
        var mesh = NavMeshBuilder.Build(s, NavFixtures.Settings, log.CreateLogger("t"));
        // Both faults from the mesh are reported together in a single error.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(mesh.SpanAt(102f, 3f, 0f) >= 0);
        // x 105.1 lies within the agent radius of the wall at 105. The wall stops at z 7 and the
        // floor at z 10, so the path below has room to go round.
        Assert.True(mesh.SpanAt(105.1f, 3f, 0f) < 0);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(102, 0, 3), new Vector3(108, 0, 3), path));
        Assert.True(path.Corners.ToArray().Any(p => p.Z > 7f), "path should go round the wall's end");
    }

    [Fact]
    public void A_level_too_large_for_the_cell_size_is_baked_coarser()
    {
        var log = new CapturingLoggerFactory();
        var s = new NavBuildSources();
        s.AddFloor(0, 0, 100, 100, 0);
        // At 0.2 m the floor would need 500 x 500 = 250,000 columns. Keeping to 10,000 over 100 x
        // 100 m takes cells of at least 1 m, and the mesh reports the size it really used.
        var mesh = NavMeshBuilder.Build(s, NavFixtures.Settings with { MaxColumns = 10_000 }, log.CreateLogger("t"));
        Assert.True(mesh.Settings.CellSize >= 1f);
        Assert.True(log.Count(LogLevel.Warning) >= 1);
        Assert.True(mesh.SamplePosition(new Vector3(50, 0, 50), 1f, out _));
    }

    [Fact]
    public void Sources_are_collected_from_components_in_a_scene()
    {
        using var engine = new GameEngine();
        var root = new GameObject("Level");
        var floor = new GameObject("Floor", root.Transform).AddComponent<FloorSource>();
        floor.Size = 6f;
        var sources = new NavBuildSources();
        // The source sits on a child of `root`, so collecting has to go down the hierarchy. One
        // floor gives two triangles.
        sources.CollectFrom(root);
        Assert.Equal(2, sources.WalkableTriangles.Count);
        // Baking through `NavWorld` also makes the result the current mesh, which is the one the
        // static `NavMesh` queries read.
        var mesh = NavWorld.Of(engine).Bake(sources, NavFixtures.Settings);
        Assert.Same(mesh, NavWorld.Of(engine).Mesh);
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 3), 0.5f, out _));

        // The same from the whole scene; an inactive source contributes nothing.
        var extra = new GameObject("Annex").AddComponent<FloorSource>();
        extra.Size = 12f;
        extra.GameObject.SetActive(false);
        NavWorld.Of(engine).BakeFromScene(NavFixtures.Settings);
        Assert.True(NavMesh.SamplePosition(new Vector3(3, 0, 3), 0.5f, out _));
        // Level's floor is only 6 m wide, so (10, 10) can be walked only if the 12 m annex was
        // collected.
        Assert.False(NavMesh.SamplePosition(new Vector3(10, 0, 10), 0.5f, out _));
        extra.GameObject.SetActive(true);
        NavWorld.Of(engine).BakeFromScene(NavFixtures.Settings);
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 10), 0.5f, out _));
    }

    /// <summary>
    /// `Size` is read when geometry is collected, so a test can set it after adding the component,
    /// and change it between bakes.
    /// </summary>
    private sealed class FloorSource : Behaviour, INavGeometrySource
    {
        public float Size;
        public void CollectNavGeometry(NavBuildSources sources) => sources.AddFloor(0, 0, Size, Size, 0);
    }

    [Fact]
    public void Path_queries_allocate_nothing_once_warm()
    {
        var mesh = Bake(NavFixtures.Maze(10, 4f));
        var path = new NavMeshPath();
        var a = new Vector3(2, 0, 2);
        var b = new Vector3(38, 0, 38);
        var c = new Vector3(2, 0, 38);
        Assert.True(mesh.CalculatePath(a, b, path));
        // Warm every query measured below (the second route may grow the search's buffers once).
        for (int i = 0; i < 3; i++) Queries();
        // The path object and the search buffers are reused, so 100 rounds of all four queries
        // must allocate nothing. A query added to `Queries` is warmed by the loop above as well.
        Assert.Equal(0, SteadyAllocation.Least(() =>
        {
            for (int i = 0; i < 100; i++) Queries();
        }));

        void Queries()
        {
            mesh.CalculatePath(a, b, path);
            mesh.CalculatePath(b, c, path);
            mesh.SamplePosition(b, 2f, out _);
            mesh.Raycast(a, b, out _);
        }
    }

    [Fact]
    public void Maze_path_is_found_and_stays_in_the_corridors()
    {
        var sources = NavFixtures.Maze(25, 4f);
        var mesh = Bake(sources);
        // The carving visits every cell and opens a wall to each new one, so the corridors are all
        // connected and must form one region.
        Assert.Equal(1, mesh.RegionCount);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(98, 0, 98), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var c = path.Corners;
        for (int i = 1; i < c.Length; i++)
            foreach (var box in sources.ObstacleBoxes)
            {
                // The rectangle is built from centre and half extents and ignores rotation, which
                // holds here because the maze uses only axis-aligned boxes.
                var r = (box.Center.X - box.HalfExtents.X, box.Center.Z - box.HalfExtents.Z, box.Center.X + box.HalfExtents.X, box.Center.Z + box.HalfExtents.Z);
                Assert.False(NavFixtures.SegmentCrossesRect(c[i - 1], c[i], r), $"segment {i} crosses a wall");
            }
    }
}
