using System.Numerics;
using Hollowlight.Content.Art;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Kit;

/// <summary>
/// What stops a room being a grey box: ceiling grids, pipes, posters, stains, lockers, chairs, tables, shelves,
/// counters, crates and signs, each placed in the room's frame (a floor point and a yaw; 0 faces the room's North).
/// Everything is static geometry merged into the room, and the furniture is solid where a body would bump it.
/// </summary>
public static class Dressing
{
    private static readonly Mesh s_quad = Mesh.CreateQuad();

    // Materials made from the level's palette on first use, one set per palette (dressing is built at load, not per frame).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Palette, Looks> s_looks = new();

    private sealed class Looks(Palette p)
    {
        public readonly Material Wood = Textured(p.Wood, "Wood grain", ProceduralTextures.Wood);
        public readonly Material Locker = Textured(p.Locker, "Locker door", ProceduralTextures.LockerDoor);
        public readonly Material Plate = Textured(p.Metal, "Metal plate", ProceduralTextures.MetalPlate);
        public readonly Material Stain = new("Stain") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.Stain, Transparent = true, Roughness = 0.3f };
        public readonly Material[] Posters =
        [
            p.Poster,
            new("Poster ride") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.PosterRide, Roughness = 0.8f },
            new("Poster show") { BaseColor = Rgba.White, TextureKey = ProceduralTextures.PosterShow, Roughness = 0.8f },
        ];

        private static Material Textured(Material source, string name, string texture)
        {
            var m = source.Clone(name);
            m.TextureKey = texture;
            return m;
        }
    }

    private static Looks Of(KitRoom r) => s_looks.GetValue(r.Level.Palette, p => new Looks(p));

    // A box of a piece of furniture: offset and size in the piece's own frame (at, yaw) inside the room's.
    private static void Part(KitRoom r, Material m, Vector3 at, float yaw, Vector3 offset, Vector3 size, bool solid = false)
        => r.BoxTurned(m, at + Vector3.Transform(offset, Quaternions.Euler(0f, yaw, 0f)), size, yaw, solid);

    /// <summary>The metal T-bars of a suspended ceiling, every <paramref name="spacing"/> metres both ways.</summary>
    public static void CeilingGrid(this KitRoom r, float spacing = 1.2f)
    {
        float y = r.Height, hw = r.Width * 0.5f, hd = r.Depth * 0.5f;
        var m = r.Level.Palette.Metal;
        for (float x = -hw + spacing; x < hw - 0.05f; x += spacing)
            r.Box(m, new Vector3(x - 0.015f, y - 0.02f, -hd), new Vector3(x + 0.015f, y, hd));
        for (float z = -hd + spacing; z < hd - 0.05f; z += spacing)
            r.Box(m, new Vector3(-hw, y - 0.02f, z - 0.015f), new Vector3(hw, y, z + 0.015f));
    }

    /// <summary>
    /// A pipe along a wall at height <paramref name="y"/>, <paramref name="offWall"/> metres out from it, from
    /// <paramref name="from"/> to <paramref name="to"/> along the wall (the whole wall by default), on brackets every 2 m.
    /// </summary>
    public static void Pipe(this KitRoom r, Side side, float y, float radius = 0.07f, float offWall = 0.16f, float? from = null, float? to = null, Material? material = null)
    {
        float half = r.HalfLength(side);
        float a = from ?? -half, b = to ?? half;
        var m = material ?? r.Level.Palette.Pipe;
        var mid = r.WallPoint(side, (a + b) * 0.5f, y, -offWall);
        // The cylinder stands on y; laid along the wall it turns a quarter about the wall's normal.
        var rot = r.Frame.Facing(side.FacingYaw()) * Quaternions.Euler(0f, 0f, 90f);
        r.Kit.Cylinder(m, r.Frame.ToWorld(mid), radius, b - a, rot);
        for (float u = a + 0.5f; u < b; u += 2f)
            r.Box(r.Level.Palette.Metal, r.WallPoint(side, u - 0.03f, y - radius - 0.04f, -offWall - radius), r.WallPoint(side, u + 0.03f, y + radius + 0.04f, 0f));
    }

    /// <summary>A poster on a wall (design 0: the big wheel, 1: the space ride, 2: the show), a little crooked if asked.</summary>
    public static MeshRenderer Poster(this KitRoom r, Side side, float along, float y = 1.7f, float width = 0.7f, int design = 0, float tilt = 0f)
    {
        var looks = Of(r);
        var m = looks.Posters[Math.Abs(design) % looks.Posters.Length];
        return r.WallQuad("Poster", side, along, y, new Vector2(width, width * 1.5f), m, tilt);
    }

    /// <summary>A dark stain on the floor at (<paramref name="x"/>, <paramref name="z"/>), <paramref name="size"/> across, turned by <paramref name="yaw"/>.</summary>
    public static MeshRenderer Stain(this KitRoom r, float x, float z, float size, float yaw = 0f)
    {
        var p = r.Kit.Prop("Stain", s_quad, Of(r).Stain, r.Frame.ToWorld(x, 0.004f, z), r.Frame.Facing(yaw) * Quaternions.Euler(90f, 0f, 0f), new Vector3(size, size, 1f), r.Root.Transform, isStatic: true);
        p.CastShadows = false;
        return p;
    }

    /// <summary>A row of <paramref name="count"/> lockers with their backs to a wall-side point <paramref name="at"/>, facing <paramref name="yaw"/>.</summary>
    public static void Lockers(this KitRoom r, Vector3 at, float yaw, int count = 3)
    {
        var looks = Of(r);
        var p = r.Level.Palette;
        const float w = 0.5f, d = 0.5f, h = 1.9f;
        float start = -(count - 1) * w * 0.5f;
        for (int i = 0; i < count; i++)
        {
            float x = start + i * w;
            Part(r, p.Locker, at, yaw, new Vector3(x, h * 0.5f, 0f), new Vector3(w - 0.02f, h, d), solid: i == 0);
            Part(r, looks.Locker, at, yaw, new Vector3(x, h * 0.5f + 0.02f, d * 0.5f + 0.006f), new Vector3(w - 0.08f, h - 0.12f, 0.012f));
            Part(r, p.Trim, at, yaw, new Vector3(x + w * 0.3f, 1.05f, d * 0.5f + 0.02f), new Vector3(0.025f, 0.12f, 0.025f));
        }
        if (count > 1) Part(r, p.Locker, at, yaw, new Vector3(0f, h * 0.5f, 0f), new Vector3(count * w - 0.02f, h, d), solid: true);
        Part(r, p.Trim, at, yaw, new Vector3(0f, h + 0.015f, 0f), new Vector3(count * w, 0.03f, d + 0.02f));
    }

    /// <summary>A plastic chair on metal legs, facing <paramref name="yaw"/>; <paramref name="tipped"/> lays it on its back.</summary>
    public static void Chair(this KitRoom r, Vector3 at, float yaw, bool tipped = false)
    {
        var p = r.Level.Palette;
        var seat = p.Fabric;
        if (tipped)
        {
            r.BoxRotated(seat, at + new Vector3(0f, 0.24f, 0f), new Vector3(0.44f, 0.44f, 0.06f), Quaternions.Euler(0f, yaw, 0f) * Quaternions.Euler(-80f, 0f, 0f), solid: true);
            r.BoxRotated(seat, at + Vector3.Transform(new Vector3(0f, 0.05f, -0.3f), Quaternions.Euler(0f, yaw, 0f)), new Vector3(0.44f, 0.05f, 0.42f), Quaternions.Euler(0f, yaw, 0f));
            return;
        }
        Part(r, seat, at, yaw, new Vector3(0f, 0.45f, 0f), new Vector3(0.44f, 0.05f, 0.42f), solid: true);
        Part(r, seat, at, yaw, new Vector3(0f, 0.72f, -0.2f), new Vector3(0.44f, 0.4f, 0.04f));
        for (int i = 0; i < 4; i++)
            Part(r, p.Metal, at, yaw, new Vector3(i % 2 == 0 ? -0.19f : 0.19f, 0.22f, i < 2 ? -0.18f : 0.18f), new Vector3(0.03f, 0.44f, 0.03f));
    }

    /// <summary>A table of <paramref name="size"/> (width x, depth z) and <paramref name="height"/>, solid to its top.</summary>
    public static void Table(this KitRoom r, Vector3 at, float yaw, Vector2 size, float height = 0.76f, Material? top = null)
    {
        var p = r.Level.Palette;
        Part(r, top ?? Of(r).Wood, at, yaw, new Vector3(0f, height - 0.025f, 0f), new Vector3(size.X, 0.05f, size.Y));
        float lx = size.X * 0.5f - 0.06f, lz = size.Y * 0.5f - 0.06f;
        for (int i = 0; i < 4; i++)
            Part(r, p.Metal, at, yaw, new Vector3(i % 2 == 0 ? -lx : lx, (height - 0.05f) * 0.5f, i < 2 ? -lz : lz), new Vector3(0.05f, height - 0.05f, 0.05f));
        SolidPart(r, at, yaw, new Vector3(0f, height * 0.5f, 0f), new Vector3(size.X, height, size.Y));
    }

    /// <summary>Metal shelving <paramref name="width"/> wide with <paramref name="levels"/> boards and a few boxes on them.</summary>
    public static void Shelf(this KitRoom r, Vector3 at, float yaw, float width = 1.6f, float height = 2f, int levels = 4, uint seed = 1)
    {
        var p = r.Level.Palette;
        const float depth = 0.45f;
        for (int i = 0; i < 4; i++)
            Part(r, p.Metal, at, yaw, new Vector3(i % 2 == 0 ? -width * 0.5f : width * 0.5f, height * 0.5f, i < 2 ? -depth * 0.5f : depth * 0.5f), new Vector3(0.04f, height, 0.04f));
        for (int l = 0; l < levels; l++)
        {
            float y = 0.12f + l * (height - 0.2f) / Math.Max(1, levels - 1);
            Part(r, p.Metal, at, yaw, new Vector3(0f, y, 0f), new Vector3(width, 0.03f, depth));
            // Boxes and files, a different spread on every board.
            uint h = seed * 2654435761u + (uint)l * 40503u;
            for (float x = -width * 0.5f + 0.1f; x < width * 0.5f - 0.2f;)
            {
                h ^= h << 13; h ^= h >> 17; h ^= h << 5;
                float w = 0.15f + (h % 100) / 400f, bh = 0.12f + (h >> 8) % 100 / 500f;
                if (y + bh < height && ((h >> 16) & 3) != 0)
                    Part(r, ((h >> 20) & 1) == 0 ? p.Crate : p.Paper, at, yaw, new Vector3(x + w * 0.5f, y + 0.015f + bh * 0.5f, 0f), new Vector3(w - 0.02f, bh, depth * 0.8f));
                x += w + 0.03f;
            }
        }
        SolidPart(r, at, yaw, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth));
    }

    /// <summary>A counter <paramref name="length"/> long (along its x), its front facing <paramref name="yaw"/>: a panelled front, a top that overhangs it.</summary>
    public static void Counter(this KitRoom r, Vector3 at, float yaw, float length, float height = 1.05f, float depth = 0.6f)
    {
        var p = r.Level.Palette;
        var wood = Of(r).Wood;
        Part(r, wood, at, yaw, new Vector3(0f, (height - 0.05f) * 0.5f, 0f), new Vector3(length, height - 0.05f, depth), solid: true);
        Part(r, p.Trim, at, yaw, new Vector3(0f, height - 0.025f, 0.04f), new Vector3(length + 0.1f, 0.05f, depth + 0.12f));
        Part(r, p.Trim, at, yaw, new Vector3(0f, 0.06f, depth * 0.5f + 0.01f), new Vector3(length, 0.12f, 0.02f));
        for (float x = -length * 0.5f + 0.6f; x < length * 0.5f - 0.3f; x += 0.9f)
            Part(r, p.WallPaint, at, yaw, new Vector3(x, height * 0.5f, depth * 0.5f + 0.008f), new Vector3(0.7f, height * 0.55f, 0.012f));
    }

    /// <summary>A crate, solid, a little turned.</summary>
    public static void Crate(this KitRoom r, Vector3 at, float yaw, Vector3 size)
    {
        var p = r.Level.Palette;
        Part(r, p.Crate, at, yaw, new Vector3(0f, size.Y * 0.5f, 0f), size, solid: true);
        Part(r, p.Trim, at, yaw, new Vector3(0f, size.Y * 0.5f, 0f), size + new Vector3(0.02f, -size.Y + 0.06f, 0.02f));
    }

    /// <summary>A sign board on a wall with its text lit in the dark (title ink by default).</summary>
    public static TextMesh Sign(this KitRoom r, Side side, float along, float y, string text, Rgba? ink = null, float size = 0.2f, float width = 1.4f)
    {
        var p = r.Level.Palette;
        r.Box(p.Board, r.WallPoint(side, along - width * 0.5f, y - size * 1.2f, -0.04f), r.WallPoint(side, along + width * 0.5f, y + size * 1.2f, 0f));
        var go = new GameObject("Sign", r.Root.Transform);
        go.Transform.SetPositionAndRotation(r.Frame.ToWorld(r.WallPoint(side, along, y + size * 0.45f, -0.05f)), r.Frame.Facing(side.FacingYaw()));
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.CharacterSize = size;
        t.Color = ink ?? Palette.SignInk;
        t.Alignment = TextAlignment.Center;
        t.Unlit = true;
        return t;
    }

    /// <summary>A green exit sign over a doorway: a glowing box with its word, and a faint baked glow on the wall.</summary>
    public static void ExitSign(this KitRoom r, Side side, float along, float y = 2.45f)
    {
        var p = r.Level.Palette;
        r.Box(p.ExitGlow, r.WallPoint(side, along - 0.3f, y - 0.1f, -0.08f), r.WallPoint(side, along + 0.3f, y + 0.1f, 0f));
        var go = new GameObject("Exit", r.Root.Transform);
        go.Transform.SetPositionAndRotation(r.Frame.ToWorld(r.WallPoint(side, along, y + 0.05f, -0.085f)), r.Frame.Facing(side.FacingYaw()));
        var t = go.AddComponent<TextMesh>();
        t.Text = "EXIT";
        t.CharacterSize = 0.12f;
        t.Color = Rgba.FromHex("#0c2a14");
        t.Alignment = TextAlignment.Center;
        t.Unlit = true;
        r.Lamp("Exit glow", r.WallPoint(side, along, y - 0.2f, -0.4f), Rgba.FromHex("#60ff90"), 0.35f, 3f);
    }

    private static void SolidPart(KitRoom r, Vector3 at, float yaw, Vector3 offset, Vector3 size)
        => r.Kit.SolidRotated(r.Frame.ToWorld(at + Vector3.Transform(offset, Quaternions.Euler(0f, yaw, 0f))), size, r.Frame.Facing(yaw));
}
