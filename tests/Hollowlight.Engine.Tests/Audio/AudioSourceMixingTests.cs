/*
 * Plays short generated clips through an AudioRig and checks the recorded mix, so the assertions
 * rest on rendered samples as well as on source state. A test adds sources, runs a number of 1/60
 * s ticks, splits the interleaved result with Signal.Channel and measures amplitude, frequency or
 * peak. Rig.Run clears the recording first, so an index into a mix counts from the start of that
 * call, not of the test. Sources are often panned hard left and right so that one run can judge
 * two of them separately.
 */
using Hollowlight.Engine.Audio;

namespace Hollowlight.Engine.Tests.Audio;

public class AudioSourceMixingTests
{
    /// <summary>
    /// Counted in stereo frames, not floats, because it is passed as skipFrames to Signal.Channel.
    /// </summary>
    private const int Skip = 256; // past the first ramp

    /// <summary>
    /// The one-second clip outlasts the 30 ticks (0.5 s), so no loop seam disturbs the measurement.
    /// Mono input must reach both output channels at full level, which is why left and right share
    /// one expected amplitude.
    /// </summary>
    [Theory]
    [InlineData(440f, 48000, 1)]
    [InlineData(1000f, 22050, 1)] // converted to the output rate while mixing
    [InlineData(300f, 44100, 2)]
    [InlineData(5000f, 48000, 2)]
    public void A_tone_comes_out_at_its_frequency_and_level(float hz, int rate, int channels)
    {
        using var rig = new AudioRig();
        rig.AddSource(Signal.Sine(hz, 0.5f, 1f, rate, channels));
        var mix = rig.Run(30);

        Assert.Equal(30 * AudioRig.FramesPerTick * 2, mix.Length);
        for (int c = 0; c < 2; c++)
        {
            var ch = Signal.Channel(mix, c, Skip);
            Assert.InRange(Signal.ZeroCrossingFrequency(ch), hz * 0.995f, hz * 1.005f);
            Assert.InRange(Signal.Amplitude(ch, hz), 0.485f, 0.515f);
            // Probing at 1.5 times the tone catches energy where none belongs, such as distortion
            // or resampling noise, which the level check alone would miss.
            Assert.InRange(Signal.Amplitude(ch, hz * 1.5f), 0f, 0.01f);
        }
    }

    /// <summary>
    /// The half-right row spells out the pan law. Pan 0.5 gives the angle 3π/8, so left gain is
    /// √2·cos(3π/8) ≈ 0.541 and the level about 0.271. Right would be √2·sin(3π/8) ≈ 1.307 but is
    /// expected to be capped at 1, hence 0.5. The same cap keeps a hard pan at 0.5 rather than
    /// 0.707.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>, float, float, float> Shaping => new()
    {
        // name, configure, expected left, expected right, expected frequency
        { "volume half", s => s.Volume = 0.5f, 0.25f, 0.25f, 440f },
        { "muted", s => s.Mute = true, 0f, 0f, 440f },
        { "hard left", s => s.Pan = -1f, 0.5f, 0f, 440f },
        { "hard right", s => s.Pan = 1f, 0f, 0.5f, 440f },
        { "half right", s => s.Pan = 0.5f, 0.5f * MathF.Sqrt(2f) * MathF.Cos(3f * MathF.PI / 8f), 0.5f, 440f },
        { "octave up", s => s.Pitch = 2f, 0.5f, 0.5f, 880f },
        { "fifth down", s => s.Pitch = 2f / 3f, 0.5f, 0.5f, 440f * 2f / 3f },
    };

    [Theory]
    [MemberData(nameof(Shaping))]
    public void Volume_pan_mute_and_pitch_shape_the_output(string name, Action<AudioSource> configure, float left, float right, float hz)
    {
        // Twenty ticks are a third of a second, so even the octave-up row uses only two thirds of
        // the clip and does not wrap.
        using var rig = new AudioRig();
        rig.AddSource(Signal.Sine(440f, 0.5f), configure: configure);
        var mix = rig.Run(20);
        var l = Signal.Channel(mix, 0, Skip);
        var r = Signal.Channel(mix, 1, Skip);
        Assert.True(MathF.Abs(Signal.Amplitude(l, hz) - left) < 0.01f, $"{name}: left {Signal.Amplitude(l, hz)} vs {left}");
        Assert.True(MathF.Abs(Signal.Amplitude(r, hz) - right) < 0.01f, $"{name}: right {Signal.Amplitude(r, hz)} vs {right}");
    }

    [Fact]
    public void Changing_volume_while_playing_is_heard_next_frame_without_a_step()
    {
        using var rig = new AudioRig();
        // A constant signal makes the gain directly visible: any change between neighbouring
        // samples comes from the mixer, not from the clip.
        var src = rig.AddSource(Signal.Constant(0.5f, 2f));
        rig.Run(2);
        src.Volume = 0.2f;
        var mix = Signal.Channel(rig.Run(1), 0);
        // The first sample must still carry the old level and the last one the new level, 0.5 ×
        // 0.2 = 0.1. With steps under 0.01, the drop of 0.4 has to be spread over more than 40
        // samples.
        Assert.Equal(0.5f, mix[0], 3);
        Assert.Equal(0.1f, mix[^1], 3);
        // The change is a ramp: no sample-to-sample jump bigger than a ramp step.
        for (int i = 1; i < mix.Length; i++) Assert.True(MathF.Abs(mix[i] - mix[i - 1]) < 0.01f, $"step at {i}");
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_goes_silent_while_a_looping_one_continues()
    {
        using var rig = new AudioRig();
        var once = rig.AddSource(Signal.Sine(440f, 0.5f, 0.5f), loop: false, configure: s => s.Pan = -1f);
        // 660 Hz for half a second is 330 whole cycles, so the loop seam is continuous and does
        // not lower the amplitude measured later.
        var looped = rig.AddSource(Signal.Sine(660f, 0.5f, 0.5f), loop: true, configure: s => s.Pan = 1f);
        var mix = rig.Run(60); // one second

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        var left = Signal.Channel(mix, 0);
        var right = Signal.Channel(mix, 1);
        // The clip ends at frame 24000; the extra 100 frames are slack for the end itself.
        Assert.True(Signal.Peak(left.AsSpan(24100)) < 1e-4f, "left must be silent after the half-second clip");
        // Frames 30000 to 42000 lie wholly in the second pass of the loop, so sound here proves
        // that it wrapped.
        Assert.InRange(Signal.Amplitude(right.AsSpan(30000, 12000), 660f), 0.48f, 0.52f);
        Assert.InRange(looped.Time, 0f, 0.5f);
    }

    [Fact]
    public void IsPlaying_turns_false_within_a_frame_of_the_clip_end()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.5f, 0.25f), loop: false);
        int frames = 0;
        // Ticking one frame at a time gives the count. The limit of 100 turns a source that never
        // stops into a failed range check instead of a hang.
        while (src.IsPlaying && frames < 100) { rig.Engine.Tick(AudioRig.Frame); frames++; }
        // 0.25 s is 15 frames of 1/60 s.
        Assert.InRange(frames, 15, 16);
    }

    [Fact]
    public void Finished_fires_once_at_the_natural_end_and_can_chain_the_next_clip_without_a_gap()
    {
        using var rig = new AudioRig();
        // The clips have opposite signs so that a sample's sign tells which one is heard. Each
        // lasts 4800 frames, or six ticks.
        var first = Signal.Constant(0.25f, 0.1f);
        var second = Signal.Constant(-0.25f, 0.1f);
        var src = rig.AddSource(first, loop: false);
        var ended = new List<string>();
        src.Finished += s =>
        {
            ended.Add(s.Clip!.Name + "@" + rig.Engine.Time.FrameCount);
            // Restarting only after the first clip lets the chain end. Without the test on Clip,
            // the second clip would restart itself from its own Finished event.
            if (s.Clip == first) { s.Clip = second; s.Play(); }
        };
        var mix = Signal.Channel(rig.Run(20), 0);
        Assert.Equal(2, ended.Count);
        Assert.False(src.IsPlaying);
        // The second clip starts within a frame of the first one's end.
        int firstEnd = Array.FindIndex(mix, v => v < 0.2f);
        // FindIndex returns -1 when nothing matches, and that fails the range checks below as
        // well. The allowed gap is one tick, for the handler's Play to take effect, plus the ramp
        // up to the new level.
        int secondStart = Array.FindIndex(mix, v => v < -0.2f);
        Assert.InRange(firstEnd, 4799, 4801);
        Assert.InRange(secondStart - firstEnd, 0, AudioRig.FramesPerTick + SoftwareMixer.RampFrames);

        // Two ticks play only 1600 of the 4800 frames, so Stop cuts the clip off before its
        // natural end.
        src.Clip = first;
        src.Play();
        rig.Run(2);
        src.Stop();
        rig.Run(10);
        Assert.Equal(2, ended.Count); // stopping is not finishing
    }

    /// <summary>
    /// Levels multiply: clip amplitude, then one-shot scale, then source volume. The 1000 Hz shot
    /// gives 0.4 × 0.5 × 0.5 = 0.1, the 1500 Hz shot 0.4 × 1 × 0.5 = 0.2, and the main clip 0.4 ×
    /// 0.5 = 0.2.
    /// </summary>
    [Fact]
    public void One_shots_layer_over_the_main_clip_never_loop_and_follow_the_source_volume()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.4f, 1f), loop: true, configure: s => s.Volume = 0.5f);
        rig.Run(1);
        src.PlayOneShot(Signal.Sine(1000f, 0.4f, 0.2f), 0.5f);
        src.PlayOneShot(Signal.Sine(1500f, 0.4f, 0.2f));
        // The shots last 0.2 s, so they sound through the whole of this 0.1 s window.
        var mix = Signal.Channel(rig.Run(6), 0, Skip); // 0.1 s
        Assert.InRange(Signal.Amplitude(mix, 440f), 0.19f, 0.21f);
        Assert.InRange(Signal.Amplitude(mix, 1000f), 0.09f, 0.11f);
        Assert.InRange(Signal.Amplitude(mix, 1500f), 0.19f, 0.21f);

        // The shots run out about 4800 frames into this run. Measuring from 12000 shows that they
        // did not take over the source's Loop setting.
        var later = Signal.Channel(rig.Run(30), 0, 12000);
        Assert.True(Signal.Amplitude(later, 1000f) < 0.005f);
        Assert.True(Signal.Amplitude(later, 1500f) < 0.005f);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void One_shot_alone_makes_the_source_playing_until_it_ends()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(null, play: false);
        src.PlayOneShot(Signal.Sine(440f, 0.5f, 0.1f));
        // Checked before any tick: PlayOneShot itself must make the source count as playing. The
        // 0.1 s shot then needs six ticks, and eight leave two to spare.
        Assert.True(src.IsPlaying);
        rig.Run(8);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_silences_and_UnPause_continues_from_there()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.5f, 1f), loop: false);
        rig.Run(15);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Two ticks let the pause take hold and its fade finish before the position is read; from
        // then on Time must match exactly.
        rig.Run(2);
        float held = src.Time;
        var silent = rig.Run(60);
        Assert.Equal(held, src.Time);
        Assert.True(Signal.Peak(silent) < 1e-6f);

        src.UnPause();
        Assert.True(src.IsPlaying);
        var resumed = rig.Run(10);
        Assert.True(src.Time > held + 0.15f);
        Assert.InRange(Signal.Amplitude(Signal.Channel(resumed, 0, Skip), 440f), 0.48f, 0.52f);
        // It still ends after one second of actual playback, not of wall time.
        rig.Run(40);
        // Playback adds up to 15 + 10 + 40 = 65 ticks, just over the one-second clip.
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_source_paused_in_the_frame_it_starts_stays_at_the_top_and_silent()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.5f), play: false);
        // No tick runs between Play and Pause, so nothing may be rendered: both Time and the peak
        // are compared with exactly zero.
        src.Play();
        src.Pause();
        var mix = rig.Run(10);
        Assert.Equal(0f, src.Time);
        Assert.Equal(0f, Signal.Peak(mix));
        src.UnPause();
        mix = rig.Run(1);
        Assert.True(src.Time > 0f);
        Assert.True(Signal.Peak(mix) > 0.4f);
    }

    [Fact]
    public void Stop_silences_at_once_and_Play_restarts_from_the_top()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.5f, 2f), loop: false);
        rig.Run(30);
        Assert.InRange(src.Time, 0.45f, 0.55f);
        src.Stop();
        Assert.False(src.IsPlaying);
        var mix = rig.Run(2);
        // Stop fades over RampFrames instead of cutting, so silence is only demanded after the
        // ramp.
        Assert.True(Signal.Peak(Signal.Channel(mix, 0, SoftwareMixer.RampFrames + 1)) < 1e-6f);
        src.Play();
        rig.Run(6);
        // Six ticks are 0.1 s. Had Play resumed at the old position, Time would be near 0.6.
        Assert.InRange(src.Time, 0.09f, 0.11f);
    }

    [Fact]
    public void Setting_Time_seeks_while_playing_and_sets_the_start_while_stopped()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.5f, 1f), loop: false);
        rig.Run(3);
        src.Time = 0.9f;
        rig.Run(3);
        // 0.9 plus three ticks (0.05 s) is 0.95; four more pass 1.0 and end the clip.
        Assert.InRange(src.Time, 0.94f, 0.96f);
        rig.Run(4);
        Assert.False(src.IsPlaying);

        // The source has ended, so this sets where the next Play begins: 0.5 plus six ticks is
        // 0.6.
        src.Time = 0.5f;
        src.Play();
        rig.Run(6);
        Assert.InRange(src.Time, 0.59f, 0.61f);
    }

    [Fact]
    public void Global_pause_holds_every_source_but_those_that_ignore_it()
    {
        using var rig = new AudioRig();
        var game = rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => s.Pan = -1f);
        var menu = rig.AddSource(Signal.Sine(880f, 0.5f), configure: s => { s.Pan = 1f; s.IgnoreListenerPause = true; });
        rig.Run(10);
        // Pause is static and reaches both sources; only the flag on the menu source exempts it.
        // The following tick lets the game source settle before its position is noted.
        AudioListener.Pause = true;
        rig.Run(1);
        float held = game.Time;
        var mix = rig.Run(30);
        Assert.Equal(held, game.Time);
        Assert.True(game.IsPlaying, "a global pause is not the source's own pause");
        Assert.True(Signal.Peak(Signal.Channel(mix, 0)) < 1e-6f);
        Assert.InRange(Signal.Amplitude(Signal.Channel(mix, 1), 880f), 0.48f, 0.52f);

        AudioListener.Pause = false;
        mix = rig.Run(10);
        Assert.InRange(Signal.Amplitude(Signal.Channel(mix, 0, Skip), 440f), 0.48f, 0.52f);
        Assert.True(game.Time > held);
    }

    [Fact]
    public void Listener_volume_scales_everything_but_sources_that_ignore_it()
    {
        using var rig = new AudioRig();
        rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => s.Pan = -1f);
        rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => { s.Pan = 1f; s.IgnoreListenerVolume = true; });
        AudioListener.Volume = 0.25f;
        var mix = rig.Run(10);
        // 0.5 × 0.25 = 0.125 for the source that obeys the listener volume, while the other keeps
        // its 0.5.
        Assert.InRange(Signal.Amplitude(Signal.Channel(mix, 0, Skip), 440f), 0.12f, 0.13f);
        Assert.InRange(Signal.Amplitude(Signal.Channel(mix, 1, Skip), 440f), 0.49f, 0.51f);
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_enabling_it_plays_again_on_awake()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(Signal.Sine(440f, 0.5f));
        rig.Run(5);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rig.Audio.PlayingVoices);
        // AddSource left PlayOnAwake set, so enabling starts playback without a call to Play.
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);
        EngineObject.Destroy(src.GameObject);
        // Destroy gets two ticks to take effect, whereas disabling above is checked at once.
        rig.Run(2);
        Assert.Equal(0, rig.Audio.PlayingVoices);
    }

    [Fact]
    public void Play_without_a_clip_logs_one_warning_and_plays_nothing()
    {
        using var rig = new AudioRig();
        var src = rig.AddSource(null, play: false);
        src.Play();
        src.Play();
        src.PlayOneShot(null);
        Assert.False(src.IsPlaying);
        // Two Play calls must share a single warning, and PlayOneShot(null) must add none.
        Assert.Equal(1, rig.Logs.Count(Microsoft.Extensions.Logging.LogLevel.Warning));
    }
}
