/*
 * Checks the synthesised sound effects and the building blocks in the same namespace: oscillators,
 * filters and the envelope. The effect tests generate a clip and measure loudness, spectrum,
 * repeatability and loop or end behaviour. The block tests drive one component sample by sample at
 * 48 kHz and compare the result with known values. The last test writes the effects to a temporary
 * folder and loads one back.
 */
using Hollowlight.Engine.Audio;
using Hollowlight.Engine.Audio.Synthesis;

namespace Hollowlight.Engine.Tests.Audio;

public class SynthesisTests
{
    public static TheoryData<string> Effects => new() { "door_creak", "click", "pickup_chime", "low_drone" };

    /// <summary>
    /// The last arm catches any other name and returns the drone, so a name added to Effects needs
    /// its own arm here or it will test the wrong clip.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "door_creak" => SoundEffects.DoorCreak(),
        "click" => SoundEffects.Click(),
        "pickup_chime" => SoundEffects.PickupChime(),
        _ => SoundEffects.LowDrone(),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_sits_near_minus_18_dBFS_RMS_with_peaks_under_minus_1(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(48000, clip.Frequency);
        var lv = SoundLevels.Measure(clip.Samples);
        Assert.InRange(lv.RmsDb, -19.5f, -16.5f);
        Assert.True(lv.PeakDb < -1f, $"{name}: {lv}");
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_deterministic(string name)
    {
        // Generates the clip twice and compares sample by sample, so any noise in an effect must
        // repeat exactly from one call to the next.
        Assert.True(Make(name).Samples.SequenceEqual(Make(name).Samples));
    }

    [Fact]
    public void The_creak_rings_at_its_three_panel_resonances()
    {
        var x = SoundEffects.DoorCreak().Samples.ToArray();
        float Band(float hz)
        {
            // Energy in a narrow band: the creak's spectrum is a comb of pulse-rate harmonics, so a single bin can miss.
            var bp = Biquad.BandPass(hz, 10f);
            var y = new float[x.Length];
            for (int i = 0; i < x.Length; i++) y[i] = bp.Process(x[i]);
            return Signal.Rms(y);
        }
        // The reference is the average level at three frequencies away from the resonances. The
        // highest resonance only has to exceed it by 1.5 times, the other two by 2.
        float between = (Band(1000f) + Band(2000f) + Band(3600f)) / 3f;
        Assert.True(Band(650f) > 2f * between && Band(1400f) > 2f * between && Band(2600f) > 1.5f * between,
            $"650 {Band(650f)}, 1400 {Band(1400f)}, 2600 {Band(2600f)}, between {between}");
    }

    [Fact]
    public void The_chime_has_its_two_partials_and_the_upper_one_dies_first()
    {
        // The argument sets the lower partial, and the upper one is expected at 2.76 times that,
        // so 2760 Hz here.
        var x = SoundEffects.PickupChime(1000f).Samples;
        // Both windows last 0.1 s: this one begins at the start, the late one 0.5 s in. The ratio
        // of the partials must drop from above 0.3 to below 0.1 between them.
        var early = x[..4800];
        var late = x.Slice(24000, 4800);
        Assert.True(Signal.Amplitude(early, 2760f) > 0.3f * Signal.Amplitude(early, 1000f));
        Assert.True(Signal.Amplitude(late, 2760f) < 0.1f * Signal.Amplitude(late, 1000f));
        Assert.True(Signal.Peak(x[^10..]) < 0.01f, "no click at the end");
    }

    [Fact]
    public void The_drone_is_a_55_Hz_stereo_loop_without_a_seam()
    {
        var clip = SoundEffects.LowDrone(4f);
        Assert.Equal(2, clip.Channels);
        var left = Signal.Channel(clip.Samples.ToArray(), 0);
        Assert.True(Signal.Amplitude(left, 55f) > 4f * Signal.Amplitude(left, 70f));
        // The wrap from the last frame to the first is no bigger than a typical step inside the clip.
        float typical = 0f;
        // Despite its name, typical ends up as the largest step between neighbouring samples, and
        // that is the limit for the jump from the last sample to the first.
        for (int i = 1; i < left.Length; i++) typical = MathF.Max(typical, MathF.Abs(left[i] - left[i - 1]));
        Assert.True(MathF.Abs(left[0] - left[^1]) <= typical);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 330f)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform wave, float hz)
    {
        var osc = new Oscillator(wave, hz);
        var x = new float[48000];
        for (int i = 0; i < x.Length; i++) x[i] = osc.Next();
        Assert.InRange(Signal.ZeroCrossingFrequency(x), hz * 0.99f, hz * 1.01f);
        // The limit leaves a 10 % margin above full scale.
        Assert.True(Signal.Peak(x) <= 1.1f);
        // The ideal fundamentals at full scale are 1 for sine, about 0.64 for saw, 1.27 for square
        // and 0.81 for triangle, so 0.5 holds for all four.
        Assert.True(Signal.Amplitude(x, hz) > 0.5f);
    }

    [Theory]
    [InlineData("band-pass 1 kHz", 1000f, 1000f, 0.9f, 1.1f)]
    [InlineData("band-pass 1 kHz", 1000f, 250f, 0f, 0.2f)]
    [InlineData("band-pass 1 kHz", 1000f, 4000f, 0f, 0.2f)]
    [InlineData("high-pass 1 kHz", 1000f, 100f, 0f, 0.05f)]
    [InlineData("high-pass 1 kHz", 1000f, 8000f, 0.95f, 1.05f)]
    [InlineData("low-pass 1 kHz", 1000f, 8000f, 0f, 0.05f)]
    [InlineData("low-pass 1 kHz", 1000f, 100f, 0.95f, 1.05f)]
    [InlineData("one-pole 1 kHz", 1000f, 100f, 0.95f, 1.01f)]
    [InlineData("one-pole 1 kHz", 1000f, 10000f, 0f, 0.15f)]
    public void Filters_pass_and_stop_where_they_should(string filter, float cutoff, float tone, float min, float max)
    {
        // The prefix of the test name picks the filter. A one-pole case also lands on the low-pass
        // here, but the loop then uses op and ignores bq.
        var bq = filter.StartsWith("band") ? Biquad.BandPass(cutoff, 2f) : filter.StartsWith("high") ? Biquad.HighPass(cutoff) : Biquad.LowPass(cutoff);
        var op = new OnePoleLowPass(cutoff);
        var y = new float[48000];
        for (int i = 0; i < y.Length; i++)
        {
            float x = MathF.Sin(2f * MathF.PI * tone * i / 48000f);
            y[i] = filter.StartsWith("one") ? op.Process(x) : bq.Process(x);
        }
        // Skips the first 0.1 s so that the filter's start-up transient does not affect the
        // measured amplitude.
        Assert.InRange(Signal.Amplitude(y.AsSpan(4800), tone), min, max);
    }

    [Fact]
    public void Adsr_follows_its_stages()
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.4 s. At takes the time and how
        // long the note is held. At 0.2 s the decay is half done: 1 - 0.5 * 0.5 = 0.75. At 1.2 s,
        // 0.2 s after letting go, half the release is done: 0.5 * 0.5 = 0.25.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.4f);
        Assert.Equal(0f, env.At(-1f, 1f));
        Assert.Equal(0.5f, env.At(0.05f, 1f), 4);
        Assert.Equal(1f, env.At(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.At(0.2f, 1f), 4);
        Assert.Equal(0.5f, env.At(0.8f, 1f), 4);
        Assert.Equal(0.25f, env.At(1.2f, 1f), 4);
        Assert.Equal(0f, env.At(1.5f, 1f));
        // Held for 0.05 s, the attack only reaches 0.5. Half of the 0.4 s release has passed at
        // 0.25 s, which leaves 0.25.
        Assert.Equal(0.25f, env.At(0.25f, 0.05f), 4); // released during the attack: from where it got to
    }

    [Fact]
    public void Written_effects_load_back_as_the_same_sound()
    {
        // A fresh GUID keeps parallel or repeated runs out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "hl-sfx-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = SoundEffects.WriteAll(dir);
            Assert.Equal(4, paths.Count);
            // The index relies on WriteAll returning the chime third.
            var chime = AudioClip.Load(paths[2]);
            Assert.NotNull(chime);
            var original = SoundEffects.PickupChime();
            Assert.Equal(original.SampleFrames, chime.SampleFrames);
            // Compares loudness within 0.05 dB instead of exact samples, so small rounding in the
            // file format is accepted.
            Assert.InRange(SoundLevels.Measure(chime.Samples).RmsDb - SoundLevels.Measure(original.Samples).RmsDb, -0.05f, 0.05f);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
