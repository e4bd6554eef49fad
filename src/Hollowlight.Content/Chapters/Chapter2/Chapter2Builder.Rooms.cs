using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Chapters;

internal sealed partial class Chapter2Builder
{
    // The registry's doors by the index the script and the revives use (docs/levels/chapter2.md).
    private readonly Door?[] _doors = new Door?[8];
    private KitLift _startLift = null!;
    private int _powerGroup;

    // Lamps that light up later: the stage power (step 8), one work lamp per cup room.
    private readonly List<Light> _powerLamps = [];
    private readonly Light?[] _cupLamps = new Light?[10];

    /// <summary>Rooms, openings, doors, dressing and lights: everything before the player is placed.</summary>
    public void Rooms()
    {
        _powerGroup = _level.NewBakeGroup();
        Backstage();
        StageAndStores();
        VentAndBar();
        RideHall();
        ExitAndTunnels();
        Dress();
    }

    // ----- the freight lift, the backstage corridor, the infirmary, the laser passage -----

    private void Backstage()
    {
        _startLift = _level.AddLift("FreightLift", new Frame(V(0f, 0f, -1.6f), 0f), [0f, 3f], speed: 0.6f, timeDelay: 0f);
        // The lift waits at its upper stop: the chapter opens riding it down (the script sends it to stop 0).
        var cabin = _startLift.Elevator.groundTrans!;
        cabin.Position = V(0f, 3f, -1.6f);

        var corridor = AddRoom("Backstage", -2f, 0f, 2f, 16f, 3f, style: new RoomStyle { Dado = true, Floor = _p.Concrete });
        _startLift.Landing(0, corridor);
        var infirmary = AddRoom("Infirmary", 2.2f, 10f, 8f, 16f, 3f);
        var door0 = Door(corridor, Side.East, V(2f, 0f, 13f), infirmary);
        _doors[0] = _level.SingleDoor(door0, "Infirmary door", angle: -95f);
        _level.Window(corridor, Side.East, Along(corridor, Side.East, V(2f, 0f, 11.1f)), infirmary, 1.0f, 0.9f, sill: 1.2f);
        var passage = AddRoom("LaserPassage", -18f, 13f, -2.2f, 16f, 3f, style: RoomStyle.Service(_p));
        Door(corridor, Side.West, V(-2f, 0f, 14.5f), passage, 2.6f, 2.6f);

        // Backstage clutter: flight cases, a costume rail, cable runs, a fire hose box, posters of old shows.
        Box(corridor, _p.Crate, V(-1.9f, 0f, 2.5f), V(-1.1f, 0.8f, 3.6f), solid: true);
        Box(corridor, _p.Crate, V(-1.85f, 0.8f, 2.7f), V(-1.2f, 1.3f, 3.4f), solid: true);
        Box(corridor, _p.Metal, V(1.5f, 0f, 5.2f), V(1.95f, 1.9f, 5.3f));
        Box(corridor, _p.Metal, V(1.5f, 1.85f, 5.2f), V(1.95f, 1.9f, 7.8f));
        Box(corridor, _p.Metal, V(1.5f, 0f, 7.7f), V(1.95f, 1.9f, 7.8f));
        for (int i = 0; i < 5; i++) Box(corridor, i % 2 == 0 ? _look.Curtain : _look.Velvet, V(1.55f, 0.7f, 5.4f + i * 0.45f), V(1.9f, 1.8f, 5.7f + i * 0.45f));
        Box(corridor, _p.Pipe, V(-1.95f, 2.6f, 0f), V(-1.8f, 2.75f, 16f));
        Box(corridor, _p.Pipe, V(-1.95f, 2.35f, 0f), V(-1.85f, 2.45f, 16f));
        Box(corridor, _p.Metal, V(1.88f, 1.1f, 3.6f), V(2f, 1.9f, 4.3f));
        corridor.WallQuad("Poster: the Starlight Revue", Side.West, Along(corridor, Side.West, V(-2f, 0f, 8f)), 1.6f, new Vector2(0.8f, 1.1f), _p.Poster);
        corridor.WallQuad("Poster: Cosmic Voyage", Side.West, Along(corridor, Side.West, V(-2f, 0f, 11f)), 1.6f, new Vector2(0.8f, 1.1f), _p.Poster, tilt: 4f);
        // The red lamp over the infirmary door, and the infirmary's tube seen through the glass.
        Box(corridor, _p.EmergencyGlow, V(1.92f, 2.45f, 12.7f), V(1.98f, 2.6f, 13.3f));
        Lamp(corridor, "Emergency over door 0", V(1.4f, 2.4f, 13f), Palette.EmergencyRed, 1.0f, 6f);
        Tube(infirmary, "Infirmary tube", 5f, 13f, Palette.SickGreen, 1.1f, 6f, flicker: true, seed: 11);
        Box(infirmary, _p.Metal, V(4f, 0f, 14.5f), V(6.2f, 0.8f, 15.3f), solid: true);
        Box(infirmary, _look.Gown, V(4.1f, 0.8f, 14.6f), V(6.1f, 0.9f, 15.2f));
        Box(infirmary, _p.Locker, V(7.4f, 0f, 10.4f), V(7.95f, 1.9f, 11.6f), solid: true);
        Box(infirmary, _look.Blood, V(3.4f, 0.005f, 12.2f), V(4.6f, 0.01f, 13.1f));
        Obstacle(V(4f, 0f, 14.5f), V(6.2f, 0.8f, 15.3f));
        corridor.Anchor(GameplayScene.DroneStart, L(corridor, V(1.2f, 1.2f, 2.2f)));
        // A cage lamp in the lift; the lift ride is lit.
        Lamp(corridor, "Landing lamp", V(0f, 2.6f, 0.6f), Palette.TubeWhite, 0.5f, 4f);

        // The laser passage: hazard stripes where the beam rises and falls, the emitter posts, pipes overhead.
        Box(passage, _p.Hazard, V(-11.2f, 0.002f, 13f), V(-8.8f, 0.008f, 16f));
        for (int side = 0; side < 2; side++)
        {
            float z = side == 0 ? 13.05f : 15.75f;
            Box(passage, _p.Metal, V(-10.15f, 0f, z), V(-9.85f, 2.8f, z + 0.2f), solid: true);
        }
        Box(passage, _p.Pipe, V(-18f, 2.55f, 15.6f), V(-2.2f, 2.7f, 15.75f));
        Box(passage, _p.Pipe, V(-18f, 2.3f, 15.75f), V(-2.2f, 2.4f, 15.85f));
        Box(passage, _p.Crate, V(-16.5f, 0f, 13.1f), V(-15.6f, 0.7f, 13.9f), solid: true);
        Lamp(passage, "Passage exit sign", V(-17.6f, 2.3f, 14.5f), Palette.SickGreen, 0.35f, 4f);
        // The beam's own red glow on the stripes and the emitter posts.
        Lamp(passage, "Laser glow", V(-10f, 1.4f, 14.5f), Palette.Danger, 0.7f, 5f);
        Box(passage, _p.ExitGlow, V(-17.97f, 2.2f, 14.2f), V(-17.93f, 2.4f, 14.8f));
    }

    // ----- the prop room with the fuse box, the costume store, the stage -----

    private void StageAndStores()
    {
        var prop = AddRoom("PropRoom", -26f, 10f, -18.2f, 18f, 4f, style: new RoomStyle { Floor = _p.Concrete });
        Door(Room("LaserPassage"), Side.West, V(-18f, 0f, 14.5f), prop, 2.2f, 2.6f);
        var store = AddRoom("CostumeStore", -34f, 9f, -26.2f, 17f, 3f, style: new RoomStyle { Dado = true });
        Door(prop, Side.West, V(-26f, 0f, 13f), store);
        var stage = AddRoom("Stage", -26f, 18.2f, -8f, 30f, 9f, style: new RoomStyle { Floor = _p.Wood, Ceiling = _p.Metal });
        Door(prop, Side.North, V(-22.5f, 0f, 18f), stage, 3f, 3f);

        // The fuse box on the north wall: a steel cabinet, two slots (the locks) with their lamps.
        Box(prop, _p.Metal, V(-22.7f, 1.7f, 17.75f), V(-21.3f, 2.7f, 18f), solid: true);
        Box(prop, _p.Trim, V(-22.75f, 1.65f, 17.72f), V(-21.25f, 1.7f, 18f));
        Box(prop, _p.Hazard, V(-22.7f, 2.75f, 17.95f), V(-21.3f, 2.85f, 18f));
        // Prop shelves, a painted flat leaning on the wall, a throne from an old show.
        // Two runs of shelving either side of the costume store's door.
        foreach (var (z0, z1) in new[] { (10.2f, 12.1f), (13.9f, 17.8f) })
        {
            for (int i = 0; i < 3; i++) Box(prop, _p.Wood, V(-25.9f, 0.6f + i * 0.8f, z0), V(-25.2f, 0.65f + i * 0.8f, z1), solid: i == 0);
            Box(prop, _p.Wood, V(-25.9f, 0f, z0), V(-25.2f, 2.3f, z0 + 0.06f), solid: true);
            Box(prop, _p.Wood, V(-25.9f, 0f, z1 - 0.06f), V(-25.2f, 2.3f, z1), solid: true);
        }
        Box(prop, _p.Crate, V(-25.8f, 0.65f, 11f), V(-25.3f, 1.1f, 11.8f));
        Box(prop, _p.Crate, V(-25.8f, 1.45f, 14.2f), V(-25.3f, 1.9f, 15.5f));
        Turned(prop, _p.Poster, V(-19.2f, 1.6f, 11.2f), V(2.4f, 3.1f, 0.06f), 12f, solid: true);
        Box(prop, _look.Velvet, V(-21f, 0f, 10.3f), V(-19.8f, 0.5f, 11.4f), solid: true);
        Box(prop, _look.Brass, V(-21f, 0.5f, 10.3f), V(-19.8f, 1.6f, 10.45f));
        // Dark until the power is back: the exit sign, and the fuse box's two amber lamps.
        Box(prop, _p.ExitGlow, V(-18.25f, 2.6f, 14.2f), V(-18.21f, 2.8f, 14.8f));
        Lamp(prop, "Prop exit sign", V(-18.6f, 2.7f, 14.5f), Palette.SickGreen, 0.25f, 3.5f);
        _powerLamps.Add(Tube(prop, "Prop work light", -22f, 14f, Palette.SodiumWarm, 1.3f, 9f, group: _powerGroup));

        // The costume store: racks of costumes, lockers, trunks, mannequins, a failing bulb.
        for (int r = 0; r < 3; r++)
        {
            float z = 10.5f + r * 2.2f;
            Box(store, _p.Metal, V(-32.5f, 1.75f, z), V(-27.5f, 1.8f, z + 0.05f));
            Box(store, _p.Metal, V(-32.5f, 0f, z), V(-32.45f, 1.8f, z + 0.05f));
            Box(store, _p.Metal, V(-27.55f, 0f, z), V(-27.5f, 1.8f, z + 0.05f));
            for (int i = 0; i < 9; i++)
            {
                var m = (i + r) % 3 == 0 ? _look.Curtain : (i + r) % 3 == 1 ? _look.Velvet : _p.Fabric;
                Box(store, m, V(-32.3f + i * 0.52f, 0.55f, z - 0.25f), V(-31.95f + i * 0.52f, 1.7f, z + 0.3f));
            }
            // The costumes hang close: a body bumps the rack, it does not walk through it.
            store.Solid(L(store, V(-32.55f, 0f, z - 0.28f)), L(store, V(-27.45f, 1.8f, z + 0.33f)));
        }
        for (int i = 0; i < 4; i++) Box(store, _p.Locker, V(-33.95f + i * 0.62f, 0f, 16.4f), V(-33.38f + i * 0.62f, 1.95f, 16.95f), solid: true);
        Box(store, _p.Wood, V(-33.9f, 0f, 9.3f), V(-32.7f, 0.55f, 10.1f), solid: true);
        Box(store, _look.Brass, V(-33.9f, 0.55f, 9.3f), V(-32.7f, 0.6f, 10.1f));
        for (int i = 0; i < 2; i++) Prop(store, "Mannequin", s_cylinder, _p.Paper, V(-29f + i * 1.8f, 0.85f, 16.1f), 0f, V(0.35f, 0.85f, 0.3f));
        Lamp(store, "Store bulb", V(-30f, 2.6f, 13f), Palette.SodiumWarm, 0.45f, 6f, _level.NewBakeGroup());
        Box(store, _p.ExitGlow, V(-26.25f, 2.3f, 12.7f), V(-26.21f, 2.5f, 13.3f));
        _powerLamps.Add(Tube(store, "Store tube", -30f, 11.4f, Palette.TubeWhite, 1.1f, 8f, group: _powerGroup));

        // The stage: boards, the curtain on the audience side, fly ropes, crates stacked up to the vent, the stool.
        Box(stage, _look.Curtain, V(-8.2f, 0f, 18.2f), V(-8.05f, 8.5f, 30f));
        for (int i = 0; i < 12; i++) Box(stage, _look.Curtain, V(-8.45f, 0f, 18.6f + i * 0.95f), V(-8.2f, 8.5f, 19.0f + i * 0.95f));
        Box(stage, _p.Trim, V(-26f, 8.2f, 18.2f), V(-8f, 8.4f, 18.4f));
        for (int i = 0; i < 4; i++) Box(stage, _p.Pipe, V(-25.8f, 0f, 20f + i * 2.5f), V(-25.75f, 8.8f, 20.05f + i * 2.5f));
        Box(stage, _p.Metal, V(-26f, 6.8f, 18.2f), V(-8f, 6.9f, 30f));
        stage.Stairs(L(stage, V(-12f, 0f, 26.4f)), 0f, 1.4f, 12, material: _p.Crate);
        Box(stage, _p.Crate, V(-13.6f, 0f, 27f), V(-12.75f, 1.6f, 29.9f), solid: true);
        Box(stage, _p.Crate, V(-11.25f, 0f, 27.6f), V(-10.4f, 2.0f, 29.9f), solid: true);
        Box(stage, _p.Crate, V(-16f, 0f, 28.4f), V(-14.6f, 1.2f, 29.9f), solid: true);
        // The jester's stool, centre stage, under its spot.
        Prop(stage, "Stool", s_cylinder, _p.Wood, V(-17f, 0.35f, 24f), 0f, V(0.45f, 0.7f, 0.45f));
        _powerLamps.Add(Spot(stage, "Stage spot", V(-17f, 6.5f, 21f), V(-17f, 0f, 24f), Palette.SodiumWarm, 2.2f, 12f, 32f, _powerGroup));
        _powerLamps.Add(Lamp(stage, "Stage flood", V(-20f, 6.4f, 26f), Palette.Sodium, 1.4f, 14f, _powerGroup));
        _powerLamps.Add(Lamp(stage, "Stage flood 2", V(-12f, 6.4f, 22f), Palette.Sodium, 1.2f, 12f, _powerGroup));
        Lamp(stage, "Ghost light", V(-20f, 1.5f, 20f), Palette.TubeWhite, 0.4f, 6f);
        Prop(stage, "Ghost light bulb", s_sphere, _p.TubeGlow, V(-20f, 1.55f, 20f), 0f, new Vector3(0.12f));
        Box(stage, _p.Metal, V(-20.02f, 0f, 19.98f), V(-19.98f, 1.5f, 20.02f));
    }

    // ----- the vent, the kitchen, the Starlight Bar and its three side rooms -----

    private void VentAndBar()
    {
        var stage = Room("Stage");
        var vent = AddRoom("VentA", -12.8f, 30.2f, -11.2f, 40f, 2.3f, floor: 2.4f, style: new RoomStyle { Floor = _p.Metal, Wall = _p.Metal, Ceiling = _p.Metal, Skirting = false });
        _doors[4] = _level.SingleDoor(Door(stage, Side.North, V(-12f, 0f, 30f), vent, sill: 2.4f), "Vent hatch", angle: -100f, duration: 0.8f);
        var vent2 = AddRoom("VentB", -11f, 38.4f, -2.2f, 40f, 2.3f, floor: 2.4f, style: new RoomStyle { Floor = _p.Metal, Wall = _p.Metal, Ceiling = _p.Metal, Skirting = false });
        Door(vent, Side.East, V(-11.2f, 2.4f, 39.2f), vent2);
        var kitchen = AddRoom("Kitchen", -2f, 34f, 6f, 44f, 5f, style: new RoomStyle { Floor = _look.Tile, Dado = true, DadoHeight = 1.6f });
        Door(vent2, Side.East, V(-2.2f, 2.4f, 39.2f), kitchen);
        var bar = AddRoom("Bar", 6.2f, 32f, 22f, 46f, 4.5f, style: new RoomStyle { Floor = _p.Wood, Dado = true });
        Door(kitchen, Side.East, V(6f, 0f, 40f), bar);
        var cloak = AddRoom("Cloakroom", 10f, 46.2f, 16f, 51f, 3f);
        Door(bar, Side.North, V(13f, 0f, 46f), cloak);
        var cellar = AddRoom("Cellar", 8f, 25.8f, 16f, 31.8f, 3f, style: RoomStyle.Service(_p));
        Door(bar, Side.South, V(12f, 0f, 32f), cellar);
        var box = AddRoom("StageBox", 18f, 46.2f, 22f, 50.2f, 3f, style: new RoomStyle { Floor = _look.Velvet });
        Door(bar, Side.North, V(20f, 0f, 46f), box);

        // The vent's grates of light, its ribs, and the crates in the kitchen to climb down by.
        for (int i = 0; i < 4; i++)
        {
            float z = 31.5f + i * 2.2f;
            Box(vent, _p.Trim, V(-12.8f, 2.4f, z), V(-11.2f, 2.45f, z + 0.1f));
            Box(vent, _p.Trim, V(-12.8f, 4.6f, z), V(-11.2f, 4.7f, z + 0.1f));
        }
        Lamp(vent, "Vent grate light", V(-12f, 2.7f, 34f), Palette.SodiumWarm, 0.35f, 3f);
        Lamp(vent2, "Vent grate light 2", V(-6f, 2.7f, 39.2f), Palette.SodiumWarm, 0.35f, 3f);
        kitchen.Stairs(L(kitchen, V(1.6f, 0f, 39.2f)), -90f, 1.3f, 12, material: _p.Crate);

        // The kitchen: steel counters, the pass to the bar, shelves (the first cup is on the top one).
        Box(kitchen, _look.Steel, V(-1.9f, 0f, 34.2f), V(3.5f, 0.95f, 35f), solid: true);
        Box(kitchen, _look.Steel, V(4.2f, 0f, 34.2f), V(5.9f, 0.95f, 37.8f), solid: true);
        Box(kitchen, _look.Steel, V(1f, 0f, 42.8f), V(5.9f, 0.95f, 43.9f), solid: true);
        for (int i = 0; i < 3; i++) Box(kitchen, _look.Steel, V(1.2f, 1.3f + i * 0.45f, 43.5f), V(5.8f, 1.34f + i * 0.45f, 43.95f));
        Box(kitchen, _p.Metal, V(-1.9f, 1.6f, 34.1f), V(3.5f, 1.64f, 34.6f));
        Tube(kitchen, "Kitchen tube", 2f, 39f, Palette.TubeWhite, 1.0f, 8f, flicker: true, seed: 23);

        // The Starlight Bar: the long counter with the tray and the bell, three tables, the neon, the window.
        Box(bar, _look.BarWood, V(8f, 0f, 35f), V(9f, 1.0f, 44f), solid: true);
        Box(bar, _look.Brass, V(7.95f, 1.0f, 34.95f), V(9.1f, 1.05f, 44.05f));
        Obstacle(V(8f, 0f, 35f), V(9f, 1.0f, 44f));
        // The backbar's shelves either side of the kitchen's door.
        for (int i = 0; i < 4; i++)
            foreach (var (z0, z1) in new[] { (35f, 39.3f), (40.7f, 44f) })
                Box(bar, _p.Wood, V(6.3f, 1.2f + i * 0.45f, z0), V(6.7f, 1.24f + i * 0.45f, z1));
        for (int i = 0; i < 5; i++) Prop(bar, "Bar stool", s_cylinder, _p.Metal, V(9.6f, 0.38f, 36.2f + i * 1.7f), 0f, V(0.4f, 0.38f, 0.4f));
        foreach (var t in TableSpots)
        {
            Box(bar, _look.Cloth, t + V(-0.7f, 0.85f, -0.7f), t + V(0.7f, 0.9f, 0.7f), solid: true);
            Box(bar, _p.Metal, t + V(-0.05f, 0f, -0.05f), t + V(0.05f, 0.85f, 0.05f));
            Obstacle(t + V(-0.7f, 0f, -0.7f), t + V(0.7f, 0.9f, 0.7f));
            _powerLamps.Add(Lamp(bar, "Table lamp", t + V(0f, 2.6f, 0f), Palette.SodiumWarm, 0.9f, 5f));
        }
        Box(bar, _look.Neon, V(14f, 3.1f, 45.9f), V(18f, 3.35f, 45.97f));
        Lamp(bar, "Neon", V(16f, 3.1f, 45.3f), Rgba.FromHex("#ff4fb0"), 0.8f, 6f);
        bar.WallQuad("Poster: happy hour", Side.South, Along(bar, Side.South, V(18f, 0f, 32f)), 1.7f, new Vector2(0.8f, 1.1f), _p.Poster);
        Tube(bar, "Bar tube", 14f, 40f, Palette.SodiumWarm, 0.9f, 10f, flicker: true, seed: 31);
    }

    /// <summary>The bar's three tables, one guest each: the request spots stand on them.</summary>
    private static readonly Vector3[] TableSpots = [V(13f, 0f, 36f), V(17.5f, 0f, 40f), V(13f, 0f, 44f)];
}
