using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.PlayerLab;

/// <summary>
/// A test hall for the player: stairs and a ramp up to a deck, a gap over a deadly pit, a laser across half the far
/// deck, a few things to pick up, a wall only the drone can cross and a teleport pad. The real HUD and player rig, as
/// the gameplay scene carries them. Built entirely from code.
/// </summary>
public static class PlayerLabScene
{
    public const string Name = "PlayerLab";

    /// <summary>
    /// On the ground floor, facing the stairs on the west half. It is declared before DroneStart
    /// because static initialisers run in textual order and DroneStart is computed from it, giving
    /// (-2.1, 1.2, -1.4).
    /// </summary>
    public static readonly Vector3 PlayerStart = new(-3f, 0f, -2f);

    /// <summary>
    /// Must equal StepCount * StepRise (8 * 0.2 = 1.6), or the top step no longer meets the deck.
    /// The ramp's slope, the laser and the walls behind the gap are derived from it too.
    /// </summary>
    public const float DeckHeight = 1.6f;
    public const float StepRise = 0.2f, StepDepth = 0.3f;
    public const int StepCount = 8;

    /// <summary>Near edge of the gap and its width, metres along +Z.</summary>
    public const float GapStart = 12f, GapWidth = 1.6f;

    /// <summary>Where the laser beam crosses the far deck (right half only).</summary>
    public const float LaserZ = 16f;

    /// <summary>The wall the drone flies over, and its top.</summary>
    public const float WallZ = 21f, WallTop = DeckHeight + 3f;

    /// <summary>
    /// Leaves 1.9 m between the top of the drone wall (1.6 + 3 = 4.6) and the ceiling, which is the
    /// drone's way across.
    /// </summary>
    public const float CeilingHeight = 6.5f;

    public static readonly Vector3 TeleportPad = new(-3.5f, DeckHeight, 19f);

    /// <summary>Where the drone is parked when its engine starts.</summary>
    public static readonly Vector3 DroneStart = PlayerStart + new Vector3(0.9f, 1.2f, 0.6f);

    /// <summary>Centre of the switch behind the wall that only the drone reaches; touching it lights the lamp above it.</summary>
    public static readonly Vector3 DroneSwitch = new(-3.5f, DeckHeight + 1.5f, Front - 0.12f);

    /// <summary>
    /// The object names given to the switch and its lamp in BuildDroneSwitch; a lookup by name
    /// depends on these exact strings.
    /// </summary>
    public const string DroneSwitchName = "DroneSwitch", DroneLampName = "DroneLamp";

    /// <summary>The lamp's intensity once the drone has touched the switch (dark before).</summary>
    public const float DroneLampLit = 1.4f;

    /// <summary>The first-play sensitivity of the lab when the settings have never been saved.</summary>
    public const float DefaultSensitivity = 0.15f;

    /// <summary>
    /// The hall spans x from -6 to 6 and z from Back (-6) to Front (28); x = 0 divides the stairs
    /// in the west from the ramp in the east.
    /// </summary>
    private const float HalfWidth = 6f, Back = -6f;
    public const float Front = 28f;

    private static readonly Rgba Sodium = Palette.Sodium;
    private static readonly Rgba SickGreen = Palette.SickGreen;
    private static readonly Rgba TubeWhite = Palette.TubeWhite;
    private static readonly Rgba LaserRed = Palette.Danger;
    private static readonly Rgba Cyan = Palette.Interactable;

    /// <summary>
    /// Created once with the type and shared by all the props and drone parts that use them, in
    /// each build. Size comes from the object's scale, so the mesh itself must not be edited for
    /// one object.
    /// </summary>
    private static readonly Mesh s_cube = Mesh.CreateCube();
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(16);

    public static void Build(GameEngine engine, Scene scene)
    {
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, DefaultSensitivity = DefaultSensitivity });
        var level = game.Level;
        var m = new Materials(level.Palette);
        // One hall from the back wall to the drone wall's far side; the gap's pit drops through its floor.
        var hall = level.AddRoom("Hall", new Frame(new Vector3(0f, 0f, (Back + Front) * 0.5f)), new Vector3(HalfWidth * 2f, CeilingHeight, Front - Back),
            new RoomStyle { WallThickness = 0.3f, Skirting = false });
        hall.FloorHole(new Vector2(-HalfWidth, GapStart - hall.Frame.Origin.Z), new Vector2(HalfWidth, GapStart + GapWidth - hall.Frame.Origin.Z));
        var kit = hall.Kit;
        var root = hall.Root.Transform;

        BuildShell(kit, m, root);
        BuildStairsAndRamp(kit, m, root);
        BuildGap(kit, m, root);
        BuildFarDeck(kit, m, root);
        BuildLights(hall, m);
        BuildDroneSwitch(kit, m, root);
        DressBack(hall);

        level.AddAnchor(GameplayScene.PlayerStart, PlayerStart);
        level.AddAnchor(GameplayScene.DroneStart, DroneStart);
        // Where the teleport button sends the drone: over the pad.
        level.AddAnchor("TeleportPad", TeleportPad + new Vector3(0f, 1f, 0f));
        game.Complete();
        game.Points.teleportPoint.Add(level.Anchor("TeleportPad").Transform);
        var director = game.AddDirector<PlayerLabDirector>();
        director.drone = game.Rig.Drone;
    }

    // The lab's materials: the palette's, and the accents only this hall has.
    private sealed class Materials(Palette p)
    {
        public readonly Material Wall = p.Wall, Floor = p.Floor, Concrete = p.Concrete, Ceiling = p.Ceiling, Trim = p.Trim, Metal = p.Metal,
            Hazard = p.Hazard, Poster = p.Poster, Pit = p.Pit, LaserGlow = p.LaserGlow;
        public readonly Material LaserHousing = new("Laser housing") { BaseColor = Rgba.FromHex("#202428"), Emission = Rgba.FromHex("#ff2010") * 0.3f, Roughness = 0.3f };
        public readonly Material PadGlow = new("Teleport pad") { BaseColor = Rgba.FromHex("#1a3a44"), Emission = Rgba.FromHex("#40e0ff") * 0.6f, Roughness = 0.3f };
        public readonly Material ItemGlow = new("Key card") { BaseColor = Rgba.FromHex("#f2d24a"), Emission = Rgba.FromHex("#f2c020") * 0.35f, Roughness = 0.4f };
        public readonly Material Battery = new("Battery") { BaseColor = Rgba.FromHex("#2c8a9a"), Emission = Rgba.FromHex("#40e0ff") * 0.25f, Roughness = 0.35f };
        public readonly Material SwitchOff = new("Drone switch") { BaseColor = Rgba.FromHex("#3a1010"), Emission = Rgba.FromHex("#ff2a1a") * 0.4f, Roughness = 0.4f };
        public readonly Material SwitchOn = new("Drone switch lit") { BaseColor = Rgba.FromHex("#9dffa0"), Emission = Rgba.FromHex("#9dffa0"), Unlit = true };
    }

    // A solid block: drawn through the kit, collided through its own box.
    private static void Solid(LevelKit kit, Material m, Vector3 a, Vector3 b, Transform parent, string name, int layer = PlayerLayers.Ground)
    {
        // Sorting the corners lets callers pass them in any order and keeps the size from going
        // negative. Step 0, from (-6, 0, 4) to (-0.5, 0.2, 4.3), gets its centre at (-3.25, 0.1,
        // 4.15) and a size of (5.5, 0.2, 0.3).
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        kit.Box(m, min, max);
        var go = new GameObject(name, parent) { Layer = layer };
        go.Transform.Position = (min + max) * 0.5f;
        go.AddComponent<BoxCollider>().Size = max - min;
    }

    private static void BuildShell(LevelKit kit, Materials m, Transform root)
    {
        // The hall's floor, walls and ceiling are the kit room's; the pit's sides go down below its floor.
        for (int side = -1; side <= 1; side += 2)
            Solid(kit, m.Wall, new Vector3(side * HalfWidth, -4.5f, GapStart), new Vector3(side * (HalfWidth + 0.3f), 0f, GapStart + GapWidth), root, side < 0 ? "PitWallWest" : "PitWallEast", 0);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (HalfWidth - 0.02f);
            kit.Box(m.Trim, new Vector3(x - 0.03f, 0f, Back), new Vector3(x + 0.03f, 0.14f, 4f));
            kit.Box(m.Trim, new Vector3(x - 0.03f, DeckHeight, 6.4f), new Vector3(x + 0.03f, DeckHeight + 0.14f, Front));
            kit.Box(m.Metal, new Vector3(x - 0.06f, CeilingHeight - 0.5f, Back), new Vector3(x + 0.06f, CeilingHeight - 0.38f, Front));
        }
        kit.Prop("Poster", Mesh.CreateQuad(), m.Poster, new Vector3(-HalfWidth + 0.01f, 1.8f, 0f), Quaternions.Euler(0f, -90f, 0f), new Vector3(0.7f, 1f, 1f));
        kit.Prop("Poster 2", Mesh.CreateQuad(), m.Poster, new Vector3(1.5f, 1.7f, Back + 0.01f), Quaternions.Euler(0f, 180f, 2f), new Vector3(0.7f, 1f, 1f));
    }

    private static void BuildStairsAndRamp(LevelKit kit, Materials m, Transform root)
    {
        // Stairs on the west half: eight 0.2 m steps onto the deck.
        for (int i = 0; i < StepCount; i++)
        {
            // Each step is a full block from the floor up to its tread, so there is no space
            // underneath. The first has z0 = 4 and top = 0.2; the last (i = 7) has z0 = 6.1 and
            // top = 1.6, level with the deck.
            float z0 = 4f + i * StepDepth, top = (i + 1) * StepRise;
            Solid(kit, m.Concrete, new Vector3(-HalfWidth, 0f, z0), new Vector3(-0.5f, top, z0 + StepDepth), root, "Step" + i);
            // A painted edge 1 cm thick, drawn without a collider so that it adds nothing to the
            // height the player has to step.
            kit.Box(m.Hazard, new Vector3(-HalfWidth, top, z0), new Vector3(-0.5f, top + 0.01f, z0 + 0.05f));
        }
        float deckStart = 4f + StepCount * StepDepth;
        // Goes down to -4.5 so that its end at GapStart also forms the near side of the pit;
        // DeckEast and DeckFar do the same.
        Solid(kit, m.Concrete, new Vector3(-HalfWidth, -4.5f, deckStart), new Vector3(-0.5f, DeckHeight, GapStart), root, "DeckWest");

        // Ramp on the east half: 1.6 m over 5 m (about 18 degrees), then the deck.
        const float rampStart = 4f, rampLength = 5f;
        // atan2(1.6, 5) is about 17.7 degrees, and the sloping length is sqrt(25 + 2.56), about
        // 5.25 m. Both follow DeckHeight, so the ramp still meets a deck of another height.
        float angle = MathF.Atan2(DeckHeight, rampLength) * Quaternions.Rad2Deg;
        float slant = MathF.Sqrt(rampLength * rampLength + DeckHeight * DeckHeight);
        // The centre lies half the box's 0.3 m thickness below the middle of the slope, which
        // brings the walking surface, not the box's core, to about 0.8 m halfway up.
        var rampCentre = new Vector3(3.25f, DeckHeight * 0.5f - 0.15f, rampStart + rampLength * 0.5f);
        // The negative pitch raises the far (+Z) end, the one that meets the deck.
        var rampRotation = Quaternions.Euler(-angle, 0f, 0f);
        var rampSize = new Vector3(5.5f, 0.3f, slant);
        kit.BoxRotated(m.Concrete, rampCentre, rampSize, rampRotation);
        // Solid handles only axis-aligned boxes, so the ramp's collider is made by hand. It must
        // use the same centre, rotation and size as the drawn box, or the player would walk above
        // or below what is seen.
        var ramp = new GameObject("Ramp", root) { Layer = PlayerLayers.Ground };
        ramp.Transform.Position = rampCentre;
        ramp.Transform.Rotation = rampRotation;
        ramp.AddComponent<BoxCollider>().Size = rampSize;
        // The ground floor stops at z = 4; this block continues it beneath the ramp.
        Solid(kit, m.Concrete, new Vector3(0.5f, -1f, rampStart), new Vector3(HalfWidth, 0.02f, rampStart + rampLength), root, "RampFill");
        // Starts at x = -0.5, where DeckWest ends, so past the divider (z = 9) the two halves join
        // into one deck without a slit.
        Solid(kit, m.Concrete, new Vector3(-0.5f, -4.5f, rampStart + rampLength), new Vector3(HalfWidth, DeckHeight, GapStart), root, "DeckEast");
        // The strip between stairs and ramp is a wall up to the deck.
        Solid(kit, m.Wall, new Vector3(-0.5f, 0f, 4f), new Vector3(0.5f, DeckHeight, rampStart + rampLength), root, "Divider", 0);
        kit.Box(m.Metal, new Vector3(-0.55f, DeckHeight, 4f), new Vector3(-0.45f, DeckHeight + 1f, deckStart));
    }

    private static void BuildGap(LevelKit kit, Materials m, Transform root)
    {
        // The far edge, 12 + 1.6 = 13.6. BuildFarDeck computes the same value, which keeps the pit
        // and the deck behind it flush.
        float far = GapStart + GapWidth;
        Solid(kit, m.Pit, new Vector3(-HalfWidth, -5f, GapStart), new Vector3(HalfWidth, -4.5f, far), root, "PitFloor", 0);
        var zone = new GameObject("DeadZone", root) { Tag = PlayerCollision.DeadZoneTag };
        // The zone fills the pit from -4.5 to -2.5 over the full width of the gap. Its top is 4.1
        // m below the deck, so a jump across does not touch it but a fall does.
        zone.Transform.Position = new Vector3(0f, -3.5f, GapStart + GapWidth * 0.5f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(HalfWidth * 2f, 2f, GapWidth);
        // As a trigger it reports contact without holding the player up; the tag is what marks it
        // as deadly.
        trigger.IsTrigger = true;
        // The strips stand 5 mm above the deck at both edges, enough to avoid flicker, and have no
        // collider.
        kit.Box(m.Hazard, new Vector3(-HalfWidth, DeckHeight - 0.02f, GapStart - 0.15f), new Vector3(HalfWidth, DeckHeight + 0.005f, GapStart));
        kit.Box(m.Hazard, new Vector3(-HalfWidth, DeckHeight - 0.02f, far), new Vector3(HalfWidth, DeckHeight + 0.005f, far + 0.15f));
    }

    private static void BuildFarDeck(LevelKit kit, Materials m, Transform root)
    {
        float far = GapStart + GapWidth;
        Solid(kit, m.Floor, new Vector3(-HalfWidth, -4.5f, far), new Vector3(HalfWidth, DeckHeight, Front), root, "DeckFar");

        // The laser: a beam between two housings across the east half, at knee to chest height.
        float y = DeckHeight + 0.9f;
        kit.Box(m.LaserHousing, new Vector3(0.2f, DeckHeight, LaserZ - 0.15f), new Vector3(0.5f, y + 0.2f, LaserZ + 0.15f));
        kit.Box(m.LaserHousing, new Vector3(HalfWidth - 0.3f, DeckHeight, LaserZ - 0.15f), new Vector3(HalfWidth, y + 0.2f, LaserZ + 0.15f));
        // Spans the inner faces of the two housings: 6 - 0.8 = 5.2 m, from x = 0.5 to 5.7. West of
        // x = 0.2 the deck stays open, so the player can walk round.
        var beamLength = HalfWidth - 0.8f;
        var beam = kit.Prop("Laser beam", s_cube, m.LaserGlow, new Vector3(0.5f + beamLength * 0.5f, y, LaserZ), Quaternion.Identity, new Vector3(beamLength, 0.03f, 0.03f));
        beam.CastShadows = false;
        var laser = new GameObject("Laser", root) { Tag = PlayerCollision.LaserTag };
        laser.Transform.Position = new Vector3(0.5f + beamLength * 0.5f, y, LaserZ);
        var trigger = laser.AddComponent<BoxCollider>();
        // Thicker than the visible beam (8 cm against 3 cm) but with the same centre and length.
        // If the beam moves, the prop, this trigger and the housings must move together.
        trigger.Size = new Vector3(beamLength, 0.08f, 0.08f);
        trigger.IsTrigger = true;
        kit.PointLight("Laser glow", new Vector3(3f, y, LaserZ), LaserRed, 0.9f, 3.5f);

        // Things to pick up, each on a pedestal; the behaviour sits on the parent, the collider on a child.
        AddPickup(kit, m, root, "Key card", new Vector3(-1.5f, 0.95f, 1.5f), new Vector3(0.22f, 0.02f, 0.14f), m.ItemGlow);
        AddPickup(kit, m, root, "Battery", new Vector3(-4f, DeckHeight + 0.95f, 18f), new Vector3(0.12f, 0.22f, 0.12f), m.Battery);
        AddPickup(kit, m, root, "Fuse", new Vector3(4f, DeckHeight + 0.95f, 19.5f), new Vector3(0.1f, 0.1f, 0.25f), m.Battery);
        AddPickup(kit, m, root, "Key card 2", new Vector3(0f, DeckHeight + 0.95f, 25f), new Vector3(0.22f, 0.02f, 0.14f), m.ItemGlow);

        // The wall the drone must fly over: the player cannot climb it; behind it lies the last card.
        Solid(kit, m.Wall, new Vector3(-HalfWidth, DeckHeight, WallZ), new Vector3(HalfWidth, WallTop, WallZ + 0.3f), root, "DroneWall", 0);
        kit.Box(m.Hazard, new Vector3(-HalfWidth, WallTop - 0.1f, WallZ - 0.01f), new Vector3(HalfWidth, WallTop, WallZ));

        // The teleport pad: where the drone is sent by the teleport button.
        var pad = kit.Prop("Teleport pad", s_cylinder, m.PadGlow, TeleportPad + new Vector3(0f, 0.02f, 0f), Quaternion.Identity, new Vector3(1.2f, 0.04f, 1.2f));
        pad.CastShadows = false;
        kit.PointLight("Pad glow", TeleportPad + new Vector3(0f, 0.6f, 0f), Cyan, 0.6f, 3f);
    }

    // A wall switch behind the drone wall: the behaviour on the parent, its collider on a child (the drone's sensor
    // asks the parent). A touch turns the lamp above it on and lights the switch's face.
    private static void BuildDroneSwitch(LevelKit kit, Materials m, Transform root)
    {
        var host = new GameObject(DroneSwitchName, root);
        host.Transform.Position = DroneSwitch;
        var target = host.AddComponent<Hollowlight.Game.Items.CheckCollisonDrone>();
        var shape = new GameObject("Collider", host.Transform);
        shape.Transform.LocalPosition = Vector3.Zero;
        // The depth of 0.24 is twice the 0.12 by which DroneSwitch stands off the north wall, so
        // the collider's back touches the wall and its front ends level with the switch's face.
        shape.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.24f);
        kit.Prop("Switch plate", s_cube, m.Metal, Vector3.Zero, Quaternion.Identity, new Vector3(0.5f, 0.5f, 0.2f), host.Transform).CastShadows = false;
        var face = kit.Prop("Switch face", s_cube, m.SwitchOff, new Vector3(0f, 0f, -0.11f), Quaternion.Identity, new Vector3(0.3f, 0.3f, 0.02f), host.Transform);
        face.CastShadows = false;
        kit.Box(m.Metal, DroneSwitch + new Vector3(-0.35f, 1.2f, -0.05f), DroneSwitch + new Vector3(0.35f, 1.28f, 0.1f));
        // Created with intensity 0, so it exists but stays dark until the listener below raises
        // it.
        var lamp = kit.PointLight(DroneLampName, DroneSwitch + new Vector3(0f, 1.05f, -0.4f), SickGreen, 0f, 6f);
        var on = m.SwitchOn;
        // The closure keeps hold of this lamp and this face. A repeated touch only sets the same
        // values again, and nothing here turns the lamp back off.
        target.success.AddListener(() =>
        {
            lamp.Intensity = DroneLampLit;
            face.Material = on;
        });
    }

    private static void AddPickup(LevelKit kit, Materials m, Transform root, string name, Vector3 at, Vector3 size, Material look)
    {
        // Leaves 5 cm of air between the pedestal and the item's underside. For the fuse (centre
        // 2.55, height 0.1) the top is 2.55 - 0.05 - 0.05 = 2.45 and the base 1.6, the deck's own
        // height. The pedestal hangs on the root, so it stays when the item is picked up.
        float pedestalTop = at.Y - 0.05f - size.Y * 0.5f;
        float baseY = pedestalTop - 0.85f;
        Solid(kit, m.Metal, new Vector3(at.X - 0.2f, baseY, at.Z - 0.2f), new Vector3(at.X + 0.2f, pedestalTop, at.Z + 0.2f), root, name + " pedestal", 0);
        var item = new GameObject(name, root).AddComponent<LabItem>();
        item.Transform.Position = at;
        // Collider, body and glow are children of the item, so LabItem.Select hides all of them by
        // deactivating the parent. Only this child is put on the Item layer.
        var shape = new GameObject("Collider", item.Transform) { Layer = PlayerLayers.Item };
        shape.Transform.LocalPosition = Vector3.Zero;
        // Adds 6 cm on each side, which makes a thin thing easier to aim at: the key card's 2 cm
        // height becomes 14 cm.
        shape.AddComponent<BoxCollider>().Size = size + new Vector3(0.12f);
        var body = kit.Prop(name + " body", s_cube, look, Vector3.Zero, Quaternions.Euler(0f, 20f, 0f), size, item.Transform);
        body.CastShadows = false;
        // Only the starting value: LabItem.Update sets the intensity every frame from idleGlow or
        // aimedGlow once the light is assigned below.
        var glow = kit.PointLight(name + " glow", Vector3.Zero + new Vector3(0f, 0.25f, 0f), Cyan, 0.25f, 1.4f, item.Transform);
        item.glow = glow;
    }

    // The hall's back, behind the start and clear of every way through: staff lockers, a bench, stains, an exit.
    private static void DressBack(KitRoom hall)
    {
        float z0 = hall.Frame.Origin.Z;
        hall.Lockers(new Vector3(3.4f, 0f, Back + 0.26f - z0), 0f, 4);
        hall.Chair(new Vector3(1.4f, 0f, Back + 0.6f - z0), 10f);
        hall.Chair(new Vector3(5.2f, 0f, -3.2f - z0), -60f, tipped: true);
        hall.Stain(2.5f, -3f - z0, 1.8f, 40f);
        hall.Stain(-4.2f, 1.5f - z0, 1.1f, 10f);
        hall.Poster(Side.East, 6f + z0 - 2f, 1.9f, 0.7f, design: 2, tilt: 1.5f);
        hall.ExitSign(Side.South, -3f, 2.5f);
    }

    private static void BuildLights(KitRoom hall, Materials m)
    {
        float z0 = hall.Frame.Origin.Z;
        hall.Tube("Start tube", 0f, -1f - z0, TubeWhite, 1.2f, 9f, flicker: true, seed: 5);
        hall.Tube("Stair lamp", -3f, 7f - z0, Sodium, 1.3f, 9f);
        hall.Tube("Ramp lamp", 3f, 8f - z0, SickGreen, 0.7f, 8f, flicker: true, seed: 9);
        hall.Tube("Far tube", 0f, 18f - z0, TubeWhite, 1f, 9f, flicker: true, seed: 2);
        hall.Tube("Back lamp", 0f, 25f - z0, Sodium, 0.9f, 8f);
        hall.Lamp("Pit glow", new Vector3(0f, -3f, GapStart + GapWidth * 0.5f - z0), LaserRed, 0.5f, 4f);
    }
}
