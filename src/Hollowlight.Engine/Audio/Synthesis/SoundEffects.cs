namespace Hollowlight.Engine.Audio.Synthesis;

/// <summary>Level of a sound in dB relative to full scale.</summary>
public readonly record struct SoundLevels(float RmsDb, float PeakDb)
{
    public static SoundLevels Measure(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        float peak = 0f;
        foreach (var s in samples)
        {
            sum += s * (double)s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        double rms = samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
        return new SoundLevels(ToDb((float)rms), ToDb(peak));
    }

    public static float ToDb(float linear) => linear <= 1e-10f ? -200f : 20f * MathF.Log10(linear);

    public override string ToString() => $"RMS {RmsDb:0.0} dBFS, peak {PeakDb:0.0} dBFS";
}

/// <summary>
/// The engine's generated sound effects, made from oscillators, noise and filters at start-up (a few milliseconds
/// each) or written out as WAV files by a tool. Each is levelled to about −18 dBFS RMS with peaks below −1 dBFS, so
/// they sit together without per-sound trimming. Same arguments, same samples.
/// </summary>
public static class SoundEffects
{
    public const int SampleRate = 48000;
    public const float TargetRmsDb = -18f;
    public const float PeakCeilingDb = -1.5f; // a margin under −1 dBFS for 16-bit rounding and resampling overshoot

    /// <summary>
    /// A wooden door creaking open: stick-slip friction as an irregular pulse train whose rate rises and falls,
    /// ringing the door's panel resonances near 650, 1400 and 2600 Hz.
    /// </summary>
    public static AudioClip DoorCreak(float seconds = 1.6f, uint seed = 7)
    {
        int n = (int)(seconds * SampleRate);
        var buf = new float[n];
        var noise = new Noise(seed);
        var r1 = Biquad.BandPass(650f, 9f);
        var r2 = Biquad.BandPass(1400f, 12f);
        var r3 = Biquad.BandPass(2600f, 14f);
        var body = Biquad.HighPass(180f);
        double untilPulse = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // The hinge speeds up and then drags: slip rate 25 → 95 → 40 pulses per second.
            float rate = 25f + 70f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            float env = MathF.Min(1f, t * 12f) * MathF.Min(1f, (1f - t) * 6f);
            float x = 0f;
            untilPulse -= 1;
            if (untilPulse <= 0)
            {
                float jitter = 1f + 0.25f * noise.Next();
                untilPulse += SampleRate / (rate * jitter);
                x = 0.6f + 0.4f * noise.NextUnit(); // each slip is a slightly different kick
            }
            x += 0.02f * noise.Next(); // the rub between slips
            float y = r1.Process(x) * 1.0f + r2.Process(x) * 0.8f + r3.Process(x) * 0.5f;
            buf[i] = body.Process(y) * env;
        }
        Saturate(buf, 1.5f);
        var air = new OnePoleLowPass(7000f);
        for (int i = 0; i < n; i++) buf[i] = air.Process(buf[i]); // tame the edge the saturation adds
        Level(buf);
        return AudioClip.FromSamples("door_creak", buf, 1, SampleRate);
    }

    /// <summary>A small mechanical click: a noise tick through a bright resonance, with a short low body.</summary>
    public static AudioClip Click(uint seed = 3)
    {
        int n = (int)(0.06f * SampleRate);
        var buf = new float[n];
        var noise = new Noise(seed);
        var bright = Biquad.BandPass(3200f, 4f);
        var hp = Biquad.HighPass(300f);
        var body = new Oscillator(Waveform.Sine, 900f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float tick = noise.Next() * MathF.Exp(-t / 0.004f);
            float knock = body.Next() * MathF.Exp(-t / 0.012f) * 0.5f;
            buf[i] = hp.Process(bright.Process(tick) * 3f + knock);
        }
        Saturate(buf, 2f);
        Level(buf);
        return AudioClip.FromSamples("click", buf, 1, SampleRate);
    }

    /// <summary>A pickup chime: two bell partials (a fundamental and an inharmonic upper partial that dies sooner).</summary>
    public static AudioClip PickupChime(float fundamentalHz = 1046.5f, float seconds = 1.2f)
    {
        int n = (int)(seconds * SampleRate);
        var buf = new float[n];
        var p1 = new Oscillator(Waveform.Sine, fundamentalHz);
        var p2 = new Oscillator(Waveform.Sine, fundamentalHz * 2.76f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float strike = MathF.Min(1f, t / 0.003f);
            float fade = MathF.Min(1f, (seconds - t) / 0.05f); // no click at the very end
            buf[i] = strike * fade * (p1.Next() * MathF.Exp(-t / 0.45f) + 0.6f * p2.Next() * MathF.Exp(-t / 0.15f));
        }
        Level(buf);
        return AudioClip.FromSamples("pickup_chime", buf, 1, SampleRate);
    }

    /// <summary>
    /// A dark stereo room drone: detuned saws around 55 Hz under a slowly swept low-pass. Every partial and the sweep
    /// complete whole cycles in the clip, so it loops without a seam.
    /// </summary>
    public static AudioClip LowDrone(float seconds = 8f)
    {
        seconds = MathF.Max(1f, MathF.Round(seconds));
        int n = (int)(seconds * SampleRate);
        var buf = new float[n * 2];
        // Detunes chosen as whole cycles per clip (k / seconds Hz) so the loop point is seamless.
        float d = 2f / seconds;
        Span<Oscillator> left = [new(Waveform.Saw, 55f), new(Waveform.Saw, 55f + d), new(Waveform.Saw, 110f - d, 48000, 0.3f)];
        Span<Oscillator> right = [new(Waveform.Saw, 55f, 48000, 0.5f), new(Waveform.Saw, 55f - d), new(Waveform.Saw, 110f + d, 48000, 0.7f)];
        var lpL = Biquad.LowPass(400f, 1.1f);
        var lpR = Biquad.LowPass(400f, 1.1f);
        // Run one whole loop first so the filters are settled when recording starts: the loop point is then seamless too.
        for (int i = -n; i < n; i++)
        {
            int k = i < 0 ? i + n : i;
            if ((k & 31) == 0)
            {
                float phase = (float)k / n; // one sweep per clip
                float cutoff = 160f + 520f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * phase));
                lpL.SetLowPass(cutoff, 1.1f, SampleRate);
                lpR.SetLowPass(cutoff * 1.07f, 1.1f, SampleRate);
            }
            float l = left[0].Next() + left[1].Next() * 0.8f + left[2].Next() * 0.35f;
            float r = right[0].Next() + right[1].Next() * 0.8f + right[2].Next() * 0.35f;
            l = lpL.Process(l);
            r = lpR.Process(r);
            if (i < 0) continue;
            buf[2 * i] = l;
            buf[2 * i + 1] = r;
        }
        Level(buf);
        return AudioClip.FromSamples("low_drone", buf, 2, SampleRate);
    }

    /// <summary>All four, by file name.</summary>
    public static IReadOnlyList<AudioClip> All() => [DoorCreak(), Click(), PickupChime(), LowDrone()];

    /// <summary>Writes every effect as a 16-bit WAV into <paramref name="directory"/>; returns the paths.</summary>
    public static IReadOnlyList<string> WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var paths = new List<string>();
        foreach (var clip in All())
        {
            var path = Path.Combine(directory, clip.Name + ".wav");
            WavCodec.Write(path, clip);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Scales to <see cref="TargetRmsDb"/> unless that would push the peak past <see cref="PeakCeilingDb"/>.</summary>
    public static void Level(Span<float> buf)
    {
        var lv = SoundLevels.Measure(buf);
        if (lv.PeakDb < -150f) return;
        float gainDb = MathF.Min(TargetRmsDb - lv.RmsDb, PeakCeilingDb - lv.PeakDb);
        float g = MathF.Pow(10f, gainDb / 20f);
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    // Gentle tanh saturation lowers the crest factor of impulsive sounds so they reach the RMS target under the peak ceiling.
    private static void Saturate(Span<float> buf, float drive)
    {
        float peak = 0f;
        foreach (var s in buf) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        float k = drive / peak;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * k) * norm;
    }
}
