using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;

namespace Hollowlight.Content.Sandbox;

/// <summary>
/// The Sandbox's own generated sounds, made once and shared: a failing tube's mains buzz, footsteps on concrete,
/// the freight platform's motor and the tripwire's alarm. Levelled like the engine's sound effects.
/// </summary>
public static class SandboxSounds
{
    private const int Rate = SoundEffects.SampleRate;
    private static AudioClip? s_buzz, s_hum, s_alarm;
    private static AudioClip[]? s_steps;

    /// <summary>100 Hz mains buzz with its odd harmonics, a loop of exactly one second (no seam).</summary>
    public static AudioClip TubeBuzz()
    {
        if (s_buzz is not null) return s_buzz;
        var buf = new float[Rate];
        var osc = new Oscillator(Waveform.Saw, 100f, Rate);
        var tone = Biquad.BandPass(1200f, 0.8f);
        var noise = new Noise(11);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = osc.Next() + 0.15f * noise.Next();
            buf[i] = tone.Process(x) * 0.8f + x * 0.1f;
        }
        SoundEffects.Level(buf);
        return s_buzz = AudioClip.FromSamples("tube_buzz", buf, 1, Rate);
    }

    /// <summary>Four footsteps on concrete: a soft heel thump and a gritty scuff, each a little different.</summary>
    public static AudioClip[] Footsteps()
    {
        if (s_steps is not null) return s_steps;
        var steps = new AudioClip[4];
        for (int s = 0; s < steps.Length; s++)
        {
            int n = (int)(0.22f * Rate);
            var buf = new float[n];
            var noise = new Noise((uint)(101 + s * 37));
            var thump = Biquad.LowPass(140f + s * 15f, 1.2f);
            var grit = Biquad.BandPass(2400f + s * 300f, 1.5f);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / Rate;
                float x = noise.Next();
                float heel = MathF.Exp(-t * 45f);
                float scuff = t < 0.02f ? 0f : MathF.Exp(-(t - 0.02f) * 28f);
                buf[i] = thump.Process(x) * heel * 3f + grit.Process(x) * scuff * 0.25f;
            }
            SoundEffects.Level(buf);
            steps[s] = AudioClip.FromSamples("footstep_" + s, buf, 1, Rate);
        }
        return s_steps = steps;
    }

    /// <summary>A tired electric motor: 50 Hz hum with a slow wobble, a two-second loop.</summary>
    public static AudioClip MotorHum()
    {
        if (s_hum is not null) return s_hum;
        var buf = new float[2 * Rate];
        var a = new Oscillator(Waveform.Square, 50f, Rate);
        var b = new Oscillator(Waveform.Sine, 150f, Rate);
        var lp = Biquad.LowPass(500f);
        for (int i = 0; i < buf.Length; i++)
        {
            float wobble = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * i / buf.Length);
            buf[i] = lp.Process(a.Next() * 0.6f + b.Next() * 0.4f) * wobble;
        }
        SoundEffects.Level(buf);
        return s_hum = AudioClip.FromSamples("motor_hum", buf, 1, Rate);
    }

    /// <summary>Three short falling beeps.</summary>
    public static AudioClip Alarm()
    {
        if (s_alarm is not null) return s_alarm;
        var buf = new float[(int)(0.9f * Rate)];
        var osc = new Oscillator(Waveform.Triangle, 1760f, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Rate;
            int beep = (int)(t / 0.3f);
            float local = t - beep * 0.3f;
            osc.Frequency = 1760f - beep * 220f;
            float env = local < 0.2f ? MathF.Min(1f, local * 200f) * MathF.Min(1f, (0.2f - local) * 200f) : 0f;
            buf[i] = osc.Next() * env;
        }
        SoundEffects.Level(buf);
        return s_alarm = AudioClip.FromSamples("alarm", buf, 1, Rate);
    }
}
