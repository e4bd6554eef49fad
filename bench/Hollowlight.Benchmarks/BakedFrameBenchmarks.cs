using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Content;
using Hollowlight.Engine;
using Hollowlight.Engine.Rendering;
using Hollowlight.Engine.Rendering.Baking;

namespace Hollowlight.Benchmarks;

/// <summary>
/// The CPU side of a baked frame in the gallery (MechanismLab, from its entrance): the room walk, keeping the bake
/// current, a probe sample for every moving renderer, and the engine's tick. The renderer's own submission needs a
/// window and is measured by the game's --bench; this is what it adds on the engine side. Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class BakedFrameBenchmarks
{
    private GameEngine _engine = null!;
    private RenderWorld _world = null!;
    private StaticLighting _lighting = null!;
    private readonly RoomVisibility _walk = new();
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private readonly Vector3[] _cube = new Vector3[6];
    private readonly float[] _scales = new float[16];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        SceneCatalog.RegisterAll(_engine);
        InputSystem.Of(_engine).Source = null;
        _engine.Scenes.LoadSceneNow("MechanismLab");
        _world = RenderWorld.For(_engine);
        _lighting = StaticLighting.For(_engine);
        _lighting.Update(_world);
        var cam = _world.MainCamera!;
        _eye = cam.Transform.Position;
        _viewProj = cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);
        _engine.Run(120);
        for (int i = 0; i < 10; i++) { _walk.Compute(_world.RoomGraph, _eye, _viewProj); _lighting.Update(_world); Probes(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// rooms seen {_walk.VisibleCount} of {_world.RoomGraph?.Rooms.Count}, chunks {_lighting.Current?.Chunks.Count}, renderers {_world.Renderers.Count}");
        _engine.Dispose();
    }

    [Benchmark(Description = "Room walk from the gallery's entrance")]
    public int RoomWalk()
    {
        _walk.Compute(_world.RoomGraph, _eye, _viewProj);
        return _walk.VisibleCount;
    }

    [Benchmark(Description = "Keeping the bake current (steady: nothing arrives, nothing leaves)")]
    public int KeepBakeCurrent()
    {
        _lighting.Update(_world);
        return _lighting.ChunkVersion;
    }

    [Benchmark(Description = "Probe sample for every moving renderer")]
    public int Probes()
    {
        var bake = _lighting.Current!;
        var graph = _world.RoomGraph;
        bake.GroupScales(_scales);
        int n = 0;
        var renderers = _world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsMerged) continue;
            var c = r.WorldBounds.Center;
            if (bake.Probes.Sample(c, graph?.FindRoom(c) ?? -1, _scales.AsSpan(0, bake.Groups.Length), bake.Groups, _cube)) n++;
        }
        return n;
    }

    [Benchmark(Description = "MechanismLab frame, headless (engine tick)")]
    public void Tick() => _engine.Tick(1f / 60f);
}
