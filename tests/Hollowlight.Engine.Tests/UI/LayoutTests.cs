/*
 * Checks how a canvas derives its scale and size from the screen, and how anchors, pivot, position
 * and size delta turn into rectangles. Two spaces are in play: canvas rectangles count in
 * reference units from the bottom-left with Y up, screen rectangles in pixels from the top-left
 * with Y down. Each fixture-based test builds its own UiFixture, sets properties and reads the
 * results at once, without ticking the engine, so layout has to be up to date on read. Expected
 * values are compared through tolerances, mostly the Near helpers at the end, because scaling
 * leaves rounding errors.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 2f / 3f, 1920, 1080)]
    [InlineData(1920, 1080, 0f, 1f, 1920, 1080)]
    [InlineData(2560, 1080, 0f, 4f / 3f, 1920, 810)]
    [InlineData(2560, 1080, 1f, 1f, 2560, 1080)]
    [InlineData(2560, 1080, 0.5f, 1.1547005f, 2217.025f, 935.307f)]
    [InlineData(3840, 2160, 0.5f, 2f, 1920, 1080)]
    public void The_reference_resolution_is_scaled_to_the_screen(float w, float h, float match, float scale, float canvasW, float canvasH)
    {
        // Match 0 takes the width ratio, 1 the height ratio, and values between blend them
        // geometrically. For 2560x1080 at 0.5 the ratios are 1.3333 and 1, giving sqrt(1.3333) =
        // 1.1547 rather than the average 1.1667; the canvas is then 2560 / 1.1547 = 2217.025 units
        // wide.
        using var f = new UiFixture(w, h, match);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, f.Canvas.Size.X, 1);
        Assert.Equal(canvasH, f.Canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1024, 768, 1024f / 1920f)]
    [InlineData(2560, 1080, 1f)]
    public void A_fit_canvas_keeps_the_whole_reference_on_screen(float w, float h, float scale)
    {
        // Fit takes the smaller ratio. At 1024x768 the ratios are 0.5333 and 0.7111, so 0.5333
        // wins and the canvas becomes 1920x1440: the spare room appears as extra height and
        // nothing of the reference is cut off.
        using var f = new UiFixture(w, h);
        f.Canvas.ScaleMode = CanvasScaleMode.FitReference;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.True(f.Canvas.Size.X >= 1919.9f && f.Canvas.Size.Y >= 1079.9f, $"canvas {f.Canvas.Size}");
    }

    [Fact]
    public void A_canvas_lays_out_in_the_safe_area_draws_and_takes_taps_there_and_one_that_ignores_it_keeps_the_screen()
    {
        using var f = new UiFixture(1280, 720);
        // A 80 px strip along the bottom belongs to something else.
        f.UI.SafeAreaInsets = new ScreenInsets(0f, 0f, 0f, 80f);
        Assert.Equal(new Rect(0, 0, 1280, 640), f.UI.SafeArea);
        // The fixture matches height by default, so the scale comes from the 640 px left above the
        // strip, not from the full 720.
        Assert.Equal(640f / 1080f, f.Canvas.ScaleFactor, 4);
        var bottom = f.Button("Bottom", Vector2.Zero, new Vector2(200, 100));
        var r = bottom.RectTransform.GetScreenRect();
        Assert.Equal(640f, r.YMax, 2);
        Assert.Equal(0f, r.X, 2);
        var drawn = f.Collect().Items[0].Rect;
        Assert.Equal(r, drawn);
        Assert.Same(bottom.GameObject, f.UI.Raycast(r.Center)?.GameObject);
        // This point lies below y = 640, inside the reserved strip, where the first canvas must
        // not answer. The same point is tried again once the overlay exists.
        Assert.Null(f.UI.Raycast(new Vector2(50, 700)));
        Assert.Equal(new Vector2(0, 0), f.Canvas.ScreenToCanvas(new Vector2(0, 640)));

        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.MatchWidthOrHeight = 1f;
        overlay.IgnoreSafeArea = true;
        // At scale 720 / 1080 the 300x100 unit strip covers about 200x66.7 px, from y = 653.3 down
        // to 720, so it contains the point (50, 700).
        var strip = RectTransform.Of(new GameObject("Strip", overlay.Transform)).Place(Vector2.Zero, new Vector2(300, 100), Vector2.Zero);
        strip.GameObject.AddComponent<Image>();
        Assert.Equal(720f, strip.GetScreenRect().YMax, 2);
        Assert.Same(strip.GameObject, f.UI.Raycast(new Vector2(50, 700))?.GameObject);

        // Nonsense insets count as none; insets wider than the screen leave a pixel.
        f.UI.SafeAreaInsets = new ScreenInsets(float.NaN, -5f, 0f, 0f);
        Assert.Equal(new Rect(0, 0, 1280, 720), f.UI.SafeArea);
        f.UI.SafeAreaInsets = new ScreenInsets(0f, 0f, 0f, 5000f);
        // Here 720 - 5000 would be negative; the height stops at 1 so the area never turns inside
        // out.
        Assert.Equal(1f, f.UI.SafeArea.Height);
    }

    [Fact]
    public void A_constant_pixel_size_canvas_ignores_the_screen()
    {
        using var f = new UiFixture(2560, 1080);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        f.Canvas.ConstantScaleFactor = 2f;
        Assert.Equal(2f, f.Canvas.ScaleFactor);
        // The size is the screen divided by the constant factor: 2560 / 2 by 1080 / 2.
        Assert.Equal(new Vector2(1280, 540), f.Canvas.Size);
    }

    /// <summary>
    /// Columns are name, anchor min, anchor max, pivot, anchored position, size delta and expected
    /// rectangle, in a 1000x500 parent with Y up. Size is the anchor span plus the size delta; the
    /// pivot sits at its fraction of the anchor span plus the position. For the half column the
    /// span is 250 to 750, so the size is 500x500, the top-left pivot lands at (255, 495), and the
    /// rectangle starts at (255, -5).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> ComputeCases => new()
    {
        { "centred point anchor", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50), new Rect(450, 225, 100, 50) },
        { "stretched with inset", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-20, -20), new Rect(10, 10, 980, 480) },
        { "bottom strip", Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(0, 40), new Rect(0, 10, 1000, 40) },
        { "top-right corner, pivot bottom-left", Vector2.One, Vector2.One, Vector2.Zero, new(-100, -50), new(100, 50), new Rect(900, 450, 100, 50) },
        { "middle half column, pivot top-left", new(0.25f, 0), new(0.75f, 1), new(0, 1), new(5, -5), Vector2.Zero, new Rect(255, -5, 500, 500) },
        { "pivot off centre moves the rect, not the anchor", new(0.5f), new(0.5f), new(1, 0), Vector2.Zero, new(100, 50), new Rect(400, 250, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(ComputeCases))]
    public void Anchors_pivot_position_and_size_delta_place_the_rect(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 sizeDelta, Rect expected)
    {
        var parent = new Rect(0, 0, 1000, 500);
        var r = RectTransform.Compute(parent, aMin, aMax, pivot, pos, sizeDelta);
        Assert.True(Near(expected, r), $"{name}: expected {expected}, got {r}");
    }

    // Screen rects (pixels, top-left origin) of HUD-like elements on three screens, matching the height.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(2560, 1080, 0f)]
    public void Hud_elements_keep_their_corners_and_margins_on_every_screen(float w, float h, float match)
    {
        using var f = new UiFixture(w, h, match);
        float s = f.Canvas.ScaleFactor;
        // A pause button 30 units in from the top-right corner.
        var pause = f.Node("Pause", Vector2.One, new(200, 100), new(-30, -30));
        // A panel stretched over the screen with a 20 unit margin.
        var panel = RectTransform.Of(new GameObject("Panel", f.Canvas.Transform)).Stretch(20);
        // A joystick centred 250 units from the bottom-left corner.
        var stick = f.Node("Stick", Vector2.Zero, new(300, 300), Vector2.Zero);
        // Node leaves the pivot on the anchor corner. Moving it to the middle makes the position
        // below name the joystick's centre instead of its bottom-left corner.
        stick.Pivot = new(0.5f);
        stick.AnchoredPosition = new(250, 250);
        // The left half of the pause button.
        var half = RectTransform.Of(new GameObject("Half", pause.Transform));
        half.AnchorMin = Vector2.Zero;
        half.AnchorMax = new(0.5f, 1f);
        // With no size delta the size is exactly the anchored share of the parent, 100x100 of the
        // button's 200x100 units.
        half.SizeDelta = Vector2.Zero;

        // 230 is the 30 unit margin plus the 200 unit width, since X is the left edge.
        Assert.True(Near(new Rect(w - 230 * s, 30 * s, 200 * s, 100 * s), pause.GetScreenRect()), pause.GetScreenRect().ToString());
        Assert.True(Near(new Rect(20 * s, 20 * s, w - 40 * s, h - 40 * s), panel.GetScreenRect()), panel.GetScreenRect().ToString());
        // The canvas measures 250 up from the bottom, the screen counts down from the top, hence h
        // minus the scaled distance.
        Assert.True(Near(new Vector2(250 * s, h - 250 * s), stick.GetScreenRect().Center));
        Assert.True(Near(new Rect(w - 230 * s, 30 * s, 100 * s, 100 * s), half.GetScreenRect()), half.GetScreenRect().ToString());
    }

    /// <summary>
    /// Literal pixels guard the scale itself: the test above builds its expectations from
    /// ScaleFactor, so a wrong factor could cancel out there. At 1280x720 the left edge is 1280 -
    /// 230 * 2/3 = 1126.667.
    /// </summary>
    [Fact]
    public void Concrete_pixels_at_1280x720_and_2560x1080()
    {
        using (var f = new UiFixture(1280, 720, 1f))
        {
            var pause = f.Node("Pause", Vector2.One, new(200, 100), new(-30, -30));
            Assert.True(Near(new Rect(1126.667f, 20, 133.333f, 66.667f), pause.GetScreenRect()), pause.GetScreenRect().ToString());
        }
        using (var f = new UiFixture(2560, 1080, 0f))
        {
            // Matching the width gives 2560 / 1920 = 1.3333, so the left edge is 2560 - 230 *
            // 1.3333 = 2253.333.
            var pause = f.Node("Pause", Vector2.One, new(200, 100), new(-30, -30));
            Assert.True(Near(new Rect(2253.333f, 40, 266.667f, 133.333f), pause.GetScreenRect()), pause.GetScreenRect().ToString());
        }
    }

    [Fact]
    public void Setting_an_offset_keeps_the_opposite_corner()
    {
        using var f = new UiFixture();
        var rt = f.Node("Box", new(0.5f), new(100, 100), new(10, 20));
        // An uneven pivot makes the setter correct position and size together. Moving the minimum
        // by (-30, 10) must shift the pivot point by (-22.5, 2.5) for the top-right corner to stay
        // put.
        rt.Pivot = new(0.25f, 0.75f);
        var before = rt.GetCanvasRect();
        rt.OffsetMin += new Vector2(-30, 10);
        var after = rt.GetCanvasRect();
        Assert.True(Near(new Rect(before.X - 30, before.Y + 10, before.Width + 30, before.Height - 10), after), after.ToString());
        rt.OffsetMax += new Vector2(5, 5);
        var last = rt.GetCanvasRect();
        Assert.True(Near(new Rect(after.X, after.Y, after.Width + 5, after.Height + 5), last), last.ToString());
    }

    [Fact]
    public void Objects_without_a_rect_pass_their_parents_rect_through()
    {
        using var f = new UiFixture();
        var panel = f.Node("Panel", Vector2.Zero, new(400, 200), new(100, 100));
        // This object gets no RectTransform, so the stretched child has to look past it and fill
        // the panel.
        var plain = new GameObject("Group", panel.Transform);
        var child = RectTransform.Of(new GameObject("Child", plain.Transform)).Stretch();
        Assert.True(Near(new Rect(100, 100, 400, 200), child.GetCanvasRect()));
    }

    /// <summary>
    /// The comparisons are strict, so a NaN in any component makes the result false instead of
    /// passing unnoticed.
    /// </summary>
    internal static bool Near(Rect a, Rect b, float eps = 0.01f)
        => MathF.Abs(a.X - b.X) < eps && MathF.Abs(a.Y - b.Y) < eps && MathF.Abs(a.Width - b.Width) < eps && MathF.Abs(a.Height - b.Height) < eps;

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
}
