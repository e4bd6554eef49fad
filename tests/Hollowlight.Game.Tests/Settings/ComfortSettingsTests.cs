/*
 * Runs the comfort settings against a live player world and measures what the player would see or
 * feel: turn, head bob, shake, lens, exposure and sprint speed. World builds the level, changes
 * the engine's own DesktopSettings and runs one frame, so each test starts with its settings
 * already in force. Tests then feed keys or mouse movement in frame by frame and read the result
 * from the rig, the HUD or the renderer. Where an effect has no fixed expected size, the same
 * local function runs in two fresh worlds and the results are compared.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Game.Players;
using Hollowlight.Game.Scenes;
using Hollowlight.Game.Tests.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Settings;

using Key = Hollowlight.Engine.Key;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because some of the
/// state read is static, such as Input.CursorLock.
/// </summary>
[Collection(Registries.Name)]
public sealed class ComfortSettingsTests
{
    /// <summary>
    /// The top face lies at y = 0 and reaches 100 units each way, so a long straight run stays on
    /// flat ground; the sprint test checks that after 12 seconds.
    /// </summary>
    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-100f, -1f, -100f), new Vector3(100f, 0f, 100f));

    /// <summary>
    /// The configure callback runs after the world exists, so it exercises a change to live
    /// settings, not a load from storage. The tick afterwards lets the systems pick the values up
    /// before a test measures anything.
    /// </summary>
    private static PlayerWorld World(Action<DesktopSettings>? configure = null)
    {
        var w = new PlayerWorld(Floor, sensitivity: 0.2f);
        var s = DesktopSettings.Of(w.Engine);
        configure?.Invoke(s);
        w.Tick();
        return w;
    }

    /// <summary>Locks the cursor with a click in the view, then moves the mouse by <paramref name="delta"/> for 10 frames.</summary>
    private static void MouseLook(PlayerWorld w, Vector2 delta)
    {
        // The pointer has to be inside the view before the button goes down. Position, press and
        // release each get their own tick, so each is seen in a separate frame.
        w.Input.Next(s => s.MoveMouse(new Vector2(200f, 150f)));
        w.Tick();
        w.Input.Next(s => s.SetMouseButton(0, true));
        w.Tick();
        w.Input.Next(s => s.SetMouseButton(0, false));
        w.Tick();
        // Stops the test here if the click did not lock the cursor, instead of failing later on
        // angles that are hard to explain.
        Assert.Equal(CursorLockMode.Locked, Input.CursorLock);
        for (int i = 0; i < 10; i++)
        {
            w.Input.Next(s => s.AddMouseDelta(delta));
            w.Tick();
        }
    }

    /// <summary>
    /// Compares each case with a plain run at sensitivity 1. For 0.5 with invert on, the yaw must
    /// be half the plain yaw, and the pitch half the plain pitch with its sign turned, so the same
    /// upward movement now looks down.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    public void Mouse_sensitivity_scales_the_turn_and_invert_Y_flips_the_pitch_on_the_real_look_path(float sensitivity, bool invert)
    {
        (float Yaw, float Pitch) Look(float sens, bool inv)
        {
            using var w = World(s => { s.MouseSensitivity = sens; s.InvertY = inv; });
            // Mouse moved right and away from the player (screen up).
            MouseLook(w, new Vector2(6f, -4f));
            // The turn is read from the player's body and the pitch from the camera. Both must
            // start at zero, because the test multiplies the final angles and not the change in
            // them.
            return (w.Player.Transform.EulerAngles.Y, w.Rig.Camera.verticalAngle);
        }
        var plain = Look(1f, false);
        var got = Look(sensitivity, invert);
        // Without this guard, a look that never moved would pass the scaling checks below as 0 =
        // 0. Negative pitch is up.
        Assert.True(plain.Yaw > 1f && plain.Pitch < -1f, $"plain look {plain}: right and up");
        Assert.Equal(plain.Yaw * sensitivity, got.Yaw, 2);
        Assert.Equal(plain.Pitch * sensitivity * (invert ? -1f : 1f), got.Pitch, 2);
    }

    [Fact]
    public void The_engines_mouse_axes_follow_the_same_settings()
    {
        using var w = World(s => { s.InvertY = true; s.MouseSensitivity = 2f; });
        w.Input.Next(s => s.AddMouseDelta(new Vector2(10f, -10f)));
        w.Tick();
        var input = InputSystem.Of(w.Engine);
        // The expected 2 is the movement of 10 times sensitivity 2 times 0.1 for each unit moved.
        // The vertical movement is also away from the player, so only the inversion makes its axis
        // negative.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, input.GetAxis("Mouse Y"), 4);
    }

    /// <summary>
    /// Walks 120 frames with bob on and again with it off, keeping the largest offset on each axis.
    /// The run with bob on shows that this walk is long enough to sway, which gives the zero in the
    /// other run its meaning.
    /// </summary>
    [Fact]
    public void Head_bob_off_keeps_the_eye_perfectly_still_while_walking_and_footsteps_still_sound()
    {
        (float Side, float Up) MaxSway(bool bob, out int steps)
        {
            using var w = World(s => s.HeadBob = bob);
            w.Key(Key.W, true);
            float side = 0f, up = 0f;
            for (int i = 0; i < 120; i++)
            {
                w.Tick();
                var p = w.Rig.Bob.Transform.LocalPosition;
                side = MathF.Max(side, MathF.Abs(p.X));
                up = MathF.Max(up, MathF.Abs(p.Y));
            }
            // Copied out before the using declaration disposes the world at the end of the local
            // function.
            steps = w.Rig.Bob.Steps;
            return (side, up);
        }
        var on = MaxSway(true, out int stepsOn);
        var off = MaxSway(false, out int stepsOff);
        Assert.True(on.Side > 0.005f && on.Up > 0.01f, $"bob on swayed only {on}");
        // No sway at all; up and down only the glide that follows the body's own height (micrometres on a flat floor).
        Assert.True(off.Side == 0f && off.Up < 1e-4f, $"bob off swayed {off}");
        // Steps are counted whether or not the view sways. One step of difference is allowed
        // between the two runs.
        Assert.True(stepsOff > 0 && Math.Abs(stepsOff - stepsOn) <= 1, $"steps {stepsOn} / {stepsOff}");
    }

    [Fact]
    public void Camera_shake_off_leaves_the_camera_where_it_is_through_a_whole_shake()
    {
        float MaxMove(bool shake)
        {
            using var w = World(s => s.CameraShake = shake);
            var cam = w.Rig.Camera.Transform;
            // The rest pose is taken after the first tick and before the shake starts, so the loop
            // measures only what the shake adds.
            var rest = (cam.LocalPosition, cam.LocalRotation);
            w.Rig.Controller.PlayerShake();
            float max = 0f;
            for (int i = 0; i < 70; i++)
            {
                w.Tick();
                max = MathF.Max(max, Vector3.Distance(cam.LocalPosition, rest.LocalPosition));
                // The dot product of two unit quaternions is 1 or -1 for the same rotation, hence
                // the absolute value. A turn of 10 degrees gives cos 5° = 0.9962 and so adds
                // 0.0038. Distance and rotation share one maximum because the test only asks
                // whether anything moved.
                max = MathF.Max(max, 1f - MathF.Abs(Quaternion.Dot(cam.LocalRotation, rest.LocalRotation)));
            }
            return max;
        }
        Assert.True(MaxMove(true) > 0.01f);
        Assert.Equal(0f, MaxMove(false));
    }

    [Fact]
    public void The_field_of_view_applies_to_the_eye_at_once_and_the_drone_lens_stays_ten_degrees_wider()
    {
        using var w = World(s => s.FieldOfView = 90f);
        Assert.Equal(90f, w.Rig.Eye.FieldOfView);
        var droneCam = w.Rig.DroneCamera.GetComponent<Camera>()!;
        // This change comes after start-up, so both lenses must follow a live setting: 64 for the
        // eye and 64 + 10 = 74 for the drone.
        DesktopSettings.Of(w.Engine).FieldOfView = 64f;
        w.Tick();
        Assert.Equal(64f, w.Rig.Eye.FieldOfView);
        Assert.Equal(74f, droneCam.FieldOfView);
    }

    [Fact]
    public void Brightness_reaches_the_renderer_as_an_exposure_multiplier_and_the_calibration_symbol_follows_the_same_curve()
    {
        using var w = World(s => s.Brightness = 1.5f);
        Assert.Equal(1.5f, RenderWorld.For(w.Engine).Brightness);
        // At the default the symbol is faint but above black; darker settings lose it, brighter ones show it plainly.
        float dim = DesktopSettings.CalibrationLevel(0.5f), normal = DesktopSettings.CalibrationLevel(1f), bright = DesktopSettings.CalibrationLevel(2f);
        Assert.InRange(normal, 0.035f, 0.08f);
        Assert.True(dim < normal && normal < bright);
        // Doubling the brightness from 1 to 2 must raise the level by more than 1.6 times: a
        // normal level of 0.05 would need more than 0.08.
        Assert.True(bright > 1.6f * normal);
    }

    [Theory]
    [InlineData(SprintMode.Hold)]
    [InlineData(SprintMode.Toggle)]
    public void Hold_and_toggle_sprint_run_at_sprint_speed_as_long_as_the_player_wants_without_buying_a_timed_sprint(SprintMode mode)
    {
        using var w = World(s => s.SprintMode = mode);
        var movement = w.Rig.Movement;
        var data = w.Rig.Controller.playerData!;
        w.Key(Key.W, true);
        w.Key(Key.LeftShift, true);
        // In toggle mode the key is up again before the run, so the sprint has to outlast the
        // press; in hold mode it stays down throughout.
        if (mode == SprintMode.Toggle) w.Key(Key.LeftShift, false);
        w.Run(12f); // longer than a timed sprint lasts
        Assert.True(movement.IsGrounded);
        Assert.Equal(data.speedSprint, movement.MaxWalkSpeed);
        // This flag belongs to the timed sprint, as the Timed test below shows by expecting it
        // true after a tap.
        Assert.False(w.Controls.isSprint, "no timed sprint was started by the key");
        // Hold: letting go walks; toggle: a second press walks.
        if (mode == SprintMode.Hold) w.Key(Key.LeftShift, false);
        else { w.Key(Key.LeftShift, true); w.Key(Key.LeftShift, false); }
        w.Tick(2);
        Assert.Equal(data.speed, movement.MaxWalkSpeed);
    }

    [Fact]
    public void Timed_sprint_keeps_the_touch_buttons_timed_sprint_on_the_key()
    {
        using var w = World(s => s.SprintMode = SprintMode.Timed);
        w.Key(Key.W, true);
        w.Key(Key.LeftShift, true);
        w.Key(Key.LeftShift, false);
        // The key is already released here, so a tap is enough to start the timed sprint and
        // letting go does not end it.
        Assert.True(w.Controls.isSprint);
        Assert.Equal(InputActions.Sprint, w.Hud.SprintButton.BoundAction);
    }
}
