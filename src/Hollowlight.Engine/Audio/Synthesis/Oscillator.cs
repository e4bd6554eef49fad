namespace Hollowlight.Engine.Audio.Synthesis;

public enum Waveform { Sine, Saw, Square, Triangle }

/// <summary>
/// A phase-accumulating oscillator. Saw and square are band-limited with a polynomial step correction (PolyBLEP),
/// so low drones and high chirps do not alias into hiss.
/// </summary>
public struct Oscillator
{
    private double _phase; // 0..1

    public Oscillator(Waveform waveform, float frequency, int sampleRate = 48000, float phase = 0f)
    {
        Waveform = waveform;
        Frequency = frequency;
        SampleRate = sampleRate;
        PulseWidth = 0.5f;
        _phase = phase - Math.Floor(phase);
    }

    public Waveform Waveform;
    public float Frequency;
    public int SampleRate;
    /// <summary>Duty cycle of the square wave, 0..1.</summary>
    public float PulseWidth;

    /// <summary>The next sample, −1..1.</summary>
    public float Next()
    {
        double dt = Frequency / (double)SampleRate;
        double p = _phase;
        float v;
        switch (Waveform)
        {
            case Waveform.Sine:
                v = (float)Math.Sin(2 * Math.PI * p);
                break;
            case Waveform.Saw:
                v = (float)(2 * p - 1 - PolyBlep(p, dt));
                break;
            case Waveform.Square:
                {
                    double pw = Math.Clamp(PulseWidth, 0.01, 0.99);
                    double s = p < pw ? 1 : -1;
                    s += PolyBlep(p, dt);
                    double q = p - pw; if (q < 0) q += 1;
                    s -= PolyBlep(q, dt);
                    v = (float)s;
                    break;
                }
            default:
                v = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
                break;
        }
        _phase = p + dt;
        if (_phase >= 1) _phase -= Math.Floor(_phase);
        return v;
    }

    // Smooths the jump of a discontinuity at phase 0 over one sample either side.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>White noise from a small deterministic generator (same seed, same sound).</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform −1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform 0..1.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}
