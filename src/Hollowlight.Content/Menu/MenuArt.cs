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

    public static void RegisterAll(TextureLibrary lib)
    {
        if (lib.Contains(Resort)) return;
        for (int i = 0; i < Story.Length; i++) lib.Set(Story[i], StoryPictures.Picture(i));
        lib.Set(Smoke, PaintSmoke());
        for (int q = 0; q < 4; q++) lib.Set(Hand[q], PaintHand(64, q));
    }

    // ----- the pictures -----

    // Slow smoke in the dark, behind the loading bar; painted smooth at half the window's size (it only ever drifts blurred).
    private static TextureData PaintSmoke()
    {
        var c = new StoryCanvas(640, 360, 53);
        c.Fill((x, y) =>
        {
            float t = y / 359f;
            var ground = System.Numerics.Vector3.Lerp(new(0.0012f, 0.0015f, 0.0032f), new(0.0032f, 0.0032f, 0.0045f), t);
            float s = MathF.Max(0f, c.Fbm(x * 0.01f, y * 0.0175f) - 0.45f) * 0.055f;
            return ground + new System.Numerics.Vector3(s * 0.8f, s, s * 1.1f);
        });
        return c.Finish(0.9f, 0.004f);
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
}
