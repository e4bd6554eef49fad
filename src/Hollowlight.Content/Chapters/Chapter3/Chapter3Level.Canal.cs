/*
 * Builds the canal stretch of the chapter: the water tunnel, the traffic light that governs the
 * crossing, the boat the player rides and the creature at its bow. BuildCanal needs the room
 * "Hollow" to exist, and BuildClimb later asks for the room "Canal", so it has to run between the
 * two. It makes the signal first, then hands it to the boat, which in turn builds the Giggler as
 * its own child. Positions are given in the canal's frame, with the floor at y 0 and the dock at
 * the −z end. What happens during play hangs on listeners wired here and on objects published
 * through parts.Registry, parts.Pieces and parts.DockReset.
 */
using System.Numerics;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.Chapters;

// The Lantern Canal: a tunnel of dark water from the dock to the landing under the scaffold shaft, the ride's boat,
// the Giggler under the bow and the traffic light over the landing.
public static partial class Chapter3Level
{
    /// <summary>
    /// The water runs 15 m each way from the room's centre and the room 20 m, which leaves a 5 m
    /// quay at each end. The surface lies 0.6 m below the quays, and that figure also sets the
    /// height of the boat's deck.
    /// </summary>
    public const float CanalLength = 40f, CanalWidth = 8f, WaterY = -0.6f, WaterHalf = 15f;
    /// <summary>
    /// Dock to landing is 24.8 m, at least 8.3 s at 3 m/s, while green and yellow together last 5.5
    /// s. One green is therefore too short for a whole crossing, and changing any of these numbers
    /// shifts that balance.
    /// </summary>
    public const float BoatSpeed = 3f, GreenSeconds = 4f, YellowSeconds = 1.5f, RedSeconds = 3f;
    /// <summary>
    /// The hull is 5 m long, so its ends lie at 14.9 m when moored, 0.1 m short of the quay's edge
    /// at 15 m. Moving either point means checking that gap and the bounds of CanalNav.
    /// </summary>
    public static readonly Vector3 BoatDock = new(0f, WaterY, -12.4f), BoatLanding = new(0f, WaterY, 12.4f);

    /// <summary>The landing quay's anchor, where the boat puts the player off.</summary>
    public const string CanalLanding = "C3.CanalLanding";

    /// <summary>
    /// The order matters in places: the room comes before everything placed in it, the signal
    /// before the boat that reads it, and the boat before the registry and the water surface that
    /// refer to it.
    /// </summary>
    private static void BuildCanal(Chapter3Parts parts)
    {
        var level = parts.Level;
        var p = level.Palette;
        var hollow = parts.Room("Hollow");
        var wall = p.Variant(p.Wall, "Canal brick", Rgba.FromHex("#4a555e"), 0.9f);
        var canal = level.AddRoom("Canal", hollow.Beyond(Side.North, 0f, CanalLength), new Vector3(CanalWidth, 6f, CanalLength), new RoomStyle { Wall = wall, Skirting = false });
        // Opens the floor over the full width between the quays; without the hole the room's own
        // floor at y 0 would cover the water.
        canal.FloorHole(new Vector2(-CanalWidth * 0.5f, -WaterHalf), new Vector2(CanalWidth * 0.5f, WaterHalf));
        level.Doorway(hollow, Side.North, 0f, canal, 3f, 3.5f);
        float hw = CanalWidth * 0.5f;

        // The water: a dark surface over a bed a wader can stand on, walls down to it.
        var waterMat = new Material("Canal water") { BaseColor = Rgba.FromHex("#0b1a1f"), Emission = Rgba.FromHex("#02080a"), Roughness = 0.06f };
        var glintMat = new Material("Canal glint") { BaseColor = Rgba.FromHex("#6fa8b8"), Emission = Rgba.FromHex("#4d8a9a") * 0.35f, Unlit = true };
        // Only a 5 cm skin whose top is at WaterY. It is not marked solid, unlike the bed below,
        // so a body passes through it into the kill volume.
        canal.Box(waterMat, new Vector3(-hw, WaterY - 0.05f, -WaterHalf), new Vector3(hw, WaterY, WaterHalf));
        // The bed's top at −1.6 is 1 m under the surface.
        canal.Box(p.Concrete, new Vector3(-hw, -2.2f, -WaterHalf), new Vector3(hw, -1.6f, WaterHalf), solid: true);
        // The side walls stand just outside the room's width and rise to floor level, closing the
        // gap between the bed and the room's walls.
        canal.Box(wall, new Vector3(-hw - 0.2f, -2.2f, -WaterHalf), new Vector3(-hw, 0f, WaterHalf), solid: true);
        canal.Box(wall, new Vector3(hw, -2.2f, -WaterHalf), new Vector3(hw + 0.2f, 0f, WaterHalf), solid: true);
        canal.Box(p.Hazard, new Vector3(-hw, 0f, -WaterHalf - 0.2f), new Vector3(hw, 0.01f, -WaterHalf));
        canal.Box(p.Hazard, new Vector3(-hw, 0f, WaterHalf), new Vector3(hw, 0.01f, WaterHalf + 0.2f));
        // The quay faces under the floor stop at −0.02, so their tops do not share a plane with
        // the floor at 0.
        canal.Box(p.Concrete, new Vector3(-hw, -1.6f, -WaterHalf - 0.2f), new Vector3(hw, -0.02f, -WaterHalf), solid: true);
        canal.Box(p.Concrete, new Vector3(-hw, -1.6f, WaterHalf), new Vector3(hw, -0.02f, WaterHalf + 0.2f), solid: true);
        // Deep enough to drown in: the Giggler's water. A body that goes in sinks past where a jump could climb the
        // quay again, so the water kills (and the revive puts the player back on the dock with the boat).
        DeadZone(canal, "CanalDeath", new Vector3(-hw, -2.2f, -WaterHalf), new Vector3(hw, WaterY - 0.35f, WaterHalf));
        // The glints drift in the canal's own frame (the surface wraps them at ±15 m along it).
        var surfaceGo = new GameObject("Water", level.Root.Transform);
        surfaceGo.Transform.SetPositionAndRotation(canal.Frame.Origin, canal.Frame.Rotation);
        var surface = surfaceGo.AddComponent<BoatSection.WaterSurface>();
        surface.water = waterMat;
        surface.baseEmission = waterMat.Emission;
        surface.glint = glintMat;
        surface.glintEmission = glintMat.Emission;
        // The fixed seed gives the same scatter on each build. Every glint takes three draws, for
        // x, z and length in that order, so an extra draw inside the loop would move all the later
        // ones.
        var random = new Random(23);
        for (int i = 0; i < 24; i++)
        {
            // Stays 0.4 m clear of the side walls (x within ±3.6) and 5 mm above the surface, so
            // glint and water do not fight for the same depth.
            var at = canal.Frame.ToWorld((float)(random.NextDouble() * 2 - 1) * (hw - 0.4f), WaterY + 0.005f, -WaterHalf + (float)random.NextDouble() * WaterHalf * 2f);
            var glint = level.Kit.Prop("Glint", Cube, glintMat, at, canal.Frame.Rotation, new Vector3(0.4f + (float)random.NextDouble() * 0.8f, 0.004f, 0.05f), surface.Transform);
            glint.CastShadows = false;
            // The glint is both a child of the surface and in its list, so its local position is
            // measured along the canal.
            surface.glints.Add(glint.Transform);
        }
        // Arch ribs every 5 m, painted lanterns between them, the ride's posters.
        for (float z = -17.5f; z <= 17.6f; z += 5f)
        {
            // z takes the eight values −17.5, −12.5 and so on up to 17.5; the loop's limit of 17.6
            // leaves room for the last one.
            canal.Box(p.Trim, new Vector3(-hw, 5.65f, z - 0.2f), new Vector3(hw, 6f, z + 0.2f));
            for (int side = -1; side <= 1; side += 2)
                canal.Box(p.Trim, new Vector3(side * hw - side * 0.22f, WaterY, z - 0.2f), new Vector3(side * hw, 6f, z + 0.2f));
        }
        var lantern = p.Glow(Rgba.FromHex("#ffcf8a"), "Canal lantern");
        for (int i = 0; i < 6; i++)
        {
            // Gives −12.5 to 12.5, the same stations as the six inner ribs, so each lantern hangs
            // at the inner face of a rib's post. Changing the rib spacing means changing this too.
            float z = -12.5f + i * 5f;
            // Even lanterns go on the −x wall and odd ones on the +x wall, so the light zigzags
            // down the tunnel.
            int side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * (hw - 0.3f), 2.6f, z);
            canal.Prop("Lantern", Sphere, lantern, at, 0f, new Vector3(0.26f, 0.32f, 0.26f));
            // The lamp sits 0.3 m nearer the middle of the canal and 0.2 m lower than the lantern,
            // outside its mesh.
            canal.Lamp("Lantern light " + i, at - new Vector3(side * 0.3f, 0.2f, 0f), Rgba.FromHex("#ffcf8a"), 0.65f, 6f);
        }
        canal.WallQuad("Ride poster", Side.West, -17.5f, 1.8f, new Vector2(0.8f, 1.1f), p.Poster);
        canal.WallQuad("Ride poster far", Side.East, -17.5f, 1.8f, new Vector2(0.8f, 1.1f), p.Poster);
        Sign(canal, "Ride rules", "GO ON GREEN - STOP ON RED", new Vector3(0f, 3.6f, -CanalLength * 0.5f + 0.1f), 0f, 0.3f, Palette.Sodium);
        canal.Tube("Dock lamp", 0f, -17.5f, Palette.Sodium, 1.4f, 10f);
        canal.Tube("Canal lamp", 0f, -2.5f, Palette.SickGreen, 0.5f, 9f, flicker: true, seed: 7, burstInterval: 3.5f);
        canal.Tube("Landing lamp", 0f, 17.5f, Palette.Sodium, 1.2f, 10f);

        var light = BuildSignal(parts, canal);
        var boat = BuildBoat(parts, canal, light);
        parts.Registry.boatControl = boat;
        // Set only now because the surface is made before the boat exists.
        surface.boat = boat.Transform;
        var navGo = new GameObject("CanalNav", level.Root.Transform);
        // The bounds below are relative to this object, so it must share the canal's frame.
        navGo.Transform.SetPositionAndRotation(canal.Frame.Origin, canal.Frame.Rotation);
        var nav = navGo.AddComponent<BoatSection.CanalNav>();
        // The limits come to x ±3.7 and z ±13.4. Dock and landing at z ±12.4 lie 1 m inside them,
        // and must stay inside if either is moved.
        nav.min = new Vector3(-hw + 0.3f, WaterY, -WaterHalf + 1.6f);
        nav.max = new Vector3(hw - 0.3f, WaterY, WaterHalf - 1.6f);

        // The ride's barrier across the quay's edge (outside the rooms, so the walkable area is baked without it): it
        // opens when the jester calls all aboard (step 8), so nobody sails before the ride has been announced (the
        // boat's landing enters step 9, which step 7's advance would otherwise push on to 10).
        var barrier = new GameObject("RideBarrier", level.Root.Transform);
        // Stands 0.35 m back from the water, behind the painted edge strip.
        barrier.Transform.SetPositionAndRotation(canal.Frame.ToWorld(0f, 0f, -WaterHalf - 0.35f), canal.Frame.Rotation);
        var bar = p.Variant(p.Hazard, "Ride barrier", Rgba.FromHex("#c8b040"), 0.6f);
        for (int side = -1; side <= 1; side += 2)
            Piece(barrier.Transform, "Post", Cube, p.Metal, new Vector3(side * (hw - 0.2f), 0.55f, 0f), new Vector3(0.12f, 1.1f, 0.12f));
        Piece(barrier.Transform, "Bar", Cube, bar, new Vector3(0f, 1.0f, 0f), new Vector3(CanalWidth - 0.4f, 0.08f, 0.06f));
        Piece(barrier.Transform, "Bar low", Cube, bar, new Vector3(0f, 0.55f, 0f), new Vector3(CanalWidth - 0.4f, 0.06f, 0.05f));
        // The posts and bars are visual only; this one collider does the blocking. It spans the
        // full width and is 2.4 m high, well above the 1 m top bar, so the player can neither pass
        // beside it nor hop over.
        barrier.AddComponent<BoxCollider>().Size = new Vector3(CanalWidth, 2.4f, 0.2f);
        // Raises the box by half its height so that it covers 0 to 2.4 m; centred on the origin,
        // half of it would lie under the floor.
        barrier.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1.2f, 0f);
        // Nothing in this method opens the barrier, so the code that does finds it by this key.
        parts.Pieces["RideBarrier"] = barrier.Transform;

        // The gate and the respawn anchor below carry the same number, 2. The anchor lies 0.9 m
        // past the gate and on the dock side of the barrier.
        Gate(parts, canal, 2, -19.2f, CanalWidth);
        canal.Anchor(Respawn(2), 0f, 0f, -18.3f, 0f);
        // 2 m in from the water's edge, on the quay and clear of the hull's end at 14.9.
        canal.Anchor(CanalLanding, 0f, 0f, WaterHalf + 2f, 0f);
    }

    private static TrafficLightSystem BuildSignal(Chapter3Parts parts, KitRoom canal)
    {
        var p = canal.Level.Palette;
        var host = new GameObject("TrafficLight", canal.Root.Transform);
        // Giving the host the canal's pose lets the positions of its children be written as canal
        // coordinates.
        host.Transform.SetPositionAndRotation(canal.Frame.Origin, canal.Frame.Rotation);
        var system = host.AddComponent<TrafficLightSystem>();
        system.greenLightTime = GreenSeconds;
        system.yellowLightTime = YellowSeconds;
        system.redLightTime = RedSeconds;
        // A gantry over the landing with the head facing the boat, and a "no entry" disc shown on red.
        canal.Box(p.Metal, new Vector3(-3.3f, 0f, 15.5f), new Vector3(-3.1f, 4.6f, 15.7f));
        canal.Box(p.Metal, new Vector3(3.1f, 0f, 15.5f), new Vector3(3.3f, 4.6f, 15.7f));
        canal.Box(p.Metal, new Vector3(-3.3f, 4.6f, 15.5f), new Vector3(3.3f, 4.8f, 15.7f));
        // At scale 1.4 the housing is 1.96 m tall and reaches from 2.62 to 4.58, just under the
        // crossbeam at 4.6.
        var head = SignalHead(host.Transform, "Head", new Vector3(0.9f, 3.6f, 15.5f), 1.4f, system);
        var stop = new GameObject("StopSign", host.Transform);
        stop.Transform.LocalPosition = new Vector3(-0.8f, 3.6f, 15.45f);
        var red = new Material("No entry") { BaseColor = TrafficLightSystem.Red, Emission = TrafficLightSystem.Red, Unlit = true };
        var bar = new Material("No entry bar") { BaseColor = Rgba.White, Emission = Rgba.White, Unlit = true };
        // The cylinder is tipped 90° about x so that its flat face looks along the canal; the
        // white bar is set slightly towards −z, in front of it as seen from the boat.
        Piece(stop.Transform, "Disc", Cylinder, red, Vector3.Zero, new Vector3(1.0f, 0.05f, 1.0f), Quaternions.Euler(90f, 0f, 0f));
        Piece(stop.Transform, "Bar", Cube, bar, new Vector3(0f, 0f, -0.04f), new Vector3(0.7f, 0.17f, 0.02f));
        // Starts hidden, and passes to the gantry head's lamp on the next line. The repeater on
        // the boat leaves its stopSign unset.
        stop.SetActive(false);
        head.GetComponent<TrafficLightLamp>()!.stopSign = stop;
        // Both lights begin green and are listed in system.lights, which puts them in the signal's
        // hands. The first hangs in front of the head, the second 0.8 m above the water near the
        // landing.
        system.lights.Add(canal.Kit.PointLight("Signal glow", canal.Frame.ToWorld(0.9f, 3.3f, 14.4f), TrafficLightSystem.Green, 3f, 14f, host.Transform));
        system.lights.Add(canal.Kit.PointLight("Signal on water", canal.Frame.ToWorld(0.4f, WaterY + 0.8f, 12f), TrafficLightSystem.Green, 1.3f, 9f, host.Transform));
        return system;
    }

    /// <summary>Three bulbs (red top, yellow, green bottom) in a hooded housing facing the boat (local −z).</summary>
    private static GameObject SignalHead(Transform parent, string name, Vector3 at, float scale, TrafficLightSystem system)
    {
        var head = new GameObject(name, parent);
        head.Transform.LocalPosition = at;
        // The offsets and sizes below are for scale 1 and shrink or grow with the head: 1.4 on the
        // gantry, 0.35 on the boat.
        head.Transform.LocalScale = new Vector3(scale);
        var housing = new Material(name + " housing") { BaseColor = Rgba.FromHex("#15181b"), Roughness = 0.4f };
        Piece(head.Transform, "Housing", Cube, housing, Vector3.Zero, new Vector3(0.46f, 1.4f, 0.34f));
        var lamp = head.AddComponent<TrafficLightLamp>();
        lamp.source = system;
        // The index fixes both colour and height: 0 is red at the top, 1 yellow, 2 green at the
        // bottom. The three assignments after the loop rely on the same order.
        var bulbs = new Material[3];
        Rgba[] colours = [TrafficLightSystem.Red, TrafficLightSystem.Yellow, TrafficLightSystem.Green];
        for (int i = 0; i < 3; i++)
        {
            // Each bulb has its own material so that it can light alone, and starts at 8% of its
            // colour, which reads as unlit.
            bulbs[i] = new Material(name + " bulb " + i) { BaseColor = colours[i] * 0.08f, Unlit = true };
            // Gives 0.44, 0 and −0.44 for the three bulbs.
            float y = 0.44f - i * 0.44f;
            Piece(head.Transform, "Bulb" + i, Sphere, bulbs[i], new Vector3(0f, y, -0.15f), new Vector3(0.3f, 0.3f, 0.15f));
            Piece(head.Transform, "Hood" + i, Cube, housing, new Vector3(0f, y + 0.19f, -0.28f), new Vector3(0.4f, 0.03f, 0.22f));
        }
        lamp.redBulb = bulbs[0];
        lamp.yellowBulb = bulbs[1];
        lamp.greenBulb = bulbs[2];
        return head;
    }

    // The ride's boat: a swan-prowed tub with a bench and a lantern, railed, chained at both ends while it sails.
    private static BoatControl BuildBoat(Chapter3Parts parts, KitRoom canal, TrafficLightSystem light)
    {
        var root = canal.Root.Transform;
        var frame = canal.Frame;
        var dock = new GameObject("BoatDock", root).Transform;
        dock.SetPositionAndRotation(frame.ToWorld(BoatDock), frame.Rotation);
        var landing = new GameObject("BoatLanding", root).Transform;
        landing.SetPositionAndRotation(frame.ToWorld(BoatLanding), frame.Rotation);
        var boatGo = new GameObject("Boat", parts.Level.Root.Transform);
        // The boat starts on the dock's pose, so its +z, the bow, already points at the landing.
        boatGo.Transform.SetPositionAndRotation(dock.Position, dock.Rotation);
        var agent = boatGo.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Height = 1f;
        // At 2.5 m/s² the boat needs 1.2 s to reach its 3 m/s.
        agent.Acceleration = 2.5f;
        agent.AngularSpeed = 40f;
        agent.AvoidOthers = false;
        var boat = boatGo.AddComponent<BoatControl>();
        boat.agent = agent;
        boat.speed = BoatSpeed;
        boat.lightSystem = light;
        // The order of the list is the order of the stops: dock at index 0, landing at index 1.
        boat.targetTransforms.Add(dock);
        boat.targetTransforms.Add(landing);

        var hull = new Material("Swan hull") { BaseColor = Rgba.FromHex("#d8d2c4"), Roughness = 0.6f };
        var trim = new Material("Swan trim") { BaseColor = Rgba.FromHex("#a8322a"), Roughness = 0.5f };
        var deck = new Material("Swan deck") { BaseColor = Rgba.FromHex("#6a4a30"), Roughness = 0.8f };
        var metal = parts.Level.Palette.Metal;
        // The visible parts hang under this child, which the bobbing moves, while the colliders go
        // directly under the boat. The player's footing thus stays level while the hull sways.
        var body = new GameObject("Hull", boatGo.Transform);
        body.AddComponent<BoatSection.BoatBob>().hull = body.Transform;
        // Has the same centre and size as DeckCollider below; change the two together.
        Piece(body.Transform, "Hull", Cube, hull, new Vector3(0f, 0.25f, 0f), new Vector3(2.4f, 0.7f, 5f));
        for (int side = -1; side <= 1; side += 2)
            Piece(body.Transform, "Gunwale", Cube, trim, new Vector3(side * 1.2f, 0.62f, 0f), new Vector3(0.1f, 0.1f, 5.06f));
        // Its top is 1.5 cm above the hull's, so the boards show instead of sharing a plane with
        // it.
        Piece(body.Transform, "Deck", Cube, deck, new Vector3(0f, 0.605f, 0f), new Vector3(2.2f, 0.02f, 4.8f));
        Piece(body.Transform, "Breast", Sphere, hull, new Vector3(0f, 0.45f, 2.6f), new Vector3(1.6f, 0.9f, 1.2f));
        Piece(body.Transform, "Neck", Cylinder, hull, new Vector3(0f, 1.35f, 2.95f), new Vector3(0.26f, 1.2f, 0.26f), Quaternions.Euler(-14f, 0f, 0f));
        Piece(body.Transform, "Head", Sphere, hull, new Vector3(0f, 2.0f, 3.05f), new Vector3(0.36f, 0.32f, 0.5f));
        Piece(body.Transform, "Beak", Cube, trim, new Vector3(0f, 1.96f, 3.38f), new Vector3(0.12f, 0.1f, 0.26f));
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(body.Transform, "Wing", Sphere, hull, new Vector3(side * 1.15f, 0.75f, -0.6f), new Vector3(0.25f, 0.6f, 3.2f));
            Piece(body.Transform, "Rail", Cube, metal, new Vector3(side * 1.12f, 1.1f, 0f), new Vector3(0.05f, 0.05f, 4.4f));
        }
        Piece(body.Transform, "Bench", Cube, deck, new Vector3(0f, 0.85f, -1.6f), new Vector3(1.9f, 0.08f, 0.5f));
        Piece(body.Transform, "Lantern post", Cube, metal, new Vector3(0.9f, 1.2f, 1.9f), new Vector3(0.06f, 1.2f, 0.06f));
        Piece(body.Transform, "Lantern", Sphere, parts.Level.Palette.SodiumGlow, new Vector3(0.9f, 1.85f, 1.9f), new Vector3(0.16f));
        var lanternGo = new GameObject("Lantern light", body.Transform);
        lanternGo.Transform.LocalPosition = new Vector3(0.9f, 1.9f, 1.9f);
        var lanternLight = lanternGo.AddComponent<Light>();
        lanternLight.Color = Rgba.FromHex("#ffcf8a");
        lanternLight.Intensity = 0.9f;
        lanternLight.Range = 5f;
        // The signal's repeater on the bow post, so the phase stays in view while looking around.
        SignalHead(body.Transform, "Repeater", new Vector3(-0.9f, 1.35f, 2.0f), 0.35f, light);

        // The top is 0.25 + 0.35 = 0.6 above the boat's origin, which floats at −0.6, so the deck
        // is level with the quay at 0 and can be boarded without a step. It goes on the Ground
        // layer, unlike the rails.
        Box(boatGo.Transform, "DeckCollider", new Vector3(0f, 0.25f, 0f), new Vector3(2.4f, 0.7f, 5f), PlayerLayers.Ground);
        // The blocking rails run from the deck at 0.6 up to 1.8, higher than the visible rail at
        // 1.1.
        for (int side = -1; side <= 1; side += 2)
            Box(boatGo.Transform, "RailCollider", new Vector3(side * 1.15f, 1.2f, 0f), new Vector3(0.12f, 1.2f, 4.8f), 0);
        var gates = new List<GameObject>();
        foreach (var z in new[] { -2.45f, 2.45f })
        {
            var gate = new GameObject(z < 0 ? "SternChain" : "BowChain", boatGo.Transform);
            gate.Transform.LocalPosition = new Vector3(0f, 1.2f, z);
            // As high as the rail colliders and wide enough to overlap both, so with the two
            // chains up the deck is closed all round.
            gate.AddComponent<BoxCollider>().Size = new Vector3(2.3f, 1.2f, 0.12f);
            Piece(gate.Transform, "Chain", Cube, trim, new Vector3(0f, -0.1f, 0f), new Vector3(2.2f, 0.05f, 0.05f));
            Piece(gate.Transform, "Chain low", Cube, trim, new Vector3(0f, -0.4f, 0f), new Vector3(2.2f, 0.05f, 0.05f));
            // Both ends start open so the player can step aboard; the ride receives the chains
            // through its gates list.
            gate.SetActive(false);
            gates.Add(gate);
        }
        var deckVolume = new GameObject("Boarding", boatGo.Transform);
        deckVolume.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var trigger = deckVolume.AddComponent<BoxCollider>();
        // Covers 0.7 to 2.3 above the boat's origin and ends 0.4 m inside bow and stern, so it is
        // entered by someone on the deck and not by someone waiting on the quay.
        trigger.Size = new Vector3(2.2f, 1.6f, 4.2f);
        trigger.IsTrigger = true;
        var ride = deckVolume.AddComponent<BoatSection.BoatRide>();
        ride.boat = boat;
        ride.light = light;
        ride.gates.AddRange(gates);
        var boarding = deckVolume.AddComponent<OnceTrigger>();
        // parts.Script is read when the trigger fires, not here, so it may be set after the build;
        // while it is null the call is skipped.
        boarding.entered.AddListener(() => parts.Script?.DriverBoat());
        boat.success.AddListener(ride.Arrived);
        // Arrival closes the boat section before the chapter moves on to step 9.
        boat.success.AddListener(() =>
        {
            parts.Script?.FinishBoat();
            parts.Script?.SetStep(9);
        });
        boatGo.AddComponent<BoatPanelBinding>().boat = boat;
        parts.Pieces["BoatRide"] = ride;
        parts.Pieces["Boarding"] = boarding;
        // Run to make the ride repeatable: the signal is switched off, the ride cleared and the
        // boarding trigger rearmed. Since that trigger is a once-only one, without the rearm a
        // second boarding would not reach DriverBoat.
        parts.DockReset.Add(() =>
        {
            light.OnActive(false);
            ride.ResetRide();
            boarding.Rearm();
        });

        // The creature is a child of the boat and not of Hull, so it travels with the boat but
        // does not bob with it.
        var monster = BuildGiggler(boatGo.Transform, out var animator);
        boat.BittleGiggle = monster;
        boat.animator = animator;
        // Hidden until it is needed; its face light and kill camera sit under the same object.
        monster.SetActive(false);
        return boat;
    }

    // The Giggler: a pale grinning thing that rises at the bow when the boat moves on red.
    private static GameObject BuildGiggler(Transform boat, out Animator animator)
    {
        var skin = new Material("Giggler skin") { BaseColor = Rgba.FromHex("#232621"), Roughness = 0.9f };
        var face = new Material("Giggler face") { BaseColor = Rgba.FromHex("#c8c2a4"), Roughness = 0.5f };
        var eye = new Material("Giggler eye") { BaseColor = Rgba.FromHex("#ff5a20"), Emission = Rgba.FromHex("#ff4010"), Unlit = true };
        var teeth = new Material("Giggler teeth") { BaseColor = Rgba.FromHex("#f0ecd8"), Roughness = 0.3f };
        var host = new GameObject("BittleGiggle", boat);
        var body = new GameObject("Body", host.Transform);
        // Placed 4.3 m ahead of the boat's centre and turned to face it, so a larger z in the
        // body's frame is nearer the player. The eyes at body z 1.22, for example, end up at boat
        // z 3.08.
        body.Transform.LocalPosition = new Vector3(0f, 0f, 4.3f);
        body.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
        Piece(body.Transform, "Torso", Sphere, skin, new Vector3(0f, 0.9f, 0.2f), new Vector3(1.6f, 2.2f, 1.2f), Quaternions.Euler(20f, 0f, 0f));
        Piece(body.Transform, "Face", Sphere, face, new Vector3(0f, 2.4f, 0.8f), new Vector3(1.2f, 1.05f, 0.9f));
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(body.Transform, "Eye", Sphere, eye, new Vector3(side * 0.26f, 2.6f, 1.22f), new Vector3(0.18f, 0.22f, 0.08f));
            Piece(body.Transform, "Arm", Cylinder, skin, new Vector3(side * 0.95f, 1.7f, 1.3f), new Vector3(0.24f, 1.8f, 0.24f), Quaternions.Euler(70f, 0f, side * -20f));
        }
        // The grin: a row of teeth curving up at both ends.
        for (int i = -4; i <= 4; i++)
            Piece(body.Transform, "Tooth", Cube, teeth, new Vector3(i * 0.085f, 2.12f + i * i * 0.008f, 1.24f), new Vector3(0.06f, 0.13f, 0.04f));
        var glow = new GameObject("Face light", body.Transform);
        // In front of the face on the player's side, at boat z 2.1, so that it lights the features
        // and not the back of the head.
        glow.Transform.LocalPosition = new Vector3(0f, 2.4f, 2.2f);
        var faceLight = glow.AddComponent<Light>();
        faceLight.Color = Rgba.FromHex("#ff5030");
        faceLight.Intensity = 0.9f;
        faceLight.Range = 4f;
        // While the player's body is hidden by the attack, this is the view: where the eyes were, looking up at the face.
        var view = new GameObject("KillView", host.Transform);
        // 1.5 m above the deck and slightly behind the boat's middle. It hangs from the host and
        // not from Body, so moving Body does not carry the view along.
        view.Transform.LocalPosition = new Vector3(0f, 2.1f, -0.6f);
        view.Transform.LocalRotation = Quaternions.Euler(-14f, 0f, 0f);
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 75f;
        cam.NearClip = 0.05f;
        cam.FarClip = 40f;
        animator = host.AddComponent<Animator>();
        // The same animator goes to the boat through the out parameter and to BittleGiggleControl,
        // so both act on one set of states.
        animator.Controller = BoatSection.MonsterAnimations();
        host.AddComponent<BittleGiggleControl>().animator = animator;
        return host;
    }

    /// <summary>
    /// An invisible collider with no mesh; the position is its centre, not a corner as with the
    /// room's Box.
    /// </summary>
    private static void Box(Transform parent, string name, Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Makes a mesh with no collider, so whatever must block has to add its own. Position, rotation
    /// and scale are local and combine with the parent's.
    /// </summary>
    internal static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        // Unlit materials stand for things that glow, such as bulbs and eyes, and a shadow from
        // them would look wrong.
        r.CastShadows = !mat.Unlit;
        return r;
    }
}
