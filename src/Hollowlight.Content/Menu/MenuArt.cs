using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The menu's pictures, painted by code: the four story pictures of the intro (<see cref="StoryPictures"/>: the
/// resort in its hill, Mai walking in on the last night, the gates chained, a light in the entrance wing), the clock
/// hand in its four quarter positions, and the smoky backdrop of the loading screen. Deterministic.
/// </summary>
public static class MenuArt
{
    public const string Resort = "menu/intro/resort";
    public const string LastNight = "menu/intro/lastnight";
    public const string Closed = "menu/intro/closed";
    public const string LightOn = "menu/intro/lighton";
    public const string Smoke = "menu/smoke";

    /// <summary>The story pictures in the order the intro shows them.</summary>
    public static readonly string[] Story = [Resort, LastNight, Closed, LightOn];

    /// <summary>The clock hand pointing up, left, down and right (its z rotation 0, 90, 180 and 270 degrees).</summary>
    public static readonly string[] Hand = ["menu/hand/0", "menu/hand/90", "menu/hand/180", "menu/hand/270"];

    private const int W = 320, H = 180;

    public static void RegisterAll(TextureLibrary lib)
    {
        if (lib.Contains(Resort)) return;
        for (int i = 0; i < Story.Length; i++) lib.Set(Story[i], StoryPictures.Picture(i));
        lib.Set(Smoke, PaintSmoke());
        for (int q = 0; q < 4; q++) lib.Set(Hand[q], PaintHand(64, q));
    }

    // ----- the pictures -----

    private static TextureData PaintSmoke()
    {
        var p = new Painter(W, H, 53);
        p.Gradient(new Rgba(0.01f, 0.012f, 0.02f), new Rgba(0.02f, 0.02f, 0.025f));
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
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
                float width = hv > 0 ? 2.2f * (1f - hv / (c * 0.9f)) + 0.6f : 2.6f;
                bool on = hv > -c * 0.18f && hv < c * 0.88f && MathF.Abs(hu) < width;
                bool hub = u * u + v * v < 16f;
                float a = on || hub ? 1f : 0f;
                t.SetPixel(x, y, new Rgba(0.85f, 0.12f, 0.08f, a));
            }
        return t;
    }

    /// <summary>A little float canvas: painted in linear colour, finished with a vignette and film grain.</summary>
    private sealed class Painter(int width, int height, uint seed)
    {
        private readonly Rgba[] _px = new Rgba[width * height];
        private uint _state = seed * 2654435761u + 1u;

        public void Gradient(Rgba top, Rgba bottom)
        {
            for (int y = 0; y < height; y++)
            {
                float t = y / (float)(height - 1);
                var c = new Rgba(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
                for (int x = 0; x < width; x++) _px[y * width + x] = c;
            }
        }

        public void Add(int x, int y, Rgba c)
        {
            if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
            ref var p = ref _px[y * width + x];
            p = new Rgba(p.R + c.R, p.G + c.G, p.B + c.B);
        }

        public float Fbm(float x, float y)
        {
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
            int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
            float fx = x - xi, fy = y - yi;
            fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
            float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private float Hash(int x, int y)
        {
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
                    float dx = (x - width * 0.5f) / (width * 0.5f), dy = (y - height * 0.5f) / (height * 0.5f);
                    float v = 1f - vignette * MathF.Min(1f, (dx * dx + dy * dy) * 0.55f);
                    float g = Grain() * grain * 0.35f;
                    var c = _px[y * width + x];
                    t.SetPixel(x, y, new Rgba(Tone(c.R * v + g), Tone(c.G * v + g), Tone(c.B * v + g)));
                }
            return t;
        }

        // Linear to display, with a soft shoulder so glows do not clip hard.
        private static float Tone(float v) => MathF.Pow(Math.Clamp(v / (1f + v * 0.6f), 0f, 1f), 1f / 1.5f);
    }
}
