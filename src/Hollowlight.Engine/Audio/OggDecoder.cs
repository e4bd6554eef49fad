/*
 * Turns a whole OGG Vorbis stream into interleaved floats in one pass, trims them to at most two
 * channels and builds an AudioClip, reporting unusable input through a null result and an error
 * text.
 */
using Microsoft.Extensions.Logging;
using NVorbis;

namespace Hollowlight.Engine.Audio;

/// <summary>OGG Vorbis decoding through NVorbis; the whole stream is decoded at load.</summary>
internal static class OggDecoder
{
    /// <summary>
    /// Null comes back with error set, and the caller has to report it; only running out of memory
    /// escapes as an exception.
    /// </summary>
    internal static AudioClip? TryDecode(ReadOnlySpan<byte> bytes, string name, ILogger log, string origin, out string? error)
    {
        error = null;
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1) { error = "the Vorbis stream has no channels"; return null; }
            if (rate is < 1000 or > 384000) { error = $"unsupported sample rate {rate} Hz"; return null; }

            long total = reader.TotalSamples;
            // TotalSamples counts per channel and only sizes the list; the bound keeps the product
            // within int, otherwise the list starts at 65536 floats and grows.
            var decoded = new List<float>(total > 0 && total < int.MaxValue / channels ? (int)(total * channels) : 1 << 16);
            var buffer = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                decoded.AddRange(buffer.AsSpan(0, n));

            int frames = decoded.Count / channels;
            if (frames == 0) { error = "the Vorbis stream holds no sound"; return null; }
            int outChannels = Math.Min(channels, 2);
            if (channels > 2)
                log.LogWarning("Audio clip '{Origin}' has {Channels} channels; keeping the first two.", origin, channels);
            var data = new float[frames * outChannels];
            // With 6 channels, frame 2's right sample moves from decoded[13] to data[5]; channels
            // 2 to 5 are dropped, not mixed in.
            for (int f = 0; f < frames; f++)
                for (int c = 0; c < outChannels; c++)
                    data[f * outChannels + c] = decoded[f * channels + c];
            return AudioClip.FromDecoded(name, data, outChannels, rate);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // NVorbis reports corrupt streams with assorted exception types; all mean "not playable".
            error = $"the OGG Vorbis stream is broken ({ex.GetType().Name}: {ex.Message})";
            return null;
        }
    }
}
