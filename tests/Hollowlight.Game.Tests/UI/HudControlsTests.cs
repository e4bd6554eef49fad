/*
 * Tests how the HUD answers its switches and the keyboard: which objects UIManager shows or hides,
 * which keys reach the buttons, and when the key labels appear. The constructor puts a manual
 * input source in place of the engine's, so a test decides what each frame sees. Key presses go
 * through the Key helper, which queues one change and runs one frame; the assertions then read the
 * Hud directly. A key stays down until a test releases it, so presses and releases come in pairs
 * wherever a held key would disturb a later step.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.UI;

[Collection(Registries.Name)]
public sealed class HudControlsTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly ManualInputSource _input = new();
    private Hud Hud => _world.Hud!;
    private UIManager Ui => _world.Ui!;

    public HudControlsTests() => InputSystem.Of(_world.Engine).Source = _input;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Queues the change, then ticks, because the HUD sees input only when a frame reads the
    /// source. A full press therefore takes two calls and two frames. The method's name hides the
    /// Key type in expressions, which is why callers write Engine.Key.Space.
    /// </summary>
    private void Key(Key key, bool down)
    {
        _input.Next(s => s.SetKey(key, down));
        _world.Engine.Tick(GameWorld.Frame);
    }

    [Fact]
    public void Controls_off_hides_the_touch_controls_and_stops_the_look_area_and_their_keys()
    {
        Ui.OnControl(false);
        Assert.False(Hud.Controls.GameObject.ActiveSelf);
        Assert.False(Hud.LookArea.Enabled);
        Key(Engine.Key.Space, true);
        Assert.False(Hud.Controls.isJump);
        // Released while the controls are still off, so the jump seen after OnControl(true) can
        // come only from the new press.
        Key(Engine.Key.Space, false);

        Ui.OnControl(true);
        Assert.True(Hud.Controls.GameObject.ActiveSelf);
        Assert.True(Hud.LookArea.Enabled);
        Key(Engine.Key.Space, true);
        Assert.True(Hud.Controls.isJump); // held
        Key(Engine.Key.Space, false);
        Assert.False(Hud.Controls.isJump);
    }

    [Fact]
    public void OnUI_switches_the_controls_pause_button_lines_and_item_bar_together_and_U_toggles_it()
    {
        GameObject[] parts = [Hud.Controls.GameObject, Hud.PauseButton.GameObject, Hud.Conversation.GameObject, Hud.Objective.GameObject, Hud.ItemBar.GameObject];
        Ui.OnUI(false);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        Ui.OnUI(true);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));

        // Down and up together must flip the HUD once. It starts on, so the first press leaves it
        // off and the second brings it back; a toggle on both edges would end where it began and
        // fail.
        Key(Engine.Key.U, true);
        Key(Engine.Key.U, false);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        Assert.False(Hud.Tool.isUi);
        Assert.False(Hud.Tool.checkUI!.ActiveSelf);

        Key(Engine.Key.U, true);
        Key(Engine.Key.U, false);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));

        // K is the platforms' key only: it leaves the HUD as it is.
        Key(Engine.Key.K, true);
        Key(Engine.Key.K, false);
        Assert.All(parts, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void The_drone_and_player_switches_show_and_hide_their_buttons()
    {
        Assert.False(Hud.DroneButton.GameObject.ActiveSelf);
        Ui.OnDroneControl(true);
        Assert.True(Hud.DroneButton.GameObject.ActiveSelf);
        Assert.True(Hud.TeleportButton.GameObject.ActiveSelf);

        // The teleport button depends on both switches: turning the player's controls off hides it
        // although the drone button stays, and turning the drone's off hides it although the
        // player's are back on.
        Ui.OnPLayerControl(false);
        Assert.False(Hud.JumpButton.GameObject.ActiveSelf);
        Assert.False(Hud.SprintButton.GameObject.ActiveSelf);
        Assert.False(Hud.TeleportButton.GameObject.ActiveSelf);
        Assert.True(Hud.DroneButton.GameObject.ActiveSelf);

        Ui.OnPLayerControl(true);
        Ui.OnDroneControl(false);
        Assert.True(Hud.JumpButton.GameObject.ActiveSelf);
        Assert.False(Hud.DroneButton.GameObject.ActiveSelf);
        Assert.False(Hud.TeleportButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_button_is_bound_to_an_action_and_shows_its_key_while_the_keyboard_is_used_not_after_a_touch()
    {
        var actions = InputSystem.Of(_world.Engine).Map;
        // The pick-up key is read by the walking player, so its button is not pressed by the key a second time.
        Assert.Null(Hud.PickUpButton.BoundAction);
        // A card's buttons answer to its navigator (Enter the highlighted one, Esc back); the rest to their own keys.
        bool OnCard(Button b) => b.GameObject.GetComponentInParent<FocusNavigator>(includeInactive: true) is not null;
        // The pick-up button is left out since its action is null, and card buttons since their
        // navigator handles them. The button's name is the failure message, so a missing binding
        // can be traced.
        Assert.All(Hud.Buttons.Where(b => !ReferenceEquals(b, Hud.PickUpButton) && !OnCard(b)), b => Assert.True(actions.TryGetAction(b.BoundAction!, out _), b.GameObject.Name));
        Assert.All(Hud.Buttons.Where(OnCard), b =>
        {
            var nav = b.GameObject.GetComponentInParent<FocusNavigator>(includeInactive: true)!;
            Assert.Equal((InputActions.Submit, InputActions.Pause), (nav.SubmitAction, nav.CancelAction));
            Assert.NotNull(nav.DefaultFocus);
        });

        // W has nothing to do with jumping; using the keyboard at all is what brings the labels
        // up. It is not released before the touch below, so the labels must go even with a key
        // held.
        Key(Engine.Key.W, true);
        var jumpLabel = Hud.KeyLabels.Labels.Single(l => ReferenceEquals(l.Control, Hud.JumpButton)).Label;
        Assert.True(Hud.KeyLabels.Shown);
        Assert.True(jumpLabel.GameObject.ActiveInHierarchy);
        Assert.Equal("Space", jumpLabel.Value);
        Assert.Equal("F", Hud.KeyLabels.Labels.Single(l => ReferenceEquals(l.Control, Hud.PickUpButton)).Label.Value);

        _input.Next(s => s.PointerDown(3, new Vector2(600, 400)));
        _world.Engine.Tick(GameWorld.Frame);
        Assert.False(Hud.KeyLabels.Shown);
        Assert.False(jumpLabel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_rebound_key_shows_its_new_label()
    {
        Key(Engine.Key.W, true);
        InputSystem.Of(_world.Engine).Map.Rebind(InputActions.Jump, Engine.Key.J);
        // The label is read one frame after the rebind, so a refresh made during that frame is
        // soon enough.
        _world.Engine.Tick(GameWorld.Frame);

        var jumpLabel = Hud.KeyLabels.Labels.Single(l => ReferenceEquals(l.Control, Hud.JumpButton)).Label;
        Assert.Equal("J", jumpLabel.Value);
    }
}
