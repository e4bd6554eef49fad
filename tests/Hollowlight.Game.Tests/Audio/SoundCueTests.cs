/*
 * Follows a cue through its life: fades, item order, looping, pause, stop and callbacks. Play
 * returns a handle that is attached to a cue from the manager's list. When that cue ends or is
 * stopped the handle lets go and its ID reads -999, while the cue is free for another play. The
 * audio object has a life of its own and can outlast the handle during a fade out. Tests step the
 * engine by hand and read volumes from the object's source.
 */
using Bemla;
using static Hollowlight.Game.Tests.Audio.CueWorld;

namespace Hollowlight.Game.Tests.Audio;

public sealed class SoundCueTests
{
    private static PlaySoundSettings Sequence(params string[] names)
    {
        // Starts from an empty name and then replaces the list, so the cue plays these names in
        // this order.
        var s = PlaySoundSettings.Named("");
        s.names = names;
        return s;
    }

    [Fact]
    public void A_fade_in_rises_smoothly_from_silence_and_ends_at_the_item_volume()
    {
        var item = Item("drone", Clip("drone", 2f));
        item.volume = 0.8f;
        using var w = new CueWorld(Category("A", item));
        var s = PlaySoundSettings.Named("drone");
        s.fadeInTime = 0.5f;

        var cue = w.Play(s)!;
        var src = cue.AudioObject!.source!;
        Assert.True(cue.Data.isFadeIn);
        // Taken before any tick, so levels[i] is the volume after i frames.
        var levels = new List<float> { src.Volume };
        for (int i = 0; i < 40; i++)
        {
            w.Frames(1);
            levels.Add(src.Volume);
        }

        Assert.Equal(0f, levels[0]);
        for (int i = 1; i < levels.Count; i++) Assert.True(levels[i] >= levels[i - 1], $"volume fell at frame {i}");
        // Index 15 is 0.25 s into a 0.5 s fade. Half of the item's 0.8 is 0.4, the middle of the
        // range.
        Assert.InRange(levels[15], 0.3f, 0.5f); // half way through the fade is half way up (smooth curve)
        // The comparison is exact, so the fade must land on 0.8 itself. If it never does,
        // FindIndex gives -1 and the range check fails.
        int reached = levels.FindIndex(v => v == 0.8f);
        Assert.InRange(reached, 29, 32); // 0.5 s at 60 frames per second, then it holds
        Assert.All(levels.Skip(reached), v => Assert.Equal(0.8f, v));
    }

    [Fact]
    public void A_fade_out_before_the_end_reaches_silence_and_then_the_cue_ends_and_frees_its_object()
    {
        using var w = new CueWorld(Category("A", Item("tone", Clip("tone", 1f))));
        var s = PlaySoundSettings.Named("tone");
        s.fadeOutTime = 0.4f;
        var cue = w.Play(s)!;
        var obj = cue.AudioObject!;
        var src = obj.source!;

        // A 1 s clip with a 0.4 s fade starts to fall at 0.6 s, so at 0.5 s it must still be at
        // full volume.
        w.Run(0.5f);
        Assert.Equal(1f, src.Volume);
        // The first visible drop marks the start of the fade, and the time from there to silence
        // is then measured.
        w.RunUntil(() => src.Volume < 0.99f);
        float started = (float)w.Engine.Time.TimeAsDouble;
        w.RunUntil(() => src.Volume == 0f);
        Assert.InRange((float)w.Engine.Time.TimeAsDouble - started, 0.35f, 0.45f);
        w.RunUntil(() => !cue.IsPlaying, 1f);
        Assert.True(obj.IsFree());
        Assert.False(obj.GameObject.ActiveSelf);
    }

    [Fact]
    public void In_a_three_item_cue_only_the_last_item_fades()
    {
        // x and y last 0.5 s, less than the 1 s fade out, so a fade on either would show at once.
        // z lasts 1.5 s: it rises until 0.3 s and falls from 0.5 s, which leaves a short stretch
        // at full volume.
        using var w = new CueWorld(Category("A", Item("x", Clip("x", 0.5f)), Item("y", Clip("y", 0.5f)), Item("z", Clip("z", 1.5f))));
        var s = Sequence("x", "y", "z");
        s.fadeInTime = 0.3f;
        s.fadeOutTime = 1f;
        var cue = w.Play(s)!;
        var src = cue.AudioObject!.source!;
        var byItem = new Dictionary<string, List<float>> { ["x"] = [], ["y"] = [], ["z"] = [] };
        while (cue.IsPlaying)
        {
            // Between two items the object may be missing or idle, so a level is stored only while
            // it is busy, under the item it is playing.
            if (cue.AudioObject is { } o && o.IsBusy) byItem[o.ID].Add(src.Volume);
            w.Frames(1);
        }

        Assert.All(byItem["x"], v => Assert.Equal(1f, v));
        Assert.All(byItem["y"], v => Assert.Equal(1f, v));
        var z = byItem["z"];
        // 1.5 s is about 90 frames. More than 60 shows that z was followed for most of its length.
        Assert.True(z.Count > 60);
        Assert.True(z[0] < 0.2f, "the last item fades in");
        Assert.Equal(1f, z.Max());
        Assert.True(z[^1] < 0.05f, "the last item fades out");
    }

    [Fact]
    public void A_looped_cue_plays_its_items_in_order_again_and_again_on_one_audio_object()
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 0.1f)), Item("b", Clip("b", 0.15f))));
        var s = Sequence("a", "b");
        s.isLooped = true;
        var cue = w.Play(s)!;
        var obj = cue.AudioObject!;
        var ended = new List<string>();
        var objects = new HashSet<SoundObject>();
        // Attached before the first tick, so the end of the first "a" is caught and even indexes
        // are "a".
        cue.OnPlayEnded += ended.Add;

        for (int i = 0; i < 120; i++)
        {
            w.Frames(1);
            objects.Add(cue.AudioObject!);
        }

        Assert.True(cue.IsPlaying);
        // One pass takes 0.1 + 0.15 = 0.25 s, so the 2 s run has room for about eight passes or 16
        // ends. Six is a loose lower limit.
        Assert.True(ended.Count >= 6);
        for (int i = 0; i < ended.Count; i++) Assert.Equal(i % 2 == 0 ? "a" : "b", ended[i]);
        Assert.Equal([obj], objects);
        Assert.True(obj.GameObject.ActiveSelf); // a looping cue holds on to its object
        Assert.Equal(1, w.DefaultPool!.Count);

        cue.Stop(true);
        Assert.False(cue.IsPlaying);
        // The handle lets go at once, but the object is checked for its return to the pool only
        // after a further tick.
        w.Frames(1);
        Assert.True(obj.IsFree());
        Assert.False(obj.GameObject.ActiveSelf); // stopped, the loop lets its object go back to the pool
    }

    /// <summary>
    /// The first case lets both items play out, and the other two stop the cue early. The number is
    /// how often the callback must run.
    /// </summary>
    [Theory]
    [InlineData("end", 1)]
    [InlineData("stop-with-callback", 1)]
    [InlineData("stop-without-callback", 0)]
    public void The_cue_end_callback_runs_once_and_only_when_asked(string how, int expected)
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 0.2f)), Item("b", Clip("b", 0.2f))));
        var cue = w.Play(Sequence("a", "b"))!;
        int calls = 0;
        SoundCue? reported = null;
        cue.OnPlayCueEnded += c => { calls++; reported = c; };
        // Three frames are 0.05 s, so a stop falls inside the first 0.2 s item.
        w.Frames(3);

        if (how == "stop-with-callback") cue.Stop(true);
        if (how == "stop-without-callback") cue.Stop(false);
        // Longer than the 0.4 s sequence, so the "end" case finishes by itself, and a late
        // callback after a stop would be counted.
        w.Run(1f);
        cue.Stop(true); // detached by now: logs, does not call back again

        Assert.Equal(expected, calls);
        // The callback is given the cue itself and not the handle, so it is compared with the
        // manager's first cue.
        if (expected > 0) Assert.Same(w.Cues.Cues[0], reported);
        Assert.Equal(-999, cue.ID); // the handle let go of its cue either way
    }

    [Fact]
    public void A_stop_with_a_fade_out_fades_the_object_to_silence_before_freeing_it_while_the_handle_is_free_at_once()
    {
        using var w = new CueWorld(Category("A", Item("tone", Clip("tone", 3f))));
        var s = PlaySoundSettings.Named("tone");
        s.fadeOutTime = 0.5f;
        var cue = w.Play(s)!;
        var obj = cue.AudioObject!;
        w.Run(0.3f);

        cue.Stop(true);
        Assert.False(cue.IsPlaying);
        Assert.False(obj.IsFree()); // still fading out
        // The second play must take a new object, which brings the pool to two. Taking the first
        // would cut its fade short.
        Assert.NotNull(w.Play("tone")!.AudioObject); // a new request cannot take the fading object
        Assert.Equal(2, w.DefaultPool!.Count);
        w.Run(0.25f);
        // 0.25 s is half way through the 0.5 s fade, so the volume must be well clear of both
        // ends.
        Assert.InRange(obj.source!.Volume, 0.2f, 0.8f);
        w.RunUntil(() => obj.IsFree(), 1f);
        Assert.Equal(0f, obj.source.Volume);
        Assert.False(obj.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_finished_handle_logs_each_operation_and_changes_nothing_until_it_is_played_again()
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 0.1f))));
        var handle = (SoundCueProxy)w.Play("a")!;
        w.RunUntil(() => !handle.IsPlaying);
        // Empties the log so that the list below holds just what the four calls write.
        w.Logs.Clear();

        handle.Pause();
        handle.Resume();
        handle.Stop(true);
        // The handle keeps its Data after the cue has ended, but a direct Play still needs an
        // attached cue and so only logs.
        handle.Play(handle.Data);
        Assert.Equal(
            ["NO SOUND CUE to pause!!!", "NO SOUND CUE to Resume!!!", "NO SOUND CUE to Stop!!!", "NO SOUND CUE to play!!!"],
            w.Logs.Errors.Select(e => e.Message));
        Assert.Equal(-999, handle.ID);
        Assert.Null(handle.AudioObject);

        // The request has no name of its own. The handle set in soundCueProxy supplies the stored
        // sequence, and the controller attaches that handle to a free cue again.
        var replay = PlaySoundSettings.Named("");
        replay.soundCueProxy = handle;
        Assert.Same(handle, w.Play(replay));
        Assert.True(handle.IsPlaying);
        Assert.Equal("a", handle.AudioObject!.ID);
        Assert.Equal(0, handle.ID); // the first free cue again
    }

    [Fact]
    public void A_handle_replayed_when_its_cue_ends_plays_the_sequence_once_more()
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 0.1f)), Item("b", Clip("b", 0.1f))));
        var handle = (SoundCueProxy)w.Play(Sequence("a", "b"))!;
        var ended = new List<string>();
        handle.OnPlayEnded += ended.Add;
        bool replayed = false;
        handle.OnPlayCueEnded += _ =>
        {
            // Keeps the replay to a single pass, should this callback ever be carried over to the
            // next one.
            if (replayed) return;
            replayed = true;
            var again = PlaySoundSettings.Named("");
            again.soundCueProxy = handle;
            w.Controller.Play(again);
        };

        // Both parts are needed: before the replay starts, a handle that is not playing would only
        // mean that the first pass had ended.
        w.RunUntil(() => replayed && !handle.IsPlaying);

        Assert.Equal(["a", "b"], ended); // the second pass runs with fresh callback lists
        Assert.False(handle.IsAttached);
    }

    [Fact]
    public void Pausing_all_holds_every_cue_where_it_is_and_resuming_all_continues_them()
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 0.5f)), Item("b", Clip("b", 0.5f))));
        var a = w.Play("a")!;
        var b = w.Play("b")!;
        w.Run(0.2f);
        float ta = a.AudioObject!.source!.Time;

        w.Controller.PauseAll();
        // Twice the length of the 0.5 s clips, so a cue that was not held would have ended by now.
        w.Run(1f);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal(ta, a.AudioObject!.source!.Time, 0.01f); // the mixer ramps the pause over a few milliseconds
        Assert.True(a.AudioObject.IsPaused);

        w.Controller.ResumeAll();
        w.Run(0.1f);
        Assert.True(a.AudioObject!.source!.Time > ta);
        // Some 0.2 s is left of each clip after the resume, so both must end well within the
        // second allowed.
        w.RunUntil(() => !a.IsPlaying && !b.IsPlaying, 1f);
    }

    [Fact]
    public void Stop_all_ends_every_playing_cue_with_or_without_callbacks()
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 2f))));
        var cues = Enumerable.Range(0, 3).Select(_ => w.Play("a")!).ToList();
        int ended = 0;
        foreach (var c in cues) c.OnPlayCueEnded += _ => ended++;

        // False asks for an end without callbacks, so the counter must stay at zero while each
        // handle reports that it has stopped.
        w.Controller.StopAll(false);

        Assert.All(cues, c => Assert.False(c.IsPlaying));
        Assert.Equal(0, ended);
        Assert.Equal(0, w.Cues.PlayingCount);
    }

    [Fact]
    public void A_finished_handle_does_not_reach_its_cue_once_another_play_has_taken_it()
    {
        using var w = new CueWorld(Category("A", Item("a", Clip("a", 0.1f)), Item("b", Clip("b", 2f))));
        var old = (SoundCueProxy)w.Play("a")!;
        w.RunUntil(() => !old.IsPlaying);
        // PlayOneShot returns only whether it played and gives no handle, so the cue is looked up
        // in the manager's list.
        Assert.True(w.Controller.PlayOneShot(PlaySoundSettings.Named("b")));
        var recycled = w.Cues.Cues.Single(c => c.IsPlaying);
        Assert.Equal(0, recycled.ID); // the same cue the old handle was given
        w.Logs.Clear();

        old.Pause();
        old.Stop(true);
        // Setting a callback on a detached handle is dropped without a log entry, so the error
        // list below holds just the pause and the stop.
        old.OnPlayEnded = _ => Assert.Fail("the old handle set a callback on someone else's play");

        Assert.True(recycled.IsPlaying);
        Assert.False(recycled.AudioObject!.IsPaused);
        Assert.Null(recycled.OnPlayEnded);
        Assert.False(old.IsPlaying);
        Assert.Equal(-999, old.ID);
        Assert.Equal(["NO SOUND CUE to pause!!!", "NO SOUND CUE to Stop!!!"], w.Logs.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Requests_for_the_same_sounds_share_one_sequence_and_a_changed_category_volume_makes_a_new_one()
    {
        var category = Category("A", Item("a", Clip("a", 0.1f)), Item("b", Clip("b", 0.1f)));
        using var w = new CueWorld(category);
        var first = w.Play(Sequence("a", "b"))!.Data;
        var second = w.Play(Sequence("a", "b"))!.Data;
        // Same arrays, not just equal ones: the second request is given the sequence already built
        // for these sounds.
        Assert.Same(first.sounds, second.sounds);
        Assert.Same(first.categoryVolumes, second.categoryVolumes);

        // The volumes are part of what makes a sequence the same, so this change must lead to new
        // arrays. Writing into the shared ones would alter the handles already given out.
        category.categoryVolume = 0.5f;
        var third = w.Play(Sequence("a", "b"))!.Data;
        Assert.NotSame(first.sounds, third.sounds);
        Assert.Equal([0.5f, 0.5f], third.categoryVolumes);
        Assert.Equal([1f, 1f], first.categoryVolumes); // a handle's stored sequence never changes under it
    }
}
