using System.Globalization;
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Kit;

/// <summary>
/// A level under construction: its rooms (each in its own frame), the doorways and windows between them, the named
/// anchors scripts find their places by, and the room graph the renderer walks, recorded as the level is built.
/// Build rooms and their openings, dress them, then call <see cref="Finish"/> once: it makes every room's shell
/// around the openings cut so far and merges each room's static geometry.
/// </summary>
/// <example>
/// <code>
/// var level = new Level("Chapter1");
/// var hall = level.AddRoom("Reception", new Frame(Vector3.Zero), new Vector3(7f, 3f, 8f));
/// var corridor = level.AddCorridor("Service", hall.Beyond(Side.East, 0f, 12f), 12f);
/// level.Doorway(hall, Side.East, 0f, corridor);
/// hall.Anchor("PlayerStart", 0f, 0f, -2.6f);
/// level.Finish();
/// var start = level.Anchor("PlayerStart");   // a name that is not there fails the build, naming what is
/// </code>
/// </example>
public sealed class Level
{
    private readonly List<KitRoom> _rooms = new();
    private readonly Dictionary<string, KitRoom> _roomsByName = new(StringComparer.Ordinal);
    private readonly List<KitDoorway> _doorways = new();
    private readonly Dictionary<string, Anchor> _anchors = new(StringComparer.Ordinal);
    private readonly Transform _anchorRoot;

    public Level(string name, Palette? palette = null, Transform? parent = null)
    {
        Name = name;
        Palette = palette ?? new Palette();
        Root = new GameObject(name, parent);
        Graph = Root.AddComponent<RoomGraph>();
        _anchorRoot = new GameObject("Anchors", Root.Transform).Transform;
        Kit = new LevelKit(Root.Transform, Palette);
    }

    public string Name { get; }
    public Palette Palette { get; }

    /// <summary>The level's object: rooms, anchors and the loose geometry hang under it.</summary>
    public GameObject Root { get; }

    /// <summary>The rooms and doorways as built; the renderer walks it.</summary>
    public RoomGraph Graph { get; }

    /// <summary>Geometry that belongs to no room (a yard, a shaft's outside); flushed as "Outside" by <see cref="Finish"/>.</summary>
    public LevelKit Kit { get; }

    public IReadOnlyList<KitRoom> Rooms => _rooms;
    public IReadOnlyList<KitDoorway> Doorways => _doorways;
    public IReadOnlyCollection<Anchor> Anchors => _anchors.Values;

    public bool IsFinished { get; private set; }

    // ----- rooms -----

    /// <summary>A room of <paramref name="size"/> (width, height, depth) with its floor's centre at the frame's origin.</summary>
    public KitRoom AddRoom(string name, Frame frame, Vector3 size, RoomStyle? style = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_roomsByName.ContainsKey(name)) throw new LevelBuildException($"Level '{Name}' already has a room named '{name}'.");
        if (IsFinished) throw new LevelBuildException($"Level '{Name}' is finished; room '{name}' comes too late.");
        var room = new KitRoom(this, name, frame, size, style ?? RoomStyle.Default);
        _rooms.Add(room);
        _roomsByName[name] = room;
        return room;
    }

    /// <summary>
    /// A corridor: a room <paramref name="length"/> long along its frame's z with both ends open, for placing with a
    /// room's <see cref="KitRoom.Beyond"/> and joining with <see cref="Doorway"/>.
    /// </summary>
    public KitRoom AddCorridor(string name, Frame frame, float length, float width = 2f, float height = 2.8f, RoomStyle? style = null)
        => AddRoom(name, frame, new Vector3(width, height, length), style ?? RoomStyle.Service(Palette)).Open(Side.North, Side.South);

    /// <summary>The room named <paramref name="name"/>; a missing one fails the build, naming the rooms there are.</summary>
    public KitRoom Room(string name)
    {
        if (_roomsByName.TryGetValue(name, out var room)) return room;
        throw new LevelBuildException($"Level '{Name}' has no room named '{name}'. Rooms: {string.Join(", ", _roomsByName.Keys)}.");
    }

    // ----- openings -----

    /// <summary>Standard doorway: fits the game's door with its casing (1 m leaf).</summary>
    public const float DoorWidth = 1.2f, DoorHeight = 2.25f;

    /// <summary>
    /// A doorway from <paramref name="a"/>'s <paramref name="side"/> wall, <paramref name="along"/> it, into
    /// <paramref name="b"/>: the opening is cut in both rooms' walls (where they have one) and recorded in the room
    /// graph. Throws when <paramref name="b"/> does not meet that wall there.
    /// </summary>
    /// <remarks>
    /// <paramref name="sill"/> raises the opening off <paramref name="a"/>'s floor (a lift shaft's landing on an upper
    /// floor); in <paramref name="b"/> the opening is cut at the same height in the world.
    /// </remarks>
    public KitDoorway Doorway(KitRoom a, Side side, float along, KitRoom b, float width = DoorWidth, float height = DoorHeight, float sill = 0f)
        => Connect(a, side, along, b, width, height, sill, OpeningKind.Door);

    /// <summary>A window between two rooms (a glass wall into the next room), recorded in the graph like a doorway: the eye passes.</summary>
    public KitDoorway Window(KitRoom a, Side side, float along, KitRoom b, float width, float height, float sill = 1f, bool glazed = true)
    {
        var d = Connect(a, side, along, b, width, height, sill, OpeningKind.Window);
        foreach (var o in d.Openings) o.Glazed = glazed;
        return d;
    }

    /// <summary>A window to the outside (no room beyond), not part of the graph.</summary>
    public Opening Window(KitRoom a, Side side, float along, float width, float height, float sill = 1f, bool glazed = true)
    {
        var o = a.Cut(side, along, width, height, sill, OpeningKind.Window);
        o.Glazed = glazed;
        return o;
    }

    private KitDoorway Connect(KitRoom a, Side side, float along, KitRoom b, float width, float height, float sill, OpeningKind kind)
    {
        if (ReferenceEquals(a, b)) throw new LevelBuildException($"Room '{a.Name}': a doorway joins two different rooms.");
        var openings = new List<Opening>(2);
        if (a.HasWall(side)) openings.Add(a.Cut(side, along, width, height, sill, kind));
        float ta = a.Thickness;
        var mid = a.Frame.ToWorld(a.WallPoint(side, along, sill + height * 0.5f, ta * 0.5f));
        var normal = a.Frame.Direction(side.Outward());

        // The side of b that faces a's wall at that point.
        Side? found = null;
        float bestDistance = float.MaxValue, foundAlong = 0f;
        var p = b.Frame.ToLocal(mid);
        foreach (var s in Sides.All)
        {
            if (Vector3.Dot(b.Frame.Direction(s.Outward()), normal) > -0.99f) continue;
            var rel = p - b.InnerCentre(s);
            float outward = Vector3.Dot(rel, s.Outward());
            float u = Vector3.Dot(rel, s.Along());
            float reach = ta * 0.5f + b.Thickness + 0.05f;
            if (outward < -0.05f || outward > reach) continue;
            if (MathF.Abs(u) + width * 0.5f > b.HalfLength(s) + 0.05f) continue;
            float bSill = p.Y - height * 0.5f;
            if (bSill < -0.05f || bSill + height > b.Height + 0.05f) continue;
            if (outward < bestDistance) { bestDistance = outward; found = s; foundAlong = u; }
        }
        if (found is not { } sb)
            throw new LevelBuildException(string.Create(CultureInfo.InvariantCulture,
                $"Level '{Name}': room '{b.Name}' does not meet the {side} wall of room '{a.Name}' at {along:0.##} m along it (world {mid.X:0.##}, {mid.Y:0.##}, {mid.Z:0.##}); place it with {a.Name}.Beyond({side}, ...)."));
        float sillB = MathF.Max(0f, MathF.Round((p.Y - height * 0.5f) * 1000f) / 1000f);
        if (b.HasWall(sb)) openings.Add(b.Cut(sb, MathF.Round(foundAlong * 1000f) / 1000f, width, height, sillB, kind));

        int index = Graph.AddDoorway(a.Index, b.Index, mid, normal, new Vector2(width, height));
        var frame = new Frame(a.Frame.ToWorld(a.WallPoint(side, along, sill, ta * 0.5f)), a.Frame.Yaw + side.FacingYaw());
        var doorway = new KitDoorway(this, index, a, b, side, sb, frame, width, height, sill, kind, openings);
        _doorways.Add(doorway);
        return doorway;
    }

    /// <summary>Hangs a hinged door in <paramref name="doorway"/> (its own casing replaces the kit's frame) and records that it closes it.</summary>
    public SingleDoor SingleDoor(KitDoorway doorway, string? name = null, float angle = 95f, float duration = 1.2f)
    {
        var f = doorway.Frame;
        var door = DoorVisuals.CreateSingleDoor(name ?? doorway.Name + " door", f.Origin, f.Yaw, angle, duration, Root.Transform);
        doorway.Hang(door, ownCasing: true);
        return door;
    }

    /// <summary>Hangs a two-leaf sliding door (2 m of leaves: the doorway should be 2.2 m wide).</summary>
    public DoubleDoor DoubleDoor(KitDoorway doorway, string? name = null, float range = 0.95f, float duration = 1.5f, float timedelay = 0.3f)
    {
        var f = doorway.Frame;
        var door = DoorVisuals.CreateDoubleDoor(name ?? doorway.Name + " door", f.Origin, f.Yaw, range, duration, timedelay, Root.Transform);
        doorway.Hang(door, ownCasing: true);
        return door;
    }

    /// <summary>Hangs a one-panel sliding door.</summary>
    public SlidingDoor SlidingDoor(KitDoorway doorway, string? name = null, Direction direction = Direction.X, float range = 1.05f, float duration = 1.2f, float timedelay = 0f)
    {
        var f = doorway.Frame;
        var door = DoorVisuals.CreateSlidingDoor(name ?? doorway.Name + " door", f.Origin, f.Yaw, direction, range, duration, timedelay, Root.Transform);
        doorway.Hang(door, ownCasing: true);
        return door;
    }

    // ----- lifts -----

    /// <summary>Inside measures of a lift shaft (the game's cabin is 2.4 m square and 2.6 m tall).</summary>
    public const float ShaftWidth = 2.8f, ShaftHeadroom = 3.2f;

    /// <summary>
    /// A lift: a shaft room (its floor at the frame's origin, landings on its North side) and the game's freight lift
    /// with a stop at each of <paramref name="floors"/> (heights above the shaft's floor), its cabin opening North.
    /// Each stop is also an anchor "<paramref name="name"/>.Stop<i>i</i>" on the cabin's floor facing out. Join floors
    /// with <see cref="KitLift.Landing"/>.
    /// </summary>
    public KitLift AddLift(string name, Frame frame, IReadOnlyList<float> floors, float speed = 1.5f, float timeDelay = 2f)
    {
        if (floors.Count < 2) throw new LevelBuildException($"Lift '{name}' needs at least two floors.");
        float top = floors.Max();
        var shaft = AddRoom(name, frame, new Vector3(ShaftWidth, top + ShaftHeadroom, ShaftWidth), new RoomStyle { Floor = Palette.Concrete, Wall = Palette.Concrete, Skirting = false });
        var stops = new List<Vector3>(floors.Count);
        for (int i = 0; i < floors.Count; i++)
        {
            var at = frame.ToWorld(0f, floors[i], 0f);
            stops.Add(at);
            AddAnchor(name + ".Stop" + i.ToString(CultureInfo.InvariantCulture), at, frame.Yaw, name);
        }
        var elevator = DoorVisuals.CreateElevator(name + " lift", stops, speed, timeDelay, frame.Yaw, Root.Transform);
        return new KitLift(this, shaft, elevator, floors);
    }

    // ----- anchors -----

    /// <summary>A named point in the world with a facing (world yaw).</summary>
    public Anchor AddAnchor(string name, Vector3 position, float yaw = 0f, string? room = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_anchors.ContainsKey(name)) throw new LevelBuildException($"Level '{Name}' already has an anchor named '{name}'.");
        var go = new GameObject(name, _anchorRoot);
        go.Transform.SetPositionAndRotation(position, Quaternions.Euler(0f, yaw, 0f));
        var anchor = new Anchor(name, go.Transform, yaw, room);
        _anchors[name] = anchor;
        return anchor;
    }

    /// <summary>A named point of a frame (local position and yaw).</summary>
    public Anchor AddAnchor(string name, Frame frame, Vector3 local, float yaw = 0f)
        => AddAnchor(name, frame.ToWorld(local), frame.Yaw + yaw);

    /// <summary>The anchor named <paramref name="name"/>; a missing one fails the build with the names there are.</summary>
    public Anchor Anchor(string name)
    {
        if (TryGetAnchor(name, out var anchor)) return anchor;
        var known = _anchors.Keys.Order(StringComparer.Ordinal);
        throw new LevelBuildException($"Level '{Name}' has no anchor named '{name}'. Anchors: {(_anchors.Count == 0 ? "none" : string.Join(", ", known))}.");
    }

    public bool TryGetAnchor(string name, out Anchor anchor) => _anchors.TryGetValue(name, out anchor!);

    /// <summary>The anchors' transforms in order of their names (a registry list: respawn points, target points).</summary>
    public List<Transform> Points(params string[] names)
    {
        var list = new List<Transform>(names.Length);
        foreach (var n in names) list.Add(Anchor(n).Transform);
        return list;
    }

    // ----- light -----

    /// <summary>A new bake group for lamps that are switched together (a room whose lights come on, a flickering tube).</summary>
    public int NewBakeGroup() => LevelKit.NewBakeGroup();

    // ----- finishing -----

    /// <summary>Makes every room's shell around its openings and merges each room's static geometry; once.</summary>
    public void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        foreach (var room in _rooms) room.Build();
        if (Kit.HasPending) Kit.Flush("Outside");
    }
}

/// <summary>A lift built by <see cref="Level.AddLift"/>: its shaft, the game's elevator and the floors it stops at.</summary>
public sealed class KitLift
{
    private readonly Level _level;

    internal KitLift(Level level, KitRoom shaft, Elevator elevator, IReadOnlyList<float> floors)
    {
        _level = level; Shaft = shaft; Elevator = elevator; Floors = floors;
    }

    public KitRoom Shaft { get; }
    public Elevator Elevator { get; }
    public IReadOnlyList<float> Floors { get; }

    /// <summary>The landing of floor <paramref name="floor"/> into <paramref name="room"/> (placed with <c>Shaft.Beyond(Side.North, ...)</c> at that height).</summary>
    public KitDoorway Landing(int floor, KitRoom room, float width = 1.6f, float height = 2.4f)
        => _level.Doorway(Shaft, Side.North, 0f, room, width, height, Floors[floor]);
}

/// <summary>A doorway (or see-through window) between two rooms, as recorded in the room graph.</summary>
public sealed class KitDoorway
{
    private readonly Level _level;

    internal KitDoorway(Level level, int index, KitRoom a, KitRoom b, Side sideA, Side sideB, Frame frame, float width, float height, float sill, OpeningKind kind, List<Opening> openings)
    {
        _level = level;
        Index = index; A = a; B = b; SideA = sideA; SideB = sideB; Frame = frame; Width = width; Height = height; Sill = sill; Kind = kind;
        Openings = openings;
    }

    public int Index { get; }
    public KitRoom A { get; }
    public KitRoom B { get; }
    public Side SideA { get; }
    public Side SideB { get; }
    public float Width { get; }
    public float Height { get; }
    public float Sill { get; }

    /// <summary>A doorway the player walks through, or a window the eye passes.</summary>
    public OpeningKind Kind { get; }

    /// <summary>The doorway's frame: origin on its threshold in the middle of the wall, +z pointing from A into B.</summary>
    public Frame Frame { get; }

    public string Name => A.Name + "-" + B.Name;

    /// <summary>The openings cut for it (one per room that has a wall there).</summary>
    public IReadOnlyList<Opening> Openings { get; }

    /// <summary>What closes it, if anything.</summary>
    public IDoorwayBlocker? Blocker { get; private set; }

    /// <summary>Records <paramref name="blocker"/> (a door hung here) as what shuts this doorway; with its own casing the kit's frame is left off.</summary>
    public void Hang(IDoorwayBlocker blocker, bool ownCasing = false)
    {
        ArgumentNullException.ThrowIfNull(blocker);
        Blocker = blocker;
        _level.Graph.SetBlocker(Index, blocker);
        if (ownCasing) foreach (var o in Openings) o.Framed = false;
    }
}
