using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using static Hollowlight.Content.Chapters.Chapter1Layout;

namespace Hollowlight.Content.Chapters;

// The wing's dressing beyond its mechanisms: the resort's signs and faded posters, furniture, stains and the lamps
// that make each room's pools of light. Solid furniture is recorded as an obstacle of the characters' walkable area.
internal sealed partial class Wing
{
    private static readonly Rgba Neon = Rgba.FromHex("#ff7a3c");
    private static readonly Rgba ResortInk = Rgba.FromHex("#e8c98a");

    private void DressTheWing()
    {
        DressReceptionMore();
        DressWashroomsMore();
        DressFirstAidMore();
        DressAtriumMore();
        DressServiceMore();
        DressMusicAndOfficeMore();
        DressHallAndChaseMore();
    }

    /// <summary>A solid piece of furniture's footprint (world), kept off the characters' walkable area.</summary>
    private void Footprint(float x0, float z0, float x1, float z1, float height = 1f)
        => _obstacles.Add((V(MathF.Min(x0, x1), 0f, MathF.Min(z0, z1)), V(MathF.Max(x0, x1), height, MathF.Max(z0, z1))));

    /// <summary>A floor point of <paramref name="room"/> in its own frame, from world x and z.</summary>
    private Vector3 F(string room, float x, float z) => L(room, x, 0f, z);

    private void DressReceptionMore()
    {
        const string r = "Reception";
        var room = R(r);
        // The resort's name over the shutter, in its old warm letters; the welcome over the chained way in.
        room.Sign(Side.North, -4.2f, 3.6f, "HOLLOWLIGHT  RESORT", ResortInk, 0.34f, 4.2f);
        room.Sign(Side.South, 4.6f, 3.3f, "WELCOME  -  ENJOY YOUR STAY", ResortInk, 0.16f, 3.4f);
        room.Sign(Side.West, -1f, 3f, "WASHROOMS", Palette.SignInk, 0.13f, 1.5f);
        room.Sign(Side.East, 1f, 3f, "FIRST AID", Rgba.FromHex("#ff8a7a"), 0.13f, 1.4f);
        // Faded posters of the good years along the side walls.
        room.Poster(Side.West, 2.2f, 1.75f, 0.8f, design: 1, tilt: 3f);
        room.Poster(Side.West, -3.6f, 1.7f, 0.8f, design: 2);
        room.Poster(Side.East, -3.4f, 1.75f, 0.8f, design: 1, tilt: -4f);
        room.Poster(Side.East, 3.4f, 1.7f, 0.8f, design: 2);
        // Pigeonholes behind the desk, a luggage trolley left by the west wall, dead palms in the corners.
        room.Shelf(F(r, 3.6f, 4.55f), 180f, 2f, 2.2f, 5, seed: 3);
        Footprint(2.55f, 4.3f, 4.65f, 4.8f, 2.2f);
        room.Crate(F(r, -5.9f, 2.2f), 12f, new Vector3(0.7f, 0.45f, 0.5f));
        room.Crate(F(r, -5.8f, 2.3f) + V(0f, 0.45f, 0f), -8f, new Vector3(0.55f, 0.35f, 0.4f));
        Footprint(-6.4f, 1.8f, -5.4f, 2.7f);
        Planter(r, V(-6.3f, 0f, 4.3f));
        Planter(r, V(6.3f, 0f, 4.3f));
        room.Chair(F(r, 3.4f, -1.6f), 140f, tipped: true);
        Footprint(3f, -2.1f, 3.8f, -1.2f, 0.5f);
        room.Stain(-2.8f, -1.2f, 1.6f, 20f);
        room.Stain(4.2f, 2.4f, 1.1f);
        room.Stain(0.8f, -3.6f, 0.9f, 60f);
        room.Stain(-5.2f, -3.8f, 1.3f);
        // Pools: the desk's warm lamp, sodium along the posters, the first-aid door's sick light.
        room.Box(_p.GlowFor(Warm), L(r, 1.05f, 1.08f, 1.25f), L(r, 1.25f, 1.5f, 1.45f));
        room.Lamp("Desk lamp", L(r, 1.15f, 1.6f, 1.35f), Warm, 0.55f, 4.5f);
        room.Lamp("Poster wall west", L(r, -5.6f, 2.8f, -1f), Palette.Sodium, 0.35f, 5.5f);
        room.Lamp("First-aid door", L(r, 6.2f, 2.6f, -1f), Palette.SickGreen, 0.3f, 4f);
        room.Lamp("Before the desk", L(r, 0f, 2.8f, -1.2f), Palette.Sodium, 0.3f, 5f);
    }

    private void DressWashroomsMore()
    {
        const string lobby = "WashroomLobby", wc = "Washroom";
        var l = R(lobby);
        // Basins in the counter, their taps; a wet-floor sign left out; the jammed door's sign.
        for (int i = 0; i < 3; i++)
        {
            float x = -12.2f + i * 1.6f;
            l.Box(_p.Pit, L(lobby, x - 0.3f, 0.9f, 1.6f), L(lobby, x + 0.3f, 0.955f, 1.9f));
            l.Box(_p.Metal, L(lobby, x - 0.03f, 0.95f, 1.88f), L(lobby, x + 0.03f, 1.15f, 1.95f));
        }
        l.Sign(Side.West, 0f, 2.45f, "WC", Palette.SignInk, 0.16f, 0.6f);
        l.Poster(Side.East, 1.6f, 1.7f, 0.6f, design: 0, tilt: -2f);
        var yellow = _p.Variant(_p.Metal, "Wet floor sign", Rgba.FromHex("#d8b020"), 0.5f);
        l.BoxTurned(yellow, F(lobby, -9.2f, -2.6f) + V(0f, 0.32f, 0.08f), new Vector3(0.35f, 0.62f, 0.02f), 20f);
        l.BoxTurned(yellow, F(lobby, -9.2f, -2.6f) + V(0f, 0.32f, -0.08f), new Vector3(0.35f, 0.62f, 0.02f), -20f);
        l.Stain(-0.8f, -1.8f, 1.2f);
        l.Stain(1.6f, 0.6f, 0.8f, 40f);
        l.Lamp("Door glow", L(lobby, -12.4f, 2.4f, -1f), Palette.SickGreen, 0.3f, 3.5f);
        // Stall doors hanging open, the cisterns' pipes, puddles.
        var w = R(wc);
        for (int i = 0; i < 3; i++)
        {
            float x = -17.9f + i * 1.5f;
            w.BoxTurned(_p.Locker, F(wc, x + 0.35f, 0.35f) + V(0f, 1.05f, 0f), new Vector3(0.6f, 1.8f, 0.04f), 60f + i * 12f);
            w.Box(_p.Pipe, L(wc, x - 0.02f, 1.2f, 1.92f), L(wc, x + 0.02f, 2.6f, 1.96f));
        }
        w.Stain(-0.6f, -1.4f, 1.4f);
        w.Stain(1.4f, -2.2f, 0.9f, 30f);
        w.Poster(Side.South, 0.8f, 1.7f, 0.55f, design: 2, tilt: 5f);
        w.Lamp("Stall glow", L(wc, -17.2f, 2.4f, 0.6f), Palette.SickGreen, 0.3f, 4f);
    }

    private void DressFirstAidMore()
    {
        const string r = "FirstAid";
        var room = R(r);
        // The bed's pillow and blanket, a drip stand, a desk with its papers, a chart on the wall.
        room.Box(_p.Paper, L(r, 8.1f, 0.8f, 1.05f), L(r, 8.7f, 0.95f, 2.15f));
        room.Box(_p.Variant(_p.Fabric, "Blanket", Rgba.FromHex("#6a7c88")), L(r, 8.8f, 0.8f, 1f), L(r, 10f, 0.86f, 2.2f));
        room.Box(_p.Metal, L(r, 10.35f, 0f, 2.45f), L(r, 10.4f, 1.9f, 2.5f));
        room.Box(_p.Glass, L(r, 10.25f, 1.5f, 2.4f), L(r, 10.5f, 1.8f, 2.55f));
        room.Table(F(r, 8.4f, -3.6f), 0f, new Vector2(1.3f, 0.7f));
        Footprint(7.75f, -3.95f, 9.05f, -3.25f, 0.8f);
        room.Box(_p.Paper, L(r, 8.1f, 0.76f, -3.8f), L(r, 8.6f, 0.78f, -3.45f));
        room.Chair(F(r, 8.5f, -2.8f), 200f);
        Footprint(8.2f, -3.1f, 8.8f, -2.5f, 0.8f);
        room.Poster(Side.West, -2.6f, 1.7f, 0.6f, design: 0);
        room.Sign(Side.North, 0.8f, 2.4f, "+  FIRST AID  +", Rgba.FromHex("#ff8a7a"), 0.13f, 1.6f);
        room.Stain(0.6f, -1f, 1f);
        room.Lamp("Desk pool", L(r, 8.4f, 1.8f, -3.5f), Palette.TubeWhite, 0.3f, 3f);
    }

    private void DressAtriumMore()
    {
        const string hall = "AtriumHall", court = "AtriumCourt";
        var h = R(hall);
        h.Sign(Side.South, -3.6f, 3.6f, "WELCOME TO HOLLOWLIGHT", ResortInk, 0.28f, 4.6f);
        // The kiosk's own name in neon over its counter.
        var kiosk = new GameObject("Kiosk sign", h.Root.Transform);
        kiosk.Transform.SetPositionAndRotation(V(-6.85f, 2.62f, 7.4f), Facing(90f));
        var word = kiosk.AddComponent<TextMesh>();
        word.Text = "TICKETS";
        word.CharacterSize = 0.22f;
        word.Color = KioskPink;
        word.Alignment = TextAlignment.Center;
        word.Unlit = true;
        h.Poster(Side.East, 0.4f, 1.9f, 0.9f, design: 1);
        h.Poster(Side.East, -1.6f, 1.8f, 0.9f, design: 2, tilt: 4f);
        h.Poster(Side.West, 1.2f, 3.4f, 0.9f, design: 2);
        h.Stain(3.5f, -1.6f, 1.8f);
        h.Stain(-3f, 1.8f, 1.2f, 45f);
        h.Stain(6.5f, 2f, 1f);
        h.Lamp("Kiosk counter", L(hall, -6.2f, 1.6f, 7.4f), Palette.Sodium, 0.35f, 4f);
        // The court: the light board's niche framed and named, the balcony's railing, the staff door's sign.
        var c = R(court);
        c.Box(_p.Trim, L(court, 9.85f, 0.6f, 15.3f), L(court, 9.98f, 2.5f, 15.4f));
        c.Box(_p.Trim, L(court, 9.85f, 0.6f, 17.6f), L(court, 9.98f, 2.5f, 17.7f));
        c.Box(_p.Trim, L(court, 9.85f, 2.4f, 15.3f), L(court, 9.98f, 2.5f, 17.7f));
        var plaque = new GameObject("Board plaque", c.Root.Transform);
        plaque.Transform.SetPositionAndRotation(V(9.7f, 2.62f, 16.5f), Facing(-90f));
        var name = plaque.AddComponent<TextMesh>();
        name.Text = "THE LIGHT BOARD";
        name.CharacterSize = 0.1f;
        name.Color = ResortInk;
        name.Alignment = TextAlignment.Center;
        name.Unlit = true;
        for (int i = 0; i < 4; i++) c.Box(_p.Metal, L(court, -7.45f, 3.6f, 18.6f + i * 0.8f), L(court, -7.37f, 4.55f, 18.66f + i * 0.8f));
        c.Sign(Side.North, 7f, 2.95f, "STAFF ONLY", Palette.SignInk, 0.1f, 0.9f);
        c.Stain(-2f, -0.6f, 1.6f);
        c.Stain(5.5f, 2.6f, 1.2f, 30f);
        c.Lamp("Balcony", L(court, -8.6f, 5.6f, 19.8f), Palette.Sodium, 0.4f, 5f);
    }

    private void DressServiceMore()
    {
        const string s1 = "StaffCorridor", s2 = "StaffCorridorNorth", plate = "PlateRoom", gap = "CollapsedCorridor";
        R(s1).Sign(Side.West, -1.9f, 1.9f, "SERVICE LIFT  ->", Palette.SignInk, 0.09f, 1.1f);
        R(s1).Stain(0.3f, -1.2f, 0.9f);
        R(s2).Poster(Side.West, -2f, 1.6f, 0.55f, design: 0, tilt: 6f);
        R(s2).Stain(-0.2f, 1.8f, 1f);
        R(s2).Lamp("North end", L(s2, 7.9f, 2.5f, 38.6f), Palette.Sodium, 0.45f, 5f);
        // The plate room: stencilled words on the floor by the plate and on the grate's lintel.
        var p = R(plate);
        p.Sign(Side.North, 0f, 2.15f, "ACCESS DUCT", Palette.HintInk, 0.1f, 1.2f);
        p.Stain(2.2f, -2f, 1.3f);
        p.Lamp("Plate pool", L(plate, 7f, 2.9f, 44.4f), Palette.Sodium, 0.5f, 4.5f);
        // The collapsed corridor: a warning on the near wall, the far side's way lit.
        var g = R(gap);
        g.Sign(Side.North, -3.2f, 2.3f, "DANGER  -  FLOOR UNSAFE", Rgba.FromHex("#ff6a50"), 0.1f, 2.2f);
        g.Lamp("Far end", L(gap, 23.6f, 2.6f, 43.6f), Palette.TubeWhite, 0.4f, 5f);
    }

    private void DressMusicAndOfficeMore()
    {
        const string m = "MusicRoom", n = "NorthCorridor", o = "GuardOffice";
        var music = R(m);
        music.Sign(Side.West, 3.4f, 3.6f, "THE LITTLE THEATRE", ResortInk, 0.22f, 3.4f);
        music.Poster(Side.North, -3.4f, 2.2f, 0.9f, design: 2);
        music.Poster(Side.North, 0.4f, 2.1f, 0.9f, design: 1, tilt: -3f);
        music.Stain(-1.4f, 3f, 1.4f);
        music.Chair(F(m, 26.8f, 39.2f), 210f, tipped: true);
        Footprint(26.4f, 38.8f, 27.3f, 39.7f, 0.5f);
        music.Lamp("Music box", L(m, 31.9f, 1.4f, 47.1f), Warm, 0.35f, 3f);
        R(n).Sign(Side.East, -8.8f, 1.9f, "SECURITY  -  FREIGHT", Palette.SignInk, 0.09f, 1.3f);
        R(n).Stain(-0.3f, 6f, 1f);
        R(n).Stain(0.4f, -4f, 0.8f, 50f);
        R(o).Poster(Side.North, 1.2f, 1.7f, 0.6f, design: 0);
        R(o).Table(F(o, 36.3f, 24.6f), 90f, new Vector2(0.9f, 0.6f));
        Footprint(36f, 24.15f, 36.6f, 25.05f, 0.8f);
        R(o).Stain(0.6f, -0.8f, 0.9f);
    }

    private void DressHallAndChaseMore()
    {
        const string h = "FreightHall", w = "LoadingWest", nth = "LoadingNorth", mt = "Maintenance", c = "ControlRoom";
        var hall = R(h);
        hall.Sign(Side.East, 0f, 4.6f, "FREIGHT LIFT  -  2000 KG", Palette.HintInk, 0.16f, 3f);
        hall.Sign(Side.West, 4.2f, 3.5f, "LOADING", Palette.SignInk, 0.14f, 1.6f);
        hall.Box(_p.Hazard, L(h, 44.6f, 0f, 11.6f), L(h, 45.7f, 0.01f, 16f));
        hall.Stain(-2f, 1f, 2f);
        hall.Stain(3f, -3.5f, 1.6f, 70f);
        hall.Lamp("West exit pool", L(h, 33.4f, 3f, 18f), Palette.SickGreen, 0.45f, 5f);
        // The lift's mouth: steel posts and a striped header, its beacons' housings, a gantry over the floor.
        hall.Box(_p.Metal, L(h, 45.5f, 0f, 12.3f), L(h, 45.8f, 3.2f, 12.6f));
        hall.Box(_p.Metal, L(h, 45.5f, 0f, 15f), L(h, 45.8f, 3.2f, 15.3f));
        hall.Box(_p.Hazard, L(h, 45.45f, 2.7f, 12.3f), L(h, 45.8f, 3.2f, 15.3f));
        foreach (float z in new[] { 11.8f, 15.8f })
        {
            hall.Box(_p.GlowFor(Palette.EmergencyRed), L(h, 45.55f, 3.05f, z - 0.12f), L(h, 45.8f, 3.35f, z + 0.12f));
            hall.Box(_p.Metal, L(h, 45.5f, 2.95f, z - 0.16f), L(h, 45.8f, 3.05f, z + 0.16f));
        }
        for (int i = 0; i < 3; i++) hall.Box(_p.Metal, L(h, 32f, 5.3f, 9f + i * 4f), L(h, 45.6f, 5.55f, 9.3f + i * 4f));
        hall.Box(_p.Metal, L(h, 38.7f, 3.4f, 13.05f), L(h, 38.76f, 5.3f, 13.11f));
        hall.Box(_p.Metal, L(h, 38.55f, 3.25f, 12.95f), L(h, 38.9f, 3.4f, 13.2f));
        // Pallets and a tipped trolley by the crates; a work lamp over them.
        hall.Crate(F(h, 36.5f, 9.6f), 8f, new Vector3(1.2f, 0.15f, 1f));
        hall.Crate(F(h, 36.5f, 9.6f) + V(0f, 0.15f, 0f), -4f, new Vector3(1f, 0.8f, 0.8f));
        Footprint(35.8f, 9f, 37.2f, 10.2f);
        hall.Lamp("Crates work lamp", L(h, 35f, 3.2f, 8.6f), Palette.SodiumWarm, 0.45f, 6f);
        hall.Poster(Side.West, -3.4f, 1.8f, 0.8f, design: 1, tilt: 3f);
        R(w).Stain(0f, 0.2f, 1.2f);
        R(w).Crate(F(w, 29.6f, 19f), 0f, new Vector3(1f, 0.15f, 0.7f));
        Footprint(29.1f, 18.6f, 30.1f, 19.4f, 0.2f);
        R(w).Sign(Side.North, -2f, 2.3f, "DOCK  B", Palette.SignInk, 0.1f, 1f);
        R(nth).Stain(0.1f, -3f, 1f);
        R(nth).Lamp("Midway", L(nth, 21.5f, 2.7f, 26f), Palette.Sodium, 0.4f, 4.5f);
        var mr = R(mt);
        mr.Sign(Side.South, -0.4f, 2.3f, "FUSES", Palette.HintInk, 0.1f, 0.8f);
        mr.Poster(Side.West, 0.8f, 1.6f, 0.6f, design: 0, tilt: 4f);
        mr.Stain(1f, -1f, 1.3f);
        var ctl = R(c);
        ctl.Sign(Side.North, 2f, 2.3f, "LIFT CONTROL", Palette.SignInk, 0.1f, 1.4f);
        ctl.Stain(-1f, 0.6f, 1f);
        // Monitors over the consoles, dead but one; the operator's chair pushed back.
        ctl.Box(_p.Metal, L(c, 12.3f, 0.9f, 21.7f), L(c, 13.3f, 1.5f, 21.9f));
        ctl.Box(_p.Metal, L(c, 15.9f, 0.9f, 21.7f), L(c, 16.9f, 1.5f, 21.9f));
        ctl.Box(_p.Glow(Rgba.FromHex("#2a6a8a"), "Live monitor"), L(c, 15.98f, 0.98f, 21.9f), L(c, 16.82f, 1.42f, 21.91f));
        ctl.Chair(F(c, 16.4f, 23f), 170f);
        Footprint(16.1f, 22.7f, 16.7f, 23.3f, 0.8f);
    }
}
