/*
 * Checks which graphic the UI raycast returns for a screen point. Each test builds a small scene
 * in a fresh UiFixture, whose canvas is 1920x1080 at scale 1, turns a bottom-left canvas point
 * into a top-left screen point with UiFixture.Screen, and compares the hit by reference. Together
 * the tests cover sibling and parent order, the switches that take a graphic out of hit testing,
 * canvas groups and canvas sort order. The fixture owns the engine, so each test disposes it,
 * including those that receive it from Overlap.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class RaycastTests
{
    // Two overlapping images, "Back" first and "Front" after it, both covering the screen point (150, 150 from the bottom).
    private static (UiFixture F, Image Back, Image Front) Overlap()
    {
        // Back covers 50 to 250 and Front 100 to 300 on both axes, so (60, 60) hits Back alone,
        // (150, 150) lies in both, and (10, 10) is outside both.
        var f = new UiFixture();
        var back = f.Add<Image>("Back", Vector2.Zero, new(200, 200), new(50, 50));
        var front = f.Add<Image>("Front", Vector2.Zero, new(200, 200), new(100, 100));
        return (f, back, front);
    }

    private static readonly Vector2 Both = UiFixture.Screen(150, 150);

    [Fact]
    public void The_later_sibling_is_on_top()
    {
        var (f, back, front) = Overlap();
        using var _ = f;
        Assert.Same(front, f.UI.Raycast(Both));
        Assert.Same(back, f.UI.Raycast(UiFixture.Screen(60, 60)));
        Assert.Null(f.UI.Raycast(UiFixture.Screen(10, 10)));
        // Only the sibling order changes here; both rectangles stay where they are, so a different
        // hit at the same point can come only from the order.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, f.UI.Raycast(Both));
    }

    [Fact]
    public void A_child_is_on_top_of_its_parent_and_a_later_branch_on_top_of_both()
    {
        using var f = new UiFixture();
        var parent = f.Add<Image>("Parent", Vector2.Zero, new(300, 300), Vector2.Zero);
        var child = f.Add<Image>("Child", Vector2.Zero, new(100, 100), Vector2.Zero, parent.Transform);
        Assert.Same(child, f.UI.Raycast(UiFixture.Screen(50, 50)));
        Assert.Same(parent, f.UI.Raycast(UiFixture.Screen(200, 200)));
        // The point (30, 30) lies inside Parent, Child and Later, so the hit shows that a later
        // sibling of the parent also beats the parent's descendants.
        var later = f.Add<Image>("Later", Vector2.Zero, new(60, 60), Vector2.Zero);
        Assert.Same(later, f.UI.Raycast(UiFixture.Screen(30, 30)));
    }

    /// <summary>
    /// Each string must equal a case label in the test's switch; an unmatched one would leave Front
    /// hittable, and the assertion would fail.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not a target", "inactive", "disabled", "group blocks nothing", "parent group blocks nothing" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_front_image_that_cannot_be_hit_lets_the_pointer_reach_the_one_behind(string how)
    {
        var (f, back, front) = Overlap();
        using var _ = f;
        switch (how)
        {
            case "not a target": front.RaycastTarget = false; break;
            case "inactive": front.GameObject.SetActive(false); break;
            case "disabled": front.Enabled = false; break;
            case "group blocks nothing": front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "parent group blocks nothing":
                var holder = new GameObject("Holder", f.Canvas.Transform);
                // The holder is stretched over the canvas before Front moves under it, so that
                // Front still covers the tested point and only the group can explain the miss.
                RectTransform.Of(holder).Stretch();
                holder.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                front.Transform.SetParent(holder.Transform, false);
                break;
        }
        Assert.Same(back, f.UI.Raycast(Both));
    }

    [Fact]
    public void A_group_that_ignores_its_parents_can_block_again()
    {
        using var f = new UiFixture();
        var outer = f.Node("Outer", Vector2.Zero, new(400, 400), Vector2.Zero);
        outer.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var img = f.Add<Image>("Img", Vector2.Zero, new(100, 100), Vector2.Zero, outer.Transform);
        Assert.Null(f.UI.Raycast(UiFixture.Screen(50, 50)));
        // The new group's BlocksRaycasts keeps its default, so ignoring the outer group is all it
        // takes for the image to be hit again.
        var g = img.GameObject.AddComponent<CanvasGroup>();
        g.IgnoreParentGroups = true;
        Assert.Same(img, f.UI.Raycast(UiFixture.Screen(50, 50)));
    }

    [Fact]
    public void Labels_do_not_stop_pointers_by_default()
    {
        using var f = new UiFixture();
        var button = f.Button("Jump", new(0, 0), new(200, 100));
        var label = RectTransform.Of(new GameObject("Label", button.Transform)).Stretch().GameObject.AddComponent<Text>();
        label.Value = "Jump";
        // The label is a child of the button and covers all of it, so it would win if text were a
        // raycast target by default.
        Assert.Same(button.GetComponent<Image>(), f.UI.Raycast(UiFixture.Screen(100, 50)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_enable_order()
    {
        using var f = new UiFixture();
        var low = f.Add<Image>("Low", Vector2.Zero, new(200, 200), Vector2.Zero);
        var overlayRoot = new GameObject("Overlay");
        var overlay = overlayRoot.AddComponent<Canvas>();
        // This equals the fixture's own match value, so both canvases scale alike and the point
        // (10, 10) falls inside both images.
        overlay.MatchWidthOrHeight = 1f;
        var high = f.Add<Image>("High", Vector2.Zero, new(200, 200), Vector2.Zero, overlayRoot.Transform);
        Assert.Same(high, f.UI.Raycast(UiFixture.Screen(10, 10)));
        // With no sort order set, the canvas created later was on top; -1 now puts it below the
        // fixture's canvas.
        overlay.SortOrder = -1;
        Assert.Same(low, f.UI.Raycast(UiFixture.Screen(10, 10)));
        overlayRoot.SetActive(false);
        // A negative order lowers a canvas but does not hide it: with the overlay inactive, Low is
        // still hit at -5.
        f.Canvas.SortOrder = -5;
        Assert.Same(low, f.UI.Raycast(UiFixture.Screen(10, 10)));
    }
}
