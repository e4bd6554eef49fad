/*
 * Computes the surface, poster and interface textures pixel by pixel and stores them in a texture
 * library under fixed string keys. RegisterAll is the way in: it calls one maker per key, and each
 * maker gets a zeroed buffer from New, walks all its pixels and sets a colour worked out from the
 * pixel's position. Irregular detail comes from a chain of helpers: Hash turns whole coordinates
 * and a seed into a fraction, Noise blends hashes between cell corners, and Fbm sums Noise at
 * doubling scales. The class holds nothing but constants, so makers can run in any order, and a
 * pattern changes only with its seed, size or formula.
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
    /// <summary>
    /// These keys are what RegisterAll stores under, so a new constant yields a texture only once a
    /// matching Set call is added there.
    /// </summary>
    public const string Concrete = "tex/concrete";
    public const string Tiles = "tex/tiles";
    public const string CeilingPanel = "tex/ceiling";
    public const string Rust = "tex/rust";
    public const string Hazard = "tex/hazard";
    public const string Poster = "tex/poster";
    public const string Paper = "tex/paper";
    /// <summary>Wood with long grain and a few knots (tables, counters, shelves' boards).</summary>
    public const string Wood = "tex/wood";
    /// <summary>A locker's door: a pressed panel with vent slits at the top and bottom.</summary>
    public const string LockerDoor = "tex/locker";
    /// <summary>A dark blotch with a soft ragged edge on transparent ground: water and worse, laid on floors and walls.</summary>
    public const string Stain = "tex/stain";
    /// <summary>The resort's other posters: a rocket ride under stars, and the theatre's laughing mask.</summary>
    public const string PosterRide = "tex/poster-ride";
    public const string PosterShow = "tex/poster-show";
    /// <summary>Brushed metal with rivets along its edges (plates, housings, lift walls).</summary>
    public const string MetalPlate = "tex/metal-plate";
    /// <summary>A white disc with a soft edge, for round on-screen controls.</summary>
    public const string UiCircle = "ui/circle";
    /// <summary>A white ring, for the stick's rim.</summary>
    public const string UiRing = "ui/ring";
    /// <summary>A white rounded rectangle for nine-slice panels (radius 12 px of 32).</summary>
    public const string UiPanel = "ui/panel";

    public static void RegisterAll(TextureLibrary lib)
    {
        // Concrete stands for the whole set: once it is present, a repeat call returns before any
        // pixels are computed. It also means that a library already holding this key gets none of
        // the others from here.
        if (lib.Contains(Concrete)) return;
        lib.Set(Concrete, MakeConcrete(256));
        lib.Set(Tiles, MakeTiles(256));
        lib.Set(CeilingPanel, MakeCeiling(128));
        lib.Set(Rust, MakeRust(128));
        lib.Set(Hazard, MakeHazard(64));
        lib.Set(Poster, MakePoster(128, 192));
        lib.Set(Paper, MakePaper(128));
        lib.Set(Wood, MakeWood(128));
        lib.Set(LockerDoor, MakeLockerDoor(64, 128));
        lib.Set(Stain, MakeStain(128));
        lib.Set(PosterRide, MakePosterRide(128, 192));
        lib.Set(PosterShow, MakePosterShow(128, 192));
        lib.Set(MetalPlate, MakeMetalPlate(128));
        lib.Set(UiCircle, MakeDisc(128, 0f));
        // With size 128 the radius is 64, so the hole's edge lies at 64 * 0.86 = 55.04 and the
        // ring is fully opaque from about 56 to 62 pixels from the centre.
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
                // The half-pixel offset measures from pixel centres, which keeps the disc
                // symmetrical about the middle of an even-sized texture.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Alpha drops from 1 to 0 across one pixel, ending one pixel short of the border.
                // For size 128 that is between distances 62 and 63, and the outermost pixels, at
                // 63.5 or more, stay transparent.
                float a = Math.Clamp(r - 1f - d, 0f, 1f);
                if (inner > 0f) a *= Math.Clamp(d - r * inner, 0f, 1f);
                t.SetPixel(x, y, new Rgba(1f, 1f, 1f, a));
            }
        return t;
    }

    /// <summary>
    /// Draws the shape as all points within the radius of a smaller inner rectangle, which gives
    /// straight sides and round corners from one distance test.
    /// </summary>
    private static TextureData MakeRoundedRect(int size, float radius)
    {
        var t = New(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Finds the nearest point of the inner rectangle, which spans 12 to 20 for size 32
                // and radius 12. The radius must not exceed half the size, or Math.Clamp throws
                // because its minimum passes its maximum.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // A pixel in the middle of the outermost row has distance 11.5 and so alpha 0.5,
                // the next row in is opaque, and the corner pixel, at about 16.3, is clear.
                t.SetPixel(x, y, new Rgba(1f, 1f, 1f, Math.Clamp(radius - d, 0f, 1f)));
            }
        return t;
    }

    /// <summary>
    /// Four bytes per pixel, all zero at first, so a pixel that a maker skipped would keep zero in
    /// every channel.
    /// </summary>
    private static TextureData New(int w, int h) => new(w, h, new byte[w * h * 4]);

    /// <summary>
    /// Scrambles a cell and a seed into a repeatable fraction. Nothing is remembered between calls,
    /// so pixels can be computed in any order.
    /// </summary>
    private static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping round, as it does in C#'s default unchecked context:
        // x = 6 already exceeds the int range in the first product. In a checked context this line
        // would throw.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps the low 24 bits, which a float holds exactly, and divides by their largest value,
        // so the result runs from 0 to 1 with both ends possible.
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise that tiles with period <paramref name="period"/> cells.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep easing: 0.25 becomes about 0.156 and 0.5 stays 0.5. The slope is zero at both
        // ends, so cell borders don't show as creases.
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        // C#'s remainder keeps the sign, hence the second step: with period 4, -1 gives -1, then
        // 3. The period must not be zero.
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // Bilinear blend of the four corners, multiplied out. With fx and fy both 1 the terms
        // cancel down to d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Sums octaves of noise, each with half the weight and twice the frequency of the one before.
    /// Because the period doubles along with the frequency, each octave repeats exactly when u or v
    /// advances by 1.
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
        // Dividing by the summed weights keeps the result within 0 to 1 whatever the octave count;
        // five octaves add up to 0.96875. At least one octave is needed, or this is 0 / 0.
        return sum / norm;
    }

    private static TextureData MakeConcrete(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Broad mottling moves the base by up to 0.175 either way and per-pixel grain by
                // up to 0.03.
                float g = 0.72f + (Fbm(u, v, 4, 5, 3) - 0.5f) * 0.35f + (Hash(x, y, 9) - 0.5f) * 0.06f;
                // Water stains running down from the top.
                float stain = Fbm(u * 3f, v * 0.5f, 3, 3, 11);
                // Only noise above 0.55 stains, and the effect weakens down the texture. A stain
                // value of 0.75 removes 26 percent at the top but only about 10 percent at the
                // bottom.
                g *= 1f - MathF.Max(0f, stain - 0.55f) * 1.3f * (0.4f + 0.6f * (1f - v));
                t.SetPixel(x, y, new Rgba(g, g * 0.99f, g * 0.97f));
            }
        return t;
    }

    private static TextureData MakeTiles(int n)
    {
        var t = New(n, n);
        int tiles = 4, size = n / tiles;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int tx = x / size, ty = y / size, lx = x % size, ly = y % size;
                // Grout is drawn only on the first two columns and rows of each tile; the far side
                // is closed by the next tile, or by the next repeat of the texture.
                bool grout = lx < 2 || ly < 2;
                float baseV = 0.75f + (Hash(tx, ty, 5) - 0.5f) * 0.18f;
                float grime = Fbm(x / (float)n, y / (float)n, 4, 4, 21);
                // The inner bracket gives a factor of 1.105 to 1.15, a slight grain over the
                // tile's own shade. Grime above 0.5 is then subtracted, while grout keeps a flat
                // value.
                float g = grout ? 0.28f : baseV * (0.85f + 0.3f * (Hash(x, y, 2) * 0.15f + 0.85f)) - MathF.Max(0, grime - 0.5f) * 0.6f;
                // Four tiles per side is an even number, so the light and dark alternation carries
                // on across the texture's edge. An odd count would put two like tiles side by side
                // there.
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
                // The frame is four pixels wide at the left and top but two at the right and
                // bottom, so repeated panels meet in a six-pixel line.
                bool frame = x < 4 || y < 4 || x >= n - 2 || y >= n - 2;
                // About 7 percent of pixels are dimmed to 80 percent, which reads as pitting.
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
                // Noise up to 0.45 leaves bare paint, 0.6 mixes in 30 percent rust, and 0.95 is
                // full rust.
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
                // Bands follow x + y and are n / 4 wide, 16 pixels for size 64. A light and dark
                // pair takes 32, which divides the size evenly, so the stripes join up when the
                // texture repeats.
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
                // The rim is a band 0.015 either side of radius 0.28. The sine of six times the
                // angle crosses zero twelve times in a turn, which gives twelve spokes. Distances
                // are in fractions of each side, so on a 128 by 192 poster the wheel is taller
                // than wide in pixels.
                bool wheel = MathF.Abs(r - 0.28f) < 0.015f || (r < 0.28f && MathF.Abs(MathF.Sin(MathF.Atan2(dy, dx) * 6f)) < 0.06f);
                bool ground = v > 0.78f;
                var c = ground ? new Rgba(0.15f, 0.12f, 0.18f) : wheel ? new Rgba(0.2f, 0.15f, 0.25f) : sky;
                bool border = x < 5 || y < 5 || x >= w - 5 || y >= h - 5;
                if (border) c = new Rgba(0.85f, 0.82f, 0.72f);
                float fade = 0.55f + Fbm(u, v, 3, 3, 41) * 0.35f;
                // Mixing toward paper colour comes after the border is chosen, so picture and
                // border fade together; 10 to 45 percent of the result is paper.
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
                // Distance to the nearest edge, in units of a tenth of the side. The outermost
                // pixels get 0 and are darkened to 80 percent, and the shading ends about 13
                // pixels in for size 128.
                float edge = MathF.Min(MathF.Min(x, n - 1 - x), MathF.Min(y, n - 1 - y)) / (n * 0.1f);
                g *= 0.8f + 0.2f * MathF.Min(1f, edge);
                t.SetPixel(x, y, new Rgba(g, g * 0.96f, g * 0.86f));
            }
        return t;
    }

    private static TextureData MakeWood(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Grain runs along u, warped by noise; rings darken where the warp bunches them.
                float warp = Fbm(u * 0.5f, v, 2, 3, 61) * 3f;
                // v * 22 half-waves make eleven light and dark bands down the texture, and the
                // warp of 0 to 3 pushes them sideways by up to one and a half bands.
                float rings = 0.5f + 0.5f * MathF.Sin((v * 22f + warp) * MathF.PI);
                // One knot centred at (0.7, 0.35). The unequal weights make it an ellipse reaching
                // about 0.167 along the grain and 0.083 across it, fading to nothing at its rim.
                float knot = MathF.Max(0f, 1f - MathF.Sqrt((u - 0.7f) * (u - 0.7f) * 4f + (v - 0.35f) * (v - 0.35f) * 16f) * 3f);
                float g = 0.72f + rings * 0.16f - knot * 0.35f + (Hash(x, y, 63) - 0.5f) * 0.05f;
                t.SetPixel(x, y, new Rgba(g, g * 0.92f, g * 0.84f));
            }
        return t;
    }

    private static TextureData MakeLockerDoor(int w, int h)
    {
        var t = New(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                bool edge = x < 3 || x >= w - 3 || y < 3 || y >= h - 3;
                bool inset = !edge && (x < 7 || x >= w - 7 || y < 7 || y >= h - 7);
                // Five slits near the top and three near the bottom.
                bool slitBand = (v > 0.08f && v < 0.22f) || (v > 0.84f && v < 0.93f);
                // At height 128 the upper band covers rows 11 to 28, so slits start at rows 12, 18
                // and 24; the lower covers rows 108 to 119, with slits at 108 and 114. Changing
                // the height shifts these counts.
                bool slit = slitBand && u > 0.25f && u < 0.75f && (y % 6) < 2;
                float dent = Fbm(u, v, 3, 3, 71);
                float g = edge ? 0.55f : inset ? 0.68f : 0.8f - MathF.Max(0f, dent - 0.6f) * 0.5f;
                if (slit) g = 0.12f;
                t.SetPixel(x, y, new Rgba(g, g, g * 0.98f));
            }
        return t;
    }

    private static TextureData MakeStain(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n - 0.5f, v = y / (float)n - 0.5f;
                float r = MathF.Sqrt(u * u + v * v) * 2f;
                // Noise moves the measured radius by up to 0.35 either way, and both the opacity
                // and the tide line use this value, so they follow the same uneven outline.
                float ragged = r + (Fbm(x / (float)n, y / (float)n, 4, 4, 81) - 0.5f) * 0.7f;
                // Opacity holds at 0.75 until the ragged radius passes about 0.52, then falls to
                // zero at 0.85.
                float a = Math.Clamp((0.85f - ragged) * 3f, 0f, 1f) * 0.75f;
                // A darker tide line near the edge, where it dried.
                float rim = MathF.Max(0f, 1f - MathF.Abs(ragged - 0.78f) * 12f) * 0.25f;
                float g = 0.18f + Fbm(x / (float)n, y / (float)n, 8, 2, 83) * 0.12f;
                // The tide line reaches slightly beyond 0.85, so the test on a keeps it from
                // drawing outside the blotch. At its peak, 0.78, it lifts opacity from about 0.16
                // to 0.41.
                t.SetPixel(x, y, new Rgba(g, g * 0.9f, g * 0.75f, Math.Clamp(a + rim * (a > 0f ? 1f : 0f), 0f, 1f)));
            }
        return t;
    }

    private static TextureData MakePosterRide(int w, int h)
    {
        var t = New(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // Night sky, stars, a rocket climbing on a curve of light: the space ride.
                var c = Rgba.Lerp(new Rgba(0.08f, 0.1f, 0.3f), new Rgba(0.35f, 0.15f, 0.4f), v);
                // From here each layer overwrites the ones before it, so the order is the
                // stacking: stars, trail, rocket, bottom band, border. About 1.5 percent of pixels
                // become stars.
                if (Hash(x, y, 91) > 0.985f) c = new Rgba(0.95f, 0.92f, 0.7f);
                float trail = MathF.Abs(v - (0.85f - u * u * 0.9f));
                // The glow is strongest on the curve and fades to the sky colour at 0.02 away. It
                // stops at u = 0.62, inside the rocket's left side, so the body covers its end.
                if (trail < 0.02f && u < 0.62f) c = Rgba.Lerp(c, new Rgba(1f, 0.75f, 0.35f), 1f - trail / 0.02f);
                float rx = (u - 0.66f) / 0.09f, ry = (v - 0.42f) / 0.16f;
                if (rx * rx + ry * ry < 1f) c = ry < -0.55f ? new Rgba(0.85f, 0.2f, 0.15f) : new Rgba(0.85f, 0.85f, 0.8f);
                if (v > 0.86f) c = new Rgba(0.75f, 0.2f, 0.15f);
                bool border = x < 5 || y < 5 || x >= w - 5 || y >= h - 5;
                if (border) c = new Rgba(0.85f, 0.82f, 0.72f);
                float fade = 0.5f + Fbm(u, v, 3, 3, 93) * 0.4f;
                t.SetPixel(x, y, Rgba.Lerp(new Rgba(0.62f, 0.6f, 0.55f), c, fade));
            }
        return t;
    }

    private static TextureData MakePosterShow(int w, int h)
    {
        var t = New(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // A curtain-red ground and a pale grinning mask: the show wing, never funny.
                float fold = 0.5f + 0.5f * MathF.Sin(u * 40f);
                var c = new Rgba(0.45f + fold * 0.15f, 0.06f, 0.08f);
                // Rescales so that the mask's outline is the unit circle; eyes and mouth below are
                // placed in these mask units, and move and stretch with it.
                float dx = (u - 0.5f) / 0.3f, dy = (v - 0.42f) / 0.26f;
                float d = dx * dx + dy * dy;
                if (d < 1f)
                {
                    c = new Rgba(0.9f, 0.87f, 0.78f);
                    // Each eye is 0.2 mask units in half-width, while the factor 3 flattens its
                    // half-height to about 0.115.
                    bool eye = ((dx + 0.4f) * (dx + 0.4f) + (dy + 0.25f) * (dy + 0.25f) * 3f < 0.04f) || ((dx - 0.4f) * (dx - 0.4f) + (dy + 0.25f) * (dy + 0.25f) * 3f < 0.04f);
                    bool grin = MathF.Abs(dy - 0.35f - dx * dx * 0.3f) < 0.07f && MathF.Abs(dx) < 0.6f;
                    if (eye || grin) c = new Rgba(0.08f, 0.05f, 0.06f);
                }
                if (v > 0.82f && v < 0.9f && u > 0.15f && u < 0.85f) c = new Rgba(0.9f, 0.75f, 0.3f);
                bool border = x < 5 || y < 5 || x >= w - 5 || y >= h - 5;
                if (border) c = new Rgba(0.85f, 0.82f, 0.72f);
                float fade = 0.5f + Fbm(u, v, 3, 3, 97) * 0.4f;
                t.SetPixel(x, y, Rgba.Lerp(new Rgba(0.6f, 0.55f, 0.52f), c, fade));
            }
        return t;
    }

    private static TextureData MakeMetalPlate(int n)
    {
        var t = New(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n, v = y / (float)n;
                // Two noise cells across against 64 down stretch the noise into horizontal
                // streaks. Noise is called directly because Fbm scales both axes alike.
                float brushed = Noise(u * 2f, v * 64f, 64, 101) * 0.08f;
                int ex = Math.Min(x, n - 1 - x), ey = Math.Min(y, n - 1 - y);
                // Rivets sit on the line six pixels in from an edge, two pixels long and repeating
                // every 16. The position is measured along that edge: y for the left and right
                // sides, x for the top and bottom.
                bool rivet = (ex == 6 || ey == 6) && ((ex == 6 ? y : x) % 16 is 7 or 8) && Math.Min(ex, ey) <= 6;
                bool seam = ex < 2 || ey < 2;
                float grime = MathF.Max(0f, Fbm(u, v, 3, 4, 103) - 0.55f) * 0.6f;
                float g = seam ? 0.35f : rivet ? 0.95f : 0.7f + brushed - grime;
                // The cool tint raises green and blue, yet the brightest case, a rivet, reaches
                // only 0.95 * 1.03 = 0.9785, so no channel passes 1.
                t.SetPixel(x, y, new Rgba(g, g * 1.01f, g * 1.03f));
            }
        return t;
    }
}
