/*
 * Checks tweens from the outside: each test builds a TweenRig, starts tweens on transforms or on
 * captured locals, steps the engine, and then looks at values, handles or the log. Apart from the
 * frame-rate test, expected results come from counting frames of 0.1 s, so a 0.5 s tween ends on
 * the fifth. One theory runs through a table of tween kinds, and the other tests take one matter
 * each, such as delays, loops, kills, shakes, dead targets, bad input and pooling. Handles are
 * often kept after their tween has ended, because a dead handle must do nothing.
 */
using System.Numerics;
using Hollowlight.Engine.Tweening;

namespace Hollowlight.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Holds the values for kinds that tween through a getter and setter instead of a Transform. A
    /// new one is made per case, so one case's end value never becomes another's start.
    /// </summary>
    private sealed class Probe
    {
        public float F = 0.9f;
        public Vector2 V2 = new(0.9f, -0.3f);
        public Vector3 V3 = new(-0.3f, 0.9f, 1f);
        public Vector4 V4 = new(0.9f, 1f, -0.3f, 1f);
        public Quaternion Q = Quaternion.Identity;
    }

    /// <summary>
    /// Start launches the tween and Read fetches the value it drives. Values are boxed so that one
    /// test can compare floats, vectors and quaternions; Expected must have the same runtime type
    /// as what Read returns, or the equality check fails.
    /// </summary>
    private sealed record Kind(Func<Transform, Probe, Tween> Start, Func<Transform, Probe, object> Read, object Expected);

    // Start and end values are picked so that start + (end - start) misses end by an ulp in float arithmetic:
    // a tween that recomputes its last frame instead of writing the end value fails here.
    private static readonly Dictionary<string, Kind> s_kinds = new()
    {
        ["move"] = new((t, _) => t.DoMove(new Vector3(1.1f, -1.3f, 0.17f), 1f), (t, _) => t.Position, new Vector3(1.1f, -1.3f, 0.17f)),
        ["move x"] = new((t, _) => t.DoMoveX(1.1f, 1f), (t, _) => t.Position, new Vector3(1.1f, 0.9f, 1f)),
        ["move y"] = new((t, _) => t.DoMoveY(3.3f, 1f), (t, _) => t.Position, new Vector3(-0.3f, 3.3f, 1f)),
        ["move z"] = new((t, _) => t.DoMoveZ(0.17f, 1f), (t, _) => t.Position, new Vector3(-0.3f, 0.9f, 0.17f)),
        ["local move"] = new((t, _) => t.DoLocalMove(new Vector3(0.33f, -2.7f, -0.3f), 1f), (t, _) => t.LocalPosition, new Vector3(0.33f, -2.7f, -0.3f)),
        ["local move x"] = new((t, _) => t.DoLocalMoveX(0.11f, 1f), (t, _) => t.LocalPosition, new Vector3(0.11f, 0.9f, 1f)),
        ["local move y"] = new((t, _) => t.DoLocalMoveY(0.33f, 1f), (t, _) => t.LocalPosition, new Vector3(-0.3f, 0.33f, 1f)),
        ["local move z"] = new((t, _) => t.DoLocalMoveZ(0.33f, 1f), (t, _) => t.LocalPosition, new Vector3(-0.3f, 0.9f, 0.33f)),
        ["scale"] = new((t, _) => t.DoScale(new Vector3(0.33f, 0.17f, 0.11f), 1f), (t, _) => t.LocalScale, new Vector3(0.33f, 0.17f, 0.11f)),
        ["uniform scale"] = new((t, _) => t.DoScale(0.33f, 1f).SetEase(Ease.OutBack), (t, _) => t.LocalScale, new Vector3(0.33f)),
        ["rotate euler"] = new((t, _) => t.DoRotate(new Vector3(10f, 100f, 5f), 1f), (t, _) => t.Rotation, Quaternions.Euler(10f, 100f, 5f)),
        ["rotate quaternion"] = new((t, _) => t.DoRotate(Quaternions.Euler(0f, -70f, 0f), 1f), (t, _) => t.Rotation, Quaternions.Euler(0f, -70f, 0f)),
        ["local rotate"] = new((t, _) => t.DoLocalRotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.InOutSine), (t, _) => t.LocalRotation, Quaternions.Euler(0f, 90f, 0f)),
        ["local rotate beyond 360"] = new((t, _) => t.DoLocalRotate(new Vector3(0f, 300f, 0f), 1f, RotateMode.FastBeyond360), (t, _) => t.LocalRotation, Quaternions.Euler(0f, 300f, 0f)),
        ["local rotate quaternion"] = new((t, _) => t.DoLocalRotate(Quaternions.Euler(30f, 0f, 0f), 1f), (t, _) => t.LocalRotation, Quaternions.Euler(30f, 0f, 0f)),
        ["float"] = new((_, p) => Tween.To(() => p.F, v => p.F = v, 0.33f, 1f), (_, p) => p.F, 0.33f),
        ["vector2"] = new((_, p) => Tween.To(() => p.V2, v => p.V2 = v, new Vector2(-1.3f, 1.1f), 1f), (_, p) => p.V2, new Vector2(-1.3f, 1.1f)),
        ["vector3"] = new((_, p) => Tween.To(() => p.V3, v => p.V3 = v, new Vector3(0.33f, 3.3f, 0.17f), 1f), (_, p) => p.V3, new Vector3(0.33f, 3.3f, 0.17f)),
        ["colour"] = new((_, p) => Tween.To(() => p.V4, v => p.V4 = v, new Vector4(0.17f, 0.33f, 0.11f, 0.11f), 1f).SetEase(Ease.OutBounce), (_, p) => p.V4, new Vector4(0.17f, 0.33f, 0.11f, 0.11f)),
        ["quaternion"] = new((_, p) => Tween.To(() => p.Q, v => p.Q = v, Quaternions.Euler(0f, 45f, 10f), 1f), (_, p) => p.Q, Quaternions.Euler(0f, 45f, 10f)),
    };

    /// <summary>
    /// Hands out just the keys, because a string can be shown and told apart as a test case while a
    /// Kind full of delegates cannot. The test looks the Kind up again by name.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in s_kinds.Keys) data.Add(k);
        return data;
    }

    /// <summary>
    /// The single-axis kinds depend on this pose: "move x" expects (1.1, 0.9, 1), which is the new
    /// X with the Y and Z set here. Change the position and those expected values must change too.
    /// The thing has no parent, so its world and local values agree.
    /// </summary>
    private static Transform PlacedThing(TweenRig rig)
    {
        var t = rig.NewTransform();
        t.LocalPosition = new Vector3(-0.3f, 0.9f, 1f);
        t.LocalRotation = Quaternions.Euler(0f, 20f, 0f);
        return t;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_tween_moves_gradually_and_lands_exactly_on_its_end_value(string kindName)
    {
        var kind = s_kinds[kindName];
        using var rig = new TweenRig();
        var t = PlacedThing(rig);
        var probe = new Probe();
        var before = kind.Read(t, probe);
        bool completed = false;
        var tween = kind.Start(t, probe).OnComplete(() => completed = true);

        // Each kind in the table lasts 1 s, so five frames reach the middle and the next five the
        // end. A new entry needs the same duration.
        rig.Play(0.5f);
        var halfway = kind.Read(t, probe);
        Assert.NotEqual(before, halfway);
        Assert.NotEqual(kind.Expected, halfway);
        Assert.True(tween.IsActive);
        Assert.False(completed);

        rig.Play(0.5f);
        Assert.True(completed);
        Assert.False(tween.IsActive);
        var end = kind.Read(t, probe);
        // Rotations are compared by angle within a small tolerance; the other types must equal the
        // end value exactly.
        if (end is Quaternion q) RotationAssert.Near((Quaternion)kind.Expected, q);
        else Assert.Equal(kind.Expected, end);

        rig.Frames(3); // a finished tween writes nothing more
        Assert.Equal(end, kind.Read(t, probe));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The completion callback notes the frame number, and the watcher stores what LateUpdate saw
    /// under the same number. Were LateUpdate to run before the tweens, the entry for that frame
    /// would still hold the position from one step earlier.
    /// </summary>
    [Fact]
    public void Tweens_run_before_LateUpdate_so_cameras_see_the_final_value_in_the_finishing_frame()
    {
        using var rig = new TweenRig();
        var watcher = new GameObject("Camera").AddComponent<LateWatcher>();
        var door = rig.NewTransform("Door");
        watcher.Watched = door;
        // Stays at -1 if the callback never runs, which the first assertion catches before the
        // lookup.
        int completedFrame = -1;
        door.DoMove(new Vector3(0f, 3f, 0f), 0.5f).OnComplete(() => completedFrame = rig.Engine.Time.FrameCount);
        rig.Play(1f);
        Assert.True(completedFrame >= 0);
        Assert.Equal(new Vector3(0f, 3f, 0f), watcher.Seen[completedFrame]);
    }

    /// <summary>
    /// An empty component that serves as the target of a value tween, so that its destruction can
    /// be tested.
    /// </summary>
    private sealed class Lamp : Behaviour;

    private sealed class LateWatcher : Behaviour
    {
        public Transform? Watched;
        public Dictionary<int, Vector3> Seen { get; } = new();
        /// <summary>
        /// Watched has to be set before the first frame, as it is read here without a null check.
        /// </summary>
        protected override void LateUpdate() => Seen[GameEngine.Current.Time.FrameCount] = Watched!.Position;
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        // The timeline is 0.5 s of delay and then 1 s of movement, so the tween ends at 1.5 s. The
        // pause in the middle of the delay lets the test move the object before the start value is
        // read.
        var tween = t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        rig.Play(0.3f);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(4f, 0f, 0f); // moved by something else while the tween waits
        rig.Play(0.2f);
        Assert.True(tween.IsActive);
        rig.Play(0.5f);
        // From 4 the linear midpoint is 4 + (10 - 4) / 2 = 7; a start value read at creation would
        // give 5.
        Assert.Equal(7f, t.LocalPosition.X, 4); // halfway from 4, not from 0
        rig.Play(0.5f);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    /// <summary>
    /// Both timelines add up to one second: 0.5 + 0.5 for the tween, 0.25 + 0.75 for the sequence.
    /// After fps - 1 ticks both must still run, and the last tick must end both. Many of these
    /// steps have no exact float form, so summed time can fall a hair short of 1, and that must not
    /// cost an extra frame.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_tween_ends_on_the_frame_its_duration_says_at_any_frame_rate(int fps)
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        var tween = t.DoLocalMoveX(1f, 0.5f).SetDelay(0.5f);
        var seq = Tween.Sequence().AppendInterval(0.25f).Append(t.DoScale(2f, 0.75f));
        for (int i = 1; i < fps; i++) rig.Engine.Tick(1f / fps);
        Assert.True(tween.IsActive && seq.IsActive);
        rig.Engine.Tick(1f / fps);
        Assert.False(tween.IsActive || seq.IsActive);
    }

    [Fact]
    public void Chained_tweens_pick_up_where_the_previous_one_ended()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        // Declared ahead because the callback assigns it; it stays a default handle until the
        // first move completes.
        var second = default(Tween);
        t.DoLocalMove(new Vector3(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => second = t.DoLocalMove(new Vector3(1f, 2f, 0f), 0.5f).SetEase(Ease.Linear));
        // Relative makes 2 an amount to add, so the scale goes from 1 to 3, not to 2.
        t.DoScale(2f, 0.4f).SetDelay(0.5f).SetRelative().SetEase(Ease.Linear); // relative to the scale when it starts
        rig.Play(0.5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);
        rig.Play(0.3f);
        Assert.True(second.IsActive);
        Assert.Equal(1f, t.LocalPosition.X, 5); // X does not go back to the first tween's start
        // At full count the second move has had 0.3 of its 0.5 s, which puts Y at 1.2. The wide
        // range leaves room for it starting a frame sooner or later.
        Assert.InRange(t.LocalPosition.Y, 0.4f, 1.6f);
        rig.Play(1f);
        Assert.Equal(new Vector3(1f, 2f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    /// <summary>
    /// The value goes from 2 to 10 in five frames, 1.6 per frame. Restart ends each loop at 10.
    /// Yoyo is back at 2 after an even number of loops and at 10 after an odd one. Incremental adds
    /// 8 per loop, so three loops end at 2 + 3 * 8 = 26.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 2f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 26f)]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float expectedEnd)
    {
        using var rig = new TweenRig();
        float value = 2f;
        var samples = new List<float>();
        var tween = Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnUpdate(() => samples.Add(value));
        // One frame short of the full length, to show that the last loop is not cut off early.
        rig.Frames(5 * loops - 1);
        Assert.True(tween.IsActive);
        rig.Frames(1);
        Assert.False(tween.IsActive);
        Assert.Equal(expectedEnd, value);
        // Second loop, one frame in: restart and incremental go forwards again, yoyo comes back.
        float secondLoopStart = samples[5];
        // Index 5 is the sixth update, the first of the second loop: restart gives 2 + 1.6, yoyo
        // 10 - 1.6 and incremental 10 + 1.6.
        float expected = type switch { LoopType.Restart => 3.6f, LoopType.Yoyo => 8.4f, _ => 11.6f };
        Assert.Equal(expected, secondLoopStart, 3);
    }

    [Fact]
    public void Endless_loops_keep_running_until_killed()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        var tween = t.DoLocalMoveX(1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        rig.Play(10f);
        Assert.True(tween.IsActive);
        tween.Kill(complete: true); // finishes the loop it is in
        Assert.False(tween.IsActive);
        // Which end it lands on depends on whether the loop under way was going forwards or back,
        // so either is accepted, but nothing in between.
        Assert.True(t.LocalPosition.X is 0f or 1f);
    }

    /// <summary>
    /// The same steps run with and without complete. A plain kill leaves the value at midway and
    /// never calls OnComplete; a completing kill writes the end value and calls it once, before
    /// Kill returns.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_with_complete(bool complete)
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        int completions = 0;
        var tween = t.DoLocalMove(new Vector3(0.3f, 0.7f, 0.9f), 1f).OnComplete(() => completions++);
        rig.Play(0.3f);
        var midway = t.LocalPosition;
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(complete ? new Vector3(0.3f, 0.7f, 0.9f) : midway, t.LocalPosition);
        Assert.Equal(complete ? 1 : 0, completions);
        // Plays past the original end to catch a tween that was marked dead but still writes or
        // completes.
        rig.Play(1f);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? new Vector3(0.3f, 0.7f, 0.9f) : midway, t.LocalPosition);
        tween.Kill(complete: true); // a dead handle does nothing
        Assert.Equal(complete ? 1 : 0, completions);
    }

    /// <summary>
    /// The tween is completed 0.5 s into a 2 s delay, before its start value would normally be
    /// read. The relative end needs that start, so completing must read it first: 5 + 1 = 6, where
    /// a start left at 0 would give 1.
    /// </summary>
    [Fact]
    public void Kill_with_complete_during_the_delay_reads_the_start_then_lands_on_the_end()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        t.LocalPosition = new Vector3(5f, 0f, 0f);
        var tween = t.DoLocalMoveX(1f, 1f).SetRelative().SetDelay(2f);
        rig.Play(0.5f);
        tween.Complete();
        Assert.Equal(6f, t.LocalPosition.X);
    }

    [Fact]
    public void Completing_a_tween_from_its_own_callbacks_ends_it_once()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        int completions = 0;
        // The lambda captures the variable, not its value, so it sees the real handle by the time
        // an update calls it. The sequence below relies on the same thing.
        var tween = default(Tween);
        tween = t.DoLocalMoveX(2f, 1f).OnUpdate(() => { if (t.LocalPosition.X > 0.5f) tween.Complete(); }).OnComplete(() => completions++);
        int sequenceCallbacks = 0;
        var seq = default(Sequence);
        seq = Tween.Sequence()
            .AppendInterval(0.2f)
            .AppendCallback(() => { sequenceCallbacks++; seq.Complete(); })
            .Append(t.DoScale(4f, 1f))
            .OnComplete(() => completions++);
        // The sequence would take 1.2 s by itself, so a scale of 4 after 1 s shows that Complete
        // took effect.
        rig.Play(1f);
        Assert.Equal(2, completions);
        Assert.Equal(1, sequenceCallbacks);
        Assert.Equal(2f, t.LocalPosition.X);
        Assert.Equal(new Vector3(4f), t.LocalScale);
    }

    [Fact]
    public void Per_target_kill_stops_only_that_targets_tweens()
    {
        using var rig = new TweenRig();
        var a = rig.NewTransform("A");
        var b = rig.NewTransform("B");
        var completed = new List<string>();
        a.DoMove(Vector3.One, 1f).OnComplete(() => completed.Add("a move"));
        a.DoScale(3f, 1f).SetDelay(0.5f).OnComplete(() => completed.Add("a scale"));
        var bMove = b.DoMove(Vector3.One, 1f).OnComplete(() => completed.Add("b move"));
        float light = 0f;
        // A value tween works on delegates and has no object of its own, so SetTarget is what ties
        // it to b for kills by target.
        var fade = Tween.To(() => light, v => light = v, 1f, 1f).SetTarget(b).OnComplete(() => completed.Add("b light"));
        rig.Play(0.2f);

        // The count of two includes the scale tween, which is still waiting in its delay.
        Assert.Equal(2, a.DoKill());
        rig.Play(1f);
        Assert.Equal(new[] { "b move", "b light" }, completed);
        Assert.Equal(Vector3.One, b.Position);

        b.DoMove(Vector3.Zero, 1f).OnComplete(() => completed.Add("b back"));
        a.DoMove(Vector3.Zero, 1f).OnComplete(() => completed.Add("a back"));
        // No frame is played after these two tweens start, so their callbacks come from KillAll
        // itself, in the order the tweens were created.
        Assert.Equal(2, rig.Tweens.KillAll(complete: true));
        Assert.Equal(new[] { "b move", "b light", "b back", "a back" }, completed);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        Assert.False(bMove.IsActive || fade.IsActive);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_and_unscaled_ones_keep_going()
    {
        using var rig = new TweenRig();
        float scaled = 0f, unscaled = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(unscaled: true);
        rig.Play(0.3f);
        float frozenAt = scaled;
        rig.Engine.Time.TimeScale = 0f;
        // The unscaled tween has now had 1.3 s and is done, while the scaled one has kept its 0.3
        // s and needs the time scale restored to go on.
        rig.Play(1f);
        Assert.Equal(frozenAt, scaled);
        Assert.Equal(1f, unscaled);
        rig.Engine.Time.TimeScale = 1f;
        rig.Play(1f);
        Assert.Equal(1f, scaled);
    }

    /// <summary>
    /// Covers three tweens: a move in progress, a value tween tied to a component, and a scale
    /// still in its delay. None may complete, write after its target is gone, or log an error.
    /// </summary>
    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_quietly_without_writing()
    {
        using var rig = new TweenRig();
        var lift = rig.NewTransform("Lift");
        var lamp = new GameObject("Lamp").AddComponent<Lamp>();
        int writes = 0, completions = 0;
        float intensity = 0f;
        var move = lift.DoMove(new Vector3(0f, 10f, 0f), 1f).OnComplete(() => completions++);
        var glow = Tween.To(() => intensity, v => { intensity = v; writes++; }, 1f, 1f).SetTarget(lamp).OnComplete(() => completions++);
        var waiting = lift.DoScale(2f, 1f).SetDelay(0.5f).OnComplete(() => completions++);
        rig.Play(0.2f);

        EngineObject.Destroy(lift.GameObject); // at the end of the next frame
        EngineObject.DestroyImmediate(lamp.GameObject);
        int writesBefore = writes;
        // The lamp is already gone, so its setter must not run even in this frame. The lift lives
        // until the frame ends, so its resting position is read only afterwards.
        rig.Frames(1);
        Assert.Equal(writesBefore, writes);
        Assert.True(lift.IsDestroyed);
        var liftStoppedAt = lift.LocalPosition;
        rig.Play(2f);
        Assert.Equal(liftStoppedAt, lift.LocalPosition);

        Assert.False(move.IsActive || glow.IsActive || waiting.IsActive);
        Assert.Equal(writesBefore, writes);
        Assert.Equal(0, completions);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The vibrato values lie below, at and above the ten frames played. Peaks are gathered in
    /// OnUpdate, since the end pose alone would not show whether the shake moved at all or went too
    /// far.
    /// </summary>
    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 10)]
    [InlineData(true, 1)]
    [InlineData(true, 40)]
    public void Shakes_move_within_their_strength_and_end_exactly_where_they_started(bool fadeOut, int vibrato)
    {
        using var rig = new TweenRig();
        var camera = rig.NewTransform("Camera");
        var start = new Vector3(1.1f, 1.7f, -0.3f);
        var startRotation = Quaternions.Euler(5f, 33f, 0f);
        camera.LocalPosition = start;
        camera.LocalRotation = startRotation;
        float maxOffset = 0f, maxAngle = 0f;
        var position = camera.DoShakePosition(1f, 0.5f, vibrato, 90f, fadeOut)
            .OnUpdate(() => maxOffset = MathF.Max(maxOffset, Vector3.Distance(start, camera.LocalPosition)));
        var rotation = camera.DoShakeRotation(1f, new Vector3(0f, 0f, 8f), vibrato, 45f, fadeOut)
            .OnUpdate(() => maxAngle = MathF.Max(maxAngle, Quaternions.Angle(startRotation, camera.LocalRotation)));

        rig.Play(1f);

        Assert.False(position.IsActive || rotation.IsActive);
        // Strength bounds each axis, so the longest offset is the diagonal of a cube, 0.5 *
        // sqrt(3), about 0.866. The lower bound fails a shake that never moves.
        Assert.InRange(maxOffset, 0.01f, 0.5f * MathF.Sqrt(3f) + 1e-4f);
        Assert.InRange(maxAngle, 0.01f, 8f + 1e-3f);
        Assert.Equal(start, camera.LocalPosition);
        RotationAssert.Near(startRotation, camera.LocalRotation, 1e-3f);
    }

    [Fact]
    public void A_shake_killed_with_complete_snaps_back_to_rest()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        t.LocalPosition = new Vector3(0f, 2f, 0f);
        var shake = t.DoShakePosition(2f, 1f);
        rig.Play(0.35f);
        // Makes sure the shake has left its rest position, or the check after Complete would prove
        // nothing.
        Assert.NotEqual(new Vector3(0f, 2f, 0f), t.LocalPosition);
        shake.Complete();
        Assert.Equal(new Vector3(0f, 2f, 0f), t.LocalPosition);
    }

    /// <summary>
    /// A full turn ends on the rotation it began with, so a tween between two orientations would
    /// not move at all. The halfway check tells them apart: 10 + 180 = 190 degrees.
    /// </summary>
    [Fact]
    public void Relative_rotation_beyond_360_spins_a_full_turn()
    {
        using var rig = new TweenRig();
        var fan = rig.NewTransform("Fan");
        var start = Quaternions.Euler(0f, 10f, 0f);
        fan.LocalRotation = start;
        fan.DoLocalRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear);
        rig.Play(0.5f);
        RotationAssert.Near(Quaternions.Euler(0f, 190f, 0f), fan.LocalRotation, 0.1f);
        rig.Play(0.5f);
        RotationAssert.Near(start, fan.LocalRotation, 0.01f);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        using var rig = new TweenRig();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        rig.Play(0.3f);
        tween.Pause();
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        float held = v;
        // Longer than the 0.7 s still to run, so a pause that failed to stop the clock would show.
        rig.Play(1f);
        Assert.Equal(held, v);
        tween.Play();
        // Three frames ran before the pause, so seven more finish it; the paused second counts for
        // nothing.
        rig.Play(0.7f);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_object()
    {
        using var rig = new TweenRig();
        float a = 0f, b = 0f;
        var first = Tween.To(() => a, v => a = v, 1f, 0.1f);
        rig.Frames(2); // completes, and its object goes back to the pool
        var second = Tween.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        // Without reuse the rest of the test would pass for the wrong reason.
        Assert.Same(first.Core, second.Core); // really the same pooled object
        first.Kill();
        // If any of these calls got through, the second tween would gain loops, a delay or a
        // throwing callback, and would then miss its end at 1 s or log an error.
        first.SetLoops(5).SetDelay(3f).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        rig.Play(1f);
        Assert.Equal(1f, b);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The check at 0.4 s is one frame before the call is due. The second after it runs well past
    /// that point, so a repeated call or a killed one that still fires would be counted.
    /// </summary>
    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_can_be_killed()
    {
        using var rig = new TweenRig();
        int calls = 0, killedCalls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        var killed = Tween.DelayedCall(0.5f, () => killedCalls++);
        rig.Play(0.4f);
        Assert.Equal(0, calls);
        killed.Kill();
        rig.Play(1f);
        Assert.Equal(1, calls);
        Assert.Equal(0, killedCalls);
    }

    [Fact]
    public void A_timed_sequence_can_wait_for_a_tween()
    {
        using var rig = new TweenRig();
        var waiter = new GameObject("Script").AddComponent<Waiter>();
        var t = rig.NewTransform();
        var tween = t.DoMoveY(1f, 0.5f);
        waiter.StartCoroutine(waiter.WaitFor(tween));
        rig.Play(0.4f);
        Assert.False(waiter.Done);
        // The tween ends on the fifth frame and this plays up to the seventh, which leaves the
        // coroutine time to resume.
        rig.Play(0.3f);
        Assert.True(waiter.Done);
    }

    private sealed class Waiter : Behaviour
    {
        public bool Done;

        public System.Collections.IEnumerator WaitFor(Tween tween)
        {
            // The coroutine stays suspended here until the tween is over, so Done is set only
            // then.
            yield return tween.WaitForCompletion();
            Done = true;
        }
    }

    [Fact]
    public void Bad_settings_and_throwing_callbacks_are_logged_and_fall_back_to_safe_values()
    {
        using var rig = new TweenRig();
        float a = 0f, b = 0f, c = 0f;
        int updates = 0;
        Tween.To(() => a, v => a = v, 1f, -2f);
        Tween.To(() => b, v => b = v, 1f, 0.5f).SetDelay(float.NaN).SetLoops(0);
        Tween.To(() => c, v => c = v, 1f, 0.5f).OnUpdate(() => { updates++; throw new InvalidOperationException("boom"); });
        // The three errors are the negative duration, the NaN delay and the zero loop count. They
        // are logged by the calls themselves, before any frame has run.
        Assert.Equal(3, rig.Errors.Count);
        rig.Frames(1);
        Assert.Equal(1f, a); // no duration: lands at once
        rig.Play(0.5f);
        Assert.Equal(1f, b); // no delay, one loop
        Assert.Equal(1f, c); // the tween survived its callback
        // A callback that throws is called again on later frames; it is not dropped after its
        // first exception.
        Assert.True(updates >= 5);
        Assert.Contains(rig.Errors, e => e.Contains("OnUpdate"));
    }

    [Fact]
    public void A_throwing_setter_kills_only_its_own_tween()
    {
        using var rig = new TweenRig();
        float ok = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("broken widget"), 1f, 1f);
        Tween.To(() => ok, v => ok = v, 1f, 1f);
        rig.Play(1f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        // Ten frames but one error: the tween dies at its first failed write instead of failing
        // again each frame.
        Assert.Single(rig.Errors);
    }

    /// <summary>
    /// The pool grows to the largest number of tweens alive at once, not to the number ever
    /// started: five rounds of 50 make 250 tweens but leave 50 objects. The second frame of each
    /// round gives finished tweens time to return.
    /// </summary>
    [Fact]
    public void Finished_tweens_are_reused_rather_than_piling_up()
    {
        using var rig = new TweenRig();
        var t = rig.NewTransform();
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < 50; i++) t.DoLocalMoveX(i, 0.1f);
            rig.Frames(2);
        }
        Assert.Equal(0, rig.Tweens.ActiveCount);
        Assert.Equal(50, rig.Tweens.PooledCount);
    }
}
