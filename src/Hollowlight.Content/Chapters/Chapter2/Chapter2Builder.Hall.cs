/*
 * Builds the later part of the chapter's map: the ride queue, the hall with its raised booth, the
 * exit corridor, the tunnels and the lift, with their doors, colliders, dressing and lamps.
 * Rooms() runs RideHall and then ExitAndTunnels once the bar exists, because each begins by
 * looking up, by name, a room that an earlier step added. Positions are written in world
 * coordinates, and Points and Gates repeat many of them for checkpoints, teleports and look
 * targets, so a room that moves must take those with it. Doors are handed on through _doors, where
 * the index identifies the door.
 */
using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Environment;

namespace Hollowlight.Content.Chapters;

internal sealed partial class Chapter2Builder
{
    // ----- the ride queue, the Cosmic Voyage hall, the control booth and the ride exit's shutters -----

    private void RideHall()
    {
        var bar = Room("Bar");
        // Neighbouring rooms keep a gap of 0.2 between their bounds: the bar ends at x = 22 and
        // the queue starts at 22.2; the queue ends at z = 54 and the hall starts at 54.2. Openings
        // are placed on the face of the room they are cut from, so they must move with it.
        var queue = AddRoom("Queue", 22.2f, 34f, 28.2f, 54f, 4f, style: new RoomStyle { Floor = _p.Concrete, Wall = _look.Space });
        // The bar's window onto the queue; the jester's pane stands in it, and once it is broken the sill is a step.
        _level.Window(bar, Side.East, Along(bar, Side.East, V(22f, 0f, 39f)), queue, 4f, 2.4f, sill: 0.3f, glazed: false);
        var hall = AddRoom("RideHall", 10f, 54.2f, 40f, 82f, 10f, style: new RoomStyle { Floor = _p.Concrete, Wall = _look.Space, Ceiling = _p.Metal });
        var gate = Door(queue, Side.North, V(25.2f, 0f, 54f), hall, 2.2f, 2.25f);
        // Slots are filled by meaning, not in building order: this method sets 5, 6 and 2, and
        // ExitAndTunnels sets 3, 1 and 7.
        _doors[5] = _level.DoubleDoor(gate, "Ride gate");

        // The queue: zig-zag rails, the attendant's ticket desk by the bar's window, ride posters.
        Box(queue, _look.Brass, V(22.2f, 0.95f, 44f), V(26.6f, 1.0f, 44.06f));
        // Each rail stops 1.6 short of the opposite wall: the first leaves x 26.6 to 28.2 open,
        // this one x 22.2 to 23.8, so a walker must cross the queue between them.
        Box(queue, _look.Brass, V(23.8f, 0.95f, 48f), V(28.2f, 1.0f, 48.06f));
        // The rails stop a body (posts and rope alike).
        queue.Solid(L(queue, V(22.2f, 0f, 43.96f)), L(queue, V(26.6f, 1f, 44.1f)));
        // The collider reaches from the floor to the rail's top and 0.02 past the posts on both
        // sides, which also closes the open space under the rail.
        queue.Solid(L(queue, V(23.8f, 0f, 47.96f)), L(queue, V(28.2f, 1f, 48.1f)));
        for (int i = 0; i < 5; i++)
        {
            // Posts start at x = 22.5 and 26.5 is the last, just inside the rail's end at 26.6;
            // the second row is shifted by 1.6, as its rail is.
            Box(queue, _look.Brass, V(22.5f + i * 1f, 0f, 43.98f), V(22.56f + i * 1f, 1f, 44.08f));
            Box(queue, _look.Brass, V(24.1f + i * 1f, 0f, 47.98f), V(24.16f + i * 1f, 1f, 48.08f));
        }
        Box(queue, _p.Metal, V(22.4f, 0f, 40.6f), V(23.2f, 1.0f, 41.6f), solid: true);
        Box(queue, _look.NeonGlow, V(22.4f, 1.0f, 40.6f), V(23.2f, 1.03f, 41.6f));
        Obstacle(V(22.4f, 0f, 40.6f), V(23.2f, 1f, 41.6f));
        queue.WallQuad("Poster: Cosmic Voyage", Side.East, Along(queue, Side.East, V(28.2f, 0f, 45f)), 1.7f, new Vector2(1f, 1.4f), _p.Poster);
        Lamp(queue, "Queue lamp", V(25f, 3.6f, 38f), Rgba.FromHex("#6a60ff"), 0.9f, 8f);
        Lamp(queue, "Queue lamp 2", V(25f, 3.6f, 50f), Rgba.FromHex("#6a60ff"), 0.9f, 8f);
        Box(queue, _look.NeonGlow, V(23.6f, 2.6f, 53.9f), V(26.8f, 2.8f, 53.97f));

        // The hall: a ride track on posts round the floor, planets, ride cars with their animatronic riders.
        for (int i = 0; i < 7; i++)
        {
            // Pieces start every 4 but are 3.2 long, so the track shows a 0.8 gap after each: 13
            // to 16.2, then 17.
            float x = 13f + i * 4f;
            Box(hall, _p.Metal, V(x, 3f, 58f), V(x + 3.2f, 3.2f, 59f));
            Box(hall, _p.Metal, V(x + 1.5f, 0f, 58.4f), V(x + 1.7f, 3f, 58.6f), solid: true);
            // The track itself is overhead at 3, so the obstacle covers just the post, with a
            // margin of 0.1 on each side.
            Obstacle(V(x + 1.4f, 0f, 58.3f), V(x + 1.8f, 3f, 58.7f));
            Box(hall, _look.NeonGlow, V(x, 3.2f, 58.45f), V(x + 3.2f, 3.24f, 58.55f));
        }
        for (int i = 0; i < 4; i++)
        {
            float z = 62f + i * 4f;
            Box(hall, _p.Metal, V(13f, 3f, z), V(14f, 3.2f, z + 3.2f));
            Box(hall, _p.Metal, V(13.4f, 0f, z + 1.5f), V(13.6f, 3f, z + 1.7f), solid: true);
            Obstacle(V(13.3f, 0f, z + 1.4f), V(13.7f, 3f, z + 1.8f));
        }
        foreach (var (at, r, m) in new[] { (V(20f, 7f, 68f), 2.2f, _look.Planet), (V(30f, 6f, 74f), 1.4f, _look.PlanetB), (V(25f, 8f, 60f), 1f, _look.Planet) })
        {
            // The prop is scaled by the diameter, hence r * 2.
            Prop(hall, "Planet", s_sphere, m, at, 0f, new Vector3(r * 2f));
            // The hanger runs from the planet's top to the ceiling at 10: the big one has its
            // centre at 7 and radius 2.2, so its rod spans 9.2 to 10. Centre height plus radius
            // must stay below 10, or the box turns upside down.
            Box(hall, _p.Metal, at + V(-0.02f, r, -0.02f), V(at.X + 0.02f, 10f, at.Z + 0.02f));
        }
        for (int i = 0; i < 4; i++)
        {
            var car = V(14.5f + i * 5f, 0f, 57f);
            Box(hall, _look.Curtain, car, car + V(2f, 0.9f, 1f), solid: true);
            Obstacle(car, car + V(2f, 0.9f, 1f));
        }
        // Pools of blue between dark stretches, a warm glow off the big planet, the track's running lights.
        for (int i = 0; i < 6; i++) Lamp(hall, "Hall pool", V(14f + i * 5f, 5.5f, 64f + (i % 2) * 9f), Rgba.FromHex("#6a7cff"), 2.4f, 11f);
        // The big planet's underside is at 7 - 2.2 = 4.8, so this lamp sits just beneath it.
        Lamp(hall, "Planet glow", V(20f, 4.4f, 68f), Rgba.FromHex("#ff8a40"), 1.6f, 8f);
        Spot(hall, "Booth spot", V(33f, 8f, 73f), V(38f, 4f, 73f), Palette.SodiumWarm, 2f, 12f, 35f);
        Spot(hall, "Shutter spot", V(26f, 8f, 76f), V(26f, 0f, 81f), Palette.SodiumWarm, 1.6f, 12f, 40f);
        Lamp(hall, "Gate light", V(25f, 3f, 55.5f), Palette.SodiumWarm, 1.2f, 7f);

        // The booth's balcony on the east wall, its stairs (gated at the top) and railing.
        Box(hall, _p.Metal, V(37f, 3.8f, 69f), V(40f, 4f, 77f), solid: true);
        for (int i = 0; i < 4; i++) Box(hall, _p.Metal, V(37.1f, 0f, 69.2f + i * 2.5f), V(37.3f, 3.8f, 69.4f + i * 2.5f), solid: true);
        // This length and the next leave z 75.3 to 76.7 open, a 1.4 gap centred on the stairs at z
        // = 76.
        Box(hall, _p.Metal, V(36.95f, 4f, 69f), V(37.05f, 5.05f, 75.3f), solid: true);
        Box(hall, _p.Metal, V(36.95f, 4f, 76.7f), V(37.05f, 5.05f, 77f), solid: true);
        Box(hall, _p.Metal, V(37f, 4f, 68.95f), V(40f, 5.05f, 69.05f), solid: true);
        Box(hall, _p.Metal, V(37f, 4f, 76.95f), V(40f, 5.05f, 77.05f), solid: true);
        // The 20 steps must land on the deck's edge at x = 37, height 4: 6 along and 4 up, or 0.3
        // by 0.2 a step.
        hall.Stairs(L(hall, V(31f, 0f, 76f)), 90f, 1.2f, 20, material: _p.Metal);
        // The gate stands in the railing's gap and not in a wall between two rooms, so it is
        // created directly, with no Door opening to fit.
        _doors[6] = DoorVisuals.CreateSingleDoor("Booth stair gate", V(37.1f, 4f, 76f), 90f, 95f, 1f, _level.Root.Transform);

        // The floor at 4 is level with the top of the balcony deck, so the doorway's sill must be
        // 4 as well.
        var booth = AddRoom("Booth", 40.2f, 70f, 44f, 76f, 2.6f, floor: 4f, style: new RoomStyle { Floor = _p.Metal, Wall = _look.Space });
        Door(hall, Side.East, V(40f, 4f, 73f), booth, sill: 4f);
        // The sill is given from the hall's floor: 5 here is 1 above the booth's own floor.
        _level.Window(hall, Side.East, Along(hall, Side.East, V(40f, 0f, 71f)), booth, 1.6f, 1.0f, sill: 5f, glazed: false);
        Box(booth, _look.NeonGlow, V(40.25f, 6.35f, 70.1f), V(40.3f, 6.45f, 75.9f));
        Lamp(booth, "Booth lamp", V(42f, 6.3f, 73f), Palette.TubeWhite, 0.8f, 5f);

        // The ride exit: two shutters with a short vestibule between, their latches high on the hall's wall.
        var vestibule = AddRoom("ExitVestibule", 25f, 82.2f, 27f, 85.8f, 3f, style: RoomStyle.Service(_p));
        _doors[2] = _level.SlidingDoor(Door(hall, Side.North, V(26f, 0f, 82f), vestibule), "Shutter A", Direction.Y, 2.2f, 1.5f);
        Box(hall, _p.Hazard, V(24.8f, 2.3f, 81.9f), V(27.2f, 2.45f, 82f));
        Lamp(hall, "Shutter lamp", V(26f, 2.8f, 81.3f), Palette.EmergencyRed, 0.8f, 5f);
    }

    // ----- the exit corridor, the star's dressing room, the service tunnels, the freight lift down -----

    private void ExitAndTunnels()
    {
        // RideHall adds the vestibule, so it must have run first.
        var vestibule = Room("ExitVestibule");
        var exit = AddRoom("ExitCorridor", 24f, 86f, 28f, 114f, 3.5f, style: new RoomStyle { Floor = _p.Concrete, Dado = true });
        _doors[3] = _level.SlidingDoor(Door(vestibule, Side.North, V(26f, 0f, 85.8f), exit), "Shutter B", Direction.Y, 2.2f, 1.5f);
        var den = AddRoom("DressingRoom", 23f, 114.2f, 29f, 120f, 3.5f, style: new RoomStyle { Floor = _p.Concrete, Wall = _look.Velvet });
        _doors[1] = _level.DoubleDoor(Door(exit, Side.North, V(26f, 0f, 114f), den, 2.2f, 2.25f), "Dressing room door", range: 0.95f, duration: 0.6f, timedelay: 0f);
        exit.WallQuad("Sign: artists only", Side.North, Along(exit, Side.North, V(26f, 0f, 114f)), 2.7f, new Vector2(1.6f, 0.4f), _p.Board);
        for (int i = 0; i < 4; i++) Lamp(exit, "Exit red", V(24.3f, 2.9f, 90f + i * 7f), Palette.EmergencyRed, 0.7f, 6f);
        Lamp(exit, "Under door 1", V(26f, 0.3f, 113.2f), Palette.EmergencyRed, 1.8f, 5f, _level.NewBakeGroup());
        Lamp(exit, "Over door 1", V(26f, 3.1f, 112.6f), Palette.SodiumWarm, 1.6f, 9f);
        Box(exit, _p.SodiumGlow, V(25.6f, 3.2f, 113.85f), V(26.4f, 3.3f, 113.98f));
        for (int i = 0; i < 3; i++) Box(exit, _p.Crate, V(27.1f, 0f, 97f + i * 4.5f), V(27.9f, 0.9f, 98.2f + i * 4.5f), solid: true);
        // One obstacle covers the whole row of crates, including the gaps between them, from z =
        // 97 to just past the last crate's end at 107.2.
        Obstacle(V(27.1f, 0f, 97f), V(27.9f, 0.9f, 108f));
        Box(den, _look.Blood, V(24f, 0.005f, 116f), V(27f, 0.01f, 118.5f));
        Box(den, _p.Metal, V(23.1f, 0f, 119f), V(29f, 0.3f, 120f), solid: true);

        // The tunnels: A east, the junction (left is the way, right a dead end), B north, C east, D north.
        var service = RoomStyle.Service(_p);
        // Every tunnel is centred on its doors' line, here z = 90.25, the middle of 89 and 91.5.
        // Gates 14 to 18 stand on these same centre lines.
        var a = AddRoom("TunnelA", 28.2f, 89f, 58f, 91.5f, 3f, style: service);
        Door(exit, Side.East, V(28f, 0f, 90.25f), a, 2f, 2.6f);
        var j = AddRoom("Junction", 58.2f, 86f, 61.2f, 94f, 3f, style: service);
        Door(a, Side.East, V(58f, 0f, 90.25f), j, 2f, 2.6f);
        var dead = AddRoom("DeadEnd", 58.7f, 80f, 60.7f, 85.8f, 3f, style: service);
        Door(j, Side.South, V(59.7f, 0f, 86f), dead, 1.8f, 2.6f);
        var b = AddRoom("TunnelB", 58.45f, 94.2f, 60.95f, 126f, 3f, style: service);
        Door(j, Side.North, V(59.7f, 0f, 94f), b, 2f, 2.6f);
        var c1 = AddRoom("CornerC", 58.2f, 126.2f, 61.2f, 129.2f, 3f, style: service);
        Door(b, Side.North, V(59.7f, 0f, 126f), c1, 2f, 2.6f);
        var c = AddRoom("TunnelC", 61.4f, 126.45f, 86f, 128.95f, 3f, style: service);
        Door(c1, Side.East, V(61.2f, 0f, 127.7f), c, 2f, 2.6f);
        var d1 = AddRoom("CornerD", 86.2f, 126.2f, 89.2f, 129.2f, 3f, style: service);
        Door(c, Side.East, V(86f, 0f, 127.7f), d1, 2f, 2.6f);
        var d = AddRoom("TunnelD", 86.45f, 129.4f, 88.95f, 142f, 3f, style: service);
        Door(d1, Side.North, V(87.7f, 0f, 129.2f), d, 2f, 2.6f);
        var lift = AddRoom("LiftDown", 86.2f, 142.2f, 89.2f, 145.2f, 3.2f, style: new RoomStyle { Floor = _p.Metal, Wall = _p.Metal });
        // The last checkpoint, 0.9 inside the lift, closes this gate through _doors[7], so the
        // slot must be filled before the player gets there.
        _doors[7] = _level.DoubleDoor(Door(d, Side.North, V(87.7f, 0f, 142f), lift, 2.2f, 2.25f), "Lift gate", range: 0.95f, duration: 0.8f, timedelay: 0f);

        // Dressing: pipes and cable trays along every tunnel, sodium lamps on the way, a red lamp at the dead end.
        foreach (var t in new[] { a, b, c, d })
        {
            // The room's frame has its origin at the centre of the floor, so half the width and
            // depth give the corners: tunnel A yields (28.2, 0, 89) and (58, 0, 91.5). Treating
            // them as minimum and maximum relies on the room not being rotated.
            var min = t.Frame.ToWorld(V(-t.Width * 0.5f, 0f, -t.Depth * 0.5f));
            var max = t.Frame.ToWorld(V(t.Width * 0.5f, 0f, t.Depth * 0.5f));
            bool alongX = t.Width > t.Depth;
            if (alongX)
            {
                Box(t, _p.Pipe, V(min.X, 2.5f, max.Z - 0.25f), V(max.X, 2.7f, max.Z - 0.05f));
                Box(t, _p.Metal, V(min.X, 2.2f, min.Z + 0.05f), V(max.X, 2.25f, min.Z + 0.35f));
                // Lamps start 4 in from the low end and repeat every 10: tunnel A gets x = 32.2,
                // 42.2 and 52.2.
                for (float x = min.X + 4f; x < max.X; x += 10f) Lamp(t, "Tunnel sodium", V(x, 2.6f, (min.Z + max.Z) * 0.5f), Palette.Sodium, 1.1f, 8f);
            }
            else
            {
                Box(t, _p.Pipe, V(max.X - 0.25f, 2.5f, min.Z), V(max.X - 0.05f, 2.7f, max.Z));
                Box(t, _p.Metal, V(min.X + 0.05f, 2.2f, min.Z), V(min.X + 0.35f, 2.25f, max.Z));
                // The short tunnel D gets a single lamp, at z = 133.4, since the next would fall
                // past its end at 142.
                for (float z = min.Z + 4f; z < max.Z; z += 10f) Lamp(t, "Tunnel sodium", V((min.X + max.X) * 0.5f, 2.6f, z), Palette.Sodium, 1.1f, 8f);
            }
        }
        Lamp(j, "Junction lamp", V(59.7f, 2.6f, 90.5f), Palette.Sodium, 1.0f, 7f);
        Lamp(dead, "Dead end red", V(59.7f, 2.5f, 81f), Palette.EmergencyRed, 0.9f, 6f);
        // Three blocks lie on the floor (centre 0.4, height 0.8) and i / 3 lifts the last two to
        // 1.0, so they sink 0.2 into the lower row. Each is turned 15 degrees more than the one
        // before.
        for (int i = 0; i < 5; i++) Turned(dead, _p.Concrete, V(59.2f + (i % 3) * 0.5f, 0.4f + (i / 3) * 0.6f, 80.8f + i * 0.3f), V(0.9f, 0.8f, 0.7f), 15f * i, solid: true);
        // The fallen pipe across tunnel B: jump it.
        b.Prop("Fallen pipe", s_cylinder, _p.Pipe, L(b, V(59.7f, 0.28f, 109f)), 0f, V(0.55f, 2.5f, 0.55f)).Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
        // The collider fills the tunnel's full width, so there is no way round the pipe, and at
        // 0.55 it is as high as the pipe is thick.
        b.Solid(L(b, V(58.45f, 0f, 108.75f)), L(b, V(60.95f, 0.55f, 109.25f)));
        Lamp(c1, "Corner lamp", V(59.7f, 2.6f, 127.7f), Palette.Sodium, 1.0f, 6f);
        Lamp(d1, "Corner lamp D", V(87.7f, 2.6f, 127.7f), Palette.Sodium, 1.0f, 6f);
        Lamp(lift, "Lift bulb", V(87.7f, 2.9f, 143.7f), Palette.TubeWhite, 0.9f, 5f);
        Box(lift, _p.Board, V(88.95f, 1.1f, 143.3f), V(89.2f, 1.6f, 143.9f));
        // The amber button stands 0.02 proud of the panel. Its centre, height 1.45 and z = 143.6,
        // is what "Target lift panel" in Points aims at, so move both together.
        Box(lift, _look.Amber, V(88.93f, 1.4f, 143.5f), V(88.95f, 1.5f, 143.7f));
    }
}
