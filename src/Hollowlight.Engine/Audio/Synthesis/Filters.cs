namespace Hollowlight.Engine.Audio.Synthesis;

/// <summary>Attack-decay-sustain-release envelope evaluated by time, so it never drifts with buffer sizes.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level 0..1 at <paramref name="t"/> seconds for a note held <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (t < 0f) return 0f;
        float held = HeldLevel(MathF.Min(t, gate));
        if (t <= gate) return held;
        if (Release <= 0f) return 0f;
        float r = (t - gate) / Release;
        return r >= 1f ? 0f : held * (1f - r);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return Attack <= 0f ? 1f : t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }
}

/// <summary>One-pole low-pass (6 dB per octave); the cutoff may change every sample.</summary>
public struct OnePoleLowPass
{
    private float _y, _a;
    private readonly int _sampleRate;

    public OnePoleLowPass(float cutoffHz, int sampleRate = 48000)
    {
        _sampleRate = sampleRate;
        _y = 0f;
        _a = 0f;
        SetCutoff(cutoffHz);
    }

    public void SetCutoff(float hz) => _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, _sampleRate * 0.49f) / _sampleRate);

    public float Process(float x) => _y += _a * (x - _y);
}

/// <summary>Second-order filter (the usual cookbook forms), direct form I.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    /// <summary>Band-pass with 0 dB peak at <paramref name="hz"/>; higher <paramref name="q"/> is narrower.</summary>
    public static Biquad BandPass(float hz, float q, int sampleRate = 48000)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(float hz, float q = 0.7071f, int sampleRate = 48000)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q, sampleRate);
        return f;
    }

    public static Biquad LowPass(float hz, float q = 0.7071f, int sampleRate = 48000)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q, sampleRate);
        return f;
    }

    public void SetBandPass(float hz, float q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out float cos, out float alpha);
        Set(alpha, 0f, -alpha, 1f + alpha, -2f * cos, 1f - alpha);
    }

    public void SetHighPass(float hz, float q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out float cos, out float alpha);
        Set((1f + cos) / 2f, -(1f + cos), (1f + cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    /// <summary>Low-pass; coefficients may be changed while running (swept filters), the state is kept.</summary>
    public void SetLowPass(float hz, float q, int sampleRate)
    {
        Prepare(hz, q, sampleRate, out float cos, out float alpha);
        Set((1f - cos) / 2f, 1f - cos, (1f - cos) / 2f, 1f + alpha, -2f * cos, 1f - alpha);
    }

    private static void Prepare(float hz, float q, int sampleRate, out float cos, out float alpha)
    {
        float w = 2f * MathF.PI * Math.Clamp(hz, 1f, sampleRate * 0.49f) / sampleRate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
