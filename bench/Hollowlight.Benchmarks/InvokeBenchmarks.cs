using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;

namespace Hollowlight.Benchmarks;

/// <summary>A deferred call by name: scheduling it and the invoke pass that runs it, through the per-type method cache.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class InvokeBenchmarks
{
    private GameEngine _engine = null!;
    private Target _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _target = new GameObject("Target").AddComponent<Target>();
        _engine.Tick(1f / 60f);
        // The first call resolves the method and builds its delegate; later ones must not allocate.
        _target.Invoke(nameof(Target.Ping), 0f);
        _engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "Invoke(name, 0) + invoke pass")]
    public void ScheduleAndRun()
    {
        _target.Invoke(nameof(Target.Ping), 0f);
        _engine.Invokes.Run();
    }

    public sealed class Target : Behaviour
    {
        public int Calls;

        internal void Ping() => Calls++;
    }
}
