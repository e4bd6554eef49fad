/*
 * Checks how FocusNavigator moves the keyboard focus over buttons, toggles and sliders on a
 * canvas. The tests feed key states in one frame at a time, then look at the navigator's Current,
 * the recorded clicks and cancels, and the values of the controls. Menu builds a standard layout
 * afresh for each test that uses it, while the others lay out their own controls on a UiFixture.
 * The allocation test at the end sits in a collection that does not run in parallel, because it
 * measures allocated bytes.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class FocusNavigatorTests
{
    // A 2 x 2 grid of buttons (A B over C D), a toggle and a slider below them, all on a 1920x1080 canvas.
    private sealed class Menu : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly FocusNavigator Nav;
        public readonly Dictionary<string, Button> Buttons = [];
        public readonly List<string> Clicks = [];
        public readonly Toggle Toggle;
        public readonly Slider Slider;
        public int Cancels;

        public Menu()
        {
            // The controls are added between BeginBuild and EndBuild, and the frame at the end of
            // the constructor lets the navigator find them. Tests rely on the focus already being
            // on A when the constructor returns.
            F.Engine.BeginBuild();
            Nav = F.Canvas.GameObject.AddComponent<FocusNavigator>();
            // Y grows upwards, so A at 700 lies above C at 500. The order of these calls matters
            // as well: Tab follows it, and the first control added gets the initial focus.
            Add("A", 400, 700); Add("B", 900, 700);
            Add("C", 400, 500); Add("D", 900, 500);
            var toggleRect = F.Node("Toggle", Vector2.Zero, new(300, 80), new(400, 300));
            toggleRect.GameObject.AddComponent<Image>();
            Toggle = toggleRect.GameObject.AddComponent<Toggle>();
            var sliderRect = F.Node("Slider", Vector2.Zero, new(400, 40), new(400, 150));
            sliderRect.GameObject.AddComponent<Image>();
            Slider = sliderRect.GameObject.AddComponent<Slider>();
            Slider.MinValue = 0f;
            Slider.MaxValue = 2f;
            Slider.Value = 1f;
            F.Engine.EndBuild();
            Nav.Cancelled.AddListener(() => Cancels++);
            F.Frame();
        }

        private void Add(string name, float x, float y)
        {
            var b = F.Button(name, new(x, y), new(300, 80));
            b.OnClick.AddListener(() => Clicks.Add(name));
            Buttons[name] = b;
        }

        /// <summary>
        /// Takes two frames, one with the key down and one with it up, so that each call starts
        /// from a released key and pressing the same key again counts as a new press.
        /// </summary>
        public void Press(Key key)
        {
            F.Frame(s => s.SetKey(key, true));
            F.Frame(s => s.SetKey(key, false));
        }

        public string? Focused => Nav.Current?.Name;

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData("A", Key.RightArrow, "B")]
    [InlineData("B", Key.LeftArrow, "A")]
    [InlineData("A", Key.DownArrow, "C")]
    [InlineData("D", Key.UpArrow, "B")]
    [InlineData("B", Key.DownArrow, "D")]      // straight down, not the nearer-looking C
    [InlineData("C", Key.DownArrow, "Toggle")]
    [InlineData("Toggle", Key.DownArrow, "Slider")]
    [InlineData("A", Key.UpArrow, "A")]         // nothing above: the focus stays
    [InlineData("B", Key.RightArrow, "B")]
    [InlineData("A", Key.Tab, "B")]             // Tab walks in the order the controls came
    public void Arrows_move_the_focus_to_the_nearest_control_in_that_direction(string from, Key key, string to)
    {
        using var m = new Menu();
        // Focus answers false when it refuses a control, so this makes sure the key press starts
        // from the intended place.
        Assert.True(m.Nav.Focus(Find(m, from)));

        m.Press(key);

        Assert.Equal(to, m.Focused);
    }

    [Fact]
    public void Up_and_down_reach_a_narrow_button_at_the_end_of_the_next_row_before_a_wide_one_further_on()
    {
        // A menu column: wide buttons, and a row whose only control is a small button at its right-hand end (a
        // chapter lock's "Watch ad" over a chapter that cannot be chosen yet).
        using var f = new UiFixture();
        f.Engine.BeginBuild();
        var nav = f.Canvas.GameObject.AddComponent<FocusNavigator>();
        var top = f.Button("Top", new(400, 800), new(340, 60));
        // Top spans x from 400 to 740 and Narrow from 600 to 740, so they overlap although their
        // centres, 570 and 670, are 100 apart. Bottom lies straight under Top, so a search that
        // put alignment of centres first would jump over Narrow.
        var narrow = f.Button("Narrow", new(600, 700), new(140, 50)); // by its lower-left corner: flush with the column's right edge
        var bottom = f.Button("Bottom", new(400, 600), new(340, 60));
        f.Engine.EndBuild();
        f.Frame();
        void Press(Key key)
        {
            f.Frame(s => s.SetKey(key, true));
            f.Frame(s => s.SetKey(key, false));
        }
        Assert.True(nav.Focus(top));

        Press(Key.DownArrow);
        Assert.Same(narrow, nav.Current);
        Press(Key.DownArrow);
        Assert.Same(bottom, nav.Current);
        Press(Key.UpArrow);
        Assert.Same(narrow, nav.Current);
    }

    /// <summary>
    /// A name other than the two listed is looked up among the buttons and throws if it is missing,
    /// so a mistyped row fails at once.
    /// </summary>
    private static Selectable Find(Menu m, string name) => name switch
    {
        "Toggle" => m.Toggle,
        "Slider" => m.Slider,
        _ => m.Buttons[name],
    };

    [Fact]
    public void Focus_starts_on_the_first_control_and_Enter_clicks_a_button_and_flips_a_toggle()
    {
        using var m = new Menu();
        // No call to Focus came before this: the frame run by Menu's constructor is enough to
        // place it.
        Assert.Equal("A", m.Focused);

        m.Press(Key.Enter);
        Assert.Equal(["A"], m.Clicks);

        m.Nav.Focus(m.Toggle);
        m.Press(Key.Enter);
        Assert.True(m.Toggle.IsOn);
        m.Press(Key.KeypadEnter);
        Assert.False(m.Toggle.IsOn);
        // Still the one click from before: Enter on the toggle must not reach button A as well.
        Assert.Equal(["A"], m.Clicks);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_within_its_range_instead_of_the_focus()
    {
        using var m = new Menu();
        m.Nav.Focus(m.Slider);

        m.Press(Key.RightArrow);
        // One press adds 0.1, on a range from 0 to 2 that starts at 1.
        Assert.Equal(1.1f, m.Slider.Value, 4);
        // Thirty more steps from 1.1 would come to 4.1, so this runs into the upper end and has to
        // stop at 2.
        for (int i = 0; i < 30; i++) m.Press(Key.RightArrow);
        Assert.Equal(2f, m.Slider.Value, 4);
        m.Press(Key.LeftArrow);
        Assert.Equal(1.9f, m.Slider.Value, 4);
        Assert.Equal("Slider", m.Focused);

        // The slider takes only left and right for itself; up still moves the focus.
        m.Press(Key.UpArrow);
        Assert.Equal("Toggle", m.Focused);
    }

    [Fact]
    public void A_panel_opened_on_top_takes_the_focus_and_closing_it_gives_the_column_back()
    {
        using var m = new Menu();
        m.Nav.Focus(m.Buttons["D"]);
        // A full-screen panel with a backdrop that takes taps, and one button on it.
        var panel = m.F.Node("Panel", Vector2.Zero, new(1920, 1080), Vector2.Zero);
        panel.GameObject.AddComponent<Image>();
        var ok = m.F.Button("OK", new(800, 400), new(300, 80), panel.Transform);
        ok.OnClick.AddListener(() => m.Clicks.Add("OK"));
        // Escape raises Cancelled, and this listener does the hiding. Menu's own listener runs on
        // the same event, which is why Cancels is 1 below.
        m.Nav.Cancelled.AddListener(() => panel.GameObject.SetActive(false));
        m.F.Frame();

        Assert.Equal("OK", m.Focused);
        m.Press(Key.UpArrow); // the covered buttons do not count
        Assert.Equal("OK", m.Focused);
        m.Press(Key.Enter);
        Assert.Equal(["OK"], m.Clicks);

        m.Press(Key.Escape);
        Assert.Equal(1, m.Cancels);
        Assert.False(panel.GameObject.ActiveSelf);
        // The focus was on D before the panel opened, yet it comes back to the first control and
        // not to the earlier place.
        Assert.Equal("A", m.Focused);
    }

    [Fact]
    public void Hidden_faded_and_disabled_controls_are_skipped()
    {
        using var m = new Menu();
        // B, C and D are each ruled out in a different way: not interactable, inactive, and fully
        // transparent through a CanvasGroup. From A, right therefore finds nothing and stays, and
        // down passes over C to the toggle.
        m.Buttons["B"].Interactable = false;
        m.Buttons["C"].GameObject.SetActive(false);
        m.Buttons["D"].GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        m.F.Frame();

        m.Press(Key.RightArrow);
        Assert.Equal("A", m.Focused);
        m.Press(Key.DownArrow);
        Assert.Equal("Toggle", m.Focused);
        // A refused Focus call leaves the focus where it was, as the Enter that follows shows by
        // flipping the toggle.
        Assert.False(m.Nav.Focus(m.Buttons["B"]));
        m.Press(Key.Enter);
        Assert.Empty(m.Clicks); // the toggle took it
        Assert.True(m.Toggle.IsOn);
    }

    [Fact]
    public void The_ring_frames_the_focused_control_and_follows_it()
    {
        using var m = new Menu();
        m.F.Frame();
        var ring = m.F.Canvas.Transform.Find("FocusRing")!;
        Assert.True(ring.GameObject.ActiveSelf);
        var a = m.Buttons["A"].RectTransform.GetCanvasRect();
        var r = RectTransform.Of(ring.GameObject).GetCanvasRect();
        // The same centre with a greater width and height means the ring reaches past the button
        // by equal amounts on opposite sides.
        Assert.Equal(a.Center, r.Center);
        Assert.True(r.Width > a.Width && r.Height > a.Height);
        Assert.Equal(4, ring.ChildCount);

        m.Press(Key.RightArrow);
        Assert.Equal(m.Buttons["B"].RectTransform.GetCanvasRect().Center, RectTransform.Of(ring.GameObject).GetCanvasRect().Center);
        // Drawn last, over every control.
        Assert.Equal(m.F.Canvas.Transform.ChildCount - 1, ring.GetSiblingIndex());
    }

    [Fact]
    public void A_screen_on_a_canvas_above_silences_the_navigator_below_and_has_its_own()
    {
        using var m = new Menu();
        var top = new GameObject("Top").AddComponent<Canvas>();
        // The higher sort order puts this canvas above the menu's, and the stretched image on it
        // covers the controls below.
        top.SortOrder = 5;
        var cover = RectTransform.Of(new GameObject("Cover", top.Transform)).Stretch();
        cover.GameObject.AddComponent<Image>();
        var back = m.F.Button("TopBack", new(800, 400), new(300, 80), top.Transform);
        var topNav = top.GameObject.AddComponent<FocusNavigator>();
        int topCancels = 0;
        topNav.Cancelled.AddListener(() => topCancels++);
        m.F.Frame();

        m.Press(Key.Escape);

        // Both navigators ran during the same key press, but only the upper one may report it; the
        // covered one also gives up its focus.
        Assert.Null(m.Nav.Current);
        Assert.Equal(0, m.Cancels);
        Assert.Same(back, topNav.Current);
        Assert.Equal(1, topCancels);
    }

    [Fact]
    public void A_navigator_on_a_panel_leaves_the_controls_outside_it_alone()
    {
        using var f = new UiFixture();
        var outside = f.Button("Outside", new(100, 100), new(200, 80));
        var panel = f.Node("Panel", Vector2.Zero, new(800, 600), new(600, 200));
        var inside = f.Button("Inside", new(100, 100), new(200, 80), panel.Transform);
        // The navigator sits on the panel, so it reaches only the controls beneath that object.
        // Outside was created first and would have been the first choice if the whole canvas
        // counted.
        var nav = panel.GameObject.AddComponent<FocusNavigator>();
        f.Frame();

        Assert.Same(inside, nav.Current);
        Assert.False(nav.Focus(outside));
    }
}

[Collection(SteadyStateCollection.Name)]
public class FocusNavigatorSteadyStateTests
{
    /// <summary>Presses and releases a fixed round of menu keys, one change a frame, without allocating.</summary>
    private sealed class KeyWalker : IInputSource
    {
        private static readonly Key[] s_keys = [Key.DownArrow, Key.DownArrow, Key.Enter, Key.UpArrow, Key.Tab, Key.Escape];
        private int _frame;

        public void Sample(InputState s, GameTime time)
        {
            // Integer division gives each key two samples: frame 0 presses the first key, frame 1
            // releases it and frame 2 presses the next. Six keys make a round of 12 frames.
            var key = s_keys[_frame / 2 % s_keys.Length];
            s.SetKey(key, _frame % 2 == 0);
            _frame++;
        }
    }

    [Fact]
    public void Walking_a_menu_with_the_keys_allocates_nothing_in_steady_state()
    {
        using var f = new UiFixture();
        InputSystem.Of(f.Engine).Source = new KeyWalker();
        var nav = f.Canvas.GameObject.AddComponent<FocusNavigator>();
        int clicks = 0, cancels = 0;
        nav.Cancelled.AddListener(() => cancels++);
        for (int i = 0; i < 6; i++) f.Button("B" + i, new(300, 900 - i * 120), new(400, 90)).OnClick.AddListener(() => clicks++);
        // These 240 ticks, or 20 rounds, let one-off allocations such as growing buffers happen
        // before the measurement starts.
        for (int i = 0; i < 240; i++) f.Engine.Tick(1 / 60f);

        // This counter covers the current thread only, which is the one that runs the ticks. The
        // difference is taken before the assertions, because they and their interpolated messages
        // allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++) f.Engine.Tick(1 / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Warm-up and measurement together are 1440 ticks, or 120 rounds, each with one Enter and
        // one Escape, so 100 leaves some room. Without this check, a menu that ignored the keys
        // would also pass with zero bytes.
        Assert.True(clicks >= 100, $"{clicks} clicks");
        Assert.True(cancels >= 100, $"{cancels} cancels");
        Assert.NotNull(nav.Current);
    }
}
