using System.Buffers.Binary;
using Hollowlight.Engine.Audio;
using Hollowlight.Game.Tests.Support;

namespace Hollowlight.Game.Tests.Content;

[Collection(Registries.Name)]
public sealed class TestChapterMixTests
{
    /// <summary>Set to a file path to keep the rendered mix (for listening or for sox).</summary>
    public const string KeepVariable = "HOLLOWLIGHT_TESTCHAPTER_MIX";

    [Fact]
    public void Twelve_seconds_of_the_scene_render_to_a_wav_that_is_heard_and_never_clips()
    {
        using var temp = new TempDirectory();
        string path = System.Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep ? keep : temp.File("testchapter.wav");
        WavFileSink? sink = null;
        using (var s = new ChapterScene(engine =>
               {
                   sink = (WavFileSink)AudioSinks.WavFile(path);
                   AudioSystem.Install(engine, sink);
               }))
        {
            // Music from the first frame; the light, CC10 and the breath and CC11 of step 2 after the black screen.
            s.RunTo(12);
            Assert.Equal(["CC10", "CC11"], s.VoicesPlayed);
            Assert.Empty(s.Problems);
        }
        sink!.Dispose();

        var bytes = File.ReadAllBytes(path);
        var pcm = bytes.AsSpan(WavCodec.HeaderSize);
        int samples = pcm.Length / 2;
        Assert.InRange(samples / 2, 48000 * 11, 48000 * 13); // stereo frames at 48 kHz
        double sumSquares = 0;
        int peak = 0;
        for (int i = 0; i < samples; i++)
        {
            int v = Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(pcm[(2 * i)..]));
            peak = Math.Max(peak, v);
            sumSquares += (double)v * v;
        }
        double rmsDb = 20 * Math.Log10(Math.Sqrt(sumSquares / samples) / 32768.0);
        double peakDb = 20 * Math.Log10(peak / 32768.0);
        Assert.InRange(rmsDb, -45, -6);   // clearly heard, not a wall of noise
        Assert.InRange(peakDb, -40, -0.1); // below full scale: nothing clips
    }
}
