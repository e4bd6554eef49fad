/*
 * Synthesises the game's sounds sample by sample and hands them out as path and clip pairs through
 * All, which GameRender.Run enumerates and writes to disk. Raw layers such as Bell, Thud,
 * MetalTick and Creak come back as float buffers, which the sound methods mix with Add, often send
 * through a reverb, and finish into a clip. The looping room tones and music render two identical
 * periods in a row and keep the second through SecondPeriod, so filter and reverb tails from the
 * loop's end are already present at its start. Filters, oscillators and noise are created per
 * call, so no state is shared between sounds.
 */
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;
using static Hollowlight.SynthTool.Dsp;

namespace Hollowlight.SynthTool;

/// <summary>
/// The game's sound effects, footsteps, room tones, monster sounds and music, each built from oscillators, noise,
/// filters and the small reverb. Paths are relative to the content's Audio folder, without extension. Same code,
/// same samples: the seeds are fixed.
/// </summary>
internal static partial class GameSounds
{
    /// <summary>
    /// An iterator, so a sound is synthesised when the caller's loop reaches it. The clip is built
    /// before its path is handed over, so a caller that skips a path has already paid for its
    /// synthesis. Paths must stay distinct, because GameRender.Run turns them into target file
    /// names. The variant number serves both as the file suffix and as the seed or pitch step.
    /// </summary>
    public static IEnumerable<(string Path, AudioClip Clip)> All()
    {
        // Interface and puzzle feedback
        for (uint v = 1; v <= 3; v++) yield return ($"Sfx/click_{v}", Click(v));
        // The variants differ by pitch: 1180 + 90 × 1 gives 1270 Hz and 1180 + 90 × 2 gives 1360
        // Hz.
        for (uint v = 1; v <= 2; v++) yield return ($"Sfx/enter_{v}", Beep(1180f + 90f * v, v));
        yield return ("Sfx/error", Error());
        yield return ("Sfx/success", Success());
        yield return ("Sfx/correct", Correct());
        yield return ("Sfx/popupnotice", PopupNotice());
        yield return ("Sfx/interact", Interact());
        yield return ("Sfx/coin", Coin());
        yield return ("Sfx/pickup", Pickup());
        yield return ("Sfx/unlock", Unlock());
        yield return ("Sfx/rotate", Rotate());
        yield return ("Sfx/lightturnon", LightTurnOn());
        // Doors and machines
        for (uint v = 1; v <= 2; v++) yield return ($"Sfx/opendoor_{v}", OpenDoor(v));
        yield return ("Sfx/opensingledoor", OpenSingleDoor());
        yield return ("Sfx/trapdoor", TrapDoor());
        yield return ("Sfx/elevator", Elevator());
        yield return ("Sfx/lift", Lift());
        yield return ("Sfx/bridgemove", BridgeMove());
        yield return ("Sfx/wavewarning", WaveWarning());
        // Objects
        yield return ("Sfx/breakglass", BreakGlass());
        for (uint v = 1; v <= 2; v++) yield return ($"Sfx/booktap_{v}", BookTap(v));
        yield return ("Sfx/rifleshot", RifleShot());
        yield return ("Sfx/laserHit", LaserHit());
        // Player
        yield return ("Sfx/jump", Jump());
        // The upper bound is the number of variants for that floor: four for tile, three for each
        // of the others. The number after the underscore is passed on as the seed, which is also
        // the end of the clip's name.
        for (uint v = 1; v <= 4; v++) yield return ($"Sfx/footstep_tile_{v}", Footstep(Floor.Tile, v));
        for (uint v = 1; v <= 3; v++) yield return ($"Sfx/footstep_concrete_{v}", Footstep(Floor.Concrete, v));
        for (uint v = 1; v <= 3; v++) yield return ($"Sfx/footstep_metal_{v}", Footstep(Floor.Metal, v));
        for (uint v = 1; v <= 3; v++) yield return ($"Sfx/footstep_water_{v}", Footstep(Floor.Water, v));
        // Monsters
        yield return ("Sfx/scream", Scream());
        yield return ("Sfx/killplayer", KillPlayer());
        yield return ("Sfx/bittergiggleattack", Giggle());
        yield return ("Sfx/monster_breath", MonsterBreath());
        for (uint v = 1; v <= 2; v++) yield return ($"Sfx/monster_step_{v}", MonsterStep(v));
        yield return ("Sfx/chase_sting", ChaseSting());
        // Room tones, one per wing (seamless loops)
        yield return ("Ambience/roomtone_entrance", RoomToneEntrance());
        yield return ("Ambience/roomtone_show", RoomToneShow());
        yield return ("Ambience/roomtone_deep", RoomToneDeep());
        // Music (seamless loops)
        yield return ("Music/explore_drone", ExploreDrone());
        yield return ("Music/chase_pulse", ChasePulse());
        yield return ("Music/death_toll", DeathToll());
        yield return ("Music/musicbox", MusicBox());
        yield return ("Music/intro_bed", IntroBed());
        yield return ("Music/tension_room", TensionRoom());
        yield return ("Music/jukebox_lounge", JukeboxLounge());
        yield return ("Music/flooded_tunnels", FloodedTunnels());
    }

    // ----- interface -----

    private static AudioClip Click(uint seed)
    {
        var b = Buffer(0.07f);
        var n = new Noise(seed * 17);
        // The seed moves the pitch as well as the noise: seed 1 centres the band at 3100 Hz with
        // an 820 Hz body, seed 3 at 4100 Hz with a 1060 Hz body.
        var bright = Biquad.BandPass(2600f + 500f * seed, 4f);
        var hp = Biquad.HighPass(300f);
        var body = new Oscillator(Waveform.Sine, 700f + 120f * seed);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // The noise is shaped by its 4 ms decay before it enters the band-pass, so the filter
            // goes on ringing after the burst has died. Shaping it afterwards would cut that ring
            // off.
            b[i] = hp.Process(bright.Process(n.Next() * MathF.Exp(-t / 0.004f)) * 3f + body.Next() * MathF.Exp(-t / 0.01f) * 0.5f);
        }
        return Mono($"click_{seed}", b, saturate: true, drive: 2f);
    }

    /// <summary>
    /// Sounds a sine with a weak triangle an octave above it. The 0.11 s gate ends well inside the
    /// 0.16 s buffer, so the tone has closed before the clip stops.
    /// </summary>
    private static AudioClip Beep(float hz, uint seed)
    {
        var b = Buffer(0.16f);
        var o1 = new Oscillator(Waveform.Sine, hz);
        var o2 = new Oscillator(Waveform.Triangle, hz * 2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            b[i] = Gate(t, 0.11f, 0.004f, 0.03f) * (o1.Next() + 0.15f * o2.Next());
        }
        return Mono($"enter_{seed}", b);
    }

    /// <summary>
    /// Two square waves 9 Hz apart beat against each other, which makes the buzz rough.
    /// </summary>
    private static AudioClip Error()
    {
        var b = Buffer(0.5f);
        var sq = new Oscillator(Waveform.Square, 155f);
        var sq2 = new Oscillator(Waveform.Square, 164f);
        var lp = Biquad.LowPass(1800f, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Two buzzes are made by summing two envelopes. The second sees a negative time until
            // 0.24 s, after the 0.17 s of the first, and its 0.2 s end at 0.44 s, inside the
            // half-second buffer.
            float g = Gate(t, 0.17f, 0.005f, 0.02f) + Gate(t - 0.24f, 0.2f, 0.005f, 0.05f);
            b[i] = lp.Process(g * (sq.Next() + 0.7f * sq2.Next()));
        }
        return Mono("error", b);
    }

    /// <summary>
    /// Returns one bell strike as a raw buffer for the caller to mix. The four partials die faster
    /// the higher they lie: with a decay of 0.35 s their time constants are 0.35, 0.21, 0.105 and
    /// 0.042 s. The brightness scales the upper two, which are not whole multiples of the pitch and
    /// give the strike its metallic edge.
    /// </summary>
    private static float[] Bell(float hz, float seconds, float decay, float brightness = 0.5f)
    {
        var b = Buffer(seconds);
        var p1 = new Oscillator(Waveform.Sine, hz);
        var p2 = new Oscillator(Waveform.Sine, hz * 2.0f);
        var p3 = new Oscillator(Waveform.Sine, hz * 2.76f);
        var p4 = new Oscillator(Waveform.Sine, hz * 5.4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float s = p1.Next() * MathF.Exp(-t / decay)
                + 0.4f * p2.Next() * MathF.Exp(-t / (decay * 0.6f))
                + brightness * p3.Next() * MathF.Exp(-t / (decay * 0.3f))
                + brightness * 0.4f * p4.Next() * MathF.Exp(-t / (decay * 0.12f));
            // A 2 ms ramp from zero keeps the summed partials from starting abruptly.
            b[i] = s * MathF.Min(1f, t / 0.002f);
        }
        return b;
    }

    private static AudioClip Success()
    {
        var b = Buffer(1.4f);
        float[] notes = [72f, 76f, 79f, 84f];
        // A rising major chord, 72, 76, 79 and 84, with strikes at 0, 0.09, 0.18 and 0.27 s. The
        // bells overlap, and the top note is mixed louder so that it closes the figure.
        for (int k = 0; k < notes.Length; k++) Add(b, Bell(Midi(notes[k]), 1.2f, 0.35f, 0.35f), 0.09f * k, k == 3 ? 0.9f : 0.7f);
        // The reverb runs after the strikes are mixed, so they share one room. Running it per
        // strike would need a separate tail buffer for each.
        new Reverb(0.5f, 0.5f).ApplyMono(b, 0.25f);
        return Mono("success", b);
    }

    /// <summary>
    /// Two bells seven semitones apart, 80 ms between them. The second ends at 0.68 s, just inside
    /// the 0.7 s buffer, so a later start or a longer bell needs a longer buffer too.
    /// </summary>
    private static AudioClip Correct()
    {
        var b = Buffer(0.7f);
        Add(b, Bell(Midi(88f), 0.6f, 0.18f, 0.3f), 0f, 0.7f);
        Add(b, Bell(Midi(95f), 0.6f, 0.22f, 0.3f), 0.08f);
        return Mono("correct", b);
    }

    /// <summary>
    /// The same rising interval as in Correct, but lower, slower and with less of the upper
    /// partials, so it sounds softer. The second strike ends at 1.04 s of 1.1 s.
    /// </summary>
    private static AudioClip PopupNotice()
    {
        var b = Buffer(1.1f);
        Add(b, Bell(Midi(79f), 0.9f, 0.3f, 0.15f), 0f, 0.8f);
        Add(b, Bell(Midi(86f), 0.9f, 0.35f, 0.15f), 0.14f);
        new Reverb(0.6f, 0.5f).ApplyMono(b, 0.35f);
        return Mono("popupnotice", b);
    }

    private static AudioClip Interact()
    {
        var b = Buffer(0.18f);
        var n = new Noise(41);
        var bp = Biquad.BandPass(900f, 2f);
        var body = new Oscillator(Waveform.Sine, 260f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Here the noise is filtered first and shaped afterwards, so the 12 ms decay also cuts
            // the filter's ring, unlike in Click.
            b[i] = bp.Process(n.Next()) * MathF.Exp(-t / 0.012f) * 2f + body.Next() * Hit(t, 0.001f, 0.035f);
        }
        return Mono("interact", b, saturate: true, drive: 1.4f);
    }

    /// <summary>
    /// A very short first note, with a 0.06 s decay, leads into a longer one five semitones higher.
    /// The second starts at 0.07 s and ends at 0.87 s of the 0.9 s buffer.
    /// </summary>
    private static AudioClip Coin()
    {
        var b = Buffer(0.9f);
        Add(b, Bell(Midi(83f), 0.2f, 0.06f, 0.2f), 0f, 0.7f);
        Add(b, Bell(Midi(88f), 0.8f, 0.3f, 0.2f), 0.07f);
        return Mono("coin", b);
    }

    private static AudioClip Pickup()
    {
        var b = Buffer(0.9f);
        Add(b, Bell(Midi(81f), 0.8f, 0.25f, 0.45f), 0f, 0.6f);
        Add(b, Bell(Midi(88f), 0.8f, 0.3f, 0.45f), 0.06f);
        new Reverb(0.4f, 0.5f).ApplyMono(b, 0.2f);
        return Mono("pickup", b);
    }

    /// <summary>
    /// Returns one metallic click as a raw buffer. The ring value sets both the decay and the
    /// length, so the buffer grows with it: a ring of 0.05 s gives 0.17 s. It is a divisor below
    /// and must be above zero.
    /// </summary>
    private static float[] MetalTick(uint seed, float hz, float ring)
    {
        var b = Buffer(0.12f + ring);
        var n = new Noise(seed);
        var r1 = Biquad.BandPass(hz, 18f);
        var r2 = Biquad.BandPass(hz * 2.3f, 22f);
        var hp = Biquad.HighPass(500f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // One 2 ms burst feeds both resonators, so they start together as parts of one struck
            // object. For 1900 Hz the second rings at 4370 Hz and fades in 0.6 of the time.
            float x = n.Next() * MathF.Exp(-t / 0.002f);
            b[i] = hp.Process(x * 0.6f + r1.Process(x) * 6f * MathF.Exp(-t / ring) + r2.Process(x) * 4f * MathF.Exp(-t / (ring * 0.6f)));
        }
        return b;
    }

    private static AudioClip Unlock()
    {
        var b = Buffer(0.45f);
        Add(b, MetalTick(5, 1900f, 0.05f), 0f, 0.8f);
        Add(b, MetalTick(9, 1400f, 0.09f), 0.11f);
        // The bolt sliding back.
        var n = new Noise(77);
        var bp = Biquad.BandPass(1200f, 1.5f);
        // Lays 0.1 s of noise under a half sine, from 0.02 s to 0.12 s, so the slide runs into the
        // second tick at 0.11 s. The write below has no bounds check and relies on the buffer's
        // 0.45 s being longer than the offset plus this loop.
        for (int i = 0; i < Samples(0.1f); i++)
        {
            float t = (float)i / Rate;
            b[i + Samples(0.02f)] += bp.Process(n.Next()) * 0.25f * MathF.Sin(MathF.PI * t / 0.1f);
        }
        return Mono("unlock", b, saturate: true, drive: 2.5f, smoothHz: 7000f);
    }

    private static AudioClip Rotate()
    {
        var b = Buffer(0.45f);
        // Six ticks 50 ms apart fall from 2300 to 2000 Hz while their gain rises from 0.6 to 1.0.
        // Seeds 100 to 105 give them different noise, so they don't sound like one sample
        // repeated.
        for (int k = 0; k < 6; k++) Add(b, MetalTick(100u + (uint)k, 2300f - 60f * k, 0.02f), 0.05f * k, 0.6f + 0.08f * k);
        var hum = new Oscillator(Waveform.Saw, 90f);
        var lp = Biquad.LowPass(500f);
        // The half sine starts and ends the hum at zero over 0.35 s. The product with PI is a
        // float, so dividing by the sample count does not truncate.
        for (int i = 0; i < Samples(0.35f); i++)
            b[i] += lp.Process(hum.Next()) * 0.15f * MathF.Sin(MathF.PI * i / Samples(0.35f));
        return Mono("rotate", b, saturate: true, drive: 1.5f);
    }

    private static AudioClip LightTurnOn()
    {
        var b = Buffer(1.4f);
        var n = new Noise(201);
        var hum1 = new Oscillator(Waveform.Saw, 100f);
        var lp = Biquad.LowPass(2500f);
        var hp = Biquad.HighPass(80f);
        // Starter clicks and flickers, then the tube settles into its buzz.
        float[] flick = [0f, 0.12f, 0.19f, 0.34f, 0.42f];
        // The seed is derived from the click's time, so the five clicks differ from one another
        // yet stay the same from run to run.
        foreach (var f in flick) Add(b, MetalTick((uint)(f * 1000) + 3, 3000f, 0.01f), f, 0.7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // For the first 0.45 s time is cut into slots of 1/30 s, with even slots at 0.6 and
            // odd ones silent: at 0.05 s the slot is 1, so off, and at 0.08 s it is 2, so on. From
            // 0.45 s the buzz stays at full level.
            float on = t < 0.45f ? (((int)(t * 30f) & 1) == 0 ? 0.6f : 0f) : 1f;
            // The last 0.3 s fade out in a line, for example to one half at 1.25 s, because the
            // steady buzz would otherwise stop dead at the buffer's end.
            float env = on * MathF.Min(1f, (1.4f - t) / 0.3f);
            b[i] += hp.Process(lp.Process(hum1.Next() * 0.35f + n.Next() * 0.05f)) * env;
        }
        return Mono("lightturnon", b);
    }

    // ----- doors and machines -----

    private static float[] Thud(uint seed, float hz, float seconds, float tau)
    {
        // Returns a raw impact: a sine that drops in pitch, plus low-passed noise that dies in 0.4
        // of the body's time. Callers place it in their own mix and give the resting pitch in Hz
        // and the decay in seconds.
        var b = Buffer(seconds);
        var n = new Noise(seed);
        var lp = Biquad.LowPass(600f, 0.9f);
        var body = new Oscillator(Waveform.Sine, hz);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // The pitch starts at 1.6 times the resting value and falls with a 20 ms time
            // constant. For 70 Hz that is 112 Hz at the start and about 85 Hz after 20 ms, which
            // gives the impact its punch.
            body.Frequency = hz * (1f + 0.6f * MathF.Exp(-t / 0.02f));
            b[i] = body.Next() * Hit(t, 0.002f, tau) + lp.Process(n.Next()) * Hit(t, 0.001f, tau * 0.4f) * 1.5f;
        }
        return b;
    }

    /// <summary>
    /// Asks for a creak that is longer by the pitch factor and then plays it faster by the same
    /// factor, so the pitch changes and the length does not. For 1.3 s at 1.15 it requests 1.495 s,
    /// which shrinks back to 1.3 s.
    /// </summary>
    private static float[] Creak(float seconds, uint seed, float pitch) => Resample(SoundEffects.DoorCreak(seconds * pitch, seed).Samples, pitch);

    /// <summary>
    /// Reads the source at a fractional step and blends the two neighbouring samples, treating them
    /// as a single channel. The speed must be above zero. At 1.25, 1000 samples become 800, and
    /// output 3 reads position 3.75: a quarter of sample 3 plus three quarters of sample 4.
    /// </summary>
    private static float[] Resample(ReadOnlySpan<float> src, float speed)
    {
        var dst = new float[(int)(src.Length / speed)];
        for (int i = 0; i < dst.Length; i++)
        {
            float p = i * speed;
            int k = (int)p;
            float f = p - k;
            // A position without a right-hand neighbour yields zero instead of reading past the
            // end.
            dst[i] = k + 1 < src.Length ? src[k] * (1f - f) + src[k + 1] * f : 0f;
        }
        return dst;
    }

    private static AudioClip OpenDoor(uint seed)
    {
        var b = Buffer(1.9f);
        // Variant 1 plays at natural pitch and variant 2 is 15 percent higher. Both last 1.3 s,
        // which is where the thud on the next line lands, so change the two times together.
        Add(b, Creak(1.3f, seed * 7, seed == 1 ? 1f : 1.15f), 0f, 0.8f);
        Add(b, Thud(seed + 30, 70f, 0.5f, 0.09f), 1.3f, 0.9f);
        new Reverb(0.5f, 0.5f).ApplyMono(b, 0.2f);
        return Mono($"opendoor_{seed}", b, saturate: true, drive: 1.2f);
    }

    /// <summary>
    /// Latch tick, creak and closing thud follow one another. The creak runs from 0.05 to 0.75 s
    /// and the thud starts at 0.72 s, so they overlap by 30 ms and leave no gap.
    /// </summary>
    private static AudioClip OpenSingleDoor()
    {
        var b = Buffer(1.1f);
        Add(b, MetalTick(61, 1600f, 0.03f), 0f, 0.6f);
        Add(b, Creak(0.7f, 13, 1.3f), 0.05f, 0.7f);
        Add(b, Thud(62, 90f, 0.35f, 0.06f), 0.72f, 0.7f);
        new Reverb(0.4f, 0.5f).ApplyMono(b, 0.2f);
        return Mono("opensingledoor", b);
    }

    private static AudioClip TrapDoor()
    {
        var b = Buffer(1.4f);
        Add(b, Creak(0.35f, 21, 0.8f), 0f, 0.5f);
        Add(b, Thud(22, 48f, 0.9f, 0.18f), 0.3f, 1f);
        // Five rattles rising from 800 to 1480 Hz follow the slam at 0.3 s, the first 40 ms behind
        // it and the last at 0.52 s.
        for (int k = 0; k < 5; k++) Add(b, MetalTick(300u + (uint)k, 800f + 170f * k, 0.04f), 0.34f + 0.045f * k, 0.25f);
        new Reverb(0.7f, 0.4f).ApplyMono(b, 0.3f);
        return Mono("trapdoor", b, saturate: true, drive: 1.3f);
    }

    /// <summary>
    /// Returns the raw sound of a running machine. The second saw sits slightly above the octave,
    /// so it beats slowly with the first one's second harmonic, about once in two seconds at 50 Hz.
    /// The whine factor scales the sine alone, and zero removes it.
    /// </summary>
    private static float[] Motor(float seconds, float hz, uint seed, float whine)
    {
        var b = Buffer(seconds);
        var m1 = new Oscillator(Waveform.Saw, hz);
        var m2 = new Oscillator(Waveform.Saw, hz * 2.01f);
        var w = new Oscillator(Waveform.Sine, hz * 8f);
        var n = new Noise(seed);
        var lp = Biquad.LowPass(700f, 0.9f);
        var nb = Biquad.BandPass(450f, 1.2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float run = Gate(t, seconds, 0.4f, 0.5f);
            // The whine follows the same envelope as the loudness, so the motor audibly spins up
            // and down: at 50 Hz it climbs from 300 to 400 Hz and falls back at the end. This
            // replaces the frequency set at construction.
            w.Frequency = hz * (6f + 2f * run);
            b[i] = run * (lp.Process(m1.Next() + 0.5f * m2.Next()) * 0.6f + nb.Process(n.Next()) * 0.5f + whine * w.Next() * 0.08f);
        }
        return b;
    }

    private static AudioClip Elevator()
    {
        var b = Buffer(3.2f);
        Add(b, Thud(71, 60f, 0.4f, 0.07f), 0f, 0.8f);
        // The motor fills 0.15 to 2.75 s, and the stopping thud below begins exactly where it
        // ends.
        Add(b, Motor(2.6f, 50f, 72, 1f), 0.15f, 0.9f);
        Add(b, Thud(73, 55f, 0.4f, 0.08f), 2.75f, 0.9f);
        new Reverb(0.6f, 0.5f).ApplyMono(b, 0.2f);
        return Mono("elevator", b);
    }

    private static AudioClip Lift()
    {
        var b = Buffer(2.6f);
        var n = new Noise(81);
        var bp = Biquad.BandPass(400f, 3f);
        var whine = new Oscillator(Waveform.Triangle, 300f);
        var lp = Biquad.LowPass(1500f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float u = t / 2.6f;
            // The filter is retuned once in 64 samples, not for each one, which saves work while
            // the steps stay too small to hear. The centre climbs from 350 to 700 Hz over the
            // clip.
            if ((i & 63) == 0) bp.SetBandPass(350f + 350f * u, 3f, Rate);
            whine.Frequency = 280f + 220f * u;
            b[i] = Gate(t, 2.6f, 0.3f, 0.4f) * (bp.Process(n.Next()) * 1.2f + lp.Process(whine.Next()) * 0.25f);
        }
        Add(b, Thud(82, 70f, 0.3f, 0.05f), 0f, 0.4f);
        return Mono("lift", b);
    }

    private static AudioClip BridgeMove()
    {
        var b = Buffer(2.8f);
        var groan = new Oscillator(Waveform.Saw, 62f);
        var r1 = Biquad.BandPass(320f, 6f);
        var r2 = Biquad.BandPass(780f, 8f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Two slow wobbles with unrelated rates keep the groan from sounding regular. Their
            // depths add up to 13 Hz, so the pitch stays between 45 and 71 Hz.
            groan.Frequency = 58f + 9f * MathF.Sin(2f * MathF.PI * 0.7f * t) + 4f * MathF.Sin(2f * MathF.PI * 2.3f * t);
            float x = groan.Next();
            b[i] = Gate(t, 2.8f, 0.3f, 0.5f) * (r1.Process(x) * 1.5f + r2.Process(x) * 0.8f + x * 0.05f);
        }
        Add(b, Creak(1.4f, 91, 0.7f), 0.4f, 0.4f);
        // The final thud ends at 2.75 s of the 2.8 s buffer and sounds while the groan is fading
        // out.
        Add(b, Thud(92, 45f, 0.4f, 0.1f), 2.35f, 0.6f);
        new Reverb(0.8f, 0.5f).ApplyMono(b, 0.3f);
        return Mono("bridgemove", b);
    }

    private static AudioClip WaveWarning()
    {
        var b = Buffer(1.7f);
        var o = new Oscillator(Waveform.Square, 700f);
        var lp = Biquad.LowPass(2500f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Splits time into half-second pulses and a position within the pulse. At 1.1 s the
            // pulse is 2 and the position 0.1 s, so the low tone plays. It switches to the high
            // one at 0.2 s.
            int pulse = (int)(t / 0.5f);
            float local = t - pulse * 0.5f;
            o.Frequency = local < 0.2f ? 700f : 920f;
            // Pulses 0 to 2 sound. From 1.5 s on the index is 3 and the source is silent, which
            // leaves 0.2 s for the reverb to ring.
            float g = pulse < 3 ? Gate(local, 0.4f, 0.005f, 0.03f) : 0f;
            b[i] = lp.Process(o.Next()) * g;
        }
        new Reverb(0.7f, 0.3f).ApplyMono(b, 0.35f);
        return Mono("wavewarning", b);
    }

    // ----- objects -----

    private static AudioClip BreakGlass()
    {
        var b = Buffer(1.3f);
        var n = new Noise(111);
        var hp = Biquad.HighPass(1500f);
        for (int i = 0; i < Samples(0.08f); i++)
        {
            float t = (float)i / Rate;
            b[i] += hp.Process(n.Next()) * MathF.Exp(-t / 0.02f) * 1.2f;
        }
        // Shards: ringing high resonators struck at random, thinning out as they settle.
        var rnd = new Noise(112);
        // The random values are drawn in a fixed order: time, pitch, ring, gain. Adding, removing
        // or moving a draw changes the shards that follow, even with the same seed.
        for (int k = 0; k < 38; k++)
        {
            // The exponent above 1 crowds the shards toward the start: a draw of 0.5 lands at
            // about 0.27 s, not in the middle of the range.
            float at = 0.01f + 0.9f * MathF.Pow(rnd.NextUnit(), 1.8f);
            float hz = 2500f + 6000f * rnd.NextUnit();
            // The random part of the gain shrinks as the start time grows, so late shards tend to
            // be quieter, but 0.25 always remains.
            Add(b, Shard(hz, (uint)k + 500, 0.03f + 0.06f * rnd.NextUnit()), at, 0.25f + 0.5f * rnd.NextUnit() * (1f - at));
        }
        new Reverb(0.5f, 0.3f).ApplyMono(b, 0.2f);
        return Mono("breakglass", b, saturate: true, drive: 2f, smoothHz: 9000f);
    }

    /// <summary>
    /// Strikes a narrow resonator with a 1 ms noise burst. The buffer is five ring times long, by
    /// which point the decay has fallen below one percent, so its end needs no fade. A ring of zero
    /// would leave no buffer.
    /// </summary>
    private static float[] Shard(float hz, uint seed, float ring)
    {
        var b = Buffer(ring * 5f);
        var n = new Noise(seed);
        var r = Biquad.BandPass(hz, 40f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            b[i] = r.Process(n.Next() * MathF.Exp(-t / 0.001f)) * 12f * MathF.Exp(-t / ring);
        }
        return b;
    }

    private static AudioClip BookTap(uint seed)
    {
        var b = Buffer(0.25f);
        var n = new Noise(seed * 131);
        // Seed 1 gives a 660 Hz knock over a 210 Hz body, and seed 2 gives 800 Hz over 240 Hz.
        var bp = Biquad.BandPass(520f + 140f * seed, 5f);
        var body = new Oscillator(Waveform.Sine, 180f + 30f * seed);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            b[i] = bp.Process(n.Next() * MathF.Exp(-t / 0.003f)) * 6f * MathF.Exp(-t / 0.04f) + body.Next() * Hit(t, 0.001f, 0.03f) * 0.5f;
        }
        return Mono($"booktap_{seed}", b, saturate: true, drive: 1.5f);
    }

    private static AudioClip RifleShot()
    {
        var b = Buffer(1.5f);
        var n = new Noise(141);
        var hp = Biquad.HighPass(2000f);
        var lp = Biquad.LowPass(900f, 0.8f);
        var boom = new Oscillator(Waveform.Sine, 70f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // A single draw feeds both filters, so the 6 ms crack above 2000 Hz and the longer low
            // blast come from the same noise and start together.
            float x = n.Next();
            // The boom drops from 145 Hz towards 55 Hz with a 30 ms time constant.
            boom.Frequency = 55f + 90f * MathF.Exp(-t / 0.03f);
            b[i] = hp.Process(x) * MathF.Exp(-t / 0.006f) * 1.5f + lp.Process(x) * Hit(t, 0.001f, 0.12f) * 2f + boom.Next() * Hit(t, 0.001f, 0.1f);
        }
        new Reverb(0.85f, 0.4f).ApplyMono(b, 0.35f);
        return Mono("rifleshot", b, saturate: true, drive: 2.2f);
    }

    private static AudioClip LaserHit()
    {
        var b = Buffer(0.55f);
        var saw = new Oscillator(Waveform.Saw, 2000f);
        var sq = new Oscillator(Waveform.Square, 60f);
        var n = new Noise(151);
        var lp = Biquad.LowPass(5000f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Sweeps the saw from 2380 Hz down towards 180 Hz, which makes the falling zap.
            saw.Frequency = 180f + 2200f * MathF.Exp(-t / 0.08f);
            // Uses two draws per sample: the first is the noise value, the second decides whether
            // it passes at full or at a tenth of its level. The few loud samples stand out as
            // crackle.
            float crackle = n.Next() * (n.NextUnit() > 0.93f ? 1f : 0.1f);
            b[i] = lp.Process(saw.Next() * 0.6f + sq.Next() * 0.25f + crackle * 0.5f) * Hit(t, 0.002f, 0.16f);
        }
        return Mono("laserHit", b, saturate: true, drive: 1.8f);
    }

    // ----- player -----

    private static AudioClip Jump()
    {
        var b = Buffer(0.4f);
        var n = new Noise(161);
        var bp = Biquad.BandPass(600f, 1.5f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Raises the noise band from 500 to 2700 Hz over the clip, while the half sine below
            // brings the whoosh in from zero and out again.
            if ((i & 63) == 0) bp.SetBandPass(500f + 2200f * (t / 0.4f), 1.5f, Rate);
            b[i] = bp.Process(n.Next()) * MathF.Sin(MathF.PI * t / 0.4f);
        }
        // Seed 9 lies outside the tile variants that All hands out, so the push-off differs from
        // the walking steps. The step arrives already finished with its own reverb and saturation
        // and is mixed in at half level.
        Add(b, Footstep(Floor.Tile, 9).Samples.ToArray(), 0f, 0.5f);
        return Mono("jump", b);
    }

    /// <summary>
    /// The names and their order both matter: Footstep puts the lower-case name into the clip's
    /// name and the numeric value into the noise seed. Reordering the members would change how the
    /// steps sound.
    /// </summary>
    internal enum Floor { Tile, Concrete, Metal, Water }

    /// <summary>
    /// Builds a step from a heel thump common to the floors plus a surface layer chosen in the
    /// switch, then applies a short reverb. Water is handled by the default branch, so a new floor
    /// without its own case would splash.
    /// </summary>
    private static AudioClip Footstep(Floor floor, uint seed)
    {
        var b = Buffer(floor == Floor.Water ? 0.45f : 0.3f);
        var n = new Noise(seed * 211 + (uint)floor * 7);
        // The pitch variation comes from its own generator, so drawing it does not shift the noise
        // sequence. The floor is not part of this seed, so variant 2 has the same pitch factor on
        // tile as on metal.
        var jitter = new Noise(seed * 977 + 5);
        float j = 1f + 0.08f * jitter.Next();
        var heel = new Oscillator(Waveform.Sine, 75f * j);
        switch (floor)
        {
            case Floor.Tile:
                {
                    var click = Biquad.BandPass(3200f * j, 3f);
                    var scuff = Biquad.BandPass(1500f * j, 1f);
                    for (int i = 0; i < b.Length; i++)
                    {
                        float t = (float)i / Rate;
                        float x = n.Next();
                        // Three layers share one noise draw: the heel, a sharp click, and a scuff
                        // whose envelope starts 50 ms later, as the sole follows the heel.
                        b[i] = heel.Next() * Hit(t, 0.002f, 0.025f) * 0.8f + click.Process(x) * Hit(t, 0.0005f, 0.008f) * 3f
                            + scuff.Process(x) * Hit(t - 0.05f, 0.01f, 0.04f) * 0.6f;
                    }
                    break;
                }
            case Floor.Concrete:
                {
                    var grit = Biquad.BandPass(900f * j, 1.2f);
                    var lp = Biquad.LowPass(2500f);
                    for (int i = 0; i < b.Length; i++)
                    {
                        float t = (float)i / Rate;
                        float x = n.Next();
                        // The low-pass covers both the grit and the raw scuff that starts at 40
                        // ms, so the step stays dull. The heel bypasses it.
                        b[i] = heel.Next() * Hit(t, 0.002f, 0.035f) + lp.Process(grit.Process(x) * Hit(t, 0.001f, 0.02f) * 2.5f
                            + x * Hit(t - 0.04f, 0.02f, 0.05f) * 0.3f);
                    }
                    break;
                }
            case Floor.Metal:
                {
                    var r1 = Biquad.BandPass(420f * j, 25f);
                    var r2 = Biquad.BandPass(1130f * j, 30f);
                    var r3 = Biquad.BandPass(2350f * j, 30f);
                    for (int i = 0; i < b.Length; i++)
                    {
                        float t = (float)i / Rate;
                        // The strike is shaped before the resonators rather than after them, so
                        // they ring freely once the 6 ms burst is over. That ring is what makes
                        // this step sound metallic.
                        float x = n.Next() * Hit(t, 0.0005f, 0.006f);
                        b[i] = heel.Next() * Hit(t, 0.002f, 0.03f) * 0.7f + r1.Process(x) * 5f + r2.Process(x) * 4f + r3.Process(x) * 3f;
                    }
                    break;
                }
            default:
                {
                    var splash = Biquad.BandPass(1200f, 1f);
                    var bubble = new Oscillator(Waveform.Sine, 900f * j);
                    for (int i = 0; i < b.Length; i++)
                    {
                        float t = (float)i / Rate;
                        // The splash brightens from 700 to 3200 Hz within 0.15 s and then holds,
                        // since the ratio is capped at 1.
                        if ((i & 63) == 0) splash.SetBandPass(700f + 2500f * MathF.Min(1f, t / 0.15f), 1f, Rate);
                        // The bubble's pitch rises with time. It is heard from 0.12 s, when it has
                        // reached about 808 Hz for a factor of 1.
                        bubble.Frequency = 700f * j + 900f * t;
                        b[i] = heel.Next() * Hit(t, 0.003f, 0.03f) * 0.6f + splash.Process(n.Next()) * Hit(t, 0.005f, 0.09f) * 1.5f
                            + bubble.Next() * Hit(t - 0.12f, 0.002f, 0.03f) * 0.25f;
                    }
                    break;
                }
        }
        new Reverb(0.3f, 0.6f).ApplyMono(b, 0.12f);
        string name = $"footstep_{floor.ToString().ToLowerInvariant()}_{seed}";
        return Mono(name, b, saturate: true, drive: 1.6f);
    }

    // ----- monsters -----

    private static float Formants(ref Biquad f1, ref Biquad f2, ref Biquad f3, float x) => f1.Process(x) * 1.2f + f2.Process(x) * 0.8f + f3.Process(x) * 0.4f;

    /// <summary>
    /// Sends two detuned saws and noise through three band-passes that act as a throat. The filters
    /// go to Formants by ref, so Process updates these very variables and their memory carries over
    /// to the next sample.
    /// </summary>
    private static AudioClip Scream()
    {
        var b = Buffer(1.8f);
        var saw = new Oscillator(Waveform.Saw, 300f);
        var saw2 = new Oscillator(Waveform.Saw, 317f);
        var n = new Noise(171);
        var f1 = Biquad.BandPass(800f, 5f);
        var f2 = Biquad.BandPass(1250f, 6f);
        var f3 = Biquad.BandPass(2800f, 7f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float vib = 1f + 0.04f * MathF.Sin(2f * MathF.PI * 7.5f * t) + 0.02f * n.Next();
            // The pitch climbs from 260 to 520 Hz in the first half second, holds until 1.1 s,
            // then falls by 80 Hz per second to about 464 Hz at the end.
            float glide = 260f + 260f * MathF.Min(1f, t / 0.5f) - 80f * MathF.Max(0f, t - 1.1f);
            saw.Frequency = glide * vib;
            saw2.Frequency = glide * 1.06f * vib;
            float x = saw.Next() + 0.8f * saw2.Next() + n.Next() * 0.6f;
            b[i] = Formants(ref f1, ref f2, ref f3, x) * Gate(t, 1.8f, 0.08f, 0.5f);
        }
        new Reverb(0.8f, 0.4f).ApplyMono(b, 0.35f);
        return Mono("scream", b, saturate: true, drive: 2.5f);
    }

    private static AudioClip KillPlayer()
    {
        var b = Buffer(1.6f);
        Add(b, Thud(181, 42f, 1f, 0.25f), 0f, 1f);
        // A dissonant stab: a cluster a semitone apart over the impact.
        float[] cluster = [Midi(50f), Midi(51f), Midi(56f), Midi(62f), Midi(63f)];
        var lp = Biquad.LowPass(3000f);
        var osc = new Oscillator[cluster.Length];
        for (int k = 0; k < osc.Length; k++) osc[k] = new Oscillator(Waveform.Saw, cluster[k], Rate, k * 0.17f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float s = 0f;
            for (int k = 0; k < osc.Length; k++) s += osc[k].Next();
            // The chord is added to the thud already in the buffer. Scaling the sum of five saws
            // by 0.25 before the filter keeps the chord from swamping the impact.
            b[i] += lp.Process(s * 0.25f) * Hit(t, 0.004f, 0.5f);
        }
        new Reverb(0.85f, 0.4f).ApplyMono(b, 0.35f);
        return Mono("killplayer", b, saturate: true, drive: 2.2f);
    }

    private static AudioClip Giggle()
    {
        var b = Buffer(1.6f);
        var pulse = new Oscillator(Waveform.Saw, 400f);
        var n = new Noise(191);
        var f1 = Biquad.BandPass(600f, 6f);
        var f2 = Biquad.BandPass(1900f, 8f);
        var f3 = Biquad.BandPass(2700f, 9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            // Six "he" syllables falling in pitch, faster toward the end, then the lunge.
            float syll = t < 1.1f ? MathF.Pow(t / 1.1f, 0.85f) * 6f : 6f;
            // The whole part counts the syllables and the fraction is the place within one. The
            // exponent makes the first last about 0.13 s and the sixth about 0.21 s.
            float local = syll - MathF.Floor(syll);
            // The factor 1.4 closes the voice after 71 percent of a syllable and leaves the rest
            // silent, which separates one from the next.
            float gate = t < 1.1f ? MathF.Sin(MathF.PI * MathF.Min(1f, local * 1.4f)) : 0f;
            // The base pitch steps from 520 Hz for the first syllable to 320 Hz for the sixth, and
            // it rises by up to 5 percent within each.
            pulse.Frequency = (520f - 40f * MathF.Floor(syll)) * (1f + 0.05f * local);
            float x = pulse.Next() * 0.8f + n.Next() * 0.35f;
            // The clamp removes the tiny negative value that the sine of a rounded PI can give.
            b[i] = Formants(ref f1, ref f2, ref f3, x) * MathF.Max(0f, gate);
        }
        Add(b, Thud(192, 60f, 0.4f, 0.08f), 1.15f, 0.8f);
        Add(b, Shard(3500f, 193, 0.05f), 1.15f, 0.4f);
        new Reverb(0.7f, 0.5f).ApplyMono(b, 0.3f);
        return Mono("bittergiggleattack", b, saturate: true, drive: 2f);
    }

    private static AudioClip MonsterBreath()
    {
        // One inhale and one exhale over 3.5 s, rendered twice so the filter states wrap: a seamless loop.
        const float Period = 3.5f;
        int p = Samples(Period);
        var b = new float[p * 2];
        var noise = new float[p];
        var nz = new Noise(201);
        // One period of noise is stored and read again in the second pass. Fresh noise there would
        // not match across the loop's seam.
        for (int i = 0; i < p; i++) noise[i] = nz.Next();
        var bp = Biquad.BandPass(400f, 2f);
        var growl = new Oscillator(Waveform.Saw, 55f);
        var glp = Biquad.LowPass(300f);
        for (int i = 0; i < b.Length; i++)
        {
            int k = i % p;
            float t = (float)k / Rate;
            float inhale = t < 1.3f ? MathF.Sin(MathF.PI * t / 1.3f) : 0f;
            // The exhale covers 1.5 to 3.3 s of the period. Together with the pause after the
            // inhale this leaves silence at the end, so the loop's seam falls between breaths.
            float exhale = t > 1.5f && t < 3.3f ? MathF.Sin(MathF.PI * (t - 1.5f) / 1.8f) : 0f;
            // The band rises from 500 to 1100 Hz while breathing in and sinks from 380 to 300 Hz
            // while breathing out.
            if ((i & 63) == 0) bp.SetBandPass(inhale > 0f ? 500f + 600f * (t / 1.3f) : 380f - 80f * ((t - 1.5f) / 1.8f), 2.5f, Rate);
            // The mean of 52 Hz makes 182 whole cycles in 3.5 s, and the wobble makes three, so
            // the growl meets itself at the seam. A new period or pitch must keep both counts
            // whole.
            growl.Frequency = 52f + 6f * MathF.Sin(2f * MathF.PI * 3f * t / Period);
            b[i] = bp.Process(noise[k]) * (inhale * 0.7f + exhale) + glp.Process(growl.Next()) * exhale * exhale * 0.35f;
        }
        var loop = SecondPeriod(b, 1);
        Dsp.Level(loop);
        return AudioClip.FromSamples("monster_breath", loop, 1, Rate);
    }

    private static AudioClip MonsterStep(uint seed)
    {
        var b = Buffer(0.9f);
        // Variant 1 rests at 44 Hz and variant 2 at 50 Hz.
        Add(b, Thud(210 + seed, 38f + 6f * seed, 0.8f, 0.16f), 0f, 1f);
        var n = new Noise(220 + seed);
        var bp = Biquad.BandPass(1800f, 1f);
        for (int i = 0; i < Samples(0.3f); i++)
        {
            float t = (float)i / Rate;
            // Scrapes debris over the step, 20 ms after the impact. The second draw lets
            // occasional samples through ten times louder than the rest. The highest index is near
            // 0.32 s, inside the 0.9 s buffer.
            b[i + Samples(0.02f)] += bp.Process(n.Next()) * (n.NextUnit() > 0.9f ? 0.5f : 0.05f) * MathF.Exp(-t / 0.1f);
        }
        new Reverb(0.7f, 0.5f).ApplyMono(b, 0.3f);
        return Mono($"monster_step_{seed}", b, saturate: true, drive: 1.5f);
    }

    private static AudioClip ChaseSting()
    {
        var b = Buffer(2.4f);
        float[] notes = [Midi(45f), Midi(46f), Midi(52f), Midi(57f), Midi(58f)];
        var osc = new Oscillator[notes.Length];
        for (int k = 0; k < osc.Length; k++) osc[k] = new Oscillator(Waveform.Saw, notes[k], Rate, 0.13f * k);
        var n = new Noise(231);
        var lp = Biquad.LowPass(400f, 1.2f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Rate;
            float rise = MathF.Min(1f, t / 1.5f);
            // Squaring the rise holds the brightness back until late: at 0.75 s the cutoff is 1425
            // Hz, and at 1.5 s it reaches 4800 Hz.
            if ((i & 31) == 0) lp.SetLowPass(300f + 4500f * rise * rise, 1.2f, Rate);
            float bend = 1f + 0.06f * rise * rise;
            float s = 0f;
            for (int k = 0; k < osc.Length; k++)
            {
                // The bend is taken from the stored note, not from the current frequency, so it
                // does not compound. Its full 6 percent is about one semitone.
                osc[k].Frequency = notes[k] * bend;
                s += osc[k].Next();
            }
            // Both branches equal 1 at 1.5 s, so the swell turns into the decay without a jump.
            // The thud below is placed at that same moment.
            float env = t < 1.5f ? rise * rise : MathF.Exp(-(t - 1.5f) / 0.3f);
            b[i] = lp.Process(s * 0.3f + n.Next() * 0.4f * rise) * env;
        }
        Add(b, Thud(232, 45f, 0.8f, 0.2f), 1.5f, 1.2f);
        new Reverb(0.85f, 0.4f).ApplyMono(b, 0.3f);
        return Mono("chase_sting", b, saturate: true, drive: 1.8f);
    }

    // ----- room tones: every periodic part completes whole cycles in the loop; noise repeats with the period -----

    private static float[] PeriodicNoise(int frames, uint seed)
    {
        // Stores one period of noise for the loops to read by position modulo the period, so both
        // passes filter identical input. A different seed per ear keeps the channels independent.
        var n = new Noise(seed);
        var a = new float[frames];
        for (int i = 0; i < frames; i++) a[i] = n.Next();
        return a;
    }

    private static AudioClip RoomToneEntrance()
    {
        const float Period = 10f;
        int p = Samples(Period);
        var nl = PeriodicNoise(p, 301);
        var nr = PeriodicNoise(p, 302);
        // Room for two passes of two interleaved channels: frame f puts the left sample at 2f and
        // the right at 2f + 1. The first pass serves to settle the filters.
        var b = new float[p * 4];
        var hum = new Oscillator(Waveform.Saw, 100f);
        var hum2 = new Oscillator(Waveform.Sine, 50f);
        var hlp = Biquad.LowPass(900f, 0.7f);
        var airL = Biquad.LowPass(500f);
        var airR = Biquad.LowPass(520f);
        for (int f = 0; f < p * 2; f++)
        {
            int k = f % p;
            float t = (float)k / Rate;
            // The tube's buzz swells a little twice per loop.
            float buzz = 0.5f + 0.15f * MathF.Sin(2f * MathF.PI * 2f * t / Period);
            // The hum is computed once per frame and shared by both ears, while the air differs
            // between them. In 10 s the 100 Hz and 50 Hz tones make 1000 and 500 whole cycles, so
            // they join at the seam.
            float h = hlp.Process(hum.Next() * buzz) * 0.3f + hum2.Next() * 0.15f;
            b[2 * f] = h + airL.Process(nl[k]) * 0.9f;
            b[2 * f + 1] = h * 0.9f + airR.Process(nr[k]) * 0.9f;
        }
        return Stereo("roomtone_entrance", SecondPeriod(b, 2), loop: true);
    }

    private static AudioClip RoomToneShow()
    {
        const float Period = 12f;
        int p = Samples(Period);
        var nl = PeriodicNoise(p, 311);
        var nr = PeriodicNoise(p, 312);
        var b = new float[p * 4];
        var wl = Biquad.BandPass(300f, 2f);
        var wr = Biquad.BandPass(300f, 2f);
        var rumble = Biquad.LowPass(90f, 0.9f);
        for (int f = 0; f < p * 2; f++)
        {
            int k = f % p;
            float t = (float)k / Rate;
            if ((f & 63) == 0)
            {
                // Wind through the empty hall: two slow gusts per loop, the ears a little apart.
                float g = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 2f * t / Period);
                wl.SetBandPass(220f + 380f * g, 2.5f, Rate);
                // The offset of 0.15 cycle puts the right ear's gust 0.9 s ahead of the left,
                // since one gust lasts 6 s.
                wr.SetBandPass(240f + 360f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * (2f * t / Period + 0.15f))), 2.5f, Rate);
            }
            float gust = 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 3f * t / Period);
            // Both noises go into one rumble filter and the result is added equally to both ears,
            // so the low end stays centred while the wind moves.
            float r = rumble.Process(nl[k] + nr[k]) * 2.5f;
            b[2 * f] = wl.Process(nl[k]) * gust + r;
            b[2 * f + 1] = wr.Process(nr[k]) * gust + r;
        }
        return Stereo("roomtone_show", SecondPeriod(b, 2), loop: true);
    }

    private static AudioClip RoomToneDeep()
    {
        const float Period = 12f;
        int p = Samples(Period);
        var nl = PeriodicNoise(p, 321);
        var nr = PeriodicNoise(p, 322);
        var b = new float[p * 4];
        var flowL = Biquad.BandPass(700f, 0.8f);
        var flowR = Biquad.BandPass(760f, 0.8f);
        var rumble = Biquad.LowPass(70f, 1f);
        for (int f = 0; f < p * 2; f++)
        {
            int k = f % p;
            float t = (float)k / Rate;
            float swell = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * t / Period);
            float r = rumble.Process(nl[k]) * 3f;
            b[2 * f] = flowL.Process(nl[k]) * 0.25f * swell + r;
            b[2 * f + 1] = flowR.Process(nr[k]) * 0.25f * swell + r;
        }
        // Drips at fixed places in the loop, panned around, in a wet tunnel.
        var rnd = new Noise(323);
        for (int d = 0; d < 9; d++)
        {
            // Splits the 12 s into nine slots of 1.33 s and shifts the drip by up to 0.3 of a
            // slot, so drips are irregular but never swap order.
            float at = Period * (d + 0.3f * rnd.NextUnit()) / 9f;
            float pan = rnd.Next();
            var drip = Buffer(0.12f);
            var o = new Oscillator(Waveform.Sine, 900f);
            float f0 = 800f + 900f * rnd.NextUnit();
            for (int i = 0; i < drip.Length; i++)
            {
                float t = (float)i / Rate;
                // The pitch rises to 3.5 times its start over the 0.12 s, which gives the drip its
                // upward chirp.
                o.Frequency = f0 * (1f + 2.5f * t / 0.12f);
                drip[i] = o.Next() * Hit(t, 0.001f, 0.02f) * 0.6f;
            }
            foreach (int rep in new[] { 0, 1 })
            {
                // The same drip is added at the same place in both passes, so the kept pass has
                // the first pass's echoes running into it. The bound in the loop below stops a
                // drip at the buffer's end.
                int o0 = Samples(at) + rep * p;
                for (int i = 0; i < drip.Length && o0 + i < p * 2; i++)
                {
                    // A pan of -0.5 gives 0.75 on the left and 0.25 on the right, so the two gains
                    // add up to 1.
                    b[2 * (o0 + i)] += drip[i] * (1f - pan) * 0.5f;
                    b[2 * (o0 + i) + 1] += drip[i] * (1f + pan) * 0.5f;
                }
            }
        }
        // The reverb must run over both passes before the second is cut out. Applied to a single
        // period, its tail would be missing from the loop's start.
        new Reverb(0.9f, 0.3f).ApplyStereo(b, 0.5f);
        return Stereo("roomtone_deep", SecondPeriod(b, 2), loop: true);
    }

    // ----- music -----

    private static AudioClip ExploreDrone()
    {
        const float Period = 16f;
        int p = Samples(Period);
        var b = new float[p * 4];
        // One cycle per loop, 0.0625 Hz. Frequencies that differ from a looping one by whole
        // multiples of this still close at the seam: 55 Hz makes 880 cycles, and 55 + 2d makes
        // 882.
        float d = 1f / Period;
        // Root, a dark minor second above the fifth, and a far octave; detunes are whole cycles per loop.
        Oscillator[] l = [new(Waveform.Saw, 55f), new(Waveform.Saw, 55f + 2 * d), new(Waveform.Saw, 87.5f, Rate, 0.3f), new(Waveform.Sine, 220f + 3 * d)];
        Oscillator[] r = [new(Waveform.Saw, 55f, Rate, 0.5f), new(Waveform.Saw, 55f - 2 * d), new(Waveform.Saw, 87.5f + d, Rate, 0.6f), new(Waveform.Sine, 220f - 3 * d)];
        var lpL = Biquad.LowPass(400f, 1.2f);
        var lpR = Biquad.LowPass(400f, 1.2f);
        for (int f = 0; f < p * 2; f++)
        {
            int k = f % p;
            float ph = (float)k / p;
            if ((f & 31) == 0)
            {
                // The cutoff opens from 140 to 600 Hz and closes again once per loop, starting and
                // ending at its lowest. The right side runs 8 percent higher for width.
                float c = 140f + 460f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * ph));
                lpL.SetLowPass(c, 1.2f, Rate);
                lpR.SetLowPass(c * 1.08f, 1.2f, Rate);
            }
            float shimmer = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * 2f * ph);
            b[2 * f] = lpL.Process(l[0].Next() + 0.8f * l[1].Next() + 0.35f * l[2].Next()) + 0.08f * shimmer * l[3].Next();
            b[2 * f + 1] = lpR.Process(r[0].Next() + 0.8f * r[1].Next() + 0.35f * r[2].Next()) + 0.08f * shimmer * r[3].Next();
        }
        new Reverb(0.9f, 0.5f).ApplyStereo(b, 0.3f);
        return Stereo("explore_drone", SecondPeriod(b, 2), loop: true);
    }

    private static AudioClip ChasePulse()
    {
        // 4 bars at 120 bpm: bass eighths, kick on the beat, ticking hats, and a string cluster that swells.
        const float Period = 8f, Beat = 0.5f;
        int p = Samples(Period);
        var b = new float[p * 4];
        var hat = PeriodicNoise(p, 401);
        // One entry per two-second bar. The index computed from time runs from 0 to 3, so a longer
        // period needs more entries.
        float[] bassNotes = [33f, 33f, 33f, 34f]; // A1, then up a semitone in the last bar
        var bass = new Oscillator(Waveform.Saw, 55f);
        var bass2 = new Oscillator(Waveform.Square, 55f);
        var blp = Biquad.LowPass(300f, 1.4f);
        var kick = new Oscillator(Waveform.Sine, 60f);
        var hhp = Biquad.HighPass(7000f);
        Oscillator[] str = [new(Waveform.Saw, Midi(57f)), new(Waveform.Saw, Midi(58f), Rate, 0.3f), new(Waveform.Saw, Midi(64f), Rate, 0.6f)];
        var slp = Biquad.LowPass(1200f, 0.8f);
        for (int f = 0; f < p * 2; f++)
        {
            int k = f % p;
            float t = (float)k / Rate;
            int bar = (int)(t / (4 * Beat));
            float inEighth = t % (Beat / 2f);
            float inBeat = t % Beat;
            bass.Frequency = bass2.Frequency = Midi(bassNotes[bar]);
            // Each eighth note opens the filter to 1050 Hz and lets it fall back towards 150 Hz,
            // which plucks the bass.
            if ((f & 31) == 0) blp.SetLowPass(150f + 900f * MathF.Exp(-inEighth / 0.05f), 1.4f, Rate);
            float bs = blp.Process(bass.Next() + 0.5f * bass2.Next()) * (0.3f + 0.7f * MathF.Exp(-inEighth / 0.12f));
            kick.Frequency = 45f + 110f * MathF.Exp(-inBeat / 0.03f);
            float kk = kick.Next() * Hit(inBeat, 0.001f, 0.12f);
            // The eighths between beats are loud and those on the beat quieter: at 0.3 s the index
            // is 1 and the gain 1, at 0.5 s it is 2 and the gain 0.4.
            float hh = hhp.Process(hat[k]) * Hit(inEighth, 0.0005f, 0.015f) * ((int)(t / (Beat / 2f)) % 2 == 1 ? 1f : 0.4f);
            float swell = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t / Period);
            float s = slp.Process(str[0].Next() + str[1].Next() + 0.6f * str[2].Next()) * swell * 0.25f;
            float pan = 0.15f * MathF.Sin(2f * MathF.PI * t / Beat);
            b[2 * f] = bs + kk + hh * (1f - pan) + s;
            b[2 * f + 1] = bs + kk + hh * (1f + pan) + s * 0.9f;
        }
        new Reverb(0.5f, 0.5f).ApplyStereo(b, 0.15f);
        var loop = SecondPeriod(b, 2);
        // Saturation is applied after the cut, so it works on the kept period alone.
        Dsp.Saturate(loop, 1.3f);
        return Stereo("chase_pulse", loop, loop: true);
    }

    private static AudioClip DeathToll()
    {
        const float Period = 8f;
        int p = Samples(Period);
        var b = new float[p * 4];
        var pad = new[] { new Oscillator(Waveform.Saw, 41.2f), new Oscillator(Waveform.Saw, 43.65f, Rate, 0.4f) };
        var lp = Biquad.LowPass(220f, 1f);
        for (int f = 0; f < p * 2; f++)
        {
            float v = lp.Process(pad[0].Next() + pad[1].Next()) * 0.5f;
            b[2 * f] = v;
            b[2 * f + 1] = v;
        }
        // Two bells a semitone apart, each 4 s long and struck at 0 and 4 s, so together they fill
        // the 8 s loop. They are rendered once and copied into both passes.
        var toll = Bell(Midi(38f), 4f, 1.6f, 0.6f);
        var toll2 = Bell(Midi(39f), 4f, 1.4f, 0.5f);
        foreach (var (bell, at, pan) in new[] { (toll, 0f, -0.3f), (toll2, 4f, 0.3f) })
            for (int rep = 0; rep < 2; rep++)
            {
                int o = Samples(at) + rep * p;
                for (int i = 0; i < bell.Length && o + i < p * 2; i++)
                {
                    // The first bell's pan of -0.3 gives gains of 1.04 on the left and 0.56 on the
                    // right, and the second bell mirrors this.
                    b[2 * (o + i)] += bell[i] * 0.8f * (1f - pan);
                    b[2 * (o + i) + 1] += bell[i] * 0.8f * (1f + pan);
                }
            }
        new Reverb(0.95f, 0.5f).ApplyStereo(b, 0.4f);
        return Stereo("death_toll", SecondPeriod(b, 2), loop: true);
    }

    private static AudioClip MusicBox()
    {
        // A slow minor lullaby on music-box tines, slightly out of tune, in a large room: 16 beats at 60 bpm.
        const float Period = 16f;
        int p = Samples(Period);
        var b = new float[p * 4];
        (float Beat, float Note)[] melody =
        [
            (0f, 76f), (1f, 72f), (1.5f, 74f), (2f, 76f), (3f, 69f),
            (4f, 77f), (5f, 76f), (5.5f, 74f), (6f, 72f), (7f, 71f),
            (8f, 76f), (9f, 72f), (9.5f, 74f), (10f, 76f), (11f, 81f),
            (12f, 79f), (12.5f, 77f), (13f, 76f), (13.5f, 74f), (14f, 72f), (15f, 69f),
        ];
        (float Beat, float Note)[] bassLine = [(0f, 57f), (4f, 53f), (8f, 57f), (12f, 52f)];
        var rnd = new Noise(501);
        // Renders one note and mixes it into both passes of the enclosing buffer. At 60 bpm a beat
        // is one second, so the beat number serves directly as the start time. Two random values
        // are drawn per call, so the order of the calls fixes the tuning and position of the
        // notes.
        void Tine(float beat, float note, float gain)
        {
            // For draws between -1 and 1 the detune stays within 0.4 percent, about 7 cents. Being
            // drawn before the copies are made, it is the same in both passes.
            float hz = Midi(note) * (1f + 0.004f * rnd.Next());
            float pan = 0.4f * rnd.Next();
            var tine = Buffer(2.5f);
            var o1 = new Oscillator(Waveform.Sine, hz);
            var o2 = new Oscillator(Waveform.Sine, hz * 3.01f);
            var o3 = new Oscillator(Waveform.Sine, hz * 5.98f);
            for (int i = 0; i < tine.Length; i++)
            {
                float t = (float)i / Rate;
                // After 2.5 s the slowest partial still holds about 6 percent of its level, so the
                // last 0.2 s are faded to zero. The 1 ms ramp softens the start.
                tine[i] = (o1.Next() * MathF.Exp(-t / 0.9f) + 0.3f * o2.Next() * MathF.Exp(-t / 0.2f) + 0.12f * o3.Next() * MathF.Exp(-t / 0.05f))
                    * MathF.Min(1f, t / 0.001f) * MathF.Min(1f, (2.5f - t) / 0.2f);
            }
            for (int rep = 0; rep < 2; rep++)
            {
                int o = Samples(beat) + rep * p;
                // The note on beat 15 lasts until 17.5 s, so its first copy spills 1.5 s into the
                // second pass and becomes the tail heard at the loop's start. The second copy is
                // cut at 32 s, exactly where that tail takes over.
                for (int i = 0; i < tine.Length && o + i < p * 2; i++)
                {
                    b[2 * (o + i)] += tine[i] * gain * (1f - pan);
                    b[2 * (o + i) + 1] += tine[i] * gain * (1f + pan);
                }
            }
        }
        // The melody must stay ahead of the bass line, because both draw from the same random
        // sequence.
        foreach (var (beat, note) in melody) Tine(beat, note, 0.5f);
        foreach (var (beat, note) in bassLine) Tine(beat, note, 0.35f);
        new Reverb(0.85f, 0.55f).ApplyStereo(b, 0.45f);
        return Stereo("musicbox", SecondPeriod(b, 2), loop: true);
    }
}
