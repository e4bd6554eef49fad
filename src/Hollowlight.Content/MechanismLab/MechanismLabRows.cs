using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.MechanismLab;

using ItemKey = Hollowlight.Game.Items.Key;

/// <summary>
/// The gallery's bays of doors, locks and puzzles. Every lock stands in its own bay beside what it opens and with
/// the item that opens it on a stand near the mouth: the card reader and its key card by a single door, the drone
/// target by a double door, the socket panel and three plugs by a sliding door, the fence and its tool before a
/// lamp, the freight lift up to a balcony, the lifting machine run from its plate, the trap door, and the keypad,
/// the nine-button panel and the rotation board, each lighting a green lamp when solved.
/// </summary>
public static class MechanismLabRows
{
    /// <summary>The key card's kind, and the fence tool's.</summary>
    public const int CardKind = 1, ToolKind = 2;

    /// <summary>Seed of the keypad's code, so a walkthrough knows what to type.</summary>
    public const int KeypadSeed = 7;

    /// <summary>Seed of the nine-button panel's flashes, for the same reason.</summary>
    public const int PanelSeed = 11;

    private static readonly Material SignalOn = new("Signal on") { BaseColor = new Rgba(0.6f, 1f, 0.7f), Emission = new Rgba(0.5f, 1f, 0.6f) };
    private static readonly Material Stand = new("Stand") { BaseColor = Rgba.FromHex("#3b4148"), Roughness = 0.8f };
    private static Mesh? s_cube;
    private static readonly Rgba Sick = Rgba.FromHex("#9fe08a");
    private static readonly Rgba Green = Rgba.FromHex("#a8ffc0");

    /// <summary>The lamps' names: one per bay, where the bay's mechanism lights one when it works.</summary>
    public const string CardBay = "CardBay", TargetBay = "TargetBay", SocketBay = "SocketBay", FenceBay = "FenceBay",
        LiftBay = "LiftBay", MachineBay = "MachineBay", TrapBay = "TrapBay", KeypadBay = "KeypadBay",
        PanelBay = "PanelBay", BoardBay = "BoardBay";

    /// <summary>What the rows made, for tests and tools.</summary>
    public sealed class Rows
    {
        public SingleDoor CardDoor = null!;
        public DoubleDoor TargetDoor = null!;
        public SlidingDoor SocketDoor = null!;
        public Elevator Elevator = null!;
        public LiftingMachine Machine = null!;
        public PressurePlate MachinePlate = null!;
        public TrapDoor Trap = null!;
        public TrapDoorSystem Traps = null!;
        public CardLock CardReader = null!;
        public ItemKey KeyCard = null!;
        public ClickLock DroneTarget = null!;
        public WoodenFence Fence = null!;
        public ItemKey FenceTool = null!;
        public SocketSystem Sockets = null!;
        public readonly List<Flug> Plugs = new();
        public Sensor Sensor = null!;
        public ElectricLock Keypad = null!;
        public NineButtonLock Panel = null!;
        public RotationLock Board = null!;
        public readonly List<LightRotate> Pieces = new();
        /// <summary>The lamps the locks and puzzles switch on, by name.</summary>
        public readonly Dictionary<string, GameObject> Signals = new();
    }

    public static Rows Build(GalleryHall hall)
    {
        var rows = new Rows();
        BuildLocks(rows, hall);
        BuildLifts(rows, hall);
        BuildPuzzles(rows, hall);
        return rows;
    }

    private static void BuildLocks(Rows rows, GalleryHall hall)
    {
        // The drone target high on a wall, over the double door it opens.
        var bay = hall.Bay(TargetBay, 0, BaySide.Left, "DRONE TARGET", "fly the drone (Q) into\nthe ringed plate on the wall");
        DoorWall(hall, bay, 2f);
        rows.TargetDoor = DoorVisuals.CreateDoubleDoor("TargetDoor", new Vector3(0f, 0f, 5f), parent: bay.Root);
        rows.DroneTarget = LockVisuals.DroneTarget("DroneTarget", new Vector3(1.9f, 2.2f, 4.86f), bay.Root);
        // The plate faces +Y; turned to face the aisle, where the drone comes from.
        rows.DroneTarget.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var targetDoor = rows.TargetDoor;
        rows.DroneTarget.success.AddListener(targetDoor.OpenDoor);
        rows.DroneTarget.success.AddListener(GalleryReport.Worked(TargetBay, "drone hit the target, door opening"));
        BackRoomLamp(bay, rows, Sick);

        bay = hall.Bay(CardBay, 1, BaySide.Right, "CARD READER", "take the key card from the stand (F),\nthen use the reader (F)");
        DoorWall(hall, bay, 1.1f);
        rows.CardDoor = DoorVisuals.CreateSingleDoor("CardDoor", new Vector3(0f, 0f, 5f), parent: bay.Root);
        rows.CardReader = LockVisuals.CardReader("CardReader", new Vector3(0.9f, 1.25f, 4.86f), CardKind, parent: bay.Root);
        var cardDoor = rows.CardDoor;
        rows.CardReader.success.AddListener(cardDoor.OpenDoor);
        rows.CardReader.success.AddListener(GalleryReport.Worked(CardBay, "card accepted, door opening"));
        rows.KeyCard = ItemVisuals.Create<ItemKey>("KeyCard", ItemLook.KeyCard, new Vector3(-1.2f, 0.9f, 2.2f), bay.Root);
        rows.KeyCard.id = CardKind;
        Pedestal(hall, bay, new Vector3(-1.2f, 0.4f, 2.2f));
        BackRoomLamp(bay, rows, Sick);

        bay = hall.Bay(SocketBay, 1, BaySide.Left, "SOCKET PANEL", "three plugs on the table:\nthe pips show which socket");
        DoorWall(hall, bay, 1.1f);
        rows.SocketDoor = DoorVisuals.CreateSlidingDoor("SocketDoor", new Vector3(0f, 0f, 5f), parent: bay.Root);
        rows.Sockets = LockVisuals.SocketPanel("SocketPanel", new Vector3(1.1f, 1.3f, 4.86f), 3, bay.Root);
        var socketDoor = rows.SocketDoor;
        rows.Sockets.success.AddListener(socketDoor.OpenDoor);
        rows.Sockets.success.AddListener(GalleryReport.Worked(SocketBay, "all plugs in, door opening"));
        for (int i = 0; i < 3; i++)
        {
            var plug = ItemVisuals.Create<Flug>("Plug" + i, ItemLook.Plug, new Vector3(-1.6f + i * 0.5f, 0.9f, 2.2f), bay.Root);
            plug.id = i;
            plug.socketSystem = rows.Sockets;
            rows.Plugs.Add(plug);
        }
        Pedestal(hall, bay, new Vector3(-1.1f, 0.4f, 2.2f), new Vector3(1.6f, 0.8f, 0.6f));
        BackRoomLamp(bay, rows, Sick);

        // The fence closes an opening; the lamp behind it lights once its last bar is out.
        bay = hall.Bay(FenceBay, 2, BaySide.Right, "WOODEN FENCE", "take the crowbar (F),\nthen knock out each bar (F)");
        DoorWall(hall, bay, 1.4f);
        rows.Fence = LockVisuals.Fence("Fence", new Vector3(0f, 0f, 4.9f), bars: 3, ToolKind, width: 1.4f, parent: bay.Root);
        var fenceLamp = Signal("FenceSignal", new Vector3(0f, 1.6f, 6.4f), bay.Root, rows);
        var watch = rows.Fence.GameObject.AddComponent<FenceOpenedLamp>();
        watch.fence = rows.Fence;
        watch.lamp = fenceLamp;
        watch.opened = GalleryReport.Worked(FenceBay, "last bar out");
        rows.FenceTool = ItemVisuals.Create<ItemKey>("Crowbar", ItemLook.Remote, new Vector3(-1.4f, 0.9f, 2.2f), bay.Root);
        rows.FenceTool.id = ToolKind;
        Pedestal(hall, bay, new Vector3(-1.4f, 0.4f, 2.2f));
    }

    // The freight lift up to a balcony over the bay's mouth (a sensor in the cabin sends it up), the lifting machine
    // run from its plate, and the sweeping trap door.
    private static void BuildLifts(Rows rows, GalleryHall hall)
    {
        var bay = hall.Bay(LiftBay, 5, BaySide.Left, "FREIGHT LIFT", "step into the cabin:\nit rises to the balcony");
        var bottom = bay.World(0f, 0f, 5.2f);
        var top = bay.World(0f, 3f, 5.2f);
        // The cabin's open side faces the aisle.
        rows.Elevator = DoorVisuals.CreateElevator("Elevator", [bottom, top], speed: 1.2f, timeDelay: 2f, yaw: bay.Yaw + 180f, parent: bay.Root);
        hall.Box(bay, Stand, new Vector3(-1.4f, 2.7f, 1.2f), new Vector3(1.4f, 3f, 3.95f), solid: true);
        hall.Box(bay, Stand, new Vector3(-1.45f, 3f, 1.2f), new Vector3(-1.35f, 4f, 3.95f), solid: true);
        hall.Box(bay, Stand, new Vector3(1.35f, 3f, 1.2f), new Vector3(1.45f, 4f, 3.95f), solid: true);
        hall.Box(bay, Stand, new Vector3(-1.45f, 3f, 1.1f), new Vector3(1.45f, 4f, 1.2f), solid: true);
        hall.Box(bay, hall.Hazard, new Vector3(-1.4f, 3f, 3.8f), new Vector3(1.4f, 3.01f, 3.95f));
        Point("BalconyLamp", bay.World(0f, 5.2f, 2.5f), GalleryHall.Sodium, 1.8f, 6f, bay.Root);
        rows.Sensor = LockVisuals.SensorVolume("LiftSensor", new Vector3(0f, 1f, 5.2f), new Vector3(1.6f, 1.8f, 1.6f), bay.Root, 0);
        var elevator = rows.Elevator;
        var liftSignal = Signal("LiftSignal", new Vector3(1.6f, 2.4f, 3.9f), bay.Root, rows);
        rows.Sensor.success.AddListener(() => { liftSignal.SetActive(true); elevator.MoveToTarget(1); });
        rows.Sensor.success.AddListener(GalleryReport.Worked(LiftBay, "cabin called up"));
        rows.Elevator.success.AddListener(GalleryReport.Worked(LiftBay, "cabin arrived"));

        bay = hall.Bay(MachineBay, 5, BaySide.Right, "LIFTING MACHINE", "stand on the red plate\nto raise the deck");
        rows.Machine = DoorVisuals.CreateLiftingMachine("LiftingMachine", new Vector3(0f, -3.17f, 4.8f), duration: 4f, parent: bay.Root);
        rows.Machine.minHeight = 1f;
        rows.Machine.maxheight = 1.6f;
        var machine = rows.Machine;
        rows.MachinePlate = MechanismKit.Plate(bay.World(-1.8f, 0f, 1.8f));
        rows.MachinePlate.success.AddListener(machine.Run);
        rows.MachinePlate.success.AddListener(GalleryReport.Worked(MachineBay, "deck rising"));

        bay = hall.Bay(TrapBay, 6, BaySide.Left, "TRAP DOOR", "it slams shut on its own:\ntime your run");
        rows.Trap = DoorVisuals.CreateTrapDoor("Trap", new Vector3(-1f, 0f, 4.5f), bay.World(0f, 1f, 1.5f), parent: bay.Root);
        rows.Traps = DoorVisuals.CreateTrapDoorSystem("Traps", [rows.Trap], bay.Root);
        Point("TrapLamp", bay.World(0f, 2.5f, 5.5f), Rgba.FromHex("#ff5a4a"), 1.2f, 5f, bay.Root);
    }

    private static void BuildPuzzles(Rows rows, GalleryHall hall)
    {
        var bay = hall.Bay(KeypadBay, 2, BaySide.Left, "KEYPAD", "the code is on the notes:\naim at a key, type 0-9");
        PuzzleWall(hall, bay);
        var places = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            // The notes lie on a table before the keypad, in code order from left to right.
            var place = new GameObject("NotePlace" + i, bay.Root).Transform;
            place.LocalPosition = new Vector3(-0.6f + i * 0.4f, 0.81f, 4.1f);
            places.Add(place);
        }
        Pedestal(hall, bay, new Vector3(0f, 0.4f, 4.1f), new Vector3(2f, 0.8f, 0.7f));
        rows.Keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(0f, 1.45f, 5.87f), Quaternion.Identity, places, bay.Root);
        rows.Keypad.random = new Random(KeypadSeed);
        var keypadSignal = Signal("KeypadSignal", new Vector3(0f, 2.4f, 5.85f), bay.Root, rows);
        rows.Keypad.success.AddListener(() => keypadSignal.SetActive(true));
        rows.Keypad.success.AddListener(GalleryReport.Worked(KeypadBay, "code accepted"));

        bay = hall.Bay(PanelBay, 3, BaySide.Right, "NINE BUTTONS", "step up and watch the flashes,\nthen repeat them: keys 1-9");
        PuzzleWall(hall, bay);
        rows.Panel = PuzzleVisuals.BuildNineButtonPanel("NinePanel", new Vector3(0f, 1.45f, 5.87f), Quaternion.Identity, bay.Root);
        rows.Panel.random = new Random(PanelSeed);
        var panelSignal = Signal("PanelSignal", new Vector3(0f, 2.6f, 5.85f), bay.Root, rows);
        rows.Panel.success.AddListener(() => panelSignal.SetActive(true));
        rows.Panel.success.AddListener(GalleryReport.Worked(PanelBay, "every turn repeated"));
        // The panel starts flashing when the player steps up to it.
        var panel = rows.Panel;
        LockVisuals.SensorVolume("PanelStep", new Vector3(0f, 1f, 4.6f), new Vector3(2.4f, 2f, 1.6f), bay.Root, 0)
            .success.AddListener(panel.InitPuzzle);

        bay = hall.Bay(BoardBay, 3, BaySide.Left, "ROTATION BOARD", "place the nine pieces (F),\nturn the knobs (F)");
        PuzzleWall(hall, bay);
        rows.Board = PuzzleVisuals.BuildRotationBoard("RotationBoard", new Vector3(0f, 1.45f, 5.87f), Quaternions.Euler(0f, -90f, 0f),
            new[,] { { 1, 0, 2 }, { 2, 1, 0 }, { 0, 2, 1 } }, parent: bay.Root);
        var boardSignal = Signal("BoardSignal", new Vector3(0f, 2.6f, 5.85f), bay.Root, rows);
        rows.Board.doneObj = boardSignal;
        rows.Board.success.AddListener(GalleryReport.Worked(BoardBay, "all pieces placed"));
        rows.Board.done.AddListener(GalleryReport.Worked(BoardBay, "solved"));
        int n = 0;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++, n++)
            {
                var piece = PuzzleVisuals.AddLightPiece(rows.Board, r, c, new Vector3(-0.8f + (n % 5) * 0.4f, 0.85f, 3.9f + (n / 5) * 0.35f), bay.Root);
                // Bigger than a hand-held piece, so each reads (and is easy to aim at) from the table's edge.
                piece.Transform.LocalScale = new Vector3(1.6f);
                rows.Pieces.Add(piece);
            }
        Pedestal(hall, bay, new Vector3(0f, 0.4f, 4.1f), new Vector3(2.2f, 0.8f, 0.8f));
    }

    /// <summary>A wall across the bay at depth 5 with a doorway <paramref name="opening"/> wide in the middle; a small room behind.</summary>
    private static void DoorWall(GalleryHall hall, GalleryBay bay, float opening)
    {
        const float z0 = 4.9f, z1 = 5.1f, h = 3.2f, hw = GalleryBay.HalfWidth;
        float o = opening * 0.5f + 0.06f;
        hall.Box(bay, hall.Wall, new Vector3(-hw, 0f, z0), new Vector3(-o, h, z1), solid: true);
        hall.Box(bay, hall.Wall, new Vector3(o, 0f, z0), new Vector3(hw, h, z1), solid: true);
        hall.Box(bay, hall.Wall, new Vector3(-o, 2.25f, z0), new Vector3(o, h, z1), solid: true);
        hall.Box(bay, hall.Trim, new Vector3(-hw, h, z0 - 0.02f), new Vector3(hw, h + 0.06f, z1 + 0.02f));
    }

    /// <summary>A freestanding wall at depth 6 for a puzzle mounted at eye height.</summary>
    private static void PuzzleWall(GalleryHall hall, GalleryBay bay)
    {
        hall.Box(bay, hall.Wall, new Vector3(-2f, 0f, 5.9f), new Vector3(2f, 3f, 6.1f), solid: true);
        hall.Box(bay, hall.Trim, new Vector3(-2.02f, 3f, 5.88f), new Vector3(2.02f, 3.06f, 6.12f));
    }

    // A green lamp in the small room behind a door: it shows through the doorway once the door opens.
    private static void BackRoomLamp(GalleryBay bay, Rows rows, Rgba colour)
        => Point(bay.Name + "BackLamp", bay.World(0f, 2.6f, 6.4f), colour, 1.2f, 3.5f, bay.Root);

    private static void Pedestal(GalleryHall hall, GalleryBay bay, Vector3 centre, Vector3? size = null)
    {
        var s = size ?? new Vector3(0.5f, 0.8f, 0.5f);
        hall.Box(bay, Stand, centre - s * 0.5f, centre + s * 0.5f, solid: true);
    }

    internal static Light Point(string name, Vector3 at, Rgba colour, float intensity, float range, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = colour;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>A pale green lamp, dark until what it belongs to opens: a bright bulb and a small pool of light.</summary>
    internal static GameObject Signal(string name, Vector3 local, Transform parent, Rows rows) => Signal(name, local, parent, rows.Signals);

    internal static GameObject Signal(string name, Vector3 local, Transform parent, Dictionary<string, GameObject> signals)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var bulb = new GameObject("Bulb", go.Transform);
        bulb.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.18f);
        var r = bulb.AddComponent<MeshRenderer>();
        r.Mesh = s_cube ??= Mesh.CreateCube();
        r.Material = SignalOn;
        var l = go.AddComponent<Light>();
        l.Color = Green;
        l.Intensity = 1.4f;
        l.Range = 3.5f;
        go.SetActive(false);
        signals[name] = go;
        return go;
    }
}

/// <summary>
/// Lights a lamp once a fence's last bar is out. A knocked bar runs no event of its own, so this watches the
/// fence's count and stops itself when it has fired.
/// </summary>
public sealed class FenceOpenedLamp : Behaviour
{
    public WoodenFence? fence;
    public GameObject? lamp;

    /// <summary>Run once with the lamp.</summary>
    public Action? opened;

    protected override void Update()
    {
        if (fence is null || fence.currenBAr < fence.totalBar) return;
        lamp?.SetActive(true);
        opened?.Invoke();
        Enabled = false;
    }
}
