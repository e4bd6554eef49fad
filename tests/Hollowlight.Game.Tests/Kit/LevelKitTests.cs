/*
 * Builds small levels with the kit and compares what Level recorded with what was asked for. A
 * test opens a build on the engine, adds rooms, doorways, doors, anchors or lamps to a Level,
 * calls Finish, closes the build and then reads the level's graph, anchors or components. The main
 * theory takes its layouts by name from LayoutNamed and checks graph and colliders against the
 * expected rooms and doorways. Another theory expects a LevelBuildException with a telling message
 * for layouts that cannot be built.
 */
using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Kit;

/// <summary>
/// The kit records what it builds: the room graph of a table of small layouts matches their rooms, doorways and
/// doors; openings go through both rooms' walls; anchors follow their room's frame; bad layouts fail by name.
/// </summary>
[Collection(Registries.Name)]
public sealed class LevelKitTests : IDisposable
{
    private readonly GameEngine _engine;

    /// <summary>
    /// Runs before each test, and drops statics left by an earlier one before the new engine is
    /// made.
    /// </summary>
    public LevelKitTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine(new ListLoggerFactory());
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
    }

    /// <summary>A layout: rooms by name and the doorways between them ("A-B", with a door or not).</summary>
    public sealed record Layout(string Name, Func<Level, List<(KitDoorway Doorway, Door? Door)>> Build, string[] Rooms, (string A, string B, bool Door)[] Doorways);

    /// <summary>
    /// Width, height and depth in metres. A wall of such a room runs from -2 to 2 along its length,
    /// which the "too wide" case depends on.
    /// </summary>
    private static readonly Vector3 Small = new(4f, 3f, 4f);

    /// <summary>
    /// Holds names and not Layout objects, so each case shows up under a readable name in the test
    /// results. A name added here needs its own arm in LayoutNamed, or the test stops with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "one room", "two rooms through a door", "corridor between two rooms", "turned wing", "window and doorway", "lift between two floors" };

    /// <summary>
    /// Nothing is built here: Build is a delegate that the test runs later, inside an open build.
    /// The list it returns must be in the same order as the Doorways array beside it, since the
    /// test pairs the two by index.
    /// </summary>
    private static Layout LayoutNamed(string name) => name switch
    {
        "one room" => new(name, level =>
        {
            // With no doorway the later loops over `built` have nothing to do, so this case checks
            // the room alone.
            level.AddRoom("Cell", Frame.World, Small);
            return [];
        }, ["Cell"], []),

        "two rooms through a door" => new(name, level =>
        {
            var a = level.AddRoom("Office", Frame.World, Small);
            // Beyond is told the depth of the room about to be placed, here the 4 m of Small, so
            // that the new room's near wall meets Office's north wall.
            var b = level.AddRoom("Store", a.Beyond(Side.North, 0f, 4f), Small);
            var d = level.Doorway(a, Side.North, 0.5f, b);
            return [(d, level.SingleDoor(d))];
        }, ["Office", "Store"], [("Office", "Store", true)]),

        "corridor between two rooms" => new(name, level =>
        {
            var a = level.AddRoom("Lobby", Frame.World, new Vector3(6f, 3f, 5f));
            var c = level.AddCorridor("Hall", a.Beyond(Side.East, 0f, 10f), 10f);
            var b = level.AddRoom("Ward", c.Beyond(Side.North, 0f, 5f), new Vector3(5f, 3f, 5f));
            var d1 = level.Doorway(a, Side.East, 0f, c);
            var d2 = level.Doorway(c, Side.North, 0f, b, width: 2.2f);
            // One open doorway and one with a door in the same layout, so a blocker recorded on
            // the wrong doorway would show.
            return [(d1, null), (d2, level.DoubleDoor(d2))];
        }, ["Lobby", "Hall", "Ward"], [("Lobby", "Hall", false), ("Hall", "Ward", true)]),

        "turned wing" => new(name, level =>
        {
            // Everything in a frame turned 90 degrees and moved: the graph must be the same as unturned.
            var wing = new Frame(new Vector3(20f, 0f, -5f), 90f);
            var a = level.AddRoom("Bar", wing.Child(0f, 0f, 0f), new Vector3(6f, 3.2f, 6f));
            // Kitchen and the doorway below are both shifted by 1 along Bar's west wall, which
            // puts the doorway opposite the middle of Kitchen.
            var b = level.AddRoom("Kitchen", a.Beyond(Side.West, 1f, 4f), new Vector3(5f, 3.2f, 4f));
            var d = level.Doorway(a, Side.West, 1f, b);
            return [(d, level.SlidingDoor(d))];
        }, ["Bar", "Kitchen"], [("Bar", "Kitchen", true)]),

        "window and doorway" => new(name, level =>
        {
            var a = level.AddRoom("Atrium", Frame.World, new Vector3(8f, 4f, 8f));
            var b = level.AddRoom("Booth", a.Beyond(Side.South, 0f, 3f), new Vector3(8f, 4f, 3f));
            // The window is 2 m wide around -2, so it covers -3 to -1 and stays clear of the
            // doorway at 2 in the same wall. Both join the same two rooms, so the graph has to
            // keep two entries for one pair.
            var w = level.Window(a, Side.South, -2f, b, width: 2f, height: 1.2f, sill: 1f);
            var d = level.Doorway(a, Side.South, 2f, b);
            return [(w, null), (d, null)];
        }, ["Atrium", "Booth"], [("Atrium", "Booth", false), ("Atrium", "Booth", false)]),

        "lift between two floors" => new(name, level =>
        {
            // The floors are heights above the shaft's own frame, which lies at -4, so the
            // landings are at world heights -4 and 0. Lower is 3 m high and ends at -1, under
            // Upper's floor.
            var lift = level.AddLift("Freight", new Frame(new Vector3(0f, -4f, 0f), 180f), [0f, 4f]);
            // Half the shaft, 0.2 m between, then half of the room's 6 m depth: the room's near
            // side ends up 0.2 m from the shaft's edge.
            var lower = level.AddRoom("Lower", lift.Shaft.Frame.Child(new Vector3(0f, 0f, Level.ShaftWidth * 0.5f + 0.2f + 3f)), new Vector3(6f, 3f, 6f));
            var upper = level.AddRoom("Upper", lift.Shaft.Frame.Child(new Vector3(0f, 4f, Level.ShaftWidth * 0.5f + 0.2f + 3f)), new Vector3(6f, 3f, 6f));
            return [(lift.Landing(0, lower), null), (lift.Landing(1, upper), null)];
        }, ["Freight", "Lower", "Upper"], [("Freight", "Lower", false), ("Freight", "Upper", false)]),

        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Checks in three passes: rooms by index, doorways by the index the kit gave them, and last
    /// the colliders, with rays sent through the openings once the doors have had time to open.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_room_graph_matches_the_rooms_doorways_and_doors_built(string layoutName)
    {
        var layout = LayoutNamed(layoutName);
        _engine.BeginBuild();
        var level = new Level(layoutName);
        var built = layout.Build(level);
        level.Finish();
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        var graph = level.Graph;

        // Compares order as well as names. The loop below uses one index for level.Rooms and
        // graph.Rooms, so the two must run in step.
        Assert.Equal(layout.Rooms, graph.Rooms.Select(r => r.Name));
        for (int i = 0; i < graph.Rooms.Count; i++)
        {
            var room = level.Rooms[i];
            Assert.Same(room.Root, graph.Rooms[i].Root);
            Assert.Equal(room.Bounds, graph.Rooms[i].Bounds);
            // The room's middle is found in that room and nowhere smaller.
            Assert.Equal(i, graph.FindRoom(room.Frame.ToWorld(new Vector3(0f, 1f, 0f))));
            // Its shell is merged static geometry under its root.
            var renderers = room.Root.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
        }

        // The order inside a pair counts too: RoomA is the room whose wall was named when the
        // doorway was made, or the lift's shaft for a landing.
        Assert.Equal(layout.Doorways.Select(d => (d.A, d.B)), graph.Doorways.Select(d => (graph.Rooms[d.RoomA].Name, graph.Rooms[d.RoomB].Name)));
        for (int i = 0; i < built.Count; i++)
        {
            var (doorway, door) = built[i];
            var recorded = graph.Doorways[doorway.Index];
            // A window or an open doorway has no blocker, and a doorway with a door must have one.
            Assert.Equal(layout.Doorways[i].Door, recorded.Blocker is not null);
            if (door is not null) Assert.Same(door, recorded.Blocker);
            // The doorway's centre lies between its two rooms; its normal points from A into B.
            var a = graph.Rooms[recorded.RoomA].Bounds;
            var b = graph.Rooms[recorded.RoomB].Bounds;
            // One of the two boxes is enough, since a centre that sits in the wall between them
            // need not fall inside both.
            Assert.True(a.Contains(recorded.Center) || b.Contains(recorded.Center), $"doorway {i} at {recorded.Center} touches neither room");
            // A positive dot product asks for the right half-space and no exact angle, so it also
            // holds where B's centre is off to one side of the doorway.
            Assert.True(Vector3.Dot(recorded.Normal, b.Center - a.Center) > 0f, $"doorway {i} faces away from {graph.Rooms[recorded.RoomB].Name}");
            Assert.Equal(new Vector2(doorway.Width, doorway.Height), recorded.Size);
        }

        // Every doorway goes through both rooms' walls: with its door open, a ray through it meets nothing (a window's pane stops it).
        foreach (var (_, door) in built) door?.OpenDoor();
        // 150 ticks are 2.5 s, time for doors with the default duration to finish; a leaf still
        // moving could stop the ray below.
        for (int f = 0; f < 150; f++) _engine.Tick(1f / 60f);
        foreach (var (doorway, _) in built)
        {
            var recorded = graph.Doorways[doorway.Index];
            // The ray is 1.2 m long, 0.6 m to either side of the centre, so it crosses the walls
            // of both rooms. An opening cut in just one of them would leave the other wall in its
            // way.
            bool blocked = WallBetween(recorded.Center - recorded.Normal * 0.6f, recorded.Center + recorded.Normal * 0.6f);
            Assert.True(blocked == (doorway.Kind == OpeningKind.Window), $"doorway {doorway.Name} at {recorded.Center}: {(blocked ? "walled up" : "a window without its pane")}");
        }
    }

    [Fact]
    public void A_door_closes_its_doorway_until_it_opens()
    {
        _engine.BeginBuild();
        var level = new Level("Doors");
        var a = level.AddRoom("A", Frame.World, Small);
        var b = level.AddRoom("B", a.Beyond(Side.North, 0f, 4f), Small);
        var d = level.Doorway(a, Side.North, 0f, b);
        // With a duration of 0 a single tick between OpenDoor and the check is enough.
        var door = level.SingleDoor(d, duration: 0f);
        level.Finish();
        _engine.EndBuild();
        _engine.Tick(1f / 60f);

        // Fetched once and asked again after each change, so IsOpen has to follow the door and not
        // be a value fixed when the graph was made.
        var recorded = level.Graph.Doorways[d.Index];
        Assert.False(recorded.IsOpen);
        door.OpenDoor();
        _engine.Tick(1f / 60f);
        Assert.True(recorded.IsOpen);
        door.SetDoor(false);
        door.CloseDoor();
        _engine.Tick(1f / 60f);
        Assert.False(recorded.IsOpen);
    }

    [Fact]
    public void Anchors_follow_their_room_and_resolve_by_name_and_a_missing_name_fails_naming_the_ones_there_are()
    {
        _engine.BeginBuild();
        var level = new Level("Wing");
        var room = level.AddRoom("Store", new Frame(new Vector3(10f, 2f, 0f), 90f), Small);
        room.Anchor("Shelf", 1f, 0f, 1.5f, yaw: 90f);
        // Added to the level itself, while Shelf is added through its room; the lookups below find
        // both by plain name.
        level.AddAnchor("Gate", new Vector3(0f, 0f, -3f));
        level.Finish();
        _engine.EndBuild();

        var shelf = level.Anchor("Shelf");
        // Local (1, 0, 1.5) in a frame turned a quarter: x runs along world -z, z along world +x.
        AssertNear(new Vector3(11.5f, 2f, -1f), shelf.Position);
        // The room's 90 degrees and the anchor's own 90 add up to 180, which looks along world -z,
        // as the next check confirms.
        Assert.Equal(180f, shelf.Yaw);
        AssertNear(new Vector3(0f, 0f, -1f), shelf.Forward);
        Assert.Equal("Store", shelf.Room);
        // The result follows the order of the names asked for, although Shelf was added before
        // Gate.
        Assert.Equal(new[] { "Gate", "Shelf" }, level.Points("Gate", "Shelf").Select(t => t.GameObject.Name));

        var missing = Assert.Throws<LevelBuildException>(() => level.Anchor("Shelve"));
        Assert.Contains("no anchor named 'Shelve'", missing.Message);
        Assert.Contains("Gate, Shelf", missing.Message);
        // A name already taken is refused instead of replacing the earlier anchor.
        Assert.Throws<LevelBuildException>(() => level.AddAnchor("Gate", Vector3.Zero));
    }

    /// <summary>
    /// A kind for the switch in the test, and a piece of the message it must fail with. "same name"
    /// has no case of its own and lands in the default arm, as would a misspelt kind.
    /// </summary>
    public static TheoryData<string, string> BadLayouts => new()
    {
        { "apart", "does not meet the North wall of room 'A'" },
        { "too wide", "does not fit the wall" },
        { "overlap", "overlaps the one at" },
        { "same name", "already has a room named 'A'" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_layout_that_cannot_be_built_fails_with_what_is_wrong(string kind, string message)
    {
        _engine.BeginBuild();
        var level = new Level("Bad");
        var a = level.AddRoom("A", Frame.World, Small);
        // Room A is made outside the delegate, so an exception from that step would fail the test
        // and not pass for the expected one.
        var ex = Assert.Throws<LevelBuildException>(() =>
        {
            switch (kind)
            {
                case "apart":
                    // A metre of nothing between the rooms.
                    level.Doorway(a, Side.North, 0f, level.AddRoom("B", a.Beyond(Side.North, 0f, 4f, gap: 1f), Small));
                    break;
                case "too wide":
                    // The wall ends at 2, so a doorway centred at 1.5 has half a metre left on
                    // that side, too little for its width.
                    level.Doorway(a, Side.North, 1.5f, level.AddRoom("B", a.Beyond(Side.North, 0f, 4f), Small));
                    break;
                case "overlap":
                    a.Cut(Side.East, 0f, 1.2f, 2.2f);
                    // The first opening covers -0.6 to 0.6 and this one 0.2 to 1.4, so they share
                    // 0.4 m of wall.
                    a.Cut(Side.East, 0.8f, 1.2f, 2.2f);
                    break;
                default:
                    level.AddRoom("A", Frame.World, Small);
                    break;
            }
        });
        // Reached because Assert.Throws has caught the exception, so the engine is not left inside
        // an open build when it is disposed.
        _engine.EndBuild();
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void Level_geometry_is_static_and_fixed_lamps_are_baked_with_a_group_per_flickering_tube()
    {
        _engine.BeginBuild();
        var level = new Level("Lit");
        var room = level.AddRoom("Hall", Frame.World, new Vector3(6f, 3f, 10f));
        // A group made by hand and passed to the steady tube; the flickering ones are given none
        // and must come out with groups of their own.
        int switched = level.NewBakeGroup();
        var steady = room.Tube("Steady", 0f, -3f, Palette.TubeWhite, 1f, 8f, bakeGroup: switched);
        var failing1 = room.Tube("Failing", 0f, 0f, Palette.TubeWhite, 1f, 8f, flicker: true, seed: 3);
        var failing2 = room.Tube("Failing 2", 0f, 3f, Palette.TubeWhite, 1f, 8f, flicker: true, seed: 4);
        level.Finish();
        _engine.EndBuild();

        Assert.All(room.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Transform.Parent?.GameObject.Name == "Shell"), r => Assert.True(r.IsStatic));
        // The check above also passes on an empty set, so this one makes sure there is shell
        // geometry to be static.
        Assert.Contains(room.Root.GetComponentsInChildren<MeshRenderer>(), r => r.Transform.Parent?.GameObject.Name == "Shell");
        Assert.All(new[] { steady, failing1, failing2 }, l => Assert.True(l.Baked));
        Assert.Equal(switched, steady.BakeGroup);
        Assert.NotEqual(0, failing1.BakeGroup);
        Assert.NotEqual(failing1.BakeGroup, failing2.BakeGroup);
        Assert.NotEqual(switched, failing1.BakeGroup);
        Assert.NotNull(failing1.GetComponent<FlickeringLight>());
        Assert.Null(steady.GetComponent<FlickeringLight>());
    }

    // True when a ray between the two points hits one of the level's colliders.
    private static bool WallBetween(Vector3 from, Vector3 to)
    {
        // The two points must differ, since normalizing a zero vector gives NaN. The ray ends at
        // `to`, so a collider further on does not count.
        var dir = to - from;
        return Physics.Raycast(from, Vector3.Normalize(dir), dir.Length());
    }

    /// <summary>
    /// Within a millimetre by default: turning a frame goes through floating-point arithmetic, so
    /// exact equality could fail on a correct result.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
