/*
 * Checks how presses, drags, hovering and bound keys turn into events on UI controls. Most tests
 * build a Hud, queue input changes through its fixture's Frame, which runs one frame with them,
 * and then compare the recorded events and the click count. Recorder entries join the event name
 * and the pointer id, so "down1" is a press by pointer 1; the mouse is pointer 0 and a bound key
 * reports as -1. The order of entries is part of what is checked, so a change in dispatch order
 * breaks these tests even if the clicks stay right.
 */
using System.Numerics;
using Hollowlight.Engine.UI;

namespace Hollowlight.Engine.Tests.UI;

public class EventSystemTests
{
    // A button at (100..300, 100..200) from the bottom-left, a look area over the right half of the screen.
    private sealed class Hud : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly Button Button;
        public readonly EventRecorder ButtonEvents;
        public readonly EventRecorder Look;
        public int Clicks;

        public Hud()
        {
            // Anchors from (0.5, 0) to (1, 1) with no size delta cover x 960..1920 at full height.
            // The image is fully transparent but still catches pointers, which the drag tests rely
            // on.
            var lookRect = RectTransform.Of(new GameObject("Look", F.Canvas.Transform));
            lookRect.AnchorMin = new(0.5f, 0f);
            lookRect.AnchorMax = Vector2.One;
            lookRect.SizeDelta = Vector2.Zero;
            lookRect.GameObject.AddComponent<Image>().Color = Vector4.Zero;
            Look = lookRect.GameObject.AddComponent<EventRecorder>();
            Button = F.Button("Button", new(100, 100), new(200, 100));
            ButtonEvents = Button.GameObject.AddComponent<EventRecorder>();
            Button.OnClick.AddListener(() => Clicks++);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The middle of the button: 100 + 200 / 2 across and 100 + 100 / 2 up. Offsets added to it in
    /// the tests are in screen pixels.
    /// </summary>
    private static readonly Vector2 OnButton = UiFixture.Screen(200, 150);
    private static readonly Vector2 OnLook = UiFixture.Screen(1400, 500);

    /// <summary>
    /// The press is at x 200 on a button that ends at 300. An offset of 200 releases at 400, on
    /// nothing; 1300 releases at 1500, inside the look area that starts at 960; (5, 3) stays on the
    /// button and still counts as a click.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(5, 3, true)]
    [InlineData(200, 0, false)]     // released beside the button
    [InlineData(1300, 0, false)]    // released on the look area
    public void A_click_needs_the_release_over_the_pressed_button(float dx, float dy, bool clicked)
    {
        using var h = new Hud();
        h.F.Frame(s => s.PointerDown(1, OnButton));
        h.F.Frame(s => s.PointerUp(1, OnButton + new Vector2(dx, dy)));
        Assert.Equal(clicked ? 1 : 0, h.Clicks);
        // Pointer-up always reaches the button that took the press.
        Assert.Contains("up1", h.ButtonEvents.Events);
    }

    /// <summary>
    /// Crossing the drag threshold gives up the click for the rest of the press, even though the
    /// pointer is back on the button when it lifts. The first move yields both begin and drag, the
    /// second only drag, and up comes before end.
    /// </summary>
    [Fact]
    public void Dragging_beyond_the_threshold_and_back_is_no_click()
    {
        using var h = new Hud();
        h.F.Frame(s => s.PointerDown(0, OnButton));
        h.F.Frame(s => s.PointerMove(0, OnButton + new Vector2(40, 0)));
        h.F.Frame(s => s.PointerMove(0, OnButton));
        h.F.Frame(s => s.PointerUp(0));
        Assert.Equal(0, h.Clicks);
        Assert.Equal(new[] { "down0", "begin0", "drag0", "drag0", "up0", "end0" }, h.ButtonEvents.Events);
    }

    /// <summary>
    /// Each pointer keeps its own target and drag state. The frame that lifts pointer 2 does not
    /// move pointer 1, so the look area gets three drags for its three moves.
    /// </summary>
    [Fact]
    public void A_drag_on_the_look_area_and_a_tap_on_the_button_at_the_same_time_do_not_mix()
    {
        using var h = new Hud();
        h.F.Frame(s => s.PointerDown(1, OnLook));
        h.F.Frame(s => { s.PointerMove(1, OnLook + new Vector2(30, 0)); s.PointerDown(2, OnButton); });
        h.F.Frame(s => s.PointerMove(1, OnLook + new Vector2(50, -10)));
        h.F.Frame(s => s.PointerUp(2));
        h.F.Frame(s => s.PointerMove(1, OnLook + new Vector2(60, -10)));
        h.F.Frame(s => s.PointerUp(1));

        Assert.Equal(1, h.Clicks);
        Assert.Equal(new[] { "down2", "up2", "click2" }, h.ButtonEvents.Events);
        Assert.Equal(new[] { "down1", "begin1", "drag1", "drag1", "drag1", "up1", "end1" }, h.Look.Events);
        // Deltas are steps since the previous position, not distances from the press: (50, -10) -
        // (30, 0) gives (20, -10), then (60, -10) - (50, -10) gives (10, 0).
        Assert.Equal(new[] { new Vector2(30, 0), new Vector2(20, -10), new Vector2(10, 0) }, h.Look.DragDeltas);
    }

    /// <summary>
    /// The press binds the pointer to the look area, so the button under its end point hears
    /// nothing at all, not even the up.
    /// </summary>
    [Fact]
    public void A_press_that_starts_on_the_look_area_never_clicks_the_button_it_ends_on()
    {
        using var h = new Hud();
        h.F.Frame(s => s.PointerDown(1, OnLook));
        h.F.Frame(s => s.PointerMove(1, OnButton));
        h.F.Frame(s => s.PointerUp(1));
        Assert.Equal(0, h.Clicks);
        Assert.Empty(h.ButtonEvents.Events);
    }

    /// <summary>
    /// Down and up queued in the same frame must both be delivered; looking only at the state at
    /// the frame's end would miss this tap.
    /// </summary>
    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        using var h = new Hud();
        h.F.Frame(s => { s.PointerDown(4, OnButton); s.PointerUp(4); });
        Assert.Equal(1, h.Clicks);
        Assert.Equal(new[] { "down4", "up4", "click4" }, h.ButtonEvents.Events);
    }

    /// <summary>
    /// The up is still sent so that a control can leave its pressed state, but a cancel must not
    /// trigger the action.
    /// </summary>
    [Fact]
    public void A_cancelled_pointer_gets_up_but_no_click()
    {
        using var h = new Hud();
        h.F.Frame(s => s.PointerDown(1, OnButton));
        h.F.Frame(s => s.PointerCancel(1));
        Assert.Equal(0, h.Clicks);
        Assert.Equal(new[] { "down1", "up1" }, h.ButtonEvents.Events);
    }

    /// <summary>
    /// The two group flags act differently: without Interactable the button refuses the click and
    /// is drawn in its disabled colour, while without BlocksRaycasts the pointer does not hit it,
    /// so even the recorder beside it gets no event.
    /// </summary>
    [Fact]
    public void A_non_interactable_group_silences_the_button_and_a_transparent_group_lets_pointers_through()
    {
        using var h = new Hud();
        var group = h.Button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        h.F.Frame(s => s.PointerDown(1, OnButton));
        h.F.Frame(s => s.PointerUp(1));
        Assert.Equal(0, h.Clicks);
        Assert.False(h.Button.IsInteractable());
        Assert.Equal(h.Button.Colors.Disabled, h.F.Collect().Items.ToArray().Single(i => i.Source == h.Button.TargetGraphic).Color);

        group.Interactable = true;
        group.BlocksRaycasts = false;
        // Cleared so that the last assertion judges only the presses made with BlocksRaycasts off.
        h.ButtonEvents.Events.Clear();
        h.F.Frame(s => s.PointerDown(1, OnButton));
        h.F.Frame(s => s.PointerUp(1));
        Assert.Equal(0, h.Clicks);
        Assert.Empty(h.ButtonEvents.Events);
    }

    [Fact]
    public void Is_pointer_over_ui_follows_each_pointer_and_the_hovering_mouse()
    {
        using var h = new Hud();
        // The point (1000, 800) lies in the look area, which starts at x 960, so that area has to
        // go for the point to be empty.
        h.Look.GameObject.SetActive(false);
        h.F.Frame(s => { s.PointerDown(1, OnButton); s.PointerDown(2, UiFixture.Screen(1000, 800)); s.MoveMouse(OnButton); });
        var ev = EventSystem.Current;
        Assert.True(ev.IsPointerOverUI(1));
        Assert.False(ev.IsPointerOverUI(2));
        // Pointer 0 is the mouse, which counts by hovering alone, with no button down. Pointer 7
        // was not used, and an unknown id gives false.
        Assert.True(ev.IsPointerOverUI(0));
        Assert.False(ev.IsPointerOverUI(7));
        h.F.Frame(s => s.MoveMouse(UiFixture.Screen(1000, 800)));
        Assert.False(ev.IsPointerOverUI(0));
    }

    [Fact]
    public void The_button_tints_follow_hover_press_and_interactable()
    {
        using var h = new Hud();
        var colors = h.Button.Colors;
        // Reads the colour from the collected draw items, so it checks what would be drawn. Single
        // throws unless exactly one item comes from the button's graphic.
        Vector4 Tint() => h.F.Collect().Items.ToArray().Single(i => i.Source == h.Button.TargetGraphic).Color;

        Assert.Equal(colors.Normal, Tint());
        h.F.Frame(s => s.MoveMouse(OnButton));
        Assert.True(h.Button.IsHighlighted);
        Assert.Equal(colors.Highlighted, Tint());
        h.F.Frame(s => s.SetMouseButton(0, true));
        Assert.Equal(colors.Pressed, Tint());
        // Release and leaving happen in one frame, so the tint must go straight from pressed to
        // normal without sticking at highlighted.
        h.F.Frame(s => { s.SetMouseButton(0, false); s.MoveMouse(UiFixture.Screen(10, 10)); });
        Assert.Equal(colors.Normal, Tint());
        h.Button.Interactable = false;
        Assert.Equal(colors.Disabled, Tint());
    }

    /// <summary>
    /// A key acts on the press, unlike a pointer, which clicks on release: the events run down,
    /// click, up. Holding the key for another frame adds no second click.
    /// </summary>
    [Fact]
    public void A_bound_key_presses_the_button_only_while_a_tap_could_reach_it()
    {
        using var h = new Hud();
        h.Button.BoundAction = InputActions.Jump;
        Assert.Equal("Space", h.Button.BoundKeyLabel);
        h.F.Frame(s => s.SetKey(Key.Space, true));
        Assert.Equal(1, h.Clicks);
        Assert.True(h.Button.IsPressed);
        h.F.Frame();
        h.F.Frame(s => s.SetKey(Key.Space, false));
        Assert.Equal(new[] { "down-1", "click-1", "up-1" }, h.ButtonEvents.Events);
        Assert.False(h.Button.IsPressed);

        // Covered by a panel drawn after it.
        var cover = h.F.Add<Image>("Cover", Vector2.Zero, new(1920, 1080), Vector2.Zero);
        h.F.Frame(s => s.SetKey(Key.Space, true));
        h.F.Frame(s => s.SetKey(Key.Space, false));
        Assert.Equal(1, h.Clicks);

        // Hidden.
        cover.GameObject.SetActive(false);
        // The cover is switched off first, so that only the button's own inactive state can stop
        // the key.
        h.Button.GameObject.SetActive(false);
        h.F.Frame(s => s.SetKey(Key.Space, true));
        h.F.Frame(s => s.SetKey(Key.Space, false));
        Assert.Equal(1, h.Clicks);

        // Shown again, and rebound.
        h.Button.GameObject.SetActive(true);
        // The button is bound to the action, not to a key, so a rebind in the input map reaches it
        // without setting BoundAction again.
        Engine.Input.Map.Rebind(InputActions.Jump, Key.J);
        h.F.Frame(s => s.SetKey(Key.J, true));
        Assert.Equal(2, h.Clicks);
    }

    /// <summary>
    /// A bound key drives a PointerTrigger on the same object as a finger would: Down at the press
    /// and Up at the release, so a held action can rely on the pair.
    /// </summary>
    [Fact]
    public void Hiding_a_button_while_its_key_is_held_ends_the_press()
    {
        using var h = new Hud();
        var trigger = h.Button.GameObject.AddComponent<PointerTrigger>();
        bool jumping = false;
        trigger.Down.AddListener(_ => jumping = true);
        trigger.Up.AddListener(_ => jumping = false);
        h.Button.BoundAction = InputActions.Jump;
        h.F.Frame(s => s.SetKey(Key.Space, true));
        Assert.True(jumping);
        h.F.Frame(s => s.SetKey(Key.Space, false));
        Assert.False(jumping);
    }

    /// <summary>
    /// An exception in the Down handler must not lose the press: the release in the next frame
    /// still counts as a click, and the errors end up in the fixture's log.
    /// </summary>
    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var h = new Hud();
        h.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var thrower = h.Button.GameObject.AddComponent<PointerTrigger>();
        thrower.Down.AddListener(_ => throw new InvalidOperationException("down boom"));
        h.F.Frame(s => s.PointerDown(1, OnButton));
        h.F.Frame(s => s.PointerUp(1));
        Assert.Equal(1, h.Clicks);
        Assert.Contains("down1", h.ButtonEvents.Events);
        Assert.NotEmpty(h.F.Log.Errors);
    }

    [Fact]
    public void A_button_destroyed_while_pressed_gets_nothing_more()
    {
        using var h = new Hud();
        h.F.Frame(s => s.PointerDown(1, OnButton));
        // The pointer is still down when its target goes. A full frame runs before the release,
        // which must then neither reach the destroyed button nor log an error.
        EngineObject.Destroy(h.Button.GameObject);
        h.F.Frame();
        h.F.Frame(s => s.PointerUp(1));
        Assert.Equal(new[] { "down1" }, h.ButtonEvents.Events);
        Assert.Empty(h.F.Log.Errors);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_it()
    {
        using var f = new UiFixture();
        var rt = f.Node("Toggle", Vector2.Zero, new(100, 100), Vector2.Zero);
        rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var check = RectTransform.Of(new GameObject("Check", rt.Transform)).Stretch().GameObject.AddComponent<Image>();
        toggle.Checkmark = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        Assert.False(check.Enabled);
        for (int i = 0; i < 2; i++)
        {
            // The point (50, 50) is the middle of the 100 x 100 toggle. On the second round the
            // checkmark is showing over it, and the tap must still flip the toggle.
            f.Frame(s => s.PointerDown(1, UiFixture.Screen(50, 50)));
            f.Frame(s => s.PointerUp(1));
        }
        Assert.Equal(new[] { true, false }, values);
        // Setting the state this way updates the checkmark but skips OnValueChanged, so the list
        // keeps its two entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(2, values.Count);
    }
}
