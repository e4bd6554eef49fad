using System.Numerics;
using Hollowlight.Content.Kit;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Chapters;

/// <summary>
/// The show wing's dressing beyond the shells: what makes each room the room it is (the stage's proscenium, wings
/// and battens, the bar's bottles, chairs and hanging lamps, the cloakroom's coats, the cellar's barrels, the box's
/// chairs, the ride's animatronic aliens and stars, the tunnels' valves and painted arrows toward the lift). Static
/// geometry merged into each room; what a body bumps is solid, and nothing stands on the ways the walkthrough takes.
/// </summary>
internal sealed partial class Chapter2Builder
{
    private DressLooks? _dress;

    private sealed class DressLooks
    {
        public readonly Material Gold, Drape, BottleGreen, BottleAmber, BottleClear, Mirror, Star, Shade, Bulb, Coat, CoatB, Barrel, Hoop, Shell, ShellSuit, ShellEye, Arrow, Chalk, Steel, Rope, Sand, Tape;

        public DressLooks(Palette p)
        {
            Gold = p.Variant(p.Metal, "Gilt", Rgba.FromHex("#a08040"), 0.35f);
            Drape = p.Variant(p.Fabric, "Black drape", Rgba.FromHex("#141016"), 1f);
            BottleGreen = new Material("Bottle green") { BaseColor = Rgba.FromHex("#2f6a3a"), Emission = Rgba.FromHex("#0a2010"), Roughness = 0.1f };
            BottleAmber = new Material("Bottle amber") { BaseColor = Rgba.FromHex("#8a5a20"), Emission = Rgba.FromHex("#201004"), Roughness = 0.1f };
            BottleClear = new Material("Bottle clear") { BaseColor = Rgba.FromHex("#9aa8b0"), Emission = Rgba.FromHex("#101418"), Roughness = 0.05f };
            Mirror = new Material("Bar mirror") { BaseColor = Rgba.FromHex("#3a4450"), Roughness = 0.05f };
            Star = new Material("Painted star") { BaseColor = Rgba.FromHex("#d8e4ff"), Emission = Rgba.FromHex("#a8c0ff") * 0.9f, Unlit = true };
            Shade = p.Variant(p.Metal, "Lamp shade", Rgba.FromHex("#2a2018"), 0.5f);
            Bulb = new Material("Warm bulb") { BaseColor = Rgba.FromHex("#ffd8a0"), Emission = Rgba.FromHex("#ffb060") * 1.2f, Unlit = true };
            Coat = p.Variant(p.Fabric, "Coat", Rgba.FromHex("#2c3038"), 0.95f);
            CoatB = p.Variant(p.Fabric, "Coat brown", Rgba.FromHex("#4a3428"), 0.95f);
            Barrel = p.Variant(p.Wood, "Barrel", Rgba.FromHex("#5a3a22"), 0.75f);
            Hoop = p.Variant(p.Metal, "Hoop", Rgba.FromHex("#2a2a2c"), 0.4f);
            Shell = new Material("Animatronic skin") { BaseColor = Rgba.FromHex("#b8c4bc"), Roughness = 0.6f };
            ShellSuit = new Material("Animatronic suit") { BaseColor = Rgba.FromHex("#4a5860"), Roughness = 0.5f };
            ShellEye = new Material("Animatronic eye") { BaseColor = Rgba.FromHex("#3a8a50"), Emission = Rgba.FromHex("#30a050") * 0.6f, Unlit = true };
            Arrow = new Material("Painted arrow") { BaseColor = Rgba.FromHex("#e8c040"), Emission = Rgba.FromHex("#403008"), Roughness = 0.8f };
            Chalk = new Material("Chalk") { BaseColor = Rgba.FromHex("#d8d8d0"), Roughness = 0.95f };
            Steel = p.Variant(p.Metal, "Brushed steel", Rgba.FromHex("#7a848a"), 0.3f);
            Rope = p.Variant(p.Fabric, "Rope", Rgba.FromHex("#8a7a5a"), 0.95f);
            Sand = p.Variant(p.Fabric, "Sandbag", Rgba.FromHex("#6a5a40"), 1f);
            Tape = new Material("Spike tape") { BaseColor = Rgba.FromHex("#d0c040"), Roughness = 0.7f };
        }
    }

    /// <summary>Every room's dressing, after its shell's openings are cut.</summary>
    private void Dress()
    {
        _dress = new DressLooks(_p);
        DressBackstage();
        DressStage();
        DressKitchenAndBar();
        DressCupRooms();
        DressQueueAndHall();
        DressExitAndTunnels();
        HintAnchors();
    }

    private DressLooks D => _dress!;

    /// <summary>
    /// The eye points of the hint offers' pictures, one anchor per picture index ("Hint0".."Hint7"), turned the way
    /// each looks (yaw, then pitch, down positive): 0 the laser passage, 1 the costume store's aisle to the trunk with
    /// a fuse, 2 the vent's latch over the stage's crates, 3 the cup tray on the counter, 4 a long tunnel (the sprint
    /// offers), 5 the tables and their cards, 6 the jester under the booth, 7 the exit corridor toward the star's door.
    /// </summary>
    public static readonly (Vector3 Eye, float Yaw, float Pitch)[] HintViews =
    [
        (new(-5f, 1.62f, 14.5f), -90f, 4f),
        (new(-26.7f, 1.8f, 9.6f), -91f, 9f),
        (new(-11f, 1.62f, 21.5f), -7f, -20f),
        (new(10.4f, 1.62f, 38.9f), -120f, 14f),
        (new(59.7f, 1.62f, 95.5f), 0f, 2f),
        (new(10f, 1.62f, 38.2f), 62f, 14f),
        (new(33f, 1.62f, 72.5f), 90f, -12f),
        (new(26f, 1.62f, 91.5f), 0f, -2f),
    ];

    private void HintAnchors()
    {
        for (int i = 0; i < HintViews.Length; i++)
        {
            var (eye, yaw, pitch) = HintViews[i];
            var anchor = _level.AddAnchor(Art.HintPictures.Anchor(i), eye, yaw);
            anchor.Transform.Rotation = Quaternions.Euler(pitch, yaw, 0f);
        }
    }

    // ----- little helpers in world metres -----

    private static void Cyl(KitRoom room, Material m, Vector3 centre, float radius, float height)
        => room.Kit.Cylinder(m, centre, radius, height, Quaternion.Identity);

    private static void CylAlong(KitRoom room, Material m, Vector3 centre, float radius, float length, bool alongX)
        => room.Kit.Cylinder(m, centre, radius, length, alongX ? Quaternions.Euler(0f, 0f, 90f) : Quaternions.Euler(90f, 0f, 0f));

    private static void Ball(KitRoom room, Material m, Vector3 centre, Vector3 size)
        => room.Kit.Merge(m, s_sphere, centre, Quaternion.Identity, size);

    private static TextMesh Words(KitRoom room, string text, Vector3 at, float yaw, float size, Rgba colour)
    {
        var go = new GameObject("Sign " + text.Split('\n')[0], room.Root.Transform);
        go.Transform.SetPositionAndRotation(at, Quaternions.Euler(0f, yaw, 0f));
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Alignment = TextAlignment.Center;
        t.Color = colour;
        t.Unlit = true;
        return t;
    }

    /// <summary>A painted arrow on a wall (the wall's face at <paramref name="at"/>, facing <paramref name="facing"/>), pointing <paramref name="right"/> or left of someone reading it.</summary>
    private void WallArrow(KitRoom room, Vector3 at, float facing, bool right, string? label = null)
    {
        var rot = Quaternions.Euler(0f, facing, 0f);
        var across = Vector3.Transform(Vector3.UnitX, rot) * (right ? -1f : 1f);
        var normal = Vector3.Transform(Vector3.UnitZ, rot);
        var c = at + normal * 0.015f;
        // Shaft and head, flat on the wall.
        room.BoxTurned(D.Arrow, L(room, c - across * 0.15f), new Vector3(0.6f, 0.09f, 0.01f), facing);
        room.BoxTurned(D.Arrow, L(room, c + across * 0.18f + new Vector3(0f, 0.07f, 0f)), new Vector3(0.24f, 0.07f, 0.012f), facing + (right ? 35f : -35f));
        room.BoxTurned(D.Arrow, L(room, c + across * 0.18f - new Vector3(0f, 0.07f, 0f)), new Vector3(0.24f, 0.07f, 0.012f), facing - (right ? 35f : -35f));
        if (label is not null) Words(room, label, c + new Vector3(0f, 0.28f, 0f) + normal * 0.01f, facing + 180f, 0.09f, Rgba.FromHex("#e8c040"));
    }

    // A pale, many-eyed animatronic from the ride's show: seated or standing, its dead eyes still faintly lit.
    private void Animatronic(KitRoom room, Vector3 feet, float yaw, bool seated, float scale = 1f)
    {
        var rot = Quaternions.Euler(0f, yaw, 0f);
        Vector3 At(float x, float y, float z) => feet + Vector3.Transform(new Vector3(x, y, z) * scale, rot);
        float hip = seated ? 0.5f : 0.9f;
        if (seated)
        {
            room.BoxTurned(D.ShellSuit, L(room, At(0f, hip - 0.05f, 0.22f)), new Vector3(0.34f, 0.14f, 0.46f) * scale, yaw);
            room.BoxTurned(D.ShellSuit, L(room, At(0f, 0.25f, 0.44f)), new Vector3(0.3f, 0.5f, 0.12f) * scale, yaw);
        }
        else
        {
            room.BoxTurned(D.ShellSuit, L(room, At(-0.1f, 0.45f, 0f)), new Vector3(0.12f, 0.9f, 0.12f) * scale, yaw);
            room.BoxTurned(D.ShellSuit, L(room, At(0.1f, 0.45f, 0f)), new Vector3(0.12f, 0.9f, 0.12f) * scale, yaw);
        }
        Cyl(room, D.ShellSuit, At(0f, hip + 0.35f, 0f), 0.2f * scale, 0.7f * scale);
        Cyl(room, D.Shell, At(0f, hip + 0.76f, 0f), 0.06f * scale, 0.14f * scale);
        var head = At(0f, hip + 1.02f, 0.02f);
        Ball(room, D.Shell, head, new Vector3(0.48f, 0.58f, 0.5f) * scale);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 3; i++)
            {
                float a = (i - 1) * 28f * Quaternions.Deg2Rad;
                var eye = head + Vector3.Transform(new Vector3(MathF.Sin(a) * 0.23f, -0.05f + row * 0.13f, MathF.Cos(a) * 0.23f) * scale, rot);
                Ball(room, D.ShellEye, eye, new Vector3(row == 0 ? 0.07f : 0.05f) * scale);
            }
        // Arms resting forward, and a jaw of bare metal where the skin has split.
        foreach (float side in new[] { -1f, 1f })
            room.BoxTurned(D.Shell, L(room, At(side * 0.26f, hip + 0.4f, 0.18f)), new Vector3(0.08f, 0.08f, 0.45f) * scale, yaw);
        room.BoxTurned(_p.Metal, L(room, At(0f, hip + 0.86f, 0.2f)), new Vector3(0.16f, 0.05f, 0.08f) * scale, yaw);
    }

    // ----- the backstage corridor, the laser passage, the prop room -----

    private void DressBackstage()
    {
        var corridor = Room("Backstage");
        corridor.CeilingGrid();
        corridor.Stain(-0.6f, -3f, 1.2f, 20f);
        corridor.Stain(0.8f, 4.5f, 0.9f, 70f);
        // The way on is the west door at the corridor's end: a stage sign over it and an arrow on the end wall.
        Words(corridor, "STAGE", V(-1.95f, 2.74f, 14.5f), -90f, 0.14f, Palette.SignInk);
        Box(corridor, _p.Board, V(-1.99f, 2.64f, 13.9f), V(-1.96f, 2.96f, 15.1f));
        WallArrow(corridor, V(0.3f, 1.6f, 15.98f), 180f, right: false, "STAGE");
        // A call board of old show sheets, a fire bucket, a coil of cable.
        Box(corridor, _p.Board, V(1.97f, 1.2f, 8.2f), V(2f, 2f, 9.4f));
        for (int i = 0; i < 4; i++) Box(corridor, _p.Paper, V(1.955f, 1.35f + (i % 2) * 0.32f, 8.35f + (i / 2) * 0.5f), V(1.965f, 1.6f + (i % 2) * 0.32f, 8.7f + (i / 2) * 0.5f));
        Cyl(corridor, _look.Blood, V(-1.7f, 0.2f, 9.5f), 0.16f, 0.4f);
        Cyl(corridor, _p.Trim, V(-1.55f, 0.08f, 11.4f), 0.35f, 0.16f);

        var passage = Room("LaserPassage");
        passage.Pipe(Side.South, 2.6f);
        Words(passage, "DANGER\nLASER", V(-8.2f, 2.2f, 13.05f), 180f, 0.09f, Palette.Danger);
        Box(passage, _p.Board, V(-8.7f, 2.0f, 13.01f), V(-7.7f, 2.5f, 13.04f));
        passage.Stain(5.5f, 0.2f, 0.9f, 10f);

        var prop = Room("PropRoom");
        prop.CeilingGrid(1.4f);
        // A moon from an old revue, leaning on the wall; a stack of chairs; a prop cart with a crown and masks.
        Ball(prop, _look.Planet, V(-19.3f, 1.05f, 16.9f), new Vector3(1.9f, 1.9f, 0.5f));
        for (int i = 0; i < 4; i++) prop.Chair(L(prop, V(-24.6f, i * 0.47f, 10.7f)), 0f);
        Box(prop, _p.Metal, V(-21.2f, 0.55f, 12.6f), V(-19.9f, 0.6f, 13.6f), solid: true);
        Box(prop, _p.Metal, V(-21.15f, 0f, 12.65f), V(-21.1f, 0.55f, 13.55f));
        Box(prop, _p.Metal, V(-20f, 0f, 12.65f), V(-19.95f, 0.55f, 13.55f));
        Ball(prop, _look.Brass, V(-20.6f, 0.7f, 13f), new Vector3(0.3f, 0.2f, 0.3f));
        Ball(prop, _p.Paper, V(-20.2f, 0.68f, 13.3f), new Vector3(0.22f, 0.28f, 0.1f));
        Words(prop, "PROPS", V(-22.5f, 3.1f, 10.03f), 180f, 0.16f, Palette.SignInk);
        prop.Stain(1f, -1f, 1.4f, 40f);
    }

    // ----- the stage: proscenium, wings, battens, backdrop, footlights -----

    private void DressStage()
    {
        var stage = Room("Stage");
        var d = D;
        // The proscenium: a gilt frame round the curtain, a pelmet across its top.
        Box(stage, d.Gold, V(-8.7f, 0f, 18.2f), V(-8.45f, 8.6f, 18.7f));
        Box(stage, d.Gold, V(-8.7f, 0f, 29.5f), V(-8.45f, 8.6f, 30f));
        Box(stage, d.Gold, V(-8.7f, 7.9f, 18.2f), V(-8.45f, 8.6f, 30f));
        Box(stage, _look.Curtain, V(-8.9f, 7.1f, 18.7f), V(-8.7f, 7.9f, 29.5f));
        // Footlights along the curtain's edge.
        Box(stage, _p.Trim, V(-9.6f, 0f, 18.8f), V(-9.1f, 0.18f, 29.4f), solid: true);
        for (float z = 19.2f; z < 29.2f; z += 0.8f) Box(stage, d.Bulb, V(-9.55f, 0.18f, z - 0.08f), V(-9.45f, 0.24f, z + 0.08f));
        // Black legs (the wings' drapes) hanging down each side, clear of the door and the crate stair.
        foreach (float x in new[] { -18.6f, -14.4f, -10.6f })
        {
            Box(stage, d.Drape, V(x - 0.6f, 0.4f, 18.25f), V(x + 0.6f, 8.2f, 18.45f), solid: true);
            if (x < -15f) Box(stage, d.Drape, V(x - 0.6f, 0.4f, 29.2f), V(x + 0.6f, 8.2f, 29.4f), solid: true);
        }
        // Fly battens across the stage with their lamps, the pin rail with its ropes and sandbags on the west wall.
        foreach (float x in new[] { -22.5f, -17.5f, -12.5f })
        {
            CylAlong(stage, _p.Pipe, V(x, 7.3f, 24.1f), 0.05f, 11.6f, alongX: false);
            for (float z = 19.6f; z < 29f; z += 2.4f)
            {
                Cyl(stage, _p.Trim, V(x, 6.95f, z), 0.14f, 0.4f);
                Box(stage, d.Bulb, V(x - 0.1f, 6.72f, z - 0.1f), V(x + 0.1f, 6.76f, z + 0.1f));
            }
        }
        Box(stage, _p.Wood, V(-25.95f, 1.0f, 19.5f), V(-25.6f, 1.15f, 28.5f));
        for (float z = 19.9f; z < 28.4f; z += 0.6f)
        {
            Box(stage, d.Rope, V(-25.72f, 1.15f, z - 0.015f), V(-25.69f, 8.8f, z + 0.015f));
            if (((int)(z * 10f) & 1) == 0) Box(stage, d.Sand, V(-25.8f, 0f, z - 0.18f), V(-25.45f, 0.3f, z + 0.18f));
        }
        // The backdrop on the back wall: a night sky with a ringed planet, and the revue's name.
        Box(stage, _look.Space, V(-25.99f, 1.2f, 19.4f), V(-25.97f, 6.6f, 28.8f));
        for (int i = 0; i < 60; i++)
        {
            float z = 19.6f + (i * 37 % 91) / 10f, y = 1.4f + (i * 53 % 51) / 10f, s = 0.02f + (i % 3) * 0.012f;
            Box(stage, d.Star, V(-25.965f, y - s, z - s), V(-25.96f, y + s, z + s));
        }
        Ball(stage, _look.PlanetB, V(-25.9f, 4.6f, 25.8f), new Vector3(0.2f, 1.6f, 1.6f));
        Box(stage, _look.Brass, V(-25.88f, 4.55f, 24.6f), V(-25.85f, 4.65f, 27f));
        Words(stage, "THE STARLIGHT REVUE", V(-25.94f, 5.9f, 22.6f), -90f, 0.3f, Rgba.FromHex("#f0d890"));
        // Spike marks on the boards, a stage weight, a ladder against the south wall.
        foreach (var (x, z) in new[] { (-17f, 24f), (-20f, 22f), (-14f, 22.5f) })
        {
            Box(stage, d.Tape, V(x - 0.2f, 0.004f, z - 0.02f), V(x + 0.2f, 0.008f, z + 0.02f));
            Box(stage, d.Tape, V(x - 0.02f, 0.004f, z - 0.2f), V(x + 0.02f, 0.008f, z + 0.2f));
        }
        Box(stage, _p.Metal, V(-24.3f, 0f, 18.3f), V(-24.2f, 3.6f, 18.4f));
        Box(stage, _p.Metal, V(-23.6f, 0f, 18.3f), V(-23.5f, 3.6f, 18.4f));
        for (float y = 0.3f; y < 3.5f; y += 0.35f) Box(stage, _p.Metal, V(-24.2f, y, 18.32f), V(-23.6f, y + 0.03f, 18.38f));
        Words(stage, "QUIET PLEASE\nSHOW IN PROGRESS", V(-21.5f, 2.6f, 18.23f), 180f, 0.08f, Palette.Danger);
    }

    // ----- the kitchen and the Starlight Bar -----

    private void DressKitchenAndBar()
    {
        var d = D;
        var kitchen = Room("Kitchen");
        // A range with its hood and pots, a sink, a tall fridge, pans hanging over the pass.
        Box(kitchen, d.Steel, V(4.3f, 0.95f, 34.3f), V(5.8f, 1.0f, 37.7f));
        foreach (float z in new[] { 35f, 36.6f })
        {
            Cyl(kitchen, _p.Metal, V(5f, 1.13f, z), 0.22f, 0.26f);
            Cyl(kitchen, _p.Trim, V(5f, 1.27f, z), 0.23f, 0.02f);
        }
        Box(kitchen, d.Steel, V(4.2f, 2.6f, 34.2f), V(5.95f, 3.2f, 37.8f));
        Box(kitchen, d.Steel, V(4.7f, 3.2f, 35.6f), V(5.4f, 5f, 36.3f));
        Box(kitchen, _p.Metal, V(-1.5f, 0.96f, 34.35f), V(-0.3f, 0.98f, 34.9f));
        Cyl(kitchen, d.Steel, V(-0.9f, 1.25f, 34.35f), 0.03f, 0.55f);
        Box(kitchen, d.Steel, V(-1.95f, 0f, 40.8f), V(-1.1f, 2.1f, 42f), solid: true);
        Box(kitchen, _p.Trim, V(-1.12f, 1.2f, 41.6f), V(-1.08f, 1.7f, 41.65f));
        for (int i = 0; i < 4; i++) Cyl(kitchen, _p.Metal, V(2.2f + i * 0.5f, 2.35f, 43.9f), 0.16f, 0.03f);
        kitchen.Stain(1.5f, -2f, 1.3f, 15f);
        kitchen.Stain(-2.5f, 3f, 0.8f, 60f);
        kitchen.Pipe(Side.North, 4.3f);

        var bar = Room("Bar");
        // The backbar: a mirror behind rows of bottles either side of the kitchen's door, the bar's name over it. The
        // mirror's two halves are one merged piece whose box spans the door: thick enough not to count as a thin plate
        // the walking eye keeps clear of (CameraClearance looks at pieces' boxes), and the bottles stand staggered.
        var bottles = new[] { d.BottleGreen, d.BottleAmber, d.BottleClear };
        foreach (var (z0, z1) in new[] { (35.3f, 39.2f), (40.8f, 43.8f) })
        {
            Box(bar, d.Mirror, V(6.2f, 1.25f, z0 + 0.1f), V(6.32f, 2.95f, z1 - 0.1f));
            for (int shelf = 0; shelf < 4; shelf++)
                for (float z = z0 + 0.15f + (shelf % 2) * 0.2f; z < z1 - 0.1f; z += 0.62f)
                {
                    int i = (int)(z * 10f);
                    if ((i * 7 + shelf * 3) % 5 == 0) continue;
                    float h = 0.22f + ((i + shelf) % 3) * 0.05f;
                    Cyl(bar, bottles[(i + shelf) % 3], V(6.44f + (i % 3) * 0.08f, 1.24f + shelf * 0.45f + h * 0.5f, z), 0.045f, h);
                }
        }
        Words(bar, "STARLIGHT", V(6.3f, 3.5f, 39.5f), -90f, 0.34f, Rgba.FromHex("#ff6ac0"));
        // Chairs at the served tables (the guests sit on the east side), two empty tables with theirs.
        for (int i = 0; i < TableSpots.Length; i++)
        {
            var t = TableSpots[i];
            bar.Chair(L(bar, t + V(0f, 0f, -1.05f)), 0f);
            // The north table's far side is the way into the cloakroom.
            if (i < 2) bar.Chair(L(bar, t + V(0f, 0f, 1.05f)), 180f);
        }
        foreach (var t in new[] { V(20f, 0f, 34.4f), V(17.4f, 0f, 35.2f) })
        {
            Box(bar, _look.Cloth, t + V(-0.5f, 0.72f, -0.5f), t + V(0.5f, 0.76f, 0.5f), solid: true);
            Box(bar, _p.Metal, t + V(-0.04f, 0f, -0.04f), t + V(0.04f, 0.72f, 0.04f));
            Obstacle(t + V(-0.5f, 0f, -0.5f), t + V(0.5f, 0.76f, 0.5f));
            bar.Chair(L(bar, t + V(0.85f, 0f, 0f)), -90f, tipped: t.X > 19f);
            bar.Chair(L(bar, t + V(-0.85f, 0f, 0f)), 90f);
        }
        // Each table's lamp hangs from the ceiling in its shade.
        foreach (var t in TableSpots)
        {
            Box(bar, _p.Trim, t + V(-0.01f, 2.85f, -0.01f), t + V(0.01f, 4.5f, 0.01f));
            Cyl(bar, d.Shade, t + V(0f, 2.72f, 0f), 0.24f, 0.26f);
            Ball(bar, d.Bulb, t + V(0f, 2.58f, 0f), new Vector3(0.12f));
            // A warm pool on the cloth, so each card and dish reads from the counter (baked: free to draw).
            Lamp(bar, "Table lamp", t + V(0f, 2.45f, 0f), Rgba.FromHex("#ffb878"), 0.85f, 3.4f);
        }
        // The counter's end by the tray, under a lamp of its own.
        Cyl(bar, _p.Trim, V(8.6f, 3.9f, 38.2f), 0.01f, 1.2f);
        Cyl(bar, d.Shade, V(8.6f, 3.2f, 38.2f), 0.2f, 0.2f);
        Lamp(bar, "Counter lamp", V(8.6f, 3.0f, 38.2f), Rgba.FromHex("#ffc890"), 0.8f, 3.2f);
        // Framed photographs of old shows, a coat stand, a fallen glass.
        bar.Poster(Side.North, Along(bar, Side.North, V(9f, 0f, 46f)), 2.0f, 0.6f, design: 2);
        bar.Poster(Side.South, Along(bar, Side.South, V(14f, 0f, 32f)), 2.0f, 0.6f, design: 1, tilt: -3f);
        bar.Poster(Side.South, Along(bar, Side.South, V(9.5f, 0f, 32f)), 1.9f, 0.55f, design: 0, tilt: 2f);
        Cyl(bar, _p.Wood, V(21.4f, 0.9f, 45.4f), 0.03f, 1.8f);
        Cyl(bar, _p.Wood, V(21.4f, 0.03f, 45.4f), 0.25f, 0.06f);
        bar.Stain(3f, -4.5f, 1.1f, 25f);
        bar.Stain(-2.5f, 3.5f, 0.7f, 80f);
        bar.CeilingGrid(1.6f);
    }

    // ----- the cloakroom, the cellar, the stage box -----

    private void DressCupRooms()
    {
        var d = D;
        var cloak = Room("Cloakroom");
        // Coat rails along the west wall, coats left on them; the ticket counter by the door.
        Box(cloak, _p.Metal, V(10.35f, 1.75f, 46.8f), V(10.4f, 1.8f, 50.8f));
        for (int i = 0; i < 9; i++)
        {
            float z = 47f + i * 0.42f;
            Box(cloak, i % 3 == 1 ? d.CoatB : d.Coat, V(10.25f, 0.7f, z - 0.16f), V(10.55f, 1.72f, z + 0.16f));
        }
        cloak.Solid(L(cloak, V(10.2f, 0f, 46.8f)), L(cloak, V(10.6f, 1.8f, 50.8f)));
        Box(cloak, _look.BarWood, V(10.8f, 0f, 46.4f), V(12.2f, 1.05f, 46.9f), solid: true);
        Box(cloak, _look.Brass, V(10.75f, 1.05f, 46.35f), V(12.25f, 1.09f, 46.95f));
        for (int i = 0; i < 6; i++) Box(cloak, _p.Paper, V(11f + i * 0.18f, 1.09f, 46.55f), V(11.12f + i * 0.18f, 1.1f, 46.7f));
        Words(Room("Bar"), "CLOAKROOM", V(13f, 2.5f, 45.96f), 0f, 0.12f, Palette.SignInk);
        cloak.Stain(1.5f, 0.5f, 0.8f, 30f);
        // A dim bulb over the rail, so the coats show against the dark before the cup's lamp comes on.
        Lamp(cloak, "Cloak bulb", V(11.3f, 2.7f, 48.6f), Palette.SodiumWarm, 0.45f, 4f);

        var cellar = Room("Cellar");
        // Barrels along the east wall, a wine rack on the west, kegs, pipes under the ceiling.
        for (int i = 0; i < 3; i++)
        {
            var at = V(15.4f, 0.45f, 26.5f + i * 0.85f);
            Cyl(cellar, d.Barrel, at, 0.38f, 0.9f);
            Cyl(cellar, d.Hoop, at + V(0f, 0.28f, 0f), 0.39f, 0.04f);
            Cyl(cellar, d.Hoop, at - V(0f, 0.28f, 0f), 0.39f, 0.04f);
        }
        cellar.Solid(L(cellar, V(15f, 0f, 26.1f)), L(cellar, V(15.95f, 0.9f, 28.6f)));
        cellar.Shelf(L(cellar, V(8.3f, 0f, 29.2f)), 90f, 2.4f, 2.1f, 5, seed: 7);
        for (int i = 0; i < 3; i++) CylAlong(cellar, d.Barrel, V(11.5f + i * 0.75f, 0.3f, 26.25f), 0.28f, 0.6f, alongX: false);
        cellar.Solid(L(cellar, V(11.2f, 0f, 25.9f)), L(cellar, V(13.3f, 0.6f, 26.6f)));
        cellar.Pipe(Side.East, 2.6f);
        cellar.Pipe(Side.South, 2.4f);
        cellar.Stain(-1f, -1f, 1.2f, 50f);

        var box = Room("StageBox");
        // A theatre box: a gilt balustrade over a black void, two velvet chairs, a drape.
        Box(box, d.Drape, V(18.05f, 1.0f, 50.0f), V(21.95f, 2.95f, 50.15f));
        Box(box, d.Gold, V(18.05f, 0f, 49.95f), V(21.95f, 1.0f, 50.05f));
        for (float x = 18.3f; x < 21.9f; x += 0.3f) Cyl(box, d.Gold, V(x, 0.5f, 49.9f), 0.03f, 0.9f);
        Box(box, _look.Curtain, V(18.02f, 0f, 46.4f), V(18.15f, 2.9f, 47.4f));
        foreach (float x in new[] { 18.8f, 21.2f })
        {
            Box(box, _look.Velvet, V(x - 0.25f, 0f, 49.0f), V(x + 0.25f, 0.45f, 49.5f), solid: true);
            Box(box, _look.Velvet, V(x - 0.25f, 0.45f, 49.45f), V(x + 0.25f, 1.1f, 49.6f));
        }
    }

    // ----- the queue and the Cosmic Voyage hall -----

    private void DressQueueAndHall()
    {
        var d = D;
        var queue = Room("Queue");
        // The ride's name over its gate, stars on the walls and ceiling, a height board, arrows on the floor.
        Words(queue, "COSMIC VOYAGE", V(25.2f, 3.1f, 53.9f), 0f, 0.3f, Rgba.FromHex("#80e8ff"));
        for (int i = 0; i < 70; i++)
        {
            float x = 22.3f + (i * 29 % 59) / 10f, z = 34.2f + (i * 71 % 197) / 10f, s = 0.02f + (i % 3) * 0.01f;
            Box(queue, d.Star, V(x - s, 3.985f, z - s), V(x + s, 3.99f, z + s));
        }
        for (int i = 0; i < 30; i++)
        {
            float z = 34.5f + (i * 67 % 190) / 10f, y = 1.6f + (i * 31 % 21) / 10f, s = 0.02f + (i % 2) * 0.012f;
            Box(queue, d.Star, V(28.17f, y - s, z - s), V(28.18f, y + s, z + s));
        }
        Box(queue, _p.Board, V(28.12f, 0f, 50.6f), V(28.18f, 1.9f, 51.2f));
        Box(queue, _look.NeonGlow, V(28.1f, 1.35f, 50.55f), V(28.12f, 1.38f, 51.25f));
        Words(queue, "YOU MUST BE\nTHIS TALL", V(28.1f, 1.6f, 50.9f), 90f, 0.06f, Palette.SignInk);
        foreach (float z in new[] { 45.6f, 49.6f, 52f })
        {
            Box(queue, d.Arrow, V(25.15f, 0.004f, z - 0.35f), V(25.25f, 0.008f, z + 0.2f));
            Box(queue, d.Arrow, V(24.95f, 0.004f, z + 0.15f), V(25.45f, 0.008f, z + 0.25f));
        }

        var hall = Room("RideHall");
        // The animatronic crew of the ride: riders in the cars, figures on the track and a great one on a plinth.
        for (int i = 0; i < 4; i++) Animatronic(hall, V(15f + i * 5f, 0.9f, 57.05f), 180f, seated: true);
        for (int i = 0; i < 4; i++) Animatronic(hall, V(16.2f + i * 5f, 0.9f, 57.05f), 180f, seated: true, scale: 0.8f);
        Animatronic(hall, V(18.6f, 3.2f, 58.5f), 170f, seated: false);
        Animatronic(hall, V(30.8f, 3.2f, 58.5f), 200f, seated: false);
        Animatronic(hall, V(13.5f, 3.2f, 67.6f), 110f, seated: false);
        Cyl(hall, _p.Metal, V(21f, 0.4f, 73f), 1.1f, 0.8f);
        hall.Solid(L(hall, V(20f, 0f, 72f)), L(hall, V(22f, 0.8f, 74f)));
        Animatronic(hall, V(21f, 0.8f, 73f), 150f, seated: false, scale: 1.8f);
        Spot(hall, "Plinth spot", V(21f, 7.5f, 70f), V(21f, 2.5f, 73f), Rgba.FromHex("#a0ffb0"), 1.4f, 9f, 24f);
        // Stars over the whole hall, rings round the big planet.
        for (int i = 0; i < 140; i++)
        {
            float x = 10.3f + (i * 97 % 293) / 10f, z = 54.5f + (i * 61 % 271) / 10f, s = 0.03f + (i % 3) * 0.015f;
            Box(hall, d.Star, V(x - s, 9.985f, z - s), V(x + s, 9.99f, z + s));
        }
        for (int i = 0; i < 50; i++)
        {
            float x = 10.5f + (i * 43 % 290) / 10f, y = 4.5f + (i * 17 % 50) / 10f, s = 0.03f + (i % 2) * 0.02f;
            Box(hall, d.Star, V(x - s, y - s, 54.21f), V(x + s, y + s, 54.215f));
        }
        Cyl(hall, _look.Brass, V(20f, 7f, 68f), 2.9f, 0.04f);
        Words(hall, "COSMIC VOYAGE", V(25f, 8.6f, 81.85f), 0f, 0.5f, Rgba.FromHex("#80e8ff"));
        // The way on: an exit sign over the shutters, and the booth's cyan window.
        hall.ExitSign(Side.North, Along(hall, Side.North, V(26f, 0f, 82f)), 2.7f);
        hall.Stain(-8f, 2f, 1.8f, 20f);
        hall.Stain(6f, 8f, 1.4f, 75f);
    }

    // ----- the exit corridor, the tunnels, the lift down -----

    private void DressExitAndTunnels()
    {
        var d = D;
        var exit = Room("ExitCorridor");
        exit.Pipe(Side.West, 3.1f);
        exit.Pipe(Side.East, 2.9f, from: -10f, to: 12f);
        // Claw marks and a dark trail from the star's door, the tunnel mouth's sign and arrow.
        for (int i = 0; i < 4; i++) Box(exit, _look.Blood, V(25.2f + i * 0.35f, 0.005f, 110.5f - i * 1.4f), V(25.4f + i * 0.35f, 0.009f, 111.6f - i * 1.4f));
        for (int i = 0; i < 3; i++) Turned(exit, _p.Trim, V(27.96f, 1.4f + i * 0.12f, 112.8f), V(0.01f, 0.03f, 0.9f), 8f);
        Words(exit, "SERVICE TUNNELS", V(27.95f, 2.75f, 90.25f), 90f, 0.1f, Palette.SignInk);
        Box(exit, _p.Board, V(27.96f, 2.6f, 89.3f), V(27.99f, 2.95f, 91.2f));
        WallArrow(exit, V(24.02f, 1.5f, 93.5f), 90f, right: false, "LIFT");
        exit.Stain(0.5f, -8f, 1f, 10f);

        // Along the tunnels: valves and junction boxes on the walls, the way to the lift painted at every turn.
        var a = Room("TunnelA");
        var b = Room("TunnelB");
        var c = Room("TunnelC");
        var dd = Room("TunnelD");
        foreach (float x in new[] { 34f, 43f, 52f })
        {
            Cyl(a, _p.Metal, V(x, 1.4f, 91.35f), 0.15f, 0.05f);
            Box(a, _p.Locker, V(x + 2f, 1.1f, 91.3f), V(x + 2.5f, 1.8f, 91.45f));
        }
        foreach (float z in new[] { 100f, 113f, 121f })
        {
            Cyl(b, _p.Metal, V(58.6f, 1.4f, z), 0.15f, 0.05f);
            Box(b, _p.Locker, V(58.5f, 1.1f, z + 2f), V(58.65f, 1.8f, z + 2.5f));
        }
        foreach (float x in new[] { 67f, 76f, 83f }) Box(c, _p.Locker, V(x, 1.1f, 128.8f), V(x + 0.5f, 1.8f, 128.93f));
        foreach (var (room, x, z) in new[] { (a, 40f, 89.5f), (b, 60.5f, 104f), (c, 72f, 126.9f), (dd, 87f, 136f) })
        {
            var at = L(room, V(x, 0f, z));
            room.Stain(at.X, at.Z, 0.9f, x * 7f);
        }
        var j = Room("Junction");
        WallArrow(j, V(61.18f, 1.5f, 91.5f), -90f, right: false, "LIFT");
        Words(j, "NO EXIT", V(59.7f, 2.7f, 86.03f), 180f, 0.12f, Palette.Danger);
        WallArrow(Room("CornerC"), V(59.7f, 1.5f, 129.18f), 180f, right: true, "LIFT");
        WallArrow(Room("CornerD"), V(89.18f, 1.5f, 127.7f), -90f, right: false, "LIFT");
        WallArrow(a, V(45f, 1.6f, 89.02f), 0f, right: false);
        var lift = Room("LiftDown");
        Words(dd, "SERVICE LIFT\nLOWER LEVELS", V(87.7f, 2.7f, 141.96f), 0f, 0.08f, Palette.SignInk);
        for (float x = 86.4f; x < 89.1f; x += 0.3f) Box(lift, _p.Metal, V(x, 0f, 145.05f), V(x + 0.03f, 3.1f, 145.15f));
        Box(lift, d.Tape, V(86.3f, 0.004f, 142.3f), V(89.1f, 0.008f, 142.5f));
    }
}
