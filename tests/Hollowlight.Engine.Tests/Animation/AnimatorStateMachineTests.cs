/*
 * Drives an animator through an `AnimationFixture` and checks which state it is in, how far it has
 * played, what pose it gives and what it logs. A test builds a controller from states, parameters
 * and transitions, attaches it to a rig, sets parameters and advances the engine by one `Tick` or
 * by seconds with `Run`. Setting a parameter only stores a value; the transitions that read it are
 * taken during a tick, so a tick must come between the set and the check. `Play` and enabling, by
 * contrast, change the state at once. `Hold` supplies clips with a constant pose, so a test can
 * concentrate on timing and state.
 */
using Hollowlight.Engine.Animation;
using static Hollowlight.Engine.Tests.Animation.AnimationFixture;

namespace Hollowlight.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    /// <summary>
    /// Shares its parameter with the string calls: tests set the trigger by this hash or by the
    /// name and must see the same result.
    /// </summary>
    private static readonly int IsAttack = Animator.StringToHash("IsAttack");

    /// <summary>Idle (loop) ⇄ Attack (0.5 s, back to idle at its end) on the trigger "IsAttack" from any state; "IsScream" leads from Idle only.</summary>
    private static AnimatorController AttackController()
    {
        var c = new AnimatorController("npc").AddTrigger("IsAttack").AddTrigger("IsScream");
        var idle = c.AddState("Idle", Hold("idle", 0f));
        var attack = c.AddState("Attack", Hold("attack", 1f, 0.5f, loop: false));
        var scream = c.AddState("Scream", Hold("scream", 2f, 0.5f, loop: false));
        // Zero duration makes the switch complete within the tick that takes it, so one tick is
        // enough before a check.
        c.AddAnyStateTransition(attack).WhenTrigger("IsAttack").WithDuration(0f);
        // Has no condition: it is taken when the non-looping clip has played its 0.5 s.
        attack.AddExitTransition(idle, 0f);
        idle.AddTransition(scream).WhenTrigger("IsScream").WithDuration(0f);
        scream.AddExitTransition(idle, 0f);
        return c;
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_cleared_by_it()
    {
        using var f = new AnimationFixture();
        var a = f.Animate(f.Rig(), AttackController());
        f.Engine.Tick(Frame);

        a.SetTrigger(IsAttack);
        f.Engine.Tick(Frame);
        Assert.True(a.IsPlaying("Attack"));
        // `GetBool` on a trigger tells whether it is still waiting to be used.
        Assert.False(a.GetBool(IsAttack));

        // Attack ends after 0.5 s and returns to Idle; with the trigger used up it does not restart.
        f.Run(0.6f);
        Assert.True(a.IsPlaying("Idle"));
        // The second wait would expose a late restart: the any-state transition applies in Idle
        // too and would take a trigger that was still set.
        f.Run(0.5f);
        Assert.True(a.IsPlaying("Idle"));
    }

    [Fact]
    public void A_trigger_no_transition_can_use_stays_set_until_one_can_or_it_is_reset()
    {
        using var f = new AnimationFixture();
        var a = f.Animate(f.Rig(), AttackController());
        a.SetTrigger("IsAttack");
        f.Engine.Tick(Frame);

        // Only Idle reads "IsScream": set during the attack, it waits and fires once Idle is back.
        a.SetTrigger("IsScream");
        // 0.2 s of the 0.5 s attack, so the exit has not come yet.
        f.Run(0.2f);
        Assert.True(a.IsPlaying("Attack"));
        Assert.True(a.GetBool("IsScream"));
        // About 0.6 s in total: the attack ends near 0.5 s, Idle takes the waiting trigger, and
        // the 0.5 s scream is still running when checked.
        f.Run(0.4f);
        Assert.True(a.IsPlaying("Scream"));
        Assert.False(a.GetBool("IsScream"));

        f.Run(0.6f);
        Assert.True(a.IsPlaying("Idle"));
        a.SetTrigger("IsScream");
        // The reset comes before any tick, so Idle never gets to see the trigger.
        a.ResetTrigger("IsScream");
        f.Run(0.2f);
        Assert.True(a.IsPlaying("Idle"));
    }

    [Fact]
    public void Any_state_transitions_do_not_restart_the_state_they_lead_to_unless_allowed()
    {
        using var f = new AnimationFixture();
        var a = f.Animate(f.Rig(), AttackController());
        a.SetTrigger(IsAttack);
        f.Run(0.2f);
        // About 0.4, from 0.2 s of a 0.5 s clip. A restart would drop it to nearly zero, which the
        // comparison below would catch.
        float before = a.GetCurrentStateInfo().NormalizedTime;
        a.SetTrigger(IsAttack);
        f.Engine.Tick(Frame);
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > before, "the attack restarted");
        // The second trigger waits; back in Idle it starts the attack again.
        f.Run(0.4f);
        // About 0.6 s have passed since the first attack began and it lasts 0.5 s, so only a
        // second start explains this state.
        Assert.True(a.IsPlaying("Attack"));
    }

    /// <summary>
    /// A row holds a label, the parameter change to make from Idle, and the state expected one tick
    /// later.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> Conditions => new()
    {
        { "float above threshold", a => a.SetFloat("Forward", 0.5f), "Walk" },
        { "float at threshold is not above it", a => a.SetFloat("Forward", 0.1f), "Idle" },
        { "bool true", a => a.SetBool("IsSit", true), "Sit" },
        { "bool false keeps idle", a => a.SetBool("IsSit", false), "Idle" },
        { "int equals", a => a.SetInteger("Mode", 2), "Special" },
        { "int other value", a => a.SetInteger("Mode", 3), "Idle" },
        { "first matching transition wins", a => { a.SetBool("IsSit", true); a.SetFloat("Forward", 1f); }, "Walk" },
    };

    /// <summary>
    /// Starts from Idle, applies the row's change and allows one tick. The greater-than test is
    /// strict: 0.1 against a threshold of 0.1 stays in Idle.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void Parameter_conditions_choose_the_transition(string _, Action<Animator> set, string expected)
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddFloat("Forward").AddBool("IsSit").AddInt("Mode");
        var idle = c.AddState("Idle", Hold("idle", 0f));
        var walk = c.AddState("Walk", Hold("walk", 1f));
        var sit = c.AddState("Sit", Hold("sit", 2f));
        var special = c.AddState("Special", Hold("special", 3f));
        // The order of these three calls matters. With `IsSit` true and `Forward` at 1, both Walk
        // and Sit qualify, and Walk wins because it was added first.
        idle.AddTransition(walk).WhenGreater("Forward", 0.1f).WithDuration(0f);
        idle.AddTransition(sit).WhenTrue("IsSit").WithDuration(0f);
        idle.AddTransition(special).WhenEquals("Mode", 2).WithDuration(0f);
        var a = f.Animate(f.Rig(), c);
        f.Engine.Tick(Frame);

        set(a);
        f.Engine.Tick(Frame);
        Assert.Equal(expected, a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Conditions_lead_back_when_the_parameter_changes_back()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddFloat("Forward").AddBool("IsSit");
        var idle = c.AddState("Idle", Hold("idle", 0f));
        var walk = c.AddState("Walk", Hold("walk", 1f));
        var sit = c.AddState("Sit", Hold("sit", 2f));
        // The blend takes 0.1 s, so the 0.3 s runs below leave time for it to finish before the
        // state is read.
        idle.AddTransition(walk).WhenGreater("Forward", 0.1f).WithDuration(0.1f);
        walk.AddTransition(idle).WhenLess("Forward", 0.1f).WithDuration(0.1f);
        idle.AddTransition(sit).WhenTrue("IsSit").WithDuration(0f);
        sit.AddTransition(idle).WhenFalse("IsSit").WithDuration(0f);
        var a = f.Animate(f.Rig(), c);

        a.SetFloat("Forward", 1f);
        f.Run(0.3f);
        Assert.True(a.IsPlaying("Walk"));
        a.SetFloat("Forward", 0f);
        f.Run(0.3f);
        Assert.True(a.IsPlaying("Idle"));
        a.SetBool("IsSit", true);
        // The transitions to and from Sit have no duration, so single ticks suffice here.
        f.Engine.Tick(Frame);
        Assert.True(a.IsPlaying("Sit"));
        a.SetBool("IsSit", false);
        f.Engine.Tick(Frame);
        Assert.True(a.IsPlaying("Idle"));
    }

    [Fact]
    public void Exit_time_below_one_on_a_looping_state_waits_for_that_point_of_the_loop()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddBool("Go");
        // A loop of 1 s makes seconds and loops the same number, which the times below rely on.
        var idle = c.AddState("Idle", Hold("idle", 0f, 1f));
        var next = c.AddState("Next", Hold("next", 1f));
        // Condition and exit time must both be met: passing 0.5 while `Go` is false does not leave
        // the state, and neither does `Go` alone between two such points.
        idle.AddTransition(next).WhenTrue("Go").WithExitTime(0.5f).WithDuration(0f);
        var a = f.Animate(f.Rig(), c);

        f.Run(0.6f);          // past 0.5 of the first loop with Go still false
        a.SetBool("Go", true);
        f.Run(0.5f);          // at 1.1 loops: not yet at the next 0.5 point
        Assert.True(a.IsPlaying("Idle"));
        f.Run(0.5f);          // crosses 1.5
        Assert.True(a.IsPlaying("Next"));
    }

    [Fact]
    public void Play_jumps_to_the_state_and_its_pose_at_once()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var c = new AnimatorController();
        c.AddState("Idle", Hold("idle", 0f));
        // Holds Z at 5 for 2 s without looping; the checks below use both numbers.
        c.AddState("Hang", Hold("hang", 5f, 2f, loop: false));
        var a = f.Animate(rig, c);
        f.Run(0.5f);

        a.Play("Hang");
        // Read before any tick, so the state change must come from `Play` itself; the pose is
        // checked after the next tick.
        Assert.True(a.IsPlaying("Hang"));
        f.Engine.Tick(Frame);
        Assert.Equal(5f, Part(rig, "Body").LocalPosition.Z, 4);
        Assert.False(a.IsInTransition);
        // The new state starts at zero and advances by this one frame, divided by the clip's 2 s.
        Assert.Equal(Frame / 2f, a.GetCurrentStateInfo().NormalizedTime, 4);

        // The second argument is a fraction of the clip, not seconds: 0.5 means 1 s into this 2 s
        // clip.
        a.Play("Hang", 0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_time_pose_events_and_transitions_and_unscaled_mode_ignores_it()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var clip = new AnimationClip("move", 1f, loop: true);
        // Z moves at a steady rate, so any time that slipped through the freeze would show in the
        // pose.
        clip.Position("Body").Add(0f, new(0, 0, 0), KeyInterpolation.Linear).Add(1f, new(0, 0, 1), KeyInterpolation.Linear);
        clip.AddEvent(0.5f, "Step");
        var c = new AnimatorController().AddTrigger("Go");
        var move = c.AddState("Move", clip);
        move.AddTransition(c.AddState("Other", Hold("other", 9f))).WhenTrigger("Go").WithDuration(0f);
        var a = f.Animate(rig, c);
        var receiver = rig.AddComponent<EventReceiver>();
        // Stops at 0.25, short of the event at 0.5, so the event is still to come when time
        // freezes.
        f.Run(0.25f);

        var info = a.GetCurrentStateInfo();
        var pose = Part(rig, "Body").LocalPosition;
        f.Engine.Time.TimeScale = 0f;
        // Would lead to Other on a running animator; staying in Move shows that transitions are
        // frozen too.
        a.SetTrigger("Go");
        f.Run(1f);
        Assert.Equal(info.NormalizedTime, a.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(pose, Part(rig, "Body").LocalPosition);
        Assert.True(a.IsPlaying("Move"));
        Assert.Equal(0, receiver.Count("Step"));

        // The trigger is still waiting. Left set, it would move the animator to Other once time
        // runs again and spoil the checks on Move.
        a.ResetTrigger("Go");
        a.UpdateMode = AnimatorUpdateMode.Unscaled;
        f.Run(0.5f);
        // Time scale is still zero, yet playback goes from 0.25 to about 0.75. That passes the
        // event at 0.5 once and stays inside the first loop; 0.45 instead of 0.5 leaves room for
        // frame steps.
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > info.NormalizedTime + 0.45f);
        Assert.Equal(1, receiver.Count("Step"));
    }

    [Fact]
    public void Speed_zero_holds_the_pose_and_speed_scales_playback()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController();
        c.AddState("Loop", Hold("loop", 0f, 2f));
        var a = f.Animate(f.Rig(), c);
        a.Speed = 2f;
        f.Run(0.5f);
        // 0.5 s at double speed plays 1 s of the 2 s clip, which is half of it.
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);
        a.Speed = 0f;
        f.Run(0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);
        a.Speed = -1f; // refused
        // A refused speed leaves the previous value, here zero, in place and logs an error.
        Assert.Equal(0f, a.Speed);
        Assert.NotEmpty(f.Log.Errors);
    }

    [Fact]
    public void Enabling_again_restarts_the_default_state_but_keeps_parameters()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddFloat("Forward");
        var idle = c.AddState("Idle", Hold("idle", 0f));
        c.AddState("Attack", Hold("attack", 1f, 1f, loop: false));
        var a = f.Animate(f.Rig(), c);
        a.SetFloat("Forward", 0.7f);
        a.Play("Attack");
        f.Run(0.3f);

        a.Enabled = false;
        f.Run(0.3f);
        a.Enabled = true;
        // Checked without a tick: enabling itself resets the state and its time, while `Forward`
        // keeps 0.7.
        Assert.True(a.IsPlaying("Idle"));
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0.7f, a.GetFloat("Forward"));

        // Played while disabled: that state is kept for the enable (enable-then-play and play-then-enable agree).
        a.Enabled = false;
        a.Play("Attack");
        a.Enabled = true;
        Assert.True(a.IsPlaying("Attack"));

        a.KeepStateOnDisable = true;
        a.Play("Attack");
        f.Run(0.3f);
        a.Enabled = false;
        // With `KeepStateOnDisable` set, the same off and on leaves Attack current, where the
        // first part of the test went back to Idle.
        a.Enabled = true;
        Assert.True(a.IsPlaying("Attack"));
    }

    [Fact]
    public void Hash_and_name_calls_address_the_same_parameter()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddFloat("Forward").AddInt("Mode").AddBool("OnGround");
        // A state may have no clip; parameters can be set and read all the same.
        c.AddState("Idle", null);
        var a = f.Animate(f.Rig(), c);
        a.SetFloat(Animator.StringToHash("Forward"), 0.25f);
        a.SetInteger("Mode", 4);
        a.SetBool(Animator.StringToHash("OnGround"), true);
        Assert.Equal(0.25f, a.GetFloat("Forward"));
        Assert.Equal(4, a.GetInteger(Animator.StringToHash("Mode")));
        Assert.True(a.GetBool("OnGround"));
        Assert.NotEqual(Animator.StringToHash("IsSit"), Animator.StringToHash("IsShake"));
        Assert.Equal(0, Animator.StringToHash(""));
    }

    [Fact]
    public void Bad_names_and_types_are_logged_once_and_change_nothing()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddFloat("Forward");
        c.AddState("Idle", null);
        var a = f.Animate(f.Rig(), c);
        // Repeating the same mistake adds only one log entry, so a call made every frame does not
        // flood the log.
        for (int i = 0; i < 3; i++) a.SetBool("Missing", true);
        a.SetBool("Forward", true);   // wrong type
        a.SetFloat("Forward", float.NaN);
        a.Play("Nowhere");
        Assert.False(a.GetBool("Missing"));
        Assert.Equal(0f, a.GetFloat("Forward"));
        Assert.True(a.IsPlaying("Idle"));
        // One entry for the missing parameter despite three sets and a read, then one each for the
        // wrong type, the NaN and the unknown state.
        Assert.Equal(4, f.Log.Errors.Count);

        // Made after the count above, so whatever it logs does not affect that number.
        var empty = f.Rig("Empty").AddComponent<Animator>();
        empty.SetTrigger("IsAttack");
        f.Engine.Tick(Frame); // no controller: nothing to do, no crash
    }

    [Fact]
    public void Transitions_that_could_never_be_read_correctly_are_refused_when_compiled()
    {
        using var f = new AnimationFixture();
        var c = new AnimatorController().AddFloat("Forward").AddTrigger("Go");
        var idle = c.AddState("Idle", Hold("idle", 0f));
        var walk = c.AddState("Walk", Hold("walk", 1f));
        idle.AddTransition(walk);                                   // no condition, no exit time
        idle.AddTransition(walk).WhenTrue("Forward");               // bool test on a float
        idle.AddTransition(walk).WhenTrigger("Unknown");            // unknown parameter
        var a = f.Animate(f.Rig(), c);
        // Had the first transition been kept, nothing would hold it back and Idle would be left
        // during this run.
        f.Run(0.2f);
        Assert.True(a.IsPlaying("Idle"));
        // One error for each refused transition; the controller itself still runs with its default
        // state.
        Assert.Equal(3, f.Log.Errors.Count);
    }
}
