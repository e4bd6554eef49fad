/*
 * Tests how touch and mouse input turn the view: sensitivity, pitch limits, the choice of finger
 * and the cursor lock. Most tests put a finger down at LookSpot, tick once, and move it with Drag,
 * which sends one pointer move per frame. Horizontal motion shows up as the player's yaw and
 * vertical motion as the camera's pitch. Input queued through Input.Next needs a tick before its
 * effect can be read.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

[Collection(Registries.Name)]
public sealed class LookTests
{
    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-5f, -1f, -5f), new Vector3(5f, 0f, 5f));

    private static Vector2 LookSpot(PlayerWorld w)
    {
        // Right half, clear of the buttons: the upper middle of the look area.
        var r = Hollowlight.Engine.UI.RectTransform.Of(w.Hud.LookArea.GameObject).GetScreenRect();
        return new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.25f);
    }

    /// <summary>Puts finger <paramref name="id"/> down on the look area and drags it by <paramref name="step"/> pixels per frame.</summary>
    private static Vector2 Drag(PlayerWorld w, int id, Vector2 from, Vector2 step, int frames)
    {
        // Moving by the same step before every tick gives each frame an equal share of the drag.
        // The final position is returned so that a second drag can carry on from there without a
        // jump.
        var at = from;
        for (int i = 0; i < frames; i++)
        {
            at += step;
            // A fresh variable on each pass ties the queued lambda to this frame's position, while
            // at itself goes on changing.
            var p = at;
            w.Input.Next(s => s.PointerMove(id, p));
            w.Tick();
        }
        return at;
    }

    [Fact]
    public void Sensitivity_comes_from_the_preference_store_and_scales_the_turn()
    {
        // Repeats the same drag in a new world for each sensitivity, so yaw from one run cannot
        // leak into the next.
        float Turned(float? sensitivity)
        {
            using var w = new PlayerWorld(Floor, sensitivity);
            var start = LookSpot(w);
            w.Input.Next(s => s.PointerDown(3, start));
            w.Tick();
            Drag(w, 3, start, new Vector2(10f, 0f), 5);
            Assert.Equal(sensitivity ?? 0f, w.Rig.Camera.sensitivity);
            return w.Player.Transform.EulerAngles.Y;
        }
        Assert.Equal(0f, Turned(null)); // absent: the view does not turn
        float slow = Turned(0.1f), fast = Turned(0.3f);
        Assert.True(slow > 1f, $"turned {slow}");
        // Three times the sensitivity must give three times the turn, compared to one decimal
        // place.
        Assert.Equal(fast, slow * 3f, 1);
    }

    [Fact]
    public void The_saved_sensitivity_is_read_from_the_preference_file_when_the_camera_starts()
    {
        using var dir = new TempDirectory();
        var file = System.IO.Path.Combine(dir.Path, "prefs.json");
        var first = new Hollowlight.Engine.Services.PreferenceStore(file);
        first.SetFloat(Constant.sensitivity, 0.35f);
        Assert.True(first.Save());
        // A second store opened on the same file can only know the value from disk, so this covers
        // saving and loading as well as both cameras reading it.
        using var w = new PlayerWorld(Floor, sensitivity: null, store: new Hollowlight.Engine.Services.PreferenceStore(file));
        Assert.Equal(0.35f, w.Rig.Camera.sensitivity);
        Assert.Equal(0.35f, w.Rig.DroneCamera.sensitivity);
    }

    [Fact]
    public void Pitch_stops_at_the_limit_and_after_a_long_drag_comes_down_only_once_back_inside()
    {
        using var w = new PlayerWorld(Floor, sensitivity: 0.5f);
        var cam = w.Rig.Camera;
        Assert.Equal(Player.DefaultMaxVerticalAngle, cam.maxVerticalAngle);
        // Starting 200 pixels lower leaves room for the upward drag of 30 x 10 = 300 pixels.
        var start = LookSpot(w) + new Vector2(0f, 200f);
        w.Input.Next(s => s.PointerDown(3, start));
        w.Tick();
        var at = Drag(w, 3, start, new Vector2(0f, -10f), 30); // upwards: 30 frames x 20 units x 0.5 = 300 degrees asked
        // Looking up is negative in verticalAngle, although the stored mouse value grows. Only the
        // angle is clamped; the stored value runs on past the limit.
        Assert.Equal(-85f, cam.verticalAngle, 3);
        Assert.True(cam._mouseVerticalValue * cam.sensitivity > 250f);
        Assert.True(w.Rig.Camera.Transform.Forward.Y > 0.99f, "looking up");

        // Ten frames back take off about 10 x 20 x 0.5 = 100 of the 300 degrees. The remaining 200
        // or so are still beyond 85, so the view does not move yet.
        Drag(w, 3, at, new Vector2(0f, 10f), 10); // part of the way back: still beyond the limit
        Assert.Equal(-85f, cam.verticalAngle, 3);

        // The new limit is applied to the stored value on the next tick, without any further drag.
        w.Player.SetMaxVerticalAngle(25f);
        w.Tick();
        Assert.Equal(-25f, cam.verticalAngle, 3);

        w.Player.SetVerticalValue(0f);
        w.Tick();
        Assert.Equal(0f, cam.verticalAngle, 3);
    }

    [Fact]
    public void A_finger_resting_on_the_look_area_stops_the_turn_on_the_next_frame()
    {
        using var w = new PlayerWorld(Floor);
        var start = LookSpot(w);
        w.Input.Next(s => s.PointerDown(3, start));
        w.Tick();
        Drag(w, 3, start, new Vector2(8f, 0f), 3);
        float yaw = w.Player.Transform.EulerAngles.Y;
        Assert.True(yaw > 0.5f);
        // A frame without a pointer move must clear the output even though the finger is still
        // down; otherwise the last step would keep turning the view.
        w.Tick();
        Assert.Equal(Vector2.Zero, w.Hud.LookArea.m_playerTouchVectorOutput);
        w.Tick(10);
        Assert.Equal(yaw, w.Player.Transform.EulerAngles.Y, 3);
        Assert.True(w.Hud.LookArea.IsTouched);
    }

    /// <summary>
    /// With two fingers the larger x wins and a tie goes to the second. With three, index 0 is used
    /// although 1000 lies furthest right.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 900f, 300f }, 0)]
    [InlineData(new float[] { 300f, 900f }, 1)]
    [InlineData(new float[] { 500f, 500f }, 1)]
    [InlineData(new float[] { 300f, 900f, 1000f }, 0)]
    public void With_several_fingers_the_rightmost_of_two_drives_the_view_and_touch_0_of_more(float[] xs, int tracked)
    {
        using var w = new PlayerWorld(Floor);
        for (int i = 0; i < xs.Length; i++)
        {
            var p = new Vector2(xs[i], 100f + i * 60f);
            int id = 10 + i;
            w.Input.Next(s => s.PointerDown(id, p));
        }
        w.Tick();
        // The pointers have ids 10 and up, yet 0 or 1 is expected: TouchID is the position in the
        // list of touches, not the pointer's id.
        Assert.Equal(tracked, w.Hud.LookArea.TouchID);
    }

    [Fact]
    public void No_look_while_control_is_off()
    {
        using var w = new PlayerWorld(Floor);
        w.Player.IsControl(false);
        var start = LookSpot(w);
        w.Input.Next(s => s.PointerDown(3, start));
        w.Tick();
        Drag(w, 3, start, new Vector2(10f, 0f), 5);
        Assert.Equal(0f, w.Player.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_click_in_the_view_locks_the_cursor_the_mouse_then_turns_the_view_and_Escape_frees_it()
    {
        using var w = new PlayerWorld(Floor, sensitivity: 0.2f);
        var empty = new Vector2(200f, 150f); // left half, above the joystick: no control there
        w.Input.Next(s => s.MoveMouse(empty));
        w.Tick();
        w.Input.Next(s => s.SetMouseButton(0, true));
        w.Tick();
        w.Input.Next(s => s.SetMouseButton(0, false));
        w.Tick();
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        for (int i = 0; i < 10; i++)
        {
            // The mouse sends movement rather than a position here, and it has to be supplied anew
            // for each frame in which the view should turn.
            w.Input.Next(s => s.AddMouseDelta(new Vector2(20f, 0f)));
            w.Tick();
        }
        float yaw = w.Player.Transform.EulerAngles.Y;
        Assert.True(yaw > 5f, $"yaw {yaw}");
        w.Tick(5);
        Assert.Equal(yaw, w.Player.Transform.EulerAngles.Y, 3); // a still mouse holds the view

        w.Key(Key.Escape, true);
        w.Key(Key.Escape, false);
        Assert.Equal(CursorLockMode.None, Input.CursorLock);
        Assert.Equal(0f, Time.TimeScale); // Escape also opened the pause menu
    }
}
