/*
 * Exercises tween sequences: how items are placed on a shared timeline, and what looping, killing,
 * nesting and the loss of a target do to the children. Each test builds a sequence from transforms
 * of a TweenRig, advances the rig by seconds or frames, and then checks positions, callback order
 * and active state. Durations are known when the sequence is built, but a child's start value is
 * read only when its turn comes. Items must therefore be added before the first frame plays, and
 * assertions depend on the time played so far.
 */
using System.Numerics;
using Hollowlight.Engine.Tweening;

namespace Hollowlight.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_tweens_play_one_after_another_and_each_starts_from_where_the_last_left_off()
    {
        using var rig = new TweenRig();
        var panel = rig.NewTransform("Panel");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(panel.DoLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(panel.DoLocalMove(new Vector3(1f, 1f, 0f), 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1f, seq.Duration, 5);

        rig.Play(0.5f);
        // At 0.5 s the first tween has just ended and the second has not moved Y yet.
        Assert.Equal(new Vector3(1f, 0f, 0f), panel.LocalPosition);
        rig.Play(0.2f);
        Assert.Equal(1f, panel.LocalPosition.X, 5); // the second tween's start is read at 0.5 s, not at build time
        // 0.2 s into a linear 0.5 s tween is 0.2 / 0.5 = 0.4 of the way.
        Assert.Equal(0.4f, panel.LocalPosition.Y, 4);
        rig.Play(0.3f);
        Assert.Equal(new Vector3(1f, 1f, 0f), panel.LocalPosition);
        Assert.Equal(new[] { "done" }, log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Join_plays_with_the_previous_item_and_intervals_and_callbacks_sit_on_the_timeline()
    {
        using var rig = new TweenRig();
        var hud = rig.NewTransform("Hud");
        float alpha = 0f;
        var log = new List<(string What, float At)>();
        float Now() => rig.Engine.Time.Time;
        // Timeline: the scale runs from 0 to 0.4 s, and the joined fade starts with it and ends at
        // 0.2 s. The interval follows the longer of the two, from 0.4 to 0.9 s, and the fade out
        // runs from 0.9 to 1.2 s. InsertCallback takes an absolute time, so "early" belongs at 0.1
        // s although it is added last.
        Tween.Sequence()
            .AppendCallback(() => log.Add(("begin", Now())))
            .Append(hud.DoScale(2f, 0.4f))
            .Join(Tween.To(() => alpha, v => alpha = v, 1f, 0.2f).OnComplete(() => log.Add(("faded in", Now()))))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("hold over", Now())))
            .Append(Tween.To(() => alpha, v => alpha = v, 0f, 0.3f))
            .InsertCallback(0.1f, () => log.Add(("early", Now())))
            .OnComplete(() => log.Add(("end", Now())));

        rig.Play(1.3f);
        Assert.Equal(["begin", "early", "faded in", "hold over", "end"], log.Select(l => l.What));
        // These are the times of the frames in which the callbacks ran, not their timeline
        // positions: "begin" sits at 0 but runs in the first frame, at 0.1 s, just ahead of
        // "early".
        Assert.Equal([0.1f, 0.1f, 0.2f, 0.9f, 1.2f], log.Select(l => MathF.Round(l.At, 2)));
        Assert.Equal(new Vector3(2f), hud.LocalScale);
        Assert.Equal(0f, alpha);
    }

    /// <summary>
    /// The callback sits at the start and runs on forward passes only. Restart with 3 loops gives 3
    /// calls and ends at 2; Yoyo with 2 goes out and back, giving 1 call and ending at 0; Yoyo with
    /// 3 ends on a forward pass, giving 2 calls and an end at 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 2f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0f, 1)]
    [InlineData(LoopType.Yoyo, 3, 2f, 2)]
    public void Looping_sequences_rewind_or_reverse_their_children(LoopType type, int loops, float expectedX, int expectedCallbacks)
    {
        using var rig = new TweenRig();
        var lift = rig.NewTransform("Lift");
        int callbacks = 0, completions = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => callbacks++)
            .Append(lift.DoLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(lift.DoLocalMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(loops, type)
            .OnComplete(() => completions++);
        var xs = new List<float>();
        seq.OnUpdate(() => xs.Add(lift.LocalPosition.X));

        // One pass lasts 1 s, which is 10 frames of 0.1 s.
        rig.Frames(10 * loops);
        Assert.False(seq.IsActive);
        Assert.Equal(expectedX, lift.LocalPosition.X);
        // OnComplete belongs to the whole run, not to each pass.
        Assert.Equal(1, completions);
        Assert.Equal(expectedCallbacks, callbacks);
        // Frame 13 is 0.3 s into the second pass.
        Assert.Equal(type == LoopType.Restart ? 0.6f : 1.4f, xs[12], 4);
        Assert.All(xs, x => Assert.InRange(x, -1e-4f, 2f + 1e-4f));
    }

    [Fact]
    public void Killing_a_sequence_with_complete_lands_every_child_on_its_end()
    {
        using var rig = new TweenRig();
        var door = rig.NewTransform("Door");
        var handle = rig.NewTransform("Handle");
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(handle.DoLocalRotate(new Vector3(0f, 0f, -40f), 0.3f))
            .Append(door.DoLocalRotate(new Vector3(0f, 95f, 0f), 1f).OnComplete(() => log.Add("door open")))
            .AppendCallback(() => log.Add("creak"))
            .OnComplete(() => log.Add("done"));
        // At 0.2 s the handle is still turning and the door, due at 0.3 s, has not started, so
        // completing must finish one child and run the other from scratch.
        rig.Play(0.2f);
        seq.Kill(complete: true);
        RotationAssert.Near(Quaternions.Euler(0f, 0f, -40f), handle.LocalRotation);
        RotationAssert.Near(Quaternions.Euler(0f, 95f, 0f), door.LocalRotation);
        // Completion keeps timeline order: the door's own callback, then the appended one, then
        // the sequence's.
        Assert.Equal(["door open", "creak", "done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_quietly_ends_its_children_and_frees_them_for_reuse()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        var child = t.DoLocalMoveY(5f, 1f);
        var seq = Tween.Sequence().Append(child).SetDelay(0.2f);
        // After the 0.2 s delay the child has played 0.4 s of its 1 s, so the kill catches it
        // midway.
        rig.Play(0.6f);
        float y = t.LocalPosition.Y;
        // Without complete, the target stays where it is instead of jumping to 5.
        seq.Kill();
        Assert.False(child.IsActive);
        rig.Play(1f);
        Assert.Equal(y, t.LocalPosition.Y);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        // The two pooled objects are the child and the sequence itself.
        Assert.Equal(2, rig.Tweens.PooledCount);
    }

    [Fact]
    public void A_child_whose_target_is_destroyed_drops_out_while_the_rest_plays_on()
    {
        using var rig = new TweenRig();
        var icon = rig.NewTransform("Icon");
        var frame = rig.NewTransform("Frame");
        bool done = false;
        Tween.Sequence()
            .Append(icon.DoScale(3f, 1f))
            .Join(frame.DoLocalMoveX(4f, 1f))
            .OnComplete(() => done = true);
        rig.Play(0.3f);
        // Destroys the target mid-tween; the scale tween must not touch it on later frames.
        EngineObject.DestroyImmediate(icon.GameObject);
        rig.Play(1f);
        // The sequence still reaches its end and reports completion, though one child never
        // finished.
        Assert.True(done);
        Assert.Equal(4f, frame.LocalPosition.X);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_sequence_refuses_items_once_playing_and_tweens_already_in_another_sequence()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        var move = t.DoLocalMoveX(1f, 0.5f);
        var first = Tween.Sequence().Append(move);
        // The tween already belongs to the first sequence, so this append is refused and the
        // second sequence stays empty, with duration 0.
        var second = Tween.Sequence().Append(move);
        Assert.Equal(0f, second.Duration);
        // One frame is enough for the first sequence to count as playing, which closes it to new
        // items.
        rig.Frames(1);
        first.AppendInterval(3f);
        Assert.Equal(0.5f, first.Duration, 5);
        // One error for each refusal; neither throws, and the first sequence goes on unharmed.
        Assert.Equal(2, rig.Errors.Count);
        rig.Play(0.5f);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void Sequences_nest_and_an_unscaled_sequence_plays_while_the_game_is_paused()
    {
        using var rig = new TweenRig();
        var a = rig.NewTransform("A");
        var b = rig.NewTransform("B");
        var inner = Tween.Sequence()
            .Append(a.DoLocalMoveX(1f, 0.3f))
            .Append(b.DoLocalMoveX(1f, 0.3f));
        var outer = Tween.Sequence()
            .AppendInterval(0.2f)
            .Append(inner)
            .Append(a.DoLocalMoveX(0f, 0.2f))
            .SetUpdate(unscaled: true);
        // 0.2 s interval + 0.6 s nested sequence + 0.2 s move back = 1 s.
        Assert.Equal(1f, outer.Duration, 5);
        // Only the outer sequence is set to unscaled time; the nested one and its tweens must
        // follow it although scaled time stands still.
        rig.Engine.Time.TimeScale = 0f;
        rig.Play(0.8f);
        // At 0.8 s the nested sequence has just ended (0.2 + 0.6) and the move back to 0 has not
        // begun.
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        rig.Play(0.2f);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Killing_one_child_leaves_the_rest_of_the_sequence_playing()
    {
        using var rig = new TweenRig();
        var a = rig.NewTransform("A");
        var b = rig.NewTransform("B");
        var stopped = a.DoLocalMoveX(1f, 1f);
        bool done = false;
        var seq = Tween.Sequence().Append(stopped).Join(b.DoLocalMoveX(1f, 1f)).OnComplete(() => done = true);
        rig.Play(0.3f);
        // Recorded rather than computed, since the tween uses the default ease.
        float aAt = a.LocalPosition.X;
        stopped.Kill(complete: true); // inside a sequence this only removes it
        Assert.False(stopped.IsActive);
        Assert.True(seq.IsActive);
        rig.Play(1f);
        // Neither the kill nor the later frames moved it: complete: true does not send a
        // sequence's child to its end value.
        Assert.Equal(aAt, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.True(done);
    }
}
