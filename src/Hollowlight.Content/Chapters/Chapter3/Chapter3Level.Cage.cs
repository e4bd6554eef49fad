using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Audio;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;
using Hollowlight.Game.MiniGames;

namespace Hollowlight.Content.Chapters;

// Backstage: the laser maze, the cage where the figure hangs in four clamps lit by four emitters, and the lift hall
// with the service lift to the surface.
public static partial class Chapter3Level
{
    public const float CageSize = 22f, CageHeight = 10f, EmitterRadius = 8.5f, ClampRadius = 2.4f, ClampHeight = 1.45f;
    /// <summary>The lift climbs 40 m to the hillside in the 5 s the completion screen shows over it.</summary>
    public const float LiftRise = 40f, LiftSpeed = 8f;

    /// <summary>The numerals that pair each emitter with its clamp, and their colours (shape and colour both tell).</summary>
    public static readonly string[] Numerals = ["I", "II", "III", "IV"];
    public static readonly Rgba[] ClampColours = [Rgba.FromHex("#ff5050"), Rgba.FromHex("#50ff80"), Rgba.FromHex("#50a0ff"), Rgba.FromHex("#ffd040")];

    /// <summary>The name of the maze's beam gate <paramref name="i"/> (0 nearest the mouth).</summary>
    public static string BeamGate(int i) => "BeamGate" + i;

    /// <summary>The anchor past the last beam gate, at the cage's door.</summary>
    public const string MazeEnd = "C3.MazeEnd";

    private static void BuildCage(Chapter3Parts parts)
    {
        var level = parts.Level;
        var p = level.Palette;
        var maze = parts.Room("LaserMaze");

        // ----- the maze: three beam gates rising and falling across the corridor -----
        Gate(parts, maze, 4, -7.6f, 4f);
        maze.Anchor(Respawn(4), 0f, 0f, -8.3f, 0f);
        maze.Anchor(MazeEnd, 0f, 0f, 8.3f, 0f);
        for (int i = 0; i < 3; i++)
        {
            float z = -3f + i * 5f;
            var centre = maze.Frame.ToWorld(0f, 2.2f, z);
            var gate = MechanismKit.SweepingLaser(centre, 3.8f, maze.Frame.Direction(Vector3.UnitX), 2.4f, 1.2f, Direction.Y);
            gate.Transform.SetParent(level.Root.Transform, true);
            gate.GameObject.Name = BeamGate(i);
            for (int side = -1; side <= 1; side += 2)
                maze.Box(p.Metal, new Vector3(side * 1.95f - 0.05f, 0f, z - 0.15f), new Vector3(side * 1.95f + 0.05f, 4f, z + 0.15f));
            maze.Lamp("Beam glow " + i, new Vector3(0f, 3.6f, z - 0.8f), Palette.EmergencyRed, 0.6f, 4.5f);
        }
        maze.Lamp("Maze mouth", new Vector3(0f, 3.5f, -8f), Palette.Sodium, 1.0f, 7f);
        Sign(maze, "Maze sign", "DANGER - BEAMS", new Vector3(0f, 3.1f, -8.9f), 0f, 0.22f, Palette.Danger);

        // ----- the cage -----
        var cage = level.AddRoom("Cage", maze.Beyond(Side.North, 0f, CageSize), new Vector3(CageSize, CageHeight, CageSize), new RoomStyle { Floor = p.Concrete, Wall = p.Variant(p.Wall, "Cage wall", Rgba.FromHex("#384450"), 0.8f) });
        level.Doorway(maze, Side.North, 0f, cage, 1.6f, 2.6f);
        parts.Pieces["CageDoor"] = Trigger(maze, "CageDoorTrigger", new Vector3(-2f, 0f, 8f), new Vector3(2f, 2.6f, 9f), () => parts.Script?.SetStep(13));
        parts.Pieces["CageInside"] = Trigger(cage, "CageInsideTrigger", new Vector3(-3f, 0f, -10.5f), new Vector3(3f, 2.6f, -9f), () => parts.Script?.SetStep(14));
        parts.Pieces["CageClamps"] = Trigger(cage, "CageClampTrigger", new Vector3(-6f, 0f, -6.5f), new Vector3(6f, 2.6f, -4f), () => parts.Script?.SetStep(15));

        // The clamp platform and the gantry the figure hangs from.
        var steel = p.Variant(p.Metal, "Cage steel", Rgba.FromHex("#505a66"), 0.4f);
        cage.Prop("Clamp platform", Cylinder, steel, new Vector3(0f, 0.2f, 0f), 0f, new Vector3(6.4f, 0.4f, 6.4f));
        cage.Solid(new Vector3(-2.2f, 0f, -2.2f), new Vector3(2.2f, 0.4f, 2.2f));
        // The bar the figure hangs from, on chains from the ceiling (nothing stands in the beams' way).
        cage.Box(steel, new Vector3(-0.15f, 3.35f, -1.2f), new Vector3(0.15f, 3.6f, 1.2f));
        for (int side = -1; side <= 1; side += 2)
            cage.Box(p.Metal, new Vector3(-0.03f, 3.6f, side * 1.1f - 0.03f), new Vector3(0.03f, CageHeight, side * 1.1f + 0.03f));
        cage.Lamp("Cage blue", new Vector3(0f, CageHeight - 1f, 0f), Rgba.FromHex("#6080c0"), 2.2f, 22f);
        // A warm white on the figure, from in front of the bar she hangs from (from over it, the bar shadowed her):
        // under the room's blue alone her yellow coat read green.
        cage.Lamp("Figure light", new Vector3(0f, 4.2f, -3.2f), Rgba.FromHex("#ffe8c0"), 2.6f, 9f);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * Quaternions.Deg2Rad;
            cage.Tube("Cage tube " + i, MathF.Sin(a) * 8f, MathF.Cos(a) * 8f, Palette.TubeWhite, 0.9f, 9f, yaw: 45f + i * 90f);
        }

        // Four emitters at the room's quarters, each facing the figure; four clamps on posts round it, each clamp
        // across the room from its emitter, so the beams cross over the platform.
        for (int i = 0; i < 4; i++)
        {
            float ea = i * 90f;
            // At the clamps' height, so every beam runs level over the other clamps' posts.
            var eat = new Vector3(MathF.Sin(ea * Quaternions.Deg2Rad) * EmitterRadius, ClampHeight, MathF.Cos(ea * Quaternions.Deg2Rad) * EmitterRadius);
            if (i == 2) eat.X += 2.5f; // out of the doorway's way
            var facing = cage.Frame.Facing(ea + 180f + (i == 2 ? -17f : 0f));
            var emitter = ShootingVisuals.BuildLaserEmitter("Emitter" + i, i, cage.Frame.ToWorld(eat), facing, level.Root.Transform);
            int id = i;
            emitter.success.AddListener(() => parts.Script?.StartShootingLaser(id));
            parts.Registry.laserGuns.Add(emitter);
            var colour = p.Glow(ClampColours[i], "Clamp " + Numerals[i]);
            // A slim column with a base plate: nothing wide under the housing to hide it from the player's eye.
            cage.Box(p.Metal, eat + new Vector3(-0.35f, -ClampHeight, -0.35f), eat + new Vector3(0.35f, -ClampHeight + 0.12f, 0.35f), solid: true);
            cage.Box(p.Metal, eat + new Vector3(-0.07f, -ClampHeight, -0.07f), eat + new Vector3(0.07f, -0.13f, 0.07f), solid: true);
            var ring = Piece(emitter.Transform, "Numeral ring", Cylinder, colour, new Vector3(0f, 0.2f, -0.12f), new Vector3(0.26f, 0.02f, 0.26f));
            ring.CastShadows = false;
            Sign(cage, "Emitter numeral " + i, Numerals[i], eat + new Vector3(0f, 0.75f, 0f), ea, 0.32f, ClampColours[i]);
            // Each station's own lamp in its colour, over the operator's spot: the four stations read from the door.
            var station = eat + new Vector3(MathF.Sin(ea * Quaternions.Deg2Rad), 0f, MathF.Cos(ea * Quaternions.Deg2Rad)) * 1.2f;
            cage.Lamp("Station lamp " + i, station + new Vector3(0f, 2.8f, 0f), ClampColours[i], 0.9f, 5f);
            cage.Prop("Station lamp glass", Sphere, colour, station + new Vector3(0f, 3.0f, 0f), 0f, new Vector3(0.18f));

            float ca = (ea + 135f) * Quaternions.Deg2Rad;
            var cat = new Vector3(MathF.Sin(ca) * ClampRadius, ClampHeight, MathF.Cos(ca) * ClampRadius);
            cage.Box(steel, new Vector3(cat.X - 0.1f, 0.4f, cat.Z - 0.1f), new Vector3(cat.X + 0.1f, ClampHeight - 0.25f, cat.Z + 0.1f), solid: true);
            // The clamp's jaw: a plate just behind the receiver, square to its emitter's beam, that the crosshair rests
            // on (the receiver itself is only a volume the beam stops in), so aiming at the clamp lays the beam on it.
            var toClamp = Vector3.Normalize(new Vector3(cat.X - eat.X, 0f, cat.Z - eat.Z));
            float jawYaw = MathF.Atan2(toClamp.X, toClamp.Z) * Quaternions.Rad2Deg;
            cage.BoxTurned(p.Variant(p.Metal, "Clamp jaw " + Numerals[i], ClampColours[i] * 0.35f, 0.5f), cat + toClamp * 0.3f, new Vector3(0.55f, 0.55f, 0.08f), jawYaw, solid: true);
            var receiver = LockVisuals.LaserReceiver("Clamp" + i, cage.Frame.ToWorld(cat), i, level.Root.Transform);
            receiver.done.AddListener(() => parts.Script?.ShootLaser(1));
            receiver.defeat.AddListener(() => parts.Script?.ShootLaser(-1));
            parts.Receivers.Add(receiver);
            Sign(cage, "Clamp numeral " + i, Numerals[i], cat + new Vector3(0f, 0.5f, 0f), ca * Quaternions.Rad2Deg + 180f, 0.24f, ClampColours[i]);
            var clampLight = cage.Kit.PointLight("Clamp light " + i, cage.Frame.ToWorld(cat + new Vector3(0f, 0.6f, 0f)), ClampColours[i], 0.9f, 3.5f, level.Root.Transform);
            clampLight.Enabled = false;
            receiver.done.AddListener(() => clampLight.Enabled = true);
            receiver.defeat.AddListener(() => clampLight.Enabled = false);

            // The journal notes each station's numeral and colour, and each clamp's, once the player has read them.
            JournalNote(cage, "Emitter numeral " + i, "Emitter", "Emitter {0} glows {1}", i, 6f);
            JournalNote(cage, "Clamp numeral " + i, "Clamp", "Clamp {0} glows {1}: emitter {0}'s beam goes here", i, 11f);
        }

        // The cage's hum: a loop that comes on with the emitters (step 17).
        var humGo = new GameObject("CageHum", level.Root.Transform);
        humGo.Transform.Position = cage.Frame.ToWorld(0f, 4f, 0f);
        var source = humGo.AddComponent<AudioSource>();
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.Volume = 0.6f;
        source.PlayOnAwake = false;
        source.Clip = parts.Game.Sounds.Data.Find("roomtone_show") is { clips.Length: > 0 } tone ? tone.clips[0] : null;
        source.Output = AudioSystem.For(GameEngine.Current).Mixer.FindGroup("Ambience");
        var hum = humGo.AddComponent<ObjectSfx>();
        hum.audioSource = source;
        humGo.SetActive(false);
        parts.Registry.objectSfxes.Add(hum);

        // The staff card, on the platform by the figure, shown once it has dropped.
        var card = Item<Hollowlight.Game.Items.Key>(cage, "Staff card", ItemLook.KeyCard, new Vector3(1.1f, 0.5f, 0.9f));
        card.id = CardKind;
        card.GameObject.SetActive(false);
        parts.Pieces["Card"] = card;

        cage.Anchor(JesterPoint(3), -3f, 0f, -8f, 30f);
        cage.Anchor(JesterPoint(4), 5.5f, 0f, -5.5f, -45f);
        cage.Anchor(JesterPoint(5), 2.2f, 0f, -3.2f, -20f);
        cage.Anchor(JesterPoint(6), -2.4f, 0f, 9.4f, 180f);
        cage.Anchor("C3.JesterBackstage", -9.5f, 0f, 9.5f, 135f);
        cage.Anchor("C3.AlienHang", 0f, 0.55f, 0f, 180f);

        // ----- the lift hall and the lift -----
        var hallFrame = cage.Beyond(Side.North, 0f, 10f);
        var hall = level.AddRoom("LiftHall", hallFrame, new Vector3(10f, 5f, 10f), new RoomStyle { Floor = p.Floor, Dado = true });
        var hallDoor = level.Doorway(cage, Side.North, 0f, hall);
        var liftDoor = level.SlidingDoor(hallDoor, "LiftHallDoor");
        parts.Doors.Add(liftDoor);
        var reader = LockVisuals.CardReader("CardLock0", cage.Frame.ToWorld(1.6f, 1.3f, CageSize * 0.5f - 0.05f), CardKind, 1, level.Root.Transform);
        reader.success.AddListener(() =>
        {
            liftDoor.SetDoor(true);
            parts.Script?.SetStep(21);
        });
        parts.Registry.cardLocks.Add(reader);
        parts.Pieces["CardLock"] = reader;
        Sign(cage, "Hall sign", "SERVICE LIFT", new Vector3(0f, 3.1f, CageSize * 0.5f - 0.05f), 180f, 0.26f, Rgba.FromHex("#ffc040"));
        parts.Pieces["HallTrigger"] = Trigger(hall, "HallTrigger", new Vector3(-3f, 0f, -4.6f), new Vector3(3f, 2.5f, -3.2f), () => parts.Script?.SetStep(22));
        hall.Tube("Hall tube west", -2.5f, 0f, Palette.TubeWhite, 1.5f, 9f, yaw: 90f);
        hall.Tube("Hall tube east", 2.5f, 0f, Palette.TubeWhite, 1.5f, 9f, yaw: 90f, flicker: true, seed: 5);
        hall.WallQuad("Hall poster", Side.North, -2.6f, 1.7f, new Vector2(1f, 1.4f), p.Poster);
        hall.Anchor(JesterPoint(7), -2.6f, 0f, 2.6f, -110f);

        // The shaft beyond the hall's west wall, its landing facing the hall: stop 0 is the surface, the cabin starts at
        // the bottom. The cabin's open door looks along world +z, the way the last step turns the player, so the ride
        // up is watched through it: the hall dropping away, the shaft's lamps sliding down, the dawn at the top.
        var shaftFrame = hall.Beyond(Side.West, 0f, Hollowlight.Content.Kit.Level.ShaftWidth);
        shaftFrame = shaftFrame with { Yaw = shaftFrame.Yaw + 180f };
        var lift = level.AddLift("Lift", shaftFrame, [LiftRise, 0f], LiftSpeed);
        lift.Landing(1, hall, 1.8f, 2.5f);
        var cabin = lift.Elevator.groundTrans!;
        cabin.Position = shaftFrame.ToWorld(0f, 0f, 0f);
        parts.Registry.elevators.Add(lift.Elevator);
        var liftLamp = p.Glow(Rgba.FromHex("#ffb020"), "Lift lamp");
        hall.Box(liftLamp, new Vector3(-5f, 2.9f, -0.25f), new Vector3(-4.9f, 3.05f, 0.25f));
        hall.Lamp("Lift amber", new Vector3(-4.2f, 3.2f, 0f), Rgba.FromHex("#ffb020"), 0.8f, 5f);
        Sign(hall, "Lift sign", "SURFACE  ^", new Vector3(-4.95f, 3.35f, 0f), 90f, 0.2f, Rgba.FromHex("#ffc040"));
        BuildShaftRide(lift.Shaft);
        var cabinGo = new GameObject("LiftTrigger", level.Root.Transform);
        cabinGo.Transform.SetPositionAndRotation(shaftFrame.ToWorld(0f, 1.2f, 0f), shaftFrame.Rotation);
        var box = cabinGo.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2.2f, 1.8f);
        box.IsTrigger = true;
        var liftTrigger = cabinGo.AddComponent<OnceTrigger>();
        liftTrigger.entered.AddListener(() => parts.Script?.GoToElevator());
        parts.Pieces["LiftTrigger"] = liftTrigger;
    }

    // What the ride up shows through the cabin's door: caged lamps every 5 m on the shaft's landing side, and the
    // grey-pink dawn of the hillside at the top, coming down the shaft as the cabin nears it.
    private static void BuildShaftRide(KitRoom shaft)
    {
        var p = shaft.Level.Palette;
        float wall = shaft.Depth * 0.5f - 0.05f;
        int group = shaft.Level.NewBakeGroup();
        for (float y = 4f; y < LiftRise - 2f; y += 5f)
        {
            shaft.Box(p.SodiumGlow, new Vector3(-0.9f, y, wall - 0.08f), new Vector3(-0.7f, y + 0.25f, wall));
            shaft.Box(p.SodiumGlow, new Vector3(0.7f, y, wall - 0.08f), new Vector3(0.9f, y + 0.25f, wall));
            shaft.Lamp("Shaft lamp " + (int)y, new Vector3(0f, y + 0.2f, wall - 0.5f), Palette.Sodium, 1.6f, 5f, group);
            shaft.Box(p.Hazard, new Vector3(-1.1f, y - 1.6f, wall - 0.02f), new Vector3(1.1f, y - 1.45f, wall));
        }
        var dawn = p.Glow(Rgba.FromHex("#d8b8b0"), "Dawn");
        shaft.Box(dawn, new Vector3(-1.1f, LiftRise + 0.2f, wall - 0.05f), new Vector3(1.1f, LiftRise + 2.6f, wall));
        shaft.Lamp("Dawn light", new Vector3(0f, LiftRise + 1.8f, wall - 1.0f), Rgba.FromHex("#ffd8c8"), 4f, 14f);
        Sign(shaft, "Surface sign", "HILLSIDE - SURFACE", new Vector3(0f, LiftRise - 0.6f, wall - 0.06f), 180f, 0.16f, Rgba.FromHex("#ffc040"));
    }

    private static readonly string[] ClampColourKeys = ["CLR_RED", "CLR_GREEN", "CLR_BLUE", "CLR_YELLOW"];

    private static void JournalNote(KitRoom room, string sign, string key, string fallback, int i, float range)
    {
        if (room.Root.Transform.Find(sign) is not { } at) return;
        var clue = at.GameObject.AddComponent<Hollowlight.Game.UI.JournalClue>();
        clue.key = key;
        clue.fallback = fallback;
        clue.first = Numerals[i];
        clue.second = "@ColorNames/" + ClampColourKeys[i];
        clue.range = range;
        clue.order = i;
    }
}
