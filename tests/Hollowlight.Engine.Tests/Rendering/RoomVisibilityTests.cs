using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

public sealed class RoomVisibilityTests
{
    private sealed class Door : IDoorwayBlocker
    {
        public bool Shut;
        public bool ClosesDoorway => Shut;
    }

    /// <summary>
    /// Three rooms in a row along +z (A, B, C; 10 m each, doorways 1.2 m wide in the middle of the cross walls) and a
    /// side room D off B's west wall. From A the doorway into B is a narrow slot; D's doorway lies outside it.
    /// </summary>
    private static (RoomGraph Graph, Door AB, Door BC) Row(GameEngine engine)
    {
        var g = new GameObject("Rooms").AddComponent<RoomGraph>();
        int a = g.AddRoom("A", Bounds.FromMinMax(new Vector3(0, 0, 0), new Vector3(10, 4, 10)));
        int b = g.AddRoom("B", Bounds.FromMinMax(new Vector3(0, 0, 10), new Vector3(10, 4, 20)));
        int c = g.AddRoom("C", Bounds.FromMinMax(new Vector3(0, 0, 20), new Vector3(10, 4, 30)));
        int d = g.AddRoom("D", Bounds.FromMinMax(new Vector3(-8, 0, 10), new Vector3(0, 4, 20)));
        var ab = new Door();
        var bc = new Door();
        g.AddDoorway(a, b, new Vector3(5, 1.1f, 10), Vector3.UnitZ, new Vector2(1.2f, 2.2f), ab);
        g.AddDoorway(b, c, new Vector3(5, 1.1f, 20), Vector3.UnitZ, new Vector2(1.2f, 2.2f), bc);
        g.AddDoorway(b, d, new Vector3(0, 1.1f, 11), -Vector3.UnitX, new Vector2(1.2f, 2.2f));
        return (g, ab, bc);
    }

    public static TheoryData<string, Vector3, Vector3, string, string> Layouts => new()
    {
        // name, eye, looking, doors shut, rooms seen nearest first
        { "in a room, facing the doorways in line", new(5, 1.6f, 5), Vector3.UnitZ, "", "A B C" },
        { "in a room, facing away from every doorway", new(5, 1.6f, 5), -Vector3.UnitZ, "", "A" },
        { "in a room, a shut door closes the way on", new(5, 1.6f, 5), Vector3.UnitZ, "AB", "A" },
        { "in a room, the far door shut", new(5, 1.6f, 5), Vector3.UnitZ, "BC", "A B" },
        { "through a narrow doorway the side room's opening is out of sight", new(5, 1.6f, 2), Vector3.UnitZ, "", "A B C" },
        { "standing in the doorway, looking along the wall", new(5, 1.6f, 10), Vector3.UnitX, "", "A B" },
        { "standing in the doorway, looking at the side room", new(5, 1.6f, 10.05f), -Vector3.UnitX, "", "B A D" },
        { "looking back through two doorways", new(5, 1.6f, 28), -Vector3.UnitZ, "", "C B A" },
        { "looking back, the middle door shut", new(5, 1.6f, 28), -Vector3.UnitZ, "BC", "C" },
        { "in the middle room, looking at the side room", new(6, 1.6f, 15), -Vector3.UnitX, "", "B D" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Room_walk_sees_what_the_open_doorways_show(string name, Vector3 eye, Vector3 forward, string shut, string expected)
    {
        using var engine = new GameEngine();
        var (graph, ab, bc) = Row(engine);
        ab.Shut = shut.Contains("AB");
        bc.Shut = shut.Contains("BC");
        var walk = new RoomVisibility();
        walk.Compute(graph, eye, ViewProjection(eye, forward));

        var seen = string.Join(" ", walk.VisibleRooms.ToArray().Select(i => graph.Rooms[i].Name));
        Assert.True(expected == seen, $"{name}: expected '{expected}', saw '{seen}'.");
        Assert.True(walk.Culling);
        foreach (var room in graph.Rooms)
            Assert.Equal(expected.Split(' ').Contains(room.Name), walk.IsVisible(room.Index));
    }

    [Fact]
    public void A_box_in_a_seen_room_shows_only_inside_the_doorway_it_is_seen_through()
    {
        using var engine = new GameEngine();
        var (graph, _, _) = Row(engine);
        var walk = new RoomVisibility();
        var eye = new Vector3(5, 1.6f, 2);
        walk.Compute(graph, eye, ViewProjection(eye, Vector3.UnitZ));
        int b = 1;
        // Straight through the slot: seen. In B's corner beside the doorway, hidden by A's wall.
        Assert.True(walk.BoundsVisible(new Bounds(new Vector3(5, 1, 15), new Vector3(0.3f)), b));
        Assert.False(walk.BoundsVisible(new Bounds(new Vector3(1, 3, 11), new Vector3(0.3f)), b));
        // Things in no room are never hidden by the walk.
        Assert.True(walk.BoundsVisible(new Bounds(new Vector3(1, 3, 11), new Vector3(0.3f)), -1));
    }

    [Fact]
    public void Outside_every_room_or_without_a_graph_nothing_is_hidden()
    {
        using var engine = new GameEngine();
        var (graph, _, _) = Row(engine);
        var walk = new RoomVisibility();
        var eye = new Vector3(30, 1.6f, 5);
        walk.Compute(graph, eye, ViewProjection(eye, Vector3.UnitZ));
        Assert.False(walk.Culling);
        Assert.Equal(-1, walk.CameraRoom);
        Assert.Equal(4, walk.VisibleCount);
        Assert.True(walk.IsVisible(2));

        walk.Compute(null, eye, ViewProjection(eye, Vector3.UnitZ));
        Assert.False(walk.Culling);
        Assert.True(walk.IsVisible(3));
        Assert.True(walk.BoundsVisible(new Bounds(Vector3.Zero, Vector3.One), 3));
    }

    [Fact]
    public void A_loop_of_rooms_ends_and_allocates_nothing_once_warm()
    {
        using var engine = new GameEngine();
        var g = new GameObject("Loop").AddComponent<RoomGraph>();
        // Four rooms round a square courtyard, each opening into the next: the walk must not go round forever.
        int n = g.AddRoom("N", Bounds.FromMinMax(new Vector3(0, 0, 10), new Vector3(20, 4, 20)));
        int e = g.AddRoom("E", Bounds.FromMinMax(new Vector3(20, 0, 0), new Vector3(30, 4, 20)));
        int s = g.AddRoom("S", Bounds.FromMinMax(new Vector3(10, 0, -10), new Vector3(30, 4, 0)));
        int w = g.AddRoom("W", Bounds.FromMinMax(new Vector3(0, 0, -10), new Vector3(10, 4, 10)));
        g.AddDoorway(n, e, new Vector3(20, 2, 15), Vector3.UnitX, new Vector2(8, 4));
        g.AddDoorway(e, s, new Vector3(25, 2, 0), -Vector3.UnitZ, new Vector2(8, 4));
        g.AddDoorway(s, w, new Vector3(10, 2, -5), -Vector3.UnitX, new Vector2(8, 4));
        g.AddDoorway(w, n, new Vector3(5, 2, 10), Vector3.UnitZ, new Vector2(8, 4));
        var walk = new RoomVisibility();
        var eye = new Vector3(10, 1.6f, 15);
        var vp = ViewProjection(eye, Vector3.UnitX);
        walk.Compute(g, eye, vp);
        Assert.True(walk.VisibleCount >= 2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) walk.Compute(g, eye, vp);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_box_on_screen_is_cut_at_the_eye_not_dropped_or_grown_to_the_whole_view()
    {
        var eye = new Vector3(0, 1.6f, 0);
        var vp = ViewProjection(eye, Vector3.UnitZ);

        // Straight ahead: a small rectangle round the centre.
        var ahead = ScreenRect.OfBox(new Bounds(new Vector3(0, 1.6f, 10), new Vector3(0.5f)), vp);
        Assert.True(ahead.MinX < 0 && ahead.MaxX > 0 && ahead.MinY < 0 && ahead.MaxY > 0);
        Assert.True(ahead.MaxX - ahead.MinX < 0.2f, $"{ahead}");

        // The floor under the camera, running from behind it to 5 m ahead: everything below the horizon down past
        // the bottom edge (its near part is cut at the eye), nothing above the eye.
        var floor = ScreenRect.OfBox(Bounds.FromMinMax(new Vector3(-2, 0, -5), new Vector3(2, 0.1f, 5)), vp);
        Assert.False(floor.IsEmpty);
        Assert.True(floor.MaxY < 0f, $"{floor}");
        Assert.True(floor.MinY < -1f, $"{floor}");

        // Wholly behind the eye: nothing.
        Assert.True(ScreenRect.OfBox(new Bounds(new Vector3(0, 1.6f, -4), new Vector3(1f)), vp).IsEmpty);

        // Off to the right: starts right of centre and runs past the edge (not clamped).
        var right = ScreenRect.OfBox(new Bounds(new Vector3(6, 1.6f, 5), new Vector3(1f)), vp);
        Assert.True(right.MinX > 0f && right.MaxX > 1f, $"{right}");
    }

    private static Matrix4x4 ViewProjection(Vector3 eye, Vector3 forward)
        => Camera.CreateView(eye, forward, Vector3.UnitY) * Camera.CreatePerspective(70f, 16f / 9f, 0.05f, 100f);
}
