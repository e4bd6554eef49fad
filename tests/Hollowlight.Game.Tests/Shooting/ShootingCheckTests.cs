/*
 * Runs the shooting section as a player meets it: the check scene is loaded into a real engine,
 * and the tests take the rifle or an emitter, turn the view, press keys and read the stations, the
 * HUD and the lamps. The constructor clears the static registries, sets the input source and loads
 * the scene, in that order, and then looks up the stations. Run advances time, Look aims the
 * player and Tap presses a key. Each test ends by checking that no error was logged.
 */
using System.Numerics;
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Content.CreatureLab;
using Hollowlight.Engine;
using Hollowlight.Game.MiniGames;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;

namespace Hollowlight.Game.Tests.Shooting;

/// <summary>The shooting section in its check scene, headless, with the real player, HUD and keys.</summary>
[Collection(Registries.Name)]
public sealed class ShootingCheckTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly ListLoggerFactory _logs = new();
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();
    private readonly ShootingStations _stations;

    public ShootingCheckTests()
    {
        // Player, HUD and crosshair are reached through static fields that outlive an engine, so
        // they are cleared both before the scene loads and after the test.
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
        _engine = new GameEngine(_logs);
        InputSystem.Of(_engine).Source = _input;
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(ShootingCheckScene.Name);
        // Gives the scene a few frames to start before its stations are looked up and used.
        Run(0.1f);
        _stations = EngineObject.FindObjectOfType<ShootingStations>()!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    private Player Player => Player.ins!;

    private void Run(float seconds)
    {
        // A part of a frame counts as a whole tick: 0.11 s is 6.6 frames and runs 7.
        for (int i = 0; i < seconds / Frame; i++) _engine.Tick(Frame);
    }

    private void Tap(Key key)
    {
        // The key is down for one tick and up for the next, so that a later Tap of the same key is
        // a new press.
        _input.Next(s => s.SetKey(key, true));
        _engine.Tick(Frame);
        _input.Next(s => s.SetKey(key, false));
        _engine.Tick(Frame);
    }

    // Turns the player's view to a point the way the look input does: yaw on the body, pitch through the accumulated value.
    private void Look(Vector3 point)
    {
        var eye = Player.playerController!.cameracontrol!;
        var d = point - eye.Transform.Position;
        // Yaw 0 looks along +Z, which is why X comes first. Pitch is positive downwards: a point 1
        // m below the eye and 1 m away gives 45 degrees.
        float yaw = MathF.Atan2(d.X, d.Z) * Quaternions.Rad2Deg;
        float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Quaternions.Rad2Deg;
        Player.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        // The control holds an unscaled value of opposite sign, so the pitch is negated and
        // divided by the sensitivity to come out as the wanted angle.
        Player.SetVerticalValue(-pitch / eye.sensitivity);
        Run(0.1f);
    }

    [Fact]
    public void The_rifle_is_taken_fired_with_its_key_at_a_monster_and_put_back()
    {
        var gun = _stations.gun!;
        var rest = gun.Transform.Position;
        var start = Player.Transform.Position;
        gun.Select(true);
        // Time for the player to be moved to the rifle's spot and the rifle to reach the hand.
        Run(0.8f);

        Assert.True(_stations.HoldsRifle);
        var spot = _stations.rifleSpot!.Position;
        // Only x and z are compared, as the player's height may differ from the marker's.
        Assert.True(Vector2.Distance(new(Player.Transform.Position.X, Player.Transform.Position.Z), new(spot.X, spot.Z)) < 0.05f);
        Assert.True(_stations.range!.IsRunning);
        Assert.Equal("Wave1", _stations.range.waveTxt!.Text);
        // The crosshair reaches 30 m while the rifle is held, and is back at 5 m once it has been
        // put down.
        Assert.Equal(30f, Crosshair.ins!.maxdis);
        Assert.Same(Player.GetHand(0)!.Parent, gun.Transform.Parent);
        Assert.False(UIManager.ins!.inputControl!.joystick!.GameObject.ActiveSelf);
        Assert.True(_stations.Controls!.FireButton.GameObject.ActiveInHierarchy);

        // Lets the figures stand up before one is aimed at.
        Run(0.3f);
        var monster = _stations.range.monsterTargetPool.First(t => t.GameObject.ActiveSelf);
        // 0.9 m above the feet is chest height, well inside the figure.
        Look(monster.Transform.Position + new Vector3(0f, 0.9f, 0f));
        Tap(Key.E);
        // Covers the flight of the round and the fall of the figure.
        Run(0.3f);
        Assert.Equal(1, gun.ShotCount);
        Assert.Equal(1, _stations.range.curentMonster);
        Assert.False(monster.GameObject.ActiveSelf);

        // X lets go of the station. Player, rifle, joystick and reach must all return to their
        // earlier state.
        Tap(Key.X);
        Run(0.8f);
        Assert.False(_stations.HoldsRifle);
        Assert.True(Vector3.Distance(start, Player.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(rest, gun.Transform.Position) < 1e-3f);
        Assert.True(UIManager.ins.inputControl.joystick.GameObject.ActiveSelf);
        Assert.Equal(5f, Crosshair.ins.maxdis);
        Assert.True(Player.canControl);
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void An_operated_emitter_follows_the_view_onto_its_receiver_which_lights_its_lamp()
    {
        var section = EngineObject.FindObjectOfType<ShootingRange>()!;
        Assert.NotNull(section);
        var emitter = _stations.laserGuns[1];
        var receiver = EngineObject.FindObjectsOfType<Hollowlight.Game.Items.LaserLock>().Single(l => l.id == 1);
        // The emitter is already on but not aimed at its receiver, so the light that follows comes
        // from turning the view.
        Assert.True(emitter.isActive);
        Assert.False(receiver.isdone);

        emitter.Select(true);
        Run(0.8f);
        Assert.Same(emitter, _stations.OperatedEmitter);
        Assert.Same(Crosshair.ins!.Transform, emitter.lockAt);
        Assert.False(_stations.Controls!.FireButton.GameObject.ActiveInHierarchy);

        Look(receiver.Transform.Position);
        Run(0.5f);
        Assert.True(receiver.isdone);
        var lamp = EngineObject.FindObjectsOfType<Hollowlight.Engine.Rendering.Light>().Single(l => l.Name == "Receiver lamp 1");
        Assert.True(lamp.Intensity > 0f);

        Tap(Key.X);
        Run(0.8f);
        // Letting go clears the lock target and turns the collider on again, so the emitter can be
        // selected another time.
        Assert.Null(emitter.lockAt);
        Assert.True(emitter.m_collider!.Enabled);
        Assert.True(receiver.isdone, "the beam stays where it was left");
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void A_cleared_gallery_lights_its_lamp_green_and_stays_cleared_when_the_rifle_is_taken_again()
    {
        var gun = _stations.gun!;
        var range = _stations.range!;
        gun.Select(true);
        Run(0.8f);
        // The limit of 20 rounds makes a stuck gallery fail at the assertion below instead of
        // looping forever. Rounds spent waiting count as well.
        for (int shots = 0; shots < 20 && !range.isSuccess; shots++)
        {
            // Falling figures are skipped because they stay active until they have dropped.
            // Between waves none may be standing, and the loop then waits 0.1 s.
            var monster = range.monsterTargetPool.FirstOrDefault(t => t.GameObject.ActiveSelf && !t.IsFalling);
            if (monster is null) { Run(0.1f); continue; }
            // Selects the figure directly, without aim or shot, since only the cleared gallery
            // matters here.
            monster.Select(true);
            Run(0.2f);
        }
        Assert.True(range.isSuccess);
        Assert.Equal("complete", range.timeTxt!.Text);
        var lamp = EngineObject.FindObjectsOfType<Hollowlight.Engine.Rendering.Light>().Single(l => l.Name == "Counter lamp");
        Assert.True(lamp.Color.G > lamp.Color.R, "the counter lamp turned green");

        Tap(Key.X);
        Run(0.8f);
        // Taking the rifle normally starts the waves. With the gallery won, it must be held
        // without a new round beginning.
        gun.Select(true);
        Run(0.8f);
        Assert.True(_stations.HoldsRifle);
        Assert.False(range.IsRunning);
        Assert.Empty(_logs.Errors);
    }
}
