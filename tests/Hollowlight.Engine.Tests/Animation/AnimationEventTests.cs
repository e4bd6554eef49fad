/*
 * Checks when animation events call methods on a rig's behaviours: once per pass of the clip, also
 * when a long frame jumps over them, and only from the state being entered during a fade. Most
 * tests go through Setup, which puts an EventReceiver and a one-state animator on a rig; the test
 * then advances the engine and reads the recorded calls.
 */
using Hollowlight.Engine.Animation;
using static Hollowlight.Engine.Tests.Animation.AnimationFixture;

namespace Hollowlight.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// The state 'S' is the controller's only one, and it plays without a call to Play.
    /// </summary>
    private static (Animator Animator, EventReceiver Receiver) Setup(AnimationFixture f, AnimationClip clip)
    {
        var rig = f.Rig();
        var receiver = rig.AddComponent<EventReceiver>();
        var ctrl = new AnimatorController();
        ctrl.AddState("S", clip);
        return (f.Animate(rig, ctrl), receiver);
    }

    [Fact]
    public void An_event_calls_its_method_at_its_time_once_per_loop()
    {
        using var f = new AnimationFixture();
        var clip = Hold("walk", 0f, 1f).AddEvent(0.5f, "Step");
        var (_, receiver) = Setup(f, clip);

        f.Run(0.45f);
        Assert.Empty(receiver.Calls);
        f.Run(0.1f);
        var call = Assert.Single(receiver.Calls);
        // The recorded time is that of the frame which passed the event, so it may be up to one
        // frame late; the small extra absorbs float error.
        Assert.InRange(call.Time, 0.5f, 0.5f + Frame + 1e-4f);
        f.Run(2f);
        // About 2.55 s have run by now, which passes the event at 0.5, 1.5 and 2.5.
        Assert.Equal(3, receiver.Count("Step"));
    }

    [Theory]
    [InlineData(1f, 1)]   // a 0.3 s frame over the event
    [InlineData(10f, 3)]  // at speed 10 one 0.3 s frame spans three loops
    public void A_long_frame_that_jumps_over_the_event_still_fires_it_once_per_pass(float speed, int expected)
    {
        using var f = new AnimationFixture();
        var clip = Hold("walk", 0f, 1f).AddEvent(0.5f, "Step");
        var (anim, receiver) = Setup(f, clip);
        f.Run(0.4f);
        anim.Speed = speed;
        // From 0.4 s, speed 1 moves the clip to 0.7 and passes 0.5 once; speed 10 moves it 3 s to
        // 3.4 and passes 0.5, 1.5 and 2.5.
        f.Engine.Tick(0.3f);
        Assert.Equal(expected, receiver.Count("Step"));
    }

    [Fact]
    public void A_non_looping_clip_fires_once_and_not_again_while_it_holds()
    {
        using var f = new AnimationFixture();
        // The events sit at the very start, inside and at the very end of the clip, so both
        // boundaries are covered.
        var clip = Hold("attack", 0f, 0.5f, loop: false).AddEvent(0f, "Ring").AddEvent(0.3f, "Hit").AddEvent(0.5f, "Step");
        var (anim, receiver) = Setup(f, clip);
        f.Run(2f);
        Assert.Equal(["Ring", "Hit", "Step"], receiver.Calls.Select(c => c.Method));

        anim.Play("S"); // entering again passes them again, the one at 0 included
        f.Run(1f);
        Assert.Equal(2, receiver.Count("Ring"));
        Assert.Equal(2, receiver.Count("Hit"));
    }

    [Fact]
    public void Events_reach_every_behaviour_of_the_object_and_a_missing_receiver_is_reported_once()
    {
        using var f = new AnimationFixture();
        var clip = Hold("loop", 0f, 0.5f).AddEvent(0.25f, "Step").AddEvent(0.3f, "Nobody");
        var (anim, first) = Setup(f, clip);
        var second = anim.GameObject.AddComponent<EventReceiver>();
        // In 1.1 s the 0.5 s clip passes 'Step' at 0.25 and 0.75. 'Nobody' is passed twice as
        // well, yet must be logged only once.
        f.Run(1.1f);
        Assert.Equal(2, first.Count("Step"));
        Assert.Equal(2, second.Count("Step"));
        Assert.Single(f.Log.Warnings, w => w.Message.Contains("Nobody"));
    }

    [Fact]
    public void Only_the_state_being_entered_fires_events_during_a_fade()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var receiver = rig.AddComponent<EventReceiver>();
        var ctrl = new AnimatorController();
        ctrl.AddState("Walk", Hold("walk", 0f, 0.5f).AddEvent(0.1f, "Step"));
        ctrl.AddState("Attack", Hold("attack", 1f, 1f, loop: false).AddEvent(0.2f, "Hit"));
        var anim = f.Animate(rig, ctrl);
        f.Run(0.05f);
        anim.CrossFade("Attack", 0.5f);
        // Walk would pass its event at 0.1 s during this run, but it is the state being left. The
        // 0.5 s fade is still going when the checks are made.
        f.Run(0.4f);
        Assert.Equal(0, receiver.Count("Step"));
        Assert.Equal(1, receiver.Count("Hit"));
    }
}
