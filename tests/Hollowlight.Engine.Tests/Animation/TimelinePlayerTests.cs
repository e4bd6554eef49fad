/*
 * Checks a timeline player that moves transforms, switches objects on and off, and fires markers
 * as its playhead advances. Tests add tracks and markers, call `Play` and run the engine, or set
 * `Time` directly, which evaluates the tracks at once without playing. The length follows from the
 * content unless `Duration` is set. Several tests depend on the order within a frame or on which
 * markers the playhead has already passed.
 */
using System.Numerics;
using Hollowlight.Engine.Animation;
using static Hollowlight.Engine.Tests.Animation.AnimationFixture;

namespace Hollowlight.Engine.Tests.Animation;

public sealed class TimelinePlayerTests
{
    /// <summary>
    /// The object is created without naming an engine, yet the fixture's engine ticks it, so a
    /// fixture must exist first; the parameter makes callers have one.
    /// </summary>
    private static TimelinePlayer Director(AnimationFixture f) => new GameObject("Director").AddComponent<TimelinePlayer>();

    /// <summary>
    /// Both modes can share the expected values because the check falls at the middle, where the
    /// smooth ease also gives one half: 3 × 0.25 − 2 × 0.125.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear)]
    [InlineData(KeyInterpolation.Smooth)]
    public void A_transform_track_puts_its_target_on_the_keyed_path(KeyInterpolation mode)
    {
        using var f = new AnimationFixture();
        var cam = new GameObject("Camera");
        var player = Director(f);
        player.AddTransformTrack(cam.Transform)
            .PositionKey(0f, Vector3.Zero, mode).PositionKey(2f, new Vector3(4f, 0f, 0f), mode)
            .EulerKey(0f, Vector3.Zero, mode).EulerKey(2f, new Vector3(0f, 90f, 0f), mode);
        // Never set here: it comes from the last key, at 2 s.
        Assert.Equal(2f, player.Duration);

        player.Play();
        f.Run(1f);
        Assert.Equal(1f, player.Time, 4);
        Assert.Equal(2f, cam.Transform.LocalPosition.X, 3);
        Assert.True(Quaternions.Angle(cam.Transform.LocalRotation, Quaternions.Euler(0f, 45f, 0f)) < 0.1f);
    }

    [Fact]
    public void Setting_time_evaluates_at_once_and_world_tracks_place_in_world_space()
    {
        using var f = new AnimationFixture();
        var parent = new GameObject("Rig");
        // The offset tells the two spaces apart: writing the key as a local position would put the
        // camera at X = 10.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        var cam = new GameObject("Camera", parent.Transform);
        var player = Director(f);
        player.AddTransformTrack(cam.Transform, worldSpace: true)
            .PositionKey(0f, Vector3.Zero, KeyInterpolation.Linear).PositionKey(1f, new Vector3(0f, 2f, 0f), KeyInterpolation.Linear);

        player.Time = 0.5f;
        Assert.Equal(new Vector3(0f, 1f, 0f), cam.Transform.Position);
        Assert.False(player.IsPlaying);
        player.Time = 7f; // clamped to the end
        Assert.Equal(1f, player.Time);
    }

    [Fact]
    public void An_activation_track_shows_its_object_inside_the_window_only()
    {
        using var f = new AnimationFixture();
        var prop = new GameObject("Engine");
        var player = Director(f);
        player.AddActivationTrack(prop).Active(1f, 2f);
        // Extends the timeline past the window, so there is time left in which the object must be
        // hidden again.
        player.Duration = 3f;

        player.Play();
        // No tick has run yet, so `Play` itself evaluates the tracks at time zero.
        Assert.False(prop.ActiveSelf); // outside its window from the first evaluation
        f.Run(1.5f);
        Assert.True(prop.ActiveSelf);
        // The playhead is now at 2.5, beyond the window's end at 2.
        f.Run(1f);
        Assert.False(prop.ActiveSelf);
        player.Time = 1.2f;
        Assert.True(prop.ActiveSelf);
    }

    [Fact]
    public void Markers_fire_once_when_passed_even_by_a_long_frame()
    {
        using var f = new AnimationFixture();
        var target = new GameObject("Target").AddComponent<EventReceiver>();
        var player = Director(f);
        int callbacks = 0;
        // A marker at time zero must fire as well, although the playhead starts on it rather than
        // crossing it.
        player.AddMethodMarker(0f, target, "Ring").AddMethodMarker(1f, target, "Step").AddMarker(1.05f, () => callbacks++);
        player.Duration = 3f;

        player.Play();
        f.Engine.Tick(Frame);
        Assert.Equal(1, target.Count("Ring"));
        f.Run(0.9f);
        // One step from a little over 0.9 to past 1.2 jumps across both remaining markers, and
        // neither may be lost.
        f.Engine.Tick(0.3f);
        Assert.Equal(1, target.Count("Step"));
        Assert.Equal(1, callbacks);
        f.Run(3f);
        Assert.Equal(1, target.Count("Step"));
        Assert.Equal(1, target.Count("Ring"));

        // Rewinding before a marker arms it again; jumping past one counts it as passed.
        player.Time = 1.02f;
        player.Play(); // from the playhead that was set
        f.Run(0.2f);
        // Starting at 1.02 leaves the marker at 1 behind and the one at 1.05 ahead, so only the
        // callback count goes up.
        Assert.Equal(1, target.Count("Step"));
        Assert.Equal(2, callbacks);
        Assert.Equal(1.22f, player.Time, 2);
    }

    [Fact]
    public void Completion_is_raised_once_at_the_end_and_stop_raises_only_stopped()
    {
        using var f = new AnimationFixture();
        var player = Director(f);
        player.AddTransformTrack(new GameObject("Cam").Transform).PositionKey(0f, Vector3.Zero).PositionKey(1f, Vector3.One);
        int completed = 0, stopped = 0;
        player.Completed.AddListener(() => completed++);
        player.Stopped.AddListener(() => stopped++);

        player.Play();
        f.Run(2f);
        // Reaching the end raises both events, and the playhead stays at the end.
        Assert.Equal((1, 1), (completed, stopped));
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.Time);

        player.Play(); // finished: plays again from the start
        f.Run(0.5f);
        player.Stop();
        // Stopping halfway adds to `Stopped` alone and rewinds to zero.
        Assert.Equal((1, 2), (completed, stopped));
        Assert.Equal(0f, player.Time);
        // Longer than the timeline, so a player that had kept running would complete here.
        f.Run(2f);
        Assert.Equal((1, 2), (completed, stopped));
    }

    [Fact]
    public void Pause_holds_the_playhead_time_scale_zero_freezes_it_and_unscaled_playback_ignores_that()
    {
        using var f = new AnimationFixture();
        var player = Director(f);
        player.Duration = 10f;
        player.Play();
        f.Run(1f);
        player.Pause();
        f.Run(1f);
        Assert.Equal(1f, player.Time, 3);
        // After a pause, `Play` goes on from 1 s instead of starting over.
        player.Play();
        f.Engine.Time.TimeScale = 0f;
        f.Run(1f);
        Assert.Equal(1f, player.Time, 3);
        player.UseUnscaledTime = true;
        f.Run(1f);
        // Only the last second counts: 1 s was held through the pause and the zero time scale.
        Assert.Equal(2f, player.Time, 3);
    }

    [Fact]
    public void An_animator_marker_is_seen_by_the_animator_in_the_same_frame()
    {
        using var f = new AnimationFixture();
        var rig = f.Rig();
        var ctrl = new AnimatorController().AddTrigger("IsWakeUp");
        var lying = ctrl.AddState("Lying", Hold("lying", 0f));
        lying.AddTransition(ctrl.AddState("WakeUp", Hold("wake", 1f, 1f, false))).WhenTrigger("IsWakeUp").WithDuration(0f);
        var anim = f.Animate(rig, ctrl);
        var player = Director(f);
        player.AddAnimatorTrigger(0.5f, anim, "IsWakeUp").AddAnimatorPlay(2f, anim, "Lying");
        player.Play();

        // Ends about when the marker at 0.5 fires. State and pose must both have changed already,
        // which needs the timeline to run before the animator within a frame.
        f.Run(0.5f);
        Assert.True(anim.IsPlaying("WakeUp"));
        Assert.Equal(1f, Part(rig, "Body").LocalPosition.Z);
        // Brings the playhead to 2.1. WakeUp has no transition out, so only the marker at 2 can
        // lead back to Lying.
        f.Run(1.6f);
        Assert.True(anim.IsPlaying("Lying"));
    }

    [Fact]
    public void A_marker_to_a_missing_method_is_logged_and_a_throwing_one_does_not_stop_the_others()
    {
        using var f = new AnimationFixture();
        var target = new GameObject("Target").AddComponent<EventReceiver>();
        var player = Director(f);
        player.AddMethodMarker(0.1f, target, "NoSuchMethod");
        player.AddMarker(0.2f, () => throw new InvalidOperationException("boom"));
        player.AddMethodMarker(0.3f, target, "Ring");
        player.Play();
        f.Run(1f);
        Assert.Equal(1, target.Count("Ring"));
        // One error for the missing method and one for the exception; the marker after them still
        // rang.
        Assert.Equal(2, f.Log.Errors.Count);
    }
}
