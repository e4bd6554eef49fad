/*
 * Checks that playing cues allocates nothing once the object pool, cue list and shared sequences
 * have grown to size. Both tests first repeat their workload as a warm-up, note the pool and cue
 * counts, and then measure the thread's allocated bytes over one more round. Equal counts
 * afterwards show that objects were reused rather than created. The engine runs on simulated time,
 * so each round covers the same frames.
 */
using Bemla;
using Hollowlight.Game.Tests.Support;
using static Hollowlight.Game.Tests.Audio.CueWorld;

namespace Hollowlight.Game.Tests.Audio;

[Collection(SteadyStateCollection.Name)]
public sealed class AudioSteadyStateTests
{
    private static CueWorld World() => new(
        Category("A", Item("short", Clip("short", 0.1f)), Item("mid", Clip("mid", 0.25f)), Item("long", Clip("long", 0.6f))),
        Category("B", Item("loop1", Clip("loop1", 0.15f)), Item("loop2", Clip("loop2", 0.2f))));

    private static void StartBurst(CueWorld w, SoundCueProxy looped)
    {
        // Items that end at different frames, with fades, so objects finish, despawn and report during the frames measured.
        foreach (var name in new[] { "short", "mid", "long", "short", "mid" })
        {
            var s = PlaySoundSettings.Named(name);
            // The fade-in outlasts the 0.1 s clip, so its cues end while still fading in, a case
            // the longer clips do not reach.
            s.fadeInTime = 0.12f;
            s.fadeOutTime = 0.1f;
            w.Controller.Play(s);
        }
        // A running loop is left alone; a stopped one is restarted through its own handle, so the
        // burst does not add a second loop.
        if (!looped.IsPlaying)
        {
            var again = PlaySoundSettings.Named("");
            again.soundCueProxy = looped;
            again.isLooped = true;
            w.Controller.Play(again);
        }
    }

    [Fact]
    public void Frames_with_cues_fading_finishing_looping_and_returning_to_the_pool_allocate_nothing()
    {
        using var w = World();
        var loopSettings = PlaySoundSettings.Named("");
        loopSettings.names = ["loop1", "loop2"];
        loopSettings.isLooped = true;
        var looped = (SoundCueProxy)w.Controller.Play(loopSettings)!;
        for (int round = 0; round < 4; round++)
        {
            StartBurst(w, looped);
            w.Run(0.8f); // every one-shot has ended; the pool and the engine's lists have grown to size
        }
        int pooled = w.DefaultPool!.Count, cues = w.Cues.Count;

        // The burst starts before the first reading because each Play returns a handle, which
        // costs memory; only the frames that follow must be free.
        StartBurst(w, looped);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(0.8f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, w.Cues.PlayingCount); // only the loop is left
        Assert.True(looped.IsPlaying);
        Assert.Equal(pooled, w.DefaultPool.Count);
        Assert.Equal(cues, w.Cues.Count);
    }

    [Fact]
    public void A_warm_play_makes_no_scene_objects_or_cues_and_a_play_without_a_handle_allocates_nothing()
    {
        using var w = World();
        var sequence = PlaySoundSettings.Named("");
        sequence.names = ["short", "mid"];
        for (int i = 0; i < 3; i++)
        {
            w.Controller.PlayOneShot(PlaySoundSettings.Named("short"));
            w.Controller.PlayOneShot(sequence);
            w.Play("short");
            // 0.5 s outlasts the sequence of 0.1 s and 0.25 s, so everything is back in the pool
            // before the next round.
            w.Run(0.5f);
        }
        int pooled = w.DefaultPool!.Count, cues = w.Cues.Count, sequences = w.Controller.SharedSequenceCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The single & does not short-circuit, so the sequence is played even if the first call
        // returns false. Building the settings is part of the measurement too.
        bool played = w.Controller.PlayOneShot(PlaySoundSettings.Named("short")) & w.Controller.PlayOneShot(sequence);
        w.Run(0.5f);
        long oneShots = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        w.Play("short");
        long withHandle = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(played);
        Assert.Equal(0, oneShots);
        // The lower bound of 1 also shows that the counter registers a small allocation, which
        // gives the zero above its meaning.
        Assert.InRange(withHandle, 1, 96); // the handle the caller keeps, and nothing else
        Assert.Equal(pooled, w.DefaultPool.Count);
        Assert.Equal(cues, w.Cues.Count);
        Assert.Equal(sequences, w.Controller.SharedSequenceCount);
    }
}
