using Hollowlight.Content.Checks;
using Hollowlight.Content.Scenarios;

namespace Hollowlight.Window.Tests;

/// <summary>The mix written by <c>--audio-out</c>: the scene's sound, at the right pitch, for the run's length.</summary>
[Collection("Window")]
public sealed class AudioOutTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Headless_audio_out_holds_the_scenes_tone()
    {
        var dir = AppRunner.NewDataDir();
        var wav = Path.Combine(dir, "out", "mix.wav");
        var run = AppRunner.Run(null, ["--headless", "--scene", AudioCheckScene.Name, "--frames", "120", "--audio-out", wav], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        AssertTone(Wav.Load(wav), seconds: 2.0);
        Assert.DoesNotContain("[WRN]", run.LogText);
    }

    [WindowFact]
    public void Audio_out_in_a_window_replaces_the_device_and_holds_the_tone()
    {
        var display = TestDisplay.Acquire();
        var dir = AppRunner.NewDataDir();
        var wav = Path.Combine(dir, "mix.wav");
        var run = AppRunner.Run(display, ["--scene", AudioCheckScene.Name, "--input-script", AppRunner.QuitAfter(dir, 1.5), "--audio-out", wav], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        // In a window the mix follows the real frame times, so its length is the run's, whatever the frame rate.
        var w = Wav.Load(wav);
        Assert.True(w.Seconds > 0.4, $"Only {w.Seconds:0.00} s of audio.");
        AssertTone(w, seconds: null);
        Assert.DoesNotContain("No audio output", run.LogText);
    }

    [Fact]
    public void The_sandbox_mix_is_not_silent()
    {
        var dir = AppRunner.NewDataDir();
        var wav = Path.Combine(dir, "sandbox.wav");
        var run = AppRunner.Run(null, ["--headless", "--frames", "180", "--audio-out", wav], dir);
        Assert.True(run.ExitCode == 0, run.Output);
        var w = Wav.Load(wav);
        // The room tone alone is well above the noise floor of 16-bit audio.
        Assert.True(w.Rms(0, w.Left.Length) > 0.005, $"The Sandbox mix is silent (RMS {w.Rms(0, w.Left.Length):0.0000}).");
    }

    /// <summary>The limiter holds every output sample to this; a mix that reaches it has been squashed.</summary>
    private const float LimiterCeiling = Hollowlight.Engine.Audio.SoftwareMixer.LimiterCeiling;

    // The busiest moment of each scene we have, played headless: a chase that ends in a kill (sting, scream, steps,
    // chase music, the death toll), the test chapter's spoken lines over music and effects, the laser death of the
    // revive check, the deep wing's opening minute (its fall, the waking and the first lines), and a first start from
    // the consent dialog through the loading screen into the menu. The deep wing's walkthroughs (a scene written
    // "@name" is played by that scenario to its end): the walk to the canal with its lines over the player's and the
    // monsters' steps, then the boat ride on its own music into red and the Giggler's kill; and the whole wing with a
    // death at each of its hazards (the chasm, the red light, the pit, the beams) and the rifle's three waves.
    [Theory]
    [InlineData("CreatureLab", 2400, "1.0 key tap C")]
    [InlineData("TestChapter", 2400, "")]
    [InlineData("Chapter3", 3600, "")]
    [InlineData("@" + Chapter3Scenarios.Hesitate, 0, "")]
    [InlineData("@" + Chapter3Scenarios.Deaths, 0, "")]
    [InlineData("ReviveCheck", 900, "1.0 key down W|8.0 key up W")]
    [InlineData(AppRunner.DefaultScene, 1500, "0.5 key tap Enter|11.5 key tap Escape")]
    public void The_busiest_moment_of_each_scene_peaks_under_the_limiter(string scene, int frames, string keys)
    {
        var dir = AppRunner.NewDataDir();
        var wav = Path.Combine(dir, "mix.wav");
        var args = new List<string> { "--headless", "--audio-out", wav };
        if (frames > 0) args.AddRange(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        args.InsertRange(0, scene == AppRunner.DefaultScene ? [scene] : scene.StartsWith('@') ? [AppRunner.DefaultScene, "--autoplay", scene[1..]] : ["--scene", scene]);
        if (keys.Length > 0)
        {
            var script = Path.Combine(dir, "keys.txt");
            File.WriteAllLines(script, keys.Split('|'));
            args.AddRange(["--input-script", script]);
        }
        if (scene != AppRunner.DefaultScene)
            File.WriteAllText(Path.Combine(dir, "native_prefs.json"), "{ \"IABTCF_AddtlConsent\": \"2~2878.4131.4703~dv.9\" }");
        var run = AppRunner.Run(null, [.. args], dir);
        Assert.True(run.ExitCode == 0, run.Output);

        var w = Wav.Load(wav);
        float peak = 0f;
        int atCeiling = 0;
        for (int i = 0; i < w.Left.Length; i++)
        {
            float m = MathF.Max(MathF.Abs(w.Left[i]), MathF.Abs(w.Right[i]));
            peak = MathF.Max(peak, m);
            if (m >= LimiterCeiling - 0.005f) atCeiling++;
        }
        output.WriteLine($"{scene}: {w.Seconds:0.0} s, peak {peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS)");
        Assert.True(peak > 0.05f, $"{scene}: the mix is all but silent (peak {peak:0.000}); nothing was measured.");
        Assert.True(atCeiling == 0 && peak < LimiterCeiling - 0.02f,
            $"{scene}: the mix peaks at {peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS) with {atCeiling} samples at the limiter's ceiling {LimiterCeiling}.");
    }

    private static void AssertTone(Wav w, double? seconds)
    {
        Assert.Equal(48000, w.SampleRate);
        if (seconds is { } s) Assert.InRange(w.Seconds, s - 0.02, s + 0.02);
        // Skip the first 0.1 s (the source ramps in), then measure a quarter second.
        int start = w.SampleRate / 10, n = w.SampleRate / 4;
        Assert.True(w.Left.Length >= start + n, "The file is too short to measure.");
        double tone = Goertzel(w.Left, start, n, AudioCheckScene.ToneHz, w.SampleRate);
        double octave = Goertzel(w.Left, start, n, AudioCheckScene.ToneHz * 2, w.SampleRate);
        double near = Goertzel(w.Left, start, n, AudioCheckScene.ToneHz * 1.25, w.SampleRate);
        Assert.True(tone > 100 * octave && tone > 100 * near, $"No clean {AudioCheckScene.ToneHz} Hz tone: power {tone:0.0} vs octave {octave:0.00}, third {near:0.00}.");
        // A centred mono source reaches both channels equally.
        Assert.InRange(w.Rms(start, n, right: true) / w.Rms(start, n), 0.95, 1.05);
    }

    /// <summary>Power of one frequency in a block of samples.</summary>
    private static double Goertzel(float[] x, int start, int n, double hz, int rate)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / rate), s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double s0 = x[start + i] + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / n;
    }

    /// <summary>A 16-bit PCM stereo WAV file, read just far enough for these checks.</summary>
    private sealed class Wav
    {
        public int SampleRate;
        public float[] Left = [], Right = [];
        public double Seconds => (double)Left.Length / SampleRate;

        public double Rms(int start, int n, bool right = false)
        {
            var x = right ? Right : Left;
            double sum = 0;
            for (int i = start; i < start + n; i++) sum += x[i] * (double)x[i];
            return Math.Sqrt(sum / Math.Max(1, n));
        }

        public static Wav Load(string path)
        {
            Assert.True(File.Exists(path), "No WAV file at " + path);
            var b = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            var w = new Wav();
            int channels = 0, bits = 0, pos = 12;
            while (pos + 8 <= b.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
                int size = BitConverter.ToInt32(b, pos + 4);
                if (id == "fmt ")
                {
                    channels = BitConverter.ToInt16(b, pos + 10);
                    w.SampleRate = BitConverter.ToInt32(b, pos + 12);
                    bits = BitConverter.ToInt16(b, pos + 22);
                }
                else if (id == "data")
                {
                    Assert.Equal((2, 16), (channels, bits));
                    size = Math.Min(size, b.Length - pos - 8);
                    int frames = size / 4;
                    w.Left = new float[frames];
                    w.Right = new float[frames];
                    for (int i = 0; i < frames; i++)
                    {
                        w.Left[i] = BitConverter.ToInt16(b, pos + 8 + i * 4) / 32768f;
                        w.Right[i] = BitConverter.ToInt16(b, pos + 10 + i * 4) / 32768f;
                    }
                    return w;
                }
                pos += 8 + size + (size & 1);
            }
            Assert.Fail("The WAV file has no data chunk.");
            return w;
        }
    }
}
