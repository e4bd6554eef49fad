/*
 * Checks the flat list of draw items that the UI collects from its canvases: which elements get
 * in, in what order, and with what rectangle, colour, fill and text. Each test builds elements
 * through a UiFixture, changes their settings, calls Collect and compares the items. Most expected
 * numbers are worked out by hand from the screen size, since elements are placed from the
 * bottom-left while items are measured in pixels from the top-left.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class DrawCollectionTests
{
    [Fact]
    public void Items_come_in_hierarchy_order_skipping_what_is_hidden()
    {
        using var f = new UiFixture();
        var panel = f.Add<Image>("Panel", Vector2.Zero, new(500, 500), Vector2.Zero);
        var a = f.Add<Image>("A", Vector2.Zero, new(10, 10), Vector2.Zero, panel.Transform);
        var hidden = f.Add<Image>("Hidden", Vector2.Zero, new(10, 10), Vector2.Zero, panel.Transform);
        var underHidden = f.Add<Image>("UnderHidden", Vector2.Zero, new(10, 10), Vector2.Zero, hidden.Transform);
        var off = f.Add<Image>("Off", Vector2.Zero, new(10, 10), Vector2.Zero, panel.Transform);
        var underOff = f.Add<Image>("UnderOff", Vector2.Zero, new(10, 10), Vector2.Zero, off.Transform);
        var b = f.Add<Image>("B", Vector2.Zero, new(10, 10), Vector2.Zero);
        // Deactivating an object hides its whole subtree, but disabling an Image hides only that
        // Image. So UnderHidden is missing from the result while UnderOff is still drawn.
        hidden.GameObject.SetActive(false);
        off.Enabled = false;

        var names = f.Collect().Items.ToArray().Select(i => i.Source.Name);
        Assert.Equal(new[] { "Panel", "A", "UnderOff", "B" }, names);
        Assert.NotNull(underHidden);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_transparent_item_is_not_drawn()
    {
        using var f = new UiFixture();
        var outer = f.Add<CanvasGroup>("Outer", Vector2.Zero, new(100, 100), Vector2.Zero);
        outer.Alpha = 0.5f;
        var inner = f.Add<CanvasGroup>("Inner", Vector2.Zero, new(100, 100), Vector2.Zero, outer.Transform);
        inner.Alpha = 0.5f;
        // The image sits on the inner group's own object, so a group's alpha also applies to its
        // own element: 0.5 * 0.5 * 0.8 = 0.2.
        var img = inner.GameObject.AddComponent<Image>();
        img.Color = new Vector4(1, 0, 0, 0.8f);
        var ghost = f.Add<Image>("Ghost", Vector2.Zero, new(10, 10), Vector2.Zero);
        ghost.Alpha = 0f;

        // Ghost, with alpha 0, must leave no item at all, which is why a single one is expected.
        var item = Assert.Single(f.Collect().Items.ToArray());
        Assert.Equal(new Vector4(1, 0, 0, 0.2f), item.Color);
        Assert.Same(img, item.Source);

        outer.Alpha = 0f;
        Assert.Equal(0, f.Collect().Count);
        // A transparent image still takes pointers, as a fully faded panel would.
        Assert.Same(ghost, f.UI.Raycast(UiFixture.Screen(5, 5)));
    }

    [Fact]
    public void Rects_are_screen_pixels_with_the_origin_top_left()
    {
        // At 1280x720 the canvas scale is 2/3, so 300x150 at (60, 30) becomes 200x100 at (40, 20)
        // from the bottom-left. Its top edge is then 720 - 20 - 100 = 600 from the top, and the
        // slice border shrinks from 12 to 8.
        using var f = new UiFixture(1280, 720);
        var img = f.Add<Image>("Img", Vector2.Zero, new(300, 150), new(60, 30));
        img.Sprite = "hud/button";
        img.Type = ImageType.Sliced;
        img.SliceBorder = new Vector4(12, 12, 12, 12);
        var item = f.Collect()[0];
        Assert.True(LayoutTests.Near(new Rect(40, 720 - 120, 200, 100), item.Rect), item.Rect.ToString());
        Assert.Equal("hud/button", item.Sprite);
        Assert.Equal(new Vector4(8), item.SliceBorder);
    }

    /// <summary>
    /// A 100x100 image in the bottom-left corner of a 1080-high screen has its top at 980. A
    /// quarter filled from the bottom keeps the lowest 25 pixels, so it starts at 980 + 75 = 1055,
    /// with V from 0.75 because V also runs downwards. A radial fill keeps the whole rect and UV.
    /// </summary>
    public static TheoryData<FillMethod, int, Rect, Rect> FillCases => new()
    {
        { FillMethod.Horizontal, FillOrigins.Left, new Rect(0, 980, 25, 100), new Rect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigins.Right, new Rect(75, 980, 25, 100), new Rect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigins.Bottom, new Rect(0, 1055, 100, 25), new Rect(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, FillOrigins.Top, new Rect(0, 980, 100, 25), new Rect(0, 0, 1, 0.25f) },
        { FillMethod.Radial360, FillOrigins.RadialTop, new Rect(0, 980, 100, 100), new Rect(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Filled_images_cut_their_rect_and_uvs_or_pass_the_sweep_on(FillMethod method, int origin, Rect rect, Rect uv)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("Gauge", Vector2.Zero, new(100, 100), Vector2.Zero);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var item = f.Collect()[0];
        Assert.True(LayoutTests.Near(rect, item.Rect), item.Rect.ToString());
        Assert.True(LayoutTests.Near(uv, item.Uv), item.Uv.ToString());
        Assert.Equal(0.25f, item.FillAmount);
        Assert.Equal(method, item.FillMethod);

        // An empty gauge gives no item, whichever method it uses, the radial one included.
        img.FillAmount = 0f;
        Assert.Equal(0, f.Collect().Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 50f, 38f)]
    [InlineData(TextAnchor.LowerRight, 100f, 76f)]
    public void Text_lines_are_aligned_in_their_rect(TextAnchor alignment, float dx, float dy)
    {
        // A 400x200 box at (100, 100) from the bottom-left has its screen top-left at (100, 780).
        // Font 20 with the fixed measurer: 10 per character, lines 24 apart, so the lines are 110 and 50 wide
        // and the block is 48 high; dx/dy say how much of the free space lies before the block.
        using var f = new UiFixture();
        var text = f.Add<Text>("Label", Vector2.Zero, new(400, 200), new(100, 100));
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Value = "Hello world\nagain";
        var items = f.Collect().Items.ToArray();
        Assert.Equal(2, items.Length);
        Assert.Equal("Hello world", items[0].TextSpan.ToString());
        Assert.Equal("again", items[1].TextSpan.ToString());
        float col = dx / 100f, row = dy / 76f; // 0, 0.5 or 1 of the free space
        float freeY = 200 - 48;
        // Each line is aligned by its own width. For MiddleCenter the first starts at 100 + 290 /
        // 2 = 245 and the second at 100 + 350 / 2 = 275, with tops at 780 + 76 = 856 and 880.
        Assert.True(LayoutTests.Near(new Rect(100 + (400 - 110) * col, 780 + freeY * row, 110, 24), items[0].Rect), items[0].Rect.ToString());
        Assert.True(LayoutTests.Near(new Rect(100 + (400 - 50) * col, 780 + freeY * row + 24, 50, 24), items[1].Rect), items[1].Rect.ToString());
        Assert.Equal(20f, items[0].FontSize);
    }

    /// <summary>
    /// At font size 20 a character is 10 wide, so a width of 100 holds ten: "Pick up the" has
    /// eleven and breaks before "the". Spaces at a break belong to neither line, an empty line is
    /// kept, and a width of zero turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("Pick up the key card", 100f, new[] { "Pick up", "the key", "card" })]
    [InlineData("Pick   up", 40f, new[] { "Pick", "up" })]
    [InlineData("Unbreakable", 40f, new[] { "Unbr", "eaka", "ble" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("two words", 0f, new[] { "two words" })]
    public void Wrapping_breaks_at_spaces_and_inside_words_too_long_for_a_line(string value, float width, string[] lines)
    {
        using var f = new UiFixture();
        var text = f.Add<Text>("Label", Vector2.Zero, new(width, 100), Vector2.Zero);
        text.FontSize = 20;
        text.Value = value;
        var laid = text.Layout(width, f.UI.TextMeasurer);
        Assert.Equal(lines, laid.Select(l => value.Substring(l.Start, l.Length)));
        // A line may be wider than the limit if it holds a single character, as that cannot be
        // split further.
        Assert.All(laid, l => Assert.True(width <= 0 || l.Width <= width || l.Length == 1));
    }

    [Fact]
    public void Font_size_and_effects_scale_with_the_canvas()
    {
        // The scale is 2/3 here, so size 30 becomes 20 and an effect distance of 3 becomes 2; the
        // effect flags pass through unchanged.
        using var f = new UiFixture(1280, 720);
        var text = f.Add<Text>("Label", Vector2.Zero, new(600, 100), Vector2.Zero);
        text.FontSize = 30;
        text.Value = "3/5";
        text.Effects = TextEffects.Outline | TextEffects.Shadow;
        text.EffectDistance = new Vector2(3, 3);
        var item = f.Collect()[0];
        Assert.Equal(20f, item.FontSize, 4);
        Assert.Equal(new Vector2(2, 2), item.EffectDistance);
        Assert.Equal(TextEffects.Outline | TextEffects.Shadow, item.Effects);
    }

    [Fact]
    public void A_canvas_on_top_draws_after_the_one_below()
    {
        using var f = new UiFixture();
        var overlayRoot = new GameObject("Overlay");
        var overlay = overlayRoot.AddComponent<Canvas>();
        overlay.SortOrder = 10;
        // The top image is created first, so creation order alone would give the reverse of the
        // expected result; the higher SortOrder has to decide.
        f.Add<Image>("Top", Vector2.Zero, new(10, 10), Vector2.Zero, overlayRoot.Transform);
        f.Add<Image>("Bottom", Vector2.Zero, new(10, 10), Vector2.Zero);
        Assert.Equal(new[] { "Bottom", "Top" }, f.Collect().Items.ToArray().Select(i => i.Source.Name));
    }
}
