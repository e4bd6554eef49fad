/*
 * Covers changing an action's key, first on a bare InputMap through DesktopSettingsKeys.Rebind and
 * then on the open settings screen. The map tests check the outcome, the keys of both actions
 * involved and the map's version, and that swaps never leave a key on two actions. The screen
 * tests start a capture by a click or BeginRebind, let one frame pass, then press a key and read
 * Capturing, the message and the map. That frame is needed because the screen binds nothing in the
 * frame where listening starts.
 */
using Hollowlight.Engine;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Settings;

using Key = Hollowlight.Engine.Key;

[Collection(Registries.Name)]
public sealed class KeyRebindingTests
{
    /// <summary>
    /// Joins the keys in slot order, so "W,F" and "F,W" are different results. An unknown action
    /// gives "?", which matches no expected value in the table.
    /// </summary>
    private static string Keys(InputMap map, string action)
        => map.TryGetAction(action, out var a) ? string.Join(",", a.Bindings.ToArray()) : "?";

    // action, key, policy, outcome, action's keys after, other action, its keys after
    public static TheoryData<string, Key, KeyConflictPolicy, RebindOutcome, string, string, string> Cases => new()
    {
        // A free key replaces the first key; the alternates stay.
        { InputActions.MoveForward, Key.I, KeyConflictPolicy.Swap, RebindOutcome.Bound, "I,UpArrow", InputActions.PickUp, "F" },
        // A taken key: the other action gets the old key in the same slot.
        { InputActions.Jump, Key.F, KeyConflictPolicy.Swap, RebindOutcome.Swapped, "F", InputActions.PickUp, "Space" },
        { InputActions.PickUp, Key.UpArrow, KeyConflictPolicy.Swap, RebindOutcome.Swapped, "UpArrow", InputActions.MoveForward, "W,F" },
        // The old key already is the other action's: it is not doubled, the taken key just leaves.
        { InputActions.MoveBack, Key.DownArrow, KeyConflictPolicy.Swap, RebindOutcome.Bound, "DownArrow", InputActions.MoveForward, "W,UpArrow" },
        { InputActions.Jump, Key.F, KeyConflictPolicy.Refuse, RebindOutcome.Refused, "Space", InputActions.PickUp, "F" },
        { InputActions.Jump, Key.Space, KeyConflictPolicy.Swap, RebindOutcome.Unchanged, "Space", InputActions.PickUp, "F" },
        { InputActions.Jump, Key.Escape, KeyConflictPolicy.Swap, RebindOutcome.Cancelled, "Space", InputActions.Pause, "Escape" },
        { InputActions.Jump, Key.MouseLeft, KeyConflictPolicy.Swap, RebindOutcome.Refused, "Space", InputActions.PickUp, "F" },
        { InputActions.Jump, Key.MouseRight, KeyConflictPolicy.Swap, RebindOutcome.Bound, "MouseRight", InputActions.PickUp, "F" },
    };

    /// <summary>
    /// In the swap row for PickUp and UpArrow, PickUp starts with F and MoveForward with W,UpArrow.
    /// PickUp takes UpArrow, and F moves into the second slot it left, giving W,F.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pressed_key_binds_swaps_or_is_refused(string action, Key key, KeyConflictPolicy policy, RebindOutcome outcome, string after, string other, string otherAfter)
    {
        var map = InputMap.CreateDefault();
        int version = map.Version;
        var result = DesktopSettingsKeys.Rebind(map, action, key, policy);
        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(after, Keys(map, action));
        Assert.Equal(otherAfter, Keys(map, other));
        // Changed has to agree with the map's version, so code that watches the version sees a
        // rebind exactly when one is reported.
        Assert.Equal(result.Changed, map.Version != version);
        Assert.False(string.IsNullOrWhiteSpace(result.Message));
    }

    [Fact]
    public void A_refusal_names_the_action_that_has_the_key()
    {
        var map = InputMap.CreateDefault();
        // T is Teleport's key in the default map, so the request for Drone collides and must name
        // Teleport.
        var r = DesktopSettingsKeys.Rebind(map, InputActions.Drone, Key.T, KeyConflictPolicy.Refuse);
        Assert.Equal(InputActions.Teleport, r.OtherAction);
        Assert.Contains("Teleport drone", r.Message);
    }

    [Fact]
    public void No_two_actions_ever_share_a_key_after_any_run_of_swaps()
    {
        var map = InputMap.CreateDefault();
        // The fixed seed makes the same 300 steps come up on each run, so a failure can be
        // repeated.
        var rng = new Random(7);
        // Thirteen keys for 300 rebinds make collisions frequent. Escape and the left mouse button
        // are left out, as they cancel or are refused and would change nothing.
        Key[] pool = [Key.W, Key.A, Key.S, Key.D, Key.Space, Key.F, Key.Q, Key.T, Key.K, Key.E, Key.UpArrow, Key.Enter, Key.LeftShift];
        for (int i = 0; i < 300; i++)
        {
            var action = map.Actions[rng.Next(map.Actions.Count)].Name;
            DesktopSettingsKeys.Rebind(map, action, pool[rng.Next(pool.Length)]);
        }
        var all = map.Actions.SelectMany(a => a.Bindings.ToArray()).ToList();
        // A key held twice, by two actions or by one, makes the distinct count smaller than the
        // total.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void On_the_settings_screen_a_key_press_rebinds_Esc_cancels_and_the_HUD_prompt_shows_the_new_key()
    {
        using var w = new PlayerWorld();
        var screen = SettingsScreen.OpenScreen(SettingsSection.Controls);
        w.Tick();
        // The chip is found by reference to the jump button and kept from before the rebinding, so
        // the later check shows that this same label was updated.
        var jumpChip = w.Hud.KeyLabels.Labels.Single(l => ReferenceEquals(l.Control, w.Hud.JumpButton)).Label;

        // The click on the row's button starts listening; the next key press is bound.
        screen.BindingButtons[InputActions.Jump].OnPointerClick(new Hollowlight.Engine.UI.PointerEventData());
        Assert.Equal(InputActions.Jump, screen.Capturing);
        w.Tick(); // the frame of the click itself: its own key (Enter, on a focused button) is never bound
        w.Key(Key.Escape, true);
        w.Key(Key.Escape, false);
        Assert.Null(screen.Capturing);
        Assert.True(SettingsScreen.IsOpen, "Esc while listening cancels, it does not close");
        Assert.Equal("Space", w.Engine.GetService<InputSystem>()!.Map.GetLabel(InputActions.Jump));

        // Starts the same capture as the click did, without going through the row's button.
        screen.BeginRebind(InputActions.Jump);
        w.Tick();
        w.Key(Key.J, true);
        w.Key(Key.J, false);
        Assert.Null(screen.Capturing);
        Assert.Equal("J", InputSystem.Of(w.Engine).Map.GetLabel(InputActions.Jump));
        Assert.Contains("Jump is now on J", screen.Message);

        // Closing saves; the HUD's chip of the jump button now names J.
        w.Key(Key.Escape, true);
        w.Key(Key.Escape, false);
        Assert.False(SettingsScreen.IsOpen);
        w.Key(Key.W, true);
        w.Tick();
        Assert.Equal("J", jumpChip.Value);
        // The bindings are stored as JSON text that maps an action's name to an array of its keys.
        Assert.Contains("\"Jump\":[\"J\"]", w.Prefs.GetString(DesktopSettings.BindingsKey));
    }

    [Fact]
    public void A_refused_key_keeps_the_prompt_up_for_another_try()
    {
        using var w = new PlayerWorld();
        var screen = SettingsScreen.OpenScreen(SettingsSection.Controls);
        screen.ConflictPolicy = KeyConflictPolicy.Refuse;
        screen.BeginRebind(InputActions.Jump);
        w.Tick();
        w.Key(Key.F, true);
        // The refusal must not end the capture: the screen still listens for Jump, so the free key
        // L below is bound without a second BeginRebind.
        Assert.Equal(InputActions.Jump, screen.Capturing);
        Assert.Contains("already used by Pick up", screen.Message);
        w.Key(Key.F, false);
        w.Key(Key.L, true);
        Assert.Null(screen.Capturing);
        Assert.Equal("L", InputSystem.Of(w.Engine).Map.GetLabel(InputActions.Jump));
    }
}
