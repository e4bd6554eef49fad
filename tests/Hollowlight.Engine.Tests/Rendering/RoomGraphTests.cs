/*
 * Builds one small graph of three rooms and a doorway inside a live engine, then checks it step by
 * step in a single test, so later assertions depend on the door state left by earlier ones.
 */
using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Engine.Tests.Rendering;

public sealed class RoomGraphTests
{
    private sealed class Door : IDoorwayBlocker
    {
        public bool Shut;
        public bool ClosesDoorway => Shut;
    }

    [Fact]
    public void Rooms_and_doorways_link_both_ways_the_smallest_room_holds_a_point_and_a_shut_door_closes_its_doorway()
    {
        using var engine = new GameEngine();
        var graph = new GameObject("Rooms").AddComponent<RoomGraph>();
        // Adding the component is enough to make the graph the engine's current one; no separate
        // registration call is made.
        Assert.Same(graph, RenderWorld.For(engine).RoomGraph);

        int hall = graph.AddRoom("Hall", Bounds.FromMinMax(new Vector3(0, 0, 0), new Vector3(20, 4, 10)));
        // Lies wholly inside the hall, so the point (3, 1, 3) is in both rooms and the smaller one
        // must win.
        int closet = graph.AddRoom("Closet", Bounds.FromMinMax(new Vector3(2, 0, 2), new Vector3(4, 3, 4)));
        int yard = graph.AddRoom("Yard", Bounds.FromMinMax(new Vector3(20, 0, 0), new Vector3(40, 4, 10)));
        var door = new Door();
        // The direction has length 2 on purpose: the stored normal must come back as length 1.
        int d = graph.AddDoorway(hall, yard, new Vector3(20, 1, 5), new Vector3(2, 0, 0), new Vector2(1.2f, 2.2f), door);

        Assert.Equal([d], graph.Rooms[hall].Doorways);
        Assert.Equal([d], graph.Rooms[yard].Doorways);
        Assert.Equal(Vector3.UnitX, graph.Doorways[d].Normal);
        Assert.Equal(yard, graph.Doorways[d].Other(hall));
        Assert.Equal(closet, graph.FindRoom(new Vector3(3, 1, 3)));
        Assert.Equal(hall, graph.FindRoom(new Vector3(10, 1, 5)));
        Assert.Equal(-1, graph.FindRoom(new Vector3(-5, 1, 5)));

        Assert.True(graph.Doorways[d].IsOpen);
        // The graph isn't told of the change, so IsOpen has to ask the blocker on each read.
        door.Shut = true;
        Assert.False(graph.Doorways[d].IsOpen);
        graph.SetBlocker(d, null);
        Assert.True(graph.Doorways[d].IsOpen);

        Assert.Throws<ArgumentException>(() => graph.AddDoorway(hall, hall, Vector3.Zero, Vector3.UnitX, Vector2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => graph.AddDoorway(hall, 9, Vector3.Zero, Vector3.UnitX, Vector2.One));

        graph.Enabled = false;
        Assert.Null(RenderWorld.For(engine).RoomGraph);
    }
}
