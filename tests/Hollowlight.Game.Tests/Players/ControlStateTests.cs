/*
 * Checks what a change of control state does to panels, cameras, hands and the joystick's target,
 * and covers the sprint gauge, a sprint that waits for an advert, the drone teleport and a Player
 * with no parts attached. Tests build a PlayerWorld, act through keys or the Controls object, and
 * read the outcome from the player, the rig and the HUD. Controls and Player each hold a
 * controlState, and the two can differ, as the boat test shows.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Players;

[Collection(Registries.Name)]
public sealed class ControlStateTests
{
    /// <summary>
    /// The top face lies at y = 0, so feet and drone heights can be read directly as distances from
    /// the floor.
    /// </summary>
    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 20f));

    /// <summary>
    /// Keeps the rewarded callback instead of calling it, so a test decides when the advert ends
    /// and with what result.
    /// </summary>
    private sealed class Ads : IAdvertising
    {
        public Action<bool>? Pending;
        public void ShowInterstitial(Action? callback) { }
        public void ShowRewarded(Action<bool> callback) => Pending = callback;
    }

    [Fact]
    public void The_drone_button_routes_the_joystick_to_the_drone_and_back()
    {
        using var w = new PlayerWorld(Floor);
        w.Controls.DroneControllable();
        var drone = w.Rig.Drone.Transform;
        // Down and up together make one press, and each press toggles the state once.
        w.Key(Key.Q, true);
        w.Key(Key.Q, false);
        Assert.Equal(ControlState.DroneControl, w.Player.controlState);
        Assert.True(w.Hud.Controls.droneControl!.ActiveSelf);
        Assert.False(w.Hud.Controls.playerControl!.ActiveSelf);
        Assert.False(w.Rig.Eye.Enabled);
        Assert.True(w.Rig.DroneCamera.m_camera!.Enabled);
        Assert.All(w.Player.handTransforms, h => Assert.False(h.GameObject.ActiveSelf));
        Assert.Equal(0f, w.Rig.Controller.animator!.GetFloat(Constant.Forward));

        var playerAt = w.Feet;
        var droneAt = drone.Position;
        w.Key(Key.W, true);
        w.Run(1f);
        w.Key(Key.W, false);
        // The same key that walks the player now flies the drone, so both positions are checked:
        // one must hold and the other must advance.
        Assert.True(Vector3.Distance(playerAt, w.Feet) < 0.01f, "the player stays");
        Assert.True(drone.Position.Z - droneAt.Z > 3f, $"the drone flew {drone.Position - droneAt}");

        w.Key(Key.Q, true);
        w.Key(Key.Q, false);
        Assert.Equal(ControlState.PlayerControl, w.Player.controlState);
        Assert.True(w.Rig.Eye.Enabled);
        Assert.False(w.Rig.DroneCamera.m_camera!.Enabled);
        Assert.True(w.Hud.JumpButton.GameObject.ActiveSelf);
        Assert.All(w.Player.handTransforms, h => Assert.True(h.GameObject.ActiveSelf));
        // Read again because the drone has flown more than 3 m since the first reading. The exact
        // comparison below then shows that it no longer receives the joystick.
        droneAt = drone.Position;
        w.Key(Key.W, true);
        w.Run(0.5f);
        Assert.True(w.Feet.Z - playerAt.Z > 0.5f);
        Assert.Equal(droneAt, drone.Position);
    }

    [Fact]
    public void The_drone_flies_where_its_camera_looks_and_hangs_while_control_is_off()
    {
        using var w = new PlayerWorld(Floor);
        w.Controls.SetControl(ControlState.DroneControl);
        var cam = w.Rig.DroneCamera;
        cam.sensitivity = 1f;
        cam._mouseVerticalValue = -60f; // looking down
        cam.CamControl(0f, 0f);
        w.Player.DroneTeleport(new Vector3(0f, 3f, 0f));
        var drone = w.Rig.Drone.Transform;
        w.Key(Key.W, true);
        w.Run(0.3f);
        // Starting at 3 m, the drone must lose over 0.4 m in 0.3 s of forward input; level flight
        // would keep its height.
        Assert.True(drone.Position.Y < 2.6f, $"at {drone.Position}");

        // W is still held down from above, so an unchanged position shows that switching control
        // off stops the drone despite live input.
        w.Player.IsControl(false);
        var at = drone.Position;
        w.Run(0.5f);
        Assert.Equal(at, drone.Position);
    }

    [Fact]
    public void The_boat_state_shows_only_the_boat_panel_and_the_player_keeps_its_camera()
    {
        using var w = new PlayerWorld(Floor);
        w.Controls.SetControl(ControlState.BoatControl);
        Assert.True(w.Hud.Controls.boatControl!.ActiveSelf);
        Assert.False(w.Hud.Controls.playerControl!.ActiveSelf);
        Assert.False(w.Hud.Controls.droneControl!.ActiveSelf);
        Assert.Equal(ControlState.BoatControl, w.Controls.controlState);
        // The boat changes the state of the controls but not the player's own, which is why the
        // player's eye camera stays on.
        Assert.Equal(ControlState.PlayerControl, w.Player.controlState);
        Assert.True(w.Rig.Eye.Enabled);
        Assert.Same(w.Rig.Camera, w.Rig.Switcher.cameraControl);
    }

    /// <summary>
    /// A value of 0.001 is nearly empty but must keep the gauge visible, so the comparison with
    /// zero may not use a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.001f, true)]
    [InlineData(0f, false)]
    public void Only_exactly_zero_hides_the_sprint_gauge(float value, bool shown)
    {
        using var w = new PlayerWorld(Floor);
        w.Controls.Sprint();
        w.Controls.TimeSprint(value);
        Assert.Equal(shown, w.Hud.SprintGauge.GameObject.ActiveSelf);
        Assert.Equal(shown, w.Hud.SprintFx.ActiveSelf);
        Assert.Equal(value, w.Hud.SprintGauge.FillAmount);
    }

    [Fact]
    public void With_an_ads_manager_the_sprint_starts_when_it_calls_back_whatever_the_result_and_X2Speed_does_not_lengthen_one()
    {
        using var w = new PlayerWorld(Floor);
        var ads = new Ads();
        w.Engine.SetService<IAdvertising>(ads);
        w.Key(Key.LeftShift, true);
        w.Key(Key.LeftShift, false);
        Assert.Equal(Constant.click, w.Audio.Sounds[^1]);
        // The press has clicked and asked for an advert, but the sprint has to wait for the
        // callback.
        Assert.False(w.Controls.isSprint);
        Assert.NotNull(ads.Pending);
        // Passes false, the unrewarded result, and the sprint must start all the same.
        ads.Pending!(false);
        Assert.True(w.Controls.isSprint);

        w.Tick(30);
        // Taken 30 frames into the sprint. A restart by X2Speed would drop the clock back towards
        // zero, so a larger reading one frame later proves that it ran on.
        float elapsed = w.Rig.Controller.SprintElapsed;
        w.Player.X2Speed();
        w.Tick();
        Assert.True(w.Rig.Controller.SprintElapsed > elapsed, "the running sprint keeps its clock");
    }

    [Fact]
    public void The_teleport_button_brings_the_parked_drone_to_the_point()
    {
        using var w = new PlayerWorld(Floor);
        var point = new GameObject("TeleportPoint");
        point.Transform.Position = new Vector3(4f, 2f, 6f);
        var points = new GameObject("PointManager").AddComponent<PointManager>();
        points.teleportPoint.Add(point.Transform);
        w.Controls.DroneControllable();
        w.Key(Key.T, true);
        w.Key(Key.T, false);
        // Compared right after the key press and without tolerance: the drone is placed at the
        // point, not flown there.
        Assert.Equal(point.Transform.Position, w.Rig.Drone.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Zero, w.Feet) < 0.05f, "the player stays");
        Assert.Equal(Constant.click, w.Audio.Sounds[^1]);
    }

    [Fact]
    public void A_player_without_its_parts_logs_instead_of_failing()
    {
        using var w = new PlayerWorld(Floor);
        // This Player has no camera, drone or hands assigned. Each call below must return without
        // throwing, isDie must still be set, and at least one error must be logged.
        var bare = new GameObject("Bare").AddComponent<Player>();
        w.Tick();
        bare.ChangeState(ControlState.DroneControl);
        bare.IsDie(0f);
        bare.X2Speed();
        bare.JumpFurther();
        bare.SetMaxVerticalAngle(20f);
        bare.DroneTeleport(Vector3.One);
        w.Tick(2);
        Assert.True(bare.isDie);
        Assert.NotEmpty(w.Logs.Errors);
    }
}
