using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.MechanismLab;

using ItemKey = Hollowlight.Game.Items.Key;

/// <summary>
/// The gallery's three rows of doors, locks and puzzles. Every lock stands beside what it opens, so the hall can be
/// played through: the right wall pairs each lock with a door or a lamp, the left wall holds the lifts and the trap,
/// the back wall the three puzzles, each with a lamp that lights when it is solved.
/// </summary>
public static class MechanismLabRows
{
    /// <summary>The key card's kind, and the fence tool's.</summary>
    public const int CardKind = 1, ToolKind = 2;

    private static readonly Material SignalOn = new("Signal on") { BaseColor = new Rgba(0.6f, 1f, 0.7f), Emission = new Rgba(0.5f, 1f, 0.6f) };
    private static readonly Material Balcony = new("Balcony") { BaseColor = Rgba.FromHex("#3b4148"), Roughness = 0.8f };
    private static Mesh? s_cube;
    private static readonly Rgba Sodium = Rgba.FromHex("#ffb060");
    private static readonly Rgba Sick = Rgba.FromHex("#9fe08a");
    private static readonly Rgba Green = Rgba.FromHex("#a8ffc0");

    /// <summary>What the rows made, for tests and tools.</summary>
    public sealed class Rows
    {
        public SingleDoor CardDoor = null!;
        public DoubleDoor TargetDoor = null!;
        public SlidingDoor SocketDoor = null!;
        public Elevator Elevator = null!;
        public LiftingMachine Machine = null!;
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

    public static Rows Build(Transform parent)
    {
        var rows = new Rows();
        BuildLocks(rows, parent);
        BuildLifts(rows, parent);
        BuildPuzzles(rows, parent);
        return rows;
    }

    // The right wall (x = +16), facing the hall: each lock between the player's path and the door it opens.
    private static void BuildLocks(Rows rows, Transform parent)
    {
        const float x = 16f;
        var face = Quaternions.Euler(0f, -90f, 0f);

        rows.CardDoor = DoorVisuals.CreateSingleDoor("CardDoor", new Vector3(x, 0f, -8f), yaw: -90f, parent: parent);
        rows.CardReader = LockVisuals.CardReader("CardReader", new Vector3(x - 0.1f, 1.2f, -6.6f), CardKind, parent: parent);
        rows.CardReader.Transform.LocalRotation = face;
        var cardDoor = rows.CardDoor;
        rows.CardReader.success.AddListener(cardDoor.OpenDoor);
        rows.KeyCard = ItemVisuals.Create<ItemKey>("KeyCard", ItemLook.KeyCard, new Vector3(x - 2f, 0.9f, -6.6f), parent);
        rows.KeyCard.id = CardKind;
        Pedestal("KeyCardStand", new Vector3(x - 2f, 0.4f, -6.6f), parent);
        Point("CardLamp", new Vector3(x - 1.5f, 2.6f, -7f), Sodium, 1.4f, 5f, parent);

        rows.TargetDoor = DoorVisuals.CreateDoubleDoor("TargetDoor", new Vector3(x, 0f, -1f), yaw: -90f, parent: parent);
        // The plate faces +Y; tipped toward the hall so the drone meets it flying in.
        rows.DroneTarget = LockVisuals.DroneTarget("DroneTarget", new Vector3(x - 0.3f, 2.6f, -1f), parent);
        rows.DroneTarget.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
        var targetDoor = rows.TargetDoor;
        rows.DroneTarget.success.AddListener(targetDoor.OpenDoor);
        Point("TargetLamp", new Vector3(x - 1.5f, 3f, -1f), Sick, 1.2f, 5f, parent);

        rows.Fence = LockVisuals.Fence("Fence", new Vector3(x - 1f, 0f, 5f), bars: 3, ToolKind, width: 1.4f, parent: parent);
        rows.Fence.Transform.LocalRotation = face;
        var fenceLamp = Signal("FenceSignal", new Vector3(x - 0.2f, 2.2f, 5f), parent, rows);
        var watch = rows.Fence.GameObject.AddComponent<FenceOpenedLamp>();
        watch.fence = rows.Fence;
        watch.lamp = fenceLamp;
        rows.FenceTool = ItemVisuals.Create<ItemKey>("Crowbar", ItemLook.Remote, new Vector3(x - 3f, 0.9f, 3.6f), parent);
        rows.FenceTool.id = ToolKind;
        Pedestal("CrowbarStand", new Vector3(x - 3f, 0.4f, 3.6f), parent);
        Point("FenceLamp", new Vector3(x - 2f, 2.6f, 4.5f), Sodium, 1.2f, 5f, parent);

        rows.SocketDoor = DoorVisuals.CreateSlidingDoor("SocketDoor", new Vector3(x, 0f, 10f), yaw: -90f, parent: parent);
        rows.Sockets = LockVisuals.SocketPanel("SocketPanel", new Vector3(x - 0.1f, 1.3f, 8.4f), 3, parent);
        rows.Sockets.Transform.LocalRotation = face;
        var socketDoor = rows.SocketDoor;
        rows.Sockets.success.AddListener(socketDoor.OpenDoor);
        for (int i = 0; i < 3; i++)
        {
            var plug = ItemVisuals.Create<Flug>("Plug" + i, ItemLook.Plug, new Vector3(x - 2.5f, 0.9f, 7.8f + i * 0.5f), parent);
            plug.id = i;
            plug.socketSystem = rows.Sockets;
            rows.Plugs.Add(plug);
        }
        Pedestal("PlugTable", new Vector3(x - 2.5f, 0.4f, 8.3f), parent, new Vector3(0.6f, 0.8f, 1.6f));
        Point("SocketLamp", new Vector3(x - 1.5f, 2.6f, 9f), Sick, 1.2f, 5f, parent);
    }

    // The left wall (x = -17): a freight lift up to a balcony, called by the sensor in its cabin; the lifting machine
    // runs from a plate; the trap sweeps on its own.
    private static void BuildLifts(Rows rows, Transform parent)
    {
        const float x = -17f;
        var bottom = new Vector3(x, 0f, -6f);
        var top = new Vector3(x, 3f, -6f);
        rows.Elevator = DoorVisuals.CreateElevator("Elevator", [bottom, top], speed: 1.2f, timeDelay: 2f, yaw: 90f, parent: parent);
        MechanismKit.Box("Balcony", new Vector3(x + 0.5f, 2.85f, -2.3f), new Vector3(3.2f, 0.3f, 5f), Balcony, parent: parent);
        MechanismKit.Box("BalconyRail", new Vector3(x + 2.05f, 3.5f, -2.3f), new Vector3(0.1f, 1f, 5f), Balcony, parent: parent);
        Point("BalconyLamp", new Vector3(x + 0.5f, 5f, -2.3f), Sodium, 1.2f, 5f, parent);
        rows.Sensor = LockVisuals.SensorVolume("LiftSensor", bottom + new Vector3(0f, 1f, 0f), new Vector3(1.6f, 1.8f, 1.6f), parent, 0);
        var elevator = rows.Elevator;
        var liftSignal = Signal("LiftSignal", bottom + new Vector3(1.4f, 2.8f, 1.4f), parent, rows);
        rows.Sensor.success.AddListener(() => { liftSignal.SetActive(true); elevator.MoveToTarget(1); });

        rows.Machine = DoorVisuals.CreateLiftingMachine("LiftingMachine", new Vector3(x + 1f, -3.17f, 4f), duration: 4f, parent: parent);
        rows.Machine.minHeight = 1f;
        rows.Machine.maxheight = 1.6f;
        var machine = rows.Machine;
        MechanismKit.Plate(new Vector3(x + 3.5f, 0f, 4f)).success.AddListener(machine.Run);
        Point("MachineLamp", new Vector3(x + 2f, 4f, 4f), Sick, 1.2f, 6f, parent);

        rows.Trap = DoorVisuals.CreateTrapDoor("Trap", new Vector3(x + 1f, 0f, 11f), new Vector3(x + 3f, 1f, 9f), parent: parent);
        rows.Traps = DoorVisuals.CreateTrapDoorSystem("Traps", [rows.Trap], parent);
        Point("TrapLamp", new Vector3(x + 2f, 2.5f, 11f), Rgba.FromHex("#ff5a4a"), 1f, 4f, parent);
    }

    // The back wall (z = 21): keypad with its notes, the nine-button panel, the rotation board with its pieces.
    private static void BuildPuzzles(Rows rows, Transform parent)
    {
        const float z = 21f;
        var places = new List<Transform>();
        for (int i = 0; i < 4; i++)
        {
            // The notes lie on a table before the keypad, in code order from left to right.
            var place = new GameObject("NotePlace" + i, parent).Transform;
            place.Position = new Vector3(-9.6f + i * 0.4f, 0.81f, z - 1.6f);
            places.Add(place);
        }
        Pedestal("NoteTable", new Vector3(-9f, 0.4f, z - 1.6f), parent, new Vector3(2f, 0.8f, 0.7f));
        rows.Keypad = PuzzleVisuals.BuildKeypad("Keypad", new Vector3(-9f, 1.4f, z), Quaternion.Identity, places, parent);
        var keypadSignal = Signal("KeypadSignal", new Vector3(-9f, 2.4f, z - 0.1f), parent, rows);
        rows.Keypad.success.AddListener(() => keypadSignal.SetActive(true));
        Point("KeypadLamp", new Vector3(-9f, 2.8f, z - 1.5f), Sodium, 1.3f, 5f, parent);

        rows.Panel = PuzzleVisuals.BuildNineButtonPanel("NinePanel", new Vector3(-3f, 1.4f, z), Quaternion.Identity, parent);
        var panelSignal = Signal("PanelSignal", new Vector3(-3f, 2.6f, z - 0.1f), parent, rows);
        rows.Panel.success.AddListener(() => panelSignal.SetActive(true));
        // The panel starts flashing when the player steps up to it.
        var panel = rows.Panel;
        LockVisuals.SensorVolume("PanelStep", new Vector3(-3f, 1f, z - 1.5f), new Vector3(2f, 2f, 1.5f), parent, 0)
            .success.AddListener(panel.InitPuzzle);
        Point("PanelLamp", new Vector3(-3f, 2.8f, z - 1.5f), Sick, 1.2f, 5f, parent);

        rows.Board = PuzzleVisuals.BuildRotationBoard("RotationBoard", new Vector3(3f, 1.4f, z), Quaternions.Euler(0f, -90f, 0f),
            new[,] { { 1, 0, 2 }, { 2, 1, 0 }, { 0, 2, 1 } }, parent: parent);
        var boardSignal = Signal("BoardSignal", new Vector3(3f, 2.7f, z - 0.1f), parent, rows);
        rows.Board.doneObj = boardSignal;
        int n = 0;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++, n++)
                rows.Pieces.Add(PuzzleVisuals.AddLightPiece(rows.Board, r, c, new Vector3(1.6f + (n % 5) * 0.35f, 0.85f, z - 1.9f + (n / 5) * 0.35f), parent));
        Pedestal("PieceTable", new Vector3(2.3f, 0.4f, z - 1.7f), parent, new Vector3(2f, 0.8f, 0.8f));
        Point("BoardLamp", new Vector3(3f, 2.8f, z - 1.5f), Sodium, 1.3f, 5f, parent);
    }

    private static void Pedestal(string name, Vector3 centre, Transform parent, Vector3? size = null)
        => MechanismKit.Box(name, centre, size ?? new Vector3(0.5f, 0.8f, 0.5f), Balcony, parent: parent);

    private static Light Point(string name, Vector3 at, Rgba colour, float intensity, float range, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = colour;
        l.Intensity = intensity * 1.6f;
        l.Range = range + 2f;
        return l;
    }

    // A pale green lamp, dark until what it belongs to opens: a bright bulb and a small pool of light.
    private static GameObject Signal(string name, Vector3 at, Transform parent, Rows rows)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        var bulb = new GameObject("Bulb", go.Transform);
        bulb.Transform.LocalScale = new Vector3(0.18f, 0.18f, 0.18f);
        var r = bulb.AddComponent<MeshRenderer>();
        r.Mesh = s_cube ??= Mesh.CreateCube();
        r.Material = SignalOn;
        var l = go.AddComponent<Light>();
        l.Color = Green;
        l.Intensity = 1.2f;
        l.Range = 3f;
        go.SetActive(false);
        rows.Signals[name] = go;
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

    protected override void Update()
    {
        if (fence is null || fence.currenBAr < fence.totalBar) return;
        lamp?.SetActive(true);
        Enabled = false;
    }
}
