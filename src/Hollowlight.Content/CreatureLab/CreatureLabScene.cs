using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Navigation;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;

namespace Hollowlight.Content.CreatureLab;

/// <summary>
/// The monsters' test hall, built in code with the real player rig, HUD and audio. From the hub at the south end:
/// west, a service hall where a monster walks its round of waypoints; north, the chase arena (pillars, crates,
/// blind corners and a doorway) where a second monster waits in its cage until the player crosses the yellow line
/// or presses C; east, four lit bays with the jester, two aliens and the green monster; and the guide pacing
/// the hub. A caught player comes back at the hub a few seconds after the death panel.
/// </summary>
public static partial class CreatureLabScene
{
    /// <summary>
    /// Doubles as the logger's name and the name of the object that holds the director.
    /// </summary>
    public const string Name = "CreatureLab";

    /// <summary>
    /// Must stay above Stations: static fields initialise in textual order, and the first station
    /// copies this value. It also serves as the respawn position and the base for the drone's
    /// start.
    /// </summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -33f);
    public const float WallHeight = 4.6f;

    /// <summary>The lab's own extent: x and z within ±<see cref="HalfSize"/>.</summary>
    public const float HalfSize = 40f;

    /// <summary>The arena's floor plan and the line (z) whose crossing lets the monster out.</summary>
    public const float ArenaMinX = -12f, ArenaMaxX = 12f, ArenaMinZ = -22f, ArenaMaxZ = 26f, ChaseLineZ = -17f;

    /// <summary>The doorway in the arena's cross wall (z = 6): x from -1.4 to 1.4.</summary>
    public const float CrossWallZ = 6f, DoorHalfWidth = 1.4f;

    /// <summary>
    /// Lies inside the bars built in BuildArena (x -3 to 3, z 19.5 to 25.8). It is the chaser's
    /// only waypoint, so the director's SetPosition(0) after a death refers to this spot; the cage
    /// light hangs from it too.
    /// </summary>
    public static readonly Vector3 CagePoint = new(0f, 0f, 22.5f);

    /// <summary>The walking monster's round in the west hall.</summary>
    public static readonly Vector3[] RoutePoints = { new(-32f, 0f, -28f), new(-32f, 0f, 28f), new(-20f, 0f, 28f), new(-20f, 0f, -28f) };

    /// <summary>Bays on the east side (centres).</summary>
    public static readonly Vector3[] Bays = { new(30f, 0f, -21f), new(30f, 0f, -7f), new(30f, 0f, 7f), new(30f, 0f, 21f) };

    /// <summary>Where the digit keys 1 to 8 put the player: the hub, the route hall, the arena, the four bays, the guide.</summary>
    public static readonly (Vector3 Position, float Yaw)[] Stations =
    {
        (PlayerStart, 0f), (new(-32f, 0f, 35f), 180f), (new(0f, 0f, -20f), 0f),
        (new(24f, 0f, -21f), 90f), (new(24f, 0f, -7f), 90f), (new(24f, 0f, 7f), 90f), (new(24f, 0f, 21f), 90f),
        (new(0f, 0f, -23f), 180f),
    };

    private static readonly Rgba Sodium = Palette.Sodium;
    private static readonly Rgba SickGreen = Palette.SickGreen;
    private static readonly Rgba TubeWhite = Palette.TubeWhite;
    private static readonly Rgba EmergencyRed = Rgba.FromHex("#ff3a2a");

    /// <summary>The lab's air: a little more ambient and exposure than a room, so the monsters read across the halls.</summary>
    public static readonly Atmosphere Air = new()
    {
        Ambient = new Rgba(0.06f, 0.065f, 0.09f), FogColor = new Rgba(0.015f, 0.018f, 0.026f), FogDensity = 0.05f, Exposure = 1.45f,
    };

    /// <summary>
    /// One mesh shared by the lamp tubes, the button, the glass pane and its shards; each gets its
    /// size from its transform's scale, so the mesh itself must not be edited for one of them.
    /// </summary>
    private static readonly Mesh s_cube = Mesh.CreateCube();

    public static void Build(GameEngine engine, Scene scene)
    {
        // The mini-games and the rifle are items the player carries.
        var game = GameplayScene.Begin(engine, new GameplaySetup { Name = Name, Atmosphere = Air, Items = true });
        var loaded = game.Sounds;
        var monsterSounds = Sounds(loaded.Data, "monster_step", "monster_breath") with { Growl = First(loaded.Data, Constant.scream) };
        var lightSounds = Sounds(loaded.Data, "footstep_tile", null);

        var level = game.Level;
        var root = level.Root;
        var kit = level.Kit;
        var nav = new NavBuildSources();
        var m = new Materials(level.Palette);
        kit.UvScale(m.Ceiling, 1.5f);
        var b = new Builder(kit, nav, m);

        BuildShell(b);
        BuildRouteHall(b);
        BuildArena(b);
        BuildBays(b, out var glass, out var button);
        BuildLights(b);
        b.Flush();

        var areas = new List<CreatureLabArea>(s_sections.Length);
        foreach (var section in s_sections) areas.Add(section(engine, root.Transform, nav, level.Palette));
        NavWorld.Of(engine).Bake(nav, new NavBuildSettings { AgentRadius = 0.45f, CellSize = 0.2f });

        RecordRooms(level);
        CreatureLabRooms.Record(level);
        level.AddAnchor(GameplayScene.PlayerStart, PlayerStart);
        level.AddAnchor(GameplayScene.DroneStart, PlayerStart + new Vector3(0.9f, 1.2f, 0.6f));
        game.Complete();

        var cast = new GameObject("Characters").Transform;
        var walker = CreatureKit.Monster("RouteMonster", RoutePoints[0], 0f, cast, monsterSounds);
        Waypoints(walker, "Route", RoutePoints, yawOf: i => i switch { 0 => 0f, 1 => 90f, 2 => 180f, _ => -90f });
        var chaser = CreatureKit.Monster("ChaseMonster", CagePoint, 180f, cast, monsterSounds);
        Waypoints(chaser, "Cage", new[] { CagePoint }, yawOf: _ => 180f);
        chaser.agent!.Enabled = false;

        var guide = CreatureKit.Guide("Guide", new Vector3(-4f, 0f, -29f), 90f, cast, lightSounds);
        Waypoints(guide, "GuideStop", new[] { new Vector3(-5f, 0f, -28f), new Vector3(5f, 0f, -28f) }, yawOf: _ => 180f);
        var jester = CreatureKit.Jester("Jester", Bays[0] + new Vector3(2f, 0f, -3f), -90f, cast, lightSounds);
        Waypoints(jester, "JesterStop", new[] { Bays[0] + new Vector3(2f, 0f, -3f), Bays[0] + new Vector3(-1.5f, 0f, 1.8f) }, yawOf: i => i == 0 ? 0f : -90f);
        var alien = CreatureKit.Alien("Alien", Bays[1] + new Vector3(1f, 0f, 0f), -90f, cast, lightSounds);
        Waypoints(alien, "AlienStop", new[] { Bays[1] + new Vector3(1f, 0f, 0f), Bays[1] + new Vector3(4.8f, 0f, 2.5f) }, yawOf: i => i == 0 ? -90f : 90f);
        var hanger = CreatureKit.Alien("HangingAlien", Bays[2] + new Vector3(3f, 0f, 0f), -90f, cast, lightSounds);
        hanger.agent!.Enabled = false;
        var green = CreatureKit.Green("GreenMonster", Bays[3] + new Vector3(3.5f, 0f, 0f), -90f, cast, monsterSounds.Breath, monsterSounds.Output);

        var director = new GameObject(Name).AddComponent<CreatureLabDirector>();
        director.hud = game.Hud;
        director.respawn = PlayerStart;
        director.routeMonster = walker;
        director.chaseMonster = chaser;
        director.guide = guide;
        director.jester = jester;
        director.glass = glass;
        director.alien = alien;
        director.button = button;
        director.hangingAlien = hanger;
        director.green = green;
        director.drone = game.Rig.Drone;
        director.stations.AddRange(Stations);
        foreach (var area in areas)
        {
            director.stations.Add((area.Station, area.Yaw));
            if (area.Reset is not null) director.Respawned.AddListener(area.Reset);
        }

        var line = new GameObject("ChaseLine");
        line.Transform.Position = new Vector3(0f, 1.2f, ChaseLineZ);
        var trigger = line.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(ArenaMaxX - ArenaMinX, 2.4f, 0.6f);
        line.AddComponent<PlayerTrigger>().entered.AddListener(director.StartChase);
    }

    /// <summary>
    /// A missing step sound gives an empty clip array, and a missing or empty breath sound gives
    /// null, so an incomplete audio folder does not stop the build. The output mixer is taken from
    /// the step sound alone.
    /// </summary>
    private static CreatureSounds Sounds(Bemla.Model.SoundControllerData data, string steps, string? breath)
    {
        var s = data.Find(steps);
        var br = breath is null ? null : data.Find(breath);
        return new CreatureSounds(s?.clips ?? [], br is { clips.Length: > 0 } ? br.clips[0] : null, s?.mixer);
    }

    /// <summary>
    /// Returns null both when the name is unknown and when its clip list is empty, which keeps the
    /// index below in range.
    /// </summary>
    private static AudioClip? First(Bemla.Model.SoundControllerData data, string name)
        => data.Find(name) is { clips.Length: > 0 } s ? s.clips[0] : null;

    /// <summary>
    /// Appends one transform per position, in array order, and that order becomes the index
    /// MoveToTarget uses. The list is not cleared, so a second call for the same character would
    /// continue the numbering. yawOf receives the index and returns degrees.
    /// </summary>
    private static void Waypoints(NpcControl npc, string name, Vector3[] at, Func<int, float> yawOf)
    {
        var parent = new GameObject(name + "s").Transform;
        for (int i = 0; i < at.Length; i++)
        {
            var wp = new GameObject(name + i, parent);
            wp.Transform.Position = at[i];
            wp.Transform.Rotation = Quaternions.Euler(0f, yawOf(i), 0f);
            npc.targetTransforms.Add(wp.Transform);
        }
    }

    // The palette's materials, and the few only this lab has.
    internal sealed class Materials(Palette p)
    {
        public readonly Material Wall = p.Wall, Floor = p.Floor, Concrete = p.Concrete, Trim = p.Trim, Metal = p.Metal, Hazard = p.Hazard,
            Poster = p.Poster, Crate = p.Crate, Glass = p.Glass;
        public readonly Material Ceiling = p.Variant(p.Ceiling, "Lab ceiling", Rgba.FromHex("#4c5158"));
        public readonly Material Bars = new("Cage bars") { BaseColor = Rgba.FromHex("#2a2e32"), Roughness = 0.3f };
        public readonly Material Door = p.Variant(p.Wood, "Lab door", Rgba.FromHex("#6a5238"));
        public readonly Material RedGlow = new("Red glow") { BaseColor = Rgba.FromHex("#ff4030"), Emission = Rgba.FromHex("#ff2a1a"), Unlit = true };
        public readonly Material ButtonOff = new("Button") { BaseColor = Rgba.FromHex("#3a1010"), Emission = Rgba.FromHex("#ff2a1a") * 0.5f, Roughness = 0.4f };
    }

    /// <summary>
    /// Boxes drawn through the kit, blocking the player through colliders and the walkers through the bake. The
    /// drawn boxes are cut into pieces of at most <see cref="Cell"/> metres and merged per 10 m cell, so every piece
    /// is lit by the lamps near it rather than by whichever eight lamps win over the whole hall.
    /// </summary>
    internal sealed class Builder(LevelKit kit, NavBuildSources nav, Materials m)
    {
        /// <summary>
        /// Serves as both the longest side of a piece in x and z and the width of the merge grid.
        /// Height is not cut.
        /// </summary>
        public const float Cell = 10f;
        /// <summary>
        /// Pieces waiting for Flush, keyed by grid column and row. The sorted order makes chunks
        /// come out in the same sequence whatever order the boxes were queued in.
        /// </summary>
        private readonly SortedDictionary<(int, int), List<(Material, Vector3, Vector3)>> _cells = new();

        public LevelKit Kit { get; } = kit;
        public NavBuildSources Nav { get; } = nav;
        public Materials M { get; } = m;

        /// <summary>A drawn box with no collision (trim, lamps, ceiling).</summary>
        public void Box(Material mat, Vector3 a, Vector3 b)
        {
            // Corners may be given in any order; sorting them here keeps the extents below from
            // going negative.
            var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
            // The 76 m floor gives ceil(7.6) = 8 pieces of 9.5 m. Max keeps one piece for a box
            // with no extent on this axis.
            int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
            int nz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / Cell));
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                {
                    // Edges are computed from the whole extent rather than by adding steps, so one
                    // piece's end equals the next one's start exactly and no crack opens from
                    // rounding.
                    var lo = new Vector3(min.X + (max.X - min.X) * i / nx, min.Y, min.Z + (max.Z - min.Z) * j / nz);
                    var hi = new Vector3(min.X + (max.X - min.X) * (i + 1) / nx, max.Y, min.Z + (max.Z - min.Z) * (j + 1) / nz);
                    var c = (lo + hi) * 0.5f;
                    // A piece belongs to the cell holding its centre, though it may reach into the
                    // next. Floor is needed for negative coordinates: a centre at -4.75 goes to
                    // cell -1, where a plain cast would give 0 and merge both sides of the origin.
                    var key = ((int)MathF.Floor(c.X / Cell), (int)MathF.Floor(c.Z / Cell));
                    if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new();
                    list.Add((mat, lo, hi));
                }
        }

        /// <summary>
        /// Use this for whatever must stop someone: it adds the collider for the player and the
        /// navigation box for walkers to the drawn box. Drawing alone would leave something both
        /// pass through.
        /// </summary>
        public void Wall(Material mat, Vector3 a, Vector3 b)
        {
            var min = Vector3.Min(a, b); var max = Vector3.Max(a, b);
            Box(mat, min, max);
            Kit.Solid(min, max);
            Nav.AddBox(min, max);
        }

        public void Floor(Material mat, float minX, float minZ, float maxX, float maxZ)
        {
            Box(mat, new Vector3(minX, -0.5f, minZ), new Vector3(maxX, 0f, maxZ));
            // The slab reaches half a metre down with its top at y = 0, the same height given to
            // the navigation floor, so player and walkers stand level.
            Kit.Solid(new Vector3(minX, -0.5f, minZ), new Vector3(maxX, 0f, maxZ)).GameObject.Layer = PlayerLayers.Ground;
            Nav.AddFloor(minX, minZ, maxX, maxZ, 0f);
        }

        /// <summary>A wall along x (at z) from x0 to x1 with skirting on both faces.</summary>
        public void WallX(float z, float x0, float x1, float thickness = 0.3f)
        {
            Wall(M.Wall, new Vector3(x0, 0f, z - thickness * 0.5f), new Vector3(x1, WallHeight, z + thickness * 0.5f));
            // The skirting is one box running through the wall and standing out 3 cm on each side,
            // which keeps its faces off the wall's. It has no collision, so it cannot catch the
            // player's feet.
            Box(M.Trim, new Vector3(x0, 0f, z - thickness * 0.5f - 0.03f), new Vector3(x1, 0.14f, z + thickness * 0.5f + 0.03f));
        }

        /// <summary>A wall along z (at x) from z0 to z1 with skirting on both faces.</summary>
        public void WallZ(float x, float z0, float z1, float thickness = 0.3f)
        {
            Wall(M.Wall, new Vector3(x - thickness * 0.5f, 0f, z0), new Vector3(x + thickness * 0.5f, WallHeight, z1));
            Box(M.Trim, new Vector3(x - thickness * 0.5f - 0.03f, 0f, z0), new Vector3(x + thickness * 0.5f + 0.03f, 0.14f, z1));
        }

        /// <summary>Merges every cell into its own chunk.</summary>
        public void Flush()
        {
            foreach (var (key, list) in _cells)
            {
                foreach (var (mat, lo, hi) in list) Kit.Box(mat, lo, hi);
                // Flushing the kit after each cell is what keeps cells as separate chunks; one
                // flush after the loop would merge the whole hall.
                Kit.Flush($"Cell {key.Item1} {key.Item2}");
            }
            // Emptied so that a later Flush does not draw the same boxes twice.
            _cells.Clear();
        }
    }

    private static void BuildShell(Builder b)
    {
        var m = b.M;
        b.Floor(m.Floor, -HalfSize + 2f, -HalfSize + 2f, HalfSize - 2f, HalfSize - 2f);
        // The outer walls are centred 2 m inside HalfSize, at 38, matching the edges of the floor.
        b.WallX(-HalfSize + 2f, -HalfSize + 2f, HalfSize - 2f);
        b.WallX(HalfSize - 2f, -HalfSize + 2f, HalfSize - 2f);
        b.WallZ(-HalfSize + 2f, -HalfSize + 2f, HalfSize - 2f);
        b.WallZ(HalfSize - 2f, -HalfSize + 2f, HalfSize - 2f);
        b.Box(m.Ceiling, new Vector3(-HalfSize + 2f, WallHeight, -HalfSize + 2f), new Vector3(HalfSize - 2f, WallHeight + 0.3f, HalfSize - 2f));
        // Hub: the south band (z below -22) joins the three areas; its north side is the arena's south wall.
        b.WallX(ArenaMinZ, -13f, -2.5f);
        b.WallX(ArenaMinZ, 2.5f, 13f);
        // A painted strip across the 5 m gap between the two wall pieces. Its top is 1 cm above
        // the floor so that the two surfaces do not coincide, and it has no collision.
        b.Box(m.Hazard, new Vector3(-2.5f, 0f, ArenaMinZ - 0.2f), new Vector3(2.5f, 0.01f, ArenaMinZ + 0.2f));
        // West hall wall (x = -13) open at the hub; east wall (x = 13) likewise.
        b.WallZ(-13f, ArenaMinZ, HalfSize - 2f);
        b.WallZ(13f, ArenaMinZ, HalfSize - 2f);
        // These stubs end at z = -34 and the long walls begin at -22, which leaves a 12 m opening
        // on each side of the hub.
        b.WallZ(-13f, -HalfSize + 2f, -34f);
        b.WallZ(13f, -HalfSize + 2f, -34f);
        // The wall's inner face is at z = -37.85, so the poster hangs 1 cm in front of it.
        b.Kit.Prop("Poster", Mesh.CreateQuad(), m.Poster, new Vector3(0f, 2f, -HalfSize + 2.16f), Quaternion.Identity, new Vector3(1f, 1.4f, 1f));
        b.Kit.Prop("Poster 2", Mesh.CreateQuad(), m.Poster, new Vector3(-12.84f, 2f, -27f), Quaternions.Euler(0f, 90f, 0f), new Vector3(0.8f, 1.2f, 1f));
        // Benches in the hub.
        b.Wall(m.Metal, new Vector3(-9f, 0f, -36.8f), new Vector3(-5f, 0.5f, -36f));
        b.Wall(m.Metal, new Vector3(5f, 0f, -36.8f), new Vector3(9f, 0.5f, -36f));
    }

    /// <summary>
    /// The central block fills x -29 to -23 and z -24 to 24. The route's lanes at x = -32 and -20
    /// pass it 3 m away, and its ends at z = ±28 pass 4 m away, so moving the block or RoutePoints
    /// means checking both.
    /// </summary>
    private static void BuildRouteHall(Builder b)
    {
        var m = b.M;
        // The block the monster walks around, with pipes along its top and crates at its ends.
        b.Wall(m.Concrete, new Vector3(-29f, 0f, -24f), new Vector3(-23f, 3f, 24f));
        b.Box(m.Metal, new Vector3(-29.1f, 3f, -24f), new Vector3(-22.9f, 3.2f, 24f));
        for (int i = 0; i < 4; i++)
        {
            // Gives crates at z = -18, -6, 6 and 18, against the west side and 3 m clear of the
            // walking lane.
            float z = -18f + i * 12f;
            b.Wall(m.Crate, new Vector3(-36.5f, 0f, z), new Vector3(-35f, 1.2f, z + 1.5f));
        }
        b.Box(m.Hazard, new Vector3(-33f, 0f, -28.2f), new Vector3(-31f, 0.01f, -27.8f));
    }

    private static void BuildArena(Builder b)
    {
        var m = b.M;
        // South half: pillars and crates that make blind corners.
        foreach (var (x, z) in new[] { (-6f, -10f), (6f, -10f), (-2.5f, -3f), (7.5f, 0f), (-8f, 1f) })
        {
            b.Wall(m.Concrete, new Vector3(x - 0.6f, 0f, z - 0.6f), new Vector3(x + 0.6f, WallHeight, z + 0.6f));
            // The painted band is 2 cm wider than the pillar on each side so that it shows in
            // front of the concrete.
            b.Box(m.Hazard, new Vector3(x - 0.62f, 0f, z - 0.62f), new Vector3(x + 0.62f, 0.6f, z + 0.62f));
        }
        b.Wall(m.Crate, new Vector3(1.5f, 0f, -13f), new Vector3(3.5f, 1.6f, -11f));
        b.Wall(m.Crate, new Vector3(3.5f, 0f, -13f), new Vector3(5f, 1f, -11.5f));
        b.Wall(m.Crate, new Vector3(-11.7f, 0f, -6f), new Vector3(-9.5f, 2f, -3.5f));
        // An L-shaped screen: the corner the player rounds with the monster on its heels.
        b.Wall(m.Wall, new Vector3(1f, 0f, -6.15f), new Vector3(8f, 3f, -5.85f));
        b.Wall(m.Wall, new Vector3(1f, 0f, -6.15f), new Vector3(1.3f, 3f, -1f));
        // The cross wall with its doorway, a frame and the door leaf standing open against the wall.
        b.WallX(CrossWallZ, ArenaMinX, -DoorHalfWidth - 0.1f);
        b.WallX(CrossWallZ, DoorHalfWidth + 0.1f, ArenaMaxX);
        // The frame and the panel above it are only drawn. Collision comes from the wall ends 0.1
        // m further out, so the opening looks 2.8 m wide but is 3 m for the player and the bake.
        b.Box(m.Trim, new Vector3(-DoorHalfWidth - 0.12f, 0f, CrossWallZ - 0.2f), new Vector3(-DoorHalfWidth, 2.5f, CrossWallZ + 0.2f));
        b.Box(m.Trim, new Vector3(DoorHalfWidth, 0f, CrossWallZ - 0.2f), new Vector3(DoorHalfWidth + 0.12f, 2.5f, CrossWallZ + 0.2f));
        b.Box(m.Trim, new Vector3(-DoorHalfWidth - 0.12f, 2.5f, CrossWallZ - 0.2f), new Vector3(DoorHalfWidth + 0.12f, WallHeight, CrossWallZ + 0.2f));
        // The leaf does block. It stands at x = 1.52, outside the visible opening, so it does not
        // narrow the doorway.
        b.Wall(m.Door, new Vector3(DoorHalfWidth + 0.12f, 0f, CrossWallZ - 2.7f), new Vector3(DoorHalfWidth + 0.17f, 2.4f, CrossWallZ - 0.2f));
        // North half: shelving rows, then the cage the chasing monster waits in (open towards the door).
        b.Wall(m.Metal, new Vector3(-9f, 0f, 10f), new Vector3(-4f, 2.2f, 10.8f));
        b.Wall(m.Metal, new Vector3(4f, 0f, 10f), new Vector3(9f, 2.2f, 10.8f));
        b.Wall(m.Metal, new Vector3(-9f, 0f, 15f), new Vector3(-4f, 2.2f, 15.8f));
        b.Wall(m.Metal, new Vector3(4f, 0f, 15f), new Vector3(9f, 2.2f, 15.8f));
        for (int i = 0; i <= 10; i++)
        {
            float x = -3f + i * 0.6f;
            // Skipping bars 3 to 7 (x from -1.2 to 1.2) leaves the cage's way out: the nearest
            // bars stand at x = ±1.8, about 3.5 m apart, wide enough for the agent's radius on
            // both sides.
            if (i >= 3 && i <= 7) continue;
            b.Wall(m.Bars, new Vector3(x - 0.04f, 0f, 19.5f), new Vector3(x + 0.04f, 3.5f, 19.58f));
        }
        b.Wall(m.Bars, new Vector3(-3.1f, 0f, 19.5f), new Vector3(-3f, 3.5f, ArenaMaxZ - 0.2f));
        b.Wall(m.Bars, new Vector3(3f, 0f, 19.5f), new Vector3(3.1f, 3.5f, ArenaMaxZ - 0.2f));
        // The cage roof is drawn only; the side bars and the wall behind do the enclosing.
        b.Box(m.Bars, new Vector3(-3.1f, 3.5f, 19.5f), new Vector3(3.1f, 3.6f, ArenaMaxZ - 0.2f));
        b.WallX(ArenaMaxZ, ArenaMinX, ArenaMaxX);
        b.Box(m.Hazard, new Vector3(ArenaMinX, 0f, ChaseLineZ - 0.15f), new Vector3(ArenaMaxX, 0.012f, ChaseLineZ + 0.15f));
    }

    /// <summary>
    /// Hands back the pane and the button because the director acts on them: it restores the pane
    /// after each smash and swaps the button's material.
    /// </summary>
    private static void BuildBays(Builder b, out Glass glass, out MeshRenderer button)
    {
        var m = b.M;
        // Partitions between the bays; the bays open to the east corridor (x from 13 to 22).
        for (int i = 0; i <= Bays.Length; i++)
        {
            // Five partitions for four bays, at z = -28, -14, 0, 14 and 28, which puts each bay's
            // centre midway between two of them. The spacing is tied to the values in Bays.
            float z = -28f + i * 14f;
            b.Wall(m.Wall, new Vector3(22f, 0f, z - 0.15f), new Vector3(HalfSize - 2f, WallHeight, z + 0.15f));
        }
        // Jester's bay: a glass pane it smashes, on a low frame.
        var paneAt = Bays[0] + new Vector3(-2.5f, 1.3f, 4.4f);
        b.Box(m.Metal, new Vector3(paneAt.X - 1.2f, 0f, paneAt.Z - 0.1f), new Vector3(paneAt.X + 1.2f, 0.2f, paneAt.Z + 0.1f));
        var pane = new GameObject("GlassPane");
        pane.Transform.Position = paneAt;
        // Centred at 1.3 m and 2.2 m high, the pane runs from 0.2 to 2.4 m, so its lower edge
        // rests on top of the frame.
        pane.Transform.LocalScale = new Vector3(2.2f, 2.2f, 0.05f);
        var renderer = pane.AddComponent<MeshRenderer>();
        renderer.Mesh = s_cube;
        renderer.Material = m.Glass;
        renderer.CastShadows = false;
        glass = pane.AddComponent<Glass>();
        var shardLook = m.Glass;
        // Registers a recipe rather than finished shards: each time it is invoked it builds a new
        // set of six under the root it is given, which suits a pane the jester breaks once a
        // round.
        glass.BrokenGlassGO.Add(root =>
        {
            for (int i = 0; i < 6; i++)
            {
                var shard = new GameObject("Shard" + i, root.Transform);
                // Lays the shards out in three columns and two rows: i = 4 gives column 1 and row
                // 1, so x = 0 and y = 0.25.
                shard.Transform.LocalPosition = new Vector3(-0.35f + (i % 3) * 0.35f, -0.25f + (i / 3) * 0.5f, 0f);
                shard.Transform.LocalScale = new Vector3(0.3f, 0.4f, 1f);
                var r = shard.AddComponent<MeshRenderer>();
                r.Mesh = s_cube;
                r.Material = shardLook;
                r.CastShadows = false;
                shard.AddComponent<BoxCollider>().Size = Vector3.One;
                shard.AddComponent<Rigidbody>();
            }
        });
        // Shorter than the 3 s the director waits after the break before sending the jester back.
        glass.ShardsLifetime = 2.5f;
        // Alien's bay: a wall button at chest height.
        var at = Bays[1] + new Vector3(6.8f, 1.3f, 2.5f);
        b.Box(m.Metal, at + new Vector3(0f, -0.25f, -0.25f), at + new Vector3(0.15f, 0.25f, 0.25f));
        // Set 2 cm towards the room from the panel's face, so the 6 cm thick button stands out 5
        // cm.
        button = b.Kit.Prop("Button", s_cube, m.ButtonOff, at + new Vector3(-0.02f, 0f, 0f), Quaternion.Identity, new Vector3(0.06f, 0.18f, 0.18f));
        // Hanging alien's bay: a pipe overhead to hang from.
        b.Box(m.Metal, Bays[2] + new Vector3(-1f, 3.5f, -0.08f), Bays[2] + new Vector3(7.8f, 3.66f, 0.08f));
        // Green monster's bay: rubble around its corner.
        b.Wall(m.Concrete, Bays[3] + new Vector3(5.5f, 0f, -4.5f), Bays[3] + new Vector3(7.5f, 0.6f, -2.5f));
        b.Wall(m.Concrete, Bays[3] + new Vector3(5.8f, 0f, 3f), Bays[3] + new Vector3(7.6f, 0.9f, 5f));
    }

    private static void BuildLights(Builder b)
    {
        var kit = b.Kit;
        var m = b.M;
        Lamp(b, "Hub tube", new Vector3(0f, WallHeight, -31f), TubeWhite, 1.4f, 12f, flicker: true, seed: 3);
        Lamp(b, "Hub lamp west", new Vector3(-8f, WallHeight, -30f), Sodium, 1.2f, 10f);
        Lamp(b, "Hub lamp east", new Vector3(8f, WallHeight, -30f), Sodium, 1.2f, 10f);
        for (int i = 0; i < 4; i++)
            Lamp(b, "Hall lamp " + i, new Vector3(-32f, WallHeight, -24f + i * 16f), i % 2 == 0 ? SickGreen : Sodium, 1.3f, 12f, flicker: i == 1, seed: (uint)(7 + i));
        Lamp(b, "Arena tube south", new Vector3(0f, WallHeight, -12f), TubeWhite, 1.3f, 13f, flicker: true, seed: 11);
        Lamp(b, "Arena lamp", new Vector3(-6f, WallHeight, -1f), Sodium, 1.1f, 11f);
        Lamp(b, "Arena tube north", new Vector3(0f, WallHeight, 13f), TubeWhite, 0.9f, 11f, flicker: true, seed: 4);
        kit.PointLight("Cage light", CagePoint + new Vector3(0f, 3.2f, 0f), EmergencyRed, 0.9f, 6f, baked: true);
        kit.Prop("Cage lamp", s_cube, m.RedGlow, CagePoint + new Vector3(0f, 3.45f, 0f), Quaternion.Identity, new Vector3(0.3f, 0.1f, 0.3f), isStatic: true).CastShadows = false;
        for (int i = 0; i < Bays.Length; i++)
            Lamp(b, "Bay lamp " + i, Bays[i] + new Vector3(1f, WallHeight, 0f), i == 3 ? SickGreen : Sodium, 1.5f, 11f, flicker: i == 2, seed: (uint)(20 + i));
        Lamp(b, "Corridor tube", new Vector3(17.5f, WallHeight, 0f), TubeWhite, 0.9f, 12f, flicker: true, seed: 30);
    }

    // The kit's tube, its housing cut into the lab's 10 m cells like the rest of the geometry.
    private static void Lamp(Builder b, string name, Vector3 ceiling, Rgba color, float intensity, float range, bool flicker = false, uint seed = 0)
        => b.Kit.Tube(name, ceiling, color, intensity, range, flicker: flicker, seed: seed);

    // The lab's spaces for the renderer's room walk: the hub, the route hall, the arena's two halves, the east
    // corridor and its four bays, joined where they open into each other. They only mark space: the lab's geometry is
    // merged in 10 m cells, not per room.
    private static void RecordRooms(Level level)
    {
        var g = level.Graph;
        const float y0 = -0.5f, y1 = WallHeight + 0.3f, edge = HalfSize - 2f;
        int Room(string name, float x0, float z0, float x1, float z1) => g.AddRoom(name, Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
        int hub = Room("Hub", -13f, -edge, 13f, ArenaMinZ);
        int route = Room("RouteHall", -edge, -edge, -13f, edge);
        int south = Room("ArenaSouth", ArenaMinX, ArenaMinZ, ArenaMaxX, CrossWallZ);
        int north = Room("ArenaNorth", ArenaMinX, CrossWallZ, ArenaMaxX, ArenaMaxZ);
        int corridor = Room("EastCorridor", 13f, -edge, 22f, edge);
        float h = WallHeight;
        g.AddDoorway(hub, route, new Vector3(-13f, h * 0.5f, -28f), -Vector3.UnitX, new Vector2(12f, h));
        g.AddDoorway(hub, corridor, new Vector3(13f, h * 0.5f, -28f), Vector3.UnitX, new Vector2(12f, h));
        g.AddDoorway(hub, south, new Vector3(0f, h * 0.5f, ArenaMinZ), Vector3.UnitZ, new Vector2(5f, h));
        g.AddDoorway(south, north, new Vector3(0f, 1.25f, CrossWallZ), Vector3.UnitZ, new Vector2(DoorHalfWidth * 2f, 2.5f));
        for (int i = 0; i < Bays.Length; i++)
        {
            float z = -28f + i * 14f;
            int bay = Room("Bay" + i, 22f, z, edge, z + 14f);
            g.AddDoorway(corridor, bay, new Vector3(22f, h * 0.5f, z + 7f), Vector3.UnitX, new Vector2(14f, h));
        }
    }
}
