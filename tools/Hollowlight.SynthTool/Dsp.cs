using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;

namespace Hollowlight.SynthTool;

/// <summary>Buffer helpers the game's sound designs share: envelopes, mixing, saturation, seamless loops.</summary>
internal static class Dsp
{
    public const int Rate = SoundEffects.SampleRate;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Exponential decay with time constant <paramref name="tau"/>, after a linear attack.</summary>
    public static float Hit(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Rises over <paramref name="attack"/>, holds, falls over <paramref name="release"/> before <paramref name="length"/>.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0f ? MathF.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    public static void Add(float[] dst, float[] src, float atSeconds, float gain = 1f)
    {
        int o = Samples(atSeconds);
        for (int i = 0; i < src.Length && o + i < dst.Length; i++)
            if (o + i >= 0) dst[o + i] += src[i] * gain;
    }

    /// <summary>Soft-clips to lower the crest factor of impulsive sounds.</summary>
    public static void Saturate(Span<float> buf, float drive)
    {
        float peak = 0f;
        foreach (var s in buf) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        float k = drive / peak, norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * k) * norm;
    }

    /// <summary>Short fades at both ends so nothing clicks.</summary>
    public static void Edges(Span<float> buf, float inSeconds = 0.002f, float outSeconds = 0.01f, int channels = 1)
    {
        int frames = buf.Length / channels;
        int a = Math.Max(1, Samples(inSeconds)), r = Math.Max(1, Samples(outSeconds));
        for (int f = 0; f < frames; f++)
        {
            float g = MathF.Min(1f, MathF.Min(f / (float)a, (frames - 1 - f) / (float)r));
            for (int c = 0; c < channels; c++) buf[f * channels + c] *= g;
        }
    }

    /// <summary>
    /// Takes the second period of a signal rendered over two periods, so filter and reverb tails from the first
    /// period wrap into the start and the loop has no seam.
    /// </summary>
    public static float[] SecondPeriod(float[] twoPeriods, int channels)
    {
        int half = twoPeriods.Length / channels / 2 * channels;
        return twoPeriods[half..(half * 2)];
    }

    /// <summary>Peak ceiling before encoding: Vorbis overshoots sharp transients by up to about a decibel.</summary>
    public const float PeakCeilingDb = -2.5f;

    /// <summary>The crest factor the RMS target needs under the ceiling.</summary>
    private const float MaxCrestDb = SoundEffects.TargetRmsDb * -1f + PeakCeilingDb;

    public static AudioClip Mono(string name, float[] buf, bool saturate = false, float drive = 1.6f, float smoothHz = 0f)
    {
        if (smoothHz > 0f)
        {
            // Vorbis rings after very sharp highs; softening them first keeps the decoded peaks under the ceiling.
            var lp = Biquad.LowPass(smoothHz, 0.7071f, Rate);
            for (int i = 0; i < buf.Length; i++) buf[i] = lp.Process(buf[i]);
        }
        if (saturate)
        {
            // Drive harder until the sound can reach the RMS target under the ceiling (or the drive gets ugly).
            var dry = (float[])buf.Clone();
            for (float d = drive; ; d += 0.4f)
            {
                dry.CopyTo(buf, 0);
                Saturate(buf, d);
                var lv = SoundLevels.Measure(buf);
                if (lv.PeakDb - lv.RmsDb <= MaxCrestDb || d >= 5f) break;
            }
        }
        Edges(buf);
        Level(buf);
        return AudioClip.FromSamples(name, buf, 1, Rate);
    }

    public static AudioClip Stereo(string name, float[] interleaved, bool loop)
    {
        if (!loop) Edges(interleaved, channels: 2);
        Level(interleaved);
        return AudioClip.FromSamples(name, interleaved, 2, Rate);
    }

    /// <summary>Scales to the RMS target unless that would push the peak past <see cref="PeakCeilingDb"/>.</summary>
    public static void Level(Span<float> buf)
    {
        var lv = SoundLevels.Measure(buf);
        if (lv.PeakDb < -150f) return;
        float gainDb = MathF.Min(SoundEffects.TargetRmsDb - lv.RmsDb, PeakCeilingDb - lv.PeakDb);
        float g = MathF.Pow(10f, gainDb / 20f);
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}
