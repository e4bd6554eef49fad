/*
 * Tests Invoke, InvokeRepeating, CancelInvoke and IsInvoking on behaviours, which schedule methods
 * by name. Each test makes a target, schedules calls on it, ticks the engine and reads the
 * target's Calls list to see what ran and in which order. The cases cover timing, name lookup,
 * cancelling, time scale and the effect of destroying or deactivating the object.
 */
using Hollowlight.Engine;

namespace Hollowlight.Engine.Tests.Core;

public sealed class InvokeTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private class Target : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Step1() => Calls.Add("Step1");
        public void Step2() => Calls.Add("Step2");
        /// <summary>
        /// Being private, this is out of reach for nameof in the tests, so they pass its name as a
        /// string.
        /// </summary>
        private void Hidden() => Calls.Add("Hidden");
        public int WithResult() { Calls.Add("WithResult"); return 1; }
        public void WithArg(int x) => Calls.Add("WithArg" + x);
        /// <summary>
        /// Schedules from inside the invoke pass, which tests whether a zero delay can run again in
        /// the same pass.
        /// </summary>
        public void Chain() { Calls.Add("Chain"); Invoke(nameof(Step1), 0f); }
        public virtual void Virtual() => Calls.Add("base");
    }

    private sealed class Derived : Target
    {
        public override void Virtual() => Calls.Add("derived");
    }

    /// <summary>
    /// No engine is passed in: the object joins the engine that the test class has already created,
    /// so that field must exist first.
    /// </summary>
    private Target Make() => new GameObject("t").AddComponent<Target>();

    [Fact]
    public void Zero_delay_runs_on_the_invoke_pass_not_inside_the_caller()
    {
        var t = Make();
        t.Invoke(nameof(Target.Step1), 0f);
        Assert.Empty(t.Calls);
        Assert.True(t.IsInvoking(nameof(Target.Step1)));
        _engine.Tick(1 / 60f);
        Assert.Equal(new[] { "Step1" }, t.Calls);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void A_call_scheduled_during_the_pass_waits_for_the_next_pass()
    {
        var t = Make();
        t.Invoke(nameof(Target.Chain), 0f);
        _engine.Tick(1 / 60f);
        Assert.Equal(new[] { "Chain" }, t.Calls);
        // The zero-delay call was already due during the first pass but must wait for this one;
        // otherwise a method that keeps rescheduling itself could hold up the frame forever.
        _engine.Tick(1 / 60f);
        Assert.Equal(new[] { "Chain", "Step1" }, t.Calls);
    }

    [Fact]
    public void Calls_run_in_due_order_then_in_scheduling_order()
    {
        var t = Make();
        t.Invoke(nameof(Target.Step2), 0.1f);
        t.Invoke(nameof(Target.Step1), 0.05f);
        // Due at the same time as Step1 and scheduled after it, so it runs second. Step2 was
        // scheduled first but is due later, so it runs last.
        t.Invoke("Hidden", 0.05f);
        _engine.Run(10);
        Assert.Equal(new[] { "Step1", "Hidden", "Step2" }, t.Calls);
    }

    [Fact]
    public void Cancel_by_name_and_all()
    {
        var t = Make();
        t.Invoke(nameof(Target.Step1), 0.1f);
        t.Invoke(nameof(Target.Step1), 0.2f);
        t.Invoke(nameof(Target.Step2), 0.1f);
        // Both pending Step1 calls must go, not just the earliest one.
        t.CancelInvoke(nameof(Target.Step1));
        Assert.False(t.IsInvoking(nameof(Target.Step1)));
        Assert.True(t.IsInvoking(nameof(Target.Step2)));
        t.CancelInvoke();
        // 30 frames are 0.5 s, well past the latest due time of 0.2 s, so a call that had survived
        // cancelling would show up.
        _engine.Run(30);
        Assert.Empty(t.Calls);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("WithArg")]
    [InlineData("")]
    public void Unknown_or_unsuitable_names_do_nothing(string name)
    {
        var t = Make();
        t.Invoke(name, 0f);
        // A name without a usable method, including one that takes a parameter, must not leave a
        // pending entry behind.
        Assert.False(t.IsInvoking());
        _engine.Run(2);
        Assert.Empty(t.Calls);
    }

    [Fact]
    public void Private_methods_results_and_overrides_resolve()
    {
        var d = new GameObject("d").AddComponent<Derived>();
        // Hidden is private to the base class, so the lookup has to search base types as well as
        // Derived.
        d.Invoke("Hidden", 0f);
        // A return value does not rule a method out; the result is simply dropped.
        d.Invoke(nameof(Target.WithResult), 0f);
        d.Invoke(nameof(Target.Virtual), 0f);
        _engine.Tick(1 / 60f);
        Assert.Equal(new[] { "Hidden", "WithResult", "derived" }, d.Calls);
    }

    [Fact]
    public void Delays_use_scaled_time()
    {
        var t = Make();
        t.Invoke(nameof(Target.Step1), 0.5f);
        _engine.Time.TimeScale = 0f;
        _engine.Run(120);
        Assert.Empty(t.Calls);
        _engine.Time.TimeScale = 1f;
        // 30 frames are nominally 0.5 s, and one more keeps rounding in the summed time from
        // leaving the call just short of due. The 120 frames at scale 0 added nothing.
        _engine.Run(31);
        Assert.Single(t.Calls);
    }

    [Fact]
    public void Repeating_calls_run_at_their_rate_until_cancelled()
    {
        var t = Make();
        t.InvokeRepeating(nameof(Target.Step1), 0.1f, 0.25f);
        _engine.Run(60); // 1 s: at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, t.Calls.Count);
        // Cancelling by name ends the repetition as well, so the count stays at 4 through another
        // second.
        t.CancelInvoke(nameof(Target.Step1));
        _engine.Run(60);
        Assert.Equal(4, t.Calls.Count);
    }

    [Fact]
    public void Calls_on_destroyed_behaviours_are_dropped_but_survive_deactivation()
    {
        var gone = Make();
        var hidden = Make();
        gone.Invoke(nameof(Target.Step1), 0.1f);
        hidden.Invoke(nameof(Target.Step1), 0.1f);
        // The call is due at 0.1 s, after the object has been destroyed, so it is dropped.
        // Deactivating, by contrast, leaves pending calls in place and they still run.
        EngineObject.Destroy(gone.GameObject);
        hidden.GameObject.SetActive(false);
        _engine.Run(10);
        Assert.Empty(gone.Calls);
        Assert.Single(hidden.Calls);
    }
}
