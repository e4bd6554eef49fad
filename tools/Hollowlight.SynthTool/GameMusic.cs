using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;
using static Hollowlight.SynthTool.Dsp;

namespace Hollowlight.SynthTool;

/// <summary>
/// The music that sets each place apart: the intro's quiet bed, the tense room (also the scaffold climb), the dead
/// jukebox of the theatre bar and the boat ride through the flooded tunnels. Every loop is rendered over two periods
/// and the second kept, so filter and reverb tails wrap into the start; every pitch and modulation completes whole
/// cycles in the period, so nothing jumps at the seam.
/// </summary>
internal static partial class GameSounds
{
    /// <summary>A frequency moved to the nearest one that completes whole cycles in <paramref name="period"/> seconds.</summary>
    private static float Whole(float hz, float period) => MathF.Max(1f, MathF.Round(hz * period)) / period;

    /// <summary>Adds a mono note into a two-period stereo buffer at <paramref name="at"/> s of the period, in both periods.</summary>
    private static void Place(float[] stereo, float[] note, float at, float gain, float pan, int periodFrames)
    {
        int frames = stereo.Length / 2;
        for (int rep = 0; rep < 2; rep++)
        {
            int o = Samples(at) + rep * periodFrames;
            for (int i = 0; i < note.Length; i++)
            {
                int f = o + i;
                if (f < 0) continue;
                if (f >= frames) f -= frames; // a tail past the end wraps to the start of the first period
                stereo[2 * f] += note[i] * gain * (1f - pan);
                stereo[2 * f + 1] += note[i] * gain * (1f + pan);
            }
        }
    }

    // ----- the intro: a low pad, a clock ticking somewhere, a far bell -----

    private static AudioClip IntroBed()
    {
        const float Period = 16f;
        int p = Samples(Period);
        var b = new float[p * 4];
        // D minor with an added ninth, low and soft; the voices a hair apart by whole cycles of the loop.
        float[] notes = [Midi(38f), Midi(45f), Midi(53f), Midi(52f)];
        Oscillator[] l = new Oscillator[notes.Length], r = new Oscillator[notes.Length];
        for (int k = 0; k < notes.Length; k++)
        {
            l[k] = new Oscillator(k < 2 ? Waveform.Triangle : Waveform.Sine, Whole(notes[k], Period));
            r[k] = new Oscillator(k < 2 ? Waveform.Triangle : Waveform.Sine, Whole(notes[k], Period) + 1f / Period, Rate, 0.37f * k);
        }
        var lpL = Biquad.LowPass(700f, 0.7f);
        var lpR = Biquad.LowPass(700f, 0.7f);
        for (int f = 0; f < p * 2; f++)
        {
            float ph = (float)(f % p) / p;
            float swell = 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * ph);
            float sl = 0f, sr = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float g = k == 3 ? 0.18f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 2f * ph)) : 0.5f / (k + 1);
                sl += l[k].Next() * g;
                sr += r[k].Next() * g;
            }
            b[2 * f] = lpL.Process(sl) * swell;
            b[2 * f + 1] = lpR.Process(sr) * swell;
        }
        // The clock: a tick and a tock each second, small and woody, a little to either side.
        for (int s = 0; s < 16; s++)
        {
            var tick = Buffer(0.06f);
            var n = new Noise(700u + (uint)(s % 2));
            var bp = Biquad.BandPass(s % 2 == 0 ? 2300f : 1900f, 6f);
            for (int i = 0; i < tick.Length; i++)
            {
                float t = (float)i / Rate;
                tick[i] = bp.Process(n.Next()) * Hit(t, 0.0005f, 0.008f) * 3f;
            }
            Place(b, tick, s, 0.22f, s % 2 == 0 ? -0.25f : 0.25f, p);
        }
        // A far bell, twice a loop.
        Place(b, Bell(Midi(81f), 6f, 2.2f, 0.35f), 3f, 0.05f, 0.3f, p);
        Place(b, Bell(Midi(77f), 6f, 2.2f, 0.35f), 11f, 0.045f, -0.3f, p);
        new Reverb(0.88f, 0.5f).ApplyStereo(b, 0.4f);
        return Stereo("intro_bed", SecondPeriod(b, 2), loop: true);
    }

    // ----- track 3: a tense room; also the climb over the scaffolding -----

    private static AudioClip TensionRoom()
    {
        // 20 beats at 100 bpm: a beating low cluster, a slow heartbeat, a thin high tremolo that swells and ebbs.
        const float Period = 12f, Beat = 0.6f;
        int p = Samples(Period);
        var b = new float[p * 4];
        Oscillator[] low = [new(Waveform.Saw, Whole(55f, Period)), new(Waveform.Saw, Whole(58.27f, Period), Rate, 0.4f), new(Waveform.Sine, Whole(27.5f, Period))];
        var lowLp = Biquad.LowPass(170f, 1.1f);
        Oscillator[] high = [new(Waveform.Saw, Whole(Midi(88f), Period)), new(Waveform.Saw, Whole(Midi(89f), Period), Rate, 0.5f), new(Waveform.Sine, Whole(Midi(100f), Period))];
        var highBp = Biquad.BandPass(1500f, 1.2f);
        var highBpR = Biquad.BandPass(1500f, 1.2f);
        for (int f = 0; f < p * 2; f++)
        {
            float t = (float)(f % p) / Rate;
            float ph = t / Period;
            float lo = lowLp.Process(low[0].Next() + low[1].Next() * 0.8f) * 0.8f + low[2].Next() * 0.35f;
            float trem = 0.55f + 0.45f * MathF.Sin(2f * MathF.PI * 8f * t);
            float swell = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * ph);
            float hi0 = high[0].Next(), hi1 = high[1].Next(), hi2 = high[2].Next();
            float hl = highBp.Process(hi0 + 0.6f * hi1) * trem * swell * 0.35f + hi2 * 0.04f * swell;
            float hr = highBpR.Process(hi1 + 0.6f * hi0) * trem * swell * 0.35f + hi2 * 0.04f * swell;
            b[2 * f] = lo + hl;
            b[2 * f + 1] = lo + hr;
        }
        // The heartbeat: lub-dub every two beats.
        for (int k = 0; k < 10; k++)
        {
            float at = k * 2f * Beat;
            Place(b, Thud(600u + (uint)k, 48f, 0.5f, 0.09f), at, 0.55f, 0f, p);
            Place(b, Thud(620u + (uint)k, 42f, 0.5f, 0.07f), at + 0.24f, 0.38f, 0f, p);
        }
        // Now and then metal ticks somewhere in the room, never twice in the same place.
        var rnd = new Noise(640);
        foreach (float at in new[] { 2.1f, 5.35f, 8.8f, 10.9f })
            Place(b, MetalTick((uint)(650 + (int)(at * 10)), 900f + 900f * rnd.NextUnit(), 0.25f), at, 0.18f, rnd.Next() * 0.7f, p);
        new Reverb(0.7f, 0.5f).ApplyStereo(b, 0.25f);
        return Stereo("tension_room", SecondPeriod(b, 2), loop: true);
    }

    // ----- track 4: the theatre bar's dead jukebox, an old lounge tune warped on a tired motor -----

    private static AudioClip JukeboxLounge()
    {
        // Four bars at 80 bpm, swung: walking bass, a soft electric piano, brushes and a lonely vibraphone line in
        // D minor; then the whole record through a worn speaker, its pitch sagging with the turntable.
        const float Period = 12f, Beat = 0.75f;
        int p = Samples(Period);
        var mono = new float[p * 2];
        float Swing(float beats) => MathF.Floor(beats) * Beat + (beats % 1f >= 0.49f ? Beat * 2f / 3f : 0f);

        // Bass: one note a beat.
        float[] bass = [38, 41, 45, 48, 40, 43, 45, 49, 38, 33, 38, 41, 34, 38, 33, 37];
        for (int i = 0; i < bass.Length; i++)
        {
            var n = Buffer(Beat * 1.1f);
            var o1 = new Oscillator(Waveform.Sine, Midi(bass[i]));
            var o2 = new Oscillator(Waveform.Triangle, Midi(bass[i]) * 2f);
            for (int k = 0; k < n.Length; k++)
            {
                float t = (float)k / Rate;
                n[k] = (o1.Next() + 0.25f * o2.Next() * MathF.Exp(-t / 0.05f)) * Hit(t, 0.004f, 0.35f);
            }
            Add(mono, n, i * Beat, 0.7f);
            Add(mono, n, i * Beat + Period, 0.7f);
        }
        // Electric piano: chords on the first beat and the swung "and" of the third.
        float[][] chords = [[50, 53, 57, 60], [52, 55, 58, 62], [50, 53, 57, 60], [46, 50, 53, 57]];
        float[][] answer = [[50, 53, 57, 60], [49, 52, 55, 57], [50, 53, 57, 62], [49, 52, 55, 58]];
        void Piano(float[] notes, float at, float gain)
        {
            for (int v = 0; v < notes.Length; v++)
            {
                float hz = Midi(notes[v]);
                var n = Buffer(2.2f);
                double ph = 0, mph = 0;
                for (int k = 0; k < n.Length; k++)
                {
                    float t = (float)k / Rate;
                    float index = 0.25f + 1.4f * MathF.Exp(-t / 0.15f);
                    mph += 2 * Math.PI * hz / Rate;
                    ph += 2 * Math.PI * hz / Rate;
                    n[k] = (float)Math.Sin(ph + index * Math.Sin(mph)) * Hit(t, 0.003f, 0.9f) * MathF.Min(1f, (2.2f - t) / 0.2f);
                }
                // A slight strum, low to high.
                Add(mono, n, at + v * 0.012f, gain);
                Add(mono, n, at + v * 0.012f + Period, gain);
            }
        }
        for (int bar = 0; bar < 4; bar++)
        {
            Piano(chords[bar], bar * 4 * Beat, 0.2f);
            Piano(answer[bar], Swing(bar * 4 + 2.5f), 0.14f);
        }
        // Brushes: a swish on two and four, a small tap on the swung eighths.
        var hiss = PeriodicNoise(p, 660);
        var brushBp = Biquad.BandPass(4500f, 0.9f);
        for (int f = 0; f < p * 2; f++)
        {
            float t = (float)(f % p) / Rate;
            float inBeat = t % Beat;
            int beat = (int)(t / Beat) % 4;
            float swish = (beat is 1 or 3) ? Gate(inBeat, 0.35f, 0.04f, 0.25f) * 0.5f : 0f;
            float tap = Hit(inBeat - Beat * 2f / 3f, 0.001f, 0.03f) * 0.25f;
            mono[f] += brushBp.Process(hiss[f % p]) * (swish + tap) * 0.12f;
        }
        // The tune, on a vibraphone: long tones with a slow tremolo.
        (float Beat, float Note, float Beats)[] tune =
        [
            (0f, 69, 1.5f), (1.5f, 67, 0.5f), (2f, 65, 2f),
            (4f, 64, 1f), (5f, 67, 1f), (6f, 70, 2f),
            (8f, 69, 3f), (11f, 74, 1f),
            (12f, 73, 2f), (14f, 69, 2f),
        ];
        foreach (var (at, note, beats) in tune)
        {
            float len = beats * Beat + 1.2f;
            var v = Buffer(len);
            var o = new Oscillator(Waveform.Sine, Midi(note));
            var o4 = new Oscillator(Waveform.Sine, Midi(note) * 4f);
            for (int k = 0; k < v.Length; k++)
            {
                float t = (float)k / Rate;
                float trem = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 5f * t);
                v[k] = (o.Next() + 0.15f * o4.Next() * MathF.Exp(-t / 0.1f)) * Hit(t, 0.002f, 1.4f) * trem * MathF.Min(1f, (len - t) / 0.3f);
            }
            Add(mono, v, Swing(at), 0.22f);
            Add(mono, v, Swing(at) + Period, 0.22f);
        }

        // The worn turntable: a slow sag (0.5 Hz) and a faster flutter (7 Hz), read through a moving delay.
        var warped = new float[mono.Length];
        int frames = mono.Length;
        for (int f = 0; f < frames; f++)
        {
            float t = (float)(f % p) / Rate;
            float delay = 0.006f + 0.0045f * MathF.Sin(2f * MathF.PI * 0.5f * t) + 0.0004f * MathF.Sin(2f * MathF.PI * 7f * t);
            float src = f - delay * Rate;
            if (src < 0) src += frames;
            int i0 = (int)src;
            float fr = src - i0;
            warped[f] = mono[i0 % frames] * (1f - fr) + mono[(i0 + 1) % frames] * fr;
        }
        // A small, tired speaker: no lows, no highs, a little grit; crackle on top.
        var hp = Biquad.HighPass(260f, 0.8f);
        var lp = Biquad.LowPass(3200f, 0.9f);
        var crackle = new Noise(670);
        var crackleLp = Biquad.LowPass(5000f);
        for (int f = 0; f < frames; f++) warped[f] = lp.Process(hp.Process(MathF.Tanh(warped[f] * 2.2f) * 0.6f));
        var pops = PeriodicNoise(p, 671);
        for (int f = 0; f < frames; f++)
        {
            float n = pops[f % p];
            float pop = n > 0.9985f ? (n - 0.9985f) * 400f : 0f;
            warped[f] += crackleLp.Process(crackle.Next()) * 0.004f + pop * 0.12f;
        }
        var b = new float[p * 4];
        for (int f = 0; f < frames; f++) { b[2 * f] = warped[f]; b[2 * f + 1] = warped[f]; }
        // The empty bar around it.
        new Reverb(0.75f, 0.45f).ApplyStereo(b, 0.3f);
        return Stereo("jukebox_lounge", SecondPeriod(b, 2), loop: true);
    }

    // ----- track 6: the boat ride through the flooded tunnels -----

    private static AudioClip FloodedTunnels()
    {
        // A deep open fifth, water lapping at the hull in slow swells, far pings off the tunnel walls and a slow
        // falling line under it all, in a long wet space.
        const float Period = 16f;
        int p = Samples(Period);
        var b = new float[p * 4];
        Oscillator[] drone = [new(Waveform.Triangle, Whole(Midi(26f), Period)), new(Waveform.Sine, Whole(Midi(33f), Period), Rate, 0.3f), new(Waveform.Sine, Whole(Midi(38f), Period) + 1f / Period)];
        var droneLp = Biquad.LowPass(260f, 0.8f);
        var nl = PeriodicNoise(p, 680);
        var nr = PeriodicNoise(p, 681);
        var waterL = Biquad.BandPass(500f, 1.5f);
        var waterR = Biquad.BandPass(520f, 1.5f);
        var trickle = Biquad.BandPass(3200f, 4f);
        for (int f = 0; f < p * 2; f++)
        {
            int k = f % p;
            float t = (float)k / Rate;
            float ph = t / Period;
            if ((f & 63) == 0)
            {
                float lap = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 4f * ph);
                waterL.SetBandPass(320f + 520f * lap, 1.5f, Rate);
                waterR.SetBandPass(340f + 500f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * (4f * ph + 0.2f))), 1.5f, Rate);
            }
            float swell = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * ph);
            float d = droneLp.Process(drone[0].Next() * 0.55f + drone[1].Next() * 0.4f + drone[2].Next() * 0.2f) * swell;
            float lapGain = 0.35f + 0.25f * MathF.Sin(2f * MathF.PI * 4f * ph);
            float tr = trickle.Process(nl[k] * nr[k]) * 0.05f;
            b[2 * f] = d + waterL.Process(nl[k]) * lapGain + tr;
            b[2 * f + 1] = d + waterR.Process(nr[k]) * lapGain - tr;
        }
        // Pings off the far walls.
        foreach (var (at, note, pan) in new[] { (1.5f, 74f, -0.5f), (6.2f, 81f, 0.45f), (10.8f, 74f, 0.2f), (13.4f, 77f, -0.3f) })
        {
            var ping = Buffer(3f);
            var o = new Oscillator(Waveform.Sine, Midi(note));
            for (int i = 0; i < ping.Length; i++)
            {
                float t = (float)i / Rate;
                ping[i] = o.Next() * Hit(t, 0.003f, 0.6f);
            }
            Place(b, ping, at, 0.35f, pan, p);
        }
        // The slow line: F, E, D, a bar of the loop each, glassy and far.
        foreach (var (at, note) in new[] { (0f, 53f), (5.33f, 52f), (10.66f, 50f) })
        {
            float len = 6f;
            var line = Buffer(len);
            var o = new Oscillator(Waveform.Triangle, Midi(note));
            var o2 = new Oscillator(Waveform.Sine, Midi(note) * 2.001f);
            for (int i = 0; i < line.Length; i++)
            {
                float t = (float)i / Rate;
                line[i] = (o.Next() + 0.3f * o2.Next()) * Gate(t, len, 1.5f, 2.5f);
            }
            Place(b, line, at, 0.3f, 0f, p);
        }
        new Reverb(0.93f, 0.35f).ApplyStereo(b, 0.5f);
        return Stereo("flooded_tunnels", SecondPeriod(b, 2), loop: true);
    }
}
