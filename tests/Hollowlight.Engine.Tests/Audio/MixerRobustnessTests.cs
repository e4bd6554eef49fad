/*
 * Stresses the mixer and the audio system beyond ordinary playback: overload, invalid parameters,
 * too few voices, a concurrent render thread, allocation, and sinks that fail or write files. Some
 * tests drive a SoftwareMixer directly by filling command slots, publishing them and rendering;
 * the others go through AudioRig. PullSink leaves rendering to the test, and FailingSink throws at
 * a chosen stage. When a custom sink is installed, the tests call Engine.Run, Tick or Render
 * themselves, because the rig's own recorder is not connected.
 */
using System.Numerics;
using Hollowlight.Engine.Audio;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps the timing and allocation
/// tests here from overlapping with others in it.
/// </summary>
[Collection(SteadyStateCollection.Name)]
public class MixerRobustnessTests
{
    [Fact]
    public void A_loud_pile_up_is_limited_inside_full_scale_and_never_produces_NaN()
    {
        using var rig = new AudioRig();
        // Half the sources are constants of 1, which cannot cancel out. With pans cycling through
        // -1, -0.5, 0, 0.5 and 1, they alone sum to about 14 per side, so the limiter gain must
        // fall to roughly 0.07 or less.
        var loud = Signal.Constant(1f);
        for (int i = 0; i < 40; i++)
        {
            int k = i;
            rig.AddSource(i % 2 == 0 ? loud : Signal.Sine(100f + 37f * i, 1f), configure: s => { s.Pitch = 1f + 0.01f * k; s.Pan = (k % 5 - 2) / 2f; });
        }
        var mix = rig.Run(30);
        Assert.All(mix, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= SoftwareMixer.LimiterCeiling + 1e-6f));
        Assert.True(rig.Audio.Renderer.LimiterGain < 0.1f);
    }

    [Fact]
    public void The_limiter_lets_go_after_a_burst_so_quiet_sound_returns_to_its_level()
    {
        using var rig = new AudioRig();
        rig.AddSource(Signal.Sine(440f, 0.3f), configure: s => s.Pan = -1f);
        // On the left, the burst and the tone reach 1 + 0.3 = 1.3, over full scale, so the limiter
        // has to act.
        var burst = rig.AddSource(Signal.Constant(1f, 0.1f), loop: false);
        rig.Run(1);
        var after = rig.Run(60);
        Assert.False(burst.IsPlaying);
        // The burst lasts 4800 frames, 800 of them in the first run. Measuring from frame 30000
        // gives the limiter about 26000 frames to recover.
        Assert.InRange(Signal.Amplitude(Signal.Channel(after, 0, 30000), 440f), 0.29f, 0.31f);
        Assert.True(rig.Audio.Renderer.LimiterGain > 0.99f);
    }

    [Fact]
    public void Garbage_parameters_from_the_main_thread_cannot_make_the_mixer_emit_NaN_or_overs()
    {
        var mixer = new SoftwareMixer(8);
        var clip = Signal.Sine(440f, 1f);
        var cmds = mixer.CommandSlots;
        float[] bad = [float.NaN, float.PositiveInfinity, -5f, 1e30f, 3f];
        // Offsets of 0, 2 and 1 into the bad values give a slot three different kinds at once:
        // slot 0 gets NaN left, -5 right and an infinite rate. Slot 3 also starts at NaN.
        for (int i = 0; i < 8; i++)
            cmds[i] = new VoiceCommand { Serial = i + 1, Clip = clip, GainLeft = bad[i % 5], GainRight = bad[(i + 2) % 5], Rate = bad[(i + 1) % 5], StartFrame = i == 3 ? double.NaN : i * 1000, Loop = true };
        // Slots are filled first and published together, and only then rendered.
        mixer.PublishCommands();
        var buf = new float[4800];
        for (int k = 0; k < 10; k++)
        {
            mixer.Render(buf);
            Assert.All(buf, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        }
        // Finite output is not enough: the mixer must also have got there without counting a
        // fault.
        Assert.Equal(0, mixer.TakeFaults(out _));
    }

    [Fact]
    public void An_odd_or_empty_buffer_is_rendered_without_complaint()
    {
        var mixer = new SoftwareMixer();
        var buf = new float[7];
        // Filling with 9 exposes any float the mixer leaves untouched. Seven floats are three
        // whole stereo frames plus one spare, which must be zeroed too but not counted as a frame.
        Array.Fill(buf, 9f);
        mixer.Render(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        mixer.Render(Span<float>.Empty);
        Assert.Equal(3, mixer.RenderedFrames);
    }

    [Fact]
    public void With_more_sounds_than_voices_the_quietest_are_stolen_and_come_back_in_time()
    {
        using var rig = new AudioRig(maxVoices: 4);
        var quiet = new List<AudioSource>();
        // Each tone reaches 0.05 × 0.5 = 0.025 in the mix. At 0.41 s, 300 to 600 Hz in steps of
        // 100 complete whole cycles (123, 164, 205, 246), so looping adds no seam.
        for (int i = 0; i < 4; i++) quiet.Add(rig.AddSource(Signal.Sine(300f + 100f * i, 0.05f, 0.41f), configure: s => s.Volume = 0.5f));
        rig.Run(5);
        Assert.Equal(4, rig.Audio.RealVoices);

        var loud = rig.AddSource(Signal.Sine(1700f, 0.3f, 0.5f), loop: false);
        // The first 1600 frames, two ticks, are left out to let the voice swap and its fades
        // finish.
        var mix = Signal.Channel(rig.Run(10), 0, 1600);
        Assert.Equal(5, rig.Audio.PlayingVoices);
        Assert.Equal(4, rig.Audio.RealVoices);
        Assert.InRange(Signal.Amplitude(mix, 1700f), 0.29f, 0.31f);
        Assert.All(quiet, q => Assert.True(q.IsPlaying, "a stolen voice still plays virtually"));

        rig.Run(30); // the loud one ends; every quiet one is heard again
        Assert.False(loud.IsPlaying);
        mix = Signal.Channel(rig.Run(10), 0, 1600);
        for (int i = 0; i < 4; i++) Assert.InRange(Signal.Amplitude(mix, 300f + 100f * i), 0.023f, 0.027f);
        // 55 ticks are 0.9167 s; minus two loops of 0.41 s that leaves 0.0967, so the position
        // must have advanced during the theft as well.
        Assert.All(quiet, q => Assert.InRange(q.Time, 0.0935f, 0.0995f)); // 55 frames of 1/60 s, looping at 0.41 s, stolen or not
    }

    [Fact]
    public void Rendering_on_another_thread_while_the_game_changes_sources_is_safe()
    {
        // This sink never renders, so the thread below is the only one pulling audio.
        var pull = new PullSink();
        using var rig = new AudioRig(pull);
        // A clip of only three ticks makes ends, loops and restarts happen often during the 600
        // ticks.
        var clip = Signal.Sine(440f, 0.4f, 0.05f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 12; i++) sources.Add(rig.AddSource(clip, loop: i % 2 == 0, configure: s => s.SpatialBlend = 0.5f));
        rig.AddListener(Vector3.Zero);

        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        long rendered = 0;
        var thread = new Thread(() =>
        {
            var buf = new float[512];
            // An exception escaping a thread would end the whole test process, so it is stored and
            // asserted after Join.
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    rig.Audio.Render(buf);
                    foreach (var v in buf) if (!float.IsFinite(v) || MathF.Abs(v) > 1f) throw new InvalidOperationException($"bad sample {v}");
                    Interlocked.Increment(ref rendered);
                }
            }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        // The fixed seed repeats the same sequence of calls, though not the same interleaving with
        // the render thread.
        var rng = new Random(1);
        for (int f = 0; f < 600; f++)
        {
            var s = sources[rng.Next(sources.Count)];
            switch (rng.Next(6))
            {
                case 0: s.Play(); break;
                case 1: s.Stop(); break;
                case 2: s.PlayOneShot(clip, 0.5f); break;
                case 3: s.Pause(); break;
                case 4: s.UnPause(); break;
                default: s.Time = (float)rng.NextDouble() * 0.05f; break;
            }
            s.Transform.Position = new Vector3(rng.Next(-5, 5), 0, rng.Next(-5, 5));
            rig.Engine.Tick(AudioRig.Frame);
            if (f % 50 == 0) Thread.Sleep(1);
        }
        // A busy machine may start the render thread late; give it time before judging.
        SpinWait.SpinUntil(() => Interlocked.Read(ref rendered) > 10, TimeSpan.FromSeconds(10));
        stop.Cancel();
        // Join comes before the plain reads of failure and rendered, so the thread's last writes
        // are visible.
        thread.Join();
        Assert.Null(failure);
        Assert.True(rendered > 10);
        Assert.Equal(0, rig.Logs.Count(LogLevel.Error));
        Assert.Equal(0, rig.Audio.Renderer.TakeFaults(out _));
    }

    [Fact]
    public void Mixing_and_the_per_frame_audio_pass_allocate_nothing_in_steady_state()
    {
        using var rig = new AudioRig(new PullSink());
        rig.AddListener(Vector3.Zero);
        for (int i = 0; i < 24; i++)
        {
            int k = i;
            // The mix of looping and ending clips, flat and spatial sources and differing pitches
            // sends the measured frames through several paths.
            var s = rig.AddSource(Signal.Sine(200f + 20f * i, 0.1f, 0.3f), loop: i % 3 != 0, configure: s => { s.SpatialBlend = k % 2; s.Pitch = 0.9f + 0.01f * k; });
            s.Transform.Position = new Vector3(k, 0, 1);
        }
        var system = (IEngineSystem)rig.Audio;
        var buf = new float[1600];
        // Collected once up front, because LINQ allocates. OfType also drops the null from the
        // listener's root, which has no AudioSource.
        var sources = rig.Engine.Scenes.AllRoots().Select(r => r.GetComponent<AudioSource>()).OfType<AudioSource>().ToArray();
        // Runs only the audio phase and a render instead of a full engine tick, so allocations
        // elsewhere in the engine are not counted. Regular one-shots and restarts keep voices
        // starting and ending.
        void Frame(int f)
        {
            if (f % 7 == 0) sources[f % sources.Length].PlayOneShot(sources[0].Clip, 0.5f);
            if (f % 11 == 0) sources[f % sources.Length].Play();
            system.Run(SystemPhase.AfterLateUpdate, rig.Engine.Time);
            rig.Audio.Render(buf);
        }
        for (int f = 0; f < 200; f++) Frame(f); // warm the pools
        // The counter covers the current thread only, which is why rendering happens here and not
        // on a separate thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 400; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_sink_that_fails_to_start_or_pump_is_replaced_by_silence_with_an_error()
    {
        using var rig = new AudioRig();
        rig.AddSource(Signal.Sine(440f, 0.5f));
        rig.Audio.SetSink(new FailingSink(failAttach: true));
        Assert.IsType<NullAudioSink>(rig.Audio.Sink);
        // Attach succeeds this time, so the failure only shows when a tick pumps the sink.
        rig.Audio.SetSink(new FailingSink(failAttach: false));
        rig.Engine.Run(3, AudioRig.Frame);
        Assert.IsType<NullAudioSink>(rig.Audio.Sink);
        // One error per broken sink: the replacement happens on the first failed pump, so later
        // ticks add no more.
        Assert.Equal(2, rig.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void No_device_means_one_warning_and_a_silent_sink_that_still_keeps_time()
    {
        var logs = new LogCapture();
        // A factory that throws and one that returns null are treated alike: a null sink and one
        // warning each.
        var sink = AudioSinks.DeviceOrNull(() => throw new InvalidOperationException("no sound card"), logs.CreateLogger("t"));
        Assert.IsType<NullAudioSink>(sink);
        Assert.IsType<NullAudioSink>(AudioSinks.DeviceOrNull(() => null, logs.CreateLogger("t")));
        Assert.Equal(2, logs.Count(LogLevel.Warning));

        using var rig = new AudioRig(sink);
        var src = rig.AddSource(Signal.Sine(440f, 0.5f, 0.5f), loop: false);
        // The half-second clip needs 30 ticks; the source can only end if the silent sink still
        // moves playback forward.
        rig.Engine.Run(31, AudioRig.Frame);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void The_wav_file_sink_records_the_game_mix_and_leaves_a_readable_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"hl-mix-{Guid.NewGuid():N}.wav");
        try
        {
            // The inner block closes the sink before the file is loaded as a whole.
            using (var rig = new AudioRig(AudioSinks.WavFile(path)))
            {
                rig.AddSource(Signal.Sine(440f, 0.5f), configure: s => s.Pan = -1f);
                rig.Engine.Run(90, AudioRig.Frame);
                // The header is kept current while running, so a killed game still leaves a playable file.
                using (var peek = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                {
                    var bytes = new byte[peek.Length];
                    peek.ReadExactly(bytes);
                    var partial = AudioClip.Decode(bytes, "partial");
                    Assert.NotNull(partial);
                    // 90 ticks make 72000 frames; accepting 48000 leaves room for a header that
                    // trails the latest data.
                    Assert.True(partial.SampleFrames >= 48000);
                }
            }
            var clip = AudioClip.Load(path);
            Assert.NotNull(clip);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(48000, clip.Frequency);
            Assert.Equal(72000, clip.SampleFrames); // 90 frames of 1/60 s
            var data = clip.Samples.ToArray();
            Assert.InRange(Signal.Amplitude(Signal.Channel(data, 0, 1000), 440f), 0.49f, 0.51f);
            Assert.True(Signal.Peak(Signal.Channel(data, 1)) < 1e-4f);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void An_unwritable_audio_out_path_logs_an_error_and_discards()
    {
        var logs = new LogCapture();
        // On Linux, /proc does not allow ordinary directories to be created, so opening the file
        // fails whatever the user's rights.
        var sink = AudioSinks.WavFile("/proc/no-such-dir/mix.wav", logs.CreateLogger("t"));
        Assert.IsType<NullAudioSink>(sink);
        Assert.Equal(1, logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_host_install_after_sources_made_a_silent_system_takes_over_with_its_sink()
    {
        using var engine = new GameEngine();
        // No system is installed yet; adding and playing a source must bring one up by itself,
        // with a silent sink.
        var src = new GameObject("S").AddComponent<AudioSource>();
        src.Clip = Signal.Sine(440f, 0.5f);
        src.Loop = true;
        src.Play();
        var auto = engine.GetService<AudioSystem>();
        Assert.NotNull(auto);
        Assert.IsType<NullAudioSink>(auto.Sink);

        var memory = new MemoryAudioSink(1f);
        var audio = AudioSystem.Install(engine, memory);
        // Install has to keep the existing instance and swap only its sink. Otherwise the source
        // already playing would stay tied to the silent system and the recording would be empty.
        Assert.Same(auto, audio);
        engine.Run(5, AudioRig.Frame);
        Assert.InRange(Signal.Amplitude(Signal.Channel(memory.Samples.ToArray(), 0, 256), 440f), 0.48f, 0.52f);

        audio.Dispose();
        // After disposal the engine must hand out a different system, not the dead one.
        Assert.NotSame(audio, AudioSystem.For(engine));
    }

    /// <summary>
    /// Attach ignores the mixer and Pump does nothing, so audio is rendered only when a test calls
    /// Render.
    /// </summary>
    private sealed class PullSink : IAudioSink
    {
        public void Attach(SoftwareMixer mixer) { }
        public void Pump(float elapsedSeconds) { }
        public void Dispose() { }
    }

    /// <summary>
    /// Pump throws regardless of failAttach; the flag decides whether the failure already comes at
    /// Attach.
    /// </summary>
    private sealed class FailingSink(bool failAttach) : IAudioSink
    {
        public void Attach(SoftwareMixer mixer) { if (failAttach) throw new IOException("device busy"); }
        public void Pump(float elapsedSeconds) => throw new IOException("device lost");
        public void Dispose() { }
    }
}
