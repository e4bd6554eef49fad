/*
 * Exercises the drone from start-up to parking: engine start, hand-over, flight, touches,
 * teleports, the tutorial buttons and the hand-back. Most tests build a PlayerWorld on a plain
 * floor, enter flight through Fly, hold keys for a set time and compare positions. PlayerWorld's
 * build callback places content before the first frame, so switches, targets and start points have
 * to be made there. Q moves control between player and drone, and T teleports the drone while the
 * player is in control.
 */
using System.Numerics;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Items;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Players;

using Key = Hollowlight.Engine.Key;

/// <summary>Something the drone can touch that keeps every touch.</summary>
public sealed class DroneTarget : Behaviour, ICollisionDrone
{
    /// <summary>
    /// Keeps the direction of each call, so a test can check both how many touches there were and
    /// which way they went.
    /// </summary>
    public readonly List<Vector3> Touches = new();
    public void OnConllisonDrone(Vector3 direction) => Touches.Add(direction);
}

[Collection(Registries.Name)]
public sealed class DroneTests
{
    private static void Floor(PlayerWorld w) => PlayerWorld.Box("Floor", new Vector3(-10f, -1f, -10f), new Vector3(10f, 0f, 30f));

    /// <summary>A point manager with the drone's start point and two teleport points.</summary>
    private static PointManager Points(Vector3 droneStart, params Vector3[] teleports)
    {
        var points = new GameObject("PointManager").AddComponent<PointManager>();
        var start = new GameObject("DroneStart", points.Transform);
        start.Transform.Position = droneStart;
        // Turned by 90 degrees so that a test can tell whether the drone takes over the start
        // point's rotation as well as its position.
        start.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
        points.droneTargetStartPoint = start.Transform;
        foreach (var at in teleports)
        {
            var p = new GameObject("TeleportPoint", points.Transform);
            p.Transform.Position = at;
            // The order of the arguments is the index that SetTeleportPoint takes: the first
            // position is point 0.
            points.teleportPoint.Add(p.Transform);
        }
        return points;
    }

    /// <summary>
    /// Sends down and up through the world's key helper, so a single press is over before the
    /// caller goes on.
    /// </summary>
    private static void Press(PlayerWorld w, Key key)
    {
        w.Key(key, true);
        w.Key(key, false);
    }

    /// <summary>Into the drone by its button, with the drone camera's pitch set (positive looks up) and the drone at <paramref name="at"/>.</summary>
    private static Transform Fly(PlayerWorld w, Vector3 at, float pitchUp = 0f)
    {
        // The order matters: drone control is made available and the drone is moved while the
        // player still has control, and then Q hands over. The assertion stops a test here if the
        // hand-over failed, before its flight checks could mislead.
        w.Controls.DroneControllable();
        w.Player.DroneTeleport(at, Quaternion.Identity);
        Press(w, Key.Q);
        Assert.Equal(ControlState.DroneControl, w.Player.controlState);
        var cam = w.Rig.DroneCamera;
        // Writes the camera's own value instead of simulating a drag. It is divided by the
        // sensitivity, so a pitch of 30 at a sensitivity of 2 is written as 15; the tick that
        // follows lets the camera use it.
        cam._mouseVerticalValue = pitchUp / cam.sensitivity;
        w.Tick();
        return w.Rig.Drone.Transform;
    }

    [Fact]
    public void The_engine_start_places_the_drone_fires_the_start_up_and_shows_its_buttons()
    {
        var start = new Vector3(2f, 1.5f, 3f);
        using var w = new PlayerWorld(x => { Floor(x); Points(start); });
        Assert.False(w.Hud.DroneButton.GameObject.ActiveSelf);
        Assert.False(w.Rig.Drone.characterController!.Enabled); // parked

        w.Rig.Drone.StartEngine();
        w.Tick(2);
        Assert.Equal(start, w.Rig.Drone.Transform.Position);
        // The start point faces 90 degrees, and the drone must have taken that on too.
        Assert.Equal(90f, w.Rig.Drone.Transform.EulerAngles.Y, 2);
        Assert.True(w.Hud.DroneButton.GameObject.ActiveSelf);
        Assert.True(w.Hud.TeleportButton.GameObject.ActiveSelf);
        Assert.True(w.Rig.Drone.animator!.GetCurrentStateInfo().IsName("StartUp"));
        // Long enough for the start-up animation to end and give way to hovering without another
        // call.
        w.Run(1.5f);
        Assert.True(w.Rig.Drone.animator.GetCurrentStateInfo().IsName("Hover"));
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public void An_engine_start_without_a_start_point_logs_and_still_shows_the_buttons()
    {
        using var w = new PlayerWorld(Floor);
        // With no start point there is nowhere to move to, so the drone must keep this position,
        // yet the player still gets the button to fly it.
        var at = w.Rig.Drone.Transform.Position;
        w.Rig.Drone.StartEngine();
        Assert.Equal(at, w.Rig.Drone.Transform.Position);
        Assert.True(w.Hud.DroneButton.GameObject.ActiveSelf);
        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("start point"));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void The_saved_drone_flag_is_read_on_the_first_frame(int? saved, bool active)
    {
        using var w = new PlayerWorld(x =>
        {
            Floor(x);
            // Written during the build, before the first frame reads it; null writes nothing,
            // which stands for a save without the key. Both 1 and 3 count as on.
            if (saved is { } v) x.Prefs.SetInt(PrefKeys.IsDroneActive, v);
        });
        Assert.Equal(active, w.Rig.Drone.IsDroneActive);
    }

    /// <summary>
    /// Says where the DroneTarget sits relative to the collider. Only the parent of the collider is
    /// asked, so a target on the collider itself gets no touch, with or without a parent.
    /// </summary>
    public enum Rig { OnParent, NoParent, ParentImplementsNothing, OnColliderItself }

    [Theory]
    [InlineData(Rig.OnParent, 1)]
    [InlineData(Rig.NoParent, 0)]
    [InlineData(Rig.ParentImplementsNothing, 0)]
    [InlineData(Rig.OnColliderItself, 0)]
    public void Flying_into_a_collider_asks_its_parent_once_with_the_drone_forward(Rig rig, int touches)
    {
        var at = new Vector3(0f, 2f, 6f);
        DroneTarget? target = null;
        using var w = new PlayerWorld(x =>
        {
            Floor(x);
            var parent = new GameObject("Target");
            parent.Transform.Position = at;
            // The box reaches 0.4 m from its centre at z 6, so its near face is at z 5.6, 2.6 m
            // ahead of the drone's start at z 3.
            var box = PlayerWorld.Box("Collider", at - new Vector3(0.4f), at + new Vector3(0.4f), parent: rig == Rig.NoParent ? null : parent.Transform);
            target = rig switch
            {
                Rig.OnParent => parent.AddComponent<DroneTarget>(),
                Rig.OnColliderItself or Rig.NoParent => box.AddComponent<DroneTarget>(),
                _ => null,
            };
        });
        var drone = Fly(w, new Vector3(0f, 2f, 3f));
        w.Key(Key.W, true);
        // The key stays down after the impact, so a touch reported on each frame of contact would
        // give far more than one.
        w.Run(1.5f); // into it and held against it
        w.Key(Key.W, false);
        Assert.True(drone.Position.Z < at.Z - 0.4f, $"the target stops the drone at {drone.Position}");
        // The target is null when the parent implements nothing, and that counts as no touches.
        Assert.Equal(touches, target?.Touches.Count ?? 0);
        // The direction is the drone's forward, not the contact normal; the small tolerance covers
        // rounding.
        if (touches > 0) Assert.True(Vector3.Distance(drone.Forward, target!.Touches[0]) < 1e-4f, $"direction {target.Touches[0]}");
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public void The_drone_switch_runs_its_list_on_every_new_touch()
    {
        CheckCollisonDrone? sw = null;
        int lit = 0;
        var at = new Vector3(0f, 2f, 6f);
        using var w = new PlayerWorld(x =>
        {
            Floor(x);
            sw = new GameObject("Switch").AddComponent<CheckCollisonDrone>();
            sw.Transform.Position = at;
            // The collider is a child of the switch because a touch is passed to the collider's
            // parent. Its near face is at z 5.7, 1.7 m ahead of the drone.
            PlayerWorld.Box("Collider", at - new Vector3(0.3f), at + new Vector3(0.3f), parent: sw.Transform);
            sw.success.AddListener(() => lit++);
        });
        var drone = Fly(w, new Vector3(0f, 2f, 4f));
        w.Key(Key.W, true);
        w.Run(0.8f);
        w.Key(Key.W, false);
        // The drone is still pressed against the switch at this point, so one long contact has run
        // the list once.
        Assert.Equal(1, lit);
        w.Key(Key.S, true); // back off, then in again
        w.Run(0.8f);
        w.Key(Key.S, false);
        w.Key(Key.W, true);
        w.Run(0.8f);
        w.Key(Key.W, false);
        // Leaving and coming back makes a new touch, so the listener runs again; the switch's own
        // count must agree.
        Assert.Equal(2, lit);
        Assert.Equal(2, sw!.Touches);
        Assert.True(Vector3.Distance(drone.Forward, sw.LastDirection) < 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-85f)] // looking straight down, forward flies down
    public void The_drone_flies_along_its_camera_and_only_its_camera_pitch_tilts_the_path(float pitchUp)
    {
        using var w = new PlayerWorld(Floor);
        var drone = Fly(w, new Vector3(3f, 4f, 0f), pitchUp);
        var from = drone.Position;
        w.Key(Key.W, true);
        w.Run(0.5f);
        w.Key(Key.W, false);
        var moved = drone.Position - from;
        var expected = w.Rig.DroneCamera.Transform.Forward;
        // A dot product above 0.99 allows about 8 degrees between the path and the camera's view.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"moved {moved}, camera looks {expected}");
        // Half a second at full speed, compared after rounding to whole metres, which leaves room
        // for the frames around the key press.
        Assert.Equal(w.Rig.Drone.speed * 0.5f, moved.Length(), 0);

        // Sideways goes along the drone's own right, level whatever the pitch.
        from = drone.Position;
        w.Key(Key.D, true);
        w.Run(0.3f);
        w.Key(Key.D, false);
        moved = drone.Position - from;
        // The drone faces along z, so its right is x; the other two axes must stay within 2 cm
        // even when the camera looks steeply down.
        Assert.True(moved.X > 0.8f && MathF.Abs(moved.Y) < 0.02f && MathF.Abs(moved.Z) < 0.02f, $"moved {moved}");
    }

    [Fact]
    public void A_sprint_running_at_the_hand_over_lasts_the_whole_flight()
    {
        using var w = new PlayerWorld(Floor);
        w.Rig.Controller.timeSprint = 0.5f;
        w.Controls.Sprint();
        w.Tick(3);
        // The part of the sprint already used up, read before the hand-over to be compared after
        // the flight.
        float left = w.Rig.Controller.SprintElapsed;
        var drone = Fly(w, new Vector3(3f, 2f, 0f));
        Assert.False(w.Hud.SprintButton.GameObject.ActiveSelf);
        var from = drone.Position;
        w.Key(Key.W, true);
        w.Run(1f); // twice the sprint's length
        w.Key(Key.W, false);
        Assert.Equal(w.Rig.Drone.speedSprint, w.Rig.Drone.CurrentSpeed);
        // One second of flight, so the distance in metres equals the sprint speed, rounded to
        // whole metres.
        Assert.Equal(w.Rig.Drone.speedSprint, Vector3.Distance(from, drone.Position), 0);
        Assert.True(w.Controls.isSprint);
        Assert.Equal(left, w.Rig.Controller.SprintElapsed); // the sprint's clock stood still

        Press(w, Key.Q);
        // More than the whole 0.5 s sprint, so whatever was left of it must have run out.
        w.Run(0.6f);
        Assert.False(w.Controls.isSprint); // walking again, the rest of it runs out
    }

    [Fact]
    public void With_control_off_the_drone_hangs_even_with_the_stick_held()
    {
        using var w = new PlayerWorld(Floor);
        var drone = Fly(w, new Vector3(3f, 2f, 0f));
        w.Player.IsControl(false);
        w.Key(Key.W, true);
        // Taken with W already held. The key is not released afterwards, so the drone must move
        // again as soon as control returns, without a new press.
        var at = drone.Position;
        w.Run(0.5f);
        Assert.Equal(at, drone.Position);
        w.Player.IsControl(true);
        w.Run(0.2f);
        Assert.True(drone.Position.Z > at.Z + 0.3f);
    }

    [Fact]
    public void Flown_the_drone_hides_its_own_model_from_its_camera_and_frames_the_view_with_its_range()
    {
        using var w = new PlayerWorld(Floor);
        w.Engine.BeginBuild();
        var model = new GameObject(PlayerRig.DroneBodyPath, w.Rig.Drone.Transform);
        foreach (var part in new[] { "Hull", "Rotor 0", "Rotor 1", "Rotor 2", "Rotor 3", "Lamp" })
            new GameObject(part, model.Transform).AddComponent<Hollowlight.Engine.Rendering.MeshRenderer>();
        // A piece the content keeps hidden stays hidden after the flight.
        var spare = new GameObject("Spare", w.Rig.Drone.Transform).AddComponent<Hollowlight.Engine.Rendering.MeshRenderer>();
        spare.Enabled = false;
        w.Engine.EndBuild();
        // The spare starts disabled and would fail the check that all parts are visible, so it is
        // left out and checked separately.
        var body = w.Rig.Drone.GetComponentsInChildren<Hollowlight.Engine.Rendering.MeshRenderer>(includeInactive: true).Where(r => r != spare).ToArray();
        Assert.True(body.Length >= 6 && body.All(r => r.Enabled));

        // At eye height and 12 m ahead, the drone is exactly 12 m from the player's eye, the
        // number expected in the readout.
        Fly(w, w.Rig.Player.Transform.Position + new Vector3(0f, PlayerRig.EyeHeight, 12f));
        Assert.True(w.Rig.Drone.BodyHidden);
        Assert.All(body, r => Assert.False(r.Enabled, r.Name));
        Assert.True(w.Hud.DroneView.IsActiveAndEnabled);
        Assert.Equal("12 m from you", w.Hud.DroneView.Readout);

        Press(w, Key.Q);
        Assert.All(body, r => Assert.True(r.Enabled, r.Name));
        Assert.False(spare.Enabled);
        Assert.False(w.Hud.DroneView.IsActiveAndEnabled);
    }

    [Fact]
    public void The_hand_back_parks_the_drone_stops_its_hum_and_levels_its_camera_over_about_a_second()
    {
        using var w = new PlayerWorld(Floor);
        var drone = Fly(w, new Vector3(3f, 2f, 0f), pitchUp: 40f);
        Assert.True(w.Rig.Drone.characterController!.Enabled);
        Assert.True(w.Rig.Drone.audioSource!.Loop);
        var cam = w.Rig.DroneCamera.Transform;
        // For a turn about x this component is the sine of half the angle: a pitch of 40 degrees
        // gives about 0.34, so 0.2 proves that the camera is tilted.
        Assert.True(MathF.Abs(cam.LocalRotation.X) > 0.2f);

        Press(w, Key.Q);
        Assert.Equal(ControlState.PlayerControl, w.Player.controlState);
        Assert.False(w.Rig.Drone.characterController.Enabled);
        Assert.False(w.Rig.Drone.audioSource.IsPlaying);
        Assert.True(w.Rig.Eye.Enabled);
        // For unit quaternions the dot product is the cosine of half the angle between them. The
        // limit of 0.9999 is a tilt of about 1.6 degrees, so the camera must be further off than
        // that now and closer once the second has passed.
        float halfway = Quaternion.Dot(cam.LocalRotation, Quaternion.Identity);
        Assert.True(halfway < 0.9999f, "still levelling right after the hand-back");
        w.Run(1.1f);
        Assert.True(Quaternion.Dot(cam.LocalRotation, Quaternion.Identity) > 0.9999f, $"camera at {cam.LocalEulerAngles}");

        // The parked drone stays put while the player walks.
        var at = drone.Position;
        w.Key(Key.W, true);
        w.Run(0.5f);
        // W now drives the player, so an unchanged position shows that the input no longer reaches
        // the drone.
        Assert.Equal(at, drone.Position);
    }

    [Fact]
    public void The_teleport_button_sends_the_parked_drone_to_the_current_point_and_is_hidden_in_flight()
    {
        var a = new Vector3(4f, 2f, 6f);
        var b = new Vector3(-3f, 3f, 12f);
        PointManager? points = null;
        using var w = new PlayerWorld(x => { Floor(x); points = Points(Vector3.One, a, b); });
        w.Controls.DroneControllable();
        // Index 1 is b; the start point is not counted among the teleport points.
        points!.SetTeleportPoint(1);
        Press(w, Key.T);
        Assert.Equal(b, w.Rig.Drone.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.Zero, w.Feet) < 0.05f, "the player stays");
        Assert.Equal(Constant.click, w.Audio.Sounds[^1]);
        Assert.True(w.Rig.Drone.characterController!.Enabled, "a teleport leaves the mover on");

        Press(w, Key.Q);
        Assert.False(w.Hud.TeleportButton.GameObject.ActiveSelf);
        // Point 0 is chosen before the press so that a teleport would visibly move the drone; an
        // unchanged position then means T did nothing.
        points.SetTeleportPoint(0);
        var drone = w.Rig.Drone.Transform.Position;
        Press(w, Key.T); // no button to press while flying
        Assert.Equal(drone, w.Rig.Drone.Transform.Position);

        Press(w, Key.Q);
        Assert.False(w.Rig.Drone.characterController.Enabled, "parked again on the hand-back");
        Assert.True(w.Hud.TeleportButton.GameObject.ActiveSelf);
        Press(w, Key.T);
        // The point chosen during the flight is still the current one, so the same key now takes
        // the drone to a.
        Assert.Equal(a, w.Rig.Drone.Transform.Position);
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public void A_teleport_point_that_does_not_exist_is_logged_and_the_drone_stays()
    {
        PointManager? points = null;
        using var w = new PlayerWorld(x => { Floor(x); points = Points(Vector3.One, new Vector3(1f, 2f, 3f)); });
        w.Controls.DroneControllable();
        // Index 0 is the one point that exists, so 5 is out of range. The press must end in a
        // logged error that names the index, with no exception and no move.
        points!.SetTeleportPoint(5);
        var at = w.Rig.Drone.Transform.Position;
        Press(w, Key.T);
        Assert.Equal(at, w.Rig.Drone.Transform.Position);
        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("Teleport point 5"));
    }

    [Fact]
    public void The_drone_tutorial_buttons_fly_the_drone_or_teleport_it_and_let_time_run()
    {
        var pad = new Vector3(2f, 2f, 8f);
        // No teleport point is chosen here, so the button has to use the default one, which is the
        // single pad.
        using var w = new PlayerWorld(x => { Floor(x); Points(Vector3.One, pad); });
        w.Controls.DroneControllable();
        var ui = w.Hud.Manager;

        ui.OnTutorialDroneControl(true);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        // The finger goes down and up in separate frames on the button's centre. Time is stopped
        // meanwhile, so the button has to work at a time scale of 0.
        w.Input.Next(s => s.PointerDown(5, PlayerWorld.Centre(w.Hud.TutorialTeleportButton)));
        w.Tick();
        w.Input.Next(s => s.PointerUp(5));
        w.Tick();
        Assert.Equal(pad, w.Rig.Drone.Transform.Position);
        Assert.False(w.Hud.TutorialDroneControl.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        // Teleporting from the tutorial leaves control with the player; flying is what the other
        // button does.
        Assert.Equal(ControlState.PlayerControl, w.Player.controlState);

        ui.OnTutorialDroneControl(true);
        // The tutorial is opened a second time because the teleport closed it; Enter then takes
        // the flying choice and must also set time running again.
        Press(w, Key.Enter);
        Assert.Equal(ControlState.DroneControl, w.Player.controlState);
        Assert.False(w.Hud.TutorialDroneControl.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(w.Rig.DroneCamera.m_camera!.Enabled);
    }
}
