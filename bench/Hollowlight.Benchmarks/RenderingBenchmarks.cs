/*
 * Measures the drawing side of the engine on one live instance that Setup prepares and all the
 * benchmarks share. Setup loads the Sandbox scene, adds a cone emitter and runs 120 frames before
 * anything is timed. Simulate and Tick move that shared state on, so each call starts from where
 * the last one ended; the bounds and HUD benchmarks only read or collect from it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.UI;

namespace Hollowlight.Benchmarks;

/// <summary>The engine side of drawing: particle simulation, bounds upkeep, and a whole headless Sandbox frame.</summary>
[MemoryDiagnoser]
public class RenderingBenchmarks
{
    private GameEngine _engine = null!;
    private ParticleSystem _particles = null!;
    private RenderWorld _world = null!;
    private UISystem _ui = null!;
    private readonly UIDrawList _uiList = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        SceneCatalog.RegisterAll(_engine);
        // Without an input source the measured frames depend on no device.
        InputSystem.Of(_engine).Source = null;
        _ui = UISystem.Of(_engine);
        _ui.ScreenSize = new Vector2(1280f, 720f);
        _engine.Scenes.LoadSceneNow("Sandbox");
        _world = RenderWorld.For(_engine);
        var go = new GameObject("Bench emitter");
        _particles = go.AddComponent<ParticleSystem>();
        _particles.MaxParticles = 1024;
        _particles.RateOverTime = 600f;
        _particles.Shape = EmitterShape.Cone;
        _particles.Gravity = new Vector3(0, -2f, 0);
        _engine.Run(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "ParticleSystem.Simulate, ~1000 live")]
    public int SimulateParticles()
    {
        // At 600 particles a second, one step of 1/60 s adds about 10, within the cap of 1024.
        _particles.Simulate(1f / 60f);
        return _particles.AliveCount;
    }

    [Benchmark(Description = "World bounds of every renderer (cached)")]
    public float AllWorldBounds()
    {
        float sum = 0;
        var list = _world.Renderers;
        // The sum is returned so that the JIT cannot drop the reads as dead code.
        for (int i = 0; i < list.Count; i++) sum += list[i].WorldBounds.Extents.X;
        return sum;
    }

    [Benchmark(Description = "Sandbox HUD canvas collected for drawing")]
    public int SandboxHudCollect()
    {
        _ui.Collect(_uiList);
        return _uiList.Count;
    }

    [Benchmark(Description = "Sandbox frame, headless (engine tick)")]
    public void SandboxFrame() => _engine.Tick(1f / 60f);
}
