using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.MechanismLab;

/// <summary>
/// A gallery of the room mechanisms with the real player, HUD and audio: an entrance with the plate that switches
/// the hall between dark and light, then one aisle with a bay per mechanism on each side, each under its own lamp
/// and sign, with what opens it near its mouth. This file builds the shell and the movers (the platform K sends,
/// the oscillating lift, the spinning disc, the swing bridge and its plate, the sweeping laser, the floor that
/// breaks underfoot, the tempered pane); <see cref="MechanismLabRows"/> the doors, locks and puzzles, and
/// <see cref="MechanismLabProps"/> the colour lamps, the dynamo and the books.
/// </summary>
public static class MechanismLabScene
{
    public const string Name = "MechanismLab";

    public static readonly Vector3 PlayerStart = new(0f, 0f, -6f);

    /// <summary>Where the drone is parked when the gallery starts: on the aisle just past the entrance.</summary>
    public static readonly Vector3 DroneStart = new(0.9f, 1.2f, 1.5f);

    public const string TravellingBay = "TravellingBay", LiftPlatformBay = "LiftPlatformBay", DiscBay = "DiscBay",
        BridgeBay = "BridgeBay", LaserBay = "LaserBay", FloorBay = "FloorBay", GlassBay = "GlassBay", LightsSign = "Lights";

    private const int FloorSlot = 9;
    private const float FloorPitNear = 2.7f, FloorPitHalf = 1.5f;

    private static readonly Rgba LaserRed = Rgba.FromHex("#ff2a1a");

    /// <summary>What the gallery made, for tests and tools.</summary>
    public sealed class Parts
    {
        public MovePlatform Travelling = null!;
        public PlatformMovement Lift = null!;
        public PlatformRotation Disc = null!;
        public SwingBridge Bridge = null!;
        public PressurePlate BridgePlate = null!;
        public LaserMove Laser = null!;
        public BrokenFloor Floor = null!;
        public Sensor FloorSensor = null!;
        public TemperedGlass Pane = null!;
        public PressurePlate LightPlate = null!;
        public LightManager Lights = null!;
        public MechanismLabRows.Rows Rows = null!;
        public MechanismLabProps.Props Props = null!;
        public GalleryHall Hall = null!;
    }

    /// <summary>The hall's air: dark until the entrance plate lights it; fog thin enough that the next bays read from this one, thick enough that the far end fades out.</summary>
    public static readonly Atmosphere Air = new()
    {
        Ambient = new Rgba(0.1f, 0.105f, 0.12f),
        LitAmbient = new Rgba(0.34f, 0.35f, 0.38f),
        FogColor = new Rgba(0.02f, 0.025f, 0.035f),
        FogDensity = 0.035f,
        Exposure = 1f,
    };

    public static Parts Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup
        {
            Name = Name,
            Atmosphere = Air,
            Items = true,
            DefaultSensitivity = Hollowlight.Content.PlayerLab.PlayerLabScene.DefaultSensitivity,
        });
        var lights = game.Lights!;
        lights.DarkMode();

        var hall = new GalleryHall(game.Level);
        // The breaking floor's tiles cover a shallow pit (a jump gets the player out again).
        var floorBay = GalleryBay.MouthOf(FloorSlot, BaySide.Right);
        hall.BuildShell((new Vector2(floorBay.X + FloorPitNear, floorBay.Z - FloorPitHalf), new Vector2(floorBay.X + FloorPitNear + 2f * FloorPitHalf, floorBay.Z + FloorPitHalf)));
        var parts = new Parts { Lights = lights, Hall = hall };

        // The plate in the entrance: standing on it lights the hall, stepping off darkens it.
        parts.LightPlate = MechanismKit.Plate(new Vector3(0f, 0f, -3f));
        parts.LightPlate.success.AddListener(lights.LightMode);
        parts.LightPlate.defeat.AddListener(lights.DarkMode);
        parts.LightPlate.success.AddListener(GalleryReport.Worked(LightsSign, "hall lit"));
        hall.EntranceSign(LightsSign, new Vector3(0f, 3.6f, -1.2f), "MECHANISM GALLERY", "stand on the plate to light the hall\nbays open left and right");

        BuildMovers(parts, hall);
        parts.Rows = MechanismLabRows.Build(hall);
        parts.Props = MechanismLabProps.Build(hall);
        hall.Finish();
        MechanismLabRooms.Record(hall);

        game.Level.AddAnchor(GameplayScene.PlayerStart, PlayerStart);
        game.Level.AddAnchor(GameplayScene.DroneStart, DroneStart);
        game.Complete();
        // No chapter script registers the gallery's points: the drone and its teleport use these.
        game.Points.teleportPoint.Add(game.Points.droneStartPoint!);

        var director = game.AddDirector<MechanismLabDirector>();
        director.traps = parts.Rows.Traps;
        director.cardReader = parts.Rows.CardReader;
        director.drone = game.Rig.Drone;
        MechanismLabHints.Wire(parts);
        return parts;
    }

    private static void BuildMovers(Parts parts, GalleryHall hall)
    {
        var bay = hall.Bay(TravellingBay, 7, BaySide.Left, "TRAVELLING PLATFORM", "press K: it climbs\nto the ledge and back");
        parts.Travelling = MechanismKit.TravellingPlatform(bay.World(0f, 0.15f, 1.9f), bay.World(0f, 2.15f, 5.4f), new Vector3(2.6f, 0.3f, 2.6f), 2f, loop: true);
        hall.Box(bay, hall.Trim, new Vector3(-1.5f, 2f, 6.8f), new Vector3(1.5f, 2.3f, GalleryBay.Depth), solid: true);

        bay = hall.Bay(LiftPlatformBay, 7, BaySide.Right, "OSCILLATING LIFT", "rides up and down\non its own");
        parts.Lift = MechanismKit.OscillatingPlatform(bay.World(0f, 1.2f, 4.2f), new Vector3(2.5f, 0.3f, 2.5f), new Vector3(0f, 2f, 0f), 1f);

        bay = hall.Bay(DiscBay, 8, BaySide.Left, "SPINNING DISC", "step on:\nit carries you round");
        parts.Disc = MechanismKit.SpinningPlatform(bay.World(0f, 0.15f, 4.2f), new Vector3(4f, 0.3f, 4f), 25f);

        // The bridge lies across the bay's mouth; the plate at the back swings it a quarter turn into the bay.
        bay = hall.Bay(BridgeBay, 8, BaySide.Right, "SWING BRIDGE", "step on the plate at the back:\nthe bridge swings round");
        // A low deck the player can step over before it swings.
        parts.Bridge = MechanismKit.Bridge(bay.World(1.8f, 0.06f, 1.5f), new Vector3(2f, 0.12f, 4.6f), angle: 90f, duration: 1.5f, delay: 0.3f);
        parts.BridgePlate = MechanismKit.Plate(bay.World(-1.6f, 0f, 5.6f));
        var bridge = parts.Bridge;
        parts.BridgePlate.success.AddListener(() => bridge.OnRotate(1));
        parts.Bridge.success.AddListener(GalleryReport.Worked(BridgeBay, "bridge swung"));

        bay = hall.Bay(LaserBay, 9, BaySide.Left, "SWEEPING LASER", "keep behind the rail:\nthe beam kills");
        parts.Laser = MechanismKit.SweepingLaser(bay.World(0f, 0.9f, 4.6f), 5.4f, bay.Direction(Vector3.UnitX), 3f, 1.5f, Direction.X);
        MechanismLabRows.Point("LaserGlow", bay.World(0f, 1.4f, 4.6f), LaserRed, 1f, 4.5f, bay.Root);
        hall.Box(bay, hall.Hazard, new Vector3(-2.8f, 0.75f, 2f), new Vector3(2.8f, 0.95f, 2.1f), solid: true);
        for (int i = -1; i <= 1; i++)
            hall.Box(bay, hall.Trim, new Vector3(i * 2.7f - 0.05f, 0f, 2f), new Vector3(i * 2.7f + 0.05f, 0.75f, 2.1f), solid: true);

        bay = hall.Bay(FloorBay, FloorSlot, BaySide.Right, "BREAKING FLOOR", "walk onto the tiles:\nthey give way");
        // Flush with the floor, over the pit.
        parts.Floor = MechanismKit.BreakingFloor(bay.World(0f, -0.1f, FloorPitNear + FloorPitHalf), 3, 3);
        var floor = parts.Floor;
        parts.FloorSensor = LockVisuals.SensorVolume("FloorSensor", new Vector3(0f, 0.8f, 4.2f), new Vector3(2.6f, 1.4f, 2.6f), bay.Root, 0);
        parts.FloorSensor.success.AddListener(floor.BreakIt);
        parts.FloorSensor.success.AddListener(GalleryReport.Worked(FloorBay, "floor broke"));

        bay = hall.Bay(GlassBay, 6, BaySide.Right, "TEMPERED GLASS", "aim at the pane, press F:\nit shatters");
        parts.Pane = MechanismKit.TemperedPane(bay.World(0f, 1.3f, 4f), new Vector2(2.4f, 2.2f));
        parts.Pane.Transform.Rotation = bay.Rotation;
        parts.Pane.success.AddListener(GalleryReport.Worked(GlassBay, "pane shattered"));
        hall.Box(bay, hall.Trim, new Vector3(-1.3f, 0f, 3.9f), new Vector3(1.3f, 0.2f, 4.1f), solid: true);
    }
}

/// <summary>
/// Runs the gallery: on its first frame the drone's engine starts (its buttons appear), the card reader is armed and
/// the trap starts sweeping; a death is undone after a short pause (the player is put back at the entrance).
/// </summary>
public sealed class MechanismLabDirector : LabDirector
{
    public TrapDoorSystem? traps;
    public CardLock? cardReader;
    public DroneController? drone;

    protected override void OnFirstFrame()
    {
        traps?.OnActive(true);
        cardReader?.OnActive(true);
        drone?.StartEngine();
    }
}
