/*
 * Paints the menu's textures pixel by pixel and stores them in a TextureLibrary under fixed string
 * keys. RegisterAll is the way in and runs one private paint method per picture. The scenic
 * pictures share a path: a Painter with a fixed seed, Gradient to fill the canvas, shapes from
 * back to front, then Finish to turn the float buffer into a TextureData. Shapes overwrite and
 * glows add, so the order of calls within a picture decides what is seen. The clock hand bypasses
 * Painter and sets its own alpha.
 */
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The menu's pictures, painted by code: the four story pictures of the intro (a house under a sick moon, the
/// corridor with its one lamp and a figure at the end, the stopped clock, the door left ajar), the clock hand in its
/// four quarter positions, and the smoky backdrop of the loading screen. Deterministic.
/// </summary>
public static class MenuArt
{
    public const string House = "menu/intro/house";
    public const string Corridor = "menu/intro/corridor";
    public const string Clock = "menu/intro/clock";
    public const string Door = "menu/intro/door";
    public const string Smoke = "menu/smoke";

    /// <summary>The story pictures in the order the intro shows them.</summary>
    public static readonly string[] Story = [House, Corridor, Clock, Door];

    /// <summary>The clock hand pointing up, left, down and right (its z rotation 0, 90, 180 and 270 degrees).</summary>
    public static readonly string[] Hand = ["menu/hand/0", "menu/hand/90", "menu/hand/180", "menu/hand/270"];

    private const int W = 320, H = 180;

    public static void RegisterAll(TextureLibrary lib)
    {
        // House stands for the whole set: once its key is present, nothing is painted again, so
        // repeated calls cost one lookup.
        if (lib.Contains(House)) return;
        lib.Set(House, PaintHouse());
        lib.Set(Corridor, PaintCorridor());
        lib.Set(Clock, PaintClock());
        lib.Set(Door, PaintDoor());
        lib.Set(Smoke, PaintSmoke());
        // The index doubles as the quarter number, so the order of Hand must match the switch in
        // PaintHand: entry 1, 90 degrees, gets the hand pointing left.
        for (int q = 0; q < 4; q++) lib.Set(Hand[q], PaintHand(64, q));
    }

    // ----- the pictures -----

    private static TextureData PaintHouse()
    {
        var p = new Painter(W, H, 11);
        p.Gradient(new Rgba(0.02f, 0.03f, 0.06f), new Rgba(0.08f, 0.09f, 0.1f));
        p.Glow(232, 42, 60, new Rgba(0.35f, 0.38f, 0.25f), 0.6f);
        p.Disc(232, 42, 15, new Rgba(0.78f, 0.8f, 0.62f));
        p.Disc(238, 38, 13, new Rgba(0.05f, 0.06f, 0.08f)); // the bite out of the moon
        // Hills and dead trees.
        for (int x = 0; x < W; x++)
        {
            int top = 140 + (int)(8f * MathF.Sin(x * 0.03f) + 4f * MathF.Sin(x * 0.11f));
            p.Rect(x, top, 1, H - top, new Rgba(0.01f, 0.012f, 0.016f));
        }
        Tree(p, 40, 142, 50); Tree(p, 276, 140, 40); Tree(p, 300, 144, 28);
        // The house: body, roof, one lit window, a dark door.
        p.Rect(110, 88, 96, 58, new Rgba(0.015f, 0.016f, 0.02f));
        // Each row up starts one pixel further in and is two narrower: row 88 is 108 wide and
        // overhangs the body by six on both sides, row 53 is 38 wide.
        for (int i = 0; i < 36; i++) p.Rect(104 + i, 88 - i, 108 - 2 * i, 1, new Rgba(0.012f, 0.013f, 0.017f));
        p.Rect(186, 50, 8, 24, new Rgba(0.012f, 0.013f, 0.017f));
        p.Glow(140, 108, 26, new Rgba(0.5f, 0.32f, 0.08f), 0.7f);
        p.Rect(132, 100, 16, 16, new Rgba(0.85f, 0.55f, 0.16f));
        p.Rect(139, 100, 2, 16, new Rgba(0.05f, 0.03f, 0.01f));
        p.Rect(132, 107, 16, 2, new Rgba(0.05f, 0.03f, 0.01f));
        p.Rect(166, 116, 16, 30, new Rgba(0.004f, 0.004f, 0.006f));
        return p.Finish(0.7f, 0.05f);
    }

    private static TextureData PaintCorridor()
    {
        var p = new Painter(W, H, 23);
        p.Gradient(new Rgba(0.004f, 0.005f, 0.006f), new Rgba(0.008f, 0.008f, 0.007f));
        // One-point perspective: walls converge on a far doorway.
        const int vx = 160, vy = 92;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = (x - vx) / 160f, dy = (y - vy) / 90f;
                // The larger offset decides the surface: sideways is a wall at full shade,
                // downward the floor at 0.75, upward the ceiling at 0.5. d is 0 at the vanishing
                // point and about 1 at the border, so surfaces brighten toward the viewer.
                float d = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
                float band = MathF.Abs(dy) > MathF.Abs(dx) ? (dy > 0 ? 0.75f : 0.5f) : 1f;
                float shade = 0.004f + 0.035f * d * band;
                // 8 / dy grows with depth, so the stripes thin out toward the vanishing point: dy
                // 0.95 gives 8 and is darkened, dy 0.85 gives 9 and is not. The lower limit of
                // 0.05 keeps the division finite.
                if (MathF.Abs(dy) > MathF.Abs(dx) && dy > 0 && ((int)(8f / MathF.Max(0.05f, dy)) % 2 == 0)) shade *= 0.8f; // floor tiles
                p.Add(x, y, new Rgba(shade * 0.9f, shade, shade * 0.95f));
            }
        p.Rect(vx - 12, vy - 20, 24, 40, new Rgba(0.004f, 0.004f, 0.005f));
        // The lamp, and the figure standing in its light at the far end.
        p.Glow(vx, 40, 80, new Rgba(0.3f, 0.34f, 0.28f), 0.5f);
        p.Rect(vx - 10, 28, 20, 3, new Rgba(0.85f, 0.9f, 0.78f));
        // The figure comes after the lamp's glow, which would otherwise lighten it; the small red
        // glow comes last and lights just nine pixels of the head.
        p.Rect(vx - 3, vy - 8, 6, 20, new Rgba(0.0f, 0.0f, 0.0f));
        p.Disc(vx, vy - 11, 3, new Rgba(0f, 0f, 0f));
        p.Glow(vx - 1, vy - 12, 2, new Rgba(0.9f, 0.1f, 0.05f), 1f);
        return p.Finish(0.85f, 0.06f);
    }

    private static TextureData PaintClock()
    {
        var p = new Painter(W, H, 37);
        p.Gradient(new Rgba(0.06f, 0.015f, 0.015f), new Rgba(0.02f, 0.01f, 0.01f));
        const int cx = 160, cy = 88, r = 62;
        p.Glow(cx, cy, 110, new Rgba(0.3f, 0.06f, 0.04f), 0.6f);
        p.Disc(cx, cy, r + 6, new Rgba(0.08f, 0.05f, 0.03f));
        p.Disc(cx, cy, r, new Rgba(0.55f, 0.5f, 0.4f));
        for (int h = 0; h < 12; h++)
        {
            float a = h * MathF.PI / 6f;
            // The cosine is subtracted because rows count downward: h = 3 centres its dots on x
            // 212 to 218 at y 88, the three o'clock place.
            for (int k = r - 10; k < r - 3; k++)
                p.Dot(cx + (int)(MathF.Sin(a) * k), cy - (int)(MathF.Cos(a) * k), new Rgba(0.08f, 0.06f, 0.05f), 1);
        }
        // A crack across the face, and the hour hand stopped near midnight (the minute hand is the one that moves).
        int x0 = cx - 40, y0 = cy - 30;
        for (int i = 0; i < 70; i++) p.Dot(x0 + i, y0 + (int)(i * 0.7f + 5f * MathF.Sin(i * 0.4f)), new Rgba(0.12f, 0.08f, 0.06f), 0);
        for (int k = 0; k < 34; k++) p.Dot(cx - k / 5, cy - k, new Rgba(0.05f, 0.03f, 0.02f), 1);
        p.Disc(cx, cy, 4, new Rgba(0.1f, 0.05f, 0.03f));
        return p.Finish(0.9f, 0.07f);
    }

    private static TextureData PaintDoor()
    {
        var p = new Painter(W, H, 41);
        p.Gradient(new Rgba(0.025f, 0.03f, 0.035f), new Rgba(0.04f, 0.04f, 0.04f));
        // The door frame, the gap of cold light, the light spilling over the floor.
        p.Rect(110, 20, 100, 150, new Rgba(0.05f, 0.045f, 0.04f));
        p.Rect(118, 28, 84, 142, new Rgba(0.012f, 0.012f, 0.014f));
        p.Rect(184, 28, 10, 142, new Rgba(0.62f, 0.74f, 0.8f));
        p.Glow(189, 100, 60, new Rgba(0.25f, 0.32f, 0.36f), 0.7f);
        for (int y = 170; y < H; y++) p.Rect(170, y, 60, 1, new Rgba(0.2f, 0.25f, 0.28f));
        // Row by row the left edge moves out by two and the right by three, so the light fans from
        // the gap's own width of 10 to 55 at the last row.
        for (int i = 0; i < 10; i++) p.Rect(184 - i * 2, 170 + i, 10 + i * 5, 1, new Rgba(0.3f, 0.36f, 0.4f));
        // A hand print on the door, dark red.
        var red = new Rgba(0.35f, 0.03f, 0.02f);
        p.Disc(150, 96, 7, red);
        for (int f = 0; f < 4; f++)
            for (int k = 0; k < 10; k++) p.Dot(144 + f * 4, 88 - k, red, 1);
        for (int k = 0; k < 7; k++) p.Dot(158 + k / 2, 98 - k, red, 1);
        return p.Finish(0.8f, 0.06f);
    }

    private static TextureData PaintSmoke()
    {
        var p = new Painter(W, H, 53);
        p.Gradient(new Rgba(0.01f, 0.012f, 0.02f), new Rgba(0.02f, 0.02f, 0.025f));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // One cell of the coarsest noise is 50 pixels wide and about 29 tall, so the wisps
                // lie flat. Noise under 0.45 adds nothing; 0.65 adds a green of 0.044.
                float n = p.Fbm(x * 0.02f, y * 0.035f);
                float s = MathF.Max(0f, n - 0.45f) * 0.22f;
                p.Add(x, y, new Rgba(s * 0.8f, s, s * 1.1f));
            }
        return p.Finish(0.9f, 0.012f);
    }

    private static TextureData PaintHand(int size, int quarter)
    {
        var t = new TextureData(size, size, new byte[size * size * 4]);
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Hand pointing up in its own frame, then turned a quarter at a time counter-clockwise.
                float u = x + 0.5f - c, v = c - (y + 0.5f);
                (float hu, float hv) = quarter switch
                {
                    1 => (v, -u),
                    2 => (-u, -v),
                    3 => (-v, u),
                    _ => (u, v),
                };
                // The blade tapers from a half width of 2.8 at the pivot to about 0.65 at the tip,
                // while the tail keeps 2.6. With size 64 the hand runs from 5.8 pixels behind the
                // centre to 28.2 ahead.
                float width = hv > 0 ? 2.2f * (1f - hv / (c * 0.9f)) + 0.6f : 2.6f;
                bool on = hv > -c * 0.18f && hv < c * 0.88f && MathF.Abs(hu) < width;
                bool hub = u * u + v * v < 16f;
                float a = on || hub ? 1f : 0f;
                t.SetPixel(x, y, new Rgba(0.85f, 0.12f, 0.08f, a));
            }
        return t;
    }

    private static void Tree(Painter p, int x, int ground, int height)
    {
        var dark = new Rgba(0.008f, 0.009f, 0.012f);
        p.Rect(x - 1, ground - height, 3, height, dark);
        for (int b = 0; b < 5; b++)
        {
            // Branches start six pixels under the top and step down by a sixth of the height. (b *
            // 7) % 11 varies the lengths without a random source: 6, 13, 9, 16, 12.
            int by = ground - height + 6 + b * height / 6;
            int len = 6 + (b * 7) % 11;
            int dir = b % 2 == 0 ? 1 : -1;
            for (int k = 0; k < len; k++) p.Dot(x + dir * k, by - k / 2, dark, 0);
        }
    }

    /// <summary>A little float canvas: painted in linear colour, finished with a vignette and film grain.</summary>
    private sealed class Painter(int width, int height, uint seed)
    {
        private readonly Rgba[] _px = new Rgba[width * height];
        /// <summary>
        /// Xorshift state, advanced by each Grain call. Zero would stay zero for good; the added 1
        /// keeps a seed of 0 from starting there.
        /// </summary>
        private uint _state = seed * 2654435761u + 1u;

        public void Gradient(Rgba top, Rgba bottom)
        {
            // Replaces the whole buffer, so it has to come before any shape. Dividing by height -
            // 1 lets the last row reach the bottom colour exactly.
            for (int y = 0; y < height; y++)
            {
                float t = y / (float)(height - 1);
                var c = new Rgba(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
                for (int x = 0; x < width; x++) _px[y * width + x] = c;
            }
        }

        public void Rect(int x0, int y0, int w, int h, Rgba c)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(height, y0 + h); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(width, x0 + w); x++) _px[y * width + x] = c;
        }

        public void Disc(int cx, int cy, int r, Rgba c)
        {
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r; x <= cx + r; x++)
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Set(x, y, c);
        }

        public void Dot(int x, int y, Rgba c, int r)
        {
            for (int j = -r; j <= r; j++)
                for (int i = -r; i <= r; i++) Set(x + i, y + j, c);
        }

        public void Glow(int cx, int cy, int r, Rgba c, float strength)
        {
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r; x <= cx + r; x++)
                {
                    // Distance as a share of r, which must therefore be above zero. Halfway out a
                    // quarter of the strength is added, at r nothing.
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                    if (d >= 1f) continue;
                    float k = (1f - d) * (1f - d) * strength;
                    Add(x, y, new Rgba(c.R * k, c.G * k, c.B * k));
                }
        }

        public void Add(int x, int y, Rgba c)
        {
            // A negative coordinate cast to uint becomes huge, so one comparison covers both ends
            // and glows may spill past the canvas.
            if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
            ref var p = ref _px[y * width + x];
            p = new Rgba(p.R + c.R, p.G + c.G, p.B + c.B);
        }

        private void Set(int x, int y, Rgba c)
        {
            if ((uint)x < (uint)width && (uint)y < (uint)height) _px[y * width + x] = c;
        }

        public float Fbm(float x, float y)
        {
            // Four layers, each half as strong and about twice as fine as the last, so the sum
            // stays within 0 and 0.9375. The factors miss 2 slightly, which keeps the layers' cell
            // edges from lining up.
            float sum = 0f, amp = 0.5f;
            for (int o = 0; o < 4; o++)
            {
                sum += amp * ValueNoise(x, y);
                x *= 2.03f; y *= 2.01f; amp *= 0.5f;
            }
            return sum;
        }

        private float ValueNoise(float x, float y)
        {
            // Floor, unlike a plain cast, keeps negative input in the right cell: -0.3 falls in
            // cell -1 at fraction 0.7. The fractions are then eased (0.25 becomes 0.156), so no
            // creases show at cell edges.
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float fx = x - xi, fy = y - yi;
            fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
            float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private float Hash(int x, int y)
        {
            // Depends on the cell and the seed but not on _state, so noise can be sampled in any
            // order. The integer products rely on wrapping and need unchecked arithmetic.
            uint h = (uint)(x * 374761393 + y * 668265263) ^ seed;
            h = (h ^ (h >> 13)) * 1274126177u;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }

        private float Grain()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return _state / (float)uint.MaxValue - 0.5f;
        }

        public TextureData Finish(float vignette, float grain)
        {
            var t = new TextureData(width, height, new byte[width * height * 4]);
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    // The offsets run from -1 to about 1. With a vignette of 0.7 the middle of an
                    // edge keeps about 0.615 of its light and a corner 0.3, where the limit of 1
                    // takes hold.
                    float dx = (x - width * 0.5f) / (width * 0.5f), dy = (y - height * 0.5f) / (height * 0.5f);
                    float v = 1f - vignette * MathF.Min(1f, (dx * dx + dy * dy) * 0.55f);
                    float g = Grain() * grain * 0.35f;
                    var c = _px[y * width + x];
                    // One grain value serves all three channels, so the noise is grey. It can push
                    // a dark pixel below zero; Tone clamps before its power, which would give NaN
                    // for a negative base. Tone maps 1 to about 0.73 and reaches full white at
                    // 2.5.
                    t.SetPixel(x, y, new Rgba(Tone(c.R * v + g), Tone(c.G * v + g), Tone(c.B * v + g)));
                }
            return t;
        }

        // Linear to display, with a soft shoulder so glows do not clip hard.
        private static float Tone(float v) => MathF.Pow(Math.Clamp(v / (1f + v * 0.6f), 0f, 1f), 1f / 1.5f);
    }
}
