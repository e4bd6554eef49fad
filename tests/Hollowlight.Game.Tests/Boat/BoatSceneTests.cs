/*
 * Plays the boat ride in a fully loaded scene, once to the far side and once to a death at red.
 * The constructor loads the scene with a scripted input source and looks up the boat and the
 * light. Board walks the player onto the deck, after which the tests tap G to go and B to stop
 * according to the light. The helpers step the engine in fixed 1/60 s frames, so a run does not
 * depend on the wall clock.
 */
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Engine;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.Tests.Support;
using Hollowlight.Game.UI;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Game.Tests.Boat;

using Key = Hollowlight.Engine.Key;

/// <summary>The canal ride of the BoatCheck scene played through the keys a desktop player uses.</summary>
[Collection(Registries.Name)]
public sealed class BoatSceneTests : IDisposable
{
    private readonly GameEngine _engine;
    private readonly ManualInputSource _input = new();
    private readonly ListLoggerFactory _logs = new();
    private readonly BoatControl _boat;
    private readonly TrafficLightSystem _light;

    public BoatSceneTests()
    {
        // Cleared both here and in Dispose, so nothing registered by one test reaches the next.
        GameWorld.ClearRegistries();
        _engine = new GameEngine(_logs);
        SceneCatalog.RegisterAll(_engine);
        InputSystem.Of(_engine).Source = _input;
        _engine.Scenes.LoadSceneNow(BoatCheckScene.Name);
        Run(0.3);
        _boat = EngineObject.FindObjectOfType<BoatControl>()!;
        _light = EngineObject.FindObjectOfType<TrafficLightSystem>()!;
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameWorld.ClearRegistries();
    }

    private void Run(double seconds)
    {
        // Rounds to the nearest frame, so 0.4 s is 24 frames even if the product falls just short
        // of a whole number.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) _engine.Tick(1f / 60f);
    }

    private void Key(Key key, bool down)
    {
        _input.Next(s => s.SetKey(key, down));
        _engine.Tick(1f / 60f);
    }

    private void Tap(Key key)
    {
        // Press and release each take a frame of their own, so the game sees the key down before
        // it sees it up.
        Key(key, true);
        Key(key, false);
    }

    private Player Player => Player.ins!;
    private ControlState Panel => UIManager.ins!.inputControl!.controlState;

    private void Board()
    {
        Key(Engine.Key.W, true);
        // Walks for at most 240 frames, or 4 s, until the boat's panel appears; if it never does,
        // the assert below fails.
        for (int i = 0; i < 240 && Panel != ControlState.BoatControl; i++) _engine.Tick(1f / 60f);
        Run(0.4); // a few steps onto the deck
        Key(Engine.Key.W, false);
        Assert.Equal(ControlState.BoatControl, Panel);
        Assert.True(_light.IsCycling);
    }

    [Fact]
    public void Boarding_then_going_on_green_and_stopping_for_red_lands_the_player_on_the_far_side()
    {
        Board();
        for (int i = 0; i < 60 * 40; i++)
        {
            // Each pass either taps, which takes two frames, or ticks once, and the boat's speed
            // keeps a key from being tapped again in the same phase.
            var c = _light.CurrentColor;
            if (c == TrafficLightSystem.Green && _boat.agent!.Speed == 0f) Tap(Engine.Key.G);
            else if (c != TrafficLightSystem.Green && _boat.agent!.Speed != 0f) Tap(Engine.Key.B);
            else _engine.Tick(1f / 60f);
            // The player's panel alone is no proof of landing, so the boat must also have ended
            // its ride and be past z = 10.
            if (Panel == ControlState.PlayerControl && !_boat.IsMoving && _boat.Transform.Position.Z > 10f) break;
        }
        Run(1.5); // the turn at the landing
        Assert.False(Player.isDie);
        Assert.Equal(ControlState.PlayerControl, Panel);
        Assert.False(_light.IsCycling);
        Assert.True(_boat.Transform.Position.Z > 11f, $"boat at {_boat.Transform.Position}");
        Assert.True(Player.Transform.Position.Z > 9f, $"player at {Player.Transform.Position}: not carried");
        // Warnings that mention audio are let through; anything else at Warning or above fails the
        // test.
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Going_on_red_kills_and_the_scene_puts_everything_back_at_the_dock()
    {
        Board();
        // Taken after boarding but before the first G, while the boat still lies at the dock.
        var dock = _boat.Transform.Position;
        for (int i = 0; i < 60 * 20 && !_light.isRedLight; i++) _engine.Tick(1f / 60f);
        Tap(Engine.Key.G);
        Run(0.3);
        Assert.True(Player.isDie);
        Run(5);
        Assert.False(Player.isDie);
        Assert.Equal(dock, _boat.Transform.Position);
        Assert.False(_light.IsCycling);
        Assert.Equal(ControlState.PlayerControl, Panel);
        Assert.True(Player.Transform.Position.Z < -15f);
    }
}
