/*
 * Tests how ConversationAudio loads voice clips by line key and plays them when they arrive.
 * Loading is asynchronous, so the tests request a key and tick with WaitFor until the clip or the
 * finished handle shows up. The loader's LiveCount then tells whether replaced or failed loads
 * were given back.
 */
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Audio;

[Collection(Registries.Name)]
public sealed class ConversationAudioTests
{
    [Fact]
    public void A_line_key_loads_its_voice_clip_and_plays_it_once_it_arrives()
    {
        using var w = new AudioWorld();
        w.Voice.LoadVoice("CC10");
        Assert.False(w.VoiceSource.IsPlaying); // the clip arrives later, on the main thread

        w.WaitFor(() => w.VoiceSource.IsPlaying);
        Assert.Equal("CC10", w.VoiceSource.Clip!.Name);
        Assert.Equal("CC10", w.Voice.PlayingVoice);

        w.Voice.LoadVoice("CC11");
        w.WaitFor(() => w.Voice.PlayingVoice == "CC11");
        Assert.Equal("CC11", w.VoiceSource.Clip!.Name);
        Assert.Equal(1, w.Loader.LiveCount); // the replaced clip was given back
    }

    [Fact]
    public void A_key_without_a_clip_logs_and_plays_nothing()
    {
        using var w = new AudioWorld();
        w.Voice.LoadVoice("CC99");
        // Nothing will play, so the test waits for the load handle itself; the two extra frames
        // let the component react to the failure.
        w.WaitFor(() => w.Voice.handle!.IsDone);
        w.Frames(2);

        Assert.Null(w.VoiceSource.Clip);
        Assert.False(w.VoiceSource.IsPlaying);
        Assert.Contains(w.Logs.Errors, e => e.Message.Contains("CC99"));
        Assert.Equal(0, w.Loader.LiveCount);
    }

    [Fact]
    public void With_sound_off_no_voice_is_loaded()
    {
        using var w = new AudioWorld(isSound: 0);
        w.Voice.LoadVoice("CC10");
        w.Run(0.5f);

        Assert.False(w.Voice.canPlayAudio);
        // No handle exists at all, so the switch is checked before the load and not only before
        // playback.
        Assert.Null(w.Voice.handle);
        Assert.Equal(0, w.Loader.LiveCount);
        Assert.Null(w.VoiceSource.Clip);
    }

    /// <summary>
    /// A is requested first in both cases, yet it is the one heard when its clip arrives last:
    /// arrival decides, not the order of the requests.
    /// </summary>
    [Theory]
    [InlineData("A", "B", "A")]
    [InlineData("A", "B", "B")]
    public void Of_two_lines_asked_in_quick_succession_the_one_whose_clip_arrives_last_is_heard(string first, string second, string arrivesLast)
    {
        using var w = new AudioWorld();
        // Each key's load finishes only when the test sets its result, which puts the order of
        // arrival under the test's control. Continuations run asynchronously, so SetResult does
        // not run the loader's code inside the call.
        var pending = new Dictionary<string, TaskCompletionSource<AudioClip>>
        {
            ["A"] = new(TaskCreationOptions.RunContinuationsAsynchronously),
            ["B"] = new(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        foreach (var (key, tcs) in pending) w.Loader.Register<AudioClip>(key, _ => tcs.Task);

        w.Voice.LoadVoice(first);
        w.Voice.LoadVoice(second);
        string arrivesFirst = arrivesLast == "A" ? "B" : "A";
        pending[arrivesFirst].SetResult(CueWorld.Clip(arrivesFirst, 1f));
        // Waits until the first clip is in place before the second is released; otherwise both
        // could arrive in the same frame.
        w.WaitFor(() => w.VoiceSource.Clip?.Name == arrivesFirst);
        pending[arrivesLast].SetResult(CueWorld.Clip(arrivesLast, 1f));
        w.WaitFor(() => w.VoiceSource.Clip?.Name == arrivesLast);

        Assert.True(w.VoiceSource.IsPlaying);
        // One live clip remains, so the overtaken one was released in either order.
        Assert.Equal(1, w.Loader.LiveCount);
    }
}
