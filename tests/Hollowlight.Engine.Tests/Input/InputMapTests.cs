/*
 * Checks how an input map turns raw key states into named actions, and how its bindings are
 * changed, saved and loaded. Tests build a map with CreateDefault or FromJson, hand it an
 * InputState and ask whether an action is held, pressed or released. StateWith supplies a
 * one-frame state where only the keys matter; the test about edges drives BeginFrame and SetKey
 * itself because it needs several frames in a row. Loading tests capture the log as well, since a
 * rejected binding must be reported while the map stays usable.
 */
using System.Numerics;
using Hollowlight.Engine.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Input;

public class InputMapTests
{
    /// <summary>
    /// BeginFrame runs before the keys go down, so each key counts as pressed in this frame as well
    /// as held. That lets one state serve both IsHeld and WasPressed. With no arguments nothing is
    /// held.
    /// </summary>
    private static InputState StateWith(params Key[] held)
    {
        var s = new InputState();
        s.BeginFrame();
        foreach (var k in held) s.SetKey(k, true);
        return s;
    }

    [Theory]
    [InlineData(InputActions.Jump, Key.Space, "Space")]
    [InlineData(InputActions.Sprint, Key.LeftShift, "Shift")]
    [InlineData(InputActions.Sprint, Key.RightShift, "Shift")]
    [InlineData(InputActions.PickUp, Key.F, "F")]
    [InlineData(InputActions.Pause, Key.Escape, "Esc")]
    [InlineData(InputActions.MoveForward, Key.UpArrow, "W")]
    [InlineData(InputActions.K, Key.K, "K")]
    public void Default_bindings_drive_their_actions_and_label_the_first_key(string action, Key key, string label)
    {
        // The label comes from the first binding even when another key drives the action: UpArrow
        // moves forward but the label stays "W". Z is the control key, showing that the action
        // does not answer to just anything.
        var map = InputMap.CreateDefault();
        Assert.True(map.IsHeld(action, StateWith(key)));
        Assert.True(map.WasPressed(action, StateWith(key)));
        Assert.False(map.IsHeld(action, StateWith(Key.Z)));
        Assert.Equal(label, map.GetLabel(action));
    }

    [Fact]
    public void Rebinding_moves_the_action_to_the_new_key()
    {
        var map = InputMap.CreateDefault();
        int version = map.Version;
        // Rebind replaces the whole list, so Space stops working. Both new keys drive Jump, but
        // only the first, J, gives the label, which is why the held check uses MouseRight.
        Assert.True(map.Rebind(InputActions.Jump, Key.J, Key.MouseRight));
        Assert.False(map.IsHeld(InputActions.Jump, StateWith(Key.Space)));
        Assert.True(map.IsHeld(InputActions.Jump, StateWith(Key.MouseRight)));
        Assert.Equal("J", map.GetLabel(InputActions.Jump));
        Assert.NotEqual(version, map.Version);

        // PickUp takes E first so that Drone has something to take away. The second call strips E
        // from PickUp, leaving it without keys and with an empty label rather than a null one.
        Assert.True(map.RebindExclusive(InputActions.PickUp, Key.E));
        Assert.True(map.RebindExclusive(InputActions.Drone, Key.E));
        Assert.Equal(string.Empty, map.GetLabel(InputActions.PickUp));
        Assert.True(map.IsHeld(InputActions.Drone, StateWith(Key.E)));

        map.ResetToDefaults();
        Assert.True(map.IsHeld(InputActions.Jump, StateWith(Key.Space)));
        Assert.Equal("F", map.GetLabel(InputActions.PickUp));
    }

    [Fact]
    public void A_second_key_of_a_held_action_does_not_press_it_again()
    {
        var map = InputMap.CreateDefault();
        var s = new InputState();
        s.BeginFrame();
        s.SetKey(Key.LeftShift, true);
        // Press and release belong to the action, not to a single key. Left Shift presses Sprint
        // in frame 1, Right Shift joins in frame 2 without a new press, letting go of Left in
        // frame 3 is no release because Right still holds, and only frame 4 releases it.
        Assert.True(map.WasPressed(InputActions.Sprint, s));
        s.BeginFrame();
        s.SetKey(Key.RightShift, true);
        Assert.False(map.WasPressed(InputActions.Sprint, s));
        s.BeginFrame();
        s.SetKey(Key.LeftShift, false);
        Assert.False(map.WasReleased(InputActions.Sprint, s));
        s.BeginFrame();
        s.SetKey(Key.RightShift, false);
        Assert.True(map.WasReleased(InputActions.Sprint, s));
    }

    [Fact]
    public void The_vector_of_four_actions_is_never_longer_than_one()
    {
        var map = InputMap.CreateDefault();
        // The arguments run left, right, back, forward, so D gives positive X and W positive Y.
        // Unscaled, that would be (1, 1) with length about 1.414; the map must bring it down to 1.
        var v = map.Vector(InputActions.MoveLeft, InputActions.MoveRight, InputActions.MoveBack, InputActions.MoveForward, StateWith(Key.W, Key.D));
        Assert.Equal(1f, v.Length(), 4);
        Assert.True(v.X > 0 && v.Y > 0);
        // Opposite keys cancel to exactly zero. Scaling to unit length must leave this case alone,
        // as dividing by a zero length would give NaN.
        Assert.Equal(Vector2.Zero, map.Vector(InputActions.MoveLeft, InputActions.MoveRight, InputActions.MoveBack, InputActions.MoveForward, StateWith(Key.A, Key.D)));
    }

    [Fact]
    public void Rebound_keys_survive_a_json_round_trip()
    {
        var map = InputMap.CreateDefault();
        map.Rebind(InputActions.Jump, Key.J);
        map.Rebind(InputActions.Sprint, Key.LeftControl, Key.MouseMiddle);
        // With no keys given, the action is left unbound. The saved text must keep that empty
        // list, or loading would bring the default keys back.
        map.Rebind(InputActions.Teleport);
        var json = map.ToJson();

        var loaded = InputMap.FromJson(json);
        foreach (var a in map.Actions)
        {
            Assert.True(loaded.TryGetAction(a.Name, out var b));
            // Arrays are compared in order, because the first key decides the label.
            Assert.Equal(a.Bindings.ToArray(), b.Bindings.ToArray());
        }
        Assert.Equal(string.Empty, loaded.GetLabel(InputActions.Teleport));
    }

    [Theory]
    [InlineData("{ \"bindings\": { \"Jump\": [\"J\" ")]
    [InlineData("not json at all")]
    [InlineData("[\"Jump\", \"J\"]")]
    [InlineData("{ \"bindings\": 5 }")]
    [InlineData("{ \"keys\": { \"Jump\": [\"J\"] } }")]
    public void Broken_json_falls_back_to_all_defaults_and_is_logged(string json)
    {
        var log = new CapturingLoggerFactory();
        var map = InputMap.CreateDefault(log.CreateLogger("Input"));
        // Jump is moved off Space before the load, so the checks below can tell a return to the
        // defaults from bindings that were merely left untouched.
        map.Rebind(InputActions.Jump, Key.J);
        Assert.False(map.LoadJson(json));
        Assert.True(map.IsHeld(InputActions.Jump, StateWith(Key.Space)));
        Assert.Equal("Space", map.GetLabel(InputActions.Jump));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void A_bad_entry_keeps_that_actions_defaults_while_the_good_ones_apply()
    {
        var log = new CapturingLoggerFactory();
        // One entry per case: a valid list, an unknown key name, a bare string where a list
        // belongs, an action the map does not define, and a digit that must be read as Digit5.
        var json = "{\"bindings\":{\"Jump\":[\"J\"],\"PickUp\":[\"NoSuchKey\"],\"Drone\":\"Q\",\"Dance\":[\"X\"],\"Teleport\":[\"5\"]}}";
        var map = InputMap.FromJson(json, log.CreateLogger("Input"));
        Assert.True(map.IsHeld(InputActions.Jump, StateWith(Key.J)));
        Assert.True(map.IsHeld(InputActions.PickUp, StateWith(Key.F)));
        Assert.True(map.IsHeld(InputActions.Drone, StateWith(Key.Q)));
        Assert.True(map.IsHeld(InputActions.Teleport, StateWith(Key.Digit5)));
        Assert.Contains(log.Errors, e => e.Contains("PickUp") && e.Contains("NoSuchKey"));
        Assert.Contains(log.Errors, e => e.Contains("Drone"));
        // An undefined action may still be defined later, so it must not be reported at Warning or
        // above.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("Dance"));
    }

    [Fact]
    public void A_saved_binding_of_an_action_defined_later_applies_when_it_is_defined_and_survives_saves_until_then()
    {
        var json = "{\"bindings\":{\"Jump\":[\"J\"],\"MoreSettings\":[\"N\"]}}";
        var map = InputMap.FromJson(json);
        Assert.False(map.TryGetAction("MoreSettings", out _));

        // Saved again before the scene that defines it opened: still there.
        var again = InputMap.FromJson(map.ToJson());
        again.Define("MoreSettings", Key.M);
        Assert.True(again.IsHeld("MoreSettings", StateWith(Key.N)));
        Assert.False(again.IsHeld("MoreSettings", StateWith(Key.M)));
        // Applying the saved N must not overwrite the default: M stays in DefaultBindings,
        // although it no longer drives the action.
        Assert.Equal(Key.M, again.TryGetAction("MoreSettings", out var a) ? a.DefaultBindings[0] : Key.None);

        // Reset all forgets it with everything else.
        var reset = InputMap.FromJson(json);
        reset.ResetToDefaults();
        reset.Define("MoreSettings", Key.M);
        Assert.True(reset.IsHeld("MoreSettings", StateWith(Key.M)));
        Assert.DoesNotContain("\"N\"", reset.ToJson());
    }

    [Fact]
    public void Empty_saved_bindings_are_the_defaults_without_complaint()
    {
        var log = new CapturingLoggerFactory();
        // Null means nothing was saved yet, which is not an error, unlike the broken texts above.
        var map = InputMap.FromJson(null, log.CreateLogger("Input"));
        Assert.True(map.IsHeld(InputActions.Jump, StateWith(Key.Space)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_unknown_action_is_never_held_and_logged_once()
    {
        var log = new CapturingLoggerFactory();
        var map = InputMap.CreateDefault(log.CreateLogger("Input"));
        var s = StateWith(Key.Space);
        Assert.False(map.IsHeld("Jumpp", s));
        Assert.False(map.WasPressed("Jumpp", s));
        // Two different queries with the same misspelt name must leave one error between them, so
        // code that polls each frame does not flood the log.
        Assert.Single(log.Errors, e => e.Contains("Jumpp"));
    }
}
