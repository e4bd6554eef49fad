using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Animation;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// The flooded canal ride: a tunnel 8 m wide and 40 m long with a dock at the south end, a landing at the north end,
/// dark water between them, the boat at the dock and the traffic light over the landing. Stepping onto the boat
/// hands the controls to the boat panel and starts the light; the boat carries whoever stands on it. Everything is
/// built around the parent's origin, inside a 40 m square, with its own lamps; no player, HUD or audio rig.
/// </summary>
public static class BoatSection
{
    public const float WaterY = -0.6f;
    public const float HalfWidth = 4f, HalfLength = 20f, CeilingY = 5f;

    /// <summary>Where the boat waits and where it lands (local, at the water line).</summary>
    public static readonly Vector3 DockPoint = new(0f, WaterY, -12.4f);
    public static readonly Vector3 LandingPoint = new(0f, WaterY, 12.4f);

    /// <summary>Where a player starts on the dock (local), facing the canal (+Z).</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -17.5f);

    public const float BoatSpeed = 3f;
    public const float GreenSeconds = 4f, YellowSeconds = 1.5f, RedSeconds = 3f;

    private static readonly Rgba Sodium = Rgba.FromHex("#ffa552");
    private static readonly Rgba SickGreen = Rgba.FromHex("#9dffa0");
    private static readonly Rgba Lantern = Rgba.FromHex("#ffcf8a");
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_sphere = Mesh.CreateSphere(16, 12);
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(20);
    private static readonly Mesh s_capsule = Mesh.CreateCapsule(12, 6);
    private static readonly Mesh s_quad = Mesh.CreateQuad();

    /// <summary>What the section built, for the scene to wire and reset.</summary>
    public sealed class Parts
    {
        public Transform Root { get; internal set; } = null!;
        public BoatControl Boat { get; internal set; } = null!;
        public TrafficLightSystem Light { get; internal set; } = null!;
        public BoatRide Ride { get; internal set; } = null!;
        public GameObject Monster { get; internal set; } = null!;

        /// <summary>World position of the dock's start point.</summary>
        public Vector3 PlayerStartWorld => Root.TransformPoint(PlayerStart);

        /// <summary>Back to the start of the ride: the boat on the dock, the light idle, the ride not boarded.</summary>
        public void Reset()
        {
            Boat.SetPosition(0);
            Light.OnActive(false);
            Ride.ResetRide();
        }
    }

    public static Parts Build(Transform parent, Palette? palette = null)
    {
        return Building.Within(() => BuildCore(parent, palette ?? new Palette()));
    }

    // The palette's materials (this area's shades as variants of them), and the ones only this area has.
    private sealed class Materials(Palette p)
    {
        public readonly Material Wall = p.Variant(p.Wall, "Canal wall", Rgba.FromHex("#4a555e"), 0.9f);
        public readonly Material Quay = p.Variant(p.Floor, "Quay", Rgba.FromHex("#505a58"), 0.6f);
        public readonly Material Trim = p.Trim, Metal = p.Metal, Hazard = p.Hazard, Poster = p.Poster;
        public readonly Material Water = new("Water") { BaseColor = Rgba.FromHex("#0b1a1f"), Emission = Rgba.FromHex("#02080a"), Roughness = 0.06f };
        public readonly Material Glint = new("Water glint") { BaseColor = Rgba.FromHex("#6fa8b8"), Emission = Rgba.FromHex("#4d8a9a") * 0.35f, Unlit = true };
        public readonly Material Hull = new("Boat hull") { BaseColor = Rgba.FromHex("#5a3a24"), TextureKey = Art.ProceduralTextures.Rust, Roughness = 0.7f };
        public readonly Material Deck = new("Boat deck") { BaseColor = Rgba.FromHex("#7a5a3a"), Roughness = 0.8f };
        public readonly Material Paint = new("Boat paint") { BaseColor = Rgba.FromHex("#b8312a"), Roughness = 0.5f };
        public readonly Material LampGlow = p.SodiumGlow;
        public readonly Material Housing = new("Signal housing") { BaseColor = Rgba.FromHex("#15181b"), Roughness = 0.4f };
        public readonly Material SignRed = new("Stop sign") { BaseColor = Rgba.FromHex("#ff2a1a"), Emission = Rgba.FromHex("#ff2010"), Unlit = true };
        public readonly Material SignWhite = new("Stop bar") { BaseColor = Rgba.White, Emission = Rgba.White, Unlit = true };
        public readonly Material MonsterSkin = new("Monster skin") { BaseColor = Rgba.FromHex("#1b1d1a"), Roughness = 0.9f };
        public readonly Material MonsterFace = new("Monster face") { BaseColor = Rgba.FromHex("#8a876a"), Roughness = 0.6f };
        public readonly Material MonsterEye = new("Monster eye") { BaseColor = Rgba.FromHex("#ff5a20"), Emission = Rgba.FromHex("#ff4010"), Unlit = true };
        public readonly Material Teeth = new("Monster teeth") { BaseColor = Rgba.FromHex("#f0ecd8"), Roughness = 0.3f };
    }

    private static Parts BuildCore(Transform parent, Palette palette)
    {
        var parts = new Parts();
        var root = new GameObject("BoatSection", parent);
        parts.Root = root.Transform;
        var kit = new LevelKit(root.Transform, palette);
        var m = new Materials(palette);

        BuildTunnel(kit, m, root.Transform);
        var water = BuildWater(kit, m, root.Transform);
        kit.Flush("Canal");

        var light = BuildTrafficLight(kit, m, root.Transform);
        parts.Light = light;
        var boat = BuildBoat(kit, m, root.Transform, light, parts);
        parts.Boat = boat;
        water.boat = boat.Transform;

        // The canal's water is the boat's walkable area; the scene's one bake takes every section's part.
        var nav = root.AddComponent<CanalNav>();
        nav.min = new Vector3(-HalfWidth + 0.3f, WaterY, -HalfLength + 4.6f);
        nav.max = new Vector3(HalfWidth - 0.3f, WaterY, HalfLength - 4.6f);
        NavWorld.Of(GameEngine.Current).BakeFromScene();
        return parts;
    }

    // ----- the tunnel -----

    private static void Floor(LevelKit kit, Material m, Vector3 a, Vector3 b)
    {
        kit.Box(m, a, b);
        kit.Solid(a, b).GameObject.Layer = PlayerLayers.Ground;
    }

    private static void BuildTunnel(LevelKit kit, Materials m, Transform root)
    {
        // Dock (south) and landing (north), both with a hazard edge over the water.
        Floor(kit, m.Quay, new Vector3(-HalfWidth, -1.6f, -HalfLength), new Vector3(HalfWidth, 0f, -15f));
        Floor(kit, m.Quay, new Vector3(-HalfWidth, -1.6f, 15f), new Vector3(HalfWidth, 0f, HalfLength));
        kit.Box(m.Hazard, new Vector3(-HalfWidth, 0f, -15.2f), new Vector3(HalfWidth, 0.01f, -15f));
        kit.Box(m.Hazard, new Vector3(-HalfWidth, 0f, 15f), new Vector3(HalfWidth, 0.01f, 15.2f));
        // The canal bed, deep under the dark water: whoever falls in wades back.
        kit.Solid(new Vector3(-HalfWidth, -2.2f, -15f), new Vector3(HalfWidth, -1.6f, 15f)).GameObject.Layer = PlayerLayers.Ground;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * HalfWidth;
            kit.Box(m.Wall, new Vector3(x, -2.2f, -HalfLength), new Vector3(x + side * 0.5f, CeilingY, HalfLength), solid: true);
            kit.Box(m.Trim, new Vector3(x - side * 0.04f, WaterY - 0.1f, -15f), new Vector3(x, WaterY + 0.25f, 15f));
            kit.Box(m.Metal, new Vector3(x - side * 0.16f, 3.9f, -HalfLength), new Vector3(x - side * 0.02f, 4.05f, HalfLength));
            kit.Box(m.Metal, new Vector3(x - side * 0.3f, 4.3f, -HalfLength), new Vector3(x - side * 0.1f, 4.5f, HalfLength));
        }
        kit.Box(m.Wall, new Vector3(-HalfWidth, -1.6f, -HalfLength - 0.5f), new Vector3(HalfWidth, CeilingY, -HalfLength), solid: true);
        kit.Box(m.Wall, new Vector3(-HalfWidth, -1.6f, HalfLength), new Vector3(HalfWidth, CeilingY, HalfLength + 0.5f), solid: true);
        kit.Box(m.Wall, new Vector3(-HalfWidth - 0.5f, CeilingY, -HalfLength - 0.5f), new Vector3(HalfWidth + 0.5f, CeilingY + 0.3f, HalfLength + 0.5f), solid: true);
        // Arch ribs every 5 m so the tunnel's length reads in the dark.
        for (float z = -17.5f; z <= 17.6f; z += 5f)
        {
            kit.Box(m.Trim, new Vector3(-HalfWidth, CeilingY - 0.35f, z - 0.2f), new Vector3(HalfWidth, CeilingY, z + 0.2f));
            for (int side = -1; side <= 1; side += 2)
                kit.Box(m.Trim, new Vector3(side * HalfWidth - side * 0.25f, WaterY, z - 0.2f), new Vector3(side * HalfWidth, CeilingY, z + 0.2f));
        }
        // Mooring posts and the ride's faded posters.
        foreach (var z in new[] { -15.4f, 15.4f })
            for (int side = -1; side <= 1; side += 2)
                kit.Cylinder(m.Metal, new Vector3(side * 1.9f, 0.35f, z), 0.12f, 0.7f, Quaternion.Identity);
        kit.Prop("Poster dock", s_quad, m.Poster, new Vector3(-HalfWidth + 0.01f, 1.8f, -17.5f), Quaternions.Euler(0f, -90f, 0f), new Vector3(0.8f, 1.1f, 1f));
        kit.Prop("Poster landing", s_quad, m.Poster, new Vector3(HalfWidth - 0.01f, 1.8f, 17.5f), Quaternions.Euler(0f, 90f, 0f), new Vector3(0.8f, 1.1f, 1f));

        var sign = new GameObject("RideSign", root);
        sign.Transform.LocalPosition = new Vector3(0f, 3.3f, -HalfLength + 0.05f);
        sign.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "CANAL RIDE\nGO ON GREEN - STOP ON RED";
        text.CharacterSize = 0.32f;
        text.Alignment = TextAlignment.Center;
        text.Color = Sodium;
        text.Unlit = true;

        for (float z = -10f; z <= 10.1f; z += 10f)
            for (int side = -1; side <= 1; side += 2)
            {
                var at = new Vector3(side * (HalfWidth - 0.08f), 2.6f, z + side * 2.5f);
                kit.Prop("Wall lamp", s_sphere, m.LampGlow, at, Quaternion.Identity, new Vector3(0.14f, 0.2f, 0.14f)).CastShadows = false;
                kit.PointLight("Wall lamp light", at - new Vector3(side * 0.3f, 0.1f, 0f), Sodium, 0.6f, 5.5f, baked: true);
            }
        kit.Tube("Dock lamp", new Vector3(0f, CeilingY - 0.08f, -17.5f), Sodium, 1.5f, 10f);
        kit.Tube("Canal lamp", new Vector3(0f, CeilingY - 0.08f, -2.5f), SickGreen, 0.55f, 9f, flicker: true, seed: 7, burstInterval: 3.5f);
        kit.Tube("Landing lamp", new Vector3(0f, CeilingY - 0.08f, 17.5f), Sodium, 1.2f, 10f);
    }


    private static WaterSurface BuildWater(LevelKit kit, Materials m, Transform root)
    {
        kit.Box(m.Water, new Vector3(-HalfWidth, WaterY - 0.05f, -15f), new Vector3(HalfWidth, WaterY, 15f));
        var host = new GameObject("Water", root);
        var surface = host.AddComponent<WaterSurface>();
        surface.water = m.Water;
        surface.baseEmission = m.Water.Emission;
        var random = new Random(11);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)(random.NextDouble() * 2 - 1) * (HalfWidth - 0.4f);
            float z = -15f + (float)random.NextDouble() * 30f;
            var glint = kit.Prop("Glint", s_cube, m.Glint, new Vector3(x, WaterY + 0.005f, z), Quaternion.Identity, new Vector3(0.5f + (float)random.NextDouble() * 0.9f, 0.004f, 0.05f), host.Transform);
            glint.CastShadows = false;
            surface.glints.Add(glint.Transform);
        }
        surface.glint = m.Glint;
        surface.glintEmission = m.Glint.Emission;
        return surface;
    }

    // ----- the traffic light -----

    private static TrafficLightSystem BuildTrafficLight(LevelKit kit, Materials m, Transform root)
    {
        var host = new GameObject("TrafficLight", root);
        var system = host.AddComponent<TrafficLightSystem>();
        system.greenLightTime = GreenSeconds;
        system.yellowLightTime = YellowSeconds;
        system.redLightTime = RedSeconds;

        // A pole on the landing's right, an arm over the water, the head facing the boat.
        kit.Cylinder(m.Metal, new Vector3(3.2f, 2.2f, 15.6f), 0.09f, 4.4f, Quaternion.Identity);
        kit.Box(m.Metal, new Vector3(0.6f, 4.4f, 15.52f), new Vector3(3.3f, 4.52f, 15.68f));
        var head = SignalHead(m, host.Transform, "Head", new Vector3(1.2f, 3.3f, 15.6f), 1.5f, system);
        var main = head.GetComponent<TrafficLightLamp>()!;
        // The red phase also shows a "no entry" disc beside the head: a shape, not only a colour.
        var stop = new GameObject("StopSign", host.Transform);
        stop.Transform.LocalPosition = new Vector3(-0.55f, 3.3f, 15.58f);
        stop.Transform.LocalScale = new Vector3(1.4f);
        kit.Prop("Disc", s_cylinder, m.SignRed, Vector3.Zero, Quaternions.Euler(90f, 0f, 0f), new Vector3(0.8f, 0.04f, 0.8f), stop.Transform).CastShadows = false;
        kit.Prop("Bar", s_cube, m.SignWhite, new Vector3(0f, 0f, -0.03f), Quaternion.Identity, new Vector3(0.56f, 0.14f, 0.02f), stop.Transform).CastShadows = false;
        stop.SetActive(false);
        main.stopSign = stop;

        system.lights.Add(kit.PointLight("Signal glow", new Vector3(1.2f, 3.1f, 14.6f), TrafficLightSystem.Green, 3.2f, 14f, host.Transform));
        system.lights.Add(kit.PointLight("Signal on water", new Vector3(0.6f, WaterY + 0.8f, 12.5f), TrafficLightSystem.Green, 1.4f, 9f, host.Transform));
        return system;
    }

    /// <summary>A three-bulb head (red top, yellow middle, green bottom) facing −Z; its lamp driver follows <paramref name="system"/>.</summary>
    private static GameObject SignalHead(Materials m, Transform parent, string name, Vector3 at, float scale, TrafficLightSystem system)
    {
        var head = new GameObject(name, parent);
        head.Transform.LocalPosition = at;
        head.Transform.LocalScale = new Vector3(scale);
        Piece(head.Transform, "Housing", s_cube, m.Housing, Vector3.Zero, new Vector3(0.5f, 1.45f, 0.36f));
        var lamp = head.AddComponent<TrafficLightLamp>();
        lamp.source = system;
        var bulbs = new Material[3];
        for (int i = 0; i < 3; i++)
        {
            var colour = i == 0 ? TrafficLightSystem.Red : i == 1 ? TrafficLightSystem.Yellow : TrafficLightSystem.Green;
            bulbs[i] = new Material(name + " bulb " + i) { BaseColor = colour * 0.08f, Unlit = true };
            float y = 0.45f - i * 0.45f;
            Piece(head.Transform, "Bulb" + i, s_sphere, bulbs[i], new Vector3(0f, y, -0.16f), new Vector3(0.32f, 0.32f, 0.16f));
            Piece(head.Transform, "Hood" + i, s_cube, m.Housing, new Vector3(0f, y + 0.2f, -0.3f), new Vector3(0.42f, 0.03f, 0.24f));
        }
        lamp.redBulb = bulbs[0]; lamp.yellowBulb = bulbs[1]; lamp.greenBulb = bulbs[2];
        return head;
    }

    // ----- the boat and its monster -----

    private static BoatControl BuildBoat(LevelKit kit, Materials m, Transform root, TrafficLightSystem light, Parts parts)
    {
        var dock = new GameObject("BoatDock", root).Transform;
        dock.LocalPosition = DockPoint;
        var landing = new GameObject("BoatLanding", root).Transform;
        landing.LocalPosition = LandingPoint;

        var boatGo = new GameObject("Boat", root);
        boatGo.Transform.LocalPosition = DockPoint;
        var agent = boatGo.AddComponent<NavMeshAgent>();
        agent.Radius = 0.4f;
        agent.Height = 1f;
        agent.Acceleration = 2.5f;   // a heavy hull: it gathers way and drifts to a halt
        agent.AngularSpeed = 40f;
        agent.AvoidOthers = false;
        var boat = boatGo.AddComponent<BoatControl>();
        boat.agent = agent;
        boat.speed = BoatSpeed;
        boat.turnCalmVelocity = 1f;
        boat.lightSystem = light;
        boat.targetTransforms.Add(dock);
        boat.targetTransforms.Add(landing);

        // The hull: deck top at the quay's height (the water line is 0.6 m below), open at both ends to step over.
        var body = new GameObject("Hull", boatGo.Transform);
        var bob = body.AddComponent<BoatBob>();
        bob.hull = body.Transform;
        Piece(body.Transform, "Hull", s_cube, m.Hull, new Vector3(0f, 0.25f, 0f), new Vector3(2.4f, 0.7f, 5f));
        Piece(body.Transform, "Stripe", s_cube, m.Paint, new Vector3(0f, 0.42f, 0f), new Vector3(2.44f, 0.1f, 5.04f));
        Piece(body.Transform, "Deck", s_cube, m.Deck, new Vector3(0f, 0.605f, 0f), new Vector3(2.2f, 0.02f, 4.8f));
        Piece(body.Transform, "Bow", s_cube, m.Hull, new Vector3(0f, 0.3f, 2.75f), new Vector3(1.6f, 0.6f, 0.6f), Quaternions.Euler(0f, 45f, 0f));
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(body.Transform, "Rail", s_cube, m.Metal, new Vector3(side * 1.12f, 1.1f, 0f), new Vector3(0.06f, 0.06f, 4.6f));
            for (int i = -2; i <= 2; i++)
                Piece(body.Transform, "Post", s_cube, m.Metal, new Vector3(side * 1.12f, 0.85f, i * 1.1f), new Vector3(0.05f, 0.5f, 0.05f));
        }
        Piece(body.Transform, "Bench", s_cube, m.Deck, new Vector3(0f, 0.85f, -1.6f), new Vector3(1.9f, 0.08f, 0.5f));
        Piece(body.Transform, "Lantern post", s_cube, m.Metal, new Vector3(0.9f, 1.2f, 2.2f), new Vector3(0.06f, 1.2f, 0.06f));
        Piece(body.Transform, "Lantern", s_sphere, m.LampGlow, new Vector3(0.9f, 1.85f, 2.2f), new Vector3(0.16f));
        var lantern = new GameObject("Lantern light", body.Transform);
        lantern.Transform.LocalPosition = new Vector3(0.9f, 1.9f, 2.2f);
        var lanternLight = lantern.AddComponent<Light>();
        lanternLight.Color = Lantern; lanternLight.Intensity = 0.9f; lanternLight.Range = 5f;
        // A small repeater of the signal on the bow post, so the phase is in view while looking around.
        SignalHead(m, body.Transform, "Repeater", new Vector3(-0.9f, 1.35f, 2.3f), 0.35f, light);

        // Colliders: the deck to stand on and the side rails; they ride with the boat.
        Collider(boatGo.Transform, "DeckCollider", new Vector3(0f, 0.25f, 0f), new Vector3(2.4f, 0.7f, 5f), PlayerLayers.Ground);
        for (int side = -1; side <= 1; side += 2)
            Collider(boatGo.Transform, "RailCollider", new Vector3(side * 1.15f, 1.2f, 0f), new Vector3(0.12f, 1.2f, 4.8f), 0);

        // Chains across bow and stern, up while the boat sails so the rider stays aboard; down at either end.
        var gates = new List<GameObject>();
        foreach (var z in new[] { -2.45f, 2.45f })
        {
            var gate = new GameObject(z < 0 ? "SternGate" : "BowGate", boatGo.Transform);
            gate.Transform.LocalPosition = new Vector3(0f, 1.2f, z);
            gate.AddComponent<BoxCollider>().Size = new Vector3(2.3f, 1.2f, 0.12f);
            Piece(gate.Transform, "Chain", s_cube, m.Paint, new Vector3(0f, -0.1f, 0f), new Vector3(2.2f, 0.05f, 0.05f));
            Piece(gate.Transform, "Chain low", s_cube, m.Paint, new Vector3(0f, -0.4f, 0f), new Vector3(2.2f, 0.05f, 0.05f));
            gate.SetActive(false);
            gates.Add(gate);
        }

        var deck = new GameObject("Boarding", boatGo.Transform);
        deck.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var trigger = deck.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.2f, 1.6f, 4.2f);
        trigger.IsTrigger = true;
        var ride = deck.AddComponent<BoatRide>();
        ride.boat = boat;
        ride.light = light;
        ride.gates.AddRange(gates);
        boat.success.AddListener(ride.Arrived);
        parts.Ride = ride;
        boatGo.AddComponent<BoatPanelBinding>().boat = boat;

        var monster = BuildMonster(m, boatGo.Transform, out var animator);
        boat.BittleGiggle = monster;
        boat.animator = animator;
        parts.Monster = monster;
        monster.SetActive(false);
        return boat;
    }

    private static GameObject BuildMonster(Materials m, Transform boat, out Animator animator)
    {
        var host = new GameObject("BittleGiggle", boat);
        var body = new GameObject("Body", host.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, 4.3f);
        body.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
        Piece(body.Transform, "Torso", s_capsule, m.MonsterSkin, new Vector3(0f, 0.8f, 0.2f), new Vector3(1.5f, 1.1f, 1.1f), Quaternions.Euler(25f, 0f, 0f));
        Piece(body.Transform, "Head", s_sphere, m.MonsterFace, new Vector3(0f, 2.45f, 0.75f), new Vector3(1.15f, 1f, 1f));
        Piece(body.Transform, "Cap", s_sphere, m.MonsterSkin, new Vector3(0f, 2.8f, 0.7f), new Vector3(1.25f, 0.55f, 1.05f));
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(body.Transform, "Eye", s_sphere, m.MonsterEye, new Vector3(side * 0.24f, 2.58f, 1.2f), new Vector3(0.2f, 0.13f, 0.08f));
            Piece(body.Transform, "Arm", s_capsule, m.MonsterSkin, new Vector3(side * 0.95f, 1.7f, 1.3f), new Vector3(0.26f, 0.9f, 0.26f), Quaternions.Euler(70f, 0f, side * -20f));
            Piece(body.Transform, "Claw", s_sphere, m.MonsterFace, new Vector3(side * 1.15f, 1.9f, 2.9f), new Vector3(0.3f, 0.18f, 0.4f));
        }
        for (int i = -3; i <= 3; i++)
            Piece(body.Transform, "Tooth", s_cube, m.Teeth, new Vector3(i * 0.09f, 2.18f - MathF.Abs(i) * -0.02f, 1.22f), new Vector3(0.06f, 0.12f, 0.04f));
        var glow = new GameObject("Face light", body.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 2.4f, 2.2f);
        var faceLight = glow.AddComponent<Light>();
        faceLight.Color = Rgba.FromHex("#ff5030"); faceLight.Intensity = 0.9f; faceLight.Range = 4f;

        // The view of the kill: the player's body is hidden while the monster attacks, so this camera stands where
        // the player's eyes were and looks up at the face.
        var view = new GameObject("KillView", host.Transform);
        view.Transform.LocalPosition = new Vector3(0f, 2.1f, -0.6f);
        view.Transform.LocalRotation = Quaternions.Euler(-14f, 0f, 0f);
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 75f;
        cam.NearClip = 0.05f;
        cam.FarClip = 40f;

        animator = host.AddComponent<Animator>();
        animator.Controller = MonsterAnimations();
        // The monster's own component; its attack clip does not call the giggle, since the boat's kill already plays
        // that sound at the same moment and twice would double it.
        var control = host.AddComponent<BittleGiggleControl>();
        control.animator = animator;
        return host;
    }

    /// <summary>"Idle" sways under the water line; the trigger "IsAttack" plays "Attack": it bursts up at the bow and lunges.</summary>
    public static AnimatorController MonsterAnimations()
    {
        var idle = new AnimationClip("Idle", 2f, loop: true);
        idle.Position("Body").Add(0f, new Vector3(0f, -3f, 4.3f)).Add(1f, new Vector3(0f, -3.1f, 4.3f)).Add(2f, new Vector3(0f, -3f, 4.3f));
        var attack = new AnimationClip("Attack", BoatControl.KillSeconds);
        attack.Position("Body")
            .Add(0f, new Vector3(0f, -3f, 4.6f))
            .Add(0.35f, new Vector3(0f, -0.3f, 4.2f))
            .Add(0.6f, new Vector3(0f, -0.45f, 3.7f))
            .Add(0.9f, new Vector3(0.1f, -0.35f, 3.5f))
            .Add(1.2f, new Vector3(-0.1f, -0.4f, 3.4f))
            .Add(BoatControl.KillSeconds, new Vector3(0f, -0.4f, 3.3f));
        attack.Rotation("Body")
            .AddEuler(0f, new Vector3(-20f, 180f, 0f))
            .AddEuler(0.5f, new Vector3(10f, 180f, 6f))
            .AddEuler(0.9f, new Vector3(6f, 180f, -8f))
            .AddEuler(1.3f, new Vector3(12f, 180f, 5f))
            .AddEuler(BoatControl.KillSeconds, new Vector3(8f, 180f, 0f));
        var c = new AnimatorController("BittleGiggle").AddTrigger(Constant.IsAttack);
        var idleState = c.AddState("Idle", idle);
        var attackState = c.AddState("Attack", attack);
        c.DefaultState = idleState;
        idleState.AddTransition(attackState).WhenTrigger(Constant.IsAttack).WithDuration(0f);
        return c;
    }

    private static void Collider(Transform parent, string name, Vector3 at, Vector3 size, int layer)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static MeshRenderer Piece(Transform parent, string name, Mesh mesh, Material mat, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        r.CastShadows = !mat.Unlit;
        return r;
    }

    // ----- behaviours of the section -----

    /// <summary>
    /// The boat's deck volume: the first player to step aboard gets the boat panel and sets the light going; whoever
    /// stands on the deck is carried with it; at the landing the walking controls come back and the light rests.
    /// </summary>
    public sealed class BoatRide : Behaviour
    {
        public BoatControl? boat;
        public TrafficLightSystem? light;

        /// <summary>Shown while the ride is on.</summary>
        public readonly List<GameObject> gates = new();

        private Player? _rider;
        private bool _boarded;
        private Vector3 _last;

        /// <summary>The ride has been boarded and not yet finished.</summary>
        public bool Boarded => _boarded;

        /// <summary>Someone stands on the deck now.</summary>
        public bool HasRider => _rider is not null;

        protected override void Start()
        {
            if (EngineObject.Alive(boat)) _last = boat!.Transform.Position;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            var player = other.GameObject.GetComponentInParent<Player>();
            if (player is null) return;
            _rider = player;
            if (_boarded || player.isDie) return;
            _boarded = true;
            UIManager.ins?.inputControl?.SetControl(ControlState.BoatControl);
            light?.OnActive(true);
        }

        protected override void OnTriggerExit(Collider other)
        {
            var player = other.GameObject.GetComponentInParent<Player>();
            // A body hidden by the monster's attack leaves the volume but is still aboard.
            if (player is not null && ReferenceEquals(player, _rider) && !player.isDie) _rider = null;
        }

        protected override void LateUpdate()
        {
            if (!EngineObject.Alive(boat)) return;
            // The chains go up once the boat sets off with its rider aboard.
            if (_boarded && !_gatesUp && boat!.IsMoving && _rider is not null) SetGates(true);
            var now = boat!.Transform.Position;
            var delta = now - _last;
            _last = now;
            if (_rider is null || !EngineObject.Alive(_rider)) return;
            if (delta.X * delta.X + delta.Z * delta.Z < 1e-10f) return;
            _rider.Transform.Position += new Vector3(delta.X, 0f, delta.Z);
        }

        /// <summary>The boat's success: the ride is over.</summary>
        public void Arrived()
        {
            light?.OnActive(false);
            SetGates(false);
            if (_boarded && !(Player.ins?.isDie ?? false)) UIManager.ins?.inputControl?.SetControl(ControlState.PlayerControl);
        }

        public void ResetRide()
        {
            SetGates(false);
            _boarded = false;
            _rider = null;
            if (EngineObject.Alive(boat)) _last = boat!.Transform.Position;
        }

        private bool _gatesUp;

        private void SetGates(bool up)
        {
            _gatesUp = up;
            for (int i = 0; i < gates.Count; i++)
                if (EngineObject.Alive(gates[i])) gates[i].SetActive(up);
        }
    }

    /// <summary>The hull's gentle roll and heave on the water; the boat's root (the agent's) is left alone.</summary>
    public sealed class BoatBob : Behaviour
    {
        public Transform? hull;
        private float _t;

        protected override void Update()
        {
            if (hull is null) return;
            _t += GameEngine.Current.Time.DeltaTime;
            hull.LocalPosition = new Vector3(0f, 0.03f * MathF.Sin(_t * 1.3f), 0f);
            hull.LocalRotation = Quaternions.Euler(0.8f * MathF.Sin(_t * 0.9f), 0f, 1.4f * MathF.Sin(_t * 1.1f));
        }
    }

    /// <summary>The water's life: glints drifting along the canal (faster in the boat's wake) and a slow shimmer.</summary>
    public sealed class WaterSurface : Behaviour
    {
        public readonly List<Transform> glints = new();
        public Material? water, glint;
        public Rgba baseEmission, glintEmission;
        public Transform? boat;
        private float _t;

        protected override void Update()
        {
            float dt = GameEngine.Current.Time.DeltaTime;
            _t += dt;
            for (int i = 0; i < glints.Count; i++)
            {
                var g = glints[i];
                var p = g.LocalPosition;
                float drift = 0.25f + 0.08f * (i % 5);
                p.Z += drift * dt;
                p.X += 0.05f * MathF.Sin(_t * 0.7f + i) * dt;
                if (p.Z > 15f) p.Z -= 30f;
                g.LocalPosition = p;
            }
            if (glint is not null) glint.Emission = glintEmission * (0.75f + 0.25f * MathF.Sin(_t * 2.1f));
            if (water is not null) water.Emission = baseEmission * (0.85f + 0.15f * MathF.Sin(_t * 0.6f));
        }
    }

    /// <summary>The canal's water as walkable area for the boat's navigation agent (local box, baked in world space).</summary>
    public sealed class CanalNav : Behaviour, INavGeometrySource
    {
        public Vector3 min, max;

        public void CollectNavGeometry(NavBuildSources sources)
        {
            var t = Transform;
            var a = t.TransformPoint(new Vector3(min.X, min.Y, min.Z));
            var b = t.TransformPoint(new Vector3(max.X, min.Y, min.Z));
            var c = t.TransformPoint(new Vector3(max.X, min.Y, max.Z));
            var d = t.TransformPoint(new Vector3(min.X, min.Y, max.Z));
            sources.AddWalkableQuad(a, b, c, d);
        }
    }
}
