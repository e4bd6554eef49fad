/*
 * Runs the engine's audio without a sound card and measures what it mixed. AudioRig joins an
 * engine, a log capture and a sink that records in memory; a test adds sources and a listener,
 * then calls Run to get the samples of just those frames. Signal makes the clips to play and
 * measures the result, usually after Channel has pulled one side out of the interleaved stereo.
 * The measurements assume 48000 samples a second unless told otherwise.
 */
using Hollowlight.Engine.Audio;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Audio;

/// <summary>An engine with an audio system that records its mix, plus signal measurements.</summary>
internal sealed class AudioRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public const int FramesPerTick = 800; // 48000 / 60

    public AudioRig(IAudioSink? sink = null, int maxVoices = 64)
    {
        Logs = new LogCapture();
        Engine = new GameEngine(Logs);
        // A memory sink passed in becomes Sink. With another kind of sink, that one is installed
        // and Sink is a separate recorder that receives nothing, so Run then returns no mix.
        Sink = sink as MemoryAudioSink ?? new MemoryAudioSink(4f);
        Audio = AudioSystem.Install(Engine, sink ?? Sink, maxVoices: maxVoices);
    }

    public GameEngine Engine { get; }
    public AudioSystem Audio { get; }
    public MemoryAudioSink Sink { get; }
    public LogCapture Logs { get; }

    public AudioSource AddSource(AudioClip? clip, bool loop = true, bool play = true, Action<AudioSource>? configure = null, string name = "Source")
    {
        // The source is set up entirely between BeginBuild and EndBuild. The configure callback
        // runs last, so it can override the clip, loop and play settings.
        Engine.BeginBuild();
        var go = new GameObject(name);
        var src = go.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        src.PlayOnAwake = play;
        configure?.Invoke(src);
        Engine.EndBuild();
        return src;
    }

    public AudioListener AddListener(System.Numerics.Vector3 position, System.Numerics.Quaternion? rotation = null)
    {
        var go = new GameObject("Listener");
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Runs frames and returns what they mixed.</summary>
    public float[] Run(int frames)
    {
        // Clearing first makes the result belong to this call alone, while the engine carries on
        // from where the previous Run left it.
        Sink.Clear();
        // Counts stereo floats: 60 frames need 60 × 800 × 2 = 96000. The product is a double so
        // that a huge frame count cannot overflow, and a run too long for the recording fails
        // before it starts.
        if (frames * (double)FramesPerTick * 2 > Sink.Capacity) throw new ArgumentOutOfRangeException(nameof(frames), "longer than the recording");
        Engine.Run(frames, Frame);
        return Sink.Samples.ToArray();
    }

    public void Dispose()
    {
        // The audio system goes first because it was installed on the engine, the reverse of the
        // order of construction.
        Audio.Dispose();
        Engine.Dispose();
    }
}

internal static class Signal
{
    public static AudioClip Sine(float hz, float amplitude = 0.5f, float seconds = 1f, int rate = 48000, int channels = 1, string name = "sine")
    {
        int n = (int)(seconds * rate);
        var data = new float[n * channels];
        for (int i = 0; i < n; i++)
        {
            // The same sample is written to every channel, so a stereo clip carries identical
            // sides.
            float s = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
            for (int c = 0; c < channels; c++) data[i * channels + c] = s;
        }
        return AudioClip.FromSamples(name, data, channels, rate);
    }

    public static AudioClip Constant(float value, float seconds = 1f, int rate = 48000)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return AudioClip.FromSamples("dc", data, 1, rate);
    }

    /// <summary>One channel of interleaved stereo.</summary>
    public static float[] Channel(float[] stereo, int channel, int skipFrames = 0)
    {
        // Half the floats are frames: 1600 floats with 300 skipped leave 500 values, and the right
        // side starts at index 601. Skipping everything gives an empty array.
        int n = stereo.Length / 2 - skipFrames;
        if (n <= 0) return [];
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = stereo[2 * (i + skipFrames) + channel];
        return r;
    }

    /// <summary>Amplitude of the <paramref name="hz"/> component (Goertzel over the whole span).</summary>
    public static float Amplitude(ReadOnlySpan<float> x, float hz, int rate = 48000)
    {
        // The recurrence below is tuned to one frequency and needs only its last two states.
        double w = 2 * Math.PI * hz / rate, coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // A sine of amplitude A over N samples has magnitude A × N / 2 here, hence the factor 2 /
        // N. The match is exact when the span holds whole cycles. Rounding can push the power just
        // below zero, so it is clamped before the root.
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(0, power)) / x.Length);
    }

    /// <summary>Frequency from upward zero crossings.</summary>
    public static float ZeroCrossingFrequency(ReadOnlySpan<float> x, int rate = 48000)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < x.Length; i++)
        {
            // Strict on one side only, so a sample of exactly zero is not counted twice.
            if (x[i - 1] < 0f && x[i] >= 0f)
            {
                // The first crossing only starts the measurement, so count is the number of whole
                // periods between first and last.
                if (first < 0) first = i;
                else count++;
                last = i;
            }
        }
        // Crossings at 48, 96 and 144 give 2 × 48000 / 96 = 1000 Hz. Fewer than two crossings give
        // 0.
        return count == 0 ? 0f : count * rate / (float)(last - first);
    }

    public static float Rms(ReadOnlySpan<float> x)
    {
        // Summed in double to keep precision over long recordings. A constant 0.5 gives 0.5, a
        // sine of amplitude 0.5 about 0.354, and an empty span 0.
        double s = 0;
        foreach (var v in x) s += v * (double)v;
        return x.Length == 0 ? 0f : (float)Math.Sqrt(s / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        // Starting from zero makes an empty span give 0; the sign is dropped, so -0.8 counts as
        // 0.8.
        float p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }
}

/// <summary>Collects log entries so tests can assert on errors and warnings; also a provider for a real factory.</summary>
internal sealed class LogCapture : CapturingLoggerFactory, ILoggerProvider;
