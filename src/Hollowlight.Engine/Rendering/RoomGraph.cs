using System.Numerics;

namespace Hollowlight.Engine.Rendering;

/// <summary>
/// Something that can shut a doorway for the eye: a door leaf, a shutter, a lift's doors. Implemented by the game's
/// doors; read by the renderer's room walk every frame, so the getter must be cheap and allocate nothing.
/// </summary>
public interface IDoorwayBlocker
{
    /// <summary>True while nothing can be seen through the doorway.</summary>
    bool ClosesDoorway { get; }
}

/// <summary>One room of a level: a world-space box and the scene object that holds its static geometry.</summary>
public sealed class Room
{
    internal readonly List<int> _doorways = new(4);

    internal Room(int index, string name, Bounds bounds, GameObject? root)
    {
        Index = index;
        Name = name;
        Bounds = bounds;
        Root = root;
    }

    public int Index { get; }
    public string Name { get; }

    /// <summary>The space the room encloses, walls included.</summary>
    public Bounds Bounds { get; }

    /// <summary>The object whose renderers are this room's geometry; null when the room only marks space.</summary>
    public GameObject? Root { get; }

    /// <summary>Indices of the doorways that open from this room.</summary>
    public IReadOnlyList<int> Doorways => _doorways;
}

/// <summary>
/// An opening between two rooms: a rectangle in world space. <see cref="Normal"/> points from
/// <see cref="RoomA"/> into <see cref="RoomB"/>; <see cref="Size"/> is (width, height) of the opening.
/// </summary>
public sealed class Doorway
{
    internal Doorway(int index, int roomA, int roomB, Vector3 center, Vector3 normal, Vector2 size)
    {
        Index = index;
        RoomA = roomA;
        RoomB = roomB;
        Center = center;
        Normal = normal;
        Size = size;
    }

    public int Index { get; }
    public int RoomA { get; }
    public int RoomB { get; }
    public Vector3 Center { get; }
    public Vector3 Normal { get; }
    public Vector2 Size { get; }

    /// <summary>What closes this doorway, if anything (a door hung in it).</summary>
    public IDoorwayBlocker? Blocker { get; internal set; }

    public bool IsOpen => Blocker is null || !Blocker.ClosesDoorway;

    /// <summary>The room on the other side from <paramref name="room"/>.</summary>
    public int Other(int room) => room == RoomA ? RoomB : RoomA;
}

/// <summary>
/// The rooms and doorways of a level as its builder records them. The renderer walks it to draw only the rooms
/// that can be seen; tests compare it with what was built. It belongs to a scene (it is a component), so it goes
/// when its scene unloads; the most recently enabled graph is the one the renderer uses.
/// </summary>
public sealed class RoomGraph : Behaviour
{
    private readonly List<Room> _rooms = new();
    private readonly List<Doorway> _doorways = new();
    private RenderWorld? _world;

    public IReadOnlyList<Room> Rooms => _rooms;
    public IReadOnlyList<Doorway> Doorways => _doorways;

    /// <summary>Bumped whenever a room or doorway is added, so what was worked out from the graph can be redone.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a room and returns its index.</summary>
    public int AddRoom(string name, Bounds bounds, GameObject? root = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var room = new Room(_rooms.Count, name, bounds, root);
        _rooms.Add(room);
        Version++;
        return room.Index;
    }

    /// <summary>Adds a doorway from <paramref name="roomA"/> to <paramref name="roomB"/> and returns its index.</summary>
    public int AddDoorway(int roomA, int roomB, Vector3 center, Vector3 normal, Vector2 size, IDoorwayBlocker? blocker = null)
    {
        if ((uint)roomA >= (uint)_rooms.Count) throw new ArgumentOutOfRangeException(nameof(roomA));
        if ((uint)roomB >= (uint)_rooms.Count) throw new ArgumentOutOfRangeException(nameof(roomB));
        if (roomA == roomB) throw new ArgumentException("A doorway joins two different rooms.", nameof(roomB));
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : throw new ArgumentException("The doorway needs a facing.", nameof(normal));
        var doorway = new Doorway(_doorways.Count, roomA, roomB, center, n, size) { Blocker = blocker };
        _doorways.Add(doorway);
        _rooms[roomA]._doorways.Add(doorway.Index);
        _rooms[roomB]._doorways.Add(doorway.Index);
        Version++;
        return doorway.Index;
    }

    /// <summary>Hangs <paramref name="blocker"/> in doorway <paramref name="doorway"/> (null takes it away).</summary>
    public void SetBlocker(int doorway, IDoorwayBlocker? blocker) => _doorways[doorway].Blocker = blocker;

    /// <summary>The room holding <paramref name="point"/> (the smallest, where rooms overlap); -1 outside every room.</summary>
    public int FindRoom(Vector3 point)
    {
        int best = -1;
        float bestVolume = float.MaxValue;
        for (int i = 0; i < _rooms.Count; i++)
        {
            var b = _rooms[i].Bounds;
            if (!b.Contains(point)) continue;
            float volume = b.Extents.X * b.Extents.Y * b.Extents.Z;
            if (volume < bestVolume) { bestVolume = volume; best = i; }
        }
        return best;
    }

    /// <summary>
    /// The room <paramref name="transform"/> belongs to: the room whose <see cref="Room.Root"/> holds it (the nearest
    /// such ancestor), else the room holding <paramref name="fallbackPoint"/>; -1 when neither finds one.
    /// </summary>
    public int RoomOf(Transform transform, Vector3 fallbackPoint)
    {
        for (var t = transform; t is not null; t = t.Parent)
            for (int i = 0; i < _rooms.Count; i++)
                if (ReferenceEquals(_rooms[i].Root, t.GameObject)) return i;
        return FindRoom(fallbackPoint);
    }

    protected override void OnEnable()
    {
        _world ??= RenderWorld.For(GameEngine.Current);
        _world.RoomGraph = this;
    }

    protected override void OnDisable()
    {
        if (_world is not null && ReferenceEquals(_world.RoomGraph, this)) _world.RoomGraph = null;
    }
}
