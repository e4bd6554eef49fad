/*
 * Converts WAV bytes into an AudioClip of float samples and writes float samples back out as WAV.
 * TryDecode walks the chunks to gather the format and locate the samples, validates what it found,
 * then converts sample by sample through ReadSample. On the way out, the path overload of Write
 * opens a file and calls the stream overload, which writes the bytes from WriteHeader first and
 * then blocks filled by EncodeSamples. The class keeps no state between calls.
 */
using System.Buffers.Binary;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine.Audio;

/// <summary>Sample formats the WAV writer produces.</summary>
public enum WavSampleFormat
{
    /// <summary>16-bit signed integer PCM: what every tool reads.</summary>
    Pcm16,
    /// <summary>32-bit IEEE float: lossless for the mixer's output.</summary>
    Float32,
}

/// <summary>
/// RIFF/WAVE reading and writing. Reads integer PCM of 8, 16, 24 and 32 bits and float of 32 and 64 bits, plain or
/// extensible headers, any number of channels (beyond two, the first two are kept).
/// </summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>
    /// Unusable input returns null with the reason in error, while cut-off sound data or extra
    /// channels only log a warning and still give a clip.
    /// </summary>
    internal static AudioClip? TryDecode(ReadOnlySpan<byte> b, string name, ILogger log, string origin, out string? error)
    {
        error = null;
        // Skips the RIFF tag, size and WAVE tag without examining them; the first chunk header
        // follows.
        int pos = 12;
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int dataOffset = -1, dataLength = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) { error = "the format chunk is too short"; return null; }
                var f = b.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    // The sub-format GUID starts with the plain format code.
                    if (size < 40 || available < 40) { error = "the extensible format chunk is too short"; return null; }
                    // Offset 24 comes after the 16 basic bytes, the extension size (2), the valid
                    // bits (2) and the channel mask (4).
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataOffset = body;
                // The result fits an int because available can't exceed the span's length. A
                // declared size of 1000 with 600 bytes left gives 600.
                dataLength = (int)Math.Min(size, available);
                if (size > available)
                    log.LogWarning("Audio clip '{Origin}' is truncated: {Missing} bytes of sound data are missing; playing what is there.", origin, size - available);
                break;
            }
            // Summed as long because size can exceed the int range. With body 20 and size 5, next
            // is 26: five bytes and one of padding.
            long next = body + (long)size + (size & 1); // chunks are padded to even length
            if (next > b.Length) break;
            pos = (int)next;
        }

        // The -1 start values survive only if the chunk was never met. The walk stops at the data
        // chunk, so the format has to come before it.
        if (format < 0) { error = "no format chunk"; return null; }
        if (dataOffset < 0) { error = "no data chunk"; return null; }
        if (channels < 1) { error = "zero channels"; return null; }
        // The rate is read as signed, so a header value above int.MaxValue turns negative and is
        // rejected here as well.
        if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate} Hz"; return null; }
        bool supported = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!supported) { error = $"unsupported sample format (code {format}, {bits} bits)"; return null; }
        int bytesPerSample = bits / 8;
        // The frame size follows from the sample size and channel count, so a zero or inconsistent
        // header value never reaches the division below. 16-bit stereo gives 4.
        if (blockAlign != bytesPerSample * channels) blockAlign = bytesPerSample * channels;
        // Integer division drops a partial last frame: 10 bytes of 16-bit stereo make 2 frames and
        // leave 2 bytes unused.
        int frames = dataLength / blockAlign;
        if (frames == 0) { error = "no sound data"; return null; }

        int outChannels = Math.Min(channels, 2);
        if (channels > 2)
            log.LogWarning("Audio clip '{Origin}' has {Channels} channels; keeping the first two.", origin, channels);
        var data = new float[frames * outChannels];
        var src = b.Slice(dataOffset, frames * blockAlign);
        for (int f = 0; f < frames; f++)
        {
            // Steps by the full source frame even when only two channels are kept, so the skipped
            // channels don't shift the next frame.
            var frame = src.Slice(f * blockAlign, blockAlign);
            for (int c = 0; c < outChannels; c++)
                data[f * outChannels + c] = ReadSample(frame[(c * bytesPerSample)..], format, bits);
        }
        return AudioClip.FromDecoded(name, data, outChannels, rate);
    }

    /// <summary>
    /// Integer samples are divided by their negative full scale, which maps them to -1 through 1.
    /// Float samples pass through unscaled and may lie outside that range.
    /// </summary>
    private static float ReadSample(ReadOnlySpan<byte> s, int format, int bits)
    {
        if (format == FormatFloat)
            return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s);
        // 8-bit samples are unsigned with silence at 128. The 24-bit case fills the top three
        // bytes of an int so that the shift back extends the sign: FF FF FF becomes -256, then -1.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }

    /// <summary>Size of the canonical header the writer produces.</summary>
    public const int HeaderSize = 44;

    /// <summary>Writes the canonical 44-byte header for <paramref name="dataBytes"/> bytes of samples.</summary>
    public static void WriteHeader(Span<byte> h, int channels, int sampleRate, WavSampleFormat format, long dataBytes)
    {
        int bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        // The cap keeps 36 + data within 32 bits. 36 is the header without its first 8 bytes,
        // which the RIFF size doesn't count.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], format == WavSampleFormat.Pcm16 ? FormatPcm : FormatFloat);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        // Bytes per second: 48000 Hz stereo at 16 bits gives 192000.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }

    /// <summary>Encodes samples into <paramref name="dest"/>; returns the bytes written (samples × 2 or × 4). Values beyond ±1 are clamped for 16-bit.</summary>
    public static int EncodeSamples(ReadOnlySpan<float> samples, Span<byte> dest, WavSampleFormat format)
    {
        if (format == WavSampleFormat.Float32)
        {
            for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(dest[(i * 4)..], samples[i]);
            return samples.Length * 4;
        }
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            if (!(v > -1f)) v = -1f; // also catches NaN
            else if (v > 1f) v = 1f;
            // The clamp matters at the top: 1.0 scales to 32768, one more than a short holds, and
            // becomes 32767. -1.0 gives exactly -32768.
            BinaryPrimitives.WriteInt16LittleEndian(dest[(i * 2)..], (short)Math.Clamp(MathF.Round(v * 32768f), -32768f, 32767f));
        }
        return samples.Length * 2;
    }

    /// <summary>Writes a whole WAV to a stream.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        int bytesPerSample = format == WavSampleFormat.Pcm16 ? 2 : 4;
        var header = new byte[HeaderSize];
        // The sample count is known up front, so the sizes are final and the stream needn't
        // support seeking. The stream stays open for the caller.
        WriteHeader(header, channels, sampleRate, format, (long)interleaved.Length * bytesPerSample);
        stream.Write(header);
        // One buffer serves all blocks. A block may end in the middle of a frame, which is
        // harmless because the bytes join up in the stream.
        var chunk = new byte[4096 * bytesPerSample];
        for (int i = 0; i < interleaved.Length; i += 4096)
        {
            var part = interleaved.Slice(i, Math.Min(4096, interleaved.Length - i));
            int n = EncodeSamples(part, chunk, format);
            stream.Write(chunk, 0, n);
        }
    }

    /// <summary>Writes a clip to a WAV file (atomically: a temporary file renamed into place).</summary>
    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Sits beside the target, so the rename stays within one directory.
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(fs, clip.Samples, clip.Channels, clip.Frequency, format);
            // Forces the bytes to disk before the rename, so the final name doesn't appear ahead
            // of its content.
            fs.Flush(true);
        }
        // Runs after the using block has closed the unshared handle. If writing throws, this is
        // not reached and an existing file at path keeps its content; the next call overwrites the
        // leftover temporary file.
        File.Move(tmp, path, overwrite: true);
    }
}
