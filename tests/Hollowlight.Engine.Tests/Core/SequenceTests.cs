/*
 * Checks how coroutines and fixed steps behave as the engine advances frame by frame. Steps
 * supplies routines that log their name, step number and frame, so a log entry such as a1@0 tells
 * both how far a routine got and when. Tests start routines on a Host behaviour, move time with
 * Tick or Run, change time scale, activity or lifetime in between, and then compare the log.
 */
using System.Collections;
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly GameEngine _engine = new();
    private readonly List<string> _log = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Host : Behaviour { }

    private Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Entry 0 is written on start and entry i + 1 once waits[i] has finished. Being an iterator,
    /// it logs nothing until it is first advanced, and with no waits it writes only entry 0.
    /// </summary>
    private IEnumerator Steps(string name, params object?[] waits)
    {
        _log.Add($"{name}0@{_engine.Time.FrameCount}");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            _log.Add($"{name}{i + 1}@{_engine.Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_then_once_per_frame()
    {
        var host = MakeHost();
        host.StartCoroutine(Steps("a", null, null));
        // The first entry appears before any Tick, because StartCoroutine itself advances the
        // routine to its first yield.
        Assert.Equal(new[] { "a0@0" }, _log);
        _engine.Run(3);
        // The first Tick runs as frame 0, so a1 shares its frame number with a0, and a2 follows in
        // frame 1. The third frame adds nothing, as the routine has ended.
        Assert.Equal(new[] { "a0@0", "a1@0", "a2@1" }, _log);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_but_realtime_waits_do_not()
    {
        var host = MakeHost();
        host.StartCoroutine(Steps("scaled", new WaitForSeconds(0.5f)));
        host.StartCoroutine(Steps("real", new WaitForSecondsRealtime(0.5f)));
        _engine.Time.TimeScale = 0f;
        // Sixty frames are about one second, well past the half-second wait, so only the frozen
        // scaled time can hold back the first routine.
        _engine.Run(60);
        Assert.Contains(_log, s => s.StartsWith("real1"));
        Assert.DoesNotContain(_log, s => s.StartsWith("scaled1"));

        _engine.Time.TimeScale = 1f;
        // Thirty-one frames give about 0.517 scaled seconds, one frame more than the wait needs,
        // which absorbs rounding.
        _engine.Run(31);
        Assert.Contains(_log, s => s.StartsWith("scaled1"));
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _engine.Run(60);
        int before = counter.Steps;
        // One second at 0.02 per fixed step gives 50 steps, and the range allows one either way
        // for accumulated rounding. At half scale the same sixty frames give about 25.
        Assert.InRange(before, 49, 51);
        _engine.Time.TimeScale = 0f;
        _engine.Run(60);
        Assert.Equal(before, counter.Steps);
        _engine.Time.TimeScale = 0.5f;
        _engine.Run(60);
        Assert.InRange(counter.Steps - before, 24, 26);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        _engine.Tick(5f);
        // Without a cap, a five-second frame would need 250 steps of 0.02.
        Assert.InRange(counter.Steps, 1, 17);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_sequences_for_good()
    {
        var host = MakeHost();
        var co = host.StartCoroutine(Steps("a", null, null, null));
        _engine.Tick(1 / 60f);
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true); // reactivation in the same frame must not revive it
        _engine.Run(5);
        // Only the step taken before deactivation was logged, though two more waits remained.
        Assert.Equal(new[] { "a0@0", "a1@0" }, _log);
        Assert.False(co!.IsRunning);
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_sequences_running()
    {
        var host = MakeHost();
        host.StartCoroutine(Steps("a", null, null));
        host.Enabled = false;
        _engine.Run(2);
        // The three entries are a0, a1 and a2, so both waits finished while the behaviour was
        // disabled.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void Destroying_the_object_ends_its_sequences()
    {
        var host = MakeHost();
        host.StartCoroutine(Steps("a", new WaitForSeconds(0.1f)));
        EngineObject.Destroy(host.GameObject);
        // Twenty frames last about 0.33 seconds, so the 0.1 second wait would have ended had the
        // routine survived.
        _engine.Run(20);
        Assert.Equal(new[] { "a0@0" }, _log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_returns_null_and_runs_nothing()
    {
        var host = MakeHost();
        host.GameObject.SetActive(false);
        Assert.Null(host.StartCoroutine(Steps("a")));
        // Not even the entry before the first yield appears, so the routine was never advanced.
        Assert.Empty(_log);
    }

    [Fact]
    public void Stop_by_handle_by_routine_and_all()
    {
        var host = MakeHost();
        var a = host.StartCoroutine(Steps("a", null, null));
        // The enumerator is kept because StopCoroutine also accepts the routine itself and must
        // find the running one by that same instance.
        var routineB = Steps("b", null, null);
        host.StartCoroutine(routineB);
        host.StartCoroutine(Steps("c", null, null));
        host.StopCoroutine(a);
        host.StopCoroutine(routineB);
        _engine.Tick(1 / 60f);
        // All three reached their first yield on starting; after the two stops only c moves on in
        // the Tick.
        Assert.Equal(new[] { "a0@0", "b0@0", "c0@0", "c1@0" }, _log);
        host.StopAllCoroutines();
        _engine.Run(3);
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void Waits_for_conditions_other_sequences_and_nested_routines()
    {
        var host = MakeHost();
        bool open = false;
        host.StartCoroutine(Steps("until", new WaitUntil(() => open)));
        var inner = host.StartCoroutine(Steps("inner", new WaitForSeconds(0.1f)));
        // Yielding a coroutine handle waits for that coroutine, whereas yielding an enumerator, as
        // on the next line, runs it as a nested child.
        host.StartCoroutine(Steps("outer", inner));
        host.StartCoroutine(Steps("nest", Steps("child", new object?[] { null })));
        _engine.Run(3);
        Assert.Contains("child1@0", _log);
        Assert.Contains("nest1@0", _log); // the parent resumes in the same step its child ends
        Assert.DoesNotContain(_log, s => s.StartsWith("until1"));
        open = true;
        _engine.Run(10);
        Assert.Contains(_log, s => s.StartsWith("until1"));
        int innerDone = _log.FindIndex(s => s.StartsWith("inner1"));
        int outerDone = _log.FindIndex(s => s.StartsWith("outer1"));
        // The log position is compared instead of the frame, since outer may resume in the same
        // frame in which inner ends.
        Assert.True(innerDone >= 0 && outerDone > innerDone);
    }

    [Fact]
    public void Fixed_step_waits_resume_inside_the_fixed_step()
    {
        var host = MakeHost();
        bool inFixed = false;
        IEnumerator R()
        {
            yield return WaitForFixedUpdate.Instance;
            inFixed = _engine.Time.InFixedTimeStep;
        }
        host.StartCoroutine(R());
        // A frame of 0.02 seconds is long enough for one fixed step, which is where the flag gets
        // read.
        _engine.Tick(0.02f);
        Assert.True(inFixed);
    }

    [Fact]
    public void A_throwing_sequence_ends_and_others_go_on()
    {
        var host = MakeHost();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        // Started first, so its exception in the first Tick is thrown before ok has had its turn.
        var bad = host.StartCoroutine(Bad());
        host.StartCoroutine(Steps("ok", null, null));
        _engine.Run(3);
        Assert.False(bad!.IsRunning);
        Assert.Contains("ok2@1", _log);
    }

    [Fact]
    public void Cached_waits_can_be_yielded_by_many_sequences()
    {
        var host = MakeHost();
        // Both loops yield this one object, so the countdown must be kept per coroutine and not in
        // the wait. Each loop then finishes four quarter-second waits in a second, 2 × 4 = 8.
        var wait = new WaitForSeconds(0.25f);
        int ticks = 0;
        IEnumerator Loop()
        {
            while (true) { yield return wait; ticks++; }
        }
        host.StartCoroutine(Loop());
        host.StartCoroutine(Loop());
        _engine.Run(61); // just over a second
        Assert.Equal(8, ticks);
    }
}
