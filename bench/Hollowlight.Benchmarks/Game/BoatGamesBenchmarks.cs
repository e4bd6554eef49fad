using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Content.Checks;
using Hollowlight.Engine;
using Hollowlight.Game.Core;
using Hollowlight.Game.Npc;
using Hollowlight.Game.Players;
using Hollowlight.Game.UI;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// The canal ride in steady state: the real BoatCheck scene headless, the player aboard, the boat sailing on its
/// agent (slowly, so it never lands) under a running light that stays green.
/// </summary>
[MemoryDiagnoser]
public class BoatRideBenchmarks
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        SceneCatalog.RegisterAll(_engine);
        InputSystem.Of(_engine).Source = null;
        _engine.Scenes.LoadSceneNow(BoatCheckScene.Name);
        Run(30);
        var boat = EngineObject.FindObjectOfType<BoatControl>()!;
        EngineObject.FindObjectOfType<TrafficLightSystem>()!.greenLightTime = 1e6f;
        Player.ins!.PlayerTeleport(boat.Transform.Position + new System.Numerics.Vector3(0f, 0.7f, 0f));
        Run(30);
        boat.speed = 0.02f;
        boat.Move();
        Run(300);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _engine.Tick(1f / 60f);
    }

    [Benchmark(Description = "Boat ride frame (sailing, light cycling)")]
    public void BoatRideFrame() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}

/// <summary>The HUD's needle panel open with its needle swinging.</summary>
[MemoryDiagnoser]
public class NeedlePanelBenchmarks
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.SetService(new MemoryPreferences());
        var hud = HudBuilder.Build();
        _engine.Tick(1f / 60f);
        hud.ControlPanel.totalTurn = 1e6f;
        hud.ControlPanel.GameObject.SetActive(true);
        hud.ControlPanel.Select();
        for (int i = 0; i < 300; i++) _engine.Tick(1f / 60f);
    }

    [Benchmark(Description = "Needle panel frame (swinging)")]
    public void NeedlePanelFrame() => _engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
