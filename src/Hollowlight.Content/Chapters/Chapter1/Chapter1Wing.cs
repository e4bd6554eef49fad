using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using static Hollowlight.Content.Chapters.Chapter1Layout;
using Key = Hollowlight.Game.Items.Key;
using Lock = Hollowlight.Game.Items.Lock;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The entrance wing's geometry and mechanisms, made in the order the kit wants (rooms, openings, doors, then the
/// level's finish) and kept for the script's registry. Positions are world metres (x east, z north); rooms are
/// north-up, so a room's local point is the world point less its centre.
/// </summary>
internal sealed partial class Wing(Level level)
{
    private readonly Palette _p = level.Palette;
    private readonly Dictionary<string, KitRoom> _rooms = new();
    private readonly List<Door> _doors = new(new Door[13]);
    private readonly List<ClickLock> _switches = new(new ClickLock[5]);
    private readonly List<(Vector3 Min, Vector3 Max)> _walkable = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _obstacles = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _platforms = [];
    private readonly List<Transform> _pads = [];
    private readonly Dictionary<string, Transform> _points = new();
    private readonly GameObject[] _gates = new GameObject[Chapter1Index.CheckpointCount];

    public DadadooControl Guide { get; private set; } = null!;
    public BanbigControl Porter { get; private set; } = null!;
    public NpcControl Doctor { get; private set; } = null!;
    public Remote Remote { get; private set; } = null!;
    public Key KeyCard { get; private set; } = null!;
    public Glass AtriumPanel { get; private set; } = null!;
    public Glass OfficeWindow { get; private set; } = null!;
    public PressurePlate Plate { get; private set; } = null!;
    public GameObject Indicator { get; private set; } = null!;

    private RotationLock _board = null!;
    private Lock _guideCard = null!, _cabinet = null!, _fusePanel = null!;
    private CardLock _reader = null!;
    private ElectricLock _keypad = null!;
    private NineButtonLock _liftPanel = null!;
    private Sensor _sensor = null!;
    private Elevator _serviceLift = null!, _freightLift = null!;
    private readonly List<Item> _batteries = [], _pieces = [], _fuses = [];
    private Item _handle = null!;

    public void BuildRooms()
    {
        Shells();
        Openings();
        Lifts();
        DressReception();
        DressWashrooms();
        DressFirstAid();
        DressAtrium();
        DressStaffWing();
        DressPlateRoomAndGap();
        DressMusicRoom();
        DressSecurityAndOffice();
        DressFreightHallAndChase();
        DressMaintenanceAndControl();
        DressTheWing();
        Pads();
        Characters();
        Checkpoints();
        BuildHintViews();
    }

    // ----- rooms -----

    private KitRoom R(string name) => _rooms[name];

    private KitRoom Add(RoomPlan plan, RoomStyle style)
    {
        var room = level.AddRoom(plan.Name, new Frame(plan.Centre), plan.Size, style);
        _rooms[plan.Name] = room;
        var half = plan.Size * 0.5f;
        _walkable.Add((plan.Centre - new Vector3(half.X, 0f, half.Z), plan.Centre + new Vector3(half.X, 0f, half.Z)));
        return room;
    }

    private void Shells()
    {
        var tiles = _p.Variant(_p.Floor, "Reception tiles", Rgba.FromHex("#515c5a"));
        var carpet = _p.Variant(_p.Fabric, "Lobby carpet", Rgba.FromHex("#3a2a30"));
        var wash = _p.Variant(_p.Floor, "Washroom tiles", Rgba.FromHex("#5e6a66"), 0.35f);
        var sick = _p.Variant(_p.WallPaint, "Washroom paint", Rgba.FromHex("#34453c"));
        var atriumFloor = _p.Variant(_p.Floor, "Atrium stone", Rgba.FromHex("#4d4a45"), 0.55f);
        var cream = _p.Variant(_p.Wall, "Cream plaster", Rgba.FromHex("#6d685c"));
        var service = RoomStyle.Service(_p);
        var music = _p.Variant(_p.WallPaint, "Music room paint", Rgba.FromHex("#4a2c38"));

        Add(Reception, new RoomStyle { Floor = tiles, Dado = true });
        Add(WashroomLobby, new RoomStyle { Floor = wash, Wall = sick, Dado = true });
        Add(Washroom, new RoomStyle { Floor = wash, Wall = sick, Dado = true });
        Add(FirstAid, new RoomStyle { Floor = wash, Wall = cream, Dado = true });
        Add(AtriumHall, new RoomStyle { Floor = atriumFloor, Wall = cream, HasCeiling = false });
        Add(AtriumCourt, new RoomStyle { Floor = atriumFloor, Wall = cream, HasCeiling = false });
        Add(StaffCorridor, service).Open(Side.North);
        Add(StaffCorridorNorth, service).Open(Side.South);
        Add(Landing, service);
        Add(ControlRoom, new RoomStyle { Floor = _p.Concrete, Wall = _p.WallPaint, Dado = true });
        Add(Maintenance, service);
        Add(PlateRoom, service);
        Add(Duct, new RoomStyle { Floor = _p.Metal, Wall = _p.Metal, Ceiling = _p.Metal, Skirting = false });
        Add(CollapsedCorridor, service).FloorHole(new Vector2(GapFrom, -1.5f), new Vector2(GapTo, 1.5f));
        Add(MusicRoom, new RoomStyle { Floor = carpet, Wall = music, Dado = true });
        Add(NorthCorridor, service);
        Add(GuardOffice, new RoomStyle { Floor = _p.Concrete, Wall = _p.WallPaint, Dado = true });
        Add(FreightHall, new RoomStyle { Floor = _p.Concrete, Wall = _p.Concrete });
        Add(LoadingWest, service).Open(Side.East);
        Add(LoadingNorth, service);
        // The collapsed corridor's hole has no floor to walk: the gap is cut out of the walkable area below.
        _walkable.RemoveAt(_walkable.FindIndex(w => w.Min.X == CollapsedCorridor.Centre.X - CollapsedCorridor.Size.X * 0.5f));
        float cx = CollapsedCorridor.Centre.X, cz = CollapsedCorridor.Centre.Z;
        _walkable.Add((new Vector3(cx - 7f, 0f, cz - 1.5f), new Vector3(cx + GapFrom, 0f, cz + 1.5f)));
        _walkable.Add((new Vector3(cx + GapTo, 0f, cz - 1.5f), new Vector3(cx + 7f, 0f, cz + 1.5f)));
        // The bent beam across the gap carries the guide; the player's feet find nothing there.
        _walkable.Add((new Vector3(cx + GapFrom - 0.1f, 0f, cz + 0.3f), new Vector3(cx + GapTo + 0.1f, 0f, cz + 1.45f)));
    }

    /// <summary>A doorway at world coordinate <paramref name="at"/> along the wall (x on north and south walls, z on east and west).</summary>
    private KitDoorway Join(string a, Side side, float at, string b, float width = Level.DoorWidth, float height = Level.DoorHeight, float sill = 0f)
    {
        var ra = R(a);
        var c = ra.Frame.Origin;
        float along = side switch
        {
            Side.North => at - c.X,
            Side.South => c.X - at,
            Side.East => c.Z - at,
            _ => at - c.Z,
        };
        var doorway = level.Doorway(ra, side, along, R(b), width, height, sill);
        // The characters walk through the wall's thickness too.
        var f = doorway.Frame;
        var across = f.Direction(Vector3.UnitX) * (width * 0.5f - 0.05f);
        var through = f.Direction(Vector3.UnitZ) * 0.5f;
        var p0 = f.Origin - across - through; var p1 = f.Origin + across + through;
        _walkable.Add((Vector3.Min(p0, p1) with { Y = sill }, Vector3.Max(p0, p1) with { Y = sill }));
        return doorway;
    }

    private void Openings()
    {
        // Reception: washrooms west, first aid east, the atrium's shutter north (door 3), the chained way in south.
        Join("Reception", Side.West, -1f, "WashroomLobby", 1.6f, 2.6f);
        _doors[Chapter1Index.DoorWashroom] = level.SingleDoor(Join("WashroomLobby", Side.West, -1f, "Washroom"), "WashroomDoor", angle: AwayFromTheWayIn);
        Join("Reception", Side.East, -1f, "FirstAid", 1.6f, 2.6f);
        var shutter = level.SlidingDoor(Join("Reception", Side.North, 0f, "AtriumHall", 3f, 3.2f), "AtriumShutter", Direction.Y, 3.1f, 2.5f);
        _doors[Chapter1Index.DoorAtriumShutter] = shutter;
        level.Window(R("Reception"), Side.South, 0f, 5f, 3f, sill: 0.3f);

        // The atrium: a glass partition with its gate (door 4) between the hall and the court; the staff door (door 1) north.
        _doors[Chapter1Index.DoorAtriumGate] = level.DoubleDoor(Join("AtriumHall", Side.North, 0f, "AtriumCourt", 2.4f, 2.6f), "AtriumGate");
        level.Window(R("AtriumHall"), Side.North, -5.9f, R("AtriumCourt"), 7.6f, 4.4f, sill: 0.2f);
        level.Window(R("AtriumHall"), Side.North, 5.9f, R("AtriumCourt"), 7.6f, 4.4f, sill: 0.2f);
        _doors[Chapter1Index.DoorStaff] = level.SingleDoor(Join("AtriumCourt", Side.North, 7f, "StaffCorridor"), "StaffDoor", angle: AwayFromTheWayIn);
        foreach (var side in new[] { Side.East, Side.West })
            for (int i = -1; i <= 1; i++) level.Window(R("AtriumCourt"), side, i * 2.8f, 2.2f, 5f, sill: 1.5f);

        // The staff wing: the landing (a glass window onto its shaft's landing gate), the corridor shutter (door 5).
        Join("StaffCorridor", Side.East, 23.5f, "Landing", 2f, 2.4f);
        _doors[Chapter1Index.DoorCorridorShutter] = level.SlidingDoor(Join("StaffCorridor", Side.North, 7f, "StaffCorridorNorth", 2.2f, 2.6f), "CorridorShutter", Direction.Y, 2.5f, 2.2f);
        Join("StaffCorridorNorth", Side.North, 7f, "PlateRoom", 2.2f, 2.6f);
        _doors[Chapter1Index.DoorGrate] = level.SlidingDoor(Join("PlateRoom", Side.North, 7f, "Duct", 1.6f, 1.8f), "Grate", Direction.Y, 1.7f, 1.2f);
        _doors[Chapter1Index.DoorPlateGate] = level.SlidingDoor(Join("PlateRoom", Side.East, 43.6f, "CollapsedCorridor", 2f, 2.4f), "PlateGate", Direction.Y, 2.3f, 1.8f);
        Join("CollapsedCorridor", Side.East, 43.6f, "MusicRoom", 2.2f, 2.6f);
        _doors[Chapter1Index.DoorStage] = level.SingleDoor(Join("MusicRoom", Side.East, 47.2f, "NorthCorridor"), "StageDoor", angle: AwayFromTheWayIn);
        _doors[Chapter1Index.DoorSecurity] = level.SlidingDoor(Join("FreightHall", Side.North, 38.8f, "NorthCorridor", 2f, 2.5f), "SecurityDoor", Direction.X, 2.1f, 1.5f);
        _officeWindowOpening = level.Window(R("GuardOffice"), Side.East, 0f, R("NorthCorridor"), 1.8f, 1.1f, sill: 1f, glazed: false);

        // The chase: the hall's west exit, the loading corridors, the maintenance room's shutter (door 10).
        Join("FreightHall", Side.West, 18f, "LoadingWest", 2.6f, 2.8f);
        Join("LoadingWest", Side.North, 21.5f, "LoadingNorth", 2.6f, 2.8f);
        _doors[Chapter1Index.DoorChaseShutter] = level.SlidingDoor(Join("LoadingNorth", Side.West, 29.6f, "Maintenance", 2f, 2.4f), "ChaseShutter", Direction.Y, 2.3f, 0.9f);
        _doors[Chapter1Index.DoorFuse] = level.SingleDoor(Join("Maintenance", Side.South, 14.6f, "ControlRoom"), "FuseDoor", angle: AwayFromTheWayIn);
        _doors[DoorControlToLanding] = level.SingleDoor(Join("ControlRoom", Side.West, 23.5f, "Landing"), "ControlRoomDoor", angle: AwayFromTheWayIn);
    }

    /// <summary>The wing's hinged doors swing away from the side the player comes from, into the room beyond.</summary>
    private const float AwayFromTheWayIn = -95f;

    /// <summary>The control room's door to the landing, and the service lift's landing gate (level-only doors past the registry's).</summary>
    public const int DoorControlToLanding = 11, DoorLandingGate = 12;

    private KitDoorway _officeWindowOpening = null!;

    private KitLift _serviceShaft = null!, _freightShaft = null!;

    private void Lifts()
    {
        // The service lift: stop 0 below (the start sends it down), stop 1 at the landing, which it faces (south).
        _serviceShaft = level.AddLift("ServiceLift", new Frame(ServiceShaft, 180f), [0f, ServiceDrop], speed: 1.5f);
        var gate = level.SlidingDoor(_serviceShaft.Landing(1, R("Landing")), "LandingGate", Direction.X, 1.7f, 1.2f);
        _doors[DoorLandingGate] = gate;
        _serviceLift = _serviceShaft.Elevator;
        // The cabin at the landing and the gate's opening are walked on at the chapter's end.
        _walkable.Add((ServiceShaft + V(-1.2f, ServiceDrop, -1.2f), ServiceShaft + V(1.2f, ServiceDrop, 1.2f)));
        _walkable.Add((V(ServiceShaft.X - 0.7f, 0f, Landing.Centre.Z + 1.3f), V(ServiceShaft.X + 0.7f, 0f, ServiceShaft.Z - 1.1f)));
        _serviceLift.groundTrans!.Position = ServiceShaft + new Vector3(0f, ServiceDrop, 0f);
        // The freight lift: stop 0 the hall (where it brings the Porter), stop 1 below, where its cabin waits.
        _freightShaft = level.AddLift("FreightLift", new Frame(FreightShaft, -90f), [FreightDrop, 0f], speed: 1.6f);
        _freightShaft.Landing(0, R("FreightHall"), 2.2f, 2.6f);
        _freightLift = _freightShaft.Elevator;
        _freightLift.groundTrans!.Position = FreightShaft;
    }

    // ----- small helpers -----

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A local point of room <paramref name="room"/> from a world point.</summary>
    private Vector3 L(string room, float x, float y, float z) => new Vector3(x, y, z) - R(room).Frame.Origin;

    private void Block(string room, Material m, Vector3 worldMin, Vector3 worldMax, bool solid = true)
    {
        var o = R(room).Frame.Origin;
        R(room).Box(m, worldMin - o, worldMax - o, solid);
        if (solid && worldMin.Y < 0.5f) _obstacles.Add((worldMin, worldMax));
    }

    private Transform Point(string name, Vector3 at, float yaw)
    {
        var t = level.AddAnchor(name, at, yaw).Transform;
        _points[name] = t;
        return t;
    }

    private static Quaternion Facing(float yaw) => Quaternions.Euler(0f, yaw, 0f);

    /// <summary>A drone target on a wall, its face turned toward <paramref name="facing"/> (a world direction).</summary>
    private ClickLock Target(int index, string name, Vector3 at, Vector3 facing)
    {
        var t = LockVisuals.DroneTarget(name, at);
        t.Transform.Rotation = Quaternions.FromToRotation(Vector3.UnitY, Vector3.Normalize(facing));
        _switches[index] = t;
        return t;
    }

    private Glass Pane(string name, Vector3 centre, float yaw, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(centre, Facing(yaw));
        var look = new GameObject("Look", go.Transform);
        look.Transform.LocalScale = new Vector3(size.X, size.Y, 0.03f);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = s_cube;
        r.Material = MechanismKit.GlassMaterial;
        var collider = new GameObject("Collider", go.Transform);
        var box = collider.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 0.08f);
        var glass = go.AddComponent<Glass>();
        glass.m_collider = box;
        glass.ShardMaterial = MechanismKit.GlassMaterial;
        glass.BrokenGlassGO.Add(MechanismKit.ShardTemplate(4, 3));
        go.Transform.LocalScale = Vector3.One;
        return glass;
    }

    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(16);
    private static readonly Mesh s_sphere = Mesh.CreateSphere(16, 10);

    // ----- checkpoints, points, registry -----

    private void Gate(int index, Vector3 centre, float yaw, float width, float height = 2.4f, float depth = 1f)
    {
        var go = new GameObject("CheckPoint" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.Transform.SetPositionAndRotation(centre + new Vector3(0f, height * 0.5f, 0f), Facing(yaw));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, depth);
        box.IsTrigger = true;
        go.AddComponent<CheckPoint>();
        _gates[index] = go;
    }

    private void Checkpoints()
    {
        Gate(Chapter1Index.GateStart, V(0f, 0f, -2.5f), 0f, 13f);
        Gate(Chapter1Index.GateWashroomLobby, V(-8.4f, 0f, -1f), -90f, 5.6f);
        Gate(Chapter1Index.GateAtrium, V(0f, 0f, 6.4f), 0f, 6f);
        Gate(Chapter1Index.GateBoardNiche, V(7.4f, 0f, 16.5f), 90f, 5f, depth: 1f);
        Gate(Chapter1Index.GateStaffCorridor, V(7f, 0f, 22.6f), 0f, 2.2f);
        Gate(Chapter1Index.GateGap, V(12.4f, 0f, 43.6f), 90f, 2.8f);
        Gate(Chapter1Index.GateMusicRoom, V(25.9f, 0f, 43.6f), 90f, 3f, depth: 0.6f);
        Gate(Chapter1Index.GateStageDoor, V(38.8f, 0f, 45.8f), 180f, 2.2f);
        Gate(Chapter1Index.GateOffice, V(38.8f, 0f, 27.5f), 180f, 2.2f);
        Gate(Chapter1Index.GateHall, V(38.8f, 0f, 20.8f), 180f, 4f);
        Gate(Chapter1Index.GateShutter, V(18.8f, 0f, 29.6f), -90f, 3f);
        Gate(Chapter1Index.GateControlRoom, V(14.6f, 0f, 25.6f), 180f, 2f);
        Gate(Chapter1Index.GateLiftCabin, ServiceShaft + V(0f, ServiceDrop, -0.6f), 0f, 2f, 2.2f, 0.6f);
    }

    /// <summary>Hover height of the drone over its pad when the teleport button sends it there, metres.</summary>
    public const float PadHover = 1.3f;

    // The drone's pads, one where each of its jobs is: the teleport button sends the parked drone over the pad of
    // the stretch the player has reached (the scene lists move the index on, Chapter1Wiring).
    private void Pads()
    {
        var pad = _p.Glow(Rgba.FromHex("#40e0ff"), "Drone pad");
        var rim = _p.Variant(_p.Metal, "Pad rim", Rgba.FromHex("#2a3238"));
        var spots = new (string Room, Vector3 At, float Yaw)[]
        {
            ("Reception", V(-1.1f, 1.08f, 1.35f), 0f),
            ("AtriumHall", V(-3.6f, 0f, 7.4f), -90f),
            ("StaffCorridor", V(7f, 0f, 24.6f), 0f),
            ("PlateRoom", V(7f, 0f, 45.9f), 0f),
            ("MusicRoom", V(32.4f, 0f, 42.2f), 90f),
            ("NorthCorridor", V(38.8f, 0f, 28.4f), 0f),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var (room, at, yaw) = spots[i];
            var r = R(room);
            var local = at - r.Frame.Origin;
            r.Prop("Pad " + i, s_cylinder, rim, local + V(0f, 0.015f, 0f), 0f, new Vector3(0.9f, 0.03f, 0.9f), isStatic: true).CastShadows = false;
            r.Prop("Pad light " + i, s_cylinder, pad, local + V(0f, 0.032f, 0f), 0f, new Vector3(0.6f, 0.006f, 0.6f), isStatic: true).CastShadows = false;
            _pads.Add(Point("Pad." + i, at + V(0f, PadHover, 0f), yaw));
        }
    }

    public void FillPoints(PointManager points)
    {
        points.respawnPoint.Add(Point("Respawn0", V(13.2f, 0f, 43.6f), 90f));
        points.respawnPoint.Add(Point("Respawn1", V(38.8f, 0f, 24.2f), 180f));
        points.checkPoint.AddRange(_gates);
        points.teleportPoint.AddRange(_pads);
    }

    public void FillRegistry(ObjectChapter1 r)
    {
        r.items.Add(new Hollowlight.Game.Items.Items("Remote", [Remote]));
        r.items.Add(new Hollowlight.Game.Items.Items("Batteries", _batteries));
        r.items.Add(new Hollowlight.Game.Items.Items("Washroom", [_handle]));
        r.items.Add(new Hollowlight.Game.Items.Items("Light pieces", _pieces));
        r.items.Add(new Hollowlight.Game.Items.Items("Fuses", [.. _fuses, _fusePanel]));
        r.locks.AddRange([_board, _guideCard, _cabinet, _fusePanel]);
        r.elevators.AddRange([_serviceLift, _freightLift]);
        r.cardLocks.Add(_reader);
        for (int i = 0; i <= Chapter1Index.DoorChaseShutter; i++) r.doors.Add(_doors[i]);
        r.clickLocks.AddRange(_switches);
        r.electricLock = _keypad;
        r.nineButtonLock = _liftPanel;
        r.sensor = _sensor;
    }

    /// <summary>What only the level joins: the lift's landing gate, the guide's card, the chase's end.</summary>
    public void WireLevelOnly(Chapter1 chapter, ObjectChapter1 registry)
    {
        var top = _serviceLift.target[Chapter1Wiring.ExitLiftTop].Position;
        _serviceLift.success.AddListener(() =>
        {
            if (Vector3.Distance(_serviceLift.TargetPosition, top) < 0.2f) _doors[DoorLandingGate].OpenDoor();
        });
        _liftPanel.success.AddListener(() => _doors[DoorControlToLanding].OpenDoor());
        // The shutter is down and the Porter is on the far side of it: the chase is over.
        _gates[Chapter1Index.GateShutter].GetComponent<CheckPoint>()!.done.AddListener(() => Porter.CancelChase());
    }

    // ----- the walkable area of the characters -----

    public void BakeWalkableArea(GameEngine engine)
    {
        var nav = new NavBuildSources();
        foreach (var (min, max) in _walkable) nav.AddFloor(min.X, min.Z, max.X, max.Z, min.Y);
        foreach (var (min, max) in _obstacles) nav.AddBox(min, max);
        // The stair and the balcony over the court: solid, walked on top.
        foreach (var (min, max) in _platforms) nav.AddBox(min, max, walkableTop: true);
        NavWorld.Of(engine).Bake(nav, new NavBuildSettings { AgentRadius = 0.35f, CellSize = 0.15f });
    }
}
