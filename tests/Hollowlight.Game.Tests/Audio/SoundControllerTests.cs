/*
 * Tests how a request becomes a sound: which item is picked by name, category, mute and tag, how
 * loud it plays, and which pooled object carries it. Each world test builds its categories first,
 * hands them to a fresh CueWorld and then calls Play, which returns null when nothing is to be
 * heard. The log tells the reasons for null apart: an unknown name or category is an error, while
 * a muted category or an empty request is not.
 */
using Bemla;
using Bemla.Model;
using Microsoft.Extensions.Logging;
using static Hollowlight.Game.Tests.Audio.CueWorld;

namespace Hollowlight.Game.Tests.Audio;

public sealed class SoundControllerTests
{
    [Fact]
    public void A_named_sound_plays_on_a_pooled_object_with_pitch_volume_and_clip_drawn_from_its_ranges()
    {
        var clips = new[] { Clip("a", 0.1f), Clip("b", 0.1f), Clip("c", 0.1f) };
        var step = new SoundItem
        {
            name = "footstep",
            clips = clips,
            mixer = null,
            isRandomPitch = true,
            pitchRange = new CustomRange(0.9f, 1.1f),
            isRandomVolume = true,
            volumeRange = new CustomRange(0.5f, 0.8f),
        };
        var cat = Category("Player", step);
        // Halves each drawn volume, so 0.5 to 0.8 in the item becomes 0.25 to 0.4 on the object.
        cat.categoryVolume = 0.5f;
        using var w = new CueWorld(cat);

        var pitches = new List<float>();
        var volumes = new List<float>();
        var heard = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            var cue = w.Play("footstep");
            Assert.NotNull(cue);
            var obj = cue!.AudioObject!;
            pitches.Add(obj.source!.Pitch);
            volumes.Add(obj.TargetVolume);
            heard.Add(obj.clipName);
            Assert.Equal("footstep", obj.GameObject.Name);
            // Each sound must finish before the next is asked for. Overlapping plays would need
            // more objects and cues, and the two counts of one at the end would fail.
            w.RunUntil(() => !cue.IsPlaying);
        }

        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.All(volumes, v => Assert.InRange(v, 0.25f, 0.4f)); // the range times the category volume
        // Forty float draws should hardly ever repeat, so 30 distinct values leaves ample room.
        Assert.True(pitches.Distinct().Count() > 30, "pitch is not random");
        // The widest possible spread is 0.4 - 0.25 = 0.15, so the draws must cover a little over
        // half of it.
        Assert.True(volumes.Max() - volumes.Min() > 0.08f, "volume is not random");
        // Forty draws from three clips must bring up each of them at least once.
        Assert.Equal(3, heard.Count);
        Assert.Equal(1, w.DefaultPool!.Count); // one at a time: one object, reused forty times
        Assert.Equal(1, w.Cues.Count);
    }

    [Fact]
    public void Without_random_rules_an_item_plays_at_its_volume_times_the_category_volume_and_pitch_one()
    {
        var item = Item("click");
        item.volume = 0.6f;
        item.pitchRange = new CustomRange(2f, 3f); // ignored while isRandomPitch is off
        var cat = Category("UI", item);
        cat.categoryVolume = 0.5f;
        using var w = new CueWorld(cat);

        var obj = w.Play("click")!.AudioObject!;
        w.Frames(1);

        // 0.6 for the item times 0.5 for the category gives 0.3, compared to four decimals.
        Assert.Equal(0.3f, obj.source!.Volume, 4);
        Assert.Equal(1f, obj.source.Pitch);
    }

    [Fact]
    public void The_pool_grows_only_to_the_most_objects_playing_at_once_and_hands_finished_ones_back()
    {
        using var w = new CueWorld(Category("World", Item("door", Clip("door", 0.2f))));

        // ToList makes the three plays happen here, once. Left lazy, the query would start new
        // sounds each time it was read. No tick falls between the plays, so all three overlap and
        // need an object each.
        var first = Enumerable.Range(0, 3).Select(_ => w.Play("door")!).ToList();
        var objects = first.Select(c => c.AudioObject!).ToList();
        Assert.Equal(3, objects.Distinct().Count());
        Assert.Equal(3, w.DefaultPool!.Count);

        w.RunUntil(() => first.All(c => !c.IsPlaying));
        Assert.All(objects, o => Assert.True(o.IsFree()));
        Assert.All(objects, o => Assert.False(o.GameObject.ActiveSelf)); // despawned under the pool's holder
        Assert.All(objects, o => Assert.Same(w.DefaultPool.parent, o.Transform.Parent));
        Assert.Equal("AudioObject ::: POOL", w.DefaultPool.parent!.GameObject.Name);

        var again = Enumerable.Range(0, 3).Select(_ => w.Play("door")!.AudioObject!).ToList();
        // Compared as sets, because the order in which the pool hands objects back does not matter
        // here.
        Assert.Equal(objects.ToHashSet(), again.ToHashSet());
        Assert.Equal(3, w.DefaultPool.Count);
        // Cues are reused like objects: six plays in two rounds of three leave three cues.
        Assert.Equal(3, w.Cues.Count);
    }

    [Fact]
    public void A_sound_attached_to_a_parent_follows_it_and_returns_to_the_pool_when_done()
    {
        using var w = new CueWorld(Category("World", Item("hum")));
        var carrier = new Hollowlight.Engine.GameObject("Carrier");
        var s = PlaySoundSettings.Named("hum");
        s.parent = carrier.Transform;

        var obj = w.Play(s)!.AudioObject!;
        Assert.Same(carrier.Transform, obj.Transform.Parent);

        w.RunUntil(() => obj.IsFree());
        // The object must leave the carrier when it is freed and go back under the pool's holder.
        Assert.Same(w.DefaultPool!.parent, obj.Transform.Parent);
    }

    [Theory]
    [InlineData(false, "first")]
    [InlineData(true, "second")]
    public void An_uncategorised_name_plays_from_the_first_category_in_order_that_is_not_muted(bool muteFirst, string expected)
    {
        var a = Category("A", Item("click", Clip("first", 0.1f)));
        var b = Category("B", Item("click", Clip("second", 0.1f)));
        using var w = new CueWorld(a, b);
        // Passing false leaves A audible, so its clip "first" wins by order. With true the search
        // goes on to B and finds "second".
        w.Controller.SetMute("A", muteFirst);

        Assert.Equal(expected, w.Play("click")!.AudioObject!.clipName);
    }

    [Fact]
    public void Muting_every_category_that_holds_a_name_plays_nothing_without_calling_it_unknown()
    {
        using var w = new CueWorld(Category("A", Item("click")));
        w.Controller.SetMute("A", true);

        Assert.Null(w.Play("click"));
        Assert.Empty(w.Logs.Errors);
        // No pool exists yet, which shows that the request ended before an audio object was asked
        // for.
        Assert.Null(w.DefaultPool);
    }

    /// <summary>
    /// The cases are an unknown name in no given category, an unknown name in a known category, and
    /// a known name in an unknown category.
    /// </summary>
    [Theory]
    [InlineData("", "ghost")]
    [InlineData("UI", "ghost")]
    [InlineData("Nowhere", "click")]
    public void An_unknown_name_or_category_logs_an_error_once_and_plays_nothing(string category, string name)
    {
        using var w = new CueWorld(Category("UI", Item("click")));
        var s = PlaySoundSettings.Named(name);
        s.categoryName = category;

        Assert.Null(w.Play(s));
        // The same request again must also return null but add no second log entry, or
        // Assert.Single below fails.
        Assert.Null(w.Play(s));

        var error = Assert.Single(w.Logs.Errors);
        // The message must name the part that was not found: "Nowhere" in the third case, "ghost"
        // in the other two.
        Assert.Contains(category == "Nowhere" ? category : name, error.Message);
        Assert.Null(w.DefaultPool);
    }

    [Fact]
    public void An_empty_request_plays_nothing_and_logs_nothing()
    {
        using var w = new CueWorld(Category("UI", Item("click")));
        Assert.Null(w.Play(""));
        var s = PlaySoundSettings.Named("");
        // An empty list of names is a different input from one empty name, and both must count as
        // nothing asked for.
        s.names = [];
        Assert.Null(w.Play(s));
        Assert.DoesNotContain(w.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_category_request_takes_that_category_only_and_respects_its_mute()
    {
        var a = Category("A", Item("click", Clip("first", 0.1f)));
        var b = Category("B", Item("click", Clip("second", 0.1f)));
        using var w = new CueWorld(a, b);
        var s = PlaySoundSettings.Named("click");
        s.categoryName = "B";

        Assert.Equal("second", w.Play(s)!.AudioObject!.clipName);
        w.Controller.SetMute("B", true);
        // A holds an audible "click" as well, but a request that names a category does not fall
        // back to another one.
        Assert.Null(w.Play(s));
    }

    [Fact]
    public void A_name_asked_twice_in_one_request_plays_the_same_item_twice_with_the_first_category_volume()
    {
        var quiet = Category("Quiet", Item("a", Clip("qa", 0.1f)));
        quiet.categoryVolume = 0.25f;
        var loud = Category("Loud", Item("a", Clip("la", 0.1f)));
        using var w = new CueWorld(quiet, loud);
        var s = PlaySoundSettings.Named("");
        // Both entries resolve on their own to the first category, so Loud and its clip are never
        // used.
        s.names = ["a", "a"];

        var cue = w.Play(s)!;

        Assert.Equal(2, cue.Data.sounds.Length);
        Assert.Same(cue.Data.sounds[0], cue.Data.sounds[1]);
        // Index i in sounds, categoriesForSounds and categoryVolumes describes the same entry, so
        // the three arrays must stay in step.
        Assert.Same(quiet, cue.Data.categoriesForSounds[1]);
        Assert.Equal([0.25f, 0.25f], cue.Data.categoryVolumes);
        var ended = new List<string>();
        cue.OnPlayEnded += ended.Add;
        var obj = cue.AudioObject!;
        w.Frames(2);
        Assert.Equal(0.25f, obj.source!.Volume, 4);
        // The first end marks the change between the two items. Two more ticks then put the check
        // inside the second one.
        w.RunUntil(() => ended.Count == 1);
        w.Frames(2);
        Assert.Equal(0.25f, obj.source.Volume, 4); // the second "a": same item, same volume
        w.RunUntil(() => !cue.IsPlaying);
        Assert.Equal(["a", "a"], ended);
    }

    [Fact]
    public void Tags_are_found_without_case_and_filter_requests_and_an_empty_tag_means_no_filter()
    {
        // "music" gets ID 0 and "UI" gets 1. The repeated "Music" and the empty tag add nothing,
        // and names come back in lower case.
        var tags = new SoundTags();
        tags.SetTag("music");
        tags.SetTag("UI");
        tags.SetTag("Music"); // already there
        tags.SetTag("");
        Assert.Equal(0, tags.GetTagIDByName("Music"));
        Assert.Equal(1, tags.GetTagIDByName("ui"));
        Assert.Equal(-1, tags.GetTagIDByName(""));
        Assert.Equal(-1, tags.GetTagIDByName("voice"));
        Assert.Equal(["music", "ui"], tags.ToArrayNames());
        Assert.Equal("ui", tags.GetTagNameByID(1));
        // An ID that was never given out yields an empty name, not an exception.
        Assert.Equal("", tags.GetTagNameByID(7));
        // Removing "music" frees 0, yet "voice" gets 2, because an item that still stores an old
        // ID must not match a new tag.
        tags.RemoveByTag(tags.GetTagDataByName("MUSIC"));
        tags.SetTag("voice");
        Assert.Equal([1, 2], tags.ToArrayIDs()); // IDs are never given twice

        var untagged = Item("click", Clip("plain", 0.1f));
        var tagged = Item("click", Clip("ui", 0.1f));
        // 1 is the ID of "ui" in the table above. Both items share the name "click", so only the
        // tag can tell them apart.
        tagged.tagID = 1;
        using var w = new CueWorld(Category("A", untagged), Category("B", tagged));
        // Set after the world is built but before the first play, which is when the tag is looked
        // up.
        w.Data.soundTags = tags;
        var s = PlaySoundSettings.Named("click");
        s.tagName = "UI";
        Assert.Equal("ui", w.Play(s)!.AudioObject!.clipName);
        s.tagName = "";
        Assert.Equal("plain", w.Play(s)!.AudioObject!.clipName);
        s.tagName = "voice";
        // The tag "voice" exists, but neither item carries it, so the filter leaves nothing to
        // play.
        Assert.Null(w.Play(s));
    }
}
