using System.Collections;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;

namespace Hollowlight.Benchmarks;

/// <summary>
/// One frame of a busy scene: 10,000 ticking behaviours, 1,000 timed sequences and 1,000 pending deferred calls.
/// Steady state must allocate nothing and stay well under a millisecond.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBenchmarks
{
    private GameEngine _engine = null!;
    private readonly List<SequenceHost> _hosts = new();

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        _engine.BeginBuild();
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("Ticker");
            go.AddComponent<Ticker>();
        }
        var hosts = _hosts;
        for (int i = 0; i < 1_000; i++) hosts.Add(new GameObject("Host").AddComponent<SequenceHost>());
        _engine.EndBuild();
        var random = new Random(7);
        for (int i = 0; i < hosts.Count; i++)
        {
            hosts[i].StartCoroutine(hosts[i].Loop());
            // Long delays that re-arm when they fire: always 1,000 pending, a few firing now and then.
            hosts[i].Invoke(nameof(SequenceHost.Rearm), 5f + (float)random.NextDouble() * 30f);
        }
        for (int i = 0; i < 120; i++) _engine.Tick(1f / 60f); // Start calls, list growth, method cache
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Evidence that the run exercised what it claims: deferred calls fired and re-armed, sequences stepped.
        long rearms = 0, steps = 0;
        foreach (var h in _hosts) { rearms += h.Rearms; steps += h.Steps; }
        Console.WriteLine($"// frames {_engine.Time.FrameCount}, invokes fired and re-armed {rearms}, sequence steps {steps}, pending invokes {_engine.PendingInvokes}, ticked {_engine.TickedBehaviours}");
        _engine.Dispose();
    }

    [Benchmark(Description = "Frame: behaviours + 1k sequences + 1k invokes")]
    public void Frame() => _engine.Tick(1f / 60f);

    public sealed class Ticker : Behaviour
    {
        private float _phase;
        public float Value;

        protected override void Update()
        {
            _phase += 0.016f;
            Value = _phase * 0.5f;
        }
    }

    public sealed class SequenceHost : Behaviour
    {
        private static readonly WaitForSeconds s_wait = new(0.05f);
        public int Rearms;
        public int Steps;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return s_wait;
                Steps++;
                yield return null;
            }
        }

        internal void Rearm()
        {
            Rearms++;
            Invoke(nameof(Rearm), 20f);
        }
    }
}
