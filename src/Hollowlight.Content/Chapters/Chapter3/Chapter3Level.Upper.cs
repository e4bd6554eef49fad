using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.Chapters;

// The pump gallery where the chapter starts, the sump the walkway drops the player into, and the stair up to the Hollow.
public static partial class Chapter3Level
{
    /// <summary>Where the body lies after the fall (sump's frame) and which way it faces (toward the stair door).</summary>
    public static readonly Vector3 SumpLanding = new(0.6f, 0f, 0.4f);
    public const float SumpLandingYaw = 90f;

    private static void BuildUpper(Chapter3Parts parts)
    {
        var level = parts.Level;
        var p = level.Palette;
        var rust = p.Variant(p.Metal, "Pump green", Rgba.FromHex("#3c5248"), 0.5f);

        // ----- the pump gallery: 12 x 4 x 10, the start -----
        var gallery = level.AddRoom("PumpGallery", Frame.World, new Vector3(12f, 4f, 10f), new RoomStyle { Floor = p.Concrete, Dado = true });
        gallery.Anchor(GameplayScene.PlayerStart, 0f, 0f, -3.2f);
        gallery.Anchor(GameplayScene.DroneStart, 1.3f, 1f, -3.8f);

        var sumpFrame = gallery.Beyond(Side.North, 0f, 12f);
        sumpFrame = sumpFrame with { Origin = sumpFrame.Origin - new Vector3(0f, 6f, 0f) };
        var sump = level.AddRoom("Sump", sumpFrame, new Vector3(8f, 10f, 12f), new RoomStyle { Floor = p.Concrete, Wall = p.Concrete, Skirting = false });
        var gate = level.Doorway(gallery, Side.North, 0f, sump);
        var gateDoor = level.SlidingDoor(gate, "PumpGate");
        parts.Doors.Add(gateDoor);

        // Lockers down the west wall; the third stands open with a fuse on its shelf.
        for (int i = 0; i < 5; i++)
        {
            float z = -3.2f + i * 0.95f;
            if (i == 2)
            {
                // The open one is a shell: back, sides, top and a shelf, with room inside for the fuse.
                gallery.Box(p.Locker, new Vector3(-6f, 0f, z - 0.44f), new Vector3(-5.94f, 1.95f, z + 0.44f), solid: true);
                gallery.Box(p.Locker, new Vector3(-6f, 0f, z - 0.44f), new Vector3(-5.45f, 1.95f, z - 0.4f), solid: true);
                gallery.Box(p.Locker, new Vector3(-6f, 0f, z + 0.4f), new Vector3(-5.45f, 1.95f, z + 0.44f), solid: true);
                gallery.Box(p.Locker, new Vector3(-6f, 1.89f, z - 0.44f), new Vector3(-5.45f, 1.95f, z + 0.44f), solid: true);
                gallery.Box(p.Metal, new Vector3(-5.94f, 0.96f, z - 0.4f), new Vector3(-5.47f, 1f, z + 0.4f), solid: true);
                gallery.Box(p.Metal, new Vector3(-5.94f, 0f, z - 0.4f), new Vector3(-5.47f, 0.3f, z + 0.4f), solid: true);
                continue;
            }
            gallery.Box(p.Locker, new Vector3(-6f, 0f, z - 0.44f), new Vector3(-5.45f, 1.95f, z + 0.44f), solid: true);
            gallery.Box(p.Trim, new Vector3(-5.46f, 1.2f, z - 0.3f), new Vector3(-5.44f, 1.5f, z - 0.25f));
        }
        gallery.BoxTurned(p.Locker, new Vector3(-5.05f, 0.98f, -1.1f), new Vector3(0.03f, 1.9f, 0.85f), -50f);
        var fuse1 = Item<Hollowlight.Game.Items.Key>(gallery, "Fuse A", ItemLook.Battery, new Vector3(-5.7f, 1.05f, -1.3f));
        // The dead pumps along the east side, their pipes climbing to the ceiling.
        for (int i = 0; i < 3; i++)
        {
            float z = -1.6f + i * 2.4f;
            gallery.Prop("Pump", Cylinder, rust, new Vector3(4.1f, 0.8f, z), 0f, new Vector3(1.2f, 1.6f, 1.2f));
            gallery.Box(p.Trim, new Vector3(3.4f, 0f, z - 0.7f), new Vector3(4.8f, 0.12f, z + 0.7f), solid: true);
            gallery.Solid(new Vector3(3.5f, 0f, z - 0.6f), new Vector3(4.7f, 1.6f, z + 0.6f));
            gallery.Prop("Pump pipe", Cylinder, p.Pipe, new Vector3(4.1f, 2.8f, z), 0f, new Vector3(0.25f, 2.4f, 0.25f));
        }
        gallery.Box(p.Pipe, new Vector3(-6f, 3.6f, 3.9f), new Vector3(6f, 3.8f, 4.1f));
        gallery.Box(p.Pipe, new Vector3(5.7f, 3.3f, -5f), new Vector3(5.9f, 3.5f, 5f));
        // A shelf of spares by the east wall with the second fuse.
        gallery.Box(p.Wood, new Vector3(5.3f, 1.3f, -4.4f), new Vector3(6f, 1.36f, -2.9f), solid: true);
        gallery.Box(p.Metal, new Vector3(5.3f, 0f, -4.4f), new Vector3(5.36f, 1.3f, -4.34f));
        gallery.Box(p.Metal, new Vector3(5.3f, 0f, -2.96f), new Vector3(5.36f, 1.3f, -2.9f));
        gallery.Box(p.Crate, new Vector3(5.4f, 1.36f, -4.3f), new Vector3(5.9f, 1.7f, -3.8f));
        var fuse2 = Item<Hollowlight.Game.Items.Key>(gallery, "Fuse B", ItemLook.Battery, new Vector3(5.6f, 1.46f, -3.3f));
        fuse1.id = FuseKind;
        fuse2.id = FuseKind;
        // The flooded corner: black water over the floor, a crate with the lever handle on it.
        var water = p.Variant(p.Pit, "Standing water", Rgba.FromHex("#0d1a1e"), 0.05f);
        gallery.Box(water, new Vector3(1.8f, 0.01f, -5f), new Vector3(6f, 0.03f, -2.6f));
        gallery.BoxTurned(p.Crate, new Vector3(4.7f, 0.32f, -4.2f), new Vector3(0.9f, 0.64f, 0.7f), 12f, solid: true);
        var handle = Item<Hollowlight.Game.Items.Key>(gallery, "Lever handle", ItemLook.Switch, new Vector3(4.7f, 0.72f, -4.2f));
        handle.id = HandleKind;
        // The drone's remote, in the player's hand from the first frame (item group 0, selected silently by the script).
        var remote = Item<Remote>(gallery, "Remote", ItemLook.Remote, new Vector3(0.3f, 1f, -3f));
        parts.Registry.items[0].items.Add(remote);
        parts.Registry.items[1].items.Add(fuse1);
        parts.Registry.items[1].items.Add(fuse2);
        parts.Registry.items[2].items.Add(handle);

        // The gate's panel: the fuse box left of it, the winch right; the winch comes alive with the fuses.
        var fuseBox = LockVisuals.CardReader("FuseBox", gallery.Frame.ToWorld(-1.4f, 1.35f, 4.95f), FuseKind, 2, level.Root.Transform);
        var winch = LockVisuals.CardReader("Winch", gallery.Frame.ToWorld(1.4f, 1.25f, 4.95f), HandleKind, 1, level.Root.Transform);
        gallery.Box(p.Metal, new Vector3(-1.75f, 0.9f, 4.9f), new Vector3(-1.05f, 1.8f, 5f));
        gallery.Box(p.Metal, new Vector3(1.05f, 0.8f, 4.9f), new Vector3(1.75f, 1.7f, 5f));
        Sign(gallery, "Fuse label", "FUSES x2", new Vector3(-1.4f, 1.95f, 4.93f), 180f, 0.12f, Palette.HintInk);
        Sign(gallery, "Winch label", "WINCH", new Vector3(1.4f, 1.85f, 4.93f), 180f, 0.12f, Palette.HintInk);
        parts.Registry.locks.Add(fuseBox);
        parts.Registry.locks.Add(winch);
        int panelGroup = level.NewBakeGroup();
        var panelLight = gallery.Lamp("Gate panel lamp", new Vector3(0f, 2.4f, 4.4f), Palette.SickGreen, 0.9f, 5f, panelGroup);
        panelLight.Enabled = false;
        fuseBox.success.AddListener(() =>
        {
            panelLight.Enabled = true;
            winch.OnActive(true);
        });
        winch.success.AddListener(() => gateDoor.SetDoor(true));
        parts.Pieces["FuseBox"] = fuseBox;
        parts.Pieces["Winch"] = winch;
        parts.Pieces["Gate"] = gateDoor;

        // Light: two weak caged bulbs and the red lamp over the gate, the landmark of the room.
        gallery.Lamp("Caged bulb west", new Vector3(-3f, 3.55f, -1.2f), Palette.Sodium, 1.3f, 8f);
        gallery.Prop("Caged bulb west glass", Sphere, p.SodiumGlow, new Vector3(-3f, 3.72f, -1.2f), 0f, new Vector3(0.16f));
        gallery.Lamp("Caged bulb east", new Vector3(2.5f, 3.55f, 1.6f), Palette.Sodium, 1.1f, 8f);
        gallery.Tube("Locker tube", -4.2f, 0f, Palette.TubeWhite, 0.9f, 7f, flicker: true, seed: 3, yaw: 90f);
        gallery.Prop("Caged bulb east glass", Sphere, p.SodiumGlow, new Vector3(2.5f, 3.72f, 1.6f), 0f, new Vector3(0.16f));
        gallery.Box(p.EmergencyGlow, new Vector3(-0.25f, 2.75f, 4.9f), new Vector3(0.25f, 2.95f, 5f));
        gallery.Lamp("Gate emergency", new Vector3(0f, 2.6f, 4.3f), Palette.EmergencyRed, 1.1f, 6f);
        gallery.WallQuad("Poster", Side.South, -2.5f, 1.8f, new Vector2(0.9f, 1.25f), p.Poster);
        gallery.WallQuad("Notice", Side.West, 3.6f, 1.6f, new Vector2(0.6f, 0.8f), p.Paper);
        Sign(gallery, "Room sign", "PUMP GALLERY  B4", new Vector3(0f, 3.3f, -4.95f), 0f, 0.16f, Palette.SignInk);

        // ----- the sump: 8 x 10 x 12, its floor 6 m below the gallery's -----
        // The walkway runs from the gate to a jammed hatch on the far wall; its middle gives way.
        float top = 6f;
        var grating = p.Variant(p.Metal, "Grating", Rgba.FromHex("#4c5358"), 0.4f);
        sump.Box(grating, new Vector3(-0.8f, top - 0.12f, -6f), new Vector3(0.8f, top, -1.25f), solid: true);
        sump.Box(grating, new Vector3(-0.8f, top - 0.12f, 1.25f), new Vector3(0.8f, top, 6f), solid: true);
        Railing(sump, p.Metal, -0.85f, -6f, 6f, top);
        Railing(sump, p.Metal, 0.85f, -6f, 6f, top);
        sump.Box(p.Door, new Vector3(-0.6f, top, 5.9f), new Vector3(0.6f, top + 2.1f, 6f));
        sump.Box(p.Hazard, new Vector3(-0.65f, top + 2.1f, 5.88f), new Vector3(0.65f, top + 2.2f, 6f));
        var floor = MechanismKit.BreakingFloor(sumpFrame.ToWorld(0f, top - 0.1f, 0f), 2, 3, 0.8f);
        floor.Transform.SetParent(level.Root.Transform, true);
        parts.Pieces["Walkway"] = floor;
        var walkwayTrigger = Trigger(sump, "WalkwayTrigger", new Vector3(-0.8f, top, -0.9f), new Vector3(0.8f, top + 2f, 0.9f), () =>
        {
            floor.BreakIt();
            parts.Script?.SetStep(2);
        });
        parts.Pieces["WalkwayTrigger"] = walkwayTrigger;
        // What broke the fall: rubble, a burst pipe, standing water.
        sump.Box(water, new Vector3(-4f, 0.01f, -6f), new Vector3(4f, 0.04f, 6f));
        for (int i = 0; i < 7; i++)
        {
            float a = i * 1.7f;
            sump.BoxTurned(p.Concrete, new Vector3(MathF.Sin(a) * 2.4f, 0.25f, MathF.Cos(a * 1.3f) * 3.5f), new Vector3(0.7f + i % 3 * 0.2f, 0.5f, 0.6f), i * 37f, solid: i % 2 == 0);
        }
        sump.Box(p.Pipe, new Vector3(-4f, 8.2f, -0.2f), new Vector3(4f, 8.5f, 0.1f));
        sump.Lamp("Sump grey", new Vector3(-2.5f, 8.5f, -3f), Rgba.FromHex("#8aa4c0"), 1.6f, 12f);
        sump.Lamp("Sump floor", new Vector3(-1.5f, 2.5f, 2.5f), Rgba.FromHex("#8aa4c0"), 1.1f, 8f);
        sump.Lamp("Sump door lamp", new Vector3(3.4f, 2.7f, 0f), Palette.Sodium, 1.1f, 6f);
        sump.Box(p.SodiumGlow, new Vector3(3.93f, 2.75f, -0.15f), new Vector3(4f, 2.95f, 0.15f));
        sump.Anchor("C3.Landing", SumpLanding, SumpLandingYaw);
        View(sump, PlayerTarget(0), SumpLanding + new Vector3(0f, 0.35f, 0f), SumpLandingYaw, -32f);

        // ----- the stair: a corridor climbing 6 m east to the Hollow's ledge -----
        var stair = level.AddCorridor("Stair", sump.Beyond(Side.East, 0f, 14f), 14f, 2.6f, 9f, new RoomStyle { Floor = p.Concrete, Wall = p.Concrete });
        level.Doorway(sump, Side.East, 0f, stair, 1.4f, 2.4f);
        stair.Stairs(new Vector3(0f, 0f, -5.5f), 0f, 2.5f, 30, material: p.Concrete);
        stair.Box(p.Concrete, new Vector3(-1.3f, 0f, 3.5f), new Vector3(1.3f, top, 7f), solid: true);
        stair.Box(p.Hazard, new Vector3(-1.3f, top, 3.5f), new Vector3(1.3f, top + 0.01f, 3.62f));
        for (int i = 0; i < 3; i++)
        {
            float z = -4f + i * 3.5f, y = (z + 5.5f) / 0.3f * 0.2f + 2.2f;
            stair.Lamp("Stair lamp " + i, new Vector3(1.1f, y, z), Palette.Sodium, 0.75f, 5.5f);
            stair.Box(p.SodiumGlow, new Vector3(1.22f, y - 0.1f, z - 0.1f), new Vector3(1.3f, y + 0.1f, z + 0.1f));
        }
        stair.Lamp("Stair top lamp", new Vector3(0f, top + 2.6f, 5.5f), Palette.Sodium, 0.9f, 6f);
        Railing(stair, p.Metal, -1.2f, 3.5f, 7f, top, solid: false);
        stair.Anchor(JesterPoint(0), 0.6f, top, 6.3f, 180f);
        Gate(parts, stair, 1, 5f, 2.6f, top);
        parts.Pieces["StairTop"] = stair.Root.Transform;
    }
}
