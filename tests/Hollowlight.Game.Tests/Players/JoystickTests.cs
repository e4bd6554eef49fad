/*
 * Tests the on-screen joystick, the keys that stand in for it and the camera shake. The stick
 * tests find its screen rectangle, queue pointer events with Input.Next and tick once so that they
 * take effect, then read the stick's axes and where the player has gone. The shake test calls
 * PlayerShake directly and follows the camera's local position frame by frame.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

[Collection(Registries.Name)]
public sealed class JoystickTests
{
    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-20f, -1f, -20f), new Vector3(20f, 0f, 20f));

    [Fact]
    public void A_thumb_on_the_stick_walks_at_once_steers_by_its_offset_and_stops_on_release()
    {
        using var w = new PlayerWorld(Floor);
        var stick = w.Controls.joystick!;
        var rect = RectTransform.Of(stick.GameObject).GetScreenRect();
        // Screen y grows downwards, so subtracting moves the thumb up. 0.45 of the height is 90%
        // of the way from the centre to the edge.
        var up = rect.Center - new Vector2(0f, rect.Height * 0.45f); // near the top edge: forward
        w.Input.Next(s => s.PointerDown(2, up));
        w.Tick();
        Assert.True(stick.Vertical > 0.8f, $"vertical {stick.Vertical}"); // the press counts as a drag
        Assert.Equal(0f, stick.Horizontal, 2);
        w.Run(1f);
        Assert.True(w.Feet.Z > 1.5f, $"at {w.Feet}");

        var right = rect.Center + new Vector2(rect.Width * 0.45f, 0f);
        w.Input.Next(s => s.PointerMove(2, right));
        w.Tick();
        Assert.True(stick.Horizontal > 0.8f);
        // The stick's output must not exceed length 1, or a thumb near the edge would walk faster
        // than full speed; the small margin allows for rounding.
        Assert.True(new Vector2(stick.Horizontal, stick.Vertical).Length() <= 1f + 1e-5f);
        float x = w.Feet.X;
        w.Run(0.5f);
        Assert.True(w.Feet.X > x + 0.5f);

        w.Input.Next(s => s.PointerUp(2));
        w.Tick();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, RectTransform.Of(w.Hud.Joystick.Handle!.GameObject).AnchoredPosition);
    }

    [Fact]
    public void The_keys_stand_in_only_while_no_thumb_holds_the_stick_and_not_while_the_controls_are_hidden()
    {
        using var w = new PlayerWorld(Floor);
        var stick = w.Controls.joystick!;
        w.Key(Key.A, true);
        Assert.Equal(new Vector2(-1f, 0f), stick.Direction);
        var rect = RectTransform.Of(stick.GameObject).GetScreenRect();
        w.Input.Next(s => s.PointerDown(2, rect.Center + new Vector2(0f, -rect.Height * 0.45f)));
        w.Tick();
        Assert.True(stick.Vertical > 0.8f);
        // A is still held here, so a horizontal value of 0 shows that the thumb replaces the keys
        // and is not added to them.
        Assert.Equal(0f, stick.Horizontal, 2);
        w.Input.Next(s => s.PointerUp(2));
        w.Tick();
        Assert.Equal(new Vector2(-1f, 0f), stick.Direction);

        // A has not been released, so only hiding the controls can bring the direction and the
        // move input to zero.
        w.Hud.Manager.OnControl(false);
        w.Tick();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, w.Rig.Controller.moveInput);
    }

    [Fact]
    public void The_player_shake_shakes_the_camera_with_a_tween_and_settles_back()
    {
        using var w = new PlayerWorld(Floor);
        var cam = w.Rig.Camera.Transform;
        var rest = cam.LocalPosition;
        w.Player.IsControl(false); // as in a scare: the look step does not fight the shake
        w.Rig.Controller.PlayerShake();
        float worst = 0f;
        for (int i = 0; i < 30; i++)
        {
            w.Tick();
            // The shake swings back and forth, so the largest offset over 30 frames is kept; the
            // last frame alone might lie near rest.
            worst = MathF.Max(worst, Vector3.Distance(rest, cam.LocalPosition));
        }
        Assert.True(worst > 0.05f, $"moved {worst} m");
        w.Run(1.2f);
        Assert.True(Vector3.Distance(rest, cam.LocalPosition) < 1e-3f, $"at {cam.LocalPosition}");
        Assert.Equal(0f, cam.LocalPosition.X, 3);
    }
}
