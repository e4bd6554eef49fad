using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Game.Environment;

namespace Hollowlight.Benchmarks.Game;

/// <summary>
/// A room of moving mechanisms in steady state: oscillating and spinning platforms on kinematic bodies, sweeping
/// laser beams redrawn every frame, and a travelling platform on a looping run carrying two crates.
/// </summary>
[MemoryDiagnoser]
public class MechanismBenchmarks
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.BeginBuild();
        for (int i = 0; i < 8; i++)
        {
            MechanismKit.OscillatingPlatform(new Vector3(i * 4f, 0f, 0f), new Vector3(2f, 0.3f, 2f), new Vector3(0f, 2f + i * 0.2f, 0f), 1f, i * 0.3f);
            MechanismKit.SpinningPlatform(new Vector3(i * 4f, 0f, 8f), new Vector3(3f, 0.3f, 3f), 20f + i);
            MechanismKit.SweepingLaser(new Vector3(i * 4f, 1f, 16f), 4f, Vector3.UnitZ, 6f, 2f);
        }
        var travel = MechanismKit.TravellingPlatform(new Vector3(0f, 0f, 30f), new Vector3(0f, 5f, 36f), new Vector3(3f, 0.3f, 3f), 2f, loop: true);
        for (int i = 0; i < 2; i++)
        {
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(i * 0.5f, 1f, 30f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            var body = crate.AddComponent<Rigidbody>();
            body.UseGravity = false;
            travel.Add(body);
        }
        _engine.EndBuild();
        _engine.Tick(1f / 60f);
        travel.Move();
        for (int i = 0; i < 600; i++) _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void MechanismFrame() => _engine.Tick(1f / 60f);
}
