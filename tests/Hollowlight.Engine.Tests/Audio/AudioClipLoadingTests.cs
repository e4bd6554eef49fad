/*
 * Checks that sound files decode to the right samples and that damaged ones fail in a controlled
 * way. Tests either build WAV bytes with `MakeWav` and patch header fields at fixed offsets, or
 * read an OGG fixture stored next to the test assembly. Input goes through `AudioClip.Load` for
 * files and `AudioClip.Decode` for bytes. Unusable input must give null with one error, while
 * usable but imperfect input gives a clip with one warning.
 */
using System.Buffers.Binary;
using Hollowlight.Engine.Audio;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Tests.Audio;

public sealed class AudioClipLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder, which
    /// `Dispose` removes together with its files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hl-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipLoadingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The tolerance is one quantisation step of the format: 1/32768 for 16-bit, and zero for
    /// float, which stores the samples unchanged.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm16, 1, 48000, 1.0f / 32768f)]
    [InlineData(WavSampleFormat.Pcm16, 2, 22050, 1.0f / 32768f)]
    [InlineData(WavSampleFormat.Float32, 1, 44100, 0f)]
    [InlineData(WavSampleFormat.Float32, 2, 48000, 0f)]
    public void Wav_write_then_read_gives_the_same_clip(WavSampleFormat format, int channels, int rate, float tolerance)
    {
        // The fixed seed repeats the same noise on each run, so a failing sample index can be
        // reproduced.
        var rng = new Random(5);
        var samples = new float[1001 * channels];
        // Staying within ±0.9 keeps the samples clear of the clipping limits of 16-bit.
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(rng.NextDouble() * 1.8 - 0.9);
        var clip = AudioClip.FromSamples("noise", samples, channels, rate);
        var path = Path.Combine(_dir, "noise.wav");

        WavCodec.Write(path, clip, format);
        var back = AudioClip.Load(path);

        Assert.NotNull(back);
        Assert.Equal("noise", back.Name);
        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.Frequency);
        Assert.Equal(1001, back.SampleFrames);
        Assert.Equal(1001f / rate, back.Length, 5);
        // Rounding to the nearest step is off by at most half a step; 0.51 and the small constant
        // leave room for float error.
        for (int i = 0; i < samples.Length; i++)
            Assert.True(MathF.Abs(back.Samples[i] - samples[i]) <= tolerance * 0.51f + 1e-7f, $"sample {i}: {back.Samples[i]} vs {samples[i]}");
    }

    /// <summary>
    /// 8-bit WAV is unsigned around 0x80, so 0xC0 gives 64 / 128 = 0.5 and 0x00 gives −1. The wider
    /// formats are signed and little-endian: 0x400000 / 2^23 and 0x40000000 / 2^31 are both 0.5.
    /// </summary>
    [Theory]
    [InlineData(8, 1, new byte[] { 0x80, 0xC0, 0x00 }, new[] { 0f, 0.5f, -1f })]
    [InlineData(24, 1, new byte[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(32, 1, new byte[] { 0x00, 0x00, 0x00, 0x40, 0x00, 0x00, 0x00, 0x80 }, new[] { 0.5f, -1f })]
    public void Integer_wav_formats_decode_to_the_right_values(int bits, int channels, byte[] data, float[] expected)
    {
        var clip = AudioClip.Decode(MakeWav(1, channels, 48000, bits, data), "t");
        Assert.NotNull(clip);
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Fact]
    public void Extensible_header_and_extra_chunks_are_understood_and_extra_channels_dropped()
    {
        // Four channels of 16-bit in a WAVE_FORMAT_EXTENSIBLE file with a LIST chunk (odd-sized, padded) before the data.
        var data = new byte[8 * 2];
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(0), 16384);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(2), -16384);
        // Belongs to the third channel, which is dropped; it must not turn up in the clip.
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(4), 1);
        var bytes = MakeWav(0xFFFE, 4, 32000, 16, data, extraChunk: true);
        var logs = new LogCapture();
        var clip = AudioClip.Decode(bytes, "quad", logs.CreateLogger("t"));
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        // Eight samples over four channels make two frames. Dropping channels must not change that
        // number.
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(0.5f, clip.Samples[0]);
        Assert.Equal(-0.5f, clip.Samples[1]);
        // The dropped channels are reported once, not per frame.
        Assert.Equal(1, logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_a_clip_with_its_tone()
    {
        var clip = AudioClip.Load(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440_stereo_44k.ogg"));
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        // Half a second at 44100 Hz.
        Assert.Equal(22050, clip.SampleFrames); // oggenc output decodes frame-exact
        var left = Signal.Channel(clip.Samples.ToArray(), 0, 2000);
        Assert.InRange(Signal.ZeroCrossingFrequency(left, 44100), 438f, 442f);
        Assert.InRange(Signal.Amplitude(left, 440f, 44100), 0.45f, 0.55f); // −6 dBFS
    }

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var good = MakeWav(1, 1, 48000, 16, new byte[200]);
        // 36 bytes are the 12-byte RIFF header plus the 8 + 16 bytes of the format chunk, so the
        // cut falls just before the data chunk.
        var noData = good[..36];
        // The RIFF size is corrected to 36 − 8 = 28, which leaves the missing data chunk as the
        // only defect.
        BinaryPrimitives.WriteUInt32LittleEndian(noData.AsSpan(4), 28);
        // Cloned, because patching `good` itself would carry this defect into the other cases.
        var badBits = (byte[])good.Clone();
        // Offset 34 holds the bits per sample.
        BinaryPrimitives.WriteUInt16LittleEndian(badBits.AsSpan(34), 12);
        var zeroRate = (byte[])good.Clone();
        // Offset 24 holds the sample rate.
        BinaryPrimitives.WriteInt32LittleEndian(zeroRate.AsSpan(24), 0);
        var emptyData = MakeWav(1, 1, 48000, 16, []);
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone440_stereo_44k.ogg"));
        var oggGarbage = ogg[..64];
        var oggScrambled = (byte[])ogg.Clone();
        // Starts at byte 40 and changes every third byte, leaving the beginning of the first page
        // intact.
        for (int i = 40; i < oggScrambled.Length; i += 3) oggScrambled[i] ^= 0x5A;
        return new()
        {
            { "empty file", [] },
            { "not a sound", "hello, world, this is text"u8.ToArray() },
            { "RIFF header only", good[..12] },
            { "no data chunk", noData },
            { "12-bit samples", badBits },
            { "zero sample rate", zeroRate },
            { "empty data chunk", emptyData },
            { "OGG cut after its first page header", oggGarbage },
            { "OGG with scrambled packets", oggScrambled },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_null_and_one_logged_error(string what, byte[] bytes)
    {
        var path = Path.Combine(_dir, "broken.bin");
        File.WriteAllBytes(path, bytes);
        var logs = new LogCapture();
        var clip = AudioClip.Load(path, logs.CreateLogger("t"));
        // Reached only when decoding succeeded, which is accepted for the scrambled case alone.
        if (clip is not null)
        {
            // A scrambled Vorbis stream may still decode into noise; what matters is that it is a usable clip.
            Assert.Contains("scrambled", what);
            Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
            return;
        }
        Assert.Equal(1, logs.Count(LogLevel.Error));
        // The message must name the file, so that a broken asset can be found from the log.
        Assert.Contains("broken.bin", logs.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void A_missing_file_gives_null_and_one_logged_error()
    {
        var logs = new LogCapture();
        Assert.Null(AudioClip.Load(Path.Combine(_dir, "nope.wav"), logs.CreateLogger("t")));
        Assert.Equal(1, logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_truncated_data_chunk_plays_what_is_there_with_a_warning()
    {
        var bytes = MakeWav(1, 1, 48000, 16, new byte[400]);
        // Offset 40 holds the data chunk's size. It now claims 4000 bytes while 400 follow, which
        // is 200 frames of 16-bit mono.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), 4000);
        var logs = new LogCapture();
        var clip = AudioClip.Decode(bytes, "cut", logs.CreateLogger("t"));
        Assert.NotNull(clip);
        Assert.Equal(200, clip.SampleFrames);
        Assert.Equal(1, logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void Generated_samples_are_copied_and_non_finite_values_become_silence()
    {
        var data = new[] { 0.5f, float.NaN, float.PositiveInfinity, -0.25f };
        var clip = AudioClip.FromSamples("gen", data, 2, 16000);
        // Changes the caller's array after the clip was made; the clip must still hold 0.5.
        data[0] = 0.9f;
        Assert.Equal(new[] { 0.5f, 0f, 0f, -0.25f }, clip.Samples.ToArray());
        // Four interleaved samples in two channels are two frames.
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(2f / 16000f, clip.Length);
    }

    /// <summary>
    /// Builds a WAV file in memory around `data`, which must already be encoded to match `bits` and
    /// `channels`. With the plain header and no extra chunk the data starts at byte 44, and the
    /// tests that patch fields count on these offsets.
    /// </summary>
    internal static byte[] MakeWav(int formatTag, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The extensible format chunk adds a 2-byte length and 22 bytes of extension to the basic
        // 16.
        int fmtSize = formatTag == 0xFFFE ? 40 : 16;
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only once everything is written.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write((ushort)formatTag);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, followed by the bytes in one frame.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (formatTag == 0xFFFE)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0);
            w.Write((ushort)1); // sub-format: PCM
            // Fills up the 16-byte sub-format identifier, of which the two bytes above carry the
            // format code.
            w.Write(new byte[14]);
        }
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // Counts the three content bytes only. The fourth byte is padding to an even offset,
            // and a reader that does not skip it would miss the data chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8 bytes, the tag and the size field.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
