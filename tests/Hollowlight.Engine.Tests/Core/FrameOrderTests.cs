/*
 * Pins down the order in which GameEngine runs one frame, how its clock advances and when work
 * posted from another thread runs. Spies registered as systems and a probe behaviour write to one
 * shared log, so their relative order can be compared as a single list. The clock test reads the
 * engine's time values after ticks of known length. The dispatcher test posts from a worker and
 * looks at the thread and frame in which the work ran.
 */
using System.Collections;
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly GameEngine _engine = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    private sealed class PhaseSpy(List<string> log, string name) : IEngineSystem
    {
        public void Run(SystemPhase phase, GameTime time) => log.Add($"{name}:{phase}");
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Log = null!;
        /// <summary>
        /// Starts three endless coroutines, each waiting on a different instruction. They yield
        /// before they log, so the first entry comes only after the first wait has ended.
        /// </summary>
        protected override void Start()
        {
            StartCoroutine(Frames());
            StartCoroutine(Fixed());
            StartCoroutine(EndOfFrame());
        }
        protected override void FixedUpdate() => Log.Add("FixedUpdate");
        /// <summary>
        /// A zero delay does not call Invoked at once; it runs in the invoke pass later in the same
        /// frame, after the coroutines.
        /// </summary>
        protected override void Update() { Log.Add("Update"); Invoke(nameof(Invoked), 0f); }
        protected override void LateUpdate() => Log.Add("LateUpdate");
        private void Invoked() => Log.Add("Invoke");
        private IEnumerator Frames() { while (true) { yield return null; Log.Add("Sequence"); } }
        private IEnumerator Fixed() { while (true) { yield return WaitForFixedUpdate.Instance; Log.Add("FixedSequence"); } }
        private IEnumerator EndOfFrame() { while (true) { yield return WaitForEndOfFrame.Instance; Log.Add("EndOfFrame"); } }
    }

    [Fact]
    public void One_frame_runs_in_the_written_order()
    {
        foreach (var phase in Enum.GetValues<SystemPhase>()) _engine.AddSystem(new PhaseSpy(_log, "sys"), phase);
        _engine.BeginBuild();
        new GameObject("probe").AddComponent<Probe>().Log = _log;
        _engine.EndBuild();
        // The first tick runs Start and brings the coroutines to their first wait. Its log is
        // dropped so that the second tick shows a settled frame. A frame of 0.02 s holds exactly
        // one fixed step.
        _engine.Tick(0.02f);
        _log.Clear();
        _engine.Tick(0.02f);
        Assert.Equal(new[]
        {
            "sys:FrameStart",
            "FixedUpdate", "sys:FixedStep", "FixedSequence",
            "Update", "Sequence", "Invoke",
            "sys:AfterUpdate",
            "LateUpdate", "sys:AfterLateUpdate",
            "EndOfFrame",
            "sys:FrameEnd",
        }, _log);
    }

    [Fact]
    public void Systems_run_by_order_then_registration()
    {
        // Registered first but with the highest order, so it must run last; the two with order -5
        // keep their registration order.
        _engine.AddSystem(new PhaseSpy(_log, "late"), SystemPhase.AfterUpdate, order: 10);
        _engine.AddSystem(new PhaseSpy(_log, "first"), SystemPhase.AfterUpdate, order: -5);
        _engine.AddSystem(new PhaseSpy(_log, "second"), SystemPhase.AfterUpdate, order: -5);
        _engine.Tick(1 / 60f);
        Assert.Equal(new[] { "first:AfterUpdate", "second:AfterUpdate", "late:AfterUpdate" }, _log);
    }

    [Fact]
    public void Deterministic_clock_advances_by_the_given_frame_and_caps_stalls()
    {
        // Run advances 1/60 s per frame, so 60 frames make one second.
        _engine.Run(60);
        Assert.Equal(1f, _engine.Time.Time, 3);
        Assert.Equal(60, _engine.Time.FrameCount);
        // A ten second stall is cut to MaximumDeltaTime, so game code does not see one huge step.
        _engine.Tick(10f);
        Assert.Equal(_engine.Time.MaximumDeltaTime, _engine.Time.DeltaTime, 4);
        _engine.Time.TimeScale = -3f; // refused
        Assert.Equal(1f, _engine.Time.TimeScale);
        _engine.Time.TimeScale = 0f;
        _engine.Tick(0.1f);
        Assert.Equal(0f, _engine.Time.DeltaTime);
        // A time scale of 0 stops scaled time only; the unscaled delta still reports the real
        // frame length.
        Assert.Equal(0.1f, _engine.Time.UnscaledDeltaTime, 4);
    }
}

public sealed class DispatchTests
{
    [Fact]
    public void Work_posted_from_a_worker_runs_on_the_engine_thread_at_the_next_frame_start()
    {
        using var engine = new GameEngine();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        int frameSeen = -1;
        var worker = new Thread(() => engine.Dispatcher.Post(() => { ranOn = Environment.CurrentManagedThreadId; frameSeen = engine.Time.FrameCount; }));
        worker.Start();
        // Waiting for the worker guarantees that the post is complete before the tick. The -1
        // below then proves that posting alone ran nothing.
        worker.Join();
        Assert.Equal(-1, ranOn);
        engine.Tick(1 / 60f);
        Assert.Equal(mainThread, ranOn);
        // The work runs before the frame counter advances, so it still sees 0 during the first
        // tick.
        Assert.Equal(0, frameSeen);
    }
}
