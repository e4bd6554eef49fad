/*
 * Builds the whole test level by calls in code: Build sets up textures, materials and atmosphere,
 * runs one builder per area, then adds player, door, platform, ambience and HUD. Fixed surfaces go
 * through a LevelKit, which collects boxes per material until Flush turns them into one named
 * chunk, while props and lamps become objects of their own at once. The three room builders share
 * the kit, one Materials instance and the static unit meshes. Order matters: texture scales come
 * before the first box, the player before the door, and SandboxRooms.Record last, because it
 * searches the finished scene. Moving things are kept outside the "Level" root, since Record marks
 * the renderers under it static.
 */
using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// A test level in the resort's service wing: a staff room with a note pinned to the wall, a ramp to a
/// storage ledge, a door into a long service corridor (pipes, failing tubes, emergency lamps, a window into a
/// green-lit store), and a tall hall with stairs, a freight platform that rides up to the balcony, dust under
/// a sodium lamp and a laser tripwire. Built entirely from code.
/// </summary>
/// <remarks>
/// The engine's playground, not a level of the game: its walker, torch, door, platform and tripwire
/// (<c>EngineDemos/</c>) show the engine's features; the game's own are in Hollowlight.Game and the levels on the kit.
/// </remarks>
public static class SandboxScene
{
    /// <summary>
    /// Only a label: the builder methods below neither read it nor name an object after it.
    /// </summary>
    public const string Name = "Sandbox";

    /// <summary>Where the player starts: in the staff room, facing the note.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, 0f);

    /// <summary>Centre of the note on the staff room's north wall.</summary>
    public static readonly Vector3 NotePosition = new(0f, 1.55f, 3.88f);

    /// <summary>
    /// The line breaks are part of the string, nine lines with the two blank ones. BuildStaffRoom
    /// passes it to a TextMesh unchanged, so a longer line or an added one has to fit the 0.72 by
    /// 0.9 m sheet there.
    /// </summary>
    public const string NoteText = "STAFF NOTICE\n\nDo not use the lift\nafter the lights\ngo out.\n\nIf you hear music,\nstay in this room.\n— M.";

    /// <summary>
    /// These four colour the lights only. The visible tubes and bulbs take their colour from the
    /// glow materials, so a change here leaves the fixture looking as before unless its material is
    /// changed too.
    /// </summary>
    private static readonly Rgba Sodium = Rgba.FromHex("#ffa552");
    private static readonly Rgba SickGreen = Rgba.FromHex("#9dffa0");
    private static readonly Rgba TubeWhite = Rgba.FromHex("#d8f0ff");
    private static readonly Rgba EmergencyRed = Rgba.FromHex("#ff2a1a");

    /// <summary>
    /// Runs the builders in dependency order. The room builders draw on one kit and one set of
    /// materials, and the objects they make are found again by name or by hierarchy at the end.
    /// </summary>
    public static void Build(GameEngine engine, Scene scene)
    {
        // Materials name their textures by key alone, so this engine's library has to hold those
        // keys before anything looks them up.
        ProceduralTextures.RegisterAll(TextureLibrary.For(engine));
        // The root is never moved, so the local positions LevelKit sets under it equal world
        // positions. Objects made without a parent, such as the corridor sign's text, line up with
        // kit geometry only because of this.
        var root = new GameObject("Level");
        var kit = new LevelKit(root.Transform);
        var m = new Materials();
        // Scales must be set before a material's first box: LevelKit reads the value when it opens
        // a mesh builder and uses 1 if none is set. Flush drops the builders but keeps the scales,
        // so one call serves all later chunks. At 2.5, an 8.4 m wall shows about 3.4 repeats.
        kit.UvScale(m.Wall, 2.5f); kit.UvScale(m.Dado, 2.5f); kit.UvScale(m.Floor, 2f); kit.UvScale(m.Ceiling, 1.2f);
        kit.UvScale(m.Pipe, 1f); kit.UvScale(m.Hazard, 0.5f); kit.UvScale(m.Crate, 1f); kit.UvScale(m.Concrete, 2f);

        new Atmosphere { Ambient = new Rgba(0.05f, 0.06f, 0.08f), FogColor = new Rgba(0.02f, 0.025f, 0.032f), FogDensity = 0.075f }.Apply();

        BuildStaffRoom(kit, m);
        BuildCorridor(kit, m);
        BuildHall(kit, m);
        // Built before the door and the HUD, which both take the player's transform.
        var player = BuildPlayer(engine);
        BuildDoor(kit, m, player);
        BuildMovingPlatform(kit, m);
        BuildAmbience();
        SandboxHud.Build(player);
        // Has to stay last. It finds the door by the name "Door hinge", marks the renderers under
        // the root static and bakes the lit lamps there, so a prop or lamp added afterwards would
        // get neither treatment.
        SandboxRooms.Record(root.Transform);
    }

    /// <summary>
    /// One instance is made per Build and handed to the room, door and platform builders. LevelKit
    /// groups boxes by Material, so reusing the same object for a surface is what lets its boxes
    /// merge into one mesh per chunk. The names also become the names of the chunk's child objects
    /// and meshes.
    /// </summary>
    private sealed class Materials
    {
        /// <summary>
        /// Wall, Dado, Concrete and Crate use the same texture key and differ in colour and
        /// roughness, so an edit to that texture shows on all four.
        /// </summary>
        public readonly Material Wall = new("Wall") { BaseColor = Rgba.FromHex("#5d6874"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.85f };
        public readonly Material Dado = new("Wall paint") { BaseColor = Rgba.FromHex("#2f4148"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.55f };
        public readonly Material Trim = new("Trim") { BaseColor = Rgba.FromHex("#1c2024"), Roughness = 0.5f };
        public readonly Material Floor = new("Floor") { BaseColor = Rgba.FromHex("#55605a"), TextureKey = ProceduralTextures.Tiles, Roughness = 0.45f };
        public readonly Material Ceiling = new("Ceiling") { BaseColor = Rgba.FromHex("#6a6f76"), TextureKey = ProceduralTextures.CeilingPanel, Roughness = 0.9f };
        public readonly Material Concrete = new("Concrete") { BaseColor = Rgba.FromHex("#4a4f55"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.95f };
        public readonly Material Pipe = new("Pipe") { BaseColor = Rgba.FromHex("#7a6a5c"), TextureKey = ProceduralTextures.Rust, Roughness = 0.4f };
        public readonly Material Metal = new("Metal") { BaseColor = Rgba.FromHex("#3e4a52"), Roughness = 0.35f };
        public readonly Material Locker = new("Locker") { BaseColor = Rgba.FromHex("#35505a"), TextureKey = ProceduralTextures.Rust, Roughness = 0.4f };
        public readonly Material Wood = new("Wood") { BaseColor = Rgba.FromHex("#4a3426"), Roughness = 0.7f };
        public readonly Material Crate = new("Crate") { BaseColor = Rgba.FromHex("#5a4630"), TextureKey = ProceduralTextures.Concrete, Roughness = 0.8f };
        public readonly Material Door = new("Door") { BaseColor = Rgba.FromHex("#3d4a4f"), TextureKey = ProceduralTextures.Rust, Roughness = 0.5f };
        public readonly Material Hazard = new("Hazard") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Hazard, Roughness = 0.6f };
        public readonly Material Poster = new("Poster") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Poster, Roughness = 0.8f };
        public readonly Material Paper = new("Note paper") { BaseColor = Rgba.FromHex("#f2ead2"), TextureKey = ProceduralTextures.Paper, Roughness = 0.9f };
        /// <summary>
        /// Alpha 0.16 leaves the view through it mostly clear. The pane is a single quad, so it
        /// needs DoubleSided to be drawn from behind as well, and Transparent makes LevelKit switch
        /// its shadow off.
        /// </summary>
        public readonly Material Glass = new("Glass") { BaseColor = new Rgba(0.55f, 0.75f, 0.8f, 0.16f), Roughness = 0.05f, Transparent = true, DoubleSided = true };
        /// <summary>
        /// The glow materials are only the visible part of a lamp; the light comes from a separate
        /// Light placed near it. Unlit also makes LevelKit turn shadow casting off for whatever
        /// uses them.
        /// </summary>
        public readonly Material TubeGlow = new("Tube glow") { BaseColor = Rgba.FromHex("#c8e8ff"), Emission = Rgba.FromHex("#c8e8ff"), Unlit = true };
        public readonly Material SodiumGlow = new("Sodium glow") { BaseColor = Rgba.FromHex("#ffb060"), Emission = Rgba.FromHex("#ffa040"), Unlit = true };
        public readonly Material EmergencyGlow = new("Emergency glow") { BaseColor = Rgba.FromHex("#ff3020"), Emission = Rgba.FromHex("#ff2010") * 0.8f, Unlit = true };
        public readonly Material ExitGlow = new("Exit sign") { BaseColor = Rgba.FromHex("#1a4a22"), Emission = Rgba.FromHex("#30ff60") * 0.5f, Unlit = true };
        /// <summary>
        /// Lit, unlike the glow materials, with a faint red emission on top. The pin that holds the
        /// staff room note uses it too, so a change here is seen in both rooms.
        /// </summary>
        public readonly Material LaserHousing = new("Laser housing") { BaseColor = Rgba.FromHex("#202428"), Emission = Rgba.FromHex("#ff2010") * 0.3f, Roughness = 0.3f };
        public readonly Material Figure = new("Figure") { BaseColor = Rgba.FromHex("#141618"), Roughness = 0.9f };
    }

    // ----- shared shapes -----

    /// <summary>Walls of a box room with skirting, a painted lower band and a rail; openings are cut by the caller.</summary>
    private static void TrimAlong(LevelKit kit, Materials m, Vector3 a, Vector3 b, Vector3 inward)
    {
        // a..b runs along the wall's inner face at floor level.
        var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
        // The vector inward has length one and points from the wall into the room, so this shifts
        // the painted band by 1 cm.
        var off = inward * 0.01f;
        // Picks the axis of the wall's depth: inward (0, 0, -1) gives (0, 0, 1). The absolute
        // value means that the amounts added below always enlarge the max corner, whichever way
        // the wall faces.
        var thick = new Vector3(MathF.Abs(inward.X), 0, MathF.Abs(inward.Z));
        // The corners a and b both lie at floor level, so a strip's height comes entirely from the
        // Y added here. None of the strips is solid, as the wall behind them already blocks the
        // walker.
        kit.Box(m.Dado, min + off, max + off + new Vector3(0, 1.1f, 0) + thick * 0.01f);
        kit.Box(m.Trim, min, max + new Vector3(0, 0.14f, 0) + thick * 0.035f);
        // Spans 1.08 to 1.13 m, so it overlaps the top edge of the painted band, which ends at
        // 1.10.
        kit.Box(m.Trim, min + new Vector3(0, 1.08f, 0), max + new Vector3(0, 1.13f, 0) + thick * 0.03f);
    }

    /// <summary>
    /// Shared so that props with the same mesh and material can be drawn instanced. Each is one
    /// unit across, so a prop's scale is its size in metres and half the scale gives the extents
    /// for its collider. Being static, they outlive a single Build.
    /// </summary>
    private static readonly Mesh s_unitCube = Mesh.CreateCube();
    private static readonly Mesh s_cylinder = Mesh.CreateCylinder(12);
    private static readonly Mesh s_sphere = Mesh.CreateSphere(12, 8);

    /// <summary>
    /// Assembles a ceiling lamp from a metal housing, a glowing tube and a point light, with the
    /// buzz and the flicker added on request. The seed is read only when flicker is true, and glow
    /// falls back to the white tube material when left null.
    /// </summary>
    private static void TubeFixture(LevelKit kit, Materials m, string name, Vector3 at, float length, bool alongX, Rgba color, float intensity, float range, bool flicker, uint seed, Material? glow = null)
    {
        var size = alongX ? new Vector3(length, 0.06f, 0.16f) : new Vector3(0.16f, 0.06f, length);
        // The two Y offsets differ on purpose, which makes the housing 8 cm high, from 1 cm to 9
        // cm above the tube's centre. With the tube at 3.14 m it spans 3.15 to 3.23, so its top
        // sinks into the staff room's ceiling at 3.2.
        kit.Box(m.Metal, at - size * 0.5f + new Vector3(0, 0.04f, 0), at + size * 0.5f + new Vector3(0, 0.06f, 0));
        var glowMat = glow ?? m.TubeGlow;
        // The flicker is wired to the material as well as to the light, so a flickering tube needs
        // its own copy. Otherwise it would share SodiumGlow with the steady corridor tube and the
        // hall's bulb. The price is that it can no longer be instanced with them.
        if (flicker) glowMat = glowMat.Clone(name + " glow");
        var tube = kit.Prop(name + " tube", s_unitCube, glowMat, at, Quaternion.Identity, alongX ? new Vector3(length * 0.95f, 0.04f, 0.07f) : new Vector3(0.07f, 0.04f, length * 0.95f));
        tube.CastShadows = false;
        // Hung 25 cm under the tube, clear of the housing and the ceiling.
        var light = kit.PointLight(name, at - new Vector3(0, 0.25f, 0), color, intensity, range);
        if (flicker)
        {
            // Sits on the light's object so that the buzz comes from the lamp, and is created
            // before Wire because Wire takes it as an argument.
            var buzz = light.GameObject.AddComponent<AudioSource>();
            buzz.Clip = SandboxSounds.TubeBuzz();
            buzz.Loop = true; buzz.SpatialBlend = 1f; buzz.MinDistance = 1f; buzz.MaxDistance = 9f; buzz.Volume = 0.2f;
            // The fourth argument is 2.5, 3.5 or 4.5 depending on the seed: 3 gives 2.5, while 11,
            // 17 and 23 give 4.5. Record later looks for the FlickeringLight on this object and
            // gives such a lamp a bake group of its own.
            FlickeringLight.Wire(light, glowMat, seed, 2.5f + seed % 3, buzz);
        }
    }

    // ----- staff room: x -4..4, z -4..4, 3.2 high -----

    private static void BuildStaffRoom(LevelKit kit, Materials m)
    {
        const float H = 3.2f, T = 0.2f;
        // Floor and ceiling reach 20 cm past the inner wall faces, the thickness of the walls, so
        // no gap shows along the edges.
        kit.Box(m.Floor, new Vector3(-4.2f, -0.2f, -4.2f), new Vector3(4.2f, 0f, 4.2f), solid: true);
        kit.Box(m.Ceiling, new Vector3(-4.2f, H, -4.2f), new Vector3(4.2f, H + 0.2f, 4.2f), solid: true);
        kit.Box(m.Wall, new Vector3(-4.2f, 0, 4f), new Vector3(4.2f, H, 4f + T), solid: true);          // north
        kit.Box(m.Wall, new Vector3(-4.2f, 0, -4f - T), new Vector3(4.2f, H, -4f), solid: true);        // south
        // The west and east walls run only from z -4 to 4, because the north and south walls
        // already fill the corners.
        kit.Box(m.Wall, new Vector3(-4f - T, 0, -4f), new Vector3(-4f, H, 4f), solid: true);            // west
        kit.Box(m.Wall, new Vector3(4f, 0, -4f), new Vector3(4f + T, H, -0.6f), solid: true);           // east, door gap z -0.6..0.6
        kit.Box(m.Wall, new Vector3(4f, 0, 0.6f), new Vector3(4f + T, H, 4f), solid: true);
        // Closes the wall above the doorway, leaving an opening 1.2 m wide and 2.2 m high.
        // SandboxRooms.Record repeats that size for its doorway and BuildDoor fits the leaf to it,
        // so all three have to change together.
        kit.Box(m.Wall, new Vector3(4f, 2.2f, -0.6f), new Vector3(4f + T, H, 0.6f), solid: true);
        TrimAlong(kit, m, new Vector3(-4f, 0, 3.97f), new Vector3(4f, 0, 4f), -Vector3.UnitZ);
        TrimAlong(kit, m, new Vector3(-4f, 0, -4f), new Vector3(4f, 0, -3.97f), Vector3.UnitZ);
        TrimAlong(kit, m, new Vector3(-4f, 0, -4f), new Vector3(-3.97f, 0, 4f), Vector3.UnitX);
        // The east wall's trim is laid in two runs that stop at z -0.7 and 0.7. The door frame
        // reaches out to 0.72 and covers the cut ends.
        TrimAlong(kit, m, new Vector3(3.97f, 0, -4f), new Vector3(4f, 0, -0.7f), -Vector3.UnitX);
        TrimAlong(kit, m, new Vector3(3.97f, 0, 0.7f), new Vector3(4f, 0, 4f), -Vector3.UnitX);
        // Door frame.
        kit.Box(m.Trim, new Vector3(3.92f, 0, -0.72f), new Vector3(4.28f, 2.32f, -0.6f));
        // The frame stands 8 cm proud of the wall on both sides and lies outside the opening, so
        // it doesn't narrow the way through.
        kit.Box(m.Trim, new Vector3(3.92f, 0, 0.6f), new Vector3(4.28f, 2.32f, 0.72f));
        kit.Box(m.Trim, new Vector3(3.92f, 2.2f, -0.72f), new Vector3(4.28f, 2.32f, 0.72f));

        // Ramp up to a storage ledge along the west wall.
        kit.Box(m.Concrete, new Vector3(-4f, 0f, 0.5f), new Vector3(-2.6f, 0.8f, 4f), solid: true);
        // The ledge is 0.8 m high, well above the walker's 0.3 m step, so it needs a slope. These
        // two values drive the ramp's angle, length and position, but the ledge's own height is
        // written separately in the box above.
        float rampLen = 3f, rise = 0.8f;
        // atan(0.8 / 3) is about 15 degrees, far below the 40 degree slope limit set in
        // BuildPlayer.
        float angle = MathF.Atan2(rise, rampLen) * Quaternions.Rad2Deg;
        // The box is as long as the slope, √(9 + 0.64) ≈ 3.1 m, and centred at z -1, halfway along
        // its run from -2.5 to 0.5. Lowering it by 0.08, half its thickness, brings the top face
        // rather than the middle level with floor and ledge. The negative pitch raises the end
        // that meets the ledge.
        kit.BoxRotated(m.Concrete, new Vector3(-3.3f, rise * 0.5f - 0.08f, 0.5f - rampLen * 0.5f), new Vector3(1.4f, 0.16f, MathF.Sqrt(rampLen * rampLen + rise * rise)), Quaternions.Euler(-angle, 0, 0), solid: true);
        kit.Box(m.Hazard, new Vector3(-2.62f, 0.8f, 0.5f), new Vector3(-2.58f, 0.84f, 4f));
        kit.Box(m.Metal, new Vector3(-2.65f, 0.8f, 0.6f), new Vector3(-2.6f, 1.75f, 0.65f));
        // The handrail is 95 cm above the ledge. Neither it nor its post has a collider, so they
        // don't stop the walker from stepping off.
        kit.Box(m.Metal, new Vector3(-2.65f, 1.7f, 0.6f), new Vector3(-2.6f, 1.75f, 3.95f));

        // Pipes along the north wall's top.
        kit.Cylinder(m.Pipe, new Vector3(0, H - 0.25f, 3.75f), 0.08f, 8f, Quaternions.Euler(0, 0, 90));
        kit.Cylinder(m.Pipe, new Vector3(0, H - 0.45f, 3.8f), 0.05f, 8f, Quaternions.Euler(0, 0, 90));
        // Ends the chunk: boxes and cylinders added so far become one mesh per material under
        // "Staff room". The props that follow have their own renderers and need no flush.
        kit.Flush("Staff room");

        // Props: lockers along the south wall, a table and chairs, crates on the ledge, posters.
        for (int i = 0; i < 4; i++)
        {
            // A height of 0.95 is half of 1.9, which stands the locker on the floor. The 0.62 m
            // spacing leaves 4 cm between lockers 0.58 m wide.
            var at = new Vector3(1.2f + i * 0.62f, 0.95f, -3.7f);
            kit.Prop("Locker " + i, s_unitCube, m.Locker, at, Quaternion.Identity, new Vector3(0.58f, 1.9f, 0.5f));
            // Prop adds no collider, so each obstacle gets an invisible box by hand. Its extents
            // are half the prop's scale and must follow if the scale changes.
            kit.Solid(at - new Vector3(0.29f, 0.95f, 0.25f), at + new Vector3(0.29f, 0.95f, 0.25f));
        }
        kit.Prop("Locker fallen", s_unitCube, m.Locker, new Vector3(0.2f, 0.27f, -3.2f), Quaternions.Euler(0, 12, 88), new Vector3(0.58f, 1.9f, 0.5f));
        // An upright box stands in for the tilted locker. At 0.5 m it is too high to step onto but
        // lower than the walker's 0.75 m jump.
        kit.Solid(new Vector3(-0.7f, 0f, -3.6f), new Vector3(1.1f, 0.5f, -2.85f));
        kit.Prop("Table", s_unitCube, m.Wood, new Vector3(2.2f, 0.74f, 1.6f), Quaternions.Euler(0, 8, 0), new Vector3(1.6f, 0.06f, 0.9f));
        for (int i = 0; i < 4; i++)
        {
            // Parity picks the side and the half picks the end: legs 0 to 3 land at (-,-), (+,-),
            // (-,+) and (+,+).
            float sx = i % 2 == 0 ? -0.7f : 0.7f, sz = i < 2 ? -0.35f : 0.35f;
            kit.Prop("Table leg " + i, s_unitCube, m.Metal, new Vector3(2.2f + sx, 0.36f, 1.6f + sz), Quaternion.Identity, new Vector3(0.05f, 0.72f, 0.05f));
        }
        // A single box covers the top and the space between the legs, so nothing can walk under
        // the table. Its upper face at 0.77 matches the table top, 0.74 plus half of 0.06.
        kit.Solid(new Vector3(1.4f, 0, 1.15f), new Vector3(3f, 0.77f, 2.05f));
        kit.Prop("Chair seat", s_unitCube, m.Wood, new Vector3(2.3f, 0.45f, 0.7f), Quaternions.Euler(0, -20, 0), new Vector3(0.45f, 0.05f, 0.45f));
        kit.Prop("Chair back", s_unitCube, m.Wood, new Vector3(2.38f, 0.75f, 0.5f), Quaternions.Euler(0, -20, 0), new Vector3(0.45f, 0.55f, 0.05f));
        kit.Prop("Chair tipped", s_unitCube, m.Wood, new Vector3(1.2f, 0.22f, 2.6f), Quaternions.Euler(80, 40, 0), new Vector3(0.45f, 0.05f, 0.45f));
        for (int i = 0; i < 3; i++)
        {
            // Crates 0 and 1 stand side by side on the ledge, centred at 0.8 + 0.3 = 1.1 m. Crate
            // 2 gets another 0.6, one crate height, and rests on crate 0 at 1.7.
            var at = new Vector3(-3.4f + (i % 2) * 0.1f, 0.8f + 0.3f + (i == 2 ? 0.6f : 0f), 2.2f + (i == 1 ? 0.75f : 0f));
            kit.Prop("Crate " + i, s_unitCube, m.Crate, at, Quaternions.Euler(0, i * 17, 0), new Vector3(0.6f, 0.6f, 0.6f));
            // The collider stays square to the room even though crates 1 and 2 are turned by 17
            // and 34 degrees.
            kit.Solid(at - new Vector3(0.3f), at + new Vector3(0.3f));
        }
        // Kept 2 cm off the wall so that the two surfaces don't flicker against each other, and
        // high enough for its lower edge, at 1.55 m, to clear the wall rail. A quad without
        // rotation faces south, as the note does, so this one is turned to face into the room from
        // the west wall.
        kit.Prop("Poster", Mesh.CreateQuad(), m.Poster, new Vector3(-3.98f, 2.0f, -1.8f), Quaternions.Euler(0, -90, 0), new Vector3(0.6f, 0.9f, 1f));
        kit.Prop("Poster 2", Mesh.CreateQuad(), m.Poster, new Vector3(-2.2f, 1.7f, -3.98f), Quaternions.Euler(0, 180, 3), new Vector3(0.6f, 0.9f, 1f));

        // The note, on the wall straight ahead of the start.
        var paper = kit.Prop("Note", Mesh.CreateQuad(), m.Paper, NotePosition, Quaternions.Euler(0, 0, -2f), new Vector3(0.72f, 0.9f, 1f));
        paper.CastShadows = false;
        // Made a sibling of the paper, not its child, because the paper's scale of 0.72 by 0.9
        // would stretch the letters.
        var textGo = new GameObject("Note text", paper.Transform.Parent);
        // Measured from the middle of the sheet, this is 5 cm in from its left edge and 7 cm below
        // its top, with the text 6 mm in front so the paper doesn't hide it. The next line repeats
        // the paper's 2 degree tilt, so both must change together.
        textGo.Transform.LocalPosition = NotePosition + new Vector3(-0.31f, 0.38f, -0.006f);
        textGo.Transform.LocalRotation = Quaternions.Euler(0, 0, -2f);
        var text = textGo.AddComponent<TextMesh>();
        text.Text = NoteText;
        text.CharacterSize = 0.068f;
        text.Color = Rgba.FromHex("#0e0a07");
        kit.Prop("Pin", s_sphere, m.LaserHousing, NotePosition + new Vector3(0, 0.41f, -0.01f), Quaternion.Identity, new Vector3(0.025f));

        // Aimed at NotePosition, so the beam follows if the note is moved. The note is about 2.1 m
        // away, well inside the 5 m range.
        kit.SpotLight("Note lamp", new Vector3(0.3f, 3.0f, 2.4f), NotePosition, Rgba.FromHex("#ffd9a0"), 2.6f, 5f, 34f);
        kit.Prop("Note lamp shade", s_cylinder, m.Metal, new Vector3(0.3f, 3.08f, 2.4f), Quaternions.Euler(30, 0, 0), new Vector3(0.18f, 0.16f, 0.18f));
        TubeFixture(kit, m, "Staff tube", new Vector3(0.5f, 3.14f, 0f), 1.2f, alongX: true, TubeWhite, 1.1f, 7f, flicker: true, seed: 3);
        // A faint light with no visible lamp, to keep the corner away from the door and the note
        // from going black.
        kit.PointLight("Staff fill", new Vector3(-3f, 2.4f, -3f), SickGreen, 0.22f, 5f);
    }

    // ----- service corridor: x 4..16, z -1.25..1.25, 2.8 high -----

    private static void BuildCorridor(LevelKit kit, Materials m)
    {
        // Z is half the corridor's width: the inner wall faces lie at -1.25 and 1.25.
        const float H = 2.8f, T = 0.2f, Z = 1.25f;
        // The corridor is cut into four chunks of 2.95 m so that each can be culled and lit
        // separately, with only the lamps near it.
        for (int c = 0; c < 4; c++)
        {
            // Segments start at 4.2, 7.15, 10.1 and 13.05. The last end is set to exactly 16,
            // where the hall begins, so rounding can't leave a crack at the joint.
            float x0 = 4.2f + c * 2.95f, x1 = c == 3 ? 16f : x0 + 2.95f;
            kit.Box(m.Floor, new Vector3(x0, -0.2f, -Z), new Vector3(x1, 0f, Z), solid: true);
            kit.Box(m.Ceiling, new Vector3(x0, H, -Z), new Vector3(x1, H + 0.2f, Z), solid: true);
            kit.Box(m.Wall, new Vector3(x0, 0, Z), new Vector3(x1, H, Z + T), solid: true);
            // South wall with a window into the store at x 8..10.
            if (x0 < 10f && x1 > 8f)
            {
                // Only segment 1, from 7.15 to 10.1, gets here, and it holds the whole window. If
                // other lengths let a joint fall between 8 and 10, this piece or the next would
                // have its ends swapped, and since Box sorts its corners it would cover part of
                // the opening.
                kit.Box(m.Wall, new Vector3(x0, 0, -Z - T), new Vector3(8f, H, -Z), solid: true);
                kit.Box(m.Wall, new Vector3(10f, 0, -Z - T), new Vector3(x1, H, -Z), solid: true);
                // With the piece above the window this leaves an opening from 1 to 2 m high. The
                // glass below and the doorway in SandboxRooms.Record use the same 2 by 1 m.
                kit.Box(m.Wall, new Vector3(8f, 0, -Z - T), new Vector3(10f, 1.0f, -Z), solid: true);
                kit.Box(m.Wall, new Vector3(8f, 2.0f, -Z - T), new Vector3(10f, H, -Z), solid: true);
                kit.Box(m.Trim, new Vector3(7.95f, 0.95f, -Z - T - 0.02f), new Vector3(10.05f, 1.02f, -Z + 0.06f));
                kit.Box(m.Trim, new Vector3(7.95f, 1.98f, -Z - T - 0.02f), new Vector3(10.05f, 2.05f, -Z + 0.02f));
                kit.Box(m.Trim, new Vector3(7.95f, 1f, -Z - T - 0.02f), new Vector3(8.02f, 2f, -Z + 0.02f));
                kit.Box(m.Trim, new Vector3(9.98f, 1f, -Z - T - 0.02f), new Vector3(10.05f, 2f, -Z + 0.02f));
                // Fills the opening with an invisible collider, because the glass is a plain prop
                // that blocks nothing. Without it the walker could get through into the store.
                kit.Solid(new Vector3(8f, 0, -Z - T), new Vector3(10f, H, -Z));
            }
            else
            {
                kit.Box(m.Wall, new Vector3(x0, 0, -Z - T), new Vector3(x1, H, -Z), solid: true);
            }
            TrimAlong(kit, m, new Vector3(x0, 0, Z - 0.03f), new Vector3(x1, 0, Z), -Vector3.UnitZ);
            TrimAlong(kit, m, new Vector3(x0, 0, -Z), new Vector3(x1, 0, -Z + 0.03f), Vector3.UnitZ);
            // Pipes run the length of the corridor under the ceiling.
            float len = x1 - x0, mid = (x0 + x1) * 0.5f;
            // Each pipe is cut to its segment and centred in it, so the pieces meet end to end and
            // look continuous while every chunk stays self-contained.
            kit.Cylinder(m.Pipe, new Vector3(mid, H - 0.22f, Z - 0.25f), 0.09f, len, Quaternions.Euler(0, 0, 90));
            kit.Cylinder(m.Pipe, new Vector3(mid, H - 0.2f, Z - 0.52f), 0.05f, len, Quaternions.Euler(0, 0, 90));
            kit.Cylinder(m.Metal, new Vector3(mid, H - 0.12f, -Z + 0.3f), 0.035f, len, Quaternions.Euler(0, 0, 90));
            // Flushed inside the loop; one flush after it would merge the four segments into a
            // single chunk.
            kit.Flush("Corridor " + c);
        }
        // Brackets, emergency lamps: repeated props (drawn instanced).
        for (int i = 0; i < 8; i++)
        {
            // Brackets stand every 1.5 m from 4.9 to 15.4, and each is deep enough to pass under
            // both rusty pipes.
            float x = 4.9f + i * 1.5f;
            kit.Prop("Bracket " + i, s_unitCube, m.Metal, new Vector3(x, 2.62f, 0.85f), Quaternion.Identity, new Vector3(0.05f, 0.35f, 0.8f));
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                // Lamps on the north side are shifted by 0.75 m, half the bracket spacing, so the
                // two rows alternate.
                var at = new Vector3(x + (side > 0 ? 0.75f : 0f), 0.38f, side * (1.25f - 0.03f));
                var lamp = kit.Prop("Emergency lamp", s_unitCube, m.EmergencyGlow, at, Quaternion.Identity, new Vector3(0.14f, 0.07f, 0.05f));
                lamp.CastShadows = false;
                // Moved 12 cm out from the lamp towards the middle, so the light isn't buried in
                // the wall. A range of 1.6 m keeps each one a small pool.
                kit.PointLight("Emergency light", at - new Vector3(0, 0, side * 0.12f), EmergencyRed, 0.5f, 1.6f);
            }
        }
        // The steady one of the three: it uses the shared SodiumGlow directly and ignores its
        // seed.
        TubeFixture(kit, m, "Corridor tube A", new Vector3(6.5f, 2.76f, 0f), 1.2f, alongX: true, Sodium, 0.8f, 6f, flicker: false, seed: 5, glow: m.SodiumGlow);
        TubeFixture(kit, m, "Corridor tube B", new Vector3(10.5f, 2.76f, 0f), 1.2f, alongX: true, Sodium, 0.9f, 6f, flicker: true, seed: 11, glow: m.SodiumGlow);
        TubeFixture(kit, m, "Corridor tube C", new Vector3(14.5f, 2.76f, 0f), 1.2f, alongX: true, TubeWhite, 0.5f, 5f, flicker: true, seed: 17);

        // A wayfinding plate in the resort's four languages.
        kit.Prop("Sign plate", s_unitCube, m.Door, new Vector3(6.2f, 1.95f, 1.235f), Quaternion.Identity, new Vector3(1.5f, 0.36f, 0.02f)).CastShadows = false;
        // Has no parent, so its position is given in world space. At z 1.22 the text lies 5 mm in
        // front of the plate, whose face is at 1.225.
        var signGo = new GameObject("Sign text");
        signGo.Transform.Position = new Vector3(6.2f, 2.1f, 1.22f);
        var sign = signGo.AddComponent<TextMesh>();
        sign.Text = "SERVICE WING  ·  СЛУЖЕБНОЕ КРЫЛО\nKHU VỰC DỊCH VỤ  ·  ΠΤΕΡΥΓΑ ΥΠΗΡΕΣΙΩΝ";
        sign.CharacterSize = 0.1f;
        sign.Alignment = TextAlignment.Center;
        sign.Color = Rgba.FromHex("#d9dccf");

        // The store behind the window: dark, green, something standing in it.
        kit.Box(m.Concrete, new Vector3(7f, -0.2f, -4.5f), new Vector3(11f, 0f, -1.45f));
        // Nothing in the store is solid, which works because the window's collider keeps the
        // walker out.
        kit.Box(m.Wall, new Vector3(7f, 0, -4.7f), new Vector3(11f, 2.8f, -4.5f));
        kit.Box(m.Wall, new Vector3(6.8f, 0, -4.7f), new Vector3(7f, 2.8f, -1.45f));
        kit.Box(m.Wall, new Vector3(11f, 0, -4.7f), new Vector3(11.2f, 2.8f, -1.45f));
        kit.Box(m.Ceiling, new Vector3(6.8f, 2.8f, -4.7f), new Vector3(11.2f, 3f, -1.45f));
        kit.Box(m.Metal, new Vector3(7.2f, 0, -4.45f), new Vector3(10.8f, 2.2f, -4.0f));
        kit.Flush("Store");
        // Set in the middle of the wall's thickness, which runs from -1.45 to -1.25.
        var glass = kit.Prop("Window glass", Mesh.CreateQuad(), m.Glass, new Vector3(9f, 1.5f, -1.35f), Quaternion.Identity, new Vector3(2f, 1f, 1f));
        glass.CastShadows = false;
        kit.PointLight("Store light", new Vector3(9.5f, 2.3f, -3f), SickGreen, 1.2f, 4.5f);
        kit.Prop("Figure body", Mesh.CreateCapsule(), m.Figure, new Vector3(8.4f, 1.05f, -3.4f), Quaternions.Euler(0, 0, 4), new Vector3(0.55f, 0.55f, 0.4f));
        kit.Prop("Figure head", s_sphere, m.Figure, new Vector3(8.46f, 1.85f, -3.38f), Quaternion.Identity, new Vector3(0.32f));

        // Steam from a cracked pipe near the corridor's end.
        var steam = new GameObject("Pipe steam");
        // Just at the underside of the thinner rusty pipe, which is centred at height 2.6 and z
        // 0.73 with a radius of 0.05.
        steam.Transform.Position = new Vector3(12.6f, 2.55f, 0.72f);
        steam.Transform.Rotation = Quaternions.Euler(70, 0, 0);
        var ps = steam.AddComponent<ParticleSystem>();
        ps.Shape = EmitterShape.Cone; ps.ConeAngle = 30f; ps.Radius = 0.03f;
        // At 40 a second, living 2.2 s at most, about 88 particles exist at once, so the limit of
        // 160 leaves room to raise the rate.
        ps.RateOverTime = 40f; ps.LifetimeMin = 1.2f; ps.LifetimeMax = 2.2f; ps.SpeedMin = 0.6f; ps.SpeedMax = 1.1f;
        ps.StartSize = 0.12f; ps.EndSize = 0.6f; ps.StartColor = new Rgba(0.65f, 0.62f, 0.58f, 0.22f); ps.EndColor = new Rgba(0.4f, 0.4f, 0.42f, 0f);
        // The upward gravity makes the steam rise, and drag slows the initial jet.
        ps.Gravity = new Vector3(0, 0.25f, 0); ps.Drag = 1.2f; ps.MaxParticles = 160;
    }

    // ----- hall: x 16..26, z -5..5, 5 high -----

    private static void BuildHall(LevelKit kit, Materials m)
    {
        const float H = 5f, T = 0.2f;
        kit.Box(m.Floor, new Vector3(16f, -0.2f, -5f), new Vector3(26f, 0f, 5f), solid: true);
        kit.Box(m.Ceiling, new Vector3(16f, H, -5f), new Vector3(26f, H + 0.2f, 5f), solid: true);
        kit.Box(m.Wall, new Vector3(16f, 0, 5f), new Vector3(26.2f, H, 5f + T), solid: true);
        kit.Box(m.Wall, new Vector3(16f, 0, -5f - T), new Vector3(26.2f, H, -5f), solid: true);
        kit.Box(m.Wall, new Vector3(26f, 0, -5f), new Vector3(26f + T, H, 5f), solid: true);
        // The west wall is built in three pieces around an opening 2.5 m wide and 2.8 m high, the
        // corridor's inner section. SandboxRooms.Record gives its doorway the same measurements.
        kit.Box(m.Wall, new Vector3(16f - T, 0, 1.25f), new Vector3(16f, H, 5f), solid: true);
        kit.Box(m.Wall, new Vector3(16f - T, 0, -5f), new Vector3(16f, H, -1.25f), solid: true);
        kit.Box(m.Wall, new Vector3(16f - T, 2.8f, -1.25f), new Vector3(16f, H, 1.25f), solid: true);
        TrimAlong(kit, m, new Vector3(16f, 0, 4.97f), new Vector3(26f, 0, 5f), -Vector3.UnitZ);
        TrimAlong(kit, m, new Vector3(16f, 0, -5f), new Vector3(26f, 0, -4.97f), Vector3.UnitZ);
        TrimAlong(kit, m, new Vector3(25.97f, 0, -5f), new Vector3(26f, 0, 5f), -Vector3.UnitX);
        TrimAlong(kit, m, new Vector3(16f, 0, -5f), new Vector3(16.03f, 0, -1.3f), Vector3.UnitX);

        // Stairs along the north wall up to a balcony at 2 m.
        for (int s = 0; s < 8; s++)
        {
            // Eight steps of 0.4 m lead from x 17 to 20.2, where the balcony starts. Each rises
            // 0.25 m, so the last one reaches the balcony's 2 m. The rise has to stay below the
            // walker's step offset of 0.3 or the stairs can't be walked.
            float x0 = 17f + s * 0.4f;
            kit.Box(m.Concrete, new Vector3(x0, 0, 3f), new Vector3(x0 + 0.4f, 0.25f * (s + 1), 5f), solid: true);
            // The stripe stands 5 mm proud of the step's front and top, since faces in the same
            // plane would flicker.
            kit.Box(m.Hazard, new Vector3(x0 - 0.005f, 0.25f * (s + 1) - 0.01f, 3f), new Vector3(x0 + 0.06f, 0.25f * (s + 1) + 0.005f, 5f));
        }
        kit.Box(m.Concrete, new Vector3(20.2f, 1.7f, 3f), new Vector3(26f, 2f, 5f), solid: true);
        kit.Box(m.Metal, new Vector3(20.2f, 1.7f, 2.95f), new Vector3(26f, 1.76f, 3f));
        for (int i = 0; i < 6; i++) kit.Box(m.Metal, new Vector3(20.6f + i * 0.9f, 2f, 3.0f), new Vector3(20.64f + i * 0.9f, 3f, 3.04f));
        kit.Box(m.Metal, new Vector3(20.2f, 2.96f, 3.0f), new Vector3(22f, 3.02f, 3.06f));
        // The two rails leave x 22 to 24.1 open, where the freight platform, 22.05 to 24.05, meets
        // the balcony.
        kit.Box(m.Metal, new Vector3(24.1f, 2.96f, 3.0f), new Vector3(26f, 3.02f, 3.06f));
        // A pit for the freight platform to sit in, edged in hazard stripes.
        kit.Box(m.Hazard, new Vector3(22f, 0f, 0.9f), new Vector3(24.1f, 0.02f, 1.0f));
        // The stripes lie on top of an uncut floor, either side of the platform, whose deck covers
        // z 1.025 to 2.925.
        kit.Box(m.Hazard, new Vector3(22f, 0f, 2.95f), new Vector3(24.1f, 0.02f, 3.0f));
        // Girders and pipes high up.
        for (int g = 0; g < 3; g++) kit.Box(m.Metal, new Vector3(17.5f + g * 3.5f, H - 0.4f, -5f), new Vector3(17.8f + g * 3.5f, H - 0.1f, 5f));
        kit.Cylinder(m.Pipe, new Vector3(21f, H - 0.7f, -4.6f), 0.15f, 10f, Quaternions.Euler(0, 0, 90));
        kit.Cylinder(m.Pipe, new Vector3(25.6f, 2.5f, 0f), 0.12f, 10f, Quaternions.Euler(90, 0, 0));
        kit.Flush("Hall");

        // Barrels and crates.
        for (int i = 0; i < 5; i++)
        {
            // The remainder picks the column and the whole division picks the row: barrels 0 to 2
            // stand by the wall, 3 and 4 in a second row 0.75 m in front.
            var at = new Vector3(24.8f - (i % 3) * 0.7f, 0.45f, -4.2f + (i / 3) * 0.75f);
            kit.Prop("Barrel " + i, s_cylinder, m.Pipe, at, Quaternion.Identity, new Vector3(0.6f, 0.9f, 0.6f));
            kit.Solid(at - new Vector3(0.3f, 0.45f, 0.3f), at + new Vector3(0.3f, 0.45f, 0.3f));
        }
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(17.2f + i * 0.9f, 0.4f, -4.3f);
            kit.Prop("Hall crate " + i, s_unitCube, m.Crate, at, Quaternions.Euler(0, i * 23, 0), new Vector3(0.8f));
            kit.Solid(at - new Vector3(0.4f), at + new Vector3(0.4f));
        }

        // Laser tripwire across the south half, at knee height.
        var emitterA = new Vector3(19.5f, 0.45f, -4.9f);
        // Four metres from the emitter and at the same height, so the beam is level and runs along
        // Z. The trigger below relies on that, as it is never rotated.
        var emitterB = new Vector3(19.5f, 0.45f, -0.9f);
        kit.Prop("Laser emitter", s_unitCube, m.LaserHousing, emitterA, Quaternion.Identity, new Vector3(0.14f, 0.14f, 0.12f));
        kit.Prop("Laser receiver", s_unitCube, m.LaserHousing, emitterB, Quaternion.Identity, new Vector3(0.14f, 0.14f, 0.12f));
        kit.Prop("Laser post", s_unitCube, m.Metal, emitterB - new Vector3(0, 0.23f, 0), Quaternion.Identity, new Vector3(0.06f, 0.45f, 0.06f));
        var laser = new GameObject("Laser").AddComponent<LineRenderer>();
        // Both ends are pulled in by 6 cm, half the depth of the housings, so the beam starts and
        // stops at their faces.
        laser.SetPoints(stackalloc[] { emitterA + new Vector3(0, 0, 0.06f), emitterB - new Vector3(0, 0, 0.06f) });
        laser.Width = 0.018f;
        laser.Color = new Rgba(1f, 0.12f, 0.08f, 0.95f);
        // The name matters: SandboxRooms.Record skips "Laser glow" when it bakes lamps, which
        // keeps this light live for the tripwire. Under another name it would be baked with the
        // rest.
        var glow = kit.PointLight("Laser glow", (emitterA + emitterB) * 0.5f, EmergencyRed, 0.35f, 2.5f);
        var beam = laser.GameObject;
        // Placed at the middle of the beam so that the trigger, which has no offset of its own, is
        // centred on it and the alarm sounds from there.
        beam.Transform.Position = (emitterA + emitterB) * 0.5f;
        var trip = beam.AddComponent<BoxCollider>();
        trip.IsTrigger = true;
        // As long as the visible beam, 4 - 0.12 = 3.88 m. Being a trigger it detects the walker
        // but doesn't block the way.
        trip.Size = new Vector3(0.05f, 0.05f, Vector3.Distance(emitterA, emitterB) - 0.12f);
        var wire = beam.AddComponent<DemoTripwire>();
        wire.Beam = laser; wire.Glow = glow;
        var alarm = beam.AddComponent<AudioSource>();
        alarm.Clip = SandboxSounds.Alarm();
        // Silent when the level loads; the source is handed to the tripwire below.
        alarm.PlayOnAwake = false; alarm.SpatialBlend = 1f; alarm.MinDistance = 2f; alarm.MaxDistance = 25f;
        wire.Alarm = alarm;

        // A hanging sodium lamp with dust turning in its light.
        kit.Prop("Lamp cord", s_unitCube, m.Trim, new Vector3(21f, 4.3f, -1f), Quaternion.Identity, new Vector3(0.02f, 1.4f, 0.02f));
        kit.Prop("Lamp shade", s_cylinder, m.Metal, new Vector3(21f, 3.55f, -1f), Quaternion.Identity, new Vector3(0.5f, 0.12f, 0.5f));
        // The hall lamp's light sits inside this sphere, 5 cm below its centre, so the bulb must
        // not cast a shadow.
        kit.Prop("Lamp bulb", s_sphere, m.SodiumGlow, new Vector3(21f, 3.45f, -1f), Quaternion.Identity, new Vector3(0.16f)).CastShadows = false;
        kit.SpotLight("Hall lamp", new Vector3(21f, 3.4f, -1f), new Vector3(21f, 0f, -1f), Sodium, 2.2f, 7f, 80f);
        var dust = new GameObject("Dust");
        dust.Transform.Position = new Vector3(21f, 1.6f, -1f);
        var dps = dust.AddComponent<ParticleSystem>();
        // The box reaches from 0.3 to 2.9 m above the floor, all of it beneath the lamp at 3.4.
        dps.Shape = EmitterShape.Box; dps.BoxSize = new Vector3(2.2f, 2.6f, 2.2f);
        dps.RateOverTime = 30f; dps.LifetimeMin = 4f; dps.LifetimeMax = 7f; dps.SpeedMin = 0.02f; dps.SpeedMax = 0.08f;
        dps.StartSize = 0.025f; dps.EndSize = 0.02f; dps.StartColor = new Rgba(1f, 0.8f, 0.55f, 0.5f); dps.EndColor = new Rgba(1f, 0.8f, 0.5f, 0f);
        // A rate of 30 a second and a life of at most 7 s give no more than 210 particles in
        // steady running, which fits under the limit of 256.
        dps.Additive = true; dps.MaxParticles = 256; dps.Drag = 0.1f;
        // Fills the air at once, as the rate alone would take several seconds to do so. Called
        // last so that the burst uses the settings above.
        dps.Emit(120);

        // Exit sign over the way back, and more light to find the stairs by.
        kit.Prop("Exit sign", s_unitCube, m.ExitGlow, new Vector3(16.06f, 3.1f, 0f), Quaternion.Identity, new Vector3(0.05f, 0.22f, 0.6f)).CastShadows = false;
        var exit = new GameObject("Exit text");
        exit.Transform.Position = new Vector3(16.1f, 3.17f, 0f);
        // Turns the text to face east into the hall. It stands 1.5 cm in front of the sign's face
        // at x 16.085.
        exit.Transform.Rotation = Quaternions.Euler(0, -90, 0);
        var et = exit.AddComponent<TextMesh>();
        et.Text = "EXIT"; et.CharacterSize = 0.12f; et.Alignment = TextAlignment.Center; et.Color = Rgba.FromHex("#b8ffc8"); et.Unlit = true;
        kit.PointLight("Exit glow", new Vector3(16.4f, 3.0f, 0f), SickGreen, 0.5f, 3f);
        TubeFixture(kit, m, "Balcony tube", new Vector3(23f, 4.9f, 4f), 1.2f, alongX: true, TubeWhite, 0.9f, 6f, flicker: true, seed: 23);
        kit.PointLight("Hall corner", new Vector3(25.3f, 1.2f, -4.3f), Sodium, 0.5f, 3.5f);
        // Emergency lamps along the hall's south wall.
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(17.5f + i * 2.3f, 0.38f, -4.97f);
            kit.Prop("Hall emergency lamp", s_unitCube, m.EmergencyGlow, at, Quaternion.Identity, new Vector3(0.14f, 0.07f, 0.05f)).CastShadows = false;
            // Moved 12 cm into the room, away from the wall, as with the corridor's emergency
            // lamps.
            kit.PointLight("Hall emergency light", at + new Vector3(0, 0, 0.12f), EmergencyRed, 0.5f, 1.6f);
        }
    }

    /// <summary>
    /// Builds the platform as a free object and not through the kit, because the kit would put it
    /// under the level's root, where Record marks renderers static.
    /// </summary>
    private static void BuildMovingPlatform(LevelKit kit, Materials m)
    {
        var go = new GameObject("Freight platform");
        go.Transform.Position = new Vector3(23.05f, 0f, 1.975f);
        var deck = go.AddComponent<MeshRenderer>();
        var b = new MeshBuilder { UvScale = 0.5f };
        // The deck's upper face is at the object's own zero, so the platform's Y is the height
        // walked on. At the bottom stop it is level with the floor.
        b.AddBox(new Vector3(0, -0.1f, 0), new Vector3(2f, 0.2f, 1.9f));
        deck.Mesh = b.ToMesh("Platform deck");
        deck.Material = m.Metal;
        // A separate object because the stripes need a different material from the deck. As a
        // child it moves with the platform.
        var edge = new GameObject("Platform edge", go.Transform).AddComponent<MeshRenderer>();
        var eb = new MeshBuilder { UvScale = 0.5f };
        eb.AddBox(new Vector3(0, 0.005f, -0.9f), new Vector3(2f, 0.02f, 0.1f));
        eb.AddBox(new Vector3(0, 0.005f, 0.9f), new Vector3(2f, 0.02f, 0.1f));
        edge.Mesh = eb.ToMesh("Platform edge");
        edge.Material = m.Hazard;
        // Placed on the moving object and given the same box as the deck, so what carries the
        // player is what is seen.
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, -0.1f, 0f);
        collider.Size = new Vector3(2f, 0.2f, 1.9f);
        var mover = go.AddComponent<DemoPlatform>();
        // Both ends are read from the current position, so this has to come after the platform is
        // placed. The 2 m rise is the height of the balcony floor.
        mover.From = go.Transform.Position;
        mover.To = go.Transform.Position + new Vector3(0, 2f, 0);
        mover.TravelSeconds = 4f; mover.PauseSeconds = 2f;
        // The motor hums along with it.
        var hum = go.AddComponent<AudioSource>();
        hum.Clip = SandboxSounds.MotorHum();
        hum.Loop = true; hum.Volume = 0.35f; hum.SpatialBlend = 1f; hum.MinDistance = 1.5f; hum.MaxDistance = 14f;
    }

    /// <summary>
    /// The hinge object is the pivot: leaf, handle, window and collider are offset from it, so
    /// turning it swings the whole door. It stays outside the level's root because the door moves.
    /// </summary>
    private static void BuildDoor(LevelKit kit, Materials m, Transform player)
    {
        // Hinged at the doorway's south edge; the leaf swings into the corridor.
        var hinge = new GameObject("Door hinge");
        // At the middle of the wall's thickness. Record finds this object by its name, and if the
        // name changes the doorway gets no blocker and counts as open even when the door is shut.
        hinge.Transform.Position = new Vector3(4.1f, 0f, -0.6f);
        // Positions from here on are relative to the hinge. The leaf is 1.18 by 2.18 m in an
        // opening of 1.2 by 2.2, which leaves 1 cm free all round.
        kit.Prop("Door", s_unitCube, m.Door, new Vector3(0f, 1.1f, 0.6f), Quaternion.Identity, new Vector3(0.06f, 2.18f, 1.18f), hinge.Transform);
        // On the staff room's side, near the free edge of the leaf.
        kit.Prop("Door handle", s_unitCube, m.Metal, new Vector3(-0.06f, 1.0f, 1.05f), Quaternion.Identity, new Vector3(0.05f, 0.03f, 0.14f), hinge.Transform);
        kit.Prop("Door window", s_unitCube, m.Trim, new Vector3(-0.031f, 1.6f, 0.6f), Quaternion.Identity, new Vector3(0.01f, 0.35f, 0.5f), hinge.Transform);
        var leaf = hinge.AddComponent<BoxCollider>();
        leaf.Center = new Vector3(0f, 1.1f, 0.6f);
        // 10 cm thick, against 6 cm for the visible leaf, and attached to the hinge so that it
        // turns with it.
        leaf.Size = new Vector3(0.1f, 2.18f, 1.18f);
        var door = hinge.AddComponent<DemoSwingDoor>();
        door.Player = player;
        door.OpenAngle = 95f;
        var creak = hinge.AddComponent<AudioSource>();
        creak.Clip = SoundEffects.DoorCreak();
        // Doesn't play on load; the door gets the source to use for itself.
        creak.PlayOnAwake = false; creak.SpatialBlend = 1f; creak.MinDistance = 1.5f; creak.MaxDistance = 18f; creak.Volume = 0.8f;
        door.Creak = creak;
    }

    /// <summary>
    /// Creates the walker with its camera and a separate torch, and returns the walker's transform,
    /// which the door and the HUD need.
    /// </summary>
    private static Transform BuildPlayer(GameEngine engine)
    {
        var player = new GameObject("Player");
        player.Tag = "Player";
        player.Transform.Position = PlayerStart;
        var eye = new GameObject("Eye", player.Transform);
        eye.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 70f;
        cam.NearClip = 0.05f;
        // Sixty metres is about twice the level's length of 30 m, so no far wall is cut off.
        cam.FarClip = 60f;
        eye.AddComponent<AudioListener>();
        var body = player.AddComponent<CharacterController>();
        body.Radius = 0.3f;
        body.Height = 1.75f;
        // Half the height, which puts the bottom of the capsule at the object's origin, so the
        // player's position is where the feet are.
        body.Center = new Vector3(0f, 0.875f, 0f);
        // More than the hall's 0.25 m steps and less than the 0.8 m ledge, so the stairs can be
        // walked while the ledge needs the ramp.
        body.StepOffset = 0.3f;
        body.SlopeLimit = 40f;
        var movement = player.AddComponent<CharacterMovement>();
        // Nearly twice real gravity, for short jumps: rising 0.75 m against it takes a take-off
        // speed of √(2 · 18 · 0.75), about 5.2 m/s.
        movement.Gravity = new Vector3(0f, -18f, 0f);
        movement.JumpHeight = 0.75f;
        movement.MaxAcceleration = 40f;
        movement.BrakingDeceleration = 30f;
        var walker = player.AddComponent<FirstPersonWalker>();
        walker.Eye = eye.Transform;
        walker.Respawn = PlayerStart;
        var steps = player.AddComponent<AudioSource>();
        steps.PlayOnAwake = false;
        steps.Volume = 0.55f;
        walker.Footsteps = steps;
        walker.StepClips = SandboxSounds.Footsteps();

        // Not a child of the eye, because Flashlight writes its position and lagging rotation
        // itself in LateUpdate. It is also outside the level's root, so Record doesn't bake it.
        var torch = new GameObject("Flashlight");
        var light = torch.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = Rgba.FromHex("#fff1dc");
        light.Intensity = 2.6f;
        light.Range = 13f;
        light.SpotAngle = 40f;
        light.SpotInnerFraction = 0.55f;
        light.Shadows = true;
        var fl = torch.AddComponent<Flashlight>();
        fl.Light = light;
        fl.Follow = eye.Transform;
        // Gives the torch a sensible pose until the first LateUpdate, when Flashlight takes the
        // eye's rotation without lag and moves the light to hand height.
        torch.Transform.Position = eye.Transform.Position;
        torch.Transform.Rotation = eye.Transform.Rotation;
        return player.Transform;
    }

    /// <summary>The room tone: a low drone everywhere, not placed in the world.</summary>
    private static void BuildAmbience()
    {
        var go = new GameObject("Room tone");
        var tone = go.AddComponent<AudioSource>();
        tone.Clip = SoundEffects.LowDrone();
        tone.Loop = true;
        tone.Volume = 0.45f;
        // Routed through the mixer's "Ambience" group, found by name, so its level can be set with
        // that group and not only here.
        tone.Output = AudioSystem.For(GameEngine.Current).Mixer.FindGroup("Ambience");
    }
}
