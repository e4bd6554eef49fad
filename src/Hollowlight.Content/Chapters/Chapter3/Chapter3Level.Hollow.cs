using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;
using Hollowlight.Game.Items;

namespace Hollowlight.Content.Chapters;

// The Hollow: the cavern the wing was dug around, its chasm, the pier and the turntable span, and the landmarks the
// flight of steps 4 to 5 shows from its centre.
public static partial class Chapter3Level
{
    public const float HollowSize = 70f, HollowHeight = 26f, ChasmHalf = 10f, ChasmDepth = 24f;

    /// <summary>The flight's centre (Hollow's frame): over the chasm, facing north across the bridge.</summary>
    public static readonly Vector3 FlightCentre = new(0f, 8f, 0f);

    /// <summary>The span's deck: from its pivot on the pier, along the pivot's −z; it reaches the far ledge at 180°.</summary>
    public const float SpanLength = 11.6f, SpanWidth = 2.2f, SpanTop = 0.25f;

    private static void BuildHollow(Chapter3Parts parts)
    {
        var level = parts.Level;
        var p = level.Palette;
        var stair = parts.Room("Stair");
        var rock = p.Variant(p.Concrete, "Cavern rock", Rgba.FromHex("#4a5159"), 1f);
        const float thick = 0.4f, half = HollowSize * 0.5f;
        var end = stair.Frame.ToWorld(0f, 6f, stair.Depth * 0.5f);
        var frame = new Frame(new Vector3(end.X + thick + half, end.Y, end.Z + 20f), 0f);
        var hollow = level.AddRoom("Hollow", frame, new Vector3(HollowSize, HollowHeight, HollowSize), new RoomStyle { Floor = rock, Wall = rock, Ceiling = rock, Skirting = false, WallThickness = thick });
        hollow.FloorHole(new Vector2(-half, -ChasmHalf), new Vector2(half, ChasmHalf));
        level.Doorway(stair, Side.North, 0f, hollow, 2f, 2.6f, 6f);

        // ----- the chasm: walls down to a black bottom, deadly well before it -----
        var pit = p.Pit;
        hollow.Box(rock, new Vector3(-half, -ChasmDepth, -ChasmHalf - 0.3f), new Vector3(half, -0.2f, -ChasmHalf), solid: true);
        hollow.Box(rock, new Vector3(-half, -ChasmDepth, ChasmHalf), new Vector3(half, -0.2f, ChasmHalf + 0.3f), solid: true);
        hollow.Box(rock, new Vector3(-half - thick, -ChasmDepth, -ChasmHalf), new Vector3(-half, 0f, ChasmHalf), solid: true);
        hollow.Box(rock, new Vector3(half, -ChasmDepth, -ChasmHalf), new Vector3(half + thick, 0f, ChasmHalf), solid: true);
        hollow.Box(pit, new Vector3(-half, -ChasmDepth - 0.3f, -ChasmHalf), new Vector3(half, -ChasmDepth, ChasmHalf), solid: true);
        DeadZone(hollow, "ChasmDeath", new Vector3(-half, -14f, -ChasmHalf), new Vector3(half, -12f, ChasmHalf));
        // Ledge lips with hazard paint, so the drop reads in the dark.
        hollow.Box(p.Hazard, new Vector3(-half, 0f, -ChasmHalf - 0.25f), new Vector3(half, 0.01f, -ChasmHalf));
        hollow.Box(p.Hazard, new Vector3(-half, 0f, ChasmHalf), new Vector3(half, 0.01f, ChasmHalf + 0.25f));

        // ----- the near ledge (south): the door from the stair, the bridge's control post -----
        var ledgeTrigger = Trigger(hollow, "LedgeTrigger", new Vector3(-half, 0f, -23f), new Vector3(-half + 3.5f, 2.5f, -17f), () => parts.Script?.SetStep(4));
        parts.Pieces["LedgeTrigger"] = ledgeTrigger;
        hollow.Anchor(Respawn(1), -half + 3f, 0f, -20f, 90f);
        // The fixed walkway to the pier and the pier itself, down to the chasm's floor.
        var steel = p.Variant(p.Metal, "Bridge steel", Rgba.FromHex("#52483e"), 0.45f);
        hollow.Box(steel, new Vector3(-1.1f, -0.4f, -ChasmHalf - 0.3f), new Vector3(1.1f, 0f, -1.7f), solid: true);
        Railing(hollow, p.Metal, -1.1f, -ChasmHalf, -1.7f, 0f);
        Railing(hollow, p.Metal, 1.1f, -ChasmHalf, -1.7f, 0f);
        hollow.Box(rock, new Vector3(-1.7f, -ChasmDepth, -1.7f), new Vector3(1.7f, 0.05f, 1.7f), solid: true);
        hollow.Prop("Turntable", Cylinder, steel, new Vector3(0f, 0.1f, 0f), 0f, new Vector3(3.2f, 0.1f, 3.2f));
        hollow.Box(p.Hazard, new Vector3(-1.1f, 0f, -1.75f), new Vector3(1.1f, 0.06f, -1.65f));
        BuildSpan(parts, hollow, steel);
        // The control post: two wheels, one each way, on a pedestal at the ledge's edge.
        var post = new Vector3(4f, 0f, -11.6f);
        hollow.Box(p.Metal, post + new Vector3(-0.6f, 0f, -0.3f), post + new Vector3(0.6f, 1f, 0.3f), solid: true);
        hollow.Box(p.Trim, post + new Vector3(-0.65f, 1f, -0.35f), post + new Vector3(0.65f, 1.06f, 0.35f));
        var left = Item<Item>(hollow, "Bridge wheel left", ItemLook.Switch, post + new Vector3(-0.3f, 1.18f, 0f));
        var right = Item<Item>(hollow, "Bridge wheel right", ItemLook.Switch, post + new Vector3(0.3f, 1.18f, 0f));
        left.success.AddListener(() => parts.Registry.swingBridge?.OnRotate(-1));
        right.success.AddListener(() => parts.Registry.swingBridge?.OnRotate(1));
        parts.Pieces["BridgeLeft"] = left;
        parts.Pieces["BridgeRight"] = right;
        Sign(hollow, "Wheel left", "<", post + new Vector3(-0.3f, 1.5f, 0.3f), 180f, 0.3f, Palette.Interactable);
        Sign(hollow, "Wheel right", ">", post + new Vector3(0.3f, 1.5f, 0.3f), 180f, 0.3f, Palette.Interactable);
        Sign(hollow, "Post sign", "BRIDGE", post + new Vector3(0f, 1.85f, 0.3f), 180f, 0.18f, Palette.SignInk);
        hollow.Lamp("Post lamp", post + new Vector3(0f, 3f, -1f), Palette.Interactable, 0.8f, 6f);
        hollow.Anchor(JesterPoint(1), post.X + 1.4f, 0f, post.Z - 0.6f, 225f);
        hollow.Lamp("Near ledge sodium", new Vector3(-half + 4f, 3.5f, -20f), Palette.Sodium, 2.5f, 12f);
        hollow.Lamp("Near ledge edge", new Vector3(0f, 6f, -15f), Palette.SodiumWarm, 7f, 24f);
        hollow.Lamp("Near ledge west", new Vector3(-18f, 7f, -20f), Palette.Sodium, 6f, 22f);
        hollow.Lamp("Pier light", new Vector3(0f, 5f, 0f), Rgba.FromHex("#a0c0e0"), 4f, 18f);
        hollow.Lamp("Far ledge flood", new Vector3(0f, 7f, 20f), Palette.SodiumWarm, 7f, 24f);
        for (int side = -1; side <= 1; side += 2)
        {
            hollow.Box(p.Metal, new Vector3(side * 8f - 0.1f, 0f, -16.1f), new Vector3(side * 8f + 0.1f, 6f, -15.9f));
            hollow.Prop("Flood lamp", Cube, p.SodiumGlow, new Vector3(side * 8f, 6.1f, -15.9f), 0f, new Vector3(0.6f, 0.3f, 0.2f));
        }

        // ----- the far ledge (north): the canal's mouth with its lanterns -----
        hollow.Anchor(JesterPoint(2), 2.4f, 0f, half - 5f, 200f);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -3.2f : 3.2f, z = 14f + i / 2 * 9f;
            hollow.Box(p.Metal, new Vector3(x - 0.06f, 0f, z - 0.06f), new Vector3(x + 0.06f, 2.4f, z + 0.06f));
            hollow.Prop("Lantern", Sphere, p.SodiumGlow, new Vector3(x, 2.55f, z), 0f, new Vector3(0.28f, 0.34f, 0.28f));
            hollow.Lamp("Lantern light " + i, new Vector3(x, 2.4f, z), Palette.SodiumWarm, 0.9f, 7f);
        }
        Sign(hollow, "Canal sign", "LANTERN CANAL", new Vector3(0f, 5.2f, half - 0.1f), 180f, 0.7f, Palette.SodiumWarm);
        hollow.Lamp("Canal mouth", new Vector3(0f, 4.5f, half - 2.5f), Palette.SodiumWarm, 3f, 12f);

        // ----- the landmarks the flight looks out at -----
        // East: the scaffold tower's work lamps behind a breach of broken boards.
        for (int i = 0; i < 6; i++)
        {
            float y = 2f + i * 3.2f, z = -6f + (i % 3) * 6f;
            hollow.Box(p.Wood, new Vector3(half - 1.6f, y, z - 2.5f), new Vector3(half - 0.2f, y + 0.18f, z + 2.5f));
            hollow.Box(p.Metal, new Vector3(half - 1.5f, 0f, z - 2.4f), new Vector3(half - 1.4f, y, z - 2.3f));
            hollow.Prop("Work lamp", Sphere, p.SodiumGlow, new Vector3(half - 0.9f, y + 0.5f, z), 0f, new Vector3(0.22f));
        }
        hollow.Lamp("Scaffold glow low", new Vector3(half - 3f, 5f, 0f), Palette.Sodium, 4f, 16f);
        hollow.Lamp("Scaffold glow high", new Vector3(half - 3f, 14f, 0f), Palette.Sodium, 4f, 16f);
        Sign(hollow, "Scaffold sign", "SHAFT 3 - KEEP OFF THE SCAFFOLD", new Vector3(half - 0.1f, 1.8f, 6f), -90f, 0.28f, Palette.HintInk);
        // South: the amber beacon of the lift to the surface, high over where the player came in.
        var amber = p.Glow(Rgba.FromHex("#ffb020"), "Lift beacon");
        hollow.Prop("Lift beacon", Sphere, amber, new Vector3(6f, 15f, -half + 0.6f), 0f, new Vector3(0.9f));
        hollow.Lamp("Lift beacon light", new Vector3(6f, 14f, -half + 2.5f), Rgba.FromHex("#ffb020"), 4f, 16f);
        Sign(hollow, "Lift sign", "SERVICE LIFT  ^  SURFACE", new Vector3(6f, 12.8f, -half + 0.1f), 0f, 0.55f, Rgba.FromHex("#ffc040"));
        // West: the fairground's dead neon and the wheel's silhouette.
        var neonGreen = p.Glow(Rgba.FromHex("#60ff90"), "Neon green");
        var neonPink = p.Glow(Rgba.FromHex("#ff5ac8"), "Neon pink");
        Sign(hollow, "Midway neon", "MIDWAY", new Vector3(-half + 0.1f, 14f, 4f), 90f, 1.4f, Rgba.FromHex("#ff5ac8"));
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var at = new Vector3(-half + 0.5f, 9f + MathF.Sin(a) * 5.5f, -8f + MathF.Cos(a) * 5.5f);
            hollow.Prop("Wheel bulb", Sphere, i % 2 == 0 ? neonGreen : neonPink, at, 0f, new Vector3(0.3f));
        }
        hollow.Prop("Wheel hub", Cylinder, p.Metal, new Vector3(-half + 0.4f, 9f, -8f), 0f, new Vector3(0.8f, 0.3f, 0.8f));
        hollow.Lamp("Neon spill", new Vector3(-half + 3f, 12f, 0f), Rgba.FromHex("#ff5ac8"), 4f, 18f);

        // Cavern dressing: stalactite columns and a ceiling of pipes.
        for (int i = 0; i < 8; i++)
        {
            float a = i * 0.785f + 0.3f;
            var at = new Vector3(MathF.Cos(a) * 26f, HollowHeight - 3f, MathF.Sin(a) * 26f);
            hollow.Prop("Stalactite", Cylinder, rock, at, 0f, new Vector3(1.4f, 6f, 1.4f));
        }
        for (int i = -2; i <= 2; i++) hollow.Box(p.Pipe, new Vector3(-half, HollowHeight - 1.2f, i * 8f - 0.2f), new Vector3(half, HollowHeight - 0.8f, i * 8f + 0.2f));

        LightTheCavern(hollow, rock, steel);
        View(hollow, PlayerTarget(1), FlightCentre, 0f, 12f);
    }

    // The cavern above the ledges: cold wash lamps high on the rock so its walls and columns read, a festoon of
    // bulbs on a cable over the way across (near ledge, pier, far ledge: the path, lit without a marker), caged work
    // lamps along the ledges' backs, and the chasm's depth, a faint red glow far down, so the drop reads as a drop.
    private static void LightTheCavern(KitRoom hollow, Material rock, Material steel)
    {
        var p = hollow.Level.Palette;
        const float half = HollowSize * 0.5f;
        var cold = Rgba.FromHex("#7d93b0");
        // Floods hung from the ceiling on rods, three to a wall and well out from it, each aimed back at the rock: a
        // lamp on the wall itself lit only the few metres round its bracket, and the cavern read as a black void. From
        // 9 m out a flood's cone spreads over a face of rock as tall as the ledges are wide, with dark rock between.
        for (int wall = 0; wall < 4; wall++)
        {
            var inward = wall switch { 0 => Vector3.UnitZ, 1 => Vector3.UnitX, 2 => -Vector3.UnitZ, _ => -Vector3.UnitX };
            var along = new Vector3(inward.Z, 0f, -inward.X);
            for (int k = -1; k <= 1; k++)
            {
                float y = 16f + ((wall + k + 3) % 3) * 1.5f;
                var at = -inward * (half - 9f) + along * (k * 22f) + new Vector3(0f, y, 0f);
                var aim = -inward * half + along * (k * 22f) + new Vector3(0f, y - 6f, 0f);
                hollow.Spot("Cavern wash " + (wall * 3 + k + 1), at, aim, cold, 24f, 32f, 100f);
                hollow.Prop("Wash lamp", Cube, p.TubeGlow, at, MathF.Atan2(inward.X, inward.Z) * Quaternions.Rad2Deg, new Vector3(0.7f, 0.35f, 0.25f));
                hollow.Box(p.Metal, at + new Vector3(-0.04f, 0.18f, -0.04f), new Vector3(at.X + 0.04f, HollowHeight - 0.8f, at.Z + 0.04f));
            }
        }
        // The festoon over the way across: a cable from the stair's door to the canal's mouth, bulbs every 2 m.
        var from = new Vector3(-half + 1f, 4.2f, -20f);
        var mid = new Vector3(0f, 6.5f, -2f);
        var to = new Vector3(0f, 5.5f, half - 2f);
        var bulbs = new[] { p.Glow(Rgba.FromHex("#ffc070"), "Festoon warm"), p.Glow(Rgba.FromHex("#ffe0a0"), "Festoon pale") };
        int n = 0;
        foreach (var (a, b) in new[] { (from, mid), (mid, to) })
        {
            float length = Vector3.Distance(a, b);
            int count = (int)(length / 2f);
            for (int k = 0; k <= count; k++)
            {
                float t = k / (float)count;
                // The cable sags between its ends.
                var at = Vector3.Lerp(a, b, t) - new Vector3(0f, MathF.Sin(t * MathF.PI) * 1.2f, 0f);
                hollow.Prop("Festoon bulb", Sphere, bulbs[n++ % 2], at, 0f, new Vector3(0.16f, 0.2f, 0.16f));
                if (k % 5 == 2) hollow.Lamp("Festoon light " + n, at - new Vector3(0f, 0.3f, 0f), Palette.SodiumWarm, 1.6f, 11f);
            }
        }
        // Work lamps along the ledges' backs, facing the chasm.
        foreach (float z in new[] { -26f, -32f })
            for (int i = -2; i <= 2; i++)
            {
                var at = new Vector3(i * 11f, 2.6f, z);
                hollow.Box(p.Metal, at + new Vector3(-0.05f, -2.6f, -0.05f), at + new Vector3(0.05f, 0f, 0.05f));
                hollow.Prop("Work lamp", Cube, p.SodiumGlow, at + new Vector3(0f, 0.1f, 0f), 0f, new Vector3(0.4f, 0.25f, 0.2f));
                if (z == -26f) hollow.Lamp("Ledge lamp " + i, at + new Vector3(0f, 0f, 0.6f), Palette.Sodium, 1.4f, 10f);
            }
        for (int i = -2; i <= 2; i++)
        {
            var at = new Vector3(i * 11f, 2.6f, 26f);
            hollow.Box(p.Metal, at + new Vector3(-0.05f, -2.6f, -0.05f), at + new Vector3(0.05f, 0f, 0.05f));
            hollow.Prop("Work lamp", Cube, p.SodiumGlow, at + new Vector3(0f, 0.1f, 0f), 0f, new Vector3(0.4f, 0.25f, 0.2f));
            hollow.Lamp("Far ledge lamp " + i, at + new Vector3(0f, 0f, -0.6f), Palette.Sodium, 1.4f, 10f);
        }
        // The chasm's depth.
        hollow.Lamp("Chasm glow west", new Vector3(-18f, -20f, 0f), Rgba.FromHex("#a02818"), 2.5f, 16f);
        hollow.Lamp("Chasm glow east", new Vector3(18f, -20f, 0f), Rgba.FromHex("#a02818"), 2.5f, 16f);
        // Dressing on the ledges: the crates and drums of the builders, a barrier at the unrailed edge's ends.
        for (int i = 0; i < 6; i++)
        {
            float x = -28f + i * 9.5f;
            if (MathF.Abs(x) < 4f) continue;
            hollow.Crate(new Vector3(x, 0f, -30f + (i % 2) * 1.5f), i * 23f, new Vector3(1.1f));
            hollow.Prop("Drum", Cylinder, p.Variant(p.Metal, "Drum rust", Rgba.FromHex("#5a3a28"), 0.7f), new Vector3(x + 1.4f, 0.5f, -31f), 0f, new Vector3(0.6f, 1f, 0.6f));
            hollow.Crate(new Vector3(x + 0.6f, 0f, 30f - (i % 2) * 1.2f), i * 31f, new Vector3(1f));
        }
    }

    // The turntable span: a pivot on the pier carrying the deck along its −z, railed, turned 90° a press.
    private static void BuildSpan(Chapter3Parts parts, KitRoom hollow, Material steel)
    {
        var p = hollow.Level.Palette;
        var root = new GameObject("SwingBridge", hollow.Level.Root.Transform);
        root.Transform.SetPositionAndRotation(hollow.Frame.ToWorld(0f, SpanTop, 0f), hollow.Frame.Facing(90f));
        var pivot = new GameObject("Pivot", root.Transform);
        pivot.Transform.LocalPosition = Vector3.Zero;
        pivot.Transform.LocalRotation = Quaternion.Identity;
        void Part(string name, Vector3 centre, Vector3 size, Material m, bool solid)
        {
            var go = new GameObject(name, pivot.Transform);
            go.Transform.LocalPosition = centre;
            if (solid)
            {
                go.AddComponent<BoxCollider>().Size = size;
                go.AddComponent<Rigidbody>().IsKinematic = true;
            }
            var look = new GameObject("Look", go.Transform);
            look.Transform.LocalScale = size;
            var r = look.AddComponent<MeshRenderer>();
            r.Mesh = Cube;
            r.Material = m;
        }
        Part("Deck", new Vector3(0f, -0.1f, -SpanLength * 0.5f - 0.3f), new Vector3(SpanWidth, 0.2f, SpanLength), steel, solid: true);
        for (int side = -1; side <= 1; side += 2)
        {
            Part("Rail", new Vector3(side * SpanWidth * 0.5f, 1.02f, -SpanLength * 0.5f - 0.3f), new Vector3(0.06f, 0.06f, SpanLength), p.Metal, solid: false);
            Part("Rail guard", new Vector3(side * SpanWidth * 0.5f, 0.55f, -SpanLength * 0.5f - 0.3f), new Vector3(0.08f, 1.1f, SpanLength), p.Trim, solid: true);
        }
        Part("End stripe", new Vector3(0f, 0.005f, -SpanLength - 0.15f), new Vector3(SpanWidth, 0.02f, 0.3f), p.Hazard, solid: false);
        Part("Girder", new Vector3(0f, -0.5f, -SpanLength * 0.5f), new Vector3(0.5f, 0.6f, SpanLength - 0.6f), p.Trim, solid: false);
        var bridge = root.AddComponent<SwingBridge>();
        bridge.rootTrans = pivot.Transform;
        bridge.angle = 90f;
        bridge.duration = 1.5f;
        bridge.direction = Direction.Y;
        bridge.success.AddListener(() => parts.Script?.SwingBridge());
        parts.Registry.swingBridge = bridge;
        // The jester's way over: the line the span takes once it stands across (only the jester walks it).
        var a = hollow.Frame.ToWorld(-1f, SpanTop, -2f);
        var b = hollow.Frame.ToWorld(1f, SpanTop, ChasmHalf + 1f);
        parts.Nav.jesterWays.Add((Vector3.Min(a, b), Vector3.Max(a, b)));
    }
}
