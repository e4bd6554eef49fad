/*
 * Drives a Slider with simulated pointer input and checks its value, its fill rectangle and the
 * changes it reports. Build makes the slider with a range of 0.5 to 4.5 and a list that collects
 * the reported values; the tests then write one pointer event per engine frame through
 * UiFixture.Frame. A pointer x becomes a fraction of the 400-unit track, and that fraction is
 * mapped onto the range.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class SliderTests
{
    // A slider whose track spans x 100..500 (canvas = screen at 1920x1080), y 100..140 from the bottom.
    private static (UiFixture F, Slider Slider, RectTransform Fill, List<float> Values) Build(SliderDirection dir = SliderDirection.LeftToRight)
    {
        var f = new UiFixture();
        var root = f.Node("Slider", Vector2.Zero, new(400, 40), new(100, 100));
        root.GameObject.AddComponent<Image>();
        var area = RectTransform.Of(new GameObject("Fill Area", root.Transform)).Stretch();
        var fill = RectTransform.Of(new GameObject("Fill", area.Transform)).Stretch();
        fill.GameObject.AddComponent<Image>();
        var slider = root.GameObject.AddComponent<Slider>();
        slider.Direction = dir;
        slider.MinValue = 0.5f;
        slider.MaxValue = 4.5f;
        slider.FillRect = fill;
        var values = new List<float>();
        // The listener is attached last, so changes caused by setting up the range do not land in
        // the list.
        slider.OnValueChanged.AddListener(values.Add);
        return (f, slider, fill, values);
    }

    [Fact]
    public void Pressing_and_dragging_along_the_track_sets_the_value()
    {
        var (f, slider, fill, values) = Build();
        using var _ = f;
        // x 200 is 100 units into the track: 100 / 400 = 0.25, and 0.5 + 0.25 * 4 = 1.5.
        f.Frame(s => s.PointerDown(1, UiFixture.Screen(200, 120)));     // 25 %
        Assert.Equal(1.5f, slider.Value, 4);
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(203, 120)));     // below the drag threshold, still tracked
        // 103 / 400 = 0.2575 gives 1.53, so even a 3-pixel move must reach the value.
        Assert.Equal(1.53f, slider.Value, 4);
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(400, 300)));     // 75 %, off the track vertically
        Assert.Equal(3.5f, slider.Value, 4);
        Assert.Equal(0.75f, fill.AnchorMax.X, 4);
        // x 900 would be twice the track length, so the fraction has to be clamped to 1, which
        // gives the maximum of 4.5.
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(900, 120)));     // past the end
        Assert.Equal(4.5f, slider.Value, 4);
        f.Frame(s => s.PointerUp(1));
        // Four values for five events: the release reports nothing. Rounding to two decimals
        // absorbs float error in the mapped values.
        Assert.Equal(new[] { 1.5f, 1.53f, 3.5f, 4.5f }, values.Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void Whole_numbers_round_and_only_changes_are_reported()
    {
        var (f, slider, _, values) = Build();
        using var __ = f;
        slider.WholeNumbers = true;
        // Switching to whole numbers may itself change the starting value of 0.5, so the list is
        // emptied before the pointer events.
        values.Clear();
        f.Frame(s => s.PointerDown(1, UiFixture.Screen(200, 120)));    // 1.5 rounds to 2
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(230, 120)));    // 1.8 -> 2, no change
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(290, 120)));    // 2.4 -> 2
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(310, 120)));    // 2.6 -> 3
        f.Frame(s => s.PointerUp(1));
        Assert.Equal(new[] { 2f, 3f }, values);
    }

    [Fact]
    public void A_right_to_left_slider_fills_from_the_right()
    {
        var (f, slider, fill, _) = Build(SliderDirection.RightToLeft);
        using var __ = f;
        f.Frame(s => s.PointerDown(1, UiFixture.Screen(200, 120)));
        Assert.Equal(0.75f, slider.NormalizedValue, 4);
        // The press is 25 % from the left, which is 75 % from the right, so the fill reaches from
        // anchor 0.25 to 1.
        Assert.Equal(new Vector2(0.25f, 0f), fill.AnchorMin);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }

    [Fact]
    public void A_non_interactable_slider_does_not_move()
    {
        var (f, slider, _, values) = Build();
        using var __ = f;
        slider.Interactable = false;
        f.Frame(s => s.PointerDown(1, UiFixture.Screen(400, 120)));
        f.Frame(s => s.PointerMove(1, UiFixture.Screen(450, 120)));
        // An accepted press at x 400 would have given 3.5; the value stays at the minimum instead.
        Assert.Equal(0.5f, slider.Value);
        Assert.Empty(values);
    }
}
