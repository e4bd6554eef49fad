using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Content.PlayerLab;
using Hollowlight.Engine;
using Hollowlight.Engine.UI;
using Hollowlight.Game.Players;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// A frame of the player lab with the player sprinting on the deck, a finger swaying the view on the look area and
/// the crosshair casting its ray, then the same with the drone flown. The frames must not allocate.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmarks
{
    private GameEngine _engine = null!;

    /// <summary>Holds W and drags one finger to and fro on the look area.</summary>
    private sealed class WalkAndLook(Vector2 at) : IInputSource
    {
        private int _frame;

        public void Sample(InputState state, GameTime time)
        {
            if (_frame++ == 0)
            {
                state.SetKey(Key.W, true);
                state.PointerDown(3, at);
                return;
            }
            state.PointerMove(3, at + new Vector2((_frame & 1) == 0 ? 6f : -6f, 0f));
        }
    }

    [Params(false, true)]
    public bool Drone;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        SceneCatalog.RegisterAll(_engine);
        _engine.Scenes.LoadSceneNow(PlayerLabScene.Name);
        _engine.Tick(1f / 60f);
        var player = Player.ins!;
        // Sprinting across the far deck; over the long run it presses against the east wall, so sliding is measured too.
        player.PlayerTeleport(new Vector3(-5f, PlayerLabScene.DeckHeight, 18f), Quaternions.Euler(0f, 90f, 0f));
        player.playerController!.timeSprint = 1e9f;
        player.InputControl?.Sprint();
        if (Drone) player.InputControl?.SetControl(ControlState.DroneControl);
        var look = RectTransform.Of(Hollowlight.Game.UI.UIManager.ins!.cameraInputHandle!.GameObject).GetScreenRect();
        InputSystem.Of(_engine).Source = new WalkAndLook(new Vector2(look.X + look.Width * 0.3f, look.Y + look.Height * 0.25f));
        for (int i = 0; i < 60; i++) _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);
}
