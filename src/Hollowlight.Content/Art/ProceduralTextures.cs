/*
 * Paints the game's surface and control textures pixel by pixel and stores them in a texture
 * library under fixed names. RegisterAll is the way in; each Make method takes a blank buffer from
 * New, computes every pixel from its coordinates and returns the result. The surface painters draw
 * their variation from Hash, a repeatable per-cell random value, or from Fbm, which layers the
 * smooth Noise built on Hash. No random generator or clock is involved, so changing a seed or
 * constant is what changes a picture.
 */
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Art;

/// <summary>
/// Surfaces made by code, so rooms are never flat grey: concrete with stains, grimy floor tiles, ceiling
/// panels, rust, hazard stripes, a faded poster. Deterministic: the same bytes on every run.
/// Textures are near-white detail maps; the material colour gives the hue.
/// </summary>
public static class ProceduralTextures
{
    public const string Concrete = "tex/concrete";
    public const string Tiles = "tex/tiles";
    public const string CeilingPanel = "tex/ceiling";
    public const string Rust = "tex/rust";
    public const string Hazard = "tex/hazard";
    public const string Poster = "tex/poster";
    public const string Paper = "tex/paper";
    /// <summary>A white disc with a soft edge, for round on-screen controls.</summary>
    public const string UiCircle = "ui/circle";
    /// <summary>A white ring, for the stick's rim.</summary>
    public const string UiRing = "ui/ring";
    /// <summary>A white rounded rectangle for nine-slice panels (radius 12 px of 32).</summary>
    public const string UiPanel = "ui/panel";

    public static void RegisterAll(TextureLibrary lib)
    {
        // Concrete stands for the whole set: once it is present, a repeated call does nothing.
        if (lib.Contains(Concrete)) return;
        lib.Set(Concrete, MakeConcrete(256));
        lib.Set(Tiles, MakeTiles(256));
        lib.Set(CeilingPanel, MakeCeiling(128));
        lib.Set(Rust, MakeRust(128));
        lib.Set(Hazard, MakeHazard(64));
        lib.Set(Poster, MakePoster(128, 192));
        lib.Set(Paper, MakePaper(128));
        lib.Set(UiCircle, MakeDisc(128, 0f));
        lib.Set(UiRing, MakeDisc(128, 0.86f));
        lib.Set(UiPanel, MakeRoundedRect(32, 12f));
    }

    /// <summary>A white disc (or a ring when <paramref name="inner"/> is above 0, as a fraction of the radius), antialiased.</summary>
    private static TextureData MakeDisc(int size, float inner)
    {
        var t = New(size, size);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distances are taken from pixel centres, hence the half; without it the disc
                // would sit off centre.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // For size 128 the radius is 64: alpha is 1 up to a distance of 62 and 0 from 63,
                // which leaves a clear margin at the border.
                float a = Math.Clamp(r - 1f - d, 0f, 1f);
                // For the ring, 0.86 * 64 = 55.04, so alpha rises from 0 there to 1 one pixel
                // further out. The test matters for discs: with inner at 0 this factor would dim
                // the pixels at the very centre.
                if (inner > 0f) a *= Math.Clamp(d - r * inner, 0f, 1f);
                t.SetPixel(x, y, new Rgba(1f, 1f, 1f, a));
            }
        return t;
    }

    private static TextureData MakeRoundedRect(int size, float radius)
    {
        var t = New(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Each pixel is measured to the nearest point of an inner square, here 12 to 20 on
                // both axes. Along the sides that gives straight edges, at the corners arcs: pixel
                // (0, 0) is about 16.3 away and clear, while the middle of the left edge is 11.5
                // away and half opaque.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                t.SetPixel(x, y, new Rgba(1f, 1f, 1f, Math.Clamp(radius - d, 0f, 1f)));
            }
        return t;
    }

    /// <summary>
    /// Four bytes a pixel, all zero until SetPixel fills them.
    /// </summary>
    private static TextureData New(int w, int h) => new(w, h, new byte[w * h * 4]);

    /// <summary>
    /// Mixes the cell and seed into an integer, letting the products wrap round, and scales the low
    /// 24 bits to 0 to 1 with both ends included. The same arguments give the same value.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise that tiles with period <paramref name="period"/> cells.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fractions so that the slope is zero at cell borders; plain linear blending
        // would show the grid.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // The second remainder handles negative cells: with period 4, -1 becomes 3.
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Bilinear blend of the four corners, multiplied out: at fx = fy = 1 everything but d
        // cancels.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Adds octaves of noise, each with half the strength and twice the frequency of the last. The
    /// period doubles along with the frequency, so each octave still repeats over 0 to 1 in u and
    /// v. Dividing by the summed strengths (0.96875 for five octaves) keeps the result within 0 to
    /// 1. It needs at least one octave, or it divides zero by zero.
    /// </summary>
    private static float Fbm(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        int p = basePeriod;
        for (int o = 0; o < octaves; o++)
        {
            sum += Noise(u * p, v * p, p, seed + o * 17) * amp;
            norm += amp; amp *= 0.5f; p *= 2;
        }
        return sum / norm;
    }

    private static TextureData MakeConcrete(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Coarse noise shifts the base by up to 0.175 and per-pixel grain by up to 0.03,
                // so g stays between about 0.515 and 0.925.
                float g = 0.72f + (Fbm(u, v, 4, 5, 3) - 0.5f) * 0.35f + (Hash(x, y, 9) - 0.5f) * 0.06f;
                // Water stains running down from the top.
                float stain = Fbm(u * 3f, v * 0.5f, 3, 3, 11);
                // Only stain values above 0.55 darken, at full weight in the first row and 0.4 of
                // it near the last.
                g *= 1f - MathF.Max(0f, stain - 0.55f) * 1.3f * (0.4f + 0.6f * (1f - v));
                t.SetPixel(x, y, new Rgba(g, g * 0.99f, g * 0.97f));
            }
        return t;
    }

    private static TextureData MakeTiles(int n)
    {
        var t = New(n, n);
        // n should be a multiple of 4 so that whole tiles fit; 256 gives tiles of 64 pixels.
        int tiles = 4, size = n / tiles;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int tx = x / size, ty = y / size, lx = x % size, ly = y % size;
                // Grout lies on two sides of each tile only; the neighbour supplies the other two,
                // so lines are 2 pixels wide, not 4.
                bool grout = lx < 2 || ly < 2;
                float baseV = 0.75f + (Hash(tx, ty, 5) - 0.5f) * 0.18f;
                float grime = Fbm(x / (float)n, y / (float)n, 4, 4, 21);
                // Grime is subtracted from the tile face alone; grout keeps its flat 0.28.
                float g = grout ? 0.28f : baseV * (0.85f + 0.3f * (Hash(x, y, 2) * 0.15f + 0.85f)) - MathF.Max(0, grime - 0.5f) * 0.6f;
                bool chequer = ((tx + ty) & 1) == 0;
                var c = chequer ? new Rgba(g, g, g * 0.96f) : new Rgba(g * 0.78f, g * 0.84f, g * 0.8f);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    private static TextureData MakeCeiling(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Four pixels on the low sides and two on the high ones, so panels set side by
                // side show a joint of 6.
                bool frame = x < 4 || y < 4 || x >= n - 2 || y >= n - 2;
                float speck = Hash(x, y, 7) > 0.93f ? 0.8f : 1f;
                float g = frame ? 0.35f : (0.82f + (Fbm(x / (float)n, y / (float)n, 4, 3, 5) - 0.5f) * 0.3f) * speck;
                t.SetPixel(x, y, new Rgba(g, g, g * 0.95f));
            }
        return t;
    }

    private static TextureData MakeRust(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float r = Fbm(x / (float)n, y / (float)n, 4, 5, 31);
                // Noise up to 0.45 stays bare paint; 0.7 gives an even mix of paint and rust.
                float k = MathF.Max(0f, r - 0.45f) * 2f;
                var painted = new Rgba(0.75f, 0.78f, 0.8f);
                var rust = new Rgba(0.62f, 0.36f, 0.2f);
                t.SetPixel(x, y, Rgba.Lerp(painted, rust, k));
            }
        return t;
    }

    private static TextureData MakeHazard(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Diagonal bands n / 4 wide, 16 pixels for 64. Four bands fit across, an even
                // number, so the stripes carry on when the texture repeats. n must be at least 4,
                // or the division is by zero.
                bool stripe = ((x + y) / (n / 4)) % 2 == 0;
                float wear = Hash(x, y, 3) * 0.15f;
                t.SetPixel(x, y, stripe ? new Rgba(0.95f - wear, 0.75f - wear, 0.1f) : new Rgba(0.08f + wear, 0.08f + wear, 0.08f));
            }
        return t;
    }

    private static TextureData MakePoster(int w, int h)
    {
        var t = New(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // A sunset over a big wheel, long faded: the resort as it wanted to be seen.
                var sky = Rgba.Lerp(new Rgba(0.95f, 0.55f, 0.35f), new Rgba(0.35f, 0.25f, 0.5f), v * 1.4f - 0.2f);
                float dx = u - 0.5f, dy = v - 0.45f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // The rim is a thin band around radius 0.28. The sine of six times the angle
                // crosses zero twelve times a turn, which draws twelve spokes inside it.
                bool wheel = MathF.Abs(r - 0.28f) < 0.015f || (r < 0.28f && MathF.Abs(MathF.Sin(MathF.Atan2(dy, dx) * 6f)) < 0.06f);
                bool ground = v > 0.78f;
                // Ground hides the wheel and the wheel hides the sky; the border below overrides
                // all three.
                var c = ground ? new Rgba(0.15f, 0.12f, 0.18f) : wheel ? new Rgba(0.2f, 0.15f, 0.25f) : sky;
                bool border = x < 5 || y < 5 || x >= w - 5 || y >= h - 5;
                if (border) c = new Rgba(0.85f, 0.82f, 0.72f);
                float fade = 0.55f + Fbm(u, v, 3, 3, 41) * 0.35f;
                // The picture keeps 55 to 90 percent of its colour. Fading comes after the border
                // so that the frame ages with it.
                c = Rgba.Lerp(new Rgba(0.7f, 0.68f, 0.6f), c, fade);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    private static TextureData MakePaper(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float g = 0.9f + (Fbm(x / (float)n, y / (float)n, 4, 4, 51) - 0.5f) * 0.2f;
                // Distance to the nearest edge in units of a tenth of the sheet, 12.8 pixels for
                // 128. The outermost pixels drop to 0.8 of their brightness and the shading ends
                // about 13 pixels in.
                float edge = MathF.Min(MathF.Min(x, n - 1 - x), MathF.Min(y, n - 1 - y)) / (n * 0.1f);
                g *= 0.8f + 0.2f * MathF.Min(1f, edge);
                t.SetPixel(x, y, new Rgba(g, g * 0.96f, g * 0.86f));
            }
        return t;
    }
}
