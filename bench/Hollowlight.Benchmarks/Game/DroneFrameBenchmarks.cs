using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Engine;
using Hollowlight.Game.Players;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// A frame of the player lab with the drone flown to and fro into the switch behind the wall: every second of
/// flight the sensor leaves and meets the switch again, which lights the lamp. The frames must not allocate.
/// </summary>
[MemoryDiagnoser]
public class DroneFrameBenchmarks
{
    private GameEngine _engine = null!;

    private sealed class Shuttle : IInputSource
    {
        private int _frame;

        public void Sample(InputState state, GameTime time)
        {
            bool forward = _frame++ / 30 % 2 == 0;
            state.SetKey(Key.W, forward);
            state.SetKey(Key.S, !forward);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(PlayerLabScene.Name);
        _engine.Tick(1f / 60f);
        var player = Player.ins!;
        player.DroneTeleport(PlayerLabScene.DroneSwitch - new Vector3(0f, 0f, 1.2f), Quaternion.Identity);
        player.InputControl?.SetControl(ControlState.DroneControl);
        InputSystem.Of(_engine).Source = new Shuttle();
        for (int i = 0; i < 240; i++) _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
