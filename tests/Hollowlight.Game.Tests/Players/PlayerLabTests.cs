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
        _engine.Tick(Frame);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
        Crosshair.ins = null;
    }

    private Player Player => Player.ins!;
    private Vector3 Feet => Player.Transform.Position;

    private void Press(Key key, bool down)
    {
        _input.Next(s => s.SetKey(key, down));
        _engine.Tick(Frame);
    }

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

        Assert.True(RunUntil(() => Feet.Z > PlayerLabScene.GapStart - 0.4f, 3f));
        Press(Key.Space, true);
        Press(Key.Space, false);
        Assert.True(RunUntil(() => Feet.Z > PlayerLabScene.GapStart + PlayerLabScene.GapWidth + 1f, 3f), $"at {Feet}");
        Assert.False(Player.isDie);
        Press(Key.W, false);
        Assert.InRange(Feet.Y, PlayerLabScene.DeckHeight - 0.05f, PlayerLabScene.DeckHeight + 0.05f);

        // The laser spans the east half of the far deck.
        Player.PlayerTeleport(new Vector3(3f, PlayerLabScene.DeckHeight, PlayerLabScene.LaserZ - 1.5f));
        Press(Key.W, true);
        Assert.True(RunUntil(() => Player.isDie, 3f), $"at {Feet}");
        Press(Key.W, false);
        Assert.True(RunUntil(() => !Player.isDie, 4f));
        Assert.True(Player.canControl);
        Assert.True(Vector3.Distance(PlayerLabScene.PlayerStart, Feet) < 0.1f);
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void The_drone_crosses_the_wall_the_player_cannot()
    {
        Player.PlayerTeleport(new Vector3(-3f, PlayerLabScene.DeckHeight, PlayerLabScene.WallZ - 2f));
        Press(Key.W, true);
        _engine.Run(90);
        Press(Key.W, false);
        Assert.True(Feet.Z < PlayerLabScene.WallZ);

        Press(Key.T, true); // the drone to the pad
        Press(Key.T, false);
        Press(Key.Q, true);
        Press(Key.Q, false);
        Assert.Equal(ControlState.DroneControl, Player.controlState);
        var drone = Player.droneController!;
        drone.cameracontrol!._mouseVerticalValue = 30f / drone.cameracontrol.sensitivity; // look up 30 degrees
        Press(Key.W, true);
        Assert.True(RunUntil(() => drone.Transform.Position.Y > PlayerLabScene.WallTop + 0.4f, 4f), $"drone at {drone.Transform.Position}");
        drone.cameracontrol._mouseVerticalValue = 0f;
        Assert.True(RunUntil(() => drone.Transform.Position.Z > PlayerLabScene.WallZ + 1f, 4f), $"drone at {drone.Transform.Position}");
        Press(Key.W, false);
        Assert.Empty(_logs.Errors);
    }
}
