/*
 * Plays the player lab scene from start to finish through simulated keys and fingers, with a real
 * engine and no window. The constructor loads the scene and runs one frame; each test then
 * alternates input with frames and reads the results from the live player, drone and scene
 * objects. Press and PitchTo advance the engine themselves, while RunUntil waits for a state with
 * a time limit. Players and UI are reached through static instances, so setup and Dispose both
 * clear the registries.
 */
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Engine;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Players;

/// <summary>The lab played through the keyboard, headless: up the stairs, over the gap, into the laser, back to the start.</summary>
[Collection(Registries.Name)]
public sealed class PlayerLabTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();

    public PlayerLabTests()
    {
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        InputSystem.Of(_engine).Source = _input;
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(PlayerLabScene.Name);
        // Objects start on the first frame, so tests may read started state, such as the drone's
        // position, without ticking again.
        _engine.Tick(Frame);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    /// <summary>
    /// Looked up on each use, never cached, so it follows whatever the static instance holds; it
    /// needs a loaded scene.
    /// </summary>
    private Player Player => Player.ins!;
    private Vector3 Feet => Player.Transform.Position;

    /// <summary>
    /// Runs one frame with the change applied. The key stays held until a second call releases it,
    /// so a down and up pair is a one-frame tap.
    /// </summary>
    private void Press(Key key, bool down)
    {
        _input.Next(s => s.SetKey(key, down));
        _engine.Tick(Frame);
    }

    /// <summary>
    /// Tests the condition before each frame and once more at the end, so it must be free of side
    /// effects. A limit of 3 seconds allows about 180 frames.
    /// </summary>
    private bool RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Frame && !condition(); i++) _engine.Tick(Frame);
        return condition();
    }

    [Fact]
    public void The_lab_is_walked_up_the_stairs_jumped_across_the_gap_and_the_laser_kills_and_respawns()
    {
        Assert.True(UIManager.ins!.inputControl!.drone!.ActiveSelf, "the drone is ready");
        Press(Key.W, true);
        Assert.True(RunUntil(() => Feet.Z > 9f, 6f), $"at {Feet}");
        Assert.InRange(Feet.Y, PlayerLabScene.DeckHeight - 0.05f, PlayerLabScene.DeckHeight + 0.05f);

        // Take-off is 0.4 m before the edge, while there is still deck underfoot.
        Assert.True(RunUntil(() => Feet.Z > PlayerLabScene.GapStart - 0.4f, 3f));
        Press(Key.Space, true);
        Press(Key.Space, false);
        // One metre past the far edge counts as landed; the height check below then rules out a
        // fall.
        Assert.True(RunUntil(() => Feet.Z > PlayerLabScene.GapStart + PlayerLabScene.GapWidth + 1f, 3f), $"at {Feet}");
        Assert.False(Player.isDie);
        Press(Key.W, false);
        Assert.InRange(Feet.Y, PlayerLabScene.DeckHeight - 0.05f, PlayerLabScene.DeckHeight + 0.05f);

        // The laser spans the east half of the far deck.
        Player.PlayerTeleport(new Vector3(3f, PlayerLabScene.DeckHeight, PlayerLabScene.LaserZ - 1.5f));
        Press(Key.W, true);
        Assert.True(RunUntil(() => Player.isDie, 3f), $"at {Feet}");
        // W is released while the player is dead, so that the respawned player stays at the start
        // for the distance check.
        Press(Key.W, false);
        Assert.True(RunUntil(() => !Player.isDie, 4f));
        Assert.True(Player.canControl);
        Assert.True(Vector3.Distance(PlayerLabScene.PlayerStart, Feet) < 0.1f);
        Assert.Empty(_logs.Errors);
    }

    private CameraDroneControl DroneCamera => (CameraDroneControl)Player.droneController!.cameracontrol!;

    private static Vector2 LookSpot()
    {
        var r = Hollowlight.Engine.UI.RectTransform.Of(UIManager.ins!.cameraInputHandle!.GameObject).GetScreenRect();
        return new Vector2(r.X + r.Width * 0.3f, r.Y + r.Height * 0.25f);
    }

    /// <summary>Drags a finger on the look area until the drone camera looks <paramref name="upDegrees"/> up (negative: down).</summary>
    private void PitchTo(float upDegrees)
    {
        var cam = DroneCamera;
        var at = LookSpot();
        _input.Next(s => s.PointerDown(7, at));
        _engine.Tick(Frame);
        // Zero means the direction is not known yet; afterwards it is 1 or -1, the sign that turns
        // a wanted rise into a screen movement.
        float sign = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The camera's vertical angle grows downwards, so it is negated to get degrees above
            // the horizon.
            float up = -cam.verticalAngle;
            float diff = upDegrees - up;
            if (MathF.Abs(diff) < 1f) break;
            // Half the remaining error, at most 8 units a move: 30 degrees off gives 8, 10 degrees
            // off gives 5. The shrinking steps keep the view from swinging past the target.
            float step = Math.Clamp(diff * 0.5f, -8f, 8f);
            if (sign == 0f) step = 4f; // which way up is on this screen: learnt from the first move
            at += new Vector2(0f, sign == 0f ? step : sign * step);
            // The lambda captures a variable, not its value, so each queued move gets its own copy
            // of the position.
            var p = at;
            _input.Next(s => s.PointerMove(7, p));
            _engine.Tick(Frame);
            _engine.Tick(Frame);
            // If the first move of +4 raised the view, larger Y means up; otherwise the direction
            // is reversed.
            if (sign == 0f) sign = -cam.verticalAngle > up ? 1f : -1f;
        }
        _input.Next(s => s.PointerUp(7));
        _engine.Tick(Frame);
        // Also catches a loop that used up its 200 moves without getting within 1 degree.
        Assert.InRange(-cam.verticalAngle, upDegrees - 1.5f, upDegrees + 1.5f);
    }

    [Fact]
    public void The_drone_flies_over_the_wall_touches_the_switch_behind_it_once_and_hands_back()
    {
        var drone = Player.droneController!;
        var sw = GameObject.Find(PlayerLabScene.DroneSwitchName)!.GetComponent<Hollowlight.Game.Items.CheckCollisonDrone>()!;
        var lamp = GameObject.Find(PlayerLabScene.DroneLampName)!.GetComponent<Hollowlight.Engine.Rendering.Light>()!;
        Assert.Equal(PlayerLabScene.DroneStart, drone.Transform.Position); // the engine started on the first frame
        Assert.Equal(0f, lamp.Intensity);

        // The player cannot get past the wall.
        Player.PlayerTeleport(new Vector3(-3f, PlayerLabScene.DeckHeight, PlayerLabScene.WallZ - 2f));
        Press(Key.W, true);
        _engine.Run(90);
        Press(Key.W, false);
        Assert.True(Feet.Z < PlayerLabScene.WallZ);
        // Kept as the reference for two later checks: that the drone's teleport leaves the player
        // alone, and that the player walks back from here.
        var playerAt = Feet;

        Press(Key.T, true); // the parked drone to the pad
        Press(Key.T, false);
        Assert.Equal(PlayerLabScene.TeleportPad + new Vector3(0f, 1f, 0f), drone.Transform.Position);
        Assert.True(Vector3.Distance(playerAt, Feet) < 0.05f, "the teleport moves the drone, not the player");

        Press(Key.Q, true);
        Press(Key.Q, false);
        Assert.Equal(ControlState.DroneControl, Player.controlState);
        Assert.True(DroneCamera.m_camera!.Enabled);

        // The drone flies along its view, so looking 30 degrees up while holding W gains height as
        // well as distance.
        PitchTo(30f);
        Press(Key.W, true);
        Assert.True(RunUntil(() => drone.Transform.Position.Y > PlayerLabScene.WallTop + 0.5f, 4f), $"drone at {drone.Transform.Position}");
        Press(Key.W, false);
        PitchTo(0f);
        Press(Key.W, true);
        Assert.True(RunUntil(() => drone.Transform.Position.Z > PlayerLabScene.WallZ + 1f, 4f), $"drone at {drone.Transform.Position}");
        Press(Key.W, false);
        // Neither the climb nor the crossing may have set off the switch, so the touch counted
        // later comes from the aimed flight.
        Assert.Equal(0, sw.Touches);

        var to = PlayerLabScene.DroneSwitch - drone.Transform.Position;
        // The pitch comes from height over forward distance, with sideways offset ignored: 1 m
        // down and 2 m ahead gives about -27 degrees.
        PitchTo(MathF.Atan2(to.Y, to.Z) * Quaternions.Rad2Deg);
        Press(Key.W, true);
        Assert.True(RunUntil(() => sw.Touches > 0, 4f), $"drone at {drone.Transform.Position}");
        // Half a second of pushing must not count as further touches.
        _engine.Run(30); // held against the switch
        Press(Key.W, false);
        Assert.Equal(1, sw.Touches);
        Assert.True(Vector3.Distance(drone.Transform.Forward, sw.LastDirection) < 1e-4f, $"direction {sw.LastDirection}");
        Assert.Equal(PlayerLabScene.DroneLampLit, lamp.Intensity);

        Press(Key.Q, true);
        Press(Key.Q, false);
        Assert.Equal(ControlState.PlayerControl, Player.controlState);
        Assert.False(DroneCamera.m_camera.Enabled);
        Assert.True(Player.playerController!.cameracontrol!.m_camera!.Enabled);
        var droneAt = drone.Transform.Position;
        Press(Key.S, true);
        // S would also move a drone that still listened, so the unchanged drone position below
        // proves that the keys went back to the player.
        _engine.Run(30);
        Press(Key.S, false);
        Assert.True(Feet.Z < playerAt.Z - 0.5f, $"the player walks again, at {Feet}");
        Assert.Equal(droneAt, drone.Transform.Position);
        Assert.Empty(_logs.Errors);
    }
}
