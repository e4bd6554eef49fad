using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

using Key = Hollowlight.Engine.Key;

/// <summary>
/// The on-screen-controls setting over a run of inputs: in auto the stick and the round buttons hide during
/// keyboard play and come up at a touch or a mouse press on them; always and never hold whatever comes. Hidden,
/// the keys still press the buttons and the corner prompts name the keys.
/// </summary>
[Collection(Registries.Name)]
public sealed class OnScreenControlsTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly ManualInputSource _input = new();
    private Hud Hud => _world.Hud!;

    public OnScreenControlsTests()
    {
        InputSystem.Of(_world.Engine).Source = _input;
        UISystem.Of(_world.Engine).ScreenSize = new Vector2(1280, 720);
        DesktopSettings.Of(_world.Engine);
    }

    public void Dispose() => _world.Dispose();

    private void Frame(Action<InputState>? write = null)
    {
        if (write is not null) _input.Next(write);
        _world.Engine.Tick(GameWorld.Frame);
    }

    private sealed class Pointer(GameObject target) : Hollowlight.Game.Items.IItemPointer
    {
        public GameObject? CurrentItem => target;
    }

    private Vector2 StickCentre => Hud.Joystick.GameObject.GetComponent<RectTransform>()!.GetScreenRect().Center;

    // Each step: what the player does, then whether the touch controls show after it in auto, always, never.
    public static TheoryData<OnScreenControlsMode> Modes => new() { OnScreenControlsMode.Auto, OnScreenControlsMode.Always, OnScreenControlsMode.Never };

    [Theory]
    [MemberData(nameof(Modes))]
    public void The_controls_follow_the_setting_through_keys_a_touch_a_drag_on_the_stick_and_keys_again(OnScreenControlsMode mode)
    {
        DesktopSettings.Current!.OnScreenControls = mode;
        bool Expected(bool auto) => mode switch { OnScreenControlsMode.Always => true, OnScreenControlsMode.Never => false, _ => auto };
        void Check(string step, bool auto)
        {
            Assert.True(Expected(auto) == Hud.TouchControls.Shown, $"{mode}, after {step}: shown {Hud.TouchControls.Shown}");
            float alpha = Hud.JumpButton.GameObject.GetComponent<CanvasGroup>()!.Alpha;
            Assert.Equal(Expected(auto) ? 1f : 0f, alpha);
        }

        Frame();
        Check("nothing yet", false);
        Frame(s => s.SetKey(Key.W, true));
        Frame(s => s.SetKey(Key.W, false));
        Check("keys only", false);

        // A finger anywhere on the screen.
        Frame(s => s.PointerDown(3, new Vector2(900, 300)));
        Frame(s => s.PointerUp(3));
        Check("a touch", true);

        Frame(s => s.SetKey(Key.Space, true));
        Frame(s => s.SetKey(Key.Space, false));
        Check("back to keys", false);

        // The mouse dragging the (invisible) stick: pressed on it, moved, released.
        var at = StickCentre;
        Frame(s => s.PointerDown(0, at));
        Frame(s => s.PointerMove(0, at + new Vector2(30, 0)));
        Check("a mouse drag on the stick", true);
        Frame(s => s.PointerUp(0));

        Frame(s => s.SetKey(Key.D, true));
        Frame(s => s.SetKey(Key.D, false));
        Check("keys again", false);

        // A mouse click in the open view (to look) is keyboard-and-mouse play: nothing comes up.
        Frame(s => s.PointerDown(0, new Vector2(700, 200)));
        Frame(s => s.PointerUp(0));
        Check("a click in the view", false);
    }

    [Fact]
    public void Hidden_buttons_still_answer_their_keys_and_the_corner_names_the_keys_the_moment_needs()
    {
        DesktopSettings.Current!.OnScreenControls = OnScreenControlsMode.Auto;
        Frame(s => s.SetKey(Key.W, true));
        Frame(s => s.SetKey(Key.W, false));
        Assert.False(Hud.TouchControls.Shown);
        Assert.Equal(0, Hud.KeyPrompts.Count);

        // An item in reach and the drone started: their keys come up in the corner, nearest the corner first.
        _world.Engine.BeginBuild();
        var card = new GameObject("Card").AddComponent<Hollowlight.Game.Items.Key>();
        _world.Engine.EndBuild();
        Hud.PickUp.crosshair = new Pointer(card.GameObject);
        Hud.Controls.OnPickUp(true);
        Hud.Controls.DroneControllable();
        Frame();
        Assert.Equal(["Pick up", "Drone", "Teleport drone"], Enumerable.Range(0, Hud.KeyPrompts.Count).Select(Hud.KeyPrompts.CaptionAt));
        Assert.Equal(["F", "Q", "T"], Enumerable.Range(0, Hud.KeyPrompts.Count).Select(Hud.KeyPrompts.KeyAt));
        InputSystem.Of(_world.Engine).Map.Rebind(Hollowlight.Engine.InputActions.Drone, Key.R);
        Frame();
        Assert.Equal("R", Hud.KeyPrompts.KeyAt(1));

        // Space still jumps through the hidden button.
        Frame(s => s.SetKey(Key.Space, true));
        Assert.True(Hud.Controls.isJump);
        Frame(s => s.SetKey(Key.Space, false));
        Assert.False(Hud.Controls.isJump);

        // Shown again at a touch: the prompts go, the buttons carry their own chips.
        Frame(s => s.PointerDown(3, new Vector2(900, 300)));
        Frame(s => s.PointerUp(3));
        Frame();
        Assert.Equal(0, Hud.KeyPrompts.Count);
    }

    [Fact]
    public void The_crosshair_dot_shows_while_the_mouse_looks_and_sits_on_the_views_centre_above_a_banner()
    {
        UISystem.Of(_world.Engine).SafeAreaInsets = new ScreenInsets(0f, 0f, 0f, UiAudit.BannerPixels(720));
        Frame();
        Assert.False(Hud.CrosshairDot.ActiveInHierarchy);
        Frame(s => s.CursorLock = CursorLockMode.Locked);
        Frame();
        Assert.True(Hud.CrosshairDot.ActiveInHierarchy);
        var centre = RectTransform.Of(Hud.CrosshairDot).GetScreenRect().Center;
        Assert.Equal(640f, centre.X, 1);
        Assert.Equal(360f, centre.Y, 1);
        // The reach ring too, once an item is in reach.
        Hud.CrosshairSensor.SetActive(true);
        Frame();
        var sensor = RectTransform.Of(Hud.CrosshairSensor).GetScreenRect().Center;
        Assert.Equal(360f, sensor.Y, 1);

        _world.Ui!.OnPause(true);
        Frame();
        Assert.False(Hud.CrosshairDot.ActiveInHierarchy);
    }
}
