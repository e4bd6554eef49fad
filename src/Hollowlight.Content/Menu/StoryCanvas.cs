using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Menu;

/// <summary>
/// A float canvas for the intro's pictures, painted at the window's resolution: every edge anti-aliased (coverage,
/// not pixels), light added in linear colour, finished with a soft tone curve, a vignette and a fine grain. Rows are
/// painted in parallel; the result depends only on the seed.
/// </summary>
internal sealed class StoryCanvas(int width, int height, uint seed)
{
    private readonly Vector3[] _px = new Vector3[width * height];

    public int Width => width;
    public int Height => height;

    // ----- fills over the whole picture -----

    /// <summary>Sets every pixel from <paramref name="colour"/>(x, y).</summary>
    public void Fill(Func<int, int, Vector3> colour) =>
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++) _px[y * width + x] = colour(x, y);
        });

    /// <summary>Adds <paramref name="light"/>(x, y) to every pixel.</summary>
    public void AddEach(Func<int, int, Vector3> light) =>
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++) _px[y * width + x] += light(x, y);
        });

    /// <summary>Paints <paramref name="colour"/> below the curve <paramref name="top"/>(x), its edge anti-aliased.</summary>
    public void Below(Func<float, float> top, Func<int, int, Vector3> colour)
    {
        var tops = new float[width];
        for (int x = 0; x < width; x++) tops[x] = top(x + 0.5f);
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                float cover = Math.Clamp(y + 1f - tops[x], 0f, 1f);
                if (cover > 0f) Blend(x, y, colour(x, y), cover);
            }
        });
    }

    // ----- shapes -----

    /// <summary>A polygon (any winding, even-odd), filled with 4 sub-rows per row and exact spans across.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector3 colour, float alpha = 1f)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in points)
        {
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
        }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX));
        if (y0 > y1 || x0 > x1) return;
        var pts = points.ToArray();
        const int Sub = 4;
        Parallel.For(y0, y1 + 1, y =>
        {
            var cover = new float[x1 - x0 + 2];
            var xs = new List<float>(8);
            for (int s = 0; s < Sub; s++)
            {
                float sy = y + (s + 0.5f) / Sub;
                xs.Clear();
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var a = pts[i]; var b = pts[j];
                    if ((a.Y > sy) == (b.Y > sy)) continue;
                    xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2) Span(cover, xs[k] - x0, xs[k + 1] - x0, 1f / Sub);
            }
            for (int x = x0; x <= x1; x++)
            {
                float c = MathF.Min(1f, cover[x - x0]);
                if (c > 0f) Blend(x, y, colour, c * alpha);
            }
        });
    }

    // Adds the coverage of [from, to) (pixel units, fractional ends) to one sub-row.
    private static void Span(float[] cover, float from, float to, float weight)
    {
        from = MathF.Max(0f, from); to = MathF.Min(cover.Length - 1, to);
        if (to <= from) return;
        int a = (int)from, b = (int)to;
        if (a == b) { cover[a] += (to - from) * weight; return; }
        cover[a] += (a + 1 - from) * weight;
        for (int i = a + 1; i < b; i++) cover[i] += weight;
        if (b < cover.Length) cover[b] += (to - b) * weight;
    }

    public void Rect(float x0, float y0, float x1, float y1, Vector3 colour, float alpha = 1f) =>
        Polygon([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], colour, alpha);

    /// <summary>An ellipse with a one-pixel soft edge.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Vector3 colour, float alpha = 1f)
    {
        int x0 = Math.Max(0, (int)(cx - rx - 2)), x1 = Math.Min(width - 1, (int)(cx + rx + 2));
        int y0 = Math.Max(0, (int)(cy - ry - 2)), y1 = Math.Min(height - 1, (int)(cy + ry + 2));
        if (x0 > x1 || y0 > y1) return;
        float r = MathF.Min(rx, ry);
        Parallel.For(y0, y1 + 1, y =>
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = (MathF.Sqrt(dx * dx + dy * dy) - 1f) * r; // roughly pixels outside the rim
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, colour, cover * alpha);
            }
        });
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/>, <paramref name="thickness"/> wide, round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Vector3 colour, float alpha = 1f)
    {
        float h = thickness * 0.5f;
        int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - h - 2)), x1 = Math.Min(width - 1, (int)(MathF.Max(a.X, b.X) + h + 2));
        int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - h - 2)), y1 = Math.Min(height - 1, (int)(MathF.Max(a.Y, b.Y) + h + 2));
        if (x0 > x1 || y0 > y1) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b);
                float cover = Math.Clamp(h + 0.5f - d, 0f, 1f);
                if (cover > 0f) Blend(x, y, colour, cover * alpha);
            }
    }

    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Vector3 colour, float alpha = 1f)
    {
        for (int i = 0; i + 1 < points.Length; i++) Line(points[i], points[i + 1], thickness, colour, alpha);
    }

    // ----- light -----

    /// <summary>Adds a round glow: <paramref name="colour"/> at the centre, falling to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Vector3 colour, float falloff = 2f)
    {
        int x0 = Math.Max(0, (int)(cx - radius)), x1 = Math.Min(width - 1, (int)(cx + radius));
        int y0 = Math.Max(0, (int)(cy - radius)), y1 = Math.Min(height - 1, (int)(cy + radius));
        if (x0 > x1 || y0 > y1) return;
        Parallel.For(y0, y1 + 1, y =>
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (d >= 1f) continue;
                _px[y * width + x] += colour * MathF.Pow(1f - d, falloff);
            }
        });
    }

    /// <summary>Adds a glow along a stroke (neon, a tube): the light falls off with the distance to the segment.</summary>
    public void GlowLine(Vector2 a, Vector2 b, float radius, Vector3 colour)
    {
        int x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - radius)), x1 = Math.Min(width - 1, (int)(MathF.Max(a.X, b.X) + radius));
        int y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - radius)), y1 = Math.Min(height - 1, (int)(MathF.Max(a.Y, b.Y) + radius));
        if (x0 > x1 || y0 > y1) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = SegmentDistance(new Vector2(x + 0.5f, y + 0.5f), a, b) / radius;
                if (d < 1f) _px[y * width + x] += colour * (1f - d) * (1f - d) * 0.5f;
            }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A cone of light from <paramref name="apex"/> toward <paramref name="target"/>, <paramref name="spread"/> radians each side.</summary>
    public void Beam(Vector2 apex, Vector2 target, float spread, Vector3 colour)
    {
        var axis = Vector2.Normalize(target - apex);
        float reach = Vector2.Distance(apex, target);
        float cos = MathF.Cos(spread);
        AddEach((x, y) =>
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - apex;
            float len = d.Length();
            if (len < 1f || len > reach) return Vector3.Zero;
            float c = Vector2.Dot(d / len, axis);
            if (c <= cos) return Vector3.Zero;
            float across = (c - cos) / (1f - cos);
            float along = 1f - len / reach;
            return colour * (across * across * along);
        });
    }

    // ----- texture -----

    /// <summary>Fractal value noise in [0, 1], four octaves; deterministic for the canvas's seed.</summary>
    public float Fbm(float x, float y, int octaves = 4)
    {
        float sum = 0f, amp = 0.5f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Noise(x, y);
            x = x * 2.03f + 17.1f; y = y * 2.01f + 3.7f; amp *= 0.5f;
        }
        return sum / (1f - MathF.Pow(0.5f, octaves));
    }

    public float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A stable pseudo-random value in [0, 1) for integer coordinates.</summary>
    public float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263) ^ (seed * 2654435761u);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / 4294967296f;
    }

    private void Blend(int x, int y, Vector3 colour, float alpha)
    {
        ref var p = ref _px[y * width + x];
        p += (colour - p) * Math.Clamp(alpha, 0f, 1f);
    }

    // ----- the end -----

    /// <summary>Tone-maps, darkens the corners by <paramref name="vignette"/> and adds a fine grain; RGBA8.</summary>
    public TextureData Finish(float vignette, float grain, float exposure = 1f)
    {
        var bytes = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            uint state = seed * 747796405u + (uint)y * 2891336453u + 1u;
            for (int x = 0; x < width; x++)
            {
                float dx = (x - width * 0.5f) / (width * 0.5f), dy = (y - height * 0.5f) / (height * 0.5f);
                float v = 1f - vignette * MathF.Min(1f, (dx * dx * 0.8f + dy * dy) * 0.6f);
                state ^= state << 13; state ^= state >> 17; state ^= state << 5;
                float g = (state / 4294967296f - 0.5f) * grain;
                var c = _px[y * width + x] * (v * exposure);
                int i = (y * width + x) * 4;
                bytes[i] = Tone(c.X + g);
                bytes[i + 1] = Tone(c.Y + g);
                bytes[i + 2] = Tone(c.Z + g);
                bytes[i + 3] = 255;
            }
        });
        return new TextureData(width, height, bytes);
    }

    // A soft shoulder so the lamps glow without clipping flat, then display gamma.
    private static byte Tone(float v)
    {
        v = MathF.Max(0f, v);
        v = v / (1f + v * 0.45f);
        return (byte)Math.Clamp((int)MathF.Round(MathF.Pow(v, 1f / 2.2f) * 255f), 0, 255);
    }
}
