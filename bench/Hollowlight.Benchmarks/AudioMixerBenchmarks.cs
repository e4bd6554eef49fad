/*
 * Measures mixing at two levels that play the same four synthetic clips. Two benchmarks drive a
 * bare SoftwareMixer, whose command slots Publish fills by hand; the third goes through an engine
 * holding 32 AudioSources. Setup makes the clips first, because both halves read them, then warms
 * each half up. The _tick counter is shared and varies gains and volumes between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowlight.Engine;
using Hollowlight.Engine.Audio;

namespace Hollowlight.Benchmarks;

/// <summary>The mixer's hot path: 32 voices (mono and stereo, off-rate pitches, looping) for 10 ms of 48 kHz stereo.</summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private const int Voices = 32;
    private readonly float[] _buffer = new float[480 * 2]; // 10 ms
    private SoftwareMixer _mixer = null!;
    private AudioClip[] _clips = null!;
    private int _tick;

    private GameEngine _engine = null!;
    private AudioSystem _audio = null!;
    private AudioSource[] _sources = null!;
    private readonly float[] _frameBuffer = new float[800 * 2]; // one 60 Hz frame

    [GlobalSetup]
    public void Setup()
    {
        _clips = new AudioClip[4];
        for (int c = 0; c < _clips.Length; c++)
        {
            // As n equals the rate, each clip lasts one second: 0 is mono and 1 stereo at 48000
            // Hz, 2 mono and 3 stereo at 44100 Hz.
            int channels = c % 2 + 1, rate = c < 2 ? 48000 : 44100, n = rate;
            var data = new float[n * channels];
            for (int i = 0; i < data.Length; i++) data[i] = 0.1f * MathF.Sin(i * (0.01f + 0.003f * c));
            _clips[c] = AudioClip.FromSamples("c" + c, data, channels, rate);
        }
        _mixer = new SoftwareMixer(64);
        Publish(0);
        _mixer.Render(_buffer);

        _engine = new GameEngine();
        // The sink does nothing, so AudioFrame pulls the samples itself through Render.
        _audio = AudioSystem.Install(_engine, new PullSink());
        new GameObject("Listener").AddComponent<AudioListener>();
        _sources = new AudioSource[Voices];
        for (int i = 0; i < Voices; i++)
        {
            var go = new GameObject("S" + i);
            go.Transform.Position = new Vector3(i - 16, 0, 3);
            var s = go.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Clip = _clips[i % _clips.Length];
            s.Loop = true;
            // Odd sources are fully 3D, and since i % 4 picks the clip, they are the ones playing
            // stereo.
            s.SpatialBlend = i % 2;
            s.Pitch = 0.8f + 0.02f * i;
            s.Play();
            _sources[i] = s;
        }
        for (int f = 0; f < 10; f++) AudioFrame();
    }

    private void Publish(int tick)
    {
        var cmds = _mixer.CommandSlots;
        for (int i = 0; i < cmds.Length; i++)
        {
            // Slots past the last voice are cleared. Only GainLeft depends on tick, so each
            // publish changes it for every voice: voice 3 goes from 0.53 at tick 0 to 0.54 at tick
            // 1.
            cmds[i] = i >= Voices ? default : new VoiceCommand
            {
                Serial = i + 1,
                Clip = _clips[i % _clips.Length],
                GainLeft = 0.5f + 0.01f * ((i + tick) % 8),
                GainRight = 0.4f,
                Rate = (0.8f + 0.02f * i) * _clips[i % _clips.Length].Frequency / 48000f,
                Loop = true,
            };
        }
        _mixer.PublishCommands();
    }

    [Benchmark(Description = "Render 10 ms, 32 voices")]
    public void Render32Voices() => _mixer.Render(_buffer);

    [Benchmark(Description = "Publish new gains + render 10 ms, 32 voices")]
    public void PublishAndRender32Voices()
    {
        Publish(++_tick);
        _mixer.Render(_buffer);
    }

    [Benchmark(Description = "Audio frame: 32 sources (half 3D) + render 1/60 s")]
    public void AudioFrame()
    {
        // The index takes _tick before the increment and the volume takes it after: from 7, source
        // 7 gets 0.5 + 0.1 * 3 = 0.8.
        _sources[_tick++ % Voices].Volume = 0.5f + 0.1f * (_tick % 5);
        ((IEngineSystem)_audio).Run(SystemPhase.AfterLateUpdate, _engine.Time);
        _audio.Render(_frameBuffer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _audio.Dispose();
        _engine.Dispose();
    }

    private sealed class PullSink : IAudioSink
    {
        public void Attach(SoftwareMixer mixer) { }
        public void Pump(float elapsedSeconds) { }
        public void Dispose() { }
    }
}
