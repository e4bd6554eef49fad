using System.Numerics;
using Hollowlight.Engine.Rendering;

namespace Hollowlight.Content.Menu;

/// <summary>
/// The intro's four pictures, painted at 1280 x 720 (the window's resolution; larger windows get them smoothly
/// filtered): Hollowlight in its hill at night; Mai in her yellow raincoat walking into the lit entrance on the last
/// night; the gates chained the same night; twelve years later, one lantern glowing behind the dusty entrance glass.
/// Painted once per process and shared (the bytes are only read).
/// </summary>
internal static class StoryPictures
{
    public const int Width = 1280, Height = 720;

    private static readonly Lazy<TextureData>[] s_pictures =
    [
        new(PaintResort),
        new(PaintLastNight),
        new(PaintClosed),
        new(PaintLightComesOn),
    ];

    /// <summary>Picture <paramref name="i"/> (0 to 3), wrapped anew for one engine's texture library.</summary>
    public static TextureData Picture(int i)
    {
        var painted = s_pictures[i].Value;
        return new TextureData(painted.Width, painted.Height, painted.Pixels);
    }

    private static Vector3 C(float r, float g, float b) => new(r, g, b);

    // ----- 1: the resort in the hill -----

    private static TextureData PaintResort()
    {
        var c = new StoryCanvas(Width, Height, 101);
        var zenith = C(0.004f, 0.006f, 0.018f);
        var horizon = C(0.035f, 0.05f, 0.075f);
        c.Fill((x, y) =>
        {
            float t = Math.Clamp(y / 430f, 0f, 1f);
            var sky = Vector3.Lerp(zenith, horizon, t * t);
            float cloud = MathF.Max(0f, c.Fbm(x * 0.004f, y * 0.011f) - 0.5f);
            return sky + C(0.03f, 0.035f, 0.045f) * cloud * (1f - t * 0.5f);
        });
        Stars(c, 140, 380f);
        // A veiled moon, sick and pale.
        c.Glow(250, 120, 260, C(0.05f, 0.06f, 0.04f), 2.2f);
        c.Ellipse(250, 120, 34, 34, C(0.55f, 0.58f, 0.42f));
        c.Ellipse(262, 112, 30, 30, C(0.02f, 0.025f, 0.035f), 0.55f);
        c.AddEach((x, y) => y < 200 && Math.Abs(x - 250) < 200
            ? C(0.02f, 0.022f, 0.02f) * MathF.Max(0f, c.Fbm(x * 0.01f + 40f, y * 0.03f) - 0.55f) * 2f
            : Vector3.Zero);

        // The far ridge, then the hill the resort is dug into.
        c.Below(x => 380f + 40f * c.Fbm(x * 0.003f, 1f) - 30f * MathF.Sin(x * 0.004f), (x, y) => C(0.014f, 0.018f, 0.027f));
        c.Below(HillTop, (x, y) =>
        {
            float rock = c.Fbm(x * 0.02f, y * 0.02f);
            return C(0.009f, 0.011f, 0.016f) * (0.7f + 0.6f * rock);
        });

        // The facade in the rock: stone, bands, columns, rows of windows, the great arch.
        c.Polygon([new(400, 575), new(410, 395), new(640, 372), new(870, 395), new(880, 575)], C(0.016f, 0.017f, 0.022f));
        c.AddEach((x, y) => x > 400 && x < 880 && y > 372 && y < 575
            ? C(0.006f, 0.006f, 0.007f) * (c.Fbm(x * 0.03f, y * 0.03f) - 0.4f)
            : Vector3.Zero);
        for (int i = 0; i < 4; i++) c.Rect(404, 420 + i * 38, 876, 423 + i * 38, C(0.008f, 0.009f, 0.012f));
        foreach (float cx in new[] { 450f, 510f, 770f, 830f })
        {
            c.Rect(cx - 9, 400, cx + 9, 575, C(0.024f, 0.025f, 0.031f));
            c.Rect(cx - 13, 394, cx + 13, 402, C(0.028f, 0.029f, 0.035f));
        }
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 10; i++)
            {
                float wx = 425 + i * 45 + (i >= 5 ? 70 : 0), wy = 430 + row * 38;
                if (wx > 860) continue;
                bool lit = (row == 0 && i == 2) || (row == 1 && i == 8) || (row == 0 && i == 7);
                var colour = lit ? C(0.9f, 0.55f, 0.18f) : C(0.006f, 0.007f, 0.01f);
                c.Rect(wx, wy, wx + 16, wy + 20, colour);
                if (lit) c.Glow(wx + 8, wy + 10, 40, C(0.25f, 0.13f, 0.03f));
            }
        // The arch: dark inside, a faint warm breath of light.
        Arch(c, 640, 575, 70, 120, C(0.004f, 0.004f, 0.006f));
        c.Glow(640, 560, 90, C(0.08f, 0.05f, 0.02f));
        Arch(c, 640, 575, 80, 130, C(0.028f, 0.029f, 0.034f), outline: 6f);

        // The sign on the hill: HOLLOWLIGHT in tired neon, its G gone dark.
        var neon = C(1f, 0.22f, 0.28f);
        Word(c, "HOLLOWLIGHT", new Vector2(372, 286), 38f, 56f, 12f, 5f, neon, dimIndex: 7);

        // The dead wheel on the right shoulder and a coaster's track on the left.
        Wheel(c, new Vector2(1075, 330), 118f, C(0.006f, 0.007f, 0.01f));
        var track = new List<Vector2>();
        for (int i = 0; i <= 40; i++)
        {
            float x = 40 + i * 7.5f;
            track.Add(new Vector2(x, 420 - 60 * MathF.Sin(i * 0.18f) - i * 1.2f));
        }
        c.Polyline(track.ToArray(), 3f, C(0.006f, 0.007f, 0.01f));
        for (int i = 0; i <= 40; i += 4) c.Line(track[i], new Vector2(track[i].X, 470), 2f, C(0.006f, 0.007f, 0.01f));

        // The road, a lamp still burning, fog over everything low.
        c.Below(x => 640f + 6f * MathF.Sin(x * 0.01f), (x, y) => C(0.012f, 0.013f, 0.016f));
        c.Line(new Vector2(980, 660), new Vector2(980, 520), 6f, C(0.002f, 0.002f, 0.003f));
        c.Line(new Vector2(980, 522), new Vector2(1002, 522), 5f, C(0.002f, 0.002f, 0.003f));
        c.Ellipse(1002, 528, 8, 5, C(0.9f, 0.5f, 0.15f));
        c.Glow(1000, 530, 120, C(0.35f, 0.17f, 0.04f), 2.5f);
        c.Glow(1000, 640, 160, C(0.08f, 0.04f, 0.01f), 1.5f);
        c.AddEach((x, y) =>
        {
            if (y < 480) return Vector3.Zero;
            float f = MathF.Max(0f, c.Fbm(x * 0.006f + 5f, y * 0.02f) - 0.35f) * Math.Clamp((y - 480) / 200f, 0f, 1f);
            return C(0.05f, 0.06f, 0.075f) * f;
        });
        Trees(c, 0, 210, 700, 7);
        Trees(c, 1120, 1280, 700, 11);
        return c.Finish(0.55f, 0.012f);
    }

    private static float HillTop(float x)
    {
        float d = (x - 640f) / 520f;
        return 250f + 330f * d * d + 12f * MathF.Sin(x * 0.05f) + 6f * MathF.Sin(x * 0.13f);
    }

    // ----- 2: the last night -----

    private static TextureData PaintLastNight()
    {
        var c = new StoryCanvas(Width, Height, 202);
        c.Fill((x, y) =>
        {
            float t = y / (float)Height;
            return Vector3.Lerp(C(0.006f, 0.008f, 0.014f), C(0.02f, 0.022f, 0.03f), t);
        });
        // The facade close up, the entrance open and full of light (the resort's last evening).
        c.Below(x => 70f + 25f * c.Fbm(x * 0.01f, 9f), (x, y) => C(0.02f, 0.021f, 0.026f) * (0.75f + 0.5f * c.Fbm(x * 0.02f, y * 0.02f)));
        for (int i = 0; i < 7; i++) c.Rect(0, 130 + i * 56, Width, 134 + i * 56, C(0.011f, 0.012f, 0.015f));
        foreach (float px in new[] { 300f, 400f, 880f, 980f })
        {
            c.Rect(px - 14, 100, px + 14, 520, C(0.03f, 0.031f, 0.037f));
            c.Rect(px - 20, 96, px + 20, 108, C(0.034f, 0.035f, 0.041f));
        }
        Arch(c, 640, 520, 150, 300, C(0.95f, 0.62f, 0.26f));
        c.Glow(640, 430, 420, C(0.3f, 0.17f, 0.06f), 1.6f);
        Arch(c, 640, 520, 164, 312, C(0.05f, 0.05f, 0.058f), outline: 10f);
        // The open doors, swung in, dark against the light.
        c.Polygon([new(498, 520), new(540, 500), new(540, 300), new(498, 280)], C(0.05f, 0.03f, 0.02f));
        c.Polygon([new(782, 520), new(740, 500), new(740, 300), new(782, 280)], C(0.05f, 0.03f, 0.02f));
        // Wet paving: the light smeared down toward the viewer, broken by the ripples.
        c.Below(_ => 520f, (x, y) => C(0.012f, 0.013f, 0.017f));
        c.AddEach((x, y) =>
        {
            if (y < 520) return Vector3.Zero;
            float dx = MathF.Abs(x - 640f) / (150f + (y - 520) * 0.9f);
            if (dx >= 1f) return Vector3.Zero;
            float ripple = MathF.Max(0f, c.Fbm(x * 0.004f, y * 0.08f) - 0.25f) * 1.6f;
            float fade = 1f - (y - 520) / 220f;
            return C(0.45f, 0.27f, 0.1f) * ((1f - dx) * (1f - dx) * ripple * MathF.Max(0f, fade));
        });
        // Mai: a small figure in a yellow raincoat, hood up, walking in; her shadow long behind her.
        c.Polygon([new(636, 520), new(646, 520), new(700, 712), new(590, 712)], C(0.004f, 0.004f, 0.005f), 0.55f);
        var coat = C(0.85f, 0.62f, 0.05f);
        c.Polygon([new(620, 505), new(662, 505), new(655, 430), new(641, 420), new(627, 430)], coat);
        c.Ellipse(641, 412, 14, 16, coat);
        c.Line(new Vector2(641, 400), new Vector2(641, 426), 2f, C(0.55f, 0.38f, 0.02f)); // the hood's seam: she faces away
        c.Rect(628, 505, 636, 522, C(0.02f, 0.02f, 0.03f));
        c.Rect(645, 505, 653, 522, C(0.02f, 0.02f, 0.03f));
        c.Glow(641, 460, 60, C(0.12f, 0.08f, 0.01f));
        // The sign's pink spill from above, and rain over all of it.
        c.Glow(640, 40, 380, C(0.12f, 0.02f, 0.04f), 2f);
        Rain(c, 900, 0.55f);
        return c.Finish(0.6f, 0.014f);
    }

    // ----- 3: closed the same night -----

    private static TextureData PaintClosed()
    {
        var c = new StoryCanvas(Width, Height, 303);
        c.Fill((x, y) => Vector3.Lerp(C(0.01f, 0.014f, 0.024f), C(0.018f, 0.022f, 0.03f), y / (float)Height));
        // Beyond the bars: the dark facade, its sign off.
        c.Below(x => 300f + 20f * c.Fbm(x * 0.004f, 3f), (x, y) => C(0.012f, 0.014f, 0.02f));
        Word(c, "HOLLOWLIGHT", new Vector2(480, 230), 22f, 32f, 8f, 3f, C(0.06f, 0.02f, 0.025f), dimIndex: -1, glow: false);
        // Moonlight from the upper right.
        c.Glow(1180, -40, 900, C(0.06f, 0.08f, 0.11f), 1.4f);
        c.Below(_ => 600f, (x, y) => C(0.016f, 0.018f, 0.02f) * (0.8f + 0.4f * c.Fbm(x * 0.02f, y * 0.05f)));
        // The gate: bars with spear tips, two rails, their shadows across the ground.
        var iron = C(0.012f, 0.012f, 0.015f);
        var lit = C(0.07f, 0.085f, 0.11f);
        for (float x = 150; x <= 1130; x += 70)
        {
            c.Polygon([new(x - 60, 712), new(x - 40, 712), new(x + 20, 602), new(x, 602)], C(0.005f, 0.005f, 0.006f), 0.6f);
            c.Rect(x - 8, 90, x + 8, 610, iron);
            c.Rect(x + 4, 90, x + 8, 610, lit, 0.6f);
            c.Polygon([new(x - 14, 96), new(x, 58), new(x + 14, 96)], iron);
        }
        c.Rect(110, 140, 1170, 160, iron);
        c.Rect(110, 520, 1170, 540, iron);
        c.Rect(110, 140, 1170, 144, lit, 0.5f);
        // The chain across the middle and its padlock.
        for (int i = 0; i < 26; i++)
        {
            float t = i / 25f;
            var p = new Vector2(420 + t * 440, 300 + 110 * MathF.Sin(t * MathF.PI));
            c.Ellipse(p.X, p.Y, i % 2 == 0 ? 13 : 6, i % 2 == 0 ? 7 : 11, C(0.09f, 0.085f, 0.08f));
            c.Ellipse(p.X, p.Y, i % 2 == 0 ? 7 : 2.5f, i % 2 == 0 ? 2.5f : 6, C(0.01f, 0.012f, 0.016f));
        }
        c.Rect(614, 410, 666, 470, C(0.35f, 0.25f, 0.08f));
        c.Line(new Vector2(624, 410), new Vector2(624, 392), 6f, C(0.12f, 0.11f, 0.1f));
        c.Line(new Vector2(656, 410), new Vector2(656, 392), 6f, C(0.12f, 0.11f, 0.1f));
        c.Line(new Vector2(624, 392), new Vector2(656, 392), 6f, C(0.12f, 0.11f, 0.1f));
        c.Ellipse(640, 438, 4, 6, C(0.02f, 0.015f, 0.01f));
        // Vines up the bars, leaves piled at their feet.
        for (int v = 0; v < 9; v++)
        {
            float bx = 150 + (v * 137) % 980;
            var vine = new List<Vector2>();
            for (int i = 0; i < 30; i++) vine.Add(new Vector2(bx + 14 * MathF.Sin(i * 0.5f + v), 610 - i * 12f * (0.6f + c.Hash(v, 1))));
            c.Polyline(vine.ToArray(), 3f, C(0.01f, 0.03f, 0.012f));
            for (int i = 2; i < vine.Count; i += 3) c.Ellipse(vine[i].X + 6, vine[i].Y, 7, 4, C(0.015f, 0.045f, 0.018f));
        }
        // The board: CLOSED, painted white on dark red, hung a little crooked.
        c.Polygon([new(440, 180), new(842, 196), new(836, 286), new(434, 270)], C(0.2f, 0.02f, 0.02f));
        c.Polygon([new(448, 188), new(834, 203), new(829, 278), new(442, 263)], C(0.14f, 0.015f, 0.015f));
        Word(c, "CLOSED", new Vector2(488, 208), 40f, 50f, 12f, 8f, C(0.7f, 0.68f, 0.62f), dimIndex: -1, glow: false, slope: 0.04f);
        c.Line(new Vector2(470, 160), new Vector2(455, 188), 3f, C(0.1f, 0.1f, 0.1f));
        c.Line(new Vector2(810, 162), new Vector2(822, 198), 3f, C(0.1f, 0.1f, 0.1f));
        for (int i = 0; i < 220; i++)
        {
            float x = c.Hash(i, 7) * Width, y = 600 + c.Hash(i, 9) * 120;
            c.Ellipse(x, y, 6 + 5 * c.Hash(i, 3), 3 + 2 * c.Hash(i, 4), C(0.05f + 0.05f * c.Hash(i, 5), 0.03f, 0.01f), 0.8f);
        }
        return c.Finish(0.6f, 0.012f);
    }

    // ----- 4: a light comes on -----

    private static TextureData PaintLightComesOn()
    {
        var c = new StoryCanvas(Width, Height, 404);
        c.Fill((x, y) => C(0.008f, 0.01f, 0.014f));
        // Inside, far back: the Lamplighter, tall and thin in its long coat, its round lantern head the only light.
        c.Below(_ => 560f, (x, y) => C(0.01f, 0.011f, 0.014f));
        c.Glow(745, 330, 380, C(0.1f, 0.085f, 0.05f), 1.8f);
        c.Glow(745, 560, 160, C(0.05f, 0.04f, 0.022f), 1.5f);
        var coat = C(0.03f, 0.034f, 0.042f);
        c.Polygon([new(731, 300), new(759, 300), new(775, 556), new(715, 556)], coat);
        c.Polyline([new(733, 306), new(713, 380), new(705, 460)], 5f, coat);
        c.Polyline([new(757, 306), new(779, 376), new(787, 450)], 5f, coat);
        c.Ellipse(705, 464, 5, 7, C(0.05f, 0.05f, 0.055f));
        c.Line(new Vector2(745, 300), new Vector2(745, 286), 5f, C(0.04f, 0.04f, 0.045f));
        c.Ellipse(745, 258, 30, 30, C(0.95f, 0.86f, 0.62f));
        c.Polyline([new(721, 240), new(745, 226), new(769, 240)], 3f, C(0.06f, 0.05f, 0.04f));
        c.Line(new Vector2(716, 258), new Vector2(774, 258), 2f, C(0.4f, 0.32f, 0.18f));
        c.Line(new Vector2(745, 228), new Vector2(745, 288), 2f, C(0.4f, 0.32f, 0.18f));
        c.Glow(745, 258, 140, C(0.6f, 0.46f, 0.22f), 2.2f);
        // The entrance's glass doors in their frames, dust on the glass, a crack.
        var frame = C(0.03f, 0.032f, 0.038f);
        c.AddEach((x, y) =>
        {
            if (x < 260 || x > 1020 || y < 90 || y > 600) return Vector3.Zero;
            float dust = c.Fbm(x * 0.01f, y * 0.01f);
            return C(0.02f, 0.022f, 0.026f) * MathF.Max(0f, dust - 0.35f);
        });
        // Side panels, then the two doors with their push bars, the lintel over them.
        foreach (float x in new[] { 250f, 440f, 630f, 650f, 840f, 1010f }) c.Rect(x, 80, x + 20, 610, frame);
        c.Rect(250, 80, 1030, 104, frame);
        c.Rect(250, 586, 1030, 610, frame);
        c.Rect(470, 400, 620, 412, C(0.05f, 0.052f, 0.058f));
        c.Rect(660, 400, 810, 412, C(0.05f, 0.052f, 0.058f));
        c.Polyline([new(560, 140), new(610, 220), new(598, 260), new(660, 330)], 1.5f, C(0.12f, 0.13f, 0.14f));
        c.Polyline([new(610, 220), new(680, 205)], 1.5f, C(0.12f, 0.13f, 0.14f));
        // Steps, grass grown through them, and the player's torch finding the glass.
        for (int i = 0; i < 3; i++) c.Rect(180 - i * 40, 610 + i * 36, 1100 + i * 40, 646 + i * 36, C(0.025f + 0.005f * i, 0.026f, 0.03f));
        for (int i = 0; i < 160; i++)
        {
            float x = 140 + c.Hash(i, 2) * 1000, y = 618 + (i % 3) * 36;
            c.Line(new Vector2(x, y), new Vector2(x + 8 * (c.Hash(i, 8) - 0.5f), y - 10 - 18 * c.Hash(i, 6)), 2f, C(0.03f, 0.07f, 0.028f));
        }
        c.Beam(new Vector2(80, 760), new Vector2(620, 420), 0.16f, C(0.16f, 0.16f, 0.14f));
        c.Glow(600, 430, 110, C(0.08f, 0.08f, 0.07f), 1.5f);
        return c.Finish(0.62f, 0.014f);
    }

    // ----- pieces -----

    private static void Stars(StoryCanvas c, int count, float maxY)
    {
        for (int i = 0; i < count; i++)
        {
            float x = c.Hash(i, 11) * Width, y = c.Hash(i, 13) * maxY;
            float b = 0.05f + 0.25f * c.Hash(i, 17) * c.Hash(i, 19);
            c.Glow(x, y, 2.5f + 2f * b * 4f, C(b, b, b * 1.1f), 2f);
        }
    }

    // An arch (a rectangle with a round top) standing on (cx, bottom).
    private static void Arch(StoryCanvas c, float cx, float bottom, float halfWidth, float height, Vector3 colour, float outline = 0f)
    {
        var pts = new List<Vector2> { new(cx - halfWidth, bottom) };
        float springing = bottom - height + halfWidth;
        for (int i = 0; i <= 24; i++)
        {
            float a = MathF.PI - i * MathF.PI / 24f;
            pts.Add(new Vector2(cx + halfWidth * MathF.Cos(a), springing - halfWidth * MathF.Sin(a)));
        }
        pts.Add(new Vector2(cx + halfWidth, bottom));
        if (outline > 0f) c.Polyline(pts.ToArray(), outline, colour);
        else c.Polygon(pts.ToArray(), colour);
    }

    private static void Wheel(StoryCanvas c, Vector2 hub, float r, Vector3 colour)
    {
        var rim = new Vector2[49];
        for (int i = 0; i < rim.Length; i++) rim[i] = hub + new Vector2(MathF.Cos(i * MathF.Tau / 48f), MathF.Sin(i * MathF.Tau / 48f)) * r;
        c.Polyline(rim, 4f, colour);
        for (int i = 0; i < 16; i++)
        {
            var p = hub + new Vector2(MathF.Cos(i * MathF.Tau / 16f), MathF.Sin(i * MathF.Tau / 16f)) * r;
            c.Line(hub, p, 2f, colour);
            c.Rect(p.X - 7, p.Y + 2, p.X + 7, p.Y + 14, colour);
        }
        c.Line(hub, hub + new Vector2(-70, 240), 6f, colour);
        c.Line(hub, hub + new Vector2(70, 240), 6f, colour);
    }

    // Ragged firs on the edges of the picture, their tops broken.
    private static void Trees(StoryCanvas c, float from, float to, float ground, uint seed)
    {
        var dark = C(0.003f, 0.004f, 0.006f);
        for (int t = 0; t < 4; t++)
        {
            float x = from + (to - from) * (t + 0.5f) / 4f + 20f * (c.Hash(t, (int)seed + 5) - 0.5f);
            float h = 200 + 140 * c.Hash(t, (int)seed);
            var pts = new List<Vector2> { new(x - 4, ground) };
            const int tiers = 9;
            for (int i = 0; i < tiers; i++)
            {
                float y = ground - 30 - i * (h - 30) / tiers;
                float w = (1f - i / (float)tiers) * (46 + 20 * c.Hash(i, t + (int)seed));
                pts.Add(new Vector2(x - w, y + 6));
                pts.Add(new Vector2(x - w * 0.35f, y - 10));
            }
            pts.Add(new Vector2(x + 2, ground - h - 14));
            for (int i = tiers - 1; i >= 0; i--)
            {
                float y = ground - 30 - i * (h - 30) / tiers;
                float w = (1f - i / (float)tiers) * (46 + 20 * c.Hash(i + 50, t + (int)seed));
                pts.Add(new Vector2(x + w * 0.35f, y - 10));
                pts.Add(new Vector2(x + w, y + 6));
            }
            pts.Add(new Vector2(x + 4, ground));
            c.Polygon(pts.ToArray(), dark);
        }
    }

    private static void Rain(StoryCanvas c, int drops, float alpha)
    {
        for (int i = 0; i < drops; i++)
        {
            float x = c.Hash(i, 23) * (Width + 200) - 100, y = c.Hash(i, 29) * Height;
            float len = 14 + 22 * c.Hash(i, 31);
            c.Line(new Vector2(x, y), new Vector2(x - len * 0.25f, y + len), 1.2f, C(0.12f, 0.13f, 0.15f), alpha * (0.3f + 0.7f * c.Hash(i, 37)));
        }
    }

    // ----- lettering: a stroke alphabet for the signs, on a 4 x 6 grid (y down) -----

    private static readonly Dictionary<char, Vector2[][]> s_letters = new()
    {
        ['H'] = [[new(0, 0), new(0, 6)], [new(4, 0), new(4, 6)], [new(0, 3), new(4, 3)]],
        ['O'] = [[new(1, 0), new(3, 0), new(4, 1), new(4, 5), new(3, 6), new(1, 6), new(0, 5), new(0, 1), new(1, 0)]],
        ['L'] = [[new(0, 0), new(0, 6), new(4, 6)]],
        ['W'] = [[new(0, 0), new(1, 6), new(2, 2.5f), new(3, 6), new(4, 0)]],
        ['I'] = [[new(2, 0), new(2, 6)], [new(1, 0), new(3, 0)], [new(1, 6), new(3, 6)]],
        ['G'] = [[new(4, 1), new(3, 0), new(1, 0), new(0, 1), new(0, 5), new(1, 6), new(3, 6), new(4, 5), new(4, 3.2f), new(2.2f, 3.2f)]],
        ['T'] = [[new(0, 0), new(4, 0)], [new(2, 0), new(2, 6)]],
        ['C'] = [[new(4, 1), new(3, 0), new(1, 0), new(0, 1), new(0, 5), new(1, 6), new(3, 6), new(4, 5)]],
        ['S'] = [[new(4, 1), new(3, 0), new(1, 0), new(0, 1), new(0, 2), new(1, 3), new(3, 3), new(4, 4), new(4, 5), new(3, 6), new(1, 6), new(0, 5)]],
        ['E'] = [[new(4, 0), new(0, 0), new(0, 6), new(4, 6)], [new(0, 3), new(3, 3)]],
        ['D'] = [[new(0, 0), new(0, 6), new(3, 6), new(4, 5), new(4, 1), new(3, 0), new(0, 0)]],
    };

    /// <summary>Draws <paramref name="word"/> in strokes from its top-left; neon adds a glow, a dim letter is a dead tube.</summary>
    private static void Word(StoryCanvas c, string word, Vector2 at, float letterWidth, float letterHeight, float gap, float stroke,
        Vector3 colour, int dimIndex, bool glow = true, float slope = 0f)
    {
        float sx = letterWidth / 4f, sy = letterHeight / 6f;
        for (int i = 0; i < word.Length; i++)
        {
            if (!s_letters.TryGetValue(word[i], out var strokes)) continue;
            var origin = at + new Vector2(i * (letterWidth + gap), i * (letterWidth + gap) * slope);
            bool dim = i == dimIndex;
            var tube = dim ? colour * 0.08f : colour;
            foreach (var line in strokes)
            {
                var pts = new Vector2[line.Length];
                for (int k = 0; k < line.Length; k++) pts[k] = origin + new Vector2(line[k].X * sx, line[k].Y * sy);
                c.Polyline(pts, stroke, tube);
                if (!glow || dim) continue;
                for (int k = 0; k + 1 < pts.Length; k++) c.GlowLine(pts[k], pts[k + 1], stroke * 6f, colour * 0.35f);
            }
        }
        if (glow) c.Glow(at.X + word.Length * (letterWidth + gap) * 0.5f, at.Y + letterHeight * 0.5f, word.Length * (letterWidth + gap) * 0.6f, colour * 0.05f, 1.5f);
    }
}
